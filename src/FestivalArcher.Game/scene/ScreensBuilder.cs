using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game;

/// <summary>
/// The screens, in drawing order: title menu, level select, in-level controls, results, the
/// messages above them and the pause above all. Each control is a button with an id; each
/// subsystem binds the handlers of its own buttons, the screens those that only move between them.
/// </summary>
internal static class ScreensBuilder
{
    internal static readonly Rgba Dim = new(10, 6, 24, 150);
    internal static readonly Rgba Card = new(40, 24, 70);
    internal static readonly Rgba Gold = new(255, 200, 90);
    internal static readonly Rgba Calm = new(70, 90, 150);

    static readonly Rgba LockedFace = new(34, 26, 50);
    static readonly Rgba LockedInk = new(120, 110, 140);
    /// <summary>An open level's face; the grid's keyboard focus paints the newest open level gold.</summary>
    static readonly Rgba OpenFace = new(214, 92, 44);

    public const int GridColumns = 16;
    /// <summary>The reward panel's close control while the coins are still to collect, and after.</summary>
    public const string CloseWithoutCoins = "Close, no coins", CloseAfterCoins = "Close";
    /// <summary>How far the controls at the safe area's edges stand in from them (reference pixels).</summary>
    const float Edge = 16;
    /// <summary>How far in from the safe area's sides the title's side entries (the wardrobe, the pages) stand.</summary>
    internal static readonly Vector2 TitleSideMargin = new(130, 0);
    /// <summary>The gap between the title's entries.</summary>
    const float TitleGap = 10;
    /// <summary>A level's button and the distance between the centres of neighbouring ones.</summary>
    static readonly Vector2 LevelSize = new(70, 56), LevelStep = new(79, 66);
    /// <summary>Behind the range's counters: dark enough for their captions over a bright sky.</summary>
    static readonly Rgba CounterFace = new(10, 6, 24, 170);

    public static ScreenParts Build(Scene scene)
    {
        var p = new ScreenParts();
        p.Canvas = scene.Create("Canvas");
        p.Canvas.AddComponent(new Canvas());
        var c = p.Canvas;

        // first start only: a backdrop that the first level start takes away
        p.BGMenu = Group(c, "BGMenu");
        p.BGMenu.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(20, 10, 40, 200) });

        // ---- title menu: the name at the top, the entries in one column below ----
        p.Menu = Group(c, "Menu");
        p.Menu.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(30, 18, 48, 120) });
        p.Shootermenu = Group(p.Menu, "Shooter");
        // the name in a column of its own: what else the title holds (the version) keeps its own place
        var name = Pin(Stack(p.Shootermenu, "Name", row: false, spacing: 4), Anchor.Top, 60);
        Text(name, "title", "Festival Archer", new Vector2(900, 90), 64, Gold);
        Text(name, "subtitle", "Light the effigy with one true arrow", new Vector2(900, 40), 26, Rgba.White);
        // every title entry: the level select hides them together, so none shows through its backdrop
        p.Play = Group(p.Menu, "Play");
        // one column: Play, each mode's own entry (added by its part), then the settings, which the wiring moves last
        p.TitleEntries = Pin(Stack(p.Play, "Entries", row: false, TitleGap), Anchor.Bottom, 40);
        Btn(p, p.TitleEntries, "play", "Play", new Vector2(320, 74), GameActions.Confirm);
        p.TitleSettings = Group(p.Play, "Settings");
        Btn(p, p.TitleSettings, "options", "Options", new Vector2(280, 46), GameActions.OpenOptions, Calm);
        Btn(p, p.TitleSettings, "controls", "Controls", new Vector2(280, 46), GameActions.Help, Calm);
        Btn(p, p.TitleSettings, "quit", "Quit", new Vector2(280, 46), GameActions.Quit, Calm);

        LevelSelect(p, c);
        RangeHud(p, c);
        Result(p, c);

        p.LadderEnd = Dialog(c, "LadderEnd", 30, out var ladderEnd);
        Text(ladderEnd, "ladder-end-title", "Every effigy has burned. You have won the whole fair!", new Vector2(760, 80), 30, Gold);
        Btn(p, ladderEnd, "ladder-end-close", "Back to the menu", new Vector2(320, 70), GameActions.Confirm);

        // ---- the shop and the messages of coins and ads ----
        p.LaserShop = Dialog(c, "lasershopmenu", 14, out var shop);
        Text(shop, "laser-shop-title", "Laser shots", new Vector2(600, 50), 38, Gold);
        Text(shop, "laser-shop-offer", "5 shots that aim themselves, for 500 coins", new Vector2(600, 40), 24, Rgba.White);
        var offers = Stack(shop, "Offers", row: true, spacing: 40);
        Btn(p, offers, "laser-buy", "Buy 5 for 500", new Vector2(260, 70), GameActions.Buy);
        Btn(p, offers, "watch-ad", "Watch an ad", new Vector2(260, 70), GameActions.WatchAd, new Rgba(60, 140, 80));
        p.LaserNote = Text(shop, "laser-note", "", new Vector2(500, 30), 22, Gold);
        // two lines' room for the largest text; narrow enough that its close control lies below
        // the ad's offer rather than beside it, for the ring's moves
        p.Insufficient = Stack(shop, "insufficient", row: true, spacing: 12);
        Text(p.Insufficient, "insufficient-text", "Short of coins? An ad may bring a reward.", new Vector2(480, 56), 20, Rgba.White);
        Btn(p, p.Insufficient, "insufficient-close", "x", new Vector2(44, 36), GameActions.Dismiss, Calm, 20);
        Btn(p, shop, "laser-shop-close", "Close", new Vector2(220, 60), GameActions.ToMenu, Calm);

        SnackMenu(p);

        // the stall and the laser shop both show it, so it names no price
        p.InsufficientBalance = Dialog(c, "insufficientbalance", 30, out var balance);
        Text(balance, "insufficientbalance-text", "Not enough coins for that yet.", new Vector2(520, 50), 28, Gold);
        Btn(p, balance, "insufficientbalance-close", "OK", new Vector2(200, 64), GameActions.Confirm);

        p.Congratulations = Dialog(c, "congratulations", 30, out var reward);
        Text(reward, "congratulations-text", "Congratulations! Reward earned.", new Vector2(520, 50), 28, Gold);
        var rewardRow = Stack(reward, "Choices", row: true, spacing: 20);
        Btn(p, rewardRow, "collect-coins", "Collect 100 coins", new Vector2(280, 64), GameActions.CollectCoins, new Rgba(60, 140, 80), 24);
        Btn(p, rewardRow, "congratulations-close", CloseWithoutCoins, new Vector2(240, 64), GameActions.Confirm, null, 22);

        p.NetworkError = Dialog(c, "networkerror", 30, out var network);
        Text(network, "networkerror-text", "No ad right now. Check the network and try again.", new Vector2(520, 70), 26, Gold);
        Btn(p, network, "networkerror-close", "OK", new Vector2(200, 64), GameActions.Confirm);

        // ---- pause, above everything of the game ----
        p.Pause = Dialog(c, "Pause", 14, out var pause, Dim);
        Text(pause, "paused", "Paused", new Vector2(400, 70), 48, Gold);
        Btn(p, pause, "resume", "Resume", new Vector2(300, 76), GameActions.Confirm);
        Btn(p, pause, "pause-options", "Options", new Vector2(240, 60), GameActions.OpenOptions, Calm);
        Btn(p, pause, "pause-menu", "Menu", new Vector2(240, 60), GameActions.ToMenu, Calm);

        return p;
    }

    /// <summary>All 128 levels on one grid under its title, each locked level under an overlay; Back and the hint along the bottom.</summary>
    static void LevelSelect(ScreenParts p, SceneObject c)
    {
        p.LevelSelect = Group(c, "Levels", active: false);
        p.LevelSelect.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(24, 14, 44, 245), BlocksInput = true });
        var column = Pin(Stack(p.LevelSelect, "Column", row: false, spacing: 18), Anchor.Top, 12);
        Text(column, "levels-title", "Choose a level", new Vector2(700, 40), 32, Gold);
        int rows = (GameScene.LevelCount + GridColumns - 1) / GridColumns;
        var gridObj = Group(column, "Grid");
        gridObj.AddComponent(new Panel { Color = Rgba.Clear, Size = LevelStep * new Vector2(GridColumns - 1, rows - 1) + LevelSize });
        var grid = gridObj.AddComponent(new GridLayout { Columns = GridColumns, Step = LevelStep });
        for (int i = 0; i < GameScene.LevelCount; i++)
        {
            var button = Btn(p, gridObj, GameScene.LevelButtonId(i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), LevelSize, null, OpenFace, 24);
            p.LevelButtons[i] = button.Owner;
            if (i == 0) continue;
            // over its own button, so it covers it exactly and takes its presses: the number dimmed under a
            // padlock, which three digits at the smallest text would run into if it stood beside them
            var lockObj = Group(button.Owner, "Lock");
            lockObj.AddComponent(new Panel { Size = LevelSize, Color = LockedFace, BlocksInput = true, Border = new Rgba(90, 80, 110), CornerRadius = 0.35f });
            lockObj.AddComponent(StackLayout.Column(1));
            Padlock(lockObj);
            Group(lockObj, "Number").AddComponent(new Label { Text = button.Text, Size = new Vector2(64, 28), FontSize = 18, Color = LockedInk });
            p.LockOverlays[i - 1] = lockObj;
        }
        // the badge's place is its button's cell, known from the start
        grid.Arrange();
        // the grid's newest open level: beside the buttons (no widget holds it, so it takes no cell), drawn after them all
        var marks = Group(gridObj, "Marks");
        p.NewestMark = Group(marks, "Newest");
        p.NewestMark.AddComponent(new Panel { Size = new Vector2(52, 22), Color = new Rgba(70, 200, 120), Border = new Rgba(20, 60, 40), CornerRadius = 0.5f });
        Text(p.NewestMark, "levels-newest", "new", new Vector2(52, 22), 15, new Rgba(15, 40, 25));
        Pin(Btn(p, p.LevelSelect, "levels-back", "Back", new Vector2(240, 60), GameActions.ToMenu, Calm), Anchor.Bottom, Edge);
        Pin(Text(p.LevelSelect, "levels-hint", "Arrow keys choose, Enter plays", new Vector2(420, 40), 18, new Rgba(200, 190, 220)), Anchor.BottomRight, 2 * Edge);
    }

    /// <summary>
    /// In a level: the counters in the top left corner on a dark face, the level in the middle of
    /// the top, the pause and the view's switches in the top right corner, the walk's controls in
    /// the bottom left and the bow's in the bottom right.
    /// </summary>
    static void RangeHud(ScreenParts p, SceneObject c)
    {
        p.Hud = Group(c, "Coins", active: false);
        var counters = Pin(Stack(p.Hud, "Counters", row: true, spacing: 16, padding: 10, face: CounterFace), Anchor.TopLeft, Edge);
        var coins = Stack(counters, "CoinsCounter", row: false, spacing: 0);
        Text(coins, "coins-caption", "Coins", new Vector2(140, 28), 22, Gold);
        p.Coins = Text(coins, "coins", "1000", new Vector2(140, 40), 32, Rgba.White);
        var arrows = Stack(counters, "ArrowsCounter", row: false, spacing: 0);
        Text(arrows, "arrows-caption", "Arrows", new Vector2(140, 28), 22, Gold);
        p.Arrows = Text(arrows, "arrows", "0", new Vector2(140, 40), 32, Rgba.White);
        p.LevelNumber = Pin(Text(p.Hud, "level-number", "Level 1", new Vector2(300, 44), 34, Gold), Anchor.Top, Edge);
        var corner = Pin(Stack(p.Hud, "Corner", row: false, spacing: 12, align: StackAlign.End), Anchor.TopRight, Edge);
        var leave = Stack(corner, "Leave", row: true, spacing: 12);
        Btn(p, leave, "pause", "Pause", new Vector2(140, 56), GameActions.Pause, Calm);
        Btn(p, leave, "menu", "Menu", new Vector2(160, 56), GameActions.ToMenu, Calm);
        var view = Stack(corner, "View", row: false, spacing: 6);
        Btn(p, view, "swipe-off", "Swipe off", new Vector2(190, 44), GameActions.SwipeOff, Calm, 20);
        Btn(p, view, "swipe-on", "Swipe on", new Vector2(190, 44), GameActions.SwipeOn, Calm, 20);
        Btn(p, view, "recentre-view", "Centre view", new Vector2(190, 44), GameActions.RecentreView, Calm, 20);
        p.Moves = Group(c, "Moves", active: false);
        FairWalk(p);
        p.Actionbtns = Group(c, "Actionbtns", active: false);
        var bow = Pin(Stack(p.Actionbtns, "Bow", row: true, spacing: 24, align: StackAlign.End), Anchor.BottomRight, Edge);
        var laser = Btn(p, bow, "laser", "Laser", new Vector2(180, 80), GameActions.Laser, new Rgba(160, 40, 120));
        Btn(p, bow, "shoot", "Shoot", new Vector2(240, 110), GameActions.Shoot, new Rgba(210, 60, 40), 36);
        // the shots left, on a badge over the laser's top right corner
        var badge = Group(laser.Owner, "LaserBadge");
        badge.AddComponent(new Panel { Size = new Vector2(50, 34), Color = Gold, Border = new Rgba(120, 40, 90), CornerRadius = 0.5f });
        badge.AddComponent(EdgePin.At(Anchor.TopRight, new Vector2(-12, -14)));
        p.LaserCount = Text(badge, "laser-count", "5", new Vector2(50, 34), 22, new Rgba(60, 20, 50));
    }

    /// <summary>
    /// "level" backs both results, "playahead" is the win, "gameover" with "replay" the loss: a
    /// compact card low on the left, so the burning effigy (right of centre) and the cheering crowd stay in view.
    /// </summary>
    static void Result(ScreenParts p, SceneObject c)
    {
        p.Result = Group(c, "Result", active: false);
        p.Result.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 40), BlocksInput = true });
        var card = Group(p.Result, "Card");
        card.AddComponent(new Panel { Size = new Vector2(680, 170), Color = Card, Border = Gold });
        // as far in as the walk's control beneath, which it covers whole
        Pin(card, Anchor.BottomLeft, Edge);
        const float inside = 20;
        p.Playahead = Group(card, "Won", active: false);
        Pin(Text(p.Playahead, "won-title", "The effigy is ablaze! +15 coins", new Vector2(640, 44), 30, Gold), Anchor.Top, inside);
        Pin(Btn(p, p.Playahead, "next", "Next level", new Vector2(300, 70), GameActions.Confirm), Anchor.BottomLeft, inside);
        // above the card, where the eye goes after the win
        var unlockBox = Group(p.Playahead, "Unlocked", active: false);
        unlockBox.AddComponent(new Panel { Size = new Vector2(380, 48), Color = Card, Border = new Rgba(120, 230, 150), CornerRadius = 0.4f });
        unlockBox.AddComponent(EdgePin.At(Anchor.Top, -48 - 14));
        p.UnlockLine = Text(unlockBox, "unlock-note", "", new Vector2(360, 44), 30, new Rgba(120, 230, 150));
        p.Gameover = Group(card, "Lost", active: false);
        Pin(Text(p.Gameover, "lost-title", "Out of arrows", new Vector2(640, 44), 30, Gold), Anchor.Top, inside);
        p.Replay = Group(p.Gameover, "Replay", active: false);
        Pin(Btn(p, p.Replay, "replay", "Play again", new Vector2(300, 70), GameActions.Confirm), Anchor.BottomLeft, inside);
        Pin(Btn(p, card, "to-menu", "Menu", new Vector2(220, 60), GameActions.ToMenu, Calm), Anchor.BottomRight, inside);
    }

    /// <summary>
    /// Back and pause, the moves between screens and the close control of each message. Every
    /// way to the title menu closes what is open first, then resets the stage.
    /// </summary>
    public static void Wire(ScreenParts p, GameSceneParts scene)
    {
        // every part has added its entry by now: the settings close the column
        while (p.TitleSettings.Children.Count > 0) p.TitleSettings.Children[0].SetParent(p.TitleEntries);
        p.Back = p.Canvas.AddComponent(new BackIntent
        {
            messages = [p.LaserShop, p.SnackMenu, p.InsufficientBalance, p.Congratulations, p.NetworkError],
            levelSelect = p.LevelSelect, inLevel = p.Hud, result = p.Result, pause = p.Pause,
        });
        var stage = scene.Fair.Blast;
        p.Back.toMenu = () => ToMenu(p, stage);
        p.ToMenu = () => ToMenu(p, stage);

        p.Bind("quit", scene.Scene.Quit);
        p.Bind("menu", () => ToMenu(p, stage));
        p.Bind("to-menu", () => ToMenu(p, stage));
        p.Bind("ladder-end-close", () => ToMenu(p, stage));
        p.Bind("resume", p.Back.Resume);
        p.Bind("pause", p.Back.Pause);
        p.Bind("pause-menu", () => ToMenu(p, stage));
        p.Bind("laser-shop-close", () => p.LaserShop.SetActive(false));
        p.Bind("insufficient-close", () => p.Insufficient.SetActive(false));
        p.Bind("insufficientbalance-close", () => p.InsufficientBalance.SetActive(false));
        p.Bind("congratulations-close", () => p.Congratulations.SetActive(false));
        p.Bind("networkerror-close", () => p.NetworkError.SetActive(false));

        Focus(p, p.Play, "play");
        Focus(p.Hud, [p.Hud, p.Moves, p.Actionbtns], p.Buttons["shoot"], p.Buttons["back-to-range"]);
        Focus(p, p.Result, "next", "replay");
        Focus(p, p.LadderEnd, "ladder-end-close");
        Focus(p, p.LaserShop, "laser-buy");
        Focus(p, p.SnackMenu, "samosa-buy");
        Focus(p, p.InsufficientBalance, "insufficientbalance-close");
        Focus(p, p.Congratulations, "collect-coins", "congratulations-close");
        Focus(p, p.NetworkError, "networkerror-close");
        Focus(p, p.Pause, "resume");
        ArrangeAll(p.Canvas);
    }

    /// <summary>
    /// Every layout under the root placed once, the hidden ones too, inner ones before the boxes
    /// that hold them: a screen has its places before it is first shown, and so has a hidden
    /// card whose rectangle is asked for.
    /// </summary>
    internal static void ArrangeAll(SceneObject root)
    {
        var found = new List<UiLayout>();
        Collect(root, found);
        for (int i = found.Count - 1; i >= 0; i--) found[i].Arrange();

        static void Collect(SceneObject o, List<UiLayout> into)
        {
            foreach (var c in o.Components)
                if (c is UiLayout l) into.Add(l);
            foreach (var child in o.Children) Collect(child, into);
        }
    }

    /// <summary>Every message and the pause closed, then the reset to the menu.</summary>
    static void ToMenu(ScreenParts p, Raavanblast stage)
    {
        p.RaiseLeavingToMenu();
        p.Back.Resume();
        p.LadderEnd.SetActive(false);
        p.LaserShop.SetActive(false);
        p.SnackMenu.SetActive(false);
        p.InsufficientBalance.SetActive(false);
        p.Congratulations.SetActive(false);
        p.NetworkError.SetActive(false);
        stage.Objectsfalse();
    }

    /// <summary>
    /// The walk's controls in <c>Moves</c>, in the bottom left corner: at the range only the way to
    /// the stall; at the stall the way back above the four hold buttons, which follow their keys
    /// and the left stick.
    /// </summary>
    static void FairWalk(ScreenParts p)
    {
        p.RangeControls = Group(p.Moves, "AtRange");
        Pin(Btn(p, p.RangeControls, "visit-stall", "Visit the stall", new Vector2(250, 70), GameActions.VisitStall, new Rgba(60, 140, 80), 24), Anchor.BottomLeft, Edge);
        p.StallControls = Pin(Stack(p.Moves, "AtStall", row: false, spacing: 24, active: false), Anchor.BottomLeft, Edge);
        Btn(p, p.StallControls, "back-to-range", "Back to the range", new Vector2(280, 60), GameActions.BackToRange, Calm, 22);
        var pad = Stack(p.StallControls, "Pad", row: false, spacing: 8);
        var size = new Vector2(140, 60);
        Hold(p, pad, "walk-forward", "Forward", size, GameActions.WalkForward);
        var turns = Stack(pad, "Turns", row: true, spacing: 20);
        Hold(p, turns, "turn-left", "Left", size, GameActions.TurnLeft);
        Hold(p, turns, "turn-right", "Right", size, GameActions.TurnRight);
        Hold(p, pad, "walk-backward", "Back", size, GameActions.WalkBackward);
    }

    static void Hold(ScreenParts p, SceneObject parent, string id, string text, Vector2 size, InputAction key) =>
        Btn(p, parent, id, text, size, key, new Rgba(70, 120, 170), 22).Hold = true;

    /// <summary>The snack stall's menu: both snacks with their prices, what was just bought, a close control.</summary>
    static void SnackMenu(ScreenParts p)
    {
        p.SnackMenu = Dialog(p.Canvas, "snackshopmenu", 16, out var menu);
        Text(menu, "snack-title", "Snack stall", new Vector2(560, 50), 38, Gold);
        Btn(p, menu, "samosa-buy", "Samosa: " + Coins(Raavanblast.samosaprice), new Vector2(380, 66), GameActions.BuySamosa, null, 26);
        Btn(p, menu, "ghuziya-buy", "Ghuziya: " + Coins(Raavanblast.ghuziyaprice), new Vector2(380, 66), GameActions.BuyGhuziya, null, 26);
        p.PurchaseNote = Text(menu, "purchase-note", "", new Vector2(500, 36), 24, Rgba.White);
        Btn(p, menu, "snack-close", "Close", new Vector2(200, 56), GameActions.Dismiss, Calm);
    }

    static string Coins(int n) => n.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// The focus of a screen or panel, the one way every screen is worked by keys and pad: on
    /// <paramref name="owner"/> (open while it is), over the click buttons under
    /// <paramref name="roots"/> in reading order, placed by where they stand, starting on the
    /// first shown of <paramref name="main"/>.
    /// </summary>
    internal static UiFocus Focus(SceneObject owner, SceneObject[] roots, params Widget[] main)
    {
        var f = owner.AddComponent(new UiFocus
        {
            Up = GameActions.GridUp, Down = GameActions.GridDown, Left = GameActions.GridLeft, Right = GameActions.GridRight,
            Activate = GameActions.Confirm, ByPlace = true,
        });
        foreach (var root in roots) AddButtons(f, root);
        foreach (var m in main) f.Prefer(m);
        return f;
    }

    /// <inheritdoc cref="Focus(SceneObject, SceneObject[], Widget[])"/>
    internal static UiFocus Focus(ScreenParts p, SceneObject owner, params string[] main)
    {
        var widgets = new Widget[main.Length];
        for (int i = 0; i < main.Length; i++) widgets[i] = p.Buttons[main[i]];
        return Focus(owner, [owner], widgets);
    }

    // a hold button follows its own key (the walk): the focus leaves it to that; a message
    // inside the screen (a modal of its own) has its own set
    static void AddButtons(UiFocus f, SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Button { Hold: false } b) f.Add(b);
        foreach (var child in o.Children)
            if (child.GetComponent<Panel>() is not { BlocksInput: true, Anchor: Anchor.Stretch }) AddButtons(f, child);
    }

    internal static SceneObject Group(SceneObject parent, string name, bool active = true)
    {
        var o = parent.Scene!.Create(name, parent);
        o.SetActive(active);
        return o;
    }

    /// <summary>A modal message: a dimmed screen that takes every press, and a card in the middle.</summary>
    internal static SceneObject Message(SceneObject parent, string name, Vector2 card)
    {
        var o = Group(parent, name, active: false);
        o.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Dim, BlocksInput = true });
        CardPanel(o, Vector2.Zero, card);
        return o;
    }

    /// <summary>
    /// A modal panel: a screen dimmed by <paramref name="dim"/> that takes every press, and in its
    /// middle a card that holds <paramref name="card"/>'s children in a column and grows with them.
    /// </summary>
    internal static SceneObject Dialog(SceneObject parent, string name, float spacing, out SceneObject card, Rgba? dim = null)
    {
        var o = Group(parent, name, active: false);
        o.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = dim ?? Dim, BlocksInput = true });
        card = Stack(o, "Card", row: false, spacing, padding: 24, face: Card);
        card.GetComponent<Panel>()!.Border = Gold;
        return o;
    }

    /// <summary>
    /// A box that lays its children's widgets out in a column or a row and takes their size plus
    /// <paramref name="padding"/>: clear, unless it has a <paramref name="face"/>.
    /// </summary>
    internal static SceneObject Stack(SceneObject parent, string name, bool row, float spacing, float padding = 0,
        StackAlign align = StackAlign.Center, Rgba? face = null, bool active = true)
    {
        var o = Group(parent, name, active);
        o.AddComponent(new Panel { Color = face ?? Rgba.Clear, CornerRadius = face is null ? 0.15f : 0.2f });
        o.AddComponent(new StackLayout { Horizontal = row, Spacing = spacing, Align = align, FitOwner = true, Padding = new Vector2(padding) });
        return o;
    }

    /// <summary>The object's widget kept against that edge, corner or centre of its parent (the safe area at the top), <paramref name="margin"/> in.</summary>
    internal static SceneObject Pin(SceneObject o, Anchor to, float margin)
    {
        o.AddComponent(EdgePin.At(to, margin));
        return o;
    }

    /// <inheritdoc cref="Pin(SceneObject, Anchor, float)"/>
    internal static T Pin<T>(T widget, Anchor to, float margin) where T : Widget
    {
        Pin(widget.Owner, to, margin);
        return widget;
    }

    /// <summary>A small padlock from two panels: an outlined shackle above a filled body.</summary>
    static void Padlock(SceneObject parent)
    {
        var padlock = Stack(parent, "Padlock", row: false, spacing: -3);
        Group(padlock, "Shackle").AddComponent(new Panel { Size = new Vector2(9, 11), Color = Rgba.Clear, Border = LockedInk, CornerRadius = 1f });
        Group(padlock, "Body").AddComponent(new Panel { Size = new Vector2(13, 10), Color = LockedInk, CornerRadius = 0.3f });
    }

    internal static void CardPanel(SceneObject parent, Vector2 at, Vector2 size)
    {
        var card = Group(parent, "Card");
        card.AddComponent(new Panel { Offset = at, Size = size, Color = Card, Border = Gold });
    }

    internal static Label Text(SceneObject parent, string id, string text, Vector2 at, Vector2 size, float font, Rgba color)
    {
        var o = Group(parent, id);
        return o.AddComponent(new Label { Id = id, Text = text, Offset = at, Size = size, FontSize = font, Color = color });
    }

    /// <summary>A text that its container places.</summary>
    internal static Label Text(SceneObject parent, string id, string text, Vector2 size, float font, Rgba color) =>
        Text(parent, id, text, default, size, font, color);

    /// <summary>A button that its container places.</summary>
    internal static Button Btn(ScreenParts p, SceneObject parent, string id, string text, Vector2 size, InputAction? key, Rgba? color = null, float font = 28) =>
        Btn(p, parent, id, text, default, size, key, color, font);

    internal static Button Btn(ScreenParts p, SceneObject parent, string id, string text, Vector2 at, Vector2 size, InputAction? key, Rgba? color = null, float font = 28)
    {
        var o = Group(parent, id);
        var b = o.AddComponent(new Button { Id = id, Text = text, Offset = at, Size = size, Shortcut = key, FontSize = font });
        if (color is { } col) b.Color = col;
        p.Buttons.Add(id, b);
        return b;
    }
}
