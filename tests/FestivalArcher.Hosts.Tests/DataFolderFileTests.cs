/*
 * Starts the game on data folders holding odd or unwritable files and checks that it still reaches
 * the title, and that a changed key takes effect and the options screen says whether it was saved.
 * Start builds a headless scene and runs one frame; RebindShoot then goes from the title to the
 * options and returns the status text, which is compared with the ending built by Unsaved. Tests
 * with pipes or endless devices do this inside OddFiles.Within. The last tests check the layout:
 * the host's notices must not cover the status line, first by computed rectangles and then in a
 * real window.
 */
using System.Numerics;
using FestivalArcher.Game;
using FestivalArcher.Game.Options;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>
/// The game as the executable builds it, on a data folder whose small files are not what they
/// should be: a named pipe, a link to /dev/zero, a folder, a read-only key file. The game starts,
/// and a key change that cannot be saved says so on the options' status line, where the player
/// looks, clear of the host's notices.
/// </summary>
public class DataFolderFileTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// The one frame brings up the title menu, which the taps that follow need. The script is only
    /// passed on as an option, and the caller must dispose the scene.
    /// </summary>
    static Scene Start(string dir, string? script = null)
    {
        var scene = HostRunner.CreateScene(new HostOptions { Headless = true, DataDir = dir, AdFill = 0, Script = script });
        scene.Frame(Dt);
        return scene;
    }

    /// <summary>
    /// Tap runs frames through the function it is given, so the screen has moved on by the time
    /// this returns.
    /// </summary>
    static void Press(Scene scene, string id) => Assert.True(scene.Ui.Tap(id, () => scene.Frame(Dt)), $"'{id}' is not shown");

    /// <summary>
    /// Press and release each get a frame of their own; set and cleared before a single frame, the
    /// key would not be seen as down.
    /// </summary>
    static void Key(Scene scene, Engine.Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Frame(Dt);
        scene.Input.SetKey(key, false);
        scene.Frame(Dt);
    }

    /// <summary>From the title: the options, and shoot bound to <paramref name="key"/>; the status line then.</summary>
    static string RebindShoot(Scene scene, Engine.Key key)
    {
        // Must begin on the title, where the options button is. The tap on the shoot row makes it
        // wait for a key, and the next key pressed becomes the binding.
        Press(scene, "options");
        Press(scene, "options-key-shoot");
        Key(scene, key);
        Assert.Equal(key.ToString(), scene.Ui.FindById<Button>("options-key-shoot")!.Text);
        return scene.Ui.FindById<Label>("options-status")!.Text;
    }

    static string Unsaved(string problem) => $". Not saved, {problem}: this holds only until the game is closed";

    /// <summary>
    /// Looks at the first binding alone, the one the options row changes.
    /// </summary>
    static InputBinding ShootKey(Scene scene) => scene.Input.Actions.BindingsOf(GameActions.Shoot)[0];

    [OddFilesTheory]
    [InlineData(BindingsFile.FileName)]
    [InlineData(GameSettings.FileName)]
    [InlineData(WindowSettings.FileName)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_named_pipe_in_the_data_folder_does_not_hold_up_the_start(string name)
    {
        using var dir = new TempDir();
        var pipe = dir.File(name);
        OddFiles.MakePipe(pipe);

        // Opening a pipe to read waits until something writes to it, so a start that opened it
        // would hang; that is why it runs under Within.
        var lines = OddFiles.Within("the start", () =>
        {
            using var scene = Start(dir.Path);
            Assert.True(scene.Ui.IsShown("play"), "the title menu should show");
            Assert.Equal(InputBinding.Of(Engine.Key.Space), ShootKey(scene));
            // what the window reads before it opens
            var settings = WindowSettings.Load(dir.Path, scene.Log);
            Assert.Equal(new WindowSettings().Width, settings.Width);
            // Copied to an array because the scene is disposed when this function returns.
            return scene.Log.Lines.ToArray();
        }, pipe);

        // The key file is reported as "Bindings file" and the other two as "Settings file". The
        // match stops after "using " since what is used instead differs from file to file.
        Assert.Contains(lines, l => l.StartsWith($"{(name == BindingsFile.FileName ? "Bindings" : "Settings")} file {pipe} is a named pipe, not a file; using ", StringComparison.Ordinal));
        Assert.True(OddFiles.IsPipe(pipe));
    }

    [OddFilesFact]
    public void A_key_file_linked_to_dev_zero_gives_the_default_keys_and_the_game_starts()
    {
        using var dir = new TempDir();
        var zero = dir.File(BindingsFile.FileName);
        // Reading /dev/zero never reaches an end, so the file has to be turned down by its kind
        // and not by its content.
        OddFiles.LinkToZero(zero);

        var (shoot, lines) = OddFiles.Within("the start", () =>
        {
            using var scene = Start(dir.Path);
            Assert.True(scene.Ui.IsShown("play"), "the title menu should show");
            return (ShootKey(scene), scene.Log.Lines.ToArray());
        });

        Assert.Equal(InputBinding.Of(Engine.Key.Space), shoot);
        Assert.Contains($"Bindings file {zero} is a device, not a file; using the default keys", lines);
        // The link must still point to the device, which shows that the start did not put a file
        // of its own in its place.
        Assert.Equal("/dev/zero", new FileInfo(zero).LinkTarget);
    }

    [Fact]
    public void With_a_folder_for_the_key_file_a_change_says_it_holds_only_until_the_game_is_closed()
    {
        using var dir = new TempDir();
        var keys = dir.File(BindingsFile.FileName);
        Directory.CreateDirectory(keys);
        const string Problem = "bindings.json is a folder, not a file";

        using (var scene = Start(dir.Path))
        {
            // The label is fetched while the title is still showing, and the same object is read
            // again after each step below.
            var status = scene.Ui.FindById<Label>("options-status")!;
            // told on opening the screen, before a key is changed
            Press(scene, "options");
            Assert.Equal($"Keys changed here are not saved: {Problem}; a change holds only until the game is closed", status.Text);
            // Backspace leaves the options for the title, where RebindShoot has to start.
            Key(scene, Engine.Key.Backspace);

            Assert.Equal("Shoot: K" + Unsaved(Problem), RebindShoot(scene, Engine.Key.K));
            Assert.Equal(InputBinding.Of(Engine.Key.K), ShootKey(scene));
            Press(scene, "options-defaults");
            Assert.Equal("Every key is back to its default" + Unsaved(Problem), status.Text);
        }
        Assert.True(Directory.Exists(keys));
        // A new start has the default key again, so the message told the truth: the change lived
        // only in the first scene.
        using (var next = Start(dir.Path)) Assert.Equal(InputBinding.Of(Engine.Key.Space), ShootKey(next));
    }

    [OddFilesFact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void With_a_named_pipe_for_the_key_file_a_change_is_not_saved_into_it_and_says_so_in_a_scripts_run_too()
    {
        using var dir = new TempDir();
        var pipe = dir.File(BindingsFile.FileName);
        OddFiles.MakePipe(pipe);
        string expected = "Shoot: K" + Unsaved("bindings.json is a named pipe, not a file");

        // Null is ordinary play and the name stands for a script's run; no such file is made. A
        // script's run leaves no key file even on a sound folder, yet here it must give the same
        // warning as ordinary play.
        foreach (var script in new[] { null, "unused.script" })
        {
            var status = OddFiles.Within("a rebind", () =>
            {
                using var scene = Start(dir.Path, script);
                return RebindShoot(scene, Engine.Key.K);
            }, pipe);
            Assert.Equal(expected, status);
            Assert.True(OddFiles.IsPipe(pipe));
        }
    }

    [Fact]
    public void A_scripts_run_on_a_sound_folder_shows_a_plain_change_and_leaves_no_file()
    {
        using var dir = new TempDir();
        using (var scene = Start(dir.Path, script: "unused.script"))
            Assert.Equal("Shoot: K", RebindShoot(scene, Engine.Key.K));
        // Matching the start of the name also catches temporary or backup files made beside the
        // key file.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir.Path), e => Path.GetFileName(e).StartsWith(BindingsFile.FileName, StringComparison.Ordinal));
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_key_file_is_played_with_never_replaced_and_the_change_says_so()
    {
        using var dir = new TempDir();
        var keys = dir.File(BindingsFile.FileName);
        // With two dollar signs, double braces insert the key's code and single ones are plain
        // JSON. K is not the default key, so finding it bound proves the file was read.
        string saved = $$"""{ "shoot": [{{InputBinding.Of(Engine.Key.K).Code}}] }""";
        File.WriteAllText(keys, saved);
        const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

        // as an ordinary user: root writes through permission bits
        using (new ReadOnlyFile(keys))
        {
            // The scene is closed before the file is checked, so a write made on closing would be
            // caught as well.
            using (var scene = Start(dir.Path))
            {
                Assert.Equal(InputBinding.Of(Engine.Key.K), ShootKey(scene));
                Assert.Equal("Shoot: J" + Unsaved("bindings.json is read-only"), RebindShoot(scene, Engine.Key.J));
                Assert.Equal(InputBinding.Of(Engine.Key.J), ShootKey(scene));
                Press(scene, "options-defaults");
            }
            Assert.Equal(saved, File.ReadAllText(keys));
            // Same content is not enough: a replaced file could hold the same text, so its
            // permissions are compared and it must not have become a link.
            Assert.Equal(ReadOnly, File.GetUnixFileMode(keys));
            Assert.Null(new FileInfo(keys).LinkTarget);
        }
        // The pattern would also find a copy or a temporary file left next to the key file.
        Assert.Equal([keys], Directory.GetFiles(dir.Path, BindingsFile.FileName + "*"));
    }

    [ReadOnlyFolderFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void In_a_read_only_data_folder_a_change_says_it_holds_only_until_the_game_is_closed()
    {
        using var dir = new TempDir();
        using (new ReadOnlyFolder(dir.Path))
        using (var scene = Start(dir.Path))
        {
            // Lost progress is told as a notice and the unsaved key on the status line, so the two
            // messages must not be mixed.
            Assert.StartsWith("Progress cannot be saved", Assert.Single(scene.Notices), StringComparison.Ordinal);
            Assert.Equal("Shoot: K" + Unsaved("the folder of bindings.json is not writable"), RebindShoot(scene, Engine.Key.K));
        }
        // The scene is disposed first and the folder made writable after it, so anything written
        // on closing would have met the read-only folder too.
        Assert.Empty(Directory.GetFileSystemEntries(dir.Path));
    }

    public static TheoryData<int, int, float, int> Screens()
    {
        // 8 window sizes, 3 text sizes and 2 notice counts give 48 rows.
        var rows = new TheoryData<int, int, float, int>();
        // window sizes from the smallest the window allows to a wide and a tall one, the text sizes, one to four notices
        foreach (var (w, h) in new[] { (320, 200), (640, 480), (960, 540), (1280, 720), (1280, 1024), (1920, 1080), (2560, 1080), (800, 1280) })
            foreach (float ui in new[] { UiSystem.MinUiScale, 1f, UiSystem.MaxUiScale })
                foreach (int lines in new[] { 1, 4 })
                    rows.Add(w, h, ui, lines);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_notices_keep_clear_of_the_options_status_line_on_any_window(int width, int height, float uiScale, int lines)
    {
        using var dir = new TempDir();
        using var scene = Start(dir.Path);
        // Size and scale are set before anything is measured, since all the rectangles below
        // depend on them.
        scene.Ui.ScreenSize = new Vector2(width, height);
        scene.Ui.UiScale = uiScale;
        var clear = new List<RectF>();
        var screen = scene.Ui.ScreenSize;

        // on the title nothing needs keeping clear: the notices stay along the bottom
        scene.Ui.KeepClearRects(clear);
        Assert.Empty(clear);
        var strip = NoticeBoard.Layout(screen, scene.Ui.Scale, lines, clear);
        // With nothing to avoid, the strip ends at the window's lower edge, compared to three
        // decimals.
        Assert.Equal(height, strip.Bottom, 3);

        Press(scene, "options");
        var status = scene.Ui.RectOf(scene.Ui.FindById<Label>("options-status")!);
        scene.Ui.KeepClearRects(clear);
        Assert.Equal([status], clear);
        // nor does the keys list cover it: its rows are drawn only inside its viewport
        Assert.False(scene.Ui.RectOf(scene.Ui.FindById<Widget>("options-keys")!).Overlaps(status), "the keys list covers the status line");
        foreach (var a in scene.Input.Actions.Actions.Where(a => a.Kind == ActionKind.Button))
            foreach (var id in new[] { "options-name-", "options-key-", "options-pad-" })
            {
                var w = scene.Ui.FindById<Widget>(id + a.Name)!;
                // A row further down the list may lie under the status line by its own rectangle
                // and still not be drawn there. A row with a clip is therefore judged by the clip,
                // and one without by its rectangle.
                Assert.True(scene.Ui.TryClipOf(w, out var clip) || !scene.Ui.RectOf(w).Overlaps(status), $"{id}{a.Name} covers the status line {status}");
                Assert.False(clip.Overlaps(status), $"{id}{a.Name}'s viewport {clip} covers the status line {status}");
            }
        strip = NoticeBoard.Layout(screen, scene.Ui.Scale, lines, clear);
        Assert.False(strip.Overlaps(status), $"the notices {strip} cover the status line {status}");
        // The strip may be moved to avoid the status line but not out of the window; 0.01 allows
        // for rounding in the float sums.
        Assert.True(strip.Y >= 0 && strip.Bottom <= height + 0.01f, $"the notices {strip} leave the window");
    }

    [WindowFact]
    public void In_the_window_the_start_notice_and_the_options_status_line_are_both_seen()
    {
        var dir = WindowFixtures.TempDir();
        var options = new HostOptions { NoAudio = true, DataDir = dir, AdFill = 0 };
        using var scene = HostRunner.CreateScene(options);
        // what a read-only folder says at the start (the folder itself would keep the window's
        // thread from the X server's files when checked as another user)
        scene.Notices.Add($"Progress cannot be saved: the data folder {dir} is not writable.");
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.Equal(1, host.Notices.Showing);
        // On the title the notice lies along the bottom, so a strip clear of the status line later
        // on has been placed for the options screen.
        Assert.Equal(host.Notices.Strip.Bottom, scene.Ui.ScreenSize.Y, 3);

        Assert.True(scene.Ui.Tap("options", host.Step));
        Assert.True(scene.Ui.Tap("options-key-shoot", host.Step));
        // The key is set by hand because the Key helper runs scene.Frame, while here each frame
        // must go through the window host, which places the notices.
        scene.Input.SetKey(Engine.Key.K, true);
        host.Step();
        scene.Input.SetKey(Engine.Key.K, false);
        host.Step();

        var status = scene.Ui.FindById<Label>("options-status")!;
        Assert.Equal("Shoot: K", status.Text);
        // The notice must still be showing with a real rectangle, or the overlap check below would
        // pass with nothing on screen.
        Assert.Equal(1, host.Notices.Showing);
        var strip = host.Notices.Strip;
        Assert.NotEqual(default, strip);
        Assert.False(strip.Overlaps(scene.Ui.RectOf(status)), $"the notice {strip} covers the status line {scene.Ui.RectOf(status)}");

        // a press on the notice where it is now still dismisses it
        Assert.True(host.Notices.Claims(strip.Center, true));
        Assert.Equal(0, host.Notices.Showing);
    }
}
