/*
 * Moves an object in a straight line and checks that its trail keeps recent points, ordered from
 * newest to oldest, then empties once emission stops.
 */
using System.Numerics;
using Velto.Engine.Rendering;
using static Velto.Engine.Tests.Rendering.RenderFixtures;

namespace Velto.Engine.Tests.Rendering;

public class TrailRendererTests
{
    [Fact]
    public void Trail_records_movement_newest_first_and_forgets_old_points()
    {
        var rt = NewRuntime();
        var trail = new GameObject("Runner").AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.5f;

        for (int i = 0; i < 30; i++)
        {
            trail.transform.position = new Vector3(0, 0, i * 0.1f);
            rt.Frame(0.05f);
        }
        // The object moves 0.1 per 0.05 second frame, or 2 units per second. Half a second of
        // trail therefore covers about 1 unit, which at a spacing of 0.5 leaves a handful of
        // points.
        Assert.InRange(trail.positionCount, 3, 7);
        trail.GetPoint(0, out var head, out float age0);
        Near(trail.transform.position, head);
        Assert.Equal(0f, age0);
        float prevAge = 0, prevZ = head.Z;
        for (int i = 1; i < trail.positionCount; i++)
        {
            trail.GetPoint(i, out var p, out float age);
            Assert.True(age >= prevAge && age <= 0.5f + 1e-4f, $"point {i} age {age}");
            Assert.True(p.Z < prevZ);
            prevAge = age; prevZ = p.Z;
        }

        trail.emitting = false;
        // Runs longer than the 0.5 second trail time, so even the newest point must expire.
        Run(rt, 0.6f, 0.05f);
        Assert.Equal(0, trail.positionCount);
    }
}
