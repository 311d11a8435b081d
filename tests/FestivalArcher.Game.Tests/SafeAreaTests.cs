/*
 * Brings a rig to a named screen, then checks the rectangle of each widget that matters against
 * the banner's band and the window's edges at five sizes. Open does the navigation and is shared
 * with the text size test, while Matters decides which widgets count, with HoldsWidgets and
 * HasWidgetAbove looking down and up the object tree for it. A separate test builds a scene by
 * hand to compare the layout before and after its first frame.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;
using FestivalArcher.Game.Pages;
using FestivalArcher.Game.Wardrobe;

namespace FestivalArcher.Game.Tests;

/// <summary>Every screen at every window size: nothing to read or press lies under the banner's band or off the window.</summary>
public class SafeAreaTests
{
    /// <summary>The windows every screen is laid out in by the layout tests.</summary>
    internal static readonly Vector2[] Sizes = [new(800, 600), new(1280, 720), new(1920, 1080), new(2560, 1080), new(3840, 2160)];

    /// <summary>How a player reaches each screen: presses, or the panel the game itself would open.</summary>
    public static TheoryData<string> Screens() =>
    [
        "title", "level select", "range", "range: shot words", "stall", "pause", "won", "lost", "laser shop", "not enough coins", "snack menu",
        "reward", "network error", "every level won", "wardrobe hint", "wardrobe", "wardrobe: not enough coins",
        "information", "about", "credits", "more games", "channels", "options", "controls card", "action mode", "action game over",
        "colour walk", "colour walk result", "arrow camera", "coins flying",
    ];

    /// <summary>
    /// Expects a fresh rig, since each case starts its presses from the title. A name added to
    /// Screens needs a case here, or the default throws.
    /// </summary>
    internal static void Open(SceneRig rig, string screen)
    {
        var s = rig.Parts.Screens;
        // Asserts each press in turn, so a broken path fails at the control that was missing
        // instead of testing the wrong screen.
        void Press(params string[] ids)
        {
            foreach (var id in ids) Assert.True(rig.Press(id), $"{screen}: {id} is not shown");
        }
        // Switches panels on directly, without playing up to the event that opens them, and runs a
        // frame before the next step.
        void Show(params SceneObject[] objects)
        {
            foreach (var o in objects) o.SetActive(true);
            rig.Frame();
        }
        switch (screen)
        {
            case "title": break;
            case "level select": Press("play"); break;
            case "range": Press("play", "level-1"); break;
            case "range: shot words":
                Press("play", "level-1");
                rig.Parts.Get<Coach.CoachParts>().Words.Say(Coach.ShotWord.Teleporter);
                rig.Parts.Get<Coach.CoachParts>().Words.Say(Coach.ShotWord.Effigy);
                break;
            case "stall": Press("play", "level-1", "visit-stall"); break;
            case "pause": Press("play", "level-1"); rig.Key(GameActions.Pause); break;
            // Winning and losing share the Result panel and differ in what is switched on with it:
            // Playahead here, Gameover and Replay below.
            case "won": Press("play", "level-1"); Show(s.Result, s.Playahead); break;
            case "lost": Press("play", "level-1"); Show(s.Result, s.Gameover, s.Replay); break;
            case "laser shop": Press("play", "level-1"); Show(s.LaserShop); break;
            case "not enough coins": Press("play", "level-1"); Show(s.InsufficientBalance); break;
            case "snack menu": Press("play", "level-1", "visit-stall"); Show(s.SnackMenu); break;
            case "reward": Press("play", "level-1"); Show(s.Congratulations); break;
            case "network error": Press("play", "level-1"); Show(s.NetworkError); break;
            case "every level won": Show(s.LadderEnd); break;
            case "wardrobe hint": Press("wardrobe"); break;
            // The hint covers the wardrobe when it opens, so it is closed before the arrow is
            // pressed.
            case "wardrobe": Press("wardrobe", "recommend-close", "wardrobe-right"); break;
            case "wardrobe: not enough coins": Press("wardrobe", "recommend-close"); Show(rig.Parts.Get<WardrobeParts>().Insufficient); break;
            case "information": Press("info"); break;
            case "about": Press("info", "info-about"); break;
            case "credits": Press("info", "info-credits"); break;
            case "more games": Press("info", "info-more-games"); break;
            case "channels": Press("info", "info-channels"); break;
            case "options": Press("options"); break;
            case "controls card": Press("controls"); break;
            case "action mode": Press("action"); break;
            case "action game over": Press("action"); Show(rig.Parts.Get<ActionParts>().Gameover); break;
            case "colour walk": Press("walk"); break;
            case "colour walk result": Press("walk"); Show(rig.Parts.Get<Walk.WalkParts>().Result); break;
            case "arrow camera": Press("play", "level-1"); Show(rig.Parts.Get<Fairground.WinShowParts>().Skip); break;
            // The hit is called directly, and 0.7 seconds pass so the widgets are checked while
            // the coins are under way.
            case "coins flying": Press("play", "level-1"); rig.Parts.Fair.Blast.EffigyHit(); rig.Run(0.7f); break;
            default: throw new ArgumentException(screen);
        }
        // One more frame, so that cases ending in a bare call are also brought up to date before
        // the caller measures.
        rig.Frame();
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_shown_lies_under_the_banner_or_off_the_window_at_any_size(string screen)
    {
        var rig = new SceneRig();
        Open(rig, screen);
        var ui = rig.Scene.Ui;
        // A band of no height would leave the overlap check below with next to nothing to find.
        Assert.True(ui.ReservedTop > 0, "the banner keeps no band");

        var wrong = new List<string>();
        foreach (var size in Sizes)
        {
            ui.ScreenSize = size;
            // ReservedTop is in layout units and RectOf in pixels, so the band is scaled by
            // WindowScale, which is read after the new size is set.
            var band = new RectF(0, 0, size.X, ui.ReservedTop * ui.WindowScale);
            var window = new RectF(0, 0, size.X, size.Y);
            int looked = 0;
            foreach (var w in ui.DrawList)
            {
                if (!Matters(ui, w)) continue;
                looked++;
                var r = ui.RectOf(w);
                // An overlap needs both axes, and touching edges don't count: under a band 50 px
                // high, a widget starting at 50 passes.
                if (r.X < band.X + band.W && band.X < r.X + r.W && r.Y < band.Y + band.H && band.Y < r.Y + r.H)
                    wrong.Add($"{size.X}x{size.Y}: {w.Owner.Path} {r} lies under the banner's band");
                else if (r.X < -0.5f || r.Y < -0.5f || r.X + r.W > window.W + 0.5f || r.Y + r.H > window.H + 0.5f)
                    wrong.Add($"{size.X}x{size.Y}: {w.Owner.Path} {r} leaves the window");
            }
            // Guards each size against passing because the filter let no widget through.
            Assert.True(looked > 0, $"{screen}: nothing shown");
        }
        Assert.True(wrong.Count == 0, $"{screen}:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void The_banners_band_is_kept_from_the_build_so_nothing_moves_when_the_first_frame_makes_the_banner()
    {
        // The scene is built here without a rig so that its layout can be read before any frame
        // has run. The ad network's fill rate is 0, so the band can't depend on an ad having
        // arrived.
        GameStatics.Reset();
        var scene = new Scene(0);
        GameScene.Build(scene, new GameSettings { AdNetwork = new AdNetworkSettings { FillRate = 0 } });
        var ui = scene.Ui;
        ui.Arrange();
        // Arrange lays the widgets out without a frame. Any later shift of the play button,
        // however small, fails the comparison at the end.
        var before = ui.RectOf(ui.FindById("play")!);
        Assert.True(ui.ReservedTop > 0);

        scene.Frame(SceneRig.Dt);

        Assert.Equal(before, ui.RectOf(ui.FindById("play")!));
    }

    /// <summary>What a player reads or presses, and the cards that hold it: not a backdrop over the whole window, not a bare decoration, not the ads' own, not a bar over a head in the world.</summary>
    static bool Matters(UiSystem ui, Widget w)
    {
        // a row scrolled out of its list is not there to read or press
        if (!ui.IsShown(w) || w.WorldAnchor != null || !ui.IsInView(w)) return false;
        // Only a stretched panel with no widget above it counts as a backdrop; one stretched
        // inside a card is still checked. The exact type test below exempts plain panels alone,
        // not types derived from Panel.
        if (w is Panel { Anchor: Anchor.Stretch } && !HasWidgetAbove(w)) return false;
        // a bare panel holding nothing is decoration (a flash along the edges may bleed past them)
        if (w.GetType() == typeof(Panel) && !HoldsWidgets(w.Owner)) return false;
        var root = w.Owner;
        while (root.Parent != null) root = root.Parent;
        // A root without a Canvas also counts as mattering, since null doesn't match the pattern.
        return root.GetComponent<Canvas>() is not { OverWholeWindow: true };
    }

    /// <summary>
    /// Searches at any depth below the object, leaving out the widget on the object itself.
    /// </summary>
    static bool HoldsWidgets(SceneObject o)
    {
        foreach (var child in o.Children)
            if (child.GetComponent<Widget>() != null || HoldsWidgets(child)) return true;
        return false;
    }

    /// <summary>
    /// Starts at the parent, so a widget doesn't count as being above itself.
    /// </summary>
    static bool HasWidgetAbove(Widget w)
    {
        for (var p = w.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Widget>() != null) return true;
        return false;
    }
}
