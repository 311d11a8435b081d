/*
 * Checks a widget pinned to a world point through WorldAnchor. The expected place is computed with
 * the camera's own WorldToScreen and compared with the widget's rectangle. The head, the camera
 * and the scene's main camera are then changed without running a frame, so RectOf, IsShown and
 * DrawList must answer from the present state.
 */
using System.Numerics;

namespace FestivalArcher.Engine.Tests;

public class UiWorldAnchorTests
{
    [Fact]
    public void A_widget_over_a_world_point_follows_it_through_the_main_camera_and_hides_when_it_cannot_be_seen()
    {
        var scene = new Scene(1);
        var cam = scene.Create("cam").AddComponent(new Camera { FieldOfView = 60 });
        scene.MainCamera = cam;
        var head = scene.Create("head");
        head.Position = new Vector3(0, 0, 10);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        // WorldOffset is added in the world, giving the point 0, 1, 10, while Offset shifts the
        // result on the canvas.
        var bar = scene.Create("bar", canvas).AddComponent(new FillImage { Size = new Vector2(80, 10), Offset = new Vector2(0, -20), WorldAnchor = head, WorldOffset = new Vector3(0, 1, 0) });
        // A child of the bar, there to show that hiding the bar takes its contents with it.
        var under = scene.Create("tick", bar.Owner).AddComponent(new Label { Text = "x" });
        scene.Frame(1f / 60);
        var ui = scene.Ui;
        float k = ui.Scale;

        Assert.True(bar.Live, "moves every frame, so kept pictures leave it out");
        var seen = cam.WorldToScreen(new Vector3(0, 1, 10));
        Assert.Equal(seen.X, ui.RectOf(bar).Center.X, 2);
        // Canvas units become pixels through the UI scale, so the offset of -20 counts as -20 * k;
        // screen y grows downwards, so the bar sits above the point.
        Assert.Equal(seen.Y - 20 * k, ui.RectOf(bar).Center.Y, 2);
        Assert.True(seen.Y < ui.ScreenSize.Y / 2, "a point above the view's centre is drawn above the screen's");
        Assert.True(ui.IsShown(bar) && ui.IsShown(under));

        // to the right: the bar goes right with it
        head.Position = new Vector3(3, 0, 10);
        Assert.True(ui.RectOf(bar).Center.X > seen.X + 10);

        // behind the camera, gone with its object, or with no camera: not shown, nor what it holds
        foreach (var (why, hide, show) in new (string, Action, Action)[]
        {
            ("behind", () => head.Position = new Vector3(0, 0, -10), () => head.Position = new Vector3(0, 0, 10)),
            ("inactive", () => head.SetActive(false), () => head.SetActive(true)),
            ("no camera", () => scene.MainCamera = null, () => scene.MainCamera = cam),
        })
        {
            // Each way of hiding is undone by its partner before the next begins, so a failure
            // names its own cause. The bar object itself stays active throughout; only what it
            // depends on changes.
            hide();
            Assert.False(ui.IsShown(bar), why);
            Assert.False(ui.IsShown(under), why);
            Assert.DoesNotContain(bar, ui.DrawList);
            show();
            Assert.True(ui.IsShown(bar), why + ", back");
        }
    }
}
