using FestivalArcher.Engine;

namespace FestivalArcher.Game.Walk;

/// <summary>The walker's colour sprayer: powder streams from its nozzle while Spray is held (the action or the on-screen control).</summary>
public sealed class ColourSprayer : Component, IUpdate, IDeactivated
{
    public ParticleEmitter nozzle = null!;
    public Button button = null!;
    public Walker walker = null!;

    public bool Spraying { get; private set; }

    public void Update()
    {
        bool on = walker.Listening && Time.TimeScale > 0 && (Scene.Input.GetAction(WalkActions.Spray) || button.IsHeld);
        Spraying = on;
        nozzle.Emitting = on;
    }

    public void OnDeactivated()
    {
        Spraying = false;
        nozzle.Emitting = false;
    }
}
