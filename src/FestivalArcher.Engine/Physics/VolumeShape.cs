using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

/// <summary>The outline kinds a volume can have.</summary>
public enum VolumeKind { Sphere, Capsule, Box }

/// <summary>
/// A sphere, capsule (along local y) or box centred on its own origin, in world units.
/// One struct for all three keeps the narrow-phase calls to a single generic instance.
/// </summary>
internal struct VolumePrimitive : ISupportMappable, IEquatable<VolumePrimitive>
{
    public VolumeKind Kind;
    public float Radius;
    /// <summary>Half of the capsule's straight part.</summary>
    public float HalfLength;
    public Vector3 HalfExtents;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        switch (Kind)
        {
            case VolumeKind.Box:
                result = new JVector(
                    direction.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                    direction.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                    direction.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
                return;
            case VolumeKind.Capsule:
                result = Round(direction, Radius);
                result.Y += direction.Y >= 0 ? HalfLength : -HalfLength;
                return;
            default:
                result = Round(direction, Radius);
                return;
        }
    }

    static JVector Round(in JVector d, float r)
    {
        float l = d.Length();
        return l > 1e-12f ? d * (r / l) : new JVector(r, 0, 0);
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;

    /// <summary>Radius of the smallest sphere about the origin that holds the primitive in any pose.</summary>
    public readonly float Reach => Kind switch
    {
        VolumeKind.Box => HalfExtents.Length(),
        VolumeKind.Capsule => HalfLength + Radius,
        _ => Radius,
    };

    /// <summary>World-space bounds of the primitive placed at a pose.</summary>
    public readonly void Bounds(Quaternion rotation, Vector3 position, out Vector3 min, out Vector3 max)
    {
        Vector3 ext;
        switch (Kind)
        {
            case VolumeKind.Box:
                {
                    var m = Matrix4x4.CreateFromQuaternion(rotation);
                    // rows are the rotated basis axes
                    ext = new Vector3(
                        MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                        MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                        MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
                    break;
                }
            case VolumeKind.Capsule:
                ext = Vector3.Abs(Vector3.Transform(new Vector3(0, HalfLength, 0), rotation)) + new Vector3(Radius);
                break;
            default:
                ext = new Vector3(Radius);
                break;
        }
        min = position - ext;
        max = position + ext;
    }

    public readonly bool Equals(VolumePrimitive other) =>
        Kind == other.Kind && Radius == other.Radius && HalfLength == other.HalfLength && HalfExtents == other.HalfExtents;

    public override readonly bool Equals(object? obj) => obj is VolumePrimitive p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(Kind, Radius, HalfLength, HalfExtents);
}

/// <summary>
/// The shape Jitter sees for one volume: the primitive placed at an offset inside its body
/// (a child's volume sits where the child is relative to the body's object).
/// </summary>
internal sealed class VolumeShape : RigidBodyShape
{
    public readonly Collider Collider;
    public VolumePrimitive Primitive;
    JVector offset;
    JQuaternion offsetRotation = JQuaternion.Identity;
    bool rotated;

    public VolumeShape(Collider collider, in VolumePrimitive primitive)
    {
        Collider = collider;
        Primitive = primitive;
    }

    public Vector3 Offset => new(offset.X, offset.Y, offset.Z);
    public Quaternion OffsetRotation => new(offsetRotation.X, offsetRotation.Y, offsetRotation.Z, offsetRotation.W);

    public void SetOffset(Vector3 position, Quaternion rotation)
    {
        offset = new JVector(position.X, position.Y, position.Z);
        offsetRotation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        rotated = MathF.Abs(rotation.W) < 0.9999999f;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (!rotated)
        {
            Primitive.SupportMap(direction, out result);
        }
        else
        {
            JVector.ConjugatedTransform(direction, offsetRotation, out var local);
            Primitive.SupportMap(local, out var s);
            JVector.Transform(s, offsetRotation, out result);
        }
        result += offset;
    }

    public override void GetCenter(out JVector point) => point = offset;

    // bounds a moved static volume keeps in the tree while it stays inside them
    bool held;
    JBoundingBox heldBox;

    /// <summary>Keep these bounds (which must hold the volume's own) until released or outgrown.</summary>
    public void Hold(in JBoundingBox box)
    {
        held = true;
        heldBox = box;
    }

    public void Release() => held = false;

    /// <summary>True while the held bounds cover these.</summary>
    public bool Holds(in JBoundingBox box) =>
        held && heldBox.Min.X <= box.Min.X && heldBox.Min.Y <= box.Min.Y && heldBox.Min.Z <= box.Min.Z
        && heldBox.Max.X >= box.Max.X && heldBox.Max.Y >= box.Max.Y && heldBox.Max.Z >= box.Max.Z;

    /// <summary>
    /// What the tree sorts the volume by: its own bounds, merged with the held ones if any.
    /// Larger bounds only bring more candidates to the exact tests.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        TightBounds(orientation, position, out box);
        if (held) JBoundingBox.CreateMerged(box, heldBox, out box);
    }

    /// <summary>The bounds of the volume itself at a pose of its body.</summary>
    public void TightBounds(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var wr = JQuaternion.Multiply(orientation, offsetRotation);
        var wp = position + JVector.Transform(offset, orientation);
        Primitive.Bounds(new Quaternion(wr.X, wr.Y, wr.Z, wr.W), new Vector3(wp.X, wp.Y, wp.Z), out var min, out var max);
        box = new JBoundingBox(new JVector(min.X, min.Y, min.Z), new JVector(max.X, max.Y, max.Z));
    }
}
