using System.Numerics;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// Where the pieces of the range stand. The effigy's body stays behind every target of the
/// catalogue, so an arrow meets the target first. The teleporters' mouths float above every
/// line from the bow to the target of a level that shows them, so none blocks every way to win;
/// bottles, pots and balloons stand on some of those lines, since an arrow flies on through them.
/// </summary>
public static class RangeLayout
{
    /// <summary>The sway's lowest and highest aim, in degrees above level, and one full period.</summary>
    public const float SwayLow = -16f, SwayHigh = 26f, SwayPeriod = 4.2f;

    /// <summary>Where the effigies stand: their robes' front close to the body's volume.</summary>
    public static readonly Vector3 EffigyRoot = new(0, 0, 7.55f);

    /// <summary>
    /// The body's volume in two upright blocks, legs and torso, each with its front a little
    /// behind the furthest target of its height band: the catalogue's targets below y 1 stand
    /// at most at z 6.47, the others at most at 6.88.
    /// </summary>
    public const float LegsTop = 1.0f, BodyTop = 3.8f, LegsFront = 6.69f, TorsoFront = 7.08f, BodyDepth = 0.5f, BodyWidth = 1.2f;

    /// <summary>The z of the body's front at a height.</summary>
    public static float BodyFront(float y) => y <= LegsTop ? LegsFront : TorsoFront;

    /// <summary>The target's volume: wide enough for the side shots of the catalogue (x up to 0.343).</summary>
    public static readonly Vector3 TargetSize = new(0.84f, 0.4f, 0.12f);
    public const float AimPointRadius = 0.08f;
    public const float ArrowTipRadius = 0.05f;

    public static readonly Vector3[] TeleporterEntrances = [new(0, 3.0f, 3.6f), new(0, 3.4f, 4.6f), new(0, 3.8f, 5.6f)];
    public const float TeleporterRadius = 0.3f;
    public static readonly Vector3[] TeleporterExits = [new(-2.2f, 1.2f, 3.0f), new(2.2f, 1.3f, 3.5f), new(-2.2f, 2.3f, 5.0f)];

    public static readonly Vector3[] Bottles = [new(0, 1.0f, 3.9f), new(0, 1.6f, 4.3f), new(0, 0.7f, 4.7f)];
    public static readonly Vector3[] Pots = [new(0, 2.1f, 5.0f), new(0, 1.3f, 5.4f), new(0, 2.6f, 5.8f)];
    public static readonly Vector3[] Balloons = [new(0, 2.7f, 4.2f), new(0, 0.5f, 5.6f), new(0, 1.9f, 3.4f)];
}
