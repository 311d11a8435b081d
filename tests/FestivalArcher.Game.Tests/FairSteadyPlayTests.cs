/*
 * Holds a walk, a left turn and a pointer drag together beside four coins, warms the stage up,
 * then requires 120 further frames to allocate nothing. The closing asserts show the work really
 * went on, since an idle stage could pass too.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Game.Fairground;

namespace FestivalArcher.Game.Tests;

public class FairSteadyPlayTests
{
    [Fact]
    public void A_steady_walk_with_the_stall_view_a_held_swipe_and_spinning_coins_allocates_nothing()
    {
        var s = new FairStage();
        var swipe = s.Cam.AddComponent(new Cameraswiperotate { thiscam = s.Cam.AddComponent(new Camera()) });
        s.Boy.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.8f });
        s.Boy.Tag = Coin.Collector;
        var coins = s.Scene.Create("Coins");
        for (int i = 0; i < 4; i++)
        {
            var coin = s.Scene.Create("coin", coins);
            // x runs from -40 to -37, so triggers of radius 0.3 stay clear of each other.
            coin.Position = new Vector3(-40 + i, 0.5f, 60);
            coin.AddComponent(new SphereCollider { Radius = 0.3f, IsTrigger = true });
            coin.AddComponent(new Coin());
        }
        s.Blast.Shoppingplace();
        s.Blast.Moveforwardbuttonpressed();
        s.Blast.Leftrotatebuttonpressed();
        s.Scene.Input.SetPointer(new Vector2(600, 300), true);
        s.Run(0.5f);
        // Still pressed, 100 across from where it went down, so the drag lasts through the
        // measured frames.
        s.Scene.Input.SetPointer(new Vector2(700, 320), true);
        // long enough that the physics tree has met every place the walk takes the volumes
        s.Run(2f);
        // Read after the warm-up, so only movement inside the window counts.
        var yaw = s.Cam.Rotation;
        var at = s.Boy.Position;

        var w = SteadyWindow.Measure(() => { for (int i = 0; i < 120; i++) s.Frame(); });

        Assert.True(w.Nothing, w.ToString());
        Assert.True(swipe.isRotating);
        Assert.NotEqual(yaw, s.Cam.Rotation);
        Assert.True(Vector3.Distance(at, s.Boy.Position) > 1.5f);
        Assert.Equal(4, coins.Children.Count);
    }
}
