using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class BatchTests
{
    [WindowFact]
    public void Many_copies_of_a_mesh_in_a_few_draws_look_as_drawn_one_by_one()
    {
        var (options, scene) = WindowFixtures.Stage(640, 360, new Vector3(0, 2, -4), new Vector3(0, 0, 8));
        using var _ = scene;
        // a red light over the left half: copies there are lit by it, the others not
        scene.Create("Lamp").AddComponent(new PointLight { Color = new Rgba(255, 60, 60), Range = 5 }).Owner.Position = new Vector3(-4, 1, 6);
        var cube = WindowFixtures.Cube(n => new Rgba((byte)(128 + 120 * n.X), (byte)(128 + 120 * n.Y), (byte)(128 + 120 * n.Z)));
        for (int i = 0; i < 120; i++)
        {
            var o = scene.Create("Copy" + i);
            // two tints, turned every way, some stretched: each with the light and shading of its own draw
            o.AddComponent(new MeshRenderer(cube, i % 3 == 0 ? new Rgba(255, 220, 120) : Rgba.White));
            o.Position = new Vector3(-7 + i % 12 * 1.3f, -1 + i / 12 % 2 * 1.5f, 3 + i / 24 * 2.2f);
            o.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.3f, i * 0.11f);
            o.LocalScale = i % 4 == 0 ? new Vector3(0.4f, 1.1f, 0.6f) : new Vector3(0.7f);
        }
        // one copy of another mesh is drawn by itself
        scene.Create("Single").AddComponent(new MeshRenderer(WindowFixtures.Cube(_ => new Rgba(90, 200, 90)))).Owner.Position = new Vector3(0, 1.5f, 4);
        using var host = new WindowHost(scene, options);
        host.DrawFrame(1f / 60f);

        var capture = new FrameCapture();
        host.Capture = capture;
        var batched = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Capture = null;
        int draws = capture.MeshDraws, inBatches = host.Renderer.BatchedDrawn, triangles = host.Renderer.TrianglesDrawn;
        // the lone cube goes to the driver to be filled before the batches are worked out, and
        // the batches before the sky and the rest
        var kinds = capture.Ops.Select(op => op.Kind).ToList();
        int firstFill = kinds.IndexOf(FrameCapture.Kind.StartFilling), lastMesh = kinds.LastIndexOf(FrameCapture.Kind.Mesh);
        Assert.Equal(2, kinds.Count(k => k == FrameCapture.Kind.StartFilling));
        Assert.True(kinds.IndexOf(FrameCapture.Kind.Mesh) < firstFill && firstFill < lastMesh && lastMesh < kinds.LastIndexOf(FrameCapture.Kind.StartFilling),
            string.Join(' ', kinds));

        host.Renderer.Batches = false;
        capture = new FrameCapture();
        host.Capture = capture;
        var oneByOne = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Capture = null;
        host.Renderer.Batches = true;

        Assert.True(inBatches > 100, $"{inBatches} copies in batches");
        Assert.Equal(0, host.Renderer.BatchedDrawn);
        Assert.True(draws <= 8 && capture.MeshDraws > 100, $"{draws} draws batched, {capture.MeshDraws} one by one");
        // the cubes' faces turned away from the eye are not sent at all
        Assert.True(triangles < host.Renderer.TrianglesDrawn * 3 / 4, $"{triangles} triangles batched, {host.Renderer.TrianglesDrawn} one by one");
        var (pixels, most) = KeptPictureTests.Differ(batched, oneByOne);
        // placed on the CPU or by the shader, a vertex may land a rounding apart: an edge pixel's shade by one
        Assert.True(most <= 1 && pixels < batched.Length / 1000, $"{pixels} pixels differ, by up to {most}");

        // the pictures are not merely both empty
        var (lit, _) = KeptPictureTests.Differ(batched, WindowHostTests.Drawn(() => { host.Renderer.Batches = true; Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black); }));
        Assert.True(lit > batched.Length / 20, $"only {lit} pixels drawn");
    }
}
