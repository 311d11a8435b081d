using System.Numerics;
using FestivalArcher.Benchmarks;
using FestivalArcher.Engine;
using FestivalArcher.Tests;

namespace FestivalArcher.Engine.Tests;

public class FrameAllocationTests
{
    [Fact]
    public void Steady_frames_of_a_busy_scene_allocate_nothing()
    {
        using var scene = FrameScene.Build();
        // warm up: first runs, lists growing to size, contacts of every kind seen at least once
        long frame = 0;
        for (; frame < 600; frame++) FrameScene.Frame(scene, frame);
        var before = FrameScene.Activity(scene);

        var w = SteadyWindow.Measure(() => { for (int i = 0; i < 300; i++) FrameScene.Frame(scene, frame++); });

        var after = FrameScene.Activity(scene);
        Assert.True(after.contacts > before.contacts + 50, "the triggers kept meeting volumes");
        Assert.True(after.beats > before.beats, "the routines kept running");
        Assert.Equal(1, after.ads);
        Assert.True(AdNetwork.Of(scene)!.Ads[0] is BannerView { IsDisplayed: true }, "the banner is on screen");
        Assert.True(after.taps >= before.taps + 7, $"the button was tapped and its key pressed: {before.taps} -> {after.taps}");
        Assert.True(w.Nothing, w.ToString());
    }

    /// <summary>A floor, a dynamic ball, and static trigger coins beside it (the first on the ball).</summary>
    static (Scene scene, List<SceneObject> coins) Fair(int coins)
    {
        var s = new Scene();
        PhysicsScene.Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        PhysicsScene.Ball(s, "player", new Vector3(0, 0.5f, 0), 0.5f).AddComponent(new Rigidbody());
        var list = new List<SceneObject>();
        for (int i = 0; i < coins; i++) list.Add(PhysicsScene.Ball(s, "coin" + i, new Vector3(i == 0 ? 0 : 2 + i, 0.5f, 0), 0.3f, trigger: true));
        PhysicsScene.Run(s, 60);
        return (s, list);
    }

    [Fact]
    public void Coins_destroyed_one_by_one_after_the_world_is_made_allocate_nothing()
    {
        // the engine's own first destroy, in a world of its own
        var (warm, first) = Fair(1);
        warm.Destroy(first[0]);
        PhysicsScene.Run(warm, 3);

        // the physics library's pools of freed nodes and islands are the new world's own
        var (s, coins) = Fair(12);
        for (int i = 0; i < coins.Count; i++)
        {
            s.Destroy(coins[i]);
            var w = SteadyWindow.Measure(() => PhysicsScene.Run(s, 3));
            Assert.True(coins[i].Destroyed, $"coin {i} is gone");
            Assert.True(w.Nothing, $"coin {i}: {w}");
        }
    }

    [Fact]
    public void A_body_losing_a_volume_for_the_first_time_in_its_world_allocates_nothing()
    {
        // a coin as the fair makes them: a rigidbody carrying a box and a sphere, hidden mid-play
        var s = new Scene();
        PhysicsScene.Box(s, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var coin = PhysicsScene.Box(s, "coin", new Vector3(0, 0.3f, 0), new Vector3(0.4f, 0.1f, 0.4f));
        coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
        coin.AddComponent(new Rigidbody { IsKinematic = true });
        PhysicsScene.Run(s, 60);

        long start = GC.GetAllocatedBytesForCurrentThread();
        coin.GetComponent<SphereCollider>()!.Enabled = false;
        PhysicsScene.Run(s, 3);
        coin.SetActive(false);
        PhysicsScene.Run(s, 3);
        s.Destroy(coin);
        PhysicsScene.Run(s, 3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.True(coin.Destroyed, "the coin is gone");
        Assert.Equal(0, allocated);
    }

    sealed class TouchCounter : Component, ICollisionBegan
    {
        public int Began;
        public void OnCollisionBegan(in Contact contact) => Began++;
    }

    [Fact]
    public void A_body_closed_in_on_by_more_and_more_moving_solids_allocates_nothing()
    {
        // the arena's archer (a dynamic body) as one rowdy after another reaches him (each a
        // kinematic body with a solid): the library lists what each body touches
        var s = new Scene();
        SceneObject Archer(Vector3 at)
        {
            var a = PhysicsScene.Ball(s, "archer", at, 0.5f);
            a.AddComponent(new Rigidbody { UseGravity = false });
            return a;
        }
        Vector3[] sides = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY];
        var rowdies = new SceneObject[sides.Length];
        for (int i = 0; i < sides.Length; i++)
        {
            rowdies[i] = PhysicsScene.Box(s, "rowdy", new Vector3(0, 50 + 3 * i, 0), Vector3.One);
            rowdies[i].AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        }
        void CloseIn(SceneObject archer)
        {
            for (int i = 0; i < sides.Length; i++)
            {
                rowdies[i].Position = archer.Position + sides[i] * 0.95f;
                PhysicsScene.Run(s, 3);
            }
        }
        void Leave()
        {
            for (int i = 0; i < sides.Length; i++) rowdies[i].Position = new Vector3(0, 50 + 3 * i, 0);
            PhysicsScene.Run(s, 10);
        }
        // archers before it fill the library's pools (contacts, islands, the shards of its contact
        // table, spread by a hash seeded per process) and go; the last one is the one measured
        SceneObject archer = null!;
        for (int round = 0; round <= 50; round++)
        {
            if (archer != null) { s.Destroy(archer); PhysicsScene.Run(s, 2); }
            archer = Archer(new Vector3(-100 + 4 * round, 5, 0));
            PhysicsScene.Run(s, 2);
            if (round < 50) CloseIn(archer);
        }
        Leave();
        var touches = archer.AddComponent(new TouchCounter());
        PhysicsScene.Run(s, 3);

        long start = GC.GetAllocatedBytesForCurrentThread();
        CloseIn(archer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(sides.Length, touches.Began);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_body_first_parted_from_what_it_touched_on_a_fresh_thread_allocates_nothing()
    {
        // the arena's first rowdy walking off the archer: the library keeps its search lists for
        // parting an island one per thread, made the first time, so the world and its play are
        // made on a thread no test has used
        long allocated = -1;
        int began = 0;
        Exception? failed = null;
        var thread = new Thread(() =>
        {
            try
            {
                var s = new Scene();
                var archer = PhysicsScene.Ball(s, "archer", new Vector3(0, 5, 0), 0.5f);
                archer.AddComponent(new Rigidbody { UseGravity = false });
                var touches = archer.AddComponent(new TouchCounter());
                var rowdy = PhysicsScene.Box(s, "rowdy", new Vector3(0, 50, 0), Vector3.One);
                rowdy.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                PhysicsScene.Run(s, 3);
                rowdy.Position = archer.Position + Vector3.UnitX * 0.95f;
                PhysicsScene.Run(s, 3);
                began = touches.Began;

                long start = GC.GetAllocatedBytesForCurrentThread();
                rowdy.Position = new Vector3(0, 50, 0);
                PhysicsScene.Run(s, 10);
                allocated = GC.GetAllocatedBytesForCurrentThread() - start;
            }
            catch (Exception e) { failed = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failed);
        Assert.Equal(1, began);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Many_volumes_leaving_their_bounds_in_one_step_allocate_nothing()
    {
        // a wave of rowdies walking in step: the library re-sorts, in one list, every volume that
        // leaves its bounds in its tree, and they all leave in the same step
        var s = new Scene();
        var movers = new Rigidbody[12];
        for (int i = 0; i < movers.Length; i++)
            movers[i] = PhysicsScene.Box(s, "rowdy", new Vector3(3 * i, 0, 0), Vector3.One).AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        PhysicsScene.Run(s, 10);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f <= 120; f++)
        {
            for (int i = 0; i < movers.Length; i++) movers[i].MovePosition(new Vector3(3 * i, 0, 0.1f * f));
            s.Frame(PhysicsScene.Dt);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        Assert.Equal(0, allocated);
        Assert.Equal(12, movers[^1].Owner.Position.Z, 3);
    }
}
