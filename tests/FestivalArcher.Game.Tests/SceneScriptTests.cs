/*
 * Plays whole script files through the headless host and judges them by exit code, printed output
 * and what they leave in the data folder. Each test has its own temporary folder, so a first run
 * starts with an empty store and a second run in the same test continues from the saved one. Most
 * expectations are in the scripts themselves; the tests add what can only be seen after the host
 * has returned, such as stored coins and missing files.
 */
using FestivalArcher.Engine;
using FestivalArcher.Hosts;

namespace FestivalArcher.Game.Tests;

/// <summary>The reviewer's script, run the way the command line runs it, on a fresh data folder.</summary>
public sealed class SceneScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's saved game.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("fa-scene-").FullName;

    /// <summary>
    /// The recursive flag is needed because the runs leave files in the folder, and deleting a
    /// folder that is not empty fails without it.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    internal static string Repository()
    {
        // Climbs from the folder of the test binaries until one holds the solution file; Parent is
        // null above the drive's root, which ends the loop and leads to the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FestivalArcher.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    (int exit, string output) Run(string script, float? adFill = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new HostOptions { Headless = true, Script = Path.Combine(Repository(), "scripts", script), DataDir = dir, AdFill = adFill };
        int exit = HeadlessHost.Run(options, output, error);
        // The error text is appended to the normal output, so searches and failure messages cover
        // both.
        return (exit, output.ToString() + error);
    }

    [Fact]
    public void Level_1_is_won_from_a_fresh_start_its_coins_are_kept_and_level_2_follows()
    {
        var (exit, output) = Run("level1.script");

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        // The store is closed before the script runs again, since that run opens the same folder.
        using (opened)
        {
            // 1000 coins to start with and 15 for the win; the record of 1 below is what opens
            // level 2.
            Assert.Equal(1015, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
            Assert.Equal(1, opened.Store.GetInt(SaveKeys.savelevel, 0));
        }

        // the same script on the same folder: level 2 is open now, so the fresh-start check fails
        var (again, second) = Run("level1.script");
        // A failed expectation ends the host with 1, and the output names the script line that
        // failed.
        Assert.Equal(1, again);
        Assert.Contains("expect hidden level-2", second);
    }

    [Fact]
    public void The_shoot_key_rebound_from_the_pause_wins_level_1_and_the_scripts_keys_are_not_saved()
    {
        var (exit, output) = Run("options.script");

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        Assert.False(File.Exists(Path.Combine(dir, BindingsFile.FileName)));
    }

    [Fact]
    public void The_stall_is_visited_a_samosa_bought_and_the_level_won_after_it()
    {
        var (exit, output) = Run("fair.script", adFill: 0);

        Assert.True(exit == 0, output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        using (opened)
        {
            // three coins on the way, a samosa, the win
            Assert.Equal(1000 + 45 - 7 + 15, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
            // Winning level 1 stores 2 as the next level to play.
            Assert.Equal(2, opened.Store.GetInt(SaveKeys.increaseplaylevel, 0));
        }
    }

    [Fact]
    public void The_wardrobe_sells_outfit_1_keeps_the_coins_and_the_choice_and_the_classic_archer_wears_it()
    {
        var (exit, output) = Run("wardrobe.script");

        Assert.True(exit == 0, output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        using (opened)
        {
            Assert.Equal(500, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
            // The purchase is stored as the number 500, not as a 0 or 1 flag.
            Assert.Equal(500, opened.Store.GetInt(SaveKeys.Unlocked1, 0));
            Assert.Equal(1, opened.Store.GetInt(SaveKeys.clothselected, 0));
        }

        // the same folder again: the outfit stays bought, so its buy control is gone and nothing is charged twice
        var (again, second) = Run("wardrobe.script");
        // This run is meant to fail: it stops at the buy button, which is no longer there to
        // press.
        Assert.Equal(1, again);
        Assert.Contains("press wardrobe-buy-1", second);
        opened = StoreOpener.Open(dir, "test", new DebugLog());
        // Still 500, so the second run charged nothing before it stopped.
        using (opened) Assert.Equal(500, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
    }

    [Fact]
    public void The_action_mode_is_run_jumped_and_shot_in_and_left_and_a_classic_level_is_won_afterwards()
    {
        var (exit, output) = Run("action.script");

        // The whole output is the failure message, because the failing step is named only there.
        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void An_enemy_is_shot_down_his_coin_collected_the_archer_beaten_and_Retry_plays_on()
    {
        var (exit, output) = Run("fight.script");

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        using (opened) Assert.Equal(1015, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
    }

    [Fact]
    public void The_colour_walk_fills_every_tank_splashes_them_retries_and_leaves_and_a_classic_level_is_won_afterwards()
    {
        var (exit, output) = Run("colour-walk.script");

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        // The same total that the level 1 script leaves after its win.
        using (opened) Assert.Equal(1015, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
    }

    [Fact]
    public void Every_new_screen_is_reached_and_left_by_Escape_or_Backspace()
    {
        var (exit, output) = Run("new-screens.script", adFill: 0);

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
    }

    [Fact]
    public void The_five_minutes_of_timed_play_go_through_every_mode_to_the_end()
    {
        var (exit, output) = Run("five-minutes.script", adFill: 0);

        Assert.True(exit == 0, output);
        Assert.Contains("script passed: ", output);
        // Five minutes at 60 frames a second are 18,000 frames; the exact count means that a
        // script edit adding or dropping a single frame must change this number too.
        Assert.Contains("18008 frames", output);
    }

    [Fact]
    public void The_layout_script_reaches_every_screen_it_pictures()
    {
        var (exit, output) = Run("layout.script", adFill: 0);

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        // every picture line was reached (the headless host notes each as skipped), all into layout/
        var pictures = File.ReadLines(Path.Combine(Repository(), "scripts", "layout.script")).Count(l => l.StartsWith("screenshot layout/"));
        // Without this floor, a script with no picture lines would pass the comparison below as 0
        // equals 0.
        Assert.True(pictures >= 20, $"{pictures} pictures");
        Assert.Equal(pictures, output.Split('\n').Count(l => l.Contains(": screenshot layout/") && l.Contains("skipped")));
    }
}
