/*
 * Checks the skeleton that RigBuilder makes under a given root: bone names and parents, the fields
 * of the returned Humanoid, the hand sockets and the overall proportions. Each test starts a new
 * runtime, builds one or two figures and reads their transforms in the rest pose, without any
 * clip. Heights are taken from the segments by TopOf, because the bone positions alone leave out
 * the thickness of the body.
 */
using System.Numerics;
using Velto.Engine.Animation;
using static Velto.Engine.Tests.Animation.AnimFixture;

namespace Velto.Engine.Tests.Animation;

public class RigBuilderTests
{
    [Theory]
    [InlineData("Hips", null)]
    [InlineData("Spine", "Hips")]
    [InlineData("Chest", "Spine")]
    [InlineData("Neck", "Chest")]
    [InlineData("Head", "Neck")]
    [InlineData("UpperArm.L", "Chest")]
    [InlineData("LowerArm.L", "UpperArm.L")]
    [InlineData("Hand.L", "LowerArm.L")]
    [InlineData("HandSocket.L", "Hand.L")]
    [InlineData("UpperArm.R", "Chest")]
    [InlineData("LowerArm.R", "UpperArm.R")]
    [InlineData("Hand.R", "LowerArm.R")]
    [InlineData("HandSocket.R", "Hand.R")]
    [InlineData("UpperLeg.L", "Hips")]
    [InlineData("LowerLeg.L", "UpperLeg.L")]
    [InlineData("Foot.L", "LowerLeg.L")]
    [InlineData("UpperLeg.R", "Hips")]
    [InlineData("LowerLeg.R", "UpperLeg.R")]
    [InlineData("Foot.R", "LowerLeg.R")]
    public void Bones_are_named_and_parented_like_a_humanoid(string bone, string? parent)
    {
        NewRuntime();
        var root = new GameObject("Runner").transform;
        var h = RigBuilder.BuildHumanoid(root);
        var t = h.Bone(bone);
        Assert.NotNull(t);
        // A null parent in the row stands for the root passed to the builder, which only the hips
        // hang from directly.
        Assert.Equal(parent == null ? root : h.Bone(parent), t.parent);
        // The whole hierarchy is counted, so a second bone of the same name fails even when the
        // lookup finds the right one.
        Assert.Equal(1, root.GetComponentsInChildren<Transform>().Count(x => x.gameObject.name == bone));
    }

    [Fact]
    public void The_record_points_at_the_named_bones()
    {
        NewRuntime();
        var h = RigBuilder.BuildHumanoid(new GameObject("Runner").transform);
        var pairs = new (Transform t, string name)[]
        {
            (h.hips, "Hips"), (h.spine, "Spine"), (h.chest, "Chest"), (h.neck, "Neck"), (h.head, "Head"),
            (h.upperArmL, "UpperArm.L"), (h.lowerArmL, "LowerArm.L"), (h.handL, "Hand.L"),
            (h.upperArmR, "UpperArm.R"), (h.lowerArmR, "LowerArm.R"), (h.handR, "Hand.R"),
            (h.upperLegL, "UpperLeg.L"), (h.lowerLegL, "LowerLeg.L"), (h.footL, "Foot.L"),
            (h.upperLegR, "UpperLeg.R"), (h.lowerLegR, "LowerLeg.R"), (h.footR, "Foot.R"),
            (h.handSocketL, "HandSocket.L"), (h.handSocketR, "HandSocket.R"),
        };
        foreach (var (t, name) in pairs) Assert.Equal(name, t.gameObject.name);
        // The list has 19 pairs, two of them hand sockets. HumanoidBones leaves the sockets out
        // and so must hold 17 names.
        Assert.Equal(RigBuilder.HumanoidBones.Length, pairs.Length - 2);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, false)]
    [InlineData(0.4f, true)]
    public void A_socket_point_three_thousandths_up_sits_a_third_of_a_unit_down_the_hand(float scale, bool right)
    {
        NewRuntime();
        var root = new GameObject("Runner").transform;
        // Scale and position are set before building, so the builder has to cope with a root that
        // is already transformed.
        root.localScale = new Vector3(scale);
        root.position = new Vector3(4, 0, -2);
        var h = RigBuilder.BuildHumanoid(root);
        var hand = right ? h.handR : h.handL;
        var socket = right ? h.handSocketR : h.handSocketL;
        var elbow = right ? h.lowerArmR : h.lowerArmL;

        // The socket is scaled up 100 times, so 0.003 in its space is 0.3 in the figure's. With a
        // root scale of 2.5 the socket's world scale is 250 and the point lies 0.75 from the hand.
        var p = socket.TransformPoint(new Vector3(0, 0.003f, 0));
        Assert.Equal(0.3f * scale, Vector3.Distance(p, hand.position), 1e-4f);
        // towards the fingers, away from the elbow
        var along = Vector3.Normalize(hand.position - elbow.position);
        // A dot product of 1 between the two unit vectors means the point continues the line of
        // the forearm beyond the hand.
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(p - hand.position), along), 1e-3f);
        Assert.Equal(100f * scale, socket.lossyScale.X, 1e-3f);
    }

    [Fact]
    public void The_runner_is_about_one_eighty_tall_and_enemies_are_chunkier()
    {
        NewRuntime();
        var runner = RigBuilder.BuildHumanoid(new GameObject("Runner").transform, HumanoidProportions.Runner);
        var enemy = RigBuilder.BuildHumanoid(new GameObject("Enemy").transform, HumanoidProportions.Enemy);

        Assert.InRange(TopOf(runner), 1.7f, 1.9f);
        Assert.InRange(MathF.Min(runner.footL.position.Y, runner.footR.position.Y), 0.02f, 0.12f);
        Assert.True(runner.head.position.Y > runner.chest.position.Y && runner.chest.position.Y > runner.hips.position.Y);
        Assert.True(runner.handL.position.X < 0 && runner.handR.position.X > 0, "left is -x");

        // Shoulder width is divided by the figure's own height, so an enemy counts as chunkier by
        // its build and not by its size.
        float Width(Humanoid h) => Vector3.Distance(h.upperArmL.position, h.upperArmR.position) / TopOf(h);
        Assert.True(Width(enemy) > Width(runner) * 1.3f);
        Assert.True(enemy.proportions.limbRadius > runner.proportions.limbRadius);
    }

    /// <summary>
    /// Takes the higher end of each segment in world space and adds the radius, so an end at 1.7
    /// with radius 0.1 reaches 1.8. The radius is added unscaled, which suits the unscaled roots
    /// used here. A figure without segments gives 0.
    /// </summary>
    static float TopOf(Humanoid h)
    {
        float top = 0;
        foreach (var s in h.segments)
        {
            float y = MathF.Max(s.bone.TransformPoint(s.start).Y, s.bone.TransformPoint(s.end).Y) + s.radius;
            top = MathF.Max(top, y);
        }
        return top;
    }
}
