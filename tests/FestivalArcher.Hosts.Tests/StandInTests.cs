using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class StandInTests
{
    [WindowFact]
    public void A_mesh_gets_its_stand_in_by_its_size_on_screen_not_its_distance()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), Width = 1280, Height = 720, SizeGiven = true };
        using var scene = new Scene();
        scene.MainCamera = scene.Create("Camera").AddComponent(new Camera { FieldOfView = 60 });
        var cube = WindowFixtures.Cube(_ => new Rgba(200, 150, 100));
        var box = scene.Create("Box");
        box.AddComponent(new MeshRenderer(cube) { StandIn = MeshBuilder.StandIn(cube) });
        using var host = new WindowHost(scene, options);

        // a unit cube's bounds span 1.73 units: at 720 pixels high and 60 degrees, 1080 pixels over the distance
        (float distance, float scale, bool standIn)[] cases =
        [
            (30, 1, false), // 36 pixels
            (60, 1, true),  // 18 pixels
            (60, 4, false), // as far, but 72 pixels: drawn whole
            (150, 3, true), // 22 pixels
        ];
        foreach (var (distance, scale, standIn) in cases)
        {
            box.Position = new Vector3(0, 0, distance);
            box.LocalScale = new Vector3(scale);
            host.DrawFrame(1f / 60f);
            Assert.True((host.Renderer.StandInsDrawn == 1) == standIn, $"at {distance} scaled {scale}: {host.Renderer.StandInsDrawn} stand-ins");
        }

        host.Renderer.StandIns = false;
        host.DrawFrame(1f / 60f);
        Assert.Equal(0, host.Renderer.StandInsDrawn);
    }
}
