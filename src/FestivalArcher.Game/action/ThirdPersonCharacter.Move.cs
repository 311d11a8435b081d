using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.ActionMode;

// Locomotion: the move of one physics step, the ground probe, the crouch and its headroom,
// and the animation's own motion handed to the body.
public sealed partial class ThirdPersonCharacter : IAfterAnimation
{
    /// <summary>Whether the animation's own motion drives the body (on the ground, not mid-jump).</summary>
    public bool RootMotionOn { get; private set; }

    /// <summary>One physics step of wanted motion: a world direction, crouch held, a jump asked for.</summary>
    public void Move(Vector3 move, bool crouch, bool jump)
    {
        if (m_Rigidbody == null) return;
        if (!IsFinite(move)) move = Vector3.Zero;
        if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
        move = Vector3.Transform(move, Quaternion.Inverse(Owner.Rotation));
        CheckGroundStatus();
        move -= m_GroundNormal * Vector3.Dot(move, m_GroundNormal);
        m_TurnAmount = MathF.Atan2(move.X, move.Z);
        m_ForwardAmount = move.Z;

        ApplyExtraTurnRotation();

        if (m_IsGrounded) HandleGroundedMovement(crouch, jump);
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch, out bool headClear);
        PreventStandingInLowHeadroom(headClear);
        UpdateAnimator(move);
    }

    void ApplyExtraTurnRotation()
    {
        float turnSpeed = MathUtil.Lerp(m_StationaryTurnSpeed, m_MovingTurnSpeed, m_ForwardAmount);
        Owner.Rotate(new Vector3(0, m_TurnAmount * turnSpeed * Time.DeltaTime, 0));
    }

    void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch || m_Animator == null || !m_Animator.IsInState(ActionNames.Grounded)) return;
        var v = m_Rigidbody!.Velocity;
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        RootMotionOn = false;
        m_GroundCheckDistance = 0.1f;
    }

    void HandleAirborneMovement()
    {
        var g = Scene.Physics.Gravity;
        m_Rigidbody!.AddForce(g * m_GravityMultiplier - g);
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0 ? m_OrigGroundCheckDistance : 0.01f;
    }

    /// <param name="headClear">The headroom was cast this step and found clear.</param>
    void ScaleCapsuleForCrouching(bool crouch, out bool headClear)
    {
        headClear = false;
        if (m_Capsule == null) return;
        if (m_IsGrounded && crouch)
        {
            if (m_Crouching) return;
            m_Capsule.Height *= k_Half;
            m_Capsule.Center *= k_Half;
            m_Crouching = true;
        }
        else if (HeadBlocked())
        {
            m_Crouching = true;
        }
        else
        {
            headClear = true;
            m_Capsule.Height = m_CapsuleHeight;
            m_Capsule.Center = m_CapsuleCenter;
            m_Crouching = false;
        }
    }

    // the crouch step's cast, when it found the head clear, stands for this one: nothing moved since
    void PreventStandingInLowHeadroom(bool headClear)
    {
        if (!m_Crouching && !headClear && HeadBlocked()) m_Crouching = true;
    }

    void UpdateAnimator(Vector3 move)
    {
        var a = m_Animator;
        if (a == null) return;
        float dt = Time.DeltaTime;
        a.SetFloat(ActionNames.Forward, m_ForwardAmount, 0.1f, dt);
        a.SetFloat(ActionNames.Turn, m_TurnAmount, 0.1f, dt);
        a.SetBool(ActionNames.Crouch, m_Crouching);
        a.SetBool(ActionNames.OnGround, m_IsGrounded);
        if (!m_IsGrounded) a.SetFloat(ActionNames.Jump, m_Rigidbody!.Velocity.Y);

        float cycle = a.NormalizedTime + m_RunCycleLegOffset;
        cycle -= MathF.Floor(cycle);
        float jumpLeg = (cycle < k_Half ? 1 : -1) * m_ForwardAmount;
        if (m_IsGrounded) a.SetFloat(ActionNames.JumpLeg, jumpLeg);

        a.Speed = m_IsGrounded && move != Vector3.Zero ? m_AnimSpeedMultiplier : 1;
    }

    void CheckGroundStatus()
    {
        // the motion reaches the body once, as its velocity: the animator must not move it as well
        if (m_Animator != null) m_Animator.ApplyRootMotion = false;
        if (GroundProbe(out var normal))
        {
            m_GroundNormal = normal;
            m_IsGrounded = true;
            RootMotionOn = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            RootMotionOn = false;
        }
    }

    // The two casts below skip the archer's own volumes: they start inside his capsule.
    bool GroundProbe(out Vector3 normal) => Scene.Physics.GroundBelow(Owner, m_GroundCheckDistance, out normal);

    bool HeadBlocked()
    {
        if (m_Capsule == null) return false;
        float r = m_Capsule.Radius * k_Half;
        var origin = m_Rigidbody!.Owner.Position + Vector3.UnitY * r;
        return Scene.Physics.SphereCast(origin, r, Vector3.UnitY, m_CapsuleHeight - r, out _, ignoreTriggers: true, ignore: Owner, ignoreStartOverlap: true);
    }

    /// <summary>The animation's own motion of this frame, once, as the body's velocity, so walls stop it.</summary>
    public void OnAfterAnimation()
    {
        if (m_Rigidbody == null || m_Animator == null || !m_IsGrounded || !RootMotionOn) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0)) return;
        var v = m_Animator.DeltaPosition * m_MoveSpeedMultiplier / dt;
        v.Y = m_Rigidbody.Velocity.Y;
        m_Rigidbody.Velocity = v;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
