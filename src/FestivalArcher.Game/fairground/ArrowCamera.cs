using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Fairground;

/// <summary>
/// A camera of its own that rides behind an arrow whose path goes through the target, for its
/// last metres, holds on the effigy as it catches fire, then eases back to the range's view.
/// It only changes which camera draws: the game's clock, contacts and stored values run as
/// ever. A press of the skip controls ends it; the option or an unwatched host keeps it off.
/// </summary>
public sealed class ArrowCamera : Component, IStart, IAfterAnimation
{
    /// <summary>The option's name among the player's choices; "off" is off, anything else on.</summary>
    public const string OptionName = "arrowCamera";
    /// <summary>Metres before the target at which the view takes up the arrow.</summary>
    public const float FollowMetres = 2.6f;
    /// <summary>Seconds held on the effigy after the hit, and taken to ease back.</summary>
    public const float HoldSeconds = 1.0f, ReturnSeconds = 0.45f;
    // with nothing hit this long after the arrow should have arrived, the guess was wrong
    const float LateSeconds = 0.35f;
    const int MaxCasts = 6;

    public enum Phase { Idle, Following, Holding, Returning }

    /// <summary>The range's lens, which draws whenever this does not.</summary>
    public Camera? rangeLens;
    /// <summary>Shown while the camera plays; takes the press that skips it.</summary>
    public SceneObject? skip;
    /// <summary>The level's display: the camera plays only in a level.</summary>
    public SceneObject? hud;
    public SceneObject? target;
    /// <summary>The point held on: the middle of the burning effigy.</summary>
    public Vector3 effigyFocus = RangeLayout.EffigyRoot + new Vector3(0, 2.1f, 0);

    readonly List<SceneObject> arrows = new();
    Camera lens = null!;
    SceneObject? arrow;
    Phase phase;
    float clock, eta;
    Vector3 dir, fromPos;
    Quaternion fromRot;

    public Phase Now => phase;
    public bool Playing => phase != Phase.Idle;
    /// <summary>How many times it began; tests read it.</summary>
    public int Plays { get; private set; }

    /// <summary>The stored choice that turns it off; anything else, or nothing, leaves it on.</summary>
    public const string Off = "off";

    /// <summary>On unless the player turned it off.</summary>
    public static bool OptionOn(IDisplaySettings d) => !string.Equals(d.Choice(OptionName), Off, StringComparison.Ordinal);

    public static void SetOption(IDisplaySettings d, bool on) => d.SetChoice(OptionName, on ? "on" : Off);

    public void Build()
    {
        lens = Owner.GetComponent<Camera>() ?? Owner.AddComponent(new Camera { FieldOfView = 52 });
    }

    /// <summary>The win: stop following and hold on the effigy (only if following this shot).</summary>
    public void OnWin()
    {
        if (phase != Phase.Following) return;
        Begin(Phase.Holding);
    }

    /// <summary>Straight back to the range's view: the skip, a pause, the level left.</summary>
    public void Skip()
    {
        if (phase == Phase.Idle) return;
        phase = Phase.Idle;
        arrow = null;
        skip?.SetActive(false);
        if (Scene.MainCamera == lens && rangeLens != null) Scene.MainCamera = rangeLens;
    }

    // the veil is made shown and before this object, so its controls have had their first run by now: a shot's first show of it is a plain frame
    public void Start() => skip?.SetActive(false);

    public void OnAfterAnimation()
    {
        if (phase == Phase.Idle)
        {
            TryBegin();
            return;
        }
        // another camera took over (a mode, the stall), the level closed or the game paused; or a click
        if (Scene.MainCamera != lens || hud is not { ActiveInHierarchy: true } || Time.TimeScale <= 0 || Clicked())
        {
            Skip();
            return;
        }
        float dt = Time.DeltaTime;
        clock += dt;
        switch (phase)
        {
            case Phase.Following: Follow(); break;
            case Phase.Holding: Hold(); break;
            case Phase.Returning: Return(); break;
        }
    }

    /// <summary>A pointer went down this frame: the veil kept it from everything else.</summary>
    bool Clicked()
    {
        var input = Scene.Input;
        for (int p = 0; p < InputState.MaxPointers; p++)
            if (input.GetPointerDown(p)) return true;
        return false;
    }

    void TryBegin()
    {
        if (rangeLens == null || target == null || hud is not { ActiveInHierarchy: true }) return;
        if (Scene.MainCamera != rangeLens || Time.TimeScale <= 0) return;
        // an unwatched host never even looks: its runs stay exactly as they were
        var d = DisplaySettings.Of(Scene);
        if (!d.Watched || !OptionOn(d)) return;
        arrows.Clear();
        Scene.FindAllWithTag(ContactNames.Arrow, arrows);
        SceneObject? found = null;
        float best = 0;
        for (int i = 0; i < arrows.Count; i++)
        {
            var a = arrows[i];
            if (a.GetComponent<Arrowmove>() is not { shouldmove: true } || !WillHit(a, out float metres) || metres > FollowMetres) continue;
            found = a;
            best = metres;
        }
        arrows.Clear();
        if (found == null) return;
        arrow = found;
        dir = Heading(found);
        eta = best / Arrowmove.Speed;
        clock = 0;
        phase = Phase.Following;
        Plays++;
        Scene.MainCamera = lens;
        skip?.SetActive(true);
        Follow();
    }

    static Vector3 Heading(SceneObject a) => Vector3.Normalize(a.TransformDirection(-Vector3.UnitX));

    /// <summary>
    /// Whether the straight path of a flying arrow meets the target before any other volume
    /// (the aim probe's point and other arrows aside), and how far away that is.
    /// </summary>
    public bool WillHit(SceneObject a, out float metres)
    {
        metres = 0;
        if (target == null || !target.ActiveInHierarchy) return false;
        var from = a.Position;
        var way = Heading(a);
        float reach = Vector3.Distance(from, target.Position) + 2f;
        float gone = 0;
        for (int k = 0; k < MaxCasts && gone < reach; k++)
        {
            if (!Scene.Physics.RaycastTriggers(from, way, reach - gone, out var hit, solidsToo: true, ignore: a)) return false;
            var o = hit.Collider.Owner;
            if (o == target || o.IsDescendantOf(target))
            {
                metres = gone + hit.Distance;
                return true;
            }
            if (o.Name != ContactNames.TargetParent && o.Tag != ContactNames.Arrow) return false;
            // pass what does not stop an arrow and look on from just beyond it
            float step = hit.Distance + 0.02f;
            from += way * step;
            gone += step;
        }
        return false;
    }

    void Follow()
    {
        // stopped, gone or late without the win: the guess was wrong, back to the range
        if (arrow is not { Destroyed: false } a || !a.ActiveInHierarchy || a.GetComponent<Arrowmove>() is not { shouldmove: true }
            || clock > eta + LateSeconds)
        {
            Begin(Phase.Returning);
            return;
        }
        var up = Vector3.UnitY;
        var side = Side(dir);
        Owner.Position = a.Position - dir * 1.4f + up * 0.3f + side * 0.26f;
        var ahead = a.Position + dir * 3f;
        Owner.LookAt(Vector3.Lerp(ahead, target!.Position, 0.35f));
    }

    /// <summary>The next part of the show begins from where the view is now.</summary>
    void Begin(Phase next)
    {
        phase = next;
        clock = 0;
        fromPos = Owner.Position;
        fromRot = Owner.Rotation;
        arrow = null;
    }

    void Hold()
    {
        // glide to a place a little off the arrow's line where the whole effigy shows
        float t = Smooth(Math.Clamp(clock / 0.5f, 0, 1));
        var flat = new Vector3(dir.X, 0, dir.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var place = effigyFocus - flat * 6.2f + Side(flat) * 1.6f + new Vector3(0, -0.6f, 0);
        Owner.Position = Vector3.Lerp(fromPos, place, t);
        var look = LookRotation(place, effigyFocus + new Vector3(0, 0.6f, 0));
        Owner.Rotation = Quaternion.Slerp(fromRot, look, t);
        if (clock >= HoldSeconds) Begin(Phase.Returning);
    }

    void Return()
    {
        var to = rangeLens!.Owner;
        float t = Smooth(Math.Clamp(clock / ReturnSeconds, 0, 1));
        Owner.Position = Vector3.Lerp(fromPos, to.Position, t);
        Owner.Rotation = Quaternion.Slerp(fromRot, to.Rotation, t);
        if (clock >= ReturnSeconds) Skip();
    }

    static Vector3 Side(Vector3 d)
    {
        var s = Vector3.Cross(Vector3.UnitY, d);
        return s.LengthSquared() > 1e-6f ? Vector3.Normalize(s) : Vector3.UnitX;
    }

    static Quaternion LookRotation(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-12f ? Quaternion.Identity : MathUtil.LookRotation(d, Vector3.UnitY);
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);
}
