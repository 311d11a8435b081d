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
        public Vector2 Centre;
        public float Spacing = 3f;
        public void Start() { }
        public void Update()
        {
            Spacing = MathF.Max(0.6f, Spacing - 0.01f);
            Owner.Position = new Vector3(Centre.X + Cell.X * Spacing, 0, Centre.Y + Cell.Y * Spacing);
        }
    }

    /// <summary>Counts the solid touches its volume begins.</summary>
    sealed class StruckCounter : Component, ICollisionBegan
    {
        public int Began;
        public void OnCollisionBegan(in Contact contact) => Began++;
    }

    [Fact]
    public void Room_reserved_for_a_crowd_mid_run_changes_nothing_the_world_does()
    {
        static (Scene, SceneObject, StruckCounter) Make()
        {
            var s = new Scene();
            PhysicsScene.Box(s, "floor", new Vector3(0, -1, 0), new Vector3(40, 1, 40));
            var middle = PhysicsScene.Ball(s, "middle", new Vector3(0, 0.5f, 0), 0.5f);
            middle.AddComponent(new Rigidbody());
            var struck = middle.AddComponent(new StruckCounter());
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 3; z++)
                {
                    var o = PhysicsScene.Ball(s, "b", Vector3.Zero, 0.5f);
                    o.AddComponent(new Rigidbody { IsKinematic = true });
                    o.AddComponent(new Gather { Cell = new Vector2(x - 1.5f, z - 1), Centre = new Vector2(0.2f, 0.1f) });
                }
            return (s, middle, struck);
        }
        var (plain, plainMiddle, plainStruck) = Make();
        var (reserved, reservedMiddle, reservedStruck) = Make();
        PhysicsScene.Run(plain, 20);
        PhysicsScene.Run(reserved, 20);
        reserved.Physics.Reserve(100);
        reserved.Physics.Reserve(50); // as many or fewer again: nothing
        PhysicsScene.Run(plain, 240);
        PhysicsScene.Run(reserved, 240);

        Assert.True(plainStruck.Began > 0, "the crowd should strike the ball in the middle");
        Assert.Equal((plainMiddle.Position, plainStruck.Began), (reservedMiddle.Position, reservedStruck.Began));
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
