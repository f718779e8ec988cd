/*
 * Checks the easing functions by fixed values and by properties that hold across families. Fixed
 * rows pin the shape of a formula at chosen points, while the property tests sample many inputs
 * for clamping, mirror symmetry, the join of the two halves and continuity. Tests that cover the
 * whole enum draw their rows from one shared data source, and the pair tests list their members by
 * hand.
 */
using Velto.Engine.Tweening;


namespace Velto.Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Read from the enum itself, so a new member is put through the endpoint and continuity tests
    /// without any edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    /// <summary>
    /// Compared without tolerance, so a formula that only comes close at an end is not enough:
    /// 2^(10t - 10) gives 1/1024 at t = 0, yet InExpo must return 0 there. NaN counts as the start.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Endpoints_are_exact_and_input_is_clamped(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        Assert.Equal(0f, Eases.Evaluate(ease, -3f));
        Assert.Equal(1f, Eases.Evaluate(ease, 7f));
        Assert.Equal(0f, Eases.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// Extra rows reach other branches. OutBounce has separate arcs: 0.2 lies on the first, 7.5625
    /// * 0.2² = 0.3025, while 0.5 and 0.9 lie on later ones. Custom has no curve to consult here
    /// and returns its input. The Unset row holds the OutQuad value, so it must change if the
    /// default does.
    /// </summary>
    [Theory]
    [InlineData(Ease.Unset, 0.5f, 0.75f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.Custom, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.InCubic, 0.2f, 0.008f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Eases.Evaluate(ease, t), 1e-5f);
    }

    [Fact]
    public void InOutBack_pulls_below_zero_near_the_start_and_overshoots_near_the_end()
    {
        // Starting from the normal 0 to 1 range means the checks below pass only if the ease
        // really leaves it, by about 0.1 on either side.
        float min = 0f, max = 1f;
        for (int i = 1; i < 1000; i++)
        {
            float v = Eases.Evaluate(Ease.InOutBack, i / 1000f);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, -0.101f, -0.099f);
        Assert.InRange(max, 1.099f, 1.101f);
        Assert.True(Eases.Evaluate(Ease.InOutBack, 0.1f) < 0f);
    }

    /// <summary>
    /// A new In/Out family must be added here by hand to get the mirror check.
    /// </summary>
    public static TheoryData<Ease, Ease> InOutPairs() => new()
    {
        { Ease.InSine, Ease.OutSine }, { Ease.InQuad, Ease.OutQuad }, { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart }, { Ease.InQuint, Ease.OutQuint }, { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc }, { Ease.InElastic, Ease.OutElastic }, { Ease.InBack, Ease.OutBack },
        { Ease.InBounce, Ease.OutBounce },
    };

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void Out_is_In_mirrored(Ease easeIn, Ease easeOut)
    {
        // An Out ease is its In ease turned by 180 degrees: for Quad at t = 0.25, 1 - 0.75² =
        // 0.4375. The ends are left to the exact endpoint test.
        for (int i = 1; i < 20; i++)
        {
            float t = i / 20f;
            Assert.Equal(1f - Eases.Evaluate(easeIn, 1f - t), Eases.Evaluate(easeOut, t), 1e-4f);
        }
    }

    // Elastic and Back use a different period/overshoot for their InOut form.
    [Theory]
    [InlineData(Ease.InSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.InOutQuart)]
    [InlineData(Ease.InQuint, Ease.InOutQuint)]
    [InlineData(Ease.InExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.InOutCirc)]
    [InlineData(Ease.InBounce, Ease.InOutBounce)]
    public void InOut_is_In_on_the_first_half_and_point_symmetric(Ease easeIn, Ease easeInOut)
    {
        for (int i = 1; i < 20; i++)
        {
            // Dividing by 40 keeps t inside the first half, 0.025 to 0.475. For Cubic at 0.25,
            // half of InCubic(0.5) is 0.0625, and the mirrored point 0.75 must give 0.9375.
            float t = i / 40f;
            float first = Eases.Evaluate(easeInOut, t);
            Assert.Equal(0.5f * Eases.Evaluate(easeIn, 2f * t), first, 1e-4f);
            Assert.Equal(1f - first, Eases.Evaluate(easeInOut, 1f - t), 1e-4f);
        }
    }

    // Circ is steep at its ends (square root), hence the loose bound.
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Has_no_jumps(Ease ease)
    {
        // The bound depends on the step count. The first OutCirc step is about sqrt(2 / 4000) =
        // 0.022, just under 0.03, so fewer steps would fail a correct ease.
        const int steps = 4000;
        float prev = Eases.Evaluate(ease, 0f);
        for (int i = 1; i <= steps; i++)
        {
            float v = Eases.Evaluate(ease, (float)i / steps);
            Assert.True(MathF.Abs(v - prev) < 0.03f, $"{ease} jumps by {v - prev} at t={(float)i / steps}");
            prev = v;
        }
    }

    [Fact]
    public void Unset_follows_the_default()
    {
        // Both sides are read at run time, so this test follows a changed default, unlike the
        // fixed Unset row above.
        for (int i = 0; i <= 10; i++)
            Assert.Equal(Eases.Evaluate(Eases.Default, i / 10f), Eases.Evaluate(Ease.Unset, i / 10f));
    }
}
