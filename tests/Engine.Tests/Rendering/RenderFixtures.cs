/*
 * Gives the rendering tests a runtime with a fixed screen and seed, cameras, a way to run for some
 * seconds and a tolerant vector check.
 */
using System.Numerics;
using Velto.Engine.Rendering;

namespace Velto.Engine.Tests.Rendering;

static class RenderFixtures
{
    public const float Dt = 1f / 60f;

    public static Runtime NewRuntime(int width = 540, int height = 960) =>
        TestRuntime.Create(o => { o.ScreenWidth = width; o.ScreenHeight = height; o.Seed = 7; });

    public static void Run(Runtime rt, float seconds, float dt = Dt)
    {
        // Rounds to whole frames, so 0.25 s is 15 frames; cutting off instead could lose one when
        // the division lands just below.
        TestRuntime.Frames(rt, (int)MathF.Round(seconds / dt), dt);
    }

    public static Camera NewCamera(Vector3 position, Vector3 euler, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
