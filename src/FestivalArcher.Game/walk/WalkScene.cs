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

        // the top row, below the banner's band: the clock and the tanks left, pause and menu right
        ScreensBuilder.Text(hud, "walk-clock-caption", "Time", new Vector2(-520, -282), new Vector2(140, 26), 20, gold);
        var clock = ScreensBuilder.Text(hud, "walk-clock", "1:30", new Vector2(-520, -250), new Vector2(140, 36), 32, Rgba.White);
        ScreensBuilder.Text(hud, "walk-tanks-caption", "Tanks full", new Vector2(-360, -282), new Vector2(160, 26), 20, gold);
        var tanks = ScreensBuilder.Text(hud, "walk-tanks", "0 / 4", new Vector2(-360, -250), new Vector2(160, 36), 32, Rgba.White);
        ScreensBuilder.Btn(s, hud, "walk-pause", "Pause", new Vector2(380, -255), new Vector2(150, 56), GameActions.Pause, ScreensBuilder.Calm);
        ScreensBuilder.Btn(s, hud, "walk-menu", "Menu", new Vector2(545, -255), new Vector2(150, 56), GameActions.ToMenu, ScreensBuilder.Calm);

        // the sight, and under it the meter of the tank in view
        var sight = ScreensBuilder.Group(hud, "Sight");
        sight.AddComponent(new Panel { Size = new Vector2(10, 10), Color = new Rgba(255, 255, 255, 220), Border = new Rgba(40, 20, 40), CornerRadius = 1f });
        var inView = ScreensBuilder.Group(hud, "InView", active: false);
        inView.AddComponent(new Panel { Offset = new Vector2(0, 190), Size = new Vector2(300, 66), Color = new Rgba(20, 10, 30, 170), CornerRadius = 0.3f });
        // placed within the panel: a widget's offset is from its parent widget's centre
        var name = ScreensBuilder.Text(inView, "walk-meter-name", "", new Vector2(0, -14), new Vector2(280, 26), 20, Rgba.White);
        var meter = ScreensBuilder.Group(inView, "walk-meter-bar").AddComponent(new FillImage
        {
            Id = "walk-meter", Offset = new Vector2(0, 14), Size = new Vector2(260, 18), Color = Rgba.White, Background = new Rgba(30, 20, 40, 200), FillAmount = 0,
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

        // for touch: a stick, Spray, and a drag anywhere else looks
        var touch = ScreensBuilder.Group(hud, "WalkTouch");
        ScreensBuilder.Group(touch, "Joystick").AddComponent(new Joystick { Id = "walk-stick", Anchor = Anchor.BottomLeft, Offset = new Vector2(180, -170) });
        w.SprayButton = ScreensBuilder.Btn(s, touch, "walk-spray", "Spray", new Vector2(500, 225), new Vector2(200, 120), null, SprayPink, 34);
        w.SprayButton.Hold = true;
        ScreensBuilder.Btn(s, touch, "walk-jump", "Jump", new Vector2(310, 265), new Vector2(150, 80), WalkActions.Jump, new Rgba(30, 130, 130));
        ScreensBuilder.Text(hud, "walk-hint", "Fill every tank with colour before the clock runs out", new Vector2(0, 300), new Vector2(700, 28), 18, new Rgba(230, 220, 240));

        // the end of a round: a card low in the middle
        var result = w.Result = ScreensBuilder.Group(w.Canvas, "WalkResult", active: false);
        result.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 90), BlocksInput = true });
        ScreensBuilder.CardPanel(result, new Vector2(0, 200), new Vector2(640, 180));
        var title = ScreensBuilder.Text(result, "walk-result", "", new Vector2(0, 150), new Vector2(600, 50), 32, gold);
        ScreensBuilder.Btn(s, result, "walk-retry", "Retry", new Vector2(-120, 225), new Vector2(240, 70), GameActions.Confirm);
        ScreensBuilder.Btn(s, result, "walk-result-menu", "Menu", new Vector2(140, 225), new Vector2(200, 60), GameActions.ToMenu, ScreensBuilder.Calm);

        w.HudText = hud.AddComponent(new WalkHud
        {
            clock = clock, tanks = tanks, inView = inView, meter = meter, meterName = name, touch = touch, result = result, resultTitle = title,
            parts = w,
        });
        w.RetryHandler = result.AddComponent(new WalkRetry { parts = w });
    }
}
