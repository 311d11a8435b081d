using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.ActionMode;

namespace FestivalArcher.Game.Walk;

/// <summary>
/// The colour walk: a first-person round in a courtyard of the fair, all of it under one root
/// named "Gameplay" that is loaded anew for every round (entering, Retry) and destroyed on
/// leaving; its HUD stays on a canvas of its own. Entering hides the range and the arena and
/// switches their actions off; leaving puts them back. It touches no coins, no stored key and no ad.
/// </summary>
public sealed class WalkParts : IScenePart
{
    public const string RootName = "Gameplay";
    static readonly string[] WalkContexts = [WalkActions.Context, GameActions.Contexts.Menus];

    internal WalkArt Art { get; set; } = null!;
    internal GameSceneParts SceneParts { get; set; } = null!;
    public Scene Scene => SceneParts.Scene;

    /// <summary>The round now loaded; null after leaving.</summary>
    public SceneObject? Root { get; private set; }
    public Walker? Walker { get; internal set; }
    public SceneObject? Eyes { get; internal set; }
    public ColourSprayer? Sprayer { get; internal set; }
    public WalkRound? Round { get; internal set; }
    public ColourTank[] Tanks { get; internal set; } = [];

    public SceneObject Canvas { get; internal set; } = null!;
    public SceneObject Hud { get; internal set; } = null!;
    public WalkHud HudText { get; internal set; } = null!;
    public SceneObject Result { get; internal set; } = null!;
    public Button SprayButton { get; internal set; } = null!;
    public FillImage[] TankBars { get; internal set; } = [];
    public WalkRetry RetryHandler { get; internal set; } = null!;

    /// <summary>What the round is laid out by: the scene's seed.</summary>
    public int Seed { get; internal set; }

    readonly PutAway hidden = new();

    public bool Running { get; private set; }

    void IScenePart.Wire(GameSceneParts scene) => WalkScene.Wire(this, scene);

    internal void HideAlso(SceneObject? o) => hidden.Add(o);

    /// <summary>From the title: the range and the arena away, a fresh round loaded.</summary>
    public void Enter()
    {
        if (Running) return;
        Running = true;
        var s = SceneParts.Screens;
        s.Menu.SetActive(false);
        s.BGMenu.SetActive(false);
        hidden.Hide(Scene, WalkContexts);
        Hud.SetActive(true);
        LoadGameplay(active: true);
    }

    /// <summary>
    /// The retry handler's load: the "Gameplay" loaded now is stopped (its splashes by name, every
    /// particle cleared) and destroyed, and a new one is built from the seed.
    /// </summary>
    public void LoadGameplay(bool active)
    {
        Unload();
        var round = WalkWorld.Build(this, active);
        Root = round;
        if (active)
        {
            Scene.MainCamera = Eyes!.GetComponent<Camera>();
            HudText.Loaded(Round!);
            Scene.Log.Log("Gameplay loaded");
        }
    }

    void Unload()
    {
        var old = Root;
        if (old == null) return;
        foreach (var t in Tanks) t.StopSplash();
        if (Round != null) Round.StopRoutine(WalkRound.ResultRoutine);
        var emitters = new List<ParticleEmitter>();
        old.GetComponentsInChildren(emitters);
        foreach (var e in emitters) e.Clear();
        // off at once, so nothing of it runs or is met in the frame it waits to go
        old.SetActive(false);
        Scene.Destroy(old);
        if (WalkRound.instancewr == Round) WalkRound.instancewr = null;
        Root = null;
        Walker = null;
        Eyes = null;
        Sprayer = null;
        Round = null;
        Tanks = [];
    }

    /// <summary>Back to the title: the round destroyed with every particle, the range, its camera and its actions back.</summary>
    public void Leave()
    {
        if (!Running) return;
        Running = false;
        Unload();
        Hud.SetActive(false);
        Result.SetActive(false);
        var input = Scene.Input;
        input.CaptureMouse = false;
        input.JoystickAxes = Vector2.Zero;
        hidden.Restore(Scene);
    }

    internal static SceneObject? ArenaRoot(GameSceneParts scene)
    {
        try { return scene.Get<ActionParts>().Root; }
        catch (InvalidOperationException) { return null; }
    }
}
