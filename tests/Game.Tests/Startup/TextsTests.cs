/*
 * Covers the text table: choosing a language, looking up and formatting entries, reporting faults,
 * and the content of the shipped file. Tests that call Table read a small file of their own; those
 * that leave Texts.SourcePath alone read the shipped one. The runtime is created before each
 * test's lookups, and its log supplies the errors. Two tests walk up from the test binaries to the
 * source tree to compare the table with the font's characters and with the keys used in code.
 */
using Velto;
using Velto.Engine;

namespace Game.Tests.Startup;

public class TextsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("texts").FullName;
    readonly Runtime rt = TestRuntime.Create();

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Writes the lines and makes them the current table. Faults are reported by line number
    /// counted from 1, so the position of an argument matters to the tests.
    /// </summary>
    string Table(params string[] lines)
    {
        var p = Path.Combine(dir, "t.tsv");
        File.WriteAllLines(p, lines);
        Texts.SourcePath = p;
        return p;
    }

    string[] Errors => TestRuntime.Errors(rt);

    /// <summary>
    /// The first variable with a value decides, in the order LC_ALL, LC_MESSAGES, LANG. "C" counts
    /// as a value: it gives English although LANG asks for Chinese. Three empty strings also end in
    /// English.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, "zh")]
    [InlineData("en_US.UTF-8", null, null, "en")]
    [InlineData(null, null, "zh_TW", "zh")]
    [InlineData("en_GB", null, "zh_CN", "en")]  // LC_ALL wins
    [InlineData(null, "zh_CN", "en_US", "zh")]  // then LC_MESSAGES
    [InlineData("", "", "", "en")]
    [InlineData("C", null, "zh_CN", "en")]
    public void The_locale_picks_the_language(string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        // The dictionary throws on a name it does not hold, so asking for a fourth variable would
        // fail the test.
        Assert.Equal(expected, Texts.FromLocale(n => env[n]));
    }

    [Fact]
    public void Lookups_fall_back_and_name_the_fault_once()
    {
        Table("# comment", "a\t甲\tA", "only\t只有中文\t", "n\t第{0}关\tLevel {0}", "bad line", "a\t乙\tB");
        Texts.Use("en");
        Assert.Equal("A", Texts.Get("a"));               // the first of a repeated key stays
        Assert.Equal("只有中文", Texts.Get("only"));       // empty cell: the other language
        Assert.Equal("Level 3", Texts.Format("n", 3));
        Texts.Use("zh");
        Assert.Equal("第3关", Texts.Format("n", 3));
        // Looked up twice on purpose: both calls return the key, yet only one error may be logged
        // for it.
        Assert.Equal("missing", Texts.Get("missing"));
        Assert.Equal("missing", Texts.Get("missing"));
        Assert.Equal(1, Errors.Count(e => e.Contains("'missing'")));
        Assert.Contains(Errors, e => e.Contains("line 5"));
        Assert.Contains(Errors, e => e.Contains("line 6") && e.Contains("'a'"));
        Assert.Equal("第{0}关", Texts.Format("n")); // too few values: the pattern as it stands
    }

    [Fact]
    public void A_missing_table_shows_keys_and_says_so()
    {
        // This name is never created in the folder, so the lookup meets a table that cannot be
        // read.
        Texts.SourcePath = Path.Combine(dir, "none.tsv");
        Assert.Equal("start.login", Texts.Get("start.login"));
        Assert.Contains(Errors, e => e.Contains("none.tsv"));
    }

    [Fact]
    public void The_shipped_table_has_both_languages_for_every_key()
    {
        var all = Texts.All().ToList();
        Assert.NotEmpty(all);
        Assert.All(all, t => Assert.False(t.zh.Length == 0 || t.en.Length == 0, $"'{t.key}' lacks a language"));
        Assert.Empty(Errors);
        // An unknown language code is refused with an exception rather than replaced by a default.
        Assert.Throws<ArgumentException>(() => Texts.Use("fr"));
    }

    [Fact]
    public void The_privacy_text_speaks_to_players_without_file_names_or_options()
    {
        // Single also fails the test if the key is absent or listed twice.
        var (_, zh, en) = Texts.All().Single(t => t.key == "privacy.body");
        foreach (var text in new[] { zh, en })
            foreach (var geek in new[] { ".json", ".log", "--", "~/", "/share", "velto-run" })
                Assert.DoesNotContain(geek, text);
    }

    [Fact]
    public void Every_character_of_the_table_is_baked_into_the_game_font()
    {
        // Climbs from the test binaries until a parent holds the fonts folder. Running out of
        // parents leaves null, which the next assertion reports.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "src", "Desktop", "assets", "fonts"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var baked = File.ReadAllText(Path.Combine(dir.FullName, "src", "Desktop", "assets", "fonts", "NotoSansCJKsc-Bold-subset.chars.txt"));
        // The line breaks in the character file are layout, not characters of the font.
        var known = new HashSet<char>(baked.Where(c => c != '\n'));
        // Only characters from U+0100 up are compared, so plain Latin letters and digits are not
        // required in the list. Each miss is reported with its key and code, and the symbols used
        // outside the table are checked the same way.
        var missing = Texts.All().SelectMany(t => (t.zh + t.en).Select(c => (t.key, c)))
            .Concat(Texts.Symbols.Select(c => (key: "symbols", c)))
            .Where(x => x.c >= 0x100 && x.c != '\n' && !known.Contains(x.c))
            .Select(x => $"{x.key}: '{x.c}' U+{(int)x.c:X4}").Distinct().ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_key_the_code_asks_for_is_in_the_table()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !Directory.Exists(Path.Combine(root.FullName, "src", "Game"))) root = root.Parent;
        Assert.NotNull(root);
        var known = new HashSet<string>(Texts.All().Select(t => t.key));
        // Finds only calls whose first argument is a plain string literal:
        // Texts.Get("start.login") yields start.login. A key put together at run time is not seen
        // and has to be added by hand, as the skin names are below.
        var call = new System.Text.RegularExpressions.Regex(@"Texts\.(?:Get|Format)\(\s*""([^""]+)""");
        // Build output under obj is skipped, so only source files are searched.
        var used = Directory.EnumerateFiles(Path.Combine(root.FullName, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => call.Matches(File.ReadAllText(f)).Select(m => (file: Path.GetFileName(f), key: m.Groups[1].Value)))
            .ToList();
        // Without this, a pattern that matched nothing would let the final check pass on an almost
        // empty list.
        Assert.NotEmpty(used);
        // skin names are looked up by number
        for (int n = 1; n <= 12; n++)
        {
            used.Add(("SkinLooks", SkinLooks.SuitKey(n)));
            used.Add(("SkinLooks", SkinLooks.BladeKey(n)));
        }
        Assert.Empty(used.Where(u => !known.Contains(u.key)).Select(u => $"{u.file}: {u.key}").Distinct());
    }
}

/// <summary>
/// Checks that the privacy text names the data folder of the system it is asked about. The system
/// is an argument, so the rows for all three run on any host.
/// </summary>
public class PrivacyTextTests
{
    readonly Runtime rt = TestRuntime.Create();

    [Theory]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.Linux, "en", "~/.local/share/velto-run")]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.Linux, "zh", "~/.local/share/velto-run")]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.Windows, "en", @"AppData\Local\Velto Run in your user folder")]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.Windows, "zh", @"AppData\Local\Velto Run")]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.MacOS, "en", "Library/Application Support/Velto Run in your home folder")]
    [InlineData(Velto.Engine.Persistence.DataFolder.System.MacOS, "zh", "Application Support/Velto Run")]
    public void The_privacy_text_names_the_systems_data_folder(Velto.Engine.Persistence.DataFolder.System os, string? lang, string folder)
    {
        Texts.Use(lang);
        string body = StartScene.PrivacyBody(os);
        Assert.Contains(folder, body);
        // Texts.Format returns the raw pattern when values are missing, so a leftover placeholder
        // would mean the folder was not filled in.
        Assert.DoesNotContain("{0}", body);
        if (os != Velto.Engine.Persistence.DataFolder.System.Linux) Assert.DoesNotContain(".local/share", body);
        Assert.Empty(TestRuntime.Errors(rt));
    }
}

/// <summary>
/// Changes the language default of the whole process, which other tests could notice. Sharing a
/// named collection keeps xUnit from running it in parallel with the other classes of that
/// collection; the finally block takes the choice back even after a failed assertion.
/// </summary>
[Collection(Velto.Tests.ProcessDefaults.Name)]
public class TextsLanguageChoiceTests
{
    [Fact]
    public void A_language_chosen_before_any_runtime_holds_for_the_runtimes_after_it_and_one_chosen_in_a_runtime_stays_there()
    {
        // Chosen outside a runtime, Chinese becomes what each runtime created below starts with.
        Velto.Tests.ProcessDefaults.Outside(() => Texts.Use(Texts.Chinese));
        try
        {
            TestRuntime.Create();
            Assert.Equal(Texts.Chinese, Texts.Language);
            Texts.Use(Texts.English);
            Assert.Equal(Texts.English, Texts.Language);
            // The second runtime starts in Chinese again, which shows that the English chosen in
            // the first did not leak into the default.
            TestRuntime.Create();
            Assert.Equal(Texts.Chinese, Texts.Language);
            Texts.Use(Texts.English);
            Texts.Use(null); // back to the host's choice
            Assert.Equal(Texts.Chinese, Texts.Language);
        }
        finally { Velto.Tests.ProcessDefaults.Outside(() => Texts.Use(null)); }
    }
}
