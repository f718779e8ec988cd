using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Velto.Engine;
using Velto.Engine.Persistence;

namespace Velto;

/// <summary>
/// Every string a player sees, in Chinese and English, from platform/texts.tsv (key, Chinese, English;
/// tab-separated, "\n" for a line break, '#' starts a comment line). The language comes from
/// <see cref="Use"/> (the --lang option) or the system locale. A missing key logs one line and shows the key.
/// Each runtime keeps its own language, table and reported faults.
/// </summary>
public static class Texts
{
    public const string Chinese = "zh", English = "en";

    sealed class State
    {
        public Dictionary<string, (string zh, string en)>? table;
        public readonly HashSet<string> reported = new();
        public string? language = chosenLanguage;
        public string? sourcePath;
    }

    // the host's choice, made before any runtime, stands for every runtime after it
    static string? chosenLanguage;
    static readonly RuntimeLocal<State> state = new(() => new State());

    /// <summary>The language in use, "zh" or "en".</summary>
    public static string Language
    {
        get
        {
            var s = state.Value;
            return s.language ??= chosenLanguage ?? FromLocale(Environment.GetEnvironmentVariable);
        }
    }

    public static bool IsChinese => Language == Chinese;

    /// <summary>Where the table is read from (tests may point it elsewhere before the first lookup).</summary>
    [AllowNull]
    public static string SourcePath
    {
        get => state.Value.sourcePath ??= Path.Combine(AppContext.BaseDirectory, "platform", "texts.tsv");
        set
        {
            var s = state.Value;
            s.sourcePath = value;
            s.table = null;
            s.reported.Clear();
        }
    }

    /// <summary>
    /// Picks the language of the current runtime, or with none current, of every runtime made after: "zh" or
    /// "en"; null goes back to that choice or the system locale.
    /// </summary>
    public static void Use(string? lang)
    {
        if (lang != null && lang != Chinese && lang != English) throw new ArgumentException($"unknown language '{lang}' (zh or en)");
        if (!Runtime.HasCurrent) chosenLanguage = lang;
        state.Value.language = lang;
    }

    /// <summary>Chinese when the locale's messages language starts with "zh" (LC_ALL, else LC_MESSAGES, else LANG), else English.</summary>
    public static string FromLocale(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? Chinese : English;
        }
        return English;
    }

    public static bool Has(string key) => Table.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        if (key != null && Table.TryGetValue(key, out var t))
        {
            var s = IsChinese ? t.zh : t.en;
            if (s.Length > 0) return s;
            Report(key, $"text '{key}' has no {(IsChinese ? "Chinese" : "English")} entry in {SourcePath}");
            return IsChinese ? t.en : t.zh;
        }
        key ??= "";
        Report(key, $"text '{key}' missing from {SourcePath}");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}… filled in.</summary>
    public static string Format(string key, params object[] args)
    {
        var pattern = Get(key);
        try { return string.Format(CultureInfo.InvariantCulture, pattern, args); }
        catch (FormatException)
        {
            Report(key + "#format", $"text '{key}' has a bad placeholder for {args.Length} value(s): {pattern}");
            return pattern;
        }
    }

    /// <summary>Signs the screens put beside numbers in code: "×2" on the wheel, "–10" over the runner.</summary>
    public const string Times = "\u00D7", Dash = "\u2013";

    /// <summary>Every character a screen may show that is not in the table: the font bakes them with it.</summary>
    public const string Symbols = Times + Dash;

    /// <summary>Every entry: key, Chinese, English.</summary>
    public static IEnumerable<(string key, string zh, string en)> All()
    {
        foreach (var kv in Table) yield return (kv.Key, kv.Value.zh, kv.Value.en);
    }

    static void Report(string key, string line)
    {
        if (!state.Value.reported.Add(key)) return;
        if (Runtime.HasCurrent) Runtime.Current.Log.Error(line);
        else Console.Error.WriteLine(line);
    }

    static Dictionary<string, (string zh, string en)> Table
    {
        get
        {
            var s = state.Value;
            return s.table ??= Load(SourcePath);
        }
    }

    static Dictionary<string, (string zh, string en)> Load(string path)
    {
        var map = new Dictionary<string, (string, string)>(StringComparer.Ordinal);
        string[] lines;
        try { lines = FileRead.Text(path, 4 * FileRead.MB).Split('\n').Select(l => l.TrimEnd('\r')).ToArray(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report("#file", $"text table {path} unreadable: {e.Message}");
            return map;
        }
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (cells.Length != 3 || cells[0].Length == 0)
            {
                Report("#line" + i, $"text table {path} line {i + 1}: expected key, Chinese and English separated by tabs");
                continue;
            }
            if (map.ContainsKey(cells[0]))
            {
                Report("#dup" + cells[0], $"text table {path} line {i + 1}: key '{cells[0]}' given twice; the first stays");
                continue;
            }
            map[cells[0]] = (Unescape(cells[1]), Unescape(cells[2]));
        }
        return map;
    }

    static string Unescape(string s) => s.Replace("\\n", "\n");
}
