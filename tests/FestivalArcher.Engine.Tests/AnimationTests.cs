/*
 * Checks clip playback and state-driven animation by building small scenes in code, stepping them
 * with `Scene.Frame` and comparing the transforms that result. The clips use round numbers, so an
 * expected position can be worked out by hand from the elapsed time. `Rig` builds a scene and
 * `Run` turns seconds into whole frames. Some clip tests step no frames: they set `CurrentTime`
 * and call `Sample` to pose the object at an exact moment. The small components at the top act as
 * game scripts that read root motion, stop a clip or feed parameters during a frame.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

/// <summary>Applies an animator's root motion itself, as a character controller does.</summary>
sealed class RootMotionReader : Component, IStart, IAfterAnimation
{
    /// <summary>
    /// Must be set in the object initializer before a frame runs. `null!` only quiets the compiler,
    /// so an unset field would throw in `OnAfterAnimation`.
    /// </summary>
    public Animator Animator = null!;
    /// <summary>
    /// Summed apart from the owner's position, so a test can compare the deltas handed out with the
    /// distance really moved.
    /// </summary>
    public Vector3 Total;
    public void Start() { }
    /// <summary>
    /// Adds the delta as it is, without turning it by the owner's rotation, because it is already
    /// in world space. Use it only while `ApplyRootMotion` is off, or the object moves twice per
    /// frame.
    /// </summary>
    public void OnAfterAnimation()
    {
        Total += Animator.DeltaPosition;
        Owner.Position += Animator.DeltaPosition;
    }
}

/// <summary>Stops the clip animation of its object at its first run, as an idle switch does.</summary>
sealed class StopAtStart : Component, IStart
{
    /// <summary>
    /// The owner must already have a `ClipAnimation` when the first run comes, otherwise the lookup
    /// gives null and this throws.
    /// </summary>
    public void Start() => GetComponent<ClipAnimation>()!.Stop();
}

/// <summary>Drives damped parameters every frame, as a locomotion controller does.</summary>
sealed class ParameterDriver : Component, IUpdate
{
    public Animator Animator = null!;
    public float Target = 1;
    /// <summary>
    /// Asking for "Grounded" on each call is harmless, since `Animator.Play` leaves a state that is
    /// already current running. The damping step is a fixed 1/60 s, whatever frame time the scene
    /// uses.
    /// </summary>
    public void Update()
    {
        Animator.SetFloat("Speed", Target, 0.1f, 1f / 60f);
        Animator.SetBool("OnGround", true);
        Animator.Play("Grounded");
    }
}

public class ClipAnimationTests
{
    const float Dt = 0.1f;

    /// <summary>
    /// Clip paths are relative to the object that holds the component, so from the archer these
    /// children are "Bow" and "Bow/String".
    /// </summary>
    static (Scene scene, SceneObject root, SceneObject bow) Rig()
    {
        var scene = new Scene(seed: 1);
        var root = scene.Create("archer");
        var bow = scene.Create("Bow", root);
        scene.Create("String", bow);
        return (scene, root, bow);
    }

    static void Run(Scene scene, float seconds)
    {
        // Float division can land just under a whole number, and a bare cast would then drop a
        // frame. Pass multiples of `Dt`; anything else is rounded to the nearest frame.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// Compares by distance because frame times add up with small float errors. A NaN position
    /// fails too, since the comparison is then false.
    /// </summary>
    internal static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Holds still until 0.5 s, moves x from 0 to 2 by 1 s, then y from 0 to 4 by 2 s. Only one
    /// axis changes per segment, so a wrong sample shows which keys were used.
    /// </summary>
    static AnimationClip Move(WrapMode wrap) => AnimationClip.Build("move", 2f, wrap)
        .Position("Bow", (0.5f, Vector3.Zero), (1f, new Vector3(2, 0, 0)), (2f, new Vector3(2, 4, 0)))
        .Done();

    /// <summary>
    /// Columns are wrap mode, time, then expected x and y. At 0.75 s the clip is halfway between
    /// the keys at 0.5 and 1, so x is 1. Looping takes off whole lengths of 2 s: 2.75 becomes 0.75
    /// and 5.5 becomes 1.5, while a once clip holds its last key.
    /// </summary>
    public static TheoryData<WrapMode, float, float, float> SampleCases => new()
    {
        // before the first key, between, on, and past the end
        { WrapMode.Once, 0f, 0, 0 },
        { WrapMode.Once, 0.75f, 1, 0 },
        { WrapMode.Once, 1f, 2, 0 },
        { WrapMode.Once, 1.5f, 2, 2 },
        { WrapMode.Once, 2f, 2, 4 },
        { WrapMode.Once, 2.75f, 2, 4 },
        { WrapMode.Loop, 0.75f, 1, 0 },
        { WrapMode.Loop, 1.5f, 2, 2 },
        { WrapMode.Loop, 2.75f, 1, 0 },
        { WrapMode.Loop, 5.5f, 2, 2 },
    };

    [Theory]
    [MemberData(nameof(SampleCases))]
    public void A_clip_samples_at_between_and_past_its_keys(WrapMode wrap, float time, float x, float y)
    {
        var (scene, root, bow) = Rig();
        var anim = root.AddComponent(new ClipAnimation(Move(wrap)) { PlayAutomatically = false });
        anim.Play("move");
        // Has to follow `Play`, which sets the time back to zero. `Sample` then writes the pose
        // with no frame run.
        anim.CurrentTime = time;
        anim.Sample();
        Assert.Equal(x, bow.LocalPosition.X, 4);
        Assert.Equal(y, bow.LocalPosition.Y, 4);
        Assert.Empty(scene.Log.Lines);
    }

    [Fact]
    public void A_once_clip_ends_on_its_last_pose_and_a_loop_keeps_going()
    {
        var (scene, root, bow) = Rig();
        var anim = root.AddComponent(new ClipAnimation(Move(WrapMode.Once)));
        // Fifteen frames bring the clip to 1.5 s, halfway between the keys at 1 and 2, so y is 2.
        Run(scene, 1.5f);
        Assert.True(anim.IsPlaying("move"), "the default clip plays by itself");
        Near(new Vector3(2, 2, 0), bow.LocalPosition);
        // Reaches 2.5 s, past the 2 s length. Playback ends, but the bow must keep the final pose
        // and not snap back.
        Run(scene, 1f);
        Assert.False(anim.IsPlaying(), "a once clip stops at its end");
        Assert.Null(anim.CurrentClipName);
        Near(new Vector3(2, 4, 0), bow.LocalPosition);

        var loop = new ClipAnimation(Move(WrapMode.Loop));
        var (scene2, root2, bow2) = Rig();
        root2.AddComponent(loop);
        // 2.5 s wraps to 0.5 s, which is the first key, so the bow is back at zero.
        Run(scene2, 2.5f);
        Assert.True(loop.IsPlaying());
        Assert.Equal(0.5f, loop.CurrentTime, 3);
        Near(Vector3.Zero, bow2.LocalPosition);
    }

    [Fact]
    public void Play_by_name_replaces_and_restarts_stop_holds_and_an_unknown_name_changes_nothing()
    {
        var (scene, root, bow) = Rig();
        // One clip drives only position and the other only scale, so what a replaced clip leaves
        // behind can be told from what the new one writes.
        var a = AnimationClip.Build("a", 1, WrapMode.Loop).Position("Bow", (0, Vector3.Zero), (1, new Vector3(1, 0, 0))).Done();
        var b = AnimationClip.Build("b", 1, WrapMode.Loop).Scale("Bow", (0, Vector3.One), (1, new Vector3(1, 2, 1))).Done();
        var anim = root.AddComponent(new ClipAnimation(a, b) { PlayAutomatically = false });
        scene.Frame(Dt);
        Assert.False(anim.IsPlaying(), "nothing plays unless asked");

        anim.Play("a");
        Run(scene, 0.5f);
        anim.Play("b");
        Assert.Equal("b", anim.CurrentClipName);
        Assert.Equal(0, anim.CurrentTime);
        Assert.False(anim.IsPlaying("a"));
        // Three frames into "b" the scale is 1 + 0.3 = 1.3. Had "b" carried on from the 0.5 s that
        // "a" had reached, it would be 1.8.
        Run(scene, 0.3f);
        Assert.Equal(1.3f, bow.LocalScale.Y, 3);
        Assert.Equal(0.5f, bow.LocalPosition.X, 3); // b does not move the bow: a's last value stays

        // Playing the current clip again restarts it, unlike `Animator.Play`, which lets a current
        // state run on.
        anim.Play("b");
        Assert.Equal(0, anim.CurrentTime);

        anim.Play("nope");
        Assert.Equal("b", anim.CurrentClipName);
        Assert.Single(scene.Log.Lines);
        Assert.Contains("\"nope\"", scene.Log.Lines[0], StringComparison.Ordinal);

        Run(scene, 0.2f);
        anim.Stop();
        var held = bow.LocalPosition;
        Run(scene, 0.5f);
        Assert.False(anim.IsPlaying());
        Assert.Equal(held, bow.LocalPosition);
        // Without a name the first clip given to the constructor plays, not the one that was
        // stopped last.
        anim.Play();
        Assert.Equal("a", anim.CurrentClipName);
    }

    [Fact]
    public void Paths_bind_once_a_missing_one_is_logged_once_and_skipped_and_late_children_are_found()
    {
        var scene = new Scene();
        var root = scene.Create("archer");
        var clip = AnimationClip.Build("idle", 1, WrapMode.Loop)
            .Position("Bow/String", (0, Vector3.Zero), (1, new Vector3(0, 0, 1)))
            .Position("Quiver", (0, Vector3.Zero), (1, Vector3.One))
            .Done();
        // The children do not exist yet, so paths cannot be bound while the component is being
        // added. Binding that early would report "Bow/String" as missing too.
        root.AddComponent(new ClipAnimation(clip));
        // children made after the component, as scene code builds top-down
        var bow = scene.Create("Bow", root);
        var str = scene.Create("String", bow);

        // Five frames meet the missing "Quiver", yet one log line is expected, and the valid path
        // in the same clip must still be driven.
        Run(scene, 0.5f);
        Assert.Equal(0.5f, str.LocalPosition.Z, 3);
        Assert.Single(scene.Log.Lines);
        Assert.Contains("Quiver", scene.Log.Lines[0], StringComparison.Ordinal);

        // bound, not looked up per frame: a renamed child keeps being driven
        str.Name = "Renamed";
        // Restarts the clip at zero, so three frames give z = 0.3. It also shows that a replay
        // neither looks the renamed child up again nor repeats the log line.
        root.GetComponent<ClipAnimation>()!.Play("idle");
        Run(scene, 0.3f);
        Assert.Equal(0.3f, str.LocalPosition.Z, 3);
        Assert.Single(scene.Log.Lines);
    }

    [Fact]
    public void Stopping_at_the_first_run_keeps_the_default_clip_from_moving_anything_until_played()
    {
        var (scene, root, bow) = Rig();
        var anim = root.AddComponent(new ClipAnimation(Move(WrapMode.Loop)));
        root.AddComponent<StopAtStart>();
        // If the default clip had kept running, x would be 2 after this second, so a zero position
        // proves that it stopped before moving the bow.
        Run(scene, 1f);
        Assert.False(anim.IsPlaying());
        Assert.Equal(Vector3.Zero, bow.LocalPosition);
        anim.Play();
        Run(scene, 1f);
        Near(new Vector3(2, 0, 0), bow.LocalPosition);
    }

    /// <summary>
    /// The keys go from 350 to 10 degrees, which is 20 degrees through 0. A quarter of the way is
    /// 355 and halfway is 360, the same as 0; plain number blending would give 180 there.
    /// </summary>
    public static TheoryData<float, float> YawCases => new()
    {
        { 0f, 350f }, { 0.25f, 355f }, { 0.5f, 0f }, { 0.75f, 5f }, { 1f, 10f },
    };

    [Theory]
    [MemberData(nameof(YawCases))]
    public void Euler_rotation_keys_turn_the_short_way(float time, float yaw)
    {
        var (_, root, bow) = Rig();
        var clip = AnimationClip.Build("turn", 1).Rotation("Bow", (0, new Vector3(0, 350, 0)), (1, new Vector3(0, 10, 0))).Done();
        var anim = root.AddComponent(new ClipAnimation(clip));
        anim.Play();
        anim.CurrentTime = time;
        anim.Sample();
        // Wraps the difference, not the angle, so 359.99 and 0 count as nearly equal.
        Assert.Equal(0, MathUtil.Wrap180(bow.LocalEulerAngles.Y - yaw), 2);
        Assert.Equal(0, MathUtil.Wrap180(bow.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void An_active_flag_curve_steps_at_its_keys()
    {
        var (scene, root, bow) = Rig();
        var clip = AnimationClip.Build("flicker", 1, WrapMode.Once).Active("Bow", (0, true), (0.5f, false), (1, true)).Done();
        var anim = root.AddComponent(new ClipAnimation(clip));
        anim.Play();
        var seen = new List<(float t, bool active)>();
        // A flag holds the last key's value until the next key is reached: still true at 0.49,
        // false from 0.5 on. The clip sits on the root, so it can switch the bow back on at 1 s
        // while the bow is inactive.
        foreach (var t in new[] { 0.25f, 0.49f, 0.5f, 0.75f, 1f })
        {
            anim.CurrentTime = t;
            anim.Sample();
            seen.Add((t, bow.ActiveSelf));
        }
        Assert.Equal(new[] { (0.25f, true), (0.49f, true), (0.5f, false), (0.75f, false), (1f, true) }, seen);
        Assert.Empty(scene.Log.Lines);
    }
}

public class AnimatorTests
{
    const float Dt = 0.1f;

    static void Run(Scene scene, float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) scene.Frame(Dt);
    }

    /// <summary>
    /// Both keys hold the same position, so x depends on the state and not on the time within it.
    /// During a fade or blend, x therefore shows the mix of weights directly.
    /// </summary>
    static AnimationClip BowAt(string name, float x, float length = 1, WrapMode wrap = WrapMode.Loop) =>
        AnimationClip.Build(name, length, wrap).Position("Bow", (0, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0))).Done();

    /// <summary>
    /// The animator comes back without states. Add them before running frames; the first one added
    /// becomes current without a `Play` call.
    /// </summary>
    static (Scene scene, SceneObject root, SceneObject bow, Animator anim) Rig()
    {
        var scene = new Scene(seed: 1);
        var root = scene.Create("enemy");
        var bow = scene.Create("Bow", root);
        var anim = root.AddComponent<Animator>();
        return (scene, root, bow, anim);
    }

    [Fact]
    public void Playing_a_state_switches_again_keeps_it_going_and_an_unknown_state_is_logged()
    {
        var (scene, _, bow, anim) = Rig();
        anim.AddState("walk", BowAt("walk", 1, 2));
        anim.AddState("attack", BowAt("attack", 5));
        Run(scene, 0.2f);
        Assert.Equal("walk", anim.CurrentStateName);
        Assert.Equal(1, bow.LocalPosition.X, 4);

        anim.Play("attack");
        Run(scene, 0.3f);
        Assert.Equal("attack", anim.CurrentStateName);
        Assert.Equal(5, bow.LocalPosition.X, 4);
        float before = anim.NormalizedTime;
        // Three frames of 0.1 s on a 1 s clip add 0.3. If each request restarted the state, the
        // time could not climb past one frame's worth.
        for (int i = 0; i < 3; i++) { anim.Play("attack"); scene.Frame(Dt); }
        Assert.Equal(before + 0.3f, anim.NormalizedTime, 3); // requested every frame, it still runs

        // Asked for twice but logged once, so game code that requests a bad name each frame does
        // not flood the log.
        anim.Play("jump");
        anim.Play("jump");
        Assert.Equal("attack", anim.CurrentStateName);
        Assert.Single(scene.Log.Lines);
        Assert.Contains("\"jump\"", scene.Log.Lines[0], StringComparison.Ordinal);

        // An explicit start time forces a restart even though "attack" is already current.
        anim.Play("attack", 0f);
        Assert.Equal(0, anim.NormalizedTime);
    }

    /// <summary>
    /// Expected value is seconds × animator speed × state speed / length. Third row: 1.5 × 2 × 1 /
    /// 2 = 1.5. In the last row a once clip of 1 s also reaches 1.5, so the time is not capped when
    /// the clip ends.
    /// </summary>
    public static TheoryData<WrapMode, float, float, float, float> NormalizedCases => new()
    {
        // wrap, clip length, animator speed, state speed, seconds -> see the test
        { WrapMode.Loop, 2f, 1f, 1f, 1f },
        { WrapMode.Loop, 2f, 1f, 1f, 3f },
        { WrapMode.Loop, 2f, 2f, 1f, 1.5f },
        { WrapMode.Loop, 1f, 0.5f, 2f, 0.6f },
        { WrapMode.Once, 1f, 1f, 1f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(NormalizedCases))]
    public void Normalized_time_is_time_over_length_and_grows_past_one(WrapMode wrap, float length, float speed, float stateSpeed, float seconds)
    {
        var (scene, _, _, anim) = Rig();
        anim.AddState("s", BowAt("s", 0, length, wrap), stateSpeed);
        anim.Speed = speed;
        Run(scene, seconds);
        Assert.Equal(seconds * speed * stateSpeed / length, anim.NormalizedTime, 3);
    }

    [Fact]
    public void A_damped_float_approaches_its_value_without_overshoot_and_dt_zero_holds_it()
    {
        var (_, _, _, anim) = Rig();
        anim.AddFloat("Forward");
        float last = 0;
        // Sixty steps of 1/60 s make one second, ten times the damping time. The value must rise
        // or hold on each step and never pass the target.
        for (int i = 0; i < 60; i++)
        {
            anim.SetFloat("Forward", 1f, 0.1f, 1f / 60f);
            float v = anim.GetFloat("Forward");
            Assert.True(v >= last && v <= 1f, $"step {i}: {v} after {last}");
            if (i == 0) Assert.True(v < 0.5f, $"one frame is not enough: {v}");
            last = v;
        }
        Assert.True(last > 0.99f, $"a second with a 0.1 s damping gets there: {last}");

        // With a zero time step the value may not move at all, hence the exact comparison. The
        // overload without damping then sets its value at once, negative ones included.
        anim.SetFloat("Forward", 0f, 0.1f, 0f);
        Assert.Equal(last, anim.GetFloat("Forward"));
        anim.SetFloat("Forward", -2f);
        Assert.Equal(-2f, anim.GetFloat("Forward"));
    }

    [Fact]
    public void A_bool_transition_fades_into_the_new_state_and_back()
    {
        var (scene, _, bow, anim) = Rig();
        anim.AddBool("OnGround", true);
        anim.AddState("Grounded", BowAt("ground", 0));
        anim.AddState("Airborne", BowAt("air", 1));
        anim.AddTransition("Grounded", "Airborne", 0.4f).WhenFalse("OnGround");
        anim.AddTransition("Airborne", "Grounded", 0.2f).WhenTrue("OnGround");
        Run(scene, 0.5f);
        Assert.Equal("Grounded", anim.CurrentStateName);

        anim.SetBool("OnGround", false);
        // The frame that notices the condition already counts toward the fade, so two frames are
        // 0.2 of 0.4 s and the bow is halfway, at 0.5. `CurrentStateName` names the target state
        // from the start of the fade.
        Run(scene, 0.2f);
        Assert.Equal("Airborne", anim.CurrentStateName);
        Assert.True(anim.IsInTransition);
        Assert.Equal(0.5f, bow.LocalPosition.X, 3);
        // Brings the time since the switch to 0.5 s, beyond the 0.4 s fade, so only the new
        // state's pose is left.
        Run(scene, 0.3f);
        Assert.False(anim.IsInTransition);
        Assert.Equal(1f, bow.LocalPosition.X, 3);

        anim.SetBool("OnGround", true);
        Run(scene, 0.3f);
        Assert.Equal("Grounded", anim.CurrentStateName);
        Assert.Equal(0f, bow.LocalPosition.X, 3);
        Assert.Empty(scene.Log.Lines);
    }

    [Fact]
    public void Float_conditions_and_exit_time_trigger_their_transitions()
    {
        var (scene, _, _, anim) = Rig();
        anim.AddFloat("Speed");
        anim.AddState("idle", BowAt("idle", 0));
        anim.AddState("run", BowAt("run", 1));
        anim.AddState("shoot", BowAt("shoot", 2, 0.5f, WrapMode.Once));
        // Between 0.1 and 0.5 neither speed condition holds, so a value in that gap keeps
        // whichever state is current.
        anim.AddTransition("idle", "run", 0).WhenGreater("Speed", 0.5f);
        anim.AddTransition("run", "idle", 0).WhenLess("Speed", 0.1f);
        // With no condition attached, the transition waits for the clip to end. The shot lasts 0.5
        // s, so it is still current after 0.4 s and has given way to "idle" by 0.6 s.
        anim.AddTransition("shoot", "idle", 0);

        anim.SetFloat("Speed", 0.5f);
        Run(scene, 0.2f);
        Assert.Equal("idle", anim.CurrentStateName); // greater, not equal
        anim.SetFloat("Speed", 0.6f);
        Run(scene, 0.2f);
        Assert.Equal("run", anim.CurrentStateName);
        anim.SetFloat("Speed", 0.05f);
        Run(scene, 0.2f);
        Assert.Equal("idle", anim.CurrentStateName);

        anim.Play("shoot");
        Run(scene, 0.4f);
        Assert.Equal("shoot", anim.CurrentStateName);
        Run(scene, 0.2f);
        Assert.Equal("idle", anim.CurrentStateName); // back when the shot ended
    }

    /// <summary>
    /// The motions sit at speeds 0, 1 and 2 with x at 0, 1 and 3. Speed 1.5 is midway between the
    /// last two, so x is (1 + 3) / 2 = 2. Speeds outside the range take the nearest end motion.
    /// </summary>
    public static TheoryData<float, float> BlendCases => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.5f, 0.5f }, { 1f, 1f }, { 1.5f, 2f }, { 5f, 3f },
    };

    [Theory]
    [MemberData(nameof(BlendCases))]
    public void A_blend_state_mixes_the_two_clips_around_the_parameter(float speed, float x)
    {
        var (scene, _, bow, anim) = Rig();
        // Motions are added out of order on purpose, since blending has to pick neighbours by
        // threshold and not by insertion. "Speed" needs no `AddFloat`, as naming it here is enough
        // for `SetFloat` to work.
        anim.AddBlendState("Grounded", "Speed")
            .AddMotion(2, BowAt("run", 3, 0.6f))
            .AddMotion(0, BowAt("idle", 0, 2f))
            .AddMotion(1, BowAt("walk", 1, 1f));
        anim.SetFloat("Speed", speed);
        scene.Frame(Dt);
        Assert.Equal(x, bow.LocalPosition.X, 3);
    }

    /// <summary>
    /// Moves 2 units along local z per one-second loop, which is 0.2 for a frame of 0.1 s.
    /// </summary>
    static AnimationClip Stride() => AnimationClip.Build("stride", 1, WrapMode.Loop)
        .RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, 2)))
        .Done();

    [Fact]
    public void Root_motion_is_exposed_as_a_world_delta_when_off_and_moves_the_object_when_on()
    {
        var (scene, root, _, anim) = Rig();
        anim.AddState("walk", Stride());
        root.Rotation = MathUtil.FromEuler(new Vector3(0, 90, 0)); // facing +x
        var reader = root.AddComponent(new RootMotionReader { Animator = anim });

        scene.Frame(Dt);
        Assert.Equal(0.2f, anim.DeltaPosition.X, 3);
        Assert.Equal(0f, anim.DeltaPosition.Z, 3);
        // Twelve frames in all give 12 × 0.2 = 2.4. The step where the clip wraps must count as
        // forward motion; taking end minus start there would pull the object back by almost 2.
        Run(scene, 1.1f); // across a loop
        Assert.Equal(2.4f, reader.Total.X, 2);
        Assert.Equal(2.4f, root.Position.X, 2); // moved only by the reader

        // Switched off before the animator starts moving the object, otherwise each step would be
        // applied twice and the distance would be 2 instead of 1.
        reader.Enabled = false;
        anim.ApplyRootMotion = true;
        var start = root.Position;
        Run(scene, 0.5f);
        Assert.Equal(1f, root.Position.X - start.X, 2);
        Assert.Equal(0.2f, anim.DeltaPosition.X, 3);
    }

    [Fact]
    public void Time_scale_zero_freezes_animators_clips_and_root_motion()
    {
        var (scene, root, bow, anim) = Rig();
        anim.AddState("walk", AnimationClip.Build("w", 1, WrapMode.Loop)
            .Position("Bow", (0, Vector3.Zero), (1, new Vector3(1, 0, 0)))
            .RootMotion((0, Vector3.Zero), (1, new Vector3(0, 0, 1)))
            .Done());
        anim.ApplyRootMotion = true;
        var other = scene.Create("flag");
        var clip = other.AddComponent(new ClipAnimation(AnimationClip.Build("spin", 1, WrapMode.Loop).Rotation("", (0, Vector3.Zero), (1, new Vector3(0, 180, 0))).Done()));
        Run(scene, 0.3f);

        scene.Time.TimeScale = 0;
        // These are value types, so the tuple is a snapshot that later frames cannot change, and
        // one comparison covers all five.
        var pose = (bow.LocalPosition, root.Position, anim.NormalizedTime, other.LocalRotation, clip.CurrentTime);
        Run(scene, 1f);
        Assert.Equal(pose, (bow.LocalPosition, root.Position, anim.NormalizedTime, other.LocalRotation, clip.CurrentTime));
        // The delta must drop to zero and not keep the last frame's value, or a script that adds
        // it would go on moving a frozen object.
        Assert.Equal(Vector3.Zero, anim.DeltaPosition);

        scene.Time.TimeScale = 1;
        // Continues from 0.3 to 0.4, so the ten frozen frames are not made up for afterwards.
        scene.Frame(Dt);
        Assert.Equal(0.4f, anim.NormalizedTime, 3);
    }

    [Fact]
    public void Copies_of_a_template_play_their_own_states_and_parameters()
    {
        var scene = new Scene();
        // Built outside the scene and set up completely before copying, so each instance has to
        // receive the states, the parameters and the "Bow" child from it.
        var template = new SceneObject("enemy");
        new SceneObject("Bow", template);
        var anim = template.AddComponent<Animator>();
        anim.AddFloat("Speed");
        anim.AddState("walk", BowAt("walk", 1));
        anim.AddState("attack", BowAt("attack", 5));
        var a = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var b = scene.Instantiate(template, Vector3.UnitX, Quaternion.Identity);
        var aa = a.GetComponent<Animator>()!;
        var ba = b.GetComponent<Animator>()!;
        // Only the first copy is changed. If the copies shared state, the second would also report
        // "attack" and speed 3; instead it stays in "walk" at 0, and each copy drives its own bow.
        aa.Play("attack");
        aa.SetFloat("Speed", 3);
        Run(scene, 0.2f);
        Assert.Equal(("attack", "walk"), (aa.CurrentStateName, ba.CurrentStateName));
        Assert.Equal((3f, 0f), (aa.GetFloat("Speed"), ba.GetFloat("Speed")));
        Assert.Equal((5f, 1f), (a.Find("Bow")!.LocalPosition.X, b.Find("Bow")!.LocalPosition.X));
    }

    [Fact]
    public void Playing_animators_clips_and_emitters_allocate_nothing_per_frame()
    {
        var scene = new Scene(seed: 3);
        var root = scene.Create("archer");
        var bow = scene.Create("Bow", root);
        scene.Create("String", bow);
        var anim = root.AddComponent<Animator>();
        anim.AddBool("OnGround", true);
        anim.AddBlendState("Grounded", "Speed")
            .AddMotion(0, AnimationClip.Build("idle", 1, WrapMode.Loop).Rotation("Bow", (0, Vector3.Zero), (1, new Vector3(0, 30, 0))).Done())
            .AddMotion(1, AnimationClip.Build("run", 0.7f, WrapMode.Loop)
                .Position("Bow/String", (0, Vector3.Zero), (0.7f, Vector3.One))
                .Active("Bow/String", (0, true), (0.3f, false))
                .RootMotion((0, Vector3.Zero), (0.7f, new Vector3(0, 0, 3)))
                .Done());
        anim.AddState("Airborne", BowAt("air", 2));
        anim.AddTransition("Grounded", "Airborne", 0.2f).WhenFalse("OnGround");
        anim.ApplyRootMotion = true;
        // A target of 0.6 lies between the thresholds 0 and 1, so both clips are mixed and their
        // rotation, position, flag and root motion curves take part in the measurement.
        var driver = root.AddComponent(new ParameterDriver { Animator = anim, Target = 0.6f });
        var flag = scene.Create("flag");
        var clip = flag.AddComponent(new ClipAnimation(AnimationClip.Build("wave", 1, WrapMode.Loop).Rotation("", (0, Vector3.Zero), (0.5f, new Vector3(0, 0, 20)), (1, Vector3.Zero)).Done()));
        var fire = scene.Create("torch").AddComponent(ParticlePresets.Fire());
        // Created before the measurement so that the array itself is not counted.
        var stepped = new IEngineAnimated[] { anim, clip, fire };

        // the animation phase alone: the rest of the frame is not this code's to measure
        for (int i = 0; i < 30; i++) scene.Frame(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Called directly because no scene frame runs here, which puts the parameter and
            // `Play` calls inside the measured stretch.
            driver.Update();
            for (int k = 0; k < stepped.Length; k++) stepped[k].Animate(1f / 60f);
        }
        // Read before any assertion, since the assertions and their messages may allocate. The
        // counter covers only this thread, so other tests running in parallel do not disturb it.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty pass: animation that did nothing would allocate nothing either.
        Assert.True(root.Position.Z > 0.5f, "it really played: root motion moved the archer");
        Assert.True(fire.LiveCount > 5, "the torch burns");
        Assert.Empty(scene.Log.Lines);
    }
}
