/*
 * Builds jointed figures from generated meshes and the state machines that animate them. Body has
 * RigBuilder create the bones under a root, then hangs one renderer on the bone of each segment it
 * keeps. The two controller methods build on first request and hand out the same instance
 * afterwards, so a change to a returned controller reaches everyone using it. States, parameters
 * and events are tied together by plain strings, so a renamed one must be changed wherever it is
 * declared, used in a transition, set or received.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>Jointed low-poly figures: the runner's body and the enemy figures.</summary>
public static class Figures
{
    /// <summary>Builds a rig under <paramref name="root"/> and gives each limb a body-part mesh. Returns the rig and the torso renderer.</summary>
    public static (Humanoid rig, SkinnedMeshRenderer? torso) Body(Transform root, HumanoidProportions p, Material body, Material skin, Material limbs, bool simple = false)
    {
        var rig = RigBuilder.BuildHumanoid(root, p);
        SkinnedMeshRenderer? torso = null;
        foreach (var s in rig.segments)
        {
            string bone = s.bone.gameObject.name;
            // background figures leave out the small parts: a third fewer draws for a crowd
            if (simple && (bone == "Neck" || bone.StartsWith("Hand", StringComparison.Ordinal) || bone.StartsWith("Foot", StringComparison.Ordinal))) continue;
            bool isHead = bone == "Head";
            bool isHand = bone.StartsWith("Hand", StringComparison.Ordinal);
            bool isTorso = bone == "Spine" || bone == "Chest" || bone == "Hips";
            // Head and hands are tested first, then the trunk; whatever remains, the neck and feet
            // included, gets the limb material.
            var mat = isHead || isHand ? skin : isTorso ? body : limbs;
            var dir = s.end - s.start;
            float len = dir.Length();
            // Figures whose proportions hash alike ask for a mesh under the same key. Anything new
            // that alters the shape must join the key; the simple flag need not, as it only skips
            // segments.
            string key = $"seg:{p.GetHashCode()}:{bone}";
            var mesh = Look.MeshOf(key, b =>
            {
                // The head sphere covers the longer of radius and half segment: length 0.3 and
                // radius 0.1 give 0.15. A segment of almost no length has no direction to align to
                // and becomes a sphere. Other capsules get a radius extra at each end, so length
                // 0.4 with radius 0.1 asks for 0.6 and neighbours overlap at the joint.
                if (isHead) b.AddSphere((s.start + s.end) * 0.5f, MathF.Max(s.radius, len * 0.5f), Color.white, null, 10, 7);
                else if (len < 1e-4f) b.AddSphere(s.start, s.radius, Color.white, null, 8, 5);
                else b.AddCapsule((s.start + s.end) * 0.5f, s.radius, len + 2 * s.radius, Color.white, Look.AlignY(dir), 8, 2);
            });
            var go = new GameObject(bone + ".mesh", s.bone);
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.mesh = mesh;
            r.material = mat;
            // The chest wins whenever it turns up, and the spine or hips only stand in while
            // nothing is set. The result is null only if the rig has none of the three.
            if (bone == "Chest" || (torso == null && isTorso)) torso = r;
        }
        return (rig, torso);
    }

    /// <summary>The idle-to-death controller of an enemy figure: "Scene" idles, "Death" falls, "Attack" strikes.</summary>
    static readonly Dictionary<string, AnimatorController> enemyControllers = new();

    public static AnimatorController EnemyController(string name)
    {
        // Lookup and creation share the lock, so two threads asking for one name get the same
        // controller.
        lock (enemyControllers)
        {
            if (!enemyControllers.TryGetValue(name, out var c)) enemyControllers[name] = c = MakeEnemyController(name);
            return c;
        }
    }

    static AnimatorController MakeEnemyController(string name)
    {
        var c = new AnimatorController(name);
        c.AddTrigger("Death").AddTrigger("Attack");
        c.AddState("Scene", HumanoidClips.EnemyIdle());
        c.AddState("Attack", HumanoidClips.EnemyAttack());
        c.AddState("Death", HumanoidClips.EnemyDeath());
        // Death and Attack can start from any state. No transition is declared out of Death
        // itself, so the figure does not get up into its idle state.
        c.AddAnyTransition("Death", 0.1f).When("Death", Condition.If);
        c.AddAnyTransition("Attack", 0.1f).When("Attack", Condition.If);
        // Carries no condition, so the figure returns to idle after a strike without another
        // trigger.
        c.AddTransition("Attack", "Scene", 0.2f, true, 1f);
        return c;
    }

    static AnimatorController? runnerController;

    /// <summary>The runner's controller: idle, run, jump, path flight, glide, the attacks with their events, death and victory.</summary>
    public static AnimatorController RunnerController()
    {
        if (runnerController != null) return runnerController;
        var c = new AnimatorController("Runner");
        // isOnGround starts out true, as otherwise entering the run would lead straight into Jump
        // until something sets it.
        c.AddBool("isRunHand").AddBool("isHuaXing").AddBool("isGameStart").AddBool("isOnGround", true).AddBool("isPathJump").AddBool("start")
         .AddTrigger("Attack").AddInt("AttackInt").AddTrigger("AttackEnemy3").AddTrigger("AttackEndBoss").AddTrigger("AttackEnd")
         .AddTrigger("Death").AddTrigger("isSuccess").AddTrigger("isSuccessRun").AddTrigger("DaJianTrigger").AddTrigger("FeiFuTrigger");

        c.AddState("Idle", HumanoidClips.Idle());
        c.AddState("Run 1", HumanoidClips.Run());
        c.AddState("Jump", HumanoidClips.Jump());
        c.AddState("PathFly", HumanoidClips.PathFly());
        c.AddState("Glide", HumanoidClips.Glide());

        // The event times belong to the figure passed to the clip, here 0.04 and 0.3 of 0.4, so
        // changing one means revisiting the others. Left and right swings share their timing but
        // raise differently named events.
        var left = HumanoidClips.AttackLeft(0.4f).AddEvent(0.04f, "OnAttackStartLeft").AddEvent(0.3f, "OnAttackEndLeft");
        var right = HumanoidClips.AttackRight(0.4f).AddEvent(0.04f, "OnAttackStartRight").AddEvent(0.3f, "OnAttackEndRight");
        c.AddState("AttackLeft", left);
        c.AddState("AttackRight", right);
        c.AddState("AttackEnemy3", HumanoidClips.AttackSpin(0.55f).AddEvent(0.05f, "OnAttackEnemy3Start").AddEvent(0.45f, "OnAttackEnemy3End"));
        c.AddState("AttackEndBoss", HumanoidClips.AttackEndBoss(1.6f).AddEvent(1.5f, "AttackBossEnd"));
        c.AddState("DaJian", HumanoidClips.GreatSword(1.2f)
            .AddEvent(0.1f, "OnAttackStartDaoJian").AddEvent(0.45f, "OnAttackStartDaoJianTail")
            .AddEvent(0.62f, "OnAttackDoingDaJian").AddEvent(1.05f, "OnAttackEndDaoJian"));
        c.AddState("FeiFu", HumanoidClips.ThrowAxe(0.7f).AddEvent(0.35f, "FeiTimeStart").AddEvent(0.45f, "FeiFuThrow"));
        // Raises the same events as FeiFu, so the same receivers serve both, only sooner: the
        // throw comes at 0.28 instead of 0.45.
        c.AddState("BS_Finish", HumanoidClips.ThrowAxe(0.5f).AddEvent(0.2f, "FeiTimeStart").AddEvent(0.28f, "FeiFuThrow"));
        c.AddState("Death", HumanoidClips.Death());
        c.AddState("Victory", HumanoidClips.Victory());
        c.AddState("VictoryRun", HumanoidClips.VictoryRun());

        c.AddAnyTransition("Death", 0.05f).When("Death", Condition.If);
        c.AddAnyTransition("AttackEndBoss", 0.05f).When("AttackEndBoss", Condition.If);
        c.AddAnyTransition("Victory", 0.15f).When("isSuccess", Condition.If);
        c.AddAnyTransition("VictoryRun", 0.15f).When("isSuccessRun", Condition.If);
        c.AddAnyTransition("DaJian", 0.05f).When("DaJianTrigger", Condition.If);
        c.AddAnyTransition("FeiFu", 0.05f).When("FeiFuTrigger", Condition.If);
        c.AddAnyTransition("AttackEnemy3", 0.05f).When("AttackEnemy3", Condition.If);
        // The trigger alone is not enough: AttackInt picks the side, 1 for left and 0 for right,
        // and any other value starts neither swing.
        c.AddAnyTransition("AttackLeft", 0.03f).When("Attack", Condition.If).When("AttackInt", Condition.Equals, 1);
        c.AddAnyTransition("AttackRight", 0.03f).When("Attack", Condition.If).When("AttackInt", Condition.Equals, 0);

        c.AddTransition("Idle", "Run 1", 0.15f).When("start", Condition.If);
        // The second condition keeps the two ways off the ground apart, since a path jump has to
        // lead to PathFly instead.
        c.AddTransition("Run 1", "Jump", 0.08f).When("isOnGround", Condition.IfNot).When("isPathJump", Condition.IfNot);
        c.AddTransition("Jump", "Run 1", 0.1f).When("isOnGround", Condition.If);
        c.AddTransition("Run 1", "PathFly", 0.1f).When("isPathJump", Condition.If);
        c.AddTransition("Jump", "PathFly", 0.1f).When("isPathJump", Condition.If);
        // When the flight ends the ground decides: on it the runner runs on, in the air he goes
        // over to Jump.
        c.AddTransition("PathFly", "Run 1", 0.15f).When("isPathJump", Condition.IfNot).When("isOnGround", Condition.If);
        c.AddTransition("PathFly", "Jump", 0.15f).When("isPathJump", Condition.IfNot).When("isOnGround", Condition.IfNot);
        c.AddTransition("Run 1", "Glide", 0.15f).When("isHuaXing", Condition.If);
        c.AddTransition("Jump", "Glide", 0.15f).When("isHuaXing", Condition.If);
        // Leads to the run even in mid-air; from there the isOnGround condition passes the runner
        // on to Jump.
        c.AddTransition("Glide", "Run 1", 0.15f).When("isHuaXing", Condition.IfNot);
        foreach (var s in new[] { "AttackLeft", "AttackRight" })
        {
            // A swing has two ways out: the AttackEnd trigger, and a transition without condition
            // that brings the run back if the trigger never comes.
            c.AddTransition(s, "Run 1", 0.08f).When("AttackEnd", Condition.If);
            c.AddTransition(s, "Run 1", 0.08f, true, 1f);
        }
        foreach (var s in new[] { "AttackEnemy3", "DaJian", "FeiFu", "BS_Finish" }) c.AddTransition(s, "Run 1", 0.1f, true, 1f);
        // The boss strike goes on to the victory pose, unlike the other attacks, which return to
        // the run.
        c.AddTransition("AttackEndBoss", "Victory", 0.2f, true, 1f);
        // Stored only after the last transition is added, so the field never holds a half-built
        // controller.
        runnerController = c;
        return c;
    }
}
