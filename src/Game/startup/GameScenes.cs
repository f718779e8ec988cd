using Velto.Engine;


namespace Velto;

/// <summary>
/// The build list: 0 start scene, 1 "Level0" (forwards to the saved level), then one scene per level of the
/// level table ("Level1" … "Level200"; level N plays its own layout N and its own table row), the shop last.
/// Levels past the last entry play on in the last level scene with their own number (see
/// <see cref="BuildIndexOfLevel"/>), on the last world's layouts in turn with those levels' rows. The development scenes are not in the list; the development tools load them by name.
/// </summary>
public static class GameScenes
{
    public const int StartIndex = 0, Level0Index = 1, FirstLevelIndex = 2;
    public const string ShopName = "Shop";

    // what the runtime's build list was made from
    sealed class Built
    {
        public int levelCount, layoutCount;
        public (int max, int min)[] rows = Array.Empty<(int, int)>();
        public LevelLayoutSet layouts = LevelLayoutSet.Of(Array.Empty<(string, LevelLayout)>());
        public Action<string> layoutError = _ => { };
    }

    static readonly RuntimeLocal<Built> built = new(() => new Built());

    /// <summary>Levels with their own scene: one per row of the level table, at least one per layout.</summary>
    public static int LevelCount => built.Value.levelCount;
    /// <summary>Level layouts: one per level; the levels past them replay the last <see cref="LastWorld"/>.</summary>
    public static int LayoutCount => built.Value.layoutCount;
    /// <summary>The shop: the last scene of the build list.</summary>
    public static int ShopIndex => FirstLevelIndex + LevelCount;

    static (int max, int min)[] rows => built.Value.rows;
    static LevelLayoutSet layouts => built.Value.layouts;
    static Action<string> layoutError => built.Value.layoutError;

    /// <summary>Build index of the scene that plays level <paramref name="levelIndex"/> (1-based); levels past the last entry share the last level scene.</summary>
    public static int BuildIndexOfLevel(int levelIndex) => FirstLevelIndex + Math.Clamp(levelIndex, 1, Math.Max(1, LevelCount)) - 1;

    /// <summary>Levels in a world; past the last layout the levels replay the last world's layouts in turn.</summary>
    public const int LastWorld = 20;

    /// <summary>The layout (1-based) level <paramref name="levelIndex"/> plays: its own, and past the last one
    /// the last world's in turn (a boss level stays a boss level, as the world holds a multiple of four).</summary>
    public static int LayoutOfLevel(int levelIndex)
    {
        int n = Math.Max(1, levelIndex), count = Math.Max(1, LayoutCount);
        if (n <= count) return n;
        int world = Math.Min(LastWorld, count);
        return count - world + 1 + (n - count - 1) % world;
    }

    public static void Register(Runtime rt, IReadOnlyList<(string name, LevelLayout layout)> levels) => Register(rt, LevelLayoutSet.Of(levels), LevelRows(rt));

    public static void Register(Runtime rt, IReadOnlyList<(string name, LevelLayout layout)> levels, (int max, int min)[] tableRows) =>
        Register(rt, LevelLayoutSet.Of(levels), tableRows);

    /// <summary>As <see cref="Register(Runtime, IReadOnlyList{ValueTuple{string, LevelLayout}})"/>, with layouts read when a level is first built or read ahead.</summary>
    public static void Register(Runtime rt, LevelLayoutSet levels) => Register(rt, levels, LevelRows(rt));

    /// <summary>Fills the build list: one level scene per table row (and at least one per layout), the shop last.</summary>
    public static void Register(Runtime rt, LevelLayoutSet levels, (int max, int min)[] tableRows)
    {
        var b = built.In(rt);
        b.layouts = levels;
        b.layoutError = rt.Log.Error;
        b.rows = tableRows ?? Array.Empty<(int, int)>();
        b.layoutCount = Math.Max(1, levels.Count);
        b.levelCount = Math.Max(b.rows.Length, b.layoutCount);
        var list = rt.Scenes.BuildList;
        list.Clear();
        list.Add(new SceneEntry("Start", BuildStart));
        list.Add(new SceneEntry("Level0", BuildLevel0));
        for (int n = 1; n <= b.levelCount; n++)
        {
            int entry = n;
            list.Add(new SceneEntry("Level" + n, scene => BuildLevel(scene, entry)));
        }
        list.Add(new SceneEntry(ShopName, ShopScene.Build));
    }

    static void BuildLevel(Scene scene, int entry)
    {
        // the last level scene plays every level from its own on, under the level's own number
        int level = entry;
        if (entry == LevelCount && DataManager.instance.IsAlive())
            level = Math.Max(entry, DataManager.PlayerDataCategory.currentLevelIndex);
        var layout = layouts.Count == 0 ? new LevelLayout { Source = "fallback", Generate = true } : layouts.Layout(LayoutOfLevel(level) - 1, layoutError);
        if (layout.Generate) layout = LevelLayoutReader.Generated(TopBound(level), layout.Source);
        LevelScene.Build(scene, level, layout);
        if (level > rows.Length && rows.Length > 0)
        {
            // no row of its own: the scene holds the row of the layout it replays (else the last row), which the
            // table load keeps when it finds no row
            var row = LayoutOfLevel(level) <= rows.Length ? rows[LayoutOfLevel(level) - 1] : rows[^1];
            foreach (var root in scene.RootObjects)
            {
                var gm = root.GetComponentInChildren<GameManagerVelto>(true);
                if (gm == null) continue;
                (gm.MaxLevelEnemy, gm.MinLevelEnemy) = row;
                break;
            }
        }
    }

    /// <summary>Reads every layout not read yet on a worker thread; <see cref="ReportLayouts"/> names the broken ones once it is done.</summary>
    public static Task ReadLayoutsAhead() => layouts.ReadAhead();

    /// <summary>Names the broken layouts read so far that were not named yet, in order (on the thread that owns the runtime).</summary>
    public static void ReportLayouts() => layouts.ReportRead(layoutError);

    /// <summary>Reads every layout now, naming the broken ones in order.</summary>
    public static void ReadAllLayouts() => layouts.ReadAll(layoutError);

    /// <summary>The top lineup bound level <paramref name="level"/> plays with: its row's, past the table that of the
    /// layout it replays (else the last row's), else the default.</summary>
    static int TopBound(int level)
    {
        if (level >= 1 && level <= rows.Length) return rows[level - 1].max;
        if (rows.Length == 0) return LevelTables.DefaultMaxEnemyLevel;
        int layout = LayoutOfLevel(level);
        return layout <= rows.Length ? rows[layout - 1].max : rows[^1].max;
    }

    /// <summary>The lineup bounds of each row of the shipped level table, in order; reading stops at the first bad row.</summary>
    public static (int max, int min)[] LevelRows(Runtime rt)
    {
        var text = rt.Resources.LoadText("LevelInfomations")?.text;
        var list = new List<(int, int)>();
        if (string.IsNullOrEmpty(text)) return list.ToArray();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++) if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        var header = lines[0].Split(',');
        int iMax = Array.IndexOf(header, "MaxEnemyLevel"), iMin = Array.IndexOf(header, "MinEnemyLevel");
        if (iMax < 0 || iMin < 0) return list.ToArray();
        // as the table loader: a last line without its line feed is a row, blank lines at the end are not
        int end = lines.Length;
        while (end > 1 && lines[end - 1].Trim().Length == 0) end--;
        for (int i = 1; i < end; i++)
        {
            var cells = lines[i].Split(',');
            if (cells.Length <= Math.Max(iMax, iMin)
                || !int.TryParse(cells[iMax], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int max)
                || !int.TryParse(cells[iMin], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int min)) break;
            list.Add((max, min));
        }
        return list.ToArray();
    }

    static void BuildStart(Scene scene) => StartScene.Build(scene);

    static void BuildLevel0(Scene scene) => new GameObject("Level0").AddComponent<LoadScene>();
}
