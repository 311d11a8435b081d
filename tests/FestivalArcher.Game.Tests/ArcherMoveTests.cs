/*
 * Checks how the archer runs, turns, falls, crouches, jumps and meets walls in a simulated scene.
 * Most tests set a wish on the rig's MoveDriver, which passes it to ThirdPersonCharacter.Move in
 * the physics step, then run frames and read position, velocity and animator parameters. The
 * camera and the cannot-play tests build the rig without that driver and send keys through
 * ArcherInput instead. Expected distances follow from the rig's run speed of 3 units a second,
 * with ranges wide enough for the time it takes to get going.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Tests;

public class ArcherMoveTests
{
    [Fact]
    public void On_the_ground_a_forward_move_runs_by_the_animation_once_and_sets_the_parameters()
    {
        var rig = new ArcherRig();
        // a scene that also switched the animator's own root motion on must not move him twice
        rig.Anim.ApplyRootMotion = true;
        var tpc = rig.Tpc;
        Assert.True(tpc.m_IsGrounded, $"stands on the floor at y {rig.Archer.Position.Y}");

        rig.Driver!.MoveDir = Vector3.UnitZ;
        var start = rig.Archer.Position;
        rig.Run(1f);
        var moved = rig.Archer.Position - start;

        // One second at 3 units a second gives a range of 2.25 to 3.15. Root motion applied twice
        // would come to nearly 6 and fail.
        Assert.InRange(moved.Z, 0.75f * ArcherRig.RunSpeed, 1.05f * ArcherRig.RunSpeed);
        Assert.InRange(MathF.Abs(moved.X), 0, 0.05f);
        Assert.InRange(MathF.Abs(rig.Archer.Position.Y), 0, 0.05f);
        Assert.True(tpc.m_IsGrounded);
        Assert.InRange(rig.Anim.GetFloat(ActionNames.Forward), 0.95f, 1.0f);
        Assert.True(rig.Anim.GetBool(ActionNames.OnGround));
        Assert.NotEqual(0, rig.Anim.GetFloat(ActionNames.JumpLeg));
    }

    [Fact]
    public void A_move_to_the_side_turns_him_toward_it_and_a_long_move_counts_as_one()
    {
        var rig = new ArcherRig();
        rig.Driver!.MoveDir = new Vector3(5, 0, 0);
        rig.Run(2 * ArcherRig.Dt);
        // The wanted direction is a quarter turn away, π/2 or about 1.571. Two frames have already
        // turned him a little, hence the lower bound of 1.4.
        Assert.True(rig.Tpc.m_TurnAmount > 1.4f && rig.Tpc.m_TurnAmount < MathF.PI / 2 + 1e-3f, $"turn {rig.Tpc.m_TurnAmount}");
        rig.Run(1.5f);
        // facing +x now: the turn wanted is gone and the run goes that way
        Assert.InRange(MathF.Abs(rig.Tpc.m_TurnAmount), 0, 0.05f);
        // The vector sent was 5 long; a forward amount of at most 1 shows that its length was cut
        // down.
        Assert.InRange(rig.Tpc.m_ForwardAmount, 0.99f, 1.0f);
        Assert.True(rig.Archer.Position.X > 1.5f, $"ran toward +x: {rig.Archer.Position}");
    }

    [Fact]
    public void In_the_air_he_is_not_grounded_and_falls_with_the_extra_gravity()
    {
        // Without the settling run he is still near height 3 when the test looks at him.
        var rig = new ArcherRig(at: new Vector3(0, 3, 0), begin: false);
        rig.Run(0.1f);
        Assert.False(rig.Tpc.m_IsGrounded);
        Assert.False(rig.Anim.GetBool(ActionNames.OnGround));
        Assert.True(rig.Anim.GetFloat(ActionNames.Jump) < 0, "the Jump parameter follows the falling speed");

        // 3 units at twice gravity take about 0.55 s, at plain gravity 0.78 s
        double t0 = rig.Scene.Time.Time;
        while (!rig.Tpc.m_IsGrounded && rig.Scene.Time.Time - t0 < 2) rig.Scene.Frame(ArcherRig.Dt);
        // The wait gives up after 2 seconds of scene time, so an archer who never lands fails here
        // instead of hanging the test.
        Assert.True(rig.Tpc.m_IsGrounded);
        Assert.InRange(rig.Scene.Time.Time - t0, 0.35, 0.7);
    }

    // today the sphere starting on the floor meets it at distance 0, so he never stands up again
    [Fact]
    public void Crouching_halves_the_capsule_and_he_stands_up_in_the_open_but_not_under_a_low_ceiling()
    {
        var rig = new ArcherRig();
        var d = rig.Driver!;

        d.Crouch = true;
        rig.Run(0.1f);
        Assert.True(rig.Tpc.m_Crouching);
        Assert.Equal(0.9f, rig.Capsule.Height, 4);
        // Height and centre halve together, which keeps the feet in place: 0.45 minus half of 0.9
        // is still 0.
        Assert.Equal(0.45f, rig.Capsule.Center.Y, 4);
        d.Crouch = false;
        rig.Run(0.1f);
        Assert.False(rig.Tpc.m_Crouching, "nothing above him: he stands up");
        Assert.Equal(1.8f, rig.Capsule.Height, 4);

        d.Crouch = true;
        rig.Run(0.1f);
        // Put in while he is already crouched. Its underside is at 1.3 - 0.1 = 1.2, above the
        // crouched 0.9 but below the standing 1.8, so it would cut into a standing capsule.
        rig.Wall("ceiling", new Vector3(0, 1.3f, 0), new Vector3(3, 0.2f, 3));
        d.Crouch = false;
        rig.Run(0.5f);
        Assert.True(rig.Tpc.m_Crouching, "a ceiling at 1.2 keeps him down");
        Assert.Equal(0.9f, rig.Capsule.Height, 4);
        Assert.True(rig.Anim.GetBool(ActionNames.Crouch));

        d.MoveDir = Vector3.UnitZ;
        rig.Run(1.5f);
        // The ceiling ends at z 1.5 and his capsule is 0.3 thick, so beyond 2 nothing is above him
        // any more.
        Assert.True(rig.Archer.Position.Z > 2f, $"walked out from under it: {rig.Archer.Position}");
        Assert.False(rig.Tpc.m_Crouching, "in the open again he stands up");
        Assert.Equal(1.8f, rig.Capsule.Height, 4);
    }

    /// <summary>
    /// These strings also select the setup in the test below. A new or changed one needs a matching
    /// comparison there, or the case runs with no special setup.
    /// </summary>
    public static TheoryData<string> Refusals => new() { "crouching", "airborne", "not in Grounded" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_jump_is_refused(string when)
    {
        var rig = new ArcherRig(at: when == "airborne" ? new Vector3(0, 3, 0) : null, begin: when != "airborne");
        var d = rig.Driver!;
        if (when == "airborne") rig.Run(0.1f);
        if (when == "crouching") { d.Crouch = true; rig.Run(0.1f); }
        // Shooting takes the animator out of Grounded while he still stands on the floor, which
        // separates this case from the airborne one.
        if (when == "not in Grounded") { rig.Tpc.Shootarrow(); rig.Run(0.05f); }

        d.JumpOnce = true;
        rig.Run(0.1f);
        // MoveDriver clears the flag after passing it on, so this rules out a pass that came from
        // the jump never being asked for.
        Assert.False(d.JumpOnce, "the jump was sent");
        // A real jump starts at about 12 upward, so a limit of 1 tells the two apart and leaves
        // room for small contact movement.
        Assert.True(rig.Body.Velocity.Y < 1, $"{when}: no jump, vertical speed {rig.Body.Velocity.Y}");
    }

    [Fact]
    public void A_jump_from_Grounded_leaves_the_floor_at_the_jump_power_and_lands_again()
    {
        var rig = new ArcherRig();
        rig.Driver!.JumpOnce = true;
        rig.Scene.Frame(ArcherRig.Dt);
        rig.Scene.Frame(ArcherRig.Dt);
        Assert.False(rig.Tpc.m_IsGrounded);
        // Gravity takes about 0.33 from the speed in each frame, so two frames after the request a
        // jump of 12 is still well above 9.
        Assert.InRange(rig.Body.Velocity.Y, 9f, 12f);
        float top = 0;
        // Two seconds are enough for the whole jump: 12 up at twice gravity is back on the floor
        // after about 1.2 s.
        for (int i = 0; i < 120; i++)
        {
            rig.Scene.Frame(ArcherRig.Dt);
            top = MathF.Max(top, rig.Archer.Position.Y);
        }
        // 12 up at twice gravity tops out near 3.7
        Assert.InRange(top, 3f, 4.2f);
        Assert.True(rig.Tpc.m_IsGrounded);
    }

    [Theory]
    [InlineData(90f, "straight down")]
    [InlineData(30f, "tilted down")]
    public void The_move_follows_the_camera_and_a_camera_looking_straight_down_falls_back_to_world_axes(float pitch, string view)
    {
        var rig = new ArcherRig(drive: false);
        var cam = rig.Scene.Create("cam");
        cam.EulerAngles = new Vector3(pitch, 0, 0);
        var input = rig.Archer.AddComponent(new ArcherInput { character = rig.Tpc, cam = cam });
        rig.Scene.Input.SetKey(Key.W, true);
        rig.Run(1f);

        var p = rig.Archer.Position;
        // A camera looking straight down has no horizontal forward, and normalizing that zero
        // vector would give NaN, which then spreads to the position.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{view}: {p}");
        Assert.True(p.Z > 1.5f, $"{view}: ran forward, at {p}");
        var m = input.CameraRelative(1, 1);
        // Both parts come out as a full 1, even at 30 degrees of tilt, where the flattened forward
        // would be just 0.87 long if it were not scaled back up.
        Assert.Equal(1f, Vector3.Dot(m, Vector3.UnitZ), 3);
        Assert.Equal(1f, Vector3.Dot(m, Vector3.UnitX), 3);
    }

    [Fact]
    public void Root_motion_stops_at_a_wall()
    {
        var rig = new ArcherRig();
        rig.Wall("wall", new Vector3(0, 1.5f, 2.25f), new Vector3(10, 3, 0.5f));
        rig.Driver!.MoveDir = Vector3.UnitZ;
        // Two seconds of free running would take him to nearly z 6, far past the wall.
        rig.Run(2f);
        // the wall's face is at z 2, his capsule 0.3 thick
        Assert.InRange(rig.Archer.Position.Z, 1.4f, 1.75f);
        Assert.InRange(MathF.Abs(rig.Archer.Position.X), 0, 0.1f);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("controls hidden")]
    public void Input_sends_no_move_and_no_jump_while_the_player_cannot_play(string why)
    {
        var rig = new ArcherRig(drive: false);
        rig.Archer.AddComponent(new ArcherInput { character = rig.Tpc });
        var input = rig.Scene.Input;
        // W is never released, so in the second half standing still must come from the input being
        // held back.
        input.SetKey(Key.W, true);
        rig.Run(0.5f);
        Assert.True(rig.Archer.Position.Z > 0.5f, "alive with controls, the keys run him");

        if (why == "dead") for (int i = 0; i < 10; i++) rig.Strike();
        else rig.Mobilectrl.SetActive(false);
        rig.Run(0.5f); // the last run's momentum dies away
        var at = rig.Archer.Position;
        for (int i = 0; i < 30; i++)
        {
            // Alternating the button gives 15 separate presses, so a jump that needs a fresh press
            // gets many chances to slip through.
            input.SetPadButton(PadButton.FaceUp, i % 2 == 0);
            input.SetKey(Key.A, true);
            rig.Scene.Frame(ArcherRig.Dt);
        }
        Assert.InRange(Vector3.Distance(at, rig.Archer.Position), 0, 0.05f);
        Assert.True(rig.Body.Velocity.Y < 1, $"{why}: no jump");
        Assert.InRange(rig.Anim.GetFloat(ActionNames.Forward), 0, 0.05f);
    }
}
