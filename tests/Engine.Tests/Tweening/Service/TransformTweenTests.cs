/*
 * Runs tweens on real transforms, stepping a test runtime by hand and reading position, rotation
 * and scale between frames. Rotation tests cover the choice of direction and of space; path tests
 * cover timing, waypoint callbacks and facing along the route. Tweens advance only through the
 * frame calls, so a test's frame count times its step gives the elapsed seconds that its expected
 * values are based on.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Tweening;

namespace Velto.Engine.Tests.Tweening.Service;

public class TransformTweenTests
{
    /// <summary>
    /// xUnit builds a new instance of the class per test case, so each case creates its own
    /// runtime.
    /// </summary>
    readonly Runtime rt = TestRuntime.Create();

    void Frames(int count, float dt) => TestRuntime.Frames(rt, count, dt);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares through the angle difference, so 359.99 and 0 count as close.
    /// </summary>
    static void NearAngle(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");

    /// <summary>
    /// From 350 to 10 is 20 degrees forward through zero, so a quarter of the way is 355.
    /// Interpolating the raw numbers would give 265.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 355f, 0f)]
    [InlineData(10f, 350f, 5f, 0f)]
    [InlineData(0f, 90f, 22.5f, 45f)]
    public void Local_rotate_takes_the_short_way(float from, float to, float atQuarter, float atHalf)
    {
        var t = new GameObject("spinner").transform;
        t.localEulerAngles = new Vector3(0, from, 0);
        t.DoLocalRotate(new Vector3(0, to, 0), 1f).SetEase(Ease.Linear);
        rt.Frame(0.25f);
        NearAngle(atQuarter, t.localEulerAngles.Y);
        rt.Frame(0.25f);
        NearAngle(atHalf, t.localEulerAngles.Y);
        Frames(2, 0.25f);
        NearAngle(to, t.localEulerAngles.Y);
    }

    [Fact]
    public void Rotate_works_in_world_space_under_a_turned_parent()
    {
        var parent = new GameObject("parent").transform;
        parent.localEulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child", parent).transform;
        child.eulerAngles = new Vector3(0, 350, 0);
        child.DoRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Frames(2, 0.25f);
        // World yaw goes from 350 to 10 and is 0 at the half, which is 270 local under a parent
        // turned by 90. Easing the local yaw from 260 towards 10 would show 315 instead.
        NearAngle(0f, child.eulerAngles.Y);
        NearAngle(270f, child.localEulerAngles.Y);
    }

    /// <summary>
    /// As an orientation 360 equals the start, so a short-way rotation would not move; 180 at the
    /// half shows the full turn is counted.
    /// </summary>
    [Fact]
    public void Beyond_360_spins_the_whole_way()
    {
        var t = new GameObject("spinner").transform;
        t.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Frames(2, 0.25f);
        NearAngle(180f, t.localEulerAngles.Y);
    }

    [Fact]
    public void Moves_and_scales_reach_their_ends()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        var t = new GameObject("mover", parent).transform;
        // Two tweens write to the same position in the same frames. The end result needs X and Y
        // from the world move and Z from the local one, so the Z tween must leave the other axes
        // alone.
        t.DoMove(new Vector3(0, 2, 0), 1f);
        t.DoLocalMoveZ(3f, 1f);
        t.DoScale(2f, 1f);
        Frames(4, 0.25f);
        Near(new Vector3(0, 2, 3), t.position);
        Near(new Vector3(2, 2, 2), t.localScale);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Speed_based_path_takes_length_over_speed_and_starts_where_the_transform_is()
    {
        var t = new GameObject("runner").transform;
        t.position = new Vector3(-10, 0, 0);
        var tween = t.DoPath(new[] { new Vector3(3, 0, 0), new Vector3(3, 4, 0) }, 2f)
            .SetSpeedBased().SetEase(Ease.Linear);
        t.position = Vector3.Zero;               // moved before the tween starts: the path is 3 + 4 long

        // The length is known only once the tween starts, so Duration is read after a frame: 7
        // units at speed 2 take 3.5 s. A start read at creation would give 17 units and 8.5 s.
        rt.Frame(0.25f);
        Assert.Equal(3.5f, tween.Duration, 1e-4f);
        Frames(6, 0.25f);                        // 1.75 s: half the length
        Near(new Vector3(3, 0.5f, 0), t.position);
        Frames(6, 0.25f);                        // 3.25 s
        Assert.True(tween.IsActive);
        // The fourteenth quarter second reaches 3.5 s, so the tween ends on this frame and not
        // earlier.
        rt.Frame(0.25f);
        Assert.False(tween.IsActive);
        Near(new Vector3(3, 4, 0), t.position);
    }

    [Theory]
    [InlineData(1f / 60f, 30)]
    [InlineData(1f / 3f, 1)]                     // one frame jumps over every waypoint
    public void Waypoint_callbacks_report_each_index_once_in_order(float dt, int frames)
    {
        var t = new GameObject("runner").transform;
        var seen = new List<int>();
        var order = new List<string>();
        t.DoPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0) }, 0.3f, PathType.CatmullRom)
            .OnWaypointChange(i => { seen.Add(i); order.Add("wp" + i); })
            .OnComplete(() => order.Add("complete"));
        // Both rows run past 0.3 s. The start position is waypoint 0, so three given points make
        // four reports, and the single long frame must deliver them all before completion.
        Frames(frames, dt);
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen);
        Assert.Equal("complete", order[^1]);
    }

    [Fact]
    public void Yoyo_path_reports_waypoints_back_down()
    {
        var t = new GameObject("runner").transform;
        var seen = new List<int>();
        t.DoPath(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, 0.5f)
            .SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnWaypointChange(seen.Add);
        // Two loops of 0.5 s fit in these 70 frames. The turning point is reported once, not once
        // per direction.
        Frames(70, 1f / 60f);
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, seen);
        Near(Vector3.Zero, t.position);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, false)]              // +z, default forward
    [InlineData(1f, 0f, 0f, false)]              // +x, default forward
    [InlineData(0f, 0f, 1f, true)]               // +z, the object's up axis is its front
    public void Look_ahead_points_the_forward_axis_along_a_straight_path(float x, float y, float z, bool upIsFront)
    {
        var dir = new Vector3(x, y, z);
        var t = new GameObject("runner").transform;
        t.rotation = MathX.Euler(0, 135, 0);     // facing somewhere else to begin with
        Vector3? front = upIsFront ? Vector3.UnitY : null;
        t.DoPath(new[] { dir * 5f, dir * 10f }, 1f).SetLookAt(0.05f, front);

        // Checks after the first frame, about midway, and around the end, where no path is left
        // ahead to look at and the facing must still hold.
        foreach (int frames in new[] { 1, 30, 29 })
        {
            Frames(frames, 1f / 60f);
            var axis = Vector3.Transform(front ?? Vector3.UnitZ, t.rotation);
            Near(dir, axis);
        }
    }

    [Fact]
    public void Look_ahead_turns_the_corner_of_a_path()
    {
        var t = new GameObject("runner").transform;
        t.DoPath(new[] { new Vector3(0, 0, 10), new Vector3(10, 0, 10) }, 2f).SetEase(Ease.Linear).SetLookAt(0.01f);
        // The path is 20 long and takes 2 s: 0.5 s is 5 units along the first leg, 1.5 s is 5
        // units into the second.
        Frames(15, 1f / 30f);                    // a quarter along, still heading +z
        Near(Vector3.UnitZ, t.forward);
        Frames(30, 1f / 30f);                    // three quarters, on the leg to +x
        Near(Vector3.UnitX, t.forward);
    }
}
