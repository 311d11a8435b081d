/*
 * Tests the laser stock, its shop and the automatic shot on a small hand-wired stage instead of
 * the full game scene. Fixture puts the objects together, runs one frame so that the stored stock
 * is loaded, and hands them back in a Rig. The tests then press the components' handlers and read
 * the result from the labels, the active flags, the log and the RecordingStore. The coins live in
 * the static Raavanblast.coinscore, so a test that needs an amount puts it in the store before it
 * calls Fixture.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class LaserTests
{
    /// <summary>
    /// The fields start as null only for the compiler's sake: Fixture fills every one before it
    /// returns.
    /// </summary>
    sealed class Rig
    {
        public ClassicStage S = null!;
        public Laserscorecontrol Laser = null!;
        public Label Text = null!;
        public SceneObject Shop = null!, Insufficient = null!, Probe = null!, Prearow = null!, Shooter = null!, Idle = null!;
        public Autoshoot Autoshoot = null!;
    }

    /// <summary>
    /// Builds one stage per call. The store carries saved values; sceneStock replaces the
    /// component's own stock, and null leaves that as it is, which shows as 5.
    /// </summary>
    static Rig Fixture(RecordingStore? store = null, int? sceneStock = null)
    {
        var s = new ClassicStage(store, begin: false);
        var r = new Rig { S = s };
        r.Insufficient = s.Obj("insufficientbalance", active: false);
        s.Blast.insufficientbalance = r.Insufficient;
        r.Text = s.Obj("laserscoretext").AddComponent(new Label());
        r.Shop = s.Obj("lasershopmenu", active: false);
        var laser = new Laserscorecontrol { laserscoretext = r.Text, lasershopmenu = r.Shop };
        // Set before the component joins the stage, so it counts as the scene's own value. A
        // stored stock still wins over the scene's: with 2 in the store the label reads 2.
        if (sceneStock is int n) laser.laserscore = n;
        r.Laser = s.Obj("laser").AddComponent(laser);

        r.Idle = s.Obj("idle");
        var idleClip = ClassicStage.Clips("idle");
        idleClip.PlayAutomatically = true;
        r.Idle.AddComponent(idleClip);
        r.Idle.AddComponent(new Idleanimationstop());
        r.Shooter = s.Obj("shooter");
        r.Shooter.AddComponent(ClassicStage.Clips("idle", "Shoot"));
        // One SampleRate's worth of silent samples, long enough that the sound is still playing
        // when a test looks 0.1 seconds after arming the probe.
        r.Shooter.AddComponent(new SoundSource { Clip = new SoundClip("twang", new float[SoundClip.SampleRate]) });
        s.Obj("animationplay").AddComponent(new Animationplay { shooter = r.Shooter });
        // Made outside the stage, so CountWithTag("Arrow") finds only arrows that were really
        // shot: 0 before a shot, 1 after it.
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        r.Prearow = s.Obj("prearow");
        s.Obj("bow").AddComponent(new Emitarrow { arrow = template, prearow = r.Prearow, spawnPoint = s.Obj("spawnPoint"), Actionbtns = s.Actionbtns });

        // the probe sits on the target's parent: it touches it as soon as it is armed
        var targetParent = s.Obj("target_parent");
        targetParent.Position = new Vector3(0, 5, 0);
        targetParent.AddComponent(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
        // Inactive from the start, because it shares the position of target_parent and would
        // otherwise touch it before any test had armed it.
        r.Probe = s.Obj("probe", active: false);
        r.Probe.Position = new Vector3(0, 5, 0);
        r.Probe.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
        r.Autoshoot = r.Probe.AddComponent(new Autoshoot());
        // Runs last, when every reference is wired. After this frame the stock is loaded and shown
        // and the idle clip is stopped.
        s.Frame();
        return r;
    }

    [Fact]
    public void A_first_start_shows_the_stored_stock_or_the_scenes_own_with_the_idle_clip_stopped()
    {
        var fresh = Fixture();
        Assert.Equal("5", fresh.Text.Text);
        Assert.Null(ClassicStage.Clip(fresh.Idle));
        Assert.Equal("8", Fixture(sceneStock: 8).Text.Text);
        Assert.Equal("2", Fixture(new RecordingStore().With("savelaserscore", 2)).Text.Text);
        // A negative stored stock becomes 0 in the component and on the label, and the refused
        // number goes to the log.
        var damaged = Fixture(new RecordingStore().With("savelaserscore", -7));
        Assert.Equal((0, "0"), (damaged.Laser.laserscore, damaged.Text.Text));
        Assert.Contains("savelaserscore out of range, using 0: -7", damaged.S.Scene.Log.Lines);
    }

    [Fact]
    public void The_last_shot_is_used_and_stored_then_the_next_press_opens_the_shop()
    {
        var r = Fixture(new RecordingStore().With("savelaserscore", 1));
        r.S.Cp.Level(1);
        // Drops whatever was written while starting and entering the level, so the list below
        // holds only what the press wrote.
        r.S.Store.Writes.Clear();

        r.Laser.Pressed();
        Assert.Equal([("savelaserscore", 0)], r.S.Store.Writes);
        Assert.Equal("0", r.Text.Text);
        Assert.False(r.S.Actionbtns.ActiveSelf);
        Assert.Equal("idle", ClassicStage.Clip(r.Idle));
        Assert.False(r.Shop.ActiveSelf);

        // With the stock at 0 this press writes nothing, so the store still has its single write.
        // It opens the shop, shows the action buttons again and stops the idle clip.
        r.Laser.Pressed();
        Assert.Single(r.S.Store.Writes);
        Assert.True(r.Shop.ActiveSelf && r.S.Actionbtns.ActiveSelf);
        Assert.Null(ClassicStage.Clip(r.Idle));
        Assert.Equal(0, r.Laser.laserscore);
    }

    // coins at the start, laser stock at the start, purchases, coins after, stock after, panel shown
    [Theory]
    [InlineData(500, 0, 1, 0, 5, false)]
    [InlineData(499, 0, 1, 499, 0, true)]
    [InlineData(1600, 2, 4, 100, 17, true)]
    // the stock stops at the 32-bit maximum; a full stock takes no coins
    [InlineData(1000, int.MaxValue - 2, 1, 500, int.MaxValue, false)]
    [InlineData(1000, int.MaxValue, 1, 1000, int.MaxValue, false)]
    public void A_pack_of_five_costs_500_coins_while_the_coins_last(int coins, int stock, int buys, int coinsAfter, int stockAfter, bool panel)
    {
        var store = new RecordingStore().With("savecoinscore", coins).With("savelaserscore", stock);
        var r = Fixture(store);
        store.Writes.Clear();
        store.Batches.Clear();

        // With 1600 coins and 2 shots, three sales take the coins to 1100, 600 and 100 and the
        // stock to 7, 12 and 17. The fourth finds too few coins, changes neither number and shows
        // the panel.
        for (int i = 0; i < buys; i++) r.Laser.Laserscoreincrease();

        // each sale is one batch of its two writes: a crash keeps both or neither
        int sales = (coins - coinsAfter) / Laserscorecontrol.PackPrice;
        Assert.Equal(2 * sales, store.Writes.Count);
        // Three sales give the ranges (0, 2), (2, 4) and (4, 6) over the list of writes. Batches
        // that wrote nothing have equal ends and are left out.
        Assert.Equal(Enumerable.Range(0, sales).Select(i => (2 * i, 2 * i + 2)), store.Batches.Where(b => b.to > b.from));

        Assert.Equal((coinsAfter, stockAfter), (Raavanblast.coinscore, r.Laser.laserscore));
        Assert.Equal((coinsAfter, stockAfter), (r.S.Stored("savecoinscore"), r.S.Stored("savelaserscore")));
        Assert.Equal(coinsAfter.ToString(), r.S.CoinText.Text);
        Assert.Equal(stockAfter.ToString(), r.Text.Text);
        Assert.Equal(panel, r.Insufficient.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(1, true)]
    public void The_probe_is_armed_only_while_shots_are_left(int stock, bool armed)
    {
        var r = Fixture();
        // Starts in the opposite state, so a handler that did nothing would fail in each row.
        r.Probe.SetActive(!armed);
        r.Laser.laserscore = stock;
        r.Autoshoot.Pressed();
        Assert.Equal(armed, r.Probe.ActiveSelf);
    }

    [Fact]
    public void An_armed_probe_touching_target_parent_fires_exactly_one_draw_and_disarms()
    {
        var r = Fixture();
        r.S.Cp.Level(1);
        // Uses one of the five shots and leaves the idle clip playing, so the check that it is
        // stopped below shows the work of the automatic shot.
        r.Laser.Pressed();
        r.S.Scene.Log.Clear();

        r.Autoshoot.Pressed();
        r.S.Run(0.1f);
        Assert.False(r.Probe.ActiveSelf);
        Assert.Equal(["Arrow shotttttt", "Do something here"], r.S.Scene.Log.Lines);
        Assert.Null(ClassicStage.Clip(r.Idle));
        Assert.Equal("Shoot", ClassicStage.Clip(r.Shooter));
        Assert.True(r.Shooter.GetComponent<SoundSource>()!.IsPlaying);

        // Gives the draw time to finish and a second one time to show itself: one arrow must be
        // there, not two.
        r.S.Run(3f);
        Assert.Equal(1, r.S.Scene.CountWithTag("Arrow"));
        Assert.True(r.Prearow.ActiveSelf);
    }

    [Fact]
    public void A_probe_contact_with_the_effigys_body_writes_two_lines_and_fires_nothing()
    {
        var r = Fixture();
        // Moved well away from target_parent, so arming it causes no contact and only the one
        // handed over below counts.
        r.Probe.Position = new Vector3(10, 0, 0);
        r.Autoshoot.Pressed();
        r.S.Scene.Log.Clear();
        var body = r.S.Obj("body");
        body.Tag = "meshraavan";

        // Called directly with just the touched object filled in, so the outcome hangs on that
        // object and not on the physics. Unlike target_parent, it leaves the probe armed.
        r.Autoshoot.OnTriggerBegan(new Contact(body, null!, null!, default));
        r.S.Run(1f);

        Assert.Equal(["Arrow shotttttt", "auto collision"], r.S.Scene.Log.Lines);
        Assert.True(r.Probe.ActiveSelf);
        Assert.Equal(0, r.S.Scene.CountWithTag("Arrow"));
    }
}
