/*
 * Turns one node of the ordered element list into one draw command. BuildDrawList calls Emit for
 * each node from back to front, once a refresh has filled the node and clip lists. Emit drops what
 * cannot be seen, projects the rectangle's corners to screen pixels and appends the command; a
 * text's runs go to a list shared by the commands. FitAspect shrinks an image's rectangle before
 * projection, and AddEffects reads shadow and outline settings from the text's sibling components.
 */
using System.Numerics;

namespace Velto.Engine.UI;

public sealed partial class UiSystem
{
    void Emit(in Node n)
    {
        var g = n.graphic;
        if (!g.isActiveAndEnabled || !g.gameObject.activeInHierarchy) return;
        // The node's alpha already carries its canvas groups: a colour alpha of 0.5 under a group
        // of 0.5 gives 0.25.
        float alpha = g.color.a * n.alpha;
        if (alpha <= 0.002f) return;
        if (g.rectTransform is not RectTransform r) return;
        var rect = r.rect;
        var img = g as Image;
        var txt = g as Text;
        if (txt != null && txt.Runs.Count == 0) return;
        if (img != null)
        {
            if (img.type == Image.Type.Filled && img.fillAmount <= 0) return;
            if (img.preserveAspect && img.sprite != null && img.type != Image.Type.Sliced) rect = FitAspect(rect, img.sprite, r.pivot);
        }

        var m = r.localToWorldMatrix;
        var canvas = n.canvas;
        // One corner that cannot be projected drops the whole element, since a quad needs all
        // four. On a world canvas this happens without a camera or when the corner is too near or
        // behind it.
        if (!ToScreen(canvas, Vector3.Transform(new Vector3(rect.xMin, rect.yMin, 0), m), out var bl)) return;
        if (!ToScreen(canvas, Vector3.Transform(new Vector3(rect.xMin, rect.yMax, 0), m), out var tl)) return;
        if (!ToScreen(canvas, Vector3.Transform(new Vector3(rect.xMax, rect.yMax, 0), m), out var tr)) return;
        if (!ToScreen(canvas, Vector3.Transform(new Vector3(rect.xMax, rect.yMin, 0), m), out var br)) return;

        Vector2 ux, uy;
        if (canvas.IsScreenSpace)
        {
            // World x and y are pixels here, so the matrix rows give the screen size of one local
            // unit directly: an unrotated scale of 2 yields ux = (2, 0) and uy = (0, 2).
            ux = new Vector2(m.M11, m.M12);
            uy = new Vector2(m.M21, m.M22);
        }
        else
        {
            // one unit along each local axis from the rectangle's centre, projected
            var c = rect.center;
            if (!ToScreen(canvas, Vector3.Transform(new Vector3(c.X, c.Y, 0), m), out var sc)
                || !ToScreen(canvas, Vector3.Transform(new Vector3(c.X + 1, c.Y, 0), m), out var sx)
                || !ToScreen(canvas, Vector3.Transform(new Vector3(c.X, c.Y + 1, 0), m), out var sy)) return;
            ux = sx - sc;
            uy = sy - sc;
        }

        // skip images off screen or outside the clip (texts may run past their rectangle, so they are kept)
        bool clipped = n.clip >= 0;
        var clip = clipped ? clips[n.clip] : default;
        if (clipped && (clip.width <= 0 || clip.height <= 0)) return;
        if (txt == null)
        {
            // Takes extremes over all four corners because rotation or mirroring can put any of
            // them outermost.
            float x0 = MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X)), x1 = MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X));
            float y0 = MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y)), y1 = MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y));
            if (x1 < 0 || y1 < 0 || x0 > rt.Input.screenWidth || y0 > rt.Input.screenHeight) return;
            if (clipped && (x1 < clip.xMin || x0 > clip.xMax || y1 < clip.yMin || y0 > clip.yMax)) return;
        }

        var cmd = new UiDrawCommand
        {
            bl = bl,
            tl = tl,
            tr = tr,
            br = br,
            ux = ux,
            uy = uy,
            rectSize = rect.size,
            clipped = clipped,
            clip = clip,
            source = g,
            color = g.color.WithAlpha(alpha),
        };

        if (txt != null)
        {
            cmd.kind = UiCommandKind.Text;
            cmd.alignment = txt.alignment;
            cmd.wrapWidth = txt.Wraps ? rect.width : 0;
            cmd.lineSpacing = txt.lineSpacing;
            var runs = txt.Runs;
            // Read before the loop appends, as the command refers to its runs by range: with 5
            // runs stored and 2 to add, runStart is 5 and runCount 2.
            cmd.runStart = drawList.runs.Count;
            cmd.runCount = runs.Count;
            for (int i = 0; i < runs.Count; i++)
            {
                var run = runs[i];
                // Here alpha includes the text's own colour alpha, so a custom run at 0.5 in a
                // text at 0.5 comes out at 0.25. Other runs take cmd.color, which is already
                // faded.
                var col = run.customColor ? run.color.WithAlpha(run.color.a * alpha) : cmd.color;
                drawList.runs.Add(new TextRun(run.text, run.size, col, run.bold, run.customColor));
            }
            AddEffects(txt, ref cmd, alpha);
        }
        else
        {
            cmd.kind = UiCommandKind.Image;
            if (img != null)
            {
                cmd.sprite = img.sprite;
                cmd.imageType = img.type;
                // Slicing needs borders, and a full fill shows the whole picture, so both cases
                // fall back to the simple kind.
                if (img.type == Image.Type.Sliced && (img.sprite == null || !img.sprite.hasBorder)) cmd.imageType = Image.Type.Simple;
                if (img.type == Image.Type.Filled && img.fillAmount >= 1) cmd.imageType = Image.Type.Simple;
                cmd.fillMethod = img.fillMethod;
                cmd.fillOrigin = img.fillOrigin;
                cmd.fillAmount = img.fillAmount;
                cmd.fillClockwise = img.fillClockwise;
                cmd.fillCenter = img.fillCenter;
                float k = img.pixelsPerUnitMultiplier > 1e-4f ? img.pixelsPerUnitMultiplier : 1f;
                // The shorter axis sets the border scale: axis lengths 2 and 3 with a multiplier
                // of 2 give 1. A multiplier near zero was replaced by 1 to keep this division
                // finite.
                cmd.sliceScale = MathF.Min(ux.Length(), uy.Length()) / k;
            }
        }
        drawList.commands.Add(cmd);
    }

    /// <summary>
    /// The command has one slot for an outline and one for a shadow, so with several enabled
    /// effects of a kind the last in component order wins. Outline is tested inside the Shadow case
    /// because it is a Shadow too.
    /// </summary>
    static void AddEffects(Text txt, ref UiDrawCommand cmd, float alpha)
    {
        var comps = txt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Shadow s || !s.isActiveAndEnabled) continue;
            var col = s.effectColor;
            if (s.useGraphicAlpha) col = col.WithAlpha(col.a * alpha);
            if (s is Outline)
            {
                cmd.hasOutline = true;
                cmd.outlineColor = col;
                // The larger absolute offset becomes the width: (1, -2) gives 2.
                cmd.outlineSize = MathF.Max(MathF.Abs(s.effectDistance.X), MathF.Abs(s.effectDistance.Y));
            }
            else
            {
                cmd.hasShadow = true;
                cmd.shadowColor = col;
                cmd.shadowOffset = s.effectDistance;
            }
        }
    }

    static Rect FitAspect(Rect rect, Sprite sprite, Vector2 pivot)
    {
        // An empty rectangle has no usable ratio and would divide by zero below.
        if (rect.width <= 0 || rect.height <= 0) return rect;
        float spriteRatio = sprite.width / (float)sprite.height;
        float rectRatio = rect.width / rect.height;
        if (spriteRatio > rectRatio)
        {
            float old = rect.height;
            rect.height = rect.width / spriteRatio;
            // The pivot decides how the freed space is shared. A square sprite in a 100 by 200
            // rectangle gets height 100, and a pivot of 0.5 moves y up by 50.
            rect.y += (old - rect.height) * pivot.Y;
        }
        else
        {
            float old = rect.width;
            rect.width = rect.height * spriteRatio;
            rect.x += (old - rect.width) * pivot.X;
        }
        return rect;
    }
}
