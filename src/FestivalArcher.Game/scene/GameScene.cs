using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>
/// Builds the play scene in code: the range with its effigies, archer, obstacles and crowd in
/// the fair at dusk, and the screens from the title menu to the results. The objects each
/// component needs are made first, then the components are wired to them in one pass.
/// </summary>
public static class GameScene
{
    public const int LevelCount = 128;

    /// <summary>
    /// Build the whole game into an empty scene. The settings (given, else the host's, else the
    /// defaults) choose the ad units and, when the host made no ad network, how one answers.
    /// </summary>
    public static GameSceneParts Build(Scene scene, GameSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        settings ??= scene.Services.Get<GameSettings>() ?? GameSettings.Default;
        GameStatics.Reset();
        ArcheryStatics.Reset();
        GameStartOrder.Apply(scene);
        scene.Input.Actions.Add(GameActions.All);
        // the ad controller finds its network through the scene; the host draws what it shows
        if (AdNetwork.Of(scene) == null) _ = new AdNetwork(scene, settings.AdNetwork);

        scene.Audio.ClickClip = Art.GameSounds.Click;

        var parts = new GameSceneParts(scene);
        RangeBuilder.Build(parts);
        ScreensBuilder.Build(parts);
        Wiring.Connect(parts, settings);
        Options.OptionsBuilder.Build(parts);
        return parts;
    }
}

/// <summary>Every object and component of the built scene that other parts, scripts or tests reach for.</summary>
public sealed class GameSceneParts
{
    public GameSceneParts(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    // ---- range ----
    public SceneObject Archer = null!, Aim = null!, Bow = null!, SpawnPoint = null!, Prearow = null!, Figure = null!, LaserProbe = null!;
    public SceneObject ArrowTemplate = null!;
    public SceneObject EffigyStage = null!, Target = null!, TargetParent = null!;
    public SceneObject Ravan = null!, Ravan2 = null!, Ravan3 = null!;
    public SceneObject Cam = null!;
    public SceneObject Crowd = null!, NewCrowd = null!, Wallflame = null!, BlastFx = null!;
    public readonly SceneObject[] Teleporters = new SceneObject[3];
    public readonly SceneObject[] Bottles = new SceneObject[3];
    public readonly SceneObject[] Pots = new SceneObject[3];
    public readonly SceneObject[] Matki = new SceneObject[3];
    public readonly SceneObject[] PotPieces = new SceneObject[3];
    public readonly SceneObject[] Balloons = new SceneObject[3];
    public readonly SceneObject[] BalloonModels = new SceneObject[3];
    public readonly SceneObject[] BalloonBursts = new SceneObject[3];
    /// <summary>Everything that carries a button reveal (bodies, backstops, the shell).</summary>
    public readonly List<appearbtn> Reveals = new();

    // ---- screens ----
    public SceneObject Canvas = null!, BGMenu = null!, Menu = null!, Play = null!, Shootermenu = null!;
    public SceneObject LevelSelect = null!;
    public readonly SceneObject[] LevelButtons = new SceneObject[GameScene.LevelCount];
    public readonly SceneObject[] LockOverlays = new SceneObject[GameScene.LevelCount - 1];
    public SceneObject Hud = null!, Moves = null!, Actionbtns = null!;
    public Label Arrows = null!, Coins = null!, LaserCount = null!, LevelNumber = null!;
    public SceneObject Result = null!, Playahead = null!, Gameover = null!, Replay = null!, LadderEnd = null!;
    public SceneObject Pause = null!, LaserShop = null!, Insufficient = null!, InsufficientBalance = null!, Congratulations = null!, NetworkError = null!;

    // ---- components ----
    public Raavanblast Blast = null!;
    public Characterpositioning Cp = null!;
    public Playmanager Pm = null!;
    public Testcoding Ads = null!;
    public Emitarrow Launcher = null!;
    public Animationplay ShootAnimation = null!;
    public Idleanimationstop Idle = null!;
    public Laserscorecontrol Laser = null!;
    public Autoshoot Probe = null!;
    public BackIntent Back = null!;
    public SwayMemory Sway = null!;
    public readonly Dictionary<string, Button> Buttons = new(StringComparer.Ordinal);

    /// <summary>The sway clip on the archer.</summary>
    public ClipAnimation SwayClip => Archer.GetComponent<ClipAnimation>()!;
}
