using System.Globalization;
using System.Reflection;
using Velto.Engine;

namespace Velto;

public enum CsvTable
{
    LevelInfomations = 0,
    MoneyGetAndUse = 1,
}

/// <summary>
/// Reads the balance tables. Each load appends its rows behind those of earlier loads; the lists are never cleared.
/// Format: lines end at '\n' or "\r\n", a last line without its line feed included; nothing else is trimmed;
/// the first line names the columns; cells are split at every comma; blank lines at the end are ignored.
/// </summary>
public sealed class CSVDataLoader : Singleton<CSVDataLoader>
{
    public List<CSVData_LevelInfomations> CSVDataList_LevelInfomations = new();
    public List<CSVData_MoneyGetAndUse> CSVDataList_MoneyGetAndUses = new();

    /// <summary>
    /// Appends one record per data row of <paramref name="cvsObject"/>. A bad row (too few cells, a bad number,
    /// or a header naming a column twice) stops the load there with one error line; earlier rows stay.
    /// Returns false when the load failed.
    /// </summary>
    public bool LoadCSVData(TextAsset cvsObject, CsvTable csvTable)
    {
        Log.Info("LoadCSVData");
        if (cvsObject == null)
        {
            Log.Error($"table {csvTable}: no text resource to load");
            return false;
        }
        string tableName = cvsObject.name;
        string[] lineArray = (cvsObject.text ?? "").Split('\n');
        Log.Info("lineArray: " + lineArray.Length.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < lineArray.Length; i++)
            if (lineArray[i].EndsWith('\r')) lineArray[i] = lineArray[i][..^1];
        // rows end before the trailing blank lines (the empty piece after a final line feed among them)
        int end = lineArray.Length;
        while (end > 1 && lineArray[end - 1].Trim().Length == 0) end--;

        string[] header = lineArray[0].Split(',');
        for (int j = 1; j < header.Length; j++)
        {
            if (Array.IndexOf(header, header[j], 0, j) >= 0)
            {
                Log.Error($"table '{tableName}' line 1: column '{header[j]}' is named twice in the header");
                return false;
            }
        }

        for (int i = 1; i < end; i++)
        {
            string[] cells = lineArray[i].Split(',');
            if (cells.Length < header.Length)
            {
                Log.Error($"table '{tableName}' line {i + 1}: {cells.Length} cell(s) for {header.Length} columns");
                return false;
            }
            var paramters = new Dictionary<string, string>(header.Length, StringComparer.Ordinal);
            for (int j = 0; j < header.Length; j++) paramters.Add(header[j], cells[j]);
            try
            {
                if (csvTable == CsvTable.MoneyGetAndUse) CSVDataList_MoneyGetAndUses.Add(new CSVData_MoneyGetAndUse(paramters));
                else if (csvTable == CsvTable.LevelInfomations) CSVDataList_LevelInfomations.Add(new CSVData_LevelInfomations(paramters));
            }
            catch (CsvCellException e)
            {
                Log.Error($"table '{tableName}' line {i + 1}: column '{e.Column}': '{e.Cell}' {e.Reason}");
                return false;
            }
        }
        return true;
    }

    /// <summary>One row of the level table; rows are chosen by position, not by <see cref="Level"/>.</summary>
    public sealed class CSVData_LevelInfomations
    {
        public int Level;
        public int MaxEnemyLevel;
        public int MinEnemyLevel;

        public CSVData_LevelInfomations() { }
        public CSVData_LevelInfomations(Dictionary<string, string> paramters) => CsvRecord.Fill(this, paramters);
    }

    /// <summary>One row of the money table. The string cells are cost formulas, stored untouched; null when the table has no such column.</summary>
    public sealed class CSVData_MoneyGetAndUse
    {
        public int 杀死黄色小人;
        public int 杀死红色小人;
        public int 杀死精英怪;
        public int 通关奖励;
        public int 杀死Boss;
        public string? 游戏界面点击广告;
        public string? 九宫格每个获得的广告;
        public string? 根据离线奖励等级每分钟获取;
        public string? 根据当前等级升级角色消耗;
        public string? 根据当前等级升级离线奖励消耗;
        public string? 根据当前等级升级削弱Boss消耗;
        public string? 角色皮肤抽奖基础消耗和消耗递增;
        public string? 武器皮肤抽奖基础消耗和消耗递增;

        public CSVData_MoneyGetAndUse() { }
        public CSVData_MoneyGetAndUse(Dictionary<string, string> paramters) => CsvRecord.Fill(this, paramters);
    }
}

/// <summary>A cell that cannot be stored in its field.</summary>
sealed class CsvCellException : Exception
{
    public readonly string Column, Cell, Reason;
    public CsvCellException(string column, string cell, string reason) : base($"column '{column}': '{cell}' {reason}")
    {
        Column = column;
        Cell = cell;
        Reason = reason;
    }
}

/// <summary>Fills a record's public fields from a row, matching column names to field names exactly.</summary>
static class CsvRecord
{
    static class Fields<T>
    {
        public static readonly Dictionary<string, FieldInfo> ByName = Build();

        static Dictionary<string, FieldInfo> Build()
        {
            var d = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            foreach (var f in typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public)) d[f.Name] = f;
            return d;
        }
    }

    public static void Fill<T>(T record, Dictionary<string, string> paramters) where T : class
    {
        var fields = Fields<T>.ByName;
        foreach (var (column, cell) in paramters)
        {
            if (!fields.TryGetValue(column, out var f)) continue;
            var type = f.FieldType;
            if (type == typeof(int))
            {
                if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                    throw new CsvCellException(column, cell, "is not an integer");
                f.SetValue(record, v);
            }
            else if (type == typeof(string))
            {
                f.SetValue(record, cell);
            }
            else if (type == typeof(float))
            {
                if (!float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float v))
                    throw new CsvCellException(column, cell, "is not a number");
                f.SetValue(record, v);
            }
        }
    }
}
