/*
 * Plays a script against a live scene and records which of its lines did not hold. Run refuses a
 * script with parse errors, starts the scene if it is not running, then passes the lines in order
 * to Execute, which sets the scene's input and advances time through Step, where the frame limit
 * and a quit are checked. Holds tests a condition, and Found words the reason when it fails.
 * Failures gather in one list that goes into the ScriptResult with the counts that decide the exit
 * code. That list, the frame count and the two log positions last for a whole run and are reset at
 * its start.
 */
using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Scripting;

/// <summary>A line that did not hold, printed as <c>line N: TEXT: FOUND</c>.</summary>
public sealed record ScriptFailure(int Line, string Text, string Found)
{
    public override string ToString() => $"line {Line}: {Text}: {Found}";
}

/// <summary>How a run ended.</summary>
public sealed class ScriptResult
{
    internal ScriptResult(List<ScriptFailure> failures, int lines, int linesRun, long frames, bool finished)
    {
        Failures = failures;
        Lines = lines;
        LinesRun = linesRun;
        Frames = frames;
        Finished = finished;
    }

    public IReadOnlyList<ScriptFailure> Failures { get; }
    /// <summary>Command lines in the script (comments and blank lines not counted).</summary>
    public int Lines { get; }
    public int LinesRun { get; }
    /// <summary>Frames the runner stepped.</summary>
    public long Frames { get; }
    /// <summary>Every line was run (none skipped after a stop).</summary>
    public bool Finished { get; }
    /// <summary>
    /// Finished is needed besides the failure count: a scene that throws in Begin leaves the list
    /// empty, yet the run must not pass. A script with no command lines passes.
    /// </summary>
    public bool Passed => Finished && Failures.Count == 0;
    /// <summary>0 only when every line held; 1 otherwise.</summary>
    public int ExitCode => Passed ? 0 : 1;

    public string Summary => Passed
        ? $"script passed: {Lines} lines, {Frames} frames"
        : $"script failed: {Failures.Count} failing line(s), {LinesRun} of {Lines} lines run, {Frames} frames";
}

/// <summary>
/// Runs a script against a host through the real input path.
///
/// A failing <c>expect</c>, <c>wait-until</c>, or an exception the scene logged and survived
/// fails its line and the run goes on, so a reviewer sees every failure at once. A failing
/// <c>press</c> or <c>hold</c>, an exception escaping a frame, the frame limit, or the game
/// quitting stops the run: what follows would be meaningless. A script with a line that does
/// not parse is not run at all; every such line is reported. <c>screenshot</c> on a host with
/// no window prints a note and does not fail.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Has to match the way the scene's log begins an exception entry, or ReportLoggedExceptions
    /// passes over it.
    /// </summary>
    const string ExceptionPrefix = "Exception in ";

    readonly IScriptHost host;
    readonly TextWriter output;
    readonly List<ScriptFailure> failures = new();
    /// <summary>
    /// Index of the first log line a log condition may still match; it moves past a line once that
    /// line is matched.
    /// </summary>
    int logCursor;
    /// <summary>
    /// Index of the first log line not yet searched for exceptions, independent of what log
    /// conditions have matched.
    /// </summary>
    int logScanned;
    long frames;
    Button? watched;
    bool watchedPressed;

    public ScriptRunner(IScriptHost host, TextWriter output)
    {
        this.host = host;
        this.output = output;
        // One stored delegate serves both += and -=, so Unwatch removes exactly what Watch added.
        watchedHandler = () => watchedPressed = true;
    }

    readonly Action watchedHandler;

    /// <summary>Stop with a failure once this many frames have been stepped (<c>--frames</c>).</summary>
    public long? MaxFrames { get; init; }

    Scene Scene => host.Scene;

    public ScriptResult Run(string text) => Run(Script.Parse(text));

    public ScriptResult Run(Script script)
    {
        failures.Clear();
        frames = 0;
        logCursor = 0;
        logScanned = 0;
        var lines = script.Lines;

        if (script.HasErrors)
        {
            foreach (var l in lines)
                if (l.Error != null) Fail(l, l.Error);
            if (script.StoppedEarly) output.WriteLine($"more lines do not parse: reading stopped after {Script.MaxBadLines}");
            output.WriteLine("the script was not run: fix the lines above");
            return new ScriptResult(failures, lines.Count, 0, 0, false);
        }

        int run = 0;
        try
        {
            // first runs happen before the first command, so it sees the menu as a player would
            if (!Scene.Running) Scene.Begin();
        }
        catch (Exception e)
        {
            output.WriteLine($"the scene failed to start: {Describe(e)}");
            return new ScriptResult(failures, lines.Count, 0, 0, false);
        }

        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Catches a quit raised in the last frame of the line before. This line is not yet
            // counted in run: with 5 lines and a quit found at the third, run is 2 and 3 are left.
            if (Scene.QuitRequested)
            {
                Fail(line, "the game had already quit");
                return Stopped(line, lines.Count, run);
            }
            run++;
            bool stop;
            try
            {
                stop = Execute(line, line.Command!);
            }
            catch (StopRun s)
            {
                Fail(line, s.Message);
                stop = true;
            }
            catch (Exception e)
            {
                Fail(line, $"the scene threw {Describe(e)}");
                stop = true;
            }
            finally
            {
                // Takes the handler off however Execute ended; a failed press or a throwing frame
                // leaves before reaching the Unwatch there.
                Unwatch();
            }
            // Comes before the stop check, so exceptions logged during a line that stops the run
            // are reported too.
            ReportLoggedExceptions(line);
            if (stop) return Stopped(line, lines.Count, run);
        }
        return new ScriptResult(failures, lines.Count, run, frames, true);
    }

    ScriptResult Stopped(ScriptLine line, int total, int run)
    {
        // A stop on the last line leaves 0 and so counts as finished; the result still fails,
        // because a failure is recorded before each call to this method.
        int left = total - run;
        if (left > 0) output.WriteLine($"stopped after line {line.Number}: {left} line(s) not run");
        return new ScriptResult(failures, total, run, frames, left == 0);
    }

    /// <summary>Runs one command; true when the run must stop.</summary>
    bool Execute(ScriptLine line, ScriptCommand command)
    {
        var input = Scene.Input;
        switch (command)
        {
            case PressCommand p:
            {
                var why = WhyNotPressable(p.Id, out var button);
                if (why != null) { Fail(line, why); return true; }
                var at = Scene.Ui.RectOf(button!).Center;
                Watch(button!);
                input.SetPointer(p.Pointer, at, true);
                Step();
                // The button has to raise Pressed within this one frame of the pointer being down;
                // being shown beforehand does not prove that the press arrives.
                if (!watchedPressed)
                {
                    input.SetPointer(p.Pointer, at, false);
                    Fail(line, $"the press at {Point(at)} did not reach the button{WhatIsAt(at)}");
                    return true;
                }
                Unwatch();
                // The frame that confirmed the press is the first of the hold, hence the minus
                // one. With frames of 1/60 s, a hold of 0.5 s gives 30 frames down (1 + 29) and
                // one released; a plain press gives one of each.
                int held = p.Hold ? Frames(p.Seconds) - 1 : 0;
                for (int f = 0; f < held; f++) Step();
                input.SetPointer(p.Pointer, at, false);
                Step();
                return false;
            }
            case KeyCommand k:
                switch (k.Mode)
                {
                    case KeyMode.Down:
                        input.SetKey(k.Key, true);
                        break;
                    case KeyMode.Up:
                        input.SetKey(k.Key, false);
                        break;
                    default:
                    {
                        input.SetKey(k.Key, true);
                        int held = k.Mode == KeyMode.Hold ? Math.Max(1, Frames(k.Seconds)) : 1;
                        for (int f = 0; f < held; f++) Step();
                        input.SetKey(k.Key, false);
                        break;
                    }
                }
                // For a tap or a timed hold this is the released frame; without it, a second tap
                // of the same key would follow with no frame in which the key is up.
                Step();
                return false;
            case PointerCommand pc:
                input.SetPointer(pc.Pointer, pc.At, input.GetPointerHeld(pc.Pointer));
                Step();
                return false;
            case PointerButtonCommand pb:
                input.SetPointer(pb.Pointer, pb.At ?? input.GetPointerPosition(pb.Pointer), pb.At != null);
                Step();
                return false;
            case DragCommand d:
            {
                input.SetPointer(d.Pointer, d.From, true);
                Step();
                // At 1/60 s a frame, 0.05 s gives n = 3: the pointer moves to 1/3, 2/3 and then
                // all of the way, and with the press and release frames the drag takes 5. A drag
                // of 0 seconds jumps to its end in one move.
                int n = Math.Max(1, Frames(d.Seconds));
                for (int f = 1; f <= n; f++)
                {
                    input.SetPointer(d.Pointer, Vector2.Lerp(d.From, d.To, (float)f / n), true);
                    Step();
                }
                input.SetPointer(d.Pointer, d.To, false);
                Step();
                return false;
            }
            case LookCommand look:
                input.TurnView(look.Degrees);
                Step();
                return false;
            case WaitCommand w:
            {
                // Frames rounds up: 0.02 s at 1/60 s a frame is 1.2 and waits 2 frames. The small
                // amount it takes off first keeps float error from turning 0.5 s into 31 frames.
                // Zero seconds runs none.
                int n = Frames(w.Seconds);
                for (int f = 0; f < n; f++) Step();
                return false;
            }
            case ExpectCommand e:
                // No frame runs here, so the condition is judged on the scene as the line before
                // left it.
                if (!Holds(e.Condition, commit: true)) Fail(line, Found(e.Condition));
                return false;
            case WaitUntilCommand wu:
            {
                // The condition is tested before each frame and once more after the last, so n
                // frames give n + 1 tests; a timeout of 0 tests once and runs no frame.
                int n = Frames(wu.Timeout);
                for (int f = 0; ; f++)
                {
                    if (Holds(wu.Condition, commit: true)) return false;
                    if (f >= n) break;
                    Step();
                }
                Fail(line, $"still not after {wu.Timeout.ToString(CultureInfo.InvariantCulture)} s: {Found(wu.Condition)}");
                return false;
            }
            case ScreenshotCommand s:
                if (!host.Screenshot(s.File, out var reason))
                    output.WriteLine($"line {line.Number}: {line.Text}: skipped: {reason ?? "this host cannot take screenshots"}");
                return false;
            default:
                // A new ScriptCommand type needs a case above; without one, Run catches this
                // exception, fails the line and stops.
                throw new InvalidOperationException($"no runner for {command.GetType().Name}");
        }
    }

    // ---------------- frames ----------------

    int Frames(float seconds) => (int)Math.Ceiling(seconds / host.StepSeconds - 1e-3);

    /// <summary>
    /// Commands advance time through this method alone. Both checks come before the frame: with
    /// MaxFrames at 100, 100 frames run and the next call throws. A quit raised by a line's final
    /// frame is not seen here but by Run, before the next line.
    /// </summary>
    void Step()
    {
        if (MaxFrames is { } max && frames >= max)
            throw new StopRun($"stopped at the frame limit ({max} frames) before the script finished");
        if (Scene.QuitRequested)
            throw new StopRun("the game quit before this line finished");
        frames++;
        host.Step();
    }

    /// <summary>
    /// Lets Step break out of the loops in Execute. Run catches it apart from other exceptions, so
    /// its message is not reported as something the scene threw.
    /// </summary>
    sealed class StopRun(string message) : Exception(message);

    // ---------------- presses ----------------

    string? WhyNotPressable(string id, out Button? button)
    {
        button = null;
        var w = Scene.Ui.FindById(id);
        if (w == null) return $"no button with id '{id}'";
        if (w is not Button b) return $"'{id}' is a {w.GetType().Name}, not a button";
        button = b;
        if (Scene.Ui.IsShown(b)) return null;
        return Hidden(b);
    }

    /// <summary>
    /// Expects a widget that IsShown has already refused, and names the first cause that fits:
    /// disabled, inactive, covered, then not drawn. One that is both disabled and inactive is
    /// reported as disabled.
    /// </summary>
    string Hidden(Widget w)
    {
        if (!w.IsActiveAndEnabled)
            return !w.Enabled ? $"'{w.Id}' is disabled" : $"'{w.Id}' is hidden ('{InactiveAncestor(w.Owner).Path}' is not active)";
        var cover = Cover(w);
        return cover != null ? $"'{w.Id}' is covered by the blocking panel '{cover.Owner.Path}'" : $"'{w.Id}' is not drawn";
    }

    static SceneObject InactiveAncestor(SceneObject o)
    {
        // the highest object switched off explicitly is what a reader can fix
        SceneObject found = o;
        // The walk goes on to the root and overwrites found, so for A/B/C with A and C switched
        // off, A is returned. If none is switched off, the result is o itself.
        for (var p = o; p != null; p = p.Parent) if (!p.ActiveSelf) found = p;
        return found;
    }

    Panel? Cover(Widget w)
    {
        // The list is searched from its end back to the widget, so the blocking panel nearest the
        // end is named. Panels on the widget's own object or an ancestor are passed over, since
        // they hold the widget. Only the centre is tested, the point a press would use.
        var list = Scene.Ui.DrawList;
        int idx = -1;
        for (int i = 0; i < list.Count; i++) if (list[i] == w) { idx = i; break; }
        if (idx < 0) return null;
        var c = Scene.Ui.RectOf(w).Center;
        for (int i = list.Count - 1; i > idx; i--)
            if (list[i] is Panel { BlocksInput: true } p && !w.Owner.IsDescendantOf(p.Owner) && p.Owner != w.Owner && Scene.Ui.RectOf(p).Contains(c))
                return p;
        return null;
    }

    string WhatIsAt(Vector2 at)
    {
        var hit = Scene.Ui.HitTest(at);
        if (hit != null) return $" ('{hit.Owner.Path}' is there)";
        return "";
    }

    void Watch(Button b)
    {
        watched = b;
        watchedPressed = false;
        b.Pressed += watchedHandler;
    }

    void Unwatch()
    {
        if (watched != null) watched.Pressed -= watchedHandler;
        watched = null;
    }

    // ---------------- conditions ----------------

    /// <summary>Whether the condition holds now; a matched log line moves the log cursor when committing.</summary>
    bool Holds(ScriptCondition c, bool commit)
    {
        var s = Scene;
        switch (c.Kind)
        {
            case ConditionKind.Shown:
                return s.Ui.FindById(c.Subject) is { } w && s.Ui.IsShown(w);
            case ConditionKind.Hidden:
                // an unknown id is a typo, not a hidden widget
                return s.Ui.FindById(c.Subject) is { } h && !s.Ui.IsShown(h);
            // A null from FindPath matches neither pattern, so an unknown path fails both active
            // and inactive.
            case ConditionKind.Active:
                return s.FindPath(c.Subject) is { ActiveInHierarchy: true };
            case ConditionKind.Inactive:
                return s.FindPath(c.Subject) is { ActiveInHierarchy: false };
            case ConditionKind.Text:
                return TextOf(c.Subject) is { } text && string.Equals(text, c.Value, StringComparison.Ordinal);
            case ConditionKind.Stored:
                return s.Store.HasKey(c.Subject) && s.Store.GetInt(c.Subject) == c.Number;
            case ConditionKind.Count:
                return s.CountWithTag(c.Subject) == c.Number;
            case ConditionKind.Log:
            {
                var lines = s.Log.Lines;
                // Whole lines are compared, from the cursor on. With log lines A, B, A, expecting
                // A twice moves the cursor to 1 and then 3, and expecting B after that fails. Min
                // covers a log that has become shorter than the cursor.
                for (int i = Math.Min(logCursor, lines.Count); i < lines.Count; i++)
                {
                    if (!string.Equals(lines[i], c.Subject, StringComparison.Ordinal)) continue;
                    if (commit) logCursor = i + 1;
                    return true;
                }
                return false;
            }
            default:
                return false;
        }
    }

    string? TextOf(string id) => Scene.Ui.FindById(id) switch
    {
        Label l => l.Text,
        Button b => b.Text,
        _ => null,
    };

    /// <summary>What was there instead, for a condition that did not hold.</summary>
    string Found(ScriptCondition c)
    {
        // Callers come here straight after Holds returned false, with no frame between, so the
        // words describe the state that failed.
        var s = Scene;
        switch (c.Kind)
        {
            case ConditionKind.Shown:
            {
                var w = s.Ui.FindById(c.Subject);
                return w == null ? $"no widget with id '{c.Subject}'" : Hidden(w);
            }
            case ConditionKind.Hidden:
                return s.Ui.FindById(c.Subject) == null ? $"no widget with id '{c.Subject}'" : $"'{c.Subject}' is shown";
            case ConditionKind.Active:
            case ConditionKind.Inactive:
            {
                var o = s.FindPath(c.Subject);
                if (o == null) return $"no object at '{c.Subject}'";
                return o.ActiveInHierarchy ? $"'{c.Subject}' is active" : $"'{c.Subject}' is not active ('{InactiveAncestor(o).Path}' is switched off)";
            }
            case ConditionKind.Text:
            {
                var w = s.Ui.FindById(c.Subject);
                if (w == null) return $"no label or button with id '{c.Subject}'";
                return TextOf(c.Subject) is { } text ? $"the text is \"{text}\"" : $"'{c.Subject}' is a {w.GetType().Name}, which has no text";
            }
            case ConditionKind.Stored:
                return s.Store.HasKey(c.Subject)
                    ? $"'{c.Subject}' holds {s.Store.GetInt(c.Subject).ToString(CultureInfo.InvariantCulture)}"
                    : $"nothing is stored under '{c.Subject}'";
            case ConditionKind.Count:
                return $"{s.CountWithTag(c.Subject).ToString(CultureInfo.InvariantCulture)} active object(s) tagged '{c.Subject}'";
            case ConditionKind.Log:
            {
                var lines = s.Log.Lines;
                // With 10 lines and the cursor at 7, 3 are left to report. The check for 0 below
                // also keeps lines[^1] from being read on an empty log.
                int since = lines.Count - Math.Min(logCursor, lines.Count);
                string after = logCursor > 0 ? " after the last matched one" : "";
                if (since == 0) return "no debug line was written" + after;
                return $"not among the {since} debug line(s) written{after} (the latest: \"{lines[^1]}\")";
            }
            default:
                return "unknown condition";
        }
    }

    // ---------------- reporting ----------------

    /// <summary>The scene logs an exception in a callback and goes on; the script must not pass over it.</summary>
    void ReportLoggedExceptions(ScriptLine line)
    {
        var lines = Scene.Log.Lines;
        if (logScanned > lines.Count) logScanned = 0; // the log was cleared
        // Each logged exception becomes its own failure of the current line, without stopping the
        // run. Scanning starts from 0 in each run, so exceptions logged before the first command
        // are charged to the first line.
        for (; logScanned < lines.Count; logScanned++)
            if (lines[logScanned].StartsWith(ExceptionPrefix, StringComparison.Ordinal))
                Fail(line, "the scene logged " + lines[logScanned]);
    }

    /// <summary>
    /// Records and prints at once, so the output follows the order of the run. Stopping is left to
    /// the caller.
    /// </summary>
    void Fail(ScriptLine line, string found)
    {
        var f = new ScriptFailure(line.Number, line.Text, found);
        failures.Add(f);
        output.WriteLine(f.ToString());
    }

    static string Describe(Exception e) => $"{e.GetType().Name}: {e.Message}";

    static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:0.#}, {p.Y:0.#})");
}
