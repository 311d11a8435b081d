/*
 * Starts whichever level number is in the store, rather than one passed in. Level looks up its
 * layout, lets the shared LayOut place the stage, then uses the registered Raavanblast to put back
 * what the previous round changed. Without that instance the level is still laid out, but the
 * restoring steps are skipped.
 */
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;
using FestivalArcher.Game.State;

namespace FestivalArcher.Game.Levels;

/// <summary>Starts the next level after a win and puts the effigy controller's stage back.</summary>
[Registers(StartRank.Stages)]
public sealed class Playmanager : StageController
{
    public SceneObject? mainchar;

    public static int maxLevelUnlocked;
    public static int currentLevel;
    public static int playaheadlevel;
    public static Playmanager? instancepm;

    protected override int Record { get => maxLevelUnlocked; set => maxLevelUnlocked = value; }
    protected override int Current => currentLevel;

    internal static void ResetStatics()
    {
        maxLevelUnlocked = 0;
        currentLevel = 0;
        playaheadlevel = 0;
        instancepm = null;
    }

    protected override void Register() => instancepm = this;

    /// <summary>Start the level stored under "increaseplaylevel".</summary>
    public void Level()
    {
        // The class-wide level is only the fallback for a missing entry. A 0 after ResetStatics,
        // or a stored 129, has no layout and stops below before anything changes.
        int p = Scene.Store.GetInt(SaveKeys.increaseplaylevel, currentLevel);
        if (!LevelCatalogue.TryGetLayout(p, out var layout))
        {
            Log.Log("Level " + Num(p) + " nahi hai, start nahi hoga");
            return;
        }
        RequestAds();
        playaheadlevel = p;
        Log.Log("playaheadlevel" + Num(p));
        FullQuiver();
        var archer = Characterpositioning.instancecp;
        // Moves mainchar but plays the clip on the twin's owner; with no twin registered,
        // placement goes on without the clip.
        LayOut(layout, mainchar, archer?.Owner);
        FullQuiver();
        Log.Log("teleporter1Status");
        ShowLevelControls();

        var stage = Raavanblast.instance;
        if (stage == null)
        {
            Log.Log("Raavanblast not registered, stage not restored");
            return;
        }
        stage.RestoreObstacles();
        // LayOut only positions the target, so it is switched on here.
        stage.target?.SetActive(true);
        stage.blast?.SetActive(false);
        stage.SetScore(10);
        stage.wallflame?.SetActive(false);
        stage.IdleCrowds();
        stage.level?.SetActive(false);
        stage.playahead?.SetActive(false);
        stage.gameover?.SetActive(false);
        stage.DestroyAllArrows();
        stage.IdleEffigies();
    }
}
