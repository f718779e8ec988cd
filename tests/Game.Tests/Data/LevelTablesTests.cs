/*
 * Checks how LevelTables turns two CSV tables into a level's lineup bounds and its coin and price
 * settings, and what a level plays with when a table is missing, empty or broken. A test starts a
 * fresh runtime, registers the table text as a resource, and then calls Csv on a small Controller
 * that plays the caller. The outcome is read from the controller's fields, from its recorded money
 * calls and from the runtime's log through Errors and Lines. The runtime has to come first,
 * because the resources, the log and the loaded rows are shared state that a test expects to find
 * fresh.
 */
using Velto;
using Velto.Engine;
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

public class LevelTablesTests
{
    /// <summary>
    /// Thirteen column names, one for each parameter of the money setter. It carries no line end,
    /// so a test can append LF or CRLF itself, and it is a const so that it can stand in an
    /// InlineData attribute.
    /// </summary>
    const string MoneyHeader = "杀死黄色小人,杀死红色小人,杀死精英怪,通关奖励,杀死Boss,游戏界面点击广告,九宫格每个获得的广告," +
        "根据离线奖励等级每分钟获取,根据当前等级升级角色消耗,根据当前等级升级离线奖励消耗,根据当前等级升级削弱Boss消耗," +
        "角色皮肤抽奖基础消耗和消耗递增,武器皮肤抽奖基础消耗和消耗递增";

    /// <summary>
    /// The upper bound comes before the lower one, so level 2 plays with 20/8. Two rows make level
    /// 3 the first one past the end.
    /// </summary>
    const string LevelTable = "Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,20,8\n";

    /// <summary>Stands in for the level controller's fields and setter.</summary>
    sealed class Controller
    {
        /// <summary>
        /// Handed over by ref, so values set beforehand show whether a call wrote the bounds or
        /// left them alone.
        /// </summary>
        public int MaxLevelEnemy, MinLevelEnemy;
        /// <summary>
        /// An out argument of Csv, so it is assigned on every call; it ends up null when the
        /// resource was missing.
        /// </summary>
        public TextAsset? csvObject;
        /// <summary>
        /// One entry per setter call, with the cells in parameter order, so indexes 11 and 12 are
        /// the two draw costs.
        /// </summary>
        public readonly List<object?[]> moneyCalls = new();
        /// <summary>
        /// Counted from 1: level 1 takes the first row below the header.
        /// </summary>
        public int levelId;

        /// <summary>
        /// The first five cells arrive as numbers and are boxed as int, the other eight as text.
        /// The expected arrays must use the same types, since a boxed 5 does not equal "5".
        /// </summary>
        public void SetMoneyGetAndUses(int a, int b, int c, int d, int e, string? f, string? g, string? h,
            string? i, string? j, string? k, string? l, string? m) =>
            moneyCalls.Add(new object?[] { a, b, c, d, e, f, g, h, i, j, k, l, m });

        /// <summary>
        /// Passes the fields and the setter the way a caller would, so one call covers both tables;
        /// the CsvTable value picks the one that is read.
        /// </summary>
        public bool Csv(string name, CsvTable table) =>
            LevelTables.Csv(name, table, levelId, out csvObject, ref MaxLevelEnemy, ref MinLevelEnemy, SetMoneyGetAndUses);
    }

    [Theory]
    [InlineData(1, 10, 5)]
    [InlineData(2, 20, 8)]
    public void The_level_row_at_the_level_position_sets_the_lineup_bounds(int levelId, int max, int min)
    {
        var rt = NewRuntime();
        rt.Resources.AddText("LevelInfomations", LevelTable);
        // Starts from bounds found in neither row, so a match proves that both were written.
        var c = new Controller { levelId = levelId, MaxLevelEnemy = -1, MinLevelEnemy = -2 };

        Assert.True(c.Csv("LevelInfomations", CsvTable.LevelInfomations));
        Assert.Equal((max, min), (c.MaxLevelEnemy, c.MinLevelEnemy));
        Assert.Equal("LevelInfomations", c.csvObject?.name);
        Assert.Empty(c.moneyCalls);
        Assert.Empty(Errors(rt));
    }

    /// <summary>
    /// A row is unusable when its bounds are zero or its lower bound exceeds the upper. With rows
    /// 5/10 and 30/9, level 1 cannot use row 1 and takes row 2; with 10/5 and 0/0, levels 2 and 3
    /// both go back to row 1. When no row is usable the bounds are 128/18.
    /// </summary>
    public static TheoryData<string, string, int, int, int, string> Fallbacks => new()
    {
        // table text (null: no resource), level → the bounds played with and the one error line
        { "last row not usable", "Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,0,0\n", 3, 10, 5,
            "table 'LevelInfomations' has no usable row for level 3: lineup bounds 10/5 from row 1" },
        { "header only", "Level,MaxEnemyLevel,MinEnemyLevel\n", 4, 128, 18,
            "table 'LevelInfomations' has no usable row for level 4: lineup bounds 128/18 from the defaults" },
        { "empty table", "", 1, 128, 18, "table 'LevelInfomations' has no usable row for level 1: lineup bounds 128/18 from the defaults" },
        { "zero bounds", "Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,0,0\n", 2, 10, 5,
            "table 'LevelInfomations' has no usable row for level 2: lineup bounds 10/5 from row 1" },
        { "lower above upper", "Level,MaxEnemyLevel,MinEnemyLevel\n1,5,10\n2,30,9\n", 1, 30, 9,
            "table 'LevelInfomations' has no usable row for level 1: lineup bounds 30/9 from row 2" },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_level_without_a_usable_row_plays_with_the_nearest_one_or_the_defaults(string because, string? table, int levelId,
        int max, int min, string error)
    {
        var rt = NewRuntime();
        rt.Resources.AddText("LevelInfomations", table!);
        var c = new Controller { levelId = levelId };

        // True although the level's own row was unusable: the result tells that the table loaded,
        // not that the row was fit to play.
        Assert.True(c.Csv("LevelInfomations", CsvTable.LevelInfomations), because);
        Assert.Equal((max, min), (c.MaxLevelEnemy, c.MinLevelEnemy));
        // Compares the whole error list, so a second message for the same problem would fail too.
        Assert.Equal(new[] { error }, Errors(rt));
    }

    [Fact]
    public void Every_money_row_is_logged_and_applied_in_order_so_the_last_wins()
    {
        var rt = NewRuntime();
        // CRLF line ends, an empty seventh cell in the first row and a padded eighth cell in the
        // second cover the ways in which text cells could be altered while being split.
        rt.Resources.AddText("MoneyGetAndUse", MoneyHeader + "\r\n" +
            "5,6,30,100,500,a,,10*2,100+50,200+60,300+70,500-100,600-200\r\n" +
            "7,8,40,120,600,b,c, 3 ,1+1,2+2,3+3,400*2,800*3\r\n");
        var c = new Controller { levelId = 1 };

        Assert.True(c.Csv("MoneyGetAndUse", CsvTable.MoneyGetAndUse));

        Assert.Equal(2, c.moneyCalls.Count);
        // string cells stay untouched, spaces included; the CR of a CRLF line end is no part of the last cell
        Assert.Equal(new object[] { 5, 6, 30, 100, 500, "a", "", "10*2", "100+50", "200+60", "300+70", "500-100", "600-200" }, c.moneyCalls[0]);
        Assert.Equal(new object[] { 7, 8, 40, 120, 600, "b", "c", " 3 ", "1+1", "2+2", "3+3", "400*2", "800*3" }, c.moneyCalls[1]);
        var lines = Lines(rt);
        // The first cell of each row is logged as it is applied, 5 and then 7. Just the last two
        // lines are compared, since the log may hold earlier ones.
        Assert.Equal(new[] { "5", "7" }, lines.Skip(lines.Length - 2));
        // Reading the money table leaves the lineup bounds at their initial zeros.
        Assert.Equal((0, 0), (c.MaxLevelEnemy, c.MinLevelEnemy));
    }

    [Fact]
    public void The_money_setter_receives_the_draw_costs_of_the_last_column_with_LF_endings()
    {
        var rt = NewRuntime();
        rt.Resources.AddText("MoneyGetAndUse", MoneyHeader + "\n5,6,30,100,500,a,b,c,d,e,f,500-100,600-200\n");
        var c = new Controller();
        c.Csv("MoneyGetAndUse", CsvTable.MoneyGetAndUse);
        // The slice from index 11 holds the last two of the thirteen cells. With LF endings the
        // final cell must come through as whole as it does with CRLF.
        Assert.Equal(new object[] { "500-100", "600-200" }, c.moneyCalls[0][11..]);
    }

    [Fact]
    public void A_missing_resource_is_one_line_naming_the_table_and_level_and_the_level_plays_with_the_defaults()
    {
        var rt = NewRuntime();
        // No resource was registered. The 3 is there to be overwritten: a failed load must not
        // leave an old bound in place.
        var c = new Controller { levelId = 1, MaxLevelEnemy = 3 };

        // False here, unlike the case of a table that loads without a usable row, yet the bounds
        // are set all the same.
        Assert.False(c.Csv("LevelInfomations", CsvTable.LevelInfomations));
        Assert.Null(c.csvObject);
        Assert.Equal((128, 18), (c.MaxLevelEnemy, c.MinLevelEnemy));
        Assert.Empty(CSVDataLoader.Instance.CSVDataList_LevelInfomations);
        Assert.Equal(new[] { "table 'LevelInfomations' was not found (level 1): lineup bounds 128/18 from the defaults" }, Errors(rt));
    }

    /// <summary>
    /// A null text means no resource and is reported as not found. An empty text and a lone header
    /// are found but have no usable row, so their message differs while the amounts applied are the
    /// same.
    /// </summary>
    [Theory]
    [InlineData(null, "table 'MoneyGetAndUse' was not found: coins and prices from the built-in row")]
    [InlineData("", "table 'MoneyGetAndUse' has no usable row: coins and prices from the built-in row")]
    [InlineData(MoneyHeader + "\n", "table 'MoneyGetAndUse' has no usable row: coins and prices from the built-in row")]
    public void Without_a_money_row_the_level_pays_and_charges_as_shipped_and_says_so_once(string? table, string error)
    {
        var rt = NewRuntime();
        if (table != null) rt.Resources.AddText("MoneyGetAndUse", table);
        var c = new Controller { levelId = 1 };

        c.Csv("MoneyGetAndUse", CsvTable.MoneyGetAndUse);

        // Exactly one setter call: the built-in row goes through the same callback as a row read
        // from a table.
        var call = Assert.Single(c.moneyCalls);
        // the shipped row: five whole amounts, then the cells kept as text
        var shipped = LevelTables.DefaultMoneyRow.Split(',').Select((cell, i) => i < 5 ? (object)int.Parse(cell) : cell).ToArray();
        // Guards the comparison below by making sure the built-in row has a cell for each of the
        // thirteen parameters.
        Assert.Equal(13, shipped.Length);
        Assert.Equal(shipped, call);
        Assert.Equal(new[] { error }, Errors(rt));
    }

    [Fact]
    public void The_built_in_money_row_is_the_shipped_table_s()
    {
        // Index 1 is the first row below the header. Trimming the CR lets the file have either
        // line end. A change to that row in the shipped table must be repeated in DefaultMoneyRow,
        // or this fails.
        var shipped = File.ReadAllText(Path.Combine(GameBoot.ContentDir, "tables", "MoneyGetAndUse.csv")).Split('\n');
        Assert.Equal(LevelTables.DefaultMoneyRow, shipped[1].TrimEnd('\r'));
    }

    /// <summary>
    /// One level past the two rows and one far past them: the distance makes no difference, both
    /// play with row 2.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(1_000_000)]
    public void A_level_past_the_last_row_of_a_sound_table_plays_with_that_row_and_is_no_error(int levelId)
    {
        var rt = NewRuntime();
        rt.Resources.AddText("LevelInfomations", LevelTable);
        var c = new Controller { levelId = levelId };

        Assert.True(c.Csv("LevelInfomations", CsvTable.LevelInfomations));
        Assert.Equal((20, 8), (c.MaxLevelEnemy, c.MinLevelEnemy));
        Assert.Empty(Errors(rt));
        // The notice goes to the ordinary log, not to the errors, because running past a sound
        // table is expected play.
        Assert.Contains($"level {levelId} lies past the 2 rows of table 'LevelInfomations': lineup bounds 20/8 from row 2", Lines(rt));
    }

    [Fact]
    public void A_failed_load_keeps_the_rows_before_the_bad_one()
    {
        var rt = NewRuntime();
        // The x cannot be read as a number, so loading stops at row 2. Level 2 then falls back to
        // row 1, which was already stored, and plays with 10/5.
        rt.Resources.AddText("LevelInfomations", "Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,x,8\n");
        var c = new Controller { levelId = 2 };

        // False reports the failed load even though usable bounds were found.
        Assert.False(c.Csv("LevelInfomations", CsvTable.LevelInfomations));
        Assert.Equal((10, 5), (c.MaxLevelEnemy, c.MinLevelEnemy));
        Assert.Single(CSVDataLoader.Instance.CSVDataList_LevelInfomations);
        Assert.Equal(2, Errors(rt).Length); // the bad cell, then the level's fallback
    }

    /// <summary>
    /// LF and CRLF, each with and without a final line end, and then a tail of blank and space-only
    /// lines. All five must count as two rows; an extra row would make the two readers disagree
    /// about how many levels there are.
    /// </summary>
    [Theory]
    [InlineData("Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,20,8\n")]
    [InlineData("Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,20,8")]
    [InlineData("Level,MaxEnemyLevel,MinEnemyLevel\r\n1,10,5\r\n2,20,8\r\n")]
    [InlineData("Level,MaxEnemyLevel,MinEnemyLevel\r\n1,10,5\r\n2,20,8")]
    [InlineData("Level,MaxEnemyLevel,MinEnemyLevel\n1,10,5\n2,20,8\n\n \n")]
    public void The_build_list_counts_the_rows_the_loader_reads_whatever_the_line_ends(string? table)
    {
        var rt = NewRuntime();
        rt.Resources.AddText("LevelInfomations", table!);
        // Two paths read the same text: LevelRows for the scene list and Load for the play-time
        // rows. The first is checked against fixed numbers, then the second against the first.
        Assert.Equal(new[] { (10, 5), (20, 8) }, GameScenes.LevelRows(rt));
        Assert.True(LevelTables.Load("LevelInfomations", CsvTable.LevelInfomations, out _));
        Assert.Equal(GameScenes.LevelRows(rt), CSVDataLoader.Instance.CSVDataList_LevelInfomations.Select(r => (r.MaxEnemyLevel, r.MinEnemyLevel)));
    }
}
