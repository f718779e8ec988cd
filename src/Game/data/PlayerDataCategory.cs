/// <summary>
/// The player's progress. Writing one of the properties stores the value (unbounded), raises its change list,
/// then saves, even when the value is unchanged. Writing the fields directly neither notifies nor saves.
/// The thirteen data fields are the saved form; the change lists are not saved.
/// </summary>
public sealed class PlayerDataCategory
{
    public int currentLevelIndex;
    public int playerStartLevel;
    public int personPiFuIndex;
    public int weaponPiFuIndex;
    public int liXianJiangLi;
    public int bossLevelNum;
    public string dateTime;
    public int money;
    public int month;
    public int day;
    public int hour;
    public string 角色皮肤抽奖基础消耗和消耗递增;
    public string 武器皮肤抽奖基础消耗和消耗递增;

    [NonSerialized] public readonly CallbackList PiFuChange = new();
    [NonSerialized] public readonly CallbackList MoneyChange = new();
    [NonSerialized] public readonly CallbackList PlayerStartLevelChange = new();

    public int CurrentLevelIndex
    {
        get => currentLevelIndex;
        set { currentLevelIndex = value; Save(); }
    }

    public int PlayerStartLevel
    {
        get => playerStartLevel;
        set { playerStartLevel = value; PlayerStartLevelChange.Raise(); Save(); }
    }

    public int PersonPiFuIndex
    {
        get => personPiFuIndex;
        set { personPiFuIndex = value; PiFuChange.Raise(); Save(); }
    }

    public int WeaponPiFuIndex
    {
        get => weaponPiFuIndex;
        set { weaponPiFuIndex = value; PiFuChange.Raise(); Save(); }
    }

    public int LiXianJiangLi
    {
        get => liXianJiangLi;
        set { liXianJiangLi = value; Save(); }
    }

    public int BossLevelNum
    {
        get => bossLevelNum;
        set { bossLevelNum = value; Save(); }
    }

    public int Money
    {
        get => money;
        set { money = value; MoneyChange.Raise(); Save(); }
    }

    public string DateTime
    {
        get => dateTime;
        set { dateTime = value; Save(); }
    }

    public void Load() => SaveManager.Instance.Load();

    public void Save() => SaveManager.Instance.Save();

    /// <summary>Back to a fresh start, then saved; month, day and hour stay; nobody is notified.</summary>
    public void Recover()
    {
        currentLevelIndex = 1;
        playerStartLevel = 1;
        personPiFuIndex = 1;
        weaponPiFuIndex = 1;
        liXianJiangLi = 0;
        bossLevelNum = 0;
        dateTime = null;
        money = 2000;
        角色皮肤抽奖基础消耗和消耗递增 = null;
        武器皮肤抽奖基础消耗和消耗递增 = null;
        Save();
    }
}
