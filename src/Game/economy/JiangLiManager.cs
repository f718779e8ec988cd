using System.Collections;
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Tweening;

/// <summary>
/// Reward controller of a level scene: the run's two coin tallies, the four panels after a run, the revive
/// after a rewarded video, the pay-out, the coin fly, and the move to the next level or a retry.
/// </summary>
public class JiangLiManager : Behaviour
{
    static readonly RuntimeLocal<JiangLiManager?> kept = new();
    public static JiangLiManager instance { get => kept.Value!; set => kept.Value = value; }

    GameOverPlane currPlane;
    public Velto.Engine.UI.Text jiangLiText = null!;
    public Velto.Engine.UI.Text bossJiangLiText = null!;
    public GameObject SuccessFulPlane = null!;
    public GameObject ChouJiangPlane = null!;
    public GameObject FoHuoPlane = null!;
    public GameObject ninePlane = null!;
    public Transform chouJiangJianTou = null!;
    public Template MoneyPre = null!;
    public UIButton fuHuoButton = null!;
    public UIButton beiShuMoneyButton = null!;
    /// <summary>Coins of this run from kills and from clearing the level.</summary>
    public int jiangLiNum;
    /// <summary>Coins of this run from the boss.</summary>
    public int BossNum;
    public float timer_SuccessFulPlaneShow;
    public float timer_TiaoGuo;

    /// <summary>Where flying coins head without a level screen.</summary>
    public Transform moneyTarget = null!;

    /// <summary>Seconds from the next control to the scene load.</summary>
    public const float NextDelay = 1.5f;

    /// <summary>Off: moving on saves the index but loads no scene (tests, level validation).</summary>
    public bool loadsScenes = true;
    /// <summary>Called with "success" or "fail" when an end-of-run sequence reaches this controller.</summary>
    public Action<string> opened = null!;
    /// <summary>Set when the next-scene sequence has decided: the build index it loads (or would load).</summary>
    public int? nextScene;
    /// <summary>Coins paid into the record by this level's panels.</summary>
    public int paid;
    /// <summary>Every panel opened through <see cref="OpenPlane(GameOverPlane)"/>, in order, for reports.</summary>
    public readonly List<GameOverPlane> openedPanels = new(4);

    /// <summary>The live controller, or null once its scene is gone.</summary>
    public static JiangLiManager Live => (instance.IsAlive() ? instance : null)!;

    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        instance = this;
    }

    public GameOverPlane CurrPlane
    {
        get => currPlane;
        set
        {
            currPlane = value;
            if (value == GameOverPlane.FailPlane) VectoryTools.DoScalePingPang(fuHuoButton.transform, 1.5f, 1f, Ease.Linear);
            else if (value == GameOverPlane.JiangLiPlane) ShowSuccessfulMoney();
        }
    }

    // ---- steps attached to the run ----

    /// <summary>The victory sequence has resumed: the chest on odd level indexes, else the reward panel.</summary>
    public void OnGameOverSuccess()
    {
        opened?.Invoke("success");
        bool odd = (DataManager.PlayerDataCategory.currentLevelIndex & 1) == 1;
        OpenPlane(odd ? GameOverPlane.NineGongGe : GameOverPlane.JiangLiPlane);
    }

    /// <summary>The defeat sequence has resumed: the revive offer on a first defeat before any lineup kill.</summary>
    public void OnGameOverFail()
    {
        opened?.Invoke("fail");
        var gm = GameManagerVelto.Live;
        bool paysOut = gm != null && (gm.isFuHuo || gm.isDeathEnd);
        OpenPlane(paysOut ? GameOverPlane.JiangLiPlane : GameOverPlane.FailPlane);
    }

    /// <summary>An enemy died: its kind and level decide the coins; lineup figures pay none, the boss its bonus.</summary>
    public void AddKillReward(Enemy e)
    {
        var gm = GameManagerVelto.Live;
        if (gm == null || (e.isEndEnemies && e.enemies != Enemies.enemyBoss)) return;
        switch (e.enemies)
        {
            case Enemies.enemyBoss: BossNum = Coins.Add(BossNum, gm.杀死Boss); break;
            case Enemies.enemy2: jiangLiNum = Coins.Add(jiangLiNum, gm.杀死精英怪); break;
            case Enemies.enemy1 when e.level == 10: jiangLiNum = Coins.Add(jiangLiNum, gm.杀死红色小人); break;
            case Enemies.enemy1 when e.level == 1: jiangLiNum = Coins.Add(jiangLiNum, gm.杀死黄色小人); break;
        }
    }

    /// <summary>The lineup of a normal level has fallen.</summary>
    public void AddClearReward()
    {
        var gm = GameManagerVelto.Live;
        if (gm != null) jiangLiNum = Coins.Add(jiangLiNum, gm.通关奖励);
    }

    // ---- panels ----

    public void OpenPlane(GameOverPlane gameOverPlane)
    {
        Log.Info("打开界面");
        openedPanels.Add(gameOverPlane);
        CurrPlane = gameOverPlane;
        if (gameOverPlane == GameOverPlane.NineGongGe) ninePlane.SetActive(true);
        else Switch((int)gameOverPlane);
    }

    /// <summary>For bindings and the chest: as the other form, without the log line and without the chest row.</summary>
    public void OpenPlane(int gameOverPlane)
    {
        CurrPlane = (GameOverPlane)gameOverPlane;
        Switch(gameOverPlane);
    }

    void Switch(int plane)
    {
        switch (plane)
        {
            case 0:
                SuccessFulPlane.SetActive(true); ChouJiangPlane.SetActive(false); FoHuoPlane.SetActive(false); ninePlane.SetActive(false);
                break;
            case 1:
                SuccessFulPlane.SetActive(false); ChouJiangPlane.SetActive(true); FoHuoPlane.SetActive(false);
                break;
            case 2:
                SuccessFulPlane.SetActive(false); ChouJiangPlane.SetActive(false); FoHuoPlane.SetActive(true);
                break;
        }
    }

    void ShowSuccessfulMoney()
    {
        if (jiangLiText != null) jiangLiText.text = jiangLiNum.ToString();
        if (bossJiangLiText != null) bossJiangLiText.text = BossNum.ToString();
        Log.Info("执行结束加分");
    }

    protected override void Update()
    {
        var gm = GameManagerVelto.Live;
        if (currPlane == GameOverPlane.JiangLiPlane && gm != null && gm.isGameOver)
        {
            timer_SuccessFulPlaneShow += Time.deltaTime;
            if (PressBegan() && timer_SuccessFulPlaneShow > 2f) OpenPlane(GameOverPlane.ChouJiangPlane);
        }
        if (currPlane == GameOverPlane.FailPlane)
        {
            timer_TiaoGuo += Time.deltaTime;
            if (timer_TiaoGuo > 2f)
            {
                var skip = fuHuoButton.transform.GetChild(2).gameObject;
                if (!skip.activeSelf) skip.SetActive(true);
            }
        }
    }

    static bool PressBegan() =>
        Input.GetMouseButtonDown(0) || (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began);

    // ---- coins ----

    public void GetMoney(int num)
    {
        paid = Coins.Add(paid, num);
        var record = DataManager.PlayerDataCategory;
        record.Money = Coins.Add(record.money, num);
    }

    /// <summary>Pays both tallies and hides the control that asked, so that it pays once.</summary>
    public void GetMoney(Transform thisTra)
    {
        GetMoney(Coins.Add(jiangLiNum, BossNum));
        thisTra.gameObject.SetActive(false);
    }

    /// <summary>One coin flies from <paramref name="posTra"/> to the coin counter; the coins are credited by the caller.</summary>
    public void InstateMoney(Transform posTra)
    {
        if (MoneyPre == null) return;
        var coin = MoneyPre.Instantiate(posTra.position, Quaternion.Identity, transform);
        var to = CoinTarget();
        if (to == null)
        {
            Destroy(coin);
            return;
        }
        coin.transform.DoMove(to.position, 1f).OnComplete(() => Destroy(coin));
    }

    /// <summary>The level screen's coin counter, else the panels' own.</summary>
    Transform CoinTarget()
    {
        var hud = UIManager.Live?.MoneyUI;
        return hud != null && hud.activeInHierarchy ? hud.transform : moneyTarget;
    }

    // ---- revive ----

    public void OpenGuangGao_FuHuo() => SDKManager.Instance.ShowRewardedVideo(FuHuo);

    void FuHuo()
    {
        Log.Info("玩家复活");
        var gm = GameManagerVelto.Live;
        if (gm == null) return;
        gm.isFuHuo = true;
        var old = gm.player;
        float z = old.IsAlive() ? old.transform.position.Z : 0f;
        var go = DataManager.GameObjectCategory.playerPre.Instantiate(new Vector3(0, 2, z), Quaternion.Identity, gm.transform);
        var runner = go.GetComponentInChildren<PlayerMove>();
        runner!.Level = 999;
        if (old.IsAlive() && old.playerParentMove.IsAlive()) Destroy(old.playerParentMove.gameObject);
        gm.player = runner;
        gm.isGameOver = false;
        FoHuoPlane.SetActive(false);
    }

    // ---- moving on ----

    public void OnClick_Next()
    {
        StartCoroutine(IeNextScene());
        if (chouJiangJianTou != null) chouJiangJianTou.DoPause();
    }

    /// <summary>The chest button's video grants nothing yet.</summary>
    public void OnClick_BaoXiangOpen() => SDKManager.Instance.ShowRewardedVideo(() => { });

    IEnumerator IeNextScene()
    {
        yield return new WaitForSeconds(NextDelay);
        var gm = GameManagerVelto.Live;
        var active = SceneManager.GetActiveScene();
        int index;
        if (gm != null && gm.isFail && !gm.isDeathEnd && !gm.isWon)
        {
            index = active!.buildIndex;
        }
        else
        {
            var record = DataManager.PlayerDataCategory;
            record.CurrentLevelIndex = PlayerDataCategory.NextLevelIndex(record.currentLevelIndex);
            index = NextLevelScene(active!.buildIndex, record.currentLevelIndex);
        }
        nextScene = index;
        if (loadsScenes) SceneManager.LoadScene(index);
    }

    /// <summary>
    /// The scene after a level: the next build entry while it is a level scene; past the last level entry (or
    /// from a scene off the level list) the scene of the saved level index, so the layouts cycle.
    /// </summary>
    public static int NextLevelScene(int activeBuildIndex, int savedLevelIndex)
    {
        int next = activeBuildIndex + 1;
        int first = GameScenes.FirstLevelIndex, last = GameScenes.FirstLevelIndex + GameScenes.LevelCount - 1;
        bool isLevel = activeBuildIndex >= first && activeBuildIndex <= last;
        return isLevel && next <= last ? next : GameScenes.BuildIndexOfLevel(savedLevelIndex);
    }
}
