/*
 * Loads a scene in one language and compares the width each label needs with the width of its box.
 * Labels that wrap, hold a line break or are empty are left out, because only text on a single
 * line can run over sideways.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Game.Tests.UI;

/// <summary>Every one-line label of a screen, shown or hidden, fits its box in both languages.</summary>
public class TextFitTests
{
    static IEnumerable<GameObject> All(GameObject go)
    {
        yield return go;
        for (int i = 0; i < go.transform.childCount; i++)
            foreach (var c in All(go.transform.GetChild(i).gameObject)) yield return c;
    }

    [Theory]
    [InlineData("en", "Start")]
    [InlineData("zh", "Start")]
    [InlineData("en", "Level1")]
    [InlineData("zh", "Level1")]
    [InlineData("en", "Shop")]
    [InlineData("zh", "Shop")]
    public void One_line_labels_fit_their_boxes(string lang, string scene)
    {
        // The language is chosen before the scene is loaded, so the labels are built in it;
        // finally undoes the choice, which outlives the fixture.
        Texts.Use(lang);
        try
        {
            using var f = new LevelFixture();
            f.Rt.Scenes.LoadNow(f.Rt.Scenes.IndexOf(scene));
            f.Frames(2);
            var labels = f.Rt.Scenes.Active.RootObjects.SelectMany(All)
                .Select(g => g.GetComponent<Text>())
                .Where(t => t != null && t.text.Length > 0 && t.horizontalOverflow == HorizontalWrapMode.Overflow && !t.text.Contains('\n'))
                .ToList();
            // With no labels at all the width check would pass without testing anything.
            Assert.NotEmpty(labels);
            // One unit of excess is tolerated.
            var over = labels.Where(t => t.preferredWidth > t.rectTransform.rect.width + 1)
                .Select(t => $"{t.gameObject.name} '{t.text}': {t.preferredWidth:0} > {t.rectTransform.rect.width:0}");
            Assert.Empty(over);
        }
        finally { Texts.Use(null); }
    }
}
