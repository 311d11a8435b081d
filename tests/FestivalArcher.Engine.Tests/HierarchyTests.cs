/*
 * Checks the scene tree: rotation order, reparenting, copying a template, delayed destruction and
 * frames free of allocation. Holder is the probe component: its fields hold references that
 * Instantiate must redirect or leave alone, and its counter shows which objects a frame updates.
 * Objects made with new stand outside a scene and are not updated, while those from scene.Create
 * or scene.Instantiate take part in scene.Frame, which also carries out pending destroys.
 */
using System.Numerics;
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

sealed class Holder : Component, IUpdate
{
    /// <summary>
    /// Target, Peer and Slots cover three shapes of reference into the copied tree (object,
    /// component, array), and Outside covers one that leaves it.
    /// </summary>
    public SceneObject? Target;
    public Component? Peer;
    public SceneObject[] Slots = Array.Empty<SceneObject>();
    public SceneObject? Outside;
    public int Updates;
    public void Update() => Updates++;
}

public class HierarchyTests
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// Quaternion work in floats does not come out exact, so points count as equal within 0.0001. A
    /// NaN fails too, since its comparison is false.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_turn_right_about_y()
    {
        var o = new SceneObject("o") { LocalEulerAngles = new Vector3(0, 90, 0) };
        Near(new Vector3(1, 0, 0), o.Forward, "yaw 90 faces +x");
        o.LocalEulerAngles = new Vector3(30, 40, 50);
        Near(new Vector3(30, 40, 50), o.LocalEulerAngles, "euler round trip");
        // In a quaternion product the right-hand factor turns first, so this reads from the bottom
        // up: z by 50, x by 30, y by 40.
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathUtil.Deg2Rad)
              * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathUtil.Deg2Rad)
              * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathUtil.Deg2Rad);
        Near(Vector3.Transform(Vector3.UnitZ, q), o.Forward, "z, then x, then y");
    }

    [Fact]
    public void Reparenting_keeps_world_placement_and_local_moves_follow_own_frame()
    {
        var scene = new Scene();
        var parent = scene.Create("p");
        parent.Position = new Vector3(5, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = scene.Create("c");
        child.Position = new Vector3(1, 2, 3);
        // The local position has to change for the world one to stay: (-4, 2, 3) from the parent,
        // turned back by 90 degrees and halved, is (-1.5, 1, -2). Keeping the local values instead
        // would put the child at (11, 4, -2).
        child.SetParent(parent);
        Near(new Vector3(1, 2, 3), child.Position, "world position kept");
        Near(Vector3.UnitZ, child.Forward, "world rotation kept");

        // One unit moves the child one unit in the world, not two, although its parent is scaled
        // by 2.
        child.Translate(new Vector3(0, 0, 1));
        Near(new Vector3(1, 2, 4), child.Position, "translate along own forward");
        child.LookAt(new Vector3(1, 2, 10));
        Near(Vector3.UnitZ, child.Forward, "look at");
        Near(new Vector3(3, 4, 5), MathUtil.MoveTowards(new Vector3(3, 4, 0), new Vector3(3, 4, 100), 5), "move towards");
        Assert.Same(child, scene.FindPath("p/c"));
    }

    [Fact]
    public void Instantiate_points_template_references_into_the_copy_and_destroy_waits_for_frame_end()
    {
        var scene = new Scene();
        var outside = scene.Create("world");
        var template = new SceneObject("arrow") { Tag = "Arrow" };
        var tip = new SceneObject("tip", template);
        var holder = template.AddComponent(new Holder());
        var tipHolder = tip.AddComponent(new Holder());
        holder.Target = tip;
        holder.Peer = tipHolder;
        holder.Slots = new[] { tip, template };
        holder.Outside = outside;

        var copy = scene.Instantiate(template, new Vector3(1, 0, 0), Quaternion.Identity);
        var h = copy.GetComponent<Holder>()!;
        Assert.Same(copy.Find("tip"), h.Target);
        Assert.Same(copy.Find("tip")!.GetComponent<Holder>(), h.Peer);
        Assert.Same(copy, h.Slots[1]);
        Assert.Same(tip, holder.Slots[0]);
        Assert.Same(outside, h.Outside);
        // Only the copy is counted, because the template belongs to no scene.
        Assert.Equal(1, scene.CountWithTag("Arrow"));
        Assert.Null(template.Scene);

        scene.Frame(Dt);
        Assert.Equal(1, h.Updates);
        Assert.Equal(0, holder.Updates);

        scene.Destroy(copy);
        Assert.False(copy.Destroyed);
        scene.Frame(Dt);
        Assert.True(copy.Destroyed);
        Assert.Equal(0, scene.CountWithTag("Arrow"));

        var later = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        scene.Destroy(later, 0.5f);
        // 25 frames are about 0.42 s, short of the 0.5 s delay; the ten after them reach about
        // 0.58 s. The margin on both sides keeps rounding in the summed time from deciding the
        // result.
        for (int i = 0; i < 25; i++) scene.Frame(Dt);
        Assert.False(later.Destroyed);
        for (int i = 0; i < 10; i++) scene.Frame(Dt);
        Assert.True(later.Destroyed);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var scene = new Scene();
        for (int i = 0; i < 50; i++) scene.Create("o" + i).AddComponent(new Holder());
        // The first frames may allocate while code runs for the first time and lists grow, so they
        // go before the count starts.
        for (int i = 0; i < 10; i++) scene.Frame(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) scene.Frame(Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
