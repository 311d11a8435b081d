/*
 * Runs five arrows and two controller components until they are settled, then has SteadyWindow
 * measure 120 more frames.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Game.Tests;

public class SteadyPlayTests
{
    [Fact]
    public void Flying_arrows_and_the_controllers_per_frame_work_allocate_nothing()
    {
        GameStatics.Reset();
        var scene = new Scene();
        scene.Create("effigy").AddComponent(new Raavanblast());
        scene.Create("ads").AddComponent(new Testcoding());
        var template = new SceneObject("arrow") { Tag = ContactNames.Arrow };
        template.AddComponent(new SphereCollider { Radius = 0.03f, IsTrigger = true });
        template.AddComponent(new Arrowmove());
        for (int i = 0; i < 5; i++) scene.Instantiate(template, new Vector3(0, i, 0), Quaternion.Identity);
        // First-use costs, such as compiling methods, fall in these sixty frames and not in the
        // measured ones.
        for (int i = 0; i < 60; i++) scene.Frame(ClassicStage.Dt);

        var w = SteadyWindow.Measure(() => { for (int i = 0; i < 120; i++) scene.Frame(ClassicStage.Dt); });

        Assert.True(w.Nothing, w.ToString());
        // Had an arrow gone, the window would have measured less than five in flight.
        Assert.Equal(5, scene.CountWithTag(ContactNames.Arrow));
    }
}
