namespace FestivalArcher.Engine;

/// <summary>What a routine waits for before its next part.</summary>
public readonly struct Wait
{
    internal readonly float seconds;
    internal readonly bool nextFrame;
    Wait(float seconds, bool nextFrame) { this.seconds = seconds; this.nextFrame = nextFrame; }

    /// <summary>Wait this many seconds of game time (paused while the time scale is 0).</summary>
    public static Wait Seconds(float seconds) => new(float.IsFinite(seconds) ? Math.Max(0, seconds) : 0, false);
    public static Wait NextFrame => new(0, true);
}

/// <summary>A started routine; stopping a finished one does nothing.</summary>
public sealed class RoutineHandle
{
    internal Component? owner;
    internal IEnumerator<Wait>? body;
    internal string? name;
    internal double resumeAt;
    internal long notBeforeFrame;
    internal bool done;

    public bool Running => !done;
    public string? Name => name;
    public void Stop() => done = true;
}

/// <summary>Runs routines on the main thread, once per frame, after the per-frame callbacks.</summary>
public sealed class RoutineScheduler
{
    readonly Scene scene;
    readonly List<RoutineHandle> running = new();

    internal RoutineScheduler(Scene scene) => this.scene = scene;

    public int Count
    {
        get { int n = 0; foreach (var r in running) if (!r.done) n++; return n; }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        var h = new RoutineHandle { owner = owner, body = body, name = name };
        if (owner.Owner.Scene == null || !owner.Owner.ActiveFlag || owner.Removed)
        {
            // like a player would expect of a hidden object: it does nothing
            scene.Log.Log($"Routine {name ?? "(unnamed)"} not started: '{owner.Owner.Name}' is inactive");
            h.done = true;
            return h;
        }
        running.Add(h);
        Advance(h);
        return h;
    }

    void Advance(RoutineHandle h)
    {
        bool more;
        try { more = h.body!.MoveNext(); }
        catch (Exception e) when (scene.ReportException(e, h.owner!)) { more = false; }
        if (!more || h.done) { h.done = true; return; }
        var w = h.body!.Current;
        h.notBeforeFrame = scene.Time.FrameCount + 1;
        h.resumeAt = w.nextFrame ? 0 : scene.Time.Time + w.seconds;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in running) if (r.owner == owner && r.name == name) r.done = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.done = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running) if (r.owner != null && r.owner.Owner == obj) r.done = true;
    }

    internal void Step()
    {
        long frame = scene.Time.FrameCount;
        double now = scene.Time.Time;
        // routines started during this pass wait for the next frame
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var h = running[i];
            if (h.done || frame < h.notBeforeFrame || now + 1e-9 < h.resumeAt) continue;
            var o = h.owner!;
            if (o.Removed || !o.Owner.ActiveFlag) { h.done = true; continue; }
            Advance(h);
        }
        running.RemoveAll(static r => r.done);
    }
}
