using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Levels;

/// <summary>
/// Turns the camera, wherever a level puts it, toward the middle of the range; while something
/// carries it (the fair-goer at the stall) it leaves the view alone.
/// </summary>
public sealed class RangeCamera : Component, IAfterAnimation, IStart
{
    public SceneObject? archer;
    public Vector3 effigyFocus = new(0, 2.2f, 7.2f);

    public void Start() => OnAfterAnimation();

    public void OnAfterAnimation()
    {
        if (Owner.Parent != null) return;
        var from = archer != null ? archer.Position + new Vector3(0, 1.2f, 0) : Vector3.Zero;
        Owner.LookAt(Vector3.Lerp(from, effigyFocus, 0.5f));
    }
}
