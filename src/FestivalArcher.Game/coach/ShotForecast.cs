using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Coach;

/// <summary>
/// Whether a press of Shoot at a moment of the sway sends the arrow through the target. The shot
/// leaves <see cref="DrawSeconds"/> after the press, from where the sway has carried the launch
/// point by then, so the answer is worked out from the sway's own curve for every moment of one
/// period, and looked up by the sway's time at the press. A press counts only when every release
/// a little before and after its own would hit too: the release lands on a frame, and a player's
/// press comes a frame or two after he sees the cue.
/// </summary>
public sealed class ShotForecast
{
    /// <summary>The bow's draw, from the shoot call to the arrow's leaving.</summary>
    public const float DrawSeconds = 0.7f;
    /// <summary>How far the real release may fall before and after the press's own moment.</summary>
    public const float EarlyMargin = 0.01f, LateMargin = 0.05f;
    const float Step = 0.005f, Reach = 30f;

    readonly ClipCurve sway;
    readonly float period;
    readonly SceneObject aim, spawn, target;
    readonly BoxCollider targetBox;
    readonly Vector3 tipCentre;
    readonly SceneObject[] blockers;
    readonly float[] blockerRadius;
    readonly float tipRadius;

    readonly bool[] hits;
    readonly bool[] lit;
    readonly float[] untilLit;

    // what the tables were worked out from
    Vector3 pivot, targetAt;
    Quaternion frame, targetTurn;
    int blockerMask = -1;
    bool built;

    /// <param name="sway">The rotation curve the sway clip writes to <paramref name="aim"/>.</param>
    /// <param name="tip">The arrow's tip volume, in the arrow's own frame.</param>
    /// <param name="blockers">Volumes that take the arrow before it reaches the target while active (teleporter mouths).</param>
    public ShotForecast(ClipCurve sway, float period, SceneObject aim, SceneObject spawn, SceneObject target, SphereCollider tip, SceneObject[] blockers)
    {
        this.sway = sway;
        this.period = period;
        this.aim = aim;
        this.spawn = spawn;
        this.target = target;
        targetBox = target.GetComponent<BoxCollider>() ?? throw new ArgumentException("the target has no box volume", nameof(target));
        tipCentre = tip.Center;
        tipRadius = tip.Radius;
        this.blockers = blockers;
        blockerRadius = new float[blockers.Length];
        for (int i = 0; i < blockers.Length; i++) blockerRadius[i] = blockers[i].GetComponent<SphereCollider>()?.Radius ?? 0;
        int n = (int)MathF.Round(period / Step);
        hits = new bool[n];
        lit = new bool[n];
        untilLit = new float[n];
    }

    /// <summary>Whether an arrow released with the sway at this time goes through the target.</summary>
    public bool HitsAtRelease(float swayTime)
    {
        Refresh();
        return hits[Index(swayTime)];
    }

    /// <summary>Whether a press with the sway at this time sends the arrow through the target.</summary>
    public bool HitsWhenPressed(float swayTime)
    {
        Refresh();
        return lit[Index(swayTime)];
    }

    /// <summary>Seconds of sway until a press would hit (0 while one does; the period when none ever does).</summary>
    public float SecondsUntilHit(float swayTime)
    {
        Refresh();
        return untilLit[Index(swayTime)];
    }

    int Index(float t)
    {
        int n = hits.Length;
        int i = (int)MathF.Round(t / period * n) % n;
        return i < 0 ? i + n : i;
    }

    /// <summary>Work the tables out again when a level moved the archer, the target or the teleporters.</summary>
    void Refresh()
    {
        var parent = aim.Parent;
        var f = parent?.Rotation ?? Quaternion.Identity;
        var p = aim.Position;
        int mask = 0;
        for (int i = 0; i < blockers.Length; i++) if (blockers[i].ActiveInHierarchy) mask |= 1 << i;
        var tp = target.Position;
        var tr = target.Rotation;
        if (built && p == pivot && f == frame && tp == targetAt && tr == targetTurn && mask == blockerMask) return;
        built = true;
        pivot = p; frame = f; targetAt = tp; targetTurn = tr; blockerMask = mask;
        Build();
    }

    void Build()
    {
        // the launch point in the aim's own frame: it turns with the aim and nothing else
        var aimTurn = aim.Rotation;
        var undo = Quaternion.Inverse(aimTurn);
        var relPos = Vector3.Transform(spawn.Position - pivot, undo);
        var relTurn = Quaternion.Normalize(undo * spawn.Rotation);
        int n = hits.Length;
        for (int i = 0; i < n; i++)
        {
            var turn = Quaternion.Normalize(frame * sway.SampleRotation(i * period / n));
            var at = pivot + Vector3.Transform(relPos, turn);
            var shot = Quaternion.Normalize(turn * relTurn);
            var tip = at + Vector3.Transform(tipCentre, shot);
            var dir = Vector3.Transform(-Vector3.UnitX, shot);
            hits[i] = Through(tip, dir);
        }
        int early = (int)MathF.Ceiling(EarlyMargin / period * n), late = (int)MathF.Ceiling(LateMargin / period * n);
        int draw = (int)MathF.Round(DrawSeconds / period * n);
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            bool all = true;
            for (int k = -early; k <= late && all; k++) all = hits[((i + draw + k) % n + n) % n];
            lit[i] = all;
            any |= all;
        }
        // backwards twice round, so every moment hears of the next lit one
        float next = period;
        for (int j = 2 * n - 1; j >= 0; j--)
        {
            int i = j % n;
            next = lit[i] ? 0 : MathF.Min(period, next + period / n);
            if (j < n) untilLit[i] = any ? next : period;
        }
    }

    /// <summary>
    /// The tip, flying from <paramref name="from"/> along <paramref name="dir"/>, touches the target
    /// before any blocker. The line keeps to an upright plane along the range, so the tip's reach
    /// is added across the sway (up and down) only, less what a side shot's offset takes of it:
    /// never a touch that is not there.
    /// </summary>
    bool Through(Vector3 from, Vector3 dir)
    {
        var undo = Quaternion.Inverse(targetTurn);
        var scale = target.LossyScale;
        var o = Vector3.Transform(from - targetAt, undo) / scale - targetBox.Center;
        var d = Vector3.Transform(dir, undo) / scale;
        var half = targetBox.Size / 2;
        if (d.Z <= 1e-6f) return false;
        // how far the line passes beside the board, where it crosses the board's plane
        float side = MathF.Max(0, MathF.Abs(o.X - d.X * o.Z / d.Z) - half.X);
        if (side >= tipRadius) return false;
        half.Y += MathF.Sqrt(tipRadius * tipRadius - side * side);
        half.X += side;
        float enter = 0, exit = Reach;
        if (!Slab(o.X, d.X, half.X, ref enter, ref exit) || !Slab(o.Y, d.Y, half.Y, ref enter, ref exit) || !Slab(o.Z, d.Z, half.Z, ref enter, ref exit))
            return false;
        // the target's scale is 1 along the range, so its distances are the world's
        for (int i = 0; i < blockers.Length; i++)
        {
            if ((blockerMask & (1 << i)) == 0) continue;
            if (RayMeetsSphere(from, dir, blockers[i].Position, blockerRadius[i] + tipRadius, out float t) && t < enter) return false;
        }
        return true;
    }

    static bool Slab(float o, float d, float half, ref float enter, ref float exit)
    {
        if (MathF.Abs(d) < 1e-6f) return MathF.Abs(o) <= half;
        float a = (-half - o) / d, b = (half - o) / d;
        if (a > b) (a, b) = (b, a);
        enter = MathF.Max(enter, a);
        exit = MathF.Min(exit, b);
        return enter <= exit;
    }

    static bool RayMeetsSphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d), cc = Vector3.Dot(m, m) - r * r;
        t = 0;
        if (cc > 0 && b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }
}
