using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.UI;

/// <summary>
/// Something drawn on a canvas: a rectangle of its <see cref="RectTransform"/> in <see cref="color"/>.
/// With <see cref="raycastTarget"/> it takes pointer events (they go to the handlers on its object or above).
/// </summary>
public abstract class Graphic : Component
{
    internal override UiKinds UiKind => UiKinds.Graphic;
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform? rectTransform => transform as RectTransform;

    /// <summary>The root canvas this graphic is drawn on, or null.</summary>
    public Canvas? canvas => RectTransformUtility.CanvasOf(transform);

    /// <summary>Size the graphic would like for its content, in canvas units (used by layout groups and fitters).</summary>
    public virtual float preferredWidth => 0;
    public virtual float preferredHeight => 0;
    public virtual float minWidth => 0;
    public virtual float minHeight => 0;

    /// <summary>Sizes the rectangle to the content's natural size.</summary>
    public virtual void SetNativeSize() { }
}

/// <summary>A sprite (or a plain rectangle without one), whole, 9-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Sliced, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial360 }
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin360 { Bottom, Right, Top, Left }

    public Sprite? sprite;
    public Type type = Type.Simple;
    float fill = 1f;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>Where the fill starts: <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> as an int.</summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool preserveAspect;
    /// <summary>Sliced images: draw the middle part too.</summary>
    public bool fillCenter = true;
    /// <summary>Sliced images: the borders are drawn at sprite pixels divided by this, in canvas units.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>Visible part of a filled image, 0 to 1.</summary>
    public float fillAmount { get => fill; set => fill = MathX.Clamp01(value); }

    public override float preferredWidth => sprite == null ? 0 : type == Type.Sliced ? SliceMin().X : sprite.width;
    public override float preferredHeight => sprite == null ? 0 : type == Type.Sliced ? SliceMin().Y : sprite.height;
    public override float minWidth => sprite != null && type == Type.Sliced ? SliceMin().X : 0;
    public override float minHeight => sprite != null && type == Type.Sliced ? SliceMin().Y : 0;

    Vector2 SliceMin()
    {
        float k = pixelsPerUnitMultiplier > 1e-4f ? 1f / pixelsPerUnitMultiplier : 1f;
        var b = sprite?.border ?? default;
        return new Vector2(b.X + b.Z, b.Y + b.W) * k;
    }

    public override void SetNativeSize()
    {
        if (sprite == null || rectTransform is not RectTransform rt) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.width, sprite.height);
    }
}

/// <summary>Fades, and optionally blocks or lets through pointer events for, everything below it.</summary>
public sealed class CanvasGroup : Component
{
    internal override UiKinds UiKind => UiKinds.Group;
    float a = 1f;
    public float alpha { get => a; set => a = MathX.Clamp01(value); }
    /// <summary>When false, elements below still block the pointer but receive no events.</summary>
    public bool interactable = true;
    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool blocksRaycasts = true;
    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups;
}

/// <summary>Draws a copy of the text on the same object behind it, offset by <see cref="effectDistance"/> (canvas units, y up).</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    public Vector2 effectDistance = new(1, -1);
    /// <summary>Multiply the effect colour's alpha by the text's.</summary>
    public bool useGraphicAlpha = true;
}

/// <summary>Draws an outline around the text on the same object, <see cref="Shadow.effectDistance"/> thick.</summary>
public class Outline : Shadow { }

/// <summary>Clips the graphics below it to its rectangle (screen canvases, unrotated).</summary>
public sealed class RectMask2D : Component
{
    internal override UiKinds UiKind => UiKinds.Mask;
    public RectTransform? rectTransform => transform as RectTransform;
}
