using System.Diagnostics;
using System.Text.Json;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>
/// A check of the built Linux package: skipped, with the reason, when none has been built, unless
/// the package command runs it (then a missing package fails).
/// </summary>
public sealed class LinuxPackageFactAttribute : FactAttribute
{
    /// <summary>Set by scripts/package.sh: the package must be there and must be checked.</summary>
    public const string Required = "FESTIVAL_ARCHER_PACKAGE_CHECK";

    public LinuxPackageFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Required) == "1") return;
        if (!OperatingSystem.IsLinux()) Skip = "The Linux package is checked on Linux only.";
        else if (!File.Exists(LinuxPackageTests.Archive))
            Skip = $"No Linux package has been built ({Path.GetFileName(LinuxPackageTests.Archive)} is not in dist/); scripts/package.sh builds it and runs this check.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !Display.IsAvailable())
            Skip = "No X display; run under `xvfb-run -a dotnet test` to run the package.";
    }
}

/// <summary>The Linux package as a player gets it, unpacked and run with no .NET of the machine's.</summary>
public sealed class LinuxPackageTests : IDisposable
{
    static readonly string Name = $"festival-archer-{SourceTree.Version()}-linux-x64";
    public static string Archive => Path.Combine(SourceTree.Root(), "dist", Name + ".tar.gz");

    readonly TempDir dir = new();
    readonly string game;

    public LinuxPackageTests()
    {
        Assert.True(File.Exists(Archive), "no package at " + Archive);
        var (exit, output) = SourceTree.Run(new ProcessStartInfo("tar") { ArgumentList = { "-xzf", Archive, "-C", dir.Path } });
        Assert.True(exit == 0, output);
        game = Path.Combine(dir.Path, Name);
    }

    public void Dispose() => dir.Dispose();

    /// <summary>The package's executable with the machine's .NET out of reach: not on PATH, no DOTNET_ROOT.</summary>
    ProcessStartInfo Player(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(game, "FestivalArcher")) { WorkingDirectory = dir.Path };
        foreach (var a in args) start.ArgumentList.Add(a);
        string dotnetDir = Path.GetDirectoryName(Path.GetFullPath(Environment.ProcessPath!))!;
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(p => p.Length > 0 && !File.Exists(Path.Combine(p, "dotnet")) && Path.GetFullPath(p) != dotnetDir);
        start.Environment["PATH"] = string.Join(':', path);
        foreach (var v in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(v);
        return start;
    }

    /// <summary>
    /// Where a mount namespace can be had (root, unshare), an empty folder over the system's fonts
    /// for this run alone, so the text can only come from the package's own font.
    /// </summary>
    static ProcessStartInfo WithoutSystemFonts(ProcessStartInfo start)
    {
        const string Unshare = SystemFontsHiddenFactAttribute.Unshare;
        if (Environment.UserName != "root" || !File.Exists(Unshare) || !Directory.Exists("/usr/share/fonts")) return start;
        var wrapped = new ProcessStartInfo(Unshare) { WorkingDirectory = start.WorkingDirectory };
        foreach (var a in new[] { "--mount", "/bin/sh", "-c", "/usr/bin/mount -t tmpfs none /usr/share/fonts && exec \"$@\"", "sh", start.FileName })
            wrapped.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) wrapped.ArgumentList.Add(a);
        wrapped.Environment.Clear();
        foreach (var (k, v) in start.Environment) wrapped.Environment[k] = v;
        return wrapped;
    }

    [LinuxPackageFact]
    public void It_carries_its_own_runtime_and_what_the_player_needs()
    {
        foreach (var file in new[] { "FestivalArcher", "libcoreclr.so", "System.Private.CoreLib.dll", "libraylib.so", "libe_sqlite3.so",
                     "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "icon/festival-archer.png",
                     "README.txt", "THIRD-PARTY-NOTICES.txt", "festival-archer.desktop", "festival-archer.png", "install-desktop-entry.sh" })
            Assert.True(File.Exists(Path.Combine(game, file)), file + " is not in the package");

        // self-contained: the runtime is included, not asked of the machine
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "FestivalArcher.runtimeconfig.json")));
        var options = config.RootElement.GetProperty("runtimeOptions");
        Assert.True(options.TryGetProperty("includedFrameworks", out _), "runtimeconfig.json names no included framework");
        Assert.False(options.TryGetProperty("framework", out _) || options.TryGetProperty("frameworks", out _), "runtimeconfig.json asks the machine for a framework");

        var desktop = File.ReadAllLines(Path.Combine(game, "festival-archer.desktop"));
        Assert.Contains("Exec=FestivalArcher", desktop);
        Assert.Contains("Icon=festival-archer", desktop);
        Assert.Contains("Festival Archer " + SourceTree.Version(), File.ReadAllText(Path.Combine(game, "README.txt")));

        // every dependency the package ships has its licence in the notices
        var notices = File.ReadAllText(Path.Combine(game, "THIRD-PARTY-NOTICES.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(SourceTree.Root(), "THIRD-PARTY-NOTICES.txt")), notices);
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "FestivalArcher.deps.json")));
        foreach (var lib in deps.RootElement.GetProperty("libraries").EnumerateObject())
        {
            if (lib.Value.GetProperty("type").GetString() == "project") continue;
            var idVersion = lib.Name.Split('/');
            string id = idVersion[0].StartsWith("runtimepack.", StringComparison.Ordinal) ? "Microsoft.NETCore.App" : idVersion[0];
            Assert.True(notices.Split('\n').Any(l => l.Contains(id, StringComparison.OrdinalIgnoreCase) && l.Contains(idVersion[1], StringComparison.Ordinal)),
                $"{lib.Name} is shipped but not named with its version in the notices");
        }
    }

    [LinuxPackageFact]
    public void It_runs_with_no_dotnet_on_the_machine_and_tells_its_version()
    {
        var (exit, output) = SourceTree.Run(Player("--version"));
        Assert.True(exit == 0, output);
        Assert.Equal(SourceTree.Version(), output.Trim());

        string data = Path.Combine(dir.Path, "data");
        (exit, output) = SourceTree.Run(WithoutSystemFonts(Player("--frames", "120", "--no-audio", "--data-dir", data)));
        Assert.True(exit == 0, output);
        var log = File.ReadAllLines(Path.Combine(data, AppIdentity.LogFileName));
        Assert.StartsWith($"Festival Archer {SourceTree.Version()} on ", log[0]);
        // the package's own runtime and font, not the machine's
        Assert.Contains(".NET 10", log[0]);
        Assert.Contains("text font: " + Path.Combine(game, "fonts", "DejaVuSans.ttf"), log);
        Assert.True(File.Exists(Path.Combine(data, "progress.db")));
    }
}
