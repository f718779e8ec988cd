/*
 * Covers the lifetime of the data and save managers and the loading of the two save entries, the
 * player record and the skin catalogue. The managers are reached through static members, so every
 * test begins with NewRuntime, which resets them; a second call within a test plays the part of a
 * new process. Tests that need files pass a temporary folder, close the log and delete the folder
 * at the end. The rest read their results from the shared record, the catalogue and the log.
 */
using Velto.Engine;
using Velto.Engine.Persistence;
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

public class ManagerTests
{
    /// <summary>
    /// Scene A is loaded at once, so a test can move to B by index 1.
    /// </summary>
    static Runtime WithTwoScenes()
    {
        var rt = NewRuntime();
        rt.Scenes.BuildList.Add(new SceneEntry("A", _ => new GameObject("a")));
        rt.Scenes.BuildList.Add(new SceneEntry("B", _ => new GameObject("b")));
        rt.Scenes.LoadNow(0);
        return rt;
    }

    [Fact]
    public void The_data_manager_outlives_scene_changes_and_is_created_once()
    {
        var rt = WithTwoScenes();
        var first = DataManager.Instance;
        var record = DataManager.PlayerDataCategory;
        // Writes the field, not the property, so nothing is saved and the value can survive only
        // in the object itself.
        record.money = 77;

        SceneManager.LoadScene(1);
        // The scene change takes effect during a frame; the checks on scene B need this one to
        // have run.
        rt.Frame(1 / 60f);

        Assert.Equal("B", SceneManager.GetActiveScene()?.name);
        Assert.Same(first, DataManager.Instance);
        Assert.True(first.Exists);
        Assert.Same(record, DataManager.PlayerDataCategory);
        Assert.Equal(77, DataManager.PlayerDataCategory.money);
        Assert.True(DataManager.isCreat);
        // The manager's object sits among the kept-alive roots, which is why unloading scene A
        // does not take it along.
        Assert.Single(rt.Scenes.KeptAlive.RootObjects, go => go.name == "SYS Data Manager");
    }

    [Fact]
    public void A_destroyed_data_manager_is_not_created_again_but_a_save_manager_is()
    {
        var rt = WithTwoScenes();
        var dm = DataManager.Instance;
        var sm = SaveManager.Instance;
        EngineObject.Destroy(dm.gameObject);
        EngineObject.Destroy(sm.gameObject);
        // Lets the destruction of both objects be carried out before the getters are asked again.
        rt.Frame(1 / 60f);

        // The getter keeps handing out the destroyed data manager, while the save manager's getter
        // builds a new one and stores it in its static field.
        Assert.Same(dm, DataManager.Instance);
        var again = SaveManager.Instance;
        Assert.NotSame(sm, again);
        Assert.True(again.Exists);
        Assert.Same(again, SaveManager.instance);
    }

    [Fact]
    public void A_new_runtime_starts_with_fresh_shipped_values()
    {
        NewRuntime();
        DataManager.PlayerDataCategory.money = 5;
        var old = DataManager.Instance;
        NewRuntime();
        // Looks at the field before the property is used, because reading Instance creates a
        // manager and would hide a missing reset.
        Assert.Null(DataManager.instance);
        Assert.False(DataManager.isCreat);
        Assert.NotSame(old, DataManager.Instance);
        Assert.Equal(2000, DataManager.PlayerDataCategory.money);
    }

    /// <summary>
    /// The columns are the reason, the preparation, the expected errors and the money after
    /// loading. In the second case only the player record is saved, so money becomes 42 while the
    /// catalogue starts from the shipped values and is named in the one error.
    /// </summary>
    public static TheoryData<string, Action<Runtime>, string[], int> MissingLoads => new()
    {
        { "nothing saved yet: a first start, no error", _ => { }, new string[0], 2000 },
        { "skin catalogue missing beside a record", rt =>
        {
            var r = ShippedData.NewPlayerData();
            r.money = 42;
            rt.Saves.Save("PlayerData", r);
        },
            new[] { "save entry 'PiFuSCategory' does not exist; starting it from the shipped record" }, 42 },
    };

    [Theory]
    [MemberData(nameof(MissingLoads))]
    public void A_missing_entry_starts_from_the_shipped_values_and_its_sibling_still_loads(string because, Action<Runtime> arrange,
        string[] errors, int money)
    {
        var rt = NewRuntime();
        arrange(rt);
        // Taken before the load and checked after it, so the values must be right in this very
        // object, to which callers may hold a reference.
        var catalogue = DataManager.PiFuSCategory;

        DataManager.PlayerDataCategory.Load();

        Assert.Equal(errors, Errors(rt));
        // The line that marks a completed load must be absent when an entry is missing.
        Assert.DoesNotContain("执行加载", Lines(rt));
        Assert.Equal(money, DataManager.PlayerDataCategory.money);
        Assert.True(catalogue.normalPiFuSSprite[0].isOpen, because);
        Assert.False(catalogue.normalPiFuSSprite[1].isOpen, because);
    }

    [Fact]
    public void A_corrupt_entry_is_reported_and_changes_nothing()
    {
        string dir = Directory.CreateTempSubdirectory("velto-data-").FullName;
        try
        {
            var rt = NewRuntime(dir);
            Assert.NotNull(rt.Saves.Folder);
            // Nothing has been saved yet, so the folder may not exist when the file is written by
            // hand.
            Directory.CreateDirectory(rt.Saves.Folder);
            // JSON that breaks off after the key: the entry exists but cannot be parsed, which
            // must be told apart from a missing one.
            File.WriteAllText(Path.Combine(rt.Saves.Folder, SaveStore.FileNameFor("PlayerData")), "{ \"money\": ");

            SaveManager.Instance.Load();

            var errors = Errors(rt);
            // One error for the corrupt record and one for the absent catalogue: the first failure
            // does not stop the second entry from being tried.
            Assert.Equal(2, errors.Length);
            Assert.StartsWith("save entry 'PlayerData' is corrupt", errors[0]);
            Assert.StartsWith("save entry 'PiFuSCategory' does not exist", errors[1]);
            Assert.Equal(2000, DataManager.PlayerDataCategory.money);
            rt.Log.Close();
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_saved_record_and_catalogue_come_back_in_place_in_a_new_process()
    {
        string dir = Directory.CreateTempSubdirectory("velto-data-").FullName;
        try
        {
            var rt1 = NewRuntime(dir);
            var catalogue = DataManager.PiFuSCategory;
            // The with expression makes a changed copy, so it has to be stored back into the array
            // to count.
            catalogue.rarityweaponPiFuSprite[2] = catalogue.rarityweaponPiFuSprite[2] with { isOpen = true };
            DataManager.PlayerDataCategory.角色皮肤抽奖基础消耗和消耗递增 = "500+100";
            DataManager.PlayerDataCategory.PersonPiFuIndex = 4;
            // The property write comes last because it triggers the save; the plain field and the
            // array element set above do not save by themselves.
            DataManager.PlayerDataCategory.Money = 1234;
            // The save must have reached the disk before the second runtime reads the same folder.
            Assert.True(rt1.Saves.Flush(5000));
            rt1.Log.Close();

            var rt2 = NewRuntime(dir);
            var record = DataManager.PlayerDataCategory;
            var listener = 0;
            record.MoneyChange.Add(() => listener++);
            // Shows the shipped value first, so the 1234 further down can have come only from the
            // load.
            Assert.Equal(2000, record.money);

            record.Load();

            // Loading fills the existing record rather than replacing it, so references and
            // listeners stay valid.
            Assert.Same(record, DataManager.PlayerDataCategory);
            Assert.Equal((1234, 4, "500+100", ""), (record.money, record.personPiFuIndex, record.角色皮肤抽奖基础消耗和消耗递增, record.dateTime));
            Assert.True(DataManager.PiFuSCategory.rarityweaponPiFuSprite[2].isOpen);
            Assert.Equal(PiFuKind.weaponPiFu, DataManager.PiFuSCategory.rarityweaponPiFuSprite[2].piFuKind);
            Assert.Equal(1, record.MoneyChange.Count); // listeners survive a load
            // The money went from 2000 to 1234 without a call: loading does not raise the change
            // lists.
            Assert.Equal(0, listener);
            Assert.Contains("执行加载", Lines(rt2));
            Assert.Empty(Errors(rt2));
            rt2.Log.Close();
        }
        finally { Directory.Delete(dir, true); }
    }
}
