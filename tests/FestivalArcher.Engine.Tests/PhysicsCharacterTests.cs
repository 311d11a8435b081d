using System.Numerics;
using FestivalArcher.Engine;
using static FestivalArcher.Engine.Tests.PhysicsScene;

namespace FestivalArcher.Engine.Tests;

/// <summary>What a character on a dynamic capsule asks of the physics: probes from inside itself, crouching, a body that stays put.</summary>
public class PhysicsCharacterTests
{
    const float Radius = 0.3f, Height = 1.8f;

    /// <summary>An upright capsule with its feet at the object's position, resting on a floor; crouched under a ceiling when there is one.</summary>
    static (Scene scene, SceneObject archer, Rigidbody body, CapsuleCollider capsule) Standing(float? ceilingAt = null, float settle = 1)
    {
        var scene = new Scene();
        Box(scene, "floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        if (ceilingAt is float c) Box(scene, "ceiling", new Vector3(0, c + 0.25f, 0), new Vector3(4, 0.5f, 4));
        var archer = scene.Create("archer");
        float h = ceilingAt == null ? Height : Height / 2;
        var capsule = archer.AddComponent(new CapsuleCollider { Radius = Radius, Height = h, Center = new Vector3(0, h / 2, 0) });
        var body = archer.AddComponent(new Rigidbody { FreezeRotation = true, Mass = 60 });
        Run(scene, (int)(settle * 60));
        return (scene, archer, body, capsule);
    }

    public static TheoryData<bool, float?, bool, string?, float> Probes() => new()
    {
        // sphere (headroom) or ray (ground), ceiling height, ignore the starting overlap, first thing met, at distance
        { false, null, true, "floor", 0.1f },
        { false, null, false, "archer", 0f },      // what the probe starts in: always grounded
        { true, 1.2f, true, "ceiling", 0.9f },     // 1.2 less the start height and the radius, 0.15 each
        { true, null, true, null, 0 },             // in the open the head is free
        { true, null, false, "archer", 0f },       // what the cast starts in: crouching never ends
        { true, 1f, true, "ceiling", 0.7f },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Probes_from_inside_the_capsule_meet_only_what_lies_along_the_way(bool sphere, float? ceiling, bool ignoreStart, string? expected, float distance)
    {
        var (scene, archer, _, _) = Standing(ceiling);
        var feet = archer.Position;
        float r = Radius * 0.5f;

        bool found = sphere
            ? scene.Physics.SphereCast(feet + new Vector3(0, r, 0), r, Vector3.UnitY, Height - r, out var hit, ignoreStartOverlap: ignoreStart)
            : scene.Physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.2f, out hit, ignoreStartOverlap: ignoreStart);

        Assert.Equal(expected != null, found);
        if (expected == null) return;
        // the floor or what stands on it, whichever Jitter sees first, when the start is not ignored
        if (!ignoreStart) Assert.Contains(hit.Object.Name, new[] { "archer", "floor" });
        else Assert.Equal(expected, hit.Object.Name);
        Assert.Equal(distance, hit.Distance, 0.02f);
    }

    [Fact]
    public void A_volume_the_sphere_starts_inside_is_passed_while_one_further_on_is_met()
    {
        var (scene, archer, _, _) = Standing(settle: 0.5f);
        Box(scene, "beam", new Vector3(0, 0.3f, 0), new Vector3(0.2f, 0.2f, 0.2f));     // inside the capsule, at the start
        Box(scene, "shelf", new Vector3(0, 1.5f, 0), new Vector3(2, 0.1f, 2));
        var from = archer.Position + new Vector3(0, 0.3f, 0);

        Assert.True(scene.Physics.SphereCast(from, 0.15f, Vector3.UnitY, 3, out var hit, ignore: archer, ignoreStartOverlap: true));
        Assert.Equal("shelf", hit.Object.Name);
        Assert.Equal(1.5f - 0.05f - 0.3f - 0.15f, hit.Distance, 0.01f);
        Assert.True(scene.Physics.Raycast(from, Vector3.UnitY, 3, out hit, ignore: archer, ignoreStartOverlap: true));
        Assert.Equal("shelf", hit.Object.Name);
        Assert.True(scene.Physics.Raycast(from, Vector3.UnitY, 3, out hit, ignore: archer));
        Assert.Equal("beam", hit.Object.Name);
    }

    /// <summary>Hands the animator's root motion to the body itself, as a character controller does after the animation.</summary>
    sealed class RootMotionToBody : Component, IStart, IAfterAnimation
    {
        public Animator Animator = null!;
        public Rigidbody Body = null!;
        public void Start() { }
        public void OnAfterAnimation() => Body.MoveByRootMotion(Animator.DeltaPosition, Time.DeltaTime);
    }

    /// <summary>A walk whose root motion covers 2 units a second along the object's forward axis.</summary>
    static Animator Walker(SceneObject archer, bool applyRootMotion)
    {
        var anim = archer.AddComponent<Animator>();
        anim.AddState("walk", AnimationClip.Build("walk", 1, WrapMode.Loop).RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, 2))).Done());
        anim.ApplyRootMotion = applyRootMotion;
        return anim;
    }

    [Theory]
    // the animator applies it, a component applies it, frames a second
    [InlineData(true, false, 60)]
    [InlineData(false, true, 60)]
    [InlineData(true, true, 60)]    // both at once: still once
    [InlineData(true, false, 30)]
    [InlineData(true, true, 144)]
    [InlineData(false, false, 60)]  // neither: the body stays where it stands
    public void Root_motion_walks_a_body_the_clips_distance_once(bool animatorApplies, bool componentApplies, int fps)
    {
        var (scene, archer, body, _) = Standing(settle: 0.5f);
        var anim = Walker(archer, animatorApplies);
        if (componentApplies) archer.AddComponent(new RootMotionToBody { Animator = anim, Body = body });
        var start = archer.Position;

        Run(scene, 2 * fps, 1f / fps);

        float expected = animatorApplies || componentApplies ? 4 : 0;
        var moved = archer.Position - start;
        Assert.Equal(expected, moved.Z, expected * 0.05f + 0.02f);
        Assert.Equal(0, moved.X, 0.02f);
        Assert.Equal(0, moved.Y, 0.02f); // still on the floor
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void Root_motion_into_a_wall_stops_at_the_wall(int fps)
    {
        var (scene, archer, _, _) = Standing(settle: 0.5f);
        Box(scene, "wall", new Vector3(0, 1, 2.5f), new Vector3(4, 2, 1)); // its face at z = 2
        Walker(archer, true);
        float furthest = float.MinValue;

        for (int i = 0; i < 5 * fps; i++)
        {
            scene.Frame(1f / fps);
            furthest = MathF.Max(furthest, archer.Position.Z);
        }

        Assert.True(furthest < 2 - Radius + 0.05f, $"went into the wall to z={furthest}");
        Assert.Equal(2 - Radius, archer.Position.Z, 0.05f); // pressed against it, not bounced back
    }

    [Fact]
    public void Crouching_and_standing_again_at_run_time_keeps_the_body_on_the_floor_and_grounded()
    {
        var (scene, archer, body, capsule) = Standing(settle: 0.5f);
        bool Grounded() => scene.Physics.Raycast(archer.Position + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.15f, out _, ignoreStartOverlap: true);
        // a ray at head height, from the side
        bool HeadThere() => scene.Physics.Raycast(new Vector3(-2, 1.5f, 0), Vector3.UnitX, 4, out var hit) && hit.Object == archer;

        for (int i = 0; i < 6; i++)
        {
            bool crouch = i % 2 == 0;
            capsule.Height = crouch ? Height / 2 : Height;
            capsule.Center = new Vector3(0, capsule.Height / 2, 0);
            for (int f = 0; f < 50; f++)
            {
                scene.Frame(Dt);
                Assert.True(Grounded(), $"change {i}, frame {f}: not grounded at y={archer.Position.Y}");
                Assert.InRange(archer.Position.Y, -0.03f, 0.03f);
            }
            Assert.Equal(!crouch, HeadThere());
        }
        Assert.True(body.Velocity.Length() < 0.05f, $"at rest, v={body.Velocity}");

        // lifted off the floor the same probe finds nothing, and extra gravity as a force brings it down sooner
        archer.Position = new Vector3(0, 1, 0);
        body.Velocity = Vector3.Zero;
        scene.Frame(Dt);
        Assert.False(Grounded());
        int frames = 0;
        while (!Grounded() && frames++ < 120)
        {
            body.AddForce(scene.Physics.Gravity * body.Mass); // twice the gravity
            scene.Frame(GameClock.FixedStep);
        }
        // free fall from 1 unit takes 0.45 s (23 steps); at twice the gravity 0.32 s
        Assert.InRange(frames, 14, 18);
    }

    /// <summary>Probes the ground and the headroom every physics step, as the character does.</summary>
    sealed class Prober : Component, IStart, IFixedUpdate
    {
        public int Grounded, Blocked;
        public void Start() { }
        public void FixedUpdate()
        {
            var feet = Owner.Position;
            if (Scene.Physics.Raycast(feet + new Vector3(0, 0.1f, 0), -Vector3.UnitY, 0.15f, out _, ignore: Owner, ignoreStartOverlap: true)) Grounded++;
            if (Scene.Physics.SphereCast(feet + new Vector3(0, 0.15f, 0), 0.15f, Vector3.UnitY, 1.65f, out _, ignoreStartOverlap: true)) Blocked++;
        }
    }

    /// <summary>Swings its object in and out along x, as an attacking hand.</summary>
    sealed class Swinger : Component, IStart, IUpdate
    {
        float t;
        public void Start() { }
        public void Update()
        {
            t += Time.DeltaTime;
            Owner.LocalPosition = new Vector3(-0.6f - 0.9f * MathF.Max(0, MathF.Sin(t * 3)), 0, 0);
        }
    }

    sealed class TouchCounter : Component, ICollisionBegan, ICollisionEnded
    {
        public int Began, Ended;
        public void OnCollisionBegan(in Contact contact) => Began++;
        public void OnCollisionEnded(in Contact contact) => Ended++;
    }

    [Fact]
    public void Steady_frames_of_a_walking_probing_struck_and_followed_character_allocate_nothing()
    {
        var (scene, archer, body, _) = Standing(ceilingAt: 3f, settle: 0.5f);
        var capsule = archer.GetComponent<CapsuleCollider>()!;
        capsule.Height = Height;
        capsule.Center = new Vector3(0, Height / 2, 0);
        var anim = archer.AddComponent<Animator>();
        // walks back and forth under the ceiling
        anim.AddState("walk", AnimationClip.Build("walk", 2, WrapMode.Loop)
            .RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, 1)), (2, Vector3.Zero)).Done());
        anim.ApplyRootMotion = true;
        var prober = archer.AddComponent(new Prober());
        var touches = archer.AddComponent(new TouchCounter());
        var enemy = scene.Create("enemy");
        enemy.Position = new Vector3(1.8f, 1.2f, 0.5f);
        enemy.AddComponent(new Rigidbody { IsKinematic = true });
        Box(scene, "enemyhand", new Vector3(-0.6f, 0, 0), new Vector3(0.3f, 0.3f, 1.5f), parent: enemy).AddComponent(new Swinger());
        var camera = scene.Create("camera");
        camera.AddComponent(new FollowCamera { Target = archer });

        Run(scene, 300); // warm up: lists grown, every path taken
        int began = touches.Began, grounded = prober.Grounded;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(scene, 300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(touches.Began > began + 1 && touches.Ended >= touches.Began - 1, $"the hand kept striking: {touches.Began} began, {touches.Ended} ended");
        Assert.True(prober.Grounded - grounded >= 240, $"grounded in {prober.Grounded - grounded} of 250 steps");
        Assert.Equal(0, prober.Blocked);
        Assert.True(body.Velocity.Z != 0 || archer.Position.Z != 0, "it walked");
        Assert.Equal(0, allocated);
    }
}
