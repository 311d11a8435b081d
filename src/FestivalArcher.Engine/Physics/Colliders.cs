using System.Numerics;

namespace FestivalArcher.Engine;

/// <summary>
/// A volume for contacts and casts. Volumes on an object and on its children that carry no
/// Rigidbody of their own form one body with the nearest Rigidbody above them; without one
/// they are static, though game code may still move them by their transform.
/// Disabling the component takes the volume out of contacts and casts; enabling it again
/// starts its contacts afresh.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // an existing solid contact outlives a filter change, so the shape rejoins afresh
            world?.Rejoin(this);
        }
    }

    /// <summary>Offset of the volume in the object's local frame (scaled with the object).</summary>
    public Vector3 Center { get; set; }

    public abstract VolumeKind Kind { get; }

    /// <summary>The Rigidbody whose body this volume is part of, if any.</summary>
    public Rigidbody? AttachedRigidbody => body?.Rb;

    /// <summary>Centre of the volume in world space.</summary>
    public Vector3 WorldCenter => Owner.TransformPoint(Center);

    // ---- engine state: made fresh for every copy in EngineAttached ----
    internal PhysicsWorld? world;
    internal VolumeShape? shape;
    internal PhysicsBody? body;
    /// <summary>New on every activation, so a pair from before a disable can never match a later one.</summary>
    internal int id;
    internal bool listed;
    internal bool fresh;
    /// <summary>Where the volume was when it was listed; its first step sweeps from there.</summary>
    internal bool joinPending;
    internal Vector3 joinPos;
    internal Quaternion joinRot = Quaternion.Identity;
    internal Vector3 pos, prevPos;
    internal Quaternion rot = Quaternion.Identity, prevRot = Quaternion.Identity;
    /// <summary>Some component on its object or its body's takes collisions; read afresh each step.</summary>
    internal bool hearsCollisions;
    /// <summary>Its primitive changed since the last overlap pass (a scale, a crouch).</summary>
    internal bool resized;
    /// <summary>Moved, turned, resized or (re)joined since the last overlap pass: its known pairs are tested again.</summary>
    internal bool moved;
    /// <summary>World bounds of everywhere the volume was during the last step, a band wider on each side.</summary>
    internal Vector3 sweptMin, sweptMax;
    /// <summary>Its turn through the last step about its centre: unit axis and angle (0 when it did not turn).</summary>
    internal Vector3 turnAxis = Vector3.UnitY;
    internal float turnAngle;
    /// <summary>Held in the overlap pass's sorted order of swept bounds.</summary>
    internal bool inSweep;

    /// <summary>The primitive in world units for the object's current scale.</summary>
    internal abstract VolumePrimitive BuildPrimitive(Vector3 lossyScale);

    internal bool Participating => body != null;

    protected internal override void EngineAttached()
    {
        world = Owner.Scene!.Physics;
        shape = new VolumeShape(this, BuildPrimitive(Owner.LossyScale));
        body = null;
        listed = false;
        fresh = false;
        resized = false;
        joinPending = false;
    }

    protected internal override void EngineActiveChanged(bool active)
    {
        if (active) world?.AddVolume(this);
        else world?.RemoveVolume(this);
    }

    protected internal override void EngineDetached() => world?.RemoveVolume(this);

    internal static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public override VolumeKind Kind => VolumeKind.Sphere;

    internal override VolumePrimitive BuildPrimitive(Vector3 s)
    {
        float k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new VolumePrimitive { Kind = VolumeKind.Sphere, Radius = Positive(Radius * k) };
    }
}

/// <summary>A capsule along the local y axis; Height is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public override VolumeKind Kind => VolumeKind.Capsule;

    internal override VolumePrimitive BuildPrimitive(Vector3 s)
    {
        float r = Positive(Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        float h = Height * MathF.Abs(s.Y);
        return new VolumePrimitive { Kind = VolumeKind.Capsule, Radius = r, HalfLength = MathF.Max(0, h * 0.5f - r) };
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public override VolumeKind Kind => VolumeKind.Box;

    internal override VolumePrimitive BuildPrimitive(Vector3 s)
    {
        var h = Vector3.Abs(Size * s) * 0.5f;
        return new VolumePrimitive { Kind = VolumeKind.Box, HalfExtents = new Vector3(Positive(h.X), Positive(h.Y), Positive(h.Z)) };
    }
}
