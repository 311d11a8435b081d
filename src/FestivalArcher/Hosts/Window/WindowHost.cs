using System.Numerics;
using FestivalArcher.Engine;
using FestivalArcher.Scripting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace FestivalArcher.Hosts.Window;

/// <summary>
/// The desktop window: runs the scene at the display's pace, draws it with raylib, maps the
/// player's devices onto the engine's input and plays sound. As a script host each step is one
/// fixed frame plus a draw, and screenshots land exactly where the script asks.
/// </summary>
public sealed unsafe partial class WindowHost : IScriptHost, IDisposable
{
    public const string Title = "Festival Archer";
    /// <summary>No display to open a window on.</summary>
    public const int ExitNoDisplay = 2;
    const int PausedFps = 15;

    static readonly Utf8Text PausedText = Utf8Text.Of("Paused");
    static readonly byte[] PngType = ".png\0"u8.ToArray();

    readonly HostOptions options;
    readonly string dataFolder;
    readonly WindowSettings settings;
    readonly Dictionary<string, string> choices;
    readonly TextPainter text;
    readonly UiPainter ui;
    readonly SceneRenderer renderer;
    readonly FrozenView frozen = new();
    readonly DebugOverlay debug = new();
    readonly NoticeBoard notices;
    readonly List<RectF> keepClear = new();
    readonly InputMapper input = new();
    readonly Presenter presenter = new();
    readonly FrameTimes? frameTimes;
    int targetFps = 60;
    readonly RaylibAudioSink? audio;
    int windowedWidth, windowedHeight;
    bool resizedByPlayer;
    bool appliedMute;
    bool disposed;

    public Scene Scene { get; }
    public float StepSeconds => 1f / 60f;
    /// <summary>Focus went elsewhere: the scene stands still and a "Paused" overlay shows.</summary>
    public bool Paused { get; private set; }
    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The executable's window path: check for a display, build the scene, then loop or run the script.</summary>
    public static int Run(HostOptions options) => Run(options, Console.Out, Console.Error);

    public static int Run(HostOptions options, TextWriter output, TextWriter error)
    {
        // before anything touches raylib: without X its window call takes the process down
        if (!Display.IsAvailable())
        {
            error.WriteLine(Display.NoDisplayMessage);
            return ExitNoDisplay;
        }
        string? scriptText = null;
        if (options.Script != null && !ScriptFile.TryRead(options.Script, error, out scriptText, out int unread)) return unread;

        if (!HostRunner.TryStart(options, error, static scene => scene, out var scene, out int failed)) return failed;
        using var owned = scene;
        using var host = new WindowHost(scene, options) { PutModesAhead = true, GiveHeapBack = true };
        if (scriptText == null) return host.RunLoop();
        var result = new ScriptRunner(host, output) { MaxFrames = options.Frames }.Run(scriptText);
        output.WriteLine(result.Summary);
        return result.ExitCode;
    }

    /// <summary>Open the window for a scene. Throws rather than let raylib crash when there is no display.</summary>
    public WindowHost(Scene scene, HostOptions options)
    {
        if (!Display.IsAvailable()) throw new InvalidOperationException(Display.NoDisplayMessage);
        Scene = scene;
        this.options = options;
        dataFolder = AppIdentity.DataFolderFor(options);
        settings = WindowSettings.Load(dataFolder, scene.Log);
        choices = settings.Choices ?? new(StringComparer.Ordinal);
        int w = options.SizeGiven ? options.Width : settings.Width;
        int h = options.SizeGiven ? options.Height : settings.Height;

        SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        // the monitor is known only once the window exists: a remembered size larger than the
        // default opens at the default and grows to what the monitor can show
        var d = new WindowSettings();
        bool fit = !options.SizeGiven;
        InitWindow(fit ? Math.Min(w, d.Width) : w, fit ? Math.Min(h, d.Height) : h, Title);
        // raylib keeps its input state across windows: a window closed earlier in this process can
        // leave its last resize flagged, which would read as the player resizing this one
        PollInputEvents();
        if (fit)
        {
            int monitor = GetCurrentMonitor();
            (w, h) = WindowSettings.FitToMonitor(w, h, GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            if (w != GetScreenWidth() || h != GetScreenHeight()) SetWindowSize(w, h);
        }
        SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        SetExitKey(KeyboardKey.Null); // Escape belongs to the game (back, pause)
        windowedWidth = w;
        windowedHeight = h;
        TargetFps = options.Fps;
        if (options.FrameTimesFile != null) frameTimes = new FrameTimes(options.FrameTimesFile);
        if (options.Fullscreen || settings.Fullscreen) ToggleFullscreen();

        scene.Audio.MasterVolume = settings.Volume;
        scene.Audio.Muted = settings.Muted;
        scene.Ui.UiScale = settings.UiScale;
        scene.Services.TryAdd<IDisplaySettings>(this);
        if (!options.NoAudio)
        {
            InitAudioDevice();
            audio = new RaylibAudioSink();
            scene.Audio.Sink = audio;
        }
        ApplyMute(force: true);

        text = new TextPainter();
        scene.Log.Log(text.OwnFonts ? "text font: " + TextPainter.RegularPath : $"text font {TextPainter.RegularPath} not found or not readable, using the built-in font");
        SetIcon(scene.Log);
        ui = new UiPainter(text);
        notices = new NoticeBoard(text);
        renderer = new SceneRenderer();
        UpdateScreenSize();
        // an empty batch opens and commits nothing, and compiles the batch's path before the
        // first hit writes through it (its calls go through the store's interface, which
        // compiling ahead on the warm-up thread does not reach)
        using (scene.Store.Batch()) { }
    }

    /// <summary>The game's icon, installed beside the executable.</summary>
    public static string IconPath => Path.Combine(AppIdentity.InstallFolder, "icon", "festival-archer.png");

    static void SetIcon(DebugLog log)
    {
        // raylib copies the pixels into the window, so the image can go at once
        var image = File.Exists(IconPath) ? LoadImage(IconPath) : default;
        if (image.Data == null)
        {
            log.Log($"window icon {IconPath} not found or not readable");
            return;
        }
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    public bool Fullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen on or off (F11).</summary>
    public void ToggleFullscreen()
    {
        if (!Fullscreen) { windowedWidth = GetScreenWidth(); windowedHeight = GetScreenHeight(); }
        ToggleBorderlessWindowed();
        UpdateScreenSize();
    }

    public bool DebugOverlayVisible
    {
        get => debug.Visible;
        set { debug.Visible = value; renderer.ShowVolumes = value; }
    }

    // ---------------- the real loop ----------------

    /// <summary>Run until the window closes, the game quits, or --frames frames have passed.</summary>
    public int RunLoop()
    {
        long limit = options.Frames ?? long.MaxValue;
        try
        {
            for (long n = 0; n < limit && !WindowShouldClose() && !Scene.QuitRequested; n++)
            {
                ForcedCrashException.At(options, n);
                float dt = presenter.BeginFrame();
                frameTimes?.Begin();
                if (!float.IsFinite(dt) || dt < 0) dt = 0;
                // a long gap (minimised, dragged, a breakpoint) is not simulated in one go
                dt = MathF.Min(dt, Scene.Time.MaxFrameTime);
                PlayFrame(dt);
                frameTimes?.End();
            }
        }
        catch (Exception e)
        {
            CrashReport.Write(dataFolder, e, Console.Error, out string? report);
            ShowCrash(report, options.Frames == null ? long.MaxValue : CrashScreenFramesWhenBounded);
            return CrashReport.ExitCrashed;
        }
        return 0;
    }

    /// <summary>A run with --frames (a test, a script) shows the crash screen this many frames, then ends.</summary>
    internal const int CrashScreenFramesWhenBounded = 30;

    /// <summary>The lines of the crash screen, once it has been drawn.</summary>
    internal IReadOnlyList<string>? CrashLines { get; private set; }

    /// <summary>
    /// Tell the player on screen where the report is, until a key, a click or the window's close;
    /// the scene is not drawn again, since it may be what failed.
    /// </summary>
    void ShowCrash(string? reportPath, long frames)
    {
        var lines = new List<string> { "Festival Archer stopped on an error." };
        if (reportPath != null) { lines.Add("A report was written to"); lines.Add(reportPath); }
        else lines.Add("Its report could not be saved; it was printed on the console.");
        lines.Add("Your saved progress is kept.");
        lines.Add("Press any key or close the window to quit.");
        var bytes = lines.ConvertAll(Utf8Text.Of);
        try
        {
            presenter.TargetFps = PausedFps;
            for (long n = 0; n < frames && !WindowShouldClose(); n++)
            {
                presenter.BeginFrame();
                PollInputEvents();
                if (n > 0 && (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left))) break;
                presenter.Show();
                BeginDrawing();
                ClearBackground(new Color(20, 10, 40, 255));
                float w = GetRenderWidth(), h = GetRenderHeight(), size = MathF.Max(16, h / 30);
                for (int i = 0; i < bytes.Count; i++)
                {
                    var rect = new RectF(w * 0.05f, h / 2 + (i - bytes.Count / 2f) * size * 1.6f, w * 0.9f, size * 1.4f);
                    text.Draw(i == 0 ? text.Bold : text.Regular, bytes[i], rect, i == 0 ? size * 1.3f : size, TextAlign.Center,
                        i == 0 ? new Color(255, 200, 90, 255) : new Color(240, 235, 250, 255));
                }
                presenter.Submit();
                CrashLines = lines;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the window itself may be what failed: the console has been told already
        }
    }

    /// <summary>One frame as the player gets it: the devices read, the game stepped, the picture drawn.</summary>
    internal void PlayFrame(float dt)
    {
        // read the devices now, while the last picture is still being filled
        PollInputEvents();
        HostKeys();
        TrackFocus(IsWindowFocused() && !IsWindowMinimized());
        UpdateScreenSize();
        if (!Paused)
        {
            input.Apply(Scene.Input, notices);
            Scene.Frame(dt);
            notices.Advance(Scene, dt);
            debug.Record(dt);
        }
        audio?.Update();
        DrawFrame(dt);
    }

    /// <summary>With --verbose: how long the player waited from launching the program to its first picture.</summary>
    void ReportFirstFrame()
    {
        if (!options.Verbose) return;
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FirstFrameLine}{ms:0} ms after process start"));
    }

    /// <summary>The start of the line <see cref="ReportFirstFrame"/> prints, for whoever reads it.</summary>
    public const string FirstFrameLine = "first frame drawn: ";

    void HostKeys()
    {
        if (IsKeyPressed(InputMapper.ToRaylib(Window.HostKeys.Fullscreen))) ToggleFullscreen();
        if (IsKeyPressed(InputMapper.ToRaylib(Window.HostKeys.DebugOverlay))) DebugOverlayVisible = !DebugOverlayVisible;
        if (IsKeyPressed(InputMapper.ToRaylib(Window.HostKeys.Mute))) Scene.Audio.Muted = !Scene.Audio.Muted;
        ApplyMute(force: false);
    }

    void ApplyMute(bool force)
    {
        if (!force && appliedMute == Scene.Audio.Muted) return;
        appliedMute = Scene.Audio.Muted;
        // the device volume silences voices already playing; the mixer handles new ones
        if (audio != null && audio.Ready) SetMasterVolume(appliedMute ? 0f : 1f);
    }

    /// <summary>Pause while the window is in the background or minimised.</summary>
    internal void TrackFocus(bool focused)
    {
        if (!focused && !Paused)
        {
            Paused = true;
            // keys released while we were away would otherwise stay held
            Scene.Input.ReleaseAll();
            input.ReleaseCapture(Scene.Input);
            presenter.TargetFps = PausedFps; // a still picture needs few frames
        }
        else if (focused && Paused)
        {
            Paused = false;
            presenter.TargetFps = targetFps;
        }
    }

    void UpdateScreenSize()
    {
        int w = GetRenderWidth(), h = GetRenderHeight();
        if (!Fullscreen && IsWindowResized())
        {
            windowedWidth = GetScreenWidth();
            windowedHeight = GetScreenHeight();
            resizedByPlayer = true;
        }
        Scene.Ui.ScreenSize = new Vector2(Math.Max(1, w), Math.Max(1, h));
    }

    // ---------------- drawing ----------------

    internal void DrawFrame(float realSeconds)
    {
        presenter.Show();
        BeginDrawing();
        DrawContents(realSeconds);
        presenter.Submit();
        // the first picture is up: what the game will first run later is compiled meanwhile
        if (FramesDrawn++ == 0)
        {
            ReportFirstFrame();
            JitWarmer.Start();
            if (PutModesAhead) renderer.PlanAhead(Scene);
            // made now, not at its first use deep into play
            if (GiveHeapBack) heapGiver = new HeapGiver();
        }
        // while the driver fills the picture: a little of every mode's one-time work
        else if (renderer.AheadLeft > 0)
        {
            MeshesPutAhead += renderer.PutAhead(AheadMsAFrame);
            AheadFrames++;
        }
        else if (heapGiver != null && FramesDrawn % GiveBackEveryFrames == 0) heapGiver.Ask();
    }

    /// <summary>Hand the heap's free pages back every <see cref="GiveBackEveryFrames"/> frames (the executable's window).</summary>
    internal bool GiveHeapBack { get; init; }

    /// <summary>How often the executable's window hands the heap's free pages back (10 s at 60 frames a second).</summary>
    internal const int GiveBackEveryFrames = 600;

    /// <summary>The slowest hand-back so far, in ms (the memory line says it).</summary>
    internal double SlowestGiveBackMs => heapGiver?.SlowestMs ?? 0;

    // on a thread of its own: it takes some milliseconds, which a frame would pay
    HeapGiver? heapGiver;

    /// <summary>Hands the heap's free pages back when asked, off the main thread.</summary>
    sealed class HeapGiver
    {
        readonly AutoResetEvent asked = new(false);
        public double SlowestMs { get; private set; }

        public HeapGiver() => new Thread(Run) { IsBackground = true, Name = "heap give-back", Priority = ThreadPriority.BelowNormal }.Start();

        public void Ask() => asked.Set();

        void Run()
        {
            while (asked.WaitOne())
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                if (!HeapSettings.GiveBackFree()) return;
                SlowestMs = Math.Max(SlowestMs, System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
    }

    /// <summary>Time a frame gives to putting the modes' meshes up ahead, while the picture fills.</summary>
    internal const double AheadMsAFrame = 2;

    /// <summary>
    /// Put every mode's meshes on the GPU over the first frames, so that no mode's entry pays
    /// for them (the executable's window; set before the first frame).
    /// </summary>
    public bool PutModesAhead { get; init; }

    /// <summary>Meshes uploaded ahead of their first draw so far.</summary>
    internal int MeshesPutAhead { get; private set; }

    /// <summary>Frames that gave time to putting meshes up ahead.</summary>
    internal int AheadFrames { get; private set; }

    /// <summary>Everything of one picture, into the current target; the scene is only read.</summary>
    internal void DrawContents(float realSeconds)
    {
        var size = Scene.Ui.ScreenSize;
        int kept = frozen.Draw(renderer, ui, Scene, size, UiPainter.CoverEnd(Scene.Ui, FrozenView.CoverAlpha));
        ui.Draw(Scene, Scene.Input.PointerPosition, kept);
        // the lines the player must read stay clear of the notices; only looked for while one shows
        if (notices.Showing > 0) Scene.Ui.KeepClearRects(keepClear);
        notices.Draw(size, Scene.Ui.Scale, keepClear);
        debug.Draw(Scene, renderer, text, realSeconds, Scene.Ui.Scale);
        if (Paused)
        {
            DrawRectangleRec(new Rectangle(0, 0, size.X, size.Y), new Color(10, 5, 20, 150));
            text.Draw(text.Bold, PausedText, new RectF(0, 0, size.X, size.Y), 72 * Scene.Ui.Scale, TextAlign.Center, new Color(255, 220, 150, 255));
        }
    }

    /// <summary>Frames a second the loop and the script steps hold to; 0 runs flat out (the bench).</summary>
    internal int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            if (!Paused) presenter.TargetFps = targetFps;
        }
    }

    /// <summary>Put the last picture on screen now, before drawing a frame by other means (the bench's replays): the ms it waited.</summary>
    internal double ShowPending()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        presenter.Show();
        return System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    internal bool PicturePending => presenter.Pending;
    internal bool CanFlush => presenter.CanFlush;

    internal SceneRenderer Renderer => renderer;
    internal TextPainter Text => text;
    internal UiPainter Ui => ui;
    internal FrozenView Frozen => frozen;

    /// <summary>Set, the frames drawn record their raylib calls into it (3D scene and UI).</summary>
    internal FrameCapture? Capture
    {
        get => renderer.Capture;
        set { renderer.Capture = value; ui.Capture = value; text.Capture = value; }
    }
    internal NoticeBoard Notices => notices;

    // ---------------- script host ----------------

    /// <summary>How long the last <see cref="Step"/>'s scene frame took (logic, physics, animation), for the bench.</summary>
    internal double LastSceneMs { get; private set; }

    /// <summary>One fixed frame and a draw. Input comes from the script (already on Scene.Input), not the devices.</summary>
    public void Step()
    {
        presenter.BeginFrame();
        frameTimes?.Begin();
        PollInputEvents();
        UpdateScreenSize();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.Frame(StepSeconds);
        LastSceneMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        notices.Advance(Scene, StepSeconds);
        debug.Record(StepSeconds);
        audio?.Update();
        DrawFrame(StepSeconds);
        frameTimes?.End();
    }

    /// <summary>Draw the current frame again and save it as PNG at exactly this path (its folder is created).</summary>
    public bool Screenshot(string path, out string? reason)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = $"cannot write '{path}': {e.Message}";
            return false;
        }

        // read the back buffer before it is presented: flush raylib's batch, then read pixels
        presenter.Show();
        BeginDrawing();
        DrawContents(0);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        presenter.Submit();
        FramesDrawn++;
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = PngType) png = ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0)
            {
                reason = "the picture could not be encoded as PNG";
                return false;
            }
            try { File.WriteAllBytes(full, new ReadOnlySpan<byte>(png, size)); }
            finally { MemFree(png); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"cannot write '{path}': {e.Message}";
            return false;
        }
        finally { UnloadImage(image); }
        reason = null;
        return true;
    }

    // ---------------- closing ----------------

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        WriteFrameTimes();
        if (options.Verbose) Console.WriteLine(MemoryLine());
        // scripts must not change what the player's window remembers
        if (options.Script == null) SaveSettings();
        // raylib keeps its window flags past CloseWindow: leave borderless mode so a later window starts plain
        if (Fullscreen) ToggleBorderlessWindowed();
        Scene.Audio.Sink = null;
        input.Dispose();
        audio?.Dispose();
        frozen.Dispose();
        ui.Dispose();
        renderer.Dispose();
        text.Dispose();
        if (audio is { Ready: true }) CloseAudioDevice();
        CloseWindow();
    }

    /// <summary>Where the memory the host holds goes, for whoever accounts for the resident size.</summary>
    internal string MemoryLine()
    {
        const double MiB = 1 << 20;
        var (pictures, pictureBytes) = ui.PictureBytes();
        var (chunks, meshBytes) = renderer.GpuBytes();
        var gc = GC.GetGCMemoryInfo();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"memory: kept pictures {pictures} textures {pictureBytes / MiB:0.0} MiB, frozen view {frozen.Bytes / MiB:0.0} MiB, meshes {chunks} on the GPU {meshBytes / MiB:0.0} MiB ({MeshesPutAhead} put up ahead over {AheadFrames} frames), the heap's free pages given back in {SlowestGiveBackMs:0.00} ms at most, GC heap {gc.HeapSizeBytes / MiB:0.0} MiB ({GC.GetGCMemoryInfo().TotalCommittedBytes / MiB:0.0} MiB committed)");
    }

    void WriteFrameTimes()
    {
        try { frameTimes?.Write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"frame times not written: {e.Message}");
        }
    }

    void SaveSettings()
    {
        bool keepSize = options.SizeGiven && !resizedByPlayer; // a one-off --size is not remembered
        var s = new WindowSettings
        {
            Width = keepSize ? settings.Width : windowedWidth,
            Height = keepSize ? settings.Height : windowedHeight,
            Fullscreen = Fullscreen,
            Volume = Scene.Audio.MasterVolume,
            Muted = Scene.Audio.Muted,
            UiScale = Scene.Ui.UiScale,
            Choices = new Dictionary<string, string>(choices, StringComparer.Ordinal),
        };
        s.Save(dataFolder, Scene.Log);
    }
}
