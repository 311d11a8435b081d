using System.Numerics;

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
        Array.Clear(sweepOrder, w, sweepCount - w);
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
        for (int i = 0; i < sweepCount; i++)
        {
            var a = sweepOrder[i];
            if (!a.Participating) continue;
            bool aSeeks = Seeks(a);
            float high = sweepHigh[i];
            for (int j = i + 1; j < sweepCount && sweepLow[j] <= high; j++)
            {
                var b = sweepOrder[j];
                if (!b.Participating || (!aSeeks && !Seeks(b))) continue;
                if (!SweptBoxesMeet(a, b) || b.body == a.body) continue;
                TestPair(a, b);
            }
        }
    }

    static bool Seeks(Collider c) => c.IsTrigger || c.fresh || Moving(c);

    void TestPair(Collider a, Collider b)
    {
        bool solid = !a.IsTrigger && !b.IsTrigger;
        if (solid)
        {
            if (a.body!.IsDynamic || b.body!.IsDynamic) return; // Jitter's own
            if (!Moving(a) && !Moving(b)) return; // two resting solids never begin
            // neither pushes the other, so a touch nobody hears is not worth tracking:
            // a packed crowd's swinging hands would otherwise cost the square of the crowd
            if (!a.hearsCollisions && !b.hearsCollisions) return;
        }
        var lo = a.id < b.id ? a : b;
        var hi = lo == a ? b : a;
        ulong key = PairKey(lo.id, hi.id);
        bool known = pairKeys.TryGetValue(key, out float gap);
        Vector3 point = default;
        bool touching;
        if (known) touching = StillOverlapping(lo, hi, gap, out gap);
        else { touching = Touching(lo, hi, out point); gap = float.NaN; }
        if (!touching)
        {
            if (!known) return;
            // parted: ended here, and dropped from last step's set so the pass does not test it again
            pairKeys.Remove(key);
            var kind = solid ? ContactKind.CollisionEnded : ContactKind.TriggerEnded;
            pending.Add(new PendingContact(kind, lo, lo.id, hi, hi.id, (lo.pos + hi.pos) * 0.5f));
            return;
        }
        nextPairKeys.Add(key, gap);
        nextPairs.Add(new OverlapPair(lo, lo.id, hi, hi.id, solid));
        if (!known) pending.Add(new PendingContact(solid ? ContactKind.CollisionBegan : ContactKind.TriggerBegan, lo, lo.id, hi, hi.id, point));
    }
}
