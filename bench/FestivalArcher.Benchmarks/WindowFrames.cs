using System.Globalization;
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Benchmarks;

/// <summary>
/// Frame times of the real window drawing a fairground-sized scene (about 30k triangles, lanterns,
/// fires and smoke) at 1280x720, without the 60 fps cap, so the report shows the headroom:
///   xvfb-run -a dotnet run -c Release --project bench/FestivalArcher.Benchmarks -- window [FRAMES [PICTURE.png]]
/// </summary>
public static class WindowFrames
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 600;
        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine(Display.NoDisplayMessage);
            return WindowHost.ExitNoDisplay;
        }
        var data = Directory.CreateTempSubdirectory("fa-bench-").FullName;
        try
        {
            var scene = new Scene(1);
            int triangles = BuildFair(scene);
            using var host = new WindowHost(scene, new HostOptions { NoAudio = true, DataDir = data });
            host.TargetFps = 0; // measure the work, not the cap

            for (int i = 0; i < 120; i++) host.Step();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"scene: {triangles} triangles in the scene, 1280x720"));
            FrameTimes.Measure(host, frames, "fair");
            if (args.Length > 2 && !host.Screenshot(args[2], out var reason)) Console.Error.WriteLine(reason);
            FrameTimes.SkyOnly(host, Math.Min(frames, 300));
            return 0;
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>A dusk fair in front of the camera: ground and stalls and lanterns merged as static meshes, a crowd of single objects, an effigy, fires.</summary>
    static int BuildFair(Scene scene)
    {
        var cam = scene.Create("Camera");
        cam.Position = new Vector3(0, 3.5f, -14);
        cam.LookAt(new Vector3(0, 1.5f, 10));
        scene.MainCamera = cam.AddComponent(new Camera { FieldOfView = 60, Far = 120 });

        int tris = 0;
        void Add(string name, Mesh mesh, Vector3 at, bool unlit = false)
        {
            var o = scene.Create(name);
            o.Position = at;
            o.AddComponent(new MeshRenderer(mesh) { Unlit = unlit });
            tris += mesh.TriangleCount;
        }

        Add("Ground", MeshBuilder.Plane(new Vector2(80, 80), new Rgba(70, 90, 50), 48), Vector3.Zero);

        // stalls: one static mesh, as the game merges what never moves
        var parts = new List<MeshPart>();
        var body = MeshBuilder.Box(new Vector3(2.4f, 2, 2), new Rgba(150, 90, 60));
        var roof = MeshBuilder.Cone(1.8f, 1.2f, new Rgba(200, 60, 60), 16);
        var pole = MeshBuilder.Cylinder(0.08f, 2.6f, new Rgba(220, 200, 160), 10);
        for (int i = 0; i < 24; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            var at = new Vector3(side * (7 + i % 3), 0, -4 + i / 2 * 3.2f);
            parts.Add(new MeshPart(body, Matrix4x4.CreateTranslation(at + new Vector3(0, 1, 0))));
            parts.Add(new MeshPart(roof, Matrix4x4.CreateTranslation(at + new Vector3(0, 2, 0))));
            for (int p = 0; p < 4; p++)
                parts.Add(new MeshPart(pole, Matrix4x4.CreateTranslation(at + new Vector3(p % 2 == 0 ? -1.1f : 1.1f, 1.3f, p < 2 ? -0.9f : 0.9f))));
        }
        foreach (var m in MeshBuilder.Merge(parts, "stalls")) Add("Stalls", m, Vector3.Zero);

        // lanterns strung over the path, a few with real light; strung once, so merged like the stalls
        var lantern = MeshBuilder.Sphere(0.25f, new Rgba(255, 190, 90), 14, 10);
        var strings = new List<MeshPart>();
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3((i % 6 - 2.5f) * 2.2f, 4 + (i % 3) * 0.3f, -6 + i / 6 * 3.5f);
            strings.Add(new MeshPart(lantern, Matrix4x4.CreateTranslation(at)));
            if (i % 8 == 0)
            {
                var l = scene.Create("Light");
                l.Position = at;
                l.AddComponent(new PointLight { Color = new Rgba(255, 170, 80), Intensity = 1.5f, Range = 7 });
            }
        }

        foreach (var m in MeshBuilder.Merge(strings, "lanterns")) Add("Lanterns", m, Vector3.Zero, unlit: true);

        // the crowd, each one its own object as it would walk and cheer
        var figure = MeshBuilder.Capsule(0.3f, 1.7f, new Rgba(120, 110, 160), 12, 4);
        for (int i = 0; i < 30; i++) Add("Person", figure, new Vector3((i % 10 - 4.5f) * 1.3f, 0.85f, 8 + i / 10 * 1.2f));

        // the effigy
        Add("Effigy", MeshBuilder.Lathe([new(0.01f, 0), new(1.2f, 0.5f), new(0.9f, 4), new(1.1f, 6), new(0.6f, 8), new(0.01f, 9)], new Rgba(190, 140, 70), 48), new Vector3(0, 0, 18));
        Add("Head", MeshBuilder.Sphere(1.2f, new Rgba(230, 180, 120), 32, 20), new Vector3(0, 10, 18));

        for (int i = 0; i < 4; i++)
        {
            var f = scene.Create("Fire");
            f.Position = new Vector3(i * 4 - 6, 0.3f, 4 + i * 2);
            f.AddComponent(ParticlePresets.Fire());
            var s = scene.Create("Smoke");
            s.Position = f.Position + new Vector3(0, 0.8f, 0);
            s.AddComponent(ParticlePresets.Smoke());
        }
        return tris;
    }
}
