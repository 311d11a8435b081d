/*
 * Exercises what follows an arrow striking the effigy: coins, saved progress, the change of
 * screen, the timed celebration and the reset that ends it. Each test builds a ClassicStage, opens
 * a level through s.Cp.Level, then delivers a contact or a shot and moves simulated time on with
 * Run or Frame before reading the scene. Timed steps are checked by stopping just before and just
 * after the moment they are due. Coins and score are static on Raavanblast and the current level
 * is static on Playmanager, so those values are read from the classes and not from the stage.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class EffigyHitTests
{
    static string CrowdState(ClassicStage s) => ClassicStage.State(s.Crowd);

    /// <summary>
    /// Puts the crowd back into its celebrating state by hand, so that an idle crowd seen later can
    /// only come from a routine step that ran after this call.
    /// </summary>
    static void Cheer(ClassicStage s)
    {
        s.Crowd.GetComponent<Animator>()!.Play("crowd");
        s.Crowd.GetComponent<SoundSource>()!.Play();
    }

    [Fact]
    public void A_hit_stores_15_more_coins_before_anything_else_then_unlocks_advances_and_celebrates()
    {
        var s = new ClassicStage(new RecordingStore().With("savecoinscore", 250));
        Assert.Equal("250", s.CoinText.Text);
        s.Cp.Level(1);
        // Cleared after the level is opened, so the exact lists below hold only what the hit
        // itself writes: 250 + 15 = 265 first, then the two level keys.
        s.Store.Writes.Clear();
        s.Scene.Log.Clear();

        s.Hit();

        Assert.Equal([("savecoinscore", 265), ("savelevel", 1), ("increaseplaylevel", 2)], s.Store.Writes);
        Assert.Equal([(0, 3)], s.Store.Batches); // one batch: a crash keeps all three or none
        Assert.Equal(("265", 265), (s.CoinText.Text, Raavanblast.coinscore));
        Assert.Equal(2, Playmanager.currentLevel);
        Assert.False(s.Target.ActiveSelf || s.Actionbtns.ActiveSelf);
        Assert.True(s.Wallflame.ActiveSelf && s.BlastFx.ActiveSelf && s.LevelPanel.ActiveSelf && s.Playahead.ActiveSelf);
        Assert.Equal(("crowd", "hailing"), (CrowdState(s), ClassicStage.State(s.NewCrowd)));
        Assert.True(s.Crowd.GetComponent<SoundSource>()!.IsPlaying);
        // The second figure's clip is spelled without the space, and the names are compared
        // exactly, so the spellings can't be unified in one place alone.
        Assert.Equal(("take hit", "takehit", "take hit"), (ClassicStage.Clip(s.Ravan), ClassicStage.Clip(s.Ravan2), ClassicStage.Clip(s.Ravan3)));
        // the interstitial is asked for at once; none is loaded in this fixture
        Assert.Contains("Interstitial is not ready yet", s.Scene.Log.Lines);
    }

    [Fact]
    public void A_hit_destroys_every_arrow_stuck_ones_included_and_a_contact_without_the_arrow_tag_does_nothing()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        // One arrow is attached to the effigy and one is free; a hit by the free one has to remove
        // both.
        var stuck = s.Arrow(s.EffigyBody);
        var flying = s.Arrow();
        var walker = s.Obj("dummyboy");
        walker.Tag = "Player";

        s.Blast.OnTriggerBegan(new Contact(walker, null!, null!, default));
        s.Frame();
        // The stage starts with 1000 coins here, so a contact wrongly taken for a hit would show
        // as 1015 and a hidden target.
        Assert.Equal((1000, 2), (Raavanblast.coinscore, s.Scene.CountWithTag("Arrow")));
        Assert.True(s.Target.ActiveSelf);

        s.Blast.OnTriggerBegan(new Contact(flying, null!, null!, default));
        s.Frame();
        Assert.True(stuck.Destroyed && flying.Destroyed);
        Assert.Equal(0, s.Scene.CountWithTag("Arrow"));
    }

    [Fact]
    public void The_celebration_hides_the_blast_after_3_s_and_idles_the_crowd_after_10_7_s()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        s.Hit();

        // The stops bracket each step: 2.9 and 3.1 s around the blast's end at 3 s, then 10.6 and
        // 10.8 s around the crowd's return to idle at 10.7 s.
        s.Run(2.9f);
        Assert.True(s.BlastFx.ActiveSelf);
        s.Run(0.2f);
        Assert.False(s.BlastFx.ActiveSelf);
        s.Run(7.5f);
        Assert.Equal("crowd", CrowdState(s));
        s.Run(0.2f);
        Assert.Equal(("idle crowd", "Idle"), (CrowdState(s), ClassicStage.State(s.NewCrowd)));
        Assert.False(s.Crowd.GetComponent<SoundSource>()!.IsPlaying);
        Assert.Equal(0, s.Scene.Routines.Count);
    }

    [Fact]
    public void A_second_hit_6_s_after_the_first_runs_on_its_own_schedule_beside_the_first()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        s.Hit();
        s.Run(6f);
        s.Pm.Level();
        // Lands while the first celebration still has about 4.7 s to run, so two routines are
        // alive at once and neither replaces the other.
        s.Hit();

        s.Run(2.9f);
        Assert.True(s.BlastFx.ActiveSelf);
        s.Run(0.2f);                        // 3.1 s after the second hit
        Assert.False(s.BlastFx.ActiveSelf);
        s.Run(1.5f);                        // 10.6 s after the first hit
        Assert.Equal("crowd", CrowdState(s));
        s.Run(0.2f);                        // the first routine idles the crowd 4.8 s into the second celebration
        Assert.Equal("idle crowd", CrowdState(s));
        Assert.False(s.Crowd.GetComponent<SoundSource>()!.IsPlaying);

        // The first routine has already idled the crowd, which would mask the same step of the
        // second one; cheering again makes that step visible when it comes 10.7 s after the second
        // hit.
        Cheer(s);
        s.Run(5.7f);                        // 10.5 s after the second hit
        Assert.Equal("crowd", CrowdState(s));
        s.Run(0.3f);
        Assert.Equal("idle crowd", CrowdState(s));
        Assert.Equal(0, s.Scene.Routines.Count);
    }

    [Fact]
    public void A_reset_2_s_after_a_hit_hides_the_blast_and_no_later_step_of_the_celebration_runs()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        s.Hit();
        s.Run(2f);

        s.Blast.Objectsfalse();
        Assert.False(s.BlastFx.ActiveSelf);
        // The blast and the crowd are switched back on after the reset, so any surviving step
        // would undo them. Ten more seconds end 12 s after the hit, past both the 3 s and the 10.7
        // s step.
        s.BlastFx.SetActive(true);
        Cheer(s);
        s.Run(10f);

        Assert.True(s.BlastFx.ActiveSelf);
        Assert.Equal("crowd", CrowdState(s));
        Assert.Equal(0, s.Scene.Routines.Count);
    }

    [Fact]
    public void The_reset_leaves_the_menu_state_and_does_not_touch_replay()
    {
        var s = new ClassicStage();
        s.Cp.Level(70);
        var stuck = s.Arrow(s.EffigyBody);
        // Balloons, particles and the game over panel are put in the opposite state to the one
        // expected after the reset, so the checks can't pass on untouched defaults. Replay is
        // switched on for the contrary reason: it must still be on afterwards.
        foreach (var b in s.EffigyBalloons) b.SetActive(false);
        foreach (var p in s.BalloonParticles) p.SetActive(true);
        s.Gameover.SetActive(true);
        s.Replay.SetActive(true);
        s.Hit();

        s.Blast.Objectsfalse();
        s.Frame();

        Assert.True(s.Menu.ActiveSelf && s.Shootermenu.ActiveSelf && s.Target.ActiveSelf);
        Assert.False(s.Moves.ActiveSelf || s.Coins.ActiveSelf || s.LevelPanel.ActiveSelf || s.Playahead.ActiveSelf);
        Assert.False(s.Gameover.ActiveSelf || s.Actionbtns.ActiveSelf || s.Wallflame.ActiveSelf || s.BlastFx.ActiveSelf);
        Assert.True(s.Replay.ActiveSelf);
        Assert.All(s.EffigyBalloons, b => Assert.True(b.ActiveSelf));
        Assert.All(s.BalloonParticles, p => Assert.False(p.ActiveSelf));
        Assert.All(s.BottleAnims, a => Assert.Equal("bottle idle", a.CurrentStateName));
        Assert.True(stuck.Destroyed);
        Assert.Equal((0, "0"), (Raavanblast.score, s.ScoreText.Text));
        Assert.Equal(("Idle", "Idle", "Idle"), (ClassicStage.Clip(s.Ravan), ClassicStage.Clip(s.Ravan2), ClassicStage.Clip(s.Ravan3)));
    }

    [Fact]
    public void After_the_reset_no_arrow_appears_the_bow_is_nocked_and_the_probe_disarmed()
    {
        // The bow, laser and probe are added before the stage's first frame, which is run by hand
        // below once they are all in place.
        var s = new ClassicStage(begin: false);
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        var prearow = s.Obj("prearow");
        var spawn = s.Obj("spawnPoint");
        var bow = s.Obj("bow").AddComponent(new Emitarrow { arrow = template, prearow = prearow, spawnPoint = spawn, Actionbtns = s.Actionbtns });
        var laser = s.Obj("laser").AddComponent(new Laserscorecontrol());
        var probeObj = s.Obj("probe", active: false);
        var probe = probeObj.AddComponent(new Autoshoot());
        s.Frame();
        s.Cp.Level(1);

        bow.shoot();
        s.Run(0.8f);                        // first arrow out, the nocked one hidden
        bow.shoot();                        // a second draw still waiting
        probe.Pressed();
        Assert.True(probeObj.ActiveSelf);
        Assert.False(prearow.ActiveSelf);

        s.Blast.Objectsfalse();
        // Longer than the 0.7 s a draw takes, so an arrow count of zero means the waiting shot was
        // dropped and not merely late.
        s.Run(3f);

        Assert.Equal(0, s.Scene.CountWithTag("Arrow"));
        Assert.True(prearow.ActiveSelf);
        Assert.False(probeObj.ActiveSelf);
        Assert.Equal(5, laser.laserscore);
    }
}
