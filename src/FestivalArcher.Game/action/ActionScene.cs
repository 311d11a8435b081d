using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// The action mode's part of the scene: the walled arena (hidden until the mode runs, as it
/// stands where the fair does), the third-person archer with his bow and follow camera, and a
/// HUD of its own on a canvas drawn below the screens, so the pause and the messages cover it.
/// </summary>
internal static class ActionScene
{
    static readonly Rgba ShootRed = new(210, 60, 40), JumpTeal = new(30, 130, 130), CrouchPlum = new(110, 60, 130);

    public static ActionParts Build(GameSceneParts scene)
    {
        var world = scene.Scene;
        world.Input.Actions.Add(ArenaActions.All);
        var a = new ActionParts();
        a.Root = world.Create("ActionMode");
        a.Arena = ArenaArt.Build(a.Root);
        BuildArcher(a);
        BuildCamera(a);
        BuildHud(a, scene.Screens);
        BuildEnemies(a);
        a.Root.SetActive(false);
        return a;
    }

    /// <summary>The archer's panels, the buttons, back and pause, and the classic objects the mode hides.</summary>
    public static void Wire(ActionParts a, GameSceneParts scene)
    {
        var s = scene.Screens;
        var c = a.Character;
        c.healthbar = a.HealthBar; c.mobilectrl = a.Controls; c.gameover = a.Gameover;
        c.interstitialadobj = a.Interstitial; c.aimtarget = a.Aim;

        s.Bind("action", () => a.Enter(scene));
        s.Buttons["action-shoot"].Pressed += () => { c.Shootarrow(); a.Bow.Shootactionmode(); };
        s.Buttons["action-jump"].Pressed += a.Input.Jump;
        s.Buttons["action-crouch"].Pressed += () => a.Input.crouchHeld = true;
        s.Buttons["action-crouch"].Released += () => a.Input.crouchHeld = false;
        s.Bind("retry", a.Retry);
        foreach (var e in a.Enemies) e.GetComponent<Enemydestroy>()!.target = a.Archer;
        s.Bind("action-menu", s.ToMenu);
        s.Bind("action-gameover-menu", s.ToMenu);
        s.Bind("action-pause", s.Back.Pause);
        // every way to the title (the pause's menu, Backspace, Escape on the game-over panel) leaves the mode first
        s.LeavingToMenu += a.Leave;
        s.Back.alsoInLevel = [.. s.Back.alsoInLevel, a.Hud];
        s.Back.alsoResult = [.. s.Back.alsoResult, a.Gameover];
        // the arrows run here: the HUD's focus moves by the d-pad
        ScreensBuilder.Focus(a.Hud, [a.Hud], s.Buttons["action-shoot"]).YieldTo = [GameActions.Horizontal, GameActions.Vertical];
        ScreensBuilder.Focus(s, a.Gameover, "retry");

        // the range and the fair stand where the arena does: away while it runs, volumes and all
        var f = scene.Fair;
        var r = scene.Range;
        var world = scene.Scene;
        List<SceneObject?> hidden =
        [
            world.FindPath("Fairground"), world.FindPath("Effigies"), f.Target, f.TargetParent,
            f.Crowd.Parent, f.NewCrowd.Parent, r.Archer, world.FindPath("Backstops"), scene.Levels.Cam,
            .. r.Teleporters, .. r.Bottles, .. r.Pots, .. r.Balloons,
        ];
        foreach (var o in hidden)
            a.classic.Add(o);
    }

    static void BuildArcher(ActionParts a)
    {
        var art = ActionArcherArt.Build(a.Root);
        a.Archer = art.Root;
        // In the corner far from two start places, facing the third: whoever comes from there walks
        // straight down the bow's line, and so does every felled rowdy, who comes back through an
        // edge that sends him there. A newcomer who only shoots ahead has time to learn.
        a.ArcherStart = new Vector3(-8, a.Arena.ArcherStart.Y, -12);
        var ahead = ActionNames.SlotStart[0] - a.ArcherStart;
        a.ArcherFacing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.X, ahead.Z));
        a.Archer.Position = a.ArcherStart;
        a.Archer.Rotation = a.ArcherFacing;
        a.Character = a.Archer.AddComponent(new ThirdPersonCharacter { cloths = art.Cloths });
        a.Input = a.Archer.AddComponent(new ArcherInput { character = a.Character });

        var arrow = ActionArrowArt.Template();
        arrow.AddComponent(new Arrowmove_actionmode());
        arrow.AddComponent(new Particlecollision());
        a.ArrowTemplate = arrow;
        a.Bow = a.Archer.AddComponent(new Actionemitarrow { arrow = arrow, prearow = art.Prearow, spawnPoint = art.SpawnPoint });

        // where the arrow goes: a small lantern ring on the bow's line, some way ahead
        a.Aim = Kit.Child(a.Archer, "aimtarget", new Vector3(0, art.SpawnPoint.LocalPosition.Y, 7), new Vector3(90, 0, 0));
        var ring = Kit.Show(a.Aim, MeshBuilder.Torus(0.22f, 0.03f, Rgba.White, 16, 4), unlit: true);
        var dot = Kit.Show(a.Aim, MeshBuilder.Sphere(0.04f, Rgba.White, 6, 4), unlit: true);
        // on the archer, not the ring: the ring is hidden by the death
        a.Archer.AddComponent(new AimRing { spawnPoint = art.SpawnPoint, archer = a.Archer, rings = [ring, dot] });

        a.Interstitial = Kit.Child(a.Root, "interstitialadobj");
        a.Interstitial.AddComponent(new Playerhealthcount());
        a.Interstitial.SetActive(false);
    }

    /// <summary>
    /// The pool: one rowdy per start place, each with the coin he drops and a bar over his head;
    /// the pool controller that brings them, and the wave banner it shows from the second kill.
    /// </summary>
    static void BuildEnemies(ActionParts a)
    {
        var group = Kit.Child(a.Root, "Enemies");
        var coin = FairgroundArt.CoinTemplate();
        coin.AddComponent(new ArenaCoin());
        int n = ActionNames.SlotStart.Length;
        a.Enemies = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            var art = EnemyArt.Build(group, "enemy" + i, i);
            art.Root.Position = ActionNames.SlotStart[i];
            var bar = ScreensBuilder.Group(a.Hud, "enemybar" + i).AddComponent(new FillImage
            {
                Size = new Vector2(90, 12), Color = new Rgba(240, 70, 50), Background = new Rgba(20, 10, 20, 190),
                WorldAnchor = art.BarAnchor,
            });
            art.Root.AddComponent(new Enemydestroy { healthbar = bar, spawnPoint = art.SpawnPoint, coin = coin });
            var fallen = EnemyArt.Build(group, "fallen" + i, i, solid: false).Root;
            fallen.AddComponent(new ClipAnimation(EnemyArt.Fall()) { PlayAutomatically = false });
            var standIn = fallen.AddComponent(new StandIn());
            fallen.SetActive(false);
            art.Root.AddComponent(new FallWatch { standIn = standIn });
            art.Root.SetActive(false);
            a.Enemies[i] = art.Root;
        }

        a.Pool = Kit.Child(a.Root, "AppearRandom").AddComponent(new AppearRandom
        {
            objectPool = a.Enemies, enemy = a.WaveBanner, wavetextobj = a.WaveBanner, wavetext = a.WaveText,
        });
        a.Pool.Owner.AddComponent(new KillWatch { pool = a.Pool, kills = a.Kills, plus = a.KillPlus });
    }

    static void BuildCamera(ActionParts a)
    {
        a.Camera = Kit.Child(a.Root, "ActionCam", a.ArcherStart + Vector3.Transform(new Vector3(0, 3, -6), a.ArcherFacing));
        a.Camera.AddComponent(new Camera { FieldOfView = 60, Far = 160 });
        // the boom casts from the head; rowdies block it like walls, and it never comes into the archer
        a.Camera.AddComponent(new FollowCamera
        {
            Target = a.Archer, Offset = new Vector3(0, 3.2f, -6f), LookAtOffset = new Vector3(0, 1.7f, 0), Radius = 0.3f,
            BlockingTag = ActionNames.Enemy, MinBoom = 1.6f,
        });
        a.Input.cam = a.Camera;
    }

    static void BuildHud(ActionParts a, ScreenParts s)
    {
        s.AddTitleEntry("action", "Action mode", GameActions.ActionMode, new Rgba(150, 50, 120));

        // below the screens' canvas: the pause, the messages and the ads lie over it
        a.Canvas = a.Root.Scene!.Create("ActionCanvas");
        a.Canvas.AddComponent(new Canvas { SortOrder = -1 });
        var hud = a.Hud = ScreensBuilder.Group(a.Canvas, "ActionHud", active: false);

        // the stats on a dark strip at the top left, each a caption over its value
        var stats = UiContainers.Row(hud, "Stats", 16, new Vector2(14, 8), box: new Panel { Color = HudStyle.Strip, CornerRadius = 0.2f }, pin: EdgePin.At(Anchor.TopLeft, HudStyle.Margin));
        var health = UiContainers.Column(stats, "Health", 4);
        HudStyle.Caption(health, "health-caption", "Health", 180);
        var healthSlot = ScreensBuilder.Group(health, "healthslot");
        healthSlot.AddComponent(new Box { Size = new Vector2(180, 24) });
        // in a slot of its own, so the shake moves it from the slot's centre; its number on it moves with it
        a.HealthBar = ScreensBuilder.Group(healthSlot, "healthbar").AddComponent(new FillImage
        {
            Id = "health", Size = new Vector2(180, 24), Color = new Rgba(220, 50, 40), Background = new Rgba(30, 10, 20, 170),
        });
        var number = ScreensBuilder.Text(a.HealthBar.Owner, "health-number", "100", default, new Vector2(180, 24), 20, Rgba.White);
        var edges = new Panel[4];
        for (int i = 0; i < 4; i++)
        {
            bool across = i < 2;
            var edge = ScreensBuilder.Group(hud, "hurt-edge" + i);
            edge.AddComponent(EdgePin.At(i switch { 0 => Anchor.Top, 1 => Anchor.Bottom, 2 => Anchor.Left, _ => Anchor.Right }));
            edges[i] = edge.AddComponent(new Panel { Size = across ? new Vector2(4000, 28) : new Vector2(28, 4000), Color = Rgba.Clear, CornerRadius = 0 });
        }
        hud.AddComponent(new HurtFeedback
        {
            edges = edges, number = number, shaken = [a.HealthBar],
            sound = hud.AddComponent(new SoundSource { Clip = GameSounds.ArrowThud }),
        });
        var coins = UiContainers.Column(stats, "Coins", 4);
        HudStyle.Caption(coins, "action-coins-caption", "Coins", 110);
        a.Coins = ScreensBuilder.Text(coins, "action-coins", "0", default, new Vector2(110, 36), 32, Rgba.White);
        hud.AddComponent(new ActionHudText { coins = a.Coins });
        var kills = UiContainers.Column(stats, "Kills", 4);
        HudStyle.Caption(kills, "kills-caption", "Kills", 100);
        a.Kills = ScreensBuilder.Text(kills, "kills", "0", default, new Vector2(100, 36), 32, Rgba.White);
        // beside the count, so showing it moves nothing
        a.KillPlus = ScreensBuilder.Text(a.Kills.Owner, "kills-plus", "+1", default, new Vector2(50, 30), 26, ScreensBuilder.Gold);
        a.KillPlus.Owner.AddComponent(EdgePin.At(Anchor.Right, 4, outside: true));
        a.KillPlus.Owner.SetActive(false);
        // the strip keeps room for it, so it never stands on the strip's edge
        ScreensBuilder.Group(stats, "plus-room").AddComponent(new Box { Size = new Vector2(54, 1) });
        // shown by the pool from the second kill on, at the top in the middle
        a.WaveBanner = UiContainers.Row(hud, "wavetextobj", 10, new Vector2(16, 6),
            box: new Panel { Color = new Rgba(120, 30, 80, 210), Border = ScreensBuilder.Gold, CornerRadius = 0.3f }, pin: EdgePin.At(Anchor.Top, HudStyle.Margin));
        ScreensBuilder.Text(a.WaveBanner, "wave-caption", "Wave", default, new Vector2(100, 40), 28, ScreensBuilder.Gold);
        a.WaveText = ScreensBuilder.Text(a.WaveBanner, "wavetext", "1", default, new Vector2(60, 50), 40, Rgba.White);
        var corner = UiContainers.Row(hud, "Corner", 12, pin: EdgePin.At(Anchor.TopRight, HudStyle.Margin));
        ScreensBuilder.Btn(s, corner, "action-pause", "Pause", default, new Vector2(150, 56), GameActions.Pause, ScreensBuilder.Calm);
        ScreensBuilder.Btn(s, corner, "action-menu", "Menu", default, new Vector2(150, 56), GameActions.ToMenu, ScreensBuilder.Calm);

        // the stick at the bottom left, the moves at the bottom right
        a.Controls = ScreensBuilder.Group(hud, "mobilectrl");
        a.Stick = EdgePin.Place(ScreensBuilder.Group(a.Controls, "Joystick").AddComponent(new Joystick { Id = "joystick" }), Anchor.BottomLeft, HudStyle.StickMargin);
        var moves = UiContainers.Row(a.Controls, "Moves", 10, align: StackAlign.End, pin: EdgePin.At(Anchor.BottomRight, 20));
        // held like the key
        ScreensBuilder.Btn(s, moves, "action-crouch", "Crouch", default, new Vector2(150, 80), ArenaActions.Crouch, CrouchPlum, 24).Hold = true;
        ScreensBuilder.Btn(s, moves, "action-jump", "Jump", default, new Vector2(150, 80), ArenaActions.Jump, JumpTeal);
        ScreensBuilder.Btn(s, moves, "action-shoot", "Shoot", default, new Vector2(200, 120), ArenaActions.Fire, ShootRed, 34);

        // the death's panel: a card low in the middle above the moves, the fallen archer above it
        a.Gameover = ScreensBuilder.Group(a.Canvas, "ActionGameover", active: false);
        a.Gameover.AddComponent(new Panel { Anchor = Anchor.Stretch, Color = new Rgba(10, 6, 24, 90), BlocksInput = true });
        var over = UiContainers.Column(a.Gameover, "Card", 14, new Vector2(20, 16), box: new Panel { Color = ScreensBuilder.Card, Border = ScreensBuilder.Gold },
            pin: EdgePin.At(Anchor.Bottom, HudStyle.ResultMargin));
        ScreensBuilder.Text(over, "action-over-title", "The rowdies got you!", default, new Vector2(580, 50), 34, ScreensBuilder.Gold);
        var choices = UiContainers.Row(over, "Choices", 20);
        ScreensBuilder.Btn(s, choices, "retry", "Retry", default, new Vector2(240, 70), GameActions.Confirm);
        ScreensBuilder.Btn(s, choices, "action-gameover-menu", "Menu", default, new Vector2(200, 60), GameActions.ToMenu, ScreensBuilder.Calm);
    }
}

/// <summary>
/// Each kill brings a new pick from the pool at once (which also shows the wave from the second
/// kill) and shows the count; the banner comes up with the wave.
/// </summary>
public sealed class KillWatch : Component, IUpdate
{
    public const float PlusSeconds = 1.2f;

    public AppearRandom? pool;
    public Label? kills;
    /// <summary>"+1" beside the count for a moment after each kill.</summary>
    public Label? plus;
    int seen = -1;
    float plusLeft;

    public void Update()
    {
        if (plus != null && plusLeft > 0)
        {
            plusLeft -= Time.DeltaTime;
            if (plusLeft <= 0) plus.Owner.SetActive(false);
        }
        if (pool == null || pool.killnumber == seen) return;
        bool first = seen < 0;
        seen = pool.killnumber;
        if (kills != null) kills.Text = seen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (first) return;
        if (plus != null)
        {
            plus.Owner.SetActive(true);
            plusLeft = PlusSeconds;
        }
        pool.NewRandomObject();
        if (AppearRandom.wavevalue >= 2) pool.Activeenemy();
    }
}

/// <summary>Marks a coin dropped in the arena, so leaving the mode takes it away with the arrows.</summary>
public sealed class ArenaCoin : Component
{
    public static void DestroyAll(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var coins = new List<ArenaCoin>();
        scene.FindComponents(coins);
        foreach (var c in coins) scene.Destroy(c.Owner);
    }
}

/// <summary>The HUD's numbers: written only when they change, so steady play makes no strings.</summary>
public sealed class ActionHudText : Component, IUpdate, IActivated
{
    public Label? coins;
    int shownCoins = int.MinValue;

    public void OnActivated() => shownCoins = int.MinValue;

    public void Update()
    {
        int c = Raavanblast.coinscore;
        if (c == shownCoins || coins == null) return;
        shownCoins = c;
        coins.Text = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
