using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Ads;
using FestivalArcher.Game.Archery;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>
/// What the two stage controllers share: the stage objects they lay out, the catalogue, the
/// band and mask rules, the unlock rule and the menu switches. Each subclass keeps its own
/// class-wide unlock record and current level; the two are never synchronised in memory.
/// </summary>
public abstract class StageController : Component, IStart
{
    /// <summary>Overlays beyond this many records are never lifted: the level list ends at 128.</summary>
    public const int MaxUnlockRecord = 127;

    public SceneObject? menu;
    public SceneObject? target;
    public SceneObject? play;
    public SceneObject? levelbtns;
    public SceneObject? Actionbtns;
    public SceneObject? Moves;
    public SceneObject? Coins;
    public SceneObject? shootermenu;
    public SceneObject? BGMenu;
    public SceneObject? cam;
    public SceneObject? ravan2;
    public SceneObject? ravan;
    public SceneObject? ravan3;
    public SceneObject?[] teleporters = new SceneObject?[3];
    public SceneObject?[] bottles = new SceneObject?[3];
    public SceneObject?[] earthenpot = new SceneObject?[3];
    public SceneObject?[] balloon = new SceneObject?[3];
    public SceneObject? back;
    public SceneObject?[] levelunlocks = [];
    [Optional("read by nothing")]
    public appearbtn? countclick;

    public ReadOnlySpan<Vector3> TargetPos => LevelCatalogue.TargetPos;
    public ReadOnlySpan<Vector3> CameraPos => LevelCatalogue.CameraPos;
    public ReadOnlySpan<Vector3> CharacterPos => LevelCatalogue.CharacterPos;
    public ReadOnlySpan<string> TeleporterStatus => LevelCatalogue.TeleporterStatus;
    public ReadOnlySpan<string> BottleStatus => LevelCatalogue.BottleStatus;
    public ReadOnlySpan<string> EarthenpotStatus => LevelCatalogue.EarthenpotStatus;
    public ReadOnlySpan<string> BalloonStatus => LevelCatalogue.BalloonStatus;

    /// <summary>This class's unlock record (its class-wide maxLevelUnlocked).</summary>
    protected abstract int Record { get; set; }

    /// <summary>This class's current level (its class-wide currentLevel).</summary>
    protected abstract int Current { get; }

    protected abstract void Register();

    // ---------------- first run ----------------

    public virtual void Start()
    {
        Register();
        Record = ReadRecord();
        AfterRecordLoaded();
        LiftOverlays(Record);
    }

    /// <summary>Between loading the record and lifting the overlays (debug lines of the twin).</summary>
    protected virtual void AfterRecordLoaded() { }

    /// <summary>"savelevel" within 0 to 127; anything else is logged and brought into range.</summary>
    protected int ReadRecord()
    {
        int stored = Scene.Store.GetInt(SaveKeys.savelevel, 0);
        if (stored >= 0 && stored <= MaxUnlockRecord) return stored;
        int used = Math.Clamp(stored, 0, MaxUnlockRecord);
        Log.Log("savelevel out of range: " + Num(stored) + ", using " + Num(used));
        return used;
    }

    void LiftOverlays(int lift)
    {
        for (int i = 0; i < lift; i++)
        {
            Log.Log(Num(i));
            if (i >= levelunlocks.Length)
            {
                Log.Log("No overlay " + Num(i) + " to lift");
                break;
            }
            levelunlocks[i]?.SetActive(false);
        }
    }

    // ---------------- unlocking ----------------

    /// <summary>After a win: raise the record by one when this class's current level is the one after it.</summary>
    public void UnlockNewLevel()
    {
        Log.Log("Unlock toh ho ra hy" + Num(Record));
        Log.Log("Current " + Num(Current));
        if (Current == Record + 1 && Record <= MaxUnlockRecord - 1)
        {
            Record++;
            int overlay = Record - 1;
            if (overlay < levelunlocks.Length) levelunlocks[overlay]?.SetActive(false);
            else Log.Log("No overlay " + Num(overlay) + " to lift");
            // the twin may hold a higher record: progress must never go down
            int stored = Scene.Store.GetInt(SaveKeys.savelevel, 0);
            if (Record > stored) Scene.Store.SetInt(SaveKeys.savelevel, Record);
        }
        Log.Log("MaxCCC " + Num(Record));
    }

    /// <summary>Open levels 1 to 30 from the next program start; never lowers what is stored.</summary>
    public void UnlockAllLevel()
    {
        const int all = 29;
        int stored = Scene.Store.GetInt(SaveKeys.savelevel, 0);
        if (stored < all) Scene.Store.SetInt(SaveKeys.savelevel, all);
    }

    public void Levelselect()
    {
        play?.SetActive(false);
        levelbtns?.SetActive(true);
    }

    public void Menu()
    {
        levelbtns?.SetActive(false);
        menu?.SetActive(true);
        play?.SetActive(true);
    }

    // ---------------- level layout ----------------

    public void ManageRavan(int level) => ShowModel(LevelCatalogue.ModelFor(level));

    void ShowModel(EffigyModel model)
    {
        if (model == EffigyModel.Unchanged) return;
        SetRaavan(model == EffigyModel.ravan, model == EffigyModel.ravan2, model == EffigyModel.ravan3);
    }

    public void SetRaavan(bool r1, bool r2, bool r3)
    {
        ravan?.SetActive(r1);
        ravan2?.SetActive(r2);
        ravan3?.SetActive(r3);
    }

    public void ManageTeleporter(int level) { for (int i = 0; i < 3; i++) GetTeleporterStatus(level, i); }
    public void ManageBottle(int level) { for (int i = 0; i < 3; i++) GetBottleStatus(level, i); }
    public void ManageEarthenPot(int level) { for (int i = 0; i < 3; i++) GetEarthenPotStatus(level, i); }
    public void ManageBalloon(int level) { for (int i = 0; i < 3; i++) GetBalloonStatus(level, i); }

    public void GetTeleporterStatus(int level, int startIndex) => ApplySlot(LevelCatalogue.TeleporterStatus, teleporters, level, startIndex);
    public void GetBottleStatus(int level, int startIndex) => ApplySlot(LevelCatalogue.BottleStatus, bottles, level, startIndex);
    public void GetEarthenPotStatus(int level, int startIndex) => ApplySlot(LevelCatalogue.EarthenpotStatus, earthenpot, level, startIndex);
    public void GetBalloonStatus(int level, int startIndex) => ApplySlot(LevelCatalogue.BalloonStatus, balloon, level, startIndex);

    void ApplySlot(ReadOnlySpan<string> masks, SceneObject?[] slots, int level, int startIndex)
    {
        if (level < 1 || level > masks.Length || (uint)startIndex >= (uint)slots.Length)
        {
            Log.Log("No mask for level " + Num(level) + " slot " + Num(startIndex));
            return;
        }
        SetSlot(masks[level - 1], slots, startIndex);
    }

    static void ApplyMask(string mask, SceneObject?[] slots)
    {
        for (int i = 0; i < slots.Length; i++) SetSlot(mask, slots, i);
    }

    static void SetSlot(string mask, SceneObject?[] slots, int slot)
    {
        if (ObstacleMask.TryGetSlot(mask, slot, out bool on)) slots[slot]?.SetActive(on);
    }

    /// <summary>The three ad requests that every level start makes.</summary>
    protected void RequestAds()
    {
        var ads = Testcoding.instance;
        if (ads == null)
        {
            Log.Log("Testcoding not registered, no ads requested");
            return;
        }
        ads.RequestBanner();
        ads.RequestInterstitial();
        ads.CreateAndLoadRewardedAd();
    }

    /// <summary>Set the arrow counter to 10 and show it.</summary>
    protected static void FullQuiver()
    {
        if (Raavanblast.instance != null) Raavanblast.instance.SetScore(10);
        else Raavanblast.score = 10;
    }

    protected void ShowLevelControls()
    {
        ActionButtons.Of(Actionbtns)?.Show();
        Moves?.SetActive(true);
        Coins?.SetActive(true);
        shootermenu?.SetActive(false);
    }

    /// <summary>
    /// The placement steps both starts share, from the in-level controls to the background, all
    /// from the one layout the start looked up.
    /// </summary>
    protected void LayOut(in LevelLayout layout, SceneObject? archer, SceneObject? clipOwner)
    {
        // off the fair-goer first, so the level's camera row places a free camera
        Raavanblast.instance?.BackToRange();
        ShowLevelControls();
        if (target != null) target.Position = layout.TargetPos;
        ShowModel(layout.Model);
        clipOwner?.GetComponent<ClipAnimation>()?.Play();
        menu?.SetActive(false);
        if (archer != null) archer.Position = layout.CharacterPos;
        if (cam != null) cam.Position = layout.CameraPos;
        ApplyMask(layout.TeleporterStatus, teleporters);
        ApplyMask(layout.BottleStatus, bottles);
        ApplyMask(layout.EarthenpotStatus, earthenpot);
        ApplyMask(layout.BalloonStatus, balloon);
        BGMenu?.SetActive(false);
        LaidOut?.Invoke();
    }

    /// <summary>After every level start has placed the stage (the fair lays out its coins).</summary>
    public event Action? LaidOut;

    protected static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
