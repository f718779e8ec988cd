/*
 * Settles the runner's meetings with enemies and drives the blades during the strikes.
 * AttackPuanDuan compares levels: a win kills the figure and triggers a swing, a loss costs levels
 * or the run, and a beatable boss is stored in boss and opens the duel. The OnAttack methods set
 * the blade poses and effects for a swing and undo them at its end. AttackBossEnd later finishes
 * the stored boss, so it relies on the duel branch having run first.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;

namespace Velto;

public partial class PlayerMove
{
    static readonly Vector3 StrikePos = new(0f, 0.000251f, -0.00034f);
    static readonly Vector3 StrikeEuler = new(-80.529f, 57.975f, -106.377f);
    static readonly Vector3 OtherPos = new(-0.000111f, 0.00262f, 0.00033f);
    static readonly Vector3 OtherEuler = new(-82.128f, -81.215f, -299.761f);

    /// <summary>Decides a meeting with the enemy on <paramref name="enemy"/> by comparing levels.</summary>
    public void AttackPuanDuan(Transform enemy)
    {
        var e = enemy.GetComponent<Enemy>();
        if (state == PlayerState.SpecialAttack) return;

        // A tie counts as a win: level 12 beats a 12. The boss has no case in the switch, so it
        // falls through to the boss block below.
        if (level >= e!.level)
        {
            switch (e.enemies)
            {
                case Enemies.enemy1:
                    // Kills less than 0.03 s after the previous one share its swing. Each
                    // refreshes the time, so kills at 0, 0.02 and 0.04 s trigger one swing only.
                    if (Time.time - lastAttackTime < 0.03f)
                    {
                        lastAttackTime = Time.time;
                        e.Death(false, true, false);
                    }
                    else
                    {
                        n += 1;
                        lastAttackTime = Time.time;
                        ani.SetTrigger("Attack");
                        // The count picks alternating swings: the first kill gives n = 1 and
                        // AttackInt 1, the second gives 0.
                        if (n % 2 == 1)
                        {
                            ani.SetInteger("AttackInt", 1);
                            e.Death(false, true, true);
                        }
                        else
                        {
                            ani.SetInteger("AttackInt", 0);
                            e.Death(false, true, false);
                        }
                    }
                    return;
                case Enemies.enemy2:
                    if (isGround) ani.SetTrigger("AttackEnemy3");
                    var gm = GameManagerVelto.Live;
                    if (AttackBossDian != null && gm != null)
                    {
                        AttackBossDian.Spawn(enemy.position, gm.instanteParent.rotation, gm.instanteParent, Templates.BurstSeconds);
                    }
                    e.Death(false, false, false);
                    return;
            }
        }
        else if (e.enemies != Enemies.enemyBoss)
        {
            Log.Info("执行");
            // While isCd is set, another lost meeting costs nothing.
            if (isCd) return;
            if (e.isEndEnemies || level == 1) Death(DeathKind.EndEnemyDeath);
            else LevelDownMatChange();
            if (e.enemies == Enemies.enemy2) e.ani?.SetTrigger("Attack");
            Level = level - 10;
            isCd = true;
            KnockBack();
            return;
        }

        if (e.enemies == Enemies.enemyBoss)
        {
            // Both outcomes of the level comparison reach this block; only a strictly higher boss
            // kills the runner, and a tie opens the duel.
            if (e.level > level)
            {
                Death(DeathKind.EndEnemyDeath);
                return;
            }
            ani.SetTrigger("AttackEndBoss");
            LabelPanel?.SetActive(false);
            boss = e;
            playerParentMove.speed = 0;
            ani.speed *= 0.5f;
            var gm = GameManagerVelto.Live;
            if (gm != null) cinemationFinalAttackShow.SetParent(gm.instanteParent, true);
            BeginDuel(e);
        }
    }

    void KnockBack()
    {
        var carrier = playerParentMove;
        carrier.speed = 0;
        // the carrier's step back is all but eaten by the run; a short hop off the figure makes the blow read
        if (isGround && state == PlayerState.Run && rig != null) rig.velocity = new Vector3(rig.velocity.X, KnockHop, rig.velocity.Z);
        carrier.transform.DoMoveZ(carrier.transform.position.Z - 1f, 0.3f).OnComplete(() =>
        {
            // Runs 0.3 s later, when the carrier may be gone. The speed returns to onGroundSpeed,
            // not to whatever it was before the blow.
            if (carrier.IsAlive()) carrier.speed = onGroundSpeed;
        });
    }

    /// <summary>Widens the end-show camera before the boss fight.</summary>
    public void CineFinalAttackLen() => TweenFov(cinemationFinalAttackShow, 85f, 0.5f);

    public void OnAttackStartLeft()
    {
        SetEffect(dao_left, true);
        // The left strike gives the first blade the strike pose; the right strike swaps the two
        // pairs.
        SetBlades(StrikePos, StrikeEuler, OtherPos, OtherEuler);
    }

    public void OnAttackStartRight()
    {
        SetEffect(dao_right, true);
        SetBlades(OtherPos, OtherEuler, StrikePos, StrikeEuler);
    }

    public void OnAttackEndLeft() => AttackEnd();
    public void OnAttackEndRight() => AttackEnd();

    void AttackEnd()
    {
        ani.SetTrigger("AttackEnd");
        BladeEffects(false);
        BladesToRunPose();
    }

    public void OnAttackEnemy3Start() => BladeEffects(true);

    public void OnAttackEnemy3End()
    {
        ani.ResetTrigger("AttackEnemy3");
        BladeEffects(false);
    }

    /// <summary>End of the boss-finishing animation: the boss falls and the victory begins.</summary>
    public void AttackBossEnd()
    {
        // Started before the null check, so the victory sequence runs even when no boss was
        // stored.
        StartCoroutine(AniSuccessOpen());
        if (boss == null) return;
        boss.Death(false, false, false);
        // Reuses the boss's rigidbody if it has one, since the push up and forward along z needs a
        // body to act on.
        var body = boss.GetComponent<Rigidbody>() ?? boss.gameObject.AddComponent<Rigidbody>();
        body.AddForce(new Vector3(0, 5, 10), ForceMode.VelocityChange);
        body.useGravity = true;
        BossBlow(boss);
    }
}
