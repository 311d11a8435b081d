namespace FestivalArcher.Engine;

/// <summary>
/// The only source of time for game code. Hosts advance it; nothing reads the wall clock.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 1f / 50f;

    /// <summary>Longest frame the loop will simulate; longer gaps (a minimised window) are clamped.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Scaled seconds of this frame, or of the physics step while stepping.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the scene began; stands still while the time scale is 0.</summary>
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public long FrameCount { get; private set; }

    float timeScale = 1f;
    /// <summary>0 pauses game time, routines waiting for seconds and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value > 0 ? value : 0;
    }

    internal float FrameDelta { get; private set; }

    internal void BeginFrame(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        if (realSeconds > MaxFrameTime) realSeconds = MaxFrameTime;
        UnscaledDeltaTime = realSeconds;
        FrameDelta = realSeconds * timeScale;
        DeltaTime = FrameDelta;
        Time += FrameDelta;
        UnscaledTime += realSeconds;
        FrameCount++;
    }

    internal void RestoreFrameDelta() => DeltaTime = FrameDelta;
}
