using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// The action mode: the arena with the third-person archer and his camera, the enemy pool, and
/// the HUD with its game-over panel. Entering hides the classic range; leaving puts it back.
/// </summary>
public sealed class ActionParts : IScenePart
{
    static readonly string[] ArenaContexts = [ArenaActions.Context, GameActions.Contexts.Menus];

    /// <summary>Everything of the mode in the world; active only while it runs.</summary>
    public SceneObject Root { get; internal set; } = null!;
    public ArenaParts Arena { get; internal set; } = null!;
    /// <summary>Where each run starts, and which way he faces there.</summary>
    public Vector3 ArcherStart { get; internal set; }
    public Quaternion ArcherFacing { get; internal set; } = Quaternion.Identity;
    public SceneObject Archer { get; internal set; } = null!;
    public ThirdPersonCharacter Character { get; internal set; } = null!;
    public ArcherInput Input { get; internal set; } = null!;
    public Actionemitarrow Bow { get; internal set; } = null!;
    public SceneObject ArrowTemplate { get; internal set; } = null!;
    public SceneObject Camera { get; internal set; } = null!;
    public SceneObject Aim { get; internal set; } = null!;
    /// <summary>Shown by the death; its first showing asks for an interstitial.</summary>
    public SceneObject Interstitial { get; internal set; } = null!;

    public SceneObject Canvas { get; internal set; } = null!;
    public SceneObject Hud { get; internal set; } = null!;
    /// <summary>The joystick, Shoot, Jump and Crouch: hidden by the death.</summary>
    public SceneObject Controls { get; internal set; } = null!;
    public Joystick Stick { get; internal set; } = null!;
    public FillImage HealthBar { get; internal set; } = null!;
    public Label Coins { get; internal set; } = null!;
    public SceneObject Gameover { get; internal set; } = null!;
    public Label Kills { get; internal set; } = null!;
    public Label KillPlus { get; internal set; } = null!;
    public SceneObject WaveBanner { get; internal set; } = null!;
    public Label WaveText { get; internal set; } = null!;

    /// <summary>The pool enemies, one per start place.</summary>
    public SceneObject[] Enemies { get; internal set; } = [];
    public AppearRandom Pool { get; internal set; } = null!;

    /// <summary>What the mode puts away while it runs: the classic objects, the camera, the action contexts.</summary>
    internal readonly PutAway classic = new();

    public bool Running { get; private set; }

    void IScenePart.Wire(GameSceneParts scene) => ActionScene.Wire(this, scene);

    /// <summary>From the title: the classic range away, a fresh run in the arena. Stored keys are left alone.</summary>
    public void Enter(GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Running) return;
        Running = true;
        var s = scene.Screens;
        s.Menu.SetActive(false);
        s.BGMenu.SetActive(false);
        var world = Root.Scene!;
        // the range's actions let go of their keys (Space jumps here); the menus' stay for the pause's options
        classic.Hide(world, ArenaContexts);
        world.MainCamera = Camera.GetComponent<Camera>();

        FreshRun();
        Root.SetActive(true);
        Hud.SetActive(true);
        Gameover.SetActive(false);
    }

    /// <summary>Back to the title: every action arrow gone, the classic range and its camera back.</summary>
    public void Leave()
    {
        if (!Running) return;
        Running = false;
        var world = Root.Scene!;
        Bow.CancelPending();
        Arrowmove_actionmode.DestroyAll(world);
        ArenaCoin.DestroyAll(world);
        Hud.SetActive(false);
        Gameover.SetActive(false);
        Interstitial.SetActive(false);
        Root.SetActive(false);
        world.Input.JoystickAxes = Vector2.Zero;
        classic.Restore(world);
    }

    /// <summary>After the death: the archer's health, pose and controls, the enemies at their places with full health.</summary>
    public void Retry() => Pool.Retry();

    // what a new run needs: a full health, the outfit of the wardrobe, the archer at the start
    void FreshRun()
    {
        Character.Revive();
        Character.ApplyOutfit();
        Archer.Position = ArcherStart;
        Archer.Rotation = ArcherFacing;
        if (Archer.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        // nobody in the arena until the pool brings them, each from his place, at full health
        Pool.Mode();
        foreach (var e in Enemies) e.SetActive(false);
    }
}
