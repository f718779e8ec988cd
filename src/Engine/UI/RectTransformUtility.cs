using System.Numerics;
using Velto.Engine.Rendering;

namespace Velto.Engine.UI;

/// <summary>Conversions between screen points and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s local space under a screen point. Rectangles on screen canvases
    /// map directly (the camera is not needed); on world canvases the ray from <paramref name="cam"/> (or the
    /// canvas camera) meets the rectangle's plane. False when there is no such point.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        return UiSystem.ScreenToLocal(rect, CanvasOf(rect), screenPoint, cam, out localPoint);
    }

    /// <summary>World point on <paramref name="rect"/>'s plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        worldPoint = rect.TransformPoint(new Vector3(local, 0));
        return true;
    }

    /// <summary>Screen point of a world point: projected by <paramref name="cam"/>, or taken as is (screen canvases) without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam == null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);

    internal static Canvas? CanvasOf(Transform? t)
    {
        Canvas? root = null;
        for (; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is Canvas c && c.isActiveAndEnabled) root = c;
        return root;
    }
}
