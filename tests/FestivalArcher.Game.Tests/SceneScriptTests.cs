using FestivalArcher.Engine;
using FestivalArcher.Hosts;

namespace FestivalArcher.Game.Tests;

/// <summary>The reviewer's script, run the way the command line runs it, on a fresh data folder.</summary>
public sealed class SceneScriptTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fa-scene-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    internal static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FestivalArcher.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    (int exit, string output) Run(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new HostOptions { Headless = true, Script = Path.Combine(Repository(), "scripts", script), DataDir = dir };
        int exit = HeadlessHost.Run(options, output, error);
        return (exit, output.ToString() + error);
    }

    [Fact]
    public void Level_1_is_won_from_a_fresh_start_its_coins_are_kept_and_level_2_follows()
    {
        var (exit, output) = Run("level1.script");

        Assert.True(exit == 0, output);
        Assert.Contains("script passed", output);
        var opened = StoreOpener.Open(dir, "test", new DebugLog());
        using (opened)
        {
            Assert.Equal(1015, opened.Store.GetInt(SaveKeys.savecoinscore, 0));
            Assert.Equal(1, opened.Store.GetInt(SaveKeys.savelevel, 0));
        }

        // the same script on the same folder: level 2 is open now, so the fresh-start check fails
        var (again, second) = Run("level1.script");
        Assert.Equal(1, again);
        Assert.Contains("expect hidden level-2", second);
    }

    [Fact]
    public void The_action_mode_is_run_jumped_and_shot_in_and_left_and_a_classic_level_is_won_afterwards()
    {
        var (exit, output) = Run("action.script");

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
}
