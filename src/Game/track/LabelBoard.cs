using System.Numerics;
using Velto.Engine;
using Velto.Engine.UI;

namespace Velto;

/// <summary>
/// Keeps the level labels on screen from running into one another. Every label placed this frame is noted
/// here; once all of them are placed the nearest keep their full strength and a label that would overlap
/// one of those gives way: the boss's moves up clear of it, any other fades. The runner's own label always
/// stays; a crowd reads as its front labels.
/// </summary>
public static class LabelBoard
{
    struct Entry
    {
        public CanvasPos pos;
        public Vector2 at, half;
        public float key;
        public bool mayMove;
    }

    /// <summary>A label drawn at full strength this frame: its text and its box (screen pixels, y up).</summary>
    public readonly struct Shown
    {
        public readonly Text text;
        public readonly Vector2 centre, half;
        public Shown(Text text, Vector2 centre, Vector2 half) { this.text = text; this.centre = centre; this.half = half; }
    }

    // what one runtime's labels noted this frame
    sealed class Board
    {
        public bool hooked;
        public Entry[] entries = new Entry[32];
        public int count;
        public readonly List<Shown> shown = new(16);
        public float runnerX;
    }

    static readonly RuntimeLocal<Board> board = new(() => new Board());

    /// <summary>The labels drawn at full strength in the last frame, nearest first.</summary>
    public static IReadOnlyList<Shown> FullStrength => board.Value.shown;

    /// <summary>Notes a label placed this frame at screen point <paramref name="at"/> (the centre of its text).</summary>
    internal static void Note(CanvasPos pos, Vector2 at, Vector2 half, float d, bool isPlayer, bool mayMove)
    {
        var b = board.Value;
        if (!b.hooked) Hook(b);
        if (b.count == b.entries.Length) Array.Resize(ref b.entries, b.count * 2);
        if (isPlayer) b.runnerX = at.X;
        // the runner's first, then by distance ahead; figures side by side (one distance) by how near the
        // runner's line they stand
        float key = isPlayer ? float.MinValue : MathF.Round(MathF.Max(d, 0f)) * 100000f + MathF.Abs(at.X - b.runnerX);
        b.entries[b.count++] = new Entry { pos = pos, at = at, half = half, key = key, mayMove = mayMove };
    }

    // apart from Note: a lambda there capturing its board would make Note allocate on every call
    static void Hook(Board b)
    {
        b.hooked = true;
        Runtime.Current.LateUpdated += () => Resolve(b);
    }

    static void Resolve(Board b)
    {
        var entries = b.entries;
        int count = b.count;
        var shown = b.shown;
        shown.Clear();
        if (count == 0 || entries == null) return;
        // a handful of labels: insertion sort, no garbage
        for (int i = 1; i < count; i++)
        {
            var e = entries[i];
            int j = i - 1;
            while (j >= 0 && entries[j].key > e.key) { entries[j + 1] = entries[j]; j--; }
            entries[j + 1] = e;
        }
        for (int i = 0; i < count; i++)
        {
            ref var e = ref entries[i];
            var pos = e.pos;
            if (!pos.IsAlive()) continue;
            // a label coming back from a fade needs a little more room, so it does not flicker at the edge
            var half = e.half * (pos.Alpha < 1f ? 1.1f : 1f);
            int hit = Hit(shown, e.at, half);
            if (hit >= 0 && e.mayMove)
            {
                var other = shown[hit];
                var up = new Vector2(e.at.X, other.centre.Y + other.half.Y + e.half.Y + 2f);
                if (Hit(shown, up, half) < 0)
                {
                    pos.Nudge(up - e.at);
                    e.at = up;
                    hit = -1;
                }
            }
            pos.FadeTo(hit >= 0 ? CanvasPos.CoveredAlpha : 1f);
            if (hit < 0 && pos.Alpha >= 0.99f && pos.LabelText is Text t) shown.Add(new Shown(t, e.at, e.half));
            else if (hit < 0) shown.Add(new Shown(null!, e.at, e.half)); // fading in: holds its room all the same, dropped below
        }
        for (int i = shown.Count - 1; i >= 0; i--) if (shown[i].text == null) shown.RemoveAt(i);
        Array.Clear(entries, 0, count);
        b.count = 0;
    }

    static int Hit(List<Shown> shown, Vector2 at, Vector2 half)
    {
        var list = shown;
        if (list == null) return -1;
        for (int k = 0; k < list.Count; k++)
        {
            var o = list[k];
            if (MathF.Abs(o.centre.X - at.X) < o.half.X + half.X && MathF.Abs(o.centre.Y - at.Y) < o.half.Y + half.Y) return k;
        }
        return -1;
    }
}
