/*
 * Checks the stock humanoid clips by what they do to a figure: a clip is sampled onto a freshly
 * built rig and the world positions of its bones are measured. Tests that build a figure call
 * NewRuntime first, then Figure for the bones and the Rig that poses them, then Sample at chosen
 * times. Make finds the factories by name, so the theory rows are both method names and expected
 * clip names. The last two tests turn to baking: they compare baked poses with live ones and count
 * calls of the pose function to see when a bake is shared or redone.
 */
using System.Numerics;
using Velto.Engine.Animation;
using Velto.Engine.Maths;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class HumanoidClipsTests
{
    /// <summary>
    /// Each row holds the factory name, whether the clip loops, and the shortest and longest
    /// accepted default length in seconds, both bounds included.
    /// </summary>
    public static TheoryData<string, bool, float, float> Stock => new()
    {
        { "Idle", true, 1f, 3f },
        { "Run", true, 0.5f, 0.7f },
        { "Jump", false, 0.4f, 1.2f },
        { "Glide", true, 0.6f, 2f },
        { "PathFly", true, 0.6f, 2f },
        { "AttackLeft", false, 0.3f, 0.8f },
        { "AttackRight", false, 0.3f, 0.8f },
        { "AttackSpin", false, 0.4f, 1f },
        { "AttackEndBoss", false, 1.4f, 1.8f },
        { "ThrowAxe", false, 0.4f, 1f },
        { "GreatSword", false, 1f, 1.4f },
        { "Death", false, 0.8f, 2f },
        { "Victory", true, 0.6f, 2f },
        { "VictoryRun", true, 0.5f, 0.7f },
        { "EnemyIdle", true, 1f, 3f },
        { "EnemyAttack", false, 0.5f, 1.2f },
        { "EnemyDeath", false, 0.6f, 1.6f },
        { "FallOver", false, 0.6f, 1.6f },
    };

    /// <summary>
    /// These are the names marked true in Stock, written out a second time. Nothing ties the two
    /// lists together, so a new looping clip has to be added to both to get the seam and baking
    /// checks.
    /// </summary>
    public static TheoryData<string> Looping => new() { "Idle", "Run", "Glide", "PathFly", "Victory", "VictoryRun", "EnemyIdle" };

    /// <summary>Calls a factory with its default length.</summary>
    static AnimationClip Make(string name)
    {
        // The lookup finds public methods only, and it throws if a factory name gains an overload.
        var m = typeof(HumanoidClips).GetMethod(name);
        Assert.NotNull(m);
        // Reflection does not fill in optional arguments by itself, so each declared default is
        // passed explicitly. A factory parameter without a default would make the call fail.
        var clip = m.Invoke(null, m.GetParameters().Select(p => p.DefaultValue).ToArray());
        return Assert.IsType<AnimationClip>(clip);
    }

    static (Humanoid h, Rig rig) Figure(HumanoidProportions? p = null)
    {
        var h = RigBuilder.BuildHumanoid(new GameObject("Figure").transform, p);
        return (h, new Rig(h.root));
    }

    /// <summary>
    /// The order is fixed because callers compare two snapshots index by index.
    /// </summary>
    static Transform[] Ends(Humanoid h) => new[] { h.head, h.handL, h.handR, h.footL, h.footR, h.lowerArmL, h.lowerArmR, h.lowerLegL, h.lowerLegR };

    [Theory, MemberData(nameof(Stock))]
    public void Stock_clips_have_sensible_timing_and_stay_in_one_piece(string name, bool loop, float minLength, float maxLength)
    {
        NewRuntime();
        var clip = Make(name);
        Assert.Equal(name, clip.name);
        Assert.Equal(loop, clip.loop);
        Assert.InRange(clip.length, minLength, maxLength);
        Assert.Empty(clip.events);

        var (h, rig) = Figure();
        // ToArray copies the positions now. A lazy query would read the bones again after
        // sampling, and the distance moved would come out as zero.
        var rest = Ends(h).Select(t => t.position).ToArray();
        float moved = 0;
        // Both ends are included, which makes 25 samples; a clip of 1.2 s is looked at every 0.05
        // s.
        for (int i = 0; i <= 24; i++)
        {
            rig.Sample(clip, clip.length * i / 24f);
            var ends = Ends(h);
            for (int k = 0; k < ends.Length; k++)
            {
                var p = ends[k].position;
                // Finiteness is tested first, because NaN fails the later comparisons too and
                // would be reported as a limb that flew off.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{name}: {ends[k].gameObject.name} at {p}");
                Assert.True(p.Length() < 3f, $"{name}: {ends[k].gameObject.name} flew off to {p}");
                Assert.True(p.Y > -0.3f, $"{name}: {ends[k].gameObject.name} sank to {p.Y}");
                // This keeps the largest distance over all samples and ends, so a clip passes when
                // a single hand or foot leaves its rest place by more than 0.05.
                moved = MathF.Max(moved, Vector3.Distance(p, rest[k]));
            }
        }
        Assert.True(moved > 0.05f, $"{name} barely moves ({moved})");
    }

    [Theory, MemberData(nameof(Looping))]
    public void Loops_meet_seamlessly(string name)
    {
        NewRuntime();
        var clip = Make(name);
        var (h, rig) = Figure();
        // The first pose must be copied before the second Sample, which moves the same bones.
        rig.Sample(clip, 0);
        var first = Ends(h).Select(t => t.position).ToArray();
        rig.Sample(clip, clip.length);
        var last = Ends(h).Select(t => t.position).ToArray();
        for (int k = 0; k < first.Length; k++) Assert.True(Vector3.Distance(first[k], last[k]) < 1e-3f, $"{name}: {Ends(h)[k].gameObject.name}");
    }

    [Fact]
    public void Run_swings_legs_against_each_other_and_arms_against_the_legs()
    {
        NewRuntime();
        var clip = HumanoidClips.Run();
        var (h, rig) = Figure();
        // A quarter and three quarters of the way through, the stride is mirrored. Multiplying by
        // the sign lets one threshold serve both: a stride of -0.5 at three quarters becomes 0.5
        // and passes.
        foreach (var (t, leftLegAhead) in new[] { (clip.length * 0.25f, true), (clip.length * 0.75f, false) })
        {
            rig.Sample(clip, t);
            float stride = h.footL.position.Z - h.footR.position.Z;
            float arms = h.handL.position.Z - h.handR.position.Z;
            float sign = leftLegAhead ? 1f : -1f;
            Assert.True(stride * sign > 0.4f, $"stride {stride} at {t}");
            Assert.True(arms * sign < -0.25f, $"arms {arms} at {t}");
        }
        // the knee folds on the forward swing
        float maxBend = 0;
        for (int i = 0; i < 24; i++)
        {
            rig.Sample(clip, clip.length * i / 24f);
            var thigh = Vector3.Normalize(h.lowerLegL.position - h.upperLegL.position);
            var shin = Vector3.Normalize(h.footL.position - h.lowerLegL.position);
            // The angle between the thigh and shin directions is 0° for a straight leg and 60° at
            // a dot product of 0.5. Rounding can push the dot product just past 1, where Acos
            // gives NaN, hence the clamp.
            maxBend = MathF.Max(maxBend, MathF.Acos(Math.Clamp(Vector3.Dot(thigh, shin), -1, 1)) * MathX.Rad2Deg);
        }
        Assert.True(maxBend > 60f, $"knee bends only {maxBend}°");
    }

    [Theory]
    [InlineData("Death", false)]
    [InlineData("FallOver", false)]
    [InlineData("EnemyDeath", true)]
    public void Falls_end_lying_on_the_ground(string name, bool enemy)
    {
        NewRuntime();
        var clip = Make(name);
        var (h, rig) = Figure(enemy ? HumanoidProportions.Enemy : HumanoidProportions.Runner);
        // The standing height has to be read before sampling, since afterwards the head is already
        // down.
        float standingHead = h.head.position.Y;
        rig.Sample(clip, clip.length);
        Assert.True(h.hips.position.Y < 0.3f, $"hips at {h.hips.position.Y}");
        Assert.True(h.head.position.Y < standingHead * 0.3f, $"head at {h.head.position.Y}");
        // The direction has length 1, so a Y below 0.5 in size means the trunk lies within 30° of
        // level, whether face up or face down.
        var body = Vector3.Normalize(h.neck.position - h.hips.position);
        Assert.True(MathF.Abs(body.Y) < 0.5f, $"body direction {body}");
    }

    [Fact]
    public void Arm_poses_read_as_intended()
    {
        NewRuntime();
        var (h, rig) = Figure();
        // Shoulder height is taken in the rest pose and serves as the reference for the glide. One
        // figure is posed by all the clips below, so each check must come before the next Sample.
        float shoulder = h.upperArmL.position.Y;

        rig.Sample(HumanoidClips.Glide(), 0.3f);
        Assert.True(Vector3.Distance(h.handL.position, h.handR.position) > 1.2f, "glide: arms out");
        Assert.InRange(h.handL.position.Y, shoulder - 0.25f, shoulder + 0.25f);

        rig.Sample(HumanoidClips.Victory(), 0.25f);
        Assert.True(h.handL.position.Y > h.head.position.Y && h.handR.position.Y > h.head.position.Y, "victory: arms up");

        var boss = HumanoidClips.AttackEndBoss();
        rig.Sample(boss, 0.7f);
        Assert.True(h.handR.position.Y > h.head.position.Y, "finisher: raised overhead");
        rig.Sample(boss, 1.2f);
        Assert.True(h.handR.position.Y < h.hips.position.Y + 0.3f && h.handR.position.Z > 0.3f, $"finisher: brought down in front {h.handR.position}");

        var sword = HumanoidClips.GreatSword();
        rig.Sample(sword, 0.45f);
        // The wind-up position is saved because the next Sample overwrites it. X must then drop by
        // more than 0.5, which is a sweep from the figure's right towards its left.
        float windUp = h.handR.position.X;
        rig.Sample(sword, 0.65f);
        Assert.True(windUp - h.handR.position.X > 0.5f, $"great sword sweeps across: {windUp} -> {h.handR.position.X}");
    }

    [Fact]
    public void Each_call_returns_a_fresh_clip()
    {
        var a = HumanoidClips.AttackLeft();
        // If the factory handed out a shared clip, this event would turn up in the next caller's
        // clip as well.
        a.AddEvent(0.2f, "Hit");
        Assert.Empty(HumanoidClips.AttackLeft().events);
        Assert.Equal(0.9f, HumanoidClips.AttackLeft(0.9f).length);
    }

    // ---- baking ----

    static Vector3[] Pose(Humanoid h) => Ends(h).Select(t => t.position).ToArray();

    [Theory, MemberData(nameof(Looping))]
    public void A_baked_clip_poses_like_its_pose_function(string name)
    {
        NewRuntime();
        var baked = Make(name);
        Assert.True(baked.bakeRate > 0);
        // The same pose function goes into a new clip on which no bake rate is set, as the
        // reference for the baked one.
        var live = new AnimationClip(baked.name, baked.length, baked.loop, baked.pose);
        // Each clip gets a figure of its own, so neither pose can carry over into the other.
        var (h1, rig1) = Figure();
        var (h2, rig2) = Figure();
        // times between samples too: the bake interpolates there
        foreach (float u in new[] { 0f, 0.013f, 0.25f, 0.5071f, 0.99f, 1f })
        {
            rig1.Sample(baked, baked.length * u);
            rig2.Sample(live, baked.length * u);
            var a = Pose(h1); var b = Pose(h2);
            for (int k = 0; k < a.Length; k++) Assert.True(Vector3.Distance(a[k], b[k]) < 0.005f, $"{name} at {u}: {a[k]} vs {b[k]}");
        }
    }

    [Fact]
    public void Alike_rigs_share_one_bake_and_other_shapes_or_a_new_pose_bake_again()
    {
        NewRuntime();
        int calls = 0;
        // The counter goes up whenever the pose function runs, which makes baking visible from
        // outside.
        var clip = new AnimationClip("Nod", 1f, true, (r, t) => { calls++; r.SetRotation("Head", 30f * t, 0, 0); }) { bakeRate = 10f };
        var (_, a) = Figure();
        var (_, b) = Figure();
        a.Sample(clip, 0.5f);
        int afterFirst = calls;
        Assert.True(afterFirst > 0);
        // Forty samples over two rigs of equal shape must not run the pose function once more.
        for (int i = 0; i < 20; i++) { a.Sample(clip, i * 0.05f); b.Sample(clip, i * 0.05f); }
        Assert.Equal(afterFirst, calls);

        var (tallH, tall) = Figure(new HumanoidProportions { height = 2.4f });
        tall.Sample(clip, 0.5f);
        Assert.True(calls > afterFirst, "another rig shape needs its own bake");
        // Halfway through the one-second clip the nod is 30 × 0.5 = 15°, compared to one decimal.
        Assert.Equal(15f, MathX.ToEuler(tallH.head.localRotation).X, 1);

        // The count is taken again here because the bake for the tall rig has already raised it.
        int beforeNewPose = calls;
        clip.pose = (r, t) => { calls++; r.SetRotation("Head", -20f, 0, 0); };
        a.Sample(clip, 0.5f);
        Assert.True(calls > beforeNewPose, "a replaced pose function is baked again");
    }
}
