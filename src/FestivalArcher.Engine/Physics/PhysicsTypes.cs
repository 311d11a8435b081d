using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

/// <summary>What a ray or sphere cast met first.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider, SceneObject Object);

/// <summary>One active volume as it stands in the world, for outlines in the debug overlay.</summary>
public readonly record struct VolumeInfo(
    Collider Collider, VolumeKind Kind, Vector3 Position, Quaternion Rotation,
    float Radius, float Height, Vector3 Size, bool IsTrigger);

/// <summary>One Jitter body: a Rigidbody's, or the static body of an object carrying volumes only.</summary>
internal sealed class PhysicsBody
{
    public readonly RigidBody Jitter;
    public readonly SceneObject Object;
    public readonly Rigidbody? Rb;
    public int Volumes;
    public bool MassDirty;
    /// <summary>The transform pose the body was last put at (or wrote back), to see game code moving it.</summary>
    public Vector3 LastPos;
    public Quaternion LastRot;

    public PhysicsBody(RigidBody jitter, SceneObject obj, Rigidbody? rb)
    {
        Jitter = jitter;
        Object = obj;
        Rb = rb;
    }

    public bool IsDynamic => Rb != null && !Rb.IsKinematic;
}

internal enum ContactKind : byte { TriggerEnded, CollisionEnded, TriggerBegan, CollisionBegan }

/// <summary>A contact found during the step, waiting for dispatch. A has the lower volume id.</summary>
internal readonly struct PendingContact : IComparable<PendingContact>
{
    public readonly ContactKind Kind;
    public readonly Collider A, B;
    public readonly int IdA, IdB;
    public readonly Vector3 Point;

    public PendingContact(ContactKind kind, Collider a, int idA, Collider b, int idB, Vector3 point)
    {
        Kind = kind; A = a; B = b; IdA = idA; IdB = idB; Point = point;
    }

    // ended before began, so a handler hears it left one volume before it entered the next
    public int CompareTo(PendingContact other)
    {
        // an enum's own CompareTo takes an object: compare the numbers, or every sort allocates
        if (Kind != other.Kind) return ((byte)Kind).CompareTo((byte)other.Kind);
        if (IdA != other.IdA) return IdA.CompareTo(other.IdA);
        return IdB.CompareTo(other.IdB);
    }
}

/// <summary>Two volumes that overlapped at the end of a step (our own bookkeeping, not Jitter's).</summary>
internal readonly struct OverlapPair
{
    public readonly Collider A, B;
    public readonly int IdA, IdB;
    public readonly bool Solid;

    public OverlapPair(Collider a, int idA, Collider b, int idB, bool solid)
    {
        A = a; B = b; IdA = idA; IdB = idB; Solid = solid;
    }

    public ulong Key => PhysicsWorld.PairKey(IdA, IdB);
    public bool StillValid => A.id == IdA && B.id == IdB && A.Participating && B.Participating;
}

/// <summary>Two solids touching since their began, one of them on a dynamic body (Jitter's pairs); Parting once Jitter let go.</summary>
internal readonly record struct SolidPair(Collider A, int IdA, Collider B, int IdB, bool Parting);

/// <summary>Triggers push nothing; everything else goes to the filter Jitter had.</summary>
internal sealed class TriggerFilter : INarrowPhaseFilter
{
    readonly INarrowPhaseFilter? inner;
    public TriggerFilter(INarrowPhaseFilter? inner) => this.inner = inner;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is VolumeShape a && a.Collider.IsTrigger) return false;
        if (shapeB is VolumeShape b && b.Collider.IsTrigger) return false;
        return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
