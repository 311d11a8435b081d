using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game;

/// <summary>Keeps the laser's aim point on the effigy's target wherever a level puts it.</summary>
public sealed class TargetFollower : Component, IUpdate, IStart
{
    public SceneObject? follow;

    public void Start() => Update();

    public void Update()
    {
        if (follow != null) Owner.Position = follow.Position;
    }
}

/// <summary>Stretches the target's bracket back to the effigy's body wherever a level puts the target.</summary>
public sealed class TargetBracket : Component, IUpdate, IStart
{
    SceneObject? bracket;

    public void Start()
    {
        bracket = Owner.Find("Bracket");
        Update();
    }

    public void Update()
    {
        if (bracket == null) return;
        var at = Owner.Position;
        float length = MathF.Max(0.05f, RangeLayout.BodyFront(at.Y) - at.Z);
        bracket.LocalScale = new Vector3(1, 1, length);
    }
}

/// <summary>Turns the camera, wherever a level puts it, toward the middle of the range.</summary>
public sealed class RangeCamera : Component, IAfterAnimation, IStart
{
    public SceneObject? archer;
    public Vector3 effigyFocus = new(0, 2.2f, 7.2f);

    public void Start() => OnAfterAnimation();

    public void OnAfterAnimation()
    {
        var from = archer != null ? archer.Position + new Vector3(0, 1.2f, 0) : Vector3.Zero;
        Owner.LookAt(Vector3.Lerp(from, effigyFocus, 0.5f));
    }
}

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

/// <summary>When its object shows, so do these (a panel's hint that a reward hid).</summary>
public sealed class ShowOnActivate : Component, IActivated
{
    public SceneObject?[] show = [];

    public void OnActivated()
    {
        for (int i = 0; i < show.Length; i++) show[i]?.SetActive(true);
    }
}

/// <summary>
/// The aim moves again when the action buttons come back after a laser lock-on, and when the
/// laser shop closes (an empty laser press stops the aim and opens the shop).
/// </summary>
public sealed class ResumeSway : Component, IActivated, IDeactivated
{
    public SwayMemory? sway;
    public bool onShow;
    public bool onHide;

    public void OnActivated()
    {
        if (onShow) sway?.Resume();
    }

    public void OnDeactivated()
    {
        if (onHide) sway?.Resume();
    }
}
