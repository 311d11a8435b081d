/*
 * Starts a level picked by number. The inherited Start registers this instance and loads the
 * unlock record before any overlay is lifted. Level looks up the layout first, so a number without
 * one changes nothing; otherwise it records the level and has LayOut place the stage.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>Sits on the archer; starts the level chosen on the level-select panel.</summary>
[Registers(StartRank.Stages)]
public sealed class Characterpositioning : StageController
{
    public static int maxLevelUnlocked;
    public static int currentLevel;
    public static Characterpositioning? instancecp;

    protected override int Record { get => maxLevelUnlocked; set => maxLevelUnlocked = value; }
    protected override int Current => currentLevel;

    internal static void ResetStatics()
    {
        maxLevelUnlocked = 0;
        currentLevel = 0;
        instancecp = null;
    }

    protected override void Register() => instancecp = this;

    protected override void AfterRecordLoaded()
    {
        Log.Log("Max " + Num(maxLevelUnlocked));
        Log.Log(Num(Scene.Store.GetInt(SaveKeys.savelevel, 1)));
    }

    /// <summary>Start a level chosen on the level-select panel.</summary>
    public void Level(int level)
    {
        if (!LevelCatalogue.TryGetLayout(level, out var layout))
        {
            Log.Log("Level " + Num(level) + " nahi hai, start nahi hoga");
            return;
        }
        RequestAds();
        currentLevel = level;
        // UnlockNewLevel compares a controller's own current level with its own record, so the
        // twin gets the number too; the stored copy is what Playmanager.Level reads.
        Playmanager.currentLevel = level;
        Scene.Store.SetInt(SaveKeys.increaseplaylevel, Playmanager.currentLevel);
        FullQuiver();
        Log.Log("teleporter1Status");
        LayOut(layout, Owner, Owner);
    }
}
