using System.Collections;
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Audio;

namespace Velto;

/// <summary>
/// Controller of one level scene: run flags, the press guard, the lineup bounds and economy values of the
/// balance tables, and the start of the two end-of-run sequences.
/// </summary>
public class GameManagerVelto : Behaviour
{
    static readonly RuntimeLocal<GameManagerVelto?> kept = new();
    public static GameManagerVelto instance { get => kept.Value!; set => kept.Value = value; }

    public PlayerMove player = null!;
    public int levelId;
    public Transform instanteParent = null!;
    public bool isFuHuo;
    public TextAsset csvObject = null!;
    public bool isUiDown;
    public bool start;
    public readonly CallbackList startAction = new();
    public bool isDeathEnd;
    public float timer_SuccessFulPlaneShow;
    public float timer_down;
    public int MaxLevelEnemy;
    public int MinLevelEnemy;

    public int 杀死黄色小人;
    public int 杀死红色小人;
    public int 杀死精英怪;
    public int 通关奖励;
    public int 杀死Boss;
    public string? 游戏界面点击广告;
    public string? 九宫格每个获得的广告;
    public string? 离线间隔每分钟获取;
    public string? 根据当前等级升级角色消耗;
    public string? 根据当前等级升级离线奖励消耗;
    public string? 根据当前等级升级削弱Boss消耗;
    public string? 角色皮肤抽奖基础消耗和消耗递增;
    public string? 武器皮肤抽奖基础消耗和消耗递增;

    public bool isGameOver;
    public bool isFail;
    /// <summary>The level was won; no later fall is a defeat.</summary>
    public bool isWon;
    /// <summary>Unscaled time of the win (when <see cref="isWon"/>).</summary>
    public float wonAt;

    /// <summary>The live controller, or null once its scene is gone.</summary>
    public static GameManagerVelto Live => (instance.IsAlive() ? instance : null)!;

    public bool GameStart
    {
        get => start;
        set
        {
            start = value;
            if (value) startAction.Raise();
        }
    }

    protected override void Awake()
    {
        if (instance.IsAlive()) return;
        instance = this;
        Csv("LevelInfomations", CsvTable.LevelInfomations);
        Csv("MoneyGetAndUse", CsvTable.MoneyGetAndUse);
        SaveManager.Instance.Load();
    }

    protected override void Start()
    {
        instanteParent = transform;
        isUiDown = true;
    }

    protected override void Update()
    {
        if (instanteParent == null) instanteParent = transform;
        timer_down += Time.deltaTime;
        if (timer_down < 0.5f) return;
        bool mouseDown = Input.GetMouseButtonDown(0);
        bool touchBegan = !mouseDown && Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began;
        // a start key presses nowhere on screen: never over UI
        bool keyStart = !mouseDown && !touchBegan && PlayKeys.StartPressed;
        if (keyStart) { isUiDown = false; return; }
        if (!mouseDown && !touchBegan) return;
        var platform = Application.platform;
        if (platform == Platform.Android || platform == Platform.IPhone)
            isUiDown = Input.touchCount > 0 && Input.IsPointerOverUi(Input.GetTouch(0).fingerId);
        else
            isUiDown = Input.IsPointerOverUi();
    }

    public void SetMaxLevelEnemy(int maxEnenyLevel, int minEnenyLevel)
    {
        MaxLevelEnemy = maxEnenyLevel;
        MinLevelEnemy = minEnenyLevel;
    }

    public void SetMoneyGetAndUses(int 杀死黄色小人1, int 杀死红色小人1, int 杀死精英怪1, int 通关奖励1, int 杀死Boss1,
        string? 游戏界面点击广告1, string? 九宫格每个获得的广告1, string? 离线间隔每分钟获取1,
        string? 升级角色等级基础消耗和升级消耗递增1, string? 升级离线奖励基础消耗和升级递增1, string? 升级削弱Boss等级基础消耗和升级消耗递增1,
        string? 角色皮肤抽奖基础消耗和消耗递增1, string? 武器皮肤抽奖基础消耗和消耗递增1)
    {
        杀死黄色小人 = 杀死黄色小人1;
        杀死红色小人 = 杀死红色小人1;
        杀死精英怪 = 杀死精英怪1;
        通关奖励 = 通关奖励1;
        杀死Boss = 杀死Boss1;
        游戏界面点击广告 = 游戏界面点击广告1;
        九宫格每个获得的广告 = 九宫格每个获得的广告1;
        离线间隔每分钟获取 = 离线间隔每分钟获取1;
        根据当前等级升级角色消耗 = 升级角色等级基础消耗和升级消耗递增1;
        根据当前等级升级离线奖励消耗 = 升级离线奖励基础消耗和升级递增1;
        根据当前等级升级削弱Boss消耗 = 升级削弱Boss等级基础消耗和升级消耗递增1;
        角色皮肤抽奖基础消耗和消耗递增 = 角色皮肤抽奖基础消耗和消耗递增1;
        武器皮肤抽奖基础消耗和消耗递增 = 武器皮肤抽奖基础消耗和消耗递增1;
        var record = DataManager.PlayerDataCategory;
        record.角色皮肤抽奖基础消耗和消耗递增 = 角色皮肤抽奖基础消耗和消耗递增1;
        record.武器皮肤抽奖基础消耗和消耗递增 = 武器皮肤抽奖基础消耗和消耗递增1;
    }

    static readonly RuntimeLocal<Action<GameManagerVelto, bool>?> runEnded = new();

    /// <summary>Raised when a run of the current runtime ends: the controller and whether it was won (reports listen here).</summary>
    public static event Action<GameManagerVelto, bool>? RunEnded
    {
        add => runEnded.Value += value;
        remove => runEnded.Value -= value;
    }

    /// <summary>The <see cref="RunEnded"/> hooks of <paramref name="rt"/>, current or not.</summary>
    public static ref Action<GameManagerVelto, bool>? RunEndedIn(Runtime rt) => ref runEnded.In(rt);

    public void GameOverSuccess()
    {
        isGameOver = true;
        isWon = true;
        wonAt = Time.unscaledTime;
        runEnded.Value?.Invoke(this, true);
        StartCoroutine(GameOverSuccessTimer());
    }

    public void GameOverFail()
    {
        if (isWon) return;
        isGameOver = true;
        isFail = true;
        runEnded.Value?.Invoke(this, false);
        StartCoroutine(GameOverFailTimer());
    }

    static IEnumerator GameOverSuccessTimer()
    {
        yield return null;
        JiangLiManager.Live?.OnGameOverSuccess();
    }

    static IEnumerator GameOverFailTimer()
    {
        yield return new WaitForSeconds(2f);
        JiangLiManager.Live?.OnGameOverFail();
    }

    /// <summary>Vibration hook; the desktop has no vibration.</summary>
    public void ZhenDong() { }

    /// <summary>Brings each angle into [-180, 180] with at most one correction.</summary>
    public void NormalizeEuler(ref Vector3 rEuler) => rEuler = NormalizedEuler(rEuler);

    /// <summary>The angles of <see cref="NormalizeEuler"/>, for callers without a controller at hand.</summary>
    public static Vector3 NormalizedEuler(Vector3 e) => new(Normalize(e.X), Normalize(e.Y), Normalize(e.Z));

    /// <summary>One angle into [-180, 180] with at most one correction.</summary>
    public static float Normalize(float a) => a < -180f ? a + 360f : a > 180f ? a - 360f : a;

    /// <summary>Loads one balance table and applies it to this controller; a failed load applies nothing.</summary>
    void Csv(string name, CsvTable csvTable) =>
        LevelTables.Csv(name, csvTable, levelId, out csvObject, ref MaxLevelEnemy, ref MinLevelEnemy, SetMoneyGetAndUses);
}
