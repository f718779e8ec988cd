/*
 * Tests a table that pairs names with object references by position, and a level list that finds
 * its parts through such a table. The first tests look up keys by name and number, check the
 * reporting of misses and follow the delivery callback until the table is destroyed. The last one
 * fills the list twice, with more entries than rows and then with fewer, and clicks the rows to
 * see which handlers are left.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Game.Tests.UI;

/// <summary>The named-reference table and the level list filled from one.</summary>
public class ScrollRectItemTests
{
    readonly UiTestFixture f = new();

    /// <summary>
    /// names[i] belongs to monos[i]. A null monos is allowed and stands for a table without
    /// objects.
    /// </summary>
    ScrollRectItem Table(string[] names, EngineObject[]? monos)
    {
        using (f.Rt.BeginConstruction())
        {
            var go = UiTestFixture.Box(f.Canvas.transform, "Table", Vector2.Zero, new Vector2(10, 10)).gameObject;
            var t = go.AddComponent<ScrollRectItem>();
            t.names.AddRange(names);
            t.monos = monos;
            return t;
        }
    }

    [Fact]
    public void Keys_reach_their_first_position_and_misses_answer_null()
    {
        GameObject a, b, c;
        using (f.Rt.BeginConstruction()) { a = new GameObject("a"); b = new GameObject("b"); c = new GameObject("c"); }
        var t = Table(new[] { "x", "y", "x" }, new EngineObject[] { a, b, c });
        Assert.Same(a, t.Get("x")); // listed twice: always the first
        Assert.Same(b, t.Get("y"));
        // Numeric keys count from 1: 3 is the last of three objects, while 0 and 4 both fall
        // outside and give null.
        Assert.Same(c, t.Get(3));
        Assert.Equal(3, t.Length);
        Assert.Null(t.Get("z"));
        Assert.Null(t.Get(0));
        Assert.Null(t.Get(t.Length + 1));
        Assert.Empty(UiTestFixture.Errors(f.Rt)); // players see no miss lines

        // Length counts the objects and not the names, so one name with a null array still gives
        // 0, and looking that name up gives null instead of throwing.
        var empty = Table(new[] { "x" }, null);
        Assert.Equal(0, empty.Length);
        Assert.Null(empty.Get("x"));
    }

    [Fact]
    public void Misses_are_named_when_reporting_is_on()
    {
        var t = Table(new[] { "x" }, Array.Empty<EngineObject>());
        // Misses are silent by default; this static switch turns them into error lines.
        ScrollRectItem.reportMisses = true;
        t.Get("nope");
        t.Get(0);
        // A missed numeric key is reported as its zero-based index, so 0 appears as -1. The lines
        // begin with the object's own name, "Table".
        Assert.Equal(new[] { "TableScrollRectItem : not found the key [nope]", "TableScrollRectItem : not found the key [-1]" },
            UiTestFixture.Errors(f.Rt));
    }

    [Fact]
    public void Deliver_hands_the_table_to_its_receiver_until_destroyed_and_the_rect_is_filled_before_the_first_frame()
    {
        var t = Table(Array.Empty<string>(), null);
        var got = new List<(string, EngineObject)>();
        t.InvokeFunc = (n, o) => got.Add((n, o));
        // Still null straight after construction; the frame that follows fills it in.
        Assert.Null(t.rectTransform);
        f.Frame();
        Assert.Same(t.transform, t.rectTransform);

        t.Deliver("open");
        // The destruction has taken effect once the frame has run. Deliver then returns without
        // calling the receiver, so "late" is missing from the list.
        EngineObject.Destroy(t.gameObject);
        f.Frame();
        t.Deliver("late");
        Assert.Equal(new[] { ("open", (EngineObject)t) }, got);
    }

    // A level list: "Btns" holds the pattern row "Item" (a button with a label child); new rows come from a template.
    sealed class LevelList(LevelEnter enter, Transform btns, Text levelName)
    {
        public readonly LevelEnter enter = enter;
        public readonly Transform btns = btns;
        public readonly Text levelName = levelName;
    }

    /// <summary>
    /// The label has to be the first child, because Label reads child 0. Its "?" lets a test tell a
    /// row that was never labelled.
    /// </summary>
    static GameObject Row(Transform? parent, string name)
    {
        var row = GameObject.CreateUI(name, parent);
        row.AddComponent<Image>();
        row.AddComponent<Button>();
        GameObject.CreateUI("Label", row.transform).AddComponent<Text>().text = "?";
        return row;
    }

    LevelList MakeLevelList()
    {
        LevelList l;
        using (f.Rt.BeginConstruction())
        {
            var root = GameObject.CreateUI("Levels", f.Canvas.transform);
            var btns = GameObject.CreateUI("Btns", root.transform).transform;
            var item = Row(btns, "Item");
            var levelName = GameObject.CreateUI("LevelName", root.transform).AddComponent<Text>();
            var table = root.AddComponent<ScrollRectItem>();
            // The order must match the monos array on the next line, since the two are paired by
            // position.
            table.names.AddRange(new[] { "Btns", "Item", "levelName" });
            table.monos = new EngineObject[] { btns.gameObject, item, levelName };
            var enter = root.AddComponent<LevelEnter>();
            enter.itemList = table;
            // Builds the same shape as the pattern row, so new rows also have a button and a label
            // at child 0.
            enter.itemTemplate = new Template("Row", p => Row(p, "Row"));
            l = new LevelList(enter, btns, levelName);
        }
        f.Frame();
        return l;
    }

    static string Label(Transform row) => row.GetChild(0).gameObject.Require<Text>().text;

    [Fact]
    public void Init_labels_reused_and_new_rows_and_rewires_their_clicks()
    {
        var l = MakeLevelList();
        var calls = new Calls();
        var pattern = l.btns.GetChild(0).gameObject.Require<Button>();
        // One handler of each kind goes on the pattern row: Init clears run-time listeners such as
        // "stale" but keeps bindings.
        pattern.onClick.AddBinding(calls.Note("binding"));
        pattern.onClick.AddListener(calls.Note("stale"));

        // Three entries meet one existing row: the first reuses it and the other two are built
        // from the template. That is why "binding" is logged only once, ahead of "A".
        l.enter.Init(12, new Dictionary<string, Action> { ["A"] = calls.Note("A"), ["B"] = calls.Note("B"), ["C"] = calls.Note("C") });

        Assert.Equal("12", l.levelName.text);
        Assert.Equal(3, l.btns.childCount);
        Assert.Equal(new[] { "A", "B", "C" }, Enumerable.Range(0, 3).Select(i => Label(l.btns.GetChild(i))));
        for (int i = 0; i < 3; i++) l.btns.GetChild(i).gameObject.Require<Button>().onClick.Invoke();
        // the run-time listener is gone, the scene binding stays
        Assert.Equal(new[] { "binding", "A", "B", "C" }, calls.Log);

        calls.Log.Clear();
        // One entry meets three rows. Only the first row is relabelled and rewired; the others are
        // neither removed nor cleared and keep B and C. "A" is no longer logged, because its
        // listener was replaced.
        l.enter.Init(3, new Dictionary<string, Action> { ["D"] = calls.Note("D") });
        Assert.Equal(3, l.btns.childCount);
        Assert.Equal(new[] { "D", "B", "C" }, Enumerable.Range(0, 3).Select(i => Label(l.btns.GetChild(i))));
        l.btns.GetChild(0).gameObject.Require<Button>().onClick.Invoke();
        Assert.Equal(new[] { "binding", "D" }, calls.Log);
    }
}
