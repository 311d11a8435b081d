using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>What a clip does after its last second.</summary>
public enum WrapMode { Loop, Once }

/// <summary>The transform or flag a curve writes.</summary>
public enum CurveProperty { LocalPosition, LocalRotation, LocalScale, Active }

/// <summary>
/// Keys of one property of one object. Position and scale interpolate linearly; rotations are
/// given as Euler degrees and slerped between per-key quaternions, so 350° to 10° turns 20°;
/// the active flag steps (a key holds until the next). Before the first and after the last key
/// the end values hold.
/// </summary>
public sealed class ClipCurve
{
    /// <summary>Child names below the animated object ("" is the object itself, "Bow/String").</summary>
    public string Path { get; }
    public CurveProperty Property { get; }
    internal readonly float[] times;
    internal readonly Vector3[] vectors;
    internal readonly Quaternion[] rotations;
    internal readonly bool[] flags;

    public ReadOnlySpan<float> Times => times;
    /// <summary>Position or scale keys, or the rotation keys in Euler degrees as given.</summary>
    public ReadOnlySpan<Vector3> Values => vectors;
    public int KeyCount => times.Length;

    ClipCurve(string path, CurveProperty property, float[] times, Vector3[] vectors, Quaternion[] rotations, bool[] flags)
    {
        Path = path ?? "";
        Property = property;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
        this.flags = flags;
    }

    internal static ClipCurve Vectors(string path, CurveProperty property, ReadOnlySpan<(float time, Vector3 value)> keys)
    {
        if (property == CurveProperty.Active) throw new ArgumentException("the active flag takes bool keys", nameof(property));
        var sorted = Sorted(keys);
        var t = new float[sorted.Length];
        var v = new Vector3[sorted.Length];
        var q = property == CurveProperty.LocalRotation ? new Quaternion[sorted.Length] : Array.Empty<Quaternion>();
        for (int i = 0; i < sorted.Length; i++)
        {
            t[i] = sorted[i].time;
            v[i] = sorted[i].value;
            if (q.Length > 0) q[i] = MathUtil.FromEuler(sorted[i].value);
        }
        return new ClipCurve(path, property, t, v, q, Array.Empty<bool>());
    }

    internal static ClipCurve Flags(string path, ReadOnlySpan<(float time, bool value)> keys)
    {
        var sorted = Sorted(keys);
        var t = new float[sorted.Length];
        var f = new bool[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { t[i] = sorted[i].time; f[i] = sorted[i].value; }
        return new ClipCurve(path, CurveProperty.Active, t, Array.Empty<Vector3>(), Array.Empty<Quaternion>(), f);
    }

    static (float time, T value)[] Sorted<T>(ReadOnlySpan<(float time, T value)> keys)
    {
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var a = keys.ToArray();
        foreach (var k in a) if (!float.IsFinite(k.time)) throw new ArgumentException("key times must be finite", nameof(keys));
        // stable, so two keys at one time make a jump in the given order
        var idx = new int[a.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        Array.Sort(idx, (x, y) => a[x].time != a[y].time ? a[x].time.CompareTo(a[y].time) : x.CompareTo(y));
        var r = new (float, T)[a.Length];
        for (int i = 0; i < idx.Length; i++) r[i] = a[idx[i]];
        return r;
    }

    /// <summary>Index i such that times[i] &lt;= t &lt; times[i + 1]; -1 before the first key.</summary>
    int Segment(float t)
    {
        var ts = times;
        if (t < ts[0]) return -1;
        int lo = 0, hi = ts.Length - 1;
        if (t >= ts[hi]) return hi;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (ts[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }

    /// <summary>The key before <paramref name="t"/> and how far toward the next; false before the first or after the last key.</summary>
    bool Between(float t, out int i, out float u)
    {
        i = Segment(t);
        u = 0;
        if (i < 0 || i >= times.Length - 1) return false;
        float span = times[i + 1] - times[i];
        u = span > 0 ? (t - times[i]) / span : 1f;
        return true;
    }

    public Vector3 SampleVector(float t)
    {
        if (Between(t, out int i, out float u)) return Vector3.Lerp(vectors[i], vectors[i + 1], u);
        return i < 0 ? vectors[0] : vectors[^1];
    }

    public Quaternion SampleRotation(float t)
    {
        if (rotations.Length == 0) return Quaternion.Identity;
        // System.Numerics' slerp flips to the nearer hemisphere: the short way round
        if (Between(t, out int i, out float u)) return Quaternion.Slerp(rotations[i], rotations[i + 1], u);
        return i < 0 ? rotations[0] : rotations[^1];
    }

    public bool SampleFlag(float t)
    {
        if (flags.Length == 0) return true;
        int i = Segment(t);
        return flags[i < 0 ? 0 : i];
    }
}

/// <summary>
/// Named keyframed curves on an object and its children, with an optional root motion curve
/// (the object's displacement since the clip began, in its own frame). Immutable once built;
/// many objects may share one clip.
/// </summary>
public sealed class AnimationClip
{
    internal readonly ClipCurve[] curves;
    internal readonly ClipCurve? rootMotion;

    public string Name { get; }
    public float Length { get; }
    public WrapMode Wrap { get; }
    public ReadOnlySpan<ClipCurve> Curves => curves;
    public ClipCurve? RootMotion => rootMotion;
    public bool HasRootMotion => rootMotion != null;

    internal AnimationClip(string name, float length, WrapMode wrap, ClipCurve[] curves, ClipCurve? rootMotion)
    {
        Name = name;
        Length = length;
        Wrap = wrap;
        this.curves = curves;
        this.rootMotion = rootMotion;
    }

    /// <summary>Start a clip. A length of 0 takes the time of the last key.</summary>
    public static ClipBuilder Build(string name, float length = 0, WrapMode wrap = WrapMode.Once) => new(name, length, wrap);

    /// <summary>Clip time for a playing time: wrapped for loops, clamped for once.</summary>
    public float LocalTime(double time)
    {
        if (Length <= 0) return 0;
        if (Wrap == WrapMode.Once) return (float)Math.Clamp(time, 0, Length);
        double t = time % Length;
        if (t < 0) t += Length;
        return (float)t;
    }

    /// <summary>
    /// Root displacement accumulated from time 0 to <paramref name="time"/>, counting whole loops,
    /// so the motion of a frame is the difference of two calls.
    /// </summary>
    public Vector3 RootDisplacement(double time)
    {
        if (rootMotion == null || Length <= 0) return Vector3.Zero;
        var start = rootMotion.SampleVector(0);
        if (Wrap == WrapMode.Once) return rootMotion.SampleVector((float)Math.Clamp(time, 0, Length)) - start;
        double loops = Math.Floor(time / Length);
        float t = (float)(time - loops * Length);
        var perLoop = rootMotion.SampleVector(Length) - start;
        return perLoop * (float)loops + rootMotion.SampleVector(t) - start;
    }

    public override string ToString() => Name;
}

/// <summary>Fluent set-up of a clip in code.</summary>
public sealed class ClipBuilder
{
    readonly string name;
    readonly float length;
    readonly WrapMode wrap;
    readonly List<ClipCurve> curves = new();
    ClipCurve? root;

    internal ClipBuilder(string name, float length, WrapMode wrap)
    {
        if (!float.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.length = length;
        this.wrap = wrap;
    }

    public ClipBuilder Position(string path, params (float time, Vector3 value)[] keys) => Add(ClipCurve.Vectors(path, CurveProperty.LocalPosition, keys));
    /// <summary>Rotation keys in Euler degrees (z, then x, then y).</summary>
    public ClipBuilder Rotation(string path, params (float time, Vector3 euler)[] keys) => Add(ClipCurve.Vectors(path, CurveProperty.LocalRotation, keys));
    public ClipBuilder Scale(string path, params (float time, Vector3 value)[] keys) => Add(ClipCurve.Vectors(path, CurveProperty.LocalScale, keys));
    public ClipBuilder Active(string path, params (float time, bool active)[] keys) => Add(ClipCurve.Flags(path, keys));

    /// <summary>The object's displacement since time 0, in its own frame; applied as root motion.</summary>
    public ClipBuilder RootMotion(params (float time, Vector3 displacement)[] keys)
    {
        root = ClipCurve.Vectors("", CurveProperty.LocalPosition, keys);
        return this;
    }

    ClipBuilder Add(ClipCurve c)
    {
        curves.Add(c);
        return this;
    }

    public AnimationClip Done()
    {
        float len = length;
        if (len <= 0)
        {
            foreach (var c in curves) len = MathF.Max(len, c.times[^1]);
            if (root != null) len = MathF.Max(len, root.times[^1]);
        }
        return new AnimationClip(name, len, wrap, curves.ToArray(), root);
    }
}
