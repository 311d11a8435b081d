/*
 * Builds the action mode's arena, archer, enemy and arrow in a bare scene, with no title or
 * screens, and checks that art and behaviour fit together. Arena is the shared set-up: it puts the
 * archer on his start and gives him his character and input components. Tests that need an enemy
 * build one themselves, and give it an Enemydestroy aimed at the archer when it has to fight. The
 * first test inspects the built parts without running a frame; the others run the scene and judge
 * by positions, animator states and log lines.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Art;

namespace FestivalArcher.Game.Tests;

public class ActionArtTests
{
    /// <summary>
    /// Step for the loops that must look at each frame: 360 of them make 6 s, 20 * 60 make 20 s.
    /// </summary>
    const float Dt = 1f / 60;

    sealed class Arena
    {
        public readonly Scene Scene = new(seed: 5);
        public readonly ArenaParts Ground;
        public readonly ActionArcherParts Archer;
        public readonly ThirdPersonCharacter Tpc;

        public Arena()
        {
            Scene.Input.Actions.Add(GameActions.All);
            Scene.Input.Actions.Add(ArenaActions.All);
            // Values such as healthcount are static and outlive a scene, so they are reset before
            // anything is built.
            GameStatics.Reset();
            var world = Scene.Create("World");
            Ground = ArenaArt.Build(world);
            Archer = ActionArcherArt.Build(world);
            Archer.Root.Position = Ground.ArcherStart;
            Tpc = Archer.Root.AddComponent(new ThirdPersonCharacter { cloths = Archer.Cloths });
            Archer.Root.AddComponent(new ArcherInput { character = Tpc });
        }

        public void Run(float s) => ArcherRig.Run(Scene, s);
    }

    [Fact]
    public void The_builders_make_the_named_parts_the_components_look_for_within_a_small_budget()
    {
        var a = new Arena();
        var archer = a.Archer;
        Assert.NotNull(archer.Root.GetComponent<Rigidbody>());
        Assert.NotNull(archer.Root.GetComponent<CapsuleCollider>());
        // The name goes along as the message, so a failure says which state is missing.
        foreach (var s in new[] { ActionNames.Grounded, ActionNames.Die, ActionNames.Shoot }) Assert.True(archer.Animator.HasState(s), s);
        foreach (var p in new[] { ActionNames.Forward, ActionNames.Turn, ActionNames.Crouch, ActionNames.OnGround, ActionNames.Jump, ActionNames.JumpLeg })
            Assert.True(archer.Animator.HasParameter(p), p);
        Assert.Equal(4, archer.Cloths.Length);
        Assert.Equal(["cloths0", "cloths1", "cloths2", "cloths3"], archer.Cloths.Select(c => c.Name));
        Assert.Equal("prearow", archer.Prearow.Name);
        Assert.Equal("spawnPoint", archer.SpawnPoint.Name);
        // an arrow made at the spawn point flies where the archer faces
        Assert.True(Vector3.Dot(archer.SpawnPoint.TransformDirection(-Vector3.UnitX), archer.Root.Forward) > 0.99f);

        var enemy = EnemyArt.Build(a.Scene.Create("Pool"), "enemy0", 0);
        Assert.Equal(ActionNames.Enemy, enemy.Root.Tag);
        // The archer's collision handler is given an object of this name when a blow is played by
        // hand, so the name matters as much as the shape.
        Assert.Equal(ActionNames.Enemyhand, enemy.Hand.Name);
        // The two colliders differ on purpose: a hand's blow arrives through OnCollisionBegan,
        // which needs a solid body, an arrow's hit through OnTriggerBegan.
        Assert.False(enemy.Hand.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(enemy.Root.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.True(enemy.Animator.HasState(ActionNames.Walk) && enemy.Animator.HasState(ActionNames.Attack));
        Assert.Equal("spawnPoint", enemy.SpawnPoint.Name);

        var arrow = ActionArrowArt.Template();
        Assert.Equal(ContactNames.Arrow, arrow.Tag);
        Assert.True(arrow.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.True(arrow.GetComponent<Animator>()!.HasState(ActionNames.Impact));
        Assert.NotNull(arrow.GetComponentInChildren<MeshRenderer>());

        Assert.Equal(4, a.Ground.Walls.Length);
        Assert.All(a.Ground.Walls, w => Assert.Equal(ActionNames.Envcolliders, w.Tag));
        Assert.All(a.Ground.Edges, e => Assert.Equal(ActionNames.Boundry, e.Tag));
        Assert.Equal(ActionNames.Envcolliders, a.Ground.Ground.Tag);

        // The enemy counts three times because the pool holds three. The lower bound catches a
        // builder that makes next to nothing.
        int tris = ArtStats.Triangles(archer.Root) + ArtStats.Triangles(enemy.Root) * 3 + ArtStats.Triangles(a.Ground.Root);
        Assert.InRange(tris, 500, 12000);
    }

    // today the headroom check meets the floor he stands on, so he is held in the crouch
    [Fact]
    public void On_the_arena_floor_the_archer_runs_by_his_clips_and_stops_at_the_wall()
    {
        var a = new Arena();
        a.Run(0.5f);
        Assert.True(a.Tpc.m_IsGrounded, $"on the floor at {a.Archer.Root.Position}");
        Assert.True(a.Archer.Cloths[0].ActiveSelf);

        a.Scene.Input.SetKey(Key.W, true);
        var from = a.Archer.Root.Position;
        a.Run(1f);
        // Over exactly one second the distance equals the mean speed, so it compares directly with
        // RunSpeed; the lower bound leaves 30% for getting going.
        float ran = a.Archer.Root.Position.Z - from.Z;
        Assert.InRange(ran, 0.7f * ActionArcherArt.RunSpeed, 1.05f * ActionArcherArt.RunSpeed);

        a.Run(15f);
        // The wall's inner face lies half a unit inside Max.Z. His position is his middle, so he
        // must stop a little short of the face, neither in it nor far from it.
        float wallFace = ArenaArt.Max.Z - 0.5f;
        Assert.InRange(a.Archer.Root.Position.Z, wallFace - 0.6f, wallFace - 0.2f);
        Assert.InRange(a.Archer.Root.Position.Y, ArenaArt.FloorY - 0.05f, ArenaArt.FloorY + 0.1f);
    }

    [Fact]
    public void An_enemy_that_reaches_the_archer_strikes_him_with_its_hand()
    {
        var a = new Arena();
        var enemy = EnemyArt.Build(a.Scene.Create("Pool"), "enemy0", 1);
        enemy.Root.Position = a.Ground.ArcherStart + new Vector3(0, 0, 6);
        enemy.Root.AddComponent(new Enemydestroy { target = a.Archer.Root });
        // Gathered frame by frame, since the attack state may be over again by the last one.
        bool attacked = false;
        for (int i = 0; i < 360; i++)
        {
            a.Scene.Frame(Dt);
            attacked |= enemy.Animator.CurrentStateName == ActionNames.Attack;
        }
        Assert.True(attacked, "came within reach");
        // each swing that lands knocks him back out of reach, so touches end and begin again
        Assert.Contains("enemyhit", a.Scene.Log.Lines);
        Assert.True(ThirdPersonCharacter.healthcount < 1f);
    }

    [Fact]
    public void A_rowdy_in_reach_winds_up_high_where_it_can_be_seen_and_lands_one_blow_a_swing()
    {
        var a = new Arena();
        var enemy = EnemyArt.Build(a.Scene.Create("Pool"), "enemy0", 1);
        enemy.Root.Position = a.Ground.ArcherStart + new Vector3(0, 0, 4);
        enemy.Root.AddComponent(new Enemydestroy { target = a.Archer.Root });
        var head = enemy.Root.Position.Y + 1.7f;
        // how long the lathi's striking end was last held above his head: the wind-up the archer reads
        float high = 0, lastHigh = 0, shortest = float.MaxValue;
        int blows = 0;
        for (int i = 0; i < 20 * 60; i++)
        {
            a.Scene.Frame(Dt);
            // When the hand drops below the line, the finished stretch moves to lastHigh and high
            // starts again from zero, so a blow landing on the way down still finds its wind-up.
            if (enemy.Hand.Position.Y > head) high += Dt;
            else if (high > 0) { lastHigh = high; high = 0; }
            int now = a.Scene.Log.Lines.Count(l => l == "enemyhit");
            if (now == blows) continue;
            blows = now;
            // A blow may land with the hand still high or already down; the longer stretch is the
            // wind-up in both cases.
            shortest = MathF.Min(shortest, MathF.Max(high, lastHigh));
            // Each wind-up pays for one blow. A second touch in the same swing, with the hand
            // still low, would measure 0 s and fail the last check.
            lastHigh = 0;
        }
        // Also guards the next check: with no blow at all, shortest would stay at float.MaxValue
        // and pass.
        Assert.InRange(blows, 5, 9); // about one a swing, the swing restarting after a knock
        Assert.True(shortest >= 0.4f, $"held high only {shortest:0.00} s before a blow");
    }
}
