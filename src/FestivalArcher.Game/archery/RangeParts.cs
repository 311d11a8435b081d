using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>The range: the archer with his bow and aim, the arrow, the laser, the backstops and the twelve obstacles.</summary>
public sealed class RangeParts : IScenePart
{
    /// <summary>The archer's object ("Shooter"); carries the sway.</summary>
    public SceneObject Archer { get; internal set; } = null!;
    public SceneObject Figure { get; internal set; } = null!;
    public SceneObject Aim { get; internal set; } = null!;
    public SceneObject Bow { get; internal set; } = null!;
    public SceneObject SpawnPoint { get; internal set; } = null!;
    /// <summary>The arrow on the bow between shots.</summary>
    public SceneObject Prearow { get; internal set; } = null!;
    public SceneObject LaserProbe { get; internal set; } = null!;
    /// <summary>The arrow every shot copies; never in the scene itself.</summary>
    public SceneObject ArrowTemplate { get; internal set; } = null!;

    public SceneObject[] Teleporters { get; } = new SceneObject[3];
    public SceneObject[] Bottles { get; } = new SceneObject[3];
    public SceneObject[] Pots { get; } = new SceneObject[3];
    public SceneObject[] Matki { get; } = new SceneObject[3];
    public SceneObject[] PotPieces { get; } = new SceneObject[3];
    public SceneObject[] Balloons { get; } = new SceneObject[3];
    public SceneObject[] BalloonModels { get; } = new SceneObject[3];
    public SceneObject[] BalloonBursts { get; } = new SceneObject[3];
    /// <summary>The button reveals on the backstops.</summary>
    public List<appearbtn> Reveals { get; } = new();

    public Emitarrow Launcher { get; internal set; } = null!;
    public Animationplay ShootAnimation { get; internal set; } = null!;
    public Idleanimationstop Idle { get; internal set; } = null!;
    public Laserscorecontrol Laser { get; internal set; } = null!;
    public Autoshoot Probe { get; internal set; } = null!;
    public SwayMemory Sway { get; internal set; } = null!;
    /// <summary>On the screens' group of action buttons: whether the player may shoot.</summary>
    public ActionButtons ActionButtons { get; internal set; } = null!;

    /// <summary>The sway clip on the archer.</summary>
    public ClipAnimation SwayClip => Archer.GetComponent<ClipAnimation>()!;

    void IScenePart.Wire(GameSceneParts scene) => ArcheryScene.Wire(this, scene);
}
