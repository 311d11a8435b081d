/*
 * Checks that the game reports its own version and draws with the font shipped beside it. Two
 * tests start the built game as a child process and judge it by its exit code and by its output or
 * log; the other two build a scene in the test process, one headless and one in a window. The
 * attribute decides whether the hidden-fonts test can run on this machine.
 */
using System.Diagnostics;
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

/// <summary>A test that hides the system's fonts from the game: needs root and unshare (a mount namespace of its own) and a display.</summary>
public sealed class SystemFontsHiddenFactAttribute : FactAttribute
{
    /// <summary>
    /// A full path, because it is both looked up with File.Exists and started directly;
    /// LinuxPackageTests uses it too.
    /// </summary>
    public const string Unshare = "/usr/bin/unshare";

    /// <summary>
    /// Leaving Skip unset lets the test run. The display is checked first, so its message is the
    /// one reported when several needs are missing.
    /// </summary>
    public SystemFontsHiddenFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) || !Display.IsAvailable())
            Skip = "No X display; run under `xvfb-run -a dotnet test`.";
        else if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists(Unshare))
            Skip = "Hiding /usr/share/fonts takes a mount namespace: needs root and " + Unshare + ".";
    }
}

/// <summary>What the game carries itself: its version, its font, its icon.</summary>
public sealed class OwnFilesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no two tests share a data folder.
    /// </summary>
    readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "FestivalArcher.dll");

    [Fact]
    public void The_version_flag_prints_the_version_written_in_the_source()
    {
        var (exit, output) = SourceTree.Run(new ProcessStartInfo("dotnet") { ArgumentList = { GameDll, "--version" } });

        Assert.Equal(0, exit);
        Assert.Equal(SourceTree.Version(), output.Trim());
    }

    [Fact]
    public void The_title_shows_the_version_in_its_corner_and_the_log_starts_with_it()
    {
        var options = new HostOptions { Headless = true, DataDir = dir.Path };
        using var scene = HostRunner.CreateScene(options);
        var host = new HeadlessHost(scene);
        var output = new StringWriter();

        // The label must show "v" and the version on the title, then be hidden once play is
        // pressed. Exit code 0 means that the expectations held; otherwise the runner's output
        // becomes the failure message.
        var result = new Scripting.ScriptRunner(host, output).Run($"""
            expect shown {HostRunner.VersionLabelId}
            expect text {HostRunner.VersionLabelId} v{SourceTree.Version()}
            press play
            expect hidden {HostRunner.VersionLabelId}
            """);

        Assert.True(result.ExitCode == 0, output.ToString());
        // The scene is closed before its log is read back. The using declaration disposes it again
        // at the end, so Scene.Dispose has to bear a second call.
        scene.Dispose();
        string first = File.ReadLines(dir.File(AppIdentity.LogFileName)).First();
        Assert.Equal($"Festival Archer {SourceTree.Version()} on {AppIdentity.Platform}", first);
    }

    [WindowFact]
    public void The_text_is_drawn_in_the_games_own_font_with_every_glyph_it_asks_for()
    {
        var options = new HostOptions { NoAudio = true, DataDir = dir.Path, Width = 640, Height = 360, SizeGiven = true };
        using var scene = new Scene();
        using var host = new WindowHost(scene, options);

        Assert.StartsWith(Path.Combine(AppContext.BaseDirectory, "fonts"), TextPainter.RegularPath);
        Assert.Contains("text font: " + TextPainter.RegularPath, scene.Log.Lines);
        foreach (var font in new[] { host.Text.Regular, host.Text.Bold })
        {
            Assert.True(Raylib.IsFontValid(font));
            // The count must match the number of code points asked for; the loop below then looks
            // up a few of them by value in the font's native glyph table.
            Assert.Equal(TextPainter.CodepointCount, font.GlyphCount);
            // raylib's own font has none of these: a fallback would map them to '?'
            foreach (int cp in new[] { 0x2713, 0x2192, 0x2013, 0x20B9, 0x2212 })
                unsafe { Assert.Equal(cp, font.Glyphs[Raylib.GetGlyphIndex(font, cp)].Value); }
        }
        Assert.DoesNotContain(scene.Log.Lines, l => l.StartsWith("window icon", StringComparison.Ordinal));
    }

    /// <summary>
    /// The shell steps are joined with &amp;&amp;, so if the mount fails or the folder is not empty
    /// the game never starts and the exit code is not 0. The second "sh" only fills $0, leaving
    /// "$@" as the dotnet command, and exec makes the game's exit code the one returned.
    /// </summary>
    [SystemFontsHiddenFact]
    public void With_the_system_fonts_hidden_the_game_still_writes_in_its_own_font()
    {
        // a private mount namespace: an empty folder over the system's fonts for this run alone
        var start = new ProcessStartInfo(SystemFontsHiddenFactAttribute.Unshare)
        {
            ArgumentList =
            {
                "--mount", "sh", "-c", "mount -t tmpfs none /usr/share/fonts && [ -z \"$(ls -A /usr/share/fonts)\" ] && exec \"$@\"", "sh",
                "dotnet", GameDll, "--frames", "30", "--no-audio", "--data-dir", dir.Path, "--size", "640x360",
            },
        };

        var (exit, output) = SourceTree.Run(start);

        Assert.True(exit == 0, output);
        var log = File.ReadAllLines(dir.File(AppIdentity.LogFileName));
        // RegularPath is worked out in the test process, yet it matches the child's log because
        // GameDll is started from the same base directory.
        Assert.Contains("text font: " + TextPainter.RegularPath, log);
    }
}
