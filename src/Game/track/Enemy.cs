/*
 * Holds a figure's kind and level, keeps its label in step with the runner, and carries out its
 * death. Setting Level prepares the label's strings; Update then compares the two levels each
 * frame, picks the text and has ShowSign dress the plate when something changed. Death hides the
 * label, pays the runner, passes the body to Throw and disables the component. Throw hands the
 * flight to EnemyThrows, or runs its own tween without one.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Animation;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto;

/// <summary>An enemy figure: kind, level, a floating level label and its death.</summary>
public class Enemy : Behaviour
{
    public Enemies enemies;
    public bool isEndEnemies;
    public int level;
    public Text? text;
    public Material? deathMat;
    public Template? particleDeath;
    public Animator? ani;
    public GameObject? par;
    public bool isDeath;

    public int Level
    {
        get => level;
        set
        {
            level = value;
            if (text != null) { text.text = value.ToString(); PrepareLabel(); }
        }
    }

    GameObject? LabelPanel => text?.transform.parent?.gameObject;

    /// <summary>Makes the label's strings now (with the scene), not when the figure comes into view.</summary>
    public void PrepareLabel() => LabelText(true, true, level == 0 ? 1 : level);

    protected override void Start()
    {
        if (gameObject.name != "long")
        {
            ani = GetComponentInChildren<Animator>();
            // The random start point keeps neighbouring figures from moving in step.
            ani?.Play("Scene", 0, Rng.Range(0f, 1f));
        }
        else if (transform.childCount > 0) ani = transform.GetChild(0).GetComponent<Animator>();
        if (isEndEnemies) LabelPanel?.SetActive(true);
        // Zero counts as unset and becomes 1, the same level PrepareLabel uses for it. Going
        // through the property also updates the text.
        if (level == 0) Level = 1;
        if (enemies == Enemies.enemy2 && transform.childCount > 3)
            for (int k = 3; k < transform.childCount; k++) transform.GetChild(k).gameObject.SetActive(false);
    }

    protected override void Update()
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || gm.isGameOver || text == null) return;
        var runner = gm.player;
        if (runner == null) return;
        if (runner.transform.position.Z > transform.position.Z + 0.5f)
        {
            var panel = LabelPanel;
            // CanvasPos reads this panel's active state, so hiding it also switches off the
            // label's canvas.
            if (panel != null && panel.activeSelf) panel.SetActive(false);
        }
        bool safe = GameSettings.SafeColours;
        var sign = LabelPalette.For(runner.level, level, safe);
        // The cache returns the same string object while nothing changes, and CanvasPos compares
        // by reference to decide whether to measure again. The text must be set before ShowSign,
        // which fits the plate to it.
        text.text = LabelText(sign == LabelPalette.Sign.Stronger, safe, level);
        if (sign != tagShown || safe != tagSafe || (sign != LabelPalette.Sign.None && tagLevel != level)) ShowSign(sign, safe);
    }

    // the sign on the label: dressed and fitted only when the answer, the palette or the level changes
    GameObject? strongerTag;
    LabelPalette.Sign tagShown;
    bool tagSafe;
    int tagLevel = int.MinValue;

    void ShowSign(LabelPalette.Sign sign, bool safe)
    {
        // Remembered before the early returns, so a figure without a label or plate isn't looked
        // up again every frame.
        tagShown = sign;
        tagSafe = safe;
        tagLevel = level;
        if (text == null) return;
        strongerTag ??= text.transform.parent?.parent?.GetComponent<CanvasPos>()?.strongerTag?.gameObject;
        if (strongerTag == null) return;
        // A text 120 wide and 60 high gets a plate of 150 by 70, the height being held at 70 or
        // more.
        if (sign != LabelPalette.Sign.None && strongerTag.transform is RectTransform rt)
            rt.sizeDelta = new Vector2(text.preferredWidth + 30f, MathF.Max(text.preferredHeight + 4f, 70f));
        LabelPalette.Dress(strongerTag, sign, safe);
    }

    // labels are rebuilt every frame; cache the strings per level
    int cachedLevel = int.MinValue;
    string cachedRed = "", cachedWhite = "";
    string? cachedOrange;

    string LabelText(bool stronger, bool safe, int lv)
    {
        if (lv != cachedLevel)
        {
            cachedLevel = lv;
            cachedRed = "<color=red><size=70>Lv" + lv + "</size></color>";
            cachedWhite = "<color=white><size=70>Lv" + lv + "</size></color>";
            // Built only on demand, so it must be dropped here or the old level would show.
            cachedOrange = null;
        }
        if (!stronger) return cachedWhite;
        if (!safe) return cachedRed;
        return cachedOrange ??= "<color=#" + Hex(LabelPalette.SafeStrongerText) + "><size=70>Lv" + lv + "</size></color>";
    }

    /// <summary>
    /// Two hex digits a channel: (1, 0.5, 0) gives ff8000.
    /// </summary>
    static string Hex(Color c) => ((int)MathF.Round(c.r * 255)).ToString("x2") + ((int)MathF.Round(c.g * 255)).ToString("x2") + ((int)MathF.Round(c.b * 255)).ToString("x2");

    // scratch for Death, one per thread
    [ThreadStatic] static List<SkinnedMeshRenderer>? skins;

    /// <summary>The enemy dies: pays the runner, plays its sound and burst, and is thrown away.</summary>
    public void Death(bool isDaJian, bool isOnGround, bool isLeft)
    {
        var gm = GameManagerVelto.Live;
        var runner = gm?.player;
        if (text != null) LabelPanel?.SetActive(false);
        gm?.ZhenDong();
        runner?.ChangeCineStart(1f);
        ani?.SetTrigger("Death");
        if (gameObject.name == "long") transform.DoRotate(new Vector3(-240, 0, 0), 2f);
        var skins = Enemy.skins ??= new List<SkinnedMeshRenderer>();
        skins.Clear();
        GetComponentsInChildren(false, skins);
        foreach (var r in skins) r.material = deathMat;
        // Emptied again so the shared list doesn't hold on to renderers of a figure about to be
        // destroyed.
        skins.Clear();

        if (runner != null)
        {
            // A lineup figure is worth one level, any other its own level: a runner at 20 killing
            // a level 7 goes to 21 or 27.
            runner.Level = isEndEnemies ? runner.level + 1 : runner.level + level;
            // the boss stands at the end of the lineup but pays its bonus
            JiangLiManager.Live?.AddKillReward(this);
        }

        Throw(isDaJian, isOnGround, isLeft, runner);

        if (isEndEnemies)
        {
            // EnemiesEndCon polls this on the last figure to end the lineup.
            isDeath = true;
            if (gm != null) gm.isDeathEnd = true;
        }
        enabled = false;
    }

    void Throw(bool isDaJian, bool isOnGround, bool isLeft, PlayerMove? runner)
    {
        var audio = AudioManager.instance;
        // The boss is neither thrown nor destroyed here; its body stays where it is.
        if (enemies == Enemies.enemyBoss)
        {
            if (!isDaJian) audio?.DeathNormal?.Play();
            return;
        }
        var p = transform.position;
        float runnerX = runner != null ? runner.transform.position.X : 0f;
        float dz = isDaJian ? 10f : 0f;
        float r;
        bool burst = enemies == Enemies.enemy1;
        if (enemies == Enemies.enemy1)
        {
            if (isDaJian)
            {
                SpawnBurst(p);
                audio?.PlayHit();
                r = Rng.Range(-2f, 2f);
            }
            else
            {
                audio?.PlayHit();
                SpawnBurst(p);
                // On the ground isLeft picks the side, 2 to 4 units towards positive X or the same
                // towards negative; otherwise the side is random.
                r = !isOnGround ? Rng.Range(-2f, 2f) : isLeft ? Rng.Range(2f, 4f) : Rng.Range(-4f, -2f);
            }
        }
        else
        {
            audio?.hitBoss?.Play();
            // Thrown away from the runner: with the runner at the greater X, the figure flies
            // towards negative X.
            r = runnerX > p.X ? Rng.Range(-5f, -2f) : Rng.Range(2f, 5f);
        }
        var burstObj = burst ? par : null;
        // Read at the kill and given back to Release with the burst when the flight ends; -1 when
        // there is no burst or no pool member.
        int burstSpawn = burstObj?.GetComponent<PoolMember>()?.Spawns ?? -1;
        var top = new Vector3(p.X + r, p.Y + 10f, p.Z + dz);
        // From (1, 0, 50) with r 2 and dz 10, the top is (3, 10, 60) and the landing point (4, 0,
        // 63).
        var ground = new Vector3(top.X + r * 0.5f, p.Y, top.Z + dz * 0.3f);
        var throws = EnemyThrows.Live;
        if (throws != null) { throws.Add(this, p, top, ground, burstObj, burstSpawn); return; }
        // a figure outside a level (no thrower): one tween for the whole flight
        float k = 0f;
        // The tween is linear because FlightAt already eases the rise and the fall; v from 0 to 1
        // is scaled to the flight's seconds.
        Tween.To(() => k, v => { k = v; transform.position = EnemyThrows.FlightAt(p, top, ground, v * EnemyThrows.TotalSeconds); }, 1f, EnemyThrows.TotalSeconds)
            .SetEase(Ease.Linear).SetTarget(transform).OnComplete(() =>
            {
                if (burstObj != null) Runtime.Current.Pools.Release(burstObj, burstSpawn);
                Destroy(gameObject);
            });
    }

    /// <summary>Seconds a thrown figure takes to fall back from the top of its throw to the ground.</summary>
    public const float FallSeconds = EnemyThrows.FallSeconds;

    void SpawnBurst(Vector3 p)
    {
        var gm = GameManagerVelto.Live;
        if (particleDeath == null || gm == null) return;
        // Throw reads par right after this, so the burst has to be spawned before the flight is
        // set up.
        par = particleDeath.Spawn(p + new Vector3(0, 1.5f, 0), Quaternion.Identity, gm.instanteParent, Templates.BurstSeconds);
    }
}
