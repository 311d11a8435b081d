using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class StandInTests
{
    enum Drawn { Whole, NearDetail, MidDetail, StandIn }

    [WindowFact]
    public void A_mesh_gets_its_lighter_models_by_its_size_on_screen_not_its_distance()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), Width = 1280, Height = 720, SizeGiven = true };
        using var scene = new Scene();
        scene.MainCamera = scene.Create("Camera").AddComponent(new Camera { FieldOfView = 60 });
        var cube = WindowFixtures.Cube(_ => new Rgba(200, 150, 100));
        var middle = MeshBuilder.Sphere(0.8f, new Rgba(200, 150, 100), 6, 3);
        var near = MeshBuilder.Sphere(0.8f, new Rgba(200, 150, 100), 8, 5);
        var box = scene.Create("Box");
        box.AddComponent(new MeshRenderer(cube) { StandIn = MeshBuilder.StandIn(cube), MidDetail = middle, MidDetailPixels = 60, NearDetail = near, NearDetailPixels = 100 });
        using var host = new WindowHost(scene, options);

        // a unit cube's bounds span 1.73 units: at 720 pixels high and 60 degrees, 1080 pixels over the distance
        (float distance, float scale, Drawn drawn)[] cases =
        [
            (10, 1, Drawn.Whole),      // 108 pixels
            (15, 1, Drawn.NearDetail), // 72 pixels
            (30, 1, Drawn.MidDetail),  // 36 pixels
            (60, 1, Drawn.StandIn),    // 18 pixels
            (60, 6, Drawn.Whole),      // as far, but 108 pixels: drawn whole
            (60, 4, Drawn.NearDetail), // 72 pixels
            (60, 3, Drawn.MidDetail),  // 54 pixels
            (150, 3, Drawn.StandIn),  // 22 pixels
        ];
        bool first = true;
        foreach (var (distance, scale, drawn) in cases)
        {
            box.Position = new Vector3(0, 0, distance);
            box.LocalScale = new Vector3(scale);
            host.DrawFrame(1f / 60f);
            var r = host.Renderer;
            var got = r.StandInsDrawn == 1 ? Drawn.StandIn : r.MidDetailsDrawn == 1 ? Drawn.MidDetail : r.NearDetailsDrawn == 1 ? Drawn.NearDetail : Drawn.Whole;
            Assert.True(got == drawn && r.ObjectsDrawn == 1 && r.StandInsDrawn + r.MidDetailsDrawn + r.NearDetailsDrawn <= 1, $"at {distance} scaled {scale}: {got}, {r.ObjectsDrawn} draws");
            if (drawn == Drawn.MidDetail) Assert.Equal(middle.TriangleCount, r.TrianglesDrawn);
            if (drawn == Drawn.NearDetail) Assert.Equal(near.TriangleCount, r.TrianglesDrawn);
            // every model went up with the first drawn: growing and shrinking sends nothing more
            // (a stand-in is drawn in a batch of its own, made where it is first needed)
            Assert.True(first || drawn == Drawn.StandIn || r.Uploads == 0, $"at {distance} scaled {scale}: {r.Uploads} meshes uploaded");
            first = false;
        }

        host.Renderer.StandIns = false;
        host.DrawFrame(1f / 60f);
        Assert.Equal(0, host.Renderer.StandInsDrawn + host.Renderer.MidDetailsDrawn + host.Renderer.NearDetailsDrawn);
    }
}
