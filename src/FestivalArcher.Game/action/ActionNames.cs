using System.Numerics;

namespace FestivalArcher.Game.ActionMode;

/// <summary>Tags, object names and animator names of the action mode; compared exactly, case included.</summary>
public static class ActionNames
{
    public const string Enemy = "enemy";
    public const string Envcolliders = "envcolliders";
    public const string Boundry = "boundry";
    public const string Enemyhand = "enemyhand";

    public const string Grounded = "Grounded";
    public const string Die = "die";
    public const string Shoot = "shoot";
    public const string Walk = "walk";
    public const string Attack = "attack";
    public const string Impact = "particle_collision_impact";

    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Crouch = "Crouch";
    public const string OnGround = "OnGround";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";

    /// <summary>Where the first three pool enemies start; a boundary sends any enemy to slot 0.</summary>
    public static readonly Vector3[] SlotStart =
    [
        new(-4.182631f, 2.117073f, -6.480992f),
        new(34.26f, 2.117073f, -6.480992f),
        new(29f, 2.117073f, 50.9f),
    ];
}
