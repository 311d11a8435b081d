/*
 * Checks how the settings loader merges a JSON file over the defaults. It loads once with no file
 * present and once with a partial file, sharing one log so that the final assert covers both
 * loads.
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class GameSettingsTests
{
    [Fact]
    public void A_settings_file_overrides_what_it_names_and_a_blank_unit_id_keeps_its_default()
    {
        var dir = Directory.CreateTempSubdirectory("fa-settings-");
        try
        {
            var path = Path.Combine(dir.FullName, GameSettings.FileName);
            var log = new DebugLog();
            // The file does not exist yet, so this load falls back to the defaults, and without a
            // log line, as the exact list below shows.
            Assert.Equal(GameSettings.Default.RewardedAdUnitId, GameSettings.Load(path, log).RewardedAdUnitId);

            File.WriteAllText(path, """
                { "bannerAdUnitId": "pub/banner/7", "rewardedAdUnitId": " ", "adNetwork": { "fillRate": 0.5 } }
                """);
            var s = GameSettings.Load(path, log);

            Assert.Equal("pub/banner/7", s.BannerAdUnitId);
            Assert.Equal(GameSettings.Default.InterstitialAdUnitId, s.InterstitialAdUnitId);
            Assert.Equal(GameSettings.Default.RewardedAdUnitId, s.RewardedAdUnitId);
            Assert.Equal(0.5f, s.AdNetwork.FillRate);
            Assert.Equal(["RewardedAdUnitId is blank in the settings, using " + GameSettings.Default.RewardedAdUnitId], log.Lines);
        }
        finally { dir.Delete(true); }
    }
}
