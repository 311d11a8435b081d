using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>A crowd of triggers drawing together, as enemies packing round the archer.</summary>
public class PhysicsCrowdTests
{
    /// <summary>Counts the touches its volume begins, without allocating.</summary>
    sealed class BeganCounter : Component, ITriggerBegan
    {
        public int Began;
        public void OnTriggerBegan(in Contact contact) => Began++;
    }

    /// <summary>Draws its object toward the middle of the grid over the frames.</summary>
    sealed class Gather : Component, IStart, IUpdate
    {
        public Vector2 Cell;
        public float Spacing = 3f;
        public void Start() { }
        public void Update()
        {
            Spacing = MathF.Max(0.6f, Spacing - 0.01f);
            Owner.Position = new Vector3(Cell.X * Spacing, 0, Cell.Y * Spacing);
        }
    }

    [Fact]
    public void A_crowd_drawing_together_finds_its_new_pairs_without_allocating()
    {
        var s = new Scene();
        var counters = new List<BeganCounter>();
        for (int x = 0; x < 10; x++)
            for (int z = 0; z < 6; z++)
            {
                var o = PhysicsScene.Ball(s, "b", new Vector3(x * 3f, 0, z * 3f), 0.5f, trigger: true);
                counters.Add(o.AddComponent(new BeganCounter()));
                o.AddComponent(new Gather { Cell = new Vector2(x, z) });
            }
        // out of the way two balls fly through two others side by side, so the one-off scratch of
        // the first meetings (and of sorting a step's contacts) is behind us
        for (int i = 0; i < 2; i++)
        {
            PhysicsScene.Ball(s, "still", new Vector3(-50, 0, 5 * i), 0.5f, trigger: true);
            PhysicsScene.Ball(s, "flier", new Vector3(-53, 0, 5 * i), 0.5f, trigger: true).AddComponent(new TransformMover { Velocity = new Vector3(6, 0, 0) });
        }
        // the crowd still far apart while everything runs once
        PhysicsScene.Run(s, 30);
        Assert.All(counters, c => Assert.Equal(0, c.Began));

        long start = GC.GetAllocatedBytesForCurrentThread();
        PhysicsScene.Run(s, 250);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        // at 0.6 apart every ball overlaps its four side neighbours and four diagonal ones
        int began = counters.Sum(c => c.Began);
        Assert.Equal(2 * (9 * 6 + 10 * 5 + 2 * 9 * 5), began);
        Assert.Equal(0, allocated);
    }
}
