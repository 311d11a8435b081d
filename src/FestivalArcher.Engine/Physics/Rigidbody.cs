using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace FestivalArcher.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons over the next step (mass matters).</summary>
    Force,
    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
    /// <summary>An acceleration over the next step.</summary>
    Acceleration,
}

/// <summary>
/// Makes its object (and the volumes on it and on children without a body of their own)
/// one rigid body. Dynamic bodies write their pose to the transform after each step;
/// kinematic bodies follow their transform, or the target given to <see cref="MovePosition"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool useGravity = true;
    bool isKinematic;
    bool freezeRotation;
    float drag;
    float angularDrag = 0.05f;
    // kept while there is no body (a template, an inactive object); handed over when it is made
    Vector3 velocity;
    Vector3 angularVelocity;

    // ---- engine state: made fresh for every copy in EngineAttached ----
    internal PhysicsWorld? world;
    internal PhysicsBody? body;
    /// <summary>Force and acceleration to apply over the next step, as an acceleration.</summary>
    internal Vector3 pendingAcceleration;
    internal bool hasMoveTarget;
    internal Vector3 moveTarget;
    /// <summary>Horizontal velocity from root motion, and the frame it was given in.</summary>
    internal Vector3 rootMotionVelocity;
    internal long rootMotionFrame = long.MinValue;

    public float Mass
    {
        get => mass;
        set
        {
            mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            if (body != null) body.MassDirty = true;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.Jitter.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform (or MovePosition) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body == null) return;
            body.Jitter.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (!value) world?.MotionChanged();
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (body != null) body.Jitter.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All; }
    }

    /// <summary>Linear drag per second; 0 keeps free flight on its textbook path.</summary>
    public float Drag
    {
        get => drag;
        set { drag = float.IsFinite(value) && value > 0 ? value : 0; ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = float.IsFinite(value) && value > 0 ? value : 0; ApplyDamping(); }
    }

    /// <summary>Setting it also cancels root motion given before (the later word wins).</summary>
    public Vector3 Velocity
    {
        get => body != null ? V(body.Jitter.Velocity) : velocity;
        set
        {
            rootMotionFrame = long.MinValue;
            if (body != null) body.Jitter.Velocity = J(value);
            else velocity = value;
        }
    }

    /// <summary>
    /// Walk a dynamic body by an animation's root motion: over the physics steps until the next
    /// frame's animation, it moves horizontally at delta / deltaTime, keeping its vertical
    /// velocity (gravity, a jump), so walls and slopes stop it as they stop anything pushed.
    /// The vertical part of delta is not used.
    ///
    /// One value per frame, set and never added: a second call in the same frame replaces the
    /// first. An <see cref="Animator"/> with ApplyRootMotion calls this for its object's dynamic
    /// body, and a component that applies the motion itself afterwards (an after-animation
    /// callback, with its own multiplier) simply overrides it, so the motion is never applied
    /// twice. Not renewed in the next frame, it lapses and the body moves freely again.
    /// Ignored on a kinematic body (move its transform instead) and for a deltaTime of 0.
    /// </summary>
    public void MoveByRootMotion(Vector3 delta, float deltaTime)
    {
        if (isKinematic || !(deltaTime > 0) || !float.IsFinite(deltaTime) || !IsFinite(delta)) return;
        rootMotionVelocity = new Vector3(delta.X / deltaTime, 0, delta.Z / deltaTime);
        rootMotionFrame = Owner.Scene?.Time.FrameCount ?? long.MinValue;
    }

    /// <summary>The root motion still holds for the physics steps of this frame.</summary>
    internal bool RootMotionHolds(long frame) => rootMotionFrame != long.MinValue && frame >= rootMotionFrame && frame - rootMotionFrame <= 1;

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? V(body.Jitter.AngularVelocity) : angularVelocity;
        set
        {
            if (body != null) body.Jitter.AngularVelocity = J(value);
            else angularVelocity = value;
        }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            // a push leaves root motion in charge of the walk; only setting Velocity takes it over
            case ForceMode.Impulse: AddVelocity(force / mass); break;
            case ForceMode.VelocityChange: AddVelocity(force); break;
        }
    }

    void AddVelocity(Vector3 change)
    {
        if (body != null) body.Jitter.Velocity += J(change);
        else velocity += change;
    }

    /// <summary>
    /// Kinematic: travel to the position during the next step, pushing what is in the way.
    /// Dynamic: put the body there before the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        hasMoveTarget = true;
        moveTarget = position;
    }

    protected internal override void EngineAttached()
    {
        world = Owner.Scene!.Physics;
        body = null;
        hasMoveTarget = false;
        pendingAcceleration = Vector3.Zero;
        rootMotionFrame = long.MinValue;
    }

    protected internal override void EngineActiveChanged(bool active)
    {
        if (active) world?.AddRigidbody(this);
        else world?.RemoveRigidbody(this);
    }

    protected internal override void EngineDetached() => world?.RemoveRigidbody(this);

    /// <summary>Set up a freshly made Jitter body from the component's settings.</summary>
    internal void Configure(RigidBody jb)
    {
        jb.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = useGravity;
        jb.AllowedMotion = freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        jb.Velocity = J(velocity);
        jb.AngularVelocity = J(angularVelocity);
        jb.SetMassInertia(mass);
        ApplyDamping(jb);
    }

    /// <summary>The body is gone (inactive or disabled): a later one starts at rest.</summary>
    internal void Released()
    {
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
        pendingAcceleration = Vector3.Zero;
        hasMoveTarget = false;
        rootMotionFrame = long.MinValue;
    }

    void ApplyDamping()
    {
        if (body != null) ApplyDamping(body.Jitter);
    }

    void ApplyDamping(RigidBody jb)
    {
        // Jitter damps a fraction per step; drag is per second
        float dt = GameClock.FixedStep;
        jb.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
