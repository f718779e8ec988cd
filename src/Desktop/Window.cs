using System.Diagnostics;
using Raylib_cs;
using Velto.Desktop.Render;
using Velto.Engine;
using Velto.Engine.Host;
using Image = Raylib_cs.Image;
using RlColor = Raylib_cs.Color;

namespace Velto.Desktop;

/// <summary>
/// The desktop host: a resizable portrait window that keeps the game's aspect with bars. It runs the common
/// host loop with its own clock (real frame times, or fixed steps for replays, the bot and frame limits) and
/// its drawing; input comes from the given source, else the real pointer and keyboard.
/// </summary>
public sealed class Window : IHostView
{
    public const int BaseWidth = 540, BaseHeight = 960;
    const string NoWindow = "error: no window can be opened here (no display); --headless runs the game without one";

    readonly Options options;
    readonly SceneRenderer scene;
    readonly UiRenderer ui;
    readonly AudioPlayer audio;
    readonly bool profile = DevSwitches.Current.Profile;
    readonly bool paced = !DevSwitches.Current.Uncapped;
    // the GL flushed after the 3D pass and after the UI (off: on a software GL each flush costs more than it overlaps)
    readonly bool flush3d = DevSwitches.Current.Flush3d, flushUi = DevSwitches.Current.FlushUi;
    const double period = 1000.0 / 60.0;
    readonly Stopwatch pace = Stopwatch.StartNew(), work = new(), wall = Stopwatch.StartNew();
    // from frame 30 on: start-up uploads and first-frame compiles are over
    readonly Stopwatch steady = Stopwatch.StartNew();
    readonly FrameStats stats = new(30);
    double nextFrameAt = period, loadSeconds0;
    // this frame's times so far: simulation, then the drawing's clock after the scene and after the UI
    double tSim, tScene, tUi;
    int frames, loadsSeen, loads0, loadsBefore;
    TimeSpan cpu0;
    Image shot;
    bool haveShot;
    (int x, int y, int w, int h) vp;
    HostLoop? loop;
    readonly FrameLog? frameLog = FrameLog.FromSwitches();
    readonly GlSteps? glSteps = GlSteps.FromSwitches();
    // the 3D view's render scale; scripted runs keep auto at its cap so their pictures don't depend on timing
    readonly RenderScaleRule renderScale = new();
    bool software, scripted;
    /// <summary>The 3D view's scale in the last frame (1: the window's full size).</summary>
    public float RenderScale { get; private set; } = 1f;

    Window(Options options, UiRenderer ui, SceneRenderer scene, AudioPlayer audio) { this.options = options; this.ui = ui; this.scene = scene; this.audio = audio; }

    public bool Closed => Raylib.WindowShouldClose();

    /// <summary>The game's viewport inside the window: x, y from the window's top left, width, height.</summary>
    public (int x, int y, int w, int h) Viewport => vp;

    /// <summary>
    /// Opens the window and runs the game <paramref name="setUp"/> makes. The game is set up and its first scene
    /// loaded on another thread while this one opens the window and shows the start-up backdrop; nothing touches
    /// the runtime from here until that is done.
    /// </summary>
    public static int Run(Options options, string dataDir, Func<GameSetup> setUp, out GameSetup? game)
    {
        game = null;
        // the windowing library cannot recover from a missing display: it would crash inside its own start
        if (OperatingSystem.IsLinux() && !DisplayReachable())
        {
            Console.Error.WriteLine(NoWindow);
            return 2;
        }
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // a player's window fits the screen and opens where it was left; scripted runs (replays, the bot, frame
        // limits, screenshots) always open at the base size, so their window pixels are the same everywhere
        bool placed = options.Frames == null && options.ReplayPath == null && !options.Bot && options.ScreenshotPath == null;
        if (placed) flags |= ConfigFlags.HiddenWindow; // shown once it has its place
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Warning : TraceLogLevel.Error); // the library's own notes only with --verbose
        // the game is set up, its first scene loaded, the font baked and the UI painted on other threads while
        // the window opens: opening it takes longer then, but less than the work it overlaps
        UiRenderer.PrepareInBackground();
        var loading = GameLoading.Begin(setUp);
        StartLog.Mark("window opening");
        Raylib.InitWindow(BaseWidth, BaseHeight, "Velto Run");
        StartLog.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoWindow);
            loading.Wait(TimeSpan.FromSeconds(10)); // the runtime it makes holds the saves: let it settle first
            return 2;
        }
        if (options.CapturePath != null)
        {
            try { Gpu.StartCapture(options.CapturePath, options.Msaa); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ErrorLine.Write($"--capture {options.CapturePath} cannot be written: {e.Message}");
                Raylib.CloseWindow();
                return 2;
            }
        }
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();
        if (placed) Place(WindowPlacement.ReadKept(dataDir));
        // frames are paced here rather than by the library: its sleep overshoots and loses frames
        Raylib.SetTargetFPS(0);
        Raylib.SetExitKey(KeyboardKey.Null);
        var splash = new Splash();
        // the backdrop the start screen opens on, unless the game is ready to draw its own first frame now
        if (!loading.Wait(TimeSpan.Zero))
        {
            splash.Draw();
            StartLog.FirstFrameShown();
        }
        // the sound device opens on a worker (it needs no window) while this thread compiles the scene's shaders
        var audioOpening = Task.Run(() => new AudioPlayer(options.Mute));
        var sceneRenderer = new SceneRenderer();
        UiRenderer? ui = null;
        Exception? fontError = null;
        while (!loading.Wait(TimeSpan.FromMilliseconds(period)))
        {
            // the whole screen, when the settings say so, before the game's first frame rather than at it
            if (loading.FullScreenWanted is bool full && full != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                Raylib.ToggleBorderlessWindowed();
            // the baked font goes up meanwhile (a glyph the loading thread bakes later takes its turn with it)
            if (ui == null && fontError == null && UiRenderer.FontBaked) ui = MakeUi(ref fontError);
            splash.Draw();
        }
        game = loading.Result();
        if (game.ExitCode != null) { audioOpening.Result.Dispose(); sceneRenderer.Dispose(); ui?.Dispose(); Raylib.CloseWindow(); return game.ExitCode.Value; }
        var rt = game.Rt;
        rt.MakeCurrent();
        if (ui == null && fontError == null) ui = MakeUi(ref fontError);
        var audio = audioOpening.Result;
        if (ui == null)
        {
            // a missing or broken font file: nothing could be drawn legibly
            ErrorLine.Write($"font {Gfx.FontAtlas.DefaultFontPath} cannot be loaded: {fontError?.Message}");
            audio.Dispose();
            sceneRenderer.Dispose();
            Raylib.CloseWindow();
            return 2;
        }
        ui.MeasureTexts(); // a renderer made before the game was handed over measured for no runtime
        StartLog.Mark("font ready");
        bool fixedStep = game.Source != null || options.Frames != null;
        var w = new Window(options, ui, sceneRenderer, audio) { placed = placed, scripted = fixedStep, software = SceneRenderer.IsSoftware(SceneRenderer.RendererName()) };
        rt.Audio.heard = w.audio.Enabled;
        var loop = w.loop = new HostLoop(rt, game.Source ?? new WindowInput(w))
        {
            Clock = fixedStep ? FixedClock.Sixty : new WindowClock(),
            View = w,
            AfterDraw = w.AfterDraw,
            AfterFrame = game.AfterFrame,
        };
        w.BeforeFrame(rt);
        loop.Run(options.Frames ?? int.MaxValue);
        w.Finish(rt);
        return 0;
    }

    // the level layouts are read on a worker once the first frame is shown; its broken files are named here after
    Task? layoutsAhead;

    public void BeforeFrame(Runtime rt)
    {
        if (layoutsAhead is { IsCompleted: true })
        {
            layoutsAhead = null;
            GameScenes.ReportLayouts();
        }
        // the game asks for the whole screen or a window; borderless keeps the desktop's mode, the bars keep 9:16
        if (rt.Input.fullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            if (rt.Input.fullScreen) KeepWindowed();
            Raylib.ToggleBorderlessWindowed();
            Toggled = rt.Time.FrameCount;
        }
        vp = ComputeViewport();
        rt.Input.screenWidth = vp.w;
        rt.Input.screenHeight = vp.h;
    }

    public void Draw(Runtime rt)
    {
        tSim = loop?.SimulationMs ?? 0;
        glSteps?.Begin();
        work.Restart();
        // on a HiDPI display the viewport has more pixels than points
        float dpi = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        Gpu.Frame(frames + 1, vp.x, vp.y, vp.w, vp.h, dpi);
        scene.DrawPictures(rt);
        int pw = (int)(vp.w * dpi), ph = (int)(vp.h * dpi);
        RenderScale = renderScale.Choose(GameSettings.RenderScale, pw, ph, software);
        bool scaled = RenderScale < 0.999f;
        if (scaled) scene.DrawLow(rt, (int)MathF.Round(pw * RenderScale), (int)MathF.Round(ph * RenderScale));
        glSteps?.End(GlSteps.Low);
        Gpu.BeginDrawing();
        // the scaled-up view writes every pixel of the viewport: only the bars around it need clearing
        if (scaled) ClearBars(vp, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        else Gpu.ClearBackground(BarColour);
        glSteps?.End(GlSteps.Clear);
        if (scaled) scene.DrawScaledUp(vp.x, vp.y, vp.w, vp.h);
        else scene.Draw(rt, vp.x, vp.y, vp.w, vp.h);
        if (flush3d) Gpu.Flush();
        glSteps?.End(GlSteps.Scene);
        tScene = work.Elapsed.TotalMilliseconds;
        ui.Draw(rt, vp.x, vp.y, vp.w, vp.h);
        if (flushUi) Gpu.Flush();
        glSteps?.End(GlSteps.Ui);
        tUi = work.Elapsed.TotalMilliseconds;
        frames++;
        if (options.ScreenshotPath != null && options.Frames != null && frames >= options.Frames)
        {
            shot = Raylib.LoadImageFromScreen();
            haveShot = true;
        }
    }

    /// <summary>Between drawing and presenting: the sound, then the collection a scene load left pending.</summary>
    void AfterDraw(Runtime rt)
    {
        audio.Update(rt);
        // the collection after a load runs on a worker while this thread presents and waits for the next frame
        // (native code and sleep do not hold a collection up); the load frame itself has no time to spare, the
        // one after it has
        if (rt.Scenes.LoadsDone == loadsBefore && rt.Scenes.TakePendingCollect())
            ThreadPool.UnsafeQueueUserWorkItem(static _ => GC.Collect(2, GCCollectionMode.Forced, true, false), null);
    }

    public void Present(Runtime rt)
    {
        double tSim = this.tSim, tScene = this.tScene, tUi = this.tUi;
        work.Stop();
        double ms = tSim + work.Elapsed.TotalMilliseconds;
        tScene += tSim; tUi += tSim;
        if (profile && rt.Scenes.LoadsDone != loadsSeen) { loadsSeen = rt.Scenes.LoadsDone; Console.WriteLine($"frame {frames}: scene {rt.Scenes.Active?.name} loaded"); }
        if (frames > 30 && ms > 12 && profile) Console.WriteLine($"slow frame {frames}: {ms:0.0} ms (simulation {tSim:0.0}, scene {tScene - tSim:0.0}, UI {tUi - tScene:0.0}; {ui.Uploads} sprites uploaded in {ui.UploadMs:0.0} ms, {ui.Font.GlyphCount} glyphs; scene: {scene.Stats.Uploads} meshes uploaded ({scene.Stats.Welded} welded), sky {scene.Stats.SkyMs:0.0} collect {scene.Stats.CollectMs:0.0} opaque {scene.Stats.OpaqueMs:0.0} transparent {scene.Stats.TransparentMs:0.0} particles {scene.Stats.ParticlesMs:0.0} ms)");
        long swap = Stopwatch.GetTimestamp();
        Gpu.EndDrawing();
        if (glSteps != null)
        {
            glSteps.End(GlSteps.Present);
            if (frames > 30 && rt.Scenes.LoadsDone == loadsBefore) glSteps.Keep();
        }
        if (frames == 1)
        {
            if (StartLog.FirstFrameMs < 0) StartLog.FirstFrameShown("first frame is the game's");
            layoutsAhead = GameScenes.ReadLayoutsAhead();
        }
        if (frames <= 2 && StartLog.On) StartLog.Mark($"frame {frames} shown (simulation {tSim:0} ms, scene {tScene - tSim:0} ms: sky {scene.Stats.SkyMs:0} collect {scene.Stats.CollectMs:0} opaque {scene.Stats.OpaqueMs:0}; UI {tUi - tScene:0} ms)");
        if (frames == 2) StartLog.Flush();
        double presentMs = Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
        if (!scripted && frames > 30 && rt.Scenes.LoadsDone == loadsBefore) renderScale.Feed(ms + presentMs);
        if (paced) nextFrameAt = WaitUntil(pace, nextFrameAt, period);
        if (frames == 30)
        {
            steady.Restart(); loads0 = rt.Scenes.LoadsDone; loadSeconds0 = rt.Scenes.LoadSeconds;
            if (profile) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        }
        bool loaded = rt.Scenes.LoadsDone != loadsBefore;
        stats.Add(new FrameTime(frames, ms, loaded, steady.Elapsed.TotalMilliseconds, tSim, tScene - tSim, tUi - tScene, presentMs));
        frameLog?.Add(frames, ms, stats.LastIntervalMs, loaded, scene.Stats);
        loadsBefore = rt.Scenes.LoadsDone;
    }

    /// <summary>The frame the window last went to or from the whole screen (a focus change then is no leaving).</summary>
    internal int Toggled = -1000;
    bool placed;
    ScreenRect? windowed;

    /// <summary>Opens the hidden window where it was left, or fitted to the screen it opens on, then shows it.</summary>
    static void Place(ScreenRect? kept)
    {
        var monitors = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        int current = Raylib.GetCurrentMonitor();
        var on = current >= 0 && current < monitors.Count ? monitors[current] : monitors.Count > 0 ? monitors[0] : new ScreenRect(0, 0, BaseWidth, BaseHeight + BaseHeight / 9);
        var r = WindowPlacement.Choose(kept, monitors, on, MathF.Max(1f, Raylib.GetWindowScaleDPI().Y));
        Raylib.SetWindowSize(r.W, r.H);
        Raylib.SetWindowPosition(r.X, r.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>The title bar's and task bar's icon (macOS takes the bundle's own).</summary>
    static void SetIcon()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", "icon", "velto-run.png");
        if (OperatingSystem.IsMacOS() || !File.Exists(path)) return;
        var icon = Raylib.LoadImage(path);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Notes the window's place and size while it is a window (not the whole screen, not minimised).</summary>
    void KeepWindowed()
    {
        if (!placed || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var p = Raylib.GetWindowPosition();
        // kept in the units the window is placed in: points on macOS, pixels elsewhere (where a HiDPI window's
        // drawing size is its pixel size shrunk by the display's scale)
        windowed = OperatingSystem.IsMacOS()
            ? new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight())
            : new ScreenRect((int)p.X, (int)p.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    void Finish(Runtime rt)
    {
        // a run ended before the layouts were all read still names every broken one
        if (layoutsAhead != null)
        {
            layoutsAhead.Wait();
            layoutsAhead = null;
            GameScenes.ReportLayouts();
        }
        KeepWindowed();
        if (windowed is ScreenRect kept)
        {
            rt.Prefs.SetInt(WindowPlacement.KeyX, kept.X);
            rt.Prefs.SetInt(WindowPlacement.KeyY, kept.Y);
            rt.Prefs.SetInt(WindowPlacement.KeyW, kept.W);
            rt.Prefs.SetInt(WindowPlacement.KeyH, kept.H);
        }
        if (!haveShot && options.ScreenshotPath != null)
        {
            shot = Raylib.LoadImageFromScreen();
            haveShot = true;
        }
        if (haveShot && options.ScreenshotPath != null) SaveShot(shot, options.ScreenshotPath, ComputeViewport());

        Console.WriteLine(stats.WindowLine(wall.Elapsed.TotalSeconds, steady.Elapsed.TotalSeconds, rt.Scenes.LoadsDone - loads0, rt.Scenes.LoadSeconds - loadSeconds0) + $"; 3D at {RenderScale * 100:0} %");

        if (profile)
        {
            var st = scene.Stats;
            // the work a frame takes on all the process's threads (the GL's rasteriser threads too), however busy the machine
            if (frames > 30) Console.WriteLine($"process CPU: {(Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / (frames - 30):0.00} ms a frame over the steady frames");
            Console.WriteLine($"scene: {st.Renderers} renderers, {st.Culled} culled, {st.DrawCalls} draws, {st.Triangles} triangles, {st.Particles} particles, {st.Uploads} meshes uploaded, {st.Welded} of all with corners joined; sky {st.SkyMs:0.00} collect {st.CollectMs:0.00} opaque {st.OpaqueMs:0.00} transparent {st.TransparentMs:0.00} particles {st.ParticlesMs:0.00} trails {st.TrailsMs:0.00} ms");
        }
        frameLog?.Write();
        if (glSteps != null) Console.WriteLine(glSteps.Line());
        if (options.CapturePath != null) EndCapture(options.CapturePath, frames);
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
    }

    static void EndCapture(string path, int frames)
    {
        var (bytes, unknown) = Gpu.StopCapture();
        if (bytes >= 0) Console.WriteLine($"capture: {frames} frames, {bytes / 1048576.0:0.0} MB in {path}");
        if (unknown > 0) ErrorLine.Write($"capture {path}: {unknown} calls on resources made before the capture started; it will not replay as drawn");
    }

    /// <summary>Sleeps, then spins the last stretch, until the next frame is due; a late frame moves the schedule on.</summary>
    static double WaitUntil(Stopwatch clock, double dueMs, double period)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (now > dueMs + period) return now + period; // far behind: don't try to catch up
        double sleep = dueMs - now - 1.5;
        if (sleep > 0) Thread.Sleep(TimeSpan.FromMilliseconds(sleep));
        while (clock.Elapsed.TotalMilliseconds < dueMs) Thread.SpinWait(64);
        return dueMs + period;
    }

    static void SaveShot(Image img, string path, (int x, int y, int w, int h) vp)
    {
        // the screen image is the whole window (in pixels, more than points on a HiDPI display); keep the game's viewport only
        float s = img.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
        if (img.Width != vp.w || img.Height != vp.h)
            Raylib.ImageCrop(ref img, new Rectangle(vp.x * s, vp.y * s, vp.w * s, vp.h * s));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    static UiRenderer? MakeUi(ref Exception? error)
    {
        try { return new UiRenderer(); }
        catch (Exception e) when (e is not OutOfMemoryException) { error = e; return null; }
    }

    /// <summary>
    /// Whether a display is there: a Wayland one is trusted, a local X one must have its socket. (Asking the X
    /// library itself, opening and closing a connection before the window's own, made the GL set-up fail now
    /// and then.) A display on another host is trusted too.
    /// </summary>
    internal static bool DisplayReachable(Func<string, string?>? env = null, Func<string, bool>? socketExists = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        socketExists ??= path => File.Exists(path) || Directory.Exists(path);
        if (!string.IsNullOrEmpty(env("WAYLAND_DISPLAY"))) return true;
        string? display = env("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return true;
        string number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && socketExists("/tmp/.X11-unix/X" + number);
    }

    static readonly RlColor BarColour = new(12, 14, 22, 255);
    readonly (int x, int y, int w, int h)[] bars = new (int, int, int, int)[4];

    void ClearBars((int x, int y, int w, int h) vp, int screenW, int screenH)
    {
        int n = Bars(vp, screenW, screenH, bars);
        for (int i = 0; i < n; i++)
        {
            var (x, y, w, h) = bars[i];
            Gpu.BeginScissorMode(x, y, w, h);
            Gpu.ClearBackground(BarColour);
            Gpu.EndScissorMode();
        }
    }

    /// <summary>
    /// The parts of a <paramref name="screenW"/> × <paramref name="screenH"/> window outside the viewport, as
    /// at most four rectangles (left, right, top, bottom) into <paramref name="into"/>; returns how many.
    /// </summary>
    internal static int Bars((int x, int y, int w, int h) vp, int screenW, int screenH, (int x, int y, int w, int h)[] into)
    {
        int n = 0;
        int top = Math.Clamp(vp.y, 0, screenH), bottom = Math.Clamp(vp.y + vp.h, top, screenH);
        int left = Math.Clamp(vp.x, 0, screenW), right = Math.Clamp(vp.x + vp.w, left, screenW);
        if (left > 0) into[n++] = (0, top, left, bottom - top);
        if (right < screenW) into[n++] = (right, top, screenW - right, bottom - top);
        if (top > 0) into[n++] = (0, 0, screenW, top);
        if (bottom < screenH) into[n++] = (0, bottom, screenW, screenH - bottom);
        return n;
    }

    static (int x, int y, int w, int h) ComputeViewport() => FitViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>The largest 9:16 rectangle centred in a window of <paramref name="w"/> × <paramref name="h"/>.</summary>
    internal static (int x, int y, int w, int h) FitViewport(int w, int h)
    {
        const float aspect = BaseWidth / (float)BaseHeight;
        int vw, vh;
        if (w / (float)h > aspect) { vh = h; vw = (int)MathF.Round(h * aspect); }
        else { vw = w; vh = (int)MathF.Round(w / aspect); }
        return ((w - vw) / 2, (h - vh) / 2, Math.Max(vw, 1), Math.Max(vh, 1));
    }
}

/// <summary>Real frame times, at most 0.1 s; the first frame is one 1/60 s step.</summary>
sealed class WindowClock : IFrameClock
{
    bool first = true;

    public float Next(Runtime rt)
    {
        if (first) { first = false; return HeadlessHost.FrameTime; }
        return MathF.Min(Raylib.GetFrameTime(), 0.1f);
    }
}

/// <summary>The real pointer (left mouse button) and keyboard, in the window's viewport.</summary>
sealed class WindowInput : IInputSource
{
    readonly Window window;
    public WindowInput(Window window) { this.window = window; }

    static readonly (Key key, KeyboardKey raylib)[] keyMap = BuildKeyMap();

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        };
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    bool focused = true;
    readonly bool[] padHeld = new bool[7];
    static readonly Key[] padKeys = { Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight, Key.PadA, Key.PadB, Key.PadStart };
    static readonly GamepadButton[] padButtons =
    {
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.MiddleRight,
    };

    public void Feed(Runtime rt)
    {
        // leaving the window (another one on top, minimised) is told once; going to the whole screen is no leaving
        bool now = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        if (focused && !now && rt.Time.FrameCount - window.Toggled > 30) rt.Input.HostFocusLost();
        focused = now;
        FeedPad(rt.Input);
        var vp = window.Viewport;
        var m = Raylib.GetMousePosition();
        float x = m.X - vp.x, y = m.Y - vp.y;
        var input = rt.Input;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.WindowPointerDown(x, y);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.WindowPointerUp(x, y);
        else input.WindowPointerMove(x, y);
        foreach (var (key, rl) in keyMap)
        {
            if (Raylib.IsKeyPressed(rl)) input.HostKeyDown(key);
            if (Raylib.IsKeyReleased(rl)) input.HostKeyUp(key);
        }
    }

    /// <summary>The first gamepad: the D-pad or the left stick as the pad's directions, A, B and Start.</summary>
    void FeedPad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            for (int i = 0; i < padKeys.Length; i++) Set(input, i, false);
            return;
        }
        float sx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), sy = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        for (int i = 0; i < padKeys.Length; i++)
        {
            bool down = Raylib.IsGamepadButtonDown(0, padButtons[i]);
            if (i < 4) down |= StickHolds(padHeld[i], i switch { 0 => -sy, 1 => sy, 2 => -sx, _ => sx });
            Set(input, i, down);
        }
    }

    /// <summary>A stick direction holds past half way and lets go below a third (no flicker at the edge).</summary>
    internal static bool StickHolds(bool held, float along) => along > (held ? 0.33f : 0.5f);

    void Set(InputState input, int i, bool down)
    {
        if (down == padHeld[i]) return;
        padHeld[i] = down;
        if (down) input.HostKeyDown(padKeys[i]);
        else input.HostKeyUp(padKeys[i]);
    }
}
