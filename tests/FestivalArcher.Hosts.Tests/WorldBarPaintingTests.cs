/*
 * Checks what the window host paints for fill bars anchored to points in the world. Four bars are
 * laid out by one Step, then a single DrawContents pass is recorded through a FrameCapture and its
 * operations are counted and compared with the layout. The order matters, because the layout
 * rectangles read at the end come from that earlier Step.
 */
using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;

namespace FestivalArcher.Hosts.Tests;

/// <summary>Bars over the world (one an enemy) are drawn as plain rectangles, and not at all out of the window.</summary>
public class WorldBarPaintingTests
{
    [WindowFact]
    public void Each_bar_over_the_world_is_its_background_and_its_fill_and_one_out_of_the_window_draws_nothing()
    {
        var options = new HostOptions { NoAudio = true, DataDir = WindowFixtures.TempDir(), Width = 640, Height = 360, SizeGiven = true };
        using var scene = new Scene(1);
        scene.MainCamera = scene.Create("cam").AddComponent(new Camera { FieldOfView = 60 });
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        // Each bar follows its own head object, so the head's world position decides where the bar
        // lands on screen.
        FillImage Bar(string name, Vector3 at, float fill)
        {
            var head = scene.Create(name + "-head");
            head.Position = at;
            return scene.Create(name, canvas).AddComponent(new FillImage { Size = new Vector2(90, 12), FillAmount = fill, WorldAnchor = head });
        }
        // At depth 10 a 60-degree view reaches about 5.8 units either side of its axis, so offsets
        // of 1 are well inside and 40 is far out.
        Bar("full", new Vector3(-1, 0, 10), 1);
        var half = Bar("half", new Vector3(1, 0, 10), 0.5f);
        Bar("empty", new Vector3(0, 1, 10), 0);
        var outside = Bar("outside", new Vector3(40, 0, 10), 1); // in front of the camera, far right of the window
        using var host = new WindowHost(scene, options);
        host.Step();
        Assert.True(scene.Ui.IsShown(outside), "in front of the camera, so in the draw list");

        var capture = new FrameCapture();
        // Capture is attached only around this one draw, which keeps operations from Step out of
        // the counts.
        host.Capture = capture;
        host.DrawContents(0);
        host.Capture = null;
        var rects = capture.Ops.Where(op => op.Kind == FrameCapture.Kind.Rect).ToList();
        Assert.DoesNotContain(capture.Ops, op => op.Kind is FrameCapture.Kind.Rounded or FrameCapture.Kind.Text);
        // full and half: background and fill; empty: its background; outside: nothing
        Assert.Equal(5, rects.Count);
        // Half the laid-out width, at the same left edge and in the bar's own colour, singles out
        // the fill from the background.
        var h = scene.Ui.RectOf(half);
        Assert.Contains(rects, op => Math.Abs(op.R.X - h.X) < 0.01f && Math.Abs(op.R.Width - h.W / 2) < 0.01f
            && op.A.R == half.Color.R && op.A.A == half.Color.A);
        Assert.DoesNotContain(rects, op => op.R.X >= options.Width);
    }
}
