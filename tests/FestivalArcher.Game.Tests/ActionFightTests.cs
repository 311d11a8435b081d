/*
 * Plays fights in the full game scene, entered by the title's button, and checks how long a player
 * lasts and what he is shown. Entered gives a fresh rig and the mode's parts; Play then presses
 * Shoot at a steady pace, with an optional steering callback, and returns the time survived. The
 * later tests set up one situation each, by placing the archer or a rowdy or by calling a contact
 * handler directly, and look at the camera, the hurt display, the fallen figure, the aiming ring
 * or the crouch control. Health is static on both sides, so tests read and set it on the classes,
 * not on an instance.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

/// <summary>The fight in the real arena, played through its controls by two kinds of player.</summary>
public class ActionFightTests
{
    /// <summary>
    /// No frames are run after the press, so a test starts at the very beginning of the fight and
    /// lets things settle itself if it needs to.
    /// </summary>
    static (SceneRig rig, ActionParts a) Entered(int seed)
    {
        var rig = new SceneRig(seed: seed);
        Assert.True(rig.Press("action"), "the title shows the action mode");
        return (rig, rig.Parts.Get<ActionParts>());
    }

    /// <summary>
    /// Pool members that are not in play are skipped, so the result is null while nobody has come
    /// on. Squared distances give the same order as real ones, and on a tie the earlier slot wins.
    /// </summary>
    static SceneObject? Nearest(ActionParts a)
    {
        SceneObject? near = null;
        float best = float.MaxValue;
        foreach (var e in a.Enemies)
        {
            if (!e.ActiveSelf) continue;
            float d = Vector3.DistanceSquared(e.Position, a.Archer.Position);
            if (d < best) { best = d; near = e; }
        }
        return near;
    }

    /// <summary>Press Shoot every half second until the time is up or the archer falls; the other hand may steer.</summary>
    static float Play(SceneRig rig, float seconds, Action? steer = null)
    {
        // Both count game time in seconds: t is what has been played, next is when the following
        // shot falls due.
        float t = 0, next = 0;
        while (t < seconds && !ThirdPersonCharacter.IsDead)
        {
            steer?.Invoke();
            if (t >= next)
            {
                Assert.True(rig.Press("action-shoot"), $"Shoot not shown at {t:0.0} s");
                // A press takes two frames, one down and one up, and both belong to the time
                // survived.
                t += 2 * rig.FrameTime;
                // Counted from the due time, not from t, so the shots stay at 0, 0.5, 1.0 s and
                // the frames a press takes do not add up to a slower pace.
                next += 0.5f;
                continue;
            }
            rig.Frame();
            t += rig.FrameTime;
        }
        // At least the asked time if he survived, less if he fell, which is what the callers
        // compare.
        return t;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_newcomer_who_stands_and_shoots_ahead_lasts_45_seconds_and_fells_two_rowdies(int seed)
    {
        var (rig, a) = Entered(seed);
        float lasted = Play(rig, 45);
        Assert.True(lasted >= 45, $"fell at {lasted:0.0} s with {a.Pool.killnumber} kills");
        Assert.True(a.Pool.killnumber >= 2, $"{a.Pool.killnumber} kills in 45 s");
        Assert.True(Vector3.Distance(a.ArcherStart, a.Archer.Position) < 1.5f, "stood where he started, give or take the knocks");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_player_who_turns_to_the_nearest_rowdy_and_shoots_lasts_90_seconds(int seed)
    {
        var (rig, a) = Entered(seed);
        var input = rig.Scene.Input;
        var cam = a.Camera;
        void Steer()
        {
            // With nobody about, the direction stays zero and the stick is centred below.
            var near = Nearest(a);
            var to = near == null ? Vector3.Zero : near.Position - a.Archer.Position;
            to.Y = 0;
            // Height is dropped from both directions so that the dot product compares headings
            // alone; 0.998 is within about 3.6 degrees.
            var facing = a.Archer.Forward;
            facing.Y = 0;
            // a small push of the stick toward him while he is off the bow's line, none once faced
            if (to.LengthSquared() < 1e-4f || Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(facing)) > 0.998f)
            {
                input.JoystickAxes = Vector2.Zero;
                return;
            }
            to = Vector3.Normalize(to);
            // The stick is read relative to the camera, so the world direction is split into the
            // camera's right and its level forward. Forward is normalised again after flattening,
            // or the camera's tilt would shorten that part. A rowdy straight to the camera's right
            // gives (0.25, 0).
            var f = cam.Forward;
            f.Y = 0;
            f = Vector3.Normalize(f);
            input.JoystickAxes = 0.25f * new Vector2(Vector3.Dot(to, cam.Right), Vector3.Dot(to, f));
        }

        float lasted = Play(rig, 90, Steer);
        Assert.True(lasted >= 90, $"fell at {lasted:0.0} s with {a.Pool.killnumber} kills");
        Assert.True(a.Pool.killnumber >= 6, $"{a.Pool.killnumber} kills in 90 s");
    }

    // with his back to the arena's wall, and with a rowdy come in right behind him
    [Theory]
    [InlineData("wall 2 behind", 1)]
    [InlineData("back at the wall", 2)] // no room behind: the boom swings up along the wall
    [InlineData("rowdy", 3)]
    public void The_camera_boom_stays_out_of_the_archer_the_wall_behind_him_and_a_rowdy_close_in(string behind, int seed)
    {
        var (rig, a) = Entered(seed);
        var follow = a.Camera.GetComponent<FollowCamera>()!;
        // Length of the boom with nothing in its way, the measure for how far it was shortened.
        float full = follow.Offset.Length();
        // facing into the arena from just off the south wall's face
        float face = ArenaArt.Min.Z + 0.5f;
        a.Archer.Position = new Vector3(10, a.ArcherStart.Y, face + (behind == "wall 2 behind" ? 2f : behind == "rowdy" ? 8f : 0.4f));
        // Unturned he looks along +Z, so the wall, or the rowdy put at a lower Z, is behind him
        // where the boom reaches.
        a.Archer.Rotation = Quaternion.Identity;
        SceneObject? rowdy = null;
        if (behind == "rowdy")
        {
            rowdy = a.Enemies[0];
            rowdy.Position = a.Archer.Position - new Vector3(0, 0, 2.5f);
            rowdy.SetActive(true);
        }
        // Checked on each of the 120 frames, since the camera could pass through a body on its way
        // to a good resting place.
        for (int i = 0; i < 120; i++)
        {
            rig.Frame();
            var cam = a.Camera.Position;
            var archer = a.Archer.Position;
            // Bodies are treated as upright cylinders: the camera is clear of one if it is outside
            // the radius seen from above, or higher than the top.
            var flat = new Vector2(cam.X - archer.X, cam.Z - archer.Z);
            Assert.True(flat.Length() > ActionArcherArt.Radius + 0.1f || cam.Y > archer.Y + ActionArcherArt.Height + 0.25f, $"frame {i}: camera {cam} in the archer at {archer}");
            Assert.True(cam.Z > face + 0.1f, $"frame {i}: camera {cam} in the wall");
            if (rowdy is { ActiveSelf: true })
            {
                var r = rowdy.Position;
                Assert.True(new Vector2(cam.X - r.X, cam.Z - r.Z).Length() > 0.4f + 0.1f || cam.Y > r.Y + 1.8f + 0.1f, $"frame {i}: camera {cam} in the rowdy at {r}");
            }
        }
        Assert.True(Vector3.Distance(a.Camera.Position, a.Archer.Position + follow.LookAtOffset) >= 1f, "the view keeps some room round his head");
        // Two units behind him leave room for a short boom, so it must shorten by more than 2 and
        // hardly lift. The other two cases may answer either way, by lifting past 5 or by
        // shortening more than 1.
        if (behind == "wall 2 behind") Assert.True(follow.Boom < full - 2 && follow.Lift < 1, $"boom {follow.Boom} lifted {follow.Lift} not short against the wall");
        else Assert.True(follow.Lift > 5 || follow.Boom < full - 1, "the boom went through the rowdy");
    }

    /// <summary>
    /// 0.3000001 rules out rounding up, which would show 31, and the negative cases rule out a
    /// number below zero: ten float subtractions of 0.1 from 1 do not end exactly at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 100)]
    [InlineData(0.9f, 90)]
    [InlineData(0.3000001f, 30)]
    [InlineData(0.004f, 0)]
    [InlineData(-7.45e-8f, 0)]   // the tenth blow from full
    [InlineData(-0.3f, 0)]       // blows after the death
    public void The_health_number_is_a_hundredth_each_rounded_and_never_below_0(float health, int shown) =>
        Assert.Equal(shown, HurtFeedback.Shown(health));

    [Fact]
    public void A_blow_flashes_the_edges_sounds_shakes_the_bar_and_lowers_the_number_and_changes_nothing_else()
    {
        var (rig, a) = Entered(1);
        rig.Run(0.5f);
        var hud = a.Hud.GetComponent<HurtFeedback>()!;
        var number = rig.Scene.Ui.FindById<Label>("health-number")!;
        var barAt = a.HealthBar.Offset;
        Assert.Equal("100", number.Text);
        Assert.All(hud.edges, e => Assert.Equal(0, e.Color.A));
        // Remembered so that only lines written after the blow are compared.
        int lines = rig.Scene.Log.Lines.Count;
        // The -1 stands for a key that was never stored, so a blow that created the key would show
        // as well as one that changed it.
        int stored = rig.Scene.Store.GetInt(SaveKeys.savecoinscore, -1);

        // The blow is handed straight to the archer's handler, so its moment is exact and no enemy
        // has to walk up and swing.
        a.Character.OnCollisionBegan(new Contact(new SceneObject(ActionNames.Enemyhand), null!, null!, default));
        rig.Frame();
        Assert.Equal("90", number.Text);
        Assert.All(hud.edges, e => Assert.True(e.Color.A > 100, "the edge flashes"));
        Assert.True(hud.sound!.IsPlaying, "a thud");
        float moved = 0;
        // A shaking bar can be near its resting place on any single frame, so the largest swing of
        // ten is taken.
        for (int i = 0; i < 10; i++) { rig.Frame(); moved = MathF.Max(moved, MathF.Abs(a.HealthBar.Offset.X - barAt.X)); }
        Assert.True(moved > 2, "the bar shakes");

        rig.Run(1f);
        // Exact equality: a shake that left the bar slightly off would creep further with each
        // blow.
        Assert.Equal(barAt, a.HealthBar.Offset);
        Assert.All(hud.edges, e => Assert.Equal(0, e.Color.A));
        Assert.Equal(0.9f, ThirdPersonCharacter.healthcount, 5);
        // The running "working" lines are left out, and Distinct makes it irrelevant how often the
        // hit is logged.
        Assert.Equal(["enemyhit"], rig.Scene.Log.Lines.Skip(lines).Where(l => !l.StartsWith("working", StringComparison.Ordinal)).Distinct());
        Assert.Equal(stored, rig.Scene.Store.GetInt(SaveKeys.savecoinscore, -1));
    }

    [Fact]
    public void A_felled_rowdy_goes_at_once_while_a_stand_in_that_meets_nothing_falls_where_he_stood_and_the_count_shows_plus_one()
    {
        var (rig, a) = Entered(2);
        var rowdy = a.Enemies[1];
        rowdy.Position = a.Archer.Position + a.Archer.Forward * 6;
        rowdy.SetActive(true);
        rig.Frame();
        // One static value serves the enemies; at 0.05 a single arrow is enough to fell this one.
        Enemydestroy.healthcount = 0.05f;
        var stood = rowdy.Position;
        var arrow = new SceneObject("arrow") { Tag = ContactNames.Arrow };
        // Called directly, so the check below sees what the handler itself did, before any frame
        // has run.
        rowdy.GetComponent<Enemydestroy>()!.OnTriggerBegan(new Contact(arrow, null!, null!, default));
        Assert.False(rowdy.ActiveSelf, "deactivated at once");
        rig.Frame();

        var fallen = rig.Scene.FindPath("ActionMode/Enemies/fallen1")!;
        Assert.True(fallen.ActiveInHierarchy);
        Assert.True(Vector3.Distance(stood, fallen.Position) < 0.2f, $"fell at {fallen.Position}, stood at {stood}");
        var volumes = new List<Collider>();
        fallen.GetComponentsInChildren(volumes);
        // Without colliders it cannot stop an arrow or the archer, and without the enemy tag,
        // checked next, it is not counted as an enemy.
        Assert.Empty(volumes);
        Assert.NotEqual(ActionNames.Enemy, fallen.Tag);
        Assert.True(rig.Shown("kills-plus"));
        Assert.Equal("+1", rig.Scene.Ui.FindById<Label>("kills-plus")!.Text);
        rig.Run(0.5f);
        // The absolute value allows a fall forward or backward.
        Assert.True(MathF.Abs(fallen.Find("Figure")!.LocalEulerAngles.X) > 45, "lies down");
        rig.Run(2f);
        Assert.False(fallen.ActiveInHierarchy || rig.Shown("kills-plus"));
        Assert.Equal(1, a.Pool.killnumber);
    }

    [Theory]
    [InlineData("rowdy ahead", AimRing.Meets.Rowdy)]
    [InlineData("wall ahead", AimRing.Meets.Wall)]
    [InlineData("open ground", AimRing.Meets.Nothing)]
    public void The_aiming_ring_says_what_the_arrow_would_meet(string ahead, AimRing.Meets meets)
    {
        var (rig, a) = Entered(3);
        var ring = a.Archer.GetComponent<AimRing>()!;
        // facing north, toward the wall or a rowdy; the pool's rowdies away but for the one put on the line
        a.Archer.Position = new Vector3(15, a.ArcherStart.Y, ahead == "wall ahead" ? 50 : -10);
        a.Archer.Rotation = Quaternion.Identity;
        if (ahead == "open ground") a.Archer.Position = new Vector3(15, a.ArcherStart.Y, 90); // beyond the north wall, looking away
        rig.Frame();
        foreach (var e in a.Enemies) e.SetActive(false);
        if (ahead == "rowdy ahead")
        {
            a.Enemies[2].Position = a.Archer.Position + new Vector3(0, 0, 12);
            a.Enemies[2].SetActive(true);
        }
        // Placing objects by hand runs no component, so frames must pass before the ring is read.
        rig.Frame();
        rig.Frame();
        Assert.Equal(meets, ring.Now);
        var tint = a.Aim.GetComponent<MeshRenderer>()!.Tint;
        // Colour and state are checked apart, since a ring that judged rightly could still show
        // the wrong tint.
        Assert.Equal(meets switch { AimRing.Meets.Rowdy => AimRing.RowdyColor, AimRing.Meets.Wall => AimRing.WallColor, _ => AimRing.NothingColor }, tint);
    }

    [Fact]
    public void The_crouch_control_crouches_the_archer_while_it_is_held_as_the_key_does()
    {
        var (rig, a) = Entered(1);
        rig.Run(0.5f);
        var ui = rig.Scene.Ui;
        var at = ui.RectOf(rig.Parts.Screens.Buttons["action-crouch"]).Center;
        var jump = ui.RectOf(rig.Parts.Screens.Buttons["action-jump"]);
        Assert.False(jump.Contains(at), "beside Jump, not on it");
        // Held by a raw pointer because Press is a tap and lets go at once.
        rig.Scene.Input.SetPointer(2, at, true);
        rig.Run(0.3f);
        Assert.True(a.Character.m_Crouching, "crouched while held");
        rig.Scene.Input.SetPointer(2, at, false);
        rig.Run(0.3f);
        Assert.False(a.Character.m_Crouching, "up again when let go");

        // The finger is already up, so this crouch can come from the key alone.
        rig.Scene.Input.SetKey(Key.C, true);
        rig.Run(0.3f);
        Assert.True(a.Character.m_Crouching, "the key too");
        rig.Scene.Input.SetKey(Key.C, false);
        rig.Run(0.3f);
        Assert.False(a.Character.m_Crouching);
    }
}
