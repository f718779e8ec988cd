/*
 * Sets up the finale behind the finish line: a single file of small figures starting at z0, four
 * bosses on one spot past the last of them, and the lane and ground boxes. The bosses and boxes
 * are handed to an EnemiesEndCon on the figures' parent, which goes back to the caller through the
 * out parameter.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto;

/// <summary>The end-of-track lineup: its figures, the bosses and the ground they stand on.</summary>
public static class LevelLineup
{
    /// <summary>The 55 figures of the end lineup, the boss figures and the ground pieces they stand on.</summary>
    public static void Build(Transform root, float z0, out EnemiesEndCon con)
    {
        var holder = new GameObject("EnemiesEnd", root);
        holder.transform.localPosition = new Vector3(0, 0, z0);
        for (int k = 0; k < LevelScene.LineupCount; k++)
        {
            // single file down the middle: the show runs the runner straight through every figure
            TrackPieces.Small1(holder.transform, k % 2 == 1, 1, new Vector3(0, 0, k * LevelScene.LineupSpacing), true);
        }
        // The bosses hang under root and not under the figures' holder, so code that is given the
        // holder does not walk over them.
        var bossRoot = new GameObject("Bosses", root);
        // The last figure stands at z0 + 54 * 1.5 = z0 + 81 and the bosses at z0 + 82.5 + 4 = z0 +
        // 86.5, which leaves 5.5 units between them.
        float bz = z0 + LevelScene.LineupCount * LevelScene.LineupSpacing + 4f;
        // The bosses share one position and start inactive; two active at once would overlap. With
        // gravity off, the non-kinematic body is not pulled down.
        GameObject Boss(string name, Color c, float scale)
        {
            var e = TrackPieces.Figure(name, bossRoot.transform, Enemies.enemyBoss, c, 100, true, scale, true);
            e.transform.localPosition = new Vector3(0, 0, bz);
            var body = e.gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.isKinematic = false;
            e.gameObject.SetActive(false);
            return e.gameObject;
        }
        // Both lanes fill the same space, z0 to z0 + 80, and differ in name and material.
        var paodaoNormal = Look.Box("PaoDaoNormal", root, new Vector3(0, 0.02f, z0 + 40f), new Vector3(9.2f, 0.04f, 80f), Look.Mat("LineupLane", Color.Rgb(255, 235, 150)));
        var paodaoBoss = Look.Box("PaoDaoBoss", root, new Vector3(0, 0.02f, z0 + 40f), new Vector3(9.2f, 0.04f, 80f), Look.Mat("BossLane", Color.Rgb(255, 150, 150)));
        var normalGround = Look.Box("NormalGround", root, new Vector3(0, -3f, bz + 12f), new Vector3(9.2f, 0.2f, 20f), Look.Mat("NormalGround", Color.Rgb(255, 220, 120)));
        var bossGround = Look.Box("BossGround", root, new Vector3(0, 0.03f, bz), new Vector3(12f, 0.06f, 12f), Look.Mat("BossGround", Color.Rgb(200, 80, 80)));
        con = holder.AddComponent<EnemiesEndCon>();
        con.YellowEnemy1 = Boss("BossYellow", Look.EnemyYellow, 1.6f);
        con.RedEnemy2 = Boss("BossRed", Look.EnemyRed, 1.6f);
        con.RedBigEnemy3 = Boss("BossRedBig", Color.Rgb(180, 30, 40), 1.6f);
        con.Long = Boss("long", Color.Rgb(120, 200, 90), 1.8f);
        con.paodaoNormal = paodaoNormal;
        con.paodaoBoss = paodaoBoss;
        con.normalGround = normalGround;
        con.bossGround = bossGround;
    }
}
