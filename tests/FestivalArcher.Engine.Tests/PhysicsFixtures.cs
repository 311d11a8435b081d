using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>Writes every contact it hears as "own:kind:other" into a shared list; an optional hook runs on began.</summary>
sealed class ContactProbe : Component, ITriggerBegan, ITriggerEnded, ICollisionBegan
{
    public readonly List<string> Events;
    public Action<ContactProbe, Contact>? OnBegan;
    public ContactProbe(List<string> events) => Events = events;

    public void OnTriggerBegan(in Contact contact)
    {
        Events.Add($"{Name}:began:{contact.Other.Name}");
        OnBegan?.Invoke(this, contact);
    }

    public void OnTriggerEnded(in Contact contact) => Events.Add($"{Name}:ended:{contact.Other.Name}");

    public void OnCollisionBegan(in Contact contact)
    {
        Events.Add($"{Name}:hit:{contact.Other.Name}");
        OnBegan?.Invoke(this, contact);
    }
}

/// <summary>Moves its object by transform each frame, as game code moves arrows.</summary>
// IStart only because the scene gives per-frame calls to started components alone
sealed class TransformMover : Component, IStart, IUpdate
{
    public Vector3 Velocity;
    public void Start() { }
    public void Update() => Owner.Position += Velocity * Time.DeltaTime;
}

/// <summary>Counts physics steps (its FixedUpdate runs just before each one).</summary>
sealed class StepCounter : Component, IStart, IFixedUpdate
{
    public int Steps;
    public void Start() { }
    public void FixedUpdate() => Steps++;
}

static class PhysicsScene
{
    public const float Dt = 1f / 60f;

    public static SceneObject Box(Scene s, string name, Vector3 pos, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var o = s.Create(name, parent);
        if (parent == null) o.Position = pos; else o.LocalPosition = pos;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static SceneObject Ball(Scene s, string name, Vector3 pos, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var o = s.Create(name, parent);
        if (parent == null) o.Position = pos; else o.LocalPosition = pos;
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    public static ContactProbe Probe(SceneObject o, List<string> events) => o.AddComponent(new ContactProbe(events));

    /// <summary>Run frames until the condition holds, failing after a bounded number.</summary>
    public static void RunUntil(Scene s, Func<bool> done, float frame = Dt, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            s.Frame(frame);
        }
        Assert.True(done(), $"condition not met within {maxFrames} frames");
    }

    public static void Run(Scene s, int frames, float frame = Dt)
    {
        for (int i = 0; i < frames; i++) s.Frame(frame);
    }

    public static int Count(List<string> events, string e) => events.Count(x => x == e);
}
