/*
 * Checks when the engine runs a component's start, activation, deactivation and update callbacks.
 * Probes append a line to a list that the test owns, and the test compares the whole list, so a
 * missing, extra or misplaced call fails alike. Activation callbacks come straight from the
 * toggles, while starts and updates need a frame to run.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>Logs every callback it receives, so a test can read the order back.</summary>
sealed class Probe : Component, IStart, IActivated, IDeactivated, IUpdate
{
    public readonly List<string> Events;
    public Probe(List<string> events) => Events = events;
    public void Start() => Events.Add($"{Name}.start");
    public void OnActivated() => Events.Add($"{Name}.on");
    public void OnDeactivated() => Events.Add($"{Name}.off");
    public void Update() => Events.Add($"{Name}.update");
}

sealed class FirstProbe : Component, IStart
{
    /// <summary>
    /// Has to be set in the object initialiser, because Start appends to it on the first frame.
    /// </summary>
    public List<string> Events = null!;
    public void Start() => Events.Add("first.start");
}

public class LifecycleTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void Activation_comes_before_first_run_and_first_runs_follow_the_scene_order()
    {
        var events = new List<string>();
        var scene = new Scene();
        scene.Create("a").AddComponent(new Probe(events));
        scene.Create("b").AddComponent(new FirstProbe { Events = events });
        // The type listed here starts ahead of the unlisted Probe, although its object was created
        // second.
        scene.SetStartOrder(typeof(FirstProbe));

        scene.Frame(Dt);

        Assert.Equal(new[] { "a.on", "first.start", "a.start", "a.update" }, events);
    }

    [Fact]
    public void A_walk_of_toggles_gives_each_callback_exactly_when_it_should()
    {
        var events = new List<string>();
        var scene = new Scene();
        var parent = scene.Create("p");
        var child = scene.Create("c", parent);
        var probe = child.AddComponent(new Probe(events));
        // The parent is switched off before the first frame, so the child is inactive through its
        // parent alone.
        parent.SetActive(false);
        scene.Frame(Dt);
        Assert.True(events.Count == 0, "inactive from the start: no callback at all, not even the first run");

        parent.SetActive(true);
        Assert.True(events.SequenceEqual(new[] { "c.on" }), "activation is immediate: " + string.Join(",", events));
        scene.Frame(Dt);
        Assert.True(events.SequenceEqual(new[] { "c.on", "c.start", "c.update" }), string.Join(",", events));

        events.Clear();
        probe.Enabled = false;
        scene.Frame(Dt);
        Assert.True(events.SequenceEqual(new[] { "c.off" }), "a disabled component gets no frames: " + string.Join(",", events));

        events.Clear();
        probe.Enabled = true;
        // Each toggle reports at once, giving on, off, on before the frame adds a single update
        // and no second start.
        child.SetActive(false);
        child.SetActive(true);
        scene.Frame(Dt);
        Assert.True(events.SequenceEqual(new[] { "c.on", "c.off", "c.on", "c.update" }), "first run happens once: " + string.Join(",", events));
    }
}
