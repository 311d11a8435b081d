/*
 * Checks how a win raises the level record and how that record is stored and shown.
 * Characterpositioning and Playmanager each keep their own static maxLevelUnlocked and their own
 * overlays, but both store to the one key "savelevel", so the tests compare both records with the
 * store. Most of them build a ClassicStage, which loads the records, and use Play to go through
 * levels. Those that build a bare Scene call GameStatics.Reset first, because static state
 * outlives a test.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class LevelUnlockTests
{
    /// <summary>
    /// A lifted overlay is an inactive one. A record of n lifts the indexes 0 to n - 1, as far as
    /// the array goes.
    /// </summary>
    static int Lifted(SceneObject[] overlays) => overlays.Count(o => !o.ActiveSelf);

    /// <summary>Choose a level, win it, then win <paramref name="nextWins"/> more by the next-level control.</summary>
    static void Play(ClassicStage s, int chosen, int nextWins)
    {
        // The first level is chosen through Characterpositioning and the later ones through
        // Playmanager, which is why the two records can move apart.
        s.Cp.Level(chosen);
        s.Hit();
        for (int i = 0; i < nextWins; i++)
        {
            s.Pm.Level();
            s.Hit();
        }
    }

    // stored at start, chosen level, next-level wins after it,
    // expected records (Characterpositioning, Playmanager), "savelevel", overlays lifted per class
    [Theory]
    [InlineData(0, 1, 0, 1, 0, 1, 1, 0)]
    [InlineData(0, 1, 1, 1, 0, 1, 1, 0)]
    [InlineData(5, 5, 0, 5, 6, 6, 5, 6)]
    [InlineData(5, 6, 0, 6, 5, 6, 6, 5)]
    [InlineData(127, 128, 0, 127, 127, 127, 127, 127)]
    public void A_win_raises_only_the_record_whose_current_level_is_the_one_after_it(
        int stored, int chosen, int nextWins, int cpRecord, int pmRecord, int savelevel, int cpLifted, int pmLifted)
    {
        var s = new ClassicStage(new RecordingStore().With("savelevel", stored));
        Assert.Equal((stored, stored), (Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked));

        // With 5 stored, choosing level 5 leaves Playmanager's current level at 6, one after its
        // record, so that record alone goes to 6. Choosing level 6 raises the record of
        // Characterpositioning instead. At 127 both stay put, since that is the highest record.
        Play(s, chosen, nextWins);

        Assert.Equal((cpRecord, pmRecord), (Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked));
        Assert.Equal(savelevel, s.Stored("savelevel"));
        Assert.Equal((cpLifted, pmLifted), (Lifted(s.CpOverlays), Lifted(s.PmOverlays)));
    }

    [Fact]
    public void A_fresh_store_opens_only_level_1()
    {
        // A record of 0 lifts no overlay, so level 1 has to be open without one.
        var s = new ClassicStage();
        Assert.Equal((0, 0), (Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked));
        Assert.Equal((0, 0), (Lifted(s.CpOverlays), Lifted(s.PmOverlays)));
        Assert.Equal(new[] { "Max 0", "1" }, s.Scene.Log.Lines.Take(2));
    }

    [Fact]
    public void The_first_run_lifts_overlays_up_to_the_stored_record_logging_each_index()
    {
        var s = new ClassicStage(new RecordingStore().With("savelevel", 3));
        Assert.Equal(3, Lifted(s.CpOverlays));
        Assert.False(s.CpOverlays[2].ActiveSelf);
        Assert.True(s.CpOverlays[3].ActiveSelf);
        Assert.Equal(new[] { "Max 3", "3", "0", "1", "2" }, s.Scene.Log.Lines.Take(5));
    }

    [Fact]
    public void A_lower_record_of_one_controller_never_overwrites_the_higher_one_stored_by_the_other()
    {
        var s = new ClassicStage(new RecordingStore().With("savelevel", 1));
        // Three wins take Playmanager's record from 1 through 2 and 3 to 4, while the record of
        // Characterpositioning stays at 1.
        Play(s, chosen: 1, nextWins: 2);
        Assert.Equal(4, s.Stored("savelevel"));

        // Raises the record of Characterpositioning from 1 to 2, which is below the stored 4 and
        // so must not be written over it.
        Play(s, chosen: 2, nextWins: 0);

        Assert.Equal(2, Characterpositioning.maxLevelUnlocked);
        Assert.Equal(4, s.Stored("savelevel"));
    }

    [Theory]
    [InlineData(3, 29)]
    [InlineData(40, 40)]
    public void Unlock_all_stores_29_but_never_lowers_the_stored_record(int stored, int after)
    {
        var s = new ClassicStage(new RecordingStore().With("savelevel", stored));
        // Both calls change just the store: 3 becomes 29 and 40 stays 40, while the loaded records
        // and the overlays keep their values.
        s.Pm.UnlockAllLevel();
        s.Cp.UnlockAllLevel();
        Assert.Equal(after, s.Stored("savelevel"));
        Assert.Equal((stored, stored), (Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked));
        Assert.Equal(stored, Lifted(s.CpOverlays));
    }

    // stored value, overlays in the scene, record used, overlays lifted
    [Theory]
    [InlineData(200, 127, 127, 127)]
    [InlineData(int.MaxValue, 10, 127, 10)]
    [InlineData(-5, 127, 0, 0)]
    [InlineData(50, 10, 50, 10)]
    public void A_stored_record_out_of_range_or_beyond_the_overlays_is_used_within_range(int stored, int overlays, int record, int lifted)
    {
        // The record is held within 0 to 127, whatever the number of overlays: with 10 overlays,
        // 50 stays 50 but lifts just 10.
        var s = new ClassicStage(new RecordingStore().With("savelevel", stored), overlays);
        Assert.Equal((record, record), (Characterpositioning.maxLevelUnlocked, Playmanager.maxLevelUnlocked));
        Assert.Equal((lifted, lifted), (Lifted(s.CpOverlays), Lifted(s.PmOverlays)));
        if (record != stored) Assert.Contains($"savelevel out of range: {stored}, using {record}", s.Scene.Log.Lines);
    }

    [Fact]
    public void A_win_is_stored_even_when_its_overlay_is_missing()
    {
        // Stored record 2 uses up both overlays, so winning level 3 asks for index 2, which does
        // not exist. That is logged, and the win still counts.
        var s = new ClassicStage(new RecordingStore().With("savelevel", 2), overlays: 2);
        Play(s, chosen: 3, nextWins: 0);
        Assert.Equal(3, Characterpositioning.maxLevelUnlocked);
        Assert.Equal(3, s.Stored("savelevel"));
        Assert.Contains("No overlay 2 to lift", s.Scene.Log.Lines);
    }

    [Fact]
    public void Unlock_logs_the_record_and_current_level_before_and_the_record_after()
    {
        var s = new ClassicStage();
        s.Cp.Level(1);
        s.Scene.Log.Clear();
        s.Cp.UnlockNewLevel();
        Assert.Equal(new[] { "Unlock toh ho ra hy0", "Current 1", "MaxCCC 1" }, s.Scene.Log.Lines);
    }

    [Fact]
    public void Level_select_and_menu_switch_the_panels()
    {
        var s = new ClassicStage();
        s.Cp.Levelselect();
        Assert.Equal((false, true), (s.Play.ActiveSelf, s.Levelbtns.ActiveSelf));
        // Hidden by hand first, so Menu has to show it again.
        s.Menu.SetActive(false);
        s.Pm.Menu();
        Assert.Equal((true, true, false), (s.Menu.ActiveSelf, s.Play.ActiveSelf, s.Levelbtns.ActiveSelf));
    }

    [Fact]
    public void Locklevel_hides_all_its_overlays_and_leaves_2_stored()
    {
        GameStatics.Reset();
        // Starts from 9, so the 2 read at the end must have been written by the component.
        var scene = new Scene { Store = new RecordingStore().With("Level", 9) };
        var locks = Enumerable.Range(0, 4).Select(i => scene.Create("lock" + i)).ToArray();
        scene.Create("locks").AddComponent(new locklevel { levelLocks = locks });
        scene.Frame(ClassicStage.Dt);
        Assert.All(locks, l => Assert.False(l.ActiveSelf));
        Assert.Equal(2, scene.Store.GetInt("Level", 0));
    }

    [Fact]
    public void SaveLevel_writes_only_level()
    {
        var store = new RecordingStore();
        GameStatics.Reset();
        var scene = new Scene { Store = store };
        var saver = scene.Create("saver").AddComponent(new savelevel());
        scene.Frame(ClassicStage.Dt);
        saver.SaveLevel(7);
        // Compares the whole list of writes, so an extra write to "Level" or "savelevel" would
        // fail; the keys differ by case.
        Assert.Equal(new[] { ("level", 7) }, store.Writes);
    }
}
