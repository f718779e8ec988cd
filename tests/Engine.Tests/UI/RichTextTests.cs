/*
 * Checks how RichText.Parse splits tagged text into TextRuns and when a Text component parses
 * again. The table test flattens the runs through Describe into short strings, so text, size,
 * colour and weight are compared in one go. Another test reads the run colours directly, and a
 * third feeds in random tag-like strings and checks properties that must hold for any input. The
 * last goes through UiFixture and compares the runs in successive draw lists.
 */
using Velto.Engine.UI;


namespace Velto.Engine.Tests.UI;

public class RichTextTests
{
    // Runs written as text|size[|colour][|b]; colours as #rrggbb when set by markup.
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("plain", new[] { "plain|40" })]
    [InlineData("Lv<size=70>12</size>", new[] { "Lv|40", "12|70" })]
    [InlineData("<size=70>12</size>级", new[] { "12|70", "级|40" })]
    [InlineData("<color=red>A</color>B", new[] { "A|40|#ff0000", "B|40" })]
    [InlineData("<color=#00ff00>x</color>", new[] { "x|40|#00ff00" })]
    [InlineData("<color=\"#0000ff\">q</color>", new[] { "q|40|#0000ff" })]
    [InlineData("<size=50><color=red>a</color>b</size>c", new[] { "a|50|#ff0000", "b|50", "c|40" })]
    [InlineData("<b>bold</b> not", new[] { "bold|40|b", " not|40" })]
    [InlineData("<SIZE=60>x</SIZE>", new[] { "x|60" })]
    [InlineData("<size=70>12", new[] { "<size=70>12|40" })]
    [InlineData("12</size>", new[] { "12</size>|40" })]
    [InlineData("<size=abc>x</size>", new[] { "<size=abc>x</size>|40" })]
    [InlineData("<size=-5>x</size>", new[] { "<size=-5>x</size>|40" })]
    [InlineData("<color=nocolour>x</color>", new[] { "<color=nocolour>x</color>|40" })]
    [InlineData("<blink>x</blink>", new[] { "<blink>x</blink>|40" })]
    [InlineData("a < b > c", new[] { "a < b > c|40" })]
    [InlineData("<<b>x</b>", new[] { "<|40", "x|40|b" })]
    [InlineData("<size=70></size>", new string[0])]
    [InlineData("<size=60><b>x</size>", new[] { "<b>x|60" })]
    [InlineData("<b><size=30>x</b></size>", new[] { "<size=30>x|40|b", "</size>|40" })]
    [InlineData("<size=80>", new[] { "<size=80>|40" })]
    public void Parses_markup_into_runs(string source, string[] expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(source, 40, Color.white, runs);
        Assert.Equal(expected, runs.Select(Describe).ToArray());
    }

    /// <summary>
    /// The colour is written only when customColor is set, so a run in the base colour gives just
    /// "B|40". Channels are cut to a byte, not rounded: 1 gives ff, while 0.5 would give 7f.
    /// </summary>
    static string Describe(TextRun r)
    {
        var s = $"{r.text}|{r.size:0.##}";
        if (r.customColor) s += $"|#{(int)(r.color.r * 255):x2}{(int)(r.color.g * 255):x2}{(int)(r.color.b * 255):x2}";
        if (r.bold) s += "|b";
        return s;
    }

    [Fact]
    public void Runs_without_markup_colour_take_the_base_colour()
    {
        var runs = new List<TextRun>();
        var baseColour = new Color(0.2f, 0.4f, 0.6f);
        RichText.Parse("a<size=9>b</size><color=red>c</color>", 20, baseColour, runs);
        // A size tag alone keeps the base colour, so b matches a and only c is red.
        Assert.Equal(new[] { baseColour, baseColour, Color.red }, runs.Select(r => r.color).ToArray());
    }

    /// <summary>
    /// The fixed seed repeats the same 3000 strings, each 0 to 29 characters long because Next
    /// leaves out its upper bound. The string itself is the assert message, so a failure can be
    /// replayed.
    /// </summary>
    [Fact]
    public void Random_markup_never_throws_and_never_invents_characters()
    {
        const string alphabet = "<>/=#bsizecolr0179 级a\"";
        var rng = new Random(7);
        var runs = new List<TextRun>();
        for (int n = 0; n < 3000; n++)
        {
            var chars = new char[rng.Next(0, 30)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var s = new string(chars);
            // The list is not cleared between rounds, so the checks below also rely on Parse
            // replacing the runs of the round before.
            RichText.Parse(s, 30, Color.white, runs);
            string shown = string.Concat(runs.Select(r => r.text));
            Assert.True(shown.Length <= s.Length, s);
            Assert.True(IsSubsequence(shown, s), s);
            Assert.All(runs, r => Assert.True(r.size > 0 && r.text.Length > 0, s));
        }
    }

    /// <summary>
    /// Greedy match in which j counts the characters of a found so far, in order. With a = "x&lt;"
    /// and b = "&lt;b&gt;x&lt;", the x matches at the fourth character and the last &lt; completes
    /// it.
    /// </summary>
    static bool IsSubsequence(string a, string b)
    {
        int j = 0;
        foreach (char c in b) if (j < a.Length && a[j] == c) j++;
        return j == a.Length;
    }

    [Fact]
    public void Text_reparses_only_when_its_string_changes()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var t = UiFixture.Box(canvas.transform, "t", default, new System.Numerics.Vector2(200, 50)).gameObject.AddComponent<Text>();
        t.fontSize = 30;
        t.text = "Lv<size=70>12</size>";
        var first = f.Rt.Ui.BuildDrawList();
        // Run 0 holds "Lv" and run 1 the sized "12", hence the + 1.
        string before = first.runs[first.commands[0].runStart + 1].text;
        var again = f.Rt.Ui.BuildDrawList();
        // Compared by reference: an equal string newly cut by a second parse would fail here.
        Assert.Same(before, again.runs[again.commands[0].runStart + 1].text);
        t.text = "Lv<size=70>13</size>";
        var changed = f.Rt.Ui.BuildDrawList();
        Assert.Equal("13", changed.runs[changed.commands[0].runStart + 1].text);
    }
}
