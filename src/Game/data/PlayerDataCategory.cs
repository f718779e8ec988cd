using System.Text.Json;
using System.Text.Json.Serialization;
using Velto.Engine;
using Velto.Engine.Persistence;

/// <summary>
/// The player's progress. Writing one of the properties stores the value (unbounded), raises its change list,
/// then saves, even when the value is unchanged. Writing the fields directly neither notifies nor saves.
/// The thirteen data fields are the saved form; the change lists are not saved.
/// </summary>
[CompleteEntry]
public sealed class PlayerDataCategory : ISaveEntry
{
    /// <summary>Highest level index a save may hold; far beyond any real progress, and safe to count on from.</summary>
    public const int MaxLevelIndex = 1_000_000;
    /// <summary>Highest start level or upgrade level a save may hold.</summary>
    public const int MaxUpgradeLevel = 1_000_000;

    public int currentLevelIndex;
    public int playerStartLevel;
    public int personPiFuIndex;
    public int weaponPiFuIndex;
    public int liXianJiangLi;
    public int bossLevelNum;
    public string? dateTime; // null after Recover
    public int money;
    public int month;
    public int day;
    public int hour;
    public string? 角色皮肤抽奖基础消耗和消耗递增;
    public string? 武器皮肤抽奖基础消耗和消耗递增;

    [NonSerialized, JsonIgnore] public readonly CallbackList PiFuChange = new();
    [NonSerialized, JsonIgnore] public readonly CallbackList MoneyChange = new();
    [NonSerialized, JsonIgnore] public readonly CallbackList PlayerStartLevelChange = new();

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

    public string? DateTime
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

    /// <summary>The level index after <paramref name="index"/>, never past <see cref="MaxLevelIndex"/>.</summary>
    public static int NextLevelIndex(int index) => index >= MaxLevelIndex ? MaxLevelIndex : Math.Max(1, index + 1);

    /// <summary>
    /// Brings values a save cannot sensibly hold back into range (negative coins, a level below 1 or near the
    /// integer limit, skins below 1). Returns what was changed, e.g. "money -5 → 0", or nothing.
    /// </summary>
    public List<string>? Clamp()
    {
        List<string>? changes = null;
        void Fix(ref int field, string name, int min, int max)
        {
            if (field >= min && field <= max) return;
            int was = field;
            field = Math.Clamp(field, min, max);
            (changes ??= new()).Add($"{name} {was} → {field}");
        }
        Fix(ref currentLevelIndex, nameof(currentLevelIndex), 1, MaxLevelIndex);
        Fix(ref playerStartLevel, nameof(playerStartLevel), 1, MaxUpgradeLevel);
        Fix(ref personPiFuIndex, nameof(personPiFuIndex), 1, 2 * ShippedData.SkinsPerList);
        Fix(ref weaponPiFuIndex, nameof(weaponPiFuIndex), 1, 2 * ShippedData.SkinsPerList);
        Fix(ref liXianJiangLi, nameof(liXianJiangLi), 0, MaxUpgradeLevel);
        Fix(ref bossLevelNum, nameof(bossLevelNum), 0, MaxUpgradeLevel);
        Fix(ref money, nameof(money), 0, int.MaxValue);
        return changes;
    }

    /// <summary>The saved form, field by field in declaration order.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(currentLevelIndex), currentLevelIndex);
        w.WriteNumber(nameof(playerStartLevel), playerStartLevel);
        w.WriteNumber(nameof(personPiFuIndex), personPiFuIndex);
        w.WriteNumber(nameof(weaponPiFuIndex), weaponPiFuIndex);
        w.WriteNumber(nameof(liXianJiangLi), liXianJiangLi);
        w.WriteNumber(nameof(bossLevelNum), bossLevelNum);
        w.WriteString(nameof(dateTime), dateTime);
        w.WriteNumber(nameof(money), money);
        w.WriteNumber(nameof(month), month);
        w.WriteNumber(nameof(day), day);
        w.WriteNumber(nameof(hour), hour);
        w.WriteString(nameof(角色皮肤抽奖基础消耗和消耗递增), 角色皮肤抽奖基础消耗和消耗递增);
        w.WriteString(nameof(武器皮肤抽奖基础消耗和消耗递增), 武器皮肤抽奖基础消耗和消耗递增);
        w.WriteEndObject();
    }
}
