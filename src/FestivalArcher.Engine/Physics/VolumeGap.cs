using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// Closed-form gaps between two posed volumes. A sphere is a point and a capsule a segment, each
/// rounded by its radius; against one another and against a box the gap is exact while they are
/// apart. Two boxes give the widest gap along their separating axes, which is never more than
/// the true one. A gap at or below zero means the volumes overlap.
/// </summary>
internal static class VolumeGap
{
    /// <summary>The gap is the exact distance while the volumes are apart (false only for two boxes).</summary>
    public static bool Exact(VolumeKind a, VolumeKind b) => a != VolumeKind.Box || b != VolumeKind.Box;

    /// <summary>How far from its centre the part of a volume reaches that turns the gap: a round volume's radius does not.</summary>
    public static float CoreReach(in VolumePrimitive p) => p.Kind switch
    {
        VolumeKind.Box => p.HalfExtents.Length(),
        VolumeKind.Capsule => p.HalfLength,
        _ => 0,
    };

    /// <summary>
    /// Above zero: apart by at least this (exactly this when <see cref="Exact"/>), with the
    /// nearest points of the two surfaces. At or below zero: overlapping, and the true signed
    /// distance is no more than this; the points are then only roughly where they meet.
    /// </summary>
    public static float Signed(in VolumePrimitive a, Quaternion ra, Vector3 pa, in VolumePrimitive b, Quaternion rb, Vector3 pb,
        out Vector3 pointA, out Vector3 pointB)
    {
        if (a.Kind == VolumeKind.Box)
        {
            if (b.Kind == VolumeKind.Box)
            {
                pointA = pa;
                pointB = pb;
                return BoxBox(a.HalfExtents, ra, pa, b.HalfExtents, rb, pb);
            }
            return RoundBox(b, rb, pb, a.HalfExtents, ra, pa, out pointB, out pointA);
        }
        if (b.Kind == VolumeKind.Box) return RoundBox(a, ra, pa, b.HalfExtents, rb, pb, out pointA, out pointB);

        Core(a, ra, pa, out var a0, out var a1);
        Core(b, rb, pb, out var b0, out var b1);
        ClosestOnSegments(a0, a1, b0, b1, out var ca, out var cb);
        var d = cb - ca;
        float len = d.Length();
        var n = len > 1e-9f ? d / len : Vector3.UnitY;
        pointA = ca + n * a.Radius;
        pointB = cb - n * b.Radius;
        return len - a.Radius - b.Radius;
    }

    /// <summary>The segment a sphere or capsule rounds (a point for a sphere).</summary>
    internal static void Core(in VolumePrimitive p, Quaternion r, Vector3 pos, out Vector3 s0, out Vector3 s1)
    {
        if (p.Kind == VolumeKind.Capsule && p.HalfLength > 0)
        {
            var axis = Vector3.Transform(new Vector3(0, p.HalfLength, 0), r);
            s0 = pos - axis;
            s1 = pos + axis;
        }
        else s0 = s1 = pos;
    }

    /// <summary>Closest points of two segments (either may be a point).</summary>
    internal static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        const float Tiny = 1e-12f;
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = t = 0; }
        else if (a <= Tiny) { s = 0; t = Math.Clamp(f / e, 0, 1); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                if (denom > Tiny * a * e) s = Math.Clamp((b * f - c * e) / denom, 0, 1);
                // parallel: every pair along the shared stretch is as near; take its middle
                else s = Math.Clamp((Math.Clamp(-c / a, 0, 1) + Math.Clamp((b - c) / a, 0, 1)) * 0.5f, 0, 1);
                t = (b * s + f) / e;
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0, 1); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0, 1); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>A sphere or capsule against a box.</summary>
    static float RoundBox(in VolumePrimitive round, Quaternion rr, Vector3 pr, Vector3 half, Quaternion rb, Vector3 pb,
        out Vector3 pointRound, out Vector3 pointBox)
    {
        Core(round, rr, pr, out var s0, out var s1);
        var inv = Quaternion.Conjugate(rb);
        var l0 = Vector3.Transform(s0 - pb, inv);
        var l1 = Vector3.Transform(s1 - pb, inv);
        float d2 = SegmentBox(l0, l1, half, out float t);
        var onSeg = Vector3.Lerp(l0, l1, t);
        var onBox = Vector3.Clamp(onSeg, -half, half);
        if (d2 > 0)
        {
            float len = MathF.Sqrt(d2);
            var n = (onBox - onSeg) / len;
            pointRound = pb + Vector3.Transform(onSeg + n * round.Radius, rb);
            pointBox = pb + Vector3.Transform(onBox, rb);
            return len - round.Radius;
        }
        // the core reaches into the box: at least its depth there plus the radius deep
        var depth = half - Vector3.Abs(onSeg);
        pointRound = pointBox = pb + Vector3.Transform(onSeg, rb);
        return -round.Radius - MathF.Max(0, MathF.Min(depth.X, MathF.Min(depth.Y, depth.Z)));
    }

    /// <summary>
    /// Squared distance from a segment to a box centred on the origin, and where along the
    /// segment it is least. Between the points where the segment crosses the box's slabs the
    /// squared distance is one quadratic, so each piece has its minimum in closed form.
    /// </summary>
    internal static float SegmentBox(Vector3 p0, Vector3 p1, Vector3 half, out float bestT)
    {
        var u = p1 - p0;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0;
        for (int i = 0; i < 3; i++)
        {
            float ui = u[i];
            if (ui == 0) continue;
            float ta = (half[i] - p0[i]) / ui, tb = (-half[i] - p0[i]) / ui;
            if (ta > 0 && ta < 1) cuts[n++] = ta;
            if (tb > 0 && tb < 1) cuts[n++] = tb;
        }
        cuts[n++] = 1;
        cuts = cuts[..n];
        cuts.Sort();

        float best = float.PositiveInfinity;
        bestT = 0;
        for (int k = 0; k + 1 < n; k++)
        {
            float lo = cuts[k], hi = cuts[k + 1];
            float mid = (lo + hi) * 0.5f;
            float qa = 0, qb = 0, qc = 0;
            for (int i = 0; i < 3; i++)
            {
                float x = p0[i] + u[i] * mid;
                float c;
                if (x > half[i]) c = p0[i] - half[i];
                else if (x < -half[i]) c = p0[i] + half[i];
                else continue;
                qa += u[i] * u[i];
                qb += 2 * c * u[i];
                qc += c * c;
            }
            float t = qa > 0 ? Math.Clamp(-qb / (2 * qa), lo, hi) : lo;
            float v = (qa * t + qb) * t + qc;
            if (v < best) { best = v; bestT = t; }
            if (best <= 0) break;
        }
        return MathF.Max(0, best);
    }

    /// <summary>
    /// Two boxes by their fifteen separating axes: the widest gap along any of them (a lower
    /// bound of the distance), or minus the least overlap when none separates.
    /// </summary>
    static float BoxBox(Vector3 ha, Quaternion ra, Vector3 pa, Vector3 hb, Quaternion rb, Vector3 pb)
    {
        var ma = Matrix4x4.CreateFromQuaternion(ra);
        var mb = Matrix4x4.CreateFromQuaternion(rb);
        Span<Vector3> axes = stackalloc Vector3[6];
        axes[0] = new Vector3(ma.M11, ma.M12, ma.M13);
        axes[1] = new Vector3(ma.M21, ma.M22, ma.M23);
        axes[2] = new Vector3(ma.M31, ma.M32, ma.M33);
        axes[3] = new Vector3(mb.M11, mb.M12, mb.M13);
        axes[4] = new Vector3(mb.M21, mb.M22, mb.M23);
        axes[5] = new Vector3(mb.M31, mb.M32, mb.M33);
        var d = pb - pa;
        float best = float.NegativeInfinity;
        for (int i = 0; i < 6; i++) best = MathF.Max(best, Separation(axes[i], d, ha, hb, axes));
        for (int i = 0; i < 3; i++)
            for (int j = 3; j < 6; j++)
            {
                var axis = Vector3.Cross(axes[i], axes[j]);
                float len = axis.Length();
                // near-parallel edges: the face axes already cover them
                if (len < 1e-5f) continue;
                best = MathF.Max(best, Separation(axis / len, d, ha, hb, axes));
            }
        return best;
    }

    static float Separation(Vector3 axis, Vector3 d, Vector3 ha, Vector3 hb, ReadOnlySpan<Vector3> axes)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axes[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(axes[3], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axes[4], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axes[5], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) - ra - rb;
    }
}
