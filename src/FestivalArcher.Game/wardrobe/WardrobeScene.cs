using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.Wardrobe.Art;

namespace FestivalArcher.Game.Wardrobe;

/// <summary>
/// The wardrobe screen over its booth: the model in the outfit on display between two arrows,
/// its name, price tag, lock and buy control or the wear control, the coin balance, and the
/// recommendation and not-enough-coins panels. The classic archer wears the same garments.
/// </summary>
internal static class WardrobeScene
{
    static readonly Rgba Gold = ScreensBuilder.Gold, Calm = ScreensBuilder.Calm;
    static readonly Rgba Ink = new(40, 20, 40);
    /// <summary>The model turned a little from the camera, to show the cut of the clothes.</summary>
    static readonly Vector3 ModelTurn = new(0, 20, 0);

    public static WardrobeParts Build(GameSceneParts scene)
    {
        var p = new WardrobeParts();
        var s = scene.Screens;
        BuildScreen(p, s);
        BuildBooth(p, scene.Scene);

        // the classic archer wears them over his kurta, dressed at once so the title's fair shows him right
        p.ClassicOutfits = OutfitArt.Build(scene.Range.Figure);
        p.ClassicWear = s.Hud.AddComponent(new WearOutfit
        {
            cloths = p.ClassicOutfits.Cloths, uppers = p.ClassicOutfits.Uppers, dhotis = p.ClassicOutfits.Dhotis, waist = p.ClassicOutfits.Waist,
        });
        int worn = p.ClassicWear.Wear();
        // the wardrobe's first run leaves the tags as they are: only the worn outfit's shows
        Outfits.ShowOnly(p.Tags, worn);
        return p;
    }

    static readonly Rgba Shade = new(30, 14, 44, 210);
    static readonly Vector2 Arrow = new(96, 96), Control = new(400, 64);

    static void BuildScreen(WardrobeParts p, ScreenParts s)
    {
        // drawn over the title menu, which it hides while open; see-through in the middle for the booth
        p.Screen = ScreensBuilder.Group(s.Canvas, "Wardrobe", active: false);
        p.Screen.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Rgba.Clear, BlocksInput = true });
        EdgePin.Place(ScreensBuilder.Btn(s, s.Play, "wardrobe", "Wardrobe", default, new Vector2(260, 72), GameActions.Wardrobe, new Rgba(200, 70, 120)), Anchor.Left, ScreensBuilder.TitleSideMargin);

        // a band along the top: the balance at its left, the title in the middle, Close at its right
        var top = ScreensBuilder.Group(p.Screen, "Top");
        top.AddComponent(EdgePin.At(Anchor.Top));
        top.AddComponent(new Panel { Size = new Vector2(1280, 90), Color = Shade });
        ScreensBuilder.Text(top, "wardrobe-title", "Wardrobe", default, new Vector2(500, 60), 46, Gold);
        var balance = UiContainers.Row(top, "Balance", 10, pin: EdgePin.At(Anchor.Left, 30));
        ScreensBuilder.Group(balance, "CoinIcon").AddComponent(new Icon { Size = new Vector2(44, 44), Shapes = GameIcons.Coin });
        p.Coins = ScreensBuilder.Text(balance, "wardrobe-coins", "0", default, new Vector2(150, 44), 32, Rgba.White);
        p.Coins.Align = TextAlign.Left;
        ScreensBuilder.Btn(s, top, "wardrobe-close", "Close", default, new Vector2(160, 56), null, Calm).Owner.AddComponent(EdgePin.At(Anchor.Right, 30));

        // the arrows either side of the model
        var browse = UiContainers.Row(p.Screen, "Browse", 0);
        ScreensBuilder.Btn(s, browse, "wardrobe-left", "←", default, Arrow, GameActions.GridLeft, new Rgba(200, 70, 120), 48);
        ScreensBuilder.Group(browse, "Model").AddComponent(new Box { Size = new Vector2(504, 96) });
        ScreensBuilder.Btn(s, browse, "wardrobe-right", "→", default, Arrow, GameActions.GridRight, new Rgba(200, 70, 120), 48);

        // the name and tag over the controls, on a band below the model
        var band = UiContainers.Add(p.Screen, "Band", StackLayout.Column(12),
            new Panel { Size = new Vector2(760, 160), Color = new Rgba(30, 14, 44, 215), Border = Gold }, EdgePin.At(Anchor.Bottom, 5));
        var named = UiContainers.Row(band, "Named", 24);
        p.OutfitName = ScreensBuilder.Text(named, "wardrobe-outfit", Outfits.All[0].Name, default, new Vector2(360, 44), 32, Gold);
        for (int i = 0; i < Outfits.Count; i++)
        {
            var outfit = Outfits.All[i];
            var tag = UiContainers.Row(named, "pricetag" + Num(i), 0);
            ScreensBuilder.Text(tag, "wardrobe-price-" + Num(i), outfit.IsFree ? "Free" : Num(outfit.Price) + " coins", default, new Vector2(240, 40), 28, Rgba.White);
            p.Tags[i] = tag;
        }
        var act = UiContainers.Row(band, "Act", 16);
        p.Lock = UiContainers.Row(act, "locksprite", 12);
        ScreensBuilder.Group(p.Lock, "Padlock").AddComponent(new Icon { Size = new Vector2(56, 56), Shapes = GameIcons.Padlock });
        for (int k = 1; k < Outfits.Count; k++)
        {
            var group = UiContainers.Row(p.Lock, "Buy" + Num(k), 0, active: false);
            ScreensBuilder.Btn(s, group, "wardrobe-buy-" + Num(k), "Buy for " + Num(Outfits.All[k].Price) + "  (B)", default, Control, GameActions.Buy, new Rgba(214, 92, 44));
            p.Buy[k] = group;
        }
        p.Select = UiContainers.Row(act, "selectbtn", 0, active: false);
        var wear = ScreensBuilder.Btn(s, p.Select, "wardrobe-select", "Wear this  (Enter)", default, Control, GameActions.Confirm, Gold);
        wear.TextColor = Ink;
        p.WornMark = UiContainers.Row(act, "Worn", 0);
        ScreensBuilder.Text(p.WornMark, "wardrobe-worn", "✓ Wearing", default, new Vector2(150, 30), 22, new Rgba(150, 240, 160));

        p.Recommend = Message(p.Screen, "recommendscreen", new Vector2(660, 350), out var lines);
        ScreensBuilder.Text(lines, "recommend-title", "Dress for the festival!", default, new Vector2(600, 50), 36, Gold);
        var pitch = ScreensBuilder.Text(lines, "recommend-text",
            "Four outfits wait in the wardrobe. Browse them with the arrows, buy the ones you like with the coins " +
            "you win at the fair, and choose one to wear: your archer wears it in every level.",
            default, new Vector2(580, 150), 22, Rgba.White);
        pitch.Wrap = true;
        ScreensBuilder.Btn(s, lines, "recommend-close", "Let's look", default, new Vector2(260, 64), GameActions.Confirm);

        p.Insufficient = Message(p.Screen, "insufficientcoin", new Vector2(560, 260), out lines);
        var shortText = ScreensBuilder.Text(lines, "insufficientcoin-text",
            "Not enough coins for this outfit yet. Light more effigies to earn them.", default, new Vector2(500, 80), 26, Gold);
        shortText.Wrap = true;
        ScreensBuilder.Btn(s, lines, "insufficientcoin-close", "OK", default, new Vector2(200, 64), GameActions.Confirm);
    }

    /// <summary>A modal message whose lines stand in a column over its card.</summary>
    static SceneObject Message(SceneObject parent, string name, Vector2 card, out SceneObject lines)
    {
        var o = ScreensBuilder.Message(parent, name, card);
        lines = UiContainers.Add(o, "Lines", StackLayout.Column(20), new Box { Size = card });
        return o;
    }

    static void BuildBooth(WardrobeParts p, Scene scene)
    {
        p.Booth = BoothArt.Build(scene);
        p.Model = Kit.Child(p.Booth.Stand, "Model", default, ModelTurn);
        var art = ArcherArt.Build(p.Model);
        p.ModelOutfits = OutfitArt.Build(art.Figure);
        // silent: the engine clicks at every button press, and a second click would double it
        var click = Kit.Child(p.Model, "btnsound");
        click.AddComponent(new SoundSource());
        p.Cs = p.Model.AddComponent(new ClothSelection
        {
            pricetag = p.Tags, cloths = p.ModelOutfits.Cloths, uppers = p.ModelOutfits.Uppers, dhotis = p.ModelOutfits.Dhotis,
            waist = p.ModelOutfits.Waist, recommendscreen = p.Recommend, locksprite = p.Lock, selectbtn = p.Select,
            btnsound = click, insufficientcoin = p.Insufficient, wornmark = p.WornMark, coinstext = p.Coins,
            // differ from every price, so nothing starts bought
            unlockindex = [0, 0, 0, 0],
        });
        p.Screen.AddComponent(new WardrobeControls { wardrobe = p.Cs, buy = p.Buy, outfitname = p.OutfitName });
        // the booth and the model show only while the wardrobe is open, so the model never stands
        // in a level's view, even after Classicmode has put it at the classic archer's place
        p.Booth.Root.SetActive(false);
        p.Model.SetActive(false);
    }

    public static void Wire(WardrobeParts p, GameSceneParts scene)
    {
        var s = scene.Screens;
        var cs = p.Cs;
        // what the wardrobe hid and replaced, given back when it closes
        bool backdrop = false;
        Camera? before = null;

        void Open()
        {
            backdrop = s.BGMenu.ActiveSelf;
            before = scene.Scene.MainCamera;
            s.Menu.SetActive(false);
            s.BGMenu.SetActive(false);
            p.Coins.Text = Num(Raavanblast.coinscore);
            if (p.Model.Parent != p.Booth.Stand)
            {
                // moved away by Classicmode or Actionmode: back on the dais
                p.Model.SetParent(p.Booth.Stand, keepWorld: false);
                p.Model.LocalPosition = Vector3.Zero;
                p.Model.LocalEulerAngles = ModelTurn;
            }
            p.Booth.Root.SetActive(true);
            p.Model.SetActive(true);
            scene.Scene.MainCamera = p.Booth.Camera;
            p.Screen.SetActive(true);
        }

        void Close()
        {
            p.Recommend.SetActive(false);
            p.Insufficient.SetActive(false);
            // leaving without a confirmation shows the worn outfit next time
            cs.ShowWorn();
            p.Screen.SetActive(false);
            p.Booth.Root.SetActive(false);
            p.Model.SetActive(false);
            scene.Scene.MainCamera = before;
            s.BGMenu.SetActive(backdrop);
            s.Menu.SetActive(true);
        }

        s.Bind("wardrobe", Open);
        s.BindClose("wardrobe-close", p.Screen, Close);
        s.BindClose("recommend-close", p.Recommend, () => p.Recommend.SetActive(false));
        s.BindClose("insufficientcoin-close", p.Insufficient, () => p.Insufficient.SetActive(false));
        s.Bind("wardrobe-left", cs.ToggleLeft);
        s.Bind("wardrobe-right", cs.ToggleRight);
        s.Bind("wardrobe-buy-1", cs.Unlockcar1);
        s.Bind("wardrobe-buy-2", cs.Unlockcar2);
        s.Bind("wardrobe-buy-3", cs.Unlockcar3);
        // left and right browse (the arrows' own buttons); the focus starts on the buy or wear control on display
        ScreensBuilder.Focus(s, p.Screen, "wardrobe-select", "wardrobe-buy-1", "wardrobe-buy-2", "wardrobe-buy-3");
        ScreensBuilder.Focus(s, p.Recommend, "recommend-close");
        ScreensBuilder.Focus(s, p.Insufficient, "insufficientcoin-close");
        s.Bind("wardrobe-select", () =>
        {
            cs.ConfirmButton();
            p.ClassicWear.Wear();
        });
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
