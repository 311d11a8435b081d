using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FestivalArcher.Engine;

/// <summary>
/// The overlap pass's broad phase: every volume's swept bounds, kept in order of their low end
/// along one level axis, so each pair whose bounds meet is found once, from the earlier side.
/// From one step to the next little changes place in the order, so an insertion sort of the
/// last step's order costs next to nothing; a tree query a volume found most pairs twice.
/// </summary>
public sealed partial class PhysicsWorld
{
    // in order of low end; a volume that left is dropped at the next pass
    Collider[] sweepOrder = new Collider[16];
    float[] sweepLow = new float[16], sweepHigh = new float[16];
    // what the pass asks of each volume, worked out once a step in the order above
    SweepEntry[] sweepEntries = new SweepEntry[16];
    int sweepCount;
    // 0 sorts along x, 2 along z; a level laid out along one of them sorts along it
    int sweepAxis;
    /// <summary>The other level axis takes over once the volumes spread this much wider along it.</summary>
    const float AxisSwitch = 1.5f;

    /// <summary>Room in the order, grown as volumes join, a step apart.</summary>
    void ReserveSweep(int count)
    {
        if (sweepOrder.Length >= count) return;
        int n = Math.Max(count, 2 * sweepOrder.Length);
        Array.Resize(ref sweepOrder, n);
        Array.Resize(ref sweepLow, n);
        Array.Resize(ref sweepHigh, n);
        Array.Resize(ref sweepEntries, n);
    }

    [Flags]
    enum SweepFlags : byte { None = 0, Participating = 1, Seeks = 2, Moving = 4, Trigger = 8, Hears = 16, Dynamic = 32 }

    /// <summary>A volume's step in the order: its flags, its body and its bounds on the two axes not sorted along.</summary>
    struct SweepEntry
    {
        public float YLow, YHigh, CrossLow, CrossHigh;
        public PhysicsBody? Body;
        public SweepFlags Flags;
    }

    /// <summary>Each volume's entry, once the order is sorted, so the walk reads flat arrays and not the volumes.</summary>
    void FillEntries()
    {
        for (int i = 0; i < sweepCount; i++)
        {
            var c = sweepOrder[i];
            ref var e = ref sweepEntries[i];
            e.Body = c.body;
            if (!c.Participating) { e.Flags = SweepFlags.None; continue; }
            var f = SweepFlags.Participating;
            bool moving = Moving(c);
            if (moving) f |= SweepFlags.Moving;
            if (c.IsTrigger) f |= SweepFlags.Trigger;
            if (c.IsTrigger || c.fresh || moving) f |= SweepFlags.Seeks;
            if (c.hearsCollisions) f |= SweepFlags.Hears;
            if (c.body!.IsDynamic) f |= SweepFlags.Dynamic;
            e.Flags = f;
            e.YLow = c.sweptMin.Y;
            e.YHigh = c.sweptMax.Y;
            e.CrossLow = sweepAxis == 0 ? c.sweptMin.Z : c.sweptMin.X;
            e.CrossHigh = sweepAxis == 0 ? c.sweptMax.Z : c.sweptMax.X;
        }
    }

    /// <summary>Bring the order in line with the volumes' swept bounds from <see cref="TakeWay"/>.</summary>
    void SortSwept()
    {
        int w = 0;
        for (int i = 0; i < sweepCount; i++)
        {
            var c = sweepOrder[i];
            if (c.listed) { sweepOrder[w] = c; sweepLow[w] = sweepLow[i]; sweepHigh[w] = sweepHigh[i]; w++; }
            else c.inSweep = false;
        }
        // the entries too: a stale one would keep a destroyed volume's body, and its object, alive
        Array.Clear(sweepOrder, w, sweepCount - w);
        Array.Clear(sweepEntries, w, sweepCount - w);
        sweepCount = w;
        for (int i = 0; i < volumes.Count; i++)
        {
            var c = volumes[i];
            if (c.inSweep) continue;
            c.inSweep = true;
            // a volume that left and the one that took its place may both be held till the next pass
            ReserveSweep(sweepCount + 1);
            sweepOrder[sweepCount] = c;
            sweepLow[sweepCount] = float.NegativeInfinity; // sorted in below
            sweepHigh[sweepCount] = float.NegativeInfinity;
            sweepCount++;
        }

        ChooseAxis();
        for (int i = 0; i < sweepCount; i++)
        {
            var c = sweepOrder[i];
            // one that waits to rejoin keeps its last place; the pass skips it
            if (!c.Participating) continue;
            sweepLow[i] = sweepAxis == 0 ? c.sweptMin.X : c.sweptMin.Z;
            sweepHigh[i] = sweepAxis == 0 ? c.sweptMax.X : c.sweptMax.Z;
        }
        for (int i = 1; i < sweepCount; i++)
        {
            float low = sweepLow[i];
            if (sweepLow[i - 1] <= low) continue;
            var c = sweepOrder[i];
            float high = sweepHigh[i];
            int j = i - 1;
            // ties keep their order, so the order of equal bounds is the order they joined in
            for (; j >= 0 && sweepLow[j] > low; j--)
            {
                sweepOrder[j + 1] = sweepOrder[j];
                sweepLow[j + 1] = sweepLow[j];
                sweepHigh[j + 1] = sweepHigh[j];
            }
            sweepOrder[j + 1] = c;
            sweepLow[j + 1] = low;
            sweepHigh[j + 1] = high;
        }
    }

    void ChooseAxis()
    {
        int n = 0;
        float sx = 0, sz = 0, sxx = 0, szz = 0;
        for (int i = 0; i < sweepCount; i++)
        {
            var c = sweepOrder[i];
            if (!c.Participating) continue;
            n++;
            sx += c.pos.X; sz += c.pos.Z;
            sxx += c.pos.X * c.pos.X; szz += c.pos.Z * c.pos.Z;
        }
        if (n < 2) return;
        float vx = sxx / n - (sx / n) * (sx / n), vz = szz / n - (sz / n) * (sz / n);
        float along = sweepAxis == 0 ? vx : vz, across = sweepAxis == 0 ? vz : vx;
        // spread as variance: the switch compares squares
        if (across > along * AxisSwitch * AxisSwitch) sweepAxis = 2 - sweepAxis;
    }

    /// <summary>
    /// Each pair of volumes whose swept bounds meet, once, where at least one side looks for
    /// touches: a trigger, or a volume that moved or is new.
    /// </summary>
    void SweepPairs()
    {
        FillEntries();
        var entries = sweepEntries;
        for (int i = 0; i < sweepCount; i++)
        {
            ref readonly var ea = ref entries[i];
            var fa = ea.Flags;
            if (fa == SweepFlags.None) continue;
            float low = sweepLow[i], high = sweepHigh[i];
            for (int j = i + 1; j < sweepCount && sweepLow[j] <= high; j++)
            {
                ref readonly var eb = ref entries[j];
                var fb = eb.Flags;
                var either = fa | fb;
                if (fb == SweepFlags.None || (either & SweepFlags.Seeks) == 0) continue;
                if (low > sweepHigh[j] || ea.YLow > eb.YHigh || eb.YLow > ea.YHigh ||
                    ea.CrossLow > eb.CrossHigh || eb.CrossLow > ea.CrossHigh) continue;
                bool solid = (either & SweepFlags.Trigger) == 0;
                // two solids: a dynamic side is Jitter's own, two resting ones never begin, and
                // as neither pushes the other a touch nobody hears is not worth tracking (a packed
                // crowd's swinging hands would otherwise cost the square of the crowd)
                if (solid && ((either & SweepFlags.Dynamic) != 0 || (either & SweepFlags.Moving) == 0 || (either & SweepFlags.Hears) == 0)) continue;
                if (ea.Body == eb.Body) continue;
                TestPair(sweepOrder[i], sweepOrder[j], solid);
            }
        }
    }

    /// <summary>Marks a last-step pair the walk has dealt with, kept or ended, so the pass after it skips the pair.</summary>
    const float PairSeen = float.PositiveInfinity;

    void TestPair(Collider a, Collider b, bool solid)
    {
        var lo = a.id < b.id ? a : b;
        var hi = lo == a ? b : a;
        ulong key = PairKey(lo.id, hi.id);
        ref float last = ref CollectionsMarshal.GetValueRefOrNullRef(pairKeys, key);
        bool known = !Unsafe.IsNullRef(ref last);
        Vector3 point = default;
        bool touching;
        float gap;
        if (known) { touching = StillOverlapping(lo, hi, last, out gap); last = PairSeen; }
        else { touching = Touching(lo, hi, out point); gap = float.NaN; }
        if (!touching)
        {
            if (!known) return;
            // parted: ended here
            AddEnded(solid, lo, lo.id, hi, hi.id);
            return;
        }
        nextPairKeys.Add(key, gap);
        nextPairs.Add(new OverlapPair(lo, lo.id, hi, hi.id, solid));
        if (!known) pending.Add(new PendingContact(solid ? ContactKind.CollisionBegan : ContactKind.TriggerBegan, lo, lo.id, hi, hi.id, point));
    }
}
