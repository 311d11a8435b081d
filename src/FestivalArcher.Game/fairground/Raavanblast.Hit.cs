using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Levels;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Fairground;

// The effigy hit, its celebration and the reset to the menu.
public sealed partial class Raavanblast : ITriggerBegan
{
    public const string LullRoutine = "Lull";

    readonly List<SceneObject> arrows = new();
    readonly List<IPendingShots> pendingShots = new();

    /// <summary>After a win's own steps: what only shows (camera, fireworks) starts here.</summary>
    public event Action? Won;

    public void OnTriggerBegan(in Contact contact)
    {
        if (contact.Other.Tag != ContactNames.Arrow || !ThroughTarget(contact.OwnVolume)) return;
        EffigyHit();
    }

    /// <summary>
    /// This object hears the volumes of every child it carries; only its own and the target's
    /// count as a hit, so a strike on an effigy body carried beside the target is not a win.
    /// </summary>
    bool ThroughTarget(Component? volume)
    {
        if (volume is null) return true;
        var on = volume.Owner;
        if (on == Owner) return true;
        for (var o = on; o != null; o = o.Parent)
            if (o == target) return true;
        return false;
    }

    /// <summary>An arrow went through the target: pay, unlock, advance, celebrate.</summary>
    public void EffigyHit()
    {
        // coins, record and next level land together: a crash keeps all of them or none
        using var batch = Scene.Store.Batch();
        TryChangeCoins(Scene, 15);
        if (character != null) character.UnlockNewLevel();
        else Log.Log("character not set, no unlock");
        target?.SetActive(false);
        ActionButtons.Of(Actionbtns)?.Hide();
        Log.Log("hogya collision");
        PlayState(newcrowd, "hailing");
        Playmanager.currentLevel++;
        Scene.Store.SetInt(SaveKeys.increaseplaylevel, Playmanager.currentLevel);
        if (playmngr != null) playmngr.UnlockNewLevel();
        else Log.Log("playmngr not set, no unlock");
        PlayState(crowd, "crowd");
        crowd?.GetComponent<SoundSource>()?.Play();
        PlayClip(raavan1, "take hit");
        PlayClip(raavan2, "takehit");
        PlayClip(raavan3, "take hit");
        DestroyAllArrows();
        wallflame?.SetActive(true);
        blast?.SetActive(true);
        level?.SetActive(true);
        playahead?.SetActive(true);
        StartRoutine(Lull(), LullRoutine);
        Won?.Invoke();
    }

    /// <summary>The celebration: blast off after 3 s, crowd idle 7.7 s later.</summary>
    public IEnumerator<Wait> Lull()
    {
        if (Testcoding.instance != null) Testcoding.instance.ShowInterstitial();
        else Log.Log("Testcoding not registered, no interstitial");
        yield return Wait.Seconds(3.0f);
        blast?.SetActive(false);
        yield return Wait.Seconds(7.7f);
        IdleCrowds();
    }

    /// <summary>Back to the menu: the whole stage idle, no arrow left and none still to come.</summary>
    public void Objectsfalse()
    {
        RestoreObstacles();
        BackToRange();
        StopRoutine(LullRoutine);
        target?.SetActive(true);
        blast?.SetActive(false);
        SetScore(0);
        wallflame?.SetActive(false);
        IdleCrowds();
        level?.SetActive(false);
        playahead?.SetActive(false);
        menu?.SetActive(true);
        ActionButtons.Of(Actionbtns)?.Hide();
        var twin = Characterpositioning.instancecp;
        if (twin != null)
        {
            twin.Moves?.SetActive(false);
            twin.Coins?.SetActive(false);
            twin.shootermenu?.SetActive(true);
        }
        else Log.Log("Characterpositioning not registered, menus unchanged");
        gameover?.SetActive(false);
        CancelPendingShots();
        DestroyAllArrows();
        IdleEffigies();
    }

    /// <summary>
    /// The launcher's draw and the auto-aim probe can still release an arrow after the reset;
    /// every component that can implements <see cref="IPendingShots"/> and is cancelled here.
    /// </summary>
    void CancelPendingShots()
    {
        pendingShots.Clear();
        Scene.FindComponents(pendingShots);
        for (int i = 0; i < pendingShots.Count; i++) pendingShots[i].CancelPending();
        pendingShots.Clear();
    }

    /// <summary>Every bottle, pot and balloon of the stage intact and armed again.</summary>
    public void RestoreObstacles()
    {
        for (int i = 0; i < 3; i++) Slot(bottle, i)?.Play("bottle idle");
        for (int i = 0; i < 3; i++) ObstacleVolume.Set<CapsuleCollider>(Slot(bottlecollider, i), true);
        for (int i = 0; i < 3; i++) Slot(earthenpot, i)?.Play("Idle pot");
        for (int i = 0; i < 3; i++) Slot(matki, i)?.SetActive(true);
        for (int i = 0; i < 3; i++) Slot(potpieces, i)?.SetActive(false);
        for (int i = 0; i < 3; i++) Slot(balloon, i)?.SetActive(true);
        for (int i = 0; i < 3; i++) ObstacleVolume.Set<SphereCollider>(Slot(ballooncollider, i), true);
        for (int i = 0; i < 3; i++) Slot(balloonparticle, i)?.SetActive(false);
        for (int i = 0; i < 3; i++) ObstacleVolume.Set<SphereCollider>(Slot(earthenpotcollider, i), true);
    }

    /// <summary>Both crowds idle and the cheer silent.</summary>
    public void IdleCrowds()
    {
        PlayState(crowd, "idle crowd");
        PlayState(newcrowd, "Idle");
        crowd?.GetComponent<SoundSource>()?.Stop();
    }

    /// <summary>The three effigy models back in their idle clip.</summary>
    public void IdleEffigies()
    {
        PlayClip(raavan1, "Idle");
        PlayClip(raavan2, "Idle");
        PlayClip(raavan3, "Idle");
    }

    /// <summary>Destroy every object tagged "Arrow", stuck ones included.</summary>
    public void DestroyAllArrows()
    {
        arrows.Clear();
        Scene.FindAllWithTag(ContactNames.Arrow, arrows);
        for (int i = 0; i < arrows.Count; i++) Scene.Destroy(arrows[i]);
        arrows.Clear();
    }

    static T? Slot<T>(T?[] slots, int i) where T : class => (uint)i < (uint)slots.Length ? slots[i] : null;

    static void PlayState(SceneObject? obj, string state) => obj?.GetComponent<Animator>()?.Play(state);

    static void PlayClip(SceneObject? obj, string clip) => obj?.GetComponent<ClipAnimation>()?.Play(clip);
}
