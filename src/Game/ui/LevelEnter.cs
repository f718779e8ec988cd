using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Fills a list of level buttons from <see cref="itemList"/>: "Btns" is the row container, "Item" the row
/// shown as the pattern, "levelName" the level's text. Rows are reused in order; missing ones are built from
/// <see cref="itemTemplate"/> under the pattern row's parent.
/// </summary>
public class LevelEnter : Behaviour
{
    public ScrollRectItem itemList = null!; // set with the scene
    /// <summary>Builds a fresh row like "Item" (scene objects are not copied, templates are).</summary>
    public Template? itemTemplate;

    public void Init(int levelId, IReadOnlyDictionary<string, Action> btnNames)
    {
        var btns = NodeOf(itemList.Get("Btns"));
        var item = NodeOf(itemList.Get("Item"));
        var levelName = TextOf(itemList.Get("levelName"));
        if (levelName != null) levelName.text = levelId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (btns == null) return;

        int i = 0;
        foreach (var (key, callback) in btnNames)
        {
            Transform row;
            if (btns.childCount > i) row = btns.GetChild(i);
            else if (itemTemplate != null) row = Instantiate(itemTemplate, item?.parent).transform;
            else
            {
                Log.Error($"{name}: no row for '{key}' (no item template)");
                return;
            }
            if (row.childCount > 0 && row.GetChild(0).gameObject.GetComponent<Text>() is Text label) label.text = key;
            if (row.gameObject.GetComponent<Button>() is Button button)
            {
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(callback);
            }
            i++;
        }
    }

    static Transform? NodeOf(EngineObject? o) => o switch
    {
        GameObject g => g.transform,
        Component c => c.transform,
        _ => null,
    };

    static Text? TextOf(EngineObject? o) => o as Text ?? (o as GameObject)?.GetComponent<Text>() ?? (o as Component)?.GetComponent<Text>();
}
