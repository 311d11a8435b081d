/*
 * Tests how a ClassicStage is laid out when a level starts, by either of two routes:
 * s.Cp.Level(n), which takes the chosen level, and s.Pm.Level(), which takes the stored
 * increaseplaylevel or, with nothing stored, Playmanager.currentLevel. Tests dirty the stage
 * first, start a level, then check positions, slot masks, counters, store and log. The level
 * counters and the score are statics shared by the whole process, so a test that needs particular
 * values sets them after building its stage.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class StageSetupTests
{
    /// <summary>
    /// Switches every slot on before a level starts, so an F in a mask proves that the level turned
    /// the slot off and that it did not merely start that way.
    /// </summary>
    static void AllSlotsOn(ClassicStage s)
    {
        foreach (var list in new[] { s.Teleporters, s.Bottles, s.Pots, s.Balloons })
            foreach (var o in list) o.SetActive(true);
    }

    /// <summary>
    /// Writes one letter per slot in array order, so a whole row compares as one string: TTF means
    /// the first two slots are on and the third is off.
    /// </summary>
    static string Mask(SceneObject[] slots)
    {
        var c = new char[slots.Length];
        for (int i = 0; i < slots.Length; i++) c[i] = slots[i].ActiveSelf ? 'T' : 'F';
        return new string(c);
    }

    [Fact]
    public void Choosing_level_1_sets_both_counters_stores_it_and_lays_out_its_rows()
    {
        var s = new ClassicStage();
        AllSlotsOn(s);
        // Switched on by hand so that the check below shows level 1 turning this model off.
        s.Ravan2.SetActive(true);

        s.Cp.Level(1);

        Assert.Equal(1, Characterpositioning.currentLevel);
        Assert.Equal(1, Playmanager.currentLevel);
        Assert.Equal(1, s.Stored("increaseplaylevel"));
        Assert.Equal(10, Raavanblast.score);
        Assert.Equal("10", s.ScoreText.Text);
        Assert.True(s.Ravan.ActiveSelf);
        Assert.False(s.Ravan2.ActiveSelf);
        Assert.False(s.Ravan3.ActiveSelf);
        Assert.Equal(new Vector3(0, 2.524f, 6.71f), s.Target.Position);
        Assert.Equal(new Vector3(0, 0, 2.8f), s.Archer.Position);
        Assert.Equal(new Vector3(4.428f, 1.801f, 2.921f), s.Cam.Position);
        Assert.Equal("FFF FFF FFF FFF", $"{Mask(s.Teleporters)} {Mask(s.Bottles)} {Mask(s.Pots)} {Mask(s.Balloons)}");
        Assert.True(s.Actionbtns.ActiveSelf && s.Moves.ActiveSelf && s.Coins.ActiveSelf);
        Assert.False(s.Shootermenu.ActiveSelf || s.Menu.ActiveSelf || s.BGMenu.ActiveSelf);
        Assert.NotNull(ClassicStage.Clip(s.Archer));
        Assert.Contains("teleporter1Status", s.Scene.Log.Lines);
    }

    // level, camera x, target y, archer z, masks
    [Theory]
    [InlineData(14, 5.208f, -0.5f, "TTF FFF FFF FFF")]
    [InlineData(69, 5.208f, -0.5f, "TTT FFF TTF FFF")]
    [InlineData(127, 5.208f, -0.5f, "TTT FFF TTT TTT")]
    // level 128 has no camera row of its own: it shares the far view of levels 23 to 127
    [InlineData(128, 5.208f, -0.5f, "TTT FFF TTT TFT")]
    public void A_chosen_level_takes_its_camera_archer_and_masks(int level, float camX, float archerZ, string masks)
    {
        var s = new ClassicStage();
        AllSlotsOn(s);

        s.Cp.Level(level);

        Assert.Equal(camX, s.Cam.Position.X);
        Assert.Equal(archerZ, s.Archer.Position.Z);
        // TargetPos counts from zero, so level 14 reads entry 13.
        Assert.Equal(LevelCatalogue.TargetPos[level - 1], s.Target.Position);
        Assert.Equal(masks, $"{Mask(s.Teleporters)} {Mask(s.Bottles)} {Mask(s.Pots)} {Mask(s.Balloons)}");
        Assert.Equal(level, s.Stored("increaseplaylevel"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(129)]
    [InlineData(130)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_level_without_a_full_layout_starts_nothing_stores_nothing_and_says_so(int level)
    {
        // Both routes must refuse alike: the next-level start finds the bad number in the store,
        // the chosen level gets it as an argument.
        foreach (bool nextLevel in new[] { false, true })
        {
            var s = new ClassicStage(new RecordingStore().With("increaseplaylevel", level));
            // Both counters get the valid level 4, so a refused start that still touched one of
            // them would show up as a changed number.
            Characterpositioning.currentLevel = 4;
            Playmanager.currentLevel = 4;
            s.Store.Writes.Clear();
            // Building the stage may already have logged lines; counting them here lets the last
            // check demand exactly one new line from the refusal.
            int lines = s.Scene.Log.Lines.Count;

            if (nextLevel) s.Pm.Level(); else s.Cp.Level(level);

            Assert.Empty(s.Store.Writes);
            Assert.Equal((4, 4, 0, 0), (Characterpositioning.currentLevel, Playmanager.currentLevel, Playmanager.playaheadlevel, Raavanblast.score));
            Assert.True(s.Menu.ActiveSelf && s.BGMenu.ActiveSelf && !s.Actionbtns.ActiveSelf);
            // The camera still stands at the origin, so no part of a layout was applied before the
            // level was refused.
            Assert.Equal(Vector3.Zero, s.Cam.Position);
            var added = s.Scene.Log.Lines.Skip(lines).ToList();
            Assert.Equal(["Level " + level + " nahi hai, start nahi hoga"], added);
        }
    }

    [Fact]
    public void Next_level_with_nothing_stored_and_no_level_played_starts_nothing()
    {
        // Neither a stored level nor a played one exists, so the level comes out as 0, which is
        // outside the valid range of 1 to 128 and is refused.
        var s = new ClassicStage();
        s.Store.Writes.Clear();

        s.Pm.Level();

        Assert.Empty(s.Store.Writes);
        Assert.Contains("Level 0 nahi hai, start nahi hoga", s.Scene.Log.Lines);
        Assert.DoesNotContain("playaheadlevel0", s.Scene.Log.Lines);
        Assert.True(s.Menu.ActiveSelf);
    }

    [Fact]
    public void Next_level_with_nothing_stored_lays_out_the_current_level()
    {
        var s = new ClassicStage();
        // The store stays empty, so the next-level start has to fall back on this counter and lay
        // out level 4.
        Playmanager.currentLevel = 4;

        s.Pm.Level();

        Assert.Equal(4, Playmanager.playaheadlevel);
        Assert.Equal(new Vector3(0, 0, -0.5f), s.MainChar.Position);
        Assert.Equal(new Vector3(0, 0.73f, 6.44f), s.Target.Position);
        Assert.Contains("playaheadlevel4", s.Scene.Log.Lines);
    }

    [Fact]
    public void After_level_5_is_won_the_next_level_start_lays_out_6_and_restores_the_whole_stage()
    {
        var s = new ClassicStage();
        s.Cp.Level(5);
        // The hit wins the level: the stored level goes from 5 to 6 before the next-level start
        // reads it.
        s.Hit();
        // An arrow left in the effigy's body, to show that the next start also clears arrows from
        // the round before.
        var stuck = s.Arrow(s.EffigyBody);
        s.Frame();
        // the stage as a broken, lost level leaves it
        foreach (var b in s.Matki) b.SetActive(false);
        foreach (var p in s.PotPieces) p.SetActive(true);
        foreach (var b in s.EffigyBalloons) b.SetActive(false);
        foreach (var b in s.BalloonParticles) b.SetActive(true);
        s.Gameover.SetActive(true);
        s.Scene.Log.Clear();

        s.Pm.Level();
        s.Frame();

        Assert.Equal(6, s.Stored("increaseplaylevel"));
        Assert.Equal(6, Playmanager.playaheadlevel);
        // The next-level start moves only Playmanager's counter to 6; Characterpositioning keeps
        // 5, whereas choosing a level sets both.
        Assert.Equal((5, 6), (Characterpositioning.currentLevel, Playmanager.currentLevel));
        Assert.Equal(new Vector3(0, 0, -1.02f), s.MainChar.Position);
        var log = s.Scene.Log.Lines.ToList();
        // The level must be announced before its slots are laid out. IndexOf gives -1 for a
        // missing line, which would pass the order check, hence the test for 0 or more.
        Assert.True(log.IndexOf("playaheadlevel6") >= 0 && log.IndexOf("playaheadlevel6") < log.IndexOf("teleporter1Status"));
        Assert.All(s.BottleAnims, a => Assert.Equal("bottle idle", a.CurrentStateName));
        Assert.All(s.PotAnims, a => Assert.Equal("Idle pot", a.CurrentStateName));
        Assert.All(s.Matki, o => Assert.True(o.ActiveSelf));
        Assert.All(s.PotPieces, o => Assert.False(o.ActiveSelf));
        Assert.All(s.EffigyBalloons, o => Assert.True(o.ActiveSelf));
        Assert.All(s.BalloonParticles, o => Assert.False(o.ActiveSelf));
        Assert.True(s.Target.ActiveSelf);
        Assert.False(s.BlastFx.ActiveSelf || s.Wallflame.ActiveSelf || s.LevelPanel.ActiveSelf || s.Playahead.ActiveSelf || s.Gameover.ActiveSelf);
        Assert.Equal(("idle crowd", "Idle"), (ClassicStage.State(s.Crowd), ClassicStage.State(s.NewCrowd)));
        Assert.False(s.Crowd.GetComponent<SoundSource>()!.IsPlaying);
        Assert.True(stuck.Destroyed);
        Assert.Equal(0, s.Scene.CountWithTag("Arrow"));
        Assert.Equal("Idle", ClassicStage.Clip(s.Ravan));
        Assert.Equal(10, Raavanblast.score);
        Assert.True(s.Actionbtns.ActiveSelf && s.Moves.ActiveSelf && s.Coins.ActiveSelf && !s.Shootermenu.ActiveSelf);
    }

    [Fact]
    public void Level_69_by_the_next_level_start_keeps_the_stage_balloons_off_and_restores_the_effigys()
    {
        // Two sets of balloons are involved: level 69 has the stage slots off (FFF), while those
        // on the effigy come back at every next-level start tested here, whatever the mask.
        var s = new ClassicStage(new RecordingStore().With("increaseplaylevel", 69));
        AllSlotsOn(s);
        foreach (var b in s.EffigyBalloons) b.SetActive(false);

        s.Pm.Level();

        Assert.All(s.Balloons, o => Assert.False(o.ActiveSelf));
        Assert.All(s.EffigyBalloons, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void Levels_above_120_leave_the_effigy_model_of_the_level_before()
    {
        // Level 121 is entered once after 120, which shows Ravan3, and once after 35, which shows
        // Ravan. Two different results for the same level prove that it picks no model itself and
        // keeps what it finds.
        var s = new ClassicStage();
        s.Cp.Level(120);
        s.Cp.Level(121);
        Assert.Equal((false, false, true), (s.Ravan.ActiveSelf, s.Ravan2.ActiveSelf, s.Ravan3.ActiveSelf));
        s.Cp.Level(35);
        s.Cp.Level(121);
        Assert.Equal((true, false, false), (s.Ravan.ActiveSelf, s.Ravan2.ActiveSelf, s.Ravan3.ActiveSelf));
    }

    [Fact]
    public void A_next_level_start_2_s_after_a_hit_hides_the_blast_and_the_celebration_keeps_its_schedule()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        s.Hit();
        s.Run(2f);
        s.Pm.Level();
        Assert.False(s.BlastFx.ActiveSelf);
        // Shown again by hand, since the level start has just hidden it. Only the schedule begun
        // by the hit can hide it now, which it must have done 2 + 1.1 = 3.1 s after the hit.
        s.BlastFx.SetActive(true);
        s.Run(1.1f);
        Assert.False(s.BlastFx.ActiveSelf);
        PlayCheer(s);
        // The cheer still plays 10.5 s after the hit (2 + 1.1 + 7.4) and is idle at 10.8 s, so the
        // scheduled return to idle falls between the two and was not cancelled or restarted by the
        // new level.
        s.Run(7.4f);
        Assert.Equal("crowd", ClassicStage.State(s.Crowd));
        s.Run(0.3f);
        Assert.Equal("idle crowd", ClassicStage.State(s.Crowd));
    }

    static void PlayCheer(ClassicStage s) => s.Crowd.GetComponent<Animator>()!.Play("crowd");
}
