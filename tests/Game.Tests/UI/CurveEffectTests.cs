/*
 * Steps scale, opacity and pulse effects with chosen frame lengths and compares the values they
 * write. Helper methods build a node inside a construction scope, with curve and flags set before
 * the first frame, and the tests then advance the fixture and read the node. The curves are
 * straight lines, so expected values follow directly from elapsed time. Some tests also set
 * Time.timeScale to 0 to show that the effects stand still with game time.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Game.Tests.UI;

/// <summary>The curve effects and the scale pulse, frame by frame on game time.</summary>
public class CurveEffectTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a case begins with its own
    /// fixture.
    /// </summary>
    readonly UiTestFixture f = new();

    // frames of 0.3 s against a one-second pass: the fourth frame samples the curve at 1.2
    const float Step = 0.3f;

    /// <summary>
    /// Records the X scale after each frame; Y and Z are left to the caller to check.
    /// </summary>
    float[] ScaleSteps(FXScaleCurve fx, int frames)
    {
        var got = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            f.Frame(Step);
            got[i] = fx.transform.localScale.X;
        }
        return got;
    }

    FXScaleCurve Scale(bool loop, bool multiply, Vector3 scale)
    {
        using (f.Rt.BeginConstruction())
        {
            var go = new GameObject("Pulse");
            // The scale is set before the component is added because the multiplier works from the
            // scale found at creation.
            go.transform.localScale = scale;
            var fx = go.AddComponent<FXScaleCurve>();
            fx.curve = Curve.Linear(0, 0, 2, 2); // v(t) = t, also past the pass
            fx.loop = loop;
            fx.mutiplier = multiply;
            return fx;
        }
    }

    /// <summary>
    /// Expected X scale per frame of 0.3 s. The end of the pass shows one frame late: the fourth
    /// frame still writes 1.2, and the fifth holds 1 or restarts at 0.
    /// </summary>
    public static readonly TheoryData<bool, float[]> ScalePasses = new()
    {
        // a pass that does not loop holds the value at 1 after its overshooting frame
        { false, new[] { 0.3f, 0.6f, 0.9f, 1.2f, 1f, 1f, 1f } },
        // a looping pass restarts at 0 on the frame after
        { true, new[] { 0.3f, 0.6f, 0.9f, 1.2f, 0f, 0.3f, 0.6f } },
    };

    [Theory, MemberData(nameof(ScalePasses))]
    public void Scale_curve_follows_the_pass_then_holds_or_restarts(bool loop, float[] expected)
    {
        var fx = Scale(loop, multiply: false, Vector3.One);
        var got = ScaleSteps(fx, expected.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 4);
        Assert.Equal(new Vector3(got[^1]), fx.transform.localScale); // uniform without the multiplier
    }

    [Fact]
    public void Scale_curve_multiplies_the_scale_found_at_creation_per_axis()
    {
        // Two frames reach 0.6 on the curve; times 2, 1 and 0.5 that gives 1.2, 0.6 and 0.3.
        // Unequal axes would expose a multiplier taken from one axis for all.
        var fx = Scale(loop: false, multiply: true, new Vector3(2f, 1f, 0.5f));
        f.Frame(Step);
        f.Frame(Step);
        var s = fx.transform.localScale;
        Assert.Equal(1.2f, s.X, 4);
        Assert.Equal(0.6f, s.Y, 4);
        Assert.Equal(0.3f, s.Z, 4);
    }

    (GameObject go, FXAlphaCurve fx, CanvasGroup group, Image image) Alpha(Action<FXAlphaCurve> set)
    {
        using (f.Rt.BeginConstruction())
        {
            var go = UiTestFixture.Box(f.Canvas.transform, "Glow", Vector2.Zero, new Vector2(50, 50)).gameObject;
            var group = go.AddComponent<CanvasGroup>();
            var image = go.AddComponent<Image>();
            // Half opacity gives the multiplier a visible effect, and three different colour
            // channels show whether the effect leaves them alone.
            image.color = new Color(0.2f, 0.4f, 0.6f, 0.5f);
            var fx = go.AddComponent<FXAlphaCurve>();
            fx.curve = Curve.Linear(0, 0, 1, 1);
            set(fx);
            return (go, fx, group, image);
        }
    }

    [Fact]
    public void Alpha_curve_writes_both_targets_times_the_image_opacity()
    {
        // Two frames of 0.25 s bring the curve to 0.5.
        var (_, _, group, image) = Alpha(_ => { });
        f.Frame(0.25f);
        f.Frame(0.25f);
        // the image's 0.5 wins over the group's 1 as the origin, and both targets get curve × 0.5
        Assert.Equal(0.25f, group.alpha, 4);
        Assert.Equal(0.25f, image.color.a, 4);
        Assert.Equal((0.2f, 0.4f, 0.6f), (image.color.r, image.color.g, image.color.b));
    }

    [Fact]
    public void Alpha_curve_without_multiplier_writes_the_curve_and_stands_still_at_time_scale_0()
    {
        // Without the multiplier the image's own 0.5 plays no part: after 0.25 s both targets get
        // 0.25, not 0.125.
        var (_, _, group, image) = Alpha(fx => fx.mutiplier = false);
        f.Frame(0.25f);
        Assert.Equal(0.25f, image.color.a, 4);
        Time.timeScale = 0f;
        // These frames would add 2.5 s if the effect ignored the time scale.
        f.Frames(10, 0.25f);
        Assert.Equal(0.25f, group.alpha, 4);
        Time.timeScale = 1f;
        f.Frame(0.25f);
        // The pass goes on from where it stood: 0.25 s before the halt and 0.25 s after it make
        // 0.5.
        Assert.Equal(0.5f, group.alpha, 4);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Alpha_curve_destroys_its_object_only_at_the_end_of_a_pass_that_does_not_loop(bool loop, bool survives)
    {
        // destroyWhenComplete is set in both rows, so looping alone decides whether the object
        // survives.
        var (go, _, _, _) = Alpha(fx => { fx.destroyWhenComplete = true; fx.loop = loop; });
        f.Frames(4, 0.25f);
        Assert.True(go.Exists); // at the end of the pass, the timer has not been tested yet
        // Two further frames take the timer past the one-second pass, where the object is either
        // destroyed or starts over.
        f.Frames(2, 0.25f);
        Assert.Equal(survives, go.Exists);
    }

    /// <summary>
    /// Above 180, one turn is taken off: 190 becomes -170 and 600 becomes 240. Exactly 180 stays,
    /// and so do negative angles, even -200.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(-200f, -200f)]
    [InlineData(360f, 0f)]
    [InlineData(600f, 240f)] // folds once only
    [InlineData(0f, 0f)]
    public void CheckEuler_folds_angles_above_180_once(float angle, float expected) =>
        Assert.Equal(expected, VectoryTools.CheckEuler(angle));

    Transform PulseNode()
    {
        using (f.Rt.BeginConstruction()) return new GameObject("Revive").transform;
    }

    [Fact]
    public void Scale_pulse_goes_out_and_back_for_ever_on_game_time()
    {
        var node = PulseNode();
        // The pulse runs from 1 to 1.5 in one second and back in the next.
        VectoryTools.DoScalePingPang(node, 1.5f, 1f, Ease.Linear);
        var expected = new[] { 1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f };
        foreach (var e in expected)
        {
            // Half a second per step, so the eight expected values span 4 s, two full cycles.
            f.Frames(2, 0.25f);
            Assert.Equal(e, node.localScale.X, 3);
            Assert.Equal(new Vector3(node.localScale.X), node.localScale);
        }
        Time.timeScale = 0f;
        // Two seconds at time scale 0; the node must stay at the 1 it had reached.
        f.Frames(8, 0.25f);
        Assert.Equal(1f, node.localScale.X, 3);
    }

    [Fact]
    public void Scale_pulse_ends_when_the_node_tweens_are_killed_or_the_node_is_destroyed()
    {
        var killed = PulseNode();
        var gone = PulseNode();
        VectoryTools.DoScalePingPang(killed, 2f, 1f, Ease.Linear);
        VectoryTools.DoScalePingPang(gone, 2f, 1f, Ease.Linear);
        // Half a second into the rise from 1 to 2 both nodes stand at 1.5, the value the killed
        // one must keep.
        f.Frames(2, 0.25f);
        killed.DoKill();
        EngineObject.Destroy(gone.gameObject);
        // Three more seconds would move a surviving tween off 1.5 and leave it in the active
        // count.
        f.Frames(12, 0.25f);
        Assert.Equal(1.5f, killed.localScale.X, 3);
        Assert.Equal(0, Tween.ActiveCount);
    }
}
