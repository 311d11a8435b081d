/*
 * Runs small text scripts against a headless game and checks what the runner reports. Most tests
 * build the same scene with Menu, pass it and a script to Run, then compare the returned result
 * and printed text with expected line numbers, frame counts and messages. Small components placed
 * in the scene record what happened on each frame, so a test can check the effect of a line as
 * well as its verdict. The frame counts rest on 60 frames to a second of game time, so 0.5 s is 30
 * frames.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game;
using FestivalArcher.Hosts;
using FestivalArcher.Scripting;

namespace FestivalArcher.Hosts.Tests;

// The fixtures take IStart too: the scene only gives frames to components that had a first run.

/// <summary>Logs "ready" once half a second of game time has passed.</summary>
sealed class ReadyLater : Component, IStart, IUpdate
{
    public void Start() { }
    bool done;
    public void Update()
    {
        // The flag keeps the line to a single entry, since the time condition stays true on every
        // later frame. Scripts rely on the half second: a wait of up to 1 s finds the line, one of
        // 0.25 s runs out first.
        if (done || Time.Time < 0.5) return;
        done = true;
        Log.Log("ready");
    }
}

/// <summary>Records where the pointer is on every frame it is held.</summary>
sealed class PointerTrace : Component, IStart, IUpdate
{
    public void Start() { }
    public readonly List<Vector2> Held = new();
    public void Update()
    {
        // One entry per held frame, in order, so the length of the list is the number of frames
        // held and a later gesture's entries follow an earlier one's.
        if (Scene.Input.PointerHeld) Held.Add(Scene.Input.PointerPosition);
    }
}

/// <summary>
/// Writes the scene's random numbers into its log every tenth frame, so two runs can be compared by
/// their logs alone.
/// </summary>
sealed class Rolls : Component, IStart, IUpdate
{
    public void Start() { }
    public void Update()
    {
        if (Time.FrameCount % 10 == 0) Log.Log("roll ", Scene.Random.Range(0, 1000));
    }
}

public class ScriptRunnerTests
{
    /// <summary>The title menu plus a hidden button, a throwing one, tagged objects, a stored value and a timer.</summary>
    static HeadlessHost Menu(int seed = 0, bool rethrow = false)
    {
        var scene = new Scene(seed) { RethrowExceptions = rethrow };
        GameScene.Build(scene);
        var extra = scene.Create("Extra");
        extra.AddComponent<Canvas>();
        var secret = scene.Create("Secret", extra);
        secret.AddComponent(new Button { Id = "secret", Offset = new(0, 250) });
        // Switched off after its button is added, so the id can still be looked up but the widget
        // counts as hidden. That gives a different message from an id that does not exist.
        secret.SetActive(false);
        var broken = scene.Create("Broken", extra);
        broken.AddComponent(new Button { Id = "broken", Offset = new(400, 250) }).Clicked += () => throw new InvalidOperationException("handler broke");
        scene.Create("Timer").AddComponent<ReadyLater>();
        scene.Create("Balloon").Tag = "balloon";
        scene.Create("Popped").Tag = "balloon";
        // Two objects carry the tag but only one stays active, so a count of 1 shows that inactive
        // objects are left out. The lookup by path comes before the object is switched off.
        scene.FindPath("Popped")!.SetActive(false);
        scene.Store.SetInt("best", 4);
        return new HeadlessHost(scene);
    }

    /// <summary>
    /// Runs the script to its end or to the line that stops it, and returns the runner's result
    /// with all it printed. The host stays with the caller, who can inspect the scene afterwards. A
    /// null maxFrames sets no limit here.
    /// </summary>
    static (ScriptResult result, string output) Run(HeadlessHost host, string script, long? maxFrames = null)
    {
        var output = new StringWriter();
        var result = new ScriptRunner(host, output) { MaxFrames = maxFrames }.Run(script);
        return (result, output.ToString());
    }

    [Fact]
    public void A_script_over_the_title_menu_holds_line_by_line()
    {
        var host = Menu();
        var (result, output) = Run(host, """
            # the title menu as a player sees it
            expect shown play
            expect shown title
            expect text title Festival Archer
            expect text play Play
            expect active Canvas/Menu/Play
            expect inactive Extra/Secret
            expect hidden secret
            expect stored best 4
            expect count balloon 1

            press play
            expect shown levels-back
            wait-until log ready 1
            wait-until expect text title Festival Archer 0.5
            key Escape
            expect shown play
            screenshot menu.png
            press quit
            """);

        Assert.True(result.Passed, output);
        Assert.Equal(17, result.Lines);
        Assert.True(host.Scene.QuitRequested, "the quit press went through the real input path");
        // ready comes at 0.5 s; the two press frames come first, so the wait stepped about 28 more
        Assert.InRange(result.Frames, 30, 40);
        Assert.Contains("line 18: screenshot menu.png: skipped: the headless host has no window", output);
        Assert.DoesNotContain("line 18: screenshot menu.png: the", output);
    }

    [Fact]
    public void The_headless_host_prints_each_player_notice_once()
    {
        var scene = new Scene();
        var output = new StringWriter();
        var host = new HeadlessHost(scene, output);
        scene.Notices.Add("Your saved progress was damaged and has been set aside.");

        host.Step();
        // The second step has no new notice, so a host that printed its whole list on every frame
        // would repeat the first one here. The third step then has to print the added notice
        // alone.
        host.Step();
        scene.Notices.Add("Progress cannot be saved on this computer.");
        host.Step();

        Assert.Equal(
            "notice: Your saved progress was damaged and has been set aside.\nnotice: Progress cannot be saved on this computer.\n",
            output.ToString().ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("press secret", "'secret' is hidden ('Extra/Secret' is not active)")]
    [InlineData("press nobody", "no button with id 'nobody'")]
    [InlineData("expect text title Festival", "the text is \"Festival Archer\"")]
    [InlineData("expect shown secret", "'secret' is hidden ('Extra/Secret' is not active)")]
    [InlineData("expect hidden play", "'play' is shown")]
    [InlineData("expect hidden nobody", "no widget with id 'nobody'")]
    [InlineData("expect active Canvas/Menu/Nope", "no object at 'Canvas/Menu/Nope'")]
    [InlineData("expect active Extra/Secret", "'Extra/Secret' is not active ('Extra/Secret' is switched off)")]
    [InlineData("expect stored best 3", "'best' holds 4")]
    [InlineData("expect stored worst 0", "nothing is stored under 'worst'")]
    [InlineData("expect count balloon 2", "1 active object(s) tagged 'balloon'")]
    [InlineData("expect log play", "not among the")]
    [InlineData("wait-until log ready 0.25", "still not after 0.25 s: not among the")]
    [InlineData("press broken", "the scene logged Exception in Button on 'Broken': InvalidOperationException: handler broke")]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("wait soon", "'soon' is not a number of seconds")]
    [InlineData("wait -1", "seconds must be between 0 and 86400, got -1")]
    [InlineData("pointer 10", "missing argument: pointer X Y")]
    [InlineData("press play now", "unexpected 'now' after press ID")]
    [InlineData("key Jump", "unknown key 'Jump'")]
    [InlineData("key 5", "unknown key '5'")]
    [InlineData("key-down", "missing argument: key-down NAME")]
    [InlineData("key-up Nope", "unknown key 'Nope'")]
    [InlineData("hold-key W", "missing argument: hold-key NAME SECONDS")]
    [InlineData("hold-key W long", "'long' is not a number of seconds")]
    [InlineData("press play pointer 10", "'10' is not a pointer (0 to 9)")]
    [InlineData("hold play 1 pointer -1", "'-1' is not a pointer (0 to 9)")]
    [InlineData("drag 1 2 3 4 0.5 finger 1", "unexpected 'finger' after drag")]
    [InlineData("pointer-up 3", "unexpected '3' after pointer-up [pointer N]")]
    [InlineData("expect stored best many", "'many' is not a whole number")]
    [InlineData("expect visible play", "unknown condition 'visible'")]
    [InlineData("expect text title", "missing VALUE")]
    public void A_failing_line_is_printed_with_its_number_and_what_was_found(string line, string found)
    {
        // The leading comment line puts the tested line at number 2, so a number that skipped
        // comments would be caught. Lines that cannot be parsed, such as "jump 3", and lines that
        // fail while running, such as "press secret", must both be printed in the same form.
        var (result, output) = Run(Menu(), "# one failing line\n" + line + "\n");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"line 2: {line}: {found}", output);
        var failure = Assert.Single(result.Failures);
        Assert.Equal(2, failure.Line);
    }

    [Fact]
    public void The_run_goes_on_after_a_failing_expect_and_stops_after_a_failing_press()
    {
        var (result, output) = Run(Menu(), """
            expect text title Nope
            expect shown play
            press secret
            expect shown play
            """);

        Assert.Equal(new[] { 1, 3 }, result.Failures.Select(f => f.Line));
        Assert.Equal(3, result.LinesRun);
        Assert.False(result.Finished);
        Assert.Contains("stopped after line 3: 1 line(s) not run", output);
    }

    [Fact]
    public void A_line_that_does_not_parse_keeps_the_whole_script_from_running()
    {
        var host = Menu();
        var (result, output) = Run(host, "press play\nwait soon\nexpect log play\nkey Jump\n");

        Assert.Equal(new[] { 2, 4 }, result.Failures.Select(f => f.Line));
        Assert.Equal(0, result.Frames);
        Assert.DoesNotContain("play", host.Scene.Log.Lines);
        Assert.Contains("the script was not run", output);
    }

    [Theory]
    [InlineData(true, "'play' is covered by the blocking panel 'Overlay/Dialog'")]
    [InlineData(false, "the press at {play} did not reach the button ('Overlay/Decoy' is there)")]
    public void A_press_on_a_covered_button_fails_as_it_would_for_a_player(bool blockingPanel, string found)
    {
        var host = Menu();
        var scene = host.Scene;
        var overlay = scene.Create("Overlay");
        // The higher sort order lays this canvas over the menu, so whatever it holds covers Play.
        overlay.AddComponent(new Canvas { SortOrder = 10 });
        if (blockingPanel) scene.Create("Dialog", overlay).AddComponent(new Panel { BlocksInput = true, Size = new(600, 400) });
        // tall enough to lie over Play wherever the title's column puts it
        else scene.Create("Decoy", overlay).AddComponent(new Button { Id = "decoy", Size = new(400, 240) });

        var (result, output) = Run(host, "press play\nexpect log play\n");
        // where Play stands once the scene runs (the banner's band moves the screens down)
        var at = scene.Ui.RectOf(scene.Ui.FindById("play")!).Center;
        // The expected position can only be filled in after the run, once the layout is known.
        // Coordinates have at most one decimal and always a point, so X 400.5 and Y 300 read
        // "(400.5, 300)" under any system language. The blocking panel's message has no
        // placeholder and stays as it is.
        found = found.Replace("{play}", FormattableString.Invariant($"({at.X:0.#}, {at.Y:0.#})"));

        Assert.Contains("line 1: press play: " + found, output);
        Assert.Equal(1, result.LinesRun);
        Assert.DoesNotContain("play", scene.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exception_in_the_scene_fails_the_run_and_never_escapes(bool rethrow)
    {
        var (result, output) = Run(Menu(rethrow: rethrow), "press broken\nexpect shown play\n");

        Assert.Equal(1, result.ExitCode);
        // Only the start of the message is checked, because the wording after it may differ
        // between a logged exception and one that escaped the frame. The handler's own text must
        // appear in both cases.
        Assert.Contains("line 1: press broken: the scene ", output);
        Assert.Contains("handler broke", output);
        // a logged exception leaves the scene running; one that escaped a frame stops the run
        Assert.Equal(rethrow ? 1 : 2, result.LinesRun);
    }

    [Theory]
    [InlineData("wait 1\nexpect shown play\n", 10L, 1, "stopped at the frame limit (10 frames) before the script finished")]
    [InlineData("press quit\nexpect shown play\n", null, 2, "the game had already quit")]
    public void The_frame_limit_and_a_quit_stop_an_unfinished_script(string script, long? maxFrames, int failingLine, string found)
    {
        var (result, output) = Run(Menu(), script, maxFrames);

        Assert.False(result.Finished);
        Assert.Equal(1, result.ExitCode);
        Assert.Equal(failingLine, Assert.Single(result.Failures).Line);
        Assert.Contains(found, output);
    }

    [Fact]
    public void Hold_and_drag_keep_the_pointer_down_for_their_seconds_and_drag_moves_evenly()
    {
        var host = Menu();
        var trace = host.Scene.Create("Trace").AddComponent<PointerTrace>();
        var play = host.Scene.Ui.FindById<Button>("play")!;
        // Both start at -1, so if neither event fires the difference is 0 and the check for 30
        // frames fails.
        long downAt = -1, upAt = -1;
        play.Pressed += () => downAt = host.Scene.Time.FrameCount;
        play.Released += () => upAt = host.Scene.Time.FrameCount;

        var (result, output) = Run(host, "hold play 0.5\ndrag 100 100 400 100 0.5\n");

        Assert.True(result.Passed, output);
        Assert.Equal(30, upAt - downAt);
        // the hold's 30 frames at the button, then the drag: one frame at its start and 30 on the way
        var drag = trace.Held.Skip(30).ToList();
        Assert.Equal(31, drag.Count);
        Assert.Equal(new Vector2(100, 100), drag[0]);
        Assert.Equal(new Vector2(400, 100), drag[^1]);
        // The drag covers 300 units in 30 frames, so each step is 10. The comparison is to three
        // decimals because the positions are floats.
        for (int i = 1; i < drag.Count; i++) Assert.Equal(10f, drag[i].X - drag[i - 1].X, 3);
        Assert.False(host.Scene.Input.PointerHeld);
    }

    /// <summary>Counts the frames a key is held, and the frames pointers 0 and 1 are held together.</summary>
    sealed class HeldFrames : Component, IStart, IUpdate
    {
        public void Start() { }
        // H means nothing on the title menu, so holding it changes no screen
        public int H, BothPointers;
        public void Update()
        {
            if (Scene.Input.GetKey(Key.H)) H++;
            // Counts only frames where both are down at once, so it measures the overlap and not
            // how long either was held.
            if (Scene.Input.GetPointerHeld(0) && Scene.Input.GetPointerHeld(1)) BothPointers++;
        }
    }

    [Fact]
    public void Keys_and_a_second_pointer_stay_held_across_lines()
    {
        var host = Menu();
        var held = host.Scene.Create("Held").AddComponent<HeldFrames>();
        var play = host.Scene.Ui.FindById<Button>("play")!;
        var presses = new List<long>();
        play.Pressed += () => presses.Add(host.Scene.Time.FrameCount);

        // key-down, six frames of wait, key-up: held seven frames; hold-key 0.5: thirty more
        var (result, output) = Run(host, """
            key-down H
            wait 0.1
            key-up H
            hold-key H 0.5
            pointer-down 100 600
            hold play 0.25 pointer 1
            pointer-up
            expect shown levels-back
            """);

        Assert.True(result.Passed, output);
        Assert.Equal(37, held.H);
        // Pointer 0 is down before the hold begins and is lifted after it ends, so the overlap is
        // the whole hold: 0.25 s, or 15 frames.
        Assert.Equal(15, held.BothPointers);
        // Pointer 0 goes down away from Play and must not press it; the one press comes from
        // pointer 1.
        Assert.Single(presses);
        Assert.False(host.Scene.Input.GetPointerHeld(0) || host.Scene.Input.GetPointerHeld(1));
    }

    [Fact]
    public void The_same_seed_and_script_give_the_same_log_and_another_seed_does_not()
    {
        const string script = "press play\nwait 2\nkey Enter\nwait 1\n";
        List<string> LogOf(int seed)
        {
            // Each call builds a fresh scene, so nothing carries over between runs and the seed is
            // the only difference. The run has to pass before its log is used, or two logs cut
            // short at the same place could compare as equal.
            var host = Menu(seed);
            host.Scene.Create("Dice").AddComponent<Rolls>();
            Assert.True(Run(host, script).result.Passed);
            return host.Scene.Log.Lines.ToList();
        }

        var first = LogOf(7);
        // The two waits alone take 3 s, about 180 frames, which gives some 18 rolls. The check
        // guards against the comparisons below passing on logs with hardly any random values in
        // them.
        Assert.True(first.Count > 15, "the fixture rolls every ten frames");
        Assert.Equal(first, LogOf(7));
        Assert.NotEqual(first, LogOf(8));
    }
}
