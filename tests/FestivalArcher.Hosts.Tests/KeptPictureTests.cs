using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Hosts.Window;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

/// <summary>Panels drawn from kept pictures, and the frozen 3D view behind a screen that hides it.</summary>
public class KeptPictureTests
{
    static HostOptions Options() => new() { NoAudio = true, DataDir = WindowFixtures.TempDir(), AdFill = 0 };

    /// <summary>The frame drawn from kept pictures and drawn widget by widget: how many pixels differ, and by how much at most.</summary>
    static (int pixels, int most) Compare(WindowHost host)
    {
        var kept = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Ui.CacheEnabled = false;
        var live = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Ui.CacheEnabled = true;
        return Differ(kept, live);
    }

    /// <summary>How many pixels of two pictures differ, and by how much at most in a channel.</summary>
    internal static (int pixels, int most) Differ(Color[] a, Color[] b)
    {
        int pixels = 0, most = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)),
                Math.Max(Math.Abs(a[i].B - b[i].B), Math.Abs(a[i].A - b[i].A)));
            if (d > 0) pixels++;
            most = Math.Max(most, d);
        }
        return (pixels, most);
    }

    /// <summary>The real game in the window, each control tapped in turn.</summary>
    static (Scene scene, WindowHost host) Opened(params string[] taps)
    {
        var options = Options();
        var scene = HostRunner.CreateScene(options);
        var host = new WindowHost(scene, options);
        host.Step();
        foreach (var id in taps) Assert.True(scene.Ui.Tap(id, host.Step), $"{id} is not shown");
        return (scene, host);
    }

    /// <summary>The real game opened on the level grid, a few frames in.</summary>
    static (Scene scene, WindowHost host) LevelGrid()
    {
        var (scene, host) = Opened("play");
        for (int i = 0; i < 5; i++) host.Step();
        return (scene, host);
    }

    [WindowFact]
    public void The_level_grid_from_its_kept_picture_looks_as_drawn_live_hovered_pressed_and_after_a_change()
    {
        var (scene, host) = LevelGrid();
        using var _ = scene;
        using var __ = host;
        // the panels' own pictures, not the still widgets folded into the frozen one
        host.Frozen.KeepStill = false;
        // the panels are drawn live in the frame they first show, and from their pictures after
        host.Step();
        int redraws = host.Ui.CacheRedraws;
        host.Step();
        Assert.True(host.Ui.CacheRedraws > redraws, "the grid's panels should have their pictures by the second frame");
        redraws = host.Ui.CacheRedraws;

        var (pixels, most) = Compare(host);
        // premultiplied blending rounds a shade differently at a few anti-aliased text edges
        Assert.True(most <= 1 && pixels < 2000, $"at rest: {pixels} pixels differ, by up to {most}");

        // level 1 under the pointer, then held: drawn live over the picture
        var one = scene.Ui.FindById<Button>("level-1")!;
        scene.Input.SetPointer(scene.Ui.RectOf(one).Center, false);
        host.Step();
        (pixels, most) = Compare(host);
        Assert.True(most <= 1 && pixels < 2000, $"hovered: {pixels} pixels differ, by up to {most}");
        var hoveredPicture = WindowHostTests.Drawn(() => host.DrawContents(0));
        scene.Input.SetPointer(new Vector2(5, 5), false);
        host.Step();
        Assert.NotEqual(hoveredPicture, WindowHostTests.Drawn(() => host.DrawContents(0)));
        Assert.Equal(redraws, host.Ui.CacheRedraws);

        // a text changed shows in the very next frame, drawn live; the picture is drawn again
        // once, when the panel has stood still a frame, and looks the same
        var before = WindowHostTests.Drawn(() => host.DrawContents(0));
        scene.Ui.FindById<Label>("levels-title")!.Text = "Pick a level";
        host.Step();
        Assert.Equal(redraws, host.Ui.CacheRedraws);
        var changed = WindowHostTests.Drawn(() => host.DrawContents(0));
        Assert.NotEqual(before, changed);
        (pixels, most) = Compare(host);
        Assert.True(most <= 1 && pixels < 2000, $"after the change: {pixels} pixels differ, by up to {most}");
        host.Step();
        Assert.Equal(redraws + 1, host.Ui.CacheRedraws);
        (pixels, most) = Compare(host);
        Assert.True(most <= 1 && pixels < 2000, $"from the new picture: {pixels} pixels differ, by up to {most}");

        // a text that changes every frame never makes a picture
        var title = scene.Ui.FindById<Label>("levels-title")!;
        for (int i = 0; i < 5; i++)
        {
            title.Text = "Pick a level " + i;
            host.Step();
        }
        Assert.Equal(redraws + 1, host.Ui.CacheRedraws);
    }

    [WindowFact]
    public void Steady_frames_of_the_level_grid_allocate_nothing_and_neither_redraw_the_picture_nor_the_fair_behind()
    {
        var (scene, host) = Opened("play");
        using var _ = scene;
        using var __ = host;
        // the pointer over the open level: its button is drawn live every frame; past the ad network's answer (0.5 s)
        scene.Input.SetPointer(scene.Ui.RectOf(scene.Ui.FindById("level-1")!).Center, false);
        for (int i = 0; i < 60; i++) host.Step();
        int redraws = host.Ui.CacheRedraws, taken = host.Frozen.Taken;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(scene.Ui.IsShown("levels-back"), "the level grid should still show");
        Assert.True(allocated == 0, $"{allocated} bytes over 60 frames of the level grid");
        Assert.Equal(redraws, host.Ui.CacheRedraws);
        Assert.Equal(taken, host.Frozen.Taken);
        Assert.Equal(1, taken);

        // back on the title the fair is drawn live again
        Assert.True(scene.Ui.Tap("levels-back", host.Step));
        Assert.True(host.Renderer.ObjectsDrawn > 0);
        Assert.Equal(1, host.Frozen.Taken);
        // and its pictures, a window's size each, go back to the driver a little later
        Assert.True(host.Frozen.Bytes > 0);
        for (int i = 0; i < FrozenView.GiveBackAfterFrames; i++) host.Step();
        Assert.Equal(0, host.Frozen.Bytes);
    }

    [WindowFact]
    public void The_result_after_a_win_takes_a_texture_given_back_by_the_screens_before_it()
    {
        var (scene, host) = Opened("play", "level-1");
        using var _ = scene;
        using var __ = host;
        // long enough at the range for the title's and the grid's pictures to be given back
        for (int i = 0; i < UiPainter.EvictAfterFrames + 70; i++) host.Step();
        int made = host.Ui.TexturesMade;

        Assert.True(scene.Ui.Tap("laser", host.Step));
        for (int i = 0; i < 600 && !scene.Ui.IsShown("next"); i++) host.Step();
        Assert.True(scene.Ui.IsShown("next"), "the result should show after the laser's win");
        host.Step();
        // the win's first frames draw new panels without making a window-sized texture
        Assert.Equal(made, host.Ui.TexturesMade);
    }

    [WindowFact]
    public void Covering_veils_kept_in_the_frozen_picture_look_as_blended_each_frame_and_are_not_drawn_again()
    {
        var (scene, host) = LevelGrid();
        using var _ = scene;
        using var __ = host;
        var size = scene.Ui.ScreenSize;

        // the veil's full-window rectangle drawn this frame, or not
        bool VeilDrawn()
        {
            var capture = new FrameCapture();
            host.Capture = capture;
            WindowHostTests.Drawn(() => host.DrawContents(0));
            host.Capture = null;
            return capture.Ops.Exists(o => o.Kind == FrameCapture.Kind.Rect && o.R.Width >= size.X && o.R.Height >= size.Y);
        }

        Assert.False(VeilDrawn(), "the level grid's veil should be in the frozen picture");
        var kept = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Frozen.KeepVeils = false;
        Assert.True(VeilDrawn(), "with the veils left out of the picture they are blended each frame");
        var blended = WindowHostTests.Drawn(() => host.DrawContents(0));
        host.Frozen.KeepVeils = true;
        Assert.Equal(blended.Length, kept.Length);
        var (differ, most) = Differ(kept, blended);
        // blended into the texture or into the window, a shade may round differently by one
        Assert.True(most <= 1 && differ < 2000, $"{differ} pixels differ, by up to {most}");

        // a veil of another colour is a new picture, not the old one under the new veil
        int taken = host.Frozen.Taken;
        var veil = scene.Ui.DrawList.OfType<Panel>().First(p => p.Anchor == Anchor.Stretch && p.Color.A >= FrozenView.CoverAlpha);
        veil.Color = new Rgba(90, 20, 20, 250);
        host.Step();
        Assert.Equal(taken + 1, host.Frozen.Taken);
        var red = WindowHostTests.Drawn(() => host.DrawContents(0));
        int centre = (int)(size.Y / 2) * (int)size.X + 8;
        Assert.True(red[centre].R > red[centre].B, $"the new veil should show: {red[centre]}");
    }

    [WindowFact]
    public void A_frame_that_takes_the_frozen_picture_again_is_replayed_with_its_own_picture_not_the_last_one()
    {
        var (scene, host) = LevelGrid();
        using var _ = scene;
        using var __ = host;
        var veil = scene.Ui.DrawList.OfType<Panel>().First(p => p.Anchor == Anchor.Stretch && p.Color.A >= FrozenView.CoverAlpha);

        // a blue veil: the picture under the grid is taken again in this frame, recorded
        int taken = host.Frozen.Taken;
        veil.Color = new Rgba(20, 30, 120, 250);
        var capture = new FrameCapture();
        host.Capture = capture;
        host.Step();
        host.Capture = null;
        Assert.Equal(taken + 1, host.Frozen.Taken);
        var blue = WindowHostTests.Drawn(() => host.DrawContents(0));
        // then a red one, so the kept textures now hold another picture
        veil.Color = new Rgba(120, 20, 20, 250);
        host.Step();
        var red = WindowHostTests.Drawn(() => host.DrawContents(0));

        var replayed = WindowHostTests.Drawn(() => capture.Replay());
        Assert.Contains(capture.Ops, op => op.Kind == FrameCapture.Kind.TextureBegin);
        var (apart, _) = Differ(blue, red);
        var (off, most) = Differ(blue, replayed);
        Assert.True(apart > blue.Length / 4, $"the two veils differ in only {apart} pixels");
        Assert.True(off < blue.Length / 100, $"the replay differs from its frame in {off} pixels, by up to {most}");
    }

    [WindowFact]
    public void A_page_over_the_frozen_view_is_one_copy_a_steady_frame_and_shows_hover_presses_and_changes_at_once()
    {
        var (scene, host) = Opened("info", "info-credits");
        using var _ = scene;
        using var __ = host;
        scene.Input.SetPointer(new Vector2(5, 5), false);
        for (int i = 0; i < 40; i++) host.Step();
        Assert.True(scene.Ui.IsShown("credits-close"));
        var size = scene.Ui.ScreenSize;

        // UI shapes and pictures drawn over the copy this frame
        int UiOps()
        {
            var capture = new FrameCapture();
            host.Capture = capture;
            WindowHostTests.Drawn(() => host.DrawContents(0));
            host.Capture = null;
            return capture.WindowUiOps;
        }
        void Like(string when)
        {
            var (pixels, most) = Compare(host);
            Assert.True(most <= 1 && pixels < 2000, $"{when}: {pixels} pixels differ from the page drawn live, by up to {most}");
        }

        int taken = host.Frozen.StillTaken;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(taken, host.Frozen.StillTaken);
        Assert.Equal(0, UiOps());
        Like("at rest");
        var rest = WindowHostTests.Drawn(() => host.DrawContents(0));

        // hovered, then held: drawn live over the copy, the next frame already
        var link = scene.Ui.FindById<Button>("credits-video")!;
        scene.Input.SetPointer(scene.Ui.RectOf(link).Center, false);
        host.Step();
        Assert.True(UiOps() > 0);
        Like("hovered");
        var hovered = WindowHostTests.Drawn(() => host.DrawContents(0));
        Assert.NotEqual(rest, hovered);
        scene.Input.SetPointer(scene.Ui.RectOf(link).Center, true);
        host.Step();
        Like("held");
        Assert.NotEqual(hovered, WindowHostTests.Drawn(() => host.DrawContents(0)));
        scene.Input.SetPointer(new Vector2(5, 5), false);
        for (int i = 0; i < 20; i++) host.Step();
        Like("let go");

        // still widgets changed after the picture was taken: the next frame shows them
        var shown = WindowHostTests.Drawn(() => host.DrawContents(0));
        scene.Ui.FindById<Label>("credits-text")!.Text = "Made at the fair.";
        host.Step();
        var changed = WindowHostTests.Drawn(() => host.DrawContents(0));
        Assert.NotEqual(shown, changed);
        Like("after a text change");
        var veil = scene.Ui.DrawList.OfType<Panel>().Last(p => p.Anchor == Anchor.Stretch && p.Color.A >= FrozenView.CoverAlpha);
        veil.Color = new Rgba(90, 20, 20, 250);
        host.Step();
        Like("after the veil's colour changed");
        var red = WindowHostTests.Drawn(() => host.DrawContents(0));
        int corner = 8 * (int)size.X + 8;
        Assert.True(red[corner].R > red[corner].B, $"the new veil should show: {red[corner]}");
    }

    [WindowFact]
    public void Spraying_a_tank_in_the_colour_walk_draws_its_meter_live_rather_than_redrawing_the_panel_at_every_hit()
    {
        var (scene, host) = Opened("walk");
        using var _ = scene;
        using var __ = host;
        for (int i = 0; i < 30; i++) host.Step();
        var walkers = new List<FestivalArcher.Game.Walk.Walker>();
        var tanks = new List<FestivalArcher.Game.Walk.ColourTank>();
        scene.FindComponents(walkers);
        scene.FindComponents(tanks);
        var walker = walkers.Single(w => w.Owner.ActiveInHierarchy);
        var tank = tanks.First(t => t.Owner.ActiveInHierarchy);
        var d = tank.Owner.Position - walker.Owner.Position;
        scene.Input.TurnView(new Vector2(MathF.Atan2(d.X, d.Z) * 180 / MathF.PI - walker.Yaw, 0));
        scene.Input.SetKey(FestivalArcher.Game.Walk.WalkActions.Spray.DefaultKey, true);
        for (int i = 0; i < 30; i++) host.Step();

        float meter = tank.Meter;
        int redraws = host.Ui.CacheRedraws;
        for (int i = 0; i < 60; i++) host.Step();
        Assert.True(tank.Meter > meter, $"the tank's meter should fill while sprayed ({meter} -> {tank.Meter})");
        // the round's clock turns once a second and may redraw its panel; hits must not
        int redrawn = host.Ui.CacheRedraws - redraws;
        Assert.True(redrawn <= 2, $"{redrawn} panel pictures redrawn over a second of spraying");
    }
}
