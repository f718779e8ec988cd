using System.Numerics;

namespace Velto.Engine.UI;

public enum UiCommandKind : byte { Image, Text }

/// <summary>
/// One thing to draw, in draw order. Corners are screen pixels of the game viewport (origin bottom left,
/// y up) in the order bottom-left, top-left, top-right, bottom-right of the element's rectangle.
/// Colours already include the canvas-group alpha.
/// </summary>
public struct UiDrawCommand
{
    public UiCommandKind kind;
    public Vector2 bl, tl, tr, br;
    public Color color;
    /// <summary>True when <see cref="clip"/> (screen pixels, origin bottom left) limits the drawing.</summary>
    public bool clipped;
    public Rect clip;
    /// <summary>The graphic this command came from.</summary>
    public Graphic source;

    // images
    public Sprite? sprite;
    public Image.Type imageType;
    public Image.FillMethod fillMethod;
    public int fillOrigin;
    public float fillAmount;
    public bool fillClockwise;
    public bool fillCenter;
    /// <summary>Sliced images: screen pixels per sprite pixel of the borders.</summary>
    public float sliceScale;

    /// <summary>Screen vectors (pixels, y up) of one canvas unit along the element's local x and local y.</summary>
    public Vector2 ux, uy;
    /// <summary>Size of the element's rectangle in canvas units.</summary>
    public Vector2 rectSize;

    // texts
    /// <summary>Range of <see cref="UiDrawList.runs"/>; run sizes are canvas units, colours final.</summary>
    public int runStart, runCount;
    public TextAnchor alignment;
    /// <summary>Wrap width in canvas units, 0 for none.</summary>
    public float wrapWidth;
    public float lineSpacing;
    public bool hasShadow, hasOutline;
    public Color shadowColor, outlineColor;
    /// <summary>Shadow offset in canvas units (y up); outline thickness in canvas units.</summary>
    public Vector2 shadowOffset;
    public float outlineSize;
}

/// <summary>The commands of one frame and the text runs they refer to. Rebuilt in place each frame.</summary>
public sealed class UiDrawList
{
    public readonly List<UiDrawCommand> commands = new(256);
    public readonly List<TextRun> runs = new(256);
    public int Count => commands.Count;
    public UiDrawCommand this[int i] => commands[i];

    internal void Clear() { commands.Clear(); runs.Clear(); }

    /// <summary>The text of a text command, markup removed (for tests and tools).</summary>
    public string TextOf(in UiDrawCommand c)
    {
        if (c.runCount == 1) return runs[c.runStart].text;
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < c.runCount; i++) sb.Append(runs[c.runStart + i].text);
        return sb.ToString();
    }
}
