using System.Numerics;
using Jitter2.Collision;

namespace FestivalArcher.Engine;

/// <summary>
/// Our own overlaps: triggers, and kinematic or moved volumes against static ones, which Jitter
/// does not report, swept from the last step's poses and kept against the last step's pairs.
/// </summary>
public sealed partial class PhysicsWorld
{
    List<OverlapPair> pairs = new();
    List<OverlapPair> nextPairs = new();
    // each overlapping pair with its closed-form gap at the last pass (NaN where none is kept)
    Dictionary<ulong, float> pairKeys = new();
    Dictionary<ulong, float> nextPairKeys = new();

    /// <summary>
    /// Room for this many overlapping pairs a volume before the pair sets grow. A packed crowd
    /// keeps finding new neighbours for many seconds; growing then would allocate mid-fight.
    /// </summary>
    const int PairsPerVolume = 16;
    int reservedPairs;

    void ReservePairs()
    {
        ReserveSweep(volumes.Count);
        int n = volumes.Count * PairsPerVolume;
        if (reservedPairs >= n) return;
        // a step apart, so that adding volumes one by one does not grow the sets every time
        n = Math.Max(n, 2 * reservedPairs);
        reservedPairs = n;
        pairs.EnsureCapacity(n);
        nextPairs.EnsureCapacity(n);
        pairKeys.EnsureCapacity(n);
        nextPairKeys.EnsureCapacity(n);
        // a swinging crowd begins and ends hundreds of touches in one step
        pending.EnsureCapacity(n);
    }

    /// <summary>
    /// Triggers, volumes that moved and volumes new this step look for what they touch.
    /// A moved volume is swept from last step's pose, so a thin target cannot slip between steps.
    /// Pairs Jitter reports itself (solid against a dynamic body) are left to it.
    /// </summary>
    void FindOverlaps()
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            if (!c.Participating) continue;
            c.pos = c.Owner.TransformPoint(c.Center);
            c.rot = c.Owner.Rotation;
            c.moved = c.fresh || c.resized || Moving(c);
            c.hearsCollisions = HearsCollisions(c.Owner);
            TakeWay(c);
        }

        nextPairs.Clear();
        nextPairKeys.Clear();
        SortSwept();
        SweepPairs();

        // last step's pairs nobody looked at this step: still overlapping, or ended
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            ulong key = p.Key;
            // one the walk dealt with is marked seen
            if (!pairKeys.TryGetValue(key, out float lastGap) || lastGap == PairSeen) continue;
            if (p.StillValid && StillOverlapping(p.A, p.B, lastGap, out float gap))
            {
                nextPairKeys.Add(key, gap);
                nextPairs.Add(p);
            }
            else AddEnded(p.Solid, p.A, p.IdA, p.B, p.IdB);
        }

        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);

        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            c.prevPos = c.pos;
            c.prevRot = c.rot;
            c.fresh = false;
            c.resized = false;
        }
    }

    /// <summary>
    /// The volume's way through the step, once for all its pairs: its turn, and its bounds along
    /// the whole way for the broad phase, widened by the gap band, within which the tests below
    /// may still count two volumes as touching.
    /// </summary>
    internal static void TakeWay(Collider c)
    {
        ref readonly var prim = ref c.shape!.Primitive;
        prim.Bounds(c.rot, c.pos, out var min, out var max);
        if (Moving(c))
        {
            prim.Bounds(c.prevRot, c.prevPos, out var pmin, out var pmax);
            min = Vector3.Min(min, pmin);
            max = Vector3.Max(max, pmax);
            if (c.rot != c.prevRot)
            {
                // halfway through a turn a corner can reach past both end boxes
                var reach = new Vector3(prim.Reach);
                min = Vector3.Min(min, Vector3.Min(c.pos, c.prevPos) - reach);
                max = Vector3.Max(max, Vector3.Max(c.pos, c.prevPos) + reach);
            }
        }
        var band = new Vector3(GapBand);
        c.sweptMin = min - band;
        c.sweptMax = max + band;
        c.turnAxis = Vector3.UnitY;
        c.turnAngle = 0;
        if (c.rot == c.prevRot) return;
        var turn = AngularStep(c.prevRot, c.rot, 1f);
        float angle = turn.Length();
        if (!(angle > 0)) return;
        c.turnAngle = angle;
        c.turnAxis = turn / angle;
    }

    static bool SweptBoxesMeet(Collider a, Collider b) =>
        a.sweptMin.X <= b.sweptMax.X && b.sweptMin.X <= a.sweptMax.X &&
        a.sweptMin.Y <= b.sweptMax.Y && b.sweptMin.Y <= a.sweptMax.Y &&
        a.sweptMin.Z <= b.sweptMax.Z && b.sweptMin.Z <= a.sweptMax.Z;

    /// <summary>
    /// A pair that overlapped at the last pass still does when neither side has changed since:
    /// a packed, resting crowd's triggers would otherwise redo a thousand exact tests a step.
    /// </summary>
    static bool StillOverlapping(Collider a, Collider b, float lastGap, out float gap)
    {
        gap = lastGap;
        if (!a.moved && !b.moved) return true;
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        if (pa.Kind == VolumeKind.Box || pb.Kind == VolumeKind.Box)
        {
            gap = float.NaN;
            return Overlap(a, b);
        }
        // two round volumes: their gap is the distance between cores less the radii, which the
        // step changes by no more than the cores move, so a pair deep inside stays inside
        // without the test (the kept gap is then a bound, which the next step builds on)
        if (!a.resized && !b.resized && !a.fresh && !b.fresh)
        {
            float bound = lastGap + MostClosing(a, pa, b, pb);
            if (bound < -GapBand - GapSlack) { gap = bound; return true; }
        }
        return Overlap(a, b, out gap);
    }

    /// <summary>Room for rounding between a kept gap and a fresh one; far below the band.</summary>
    const float GapSlack = 1e-4f;

    /// <summary>The most any point of one core can move relative to the other's over the step.</summary>
    static float MostClosing(Collider a, in VolumePrimitive pa, Collider b, in VolumePrimitive pb) =>
        Vector3.Distance(b.pos - b.prevPos, a.pos - a.prevPos) + a.turnAngle * VolumeGap.CoreReach(pa) + b.turnAngle * VolumeGap.CoreReach(pb);

    /// <summary>A component on the object, or on the one carrying its body, takes collision began or ended.</summary>
    static bool HearsCollisions(SceneObject obj)
    {
        if (Hears(obj)) return true;
        var carrier = RigidbodyObject(obj);
        return carrier != null && carrier != obj && Hears(carrier);
    }

    static bool Hears(SceneObject obj)
    {
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].Removed && comps[i] is ICollisionBegan or ICollisionEnded) return true;
        return false;
    }

    static bool Moving(Collider c) => c.pos != c.prevPos || c.rot != c.prevRot;

    /// <summary>A touch ended: reported halfway between the two, where they were last seen.</summary>
    void AddEnded(bool solid, Collider a, int idA, Collider b, int idB) =>
        pending.Add(new PendingContact(solid ? ContactKind.CollisionEnded : ContactKind.TriggerEnded, a, idA, b, idB, (a.pos + b.pos) * 0.5f));

    /// <summary>
    /// Within this of touching the closed-form gap leaves the verdict to the general test, which
    /// has always decided such grazes; beyond it the two agree.
    /// </summary>
    internal const float GapBand = 1e-3f;
    /// <summary>How near the general sweep counts as met.</summary>
    const float SweepTolerance = 1e-4f;
    const int MaxAdvance = 160, MaxNear = 32;

    static bool Overlap(Collider a, Collider b) => Overlap(a, b, out _);

    static bool Overlap(Collider a, Collider b, out float gap)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        gap = VolumeGap.Signed(pa, a.rot, a.pos, pb, b.rot, b.pos, out _, out _);
        if (gap > GapBand) return false;
        if (gap < -GapBand) return true;
        return NarrowPhase.Overlap(pa, pb, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos));
    }

    internal enum SweepVerdict { Apart, Met, Unsure }

    /// <summary>One volume's way through the step: straight on from its last place, turning at a steady rate about its centre.</summary>
    readonly struct Way
    {
        readonly Vector3 from, move, axis;
        readonly Quaternion fromRot;
        public readonly float Angle;

        public Way(Collider c)
        {
            from = c.prevPos;
            move = c.pos - c.prevPos;
            fromRot = c.prevRot;
            // a sphere's turn moves no part of its gap
            bool turns = c.shape!.Primitive.Kind != VolumeKind.Sphere && c.turnAngle > 0;
            axis = turns ? c.turnAxis : Vector3.UnitY;
            Angle = turns ? c.turnAngle : 0;
        }

        public Vector3 Move => move;
        public Vector3 Position(float t) => from + move * t;
        public Quaternion Rotation(float t) => Angle > 0 ? Quaternion.CreateFromAxisAngle(axis, Angle * t) * fromRot : fromRot;
    }

    /// <summary>
    /// The sweep by closed-form gaps. The gap between two volumes cannot shrink faster than their
    /// relative speed plus each one's turn times the reach of its core (a round volume's radius
    /// turns no part of it), so stepping ahead by the gap over that rate never passes a touch.
    /// Apart: never within the band all step, where no sweep can meet. Met: the surfaces met on
    /// the way, with the point where they first met, also for a pair that passes through and out
    /// within the step (the general sweep gives up on some of those long grazes and missed the
    /// touch). Unsure: only grazes within the band, left to the general sweep.
    /// </summary>
    internal static SweepVerdict SweepByGap(Collider a, Collider b, out Vector3 point)
    {
        point = default;
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        var wa = new Way(a);
        var wb = new Way(b);
        if (CoresApart(a, pa, wa, b, pb, wb)) return SweepVerdict.Apart;
        float g0 = VolumeGap.Signed(pa, a.prevRot, a.prevPos, pb, b.prevRot, b.prevPos, out var a0, out var b0);
        float g1 = VolumeGap.Signed(pa, a.rot, a.pos, pb, b.rot, b.pos, out var a1, out var b1);
        float turning = wa.Angle * VolumeGap.CoreReach(pa) + wb.Angle * VolumeGap.CoreReach(pb);
        var rel = wb.Move - wa.Move;
        float rate = rel.Length() + turning;
        // the nearest the two can come between the end poses
        if (g0 > GapBand && g1 > GapBand && g0 + g1 - rate > 2 * GapBand) return SweepVerdict.Apart;
        if (!(g0 > 2 * SweepTolerance) || !(rate > 0) || !VolumeGap.Exact(pa.Kind, pb.Kind)) return SweepVerdict.Unsure;

        // From both ends at once, each step keeping the band in hand, until the two meet (apart)
        // or the forward one comes near. The gap cannot close faster than the two close along the
        // line between their nearest points plus their turns: far less than the whole relative
        // speed where they slide past one another, as swinging hands do.
        float lo = 0, hi = 1, gLo = g0, gHi = g1;
        float rLo = Closing(a0, b0, rel, turning), rHi = Closing(b1, a1, rel, turning);
        bool fromEnd = g1 > 2 * GapBand;
        for (int i = 0; i < MaxAdvance && gLo > 2 * GapBand; i++)
        {
            if (fromEnd && StaysApart(gLo, rLo, gHi, rHi, hi - lo)) return SweepVerdict.Apart;
            if (!(rLo > 0)) return SweepVerdict.Apart;
            lo += (gLo - GapBand) / rLo;
            if (lo >= hi) return SweepVerdict.Apart;
            gLo = GapAt(pa, wa, pb, wb, lo, out a0, out b0);
            rLo = Closing(a0, b0, rel, turning);
            if (!fromEnd || gLo <= 2 * GapBand) continue;
            hi -= (gHi - GapBand) / rHi;
            if (hi <= lo) return SweepVerdict.Apart;
            gHi = GapAt(pa, wa, pb, wb, hi, out a1, out b1);
            rHi = Closing(b1, a1, rel, turning);
            fromEnd = gHi > 2 * GapBand;
        }
        if (gLo > 2 * GapBand) return SweepVerdict.Unsure;

        // on to the sweep's tolerance for where they meet
        float t = lo, g = gLo, r = rLo;
        for (int i = 0; i < MaxNear; i++)
        {
            if (g <= SweepTolerance)
            {
                GapAt(pa, wa, pb, wb, t, out var ca, out var cb);
                point = (ca + cb) * 0.5f;
                return SweepVerdict.Met;
            }
            if (!(r > 0)) break;
            t += g / r;
            if (t > 1) break;
            g = GapAt(pa, wa, pb, wb, t, out a0, out b0);
            r = Closing(a0, b0, rel, turning);
        }
        return SweepVerdict.Unsure;
    }

    /// <summary>
    /// How fast the gap can shrink going on from nearest points <paramref name="from"/> and
    /// <paramref name="to"/> (backwards in time when given the other way round): the gap stays at
    /// least the two surfaces' separation along that fixed line, which the motion closes no faster.
    /// </summary>
    static float Closing(Vector3 from, Vector3 to, Vector3 rel, float turning)
    {
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-9f)) return rel.Length() + turning;
        float along = -Vector3.Dot(d, rel) / len;
        return MathF.Max(0, along) + turning;
    }

    /// <summary>Apart all through a stretch whose ends are apart by these gaps, closing at most at these rates from each end.</summary>
    static bool StaysApart(float gLo, float rLo, float gHi, float rHi, float span)
    {
        if (!(rLo > 0) || !(rHi > 0)) return true;
        float x = Math.Clamp((gLo - gHi + rHi * span) / (rLo + rHi), 0, span);
        return MathF.Max(gLo - rLo * x, gHi - rHi * (span - x)) > 2 * GapBand;
    }

    /// <summary>
    /// Before any gap is taken: a volume stays within its reach of its centre, so when the
    /// centre's way, seen from the other volume, never comes within both reaches, the pair is
    /// apart all step. Seen from a side that does not turn, that side's core (its segment or
    /// point, less its radius) stands still, which bounds a crowd's packed capsules far tighter.
    /// </summary>
    static bool CoresApart(Collider a, in VolumePrimitive pa, in Way wa, Collider b, in VolumePrimitive pb, in Way wb)
    {
        var rel = wa.Move - wb.Move;
        if (wb.Angle == 0 && pb.Kind != VolumeKind.Box)
            return PathToCore(a.prevPos, rel, pb, b.prevRot, b.prevPos) - pa.Reach - pb.Radius > 2 * GapBand;
        if (wa.Angle == 0 && pa.Kind != VolumeKind.Box)
            return PathToCore(b.prevPos, -rel, pa, a.prevRot, a.prevPos) - pb.Reach - pa.Radius > 2 * GapBand;
        var d0 = a.prevPos - b.prevPos;
        float vv = rel.LengthSquared();
        float t = vv > 0 ? Math.Clamp(-Vector3.Dot(d0, rel) / vv, 0, 1) : 0;
        return (d0 + rel * t).Length() - pa.Reach - pb.Reach > 2 * GapBand;
    }

    /// <summary>The least distance between a point moving straight by <paramref name="move"/> and a still sphere's or capsule's core.</summary>
    static float PathToCore(Vector3 from, Vector3 move, in VolumePrimitive core, Quaternion rot, Vector3 pos)
    {
        VolumeGap.Core(core, rot, pos, out var s0, out var s1);
        VolumeGap.ClosestOnSegments(from, from + move, s0, s1, out var c1, out var c2);
        return Vector3.Distance(c1, c2);
    }

    static float GapAt(in VolumePrimitive pa, in Way wa, in VolumePrimitive pb, in Way wb, float t, out Vector3 ca, out Vector3 cb) =>
        VolumeGap.Signed(pa, wa.Rotation(t), wa.Position(t), pb, wb.Rotation(t), wb.Position(t), out ca, out cb);

    /// <summary>
    /// Met on the way from last step's poses, or overlapping now. The point is where the surfaces
    /// first met, so a moving pair that ends the step deep inside reports its entry, not its depth.
    /// </summary>
    static bool Touching(Collider a, Collider b, out Vector3 point)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        var da = a.pos - a.prevPos;
        var db = b.pos - b.prevPos;
        bool relative = da != db || a.rot != a.prevRot || b.rot != b.prevRot;
        if (relative && da.LengthSquared() <= MaxSweep * MaxSweep && db.LengthSquared() <= MaxSweep * MaxSweep)
        {
            var verdict = SweepByGap(a, b, out point);
            if (verdict == SweepVerdict.Met) return true;
            if (verdict == SweepVerdict.Apart) return false;
            // each side from its own pose at the start of the step, turning as it moves
            var ra0 = JQ(a.prevRot);
            var rb0 = JQ(b.prevRot);
            var status = NarrowPhase.Sweep(pa, pb, ra0, rb0, Rigidbody.J(a.prevPos), Rigidbody.J(b.prevPos),
                Rigidbody.J(da), Rigidbody.J(db),
                Rigidbody.J(AngularStep(a.prevRot, a.rot, 1f)), Rigidbody.J(AngularStep(b.prevRot, b.rot, 1f)),
                pa.Reach, pb.Reach, 1f, out _, out var sb, out _, out float lambda);
            // touching already at the start, within the sweep's tolerance, counts only if the
            // overlap test agreed there: a graze that drifts apart must not begin every other step
            if (status == NarrowPhase.SweepStatus.Hit && lambda <= 1 &&
                (lambda > 0 || NarrowPhase.Overlap(pa, pb, ra0, rb0, Rigidbody.J(a.prevPos), Rigidbody.J(b.prevPos))))
            {
                point = MeetingPoint(a, b, lambda, Rigidbody.V(sb) + db * lambda);
                return true;
            }
        }
        // otherwise only the same overlap test that keeps a known pair begins one, so a resting
        // pair that only grazes is neither begun nor ended again every step
        point = (a.pos + b.pos) * 0.5f;
        if (!Overlap(a, b)) return false;
        if (NarrowPhase.Collision(pa, pb, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos), out var ca, out var cb, out _, out _))
            point = Rigidbody.V((ca + cb) * 0.5f);
        return true;
    }

    /// <summary>Halfway between the closest points of the two volumes posed at a fraction of the step.</summary>
    static Vector3 MeetingPoint(Collider a, Collider b, float t, Vector3 fallback)
    {
        ref readonly var pa = ref a.shape!.Primitive;
        ref readonly var pb = ref b.shape!.Primitive;
        if (VolumeGap.Exact(pa.Kind, pb.Kind))
        {
            GapAt(pa, new Way(a), pb, new Way(b), t, out var na, out var nb);
            return (na + nb) * 0.5f;
        }
        var ra = Quaternion.Slerp(a.prevRot, a.rot, t);
        var rb = Quaternion.Slerp(b.prevRot, b.rot, t);
        var posA = Vector3.Lerp(a.prevPos, a.pos, t);
        var posB = Vector3.Lerp(b.prevPos, b.pos, t);
        if (!NarrowPhase.Collision(pa, pb, JQ(ra), JQ(rb), Rigidbody.J(posA), Rigidbody.J(posB),
                out var ca, out var cb, out _, out _))
            return fallback;
        return Rigidbody.V((ca + cb) * 0.5f);
    }

    // the two ids side by side, times an odd constant: still one key a pair, but a hash table's
    // buckets (which fold the key's halves together) no longer pile up the pairs of neighbouring
    // ids, a crowd's volumes among themselves
    internal static ulong PairKey(int lo, int hi) => (((ulong)(uint)lo << 32) | (uint)hi) * 0x9E3779B97F4A7C15UL;
}
