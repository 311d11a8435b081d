using FestivalArcher.Engine;

namespace FestivalArcher.Game.Ads;

/// <summary>The ad controller with the settings' ad units, its messages and the rewarded ad's button.</summary>
internal static class AdScene
{
    public static AdParts Build(GameSceneParts scene)
    {
        // the controller makes its top banner at its first run: the screens keep its band from the start
        AdNetwork.Of(scene.Scene)?.KeepBand(Testcoding.BannerPosition, Testcoding.BannerSize);
        return new() { Ads = scene.Scene.Create("Ads").AddComponent(new Testcoding { Settings = scene.Settings }) };
    }

    public static void Wire(AdParts a, GameSceneParts scene)
    {
        var s = scene.Screens;
        a.Ads.insufficient = s.Insufficient; a.Ads.congratulations = s.Congratulations; a.Ads.networkerror = s.NetworkError;
        // a reward hides the shop's hint; it returns with the shop
        s.LaserShop.AddComponent(new ShownWith { follower = s.Insufficient });
        s.Bind("watch-ad", a.Ads.ShowRewardedAd);
    }
}
