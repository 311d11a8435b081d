/*
 * Tests a coin's pickup, lifetime, blinking and spin in a running fair scene. Fair places one coin
 * under a group and notes when it first ran; RunTo then steps frames until the coin has a given
 * age. Collectors start out of reach and are moved onto the coin, so the physics has to report the
 * touch. Payment is read from the static balance, the label and the recorded store writes.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

/// <summary>Coins on the real physics, touched by a collector volume moved onto them.</summary>
public class CoinTests
{
    sealed class Fair
    {
        public readonly FairStage Stage;
        public readonly SceneObject Group, Coin;
        /// <summary>
        /// Scene time of the coin's first run, from which RunTo measures age. A test that shows the
        /// group late must set it again.
        /// </summary>
        public double Born;

        /// <summary>
        /// The balance goes into the store before the stage is built, so the game starts with it as
        /// a saved value.
        /// </summary>
        public Fair(bool groupShown = true, int balance = 1000)
        {
            Stage = new FairStage(new RecordingStore().With("savecoinscore", balance));
            Group = Stage.Scene.Create("Coins");
            Group.SetActive(groupShown);
            Coin = Stage.Scene.Create("coin", Group);
            Coin.Position = new Vector3(0, 0.5f, 10);
            Coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            Coin.AddComponent(new Coin());
            Stage.Frame();
            Born = Stage.Scene.Time.Time;
        }

        /// <summary>
        /// Stands 5 units to the side of the coin; with radii of 0.3 each they cannot touch until a
        /// test moves the collector.
        /// </summary>
        public SceneObject Collector(string tag)
        {
            var c = Stage.Scene.Create("collector");
            c.Tag = tag;
            c.Position = new Vector3(5, 0.5f, 10);
            c.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
            return c;
        }

        /// <summary>Run until that many seconds after the coin's first run.</summary>
        public void RunTo(double age)
        {
            while (Stage.Scene.Time.Time - Born < age - 1e-6) Stage.Frame();
        }
    }

    // who touches it, how many at once; what it pays
    [Theory]
    [InlineData("Player", 1, 15)]
    [InlineData("Player", 2, 15)]
    [InlineData("player", 1, 0)]
    [InlineData("enemy", 1, 0)]
    public void A_coin_touched_at_3_seconds_pays_15_once_to_the_collector_only(string tag, int collectors, int paid)
    {
        var f = new Fair();
        var touching = new List<SceneObject>();
        for (int i = 0; i < collectors; i++) touching.Add(f.Collector(tag));
        f.RunTo(3);
        // Forgets the writes made so far, so the list compared below holds the pickup's alone.
        f.Stage.Store.Writes.Clear();
        // All collectors arrive between two frames, so two of them touch the coin together and it
        // must still pay once.
        foreach (var c in touching) c.Position = f.Coin.Position;
        f.Stage.Run(0.2f);

        Assert.Equal(1000 + paid, Raavanblast.coinscore);
        Assert.Equal((1000 + paid).ToString(), f.Stage.CoinText.Text);
        Assert.Equal(paid > 0, f.Coin.Destroyed);
        // Comparing the whole list also catches a second write of the same balance, which the
        // total alone would not show.
        Assert.Equal(paid > 0 ? [("savecoinscore", 1015)] : new List<(string, int)>(), f.Stage.Store.Writes);
        // walking through the spot again pays nothing more
        foreach (var c in touching) c.Position = new Vector3(5, 0.5f, 10);
        // Time spent away ends the contact, so the return counts as a new touch.
        f.Stage.Run(0.2f);
        // Uses the coin's place as plain numbers, since a paid coin is already destroyed.
        foreach (var c in touching) c.Position = new Vector3(0, 0.5f, 10);
        f.Stage.Run(0.2f);
        Assert.Equal(1000 + paid, Raavanblast.coinscore);
    }

    // the coin's group: shown from the start, hidden at 3 s, shown only at 2 s
    [Theory]
    [InlineData("shown")]
    [InlineData("hidden at 3 s")]
    [InlineData("shown at 2 s")]
    public void A_coin_never_touched_is_gone_8_seconds_after_its_first_run_whatever_its_group_does(string group)
    {
        var f = new Fair(groupShown: group != "shown at 2 s");
        if (group == "shown at 2 s")
        {
            f.Stage.Run(2f);
            f.Group.SetActive(true);
            f.Stage.Frame();
            // The coin did not run while its group was hidden, so its 8 seconds count from here
            // and not from the start of the scene.
            f.Born = f.Stage.Scene.Time.Time;
        }
        if (group == "hidden at 3 s")
        {
            f.RunTo(3);
            // Hiding the group after the first run must not stop the clock: the coin still has to
            // go at 8 s.
            f.Group.SetActive(false);
        }
        f.RunTo(7.9);
        Assert.False(f.Coin.Destroyed, "still there before 8 s");
        f.RunTo(8.05);
        Assert.True(f.Coin.Destroyed, "gone at 8 s");
        Assert.Equal(1000, Raavanblast.coinscore);
    }

    [Fact]
    public void A_coin_blinks_in_its_last_2_seconds_only_and_still_pays_while_hidden()
    {
        var look = new MeshRenderer();
        var f = new Fair();
        f.Coin.AddComponent(look);
        f.Stage.Frame();
        var seenBefore = new HashSet<bool>();
        var seenLast = new HashSet<bool>();
        // Stops at 7.5 s to leave time, before the coin goes at 8 s, for the pickup below. Samples
        // are split at 5.95 s, just short of 6, so a blink that begins a frame early is not
        // counted as too soon.
        while (f.Stage.Scene.Time.Time - f.Born < 7.5)
        {
            f.Stage.Frame();
            (f.Stage.Scene.Time.Time - f.Born < 5.95 ? seenBefore : seenLast).Add(look.Visible);
        }
        Assert.Equal([true], seenBefore);
        // Two different values mean the coin was seen both visible and hidden.
        Assert.Equal(2, seenLast.Count);

        while (look.Visible) f.Stage.Frame();
        var collector = f.Collector(Fairground.Coin.Collector);
        collector.Position = f.Coin.Position;
        // A single frame keeps the pickup next to the moment the coin was found hidden.
        f.Stage.Frame();
        Assert.Equal(1000 + Fairground.Coin.Value, Raavanblast.coinscore);
    }

    [Fact]
    public void A_coin_spins_a_full_turn_a_second_about_its_own_up_axis()
    {
        var f = new Fair();
        f.Coin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f); // tilted: its own axis, not the world's
        var up = f.Coin.Up;
        float yaw = f.Coin.LocalEulerAngles.Y;

        f.Stage.Run(0.25f);

        // Wrap180 takes care of a yaw that passes the full-circle seam: from 350 to 80 the
        // difference is -270, which wraps to 90, a quarter turn in 0.25 s.
        Assert.Equal(90f, MathUtil.Wrap180(f.Coin.LocalEulerAngles.Y - yaw), 1);
        // A spin about the world's up axis would swing the tilted coin's own up direction; about
        // its own axis it stays put.
        FairStage.Near(up, f.Coin.Up, 1e-4f);
    }

    [Theory]
    [InlineData(1000, 1015)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void A_pickup_saturates_and_still_pays_and_stores_with_no_effigy_controller(int balance, int after)
    {
        var f = new Fair(balance: balance);
        // Cleared after the stage is built, so no controller set up along with it stays
        // registered.
        Raavanblast.instance = null; // an action-mode coin: no effigy controller registered
        var player = f.Collector("Player");
        player.Position = f.Coin.Position;
        f.Stage.Run(0.2f);

        Assert.True(f.Coin.Destroyed);
        // From int.MaxValue - 3 the 15 coins would overflow, so the balance stops at the maximum;
        // a full balance stays as it is, yet the coin is still used up.
        Assert.Equal(after, Raavanblast.coinscore);
        Assert.Equal(after, f.Stage.Store.GetInt("savecoinscore"));
        Assert.True(f.Stage.Logged("Raavanblast not registered, coin paid but not shown"));
    }
}
