/*
 * Builds a fixed test scene in a single pass: camera, sun and fog first, then the road and its
 * walls, the moving objects, and last a label in the world and a title on the screen. Nothing here
 * runs per frame; endless tweens and the Spinner components carry the motion after Build returns.
 * DevTools offers it under the name Demo, and BenchScene calls it before adding its own load, so a
 * change here also shifts what the bench measures.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Physics;
using Velto.Engine.Rendering;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

namespace Velto.Dev;

/// <summary>A small scene that exercises the engine: a lit road with walls, tweened objects, particles and labels.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 7, -9);
        camGo.transform.localEulerAngles = new Vector3(28, 0, 0);
        camGo.AddComponent<Camera>().farClipPlane = 200;
        var sun = new GameObject("Sun");
        sun.transform.localEulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>();
        // Fog ends at 120, short of the road's far end at z 130, about 139 from the camera.
        RenderSettings.fog = true;
        RenderSettings.fogStart = 30;
        RenderSettings.fogEnd = 120;

        var road = Look.Mat("DemoRoad", Color.Rgb(88, 150, 235));
        // Centre -0.5 with height 1 puts the road's top at y 0, the ground level the other heights
        // count from; it spans z -10 to 130.
        Look.Box("Road", null, new Vector3(0, -0.5f, 60), new Vector3(10, 1, 140), road).AddComponent<BoxCollider>();
        // The road is 10 wide, so its edge is at 5; a wall centred at 5.2 and 0.4 thick has its
        // inner face exactly there.
        foreach (int side in new[] { -1, 1 })
            Look.Box("Wall", null, new Vector3(side * 5.2f, 0.9f, 60), new Vector3(0.4f, 1.8f, 140), Look.Mat("DemoWall", Color.Rgb(255, 120, 90))).layer = Templates.BoundsLayer;

        for (int k = 0; k < 6; k++)
        {
            // Green climbs by 30 per cube, from 80 to 230; a seventh cube would pass 255.
            var cube = Look.Box("Cube" + k, null, new Vector3(-3 + k * 1.2f, 0.5f, 6 + k * 3), Vector3.One, Look.Mat("DemoCube" + k, Color.Rgb(255, 80 + k * 30, 60)));
            cube.transform.DoMoveY(2.5f, 0.8f + k * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            cube.AddComponent<Spinner>().degreesPerSecond = 60 + k * 20;
        }
        var ball = Look.Part("Ball", null, new Vector3(0, 1, 20), Mesh.Sphere, Look.Mat("DemoBall", Look.Gold), null, new Vector3(2f));
        ball.transform.DoMoveX(3f, 1.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        var fountain = Templates.Fountain("Fountain", null, new Vector3(0, 0.2f, 12), Look.Gold, Color.Rgb(120, 220, 255), true, 60, true);

        var world = GameObject.CreateUI("WorldLabel");
        var wc = world.AddComponent<Canvas>();
        wc.renderMode = RenderMode.WorldSpace;
        world.rectTransform!.sizeDelta = new Vector2(400, 120);
        world.transform.position = new Vector3(0, 4f, 20);
        // Scales the 400 by 120 canvas to 4 by 1.2 world units.
        world.transform.localScale = new Vector3(0.01f);
        var wt = GameObject.CreateUI("Text", world.transform).AddComponent<Text>();
        wt.rectTransform!.sizeDelta = new Vector2(400, 120);
        wt.fontSize = 60;
        wt.alignment = TextAnchor.MiddleCenter;
        wt.text = "<color=yellow>Lv<size=80>99</size></color>";

        var overlay = GameObject.CreateUI("Overlay");
        overlay.AddComponent<Canvas>();
        var scaler = overlay.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        var title = GameObject.CreateUI("Title", overlay.transform).AddComponent<Text>();
        var rt = title.rectTransform!;
        // Anchored across the parent's top edge: a width delta of 0 means full width, and with the
        // pivot at the top, -60 leaves a gap of 60 above the title.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, 200);
        rt.anchoredPosition = new Vector2(0, -60);
        title.fontSize = 90;
        title.alignment = TextAnchor.MiddleCenter;
        title.text = "Velto Run 第1关";
        title.gameObject.AddComponent<Outline>().effectDistance = new Vector2(4, -4);
    }
}
