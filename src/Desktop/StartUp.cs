using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velto.Desktop;

/// <summary>
/// Sets the game up and loads its first scene on a thread of its own, so the window can open meanwhile.
/// The runtime belongs to that thread until <see cref="Result"/> returns; then to the window's.
/// </summary>
sealed class GameLoading
{
    readonly Thread thread;
    readonly Func<GameSetup> setUp;
    GameSetup? result;
    ExceptionDispatchInfo? error;
    volatile int fullScreen = -1;

    /// <summary>Whether the player's settings ask for the whole screen: null until they are read.</summary>
    public bool? FullScreenWanted => fullScreen < 0 ? null : fullScreen == 1;

    GameLoading(Func<GameSetup> setUp)
    {
        this.setUp = setUp;
        // scene building recurses through the object tree: give it the stack the main thread has
        thread = new Thread(Load, 16 << 20) { Name = "game loading", IsBackground = true };
    }

    public static GameLoading Begin(Func<GameSetup> setUp)
    {
        var loading = new GameLoading(setUp);
        loading.thread.Start();
        return loading;
    }

    void Load()
    {
        try
        {
            var game = setUp();
            if (game.ExitCode == null)
            {
                var rt = game.Rt;
                fullScreen = rt.Input.fullScreen ? 1 : 0;
                rt.Render.drawsPictures = true;
                rt.Scenes.HostCollects = true;
                // the window opens at its base size; the first frame takes the size it has then (the whole screen
                // when the settings ask for it: the window thread switches while the backdrop shows)
                rt.Input.screenWidth = Window.BaseWidth;
                rt.Input.screenHeight = Window.BaseHeight;
                UiRenderer.MeasureWithGameFont();
                StartLog.Mark("scene loading");
                game.Start(rt);
                StartLog.Mark("scene loaded");
            }
            result = game;
        }
        catch (Exception e) { error = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Whether the loading has finished within <paramref name="timeout"/>.</summary>
    public bool Wait(TimeSpan timeout) => thread.Join(timeout);

    /// <summary>Waits for the loading; what it threw is thrown here, on the caller's thread.</summary>
    public GameSetup Result()
    {
        thread.Join();
        error?.Throw();
        return result!;
    }
}

/// <summary>
/// The window's first frames: the start screen's sky (the colours it opens on), and after a moment three
/// breathing dots, until the game draws its own frame.
/// </summary>
sealed class Splash
{
    static readonly RlColor Top = new(255, 199, 92, 255), Middle = new(252, 151, 95, 255), Bottom = new(219, 87, 121, 255);
    readonly Stopwatch clock = Stopwatch.StartNew();

    public void Draw()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (x, y, vw, vh) = Window.FitViewport(w, h);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(12, 14, 22, 255));
        int half = vh / 2;
        Raylib.DrawRectangleGradientV(x, y, vw, half, Top, Middle);
        Raylib.DrawRectangleGradientV(x, y + half, vw, vh - half, Middle, Bottom);
        float t = (float)clock.Elapsed.TotalSeconds;
        float shown = Math.Clamp((t - 0.4f) / 0.3f, 0f, 1f); // a quick start never shows them
        if (shown > 0)
            for (int i = 0; i < 3; i++)
            {
                float beat = 0.45f + 0.55f * MathF.Max(0f, MathF.Sin(t * 5f - i * 0.9f));
                var centre = new Vector2(x + vw * (0.5f + (i - 1) * 0.06f), y + vh * 0.62f);
                Raylib.DrawCircleV(centre, vw * 0.014f * (0.8f + 0.2f * beat), new RlColor(255, 255, 255, (int)(230 * beat * shown)));
            }
        Raylib.EndDrawing();
    }
}
