/*
 * Checks that dropping a hidden screen's meshes and batches from the renderer allocates no managed
 * memory. The scene is drawn until batches exist, its parent object is switched off, and 1200
 * further frames are measured one by one.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

public class EvictionAllocationTests
{
    [WindowFact]
    public void Meshes_and_batches_left_behind_by_a_screen_leave_the_gpu_without_allocating()
    {
        var (options, scene) = WindowFixtures.Stage(320, 180, new Vector3(0, 2, -6), new Vector3(0, 0, 4));
        using var _ = scene;
        // a screen's worth of things, more than any eviction before: meshes drawn alone and batches
        var screen = scene.Create("Screen");
        for (int m = 0; m < 24; m++)
        {
            var mesh = WindowFixtures.Cube(_ => new Rgba((byte)(10 * m), 120, 200));
            // Even meshes get one copy and odd ones enough for a batch, so 12 of the 24 should be
            // batched, the number checked below.
            int copies = m % 2 == 0 ? 1 : SceneRenderer.BatchCopies;
            for (int c = 0; c < copies; c++)
                scene.Create($"Cube{m}.{c}", screen).AddComponent(new MeshRenderer(mesh)).Owner.Position = new Vector3(-6 + m * 0.5f, c * 0.6f, 4 + c);
        }
        using var host = new WindowHost(scene, options);
        for (int i = 0; i < 10; i++) host.Step();
        int batches = host.Renderer.BatchesKept;
        Assert.True(batches >= 12, $"{batches} batches kept");

        // the screen left: what it drew goes after a while; the frames meanwhile and then allocate nothing
        screen.SetActive(false);
        // These frames are not measured, so one-off work caused by hiding the screen does not
        // count.
        for (int i = 0; i < 10; i++) host.Step();
        var bytes = new List<long>();
        for (int i = 0; i < 1200; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // The list may grow here, but only after the counter was read, so its own allocation
            // stays out of the figures.
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Without this, zero bytes could simply mean that nothing was evicted.
        Assert.True(host.Renderer.BatchesKept < batches, $"{host.Renderer.BatchesKept} of {batches} batches still kept");
        Assert.True(bytes.All(b => b == 0), $"frames that allocated: {string.Join(", ", bytes.Select((b, i) => (b, i)).Where(x => x.b != 0))}");
    }
}
