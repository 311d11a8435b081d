using FestivalArcher.Engine;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// Keys and the right stick turn the view through the swipe, frame by frame as a drag does, so
/// the swipe's switches govern them too.
/// </summary>
public sealed class ViewTurnKeys : Component, IUpdate
{
    public Cameraswiperotate? swipe;
    public InputAction? look;
    /// <summary>A full key or stick turns like a drag held this fraction of the view from its press.</summary>
    public float fraction = 0.1f;

    public void Update()
    {
        if (swipe == null || look == null || Time.TimeScale == 0) return;
        float v = Scene.Input.GetAxis(look);
        if (v != 0) swipe.TurnBy(v * fraction);
    }
}
