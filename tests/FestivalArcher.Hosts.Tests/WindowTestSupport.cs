using System.Numerics;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>A test that opens a window: skipped, with the reason, when no X display answers.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")) || !Display.IsAvailable())
            Skip = "No X display (DISPLAY unset or unreachable); run under `xvfb-run -a dotnet test` to include the window tests.";
    }
}

/// <summary>Small meshes for window fixtures, wound by the engine's rule (faces where cross(b − a, c − a) points).</summary>
static class WindowFixtures
{
    /// <summary>A unit cube with one colour per face, picked by the face's outward normal.</summary>
    public static Mesh Cube(Func<Vector3, Rgba> faceColor)
    {
        var normals = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        var us = new[] { Vector3.UnitY, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitX, Vector3.UnitY };
        var vs = new[] { Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX };
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Rgba>(); var idx = new List<ushort>();
        for (int f = 0; f < 6; f++)
        {
            Vector3 n = normals[f], u = us[f] / 2, v = vs[f] / 2, c = n / 2;
            ushort b = (ushort)pos.Count;
            foreach (var p in new[] { c - u - v, c + u - v, c + u + v, c - u + v }) { pos.Add(p); nrm.Add(n); col.Add(faceColor(n)); }
            idx.AddRange(new ushort[] { b, (ushort)(b + 1), (ushort)(b + 2), b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        return new Mesh(pos.ToArray(), nrm.ToArray(), col.ToArray(), idx.ToArray());
    }

    /// <summary>A small window of its own size, and a scene whose camera stands at <paramref name="at"/> looking at <paramref name="look"/>.</summary>
    public static (HostOptions options, Scene scene) Stage(int width, int height, Vector3 at, Vector3 look)
    {
        var options = new HostOptions { NoAudio = true, DataDir = TempDir(), Width = width, Height = height, SizeGiven = true };
        var scene = new Scene();
        var camera = scene.Create("Camera");
        scene.MainCamera = camera.AddComponent(new Camera { FieldOfView = 60 });
        camera.Position = at;
        camera.LookAt(look);
        return (options, scene);
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "fa-window-tests", Path.GetRandomFileName());
        Directory.CreateDirectory(d);
        return d;
    }
}
