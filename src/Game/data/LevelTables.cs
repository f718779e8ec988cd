using System.Globalization;
using Velto.Engine;

namespace Velto;

/// <summary>Receives one money row's thirteen values in column order (the level controller's SetMoneyGetAndUses).</summary>
public delegate void MoneyRowSetter(int 杀死黄色小人, int 杀死红色小人, int 杀死精英怪, int 通关奖励, int 杀死Boss,
    string 游戏界面点击广告, string 九宫格每个获得的广告, string 离线间隔每分钟获取,
    string 根据当前等级升级角色消耗, string 根据当前等级升级离线奖励消耗, string 根据当前等级升级削弱Boss消耗,
    string 角色皮肤抽奖基础消耗和消耗递增, string 武器皮肤抽奖基础消耗和消耗递增);

/// <summary>How a level scene takes its values from the balance tables.</summary>
public static class LevelTables
{
    /// <summary>
    /// Loads the text resource <paramref name="name"/> as a table and applies it: the level table sets the two
    /// lineup bounds from the row at position <paramref name="levelId"/> (bounds untouched when there is no such
    /// row), the money table calls <paramref name="setMoney"/> once per row, so the last row wins.
    /// <paramref name="csvObject"/> receives the resource (null when missing). Returns false, with an error line
    /// in the log and nothing applied, when the resource is missing or a row is bad.
    /// </summary>
    public static bool Csv(string name, CsvTable csvTable, int levelId, out TextAsset csvObject,
        ref int maxLevelEnemy, ref int minLevelEnemy, MoneyRowSetter setMoney)
    {
        if (!Load(name, csvTable, out csvObject)) return false;
        if (csvTable == CsvTable.LevelInfomations)
        {
            if (ApplyLevelRow(levelId, out int max, out int min))
            {
                maxLevelEnemy = max;
                minLevelEnemy = min;
            }
        }
        else if (csvTable == CsvTable.MoneyGetAndUse)
        {
            ApplyMoneyRows(setMoney);
        }
        return true;
    }

    /// <summary>Loads the text resource <paramref name="name"/> into the loader. False when it is missing or a row is bad.</summary>
    public static bool Load(string name, CsvTable csvTable, out TextAsset csvObject)
    {
        csvObject = Resources.LoadText(name);
        if (csvObject == null)
        {
            Log.Error($"table resource '{name}' not found");
            return false;
        }
        return CSVDataLoader.Instance.LoadCSVData(csvObject, csvTable);
    }

    /// <summary>The lineup bounds of the level row at 1-based position <paramref name="levelId"/> among all rows loaded so far.</summary>
    public static bool ApplyLevelRow(int levelId, out int max, out int min)
    {
        max = min = 0;
        var rows = CSVDataLoader.Instance.CSVDataList_LevelInfomations;
        if (levelId < 1 || levelId > rows.Count) return false;
        var row = rows[levelId - 1];
        max = row.MaxEnemyLevel;
        min = row.MinEnemyLevel;
        return true;
    }

    /// <summary>For every money row loaded so far, in order: log its 杀死黄色小人, then pass its values to <paramref name="set"/>.</summary>
    public static void ApplyMoneyRows(MoneyRowSetter set)
    {
        foreach (var r in CSVDataLoader.Instance.CSVDataList_MoneyGetAndUses)
        {
            Log.Info(r.杀死黄色小人.ToString(CultureInfo.InvariantCulture));
            set?.Invoke(r.杀死黄色小人, r.杀死红色小人, r.杀死精英怪, r.通关奖励, r.杀死Boss,
                r.游戏界面点击广告, r.九宫格每个获得的广告, r.根据离线奖励等级每分钟获取,
                r.根据当前等级升级角色消耗, r.根据当前等级升级离线奖励消耗, r.根据当前等级升级削弱Boss消耗,
                r.角色皮肤抽奖基础消耗和消耗递增, r.武器皮肤抽奖基础消耗和消耗递增);
        }
    }
}
