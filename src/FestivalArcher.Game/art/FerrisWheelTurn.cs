/*
 * Adds each frame's share of DegreesPerSecond to one angle, turns Wheel about x by it, and gives
 * every car the inverse, which cancels the turn the cars inherit as the wheel's children.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Art;

/// <summary>Turns the Ferris wheel by frame time and keeps its cars hanging upright.</summary>
public sealed class FerrisWheelTurn : Component, IUpdate
{
    public SceneObject? Wheel;
    public float DegreesPerSecond = 9f;
    public readonly List<SceneObject> Cars = new();
    float angle;

    public void Update()
    {
        if (Wheel == null) return;
        // Wrapping keeps the angle small, so float precision does not fade over a long run.
        angle = MathUtil.Wrap360(angle + DegreesPerSecond * Time.DeltaTime);
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad);
        Wheel.LocalRotation = q;
        var upright = Quaternion.Inverse(q);
        foreach (var car in Cars) car.LocalRotation = upright;
    }
}
