using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto.Tests.Support;

/// <summary>Small UI builders.</summary>
public static class TestUi
{
    /// <summary>An element with anchors and pivot at the parent's bottom left, so <paramref name="pos"/> is its bottom-left corner in parent units.</summary>
    public static RectTransform Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = GameObject.CreateUI(name, parent).RequireRect();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }
}
