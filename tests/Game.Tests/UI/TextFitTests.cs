/*
 * Loads each screen in each language and text size and compares the preferred width of its
 * one-line labels with the width of their boxes. All walks the scene's object trees, the test
 * filters out the labels that matter, and those too wide are listed with both widths in the
 * failure message.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Game.Tests.UI;

/// <summary>Every one-line label of a screen, shown or hidden, fits its box in both languages, at every text size.</summary>
public class TextFitTests
{
    /// <summary>
    /// Yields the object before its children, depth first. It goes through the transforms and never
    /// looks at the active flag, so hidden panels are included.
    /// </summary>
    static IEnumerable<GameObject> All(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var c in All(go.transform.GetChild(i).gameObject)) yield return c;
    }

    [Theory]
    [InlineData("en", "Start", 1f)]
    [InlineData("zh", "Start", 1f)]
    [InlineData("en", "Level1", 1f)]
    [InlineData("zh", "Level1", 1f)]
    [InlineData("en", "Shop", 1f)]
    [InlineData("zh", "Shop", 1f)]
    [InlineData("en", "Start", 1.3f)]
    [InlineData("zh", "Start", 1.3f)]
    [InlineData("en", "Level1", 1.3f)]
    [InlineData("zh", "Level1", 1.3f)]
    [InlineData("en", "Shop", 1.3f)]
    [InlineData("zh", "Shop", 1.3f)]
    public void One_line_labels_fit_their_boxes(string lang, string scene, float textScale)
    {
        using var f = new LevelFixture();
        // Language and text size are set before the scene loads, so its labels are built with both
        // in force.
        Texts.Use(lang);
        f.Rt.Ui.textScale = textScale;
        f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf(scene));
        f.Frames(2);
        var labels = f.Rt.Scenes.RequireActive().RootObjects.SelectMany(All)
            .Select(g => g.GetComponent<Text>())
            .OfType<Text>()
            .Where(t => t.text.Length > 0 && t.horizontalOverflow == HorizontalWrapMode.Overflow && !t.text.Contains('\n'))
            .ToList();
        // Without this, a screen where the filter finds nothing would pass unnoticed.
        Assert.NotEmpty(labels);
        // One unit of slack keeps rounding from counting as an overflow.
        var over = labels.Where(t => t.preferredWidth > t.RequireRect().rect.width + 1)
            .Select(t => $"{t.gameObject.name} '{t.text}': {t.preferredWidth:0} > {t.RequireRect().rect.width:0}");
        Assert.Empty(over);
        // a larger text size grows the labels that have room
        if (textScale > 1f) Assert.Contains(labels, t => t.SizeFactor > 1.1f);
    }
}
