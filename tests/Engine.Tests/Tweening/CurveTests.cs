/*
 * Pins how a keyframe curve is built and sampled: keys are sorted and copied by the constructor,
 * values between them follow Hermite tangents, and times outside the keys hold the nearest end
 * value. Expected numbers are worked out by hand from the key values. Most tests build their own
 * curve, while a few share the unsorted three-key one.
 */
using Velto.Engine.Tweening;


namespace Velto.Engine.Tests.Tweening;

public class CurveTests
{
    // Out of order on purpose: the constructor sorts by time.
    static Curve ThreeKeys() => new Curve(
        new Keyframe(3f, 4f, 0f, 0f),
        new Keyframe(1f, 10f, 0f, 0f),
        new Keyframe(2f, -2f, 5f, 5f));

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, -2f)]
    [InlineData(3f, 4f)]
    [InlineData(0f, 10f)]   // before the first key
    [InlineData(-50f, 10f)]
    [InlineData(3.5f, 4f)]  // after the last key
    [InlineData(float.PositiveInfinity, 4f)]
    public void Hits_keys_and_holds_outside_the_range(float time, float expected)
    {
        Assert.Equal(expected, ThreeKeys().Evaluate(time), 1e-5f);
    }

    [Fact]
    public void Keys_are_sorted_and_duration_is_the_last_key_time()
    {
        var c = ThreeKeys();
        Assert.Equal(new[] { 1f, 2f, 3f }, c.keys.Select(k => k.time));
        // Duration is the time of the last key, not the span from the first one, which would be 2
        // here.
        Assert.Equal(3f, c.Duration);
    }

    /// <summary>
    /// The slope is (20 - 10) / (6 - 2) = 2.5 per second, so time 5.5 gives 10 + 3.5 * 2.5 = 18.75.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 12.5f)]
    [InlineData(4f, 15f)]
    [InlineData(5.5f, 18.75f)]
    public void Linear_is_a_straight_line_over_a_non_unit_span(float time, float expected)
    {
        // Tangents must be scaled by the 4-second segment for this to stay straight.
        Assert.Equal(expected, Curve.Linear(2f, 10f, 6f, 20f).Evaluate(time), 1e-4f);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOut_is_a_smoothstep(float u, float expected)
    {
        // Expected fractions are 3u² - 2u³: u = 0.25 gives 0.15625, which on this curve is time
        // 1.5 and value 2 + 4 * 0.15625 = 2.625.
        var c = Curve.EaseInOut(1f, 2f, 3f, 6f);
        Assert.Equal(2f + 4f * expected, c.Evaluate(1f + 2f * u), 1e-4f);
    }

    [Fact]
    public void EaseInOut_is_flat_at_both_ends()
    {
        var c = Curve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.True(c.Evaluate(0.001f) < 1e-5f);
        Assert.True(c.Evaluate(0.999f) > 1f - 1e-5f);
    }

    [Fact]
    public void Hermite_uses_each_side_of_the_key()
    {
        // Up with slope 1 from (0,0), arriving at (2,0) with slope -1: a hump of height 0.5.
        var c = new Curve(new Keyframe(0f, 0f, 7f, 1f), new Keyframe(2f, 0f, -1f, 7f));
        // With equal end values the midpoint is span * (out slope - in slope) / 8 = 2 * (1 + 1) /
        // 8 = 0.5. The two 7s face away from the segment and must not affect it.
        Assert.Equal(0.5f, c.Evaluate(1f), 1e-5f);
        Assert.Equal(0.001f, c.Evaluate(0.001f), 4); // leaves with the out tangent
        Assert.Equal(0.001f, c.Evaluate(1.999f), 4); // arrives with the in tangent
    }

    [Fact]
    public void Keys_sharing_a_time_make_a_step()
    {
        var c = new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 0f), new Keyframe(1f, 5f), new Keyframe(2f, 5f));
        Assert.Equal(0f, c.Evaluate(0.999f), 1e-3f);
        // At the shared time the later key wins, so the step has already happened at exactly 1.
        Assert.Equal(5f, c.Evaluate(1f));
        Assert.Equal(5f, c.Evaluate(1.5f));
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        var empty = new Curve();
        Assert.Equal(0f, empty.Evaluate(1f));
        Assert.Equal(0f, empty.Duration);

        var single = new Curve(new Keyframe(2f, 7f));
        Assert.Equal(7f, single.Evaluate(0f));
        Assert.Equal(7f, single.Evaluate(9f));
    }

    [Fact]
    public void Constructor_copies_the_keys()
    {
        var keys = new[] { new Keyframe(0f, 0f), new Keyframe(1f, 1f) };
        var c = new Curve(keys);
        keys[1].value = 100f;
        Assert.Equal(1f, c.Evaluate(1f));
    }

    [Fact]
    public void Evaluate_does_not_allocate()
    {
        var c = ThreeKeys();
        // One call before the baseline keeps first-use costs out of the measured loop, which then
        // runs from before the first key to past the last.
        c.Evaluate(1.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i < 1000; i++) sum += c.Evaluate(i * 0.004f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(float.IsFinite(sum));
    }
}
