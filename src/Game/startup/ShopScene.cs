using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>The shop scene, last in the build list: for now a title and a way back to the saved level.</summary>
public static class ShopScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiParts.ScreenCanvas("ShopCanvas", 0);
        UiParts.Image(UiParts.Stretch("Backdrop", canvas.transform), Color.Rgb(40, 46, 78));
        var title = UiParts.Text(UiParts.Box("Title", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(900, 160)),
            Texts.Get("shop.title"), 96, Color.Rgb(255, 214, 90));
        UiParts.Outline(title, Color.Rgb(20, 22, 40), 4);
        var back = UiParts.Button("BackButton", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(520, 150),
            Color.Rgb(80, 170, 255), Texts.Get("shop.back"), 64, Color.white);
        back.onClick = BackToLevel;
    }

    /// <summary>Loads the level scene of the saved level.</summary>
    public static void BackToLevel() =>
        SceneManager.LoadScene(GameScenes.BuildIndexOfLevel(DataManager.PlayerDataCategory.currentLevelIndex));
}
