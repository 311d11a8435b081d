/*
 * Drives the wardrobe through its public methods (arrows, purchases, confirmation, mode changes)
 * and checks what is shown, stored and logged. A test seeds a store with Stored, builds a
 * WardrobeStage, which calls the static resets and runs the first frame, then acts and reads the
 * result. The lock, select button and tag of a browsed outfit may settle only on the next frame,
 * so tests call Frame before reading their final state. The balance is held in the static
 * Raavanblast.coinscore as well as in the store, and a second stage on the same store plays the
 * part of a restarted game.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.Tests;

public class WardrobeTests
{
    /// <summary>
    /// With seeds a key without adding to Writes, so a test can assert that Writes is empty without
    /// clearing it first.
    /// </summary>
    static RecordingStore Stored(params (string key, int value)[] values)
    {
        var store = new RecordingStore();
        foreach (var (key, value) in values) store.With(key, value);
        return store;
    }

    [Fact]
    public void A_fresh_wardrobe_shows_outfit_0_ready_to_select_and_registers()
    {
        var w = new WardrobeStage();

        Assert.Same(w.Cs, ClothSelection.instancecs);
        Assert.Equal([0], w.Dressed());
        // The stage starts with all 12 garments active, so a count of 3 (main, upper, lower) shows
        // that the other three outfits were hidden.
        Assert.Equal(3, w.GarmentsShown());
        Assert.Equal((false, true), (w.Lock.ActiveSelf, w.Select.ActiveSelf));
        Assert.True(w.Waist.ActiveSelf);
        Assert.True(w.Recommend.ActiveSelf);
        Assert.True(w.WornMark.ActiveSelf);
        Assert.Equal("1000", w.Cs.coinstext!.Text);
    }

    // outfit at the first run, presses, outfit on display after
    [Theory]
    [InlineData(0, "L", 3)]
    [InlineData(3, "R", 0)]
    [InlineData(0, "RRRR", 0)]
    [InlineData(2, "LL", 0)]
    [InlineData(1, "R", 2)]
    [InlineData(3, "L", 2)]
    public void Browsing_goes_round_the_ring_shows_one_outfit_and_stores_nothing(int start, string presses, int shown)
    {
        var w = new WardrobeStage(Stored((SaveKeys.clothselected, start)));
        // Taken after the stage's first frame, so the difference at the end counts only the clicks
        // of the presses, one for each.
        int plays = w.Scene.Audio.PlaysStarted;

        // The ring has four places: from 2, "LL" goes to 1 and then 0; from 0, "L" wraps to 3.
        w.Browse(presses);
        w.Frame();

        Assert.Equal([shown], w.Dressed());
        Assert.Equal(3, w.GarmentsShown());
        Assert.Equal("index" + shown, w.LastLog);
        Assert.Equal(shown != 3, w.Waist.ActiveSelf);
        // nothing is bought: every outfit but 0 shows its lock and its tag
        Assert.Equal((shown != 0, shown == 0, true), w.Controls(shown));
        Assert.Equal(shown, w.Cs.Index);
        Assert.Empty(w.Store.Writes);
        Assert.Equal(presses.Length, w.Scene.Audio.PlaysStarted - plays);
    }

    [Fact]
    public void A_bought_outfit_shows_its_lock_and_tag_until_the_next_frame_and_outfit_0_never_locks()
    {
        var w = new WardrobeStage(Stored((SaveKeys.Unlocked2, 2000)));

        w.Browse("RR");
        // Read before a frame runs: arriving at this outfit puts up its lock and tag, and the next
        // frame takes them down because the marker equals the price.
        Assert.Equal((true, false, true), w.Controls(2));
        w.Frame();
        Assert.Equal((false, true, false), w.Controls(2));

        w.Browse("LL");
        // No frame runs after these presses, so the arrow itself must already have set outfit 0's
        // controls.
        Assert.Equal((false, true), (w.Lock.ActiveSelf, w.Select.ActiveSelf));
    }

    // stored "Unlocked1" (null: never written), the scene's entry 1 of unlockindex, bought
    [Theory]
    [InlineData(500, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(499, 0, false)]
    [InlineData(501, 500, false)]
    [InlineData(null, 0, false)]
    [InlineData(null, 500, true)]
    public void An_outfit_counts_as_bought_only_when_its_marker_is_its_price(int? marker, int sceneEntry, bool bought)
    {
        var store = Stored((SaveKeys.clothselected, 1));
        // A null marker leaves the key unwritten, and only then does the scene's entry decide:
        // unset with 500 is bought, but a stored 501 overrides a scene entry of 500 and is not.
        // The match is exact, so 499 fails as well.
        if (marker is int m) store.With(SaveKeys.Unlocked1, m);
        var w = new WardrobeStage(store, unlockindex: [0, sceneEntry, 0, 0]);
        w.Frame();

        Assert.Equal([1], w.Dressed());
        Assert.Equal((!bought, bought, !bought), w.Controls(1));
    }

    // outfit, balance before; the purchase succeeds when the balance covers the price
    [Theory]
    [InlineData(1, 500)]
    [InlineData(1, 499)]
    [InlineData(2, 2000)]
    [InlineData(2, 1999)]
    [InlineData(3, 5000)]
    [InlineData(3, 4999)]
    public void A_purchase_pays_and_stores_at_the_price_and_is_refused_one_coin_short(int k, int balance)
    {
        int price = Outfits.All[k].Price;
        bool ok = balance >= price;
        var w = new WardrobeStage(Stored((SaveKeys.savecoinscore, balance), (SaveKeys.clothselected, k)));
        w.Insufficient.SetActive(ok); // a success closes the panel left open by an earlier refusal
        w.Store.Writes.Clear();
        w.Store.Batches.Clear();

        Buy(w.Cs, k);
        w.Frame();

        int after = ok ? balance - price : balance;
        Assert.Equal(after, Raavanblast.coinscore);
        Assert.Equal(after.ToString(), w.Blast!.coinscoretext!.Text);
        Assert.Equal(after.ToString(), w.Cs.coinstext!.Text);
        Assert.Equal(!ok, w.Insufficient.ActiveSelf);
        Assert.Equal((!ok, ok, !ok), w.Controls(k));
        if (ok)
        {
            // The order counts: the balance is written first, then the marker, whose value is the
            // price itself because that is what makes an outfit count as bought.
            Assert.Equal([(SaveKeys.savecoinscore, after), (Outfits.All[k].MarkerKey!, price)], w.Store.Writes);
            Assert.Equal([(0, 2)], w.Store.Batches); // one batch: a crash keeps the coins and the mark together
            Assert.Equal(price, w.Cs.unlockindex[k]);
        }
        else
        {
            Assert.Empty(w.Store.Writes);
            Assert.Equal("insufficient coin", w.LastLog);
            Assert.Equal(0, w.Cs.unlockindex[k]);
        }
    }

    /// <summary>
    /// Any k other than 1 or 2 buys outfit 3, so callers must pass 1 to 3.
    /// </summary>
    static void Buy(ClothSelection cs, int k)
    {
        if (k == 1) cs.Unlockcar1();
        else if (k == 2) cs.Unlockcar2();
        else cs.Unlockcar3();
    }

    [Fact]
    public void An_outfit_already_bought_is_not_charged_again()
    {
        var w = new WardrobeStage(Stored((SaveKeys.clothselected, 1), (SaveKeys.Unlocked3, 5000)));
        w.Cs.Unlockcar1();
        Assert.Equal(500, Raavanblast.coinscore);
        w.Store.Writes.Clear();

        // The balance is 500, exactly outfit 1's price, so without the ownership check a second
        // charge would succeed. Outfit 3 costs 5000, so there a missing check would show as the
        // insufficient-coin panel.
        w.Cs.Unlockcar1();
        w.Cs.Unlockcar3();

        Assert.Equal(500, Raavanblast.coinscore);
        Assert.Empty(w.Store.Writes);
        Assert.Contains("outfit 1 already bought", w.Scene.Log.Lines);
        Assert.Equal("outfit 3 already bought", w.LastLog);
        Assert.False(w.Insufficient.ActiveSelf);
    }

    [Fact]
    public void Buying_an_outfit_not_on_display_leaves_the_displayed_outfits_lock_tag_and_select()
    {
        var w = new WardrobeStage(Stored((SaveKeys.clothselected, 2), (SaveKeys.savecoinscore, 5000)));

        w.Cs.Unlockcar1();
        w.Frame();

        Assert.Equal((4500, 500), (Raavanblast.coinscore, w.Store.GetInt(SaveKeys.Unlocked1)));
        Assert.Equal((true, false, true), w.Controls(2));
        Assert.Equal([2], w.Dressed());

        w.Browse("L");
        w.Frame();
        Assert.Equal((false, true, false), w.Controls(1));
        w.Cs.ConfirmButton();
        Assert.Equal(1, w.Store.GetInt(SaveKeys.clothselected));
    }

    [Fact]
    public void A_purchase_before_the_effigy_controller_runs_still_stores_the_balance()
    {
        var store = Stored((SaveKeys.clothselected, 1));
        var w = new WardrobeStage(store, effigy: false);
        // No Raavanblast component exists here, so the purchase itself has to start from the
        // default 1000 and store what is left, 500.
        w.Cs.Unlockcar1();
        Assert.Equal(500, store.GetInt(SaveKeys.savecoinscore));

        // the next start of the game: the outfit is owned and the coins stay spent
        var again = new WardrobeStage(store);
        again.Frame();
        // The second stage called the static resets before its first frame, so this 500 is the
        // balance read back from the store.
        Assert.Equal(500, Raavanblast.coinscore);
        Assert.Equal((false, true, false), again.Controls(1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(127)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_stored_outfit_outside_the_list_shows_outfit_0_and_stays_stored_until_a_confirmation(int stored)
    {
        var w = new WardrobeStage(Stored((SaveKeys.clothselected, stored)));

        Assert.Equal([0], w.Dressed());
        Assert.Equal((false, true), (w.Lock.ActiveSelf, w.Select.ActiveSelf));
        Assert.Contains("clothselected out of range, wearing outfit 0: " + stored, w.Scene.Log.Lines);
        Assert.Equal(0, w.Cs.Worn);

        // Browsing counts from outfit 0, not from the stored number: right gives 1, then two lefts
        // give 0 and 3. Stepping from a stored int.MaxValue would overflow.
        w.Browse("R");
        Assert.Equal("index1", w.LastLog);
        w.Browse("LL");
        Assert.Equal("index3", w.LastLog);
        w.Frame();
        Assert.Equal(stored, w.Store.GetInt(SaveKeys.clothselected));
        Assert.Empty(w.Store.Writes);

        w.Cs.ConfirmButton();
        Assert.Equal(3, w.Store.GetInt(SaveKeys.clothselected));
    }

    [Fact]
    public void The_confirmed_outfit_is_stored_marked_worn_and_put_on_at_the_next_run()
    {
        var store = Stored((SaveKeys.Unlocked2, 2000));
        var w = new WardrobeStage(store);
        w.Browse("RR");
        w.Cs.ConfirmButton();
        Assert.Equal(2, store.GetInt(SaveKeys.clothselected));
        Assert.True(w.WornMark.ActiveSelf);
        w.Browse("R");
        // Outfit 2 is still the worn one, so the mark goes off on outfit 3, which is also shown
        // without the waist. ShowWorn then has both to bring back.
        Assert.False(w.WornMark.ActiveSelf);
        Assert.False(w.Waist.ActiveSelf);

        // leaving the wardrobe without confirming puts the worn outfit back and stores nothing
        w.Store.Writes.Clear();
        w.Cs.ShowWorn();
        Assert.Equal([2], w.Dressed());
        Assert.Equal((true, true), (w.Waist.ActiveSelf, w.WornMark.ActiveSelf));
        Assert.Empty(w.Store.Writes);

        var again = new WardrobeStage(store);
        Assert.Equal([2], again.Dressed());
        Assert.True(again.Waist.ActiveSelf);
        Assert.Equal(2, Outfits.Worn(store, again.Scene.Log, Outfits.Count));
    }

    public static TheoryData<string, string> Broken() => new()
    {
        { "no outfits", "ClothSelection: no outfits in cloths" },
        { "short unlockindex", "ClothSelection: unlockindex has 2 entries, 4 needed" },
        { "short uppers", "ClothSelection: uppers has 2 entries for 4 outfits" },
        { "short dhotis", "ClothSelection: dhotis has 1 entries for 4 outfits" },
        { "no pricetags", "ClothSelection: pricetag has 0 entries for 4 outfits" },
        { "holes", "ClothSelection: btnsound not set" },
        { "no panels", "ClothSelection: insufficientcoin not set" },
    };

    /// <summary>
    /// Runs as the stage's edit, before the component is added, so the first frame already meets
    /// the damage. The names must match those in Broken: an unknown one changes nothing, and the
    /// expected log line would be missing.
    /// </summary>
    static void Break(ClothSelection cs, string how)
    {
        switch (how)
        {
            case "no outfits": cs.cloths = []; break;
            case "short unlockindex": cs.unlockindex = [0, 0]; break;
            case "short uppers": cs.uppers = cs.uppers[..2]; break;
            case "short dhotis": cs.dhotis = cs.dhotis[..1]; break;
            case "no pricetags": cs.pricetag = []; break;
            case "holes":
                cs.btnsound = null;
                // The gaps alternate so that each outfit lacks exactly one garment: 0 and 2 have
                // no upper, 1 and 3 no main cloth.
                cs.cloths = [cs.cloths[0], null, cs.cloths[2], null];
                cs.uppers = [null, cs.uppers[1], null, cs.uppers[3]];
                break;
            case "no panels":
                cs.insufficientcoin = cs.recommendscreen = cs.locksprite = cs.selectbtn = cs.waist = cs.amodeplayer = cs.wornmark = null;
                cs.coinstext = null;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Missing_pieces_and_short_lists_are_reported_and_every_control_still_works(string how, string line)
    {
        var w = new WardrobeStage(Stored((SaveKeys.savecoinscore, 9000)), edit: cs => Break(cs, how));
        Assert.Contains(line, w.Scene.Log.Lines);

        // every control, round the ring both ways, with frames between: none may throw
        for (int i = 0; i < 5; i++) { w.Cs.ToggleRight(); w.Frame(); }
        // With four outfits listed, five steps right from 0 end on 1 and six left from there end
        // on 3, so the ring is crossed in both directions.
        for (int i = 0; i < 6; i++) { w.Cs.ToggleLeft(); w.Frame(); }
        w.Cs.Unlockcar1(); w.Cs.Unlockcar2(); w.Cs.Unlockcar3();
        w.Cs.ConfirmButton(); w.Cs.ShowWorn(); w.Cs.Btnsound(); w.Cs.Actionmode(); w.Cs.Classicmode();
        w.Frame();

        // coins go only for outfits whose marker can be kept
        int spent = how == "short unlockindex" ? 500 : 7500;
        // The three prices add up to 7500, leaving 1500 of 9000. With two unlockindex entries
        // there is no place to mark outfits 2 and 3, so only outfit 1 is paid for and 8500 remain.
        Assert.Equal((9000 - spent, 9000 - spent), (Raavanblast.coinscore, w.Store.GetInt(SaveKeys.savecoinscore)));
    }

    [Fact]
    public void The_model_goes_onto_the_action_player_and_back_to_the_classic_spot()
    {
        var w = new WardrobeStage();
        w.ActionPlayer.Position = new Vector3(10, 0, -4);
        w.ActionPlayer.EulerAngles = new Vector3(0, 90, 0);

        w.Cs.Actionmode();
        Assert.Same(w.ActionPlayer, w.Model.Parent);
        Assert.True(Vector3.Distance(new Vector3(10, 0, -4), w.Model.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), w.Model.LocalEulerAngles) < 1e-3f, "its local angles are the player's");

        // Moving only the player tells real parenting from a position copied once.
        w.ActionPlayer.Position += new Vector3(1, 0, 0);
        Assert.True(Vector3.Distance(new Vector3(11, 0, -4), w.Model.Position) < 1e-4f, "it moves with the player");

        w.Cs.Classicmode();
        Assert.Null(w.Model.Parent);
        Assert.True(Vector3.Distance(ClothSelection.ClassicPosition, w.Model.Position) < 1e-4f);
        var turn = MathUtil.FromEuler(ClothSelection.ClassicEuler);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The 0.9999 limit allows about 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, w.Model.Rotation)) > 0.9999f);
    }
}
