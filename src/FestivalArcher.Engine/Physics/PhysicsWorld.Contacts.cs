using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace FestivalArcher.Engine;

/// <summary>Jitter's solid contacts, turned into one began and one ended per touch.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Two solids Jitter let go of have parted once this far apart; nearer, a body bouncing on a moving deck still touches it.</summary>
    const float PartingGap = 0.02f;

    // solid pairs Jitter answers for (one side dynamic), touching since their began
    readonly List<SolidPair> solidPairs = new();
    readonly HashSet<ulong> solidKeys = new();
    readonly List<SolidEvent> solidEvents = new();
    readonly Action<Arbiter> onBeginCollide, onEndCollide;

    /// <summary>A solid pair Jitter began or ended during the step, read out before its arbiter can be reused.</summary>
    readonly record struct SolidEvent(bool Began, RigidBody Body1, RigidBody Body2, ulong Key1, ulong Key2, Vector3 Point);

    void OnBeginCollide(Arbiter arbiter) => solidEvents.Add(ReadArbiter(true, arbiter));

    void OnEndCollide(Arbiter arbiter) => solidEvents.Add(ReadArbiter(false, arbiter));

    static SolidEvent ReadArbiter(bool began, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var point = Rigidbody.V(data.Contact0.RelativePosition1 + arbiter.Body1.Position);
        return new SolidEvent(began, arbiter.Body1, arbiter.Body2, data.Key.Key1, data.Key.Key2, point);
    }

    /// <summary>
    /// Turn Jitter's arbiter events into one began and one ended per touch. Both bodies raise
    /// each event when both are ours, so the pair set keeps one. Jitter lets go of a pair at
    /// the first hair of daylight, so its end only marks the pair as parting, and the touch ends
    /// once the volumes are really apart. A volume that left the world (disabled, removed,
    /// rejoined) raises nothing in Jitter: its touches end here.
    /// </summary>
    void CollectSolidContacts()
    {
        for (int i = 0; i < solidEvents.Count; i++)
        {
            var e = solidEvents[i];
            var a = VolumeOf(e.Body1, e.Key1) ?? VolumeOf(e.Body2, e.Key1);
            var b = VolumeOf(e.Body2, e.Key2) ?? VolumeOf(e.Body1, e.Key2);
            if (a == null || b == null || a.IsTrigger || b.IsTrigger) continue;
            var lo = a.id < b.id ? a : b;
            var hi = lo == a ? b : a;
            ulong key = PairKey(lo.id, hi.id);
            if (solidKeys.Contains(key))
            {
                int at = IndexOfSolidPair(key);
                solidPairs[at] = solidPairs[at] with { Parting = !e.Began };
            }
            else if (e.Began)
            {
                solidKeys.Add(key);
                solidPairs.Add(new SolidPair(lo, lo.id, hi, hi.id, false));
                pending.Add(new PendingContact(ContactKind.CollisionBegan, lo, lo.id, hi, hi.id, e.Point));
            }
        }
        solidEvents.Clear();

        for (int i = solidPairs.Count - 1; i >= 0; i--)
        {
            var p = solidPairs[i];
            bool gone = p.A.id != p.IdA || p.B.id != p.IdB || !p.A.Participating || !p.B.Participating || p.A.body == p.B.body;
            if (!gone && !(p.Parting && Gap(p.A, p.B) > PartingGap)) continue;
            solidKeys.Remove(PairKey(p.IdA, p.IdB));
            solidPairs.RemoveAt(i);
            AddEnded(true, p.A, p.IdA, p.B, p.IdB);
        }
    }

    int IndexOfSolidPair(ulong key)
    {
        for (int i = 0; i < solidPairs.Count; i++)
            if (PairKey(solidPairs[i].IdA, solidPairs[i].IdB) == key) return i;
        return -1;
    }

    /// <summary>How far apart two volumes are where they stand (negative while they overlap).</summary>
    static float Gap(Collider a, Collider b)
    {
        NarrowPhase.Collision(a.shape!.Primitive, b.shape!.Primitive, JQ(a.rot), JQ(b.rot), Rigidbody.J(a.pos), Rigidbody.J(b.pos),
            out _, out _, out _, out float penetration);
        return -penetration;
    }

    static Collider? VolumeOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].ShapeId == shapeId && shapes[i] is VolumeShape vs) return vs.Collider;
        return null;
    }
}
