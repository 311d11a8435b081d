using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Wardrobe;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// The action-mode archer: a capsule on a rigid body that walks by its animation's own motion,
/// turns, jumps and crouches; on top of that his health, his outfit, enemy strikes and his death.
/// Locomotion lives in ThirdPersonCharacter.Move.cs.
/// </summary>
[Registers(StartRank.ActionArcher)]
public sealed partial class ThirdPersonCharacter : Component, IStart, ICollisionBegan
{
    public float m_MovingTurnSpeed = 360;
    public float m_StationaryTurnSpeed = 180;
    public float m_JumpPower = 12;
    public float m_GravityMultiplier = 2;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1;
    public float m_AnimSpeedMultiplier = 1;
    public float m_GroundCheckDistance = 0.1f;

    public Rigidbody? m_Rigidbody { get; private set; }
    public Animator? m_Animator { get; private set; }
    public bool m_IsGrounded { get; private set; }
    public float m_OrigGroundCheckDistance { get; private set; }
    public const float k_Half = 0.5f;
    public float m_TurnAmount { get; private set; }
    public float m_ForwardAmount { get; private set; }
    public Vector3 m_GroundNormal { get; private set; } = Vector3.UnitY;
    public float m_CapsuleHeight { get; private set; }
    public Vector3 m_CapsuleCenter { get; private set; }
    public CapsuleCollider? m_Capsule { get; private set; }
    public bool m_Crouching { get; private set; }

    public static float healthcount = 1f;
    public FillImage? healthbar;
    public SceneObject? mobilectrl;
    public SceneObject? gameover;
    public SceneObject?[] cloths = [];
    public SceneObject? interstitialadobj;
    public SceneObject? aimtarget;
    public int _index { get; private set; }

    public static ThirdPersonCharacter? instancetpc;

    internal static void ResetStatics()
    {
        healthcount = 1f;
        instancetpc = null;
    }

    /// <summary>Dead from the tenth strike until a retry refills the health.</summary>
    public static bool IsDead => !(healthcount > 0);

    public void Start()
    {
        // the animator first: everything below may play a state on it
        m_Animator = GetComponent<Animator>();
        if (m_Animator == null) Log.Log("ThirdPersonCharacter: no animator on the archer, nothing is animated");
        else m_Animator.ApplyRootMotion = false;

        if (interstitialadobj != null) interstitialadobj.SetActive(false);
        else Log.Log("ThirdPersonCharacter: no interstitialadobj set");
        if (aimtarget != null) aimtarget.SetActive(true);
        else Log.Log("ThirdPersonCharacter: no aimtarget set");

        healthcount = 1f;
        SetBar();
        m_Animator?.Play(ActionNames.Grounded);
        ApplyOutfit();

        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        if (m_Capsule != null)
        {
            m_CapsuleHeight = m_Capsule.Height;
            m_CapsuleCenter = m_Capsule.Center;
        }
        else Log.Log("ThirdPersonCharacter: no capsule on the archer");
        if (m_Rigidbody != null) m_Rigidbody.FreezeRotation = true;
        else Log.Log("ThirdPersonCharacter: no rigid body on the archer, he cannot move");
        m_OrigGroundCheckDistance = m_GroundCheckDistance;

        instancetpc = this;
    }

    /// <summary>
    /// Wear the outfit stored by the wardrobe. An index outside the list (a damaged or foreign
    /// save) shows the first outfit; the stored key is left as it is.
    /// </summary>
    public void ApplyOutfit()
    {
        _index = cloths.Length == 0 ? 0 : Outfits.Worn(Scene.Store, Log, cloths.Length);
        Outfits.ShowOnly(cloths, _index);
    }

    public void OnCollisionBegan(in Contact contact)
    {
        if (contact.Other.Name != ActionNames.Enemyhand) return;
        Log.Log("enemyhit");
        healthcount -= 0.1f;
        SetBar();
        if (healthcount <= 0) Die();
    }

    // repeated by every strike after death, as the panel and controls may have been changed since
    void Die()
    {
        m_Animator?.Play(ActionNames.Die);
        Switch(gameover, true, "gameover");
        Switch(mobilectrl, false, "mobilectrl");
        Switch(interstitialadobj, true, "interstitialadobj");
        Switch(aimtarget, false, "aimtarget");
    }

    /// <summary>Alive again, for a retry or a new run: full health on the bar, standing, and back to play.</summary>
    public void Revive()
    {
        healthcount = 1f;
        SetBar();
        m_Animator?.Play(ActionNames.Grounded);
        BackToPlay();
    }

    /// <summary>
    /// After a retry: the panels of the death away, the controls and the aim back, so the player can
    /// play again. Health and pose are the retry's own work.
    /// </summary>
    public void BackToPlay()
    {
        Switch(gameover, false, "gameover");
        Switch(interstitialadobj, false, "interstitialadobj");
        Switch(mobilectrl, true, "mobilectrl");
        Switch(aimtarget, true, "aimtarget");
    }

    public void Shootarrow() => m_Animator?.Play(ActionNames.Shoot);

    internal void SetBar()
    {
        if (healthbar != null) healthbar.FillAmount = healthcount;
        else Log.Log("ThirdPersonCharacter: no healthbar set");
    }

    void Switch(SceneObject? obj, bool active, string field)
    {
        if (obj != null) obj.SetActive(active);
        else Log.Log("ThirdPersonCharacter: no " + field + " set");
    }
}
