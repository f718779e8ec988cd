/*
 * Builds stock humanoid clips out of pose functions, which compute bone angles from time alone. A
 * public factory wraps a pose function in a clip: looping poses receive a phase, one-shots receive
 * seconds on their authored timeline by way of Scaled. Baked then marks the clip so that the rig
 * samples the function into a table and plays from that. Inside a pose, Arm, Leg, Hips and the run
 * helpers write absolute local values to the rig, and K supplies keyed curves. A later write to
 * the same bone channel replaces the earlier one, so overrides must follow the helper they adjust.
 */
using System.Numerics;

namespace Velto.Engine.Animation;

/// <summary>
/// Stock clips for rigs made by <see cref="RigBuilder.BuildHumanoid"/>. Each call returns a fresh clip, so callers
/// can add their own events. Angles follow the builder's conventions: for arms and legs a negative x swings the
/// limb forward; a positive z on the right side (negative on the left) lifts an arm out; a positive x on the
/// spine, chest and head bends forward; positive y turns to the right. Hips heights are fractions of the
/// rest height of the hips, so the clips fit any proportions.
/// </summary>
public static class HumanoidClips
{
    /// <summary>
    /// A phase times Tau spans whole sine periods, which is why a looping pose at u = 1 meets its
    /// own start without a jump.
    /// </summary>
    const float Tau = MathF.PI * 2f;
    /// <summary>
    /// These values are also used in arithmetic: they index the name tables, 1 - side picks the
    /// opposite limb, and side * PI shifts a leg by half a stride.
    /// </summary>
    const int L = 0, R = 1;

    /// <summary>
    /// Bone names indexed by side. The rig matches them by ordinal comparison; a name it lacks is
    /// logged once and its writes are skipped, so the rest of the pose still plays.
    /// </summary>
    static readonly string[] UpperArm = { "UpperArm.L", "UpperArm.R" };
    static readonly string[] LowerArm = { "LowerArm.L", "LowerArm.R" };
    static readonly string[] Hand = { "Hand.L", "Hand.R" };
    static readonly string[] UpperLeg = { "UpperLeg.L", "UpperLeg.R" };
    static readonly string[] LowerLeg = { "LowerLeg.L", "LowerLeg.R" };
    static readonly string[] Foot = { "Foot.L", "Foot.R" };

    public static AnimationClip Idle(float length = 2f) => Baked(new("Idle", length, true, (r, t) => IdlePose(r, t / length)));
    /// <summary>
    /// One cycle holds a stride of each leg, so a shorter cycle means faster steps.
    /// </summary>
    public static AnimationClip Run(float cycle = 0.6f) => Baked(new("Run", cycle, true, (r, t) => RunPose(r, t / cycle)));
    public static AnimationClip Jump(float length = 0.8f) => Scaled("Jump", length, 0.8f, false, JumpPose);
    public static AnimationClip Glide(float length = 1.2f) => Baked(new("Glide", length, true, (r, t) => GlidePose(r, t / length)));
    public static AnimationClip PathFly(float length = 1f) => Baked(new("PathFly", length, true, (r, t) => PathFlyPose(r, t / length)));
    /// <summary>
    /// Both side attacks share SidePose; the lambda only fixes which arm strikes.
    /// </summary>
    public static AnimationClip AttackLeft(float length = 0.5f) => Scaled("AttackLeft", length, 0.5f, false, (r, t) => SidePose(r, t, L));
    public static AnimationClip AttackRight(float length = 0.5f) => Scaled("AttackRight", length, 0.5f, false, (r, t) => SidePose(r, t, R));
    public static AnimationClip AttackSpin(float length = 0.6f) => Scaled("AttackSpin", length, 0.6f, false, SpinPose);
    public static AnimationClip AttackEndBoss(float length = 1.6f) => Scaled("AttackEndBoss", length, 1.6f, false, EndBossPose);
    public static AnimationClip ThrowAxe(float length = 0.6f) => Scaled("ThrowAxe", length, 0.6f, false, ThrowPose);
    public static AnimationClip GreatSword(float length = 1.2f) => Scaled("GreatSword", length, 1.2f, false, GreatSwordPose);
    public static AnimationClip Death(float length = 1.2f) => Scaled("Death", length, 1.2f, false, DeathPose);
    public static AnimationClip Victory(float length = 1f) => Baked(new("Victory", length, true, (r, t) => VictoryPose(r, t / length)));
    public static AnimationClip VictoryRun(float cycle = 0.6f) => Baked(new("VictoryRun", cycle, true, (r, t) => VictoryRunPose(r, t / cycle)));
    public static AnimationClip EnemyIdle(float length = 1.6f) => Baked(new("EnemyIdle", length, true, (r, t) => EnemyIdlePose(r, t / length)));
    public static AnimationClip EnemyAttack(float length = 0.8f) => Scaled("EnemyAttack", length, 0.8f, false, EnemyAttackPose);
    public static AnimationClip EnemyDeath(float length = 1f) => Scaled("EnemyDeath", length, 1f, false, EnemyDeathPose);
    public static AnimationClip FallOver(float length = 1f) => Scaled("FallOver", length, 1f, false, FallOverPose);

    /// <summary>A clip whose pose is authored over <paramref name="authored"/> seconds, stretched to <paramref name="length"/>.</summary>
    static AnimationClip Scaled(string name, float length, float authored, bool loop, Action<Rig, float> pose)
    {
        // At the authored length the pose delegate is used as it is, which saves a wrapper and a
        // multiplication.
        if (MathF.Abs(length - authored) < 1e-6f) return Baked(new AnimationClip(name, length, loop, pose));
        // Maps clip time back to authored time. AttackSpin(1.2f) gives k = 0.6 / 1.2 = 0.5, so
        // clip time 1.2 reads the last key at 0.6. The key times in the pose therefore stay valid
        // at any positive length.
        float k = authored / length;
        return Baked(new AnimationClip(name, length, loop, (r, t) => pose(r, t * k)));
    }

    /// <summary>Stock poses depend on time alone, so they are baked at 60 samples a second.</summary>
    static AnimationClip Baked(AnimationClip clip)
    {
        // A rate above zero makes the rig run the pose function only while baking, then
        // interpolate the samples, which rigs of the same shape share. A pose that read changing
        // game state would be frozen at its values from the bake. A safe length of 2 gives 2 * 60
        // + 1 = 121 samples.
        clip.bakeRate = 60f;
        return clip;
    }

    // ---- looping poses: u is the phase in [0, 1) ----

    static void IdlePose(Rig r, float u)
    {
        float s = MathF.Sin(u * Tau);
        Hips(r, 0.004f * s);
        r.SetRotation("Spine", 1f, 0, 0);
        r.SetRotation("Chest", 2f + 1.5f * s, 0, 0);
        // The constant offsets make the head peak ahead of the chest, so the two do not move in
        // lockstep. They leave the period unchanged, so the loop still closes.
        r.SetRotation("Head", -2f + MathF.Sin(u * Tau + 1f), 3f * MathF.Sin(u * Tau + 0.5f), 0);
        for (int side = 0; side < 2; side++)
        {
            float m = Mirror(side);
            // The mirrored x moves the arms in opposite directions, while the outward angle has no
            // mirror and lifts both together with the breath.
            Arm(r, side, 2f * s * m, 6f + 1.5f * s, -12f);
            Leg(r, side, 0, 3f, 0);
        }
    }

    static void RunPose(Rig r, float u)
    {
        float a = u * Tau;
        // RunLegs writes the position of the hips and RunTorso their rotation. The two channels
        // are stored apart, so neither call undoes the other.
        RunLegs(r, a);
        RunTorso(r, a);
        for (int side = 0; side < 2; side++)
        {
            float s = MathF.Sin(a) * Mirror(side);   // > 0: this arm swings back
            // At sin(a) = 1 the left arm is at 30 (back) while RunLegs has the left thigh at -50
            // (forward), so arm and leg of a side oppose each other. The elbow tightens from -75
            // to -95 on the forward swing.
            Arm(r, side, 40f * s - 10f, 10f, -75f - 20f * MathF.Max(0, -s));
        }
    }

    static void GlidePose(Rig r, float u)
    {
        float s = MathF.Sin(u * Tau);
        Hips(r, 0.01f * s);
        r.SetRotation("Spine", 15f, 0, 0);
        r.SetRotation("Chest", 5f, 0, 0);
        r.SetRotation("Head", -15f, 0, 0);
        for (int side = 0; side < 2; side++)
        {
            float m = Mirror(side);
            // The mirrored term tilts the arm line: at s = 1 the left arm is at 90 and the right
            // at 80, and half a cycle later the reverse.
            Arm(r, side, -5f, 85f + 5f * s * m, 0);
            // Arm has just written this bone with a zero elbow. This replaces it with a sideways
            // bend, so it has to come after that call.
            r.SetRotation(LowerArm[side], 0, 0, Z(side, 5f + 3f * s * m));
            Leg(r, side, 12f + 5f * s * m, 4f, 25f + 5f * s * m);
        }
    }

    static void PathFlyPose(Rig r, float u)
    {
        float s = MathF.Sin(u * Tau);
        Hips(r, 0.015f * s);
        // Pitches the whole body towards horizontal; the head's -55 below takes most of it back so
        // that the face looks ahead.
        r.SetRotation("Hips", 70f + 2f * s, 0, 0);
        r.SetRotation("Spine", 2f * s, 0, 0);
        r.SetRotation("Head", -55f, 0, 0);
        // leading arm straight ahead, the other along the body
        Arm(r, R, -165f, 8f, 0);
        Arm(r, L, 25f + 5f * s, 15f, -5f);
        for (int side = 0; side < 2; side++)
        {
            float m = Mirror(side);
            // The mirrored terms make the legs flutter in turn, and the fixed foot pitch of 25
            // keeps the toes pointed.
            Leg(r, side, 5f + 6f * s * m, 3f, 10f + 5f * s * m, 25f);
        }
    }

    static void VictoryPose(Rig r, float u)
    {
        float s = MathF.Sin(u * Tau);
        // Splits the sine into a hop (first half of the cycle) and a crouch (second half). At
        // least one of the two is zero at any moment, so their terms can be added without mixing.
        float up = MathF.Max(0, s), down = MathF.Max(0, -s);
        Hips(r, 0.15f * up - 0.06f * down);
        r.SetRotation("Spine", -5f, 0, 0);
        r.SetRotation("Head", -15f, 0, 0);
        for (int side = 0; side < 2; side++)
        {
            Arm(r, side, -10f, 155f + 15f * s, -15f + 10f * s);
            float thigh = -5f - 35f * down, knee = 10f + 60f * down;
            // The foot cancels thigh plus knee to keep the sole level. In the deepest crouch the
            // thigh is -40 and the knee 70, so the foot gets -30. The last term lets the toes drop
            // during the hop.
            Leg(r, side, thigh, 4f, knee, -(thigh + knee) + 15f * up);
        }
    }

    static void VictoryRunPose(Rig r, float u)
    {
        float a = u * Tau;
        RunLegs(r, a);
        RunTorso(r, a);
        // Replaces the head rotation RunTorso wrote, including its yaw, so it must stay after that
        // call.
        r.SetRotation("Head", -10f, 0, 0);
        for (int side = 0; side < 2; side++)
        {
            float s = MathF.Sin(a) * Mirror(side);
            Arm(r, side, -10f, 150f + 15f * s, -20f - 20f * MathF.Max(0, s));
        }
    }

    static void EnemyIdlePose(Rig r, float u)
    {
        float s = MathF.Sin(u * Tau);
        // The hips height, spine pitch and leg angles here swing around, or rest at, the values
        // with which EnemyAttackPose and EnemyDeathPose begin. Change them together to keep the
        // handover smooth.
        Hips(r, -0.06f + 0.015f * s);
        r.SetRotation("Spine", 15f + 3f * s, 0, 0);
        r.SetRotation("Chest", 5f, 4f * s, 0);
        // The half-rate sine would not repeat smoothly over one cycle, but its square does. The
        // yaw runs from -5 at u = 0 to 5 at u = 0.5 and back.
        r.SetRotation("Head", -15f + 3f * s, 10f * MathF.Sin(u * Tau * 0.5f) * MathF.Sin(u * Tau * 0.5f) - 5f, 0);
        for (int side = 0; side < 2; side++)
        {
            Arm(r, side, -15f, 25f + 5f * s, -40f - 8f * s);
            Leg(r, side, -15f, 12f, 30f);
        }
    }

    // ---- one-shots: t is seconds over the authored length ----

    static void JumpPose(Rig r, float t)
    {
        // The crouch at 0.1 is followed by a rise of only 2 percent of hip height, so the clip
        // shapes the body but does not carry it through the leap.
        Hips(r, K(t, 0f, 0f, 0.1f, -0.08f, 0.25f, 0.02f, 0.5f, 0f));
        r.SetRotation("Spine", K(t, 0f, 5f, 0.1f, 25f, 0.25f, -5f, 0.5f, 10f, 0.8f, 12f), 0, 0);
        r.SetRotation("Head", K(t, 0f, 0f, 0.1f, -10f, 0.25f, 5f, 0.5f, -5f), 0, 0);
        float armX = K(t, 0f, 15f, 0.1f, 45f, 0.25f, -140f, 0.5f, -90f, 0.8f, -80f);
        float armOut = K(t, 0f, 10f, 0.25f, 20f, 0.5f, 45f, 0.8f, 50f);
        float elbow = K(t, 0f, -30f, 0.5f, -50f);
        Arm(r, L, armX, armOut, elbow);
        Arm(r, R, armX, armOut, elbow);
        // The left leg tucks tighter than the right (-70 and 100 against -40 and 70 at 0.5). The
        // last keys keep both legs bent, so the clip ends in an airborne pose, not in a stance.
        Leg(r, L, K(t, 0f, -10f, 0.1f, -40f, 0.25f, 5f, 0.5f, -70f, 0.8f, -60f), 3f, K(t, 0f, 10f, 0.1f, 70f, 0.25f, 5f, 0.5f, 100f, 0.8f, 90f), 15f);
        Leg(r, R, K(t, 0f, -10f, 0.1f, -35f, 0.25f, 10f, 0.5f, -40f, 0.8f, -35f), 3f, K(t, 0f, 10f, 0.1f, 65f, 0.25f, 5f, 0.5f, 70f, 0.8f, 60f), 20f);
    }

    /// <summary>One-handed slash with the arm of <paramref name="side"/> while the legs keep running.</summary>
    static void SidePose(Rig r, float t, int side)
    {
        // The divisor equals Run's default cycle, so at the authored length the legs keep that
        // pace. The 0.5 second attack covers 0.5 / 0.6 of a stride, or 300 degrees, starting at
        // phase 0.
        float a = t / 0.6f * Tau;
        RunLegs(r, a);
        int other = 1 - side;
        float m = Mirror(side);
        r.SetRotation("Spine", 10f, 0, 0);
        // wind up with the striking shoulder back, then turn through
        r.SetRotation("Chest", 4f, m * K(t, 0f, 0f, 0.15f, -30f, 0.3f, 35f, 0.5f, 0f), 0);
        // Turns against the chest to keep the face near the front: -30 + 10 = -20 at the wind-up
        // and 35 - 15 = 20 at the strike, before mirroring.
        r.SetRotation("Head", -5f, m * K(t, 0f, 0f, 0.15f, 10f, 0.3f, -15f, 0.5f, 0f), 0);
        // Shares its key times with the chest yaw, so arm and torso strike together. Outward goes
        // from 100 to -30 between 0.15 and 0.3, which carries the hand across the body.
        Arm(r, side,
            K(t, 0f, -20f, 0.15f, -70f, 0.3f, -85f, 0.5f, -20f),
            K(t, 0f, 10f, 0.15f, 100f, 0.3f, -30f, 0.5f, 10f),
            K(t, 0f, -30f, 0.15f, -80f, 0.3f, -10f, 0.5f, -30f));
        Arm(r, other, 20f * MathF.Sin(a) * Mirror(other), 10f, -80f);
    }

    static void SpinPose(Rig r, float t)
    {
        Hips(r, K(t, 0f, 0f, 0.1f, -0.05f, 0.3f, 0.04f, 0.5f, -0.04f, 0.6f, -0.02f));
        // Ends on 360, the same facing as 0, and holds it while the arms come down. Interpolation
        // between baked samples takes the shorter arc, so the full turn survives only because
        // samples lie close: at the default length the fastest step is about 24 degrees. Far fewer
        // samples would lose the turn.
        r.SetRotation("Hips", 0, K(t, 0f, 0f, 0.1f, -20f, 0.5f, 360f, 0.6f, 360f), 0);
        r.SetRotation("Spine", K(t, 0f, 5f, 0.1f, 15f, 0.5f, 10f, 0.6f, 5f), 0, 0);
        float outA = K(t, 0f, 20f, 0.1f, 85f, 0.5f, 85f, 0.6f, 20f);
        float fwd = K(t, 0f, -10f, 0.1f, -20f, 0.5f, -15f, 0.6f, -10f);
        Arm(r, L, fwd, outA, -10f);
        Arm(r, R, fwd, outA, -10f);
        float thigh = K(t, 0f, -5f, 0.1f, -25f, 0.3f, -10f, 0.5f, -25f, 0.6f, -10f);
        float knee = K(t, 0f, 10f, 0.1f, 40f, 0.3f, 15f, 0.5f, 40f, 0.6f, 15f);
        // Foot pitch cancels thigh plus knee, so the soles stay level while the hips bob.
        Leg(r, L, thigh, 8f, knee, -(thigh + knee));
        Leg(r, R, thigh, 8f, knee, -(thigh + knee));
    }

    static void EndBossPose(Rig r, float t)
    {
        // Winds up low, peaks at 0.85 and drops 0.44 of the hip height by 1.0. The last key stays
        // low, so the clip ends crouched over the blow.
        Hips(r, K(t, 0f, 0f, 0.4f, -0.1f, 0.6f, 0.05f, 0.85f, 0.22f, 1f, -0.22f, 1.15f, -0.28f, 1.6f, -0.22f));
        r.SetRotation("Spine", K(t, 0f, 5f, 0.6f, -15f, 0.85f, -20f, 1f, 35f, 1.15f, 40f, 1.6f, 25f), 0, 0);
        r.SetRotation("Chest", K(t, 0f, 0f, 0.6f, -10f, 1f, 15f, 1.6f, 10f), 0, 0);
        r.SetRotation("Head", K(t, 0f, 0f, 0.6f, -15f, 1f, -20f, 1.6f, -15f), 0, 0);
        // Angles may pass -180 because K interpolates plain numbers. Writing -185 as 175 would
        // name the same direction but swing the arms all the way round.
        float armX = K(t, 0f, 0f, 0.25f, -60f, 0.6f, -175f, 0.85f, -185f, 1f, -110f, 1.15f, -100f, 1.6f, -80f);
        float elbow = K(t, 0f, -20f, 0.6f, -50f, 0.85f, -30f, 1f, 0f, 1.6f, -10f);
        Arm(r, L, armX, 12f, elbow);
        Arm(r, R, armX, 12f, elbow);
        float thigh = K(t, 0f, 0f, 0.4f, -35f, 0.6f, -5f, 0.85f, -30f, 1f, -75f, 1.15f, -80f, 1.6f, -70f);
        float knee = K(t, 0f, 5f, 0.4f, 60f, 0.6f, 10f, 0.85f, 50f, 1f, 100f, 1.15f, 110f, 1.6f, 95f);
        Leg(r, L, thigh, 8f, knee, -(thigh + knee));
        Leg(r, R, thigh, 8f, knee, -(thigh + knee));
    }

    static void ThrowPose(Rig r, float t)
    {
        // At the authored length this is exactly one stride, so the legs end in the phase they
        // began with. It also sets the hips height.
        RunLegs(r, t / 0.6f * Tau);
        r.SetRotation("Spine", K(t, 0f, 5f, 0.22f, -10f, 0.34f, 25f, 0.6f, 12f), 0, 0);
        // Chest and throwing arm share the keys 0.22 and 0.34: the torso turns right for the
        // wind-up, then whips left as the arm comes over.
        r.SetRotation("Chest", 0, K(t, 0f, 0f, 0.22f, 40f, 0.34f, -30f, 0.6f, -8f), 0);
        Arm(r, R,
            K(t, 0f, -20f, 0.22f, -190f, 0.34f, -60f, 0.45f, -40f, 0.6f, -30f),
            K(t, 0f, 10f, 0.22f, 20f, 0.34f, 5f, 0.6f, 10f),
            K(t, 0f, -30f, 0.22f, -110f, 0.34f, -5f, 0.6f, -25f));
        Arm(r, L, K(t, 0f, 10f, 0.22f, -70f, 0.34f, 20f, 0.6f, 10f), 20f, -40f);
    }

    static void GreatSwordPose(Rig r, float t)
    {
        Hips(r, K(t, 0f, 0f, 0.45f, -0.05f, 0.65f, -0.08f, 1.2f, -0.02f));
        r.SetRotation("Hips", 0, K(t, 0f, 0f, 0.45f, 20f, 0.65f, -25f, 1.2f, -5f), 0);
        r.SetRotation("Spine", 8f, K(t, 0f, 0f, 0.45f, 15f, 0.65f, -20f, 1.2f, -5f), 0);
        // Yaw accumulates along hips, spine and chest: roughly 20 + 15 + 55 = 90 to the right at
        // 0.45, then -25 - 20 - 70 = -115 at 0.65. The chest turns on until 0.85 as follow-through
        // while the hips already return.
        r.SetRotation("Chest", 5f, K(t, 0f, 0f, 0.45f, 55f, 0.65f, -70f, 0.85f, -80f, 1.2f, -20f), 0);
        // Counters most of that yaw, leaving the face about 40 degrees right at the wind-up and 55
        // left at the strike.
        r.SetRotation("Head", -8f, K(t, 0f, 0f, 0.45f, -50f, 0.65f, 60f, 0.85f, 70f, 1.2f, 20f), 0);
        // the blade hand sweeps from high right across to the left; the other hand follows it
        Arm(r, R,
            K(t, 0f, -20f, 0.45f, -110f, 0.65f, -85f, 0.85f, -80f, 1.2f, -30f),
            K(t, 0f, 10f, 0.45f, 85f, 0.65f, 20f, 0.85f, -40f, 1.2f, 5f),
            K(t, 0f, -30f, 0.45f, -60f, 0.65f, -10f, 0.85f, -15f, 1.2f, -30f));
        Arm(r, L,
            K(t, 0f, -10f, 0.45f, -80f, 0.65f, -80f, 0.85f, -60f, 1.2f, -20f),
            K(t, 0f, 10f, 0.45f, -40f, 0.65f, 10f, 0.85f, 60f, 1.2f, 10f),
            -60f);
        float bend = K(t, 0f, 10f, 0.45f, 35f, 0.65f, 45f, 1.2f, 15f);
        // The left thigh goes forward and the right one back, a split stance under the turning
        // torso; both knees share one bend.
        Leg(r, L, K(t, 0f, -5f, 0.45f, -25f, 0.65f, -35f, 1.2f, -10f), 10f, bend);
        Leg(r, R, K(t, 0f, 5f, 0.45f, 10f, 0.65f, 15f, 1.2f, 5f), 10f, bend);
    }

    static void DeathPose(Rig r, float t)
    {
        // knees give, then the body tips backwards and lies on its back
        var rest = r.GetRestPosition("Hips");
        // A multiple of the rest height, unlike the offset that Hips takes: 1 is standing. The dip
        // to 0.12, rise to 0.15 and settling at 0.14 form a small bounce, and the hips pitch below
        // uses the same key times.
        float h = K(t, 0f, 1f, 0.3f, 0.8f, 0.8f, 0.18f, 0.95f, 0.12f, 1.05f, 0.15f, 1.2f, 0.14f);
        float back = K(t, 0f, 0f, 0.8f, -0.25f, 1.2f, -0.27f);
        // SetPosition is absolute, so the rest X and Z have to be carried over. The backward
        // travel is scaled by hip height too, which keeps the fall in proportion on any rig.
        r.SetPosition("Hips", new Vector3(rest.X, rest.Y * h, rest.Z + rest.Y * back));
        r.SetRotation("Hips", K(t, 0f, 0f, 0.3f, -10f, 0.8f, -85f, 0.95f, -92f, 1.05f, -88f, 1.2f, -90f), 0, 0);
        r.SetRotation("Spine", K(t, 0f, 0f, 0.3f, 15f, 0.8f, -5f, 1.2f, 0f), 0, 0);
        // The two equal yaw keys hold the head straight until 0.9; it rolls aside only once the
        // body is down.
        r.SetRotation("Head", K(t, 0f, 0f, 0.3f, 20f, 0.8f, -20f, 1f, -10f, 1.2f, -15f), K(t, 0f, 0f, 0.9f, 0f, 1.2f, 20f), 0);
        float armX = K(t, 0f, 0f, 0.5f, -40f, 1f, -10f, 1.2f, -15f);
        float armOut = K(t, 0f, 10f, 0.6f, 60f, 1f, 75f, 1.2f, 70f);
        float elbow = K(t, 0f, -10f, 0.6f, -40f, 1.2f, -25f);
        Arm(r, L, armX, armOut, elbow);
        // The factors here and on the right leg break the symmetry, so the body falls limp: an arm
        // swing of -40 on the left is -28 on the right.
        Arm(r, R, armX * 0.7f, armOut * 0.9f, elbow);
        float thigh = K(t, 0f, 0f, 0.3f, -30f, 0.8f, -15f, 1.2f, -10f);
        float knee = K(t, 0f, 0f, 0.3f, 50f, 0.8f, 20f, 1.2f, 10f);
        Leg(r, L, thigh, 8f, knee);
        Leg(r, R, thigh * 0.6f, 10f, knee * 0.5f);
    }

    static void EnemyAttackPose(Rig r, float t)
    {
        Hips(r, K(t, 0f, -0.06f, 0.35f, -0.02f, 0.6f, -0.12f, 0.8f, -0.08f));
        r.SetRotation("Spine", K(t, 0f, 15f, 0.35f, -10f, 0.6f, 40f, 0.8f, 25f), 0, 0);
        r.SetRotation("Head", K(t, 0f, -15f, 0.35f, -5f, 0.6f, -30f, 0.8f, -20f), 0, 0);
        // The arms hover overhead from 0.35 to 0.5 as a visible warning, then sweep 75 degrees in
        // 0.1 seconds. Moving these keys changes how long a player can react.
        float armX = K(t, 0f, -15f, 0.35f, -170f, 0.5f, -175f, 0.6f, -100f, 0.8f, -75f);
        float armOut = K(t, 0f, 25f, 0.35f, 20f, 0.6f, 15f, 0.8f, 25f);
        float elbow = K(t, 0f, -40f, 0.35f, -60f, 0.6f, -5f, 0.8f, -30f);
        Arm(r, L, armX, armOut, elbow);
        Arm(r, R, armX, armOut, elbow);
        float thigh = K(t, 0f, -15f, 0.35f, -10f, 0.6f, -35f, 0.8f, -25f);
        float knee = K(t, 0f, 30f, 0.35f, 20f, 0.6f, 60f, 0.8f, 45f);
        Leg(r, L, thigh, 12f, knee);
        Leg(r, R, thigh, 12f, knee);
    }

    static void EnemyDeathPose(Rig r, float t)
    {
        // buckles and falls forward onto its face
        var rest = r.GetRestPosition("Hips");
        // Starts at 0.94, the same height as the -0.06 offset in the enemy's idle and attack
        // poses.
        float h = K(t, 0f, 0.94f, 0.2f, 0.96f, 0.7f, 0.2f, 0.85f, 0.16f, 1f, 0.18f);
        float fwd = K(t, 0f, 0f, 0.7f, 0.2f, 1f, 0.22f);
        r.SetPosition("Hips", new Vector3(rest.X, rest.Y * h, rest.Z + rest.Y * fwd));
        r.SetRotation("Hips", K(t, 0f, 0f, 0.2f, -10f, 0.7f, 85f, 0.85f, 92f, 1f, 90f), 0, 0);
        r.SetRotation("Spine", K(t, 0f, 15f, 0.3f, -10f, 0.7f, 10f, 1f, 0f), 0, 0);
        r.SetRotation("Head", K(t, 0f, -15f, 0.5f, -30f, 1f, -40f), K(t, 0f, 0f, 0.8f, 0f, 1f, -25f), 0);
        // The arms first fly back, then end stretched ahead of the falling body.
        float armX = K(t, 0f, -15f, 0.3f, 30f, 0.7f, -120f, 1f, -150f);
        float armOut = K(t, 0f, 25f, 0.7f, 30f, 1f, 40f);
        Arm(r, L, armX, armOut, -20f);
        Arm(r, R, armX * 0.9f, armOut, -30f);
        float thigh = K(t, 0f, -15f, 0.3f, -40f, 0.7f, -10f, 1f, -5f);
        float knee = K(t, 0f, 30f, 0.3f, 70f, 0.7f, 20f, 1f, 10f);
        Leg(r, L, thigh, 12f, knee);
        Leg(r, R, thigh, 12f, knee);
    }

    static void FallOverPose(Rig r, float t)
    {
        // a foot catches: the body pitches forward and lands flat, arms thrown ahead
        var rest = r.GetRestPosition("Hips");
        float h = K(t, 0f, 1f, 0.15f, 0.95f, 0.55f, 0.3f, 0.7f, 0.16f, 0.8f, 0.2f, 1f, 0.17f);
        // Travels about twice as far as EnemyDeathPose, since this body trips with forward speed
        // instead of collapsing.
        float fwd = K(t, 0f, 0f, 0.7f, 0.45f, 1f, 0.47f);
        r.SetPosition("Hips", new Vector3(rest.X, rest.Y * h, rest.Z + rest.Y * fwd));
        // Overshoots to 90, rebounds to 86 and settles at 88, on the same keys as the height
        // bounce.
        r.SetRotation("Hips", K(t, 0f, 0f, 0.15f, 15f, 0.55f, 80f, 0.7f, 90f, 0.8f, 86f, 1f, 88f), 0, 0);
        r.SetRotation("Spine", K(t, 0f, 10f, 0.55f, -5f, 1f, 0f), 0, 0);
        r.SetRotation("Head", K(t, 0f, 0f, 0.3f, -30f, 0.7f, -45f, 1f, -40f), 0, 0);
        float armX = K(t, 0f, 10f, 0.2f, -90f, 0.55f, -150f, 0.7f, -160f, 1f, -155f);
        float armOut = K(t, 0f, 10f, 0.55f, 35f, 1f, 40f);
        float elbow = K(t, 0f, -30f, 0.2f, -10f, 0.7f, -15f, 1f, -20f);
        Arm(r, L, armX, armOut, elbow);
        Arm(r, R, armX, armOut, elbow);
        // The legs begin apart, left back and right forward, as if caught in mid-stride, and
        // straighten as the body lands.
        Leg(r, L, K(t, 0f, 10f, 0.15f, 30f, 0.55f, 20f, 1f, 5f), 4f, K(t, 0f, 20f, 0.15f, 60f, 0.55f, 40f, 1f, 20f));
        Leg(r, R, K(t, 0f, -30f, 0.15f, -50f, 0.55f, -10f, 1f, 0f), 4f, K(t, 0f, 30f, 0.15f, 40f, 0.55f, 15f, 1f, 5f));
    }

    // ---- building blocks ----

    /// <summary>Running legs at phase <paramref name="a"/> (radians): thighs swing, knees fold on the forward swing.</summary>
    static void RunLegs(Rig r, float a)
    {
        for (int side = 0; side < 2; side++)
        {
            // Half a cycle between the sides makes the legs alternate.
            float p = a + side * MathF.PI;
            float s = MathF.Sin(p), c = MathF.Cos(p);
            // The thigh angle falls while the cosine is positive, so this is above zero just when
            // the leg travels forward. At p = 0 the knee is 80 and the foot 30; at p = PI, with
            // the leg passing back under the body, they are 15 and 10.
            float swing = MathF.Max(0, c);
            Leg(r, side, -10f - 40f * s, 3f, 15f + 65f * swing, 10f + 20f * swing);
        }
        // lowest while a foot is under the body, highest in flight: twice per cycle
        Hips(r, -0.03f * MathF.Cos(2f * a));
    }

    static void RunTorso(Rig r, float a)
    {
        float s = MathF.Sin(a);
        // Turns the hips with the leading leg: at s = 1 the left thigh is forward and the pelvis
        // turns right. The chest's -12 reverses this to -6, and the head's 5 brings the face back
        // to about -1.
        r.SetRotation("Hips", 0, 6f * s, 0);
        r.SetRotation("Spine", 8f, 0, 0);
        r.SetRotation("Chest", 4f, -12f * s, 0);
        r.SetRotation("Head", -6f, 5f * s, 0);
    }

    /// <summary>Poses an arm: <paramref name="x"/> swings it (negative = forward), <paramref name="outward"/> lifts it away from the body, <paramref name="elbow"/> bends the forearm (negative = forward).</summary>
    static void Arm(Rig r, int side, float x, float outward, float elbow)
    {
        r.SetRotation(UpperArm[side], x, 0, Z(side, outward));
        r.SetRotation(LowerArm[side], elbow, 0, 0);
        // Written even though it is zero, so the hand takes a fixed angle and not whatever its
        // rest rotation holds.
        r.SetRotation(Hand[side], 0, 0, 0);
    }

    /// <summary>Poses a leg: thigh swing (negative = forward), sideways spread, knee bend (positive), foot pitch (positive = toes down).</summary>
    static void Leg(Rig r, int side, float thigh, float outward, float knee, float foot = 0)
    {
        r.SetRotation(UpperLeg[side], thigh, 0, Z(side, outward));
        r.SetRotation(LowerLeg[side], knee, 0, 0);
        // The negated spread rolls the foot back so the sole stays level sideways. Pitch is not
        // compensated here; callers that need a flat sole pass -(thigh + knee).
        r.SetRotation(Foot[side], foot, 0, Z(side, -outward));
    }

    static void Hips(Rig r, float heightFraction)
    {
        // The offset is taken from the rest position, so repeated calls replace each other and do
        // not add up. Only the position is written; a pose may still rotate the hips separately.
        float y = r.GetRestPosition("Hips").Y;
        r.OffsetPosition("Hips", new Vector3(0, y * heightFraction, 0));
    }

    /// <summary>Sideways angle for a side: the left arm or leg moves out with a negative z.</summary>
    static float Z(int side, float outward) => side == L ? -outward : outward;

    /// <summary>+1 for the left side, -1 for the right: swings that alternate between sides.</summary>
    static float Mirror(int side) => side == L ? 1f : -1f;

    // Smoothly interpolated keys given as (time, value) pairs, holding the ends outside them. Fixed-arity
    // overloads rather than an array keep posing free of allocations.
    static float K(float t, float t0, float v0, float t1, float v1)
    {
        // The two early returns hold the end values and also keep equal key times from reaching
        // the division below.
        if (t <= t0) return v0;
        if (t >= t1) return v1;
        float u = (t - t0) / (t1 - t0);
        // Smoothstep easing: the speed is zero at both keys, so a curve comes to rest at each key
        // it passes. For the jump's crouch, K(0.05, 0, 0, 0.1, -0.08) has u = 0.5 and yields
        // -0.04.
        return v0 + (v1 - v0) * (u * u * (3f - 2f * u));
    }

    /// <summary>
    /// Key times must ascend, because the first segment whose end is not before t is chosen. At a
    /// shared key both segments give the same value, so the curve has no jump.
    /// </summary>
    static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2) =>
        t <= t1 ? K(t, t0, v0, t1, v1) : K(t, t1, v1, t2, v2);

    /// <summary>
    /// Each longer overload tests its first segment and passes the remaining keys to the next
    /// shorter one.
    /// </summary>
    static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3) =>
        t <= t1 ? K(t, t0, v0, t1, v1) : K(t, t1, v1, t2, v2, t3, v3);

    static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3, float t4, float v4) =>
        t <= t1 ? K(t, t0, v0, t1, v1) : K(t, t1, v1, t2, v2, t3, v3, t4, v4);

    static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3, float t4, float v4, float t5, float v5) =>
        t <= t1 ? K(t, t0, v0, t1, v1) : K(t, t1, v1, t2, v2, t3, v3, t4, v4, t5, v5);

    /// <summary>
    /// Seven keys is the longest curve supported. For the boss hips at t = 0.9, keys are dropped
    /// until 0.85 to 1 remains; u = 1/3 eases to 0.259, giving 0.22 - 0.44 * 0.259, about 0.106.
    /// </summary>
    static float K(float t, float t0, float v0, float t1, float v1, float t2, float v2, float t3, float v3, float t4, float v4, float t5, float v5, float t6, float v6) =>
        t <= t1 ? K(t, t0, v0, t1, v1) : K(t, t1, v1, t2, v2, t3, v3, t4, v4, t5, v5, t6, v6);
}
