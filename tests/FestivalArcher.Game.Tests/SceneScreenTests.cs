/*
 * Drives the real game scene without a window and checks its screens, keys, layout and level
 * geometry. Each test builds its own SceneRig, whose stored unlock record, laser shots and ad
 * settings decide where the player starts, then presses controls by id or sends keys, both of
 * which step frames. Results are read back from the UI, from the screen objects and from static
 * game state such as the current level and the coins. Some tests press nothing, or start levels
 * only to move the camera, and then measure rectangles, distances and projected points.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>The screens and controls of the real scene, driven by clicks and keys.</summary>
public class SceneScreenTests
{
    /// <summary>
    /// A stored record of n opens levels 1 to n + 1: 0 opens only level 1, 5 opens up to 6, and 127
    /// opens all 128.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(127, 128)]
    public void The_level_grid_fits_the_window_and_opens_exactly_the_unlocked_levels(int record, int lastOpen)
    {
        var rig = new SceneRig(unlocked: record);
        Assert.True(rig.Press("play"));
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(800, 600), new Vector2(2560, 1080), new Vector2(720, 1280) })
        {
            // No frame runs between the new size and the rectangles read below, so the layout has
            // to follow the size at once.
            rig.Scene.Ui.ScreenSize = size;
            for (int level = 1; level <= GameScene.LevelCount; level++)
            {
                // The button is looked up and measured even when its level is locked, so locked
                // buttons must lie inside the window too.
                var r = rig.Scene.Ui.RectOf(rig.Scene.Ui.FindById(GameScene.LevelButtonId(level))!);
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= size.X && r.Y + r.H <= size.Y, $"level-{level} at {r} leaves a {size} window");
                // Checked both ways: an open level that is covered fails just as a locked one that
                // shows does.
                Assert.Equal(level <= lastOpen, rig.Shown(GameScene.LevelButtonId(level)));
            }
        }
        // The loop ends on the tall 720 by 1280 window; the press below is made in the reference
        // layout instead.
        rig.Scene.Ui.ScreenSize = UiSystem.ReferenceSize;
        Assert.True(rig.Press(GameScene.LevelButtonId(lastOpen)));
        Assert.True(rig.Aiming);
        Assert.Equal(lastOpen, Characterpositioning.currentLevel);
    }

    [Fact]
    public void The_arrow_keys_walk_the_open_levels_of_the_grid_and_enter_starts_the_focused_one()
    {
        // Record 5 opens level 6, and entering the grid by key puts the focus on that highest open
        // level.
        var rig = new SceneRig(unlocked: 5);
        rig.Key(GameActions.Confirm);
        Assert.Same(Find(rig, GameScene.LevelButtonId(6)), rig.Scene.Ui.FocusRing);
        // level 7 lies under its lock: the focus passes it by, to Back
        rig.Key(GameActions.GridRight);
        Assert.Same(Find(rig, "levels-back"), rig.Scene.Ui.FocusRing);
        rig.Key(GameActions.GridUp);
        Assert.Same(Find(rig, GameScene.LevelButtonId(6)), rig.Scene.Ui.FocusRing);
        // Two steps left take the focus from 6 through 5 to 4, the level that Enter then starts.
        rig.Key(GameActions.GridLeft);
        rig.Key(GameActions.GridLeft);
        rig.Key(GameActions.Confirm);
        Assert.True(rig.Aiming);
        Assert.Equal(4, Characterpositioning.currentLevel);
    }

    [Theory]
    [InlineData(5, 0, "up", "level-6")]         // the top row: up stays there
    [InlineData(127, 3, "down", "levels-back")] // the bottom row: down reaches Back
    [InlineData(127, 112, "right", "level-17")] // left through the rows to 16, the end of the first: right goes on to 17
    public void The_grid_edges_keep_the_focus_or_lead_on(int unlocked, int lefts, string move, string focused)
    {
        var rig = new SceneRig(unlocked: unlocked);
        rig.Key(GameActions.Confirm);
        // The focus starts on level unlocked + 1 and each step left lowers it by one, across row
        // ends too: 128 - 112 = 16, and 128 - 3 = 125 in the bottom row.
        for (int i = 0; i < lefts; i++) rig.Key(GameActions.GridLeft);
        // Every word other than up and down means right, so a new direction in the data needs its
        // own arm here.
        rig.Key(move switch { "up" => GameActions.GridUp, "down" => GameActions.GridDown, _ => GameActions.GridRight });
        Assert.Same(Find(rig, focused), rig.Scene.Ui.FocusRing);
    }

    /// <summary>
    /// Throws on a missing id because a null result could match an empty focus ring in Assert.Same
    /// and let the test pass.
    /// </summary>
    static Widget Find(SceneRig rig, string id) => rig.Scene.Ui.FindById(id) ?? throw new InvalidOperationException(id + " not found");

    [Fact]
    public void A_click_on_a_locked_level_lands_on_its_overlay_and_starts_nothing()
    {
        var rig = new SceneRig();
        rig.Press("play");
        var locked = rig.Scene.Ui.FindById(GameScene.LevelButtonId(2))!;
        var at = rig.Scene.Ui.RectOf(locked).Center;
        // Press gives up on a control that is not shown, so the pointer is moved by hand to the
        // button's centre, with one frame down and one frame up.
        rig.Scene.Input.SetPointer(at, true);
        rig.Frame();
        rig.Scene.Input.SetPointer(at, false);
        rig.Frame();
        Assert.False(rig.Parts.Screens.Hud.ActiveInHierarchy);
        Assert.True(rig.Shown("levels-back"));
        // 0 means that no level has been started; started levels count from 1.
        Assert.Equal(0, Characterpositioning.currentLevel);
    }

    [Fact]
    public void Escape_and_p_close_the_topmost_panel_step_back_and_pause_a_level()
    {
        // Record 3 makes level 2 startable, and a laser count of 0 is really stored, while the
        // rig's default of -1 would leave the store untouched.
        var rig = new SceneRig(unlocked: 3, laser: 0);
        rig.Key(GameActions.Confirm);
        Assert.True(rig.Shown("levels-back"), "Enter is play on the title menu");
        rig.Key(GameActions.Back);
        Assert.True(rig.Shown("play"), "Escape leaves the level select");
        rig.Key(GameActions.Back);
        Assert.True(rig.Shown("play"), "Escape on the title menu changes nothing");

        rig.StartFromMenu(2);
        rig.Key(GameActions.Back);
        Assert.Equal(0, rig.Scene.Time.TimeScale);
        Assert.True(rig.Shown("resume") && !rig.Shown("shoot"), "paused under the overlay");
        // Frames still run during the pause, 30 of them in half a second, but the scene clock must
        // not move at all.
        double t = rig.Scene.Time.Time;
        rig.Run(0.5f);
        Assert.Equal(t, rig.Scene.Time.Time);
        // The pause key works as a toggle: it takes the overlay away here and puts it up over the
        // shop further down.
        rig.Key(GameActions.Pause);
        Assert.Equal(1, rig.Scene.Time.TimeScale);
        Assert.True(rig.Aiming);

        // no laser shot left: the press opens the shop and stops the aim; Escape closes the shop
        // and only it, and the aim sways on from where it stopped
        rig.Key(GameActions.Laser);
        Assert.True(rig.Shown("laser-buy"));
        Assert.False(rig.Parts.Range.SwayClip.IsPlaying());
        rig.Key(GameActions.Back);
        Assert.False(rig.Parts.Screens.LaserShop.ActiveSelf);
        Assert.True(rig.Aiming);
        Assert.True(rig.Parts.Range.SwayClip.IsPlaying());

        // a pause over the open shop lies above it and is what Escape takes away first
        rig.Key(GameActions.Laser);
        rig.Key(GameActions.Pause);
        Assert.True(rig.Shown("resume") && !rig.Shown("laser-buy"));
        rig.Key(GameActions.Back);
        // One Escape removes one layer: the pause goes, the shop below it stays, and a second
        // Escape is needed to get back to aiming.
        Assert.True(rig.Shown("laser-buy") && !rig.Parts.Screens.Pause.ActiveSelf);
        rig.Key(GameActions.Back);
        Assert.True(rig.Aiming);
        Assert.Equal(1, rig.Scene.Time.TimeScale);

        Assert.True(rig.Press("menu"));
        Assert.True(rig.Shown("play"));
        Assert.Equal(0, Raavanblast.score);
    }

    [Fact]
    public void The_laser_shop_sells_packs_while_coins_last_then_says_so_and_offers_an_ad()
    {
        // Ad settings are passed because the rig otherwise uses a fill rate of 0, and the short
        // latency keeps the wait for a loaded ad brief.
        var rig = new SceneRig(unlocked: 1, ads: new AdNetworkSettings { LatencySeconds = 0.1f }, laser: 0);
        rig.StartFromMenu(1);
        Assert.True(rig.Press("laser"));
        Assert.True(rig.Shown("laser-buy") && rig.Shown("watch-ad") && rig.Shown("insufficient-close"));
        Assert.True(rig.Press("laser-buy"));
        Assert.True(rig.Press("laser-buy"));
        // Two packs bring the shots from 0 to 10 and use up the coins, so the third press can only
        // lead to the balance message.
        Assert.Equal((10, 0), (rig.Parts.Range.Laser.laserscore, Raavanblast.coinscore));
        Assert.Equal("10", rig.Parts.Screens.LaserCount.Text);
        Assert.True(rig.Press("laser-buy"));
        Assert.True(rig.Shown("insufficientbalance-close") && !rig.Shown("laser-buy"));
        Assert.True(rig.Press("insufficientbalance-close"));

        // the rewarded ad plays over everything, pays its reward, and the shop's hint goes
        Assert.True(rig.RunUntil(() => AdNetwork.Of(rig.Scene)!.Ads.Any(a => a is RewardedAd r && r.IsLoaded()), 2));
        // The wait for a loaded ad has to come first: with none to play, this button opens the
        // network error, as the end of the test shows.
        Assert.True(rig.Press("watch-ad"));
        // ActiveSelf tells only that the panel is switched on, which can be so under the ad;
        // whether the player sees it is asked after the ad is closed.
        Assert.True(rig.RunUntil(() => rig.Parts.Screens.Congratulations.ActiveSelf, 10), "no reward after the ad");
        Assert.True(rig.RunUntil(() => rig.Shown(AdNetwork.CloseButtonId), 5));
        Assert.True(rig.Press(AdNetwork.CloseButtonId));
        Assert.True(rig.Shown("congratulations-close"));
        Assert.False(rig.Parts.Screens.Insufficient.ActiveSelf);
        Assert.Equal(0, Raavanblast.coinscore);
        Assert.True(rig.Press("congratulations-close"));
        Assert.True(rig.Press("laser-shop-close"));
        Assert.True(rig.Aiming);

        // with no ad to be had the player is told so
        var empty = new SceneRig(unlocked: 1, laser: 0);
        empty.StartFromMenu(1);
        empty.Press("laser");
        Assert.True(empty.Press("watch-ad"));
        Assert.True(empty.Shown("networkerror-close"));
        Assert.True(empty.Press("networkerror-close"));
        Assert.True(empty.Shown("laser-buy"));
    }

    [Fact]
    public void After_level_128_is_won_next_shows_the_end_of_the_ladder_and_leads_back_to_the_menu()
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(128);
        // The second phase is a reserve: it is shot only if the first arrow has not won within 4
        // seconds.
        foreach (var (phase, _) in AimSearch.BestPhases(rig, 2))
        {
            // The bow draws for 0.7 s after the press, so the wait ends that much before the
            // wanted phase: for phase 1.0 the key goes down at 0.3.
            AimSearch.WaitForRelease(rig, phase);
            rig.Key(GameActions.Shoot);
            if (rig.RunUntil(() => rig.Won, 4)) break;
        }
        Assert.True(rig.Won, "level 128 was not won");
        // The stored next level goes one past the last, to 129, which no level button stands for.
        Assert.Equal(129, rig.Scene.Store.GetInt(SaveKeys.increaseplaylevel, 0));
        // The count is taken before the press, so only the lines that the press adds are searched
        // for a started level.
        int lines = rig.Scene.Log.Lines.Count;
        Assert.True(rig.Press("next"));
        Assert.True(rig.Shown("ladder-end-close"));
        Assert.DoesNotContain(rig.Scene.Log.Lines.Skip(lines), l => l.StartsWith("playaheadlevel", StringComparison.Ordinal));
        rig.Key(GameActions.Back);
        Assert.True(rig.Shown("play"));
        Assert.False(rig.Parts.Screens.LadderEnd.ActiveSelf);
    }

    [Fact]
    public void The_range_keeps_its_promises_to_every_level()
    {
        var rig = new SceneRig(unlocked: 127);
        var p = rig.Parts;
        // the body stands behind every target by at least 0.2
        var torso = p.Fair.Ravan.Find("BodyVolume/Torso")!;
        var legs = p.Fair.Ravan.Find("BodyVolume/Legs")!;
        // The face towards the archer is the one with the smaller z: a centre at 10 and a depth of
        // 1 give 9.5. This holds only while the blocks are unrotated and unscaled, with their
        // colliders centred on them.
        float Front(SceneObject block) => block.Position.Z - block.GetComponent<BoxCollider>()!.Size.Z / 2;
        float Top(SceneObject block) => block.Position.Y + block.GetComponent<BoxCollider>()!.Size.Y / 2;
        for (int level = 1; level <= 128; level++)
        {
            var t = LevelCatalogue.TargetPos[level - 1];
            // A target no higher than the top of the legs is measured against the legs, a higher
            // one against the torso, as the two fronts may differ.
            float front = t.Y <= Top(legs) ? Front(legs) : Front(torso);
            Assert.True(front - t.Z >= 0.2f, $"level {level}: the target stands {front - t.Z:0.00} in front of the body");
        }
        // no exit inside an entrance
        foreach (var entrance in p.Range.Teleporters)
            foreach (var other in p.Range.Teleporters)
            {
                // An entrance is also paired with itself, so a teleporter's own exit must lie
                // clear of its own entrance.
                float d = Vector3.Distance(other.Find("exit")!.Position, entrance.Position);
                Assert.True(d > entrance.GetComponent<SphereCollider>()!.Radius + ArcherArt.ArrowLength, $"{other.Name}'s exit is {d:0.00} from {entrance.Name}");
            }
        // each obstacle is in the way of some aims and not of every aim, from every spot the archer takes
        var slots = p.Range.Teleporters.Concat(p.Range.Bottles).Concat(p.Range.Pots).Concat(p.Range.Balloons).ToArray();
        foreach (float z in new[] { 2.8f, 1.5f, 0f, -0.5f, -1.09f })
        {
            p.Range.Archer.Position = new Vector3(0, 0, z);
            var clip = p.Range.SwayClip;
            var hits = new int[slots.Length];
            const int samples = 200;
            for (int i = 0; i < samples; i++)
            {
                clip.Play();
                // The samples divide one sway period into 200 equal steps and stop one short of
                // its end, so the start is not counted twice. Sample must follow, because the aim
                // line is read from the pose with no frame in between.
                clip.CurrentTime = i * RangeLayout.SwayPeriod / samples;
                clip.Sample();
                var (from, dir) = rig.AimLine();
                for (int k = 0; k < slots.Length; k++)
                {
                    var c = slots[k].Position;
                    var v = c - from;
                    float along = Vector3.Dot(v, dir);
                    // What is left of v without its part along the aim is the distance from the
                    // line, as dir has length 1: v = (0, 3, 4) and dir = (0, 0, 1) give along 4
                    // and off 3.
                    float off = (v - along * dir).Length();
                    // A capsule counts by its radius alone, as if it were a ball at its centre,
                    // and any other collider type has no reach beyond the arrow tip.
                    float reach = slots[k].GetComponent<Collider>() switch { SphereCollider s => s.Radius, CapsuleCollider cap => cap.Radius, _ => 0 };
                    // A negative along lies behind the launch point, where the arrow never flies.
                    if (along > 0 && off < reach + RangeLayout.ArrowTipRadius) hits[k]++;
                }
            }
            for (int k = 0; k < slots.Length; k++)
                Assert.True(hits[k] < samples, $"{slots[k].Name} is in the way of every aim from z {z}");
            // Only the spots at z 0, -0.5 and -1.09 need every obstacle to block some aim; from
            // 2.8 and 1.5 an obstacle may be out of the way altogether.
            if (z <= 0) Assert.All(Enumerable.Range(0, slots.Length), k => Assert.True(hits[k] > 0, $"{slots[k].Name} is in the way of no aim from z {z}"));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(9)]
    [InlineData(29)]
    [InlineData(127)]
    [InlineData(128)]
    public void The_camera_sees_the_archer_from_head_to_foot_and_the_whole_effigy(int level)
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(level);
        var cam = rig.Scene.MainCamera!;
        var archer = rig.Parts.Range.Archer.Position;
        var effigy = RangeLayout.EffigyRoot;
        Vector3[] points = [archer, archer + new Vector3(0, 1.8f, 0), effigy, effigy + new Vector3(0, 4.2f, 0), rig.Parts.Fair.Target.Position];
        foreach (var w in points)
        {
            var at = cam.WorldToScreen(w);
            // Z is tested as well because a point behind the camera can still project to
            // coordinates inside the picture.
            Assert.True(at.Z > 0 && at.X > 0 && at.X < 1280 && at.Y > 0 && at.Y < 720, $"level {level}: {w} is at {at}, off the picture from {rig.Parts.Levels.Cam.Position}");
        }
    }

    [Fact]
    public void The_result_card_holds_its_controls_and_leaves_the_effigy_in_view_on_every_level()
    {
        var rig = new SceneRig(unlocked: 127);
        var ui = rig.Scene.Ui;
        var card = rig.Parts.Screens.Result.Find("Card")!.GetComponent<Panel>()!;
        // Measured once, before any level starts and while the card is still hidden; it stays
        // valid because the screen size does not change in this test.
        var cardRect = ui.RectOf(card);
        foreach (var id in new[] { "won-title", "next", "lost-title", "replay", "to-menu" })
        {
            var r = ui.RectOf(ui.FindById(id)!);
            Assert.True(r.X >= cardRect.X && r.Y >= cardRect.Y && r.X + r.W <= cardRect.X + cardRect.W && r.Y + r.H <= cardRect.Y + cardRect.H,
                $"{id} at {r} leaves the card {cardRect}");
        }
        var effigy = RangeLayout.EffigyRoot;
        for (int level = 1; level <= GameScene.LevelCount; level++)
        {
            // From the second level on this first finds its own way back to the title menu, so the
            // loop needs no step to leave a level.
            rig.StartFromMenu(level);
            var cam = rig.Scene.MainCamera!;
            // feet, waist, chest, head and the target: the fire and the hit the player wants to see
            Vector3[] points = [effigy, effigy + new Vector3(0, 1.5f, 0), effigy + new Vector3(0, 2.8f, 0), effigy + new Vector3(0, 4.2f, 0), rig.Parts.Fair.Target.Position];
            foreach (var w in points)
            {
                var at = cam.WorldToScreen(w);
                // Compares a projected point with a UI rectangle, which relies on the camera and
                // the UI sharing one pixel coordinate system.
                Assert.False(cardRect.Contains(new Vector2(at.X, at.Y)), $"level {level}: the card {cardRect} covers {w} at {at}");
            }
        }
    }

    [Fact]
    public void A_level_shows_about_thirty_thousand_triangles()
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(127);
        // Inactive objects are left out, so hidden parts of the scene do not weigh on the count.
        int triangles = rig.Scene.Roots.Sum(r => ArtStats.Triangles(r, includeInactive: false));
        // The lower bound matters too: a level that comes up half empty would pass a plain
        // maximum.
        Assert.InRange(triangles, 15000, 38000);
    }
}
