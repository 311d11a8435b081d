/*
 * Walks an enemy toward its target each frame, plays its attack or walk clip by distance, and
 * turns arrow contacts into damage. Health is static, so arrows landing on different enemies drain
 * one shared amount, and the enemy whose hit takes it to 0 is the one that dies. Dying drops a
 * coin, refills the health, counts the kill on the AppearRandom instance and deactivates the
 * object. ResetStatics puts the static fields back to their starting values.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.ActionMode;

/// <summary>
/// An enemy: walks straight at the archer, attacks within reach, and takes arrows against the
/// one health all enemies share; the tenth hit kills whoever takes it and drops a coin.
/// </summary>
[Registers(StartRank.Enemies)]
public sealed class Enemydestroy : Component, IStart, IUpdate, ITriggerBegan
{
    public const float WalkSpeed = 2f;

    public float range = 2;
    public FillImage? healthbar;
    public bool switchtargets = true;
    /// <summary>
    /// Ten hits of 0.1 empty it: nine leave about 0.1, and the tenth lands just below 0 through
    /// float rounding, which the &lt;= 0 test catches.
    /// </summary>
    public static float healthcount = 1f;
    public int enemycount;
    public int coloramount = 50;
    [Optional("read by nothing: the score labels of a colouring game that no mode shows")]
    public Label? textScorecoloring;
    [Optional("read by nothing")]
    public Label? textScorepopup;
    public static int coloringscore;
    public static Enemydestroy? instanceed;
    /// <summary>
    /// Rewritten by every Update that has a target, to 0 or WalkSpeed, so a value set from
    /// elsewhere lasts for one step at most.
    /// </summary>
    public float speed = WalkSpeed;
    public SceneObject? target;
    public SceneObject? spawnPoint;
    public SceneObject? coin;
    public int activateNext;

    Animator? animator;
    bool warnedTarget, warnedAnimator;

    internal static void ResetStatics()
    {
        healthcount = 1f;
        coloringscore = 0;
        instanceed = null;
    }

    public void Start()
    {
        animator = GetComponent<Animator>();
        instanceed = this;
    }

    public void Update()
    {
        if (target == null)
        {
            if (!warnedTarget) Log.Log("Enemydestroy: no target set on '" + Name + "', the enemy stands still");
            warnedTarget = true;
            return;
        }
        if (animator == null && !warnedAnimator)
        {
            Log.Log("Enemydestroy: no animator on '" + Name + "'");
            warnedAnimator = true;
        }

        var goal = target.Position;
        // When off, the enemy neither turns nor steps, yet the range check below still picks its
        // clip.
        if (switchtargets)
        {
            if (animator != null) animator.Speed = 1;
            Owner.LookAt(goal);
            Owner.Position = MathUtil.MoveTowards(Owner.Position, goal, speed * Time.DeltaTime);
        }

        // decided now, used by the next frame's step
        if (Vector3.Distance(goal, Owner.Position) <= range)
        {
            // With range 2 and a 0.02 second frame, a walk from 2.03 away steps 0.04 to 1.99, so
            // speed becomes 0 and the next step goes nowhere.
            animator?.Play(ActionNames.Attack);
            speed = 0;
        }
        else
        {
            speed = WalkSpeed;
            animator?.Play(ActionNames.Walk);
        }
    }

    public void OnTriggerBegan(in Contact contact)
    {
        var tag = contact.Other.Tag;
        if (tag == ContactNames.Arrow)
        {
            healthcount -= 0.1f;
            SetBar();
            if (healthcount <= 0) Die();
        }
        if (tag == ActionNames.Boundry) Owner.Position = ActionNames.SlotStart[0];
    }

    // Each missing piece is skipped so the death always completes: a half death would leave the
    // shared health at or below 0 and every later hit would "kill" again.
    void Die()
    {
        // Dropped before the shift below, so a spawnPoint parented to this enemy still marks where
        // it fell.
        if (coin == null) Log.Log("Enemydestroy: no coin template set, no coin dropped");
        else if (spawnPoint == null) Log.Log("Enemydestroy: no spawnPoint set, no coin dropped");
        else Scene.Instantiate(coin, spawnPoint.Position, coin.Rotation);

        Owner.Translate(new Vector3(-50, 0, 0));
        healthcount = 1f;
        SetBar();

        var pool = AppearRandom.instancear;
        if (pool == null) Log.Log("Enemydestroy: no enemy pool registered, kill not counted");
        else
        {
            // Stops at int.MaxValue, as one more would wrap to a negative count.
            if (pool.killnumber < int.MaxValue) pool.killnumber++;
            Log.Log("killnumber", pool.killnumber);
        }
        Owner.SetActive(false);
    }

    internal void SetBar()
    {
        if (healthbar != null) healthbar.FillAmount = healthcount;
        else Log.Log("Enemydestroy: no healthbar set on '" + Name + "'");
    }
}
