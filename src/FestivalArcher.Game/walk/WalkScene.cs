using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// The colour walk's part of the scene: its actions, its title entry, its HUD with the result
/// panel on a canvas drawn below the screens (so the pause and the messages cover it), the
/// courtyard's meshes, and a first "Gameplay", inactive until the mode is entered.
/// </summary>
internal static class WalkScene
{
    static readonly Rgba Entry = new(200, 70, 30), SprayPink = new(220, 50, 130);

    public static WalkParts Build(GameSceneParts scene)
    {
        var world = scene.Scene;
        world.Input.Actions.Add(WalkActions.All);
        var w = new WalkParts { SceneParts = scene, Art = new WalkArt(), Seed = world.Random.Seed };
        scene.Screens.AddTitleEntry("walk", "Colour walk", WalkActions.Enter, Entry);
        BuildHud(w, scene.Screens);
        w.LoadGameplay(active: false);
        return w;
    }

    /// <summary>The buttons, back and pause, and what the mode hides while it runs.</summary>
    public static void Wire(WalkParts w, GameSceneParts scene)
    {
        var s = scene.Screens;
        s.Bind("walk", w.Enter);
        s.Bind("walk-retry", w.RetryHandler.Retry);
        s.Bind("walk-menu", s.ToMenu);
        s.Bind("walk-result-menu", s.ToMenu);
        s.Bind("walk-pause", s.Back.Pause);
        // the card lies over the round: the walk lets go of the mouse and the keys while it is open
        var card = scene.Get<Options.OptionsParts>();
        s.Bind("walk-controls", card.Card.Open);
        w.HudText.card = card.CardRoot;
        s.Buttons["walk-jump"].Pressed += () => w.Walker?.Jump();
        s.LeavingToMenu += w.Leave;
        s.Back.alsoInLevel = [.. s.Back.alsoInLevel, w.Hud];
        s.Back.alsoResult = [.. s.Back.alsoResult, w.Result];
        w.HudText.back = s.Back;

        // the range, the fair and the arena: away while the walk runs, volumes and all
        var f = scene.Fair;
        var r = scene.Range;
        var world = scene.Scene;
        SceneObject?[] hide =
        [
            world.FindPath("Fairground"), world.FindPath("Effigies"), f.Target, f.TargetParent,
            f.Crowd.Parent, f.NewCrowd.Parent, r.Archer, world.FindPath("Backstops"), scene.Levels.Cam, WalkParts.ArenaRoot(scene),
            .. r.Teleporters, .. r.Bottles, .. r.Pots, .. r.Balloons,
        ];
        foreach (var o in hide) w.HideAlso(o);
    }

    static void BuildHud(WalkParts w, ScreenParts s)
    {
        var world = s.Canvas.Scene!;
        w.Canvas = world.Create("WalkCanvas");
        w.Canvas.AddComponent(new Canvas { SortOrder = -1 });
        var hud = w.Hud = ScreensBuilder.Group(w.Canvas, "WalkHud", active: false);
        var gold = ScreensBuilder.Gold;

        // the top left: the clock and the tanks on a dark strip; what the round asks under the top row, in the middle
        var stats = UiContainers.Row(hud, "Stats", 16, new Vector2(14, 8), box: new Panel { Color = HudStyle.Strip, CornerRadius = 0.2f }, pin: EdgePin.At(Anchor.TopLeft, HudStyle.Margin));
        var time = UiContainers.Column(stats, "Time", 4);
        HudStyle.Caption(time, "walk-clock-caption", "Time", 140);
        var clock = ScreensBuilder.Text(time, "walk-clock", "1:30", default, new Vector2(140, 36), 32, Rgba.White);
        var full = UiContainers.Column(stats, "Full", 4);
        HudStyle.Caption(full, "walk-tanks-caption", "Tanks full", 160);
        var tanks = ScreensBuilder.Text(full, "walk-tanks", "0 / 4", default, new Vector2(160, 36), 32, Rgba.White);
        ScreensBuilder.Text(hud, "walk-hint", "Fill every tank with colour before the clock runs out", default, new Vector2(700, 30), 20, new Rgba(240, 232, 250))
            .Owner.AddComponent(EdgePin.At(Anchor.Top, new Vector2(0, HudStyle.BelowTopRow)));
        // the top right: the controls card, pause and menu
        var corner = UiContainers.Row(hud, "Corner", 12, pin: EdgePin.At(Anchor.TopRight, HudStyle.Margin));
        ScreensBuilder.Btn(s, corner, "walk-controls", "Controls", default, new Vector2(150, 56), GameActions.Help, ScreensBuilder.Calm, 24);
        ScreensBuilder.Btn(s, corner, "walk-pause", "Pause", default, new Vector2(150, 56), GameActions.Pause, ScreensBuilder.Calm);
        ScreensBuilder.Btn(s, corner, "walk-menu", "Menu", default, new Vector2(150, 56), GameActions.ToMenu, ScreensBuilder.Calm);

        // the sight, and below it the meter of the tank in view
        var sight = ScreensBuilder.Group(hud, "Sight");
        sight.AddComponent(new Panel { Size = new Vector2(10, 10), Color = new Rgba(255, 255, 255, 220), Border = new Rgba(40, 20, 40), CornerRadius = 1f });
        var inView = UiContainers.Column(sight, "InView", 4, new Vector2(10, 8), box: new Panel { Color = new Rgba(20, 10, 30, 170), CornerRadius = 0.3f },
            pin: EdgePin.At(Anchor.Bottom, 150, outside: true), active: false);
        var name = ScreensBuilder.Text(inView, "walk-meter-name", "", default, new Vector2(280, 26), 20, Rgba.White);
        var meter = ScreensBuilder.Group(inView, "walk-meter-bar").AddComponent(new FillImage
        {
            Id = "walk-meter", Size = new Vector2(260, 18), Color = Rgba.White, Background = new Rgba(30, 20, 40, 200), FillAmount = 0,
        });
        meter.Live = true; // it moves at every hit: drawn over the panel's kept picture, not redrawing it

        // a meter over each tank, following it on the screen
        var bars = ScreensBuilder.Group(hud, "TankBars");
        w.TankBars = new FillImage[WalkLayout.Tanks];
        for (int i = 0; i < w.TankBars.Length; i++)
            w.TankBars[i] = ScreensBuilder.Group(bars, "tankbar" + i).AddComponent(new FillImage
            {
                Size = new Vector2(84, 14), Color = Rgba.White, Background = new Rgba(255, 245, 230, 110), FillAmount = 0,
            });

        // for touch: a stick at the bottom left, Jump and Spray at the bottom right, and a drag anywhere else looks
        var touch = ScreensBuilder.Group(hud, "WalkTouch");
        EdgePin.Place(ScreensBuilder.Group(touch, "Joystick").AddComponent(new Joystick { Id = "walk-stick" }), Anchor.BottomLeft, HudStyle.StickMargin);
        var moves = UiContainers.Row(touch, "Moves", 10, align: StackAlign.End, pin: EdgePin.At(Anchor.BottomRight, 20));
        ScreensBuilder.Btn(s, moves, "walk-jump", "Jump", default, new Vector2(150, 80), WalkActions.Jump, new Rgba(30, 130, 130));
        w.SprayButton = ScreensBuilder.Btn(s, moves, "walk-spray", "Spray", default, new Vector2(200, 120), null, SprayPink, 34);
        w.SprayButton.Hold = true;

        // the end of a round: a card low in the middle, above the moves
        var result = w.Result = ScreensBuilder.Group(w.Canvas, "WalkResult", active: false);
        result.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 90), BlocksInput = true });
        var card = UiContainers.Column(result, "Card", 14, new Vector2(20, 16), box: new Panel { Color = ScreensBuilder.Card, Border = gold },
            pin: EdgePin.At(Anchor.Bottom, HudStyle.ResultMargin));
        var title = ScreensBuilder.Text(card, "walk-result", "", default, new Vector2(600, 50), 32, gold);
        var choices = UiContainers.Row(card, "Choices", 20);
        ScreensBuilder.Btn(s, choices, "walk-retry", "Retry", default, new Vector2(240, 70), GameActions.Confirm);
        ScreensBuilder.Btn(s, choices, "walk-result-menu", "Menu", default, new Vector2(200, 60), GameActions.ToMenu, ScreensBuilder.Calm);

        w.HudText = hud.AddComponent(new WalkHud
        {
            clock = clock, tanks = tanks, inView = inView, meter = meter, meterName = name, touch = touch, result = result, resultTitle = title,
            parts = w,
        });
        w.RetryHandler = result.AddComponent(new WalkRetry { parts = w });
    }
}
