using System.Globalization;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>Whatever integer a hand-edited or damaged save holds, the game starts and plays.</summary>
public class HostileSaveTests
{
    static readonly int[] Values = [-1, 0, 1, 127, 128, 1_000_000, int.MinValue, int.MaxValue];

    public static TheoryData<string, int> Stored()
    {
        var rows = new TheoryData<string, int>();
        foreach (var key in SaveKeys.All)
            foreach (var value in Values) rows.Add(key, value);
        return rows;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    static int OpenLevels(SceneRig rig)
    {
        int open = 0;
        for (int level = 1; level <= GameScene.LevelCount; level++)
            if (rig.Shown(GameScene.LevelButtonId(level))) open++;
        return open;
    }

    // The wardrobe keys ("clothselected", "Unlocked1..3") are read by nothing yet: their rows
    // show that any value there leaves the classic road as it is on a fresh store.
    [Theory]
    [MemberData(nameof(Stored))]
    public void The_game_starts_and_a_level_is_won_whatever_one_key_holds(string key, int value)
    {
        bool here(string k) => key == k;
        // the scene rethrows from every callback, button and routine, so a throw fails here
        var rig = new SceneRig(stored: [(key, value)]);
        Assert.True(rig.Scene.RethrowExceptions);
        var p = rig.Parts;
        Assert.True(rig.Shown("play"), "the title menu should show");

        int coins = here(SaveKeys.savecoinscore) ? Math.Max(value, 0) : Raavanblast.StartingCoins;
        Assert.Equal(coins, Raavanblast.coinscore);
        Assert.Equal(Num(coins), p.Screens.Coins.Text);
        int laser = here(SaveKeys.savelaserscore) ? Math.Max(value, 0) : 5;
        Assert.Equal(laser, p.Range.Laser.laserscore);
        Assert.Equal(Num(laser), p.Screens.LaserCount.Text);

        Assert.True(rig.Press("play"));
        int open = here(SaveKeys.savelevel) ? Math.Clamp(value, 0, StageController.MaxUnlockRecord) + 1 : 1;
        Assert.Equal(open, OpenLevels(rig));

        Assert.True(rig.Press(GameScene.LevelButtonId(1)), "level 1 is always open");
        Assert.True(rig.Aiming);
        Assert.Equal(1, rig.Scene.Store.GetInt(SaveKeys.increaseplaylevel));
        Assert.True(AimSearch.WaitForRelease(rig, AimSearch.BestPhases(rig, 1)[0].phase));
        rig.Key(GameActions.Shoot);
        Assert.True(rig.RunUntil(() => rig.Won, 4), "one arrow should win level 1");
        Assert.Equal(10, Raavanblast.score);

        int paid = (int)Math.Min((long)coins + 15, int.MaxValue);
        Assert.Equal(paid, Raavanblast.coinscore);
        Assert.Equal(Num(paid), p.Screens.Coins.Text);
        Assert.Equal(paid, rig.Scene.Store.GetInt(SaveKeys.savecoinscore));
        // the win lifts the record of whichever twin's level follows it (the archer's from 0, the
        // play manager's, already on level 2, from 1); a higher stored record stays as it was
        int loaded = Math.Clamp(here(SaveKeys.savelevel) ? value : 0, 0, StageController.MaxUnlockRecord);
        int record = Math.Max(here(SaveKeys.savelevel) ? value : 0, loaded <= 1 ? loaded + 1 : loaded);
        Assert.Equal(record, rig.Scene.Store.GetInt(SaveKeys.savelevel));
        Assert.Equal(2, rig.Scene.Store.GetInt(SaveKeys.increaseplaylevel));
        if (key is not (SaveKeys.savecoinscore or SaveKeys.savelevel or SaveKeys.increaseplaylevel))
            Assert.Equal(value, rig.Scene.Store.GetInt(key));

        // the next control plays the stored level when there is one, else says the ladder ended
        if (here(SaveKeys.increaseplaylevel)) rig.Scene.Store.SetInt(key, value);
        int next = here(SaveKeys.increaseplaylevel) ? value : 2;
        Assert.True(rig.Press("next"));
        if (next is >= 1 and <= GameScene.LevelCount)
        {
            Assert.True(rig.Aiming);
            Assert.Equal(next, Playmanager.playaheadlevel);
            Assert.Equal("Level " + Num(next), p.Screens.LevelNumber.Text);
        }
        else
        {
            Assert.True(p.Screens.LadderEnd.ActiveInHierarchy, "past the last level the ladder's end shows");
            Assert.Equal(0, Playmanager.playaheadlevel);
        }
        Assert.DoesNotContain(rig.Scene.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }
}
