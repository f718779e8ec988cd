/*
 * Checks what loading makes of damaged, odd, unreadable or blocked save files. A test writes files
 * by hand into a temporary folder, calls Start to make a runtime over it, and then
 * SaveManager.Instance.Load. It compares the logged error lines, the data reached through
 * DataManager, and the files left on disk. The files must be in place before Load, and Flush has
 * to come before the disk is read again, because it brings pending saves there. A second Start
 * over the same folder plays the part of the next launch.
 */
using System.Text;
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.Persistence;
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

/// <summary>A bad record entry beside a good skin catalogue with four unlocked skins: what a start makes of it.</summary>
public class BadSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own. The save
    /// folder inside is left for the tests to create, since one of them puts a plain file in its
    /// place.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velto-bad-").FullName;
    string SaveDir => Path.Combine(dir, "save");
    string RecordPath => Path.Combine(SaveDir, "PlayerData.json");
    string CataloguePath => Path.Combine(SaveDir, "PiFuSCategory.json");

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// A fixed clock makes the stamp in the names of set-aside files predictable, and gives two
    /// corruptions the same stamp.
    /// </summary>
    static readonly DateTime Noon = new(2026, 1, 2, 12, 0, 0);

    Runtime Start()
    {
        var rt = NewRuntime(dir);
        rt.Saves.Clock = () => Noon;
        return rt;
    }

    /// <summary>
    /// Opens four rare skins on top of the two that ship open, so that Unlocked gives 6. That
    /// number tells this catalogue from a shipped one, which gives 2.
    /// </summary>
    void WriteGoodCatalogue()
    {
        var c = ShippedData.NewSkinCatalogue();
        for (int i = 0; i < 4; i++) c.rarityPiFuSSprite[i] = c.rarityPiFuSSprite[i] with { isOpen = true };
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(CataloguePath, SaveStore.Serialize(c));
    }

    /// <summary>
    /// Counts open skins over the four lists together.
    /// </summary>
    static int Unlocked(PiFuSCategory c) =>
        new[] { c.normalPiFuSSprite, c.rarityPiFuSSprite, c.normalweaponPiFuSprite, c.rarityweaponPiFuSprite }.Sum(l => l.Count(d => d.isOpen));

    /// <summary>The shipped record's saved form with some fields changed, e.g. <c>"money":5</c>; a key named null is dropped.</summary>
    static string Rec(string changes) => Merge(SaveStore.Serialize(ShippedData.NewPlayerData()), changes);

    /// <summary>The shipped catalogue's saved form with some fields changed.</summary>
    static string Cat(string changes) => Merge(SaveStore.Serialize(ShippedData.NewSkinCatalogue()), changes);

    /// <summary>
    /// Lays the changes over the parsed object: a key with a leading '-' removes that field and its
    /// value is ignored, any other key sets or adds one. A null value is kept as JSON null. So
    /// "-money":0,"monfy":894 drops money and adds monfy.
    /// </summary>
    static string Merge(string json, string changes)
    {
        var o = JsonNode.Parse(json)!.AsObject();
        // The value is cloned because a JsonNode can have only one parent and this one still
        // belongs to the parsed changes.
        foreach (var (k, v) in JsonNode.Parse("{" + changes + "}")!.AsObject().ToList())
            if (k.StartsWith('-')) o.Remove(k[1..]); else o[k] = v?.DeepClone();
        // Gives compact JSON, without the space after the colon that the store writes, so a file
        // restored as it was can be told from one written anew.
        return o.ToJsonString();
    }

    static readonly string Good = Rec("\"currentLevelIndex\":7,\"money\":300");

    /// <summary>
    /// Two outcomes are covered. A corrupt record is dropped whole, and with no backup the game
    /// starts at level 1 with 2000 coins. A readable one with a value out of range has only that
    /// value corrected and keeps the rest. The integer limit divides them: 2147483647 still fits
    /// and is brought down to 1000000, while 2147483648 cannot be read as an integer and makes the
    /// record corrupt.
    /// </summary>
    public static TheoryData<string, string, string, int, int> BadRecords => new()
    {
        // what is in PlayerData.json → the start of its one error line, then the level and coins played with
        { "duplicate key", "{\"currentLevelIndex\":7,\"money\":1,\"money\":2}", "is corrupt", 1, 2000 },
        { "truncated", "{\"currentLevelIndex\":7,\"mon", "is corrupt", 1, 2000 },
        { "wrong type", "{\"currentLevelIndex\":\"seven\"}", "is corrupt", 1, 2000 },
        { "not an object", "[7, 300]", "is corrupt", 1, 2000 },
        { "not text", "\u0000\u00ff\u0001", "is corrupt", 1, 2000 },
        { "empty file", "", "is corrupt", 1, 2000 },
        { "negative coins", Rec("\"currentLevelIndex\":7,\"money\":-5000"), "held values out of range, corrected: money -5000 → 0", 7, 0 },
        { "null coins", Rec("\"currentLevelIndex\":7,\"money\":null"), "held values out of range, corrected: money null → 0", 7, 0 },
        { "level below 1", Rec("\"currentLevelIndex\":-7,\"money\":300"), "held values out of range, corrected: currentLevelIndex -7 → 1", 1, 300 },
        { "level near the integer limit", Rec("\"currentLevelIndex\":2147483647,\"money\":300"),
            "held values out of range, corrected: currentLevelIndex 2147483647 → 1000000", PlayerDataCategory.MaxLevelIndex, 300 },
        { "level beyond an integer", "{\"currentLevelIndex\":2147483648}", "is corrupt", 1, 2000 },
        { "a misspelt key", Rec("\"currentLevelIndex\":7,\"-money\":0,\"monfy\":894"), "is corrupt", 1, 2000 },
        { "no field at all", "{}", "is corrupt", 1, 2000 },
        { "skin beyond the skins", Rec("\"currentLevelIndex\":7,\"money\":300,\"weaponPiFuIndex\":1000"),
            "held values out of range, corrected: weaponPiFuIndex 1000 → 12", 7, 300 },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_record_is_one_line_naming_the_file_and_never_costs_the_good_catalogue(string because, string content,
        string error, int level, int money)
    {
        WriteGoodCatalogue();
        // Written as raw UTF-8 bytes without a byte order mark, so the file holds exactly the
        // case's content, even when that is nothing.
        File.WriteAllBytes(RecordPath, Encoding.UTF8.GetBytes(content));
        var rt = Start();

        SaveManager.Instance.Load();
        SaveManager.Instance.Load(); // every level start loads again: still the one line

        var errors = Errors(rt);
        // The case's name and the lines found go into the message, as a bare count would not say
        // what was logged.
        Assert.True(errors.Length == 1, $"{because}: {string.Join(" | ", errors)}");
        Assert.Contains(error, errors[0]);
        Assert.Contains(RecordPath, errors[0]);
        Assert.StartsWith("save entry 'PlayerData'", errors[0]);
        var record = DataManager.PlayerDataCategory;
        Assert.Equal((level, money), (record.currentLevelIndex, record.money));
        Assert.Equal(6, Unlocked(DataManager.PiFuSCategory)); // four rare ones and the first normal one of each kind
        // Only a corrupt record is set aside. The copy must hold the bad text unchanged, and the
        // error line must name it so that a player can find it.
        if (error == "is corrupt")
        {
            var kept = Directory.GetFiles(SaveDir, "PlayerData.json.*.corrupt");
            Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));
            Assert.Contains(Path.GetFileName(kept[0]), errors[0]);
        }

        // the next save keeps the catalogue as it was and writes a sound record
        record.Money = 77;
        // Setting Money queues a save, where the field money is only read. The flush must succeed
        // before the next start, which reads the disk.
        Assert.True(rt.Saves.Flush(5000));
        var again = Start();
        SaveManager.Instance.Load();
        // The second start finds nothing to report, which shows that the repaired record was
        // written and not only held in memory.
        Assert.Empty(Errors(again));
        Assert.Equal(77, DataManager.PlayerDataCategory.money);
        Assert.Equal(6, Unlocked(DataManager.PiFuSCategory));
    }

    [Theory]
    [InlineData("\"normalPiFuSSprite\":null", "normalPiFuSSprite null → shipped list")]
    [InlineData("\"rarityweaponPiFuSprite\":[{\"piFuKind\":0,\"isOpen\":true,\"thisSpriteIndex\":0}]", "rarityweaponPiFuSprite 1 items → 6, rarityweaponPiFuSprite[0].piFuKind 0 → 1")]
    public void A_catalogue_with_odd_values_is_repaired_with_one_line(string changes, string change)
    {
        // The record beside it is good, so the one error line can come only from the catalogue.
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(RecordPath, Good);
        File.WriteAllText(CataloguePath, Cat(changes));
        var rt = Start();

        SaveManager.Instance.Load();
        // A second load must not report the same correction again.
        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        // Compared whole, so several corrections in one entry have to share one line, separated by
        // commas.
        Assert.Equal($"save entry 'PiFuSCategory' ({CataloguePath}) held values out of range, corrected: {change}", line);
        Assert.NotNull(DataManager.PiFuSCategory.normalPiFuSSprite);
        Assert.Equal(300, DataManager.PlayerDataCategory.money);
    }

    [Theory]
    [InlineData(2, "rarityweaponPiFuSprite 2 items → 6")]
    [InlineData(0, "rarityweaponPiFuSprite 0 items → 6")]
    [InlineData(9, "rarityweaponPiFuSprite 9 items → 6")]
    public void A_skin_list_of_another_length_gets_the_shipped_length_and_keeps_its_unlocks(int count, string change)
    {
        var c = ShippedData.NewSkinCatalogue();
        // This is the catalogue's own list, so cutting or padding it changes what is saved.
        // Padding takes picture numbers modulo 6 to keep them in range, which leaves the length as
        // the only thing to correct.
        var list = c.rarityweaponPiFuSprite;
        while (list.Count > count) list.RemoveAt(list.Count - 1);
        while (list.Count < count) list.Add(new PiFuData(PiFuKind.weaponPiFu, false, list.Count % 6));
        // Opens the second skin as a marker, where the list is long enough to have one.
        if (count > 1) list[1] = list[1] with { isOpen = true };
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(RecordPath, Good);
        File.WriteAllText(CataloguePath, SaveStore.Serialize(c));
        var rt = Start();

        SaveManager.Instance.Load();

        Assert.EndsWith("corrected: " + change, Assert.Single(Errors(rt)));
        var loaded = DataManager.PiFuSCategory.rarityweaponPiFuSprite;
        // With 2 items, both stay and four closed ones are added; with 9, the last three go; with
        // 0, the list is filled with closed skins. The marker survives in the first and last
        // cases.
        Assert.Equal(ShippedData.SkinsPerList, loaded.Count);
        Assert.Equal(count > 1, loaded[1].isOpen);
        Assert.Equal(count > 1 ? 1 : 0, loaded.Count(d => d.isOpen));
        Assert.All(loaded, d => Assert.Equal(PiFuKind.weaponPiFu, d.piFuKind));
    }

    [Fact]
    public void Picture_numbers_beyond_the_pictures_are_brought_back_once_and_never_draw_more_pictures()
    {
        var c = ShippedData.NewSkinCatalogue();
        // One number too high and one below zero, in different lists, to see both ends corrected
        // and reported in one line.
        c.rarityweaponPiFuSprite[5] = c.rarityweaponPiFuSprite[5] with { thisSpriteIndex = 200000 };
        c.normalPiFuSSprite[2] = c.normalPiFuSSprite[2] with { thisSpriteIndex = -3 };
        Directory.CreateDirectory(SaveDir);
        File.WriteAllText(RecordPath, Good);
        File.WriteAllText(CataloguePath, SaveStore.Serialize(c));
        var rt = Start();

        SaveManager.Instance.Load();
        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        // A bad picture number becomes the skin's own place in its list: slot 2 gets 2 and slot 5
        // gets 5.
        Assert.EndsWith("corrected: normalPiFuSSprite[2].thisSpriteIndex -3 → 2, rarityweaponPiFuSprite[5].thisSpriteIndex 200000 → 5", line);
        var loaded = DataManager.PiFuSCategory;
        Assert.Equal(5, loaded.rarityweaponPiFuSprite[5].thisSpriteIndex);
        // a number that never went through a load (a test, a future bug) still draws no picture past the list
        WeaponPictures.Of(new PiFuData(PiFuKind.weaponPiFu, false, 200000));
        // Asking for picture 200000 must not make the picture list grow to reach it.
        Assert.True(DataManager.GameObjectCategory.rarityweaponPiFuSprite.Count <= ShippedData.SkinsPerList);
        Assert.True(rt.Saves.Flush(5000));
        // The corrected number has to reach the disk too, or the next start would report it again.
        Assert.DoesNotContain("200000", File.ReadAllText(CataloguePath));
    }

    [Theory]
    [InlineData(false, 2, "; there is no backup; going on with the record in memory")]
    [InlineData(true, 6, "; restored the backup PiFuSCategory.json.bak")]
    public void A_corrupt_catalogue_never_costs_the_good_record(bool backup, int unlocked, string ending)
    {
        WriteGoodCatalogue();
        // The backup is copied while the catalogue is still good; the next line damages the
        // catalogue itself.
        if (backup) File.Copy(CataloguePath, CataloguePath + ".bak");
        File.WriteAllText(CataloguePath, "{\"normalPiFuSSprite\":[{\"piFuKind\":");
        File.WriteAllText(RecordPath, Good);
        var rt = Start();

        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        Assert.StartsWith($"save entry 'PiFuSCategory' is corrupt ({CataloguePath})", line);
        Assert.EndsWith(ending, line);
        Assert.Single(Directory.GetFiles(SaveDir, "PiFuSCategory.json.*.corrupt"));
        Assert.Equal((7, 300), (DataManager.PlayerDataCategory.currentLevelIndex, DataManager.PlayerDataCategory.money));
        // Without a backup the catalogue falls back to the shipped one with 2 open skins; with it,
        // the 6 come back. The record is the same in both cases.
        Assert.Equal(unlocked, Unlocked(DataManager.PiFuSCategory));
        DataManager.PlayerDataCategory.Money = 301;
        Assert.True(rt.Saves.Flush(5000));
        // Starts again to see that saving the record did not disturb the catalogue, whichever way
        // it was recovered.
        Start();
        SaveManager.Instance.Load();
        Assert.Equal((7, 301), (DataManager.PlayerDataCategory.currentLevelIndex, DataManager.PlayerDataCategory.money));
        Assert.Equal(unlocked, Unlocked(DataManager.PiFuSCategory));
    }

    [Theory]
    [InlineData("{\"currentLevelIndex\":7,\"money\":1,\"money\":2}", false, "Level1")]
    [InlineData("{\"currentLevelIndex\":7,\"money\":1,\"money\":2}", true, "Level7")]
    [InlineData("{\"currentLevelIndex\":[7]}", true, "Level7")]
    [InlineData(null, false, "Level1")] // a folder in its place
    public void A_bad_save_never_keeps_the_game_on_its_forwarding_scene(string? content, bool backup, string plays)
    {
        Directory.CreateDirectory(SaveDir);
        // A folder under the file's name makes reading fail in another way than bad content does.
        if (content == null) Directory.CreateDirectory(RecordPath);
        else File.WriteAllText(RecordPath, content);
        if (backup) File.WriteAllText(RecordPath + ".bak", Good);
        using var f = new Velto.Tests.Run.LevelFixture(dir); // exceptions from components fail the test

        // Level0 only forwards to the level of the record, so a load that threw would leave the
        // player there. The backup is at level 7; without one the record starts again at level 1.
        f.Rt.Scenes.LoadNow("Level0");
        f.Frames(2);

        Assert.Equal(plays, f.Rt.Scenes.Active?.name);
        Assert.StartsWith("save entry 'PlayerData'", Errors(f.Rt).First());
    }

    [Fact]
    public void Level_counting_stops_at_the_top_instead_of_wrapping()
    {
        // Adding one to int.MaxValue would wrap to a negative number, so the result is held
        // between 1 and MaxLevelIndex at both ends.
        Assert.Equal(2, PlayerDataCategory.NextLevelIndex(1));
        Assert.Equal(PlayerDataCategory.MaxLevelIndex, PlayerDataCategory.NextLevelIndex(PlayerDataCategory.MaxLevelIndex));
        Assert.Equal(PlayerDataCategory.MaxLevelIndex, PlayerDataCategory.NextLevelIndex(int.MaxValue));
        Assert.Equal(1, PlayerDataCategory.NextLevelIndex(int.MinValue));
    }

    [Fact]
    public void A_corrupt_record_comes_back_from_its_backup_with_one_line()
    {
        WriteGoodCatalogue();
        File.WriteAllText(RecordPath, "{\"money\":");
        File.WriteAllText(RecordPath + ".bak", Good);
        var rt = Start();

        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        Assert.Contains("is corrupt", line);
        Assert.EndsWith("restored the backup PlayerData.json.bak", line);
        Assert.Equal((7, 300), (DataManager.PlayerDataCategory.currentLevelIndex, DataManager.PlayerDataCategory.money));
        Assert.True(rt.Saves.Flush(5000));
        // The good text is compact, unlike what the store writes, so equality shows that the
        // backup's text was put back as it stood and not written out again from memory.
        Assert.Equal(Good, File.ReadAllText(RecordPath)); // put back in place at once
    }

    [Theory]
    [InlineData("PlayerData", "\"-money\":0,\"monfy\":5", "field 'money' is missing")]
    [InlineData("PlayerData", "\"-dateTime\":0", "field 'dateTime' is missing")]
    [InlineData("PiFuSCategory", "\"rarityPiFuSSprite\":[{\"piFuKind\":0,\"isOpne\":true,\"thisSpriteIndex\":0}]", "field 'rarityPiFuSSprite[0].isOpen' is missing")]
    [InlineData("PiFuSCategory", "\"-normalweaponPiFuSprite\":0", "field 'normalweaponPiFuSprite' is missing")]
    public void An_entry_that_lacks_a_field_is_damaged_and_its_good_backup_comes_back_untouched(string key, string changes, string reason)
    {
        // The key picks which of the two files is damaged; the other stays good and must load as
        // usual.
        string path = key == "PlayerData" ? RecordPath : CataloguePath;
        WriteGoodCatalogue();
        File.WriteAllText(RecordPath, Rec("\"currentLevelIndex\":17,\"money\":894"));
        // The good text is read before the damage, to serve as backup, as the base for the damaged
        // file and as the expected result.
        string good = File.ReadAllText(path);
        File.WriteAllText(path + ".bak", good);
        File.WriteAllText(path, Merge(good, changes));
        var rt = Start();

        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        // The reason must give the full path of the missing field, with its place in the list,
        // even when a misspelt key stands beside it.
        Assert.StartsWith($"save entry '{key}' is corrupt ({path}): {reason}; kept as ", line);
        Assert.EndsWith($"; restored the backup {key}.json.bak", line);
        Assert.Equal((17, 894), (DataManager.PlayerDataCategory.currentLevelIndex, DataManager.PlayerDataCategory.money));
        Assert.Equal(6, Unlocked(DataManager.PiFuSCategory));
        Assert.True(rt.Saves.Flush(5000));
        // Neither the restore nor the flush may change the backup, which is the last good copy
        // while the main file is damaged.
        Assert.Equal(good, File.ReadAllText(path + ".bak"));
        Assert.Equal(good, File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(SaveDir, key + ".json.*.corrupt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_to_nowhere_at_the_record_is_removed_and_the_backup_comes_back(bool backup)
    {
        WriteGoodCatalogue();
        string good = Rec("\"currentLevelIndex\":17,\"money\":894");
        if (backup) File.WriteAllText(RecordPath + ".bak", good);
        // The link's target is never created, so the record's name exists while nothing can be
        // read through it.
        File.CreateSymbolicLink(RecordPath, Path.Combine(dir, "missing"));
        var rt = Start();

        SaveManager.Instance.Load();

        var line = Assert.Single(Errors(rt));
        Assert.StartsWith($"save entry 'PlayerData' was a link to {Path.Combine(dir, "missing")}, which does not exist ({RecordPath}); removed the link", line);
        Assert.EndsWith(backup ? "; restored the backup PlayerData.json.bak" : "; there is no backup; going on with the record in memory", line);
        Assert.Equal(backup ? (17, 894) : (1, 2000), (DataManager.PlayerDataCategory.currentLevelIndex, DataManager.PlayerDataCategory.money));
        DataManager.PlayerDataCategory.Money = 900; // saves again reach the disk
        // The new save must make a plain file at the record's path. Had it been written through
        // the link, the missing target would now exist, which the last check rules out.
        Assert.True(rt.Saves.Flush(5000));
        Assert.Empty(rt.Saves.TakeErrors());
        Assert.False(AtomicFile.IsLink(RecordPath));
        Assert.Contains("\"money\": 900", File.ReadAllText(RecordPath));
        Assert.False(File.Exists(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void A_folder_at_a_temp_name_is_moved_aside_so_saves_reach_the_disk_again()
    {
        WriteGoodCatalogue();
        File.WriteAllText(RecordPath, Good);
        // These are the names a save writes to before it replaces the record and its backup, so a
        // folder at either one blocks that step.
        Directory.CreateDirectory(RecordPath + ".tmp");
        File.WriteAllText(Path.Combine(RecordPath + ".tmp", "inside"), "keep me");
        Directory.CreateDirectory(RecordPath + ".bak.tmp");
        var rt = Start();

        SaveManager.Instance.Load();
        DataManager.PlayerDataCategory.Money = 301;
        Assert.True(rt.Saves.Flush(5000));
        // Write errors gather in the store while it saves; this call turns them into the logged
        // lines that are checked next.
        SaveManager.ReportWriteErrors(rt.Saves);

        var line = Assert.Single(Errors(rt));
        string stamp = Noon.ToString("yyyyMMdd-HHmmss");
        // Both folders were in the way of one entry, so they are reported in one line, with the
        // stamp of the fixed clock in their new names.
        Assert.Equal($"save entry 'PlayerData' ({RecordPath}): a folder at {RecordPath}.tmp kept every save of it from being written; moved it to PlayerData.json.tmp.{stamp}.aside"
            + $"; a folder at {RecordPath}.bak.tmp kept every save of it from being written; moved it to PlayerData.json.bak.tmp.{stamp}.aside", line);
        // The folder is moved with its contents, so nothing that lay in it is lost.
        Assert.Equal("keep me", File.ReadAllText(Path.Combine($"{RecordPath}.tmp.{stamp}.aside", "inside")));
        Assert.Contains("\"money\": 301", File.ReadAllText(RecordPath));
        Assert.Contains("\"money\": 301", File.ReadAllText(RecordPath + ".bak"));
    }

    [Fact]
    public void Every_save_leaves_a_backup_of_itself()
    {
        var rt = Start();
        DataManager.PlayerDataCategory.Money = 4321;
        Assert.True(rt.Saves.Flush(5000));
        // The test writes no file of its own, so both the record and its backup come from this one
        // save.
        Assert.Equal(File.ReadAllText(RecordPath), File.ReadAllText(RecordPath + ".bak"));
        Assert.Contains("4321", File.ReadAllText(RecordPath + ".bak"));
    }

    [Fact]
    public void A_second_corruption_keeps_the_first_corrupt_copy()
    {
        WriteGoodCatalogue();
        File.WriteAllText(RecordPath, "{first");
        Start();
        SaveManager.Instance.Load();
        File.WriteAllText(RecordPath, "{second");
        // The clock stands still, so this second corrupt copy would get the same stamped name as
        // the first. It must find another name and not overwrite it.
        Start();
        SaveManager.Instance.Load();

        // Sorted, because the order in which a folder's files are listed is not fixed.
        var kept = Directory.GetFiles(SaveDir, "PlayerData.json.*.corrupt").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "{first", "{second" }, kept);
    }

    // run as root, permissions stop no read: a folder in the file's place, or a reader that fails as a denied read does
    [Theory]
    [InlineData("a folder in its place")]
    [InlineData("read denied")]
    [InlineData("read fails")]
    public void An_unreadable_record_is_kept_as_it_is_and_the_session_plays_on_in_memory(string how)
    {
        WriteGoodCatalogue();
        string kept = Path.Combine(RecordPath, "inside");
        if (how == "a folder in its place") { Directory.CreateDirectory(RecordPath); kept = Path.Combine(RecordPath, "inside"); File.WriteAllText(kept, "keep me"); }
        else { File.WriteAllText(RecordPath, "keep me"); kept = RecordPath; }
        var rt = Start();
        if (how != "a folder in its place")
        {
            // Swaps the store's reader for one that throws for the record alone; other paths still
            // go to the reader it had, so the catalogue loads normally.
            var read = rt.Saves.ReadFile;
            rt.Saves.ReadFile = p => p != RecordPath ? read(p)
                : how == "read denied" ? throw new UnauthorizedAccessException($"Access to the path '{p}' is denied.") : throw new IOException("Input/output error");
        }

        SaveManager.Instance.Load();
        var line = Assert.Single(Errors(rt));
        Assert.StartsWith($"save entry 'PlayerData' cannot be read ({RecordPath})", line);
        Assert.Contains("left untouched", line);

        DataManager.PlayerDataCategory.Money = 5; // played on in memory
        // Loading again must not reset the session to shipped values: the 5 coins exist only in
        // memory.
        SaveManager.Instance.Load();
        Assert.Equal(5, DataManager.PlayerDataCategory.money);
        Assert.True(rt.Saves.Flush(5000));
        Assert.Empty(rt.Saves.TakeErrors()); // never even tried
        // A record that could not be read may still be good, so it is neither overwritten nor set
        // aside, and no backup is made from the values in memory.
        Assert.Equal("keep me", File.ReadAllText(kept));
        Assert.False(File.Exists(RecordPath + ".bak"));
        Assert.Single(Errors(rt));
        Assert.Equal(6, Unlocked(DataManager.PiFuSCategory));
        // The catalogue was readable, so it keeps its unlocks in memory and on disk.
        Assert.Contains("\"isOpen\": true", File.ReadAllText(CataloguePath));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_named_once_per_entry_not_at_every_save()
    {
        // With a plain file at the folder's path neither entry can be written, however often it is
        // tried.
        File.WriteAllText(SaveDir, "a file where the save folder belongs");
        var rt = Start();
        SaveManager.Instance.Load();
        // Five changes ask for five saves, yet one line per entry is expected, two in all.
        for (int i = 1; i <= 5; i++) DataManager.PlayerDataCategory.Money = i;
        rt.Saves.Flush(5000);
        SaveManager.ReportWriteErrors(rt.Saves);

        var errors = Errors(rt);
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("save entry 'PlayerData' cannot be written", errors[0]);
        Assert.StartsWith("save entry 'PiFuSCategory' cannot be written", errors[1]);
        Assert.Equal(5, DataManager.PlayerDataCategory.money); // played on in memory
    }

    [Fact]
    public void A_link_planted_in_the_save_folder_is_never_written_through()
    {
        string outside = Path.Combine(dir, "outside.txt");
        File.WriteAllText(outside, "precious");
        Directory.CreateDirectory(SaveDir);
        // The links stand at the names that recovery and saving write to: the temporary file, the
        // backup and the copy of the corrupt record. The last can be placed beforehand because the
        // fixed clock makes its stamp known.
        File.CreateSymbolicLink(RecordPath + ".tmp", outside);
        File.CreateSymbolicLink(RecordPath + ".bak", outside);
        // The record is damaged so that Load has to set it aside, which brings the link at the
        // corrupt copy's name into play.
        File.WriteAllText(RecordPath, "{bad");
        string stamp = Noon.ToString("yyyyMMdd-HHmmss");
        File.CreateSymbolicLink($"{RecordPath}.{stamp}.corrupt", outside);
        var rt = Start();

        SaveManager.Instance.Load();
        DataManager.PlayerDataCategory.Money = 9;
        Assert.True(rt.Saves.Flush(5000));

        // Writing through any of the links would have changed this text.
        Assert.Equal("precious", File.ReadAllText(outside));
        Assert.Contains("\"money\": 9", File.ReadAllText(RecordPath));
        // The backup's name must now be a plain file, as the link there was replaced and not
        // followed.
        Assert.False(new FileInfo(RecordPath + ".bak").LinkTarget != null);
    }
}
