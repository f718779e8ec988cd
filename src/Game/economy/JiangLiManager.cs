using System.Collections;
using Velto;
using Velto.Engine;

/// <summary>
/// Reward controller of a level scene: the run's coin tallies and what follows the end of a run. The hand-off
/// is plain for now: a won level moves the record on and loads the next level, a lost one is played again.
/// </summary>
public class JiangLiManager : Behaviour
{
    public static JiangLiManager instance;

    /// <summary>Coins of this run from kills and from clearing the level.</summary>
    public int jiangLiNum;
    /// <summary>Coins of this run from the boss.</summary>
    public int BossNum;

    /// <summary>Seconds from a won run to the next level.</summary>
    public const float Delay = 2.5f;
    /// <summary>After a defeat the fail sequence has already waited 2 s: replay soon after.</summary>
    public const float RetryDelay = 0.5f;

    /// <summary>Off: the end of a run loads no scene (tests, level validation).</summary>
    public bool loadsScenes = true;
    /// <summary>Called with "success" or "fail" when an end-of-run sequence reaches this controller.</summary>
    public Action<string> opened;

    /// <summary>The live controller, or null once its scene is gone.</summary>
    public static JiangLiManager Live => instance.IsAlive() ? instance : null;

    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        instance = this;
    }

    /// <summary>The victory sequence has resumed: the next level follows.</summary>
    public void OnGameOverSuccess()
    {
        opened?.Invoke("success");
        if (!loadsScenes) return;
        var record = DataManager.PlayerDataCategory;
        record.CurrentLevelIndex = PlayerDataCategory.NextLevelIndex(record.currentLevelIndex);
        StartCoroutine(LoadAfter(Delay, GameScenes.BuildIndexOfLevel(record.currentLevelIndex)));
    }

    /// <summary>The defeat sequence has resumed: the same level again.</summary>
    public void OnGameOverFail()
    {
        opened?.Invoke("fail");
        if (!loadsScenes) return;
        var scene = SceneManager.GetActiveScene();
        int levelId = GameManagerVelto.Live?.levelId ?? 1;
        StartCoroutine(LoadAfter(RetryDelay, scene?.buildIndex ?? GameScenes.BuildIndexOfLevel(levelId)));
    }

    /// <summary>An enemy off the lineup died: its kind and level decide the coins.</summary>
    public void AddKillReward(Enemy e)
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || e.isEndEnemies) return;
        switch (e.enemies)
        {
            case Enemies.enemyBoss: BossNum += gm.杀死Boss; break;
            case Enemies.enemy2: jiangLiNum += gm.杀死精英怪; break;
            case Enemies.enemy1 when e.level == 10: jiangLiNum += gm.杀死红色小人; break;
            case Enemies.enemy1 when e.level == 1: jiangLiNum += gm.杀死黄色小人; break;
        }
    }

    /// <summary>The lineup of a normal level has fallen.</summary>
    public void AddClearReward()
    {
        var gm = GameManagerVelto.Live;
        if (gm != null) jiangLiNum += gm.通关奖励;
    }

    IEnumerator LoadAfter(float seconds, int buildIndex)
    {
        yield return new WaitForSeconds(seconds);
        SceneManager.LoadScene(buildIndex);
    }
}
