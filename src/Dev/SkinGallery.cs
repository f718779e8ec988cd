/*
 * Sets up lights and camera, then a grid of figures standing in the world, then a canvas strip of
 * picture cards along the bottom. Both loops run on SkinLooks.Count and number skins from 1.
 * SkinPictures.Shoot comes between them, before the cards ask for their Suit and Blade pictures.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto.Dev;

/// <summary>
/// Every skin at once: twelve runners (suit n with blade n; the rare ones in the lower rows) above the 24
/// item pictures drawn from the same models.
/// </summary>
public static class SkinGallery
{
    public static void Build(Scene scene)
    {
        ShopStage.Lights(Color.Rgb(34, 40, 70), Color.Rgb(70, 80, 130), Color.Rgb(40, 44, 70));
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 5.0f, 19.5f);
        camGo.transform.localEulerAngles = new Vector3(3, 180, 0);
        camGo.AddComponent<Camera>().fieldOfView = 36;

        for (int i = 0; i < SkinLooks.Count; i++)
        {
            int col = i % 4, row = i / 4;
            var fig = ShowFigure.Build("Gallery" + (i + 1), null!, false, false);
            // The four columns centre on x = 0 (2.325, 0.775, -0.775, -2.325) and rows go down; i
            // = 5 stands at (0.775, 4.85).
            fig.transform.position = new Vector3((1.5f - col) * 1.55f, 7.4f - row * 2.55f, 0);
            fig.transform.localEulerAngles = new Vector3(0, -18, 0);
            ShowFigure.Wear(fig, i + 1, i + 1);
        }
        SkinPictures.Shoot();

        var canvas = UiParts.ScreenCanvas("GalleryCanvas", 10);
        var strip = UiParts.Box("Pictures", canvas.transform, new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(1060, 700));
        UiParts.Rounded(strip, new Color(0.08f, 0.09f, 0.16f, 0.85f), 36);
        for (int i = 0; i < 2 * SkinLooks.Count; i++)
        {
            int n = i % SkinLooks.Count + 1;
            bool blade = i >= SkinLooks.Count;
            // Blades start two rows below the suits, which leaves room for 12 suits at six a row;
            // a 13th would land on blade 1's card. With 12 skins, i = 19 is blade 8: column 1, row
            // 3, placed at (192, -524).
            int col = (n - 1) % 6, row = (n - 1) / 6 + (blade ? 2 : 0);
            var card = UiParts.Box("Picture" + (blade ? "Blade" : "Suit") + n, strip, new Vector2(0, 1), new Vector2(20 + col * 172, -20 - row * 168), new Vector2(160, 160));
            UiParts.Rounded(card, SkinLooks.IsRare(n) ? Color.Rgb(120, 70, 200) : Color.Rgb(60, 110, 200), 24);
            var pic = UiParts.Stretch("Image", card, 6);
            UiParts.Image(pic, Color.white, blade ? SkinPictures.Blade(n) : SkinPictures.Suit(n)).preserveAspect = true;
        }
        var title = UiParts.Text(UiParts.Box("Title", canvas.transform, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1000, 90)), "Skins 1-12 · blades 1-12", 54, Color.white);
        UiParts.Outline(title, new Color(0, 0, 0, 0.7f), 3);
    }
}
