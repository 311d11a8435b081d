/*
 * Plays the fair through a full scene: starting a level, going to the stall, walking, swiping,
 * collecting coins and coming back. AtStall and HoldKey carry the common steps, and Coins counts
 * what the player could still pick up. Most timing checks look just before and just after a limit.
 * Two tests measure allocation, letting the scene run first and then confirming that the measured
 * stretch really did something.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

/// <summary>The fair walk, the stall and the swipe in the real scene, driven through its controls.</summary>
public class SceneFairTests
{
    /// <summary>
    /// Takes hold of the camera before the press, so a test can follow the same object from the
    /// range to the stall and back.
    /// </summary>
    static SceneRig AtStall(out SceneObject cam)
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        cam = rig.Parts.Levels.Cam;
        Assert.True(rig.Press("visit-stall"), "no way to the stall");
        return rig;
    }

    /// <summary>
    /// The extra frame lets the scene see the key go up, so checks made after this call don't read
    /// a walk or turn still in progress.
    /// </summary>
    static void HoldKey(SceneRig rig, Key key, float seconds)
    {
        rig.Scene.Input.SetKey(key, true);
        rig.Run(seconds);
        rig.Scene.Input.SetKey(key, false);
        rig.Frame();
    }

    [Fact]
    public void The_stall_view_shows_the_figure_ahead_and_a_held_walk_key_carries_the_view_toward_the_stall()
    {
        var rig = AtStall(out var cam);
        var f = rig.Parts.Fair;
        var lens = rig.Scene.MainCamera!;
        FairStage.Near(Raavanblast.StallView, cam.Position);
        // The camera hangs on the figure while at the stall, so walking him moves the view.
        Assert.Same(f.Figure, cam.Parent);
        // Aims a little above the feet and the stall's base, where a player would look.
        foreach (var seen in new[] { f.Figure.Position + new Vector3(0, 1, 0), f.SnackStall.Position + new Vector3(0, 1.5f, 0) })
        {
            // Z must be positive as well, because a point behind the camera can still project
            // inside the 1280 by 720 picture.
            var at = lens.WorldToScreen(seen);
            Assert.True(at.Z > 0 && at.X > 0 && at.X < 1280 && at.Y > 0 && at.Y < 720, $"{seen} is at {at}, off the picture");
        }
        Assert.False(rig.Shown("visit-stall"));

        var from = cam.Position;
        float before = Vector3.Distance(from, f.SnackStall.Position);
        HoldKey(rig, GameActions.WalkForward.DefaultKey, 1f);
        // One second of walking covers one unit, compared to one decimal. The distance to the
        // stall must shrink by nearly as much, which rules out walking sideways or away.
        Assert.Equal(1f, Vector3.Distance(from, cam.Position), 1);
        Assert.True(Vector3.Distance(cam.Position, f.SnackStall.Position) < before - 0.9f, "nearer the stall");
        Assert.False(rig.Parts.Fair.Blast.furthermove, "the key let go lets go of the button");
    }

    // how the player leaves the stall view; what the camera's place is then
    [Theory]
    [InlineData("back to the range")]
    [InlineData("next level start")]
    [InlineData("reset to the menu")]
    public void Leaving_the_stall_view_detaches_the_camera_and_the_level_or_menu_places_it(string leave)
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var cam = rig.Parts.Levels.Cam;
        rig.Frame();
        // Noted after a frame, once the level has placed the camera; two of the three ways out
        // must bring back this view.
        var rangeView = (cam.Position, cam.Rotation);
        Assert.True(rig.Press("visit-stall"));
        // Turning and walking first takes the camera away from where it arrived, so a return that
        // merely detached it would be caught.
        HoldKey(rig, Key.Right, 0.5f);
        HoldKey(rig, Key.Up, 1f);

        Vector3 expected = rangeView.Position;
        switch (leave)
        {
            case "back to the range": Assert.True(rig.Press("back-to-range")); break;
            case "next level start":
                // Level 2 is chosen through the save and started directly. The camera list counts
                // from 0, so its place is entry 1.
                rig.Scene.Store.SetInt(SaveKeys.increaseplaylevel, 2);
                rig.Parts.Levels.Pm.Level();
                expected = LevelCatalogue.CameraPos[1];
                break;
            default: Assert.True(rig.Press("menu")); break;
        }
        rig.Frame();

        Assert.Null(cam.Parent);
        FairStage.Near(expected, cam.Position);
        // The dot product is the cosine of half the angle between the views, so this allows about
        // half a degree. The next level is left out because it has its own aim.
        if (leave != "next level start") Assert.True(Quaternion.Dot(rangeView.Rotation, cam.Rotation) > 0.99999f, "aimed at the range again");
        Assert.Equal(leave != "reset to the menu", rig.Shown("visit-stall"));
        Assert.False(rig.Shown("walk-forward"));
        // the figure walks on its own now, without the camera
        rig.Parts.Fair.Blast.Moveforwardbuttonpressed();
        // Half a second of walking would drag the camera along if it were still attached.
        rig.Run(0.5f);
        FairStage.Near(expected, cam.Position);
    }

    // an arrow still in flight on the way to the stall lands meanwhile, and the range lets him shoot again
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shoot_and_laser_hide_at_the_stall_and_under_its_menu_and_come_back_at_the_range(bool arrowInFlight)
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        Assert.True(rig.Shown("shoot") && rig.Shown("laser"));
        if (arrowInFlight)
        {
            Assert.True(rig.Press("shoot"));
            // The arrow appears only after the draw, so the wait goes slightly past it and the
            // count proves that one is in flight.
            rig.Run(SceneRig.DrawSeconds + 0.1f);
            Assert.Equal(1, rig.Scene.CountWithTag(ContactNames.Arrow));
        }
        Assert.True(rig.Press("visit-stall"));
        Assert.False(rig.Shown("shoot") || rig.Shown("laser"), "at the stall view");
        rig.Key(GameActions.Shoot);

        var f = rig.Parts.Fair;
        f.Blast.Moveforwardbuttonpressed();
        // Walks until the stall opens its menu by itself, for at most 8 seconds.
        Assert.True(rig.RunUntil(() => rig.Shown("samosa-buy"), 8), "the snack menu never opened");
        // Checks the group that holds the buttons, since a button could also be hidden for a
        // reason of its own.
        Assert.False(rig.Parts.Screens.Actionbtns.ActiveInHierarchy, "under the snack menu");
        Assert.True(rig.Press("snack-close"));
        Assert.False(rig.Shown("shoot") || rig.Shown("laser"), "the menu closed, still at the stall");
        // a shot ends within 4 seconds
        rig.Run(4);
        // The end of a shot normally lets him shoot again; here it must not bring the button back
        // until he returns.
        Assert.False(rig.Shown("shoot"), "an arrow landed while away");

        Assert.True(rig.Press("back-to-range"));
        // Rules out a win first, so the last check speaks of a level still being played.
        Assert.False(rig.Won, "the arrow was to miss the target");
        Assert.True(rig.Shown("shoot") && rig.Shown("laser"), "back at the range");
    }

    // which way he is sent, for how long; he must end still on the ground and outside every solid
    [Theory]
    [InlineData("stall", 8f)]
    [InlineData("tent", 12f)]
    [InlineData("edge", 25f)]
    public void The_figure_stays_on_the_ground_and_out_of_the_stall_and_the_tent(string toward, float seconds)
    {
        var rig = AtStall(out _);
        var f = rig.Parts.Fair;
        var tent = rig.Scene.FindPath("FairWalk/Tent")!;
        // For the edge, the goal lies one unit along his own -z. Only the direction matters, as he
        // walks on until the time is up.
        var goal = toward switch { "stall" => f.SnackStall.Position, "tent" => tent.Position, _ => f.Figure.Position - f.Figure.TransformDirection(Vector3.UnitZ) };
        // face the goal: his walk is along his own -x
        var to = Vector3.Normalize(new Vector3(goal.X, 0, goal.Z) - new Vector3(f.Figure.Position.X, 0, f.Figure.Position.Z));
        // The arctangent gives the yaw that turns +z to the goal, and 90 more brings his -x there:
        // a goal straight along +z gives 0 + 90 = 90.
        float yaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg + 90;
        f.Footing.Place(f.Figure.Position, MathUtil.FromEuler(new Vector3(0, yaw, 0)));
        f.Blast.Moveforwardbuttonpressed();
        rig.Run(seconds);

        // Both probes start from here. The ray begins 1 above the feet and reaches 1.2 down, so
        // ground may lie at most 0.2 below them. The sphere of radius 0.2 starts 0.3 behind him at
        // chest height and stops at his body, so it feels 0.2 ahead.
        var feet = f.Figure.Position;
        Assert.True(rig.Scene.Physics.Raycast(feet + Vector3.UnitY, -Vector3.UnitY, 1.2f, out var floor, ignore: f.Figure), $"off the ground at {feet}");
        Assert.Equal(FairgroundScene.StallGroundY, feet.Y, 3);
        Assert.Equal(FairgroundScene.StallGroundY, floor.Point.Y, 2);
        // nothing solid where his body stands, beyond the touch that tells the stall he came
        Assert.False(rig.Scene.Physics.SphereCast(feet + new Vector3(0, 0.9f, 0) - to * 0.3f, 0.2f, to, 0.3f, out var inside, ignore: f.Figure),
            $"inside {inside.Object?.Name}");
        // Only reaching the stall opens the menu, so the tent and the edge must leave it closed;
        // arriving also ends the walk.
        Assert.Equal(toward == "stall", rig.Shown("samosa-buy"));
        if (toward == "stall") Assert.False(f.Blast.furthermove);
    }

    [Fact]
    public void The_swipe_turns_on_top_of_the_levels_aim_and_a_press_on_a_control_turns_nothing()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var cam = rig.Parts.Levels.Cam;
        var view = rig.Parts.Levels.View;
        rig.Frame();
        var aim = cam.Rotation;
        var input = rig.Scene.Input;
        float Yaw() => FairStage.Yaw(view);
        float start = Yaw();

        // held 10 % of the view left of the press for 30 frames, in the open sky
        input.SetPointer(new Vector2(640, 200), true);
        // The press gets a frame of its own, so the swipe has a starting point before the pointer
        // moves.
        rig.Frame();
        for (int i = 0; i < 30; i++) { input.SetPointer(new Vector2(640 - 128, 200), true); rig.Frame(); }
        input.SetPointer(new Vector2(640 - 128, 200), false);
        rig.Frame();
        // Wrapping keeps the difference right across the half turn: from -170 to 166 is 336, which
        // wraps to -24. Over 30 frames that averages 0.8 degrees a frame.
        Assert.Equal(-24f, MathUtil.Wrap180(Yaw() - start), 1);
        Assert.True(Quaternion.Dot(aim, cam.Rotation) > 0.99999f, "the level's aim is kept under the turn");

        // the same drag begun on a control belongs to the control
        float turned = Yaw();
        // The press lands in the middle of a control, and the pointer then leaves it while held;
        // where the drag began decides who owns it.
        var swipeOff = rig.Scene.Ui.RectOf(rig.Scene.Ui.FindById("swipe-on")!).Center;
        input.SetPointer(swipeOff, true);
        rig.Frame();
        for (int i = 0; i < 30; i++) { input.SetPointer(swipeOff - new Vector2(128, 0), true); rig.Frame(); }
        input.SetPointer(swipeOff - new Vector2(128, 0), false);
        rig.Frame();
        Assert.Equal(turned, Yaw(), 3);

        // keys and the right stick turn through the swipe, and its switch stops them too
        HoldKey(rig, Key.Period, 0.5f);
        Assert.True(MathUtil.Wrap180(Yaw() - turned) > 10, "period turns right");
        Assert.True(rig.Press("swipe-off"));
        float off = Yaw();
        input.SetAxis(InputAxis.PadRightX, -1);
        rig.Run(0.5f);
        Assert.Equal(off, Yaw(), 3);
        // The stick is still held when the swipe comes back on, so the turn resumes without a new
        // push; it is released only afterwards.
        Assert.True(rig.Press("swipe-on"));
        rig.Run(0.5f);
        input.SetAxis(InputAxis.PadRightX, 0);
        Assert.True(MathUtil.Wrap180(Yaw() - off) < -10, "the stick turns left");
    }

    [Fact]
    public void The_reward_panel_pays_100_coins_once_for_each_reward()
    {
        var rig = new SceneRig();
        var ads = rig.Parts.Ads.Ads;
        Assert.False(rig.Shown("collect-coins"));
        for (int reward = 1; reward <= 2; reward++)
        {
            // Calls the reward handler directly, so no ad has to be shown.
            ads.HandleUserEarnedReward(null, null);
            rig.Frame();
            Assert.True(rig.Press("collect-coins"), $"reward {reward}");
            Assert.False(rig.Shown("collect-coins"));
            // The button is gone by now, so its key must not pay a second time.
            rig.Key(GameActions.CollectCoins);
            // The save starts at 1000 coins, giving 1100 after the first reward and 1200 after the
            // second; the label must agree.
            Assert.Equal(1000 + 100 * reward, rig.Scene.Store.GetInt(SaveKeys.savecoinscore, 0));
            Assert.Equal((1000 + 100 * reward).ToString(), rig.Parts.Screens.Coins.Text);
            Assert.True(rig.Press("congratulations-close"));
        }
    }

    [Fact]
    public void Coins_come_with_each_level_start_and_go_8_seconds_later_even_when_the_menu_hid_them()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        Assert.Equal(3, Coins(rig));
        rig.Run(3);
        Assert.True(rig.Press("menu"));
        Assert.False(rig.Parts.Fair.Coins.Owner.ActiveInHierarchy);
        // 3 + 5.2 seconds passes the 8, so the countdown has to go on while the menu hides the
        // coins.
        rig.Run(5.2f);
        // Looks at the children themselves, because Coins would give 0 for coins that were merely
        // hidden.
        Assert.Empty(rig.Parts.Fair.Coins.Owner.Children);

        rig.StartFromMenu(1);
        Assert.Equal(3, Coins(rig));
        // 7.8 and then 0.4 more seconds bracket the limit of 8 from both sides.
        rig.Run(7.8f);
        Assert.Equal(3, Coins(rig));
        rig.Run(0.4f);
        Assert.Equal(0, Coins(rig));
    }

    [Fact]
    public void The_level_s_coins_going_when_their_time_is_up_allocate_nothing()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        // Level start and most of the wait stay outside the measurement, which then covers just
        // the moment the coins go.
        rig.Run(7.8f);
        Assert.Equal(3, Coins(rig));
        var w = SteadyWindow.Measure(() => rig.Run(0.4f));
        Assert.Equal(0, Coins(rig));
        Assert.True(w.Nothing, w.ToString());
    }

    [Fact]
    public void A_new_start_while_the_last_starts_coins_still_count_down_brings_three_coins_for_a_full_8_seconds()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        // The first countdown has about 2 seconds left at the restart. If it still applied to the
        // new coins, they would be gone well before the check at 7.8.
        rig.Run(6);
        Assert.Equal(3, Coins(rig));
        Assert.True(rig.Press("menu"));
        rig.StartFromMenu(1);
        Assert.Equal(3, Coins(rig));
        rig.Run(7.8f);
        Assert.Equal(3, Coins(rig));
        rig.Run(0.4f);
        Assert.Equal(0, Coins(rig));
    }

    [Fact]
    public void A_level_start_puts_the_fair_goer_back_at_the_entrance_before_the_coins_so_only_his_steps_collect_them()
    {
        var rig = AtStall(out _);
        var f = rig.Parts.Fair;
        var entrance = f.Figure.Position;
        // The score is static, so the test works with differences from this value instead of
        // totals.
        int before = Raavanblast.coinscore;
        HoldKey(rig, GameActions.WalkForward.DefaultKey, 2f);
        Assert.Equal(before + 2 * Coin.Value, Raavanblast.coinscore); // the first two spots, and he stands on the second

        rig.StartFromMenu(1);
        rig.Run(1f);
        // He was standing on the second coin's spot, so new coins placed before he was moved back
        // would raise the score here.
        Assert.Equal(before + 2 * Coin.Value, Raavanblast.coinscore);
        Assert.Equal(3, Coins(rig));
        Assert.True(Vector3.Distance(entrance, f.Figure.Position) < 0.01f, "back at the entrance: " + f.Figure.Position);

        Assert.True(rig.Press("visit-stall"));
        rig.Run(0.5f);
        Assert.Equal(before + 2 * Coin.Value, Raavanblast.coinscore);
        HoldKey(rig, GameActions.WalkForward.DefaultKey, 3.3f);
        // Two coins from the first walk and all three from the second make five.
        Assert.Equal(before + 5 * Coin.Value, Raavanblast.coinscore);
        Assert.Equal(0, Coins(rig));
    }

    /// <summary>
    /// Skips coins that are hidden or already destroyed but still listed under the owner, so it
    /// counts what can be collected now.
    /// </summary>
    static int Coins(SceneRig rig)
    {
        int n = 0;
        foreach (var c in rig.Parts.Fair.Coins.Owner.Children) if (c.ActiveInHierarchy && !c.Destroyed) n++;
        return n;
    }

    [Fact]
    public void A_steady_walk_at_the_stall_with_a_held_swipe_and_turn_key_allocates_nothing()
    {
        var rig = AtStall(out var cam);
        var input = rig.Scene.Input;
        input.SetKey(Key.Up, true);
        input.SetKey(Key.A, true);
        input.SetKey(Key.Comma, true);
        input.SetPointer(new Vector2(640, 150), true);
        rig.Frame();
        // Moves 60 px right of the press and holds there, so the swipe is active together with the
        // keys. The second that follows lets first-time work finish before the measurement.
        input.SetPointer(new Vector2(700, 160), true);
        rig.Run(1f);
        var view = rig.Parts.Levels.View.Rotation;
        var at = cam.Position;

        var w = SteadyWindow.Measure(() => { for (int i = 0; i < 120; i++) rig.Frame(); });

        Assert.True(w.Nothing, w.ToString());
        // Movement and turning are confirmed afterwards, since a scene standing still would also
        // allocate nothing.
        Assert.True(Vector3.Distance(at, cam.Position) > 1f, "walked");
        Assert.NotEqual(view, rig.Parts.Levels.View.Rotation);
    }
}
