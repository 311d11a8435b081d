/*
 * Drives the wardrobe and the information pages of a real scene through SceneRig, pressing
 * controls by id or sending keys, then reads back what is shown, stored or requested. The wardrobe
 * tests compare two sets of outfits, the classic archer's and the booth model's, with the saved
 * choice, and also cover sounds, cameras and the model's place. The page tests swap in a
 * RefusingWebOpener before pressing links, so requested addresses are recorded and can be
 * compared. Navigation and link checks take their routes from theory data, where a route is a list
 * of presses starting at the title.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Pages;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.Tests;

/// <summary>The wardrobe and the information pages in the real scene, driven through their buttons and keys.</summary>
public class SceneWardrobeTests
{
    /// <summary>
    /// Presses the ids in order and stops at the first one the rig cannot press, naming it. Order
    /// matters, since a later id may exist only on the screen an earlier one opened.
    /// </summary>
    static void Press(SceneRig rig, params string[] ids)
    {
        foreach (var id in ids) Assert.True(rig.Press(id), id + " is not shown");
    }

    /// <summary>
    /// Returns the indexes of all active outfits, so comparing with a single index also proves that
    /// no second outfit is left on. It reads ActiveSelf, which lets it check figures whose parent
    /// is hidden.
    /// </summary>
    static int[] Worn(SceneObject[] cloths) => Enumerable.Range(0, cloths.Length).Where(i => cloths[i].ActiveSelf).ToArray();

    /// <summary>
    /// The valid choices are 0 to 3, so these values lie just below, just above and far beyond the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(127)]
    [InlineData(int.MaxValue)]
    public void A_stored_choice_past_the_outfits_dresses_both_archers_in_outfit_0_and_is_kept_until_a_confirmation(int stored)
    {
        var rig = new SceneRig(stored: [(SaveKeys.clothselected, stored)]);
        var w = rig.Parts.Get<WardrobeParts>();
        Assert.Equal([0], Worn(w.ClassicOutfits.Cloths));

        Press(rig, "wardrobe");
        rig.Frame();
        Press(rig, "recommend-close");
        Assert.Equal([0], Worn(w.ModelOutfits.Cloths));
        Assert.True(rig.Shown("wardrobe-select"));
        // the ring still works from the outfit shown
        Press(rig, "wardrobe-left");
        // Left from outfit 0 wraps to 3, the last of four. Starting from the raw stored number
        // would not land there.
        Assert.Equal([3], Worn(w.ModelOutfits.Cloths));
        Assert.False(w.ModelOutfits.Waist.ActiveSelf);
        // Browsing changes only the model; the saved number, though out of range, is left as it
        // was.
        Assert.Equal(stored, rig.Scene.Store.GetInt(SaveKeys.clothselected, 0));

        // a level start reads it again and still wears outfit 0
        Press(rig, "wardrobe-close");
        rig.StartFromMenu(1);
        Assert.Equal([0], Worn(w.ClassicOutfits.Cloths));
        Assert.Equal(stored, rig.Scene.Store.GetInt(SaveKeys.clothselected, 0));
    }

    [Fact]
    public void A_bought_and_worn_outfit_opens_the_wardrobe_on_itself_with_its_mark_and_no_lock()
    {
        // A bought outfit is recorded by a coin amount under its unlock key, here 5000 for outfit
        // 3.
        var rig = new SceneRig(stored: [(SaveKeys.Unlocked3, 5000), (SaveKeys.clothselected, 3)]);
        var w = rig.Parts.Get<WardrobeParts>();
        // The saved outfit is already on the classic archer before any control is pressed. Outfit
        // 3 is worn with the separate waist piece switched off.
        Assert.Equal([3], Worn(w.ClassicOutfits.Cloths));
        Assert.False(w.ClassicOutfits.Waist.ActiveSelf);

        Press(rig, "wardrobe", "recommend-close");
        Assert.Equal([3], Worn(w.ModelOutfits.Cloths));
        Assert.True(rig.Shown("wardrobe-worn"));
        Assert.True(rig.Shown("wardrobe-select"));
        Assert.False(rig.Shown("wardrobe-buy-3"));
        Assert.False(rig.Shown("wardrobe-price-3"));

        // browsing away without confirming, then leaving: the next visit shows the worn outfit again
        Press(rig, "wardrobe-right");
        // Right from 3 wraps to 0, which is not the saved choice, so the worn mark must go.
        Assert.False(rig.Shown("wardrobe-worn"));
        Press(rig, "wardrobe-close", "wardrobe");
        Assert.Equal([3], Worn(w.ModelOutfits.Cloths));
        Assert.Equal(3, rig.Scene.Store.GetInt(SaveKeys.clothselected, 0));
    }

    [Fact]
    public void Every_wardrobe_control_sounds_once_a_press()
    {
        // 600 coins pay for outfit 1 at 500 and leave 100, too few for outfit 2, so the route also
        // passes through the insufficient-coins window.
        var rig = new SceneRig(stored: [(SaveKeys.savecoinscore, 600)]);
        Press(rig, "wardrobe", "recommend-close");
        // browse onto outfit 1, buy it, wear it; onto outfit 2, short of coins; then back
        foreach (var id in new[] { "wardrobe-right", "wardrobe-buy-1", "wardrobe-select", "wardrobe-right", "wardrobe-buy-2", "insufficientcoin-close", "wardrobe-left" })
        {
            // The counter is read again before each press, so a silent control gives 0 and a
            // doubled handler gives 2, and the message names the control at fault.
            int plays = rig.Scene.Audio.PlaysStarted;
            Press(rig, id);
            Assert.True(rig.Scene.Audio.PlaysStarted - plays == 1, $"{id}: {rig.Scene.Audio.PlaysStarted - plays} sounds");
        }
        // Only the confirmation on outfit 1 is saved; looking at outfit 2 does not replace it, and
        // the refused purchase takes nothing from the remaining 100.
        Assert.Equal(1, rig.Scene.Store.GetInt(SaveKeys.clothselected, 0));
        Assert.Equal(100, rig.Scene.Store.GetInt(SaveKeys.savecoinscore, 0));
    }

    [Fact]
    public void The_wardrobe_has_its_own_camera_and_gives_the_title_its_own_back()
    {
        var rig = new SceneRig();
        var w = rig.Parts.Get<WardrobeParts>();
        // Kept before the wardrobe opens, so the end of the test can require the very same camera
        // object back.
        var title = rig.Scene.MainCamera;
        Assert.False(w.Booth.Root.ActiveInHierarchy);

        Press(rig, "wardrobe");
        Assert.Same(w.Booth.Camera, rig.Scene.MainCamera);
        Assert.False(rig.Shown("play"));
        Assert.True(w.Booth.Root.ActiveInHierarchy);

        // Two Escapes are needed: the first closes only the recommendation and uncovers the
        // wardrobe's controls, the second leaves for the title.
        rig.Key(Key.Escape); // the recommendation first
        Assert.True(rig.Shown("wardrobe-right"));
        rig.Key(Key.Escape);
        Assert.True(rig.Shown("play"));
        Assert.Same(title, rig.Scene.MainCamera);
        Assert.False(w.Booth.Root.ActiveInHierarchy);
    }

    [Fact]
    public void The_model_put_at_the_classic_place_stays_hidden_in_a_level_and_is_back_on_its_dais_in_the_wardrobe()
    {
        var rig = new SceneRig();
        var w = rig.Parts.Get<WardrobeParts>();
        Press(rig, "wardrobe", "recommend-close");
        // Must be read before Classicmode moves the model, as it is the place the last assertion
        // expects after reopening.
        var onDais = w.Model.Position;
        w.Cs.Classicmode();
        Assert.Equal(ClothSelection.ClassicPosition, w.Model.Position);
        Press(rig, "wardrobe-close");

        // the classic place is in view of most levels' cameras
        rig.StartFromMenu(1);
        Assert.False(w.Model.ActiveInHierarchy);
        Press(rig, "menu");
        Press(rig, "wardrobe");
        Assert.True(w.Model.ActiveInHierarchy);
        // Reopening the wardrobe has to undo the move to the classic place, not merely show the
        // model again.
        Assert.Equal(onDais, w.Model.Position);
    }

    /// <summary>Where each route ends and what one Escape or Backspace there shows next.</summary>
    public static TheoryData<string[], Key, string, string> BackSteps => new()
    {
        { ["info"], Key.Escape, "play", "info-about" },
        { ["info"], Key.Backspace, "play", "info-about" },
        { ["info", "info-about"], Key.Escape, "info-about", "about-close" },
        { ["info", "info-credits"], Key.Backspace, "info-credits", "credits-close" },
        { ["info", "info-more-games"], Key.Escape, "info-more-games", "more-games-close" },
        { ["info", "info-channels"], Key.Backspace, "info-channels", "channels-close" },
        { ["wardrobe", "recommend-close"], Key.Backspace, "play", "wardrobe-close" },
    };

    [Theory]
    [MemberData(nameof(BackSteps))]
    public void Escape_and_Backspace_go_back_one_screen(string[] route, Key key, string shownAfter, string hiddenAfter)
    {
        var rig = new SceneRig();
        Press(rig, route);
        // Proves the route really reached its screen; otherwise the later check that this control
        // is hidden could pass without any step back.
        Assert.True(rig.Shown(hiddenAfter));
        rig.Key(key);
        Assert.True(rig.Shown(shownAfter), shownAfter + " not shown after " + key);
        Assert.False(rig.Shown(hiddenAfter));
    }

    [Fact]
    public void The_pages_lists_work_by_keys_alone()
    {
        var rig = new SceneRig();
        var opener = new RefusingWebOpener();
        // Takes the place of the scene's opener, so no browser starts; it notes the address and
        // refuses, which is what brings up the status text checked below.
        rig.Scene.Web = opener;
        rig.Key(GameActions.Info);
        rig.Key(Key.Down);
        rig.Key(Key.Down);
        rig.Key(Key.Enter); // the third entry: more games
        Assert.True(rig.Shown("more-games-close"));
        // The carousel starts at the first game, so two steps right put the third on display and
        // Enter opens it.
        rig.Key(Key.Right);
        rig.Key(Key.Right);
        rig.Key(Key.Enter);
        Assert.Equal([PageLinks.Default.Game3], opener.Requested);
        Assert.Equal(LinkPage.NotOpened + PageLinks.Default.Game3, rig.Scene.Ui.FindById<Label>("more-games-status")!.Text);
        // One Escape returns to the information list, the next to the title.
        rig.Key(Key.Escape);
        rig.Key(Key.Escape);
        Assert.True(rig.Shown("play"));
    }

    static PageLinks Marked()
    {
        // Gives every string setting a value ending in its own property name. No two are equal, so
        // a button wired to the wrong setting cannot pass by coincidence.
        var links = new PageLinks();
        foreach (var p in typeof(PageLinks).GetProperties().Where(p => p.PropertyType == typeof(string)))
            p.SetValue(links, "https://links.example/" + p.Name);
        return links;
    }

    /// <summary>The presses from the title to a link button, and the setting it must open.</summary>
    public static TheoryData<string[], string> LinkRoutes()
    {
        var data = new TheoryData<string[], string>
        {
            { ["info", "info-credits", "credits-video"], nameof(PageLinks.MakerVideoChannel) },
            { ["info", "info-credits", "credits-social"], nameof(PageLinks.MakerSocialPage) },
            { ["info", "info-credits", "credits-photo"], nameof(PageLinks.MakerPhotoProfile) },
            { ["info", "info-channels", "channel-1"], nameof(PageLinks.Creator1Channel) },
            { ["info", "info-channels", "channel-2"], nameof(PageLinks.Creator2Channel) },
            { ["info", "info-channels", "channel-3"], nameof(PageLinks.Creator3Channel) },
            { ["info", "info-channels", "channel-4"], nameof(PageLinks.Creator1Profile) },
            { ["info", "info-channels", "channel-5"], nameof(PageLinks.Creator3Profile) },
        };
        // A game's button is reached by stepping right g - 1 times: game 1 needs no step, while
        // game 3 needs two and then "game-3", expecting the setting Game3. With the eight rows
        // above this makes 17 cases.
        for (int g = 1; g <= 9; g++)
        {
            var route = new List<string> { "info", "info-more-games" };
            for (int i = 1; i < g; i++) route.Add("more-games-right");
            route.Add("game-" + g);
            data.Add([.. route], "Game" + g);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LinkRoutes))]
    public void Every_link_button_opens_its_own_setting_each_time_it_is_pressed(string[] route, string setting)
    {
        var links = Marked();
        var rig = new SceneRig(links: links);
        var opener = new RefusingWebOpener();
        rig.Scene.Web = opener;
        Press(rig, route);
        // Presses the last button again without leaving the page, so a link that works only once,
        // or a refusal that disables it, would fail.
        Press(rig, route[^1]);
        // The expected address is looked up by property name, so the names in the route data must
        // match PageLinks exactly.
        string address = (string)typeof(PageLinks).GetProperty(setting)!.GetValue(links)!;
        Assert.Equal([address, address], opener.Requested);
    }

    [Fact]
    public void A_carousel_icon_opens_its_game_when_clicked_and_only_the_icon_on_display_takes_clicks()
    {
        var rig = new SceneRig();
        var opener = new RefusingWebOpener();
        rig.Scene.Web = opener;
        Press(rig, "info", "info-more-games", "more-games-left"); // the ring: from the first to the ninth
        // Index counts from 0 while control ids count from 1, so stepping left from index 0 wraps
        // to 8, which is "game-icon-9".
        Assert.Equal(8, rig.Parts.Get<PagesParts>().MoreGames.Index);
        Assert.Contains("index8", rig.Scene.Log.Lines);
        var icon = rig.Scene.Ui.FindById<Icon>("game-icon-9")!;
        var at = rig.Scene.Ui.RectOf(icon).Center;
        // The icon itself must be what the pointer meets at its centre; anything lying over it
        // would take the click.
        Assert.Same(icon, rig.Scene.Ui.HitTest(at));
        // Press and release are given a frame each, so the scene sees the pointer go down and then
        // up.
        rig.Scene.Input.SetPointer(at, true);
        rig.Frame();
        rig.Scene.Input.SetPointer(at, false);
        rig.Frame();
        Assert.Equal([PageLinks.Default.Game9], opener.Requested);
        // After the wrap the first game's icon is no longer on display and must be inactive, or it
        // could still take clicks.
        Assert.False(rig.Scene.Ui.FindById<Icon>("game-icon-1")!.IsActiveAndEnabled);
    }
}
