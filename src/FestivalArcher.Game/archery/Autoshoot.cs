using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Archery;

/// <summary>
/// The auto-aim probe: armed only while laser shots are left, it fires the bow once when it
/// touches the object named "target_parent", then disarms itself. One that has swept the whole
/// sway without touching it never will: it gives the shot and the controls back, as the reset to
/// the menu does before it fires.
/// </summary>
[Registers(StartRank.Unread)]
public sealed class Autoshoot : Component, IStart, ITriggerBegan, IPendingShots, IActivated, IUpdate
{
    public static Autoshoot? instanceas;

    /// <summary>Seconds armed, with the game running, before the probe gives up (0: never).</summary>
    public float giveUpAfter = 5f;
    float armedFor;
    // the stock when the arm button read it: the laser button spends its shot just after
    int stockWhenArmed;

    internal static void ResetStatics() => instanceas = null;

    public void Start() => instanceas = this;

    /// <summary>The arm button: active with a positive stock, inactive otherwise.</summary>
    public void Pressed()
    {
        var laser = Laserscorecontrol.instancelc;
        if (laser == null) Log.Log("Autoshoot: laser control not registered, probe stays disarmed");
        stockWhenArmed = laser?.laserscore ?? 0;
        Owner.SetActive(laser != null && laser.laserscore > 0);
    }

    public void OnActivated() => armedFor = 0;

    public void Update()
    {
        if (giveUpAfter <= 0) return;
        armedFor += Time.DeltaTime;
        if (armedFor < giveUpAfter) return;
        // nothing was fired, so nothing is spent, and the player may shoot again
        Log.Log("laser found no target, shot given back");
        Disarm();
        GiveBackSpent();
        var effigy = Raavanblast.instance;
        if (effigy != null) ActionButtons.Of(effigy.Actionbtns)?.Show();
        else Log.Log("Autoshoot: effigy controller not registered, action buttons unchanged");
    }

    /// <summary>Deactivate the probe so it cannot fire.</summary>
    public void Disarm() => Owner.SetActive(false);

    /// <summary>The reset to the menu: no automatic shot after it, and a shot not yet fired comes back.</summary>
    public void CancelPending()
    {
        if (!Owner.ActiveSelf) return;
        Disarm();
        GiveBackSpent();
    }

    /// <summary>The shot spent on this arming, if one was, goes back to the stock.</summary>
    void GiveBackSpent()
    {
        var laser = Laserscorecontrol.instancelc;
        if (laser != null && laser.laserscore < stockWhenArmed) laser.GiveBack();
    }

    public void OnTriggerBegan(in Contact contact)
    {
        // once fired, later contacts of the same step must not fire again
        if (!Owner.ActiveInHierarchy) return;
        Log.Log("Arrow shotttttt");
        var other = contact.Other;
        if (other.Tag == ContactNames.EffigyBody) Log.Log("auto collision");
        if (other.Name != ContactNames.TargetParent) return;

        Log.Log("Do something here");
        if (Idleanimationstop.instanceias != null) Idleanimationstop.instanceias.Ruk();
        else Log.Log("Autoshoot: idle animation not registered");
        if (Emitarrow.instanceea != null) Emitarrow.instanceea.shoot();
        else Log.Log("Autoshoot: launcher not registered, no arrow");
        if (Animationplay.instanceap != null) Animationplay.instanceap.Chal();
        else Log.Log("Autoshoot: shoot animation not registered");
        Disarm();
    }
}
