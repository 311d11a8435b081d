/*
 * Drives the colour walk through SceneRig as a player would, by buttons, keys, mouse and pointer,
 * and checks the scene after each step. Most tests build a fresh rig and go in through Enter,
 * which hands back the WalkParts whose walker, eyes, tanks and round they then read. Face aims at
 * a tank before spraying, while Stored and LiveParticles give the figures that show what a visit
 * or a Retry left behind. Input set with SetKey stays down until it is released, so the order of
 * key changes and frames matters.
 */
using System.Numerics;
using System.Reflection;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Walk;

namespace FestivalArcher.Game.Tests;

/// <summary>The colour walk in the real scene: its way in and out, Retry, the look, the seed and a steady frame.</summary>
public class WalkSceneTests
{
    /// <summary>
    /// The title must be showing when this is called. The 0.3 seconds run here also come off the
    /// round's clock.
    /// </summary>
    static WalkParts Enter(SceneRig rig)
    {
        Assert.True(rig.Press("walk"), "the title's Colour walk is not shown");
        rig.Run(0.3f);
        return rig.Parts.Get<WalkParts>();
    }

    /// <summary>Turn to face the tank from where the walker stands.</summary>
    static void Face(SceneRig rig, WalkParts w, ColourTank tank)
    {
        // Yaw 0 looks along +Z and grows towards +X, so X goes first into Atan2: a tank at an
        // offset of (1, 0, 1) lies at 45 degrees. TurnView takes a change and not a heading, so
        // the present yaw is subtracted, and the present pitch is taken back to level. Height is
        // ignored. The turn only shows after the frame that follows.
        var d = tank.Owner.Position - w.Walker!.Owner.Position;
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        rig.Scene.Input.TurnView(new Vector2(MathUtil.Wrap180(yaw - w.Walker.Yaw), -w.Walker.Pitch));
        rig.Frame();
    }

    /// <summary>
    /// Reads the names of the saved values from the constants of SaveKeys, so a new constant is
    /// covered without a change here. Each must be a string and differ from the others, or the cast
    /// or ToDictionary throws. A missing key reads "-", which tells it apart from a stored 0.
    /// </summary>
    static Dictionary<string, string> Stored(Scene scene) =>
        typeof(SaveKeys).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral)
            .Select(f => (string)f.GetValue(null)!)
            .ToDictionary(k => k, k => scene.Store.HasKey(k) ? scene.Store.GetInt(k).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");

    static int LiveParticles(Scene scene)
    {
        // Only emitters still in a scene and under the walk's root count, so powder elsewhere in
        // the game cannot upset the sums.
        var all = new List<ParticleEmitter>();
        scene.FindComponents(all);
        return all.Where(e => e.Owner.Scene != null && e.Owner.Path.StartsWith(WalkParts.RootName, StringComparison.Ordinal)).Sum(e => e.LiveCount);
    }

    [Fact]
    public void Entering_hides_the_range_and_the_arena_and_leaving_puts_them_back_with_no_particle_and_no_stored_change()
    {
        var rig = new SceneRig();
        var scene = rig.Scene;
        // Both the saved values and the camera are taken before going in, as the end of the test
        // compares against them.
        var before = Stored(scene);
        var classicCamera = scene.MainCamera;
        var w = Enter(rig);

        Assert.True(scene.FindPath(WalkParts.RootName)!.ActiveInHierarchy);
        Assert.False(rig.Parts.Range.Archer.ActiveInHierarchy);
        Assert.False(rig.Parts.Fair.Target.ActiveInHierarchy);
        Assert.False(rig.Parts.Get<ActionParts>().Root.ActiveInHierarchy);
        Assert.Same(w.Eyes!.GetComponent<Camera>(), scene.MainCamera);
        Assert.Equal(WalkWorld.EyeHeight, w.Eyes.Position.Y - w.Walker!.Owner.Position.Y, 3);
        // the range's Space and the arena's keys are off; the walk's are on
        Assert.False(scene.Input.Actions.IsLive(GameActions.Shoot));
        Assert.False(scene.Input.Actions.IsLive(ArenaActions.Jump));
        Assert.True(scene.Input.Actions.IsLive(WalkActions.Spray));
        Assert.True(rig.Shown("walk-clock") && rig.Shown("walk-spray") && rig.Shown("walk-stick"));
        Assert.True(scene.Input.CaptureMouse, "the mouse is wanted for looking");

        Face(rig, w, w.Tanks[0]);
        scene.Input.SetKey(Key.LeftControl, true);
        rig.Run(1.5f);
        Assert.True(LiveParticles(scene) > 20, "powder in the air");
        Assert.True(w.Tanks[0].Meter > 0, "the tank in view takes the colour");
        Assert.True(rig.Shown("walk-meter"), "the meter of the tank in view is on the HUD");

        // The spray key is still held here, so the walk is left with powder in the air and the
        // zero count below means something. The key is let go only afterwards.
        rig.Key(Key.Backspace);
        scene.Input.SetKey(Key.LeftControl, false);
        rig.Frame();
        Assert.True(rig.Shown("play"));
        Assert.Null(scene.FindPath(WalkParts.RootName));
        Assert.Equal(0, LiveParticles(scene));
        Assert.False(rig.Shown("walk-clock"));
        Assert.False(scene.Input.CaptureMouse);
        // In the walk this is a list of contexts, as the Retry test checks; back at the title it
        // has to be null again.
        Assert.Null(scene.Input.Actions.LiveContexts);
        Assert.Same(classicCamera, scene.MainCamera);
        Assert.True(rig.Parts.Range.Archer.ActiveInHierarchy);
        Assert.True(rig.Parts.Fair.Target.ActiveInHierarchy);
        Assert.Equal(before, Stored(scene));

        // the classic range still plays: level 1 starts with its arrows
        rig.StartFromMenu(1);
        Assert.True(rig.Aiming);
    }

    [Fact]
    public void Retry_loads_Gameplay_anew_with_the_modes_state_reset_and_nothing_else_changed()
    {
        var rig = new SceneRig();
        var scene = rig.Scene;
        var w = Enter(rig);
        // Retry keeps the same WalkParts but replaces what it holds, so the old root and round
        // must be kept here to be compared later.
        var oldRoot = w.Root!;
        var oldRound = w.Round!;
        Face(rig, w, w.Tanks[0]);
        // Five hits let the tank fill well within the four seconds allowed below.
        w.Tanks[0].hitsToFill = 5;
        scene.Input.SetKey(Key.LeftControl, true);
        Assert.True(rig.RunUntil(() => w.Tanks[0].Splashing, 4), "the first tank fills and splashes");
        scene.Input.SetKey(Key.LeftControl, false);
        rig.Run(0.1f);
        // With the first tank splashed and the second partly filled, the reset is tried on both
        // states.
        w.Tanks[1].Fill(w.Tanks[1].hitsToFill / 2);
        // the round run out, for the result and its Retry
        rig.Run(90);
        Assert.True(rig.Shown("walk-retry"));
        Assert.False(scene.Input.CaptureMouse);
        // Taken after the round has ended, so anything saved by its end is already in the baseline
        // and only Retry's own changes would show.
        var stored = Stored(scene);
        int coins = Raavanblast.coinscore;
        var yawBefore = w.Walker!.Yaw;

        Assert.True(rig.Press("walk-retry"));
        Assert.Contains("Gameplay loaded", scene.Log.Lines.TakeLast(3));
        Assert.True(oldRoot.Destroyed);
        Assert.NotSame(oldRound, w.Round);
        // The static reference must move to the new round too, or code that goes through it would
        // still reach the old one.
        Assert.Same(w.Round, WalkRound.instancewr);
        Assert.Single(scene.Roots, r => r.Name == WalkParts.RootName);
        Assert.All(w.Tanks, t => Assert.Equal(0, t.Meter));
        Assert.All(w.Tanks, t => Assert.False(t.Splashing || t.Splashed));
        // Compared to one decimal, which leaves room for the frames run by the press: two at a
        // sixtieth of a second give 89.97, which rounds to 90.0.
        Assert.Equal(90, w.Round!.TimeLeft, 1);
        Assert.Equal("1:30", ((Label)scene.Ui.FindById("walk-clock")!).Text);
        Assert.Equal("0 / 4", ((Label)scene.Ui.FindById("walk-tanks")!).Text);
        Assert.False(rig.Shown("walk-retry"));
        Assert.Equal(0, w.Walker!.Yaw);
        // Shows that the walker had been turned before Retry; otherwise the yaw of 0 above would
        // prove nothing.
        Assert.NotEqual(0, yawBefore);
        Assert.True(scene.Input.CaptureMouse);
        Assert.Equal(0, LiveParticles(scene));
        // the same seed, the same courtyard
        Assert.Equal(WalkLayout.For(0).Select(p => p.Position), w.Tanks.Select(t => t.Owner.Position));
        // nothing outside the mode moved
        Assert.Equal(stored, Stored(scene));
        Assert.Equal(coins, Raavanblast.coinscore);
        Assert.False(rig.Parts.Range.Archer.ActiveInHierarchy);
        Assert.Equal([WalkActions.Context, GameActions.Contexts.Menus], scene.Input.Actions.LiveContexts!);
    }

    [Fact]
    public void Escape_pauses_and_frees_the_mouse_Escape_again_resumes_and_the_pauses_menu_leaves()
    {
        var rig = new SceneRig();
        var scene = rig.Scene;
        var w = Enter(rig);
        rig.Key(Key.Escape);
        float clock = w.Round!.TimeLeft;
        Assert.True(rig.Shown("resume"));
        Assert.False(scene.Input.CaptureMouse);
        // paused: the clock and the look stand still
        scene.Input.TurnView(new Vector2(40, 0));
        rig.Run(1);
        // A running clock would have lost a whole second here, far beyond the two decimals
        // compared.
        Assert.Equal(clock, w.Round.TimeLeft, 2);
        Assert.Equal(0, w.Walker!.Yaw);
        rig.Key(Key.Escape);
        Assert.False(rig.Shown("resume"));
        Assert.True(scene.Input.CaptureMouse);
        // Pauses a second time, because the menu button pressed next belongs to the pause screen.
        rig.Key(Key.Escape);
        Assert.True(rig.Press("pause-menu"));
        Assert.True(rig.Shown("play"));
        Assert.Null(scene.FindPath(WalkParts.RootName));
        // Leaving from a pause has to undo it as well, or time would stand still after the walk.
        Assert.Equal(1, scene.Time.TimeScale);
    }

    /// <summary>
    /// The expected angles follow from the input sent below: 100 units of captured mouse at 0.12
    /// degrees give 12, and its 50 downwards give -6; 100 pixels of drag at 0.2 give 20; 0.3
    /// seconds of the key at about 110 degrees a second give 33. The last case asks for a pitch of
    /// 200 and must stop at 80.
    /// </summary>
    public static TheoryData<string, float, float> Looks() => new()
    {
        // how, then the yaw and the pitch it ends at
        { "script turn", 30, 10 },
        { "captured mouse", 12, -6 },
        { "drag on the open screen", 20, 0 },
        { "look keys", 33, 0 },
        { "pitch held short of straight up", 0, 80 },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_way_of_looking_turns_the_view_and_the_pitch_is_held_short_of_straight_up(string how, float yaw, float pitch)
    {
        var rig = new SceneRig();
        var input = rig.Scene.Input;
        var w = Enter(rig);
        switch (how)
        {
            case "script turn": input.TurnView(new Vector2(30, 10)); rig.Frame(); break;
            case "captured mouse": input.AddLookMotion(new Vector2(100, 50)); rig.Frame(); break;
            case "drag on the open screen":
                // Press, move and release each get a frame of their own: the first sets where the
                // drag starts, and only the second carries the 100 pixels of movement.
                input.SetPointer(new Vector2(640, 300), true); rig.Frame();
                input.SetPointer(new Vector2(740, 300), true); rig.Frame();
                input.SetPointer(new Vector2(740, 300), false); rig.Frame();
                break;
            case "look keys": input.SetKey(Key.L, true); rig.Run(0.3f); input.SetKey(Key.L, false); rig.Frame(); break;
            default: input.TurnView(new Vector2(0, 200)); rig.Frame(); break;
        }
        // Yaw is compared to the whole degree, pitch to a tenth.
        Assert.Equal(yaw, w.Walker!.Yaw, 0);
        Assert.Equal(pitch, w.Walker.Pitch, 1);
        // the eyes look where the walker faces: up is up, right is right
        var f = w.Eyes!.Forward;
        // The height of a unit forward vector is the sine of its pitch: 10 degrees give 0.174, and
        // the limit of 80 gives 0.985.
        Assert.Equal(MathF.Sin(pitch * MathUtil.Deg2Rad), f.Y, 3);
        if (yaw > 0) Assert.True(f.X > 0, "turned right");
    }

    [Fact]
    public void The_walker_walks_runs_and_jumps_and_walls_stop_him()
    {
        var rig = new SceneRig();
        var input = rig.Scene.Input;
        var w = Enter(rig);
        var body = w.Walker!.Owner;
        var start = body.Position;
        input.SetKey(Key.W, true);
        rig.Run(1);
        // The walker enters at yaw 0, so forward is +Z and the distance can be read from that axis
        // alone. The running distance below has this first second taken off.
        float walked = body.Position.Z - start.Z;
        input.SetKey(Key.LeftShift, true);
        rig.Run(1);
        float ran = body.Position.Z - start.Z - walked;
        Assert.InRange(walked, 2.5f, 3.5f);
        Assert.InRange(ran, 5f, 6.5f);
        // At the running pace four seconds would cover 20 units or more, so the range below shows
        // both that he got well across the yard and that something stopped him.
        rig.Run(4);
        // the wall ahead holds him inside the yard
        Assert.InRange(body.Position.Z - WalkLayout.Origin.Z, 8, WalkLayout.HalfSize - 0.2f);
        input.SetKey(Key.W, false);
        input.SetKey(Key.LeftShift, false);
        // Lets him come to rest before his standing height is read.
        rig.Run(0.3f);
        float ground = body.Position.Y;
        rig.Key(Key.Space);
        float top = ground;
        // The height is sampled every frame because the top of the jump falls somewhere inside
        // these 40 frames, not at their end.
        for (int i = 0; i < 40; i++) { rig.Frame(); top = MathF.Max(top, body.Position.Y); }
        Assert.InRange(top - ground, 0.8f, 2f);
        rig.Run(1);
        Assert.True(w.Walker.Grounded);
        Assert.Equal(ground, body.Position.Y, 1);
    }

    [Fact]
    public void The_seed_lays_out_the_courtyard_the_same_seed_the_same_way()
    {
        var a = WalkLayout.For(0);
        Assert.Equal(a, WalkLayout.For(0));
        Assert.Equal(WalkLayout.Tanks, a.Select(p => p.Position).Distinct().Count());
        Assert.Equal(WalkLayout.Tanks, a.Select(p => p.Colour).Distinct().Count());
        // Each layout is flattened to one string so that Distinct compares contents. Six different
        // ones out of eight leave room for chance repeats.
        var layouts = Enumerable.Range(0, 8).Select(s => string.Join(";", WalkLayout.For(s).Select(p => p.Position + "/" + p.Colour))).Distinct().Count();
        Assert.True(layouts >= 6, $"only {layouts} layouts from 8 seeds");
        // the scene's seed is the one used
        var rig = new SceneRig(seed: 5);
        var w = Enter(rig);
        // Positions are compared in order, so tank i must stand at place i of the layout.
        Assert.Equal(WalkLayout.For(5).Select(p => p.Position), w.Tanks.Select(t => t.Owner.Position));
    }

    [Fact]
    public void Spraying_at_a_tank_in_steady_frames_allocates_nothing()
    {
        var rig = new SceneRig();
        var scene = rig.Scene;
        var w = Enter(rig);
        // Out of reach within this test, so no tank fills and splashes while the window is
        // measured.
        foreach (var t in w.Tanks) t.hitsToFill = 1_000_000;
        Face(rig, w, w.Tanks[0]);
        scene.Input.SetKey(Key.LeftControl, true);
        // Three seconds of spraying first bring the stream to a steady state and keep first-use
        // costs out of the window.
        rig.Run(3);
        int hits = HitsOf(w.Tanks[0]);

        var window = SteadyWindow.Measure(() => rig.Run(1));

        // Without new hits inside the measured second, a window free of allocations could just
        // mean that nothing was being sprayed.
        Assert.True(HitsOf(w.Tanks[0]) > hits + 20, "the stream kept meeting the tank");
        Assert.True(LiveParticles(scene) > 40, "powder in the air");
        Assert.True(window.Nothing, window.ToString());
    }

    static int HitsOf(ColourTank t) => t.Hits;
}
