using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.Engine;

namespace Velto;

/// <summary>Receives one money row's thirteen values in column order (the level controller's SetMoneyGetAndUses).</summary>
public delegate void MoneyRowSetter(int 杀死黄色小人, int 杀死红色小人, int 杀死精英怪, int 通关奖励, int 杀死Boss,
    string? 游戏界面点击广告, string? 九宫格每个获得的广告, string? 离线间隔每分钟获取,
    string? 根据当前等级升级角色消耗, string? 根据当前等级升级离线奖励消耗, string? 根据当前等级升级削弱Boss消耗,
    string? 角色皮肤抽奖基础消耗和消耗递增, string? 武器皮肤抽奖基础消耗和消耗递增);

/// <summary>How a level scene takes its values from the balance tables.</summary>
public static class LevelTables
{
    /// <summary>Lineup bounds used when the level table has nothing usable at all (those of the first level).</summary>
    public const int DefaultMaxEnemyLevel = 128, DefaultMinEnemyLevel = 18;

    /// <summary>
    /// Loads the text resource <paramref name="name"/> as a table and applies it: the level table sets the two
    /// lineup bounds from the row at position <paramref name="levelId"/>, the money table calls
    /// <paramref name="setMoney"/> once per row, so the last row wins. <paramref name="csvObject"/> receives the
    /// resource (null when missing). Returns false, with an error line in the log, when the resource is missing or
    /// a row is bad. Without any money row the built-in one is applied, with one line. The lineup bounds are always set: a level without a usable row (no table, no such row, a bad
    /// one) takes the nearest usable row before it, else the defaults, and says so in one line.
    /// </summary>
    public static bool Csv(string name, CsvTable csvTable, int levelId, [NotNullWhen(true)] out TextAsset? csvObject,
        ref int maxLevelEnemy, ref int minLevelEnemy, MoneyRowSetter setMoney)
    {
        bool isLevels = csvTable == CsvTable.LevelInfomations;
        // a missing table is named once, in the line that says what the level plays with
        bool loaded = Load(name, csvTable, out csvObject, false);
        if (isLevels)
        {
            if (!ApplyLevelRow(levelId, out int max, out int min))
            {
                var rows = CSVDataLoader.Instance.CSVDataList_LevelInfomations;
                FallbackLevelRow(levelId, out max, out min, out string from);
                if (loaded && levelId > rows.Count && rows.Count > 0 && Usable(rows[^1]))
                    Log.Info($"level {levelId} lies past the {rows.Count} rows of table '{name}': lineup bounds {max}/{min} from {from}");
                else
                {
                    string why = loaded ? $"has no usable row for level {levelId}"
                        : csvObject == null ? $"was not found (level {levelId})" : $"could not be read for level {levelId}";
                    Log.Error($"table '{name}' {why}: lineup bounds {max}/{min} from {from}");
                }
            }
            maxLevelEnemy = max;
            minLevelEnemy = min;
        }
        else if (csvTable == CsvTable.MoneyGetAndUse)
        {
            if (CSVDataLoader.Instance.CSVDataList_MoneyGetAndUses.Count > 0) ApplyMoneyRows(setMoney);
            else
            {
                // without a money row every price would be 0 and every pay-out nothing
                Log.Error($"table '{name}' {(csvObject == null ? "was not found" : "has no usable row")}: coins and prices from the built-in row");
                ApplyDefaultMoneyRow(setMoney);
            }
        }
        return loaded;
    }

    static bool Usable(CSVDataLoader.CSVData_LevelInfomations r) => r.MinEnemyLevel >= 1 && r.MaxEnemyLevel >= r.MinEnemyLevel;

    /// <summary>Past the last row, the row of the layout the level replays; else the nearest usable row before
    /// <paramref name="levelId"/>, else the first usable one, else the defaults.</summary>
    public static void FallbackLevelRow(int levelId, out int max, out int min, out string from)
    {
        var rows = CSVDataLoader.Instance.CSVDataList_LevelInfomations;
        // only a level past the layouts the game registered replays one (a table read on its own has no layouts)
        int replays = GameScenes.LayoutCount > 0 && levelId > GameScenes.LayoutCount ? GameScenes.LayoutOfLevel(levelId) : int.MaxValue;
        if (levelId > rows.Count && replays <= rows.Count && Usable(rows[replays - 1]))
        {
            (max, min, from) = (rows[replays - 1].MaxEnemyLevel, rows[replays - 1].MinEnemyLevel, $"row {replays}, the level it replays");
            return;
        }
        int start = Math.Min(levelId - 1, rows.Count) - 1;
        for (int i = start; i >= 0; i--)
            if (Usable(rows[i])) { (max, min, from) = (rows[i].MaxEnemyLevel, rows[i].MinEnemyLevel, $"row {i + 1}"); return; }
        for (int i = Math.Max(0, start + 1); i < rows.Count; i++)
            if (Usable(rows[i])) { (max, min, from) = (rows[i].MaxEnemyLevel, rows[i].MinEnemyLevel, $"row {i + 1}"); return; }
        (max, min, from) = (DefaultMaxEnemyLevel, DefaultMinEnemyLevel, "the defaults");
    }

    /// <summary>Loads the text resource <paramref name="name"/> into the loader. False when it is missing or a row is bad.</summary>
    public static bool Load(string name, CsvTable csvTable, [NotNullWhen(true)] out TextAsset? csvObject) => Load(name, csvTable, out csvObject, true);

    static bool Load(string name, CsvTable csvTable, [NotNullWhen(true)] out TextAsset? csvObject, bool sayMissing)
    {
        csvObject = Resources.LoadText(name);
        if (csvObject == null)
        {
            if (sayMissing) Log.Error($"table resource '{name}' not found");
            return false;
        }
        return CSVDataLoader.Instance.LoadCSVData(csvObject, csvTable);
    }

    /// <summary>
    /// The lineup bounds of the level row at 1-based position <paramref name="levelId"/> among all rows loaded so
    /// far. False when there is no such row, or its bounds cannot make a lineup (below 1, or the lower above the upper).
    /// </summary>
    public static bool ApplyLevelRow(int levelId, out int max, out int min)
    {
        max = min = 0;
        var rows = CSVDataLoader.Instance.CSVDataList_LevelInfomations;
        if (levelId < 1 || levelId > rows.Count || !Usable(rows[levelId - 1])) return false;
        var row = rows[levelId - 1];
        max = row.MaxEnemyLevel;
        min = row.MinEnemyLevel;
        return true;
    }

    /// <summary>The shipped money row, in column order: what the game pays and charges when its money table has no usable row.</summary>
    public const string DefaultMoneyRow = "4,30,80,70,300,45,20,L*2,L*20+580,L*100+700,L*40+700,1400-500,1400-500";

    public static void ApplyDefaultMoneyRow(MoneyRowSetter set)
    {
        var c = DefaultMoneyRow.Split(',');
        int I(int i) => int.Parse(c[i], CultureInfo.InvariantCulture);
        set?.Invoke(I(0), I(1), I(2), I(3), I(4), c[5], c[6], c[7], c[8], c[9], c[10], c[11], c[12]);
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
