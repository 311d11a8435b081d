using System.Numerics;
using FestivalArcher.Engine;
using static FestivalArcher.Engine.Tests.PhysicsScene;

namespace FestivalArcher.Engine.Tests;

/// <summary>Solid touches with kinematic bodies begin and end like any other.</summary>
public class PhysicsKinematicContactTests
{
    /// <summary>Counts solid begins and ends by the other object's name.</summary>
    sealed class SolidProbe : Component, ICollisionBegan, ICollisionEnded
    {
        public readonly List<string> Events = new();
        public void OnCollisionBegan(in Contact contact) => Events.Add("began:" + contact.Other.Name);
        public void OnCollisionEnded(in Contact contact) => Events.Add("ended:" + contact.Other.Name);
        public int Count(string e) => Events.Count(x => x == e);
    }

    /// <summary>Reaches toward a target and back every two seconds, as an attack does: by local position (a hand) or by position (a body).</summary>
    sealed class Reach : Component, IStart, IUpdate
    {
        public SceneObject Target = null!;
        public Vector3 Near, Far;
        public bool Local;
        public float Speed = 2;
        float t;
        Vector3 aim;
        public void Start() { }
        public void Update()
        {
            // each reach aims at where the target stands when it starts, so a push never takes it out of reach
            if (t % 2 < Time.DeltaTime) aim = Local ? Near : Target.Position + Near;
            t += Time.DeltaTime;
            var goal = (t % 2) < 1 ? aim : Far;
            var at = Local ? Owner.LocalPosition : Owner.Position;
            var to = goal - at;
            // slowing near the end, as a strike that lands rather than a ram
            float speed = Math.Clamp(5 * to.Length(), 0.3f, Speed);
            float step = MathF.Min(speed * Time.DeltaTime, to.Length());
            var next = step > 0 ? at + Vector3.Normalize(to) * step : at;
            if (Local) Owner.LocalPosition = next; else Owner.Position = next;
        }
    }

    static (Scene scene, SceneObject archer, SolidProbe probe) Archer()
    {
        var scene = new Scene();
        Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var archer = scene.Create("archer");
        archer.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        archer.AddComponent(new Rigidbody { FreezeRotation = true, Mass = 60 });
        var probe = archer.AddComponent(new SolidProbe());
        Run(scene, 60); // resting on the floor
        return (scene, archer, probe);
    }

    [Theory]
    [InlineData(true)]   // a hand on a standing enemy swings in and out
    [InlineData(false)]  // the whole enemy walks in and away
    public void Four_reaches_of_a_kinematic_volume_into_a_resting_body_begin_and_end_four_times(bool hand)
    {
        var (scene, archer, probe) = Archer();
        var enemy = scene.Create("enemy");
        enemy.Position = new Vector3(2.5f, 1, 0);
        enemy.AddComponent(new Rigidbody { IsKinematic = true });
        if (hand)
        {
            enemy.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            var h = Box(scene, "enemyhand", new Vector3(-0.5f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f), parent: enemy);
            // reaches 0.05 into the capsule standing at x = 0
            h.AddComponent(new Reach { Target = archer, Local = true, Near = new Vector3(-2.15f, 0, 0), Far = new Vector3(-0.5f, 0, 0), Speed = 3 });
        }
        else
        {
            enemy.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
            enemy.AddComponent(new Reach { Target = archer, Near = new Vector3(0.45f, 1, 0), Far = new Vector3(2.5f, 1, 0), Speed = 3 });
        }
        string other = hand ? "enemyhand" : "enemy";

        for (int round = 1; round <= 4; round++)
        {
            Run(scene, 120);
            Assert.True(probe.Count("began:" + other) == round && probe.Count("ended:" + other) == round,
                $"round {round}: {string.Join(", ", probe.Events)}");
        }
        // began and ended alternate
        var mine = probe.Events.Where(e => e.EndsWith(":" + other, StringComparison.Ordinal)).ToList();
        for (int i = 0; i < mine.Count; i++) Assert.Equal(i % 2 == 0 ? "began:" + other : "ended:" + other, mine[i]);
    }

    /// <summary>Sways its object by position or local position, as a lift or a moving deck.</summary>
    sealed class Sway : Component, IStart, IUpdate
    {
        public bool Local;
        float t;
        public void Start() { }
        public void Update()
        {
            t += Time.DeltaTime;
            var p = new Vector3(0.5f * MathF.Sin(t), 0.3f * MathF.Sin(1.7f * t), 0);
            if (Local) Owner.LocalPosition = p; else Owner.Position = p;
        }
    }

    [Theory]
    [InlineData(false)] // the body moves
    [InlineData(true)]  // a child volume moves inside a standing body
    public void A_body_riding_a_moving_kinematic_platform_begins_once_and_never_ends(bool child)
    {
        var scene = new Scene();
        var platform = scene.Create("platform");
        platform.AddComponent(new Rigidbody { IsKinematic = true });
        var deck = child ? Box(scene, "deck", Vector3.Zero, new Vector3(4, 0.5f, 4), parent: platform) : platform;
        if (!child) deck.AddComponent(new BoxCollider { Size = new Vector3(4, 0.5f, 4) });
        deck.AddComponent(new Sway { Local = child });
        var crate = Box(scene, "crate", new Vector3(0, 0.75f, 0), Vector3.One);
        crate.AddComponent(new Rigidbody { FreezeRotation = true });
        var probe = crate.AddComponent(new SolidProbe());

        Run(scene, 5 * 60);

        Assert.Equal(new[] { child ? "began:deck" : "began:platform" }, probe.Events);
        Assert.InRange(crate.Position.Y - deck.Position.Y, 0.7f, 0.8f); // still riding it
    }

    /// <summary>Counts solid begins and ends per watched object.</summary>
    sealed class CountingProbe : Component, ICollisionBegan, ICollisionEnded
    {
        public readonly Dictionary<SceneObject, int> Began = new(), Ended = new();
        public void OnCollisionBegan(in Contact contact) { if (Began.ContainsKey(contact.Other)) Began[contact.Other]++; }
        public void OnCollisionEnded(in Contact contact) { if (Ended.ContainsKey(contact.Other)) Ended[contact.Other]++; }
        public void Watch(SceneObject o) { Began[o] = 0; Ended[o] = 0; }
    }

    /// <summary>Keeps its body where it stood, as a player holding still against the crowd's shoves.</summary>
    sealed class Stand : Component, IStart, IUpdate
    {
        Vector3 home;
        public void Start() => home = Owner.Position;
        public void Update()
        {
            Owner.Position = home;
            Owner.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
    }

    [Theory]
    [InlineData(false)] // nobody hears the hands meet one another
    [InlineData(true)]  // each enemy hears what touches him
    public void A_packed_crowd_of_swinging_hands_still_touches_the_body_on_every_reach(bool enemiesListen)
    {
        const int Crowd = 50;
        const float Ring = 1.5f;
        var (scene, archer, _) = Archer();
        var archerProbe = archer.AddComponent(new CountingProbe());
        archer.AddComponent(new Stand());
        var hands = new SceneObject[Crowd];
        var enemyProbes = new CountingProbe[Crowd];
        for (int i = 0; i < Crowd; i++)
        {
            var dir = new Vector3(MathF.Cos(i * MathF.Tau / Crowd), 0, MathF.Sin(i * MathF.Tau / Crowd));
            var enemy = scene.Create("enemy" + i);
            enemy.Position = new Vector3(0, 1, 0) + dir * Ring;
            enemy.AddComponent(new Rigidbody { IsKinematic = true });
            if (enemiesListen) enemyProbes[i] = enemy.AddComponent(new CountingProbe());
            // at the far end the hands stand 0.13 apart on their ring, 0.2 wide: each overlaps its neighbours all the way
            var h = Box(scene, "enemyhand" + i, -dir * (Ring - 1f), new Vector3(0.2f, 0.2f, 0.2f), parent: enemy);
            h.AddComponent(new Reach { Target = archer, Local = true, Near = -dir * (Ring - 0.25f), Far = -dir * (Ring - 1f), Speed = 3 });
            archerProbe.Watch(h);
            hands[i] = h;
        }
        if (enemiesListen)
            for (int i = 0; i < Crowd; i++)
            {
                enemyProbes[i].Watch(hands[(i + 1) % Crowd]);
                enemyProbes[i].Watch(hands[(i + Crowd - 1) % Crowd]);
            }

        Run(scene, 480);

        for (int i = 0; i < Crowd; i++)
        {
            Assert.True(archerProbe.Began[hands[i]] == 4 && archerProbe.Ended[hands[i]] == 4,
                $"hand {i}: began {archerProbe.Began[hands[i]]}, ended {archerProbe.Ended[hands[i]]}");
            // the neighbours' hands overlap his from the first step: heard once, never parted
            if (enemiesListen)
                Assert.True(enemyProbes[i].Began[hands[(i + 1) % Crowd]] == 1 && enemyProbes[i].Ended[hands[(i + 1) % Crowd]] == 0,
                    $"enemy {i}: began {enemyProbes[i].Began[hands[(i + 1) % Crowd]]}, ended {enemyProbes[i].Ended[hands[(i + 1) % Crowd]]}");
        }
    }
}
