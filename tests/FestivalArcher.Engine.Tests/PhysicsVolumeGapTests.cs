using System.Numerics;
using FestivalArcher.Engine;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine.Tests;

/// <summary>The closed-form gaps against the general support-map tests, on many seeded random poses.</summary>
public class PhysicsVolumeGapTests
{
    // outside this band round zero the closed form must agree with the general overlap test
    const float Band = PhysicsWorld.GapBand;

    public static TheoryData<VolumeKind, VolumeKind> Pairs => new()
    {
        { VolumeKind.Sphere, VolumeKind.Sphere },
        { VolumeKind.Sphere, VolumeKind.Capsule },
        { VolumeKind.Capsule, VolumeKind.Capsule },
        { VolumeKind.Sphere, VolumeKind.Box },
        { VolumeKind.Box, VolumeKind.Capsule },
        { VolumeKind.Box, VolumeKind.Box },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Random_poses_agree_with_the_general_tests(VolumeKind ka, VolumeKind kb)
    {
        var rng = new Random(1234 + (int)ka * 7 + (int)kb);
        int apart = 0, overlapping = 0;
        for (int i = 0; i < 3000; i++)
        {
            var a = Primitive(rng, ka);
            var b = Primitive(rng, kb);
            var ra = Turn(rng);
            var rb = Turn(rng);
            var pa = new Vector3(Range(rng, -20, 20), Range(rng, -5, 5), Range(rng, -20, 20));
            var pb = pa + new Vector3(Range(rng, -1.5f, 1.5f), Range(rng, -1.5f, 1.5f), Range(rng, -1.5f, 1.5f));
            float g = Check(a, ra, pa, b, rb, pb, $"pose {i}");
            if (g > 0) apart++; else overlapping++;
        }
        // the poses cover both sides
        Assert.InRange(apart, 300, 2700);
        Assert.InRange(overlapping, 300, 2700);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Poses_brought_to_the_edge_agree_with_the_general_tests(VolumeKind ka, VolumeKind kb)
    {
        // slide the second volume along the line of nearest points until it just touches, then
        // a hair either side of the band: grazes of faces, edges, corners and caps
        var rng = new Random(99 + (int)ka * 7 + (int)kb);
        int tested = 0;
        for (int i = 0; i < 1500; i++)
        {
            var a = Primitive(rng, ka);
            var b = Primitive(rng, kb);
            var ra = Turn(rng);
            var rb = Turn(rng);
            var pa = new Vector3(Range(rng, -20, 20), 1, Range(rng, -20, 20));
            var dir = Vector3.Normalize(new Vector3(Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1)) + new Vector3(1e-3f));
            var pb = pa + dir * 4;
            if (!(VolumeGap.Signed(a, ra, pa, b, rb, pb, out _, out _) > 0)) continue;
            // bisect along the direction for the pose where the closed form reads zero
            float lo = 0, hi = 4;
            for (int k = 0; k < 40; k++)
            {
                float mid = (lo + hi) * 0.5f;
                if (VolumeGap.Signed(a, ra, pa, b, rb, pa + dir * mid, out _, out _) > 0) hi = mid; else lo = mid;
            }
            foreach (float off in new[] { -4 * Band, -2 * Band, 2 * Band, 4 * Band })
                Check(a, ra, pa, b, rb, pa + dir * (hi + off), $"edge {i} at {off}");
            tested++;
        }
        Assert.True(tested > 1000, $"only {tested} edge poses");
    }

    [Fact]
    public void Axis_aligned_edge_cases()
    {
        var box = Box(new Vector3(0.5f, 1, 0.25f));
        var sphere = new VolumePrimitive { Kind = VolumeKind.Sphere, Radius = 0.3f };
        var capsule = new VolumePrimitive { Kind = VolumeKind.Capsule, Radius = 0.2f, HalfLength = 0.6f };
        var id = Quaternion.Identity;
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        (VolumePrimitive a, Quaternion ra, Vector3 pa, VolumePrimitive b, Quaternion rb, Vector3 pb, float gap)[] cases =
        [
            (sphere, id, Vector3.Zero, sphere, id, new Vector3(0.7f, 0, 0), 0.1f),
            // capsules side by side, parallel: the segments' distance less the radii
            (capsule, id, Vector3.Zero, capsule, id, new Vector3(0.5f, 0.3f, 0), 0.1f),
            // end to end along their axis: cap meets cap
            (capsule, id, Vector3.Zero, capsule, id, new Vector3(0, 1.7f, 0), 0.1f),
            // crossed at right angles
            (capsule, id, Vector3.Zero, capsule, quarter, new Vector3(0, 0, 0.5f), 0.1f),
            // a sphere off a box's face, edge and corner
            (box, id, Vector3.Zero, sphere, id, new Vector3(0.9f, 0, 0), 0.1f),
            (box, id, Vector3.Zero, sphere, id, new Vector3(0.5f + 0.4f / MathF.Sqrt(2), 1 + 0.4f / MathF.Sqrt(2), 0), 0.1f),
            (box, id, Vector3.Zero, sphere, id, new Vector3(0.5f, 1, 0.25f) + new Vector3(0.4f / MathF.Sqrt(3)), 0.1f),
            // a capsule lying along a box's face, and one whose core passes through the box
            (box, id, Vector3.Zero, capsule, quarter, new Vector3(0, 1.3f, 0), 0.1f),
            (box, id, Vector3.Zero, capsule, id, Vector3.Zero, -0.45f),
            // boxes face to face
            (box, id, Vector3.Zero, box, id, new Vector3(1.1f, 0, 0), 0.1f),
        ];
        foreach (var (a, ra, pa, b, rb, pb, gap) in cases)
        {
            float g = VolumeGap.Signed(a, ra, pa, b, rb, pb, out _, out _);
            if (gap > 0) Assert.Equal(gap, g, 4);
            else Assert.True(g <= gap + 1e-4f, $"{a.Kind}-{b.Kind}: {g} should be at most {gap}");
            Check(a, ra, pa, b, rb, pb, $"{a.Kind}-{b.Kind} at {pb}");
        }
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Sweeps_decided_by_the_gaps_agree_with_the_general_sweep(VolumeKind ka, VolumeKind kb)
    {
        var s = new Scene();
        var a = s.Create("a").AddComponent(new SphereCollider());
        var b = s.Create("b").AddComponent(new SphereCollider());
        var rng = new Random(555 + (int)ka * 7 + (int)kb);
        int apart = 0, met = 0, gaveUp = 0;
        for (int i = 0; i < 3000; i++)
        {
            a.shape!.Primitive = Primitive(rng, ka);
            b.shape!.Primitive = Primitive(rng, kb);
            // slow and fast, turning a little or a lot, as swinging hands and walking bodies do
            float reach = rng.Next(3) == 0 ? 3 : 0.6f;
            Pose(rng, a, Vector3.Zero, reach);
            Pose(rng, b, new Vector3(Range(rng, -1.5f, 1.5f), Range(rng, -1.5f, 1.5f), Range(rng, -1.5f, 1.5f)), reach);
            var verdict = PhysicsWorld.SweepByGap(a, b, out _);
            if (verdict == PhysicsWorld.SweepVerdict.Unsure) continue;
            bool general = GeneralTouch(a, b);
            if (verdict == PhysicsWorld.SweepVerdict.Apart) { apart++; Assert.False(general, $"sweep {i}: apart by the gaps, met by the general sweep"); }
            else
            {
                met++;
                // the general sweep gives up on some long grazes; then the poses along the way decide
                Assert.True(general || TouchesOnTheWay(a, b), $"sweep {i}: met by the gaps, not on the way");
                if (!general) gaveUp++;
            }
        }
        // two boxes are only ever proven apart by the gaps
        Assert.True(apart > 300 && (met > 100 || !VolumeGap.Exact(ka, kb)), $"decided {apart} apart and {met} met ({gaveUp} where the general sweep gave up)");
    }

    static void Pose(Random rng, Collider c, Vector3 near, float reach)
    {
        c.prevPos = near + new Vector3(10, 1, 10);
        c.pos = c.prevPos + new Vector3(Range(rng, -reach, reach), Range(rng, -reach, reach), Range(rng, -reach, reach));
        c.prevRot = Turn(rng);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1)) + new Vector3(1e-3f)),
            Range(rng, 0, reach > 1 ? 2.5f : 0.3f));
        c.rot = rng.Next(4) == 0 ? c.prevRot : Quaternion.Normalize(turn * c.prevRot);
        PhysicsWorld.TakeWay(c);
    }

    /// <summary>The general overlap test at many poses along the step: each side moving straight on and turning steadily.</summary>
    static bool TouchesOnTheWay(Collider a, Collider b)
    {
        var pa = a.shape!.Primitive;
        var pb = b.shape!.Primitive;
        var ta = Turn(a.prevRot, a.rot);
        var tb = Turn(b.prevRot, b.rot);
        const int Samples = 4000;
        for (int k = 0; k <= Samples; k++)
        {
            float t = k / (float)Samples;
            if (NarrowPhase.Overlap(pa, pb, J(Along(a.prevRot, ta, t)), J(Along(b.prevRot, tb, t)),
                    J(Vector3.Lerp(a.prevPos, a.pos, t)), J(Vector3.Lerp(b.prevPos, b.pos, t))))
                return true;
        }
        return false;
    }

    static Quaternion Along(Quaternion from, Vector3 turn, float t)
    {
        float angle = turn.Length() * t;
        return angle > 0 ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(turn), angle) * from) : from;
    }

    /// <summary>What the general tests said before: met on the way by the sweep, or overlapping at the end.</summary>
    static bool GeneralTouch(Collider a, Collider b)
    {
        var pa = a.shape!.Primitive;
        var pb = b.shape!.Primitive;
        var status = NarrowPhase.Sweep(pa, pb, J(a.prevRot), J(b.prevRot), J(a.prevPos), J(b.prevPos), J(a.pos - a.prevPos), J(b.pos - b.prevPos),
            J(Turn(a.prevRot, a.rot)), J(Turn(b.prevRot, b.rot)), pa.Reach, pb.Reach, 1f, out _, out _, out _, out float lambda);
        if (status == NarrowPhase.SweepStatus.Hit && lambda <= 1 &&
            (lambda > 0 || NarrowPhase.Overlap(pa, pb, J(a.prevRot), J(b.prevRot), J(a.prevPos), J(b.prevPos))))
            return true;
        return NarrowPhase.Overlap(pa, pb, J(a.rot), J(b.rot), J(a.pos), J(b.pos));
    }

    /// <summary>The turn from one rotation to the other as an angular velocity over one step.</summary>
    static Vector3 Turn(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float len = v.Length();
        return len < 1e-7f ? Vector3.Zero : v / len * (2 * MathF.Atan2(len, d.W));
    }

    /// <summary>The gap against Jitter's overlap test and, when apart, its distance; returns the gap.</summary>
    static float Check(in VolumePrimitive a, Quaternion ra, Vector3 pa, in VolumePrimitive b, Quaternion rb, Vector3 pb, string what)
    {
        float g = VolumeGap.Signed(a, ra, pa, b, rb, pb, out var ca, out var cb);
        var ja = J(ra);
        var jb = J(rb);
        var jpa = J(pa);
        var jpb = J(pb);
        bool overlap = NarrowPhase.Overlap(a, b, ja, jb, jpa, jpb);
        if (g > Band) Assert.False(overlap, $"{what}: gap {g} but the general test overlaps");
        if (g < -Band) Assert.True(overlap, $"{what}: gap {g} but the general test is apart");
        if (g > Band && NarrowPhase.Distance(a, b, ja, jb, jpa, jpb, out _, out _, out _, out float dist))
        {
            if (VolumeGap.Exact(a.Kind, b.Kind))
            {
                Assert.True(MathF.Abs(dist - g) < 1e-3f + 1e-4f * dist, $"{what}: gap {g}, general distance {dist}");
                // the nearest points lie that far apart
                Assert.True(MathF.Abs(Vector3.Distance(ca, cb) - g) < 1e-3f, $"{what}: points {ca} {cb} for gap {g}");
            }
            else Assert.True(g <= dist + 1e-3f, $"{what}: bound {g} above the distance {dist}");
        }
        return g;
    }

    static VolumePrimitive Primitive(Random rng, VolumeKind kind) => kind switch
    {
        VolumeKind.Sphere => new VolumePrimitive { Kind = kind, Radius = Range(rng, 0.05f, 1) },
        // now and then a capsule with no straight part, which is a sphere
        VolumeKind.Capsule => new VolumePrimitive { Kind = kind, Radius = Range(rng, 0.05f, 0.6f), HalfLength = rng.Next(8) == 0 ? 0 : Range(rng, 0.05f, 1) },
        _ => Box(new Vector3(Range(rng, 0.02f, 1.2f), Range(rng, 0.02f, 1.2f), Range(rng, 0.02f, 1.2f))),
    };

    static VolumePrimitive Box(Vector3 half) => new() { Kind = VolumeKind.Box, HalfExtents = half };

    static Quaternion Turn(Random rng)
    {
        // now and then square to the axes, where edges and faces line up exactly
        if (rng.Next(6) == 0) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2 * rng.Next(4));
        var q = new Quaternion(Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1), Range(rng, -1, 1));
        return q.LengthSquared() < 1e-4f ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}
