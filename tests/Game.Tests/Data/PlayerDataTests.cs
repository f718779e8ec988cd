/*
 * Pins down how the player record stores, announces and saves its values. Writing a property sets
 * the field, raises at most one change list and then saves, whereas writing a field does none of
 * the rest. The tests attach a Listener before the change and afterwards compare the live record
 * with one loaded from the save store into a fresh object. NewRuntime comes first in each test, as
 * the record is shared through DataManager.
 */
using System.Text.Json.Nodes;
using Velto.Engine;
using Velto.Engine.Persistence;
using Velto.Engine.UI;
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

public class PlayerDataTests
{
    /// <summary>
    /// Compared as a sequence, so adding, removing or moving a saved field means changing this list
    /// as well.
    /// </summary>
    static readonly string[] SavedFields =
    {
        "currentLevelIndex", "playerStartLevel", "personPiFuIndex", "weaponPiFuIndex", "liXianJiangLi", "bossLevelNum",
        "dateTime", "money", "month", "day", "hour", "角色皮肤抽奖基础消耗和消耗递增", "武器皮肤抽奖基础消耗和消耗递增",
    };

    /// <summary>Counts raises of the three change lists, and whether the record was already saved when each ran.</summary>
    sealed class Listener
    {
        /// <summary>
        /// Entries raised after a save carry the suffix " after save", so comparing with the bare
        /// name checks the order as well as the call.
        /// </summary>
        public readonly List<string> raised = new();
        public Listener(Runtime rt, PlayerDataCategory p)
        {
            p.PiFuChange.Add(() => raised.Add("PiFuChange" + Saved(rt)));
            p.MoneyChange.Add(() => raised.Add("MoneyChange" + Saved(rt)));
            p.PlayerStartLevelChange.Add(() => raised.Add("PlayerStartLevelChange" + Saved(rt)));
        }
        static string Saved(Runtime rt) => rt.Saves.Has("PlayerData") ? " after save" : "";
    }

    /// <summary>
    /// Loads the stored entry into a new record and serialises that one, so the result shows what
    /// was saved and not what the live object holds.
    /// </summary>
    static JsonObject SavedRecord(Runtime rt)
    {
        var probe = new PlayerDataCategory();
        Assert.True(rt.Saves.TryLoad("PlayerData", probe, out _));
        var record = JsonNode.Parse(SaveStore.Serialize(probe));
        Assert.NotNull(record);
        return record.AsObject();
    }

    /// <summary>
    /// The columns are the property, the write, a reader for the field behind it, the expected
    /// value and the list that must be raised, with null for none.
    /// </summary>
    public static TheoryData<string, Action<PlayerDataCategory>, Func<PlayerDataCategory, object?>, object, string?> Properties => new()
    {
        { "CurrentLevelIndex", p => p.CurrentLevelIndex = 4, p => p.currentLevelIndex, 4, null },
        { "PlayerStartLevel", p => p.PlayerStartLevel = 9, p => p.playerStartLevel, 9, "PlayerStartLevelChange" },
        { "PersonPiFuIndex", p => p.PersonPiFuIndex = 3, p => p.personPiFuIndex, 3, "PiFuChange" },
        { "WeaponPiFuIndex", p => p.WeaponPiFuIndex = 5, p => p.weaponPiFuIndex, 5, "PiFuChange" },
        { "LiXianJiangLi", p => p.LiXianJiangLi = 2, p => p.liXianJiangLi, 2, null },
        { "BossLevelNum", p => p.BossLevelNum = 7, p => p.bossLevelNum, 7, null },
        { "Money", p => p.Money = 2000, p => p.money, 2000, "MoneyChange" }, // unchanged value still notifies and saves
        { "Money negative", p => p.Money = -50, p => p.money, -50, "MoneyChange" },
        { "DateTime", p => p.DateTime = "2024/5/6 7:08:09", p => p.dateTime, "2024/5/6 7:08:09", null },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void A_property_write_stores_notifies_its_list_then_saves(string because, Action<PlayerDataCategory> write,
        Func<PlayerDataCategory, object?> field, object expected, string? list)
    {
        var rt = NewRuntime();
        var p = DataManager.PlayerDataCategory;
        var listener = new Listener(rt, p);

        write(p);

        Assert.Equal(expected, field(p));
        // The bare list name proves that listeners ran before the save; a reversed order would
        // give "MoneyChange after save".
        Assert.Equal(list == null ? new string[0] : new[] { list }, listener.raised);
        Assert.True(rt.Saves.Has("PlayerData"), because);
        // A single property write stores both entries, so the catalogue is saved along with the
        // record.
        Assert.True(rt.Saves.Has("PiFuSCategory"), because);
        var probe = new PlayerDataCategory();
        rt.Saves.TryLoad("PlayerData", probe, out _);
        Assert.Equal(expected, field(probe));
    }

    [Fact]
    public void Writing_fields_directly_neither_notifies_nor_saves()
    {
        var rt = NewRuntime();
        var p = DataManager.PlayerDataCategory;
        var listener = new Listener(rt, p);
        // Code that sets fields directly has to save and notify for itself.
        p.money = 5;
        p.角色皮肤抽奖基础消耗和消耗递增 = "100+50";
        Assert.Empty(listener.raised);
        Assert.False(rt.Saves.Has("PlayerData"));
    }

    [Fact]
    public void Listeners_run_once_each_in_subscription_order_and_can_unsubscribe()
    {
        NewRuntime();
        var p = DataManager.PlayerDataCategory;
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action? b = null;
        // Removing itself while the list is being run must not make the list skip c, the next
        // listener.
        b = () => { calls.Add("b"); p.MoneyChange.Remove(b!); }; // set before the list runs it
        p.MoneyChange.Add(a);
        p.MoneyChange.Add(b);
        p.MoneyChange.Add(() => calls.Add("c"));

        p.Money = 1;
        p.Money = 2;
        p.MoneyChange.Remove(a);
        p.Money = 3;

        // The first write runs a, b and c, and b drops out. The second runs a and c. Then a is
        // removed, and the third runs c alone.
        Assert.Equal(new[] { "a", "b", "c", "a", "c", "c" }, calls);
    }

    [Fact]
    public void Recover_resets_the_progress_keeps_month_day_hour_notifies_nobody_and_saves()
    {
        var rt = NewRuntime();
        var p = DataManager.PlayerDataCategory;
        // Every field gets a value other than its reset one, so a field that Recover forgets would
        // show up.
        p.currentLevelIndex = 8; p.playerStartLevel = 40; p.personPiFuIndex = 3; p.weaponPiFuIndex = 4;
        p.liXianJiangLi = 5; p.bossLevelNum = 6; p.dateTime = "x"; p.money = 7;
        p.month = 3; p.day = 4; p.hour = 5;
        p.角色皮肤抽奖基础消耗和消耗递增 = "1+1"; p.武器皮肤抽奖基础消耗和消耗递增 = "2+2";
        var listener = new Listener(rt, p);

        p.Recover();

        Assert.Empty(listener.raised);
        var saved = SavedRecord(rt);
        // Month, day and hour keep their 3, 4 and 5. The date text becomes null here, whereas the
        // shipped record starts with an empty string.
        Assert.Equal(
            new object?[] { 1, 1, 1, 1, 0, 0, null, 2000, 3, 4, 5, null, null },
            new object[] { p.currentLevelIndex, p.playerStartLevel, p.personPiFuIndex, p.weaponPiFuIndex, p.liXianJiangLi,
                p.bossLevelNum, p.dateTime, p.money, p.month, p.day, p.hour, p.角色皮肤抽奖基础消耗和消耗递增, p.武器皮肤抽奖基础消耗和消耗递增 });
        // Read from the stored entry, so the reset has been saved and not just made in memory.
        Assert.Equal(2000, (int?)saved["money"]);
        Assert.Equal(3, (int?)saved["month"]);
    }

    [Fact]
    public void The_saved_record_holds_the_thirteen_data_fields_in_order_and_no_change_lists()
    {
        var rt = NewRuntime();
        var p = DataManager.PlayerDataCategory;
        // With a listener attached the list is not empty, so it would be noticed if it were
        // written out with the data.
        p.MoneyChange.Add(() => { });
        p.Save();
        Assert.Equal(SavedFields, SavedRecord(rt).Select(kv => kv.Key));
        // The live record must serialise to the same keys as the one that went through the store.
        Assert.Equal(SavedFields, JsonNode.Parse(SaveStore.Serialize(p))?.AsObject().Select(kv => kv.Key));
    }

    [Fact]
    public void The_shipped_record_is_the_first_start()
    {
        NewRuntime();
        var p = DataManager.PlayerDataCategory;
        // Month, day and hour start at 0 and the date text is empty; the two draw costs stay null
        // until something sets them.
        Assert.Equal(
            new object?[] { 1, 1, 1, 1, 0, 0, "", 2000, 0, 0, 0, null, null },
            new object?[] { p.currentLevelIndex, p.playerStartLevel, p.personPiFuIndex, p.weaponPiFuIndex, p.liXianJiangLi,
                p.bossLevelNum, p.dateTime, p.money, p.month, p.day, p.hour, p.角色皮肤抽奖基础消耗和消耗递增, p.武器皮肤抽奖基础消耗和消耗递增 });
    }
}
