namespace FestivalArcher.Game.State;

/// <summary>
/// When a registering component makes its first run, earliest first: the one statement of the
/// start order. A component that reads another's class-wide instance in its own first run must
/// rank after it; ties go by class name. Components with no rank start after all of these, in
/// the order the scene made them.
/// </summary>
public enum StartRank
{
    /// <summary>The ad controller: every level start requests ads, and the action archer's health reads it at its first run.</summary>
    Ads,
    /// <summary>The effigy controller: the coins, the arrows and the panels that most others read.</summary>
    Effigy,
    /// <summary>The wardrobe, which reads the coins.</summary>
    Wardrobe,
    /// <summary>The two stage controllers, read by the level starts and the hit.</summary>
    Stages,
    /// <summary>The laser stock, read by the laser's probe.</summary>
    LaserStock,
    /// <summary>The bow, then its draw and idle clips, read by a shot.</summary>
    Bow,
    BowDraw,
    BowIdle,
    /// <summary>Instances nobody reads yet: the laser's probe, the obstacles, the swipe camera.</summary>
    Unread,
    /// <summary>The action mode: its pool controller and archer before the bow and the enemies that read them.</summary>
    EnemyPool,
    ActionArcher,
    ActionBow,
    EnemyManager,
    Enemies,
    /// <summary>A later mode's own controllers, after everything the modes share.</summary>
    Mode,
}

/// <summary>
/// On a component class that sets a class-wide field to itself at its first run: the scene runs
/// it before the components that read that field, at <see cref="Rank"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RegistersAttribute(StartRank rank) : Attribute
{
    public StartRank Rank { get; } = rank;
}
