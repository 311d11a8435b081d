using System.Numerics;

namespace FestivalArcher.Game.Levels;

/// <summary>One level's rows of the catalogue, copied out so no caller can change the tables.</summary>
public readonly record struct LevelLayout(
    int Level,
    Vector3 TargetPos,
    Vector3 CameraPos,
    Vector3 CharacterPos,
    EffigyModel Model,
    string TeleporterStatus,
    string BottleStatus,
    string EarthenpotStatus,
    string BalloonStatus);
