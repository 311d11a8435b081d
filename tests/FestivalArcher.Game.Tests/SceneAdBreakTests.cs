using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

/// <summary>The interstitial at the breaks of the real scene, under the network's cap on how often one may show.</summary>
public class SceneAdBreakTests
{
    static void WinByLaser(SceneRig rig, int level)
    {
        Assert.True(rig.Press("laser"), $"level {level}: laser not shown");
        Assert.True(rig.RunUntil(() => rig.Won, RangeLayout.SwayPeriod + SceneRig.DrawSeconds + 3), $"level {level} not won");
    }

    static int Opened(SceneRig rig) => rig.Scene.Log.Lines.Count(l => l == "HandleInterstitialOpened event received");

    [Theory]
    [InlineData(90f)]
    [InlineData(0f)]
    public void A_win_inside_the_cap_after_a_shown_interstitial_gets_none_and_the_first_break_after_it_does(float cap)
    {
        var rig = new SceneRig(unlocked: 127, laser: 10, ads: new AdNetworkSettings { FillRate = 1, LatencySeconds = 0.5f, InterstitialMinInterval = cap });
        var network = AdNetwork.Of(rig.Scene)!;
        rig.StartFromMenu(1);
        rig.Run(1);
        WinByLaser(rig, 1);
        // the first interstitial is never held back
        Assert.NotNull(network.Showing);
        rig.Run(1);
        Assert.True(network.CloseShown());

        // the next level's request falls inside the cap: no fill, and its win goes on without an ad
        Assert.True(rig.Press("next"));
        rig.Run(1);
        int notReady = rig.Scene.Log.Lines.Count(l => l == "Interstitial is not ready yet");
        WinByLaser(rig, 2);
        rig.Run(0.1f);
        Assert.Equal(cap > 0, network.Showing == null);
        Assert.Equal(cap > 0 ? notReady + 1 : notReady, rig.Scene.Log.Lines.Count(l => l == "Interstitial is not ready yet"));
        Assert.Equal(cap > 0 ? 1 : 2, Opened(rig));
        if (cap > 0) Assert.Contains(rig.Scene.Log.Lines, l => l.StartsWith("HandleInterstitialFailedToLoad event received with message: No fill: at most one interstitial every 90 s", StringComparison.Ordinal));
        network.CloseShown();

        // once the cap has run out, the next level's request fills and its win shows the ad
        rig.Run(cap);
        Assert.True(rig.Press("next"));
        rig.Run(1);
        WinByLaser(rig, 3);
        rig.Run(0.1f);
        Assert.NotNull(network.Showing);
        Assert.Equal(cap > 0 ? 2 : 3, Opened(rig));
    }
}
