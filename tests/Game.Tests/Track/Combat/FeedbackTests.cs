/*
 * Checks what the player sees when the runner's level changes: the floating number, the hop, the
 * camera shake and the pulse of the label. The first test lets a real run carry the runner into a
 * stronger figure; the second writes Level directly, without a meeting. Both sample during the
 * effect and again after it has settled.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto.Tests.Track.Combat;

public class FeedbackTests
{
    static List<Text> Floating(PlayerMove runner) =>
        runner.text!.GetComponentsInChildren<Text>().Where(t => t.gameObject.name == "FloatingText").ToList();

    [Fact]
    public void A_lost_meeting_rises_as_minus_ten_shakes_the_picture_and_throws_the_runner_off_its_feet()
    {
        using var a = new Arena("length 120\n");
        a.F.StartRun();
        a.F.Frames(30);
        var runner = a.Runner;
        runner.Level = 15;
        var e = a.Small(30, 0, runner.transform.position.Z + 20f);
        var vcam = runner.cinemationStart;
        var rest = vcam.localRotation;

        while (runner.level == 15 && a.F.Rt.Time.Now < 6) a.F.Frames(1);
        Assert.Equal(5, runner.level);
        var popups = Floating(runner);
        Assert.Single(popups);
        // The sign is an en dash, not a hyphen, so a search for "-10" would miss it.
        Assert.Equal("\u201310", popups[0].text);
        float y0 = popups[0].RequireRect().anchoredPosition.Y;

        float highest = 0f, widest = 0f;
        for (int k = 0; k < 12; k++)
        {
            a.F.Frames(1);
            highest = MathF.Max(highest, runner.transform.position.Y);
            // The angle between two rotations is twice the arc cosine of their dot product: 0.9999
            // gives about 1.6 degrees. Min keeps rounding above 1 from yielding NaN.
            widest = MathF.Max(widest, Quaternion.Dot(vcam.localRotation, rest) is var d ? MathF.Acos(MathF.Min(1f, MathF.Abs(d))) * 2f * 180f / MathF.PI : 0f);
        }
        Assert.True(highest > 0.3f, $"hop {highest}");
        Assert.InRange(widest, 0.2f, 3f);
        Assert.True(popups[0].RequireRect().anchoredPosition.Y > y0 + 30f);

        a.F.Seconds(1f);
        // the shake gives the camera its rotation back, the number is gone, the runner runs on the ground
        Assert.Equal(rest, vcam.localRotation);
        Assert.Empty(Floating(runner));
        Assert.Equal(0f, runner.transform.position.Y, 2);
        Assert.Equal(PlayerState.Run, runner.state);
        Assert.Equal(runner.onGroundSpeed, a.Carrier.speed);
    }

    [Fact]
    public void A_gain_pulses_the_label_and_a_loss_does_not()
    {
        using var a = new Arena();
        var runner = a.Runner;
        var label = runner.text!.RequireRect();
        runner.Level = 20;
        a.F.Frames(4);
        Assert.True(label.localScale.X > 1.1f);
        a.F.Seconds(0.4f);
        Assert.Equal(1f, label.localScale.X, 3);

        // A loss leaves the scale at 1 and shows a floating number instead.
        runner.Level = 10;
        a.F.Frames(4);
        Assert.Equal(1f, label.localScale.X, 3);
        Assert.Single(Floating(runner));
    }
}
