using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Game.Tests.UI;

/// <summary>A 540x960 runtime with an overlay canvas, a pointer and a frame clock.</summary>
sealed class UiTestFixture
{
    public const float Dt = TestRuntime.Dt;
    public readonly Runtime Rt;
    public readonly Canvas Canvas;

    public UiTestFixture()
    {
        Rt = TestRuntime.Create();
        Canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
    }

    public void Frame(float dt = Dt) => Rt.Frame(dt);

    public void Frames(int n, float dt = Dt) => TestRuntime.Frames(Rt, n, dt);

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt) + 1);

    /// <summary>A UI element with anchors and pivot at the parent's bottom left.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size) => TestUi.Box(parent, name, pos, size);

    /// <summary>A hit-testable image of 100x100 at (100, 100) on the canvas.</summary>
    public GameObject Target(string name = "Button")
    {
        var go = Box(Canvas.transform, name, new Vector2(100, 100), new Vector2(100, 100)).gameObject;
        go.AddComponent<Image>();
        return go;
    }

    public void Click(float x = 150, float y = 150)
    {
        Rt.Input.HostPointerDown(x, y);
        Frame();
        Rt.Input.HostPointerUp(x, y);
        Frame();
    }

    public static string[] Errors(Runtime rt) => TestRuntime.Errors(rt);
}

/// <summary>Names raised by event lists, in order.</summary>
sealed class Calls
{
    public readonly List<string> Log = new();
    public Action Note(string what) => () => Log.Add(what);
    public int Count(string what) => Log.Count(x => x == what);
}
