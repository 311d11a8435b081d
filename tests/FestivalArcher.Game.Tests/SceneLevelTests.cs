using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Whole levels on the real scene: every level can be won, and no shot leaves the player stuck.</summary>
public class SceneLevelTests
{
    /// <summary>
    /// Shoot once at a release phase; true when the effigy was hit with no arrow charged and
    /// nothing teleported on the way.
    /// </summary>
    static bool CleanWin(SceneRig rig, float phase, out string what)
    {
        // Marks the end of the log before the shot, so a teleport logged by an earlier try is not
        // blamed on this one.
        int lines = rig.Scene.Log.Lines.Count;
        Assert.True(AimSearch.WaitForRelease(rig, phase), "the sway never reached the phase");
        rig.Key(GameActions.Shoot);
        // RunUntil checks its condition before the first frame. It works because the shoot button
        // is already hidden when Key returns; otherwise Aiming would end the wait at once.
        bool ended = rig.RunUntil(() => rig.Won || rig.Aiming || rig.Lost, 6);
        var log = rig.Scene.Log.Lines.Skip(lines).ToList();
        what = $"phase {phase:0.000}: won {rig.Won}, arrows {Raavanblast.score}, ended {ended}, log [{string.Join(" | ", log.Where(l => !l.Contains("event received", StringComparison.Ordinal)).Take(8))}]";
        // The score is the number of arrows left, 10 at the start of a level. An arrow that struck
        // something costly and still won would leave 9, so it does not count as clean.
        return rig.Won && Raavanblast.score >= 10 && !log.Contains("teleported");
    }

    /// <summary>
    /// Try the best release moments of the level on show, starting it again from the level
    /// select after each miss; null when one won cleanly, else what each try did.
    /// </summary>
    static string? WinLevel(SceneRig rig, int level)
    {
        var tries = new List<string>();
        // The phases are searched once, before the first shot. They stay good for later tries
        // because each miss is followed by a new start of the same level.
        foreach (var (phase, _) in AimSearch.BestPhases(rig, 3))
        {
            if (CleanWin(rig, phase, out var what)) return null;
            tries.Add(what);
            // Also runs after a win that was not clean, and brings the arrows back to 10 for the
            // next try.
            rig.StartFromMenu(level);
        }
        return $"level {level}: " + string.Join("; ", tries);
    }

    [Fact]
    public void Every_level_1_to_127_has_a_release_moment_that_puts_the_arrow_into_the_target_first()
    {
        var rig = new SceneRig(unlocked: 127);
        var failures = new List<string>();
        // Coins are compared with their value before the climb, plus 15 for each level won, so the
        // starting balance does not matter.
        int coins = Raavanblast.coinscore;
        bool wonLast = false;
        // Stops at 127 because after the last level, 128, there is no next one to go on to.
        for (int level = 1; level <= 127; level++)
        {
            // the ladder as a player climbs it: "next" after each win, the level select otherwise
            if (wonLast)
            {
                Assert.True(rig.Press("next"), $"no next after level {level - 1}");
                Assert.Equal(level, Playmanager.playaheadlevel);
                Assert.True(rig.Aiming);
            }
            else rig.StartFromMenu(level);
            // Guards the clean win test, which takes 10 arrows as the full count.
            Assert.Equal(10, Raavanblast.score);
            Assert.Equal("Level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Parts.Screens.LevelNumber.Text);
            var failure = WinLevel(rig, level);
            if (failure != null) failures.Add(failure);
            else coins += 15;
            wonLast = failure == null;
        }
        // Comes before the coin check, since a level that was not won cleanly would upset the coin
        // sum as well and hide the real cause.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        Assert.Equal(coins, Raavanblast.coinscore);
    }

    [Fact]
    public void At_twenty_frames_a_second_the_arrow_still_meets_the_target_and_not_the_body()
    {
        // At 1/20 of a second a frame, things move three times as far between frames as at 1/60,
        // which is where a contact could be missed or the wrong one found first. WaitForRelease
        // also grows coarser, as it accepts half a frame either way: 0.025 seconds instead of
        // about 0.008.
        var rig = new SceneRig(unlocked: 127, frameTime: 1f / 20);
        var failures = new List<string>();
        foreach (int level in new[] { 1, 2, 4, 5, 10, 15, 16, 38, 60, 100, 127 })
        {
            rig.StartFromMenu(level);
            if (WinLevel(rig, level) is { } failure) failures.Add(failure);
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Ten_strikes_on_the_body_lose_the_level_and_replay_lays_it_out_again()
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(31);
        var p = rig.Parts;
        var body = p.Fair.Ravan.Find("BodyVolume/Torso")!.Position;
        // The search compares heights where the line crosses the given z, so the x of 0 plays no
        // part. The point is 2.0 high at the depth of the torso.
        float phase = AimSearch.PhasesThrough(rig, new Vector3(0, 2.0f, body.Z), 1)[0].phase;
        for (int shot = 1; shot <= 10; shot++)
        {
            // The sway moves on during each flight, so the same phase has to be waited for again
            // before every shot.
            Assert.True(AimSearch.WaitForRelease(rig, phase));
            rig.Key(GameActions.Shoot);
            Assert.True(rig.RunUntil(() => rig.Aiming || rig.Lost, 4), $"shot {shot} never ended");
            // Each strike costs one arrow: 9 is shown after the first shot and 0 after the tenth,
            // which must also lose the level.
            Assert.Equal((10 - shot).ToString(System.Globalization.CultureInfo.InvariantCulture), p.Screens.Arrows.Text);
        }
        Assert.True(rig.Lost && rig.Shown("replay") && rig.Shown("to-menu"));
        Assert.False(p.Screens.Actionbtns.ActiveSelf);
        Assert.True(p.Range.Bottles[0].ActiveSelf, "level 31 shows bottle 0");

        Assert.True(rig.Press("replay"));
        Assert.True(rig.Aiming);
        Assert.False(p.Screens.Gameover.ActiveInHierarchy);
        Assert.Equal("10", p.Screens.Arrows.Text);
        // An arrow left over from the lost round would still be in the scene when the new one
        // starts.
        Assert.Equal(0, rig.Scene.CountWithTag(ContactNames.Arrow));
        Assert.Equal(31, Playmanager.playaheadlevel);
    }

    [Fact]
    public void An_arrow_into_a_teleporter_costs_one_and_its_double_leaves_the_exit_for_a_backstop()
    {
        var rig = new SceneRig(unlocked: 127);
        rig.StartFromMenu(27);
        var p = rig.Parts;
        var entrance = p.Range.Teleporters[1];
        Assert.True(entrance.ActiveInHierarchy, "level 27 shows every teleporter");
        var (phase, miss) = AimSearch.PhasesThrough(rig, entrance.Position, 1)[0];
        // The miss is a difference in height alone. Asking for less than half the radius leaves a
        // margin, so a small error in the release moment still enters the sphere.
        Assert.True(miss < RangeLayout.TeleporterRadius / 2, $"no aim reaches the teleporter (miss {miss})");
        int lines = rig.Scene.Log.Lines.Count;
        AimSearch.WaitForRelease(rig, phase);
        rig.Key(GameActions.Shoot);
        Assert.True(rig.RunUntil(() => rig.Aiming, 5), "the buttons never came back");
        var log = rig.Scene.Log.Lines.Skip(lines).ToList();
        Assert.Single(log, l => l == "teleported");
        Assert.Equal(9, Raavanblast.score);
        // One arrow remains although one went in and a double came out, and it must have come to
        // rest, not be flying on.
        var left = Assert.Single(rig.Scene.FindAllWithTag(ContactNames.Arrow));
        Assert.False(left.GetComponent<Arrowmove>()!.shouldmove);
        // exits lie beside the range and send their arrows straight down it
        Assert.Contains(p.Range.Teleporters, t => MathF.Abs(t.Find("exit")!.Position.X - left.Position.X) < 0.01f && left.Position.Z > 9);
    }

    [Fact]
    public void After_any_shot_the_action_buttons_come_back_within_seconds_unless_the_level_ended()
    {
        var rig = new SceneRig(unlocked: 127);
        int[] levels = [1, 9, 14, 27, 31, 38, 60, 65, 70, 85, 100, 113, 127];
        var stuck = new List<string>();
        foreach (int level in levels)
        {
            rig.StartFromMenu(level);
            for (int shot = 0; shot < 8; shot++)
            {
                // release moments spread over the sway, off the best ones
                float phase = (shot + 0.37f) * RangeLayout.SwayPeriod / 8;
                // One release falls in each eighth of the sway, from 0.37/8 to 7.37/8 of the
                // period, or about 5 % to 92 %.
                AimSearch.WaitForRelease(rig, phase);
                rig.Key(GameActions.Shoot);
                Assert.False(rig.Aiming, $"level {level}: the shoot button stayed up during the draw");
                // The limit counts from the press, so the draw of 0.7 seconds is added to the 4.5
                // allowed for the flight.
                bool back = rig.RunUntil(() => rig.Aiming || rig.Won || rig.Lost, SceneRig.DrawSeconds + 4.5f);
                if (!back) stuck.Add($"level {level} shot {shot} phase {phase:0.00}: {rig.Scene.CountWithTag("Arrow")} arrows in the air");
                if (rig.Won || rig.Lost || !back) break;
            }
        }
        Assert.True(stuck.Count == 0, string.Join("\n", stuck));
    }

    const int LaserPressesPerLevel = 6;

    /// <summary>
    /// Every level: first a timed shot searched over the sway, then laser presses at moments
    /// spread over a whole sway period; each must fire, win, and spend no arrow.
    /// </summary>
    [Theory]
    [InlineData(1, 32)]
    [InlineData(33, 64)]
    [InlineData(65, 96)]
    [InlineData(97, GameScene.LevelCount)]
    public void A_laser_press_at_any_moment_of_the_sway_wins_every_level_a_timed_shot_can_win(int first, int last)
    {
        var rig = new SceneRig(unlocked: 127, laser: 10_000);
        var clip = rig.Parts.Range.SwayClip;
        var laser = rig.Parts.Range.Laser;
        var untimed = new List<string>();
        var misses = new List<string>();
        for (int level = first; level <= last; level++)
        {
            // the moments shift from level to level, so the catalogue as a whole is pressed all over the sway
            float shift = level * 0.618034f % 1f;
            var outcomes = new List<string>();
            for (int k = 0; k < LaserPressesPerLevel; k++)
            {
                // the first press comes in the frame the level is laid out, straight after the
                // level before it: the aim point has only just moved to this level's target
                rig.StartFromMenu(level);
                // the sway put where a wait would have left it (waiting would cost a period of frames a press)
                clip.CurrentTime = (k + shift) * RangeLayout.SwayPeriod / LaserPressesPerLevel;
                float at = clip.CurrentTime;
                int stock = laser.laserscore;
                Assert.True(rig.Press("laser"), $"level {level}: laser not shown");
                bool ended = rig.RunUntil(() => rig.Won || rig.Aiming || rig.Lost, RangeLayout.SwayPeriod + SceneRig.DrawSeconds + 3);
                bool fired = laser.laserscore == stock - 1;
                if (!rig.Won || Raavanblast.score < 10 || !fired)
                    outcomes.Add($"level {level} pressed at sway {at:0.000}: won {rig.Won}, arrows {Raavanblast.score}, fired {fired}, ended {ended}");
            }
            rig.StartFromMenu(level);
            if (WinLevel(rig, level) is { } noTimedWin) untimed.Add(noTimedWin + (outcomes.Count == 0 ? "; the laser won" : "; laser: " + string.Join("; ", outcomes)));
            else misses.AddRange(outcomes);
        }
        Assert.True(untimed.Count == 0, "levels no timed shot wins:\n" + string.Join("\n", untimed));
        Assert.True(misses.Count == 0, string.Join("\n", misses));
    }

    [Fact]
    public void A_laser_press_that_can_never_lock_on_gives_the_shot_and_the_controls_back()
    {
        var rig = new SceneRig(unlocked: 127, laser: 3);
        rig.StartFromMenu(1);
        // an aim point far off every line the beam sweeps
        var follower = rig.Parts.Fair.TargetParent.GetComponent<TargetFollower>()!;
        // Switched off first, or the follower would move the aim point back to the target and the
        // laser would lock on.
        follower.Enabled = false;
        rig.Parts.Fair.TargetParent.Position = new Vector3(30, 30, 6.7f);
        Assert.True(rig.Press("laser"));
        Assert.False(rig.Aiming);
        Assert.Equal(2, rig.Parts.Range.Laser.laserscore);

        // Waits a little more than one whole sway, after which the beam has swept every line it
        // can.
        Assert.True(rig.RunUntil(() => rig.Aiming, RangeLayout.SwayPeriod + 2), "the controls never came back");
        Assert.Equal(3, rig.Parts.Range.Laser.laserscore);
        // The default of -1 cannot be mistaken for a real stock, so the 3 must have been written
        // to the store.
        Assert.Equal(3, rig.Scene.Store.GetInt(SaveKeys.savelaserscore, -1));
        Assert.Equal("3", rig.Parts.Screens.LaserCount.Text);
        Assert.Equal(0, rig.Scene.CountWithTag(ContactNames.Arrow));
        Assert.Contains("laser found no target, shot given back", rig.Scene.Log.Lines);

        // the next press, with the point back on the target, fires and wins as any other
        follower.Enabled = true;
        Assert.True(rig.Press("laser"));
        Assert.True(rig.RunUntil(() => rig.Won, RangeLayout.SwayPeriod + SceneRig.DrawSeconds + 3));
        Assert.Equal(2, rig.Parts.Range.Laser.laserscore);
    }

    [Fact]
    public void A_laser_press_left_for_the_menu_before_it_fires_gives_the_shot_back()
    {
        var rig = new SceneRig(unlocked: 127, laser: 3);
        rig.StartFromMenu(1);
        // the aim point off every line the beam sweeps, so the probe is still armed at the menu
        rig.Parts.Fair.TargetParent.GetComponent<TargetFollower>()!.Enabled = false;
        rig.Parts.Fair.TargetParent.Position = new Vector3(30, 30, 6.7f);
        Assert.True(rig.Press("laser"));
        Assert.Equal(2, rig.Parts.Range.Laser.laserscore);

        Assert.True(rig.Press("menu"));
        Assert.False(rig.Parts.Range.LaserProbe.ActiveSelf);
        Assert.Equal((3, 3, "3"), (rig.Parts.Range.Laser.laserscore, rig.Scene.Store.GetInt(SaveKeys.savelaserscore, -1), rig.Parts.Screens.LaserCount.Text));
        rig.Run(RangeLayout.SwayPeriod + 2);
        Assert.Equal(3, rig.Parts.Range.Laser.laserscore);
        Assert.Equal(0, rig.Scene.CountWithTag(ContactNames.Arrow));
    }
}

/// <summary>What the player hears on the way through a level.</summary>
public class SceneSoundTests
{
    [Fact]
    public void A_shot_twangs_a_strike_thuds_and_a_hit_sets_the_fire_and_the_crowd_going()
    {
        var rig = new SceneRig();
        rig.StartFromMenu(1);
        var p = rig.Parts;
        var best = AimSearch.BestPhases(rig, 1)[0].phase;

        // first a shot into the body: well below the target's line
        AimSearch.WaitForRelease(rig, (best + RangeLayout.SwayPeriod / 2) % RangeLayout.SwayPeriod);
        // Read after the wait, so the difference below counts sounds from the press onward.
        int plays = rig.Scene.Audio.PlaysStarted;
        rig.Key(GameActions.Shoot);
        Assert.True(p.Range.Figure.GetComponent<SoundSource>()!.IsPlaying, "no bow sound");
        Assert.True(rig.RunUntil(() => rig.Aiming, 5));
        // Counts sounds started, not sounds playing, because a short click or thud may be over by
        // the time the buttons return.
        Assert.True(rig.Scene.Audio.PlaysStarted >= plays + 3, "click, bow and the strike where the arrow ended");

        AimSearch.WaitForRelease(rig, best);
        rig.Key(GameActions.Shoot);
        Assert.True(rig.RunUntil(() => rig.Won, 4));
        Assert.True(p.Fair.Crowd.GetComponent<SoundSource>()!.IsPlaying, "no cheer");
        Assert.True(p.Fair.Wallflame.GetComponent<SoundSource>()!.IsPlaying, "no fire");
        Assert.Same(GameSounds.Cheer, p.Fair.Crowd.GetComponent<SoundSource>()!.Clip);
        Assert.NotNull(rig.Scene.Audio.ClickClip);
    }
}
