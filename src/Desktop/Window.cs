using System.Diagnostics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.UI;

namespace Velto.Desktop;

/// <summary>The desktop host: a resizable portrait window that keeps the game's aspect with bars.</summary>
public static class Window
{
    public const int BaseWidth = 540, BaseHeight = 960;

    public static int Run(Runtime rt, Options options, Replay replay, int startIndex)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BaseWidth, BaseHeight, "Velto Run");
        Raylib.SetWindowMinSize(270, 480);
        // frames are paced here rather than by the library: its sleep overshoots and loses frames
        Raylib.SetTargetFPS(0);
        bool profile = Environment.GetEnvironmentVariable("VELTO_PROFILE") == "1";
        int loadsSeen = 0, loads0 = 0, loadsBefore = 0, late = 0;
        double loadSeconds0 = 0, lastAt = 0;
        bool paced = Environment.GetEnvironmentVariable("VELTO_UNCAPPED") != "1";
        var pace = Stopwatch.StartNew();
        const double period = 1000.0 / 60.0;
        double nextFrameAt = period;
        Raylib.SetExitKey(KeyboardKey.Null);

        var scene = new SceneRenderer();
        rt.Render.drawsPictures = true;
        var ui = new UiRenderer();
        var audio = new AudioPlayer(options.Mute);
        var bot = options.Bot ? new LevelBot(rt) { LikesRides = Environment.GetEnvironmentVariable("VELTO_BOT_RIDES") == "1" } : null;
        bool fixedStep = replay != null || bot != null || options.Frames != null;

        var vp = Viewport();
        rt.Input.screenWidth = vp.w;
        rt.Input.screenHeight = vp.h;
        rt.Scenes.LoadNow(startIndex);

        int frames = 0;
        var work = new Stopwatch();
        double workMs = 0, worstMs = 0, simMs = 0, sceneMs = 0, uiMs = 0, swapMs = 0;
        var wall = Stopwatch.StartNew();
        var steady = Stopwatch.StartNew(); // from frame 30 on: start-up uploads and first-frame compiles are over
        Image shot = default;
        bool haveShot = false;

        while (!Raylib.WindowShouldClose() && !rt.QuitRequested)
        {
            vp = Viewport();
            rt.Input.screenWidth = vp.w;
            rt.Input.screenHeight = vp.h;
            float dt = fixedStep ? HeadlessHost.FrameTime : MathF.Min(Raylib.GetFrameTime(), 0.1f);
            if (frames == 0 && !fixedStep) dt = HeadlessHost.FrameTime;

            if (bot != null) bot.Step();
            else if (replay != null) replay.Feed(rt);
            else { PollPointer(rt, vp); PollKeys(rt); }

            work.Restart();
            rt.BeginFrame(dt);
            double tSim = work.Elapsed.TotalMilliseconds;
            scene.DrawPictures(rt);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(12, 14, 22, 255));
            scene.Draw(rt, vp.x, vp.y, vp.w, vp.h);
            double tScene = work.Elapsed.TotalMilliseconds;
            ui.Draw(rt, vp.x, vp.y, vp.w, vp.h);
            double tUi = work.Elapsed.TotalMilliseconds;
            audio.Update(rt);
            frames++;
            bool last = options.Frames != null && frames >= options.Frames;
            if (last && options.ScreenshotPath != null)
            {
                shot = Raylib.LoadImageFromScreen();
                haveShot = true;
            }
            work.Stop();
            double ms = work.Elapsed.TotalMilliseconds;
            if (frames > 30) { workMs += ms; worstMs = Math.Max(worstMs, ms); simMs += tSim; sceneMs += tScene - tSim; uiMs += tUi - tScene; }
            if (profile && rt.Scenes.LoadsDone != loadsSeen) { loadsSeen = rt.Scenes.LoadsDone; Console.WriteLine($"frame {frames}: scene {rt.Scenes.Active?.name} loaded"); }
            if (frames > 30 && ms > 12 && profile) Console.WriteLine($"slow frame {frames}: {ms:0.0} ms (simulation {tSim:0.0}, scene {tScene - tSim:0.0}, UI {tUi - tScene:0.0})");
            long swap = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            if (frames > 30) swapMs += Stopwatch.GetElapsedTime(swap).TotalMilliseconds;
            if (paced) nextFrameAt = WaitUntil(pace, nextFrameAt, period);
            if (frames == 30) { steady.Restart(); loads0 = rt.Scenes.LoadsDone; loadSeconds0 = rt.Scenes.LoadSeconds; }
            // a frame shown more than half a period late, scene loads aside, is one the player sees stutter
            double at = steady.Elapsed.TotalMilliseconds;
            if (frames > 31 && at - lastAt > period * 1.5 && rt.Scenes.LoadsDone == loadsBefore) late++;
            lastAt = at;
            loadsBefore = rt.Scenes.LoadsDone;
            rt.EndFrame();
            if (Input.GetKeyDown(Key.Escape)) break; // from the keyboard or a replay
            if (last) break;
        }

        if (!haveShot && options.ScreenshotPath != null)
        {
            shot = Raylib.LoadImageFromScreen();
            haveShot = true;
        }
        if (haveShot) SaveShot(shot, options.ScreenshotPath, Viewport());

        double seconds = wall.Elapsed.TotalSeconds;
        int measured = Math.Max(1, frames - 30);
        double steadyFps = frames > 30 ? (frames - 30) / Math.Max(steady.Elapsed.TotalSeconds, 1e-9) : 0;
        int loads = rt.Scenes.LoadsDone - loads0;
        double loadSeconds = rt.Scenes.LoadSeconds - loadSeconds0;
        double playFps = frames > 30 ? (frames - 30) / Math.Max(steady.Elapsed.TotalSeconds - loadSeconds, 1e-9) : 0;
        string between = loads > 0 ? $" ({playFps:0.0} between {loads} scene loads of {loadSeconds * 1e3 / loads:0} ms each)" : "";
        Console.WriteLine($"window: {frames} frames in {seconds:0.00} s, steady {steadyFps:0.0} fps{between}, {late} late frames; update+draw {workMs / measured:0.00} ms avg, {worstMs:0.00} ms worst" +
            $" (simulation {simMs / measured:0.00}, scene {sceneMs / measured:0.00}, UI {uiMs / measured:0.00}, present {swapMs / measured:0.00} ms)");

        if (profile)
        {
            var st = scene.Stats;
            Console.WriteLine($"scene: {st.Renderers} renderers, {st.Culled} culled, {st.DrawCalls} draws, {st.Triangles} triangles, {st.Particles} particles; sky {st.SkyMs:0.00} collect {st.CollectMs:0.00} opaque {st.OpaqueMs:0.00} transparent {st.TransparentMs:0.00} particles {st.ParticlesMs:0.00} trails {st.TrailsMs:0.00} ms");
        }
        audio.Dispose();
        ui.Dispose();
        scene.Dispose();
        Raylib.CloseWindow();
        return 0;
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
        // the screen image is the whole window; keep the game's viewport only
        if (img.Width != vp.w || img.Height != vp.h)
            Raylib.ImageCrop(ref img, new Rectangle(vp.x, vp.y, vp.w, vp.h));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        Directory.CreateDirectory(dir);
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }

    static (int x, int y, int w, int h) Viewport()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        const float aspect = BaseWidth / (float)BaseHeight;
        int vw, vh;
        if (w / (float)h > aspect) { vh = h; vw = (int)MathF.Round(h * aspect); }
        else { vw = w; vh = (int)MathF.Round(w / aspect); }
        return ((w - vw) / 2, (h - vh) / 2, Math.Max(vw, 1), Math.Max(vh, 1));
    }

    static void PollPointer(Runtime rt, (int x, int y, int w, int h) vp)
    {
        var m = Raylib.GetMousePosition();
        float x = m.X - vp.x, y = vp.h - (m.Y - vp.y);
        var input = rt.Input;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.HostPointerDown(x, y);
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.HostPointerUp(x, y);
        else input.HostPointerMove(x, y);
    }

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

    static void PollKeys(Runtime rt)
    {
        foreach (var (key, rl) in keyMap)
        {
            if (Raylib.IsKeyPressed(rl)) rt.Input.HostKeyDown(key);
            if (Raylib.IsKeyReleased(rl)) rt.Input.HostKeyUp(key);
        }
    }
}
