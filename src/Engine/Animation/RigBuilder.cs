using System.Numerics;

namespace Velto.Engine.Animation;

/// <summary>
/// Body measures of a procedural humanoid, in local units of the root (the root's scale scales everything).
/// Bone lengths are fractions of <see cref="height"/>; widths and radii are absolute.
/// </summary>
public sealed record HumanoidProportions
{
    public float height { get; init; } = 1.8f;
    public float shoulderWidth { get; init; } = 0.40f;
    public float hipWidth { get; init; } = 0.20f;
    /// <summary>Hip joint height as a fraction of height.</summary>
    public float legRatio { get; init; } = 0.50f;
    /// <summary>Shoulder-to-wrist length as a fraction of height.</summary>
    public float armRatio { get; init; } = 0.32f;
    public float headRadius { get; init; } = 0.11f;
    public float torsoRadius { get; init; } = 0.13f;
    public float limbRadius { get; init; } = 0.05f;

    /// <summary>The runner: slim, about 1.8 tall.</summary>
    public static readonly HumanoidProportions Runner = new();

    /// <summary>Enemy figures: shorter and chunkier, short legs, big head, thick limbs.</summary>
    public static readonly HumanoidProportions Enemy = new()
    {
        height = 1.6f,
        shoulderWidth = 0.56f,
        hipWidth = 0.30f,
        legRatio = 0.42f,
        armRatio = 0.34f,
        headRadius = 0.14f,
        torsoRadius = 0.22f,
        limbRadius = 0.085f,
    };
}

/// <summary>A drawable piece of a procedural body: a capsule from <see cref="start"/> to <see cref="end"/> in the bone's local space.</summary>
public readonly record struct HumanoidSegment(Transform bone, Vector3 start, Vector3 end, float radius);

/// <summary>The transforms of a humanoid built by <see cref="RigBuilder.BuildHumanoid"/>.</summary>
public sealed record Humanoid
{
    public required Transform root { get; init; }
    public required HumanoidProportions proportions { get; init; }
    public required Transform hips { get; init; }
    public required Transform spine { get; init; }
    public required Transform chest { get; init; }
    public required Transform neck { get; init; }
    public required Transform head { get; init; }
    public required Transform upperArmL { get; init; }
    public required Transform lowerArmL { get; init; }
    public required Transform handL { get; init; }
    public required Transform upperArmR { get; init; }
    public required Transform lowerArmR { get; init; }
    public required Transform handR { get; init; }
    public required Transform upperLegL { get; init; }
    public required Transform lowerLegL { get; init; }
    public required Transform footL { get; init; }
    public required Transform upperLegR { get; init; }
    public required Transform lowerLegR { get; init; }
    public required Transform footR { get; init; }
    /// <summary>Attachment points for held items; see <see cref="RigBuilder"/> for their frame and scale.</summary>
    public required Transform handSocketL { get; init; }
    public required Transform handSocketR { get; init; }
    /// <summary>Capsules that make up the body, for whoever builds its visuals.</summary>
    public required IReadOnlyList<HumanoidSegment> segments { get; init; }

    /// <summary>The transform of a bone (or socket) by name, or null.</summary>
    public Transform? Bone(string name) => FindDeep(root, name);

    static Transform? FindDeep(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var f = FindDeep(t.GetChild(i), name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>
/// Builds procedural bone hierarchies. A humanoid faces +z with +x to its right and stands with its feet at the
/// root's origin. Every bone has an identity rest rotation, so a pose's Euler angles are rotations from the
/// standing pose: for hanging arms and legs a negative x swings the limb forward, z moves arms sideways
/// (negative z lifts the left arm out, positive z the right); a positive x leans the spine and head forward.
///
/// Hand sockets: "HandSocket.L"/"HandSocket.R" sit at the wrist, child of the hand, rotated half a turn about z
/// so that their +y runs along the hand towards the fingers (their +z stays forward), and scaled 100× relative
/// to the hand. Held items are authored in hundredths of a unit in that frame: an item at local (0, 0.003, 0)
/// ends up 0.3 units (times the character's own scale) down the hand from the wrist.
/// </summary>
public static class RigBuilder
{
    public const float HandSocketScale = 100f;

    public static readonly string[] HumanoidBones =
    {
        "Hips", "Spine", "Chest", "Neck", "Head",
        "UpperArm.L", "LowerArm.L", "Hand.L", "UpperArm.R", "LowerArm.R", "Hand.R",
        "UpperLeg.L", "LowerLeg.L", "Foot.L", "UpperLeg.R", "LowerLeg.R", "Foot.R",
    };

    public static Humanoid BuildHumanoid(Transform root, HumanoidProportions? p = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        p ??= HumanoidProportions.Runner;
        float h = p.height;

        float hipJoint = p.legRatio * h;
        float pelvisDrop = 0.03f * h;
        float hipsY = hipJoint + pelvisDrop;
        float ankle = 0.04f * h;
        float thigh = (hipJoint - ankle) * 0.5f;
        float shin = hipJoint - ankle - thigh;
        float shoulderY = 0.82f * h;
        float spineUp = 0.06f * h;
        float neckY = 0.85f * h;
        float chestUp = shoulderY - hipsY - spineUp - 0.02f * h;       // chest bone sits a little below the shoulders
        float neckUp = neckY - hipsY - spineUp - chestUp;
        float headUp = 0.05f * h;
        float upperArm = p.armRatio * h * 0.53f;
        float lowerArm = p.armRatio * h - upperArm;
        float hand = 0.1f * h;
        float foot = 0.14f * h;
        float hx = p.hipWidth * 0.5f, sx = p.shoulderWidth * 0.5f;
        float limb = p.limbRadius;

        var segs = new List<HumanoidSegment>(20);
        Transform Bone(string name, Transform parent, Vector3 local)
        {
            var go = new GameObject(name, parent);
            go.transform.localPosition = local;
            return go.transform;
        }
        void Seg(Transform b, Vector3 end, float r, Vector3 start = default) => segs.Add(new HumanoidSegment(b, start, end, r));

        var hips = Bone("Hips", root, new Vector3(0, hipsY, 0));
        var spine = Bone("Spine", hips, new Vector3(0, spineUp, 0));
        var chest = Bone("Chest", spine, new Vector3(0, chestUp, 0));
        var neck = Bone("Neck", chest, new Vector3(0, neckUp, 0));
        var head = Bone("Head", neck, new Vector3(0, headUp, 0));
        Seg(hips, new Vector3(0, spineUp, 0), p.torsoRadius * 0.95f);
        Seg(spine, new Vector3(0, chestUp, 0), p.torsoRadius * 0.9f);
        Seg(chest, new Vector3(0, neckUp - p.torsoRadius * 0.6f, 0), p.torsoRadius, new Vector3(0, p.torsoRadius * 0.3f, 0));
        Seg(neck, new Vector3(0, headUp, 0), limb * 0.9f);
        Seg(head, new Vector3(0, p.headRadius * 0.75f, 0), p.headRadius, new Vector3(0, p.headRadius * 0.55f, 0));

        // arm, forearm, hand, hand socket, thigh, shin, foot of one side
        (Transform, Transform, Transform, Transform, Transform, Transform, Transform) Side(string s, float sign)
        {
            var ua = Bone("UpperArm" + s, chest, new Vector3(sign * sx, shoulderY - hipsY - spineUp - chestUp, 0));
            var la = Bone("LowerArm" + s, ua, new Vector3(0, -upperArm, 0));
            var hd = Bone("Hand" + s, la, new Vector3(0, -lowerArm, 0));
            var socket = Bone("HandSocket" + s, hd, Vector3.Zero);
            socket.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
            socket.localScale = new Vector3(HandSocketScale);
            Seg(ua, new Vector3(0, -upperArm, 0), limb * 1.1f);
            Seg(la, new Vector3(0, -lowerArm, 0), limb);
            Seg(hd, new Vector3(0, -hand * 0.6f, 0), limb * 1.05f);

            var ul = Bone("UpperLeg" + s, hips, new Vector3(sign * hx, -pelvisDrop, 0));
            var ll = Bone("LowerLeg" + s, ul, new Vector3(0, -thigh, 0));
            var ft = Bone("Foot" + s, ll, new Vector3(0, -shin, 0));
            Seg(ul, new Vector3(0, -thigh, 0), limb * 1.4f);
            Seg(ll, new Vector3(0, -shin, 0), limb * 1.15f);
            Seg(ft, new Vector3(0, -ankle * 0.6f, foot * 0.75f), limb * 0.9f, new Vector3(0, -ankle * 0.4f, -foot * 0.2f));
            return (ua, la, hd, socket, ul, ll, ft);
        }
        var (upperArmL, lowerArmL, handL, socketL, upperLegL, lowerLegL, footL) = Side(".L", -1f);
        var (upperArmR, lowerArmR, handR, socketR, upperLegR, lowerLegR, footR) = Side(".R", 1f);

        return new Humanoid
        {
            root = root,
            proportions = p,
            hips = hips,
            spine = spine,
            chest = chest,
            neck = neck,
            head = head,
            upperArmL = upperArmL,
            lowerArmL = lowerArmL,
            handL = handL,
            upperArmR = upperArmR,
            lowerArmR = lowerArmR,
            handR = handR,
            upperLegL = upperLegL,
            lowerLegL = lowerLegL,
            footL = footL,
            upperLegR = upperLegR,
            lowerLegR = lowerLegR,
            footR = footR,
            handSocketL = socketL,
            handSocketR = socketR,
            segments = segs,
        };
    }
}
