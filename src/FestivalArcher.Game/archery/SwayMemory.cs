using FestivalArcher.Engine;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// Remembers where the aim's sway was when something stopped it (the laser's lock-on), and
/// carries on from there when the action buttons come back, so the next shot is aimed again.
/// </summary>
public sealed class SwayMemory : Component, IUpdate
{
    ClipAnimation? clip;
    float phase;

    ClipAnimation? Clip => clip ??= GetComponent<ClipAnimation>();

    public void Update()
    {
        var c = Clip;
        if (c != null && c.IsPlaying()) phase = c.CurrentTime;
    }

    public void Resume()
    {
        var c = Clip;
        if (c == null || c.IsPlaying()) return;
        c.Play();
        c.CurrentTime = phase;
    }
}
