/*
 * Opens raylib windows through WindowHost, steps scenes in them and judges the results from
 * screenshots, renderer counters and saved settings. A typical test makes a temporary data folder,
 * builds a scene by hand or with HostRunner.CreateScene, calls Step to advance and draw, then
 * saves a PNG that ReadPng turns back into pixels. Expected colours are looked up at projected
 * world points or counted over rows, with tolerances where shading or text edges vary. Two tests
 * start the built executable as a separate process instead, and one feeds the overlay's frame
 * history without a window. Disposal matters: the settings test reads its file after the host is
 * gone.
 */
using System.Diagnostics;
using System.Numerics;
using FestivalArcher.Hosts;
using FestivalArcher.Hosts.Window;
using FestivalArcher.Tests;
using Raylib_cs;

namespace FestivalArcher.Hosts.Tests;

public class WindowHostTests
{
    /// <summary>
    /// Points the host at the test's own temporary folder, so the settings and saves it writes stay
    /// out of other tests' way. Tests that need a rate, a size or another switch derive from this
    /// with a "with" expression.
    /// </summary>
    static HostOptions Options(string dataDir) => new() { NoAudio = true, DataDir = dataDir, Frames = 5 };

    /// <summary>Read a PNG back with raylib (works without a window), by its content whatever the file is called.</summary>
    static unsafe (int w, int h, Color[] pixels) ReadPng(string path)
    {
        // The type is given as ".png" and the bytes are passed from memory because raylib
        // otherwise picks the decoder by file ending, and the tests save to names such as
        // "menu.shot" or "after play".
        var img = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            // A failed decode gives an image of zero width, so this check has to come before the
            // colours are asked for.
            Assert.True(img.Width > 0, $"'{path}' is not a readable PNG");
            var colors = Raylib.LoadImageColors(img);
            // The colours live in native memory that is freed on the next line, hence the copy
            // into a managed array. Pixels run row by row from the top, so the one at (x, y) is at
            // y * width + x.
            var copy = new ReadOnlySpan<Color>(colors, img.Width * img.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return (img.Width, img.Height, copy);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [WindowFact]
    public void The_placeholder_scene_draws_a_picture_and_the_screenshot_lands_at_the_exact_path()
    {
        var dir = WindowFixtures.TempDir();
        var options = Options(dir);
        var scene = HostRunner.CreateScene(options);
        var shot = Path.Combine(dir, "nested", "folder", "menu.shot"); // no .png ending, folder not there yet
        using (var host = new WindowHost(scene, options))
        {
            for (int i = 0; i < 5; i++) host.Step();
            Assert.True(host.Screenshot(shot, out var reason), reason);
        }
        // The name has to match exactly: a host that added ".png" or did not create the two
        // missing folders would fail here.
        Assert.True(File.Exists(shot));
        var (w, h, px) = ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // A window that was only cleared would give a single colour. Sixteen or more means that
        // shapes or smoothed text were drawn.
        var distinct = new HashSet<Color>(px).Count;
        Assert.True(distinct >= 16, $"only {distinct} distinct colours: the picture looks blank");
        // the title label is drawn in its own colour (255, 200, 90)
        int title = px.Count(c => Math.Abs(c.R - 255) < 8 && Math.Abs(c.G - 200) < 8 && Math.Abs(c.B - 90) < 8);
        Assert.True(title > 200, $"title colour on {title} pixels only");
    }

    /// <summary>
    /// Catches a doubled or missing mirror between the engine's space and raylib's. Each of three
    /// cubes is sampled at z = 7.5, half a unit nearer to the camera than its centre at z = 8. The
    /// middle cube tells the winding, the outer two tell left from right.
    /// </summary>
    [WindowFact]
    public void The_world_is_mirrored_once_right_stays_right_front_faces_show_and_lights_reach_their_side()
    {
        var dir = WindowFixtures.TempDir();
        var scene = new Scene();
        var camObj = scene.Create("Camera");
        var cam = camObj.AddComponent(new Camera { FieldOfView = 60, Near = 0.1f, Far = 100 });
        scene.MainCamera = cam;
        var white = WindowFixtures.Cube(_ => Rgba.White);
        // The colour depends on the face normal: the face towards the camera (normal along −z) is
        // green and the other five are magenta, so magenta in the middle of the picture means that
        // back faces are being shown.
        var facing = WindowFixtures.Cube(n => n.Z < -0.5f ? new Rgba(0, 255, 0) : new Rgba(255, 0, 255));
        var left = scene.Create("Left"); left.Position = new Vector3(-2.5f, 0, 8); left.AddComponent(new MeshRenderer(white));
        var right = scene.Create("Right"); right.Position = new Vector3(2.5f, 0, 8); right.AddComponent(new MeshRenderer(white));
        var mid = scene.Create("Middle"); mid.Position = new Vector3(0, 0, 8); mid.AddComponent(new MeshRenderer(facing) { Unlit = true });
        // a blue lantern in front of the left (−x) cube only
        var lamp = scene.Create("Lamp"); lamp.Position = new Vector3(-2.5f, 0, 6.6f);
        // The range separates the cubes. The lamp is 0.9 from the centre of the left cube's front
        // face, but about 5.1 from the right one's (5 across, 0.9 deep), which is beyond the range
        // of 3.
        lamp.AddComponent(new PointLight { Color = new Rgba(60, 120, 255), Intensity = 3, Range = 3 });

        var shot = Path.Combine(dir, "mirror.png");
        using (var host = new WindowHost(scene, Options(dir)))
        {
            host.Step();
            Assert.True(host.Screenshot(shot, out var reason), reason);
            // Confirms that none of the three cubes was culled before their pixels are judged.
            Assert.Equal(3, host.Renderer.ObjectsDrawn);
        }
        var (w, _, px) = ReadPng(shot);
        Color At(Vector3 world)
        {
            var s = cam.WorldToScreen(world); // the engine's own projection must agree with the picture
            // Turns the projected point into an index in the row-by-row array. The middle cube's
            // point lands at the centre of a 1280 × 720 picture, so 360 * 1280 + 640 = 461440.
            return px[(int)s.Y * w + (int)s.X];
        }
        var front = At(new Vector3(0, 0, 7.5f));
        Assert.True(front.G > 200 && front.R < 60, $"middle cube shows {front}: its front face should be green (a magenta back face means the winding is flipped)");
        var l = At(new Vector3(-2.5f, 0, 7.5f));
        var r = At(new Vector3(2.5f, 0, 7.5f));
        Assert.True(l.B > r.B + 40, $"left {l}, right {r}: the lantern's blue should light the cube on the screen's left");
        // lit by the warm sun, not drawn flat white (a shader that failed to build falls back to plain colour)
        Assert.True(r.R > r.B + 20 && r.R < 250, $"right cube {r} should be warm and lit");
    }

    /// <summary>
    /// Places one particle of each space 2.5 to either side of the middle and samples the picture
    /// at both emitters. Drawing a local particle without its emitter's position would put it at
    /// the origin and leave the right-hand sample showing background.
    /// </summary>
    [WindowFact]
    public void Particles_are_drawn_where_they_live_in_either_space_and_volumes_are_outlined_with_the_overlay()
    {
        var dir = WindowFixtures.TempDir();
        var scene = new Scene();
        var cam = scene.Create("Camera").AddComponent(new Camera { FieldOfView = 60 });
        scene.MainCamera = cam;
        // Fog would blend its own colour into particles 8 units away and blur the green and red
        // thresholds below.
        scene.Environment.FogDensity = 0;
        ParticleEmitter Emitter(string name, Vector3 at, Rgba colour, ParticleSpace space)
        {
            var o = scene.Create(name);
            o.Position = at;
            // Settings for a particle that holds still: no speed, equal start and end size and
            // colour, and a 30-second life that outlasts the test. With Emitting off, particles
            // come from Burst alone, which is what lets the test expect exactly two.
            var e = o.AddComponent(new ParticleEmitter
            {
                Capacity = 8, Emitting = false, Speed = 0, Lifetime = 30, StartSize = 1.2f, EndSize = 1.2f,
                StartColor = colour, EndColor = colour, Space = space,
            });
            return e;
        }
        var world = Emitter("World", new Vector3(-2.5f, 0, 8), new Rgba(0, 255, 0), ParticleSpace.World);
        var local = Emitter("Local", new Vector3(2.5f, 0, 8), new Rgba(255, 0, 0), ParticleSpace.Local);
        var trigger = scene.Create("Trigger");
        trigger.Position = new Vector3(0, 2, 8);
        trigger.AddComponent(new SphereCollider { Radius = 1, IsTrigger = true });

        var plain = Path.Combine(dir, "particles.png");
        var outlined = Path.Combine(dir, "outlined.png");
        using (var host = new WindowHost(scene, Options(dir)))
        {
            host.Step();
            world.Burst(1);
            local.Burst(1);
            host.Step();
            Assert.True(host.Screenshot(plain, out var reason), reason);
            Assert.Equal(2, host.Renderer.ParticlesDrawn);
            host.DebugOverlayVisible = true;
            // No step lies between the two screenshots, so both show the same moment of the scene
            // and extra yellow can be put down to the overlay.
            Assert.True(host.Screenshot(outlined, out reason), reason);
        }
        var (w, _, px) = ReadPng(plain);
        Color At(Vector3 p) { var s = cam.WorldToScreen(p); return px[(int)s.Y * w + (int)s.X]; }
        var green = At(new Vector3(-2.5f, 0, 8));
        var red = At(new Vector3(2.5f, 0, 8));
        Assert.True(green.G > 180 && green.R < 100, $"world-space particle shows {green}");
        // a particle kept in its emitter's frame sits at the emitter, not at the world origin
        Assert.True(red.R > 180 && red.G < 100, $"local-space particle shows {red}");

        static int Yellow(Color[] p) => p.Count(c => c.R > 200 && c.G > 180 && c.B < 120);
        var withOutlines = ReadPng(outlined).pixels;
        // The count is compared with the plain picture rather than with zero, since the scene
        // itself might hold a few yellowish pixels.
        Assert.True(Yellow(withOutlines) > Yellow(px) + 50, "the trigger's outline should show in yellow with the overlay on");
    }

    /// <summary>
    /// Follows a notice through both of its endings: first it runs out of time, then a second one
    /// is pressed away. The damaged file must be written before CreateScene, because the notice is
    /// raised while the game starts up.
    /// </summary>
    [WindowFact]
    public void A_notice_shows_for_a_few_seconds_and_a_press_on_it_dismisses_it_without_reaching_the_game()
    {
        var dir = WindowFixtures.TempDir();
        var options = Options(dir);
        // the notice comes from the game's own start on a damaged save
        File.WriteAllText(Path.Combine(dir, StoreOpener.FileName), "not a database, but long enough to look like a header......................");
        var scene = HostRunner.CreateScene(options);
        Assert.StartsWith("Your saved progress was damaged", Assert.Single(scene.Notices), StringComparison.Ordinal);
        // Counts pixels of the notice's text colour in the bottom fifth of the picture. At 720
        // rows it skips the first 576, so similar colours higher up in the game do not count.
        static int NoticePixels(Color[] px, int w, int h) =>
            px.Skip(w * (h * 4 / 5)).Count(c => c.R > 240 && Math.Abs(c.G - 225) < 12 && Math.Abs(c.B - 170) < 12);
        var shown = Path.Combine(dir, "shown.png");
        var later = Path.Combine(dir, "later.png");
        using (var host = new WindowHost(scene, options))
        {
            // The step is what carries the notice from the scene's list to the host's board, where
            // Showing counts it.
            host.Step();
            Assert.Equal(1, host.Notices.Showing);
            Assert.True(host.Screenshot(shown, out var reason), reason);
            // Time is pushed forward by hand instead of waiting. This stops half a second short of
            // the limit, which leaves room for what the step above has used. The next 0.6 brings
            // the total to 0.1 past the limit.
            host.Notices.Advance(scene, NoticeBoard.ShowSeconds - 0.5f);
            Assert.Equal(1, host.Notices.Showing);
            host.Notices.Advance(scene, 0.6f);
            Assert.Equal(0, host.Notices.Showing);
            Assert.True(host.Screenshot(later, out reason), reason);

            scene.Notices.Add("Progress is kept in memory only this time.");
            host.Step();
            // Five rows above the bottom edge of a 720-row window, inside the strip where the
            // notice is drawn.
            var onStrip = new Vector2(640, 715);
            // a drag that began in the game and wanders onto the strip stays the game's
            Assert.False(host.Notices.Claims(new Vector2(640, 300), true));
            // Claims remembers where the current press began, so the order of these calls is the
            // test. The pointer went down at y = 300, so reaching the strip while still held
            // claims nothing, and the release on the next line clears the state for a fresh press.
            Assert.False(host.Notices.Claims(onStrip, true));
            Assert.False(host.Notices.Claims(onStrip, false));
            Assert.Equal(1, host.Notices.Showing);
            // a press on the strip dismisses, and the game sees none of it until it is let go
            Assert.True(host.Notices.Claims(onStrip, true));
            Assert.Equal(0, host.Notices.Showing);
            // The press that dismissed the notice is still down. Although the pointer has left the
            // strip and no notice is showing, the claim holds until the release on the next line,
            // so the game does not see half a press.
            Assert.True(host.Notices.Claims(new Vector2(640, 300), true));
            Assert.False(host.Notices.Claims(new Vector2(640, 300), false));
        }
        var (w, h, px) = ReadPng(shown);
        Assert.True(NoticePixels(px, w, h) > 100, "the notice text should show along the bottom");
        var (w2, h2, px2) = ReadPng(later);
        // Zero here also proves that the colour filter picks up nothing from the game's own bottom
        // rows, which gives the count in the first picture its meaning.
        Assert.Equal(0, NoticePixels(px2, w2, h2));
    }

    /// <summary>
    /// Takes four pictures along one timeline: banner alone, interstitial before its delay is over,
    /// interstitial once it can be closed, and rewarded ad counting down. They are compared at the
    /// end, with the early interstitial serving as the baseline for the close button and the
    /// digits.
    /// </summary>
    [WindowFact]
    public void Ad_overlays_show_over_the_game_a_banner_on_top_then_a_full_screen_card_closable_after_its_delay()
    {
        var dir = WindowFixtures.TempDir();
        var options = Options(dir);
        using var scene = new Scene();
        var canvas = scene.Create("Canvas");
        canvas.AddComponent(new Canvas());
        scene.Create("Play", canvas).AddComponent(new Button { Id = "play", Text = "Play", Size = new Vector2(320, 80) });
        var net = new AdNetwork(scene, new AdNetworkSettings { LatencySeconds = 0.1f, InterstitialCloseDelay = 3f, RewardedDuration = 5f });
        var banner = net.CreateBanner("unit-b", AdSize.SmartBanner, AdPosition.Top);
        var interstitial = net.CreateInterstitial("unit-i");
        var rewarded = net.CreateRewarded("unit-r");
        foreach (var ad in new Ad[] { banner, interstitial, rewarded }) ad.LoadAd(new AdRequest());
        // Counts pixels within 10 of a colour on each channel, over the index range from
        // (inclusive) to (exclusive). With full rows of 1280 pixels, a range of rows is simply the
        // row number times 1280.
        static int Near(Color[] px, int from, int to, Color c) =>
            px[from..to].Count(p => Math.Abs(p.R - c.R) < 10 && Math.Abs(p.G - c.G) < 10 && Math.Abs(p.B - c.B) < 10);
        var strip = new Color(255, 200, 90, 255);
        var card = new Color(255, 236, 200, 255);
        string Shot(WindowHost host, string name)
        {
            var path = Path.Combine(dir, name + ".png");
            Assert.True(host.Screenshot(path, out var reason), reason);
            return path;
        }
        using var host = new WindowHost(scene, options);
        // Twenty steps at 60 a second are about 0.33 seconds, past the 0.1 seconds of loading
        // latency, so all three ads have had time to arrive.
        for (int i = 0; i < 20; i++) host.Step();
        Assert.True(interstitial.IsLoaded() && rewarded.IsLoaded());
        var bannerShot = ReadPng(Shot(host, "banner")).pixels;

        interstitial.Show();
        host.Step();
        // While the card covers the screen the game's button must count as not shown, otherwise a
        // tap could reach it through the ad.
        Assert.False(scene.Ui.IsShown("play"));
        Assert.False(scene.Ui.IsShown(AdNetwork.CloseButtonId));
        var early = ReadPng(Shot(host, "interstitial-early")).pixels;
        // Runs 192 steps, about 3.2 seconds, just over the 3-second close delay.
        for (int i = 0; i < 3.2f * 60; i++) host.Step();
        Assert.True(scene.Ui.IsShown(AdNetwork.CloseButtonId));
        var closable = ReadPng(Shot(host, "interstitial-closable")).pixels;
        Assert.True(net.CloseShown());
        host.Step();
        rewarded.Show();
        // One second into the 5-second rewarded ad, so its countdown is still on screen.
        for (int i = 0; i < 60; i++) host.Step();
        Assert.True(scene.Ui.IsShown(AdNetwork.CountdownId));
        var counting = ReadPng(Shot(host, "rewarded")).pixels;

        // Pixel indices, not rows: top ends the first 40 rows and middle starts row 360, halfway
        // down.
        int top = 1280 * 40, middle = 1280 * 360;
        // Half of the 51200 pixels in the top 40 rows must have the strip's colour, which leaves
        // the rest for text and edges.
        Assert.True(Near(bannerShot, 0, top, strip) > 1280 * 20, "the banner strip should run along the top");
        // Looks at the single row 360, where more than 400 of its 1280 pixels must belong to the
        // card.
        Assert.True(Near(early, middle, middle + 1280, card) > 400, "the interstitial card should cover the middle");
        // the close button appears in its own colour only once the delay is over
        var close = new Color(214, 84, 40, 255);
        Assert.True(Near(closable, 0, 1280 * 150, close) > Near(early, 0, 1280 * 150, close) + 2000, "the close button should show after the delay");
        var digits = new Color(214, 96, 20, 255);
        Assert.True(Near(counting, middle, 1280 * 520, digits) > Near(early, middle, 1280 * 520, digits) + 300, "the rewarded ad should show its countdown");
    }

    /// <summary>
    /// Runs two hosts on one data folder. The first starts from a saved file and changes
    /// everything; the second is given its own size and must use it without storing it, while its
    /// fullscreen change is still stored.
    /// </summary>
    [WindowFact]
    public void The_window_remembers_its_size_fullscreen_volume_and_mute_but_not_a_one_off_size()
    {
        var dir = WindowFixtures.TempDir();
        new WindowSettings { Width = 1024, Height = 600, Volume = 0.5f }.Save(dir);
        var options = Options(dir);
        // The host is declared last and so disposed first, while the scene and its audio values
        // still exist. The volume and mute set at the end of the block must be in the file once
        // both are gone.
        using (var scene = new Scene())
        using (var host = new WindowHost(scene, options))
        {
            host.Step();
            Assert.Equal((1024, 600), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Assert.Equal(new Vector2(1024, 600), scene.Ui.ScreenSize);
            Assert.Equal(0.5f, scene.Audio.MasterVolume);
            host.ToggleFullscreen();
            var monitor = Raylib.GetCurrentMonitor();
            var full = new Vector2(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            // the X server answers the resize a frame or two later
            for (int i = 0; i < 30 && scene.Ui.ScreenSize != full; i++) host.Step();
            Assert.True(host.Fullscreen);
            Assert.Equal(full, scene.Ui.ScreenSize);
            scene.Audio.Muted = true;
            scene.Audio.MasterVolume = 0.3f;
        }
        var saved = WindowSettings.Load(dir);
        // the windowed size is kept for when fullscreen is turned off again
        Assert.Equal((1024, 600, true, 0.3f, true), (saved.Width, saved.Height, saved.Fullscreen, saved.Volume, saved.Muted));

        // Fullscreen and mute come from the file, but the size comes from the options. Leaving
        // fullscreen must therefore land on 800 × 500 and not on the remembered 1024 × 600.
        using (var scene = new Scene())
        using (var host = new WindowHost(scene, options with { Width = 800, Height = 500, SizeGiven = true }))
        {
            Assert.True(host.Fullscreen);
            Assert.True(scene.Audio.Muted);
            host.ToggleFullscreen();
            for (int i = 0; i < 30 && scene.Ui.ScreenSize != new Vector2(800, 500); i++) host.Step();
            Assert.False(host.Fullscreen);
            Assert.Equal((800, 500), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        }
        // The file still holds 1024 × 600 although the window closed at 800 × 500. Only the
        // fullscreen flag of these three has changed.
        saved = WindowSettings.Load(dir);
        Assert.Equal((1024, 600, false), (saved.Width, saved.Height, saved.Fullscreen));
    }

    /// <summary>
    /// Step draws a frame and leaves it pending; the following Step, or ShowPending, puts it on
    /// screen. The second half checks that this split does not upset the pacing, and that a pause
    /// does not leave a slower rate behind.
    /// </summary>
    [WindowFact]
    public void A_picture_is_handed_to_the_driver_to_fill_shown_at_the_next_frame_and_the_steps_keep_their_rate()
    {
        var dir = WindowFixtures.TempDir();
        using var scene = new Scene();
        // the rate as --fps gives it
        using var host = new WindowHost(scene, Options(dir) with { Fps = 50 });
        Assert.True(host.CanFlush, "the driver's flush was not found: a picture would start filling only at its swap");
        host.Step();
        Assert.True(host.PicturePending);
        host.ShowPending();
        Assert.False(host.PicturePending);

        var clock = Stopwatch.StartNew();
        for (int i = 0; i < 6; i++) host.Step();
        double ms = clock.Elapsed.TotalMilliseconds;
        // The first step may be due at once, so six steps guarantee only five full waits of 20 ms.
        // With 3 ms of slack for the timer, the limit is 97 ms.
        Assert.True(ms >= 5 * 20 - 3, $"six steps at 50 a second took {ms:0.0} ms");
        // a pause slows the frames; coming back restores the rate that was asked for
        host.TrackFocus(false);
        host.TrackFocus(true);
        clock.Restart();
        for (int i = 0; i < 3; i++) host.Step();
        ms = clock.Elapsed.TotalMilliseconds;
        // Three steps hold two waits, so at least 37 ms at the asked rate. The upper limit is 133
        // ms after integer division, the length of two waits at 15 a second, so a rate left that
        // low or lower would fail.
        Assert.True(ms >= 2 * 20 - 3 && ms < 2 * 1000 / 15, $"three steps after the pause took {ms:0.0} ms");
    }

    /// <summary>
    /// A part that is switched off is not drawn, so its meshes would normally go to the graphics
    /// card in the frame that first shows it. With PutModesAhead the host sends them during earlier
    /// steps, and the test checks that showing the part then uploads nothing.
    /// </summary>
    [WindowFact]
    public void The_meshes_of_hidden_parts_go_up_ahead_so_showing_them_uploads_nothing_even_long_after()
    {
        var dir = WindowFixtures.TempDir();
        using var scene = new Scene();
        var cam = scene.Create("Camera").AddComponent(new Camera { FieldOfView = 60, Near = 0.1f, Far = 100 });
        scene.MainCamera = cam;
        var shown = scene.Create("Shown"); shown.Position = new Vector3(-1.5f, 0, 8);
        shown.AddComponent(new MeshRenderer(WindowFixtures.Cube(_ => Rgba.White)));
        // a mode not entered yet: its own mesh and a lighter model
        var mode = scene.Create("Mode"); mode.Position = new Vector3(1.5f, 0, 8);
        mode.AddComponent(new MeshRenderer(WindowFixtures.Cube(_ => new Rgba(0, 255, 0))) { NearDetail = WindowFixtures.Cube(_ => new Rgba(0, 200, 0)) });
        // Switched off before the host exists, so no frame can have uploaded these meshes by
        // drawing them.
        mode.SetActive(false);

        using var host = new WindowHost(scene, Options(dir) with { Width = 320, Height = 200, SizeGiven = true }) { PutModesAhead = true };
        // Takes the pacing away: the 1200 steps below would last 20 seconds at 60 a second.
        host.TargetFps = 0;
        for (int i = 0; i < 5; i++) host.Step();
        // The hidden object brings two meshes, its own and its NearDetail. The visible cube is not
        // counted, as it goes up by being drawn.
        Assert.Equal(2, host.MeshesPutAhead);

        mode.SetActive(true);
        host.Step();
        // Checked before the uploads, since zero uploads would prove nothing if the mode's cube
        // had not been drawn.
        Assert.Equal(2, host.Renderer.ObjectsDrawn);
        Assert.Equal(0, host.Renderer.Uploads);
        // left for longer than an unused mesh is kept: still up when the mode comes back
        mode.SetActive(false);
        for (int i = 0; i < 1200; i++) host.Step();
        mode.SetActive(true);
        host.Step();
        Assert.Equal(0, host.Renderer.Uploads);
    }

    /// <summary>
    /// Feeds focus changes in through TrackFocus, so the test does not depend on a window manager
    /// moving the real focus.
    /// </summary>
    [WindowFact]
    public void Losing_focus_pauses_lets_go_of_what_was_held_and_says_so_on_screen()
    {
        var dir = WindowFixtures.TempDir();
        using var scene = new Scene();
        using var host = new WindowHost(scene, Options(dir));
        scene.Input.SetPointer(new Vector2(100, 100), true);
        scene.Input.SetKey(Key.W, true);
        host.Step();

        host.TrackFocus(false);
        Assert.True(host.Paused);
        // A key or button let go while another window has the focus is not reported to this one,
        // so without this clearing it would stay held after the return.
        Assert.False(scene.Input.PointerHeld);
        Assert.False(scene.Input.GetKey(Key.W));
        var shot = Path.Combine(dir, "paused.png");
        Assert.True(host.Screenshot(shot, out var reason), reason);
        var (_, _, px) = ReadPng(shot);
        // The scene is empty, so pixels in this warm colour can only come from the sign that the
        // host draws itself.
        int words = px.Count(c => c.R > 245 && Math.Abs(c.G - 220) < 10 && Math.Abs(c.B - 150) < 10);
        Assert.True(words > 300, $"the \"Paused\" sign covers {words} pixels only");

        host.TrackFocus(true);
        Assert.False(host.Paused);
    }

    /// <summary>
    /// Fills one scene with each kind of thing the host draws and measures DrawFrame alone, without
    /// the game's steps. Any allocation per frame would in time cause collector pauses.
    /// </summary>
    [WindowFact]
    public void Drawing_a_steady_frame_allocates_nothing()
    {
        var dir = WindowFixtures.TempDir();
        var options = Options(dir);
        var scene = HostRunner.CreateScene(options);
        var cam = scene.Create("Camera").AddComponent(new Camera());
        scene.MainCamera = cam;
        var cube = WindowFixtures.Cube(_ => new Rgba(200, 150, 100));
        for (int i = 0; i < 20; i++)
        {
            var o = scene.Create("Cube" + i);
            o.Position = new Vector3(i - 10, -1, 6 + i % 5);
            // The remainders mix the drawing paths: of 20 cubes, 7 are half transparent, 5 are
            // unlit and 4 carry a light. Some have several of these at once; cube 0 has all three.
            o.AddComponent(new MeshRenderer(cube, i % 3 == 0 ? new Rgba(255, 255, 255, 128) : Rgba.White) { Unlit = i % 4 == 0 });
            if (i % 5 == 0) o.AddComponent(new PointLight());
        }
        var fire = scene.Create("Fire");
        fire.Position = new Vector3(0, 0, 6);
        fire.AddComponent(ParticlePresets.Fire());
        fire.AddComponent(new BoxCollider { IsTrigger = true });
        scene.Create("Post").AddComponent(new CapsuleCollider()).Owner.Position = new Vector3(2, 0, 7);
        scene.Notices.Add("Your saved progress was damaged and has been set aside.");
        using var host = new WindowHost(scene, options);
        host.DebugOverlayVisible = true;
        // First frames upload meshes and grow buffers, which does allocate, so they are run before
        // the measuring starts.
        for (int i = 0; i < 10; i++) host.Step();
        var w = SteadyWindow.Measure(() => { for (int i = 0; i < 30; i++) host.DrawFrame(1f / 60f); });
        Assert.True(w.Nothing, $"{w} over 30 drawn frames");
        // Guards against an empty success: a fire that had gone out would also allocate nothing.
        Assert.True(host.Renderer.ParticlesDrawn > 0, "the fire should be part of the measured frames");
    }

    /// <summary>
    /// Measures whole steps of the game, logic and drawing together, in two states: waiting to
    /// shoot, and with the celebration burning. Each state is given steps to settle first, so its
    /// one-time allocations stay out of the count.
    /// </summary>
    [WindowFact]
    public void The_real_game_aiming_and_celebrating_steps_and_draws_without_allocating()
    {
        var dir = WindowFixtures.TempDir();
        var options = Options(dir) with { AdFill = 0 };
        using var scene = HostRunner.CreateScene(options);
        using var host = new WindowHost(scene, options);
        // Tap is handed host.Step so that it can run frames while the press goes down and up. It
        // returns false when no such control is shown, which fails the test at once.
        void Press(string id) => Assert.True(scene.Ui.Tap(id, host.Step), $"{id} is not shown");
        SteadyWindow Allocated(int frames) => SteadyWindow.Measure(() => { for (int i = 0; i < frames; i++) host.Step(); });
        host.Step();
        Press("play");
        Press("level-1");
        for (int i = 0; i < 60; i++) host.Step();
        var aiming = Allocated(30);
        Assert.True(scene.Ui.IsShown("shoot"), "the level should be under way");
        Assert.True(aiming.Nothing, $"{aiming} over 30 frames of aiming");

        // what an arrow through the target calls: fire on the effigy, fireworks above it
        var blast = new List<FestivalArcher.Game.Fairground.Raavanblast>();
        scene.FindComponents(blast);
        // Single also checks that the level holds exactly one of these. The hit is called
        // directly, so the test does not depend on aiming an arrow.
        blast.Single().EffigyHit();
        for (int i = 0; i < 30; i++) host.Step();
        var celebrating = Allocated(30);
        Assert.True(host.Renderer.ParticlesDrawn > 100, $"{host.Renderer.ParticlesDrawn} particles: the celebration should be burning");
        Assert.True(celebrating.Nothing, $"{celebrating} over 30 frames of the celebration");
    }

    /// <summary>
    /// Runs the window's whole command path with a script whose last line is wrong on purpose. One
    /// run thus covers passing lines, a reported failure and the exit code.
    /// </summary>
    [WindowFact]
    public void A_script_runs_in_the_window_presses_through_the_real_input_and_its_screenshot_is_the_window()
    {
        var dir = WindowFixtures.TempDir();
        var shot = Path.Combine(dir, "shots", "after play");
        var script = Path.Combine(dir, "menu.txt");
        File.WriteAllText(script, $"expect shown play\npress play\nexpect shown levels-back\nwait 0.2\nscreenshot {shot}\nexpect text title Nope\n");
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = WindowHost.Run(new HostOptions { Script = script, NoAudio = true, DataDir = dir }, output, error);

        Assert.True(exit == 1, output.ToString() + error);
        Assert.Contains("line 6: expect text title Nope: the text is \"Festival Archer\"", output.ToString());
        Assert.Contains("script failed: 1 failing line(s), 6 of 6 lines run", output.ToString());
        var (w, h, _) = ReadPng(shot);
        Assert.Equal((1280, 720), (w, h));
        // a script run leaves the player's remembered window alone
        Assert.False(File.Exists(Path.Combine(dir, WindowSettings.FileName)));
    }

    /// <summary>
    /// A plain Fact, as the failure comes before any window is needed. It therefore also runs on
    /// machines without a display, where the expected code differs.
    /// </summary>
    [Fact]
    public void A_missing_script_file_exits_66_before_a_window_opens()
    {
        var error = new StringWriter();
        int exit = WindowHost.Run(new HostOptions { Script = Path.Combine(WindowFixtures.TempDir(), "none.txt"), NoAudio = true }, TextWriter.Null, error);
        // without a display the display check answers first, with its own code
        int expected = Display.IsAvailable() ? 66 : WindowHost.ExitNoDisplay;
        Assert.Equal(expected, exit);
        Assert.Contains(expected == 66 ? "cannot read the script" : "--headless", error.ToString());
    }

    /// <summary>The back buffer's pixels after drawing into it, read before the present.</summary>
    internal static unsafe Color[] Drawn(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        // Raylib gathers shapes into a batch and sends them later. Without this flush the last
        // ones would be missing from the pixels read on the next line.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var copy = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return copy;
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>
    /// Draws one frame through the host while recording it, then replays the recording with plain
    /// raylib calls and compares the two pictures pixel by pixel. No step runs in between, so the
    /// scene stands still and the match can be exact.
    /// </summary>
    [WindowFact]
    public void A_captured_frame_of_the_busiest_level_drawn_again_by_plain_raylib_calls_is_the_same_picture()
    {
        var options = Options(WindowFixtures.TempDir()) with { AdFill = 0 };
        using var scene = HostRunner.CreateScene(options, out var parts);
        using var host = new WindowHost(scene, options);
        FestivalArcher.TestSupport.BusyRange.Enter(parts, 10);
        for (int i = 0; i < 30; i++) host.Step();

        var capture = new FrameCapture();
        host.Capture = capture;
        var game = Drawn(() => host.DrawContents(0));
        // Recording stops before the replay, so the capture holds just the one frame.
        host.Capture = null;
        var raw = Drawn(() => capture.Replay());

        Assert.True(capture.MeshDraws > 100, $"{capture.MeshDraws} meshes recorded");
        Assert.Contains(capture.Ops, op => op.Kind == FrameCapture.Kind.Text);
        Assert.True(capture.Corners.Count > 12 * 50, "the flames' particles should be recorded");
        int differing = 0;
        for (int i = 0; i < game.Length; i++) if (!game[i].Equals(raw[i])) differing++;
        Assert.True(differing == 0, $"{differing} of {game.Length} pixels differ");
        // and the replay is not simply what was left in the buffer: without its meshes it differs
        var bare = Drawn(() => capture.Replay(FrameCapture.Leave.Meshes));
        Assert.NotEqual(game, bare);
    }

    /// <summary>
    /// Starts the built program from the test's output folder through dotnet. With display false
    /// the child is started without the variables that point to an X or Wayland server; otherwise
    /// it inherits the test's own environment. The caller disposes the process.
    /// </summary>
    static Process StartExecutable(bool display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "FestivalArcher.dll");
        Assert.True(File.Exists(dll), $"{dll} missing");
        // Redirected output and a changed environment both require UseShellExecute to be false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (!display)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return Process.Start(psi)!;
    }

    static async Task<(int exit, string stdout, string stderr)> Finish(Process p)
    {
        // Both readers start before the wait. A child that filled one of the pipes with nobody
        // reading it would block and never exit.
        var stderrTask = p.StandardError.ReadToEndAsync();
        var stdoutTask = p.StandardOutput.ReadToEndAsync();
        // A hung child ends the wait with a cancellation exception after 60 seconds instead of
        // stalling the test run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdoutTask, await stderrTask);
    }

    [Fact]
    public async Task Without_a_display_the_executable_exits_2_and_says_what_to_do()
    {
        using var p = StartExecutable(display: false, "--frames", "1", "--data-dir", WindowFixtures.TempDir());
        var (exit, _, stderr) = await Finish(p);
        Assert.Equal(2, exit);
        Assert.Contains("--headless", stderr, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", stderr, StringComparison.Ordinal);
    }

    [WindowFact]
    public async Task With_verbose_the_window_tells_how_long_after_the_process_start_its_first_frame_was_drawn()
    {
        // Started before the process, so the time measured here covers the child's whole life and
        // is an upper limit for the figure it prints.
        var clock = Stopwatch.StartNew();
        using var p = StartExecutable(display: true, "--frames", "1", "--no-audio", "--verbose", "--data-dir", WindowFixtures.TempDir());
        var (exit, stdout, stderr) = await Finish(p);
        double outside = clock.Elapsed.TotalMilliseconds;

        Assert.True(exit == 0, stdout + stderr);
        var lines = stdout.Split('\n').Where(l => l.StartsWith(WindowHost.FirstFrameLine, StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        // The figure stands between the fixed prefix and the next space, in milliseconds. It is
        // parsed with the invariant culture, so a decimal comma in the local settings does not
        // matter.
        double ms = double.Parse(line[WindowHost.FirstFrameLine.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // the window and the scene take a while to build, and it cannot take longer than the whole run
        Assert.InRange(ms, 50, outside);
    }

    /// <summary>
    /// Both figures come from the same recorded frames, the second in tenths of a millisecond.
    /// Frames of 1/60 second give 60 and 16.67 ms, shown as 167; frames of 1/360 give 360 and 2.78
    /// ms, shown as 28.
    /// </summary>
    [Theory]
    // frames recorded (count × seconds): the overlay's FPS and frame time
    [InlineData(30, 1 / 30f, 30, 333)] // a history not yet full counts only what it holds
    [InlineData(300, 1 / 60f, 60, 167)]
    [InlineData(120, 1 / 360f, 360, 28)]
    public void The_debug_overlay_shows_fps_and_frame_time_from_the_same_frames(int frames, float seconds, int fps, int tenths)
    {
        var overlay = new DebugOverlay();
        // With no frames recorded there is nothing to divide by, and both figures are 0.
        Assert.Equal((0, 0), overlay.Figures());
        for (int i = 0; i < frames; i++) overlay.Record(seconds);
        Assert.Equal((fps, tenths), overlay.Figures());
    }
}
