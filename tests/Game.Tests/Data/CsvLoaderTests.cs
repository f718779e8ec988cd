/*
 * Checks how comma-separated level text becomes the rows held by the current runtime's loader, and
 * which text stops a load. A test first makes a runtime, since the static loader name leads to
 * that runtime's own list, then loads text and compares the rows, in list order, with what was
 * logged. Loads append to the list, so a test that needs an empty one depends on the fresh
 * runtime. A failed load returns false and logs one error, but the rows before the bad one stay.
 */
using Velto;
using Velto.Engine;
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

public class CsvLoaderTests
{
    const string Header = "Level,MaxEnemyLevel,MinEnemyLevel";

    /// <summary>
    /// Projects the rows to tuples in Header's order, level, max, min, whatever the column order of
    /// the loaded text.
    /// </summary>
    static (int level, int max, int min)[] LevelRows() =>
        CSVDataLoader.Instance.CSVDataList_LevelInfomations.Select(r => (r.Level, r.MaxEnemyLevel, r.MinEnemyLevel)).ToArray();

    static bool LoadLevels(string text) =>
        CSVDataLoader.Instance.LoadCSVData(new TextAsset("LevelInfomations", text), CsvTable.LevelInfomations);

    /// <summary>
    /// Each expected tuple is (level, max, min). Cells are matched by header name: under
    /// "MinEnemyLevel,Level,MaxEnemyLevel" the row 5,1,10 gives (1, 10, 5). Blank lines pass only
    /// after the last row; FailCases has one between rows, which stops the load.
    /// </summary>
    public static TheoryData<string, string, (int, int, int)[]> ReadCases => new()
    {
        { "last row without a line feed is read", Header + "\n1,10,5\n2,20,8", new[] { (1, 10, 5), (2, 20, 8) } },
        { "blank lines at the end ignored", Header + "\n1,10,5\n\n \r\n", new[] { (1, 10, 5) } },
        { "columns in another order", "MinEnemyLevel,Level,MaxEnemyLevel\n5,1,10\n8,2,20\n", new[] { (1, 10, 5), (2, 20, 8) } },
        { "extra cell ignored", Header + "\n1,10,5,99\n", new[] { (1, 10, 5) } },
        { "CRLF line ends", Header + "\r\n1,10,5\r\n2,20,8\r\n", new[] { (1, 10, 5), (2, 20, 8) } },
        { "CRLF without the last line end", Header + "\r\n1,10,5\r\n2,20,8", new[] { (1, 10, 5), (2, 20, 8) } },
        { "CR after an int cell under a clean header", Header + "\n1,10,5\r\n", new[] { (1, 10, 5) } },
        { "spaces and signs around digits", Header + "\n 1 , 12 ,-3\n+2,\t7,0\n", new[] { (1, 12, -3), (2, 7, 0) } },
        { "unknown columns ignored, missing ones stay 0", "Note,MaxEnemyLevel\nx,4\n", new[] { (0, 4, 0) } },
        { "header only", Header + "\n", new (int, int, int)[0] },
        { "empty text", "", new (int, int, int)[0] },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reads_level_rows(string because, string text, (int, int, int)[] expected)
    {
        var rt = NewRuntime();
        Assert.True(LoadLevels(text), because);
        Assert.Equal(expected, LevelRows());
        Assert.Empty(Errors(rt));
    }

    [Fact]
    public void Logs_the_load_and_the_number_of_pieces()
    {
        var rt = NewRuntime();
        LoadLevels(Header + "\n1,10,5\n2,20,8\n");
        // The count includes the header and the empty piece after the final line feed: 1 + 2 rows
        // + 1 = 4.
        Assert.Equal(new[] { "LoadCSVData", "lineArray: 4" }, Lines(rt));
    }

    public static TheoryData<string, string, (int, int, int)[], string> FailCases => new()
    {
        { "letter after the digits", Header + "\n1,10,5\n2,12a,8\n3,30,9\n", new[] { (1, 10, 5) },
            "table 'LevelInfomations' line 3: column 'MaxEnemyLevel': '12a' is not an integer" },
        { "empty int cell", Header + "\n1,,5\n", new (int, int, int)[0],
            "table 'LevelInfomations' line 2: column 'MaxEnemyLevel': '' is not an integer" },
        { "out of range", Header + "\n1,2147483648,5\n", new (int, int, int)[0],
            "table 'LevelInfomations' line 2: column 'MaxEnemyLevel': '2147483648' is not an integer" },
        { "short row", Header + "\n1,10,5\n2,20\n3,30,9\n", new[] { (1, 10, 5) },
            "table 'LevelInfomations' line 3: 2 cell(s) for 3 columns" },
        { "empty line inside the table", Header + "\n1,10,5\n\n3,30,9\n", new[] { (1, 10, 5) },
            "table 'LevelInfomations' line 3: 1 cell(s) for 3 columns" },
        { "duplicate header name", "Level,MaxEnemyLevel,Level\n1,10,5\n", new (int, int, int)[0],
            "table 'LevelInfomations' line 1: column 'Level' is named twice in the header" },
    };

    [Theory]
    [MemberData(nameof(FailCases))]
    public void A_bad_row_stops_the_load_keeping_earlier_rows(string because, string text, (int, int, int)[] kept, string error)
    {
        var rt = NewRuntime();
        Assert.False(LoadLevels(text), because);
        Assert.Equal(kept, LevelRows());
        Assert.Equal(new[] { error }, Errors(rt));
    }

    [Fact]
    public void A_failed_load_keeps_the_rows_of_earlier_loads()
    {
        NewRuntime();
        LoadLevels(Header + "\n1,10,5\n");
        // The x fails on the first data row, so this load adds nothing, and the list is not
        // cleared for it either.
        LoadLevels(Header + "\nx,20,8\n");
        Assert.Equal(new[] { (1, 10, 5) }, LevelRows());
    }

    [Fact]
    public void Loading_twice_appends_a_second_copy_and_rows_are_chosen_by_position()
    {
        var rt = NewRuntime();
        rt.Resources.AddText("LevelInfomations", Header + "\n7,10,5\n8,20,8\n");
        Assert.True(LevelTables.Load("LevelInfomations", CsvTable.LevelInfomations, out var text));
        Assert.Equal("LevelInfomations", text.name);
        Assert.True(LevelTables.Load("LevelInfomations", CsvTable.LevelInfomations, out _));

        Assert.Equal(new[] { (7, 10, 5), (8, 20, 8), (7, 10, 5), (8, 20, 8) }, LevelRows());
        // The argument is a position counted from 1, not a Level cell: 1 picks the row whose Level
        // is 7.
        Assert.True(LevelTables.ApplyLevelRow(1, out int max, out int min));
        Assert.Equal((10, 5), (max, min));
        // level 3 lies beyond the table, but the second copy serves it
        Assert.True(LevelTables.ApplyLevelRow(3, out max, out min));
        Assert.Equal((10, 5), (max, min));
        // Two loads of two rows give four positions, so 5 is the first without a row.
        Assert.False(LevelTables.ApplyLevelRow(5, out _, out _));
    }

    [Fact]
    public void The_loader_starts_empty_in_a_new_runtime()
    {
        NewRuntime();
        LoadLevels(Header + "\n1,10,5\n");
        NewRuntime();
        Assert.Empty(CSVDataLoader.Instance.CSVDataList_LevelInfomations);
        Assert.Same(CSVDataLoader.Instance, CSVDataLoader.Instance);
    }
}
