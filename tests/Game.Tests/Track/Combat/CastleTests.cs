/*
 * Tests the castle at the end of the track: where it places itself, and how its doors open once
 * the runner enters the end show. ChengBaoPos.instance holds the current castle, and its isFirst
 * flag stays true until the doors have been set off. Each test builds an Arena, moves the runner's
 * state and then steps frames to watch the doors.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Maths;

namespace Velto.Tests.Track.Combat;

public class CastleTests
{
    /// <summary>
    /// Degrees between two rotations. Abs is needed because a quaternion and its negative are the
    /// same rotation, and Min keeps a rounding error above 1 from turning Acos into NaN. A dot of
    /// 0.5 gives 2 × 60 = 120.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    static readonly Quaternion LeftOpen = MathX.Euler(0, 110, 0), RightOpen = MathX.Euler(0, -115, 0);

    [Fact]
    public void A_castle_placed_at_x_2_stands_at_minus_0_3_and_becomes_the_castle_of_the_level()
    {
        using var a = new Arena();
        var first = ChengBaoPos.instance;
        var castle = a.Build(() =>
        {
            var go = new GameObject("Castle2", a.Track);
            go.transform.position = new Vector3(2f, 1.5f, 50f);
            var c = go.AddComponent<ChengBaoPos>();
            // The doors are assigned inside the batch, so the castle already has them when it
            // starts.
            c.leftDoor = new GameObject("L", go.transform);
            c.rightDoor = new GameObject("R", go.transform);
            return c;
        });
        Assert.NotSame(first, castle);
        Assert.Same(castle, ChengBaoPos.instance);
        Assert.Equal(new Vector3(-0.3f, 1.5f, 50f), castle.transform.position);
        Assert.True(castle.isFirst);
    }

    [Fact]
    public void The_doors_turn_once_from_0_7_s_after_the_show_begins_for_one_second()
    {
        using var a = new Arena();
        var castle = ChengBaoPos.instance;
        var left = castle.leftDoor.transform;
        var right = castle.rightDoor.transform;
        var leftShut = left.localRotation;
        var rightShut = right.localRotation;
        // A second without the show proves that time alone does not open the doors.
        a.F.Seconds(1f);
        Assert.True(castle.isFirst);

        a.Runner.SuccessShow();
        double t0 = a.Now;
        double moveAt = -1;
        while (a.Now - t0 < 2.2)
        {
            a.F.Frames(1);
            // Notes the first frame in which the left door has moved. Movement is only seen at
            // frame ends, so the expected time lies slightly after 0.7 s.
            if (moveAt < 0 && Angle(left.localRotation, leftShut) > 1e-3f) moveAt = a.Now - t0;
            if (a.Now - t0 < 0.68) Assert.False(castle.particleLeft!.isPlaying);
        }
        Assert.False(castle.isFirst);
        Assert.Equal(0.72, moveAt, 0.04);
        Assert.True(Angle(left.localRotation, LeftOpen) < 0.05f);
        Assert.True(Angle(right.localRotation, RightOpen) < 0.05f);
        Assert.True(Angle(rightShut, right.localRotation) > 100f);

        // only once: shut them by hand and give the show another start
        left.localRotation = leftShut;
        right.localRotation = rightShut;
        // Leaving the show state and entering it again is a second start; with isFirst already
        // false, it must not move the doors.
        a.Runner.state = PlayerState.Run;
        a.F.Frames(2);
        a.Runner.state = PlayerState.FinalAttackShow;
        a.F.Seconds(2.5f);
        Assert.Equal(leftShut, left.localRotation);
        Assert.Equal(rightShut, right.localRotation);
    }

    [Fact]
    public void Half_way_through_the_turn_the_doors_are_part_open_and_their_bursts_play()
    {
        using var a = new Arena();
        var castle = ChengBaoPos.instance;
        a.Runner.SuccessShow();
        a.F.Seconds(0.7f + 0.5f);
        float l = Angle(castle.leftDoor.transform.localRotation, Quaternion.Identity);
        // Half the time must give between 55 and 99 of the left door's 110 degrees.
        Assert.InRange(l, 110f * 0.5f, 110f * 0.9f);
        Assert.True(castle.particleLeft!.isPlaying);
        Assert.True(castle.particleRight!.isPlaying);
    }

    [Fact]
    public void A_runner_that_dies_before_the_end_never_opens_the_doors()
    {
        using var a = new Arena("length 20\n");
        var castle = ChengBaoPos.instance;
        var leftShut = castle.leftDoor.transform.localRotation;
        a.F.StartRun();
        a.Runner.Death(PlayerMove.DeathKind.FailDown);
        // Four seconds is well beyond the delay and the turn together, so a wrongly started
        // opening would show.
        a.F.Seconds(4f);
        Assert.True(castle.isFirst);
        Assert.Equal(leftShut, castle.leftDoor.transform.localRotation);
        Assert.False(castle.particleLeft!.isPlaying);
    }
}
