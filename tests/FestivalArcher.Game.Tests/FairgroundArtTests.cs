/*
 * Checks that the built fairground art works with the walking and shopping code, not only that it
 * can be drawn. The test swaps the stage's plain figure for a built one, lays a coin and a stall
 * along its path, and holds forward. One walk then has to collect the coin, open the menu and stop
 * at the stall.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Art;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

public class FairgroundArtTests
{
    [Fact]
    public void The_figure_walks_into_the_built_stall_and_collects_a_built_coin()
    {
        var s = new FairStage();
        var fair = s.Scene.Create("FairWalk");
        var ground = FairgroundArt.Patch(fair, new Vector3(0, -2, 0), new Vector2(20, 20));
        var boy = FairgroundArt.Fairgoer(fair);
        boy.Position = new Vector3(0, -2, 0);
        // The balance panel stands in as the menu: it starts inactive, so finding it active later
        // proves the contact.
        boy.AddComponent(new Detectshopmenu { snackshopmenu = s.Insufficient });
        s.Blast.dummyboy = boy;
        // the counter side toward the figure, 3 units ahead along its -x
        var stall = FairgroundArt.SnackStall(fair, new Vector3(-4, -2, 0), -90);
        var coin = s.Scene.Instantiate(FairgroundArt.CoinTemplate(), new Vector3(-1, -1.5f, 0), Quaternion.Identity, fair);

        Assert.NotNull(boy.Find(FairgroundArt.FigureBody)?.GetComponent<MeshRenderer>());
        foreach (var part in new[] { FairgroundArt.StallCounter, FairgroundArt.StallSamosas, FairgroundArt.StallGhuziyas })
            Assert.NotNull(stall.Find(part)?.GetComponent<MeshRenderer>());
        Assert.NotNull(ground.GetComponent<MeshRenderer>());
        Assert.True(ArtStats.Triangles(fair) < 4000, $"{ArtStats.Triangles(fair)} triangles");

        s.Blast.Moveforwardbuttonpressed();
        // Four seconds would carry the figure to x = -4, the stall's own position, so ending
        // between -3.1 and -2.0 shows it was stopped.
        s.Run(4f);

        Assert.True(coin.Destroyed, "collected on the way");
        Assert.Equal(1015, Raavanblast.coinscore);
        Assert.True(s.Insufficient.ActiveSelf, "the stall met");
        Assert.False(s.Blast.furthermove);
        Assert.InRange(boy.Position.X, -3.1f, -2.0f);
        Assert.Equal(-2f, boy.Position.Y, 3);
    }
}
