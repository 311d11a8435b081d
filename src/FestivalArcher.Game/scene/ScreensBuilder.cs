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
    /// <summary>The gap between the title's entries and where their column is centred, below the title (reference pixels).</summary>
    const float TitleGap = 10;
    static readonly Vector2 TitleColumnCentre = new(0, 114);
    /// <summary>Where the result card sits (offset from the screen centre, reference pixels) and its size.</summary>
    public static readonly Vector2 ResultCard = new(-270, 235), ResultCardSize = new(680, 170);

    public static ScreenParts Build(Scene scene)
    {
        var p = new ScreenParts();
        p.Canvas = scene.Create("Canvas");
        p.Canvas.AddComponent(new Canvas());
        var c = p.Canvas;

        // first start only: a backdrop that the first level start takes away
        p.BGMenu = Group(c, "BGMenu");
        p.BGMenu.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(20, 10, 40, 200) });

        // ---- title menu ----
        p.Menu = Group(c, "Menu");
        p.Menu.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(30, 18, 48, 120) });
        p.Shootermenu = Group(p.Menu, "Shooter");
        Text(p.Shootermenu, "title", "Festival Archer", new Vector2(0, -215), new Vector2(900, 90), 64, Gold);
        Text(p.Shootermenu, "subtitle", "Light the effigy with one true arrow", new Vector2(0, -150), new Vector2(900, 40), 26, Rgba.White);
        // every title entry: the level select hides them together, so none shows through its backdrop
        p.Play = Group(p.Menu, "Play");
        // one column: Play, each mode's own entry (added by its part), then the settings, which the wiring moves last
        p.TitleEntries = Group(p.Play, "Entries");
        p.TitleEntries.AddComponent(new Panel { Color = Rgba.Clear });
        p.TitleEntries.AddComponent(StackLayout.Column(TitleGap, TitleColumnCentre));
        Btn(p, p.TitleEntries, "play", "Play", default, new Vector2(320, 74), GameActions.Confirm);
        p.TitleSettings = Group(p.Play, "Settings");
        Btn(p, p.TitleSettings, "options", "Options", default, new Vector2(280, 46), GameActions.OpenOptions, Calm);
        Btn(p, p.TitleSettings, "controls", "Controls", default, new Vector2(280, 46), GameActions.Help, Calm);
        Btn(p, p.TitleSettings, "quit", "Quit", default, new Vector2(280, 46), GameActions.Quit, Calm);

        // ---- level select: all 128 levels on one grid, each locked level under an overlay ----
        p.LevelSelect = Group(c, "Levels", active: false);
        p.LevelSelect.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(24, 14, 44, 245), BlocksInput = true });
        // below the top banner an ad may show
        Text(p.LevelSelect, "levels-title", "Choose a level", new Vector2(0, -268), new Vector2(700, 40), 32, Gold);
        var size = new Vector2(64, 46);
        var step = new Vector2(74, 56);
        for (int i = 0; i < GameScene.LevelCount; i++)
        {
            int col = i % GridColumns, row = i / GridColumns;
            var at = new Vector2((col - (GridColumns - 1) / 2f) * step.X, -215 + row * step.Y);
            var obj = Group(p.LevelSelect, "Level" + (i + 1).ToString(CultureInfo.InvariantCulture));
            var button = Btn(p, obj, GameScene.LevelButtonId(i + 1), (i + 1).ToString(CultureInfo.InvariantCulture), at, size, null, OpenFace, 24);
            p.LevelButtons[i] = obj;
            if (i == 0) continue;
            // drawn over its own button, so it covers it exactly and takes its presses: the number dimmed, a padlock beside it
            var lockObj = Group(button.Owner, "Lock");
            lockObj.AddComponent(new Panel { Offset = new Vector2(0, 2), Size = size + new Vector2(0, 4), Color = LockedFace, BlocksInput = true, Border = new Rgba(90, 80, 110), CornerRadius = 0.35f });
            var number = Group(lockObj, "Number");
            number.AddComponent(new Label { Text = button.Text, Offset = new Vector2(-9, -2), Size = new Vector2(44, 40), FontSize = 18, Color = LockedInk });
            Padlock(lockObj, new Vector2(21, -2));
            p.LockOverlays[i - 1] = lockObj;
        }
        // the level grid's newest open level: the badge is placed over its button's corner
        p.NewestMark = Group(p.LevelSelect, "Newest");
        p.NewestMark.AddComponent(new Panel { Offset = NewestLevelMark.Corner, Size = new Vector2(42, 20), Color = new Rgba(70, 200, 120), Border = new Rgba(20, 60, 40), CornerRadius = 0.5f });
        Text(p.NewestMark, "levels-newest", "new", Vector2.Zero, new Vector2(42, 20), 15, new Rgba(15, 40, 25));
        Btn(p, p.LevelSelect, "levels-back", "Back", new Vector2(0, 300), new Vector2(240, 60), GameActions.ToMenu, Calm);
        Text(p.LevelSelect, "levels-hint", "Arrow keys choose, Enter plays", new Vector2(420, 300), new Vector2(360, 30), 18, new Rgba(200, 190, 220));

        // ---- in a level ----
        p.Hud = Group(c, "Coins", active: false);
        Text(p.Hud, "coins-caption", "Coins", new Vector2(-540, -270), new Vector2(160, 30), 20, Gold);
        p.Coins = Text(p.Hud, "coins", "1000", new Vector2(-540, -238), new Vector2(160, 40), 32, Rgba.White);
        Text(p.Hud, "arrows-caption", "Arrows", new Vector2(-380, -270), new Vector2(160, 30), 20, Gold);
        p.Arrows = Text(p.Hud, "arrows", "0", new Vector2(-380, -238), new Vector2(160, 40), 32, Rgba.White);
        p.LevelNumber = Text(p.Hud, "level-number", "Level 1", new Vector2(0, -250), new Vector2(300, 44), 34, Gold);
        Btn(p, p.Hud, "pause", "Pause", new Vector2(380, -255), new Vector2(140, 56), GameActions.Pause, Calm);
        Btn(p, p.Hud, "menu", "Menu", new Vector2(540, -255), new Vector2(160, 56), GameActions.ToMenu, Calm);
        Btn(p, p.Hud, "swipe-off", "Swipe off", new Vector2(555, -190), new Vector2(130, 44), GameActions.SwipeOff, Calm, 20);
        Btn(p, p.Hud, "swipe-on", "Swipe on", new Vector2(555, -140), new Vector2(130, 44), GameActions.SwipeOn, Calm, 20);
        Btn(p, p.Hud, "recentre-view", "Centre view", new Vector2(555, -90), new Vector2(130, 44), GameActions.RecentreView, Calm, 20);
        p.Moves = Group(c, "Moves", active: false);
        FairWalk(p);
        p.Actionbtns = Group(c, "Actionbtns", active: false);
        Btn(p, p.Actionbtns, "shoot", "Shoot", new Vector2(470, 250), new Vector2(240, 110), GameActions.Shoot, new Rgba(210, 60, 40), 36);
        Btn(p, p.Actionbtns, "laser", "Laser", new Vector2(230, 265), new Vector2(180, 80), GameActions.Laser, new Rgba(160, 40, 120));
        // the shots left, on a badge at the button's corner
        var badge = Group(p.Actionbtns, "LaserBadge");
        badge.AddComponent(new Panel { Offset = new Vector2(305, 228), Size = new Vector2(50, 34), Color = Gold, Border = new Rgba(120, 40, 90), CornerRadius = 0.5f });
        p.LaserCount = Text(p.Actionbtns, "laser-count", "5", new Vector2(305, 228), new Vector2(50, 34), 22, new Rgba(60, 20, 50));

        // ---- results: "level" backs both, "playahead" is the win, "gameover" with "replay" the loss ----
        // a compact card low on the left, so the burning effigy (right of centre) and the cheering crowd stay in view
        p.Result = Group(c, "Result", active: false);
        p.Result.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 40), BlocksInput = true });
        CardPanel(p.Result, ResultCard, ResultCardSize);
        p.Playahead = Group(p.Result, "Won", active: false);
        Text(p.Playahead, "won-title", "The effigy is ablaze! +15 coins", ResultCard + new Vector2(0, -42), new Vector2(640, 44), 30, Gold);
        Btn(p, p.Playahead, "next", "Next level", ResultCard + new Vector2(-120, 28), new Vector2(300, 70), GameActions.Confirm);
        // above the card, where the eye goes after the win
        var unlockBox = Group(p.Playahead, "Unlocked", active: false);
        unlockBox.AddComponent(new Panel { Offset = ResultCard + new Vector2(0, -118), Size = new Vector2(380, 48), Color = Card, Border = new Rgba(120, 230, 150), CornerRadius = 0.4f });
        p.UnlockLine = Text(unlockBox, "unlock-note", "", Vector2.Zero, new Vector2(360, 44), 30, new Rgba(120, 230, 150));
        p.Gameover = Group(p.Result, "Lost", active: false);
        Text(p.Gameover, "lost-title", "Out of arrows", ResultCard + new Vector2(0, -42), new Vector2(640, 44), 30, Gold);
        p.Replay = Group(p.Gameover, "Replay", active: false);
        Btn(p, p.Replay, "replay", "Play again", ResultCard + new Vector2(-120, 28), new Vector2(300, 70), GameActions.Confirm);
        Btn(p, p.Result, "to-menu", "Menu", ResultCard + new Vector2(170, 28), new Vector2(220, 60), GameActions.ToMenu, Calm);

        p.LadderEnd = Message(c, "LadderEnd", new Vector2(800, 300));
        Text(p.LadderEnd, "ladder-end-title", "Every effigy has burned. You have won the whole fair!", new Vector2(0, -60), new Vector2(760, 80), 30, Gold);
        Btn(p, p.LadderEnd, "ladder-end-close", "Back to the menu", new Vector2(0, 60), new Vector2(320, 70), GameActions.Confirm);

        // ---- the shop and the messages of coins and ads ----
        p.LaserShop = Message(c, "lasershopmenu", new Vector2(640, 420));
        Text(p.LaserShop, "laser-shop-title", "Laser shots", new Vector2(0, -165), new Vector2(600, 50), 38, Gold);
        Text(p.LaserShop, "laser-shop-offer", "5 shots that aim themselves, for 500 coins", new Vector2(0, -115), new Vector2(600, 40), 24, Rgba.White);
        Btn(p, p.LaserShop, "laser-buy", "Buy 5 for 500", new Vector2(-150, -35), new Vector2(260, 70), GameActions.Buy);
        Btn(p, p.LaserShop, "watch-ad", "Watch an ad", new Vector2(150, -35), new Vector2(260, 70), GameActions.WatchAd, new Rgba(60, 140, 80));
        p.LaserNote = Text(p.LaserShop, "laser-note", "", new Vector2(0, 25), new Vector2(500, 30), 22, Gold);
        p.Insufficient = Group(p.LaserShop, "insufficient");
        Text(p.Insufficient, "insufficient-text", "Short of coins? An ad may bring a reward.", new Vector2(-40, 60), new Vector2(480, 36), 20, Rgba.White);
        Btn(p, p.Insufficient, "insufficient-close", "x", new Vector2(240, 60), new Vector2(44, 36), GameActions.Dismiss, Calm, 20);
        Btn(p, p.LaserShop, "laser-shop-close", "Close", new Vector2(0, 150), new Vector2(220, 60), GameActions.ToMenu, Calm);

        SnackMenu(p);

        // the stall and the laser shop both show it, so it names no price
        p.InsufficientBalance = Message(c, "insufficientbalance", new Vector2(560, 260));
        Text(p.InsufficientBalance, "insufficientbalance-text", "Not enough coins for that yet.", new Vector2(0, -50), new Vector2(520, 50), 28, Gold);
        Btn(p, p.InsufficientBalance, "insufficientbalance-close", "OK", new Vector2(0, 60), new Vector2(200, 64), GameActions.Confirm);

        p.Congratulations = Message(c, "congratulations", new Vector2(560, 260));
        Text(p.Congratulations, "congratulations-text", "Congratulations! Reward earned.", new Vector2(0, -50), new Vector2(520, 50), 28, Gold);
        Btn(p, p.Congratulations, "collect-coins", "Collect 100 coins", new Vector2(-125, 60), new Vector2(280, 64), GameActions.CollectCoins, new Rgba(60, 140, 80), 24);
        Btn(p, p.Congratulations, "congratulations-close", CloseWithoutCoins, new Vector2(150, 60), new Vector2(220, 64), GameActions.Confirm, null, 22);

        p.NetworkError = Message(c, "networkerror", new Vector2(560, 260));
        Text(p.NetworkError, "networkerror-text", "No ad right now. Check the network and try again.", new Vector2(0, -50), new Vector2(520, 70), 26, Gold);
        Btn(p, p.NetworkError, "networkerror-close", "OK", new Vector2(0, 60), new Vector2(200, 64), GameActions.Confirm);

        // ---- pause, above everything of the game ----
        p.Pause = Group(c, "Pause", active: false);
        p.Pause.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = Dim, BlocksInput = true });
        CardPanel(p.Pause, new Vector2(0, -10), new Vector2(440, 340));
        Text(p.Pause, "paused", "Paused", new Vector2(0, -120), new Vector2(400, 70), 48, Gold);
        Btn(p, p.Pause, "resume", "Resume", new Vector2(0, -30), new Vector2(300, 76), GameActions.Confirm);
        Btn(p, p.Pause, "pause-options", "Options", new Vector2(0, 55), new Vector2(240, 60), GameActions.OpenOptions, Calm);
        Btn(p, p.Pause, "pause-menu", "Menu", new Vector2(0, 125), new Vector2(240, 60), GameActions.ToMenu, Calm);

        return p;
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
    /// The walk's controls in <c>Moves</c>: at the range only the way to the stall; at the stall
    /// the four hold buttons, which follow their keys and the left stick, and the way back.
    /// </summary>
    static void FairWalk(ScreenParts p)
    {
        p.RangeControls = Group(p.Moves, "AtRange");
        Btn(p, p.RangeControls, "visit-stall", "Visit the stall", new Vector2(-480, 265), new Vector2(250, 70), GameActions.VisitStall, new Rgba(60, 140, 80), 24);
        p.StallControls = Group(p.Moves, "AtStall", active: false);
        var pad = new Vector2(-455, 240);
        var size = new Vector2(120, 60);
        Hold(p, "walk-forward", "Forward", pad + new Vector2(0, -68), size, GameActions.WalkForward);
        Hold(p, "walk-backward", "Back", pad + new Vector2(0, 68), size, GameActions.WalkBackward);
        Hold(p, "turn-left", "Left", pad + new Vector2(-125, 0), size, GameActions.TurnLeft);
        Hold(p, "turn-right", "Right", pad + new Vector2(125, 0), size, GameActions.TurnRight);
        Btn(p, p.StallControls, "back-to-range", "Back to the range", new Vector2(-460, 70), new Vector2(280, 60), GameActions.BackToRange, Calm, 22);
    }

    static void Hold(ScreenParts p, string id, string text, Vector2 at, Vector2 size, InputAction key) =>
        Btn(p, p.StallControls, id, text, at, size, key, new Rgba(70, 120, 170), 22).Hold = true;

    /// <summary>The snack stall's menu: both snacks with their prices, what was just bought, a close control.</summary>
    static void SnackMenu(ScreenParts p)
    {
        p.SnackMenu = Message(p.Canvas, "snackshopmenu", new Vector2(600, 380));
        Text(p.SnackMenu, "snack-title", "Snack stall", new Vector2(0, -140), new Vector2(560, 50), 38, Gold);
        Btn(p, p.SnackMenu, "samosa-buy", "Samosa: " + Coins(Raavanblast.samosaprice), new Vector2(0, -60), new Vector2(380, 66), GameActions.BuySamosa, null, 26);
        Btn(p, p.SnackMenu, "ghuziya-buy", "Ghuziya: " + Coins(Raavanblast.ghuziyaprice), new Vector2(0, 20), new Vector2(380, 66), GameActions.BuyGhuziya, null, 26);
        p.PurchaseNote = Text(p.SnackMenu, "purchase-note", "", new Vector2(0, 85), new Vector2(500, 36), 24, Rgba.White);
        Btn(p, p.SnackMenu, "snack-close", "Close", new Vector2(0, 145), new Vector2(200, 56), GameActions.Dismiss, Calm);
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

    /// <summary>A small padlock from two panels: an outlined shackle above a filled body.</summary>
    static void Padlock(SceneObject parent, Vector2 at)
    {
        var shackle = Group(parent, "Shackle");
        shackle.AddComponent(new Panel { Offset = at + new Vector2(0, -4), Size = new Vector2(9, 11), Color = Rgba.Clear, Border = LockedInk, CornerRadius = 1f });
        var body = Group(parent, "Body");
        body.AddComponent(new Panel { Offset = at + new Vector2(0, 4), Size = new Vector2(13, 10), Color = LockedInk, CornerRadius = 0.3f });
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

    internal static Button Btn(ScreenParts p, SceneObject parent, string id, string text, Vector2 at, Vector2 size, InputAction? key, Rgba? color = null, float font = 28)
    {
        var o = Group(parent, id);
        var b = o.AddComponent(new Button { Id = id, Text = text, Offset = at, Size = size, Shortcut = key, FontSize = font });
        if (color is { } col) b.Color = col;
        p.Buttons.Add(id, b);
        return b;
    }
}
