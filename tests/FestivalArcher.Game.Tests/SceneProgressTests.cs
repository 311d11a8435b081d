/*
 * Plays the built scene through a SceneRig as a player would, then checks what the screens show:
 * first the stored progress, then lines and controls that must be reset between showings. A test
 * builds a rig with chosen stored values, presses widgets by id or sends keys, and runs frames
 * until a state is reached or a time limit passes. Results are read back from label texts, button
 * colours, the store and game objects. Some of the numbers compared, such as the coin score and
 * the level in play, are static members, so they belong to the process and not to one rig.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

/// <summary>Progress the player can see on the real scene: the title's Continue, the grid's newest level and the line of a level opened.</summary>
public class SceneProgressTests
{
    /// <summary>
    /// Needs a level in its aiming state and at least one laser shot in stock. The limit allows a
    /// whole sway period for the beam to find the target, then the draw and 3 seconds of flight. It
    /// stops on the win, so the caller can go on with "next" or "to-menu".
    /// </summary>
    static void WinByLaser(SceneRig rig)
    {
        Assert.True(rig.Press("laser"), "laser not shown");
        Assert.True(rig.RunUntil(() => rig.Won, RangeLayout.SwayPeriod + SceneRig.DrawSeconds + 3), "not won");
    }

    /// <summary>
    /// Looks for a label with the id first and falls back to a button, so one helper reads both
    /// kinds. It does not check that the widget is on show; tests that care ask rig.Shown as well.
    /// An id that is neither label nor button throws here.
    /// </summary>
    static string Text(SceneRig rig, string id) => rig.Scene.Ui.FindById<Label>(id)?.Text ?? rig.Scene.Ui.FindById<Button>(id)!.Text;

    /// <summary>
    /// Level 1 has no overlay, so the array starts at level 2: level 3 reads index 1. Calling this
    /// with level 1 would index -1 and throw.
    /// </summary>
    static bool Locked(SceneRig rig, int level) => rig.Parts.Screens.LockOverlays[level - 2].ActiveSelf;

    public static TheoryData<int?, string?> StoredLevels() => new()
    {
        // the stored level to play next, then the entry the title shows (null: none)
        { null, null },
        { 0, null },
        { 1, "Continue: level 1" },
        { 37, "Continue: level 37" },
        { 128, "Continue: level 128" },
        // after the last level is won the next-level road asks for 129: nothing to continue
        { 129, null },
        { -4, null },
    };

    [Theory]
    [MemberData(nameof(StoredLevels))]
    public void The_title_offers_the_stored_level_to_continue_only_when_there_is_one_to_play(int? stored, string? entry)
    {
        // A null case hands the rig no stored value at all, which is a different start from a
        // stored 0, though both must hide the entry.
        var rig = new SceneRig(stored: stored is { } v ? [(SaveKeys.increaseplaylevel, v)] : null);
        Assert.True(rig.Shown("play"));
        Assert.Equal(entry != null, rig.Shown("continue"));
        if (entry != null) Assert.Equal(entry, Text(rig, "continue"));
    }

    [Fact]
    public void Continue_follows_the_stored_level_and_starts_it_as_next_level_does_even_where_the_grid_is_locked()
    {
        var rig = new SceneRig(laser: 10);
        rig.StartFromMenu(1);
        WinByLaser(rig);
        Assert.True(rig.Press("to-menu"));
        Assert.Equal("Continue: level 2", Text(rig, "continue"));

        // by the key, from the title: level 2 laid out by the next-level start
        rig.Key(GameActions.Continue);
        Assert.True(rig.Aiming);
        Assert.Equal(2, Playmanager.playaheadlevel);
        Assert.Contains("playaheadlevel2", rig.Scene.Log.Lines);
        Assert.Equal("Level 2", rig.Parts.Screens.LevelNumber.Text);
        // The two counters part here: playaheadlevel is 2 while currentLevel is 1. Code that takes
        // them for the same number would fail on this start.
        Assert.Equal(1, Characterpositioning.currentLevel);
        WinByLaser(rig);
        Assert.True(rig.Press("to-menu"));

        // the win by Next opened nothing on the grid, yet Continue offers level 3 and starts it
        Assert.True(Locked(rig, 3));
        Assert.Equal("Continue: level 3", Text(rig, "continue"));
        Assert.True(rig.Press("continue"));
        Assert.True(rig.Aiming);
        Assert.Equal(3, Playmanager.playaheadlevel);
        Assert.Equal("Level 3", rig.Parts.Screens.LevelNumber.Text);
    }

    /// <summary>
    /// Finds the marked level by geometry: the centre of the badge must lie inside the rectangle of
    /// a level's button. The grid therefore has to be open when this is called. The index found is
    /// the level less one, and the object returned is compared by reference.
    /// </summary>
    static SceneObject MarkedLevel(SceneRig rig)
    {
        var s = rig.Parts.Screens;
        var ui = rig.Scene.Ui;
        var badge = ui.RectOf(s.NewestMark.GetComponent<Widget>()!).Center;
        int at = Array.FindIndex(s.LevelButtons, b => ui.RectOf(b.GetComponentInChildren<Button>()!).Contains(badge));
        // FindIndex gives -1 when no button holds the badge, so this must come before the array is
        // indexed.
        Assert.True(at >= 0, "the newest mark is on no level button");
        Assert.True(s.NewestMark.ActiveInHierarchy);
        return s.LevelButtons[at];
    }

    /// <summary>
    /// The newest open level is the stored record plus one: no record marks level 1, a record of 5
    /// marks level 6, and 127 marks 128.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 6)]
    [InlineData(127, 128)]
    public void The_grid_marks_the_newest_open_level_where_the_focus_is_not(int record, int newest)
    {
        var rig = new SceneRig(unlocked: record);
        Assert.True(rig.Press("play"));
        Assert.Same(rig.Parts.Screens.LevelButtons[newest - 1], MarkedLevel(rig));
        // the focus moves off it, the mark stays
        rig.Key(newest == 1 ? Key.Right : Key.Left);
        rig.Key(Key.Up);
        Assert.Same(rig.Parts.Screens.LevelButtons[newest - 1], MarkedLevel(rig));
        // For level 1 only the mark is checked, not where the focus ended. A missing focus ring
        // gives a null id, which also counts as being off the level.
        if (newest > 1) Assert.NotEqual(GameScene.LevelButtonId(newest), rig.Scene.Ui.FocusRing?.Id);
    }

    [Fact]
    public void A_win_that_opens_a_level_says_so_and_moves_the_grids_mark_a_win_that_opens_none_says_nothing()
    {
        var rig = new SceneRig(laser: 10);
        rig.StartFromMenu(1);
        WinByLaser(rig);
        Assert.True(rig.Shown("unlock-note"));
        Assert.Equal("Level 2 is open!", Text(rig, "unlock-note"));

        // level 2 by Next: its win raises no record (the unlock rule), and the line is gone
        Assert.True(rig.Press("next"));
        WinByLaser(rig);
        Assert.Equal("", Text(rig, "unlock-note"));
        // The record is still 1 although level 2 has been won, so the mark checked below stays on
        // index 1, which is level 2.
        Assert.Equal(1, rig.Scene.Store.GetInt(SaveKeys.savelevel));

        Assert.True(rig.Press("to-menu"));
        Assert.True(rig.Press("play"));
        Assert.Same(rig.Parts.Screens.LevelButtons[1], MarkedLevel(rig));
    }

    [Fact]
    public void After_a_restart_with_5_stored_winning_level_6_opens_level_7()
    {
        // A record of 5 leaves level 6 as the newest open one, so winning it from the grid raises
        // the record and the mark moves to index 6, level 7.
        var rig = new SceneRig(unlocked: 5, laser: 10);
        rig.StartFromMenu(6);
        WinByLaser(rig);
        Assert.Equal("Level 7 is open!", Text(rig, "unlock-note"));
        Assert.True(rig.Press("to-menu"));
        Assert.True(rig.Press("play"));
        Assert.Same(rig.Parts.Screens.LevelButtons[6], MarkedLevel(rig));
    }
}

/// <summary>Lines that belong to one showing of a panel, and controls that say what they do, on the real scene.</summary>
public class SceneCleanUpTests
{
    static string Text(SceneRig rig, string id) => rig.Scene.Ui.FindById<Label>(id)?.Text ?? rig.Scene.Ui.FindById<Button>(id)!.Text;

    [Fact]
    public void The_stalls_line_of_an_earlier_visit_is_gone_at_the_next()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        // The first visit leaves a purchase line behind; the second is the one that proves it was
        // cleared, by the empty check made before anything is bought.
        for (int visit = 0; visit < 2; visit++)
        {
            Assert.True(rig.Press("visit-stall"));
            // The key is held down, not tapped, until the stall's menu opens, then released so
            // that it does not stay pressed during the rest of the visit.
            rig.Scene.Input.SetKey(Key.Up, true);
            Assert.True(rig.RunUntil(() => rig.Shown("samosa-buy"), 15), "the stall's menu never opened");
            rig.Scene.Input.SetKey(Key.Up, false);
            rig.Frame();
            Assert.Equal("", Text(rig, "purchase-note"));
            Assert.True(rig.Press("samosa-buy"));
            Assert.NotEqual("", Text(rig, "purchase-note"));
            Assert.True(rig.Press("snack-close"));
            Assert.True(rig.Press("back-to-range"));
        }
        // every way to the title (here the one they share) clears it too
        Assert.True(rig.Press("visit-stall"));
        rig.Scene.Input.SetKey(Key.Up, true);
        Assert.True(rig.RunUntil(() => rig.Shown("samosa-buy"), 15));
        rig.Scene.Input.SetKey(Key.Up, false);
        Assert.True(rig.Press("ghuziya-buy"));
        Assert.NotEqual("", Text(rig, "purchase-note"));
        // Called directly with the snack menu still open, so the line has to be cleared without
        // "snack-close" ever being pressed.
        rig.Parts.Screens.ToMenu();
        rig.Frame();
        Assert.True(rig.Shown("play"));
        Assert.Equal("", Text(rig, "purchase-note"));
    }

    [Fact]
    public void A_pack_bought_says_so_until_the_shop_closes()
    {
        // With no shots in stock, pressing "laser" opens the shop instead of arming a shot.
        var rig = new SceneRig(laser: 0);
        rig.StartFromMenu(1);
        Assert.True(rig.Press("laser"));
        Assert.True(rig.Shown("laser-buy"));
        Assert.Equal("", Text(rig, "laser-note"));
        Assert.True(rig.Press("laser-buy"));
        Assert.Equal(5, rig.Parts.Range.Laser.laserscore);
        Assert.True(rig.Shown("laser-note"));
        Assert.Equal("+5 laser shots", Text(rig, "laser-note"));
        Assert.True(rig.Press("laser-shop-close"));
        // The panel is switched on directly because five shots are now in stock, and the laser
        // button would spend one instead of opening the shop.
        rig.Parts.Screens.LaserShop.SetActive(true);
        rig.Frame();
        Assert.Equal("", Text(rig, "laser-note"));
    }

    [Fact]
    public void A_refused_pack_says_nothing_was_bought()
    {
        // 100 coins do not cover a pack, so the stock must stay at 0 and the note empty.
        var rig = new SceneRig(laser: 0, stored: [(SaveKeys.savecoinscore, 100)]);
        rig.StartFromMenu(1);
        Assert.True(rig.Press("laser"));
        Assert.True(rig.Press("laser-buy"));
        Assert.Equal(0, rig.Parts.Range.Laser.laserscore);
        Assert.Equal("", Text(rig, "laser-note"));
    }

    [Theory]
    [InlineData("info-credits", "credits-video", "credits-close", "credits-status")]
    [InlineData("info-more-games", "game-1", "more-games-close", "more-games-status")]
    [InlineData("info-channels", "channel-1", "channels-close", "channels-status")]
    public void A_pages_line_about_an_address_is_gone_when_the_page_is_opened_again(string entry, string link, string close, string status)
    {
        var rig = new SceneRig();
        Assert.True(rig.Press("info"));
        Assert.True(rig.Press(entry));
        Assert.True(rig.Press(link));
        Assert.NotEqual("", Text(rig, status));
        Assert.True(rig.Press(close));
        Assert.True(rig.Press(entry));
        Assert.Equal("", Text(rig, status));
    }

    [Fact]
    public void The_reward_panels_close_says_it_leaves_the_coins_until_they_are_collected()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        // Taken after the start, so the expected totals are relative: 100 more after the first
        // reward, 200 more after the second. The second pass also proves that the close button's
        // wording returns to "Close, no coins".
        int coins = Raavanblast.coinscore;
        for (int reward = 0; reward < 2; reward++)
        {
            rig.Parts.Screens.Congratulations.SetActive(true);
            rig.Frame();
            Assert.Equal("Collect 100 coins", Text(rig, "collect-coins"));
            Assert.Equal("Close, no coins", Text(rig, "congratulations-close"));
            Assert.True(rig.Press("collect-coins"));
            Assert.Equal(coins + 100 * (reward + 1), Raavanblast.coinscore);
            Assert.Equal("Close", Text(rig, "congratulations-close"));
            Assert.True(rig.Press("congratulations-close"));
        }
    }

    [Fact]
    public void The_swipe_switch_in_force_is_lit_and_both_handlers_still_work()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var b = rig.Parts.Screens.Buttons;
        var swipe = rig.Parts.Fair.Swipe;
        Assert.Equal(ScreensBuilder.Gold, b["swipe-on"].Color);
        Assert.NotEqual(ScreensBuilder.Gold, b["swipe-off"].Color);
        Assert.True(rig.Press("swipe-off"));
        Assert.Equal(0, swipe.turnSpeed);
        Assert.Equal(ScreensBuilder.Gold, b["swipe-off"].Color);
        Assert.NotEqual(ScreensBuilder.Gold, b["swipe-on"].Color);
        rig.Key(GameActions.SwipeOn);
        Assert.Equal(Cameraswiperotate.DefaultTurnSpeed, swipe.turnSpeed);
        Assert.Equal(ScreensBuilder.Gold, b["swipe-on"].Color);
        Assert.NotEqual(ScreensBuilder.Gold, b["swipe-off"].Color);
    }

    /// <summary>
    /// Holds the turn key for half a second, then runs one more frame with it released, so the view
    /// is at rest when it is measured.
    /// </summary>
    static void Turn(SceneRig rig)
    {
        rig.Scene.Input.SetKey(Key.Period, true);
        rig.Run(0.5f);
        rig.Scene.Input.SetKey(Key.Period, false);
        rig.Frame();
    }

    /// <summary>
    /// Angle between two rotations in degrees, from 0 to 180. The dot product is the cosine of half
    /// the angle, so 0.5 gives 2 × 60 = 120. The absolute value is needed because a quaternion and
    /// its negative are the same rotation, and the clamp keeps rounding above 1 from making Acos
    /// return NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * 180 / MathF.PI;

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    [InlineData("grid start")]
    [InlineData("next level")]
    [InlineData("title")]
    public void A_turned_view_is_straight_again_keeping_the_roll_of_swipe_off(string how)
    {
        var rig = new SceneRig(unlocked: 127, laser: 10);
        rig.StartFromMenu(1);
        var view = rig.Parts.Levels.View;
        // a switch-off tips it a degree, which stays
        Assert.True(rig.Press("swipe-off"));
        Assert.True(rig.Press("swipe-on"));
        // The reference for the final check: the view after an off and on of the swipe, with the
        // roll but before any turning.
        var tipped = view.LocalRotation;
        Turn(rig);
        Assert.True(Angle(view.LocalRotation, tipped) > 5, "the keys did not turn the view");
        switch (how)
        {
            case "key": rig.Key(GameActions.RecentreView); break;
            case "button": Assert.True(rig.Press("recentre-view")); break;
            case "grid start": rig.StartFromMenu(2); break;
            case "next level":
                Assert.True(rig.Press("laser"));
                Assert.True(rig.RunUntil(() => rig.Won, RangeLayout.SwayPeriod + SceneRig.DrawSeconds + 3));
                Assert.True(rig.Press("next"));
                break;
            case "title": Assert.True(rig.Press("menu")); break;
        }
        Assert.True(Angle(view.LocalRotation, tipped) < 0.01f, $"{how}: {Angle(view.LocalRotation, tipped)} degrees off");
        // Shows that the reference itself was tipped. If switching off had left the view level,
        // the check above would pass without proving that the roll is kept.
        Assert.True(Angle(view.LocalRotation, Quaternion.Identity) > 0.9f, "the roll was undone");
    }

    [Fact]
    public void The_about_page_tells_of_what_the_game_has()
    {
        var rig = new SceneRig();
        Assert.True(rig.Press("info"));
        Assert.True(rig.Press("info-about"));
        var text = Text(rig, "about-text");
        // These two are substring checks that ignore case, so words such as "training" or "window"
        // in the page's text would fail them too.
        Assert.DoesNotContain("rain", text, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("wind", text, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("15 coins", text, StringComparison.Ordinal);
        Assert.Contains("laser", text, StringComparison.Ordinal);
    }
}
