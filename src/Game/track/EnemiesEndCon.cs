/*
 * Sets up the figures at the end of the track and watches for the last one to fall. SetEndEnemies
 * runs once from Start: it switches the matching ground on, then gives each child a level by its
 * index. A boss level also drops the first 15 figures, moves the others up and calls BringInBoss.
 * Update polls the last child and, once it is dead, starts the clear reward or the boss finale.
 */
using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;

namespace Velto;

/// <summary>The end-of-track lineup: levels from the level's table row, the boss-level layout and the end check.</summary>
public class EnemiesEndCon : Behaviour
{
    public GameObject YellowEnemy1 = null!;
    public GameObject RedEnemy2 = null!;
    public GameObject RedBigEnemy3 = null!;
    public GameObject Long = null!;
    public GameObject? paodaoNormal;
    public GameObject? paodaoBoss;
    public GameObject? normalGround;
    public GameObject? bossGround;
    int disNumber;
    bool isFirst = true;

    /// <summary>
    /// Stays null on a normal level, and on a boss level when BringInBoss picks no figure.
    /// </summary>
    public GameObject BossFigure { get; private set; } = null!;

    /// <summary>
    /// True for multiples of four: 8 &amp; 3 is 0, while 6 &amp; 3 is 2.
    /// </summary>
    public static bool IsBossLevel(int levelId) => (levelId & 3) == 0;

    /// <summary>Figures of the lineup once it is set up: a boss level gives up its first 15 for the boss.</summary>
    public static int LineupSize(int levelId) => IsBossLevel(levelId) ? LevelScene.LineupCount - 15 : LevelScene.LineupCount;

    protected override void Start() => StartCoroutine(SetEndEnemies());

    IEnumerator SetEndEnemies()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null) yield break;
        // Gives the level range one fixed step to be filled in. It is tested once, so a range
        // still at zero is used as it is.
        if (gm.MaxLevelEnemy == 0 || gm.MinLevelEnemy == 0) yield return WaitForFixedUpdate.Instance;
        int max = gm.MaxLevelEnemy, min = gm.MinLevelEnemy;
        // The level step of the lineup, in whole numbers: min 10 and max 450 give 440 / 110 = 4. A
        // span under 110 gives 0, and the table then puts its figures at min.
        disNumber = (max - min) / 110;
        int d = disNumber;

        if (!IsBossLevel(gm.levelId))
        {
            bossGround?.SetActive(false);
            paodaoBoss?.SetActive(false);
            paodaoNormal?.SetActive(true);
            int count = transform.childCount;
            for (int k = 0; k < count; k++)
            {
                var e = transform.GetChild(k).GetComponent<Enemy>();
                if (e == null) continue;
                int? lv = NormalLevel(k, min, d);
                if (lv.HasValue) e.Level = lv.Value;
                // The last figure gets exactly max, whatever the table gave: with min 10 and step
                // 4, index 54 would be 10 + 109 * 4 = 446, not 450.
                if (k == count - 1) e.Level = max;
            }
            yield break;
        }

        bossGround?.SetActive(true);
        paodaoBoss?.SetActive(true);
        normalGround?.SetActive(false);
        paodaoNormal?.SetActive(false);

        int total = transform.childCount;
        var positions = new Vector3[Math.Max(55, total)];
        // Copied before anything moves: figure 30 needs the old place of figure 15, which by then
        // stands at the old place of figure 0.
        for (int k = 0; k < total; k++) positions[k] = transform.GetChild(k).localPosition;
        for (int k = 15; k < total && k - 15 < 40; k++) transform.GetChild(k).localPosition = positions[k - 15];
        for (int k = 0; k < 15 && k < total; k++) Destroy(transform.GetChild(k).gameObject);

        yield return WaitForFixedUpdate.Instance;
        // destruction lands at the end of a frame; a step in the same frame still sees the old figures
        while (transform.childCount > total - Math.Min(15, total)) yield return null;
        Log.Info(transform.childCount.ToString());
        for (int k = 0; k < transform.childCount; k++)
        {
            var t = transform.GetChild(k);
            var e = t.GetComponent<Enemy>();
            if (e == null) continue;
            // Indexes count the figures left after the removal. The multiplier climbs by 1 up to
            // 14, by 2 from 16 to 44, then by 5 from 49 to 94; figures from 40 on keep their
            // level.
            if (k < 15) e.Level = min + k * d;
            else if (k < 30) e.Level = min + (2 * k - 14) * d;
            else if (k < 40)
            {
                e.Level = min + (5 * k - 101) * d;
                // Each of these stands 2 units further back than its spacing alone would put it:
                // index 30 moves by 2, index 39 by 20.
                t.localPosition += new Vector3(0, 0, 2 * (k - 29));
            }
        }
        BringInBoss(max);
    }

    /// <summary>Level of lineup figure <paramref name="i"/> on a normal level, or null when the table leaves it unchanged.</summary>
    public static int? NormalLevel(int i, int min, int d)
    {
        // The multiplier runs 0 to 29, then 31 to 59 in twos, then 64 to 109 in fives, so levels
        // climb faster towards the end.
        if (i < 30) return min + i * d;
        if (i < 45) return min + (2 * i - 29) * d;
        if (i < 55) return min + (5 * i - 161) * d;
        return null;
    }

    void BringInBoss(int max)
    {
        GameObject fig;
        // Outside 100 to 9999 no boss figure is switched on.
        if (max < 100 || max >= 10000) return;
        if (max <= 180) fig = YellowEnemy1;
        else if (max < 300) fig = YellowEnemy1;
        else if (max < 500) fig = RedEnemy2;
        else if (max < 800) fig = RedBigEnemy3;
        else fig = Long;
        if (fig == null) return;
        fig.SetActive(true);
        BossFigure = fig;
        var e = fig.GetComponent<Enemy>();
        // the figure follows the table's level; the upgrade weakens the boss itself
        if (e != null) e.Level = BossWeakening.Level(max, DataManager.PlayerDataCategory.bossLevelNum);
        var t = fig.transform;
        // These bands differ from the ones that chose the figure: exactly 500 takes RedBigEnemy3
        // at 1.7 times its size. From 3000 on, Long keeps its own size, height and colour.
        if (max <= 180) { }
        else if (max < 500) t.localScale *= 1.5f;
        else if (max == 500) t.localScale *= 1.7f;
        else if (max < 800) t.localScale *= 2f;
        else if (max < 3000)
        {
            Color c;
            if (max < 1000) c = new Color(0, 1, 0);
            else if (max < 1200) c = new Color(0, 0, 1);
            else if (max < 1500) c = new Color(0.70980394f, 0, 1);
            else if (max < 2000) c = new Color(1, 0.5647059f, 0);
            else { Log.Info("zhixing"); c = new Color(1, 0, 0); }
            t.localScale *= 2f;
            t.localPosition += new Vector3(0, 1.4f, 0);
            foreach (var r in fig.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                var m = r.OwnMaterial();
                m.color = new Color(c.r, c.g, c.b, 1f);
            }
        }
    }

    protected override void Update()
    {
        if (!isFirst) return;
        var gm = GameManagerVelto.Live;
        if (gm == null || transform.childCount == 0) return;
        var last = transform.GetChild(transform.childCount - 1).GetComponent<Enemy>();
        // Enemy.Death sets isDeath at the kill, while a thrown figure is destroyed only when it
        // lands, so this poll has frames in which to see it.
        if (last == null || !last.isDeath) return;
        isFirst = false;
        if (!IsBossLevel(gm.levelId))
        {
            JiangLiManager.Live?.AddClearReward();
            if (normalGround != null)
            {
                normalGround.SetActive(true);
                normalGround.transform.DoMoveY(0f, 1f);
            }
            gm.player?.SucceessNormalGround();
        }
        else gm.player?.CineFinalAttackLen();
    }
}
