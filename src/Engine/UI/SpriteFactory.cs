/*
 * Paints the UI's built-in sprites in code and keeps each finished one in a process-wide
 * dictionary, so a picture is drawn on first use and shared afterwards. Get turns a text name into
 * a call to a shape method or icon property; these go through Cached, which returns the stored
 * sprite or runs the painting lambda. A lambda fills shapes onto a Painter from back to front, and
 * Make turns the result into a Sprite. Prewarm fills the cache from several threads, while Seed
 * and Made move finished sprites in and out of it. The dictionary is the shared state, and it is
 * its own lock.
 */
using System.Numerics;
using Velto.Engine.Maths;
using static Velto.Engine.UI.Painter;

namespace Velto.Engine.UI;

/// <summary>
/// Procedural sprites, made once per process and cached by name. Plain shapes (rounded rectangles,
/// circles, rings, glow, gradient, rays) are white so an image's colour tints them; icons for coins,
/// gems and chests are coloured, the simple glyphs (arrow, play, check, close, gear, shirt) white.
/// </summary>
public static class SpriteFactory
{
    /// <summary>
    /// Guards itself: code here touches it only inside lock (cache). Keys are case-sensitive and
    /// carry the size where there is one, as in "Ring20". Entries are not removed, and callers
    /// share one instance, so editing a sprite's pixels or border changes it for everyone using it.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();
    /// <summary>
    /// Side of the square canvas in pixels. The shapes below use literal coordinates laid out for
    /// 256, with the centre at 128, so changing this alone would leave them off centre or cut off.
    /// </summary>
    const int S = 256;

    /// <summary>
    /// Looks up, paints, then looks up again before storing. Painting runs outside the lock so that
    /// a slow sprite doesn't hold up threads asking for others; the price is that two threads may
    /// paint the same sprite at once.
    /// </summary>
    static Sprite Cached(string name, Func<Sprite> make)
    {
        // The lock covers only this lookup and is released before make runs.
        lock (cache)
            if (cache.TryGetValue(name, out var hit)) return hit;
        var s = make();
        // Make leaves the name blank, so it is set here, before other threads can see the sprite.
        // Name and key must agree, because Seed files a sprite under its name.
        s.name = name;
        lock (cache)
        {
            // Another thread may have stored this name while we painted. Its sprite wins and ours
            // is dropped, so all callers hold the same instance.
            if (cache.TryGetValue(name, out var raced)) return raced;
            cache[name] = s;
            return s;
        }
    }

    const int PrewarmThreads = 4;

    /// <summary>Every named sprite, for warming the cache.</summary>
    public static readonly string[] Names =
    {
        "RoundedRect32", "Circle", "Ring", "Glow", "Gradient", "Rays", "Coin", "Gem", "Chest", "ChestOpen", "Lock",
        "Star", "Arrow", "Hand", "Play", "Check", "Close", "Gear", "Shirt", "Sword", "Axe", "Danger", "RoundedFrame",
    };

    /// <summary>Makes every named sprite now, on a few cores (a host calls this at start-up).</summary>
    // each painting thread holds a large paint buffer, left behind as garbage when it is done: few threads,
    // few such buffers, and less room the collector keeps for them afterwards
    public static void Prewarm() => Parallel.ForEach(Names, new ParallelOptions { MaxDegreeOfParallelism = PrewarmThreads },
        () => { Painter.ReuseBuffers(true); return 0; },
        (n, _, none) => { Get(n); return none; },
        _ => Painter.ReuseBuffers(false));

    /// <summary>The sprites made so far, each under the name it is cached by.</summary>
    public static Sprite[] Made()
    {
        // Copies the list under the lock, so the caller can walk it while other threads add
        // sprites. Seeded sprites are included.
        lock (cache) return cache.Values.ToArray();
    }

    /// <summary>Puts a sprite made elsewhere (read from a file baked by <see cref="Made"/>'s caller) in the cache under its name, unless one is there.</summary>
    public static void Seed(Sprite sprite)
    {
        // Works only if it runs before the first request for that name, since an existing entry is
        // kept. The name must equal the cache key exactly: a sprite named "Ring" would not be
        // found by Get("Ring"), which looks for "Ring20".
        lock (cache) cache.TryAdd(sprite.name, sprite);
    }

    /// <summary>A sprite by name: "RoundedRect", "RoundedRect16", "Circle", "Ring", "Glow", "Gradient", "Rays", or an icon name; null if unknown.</summary>
    public static Sprite? Get(string name)
    {
        // Null and empty names give null rather than an exception.
        if (string.IsNullOrEmpty(name)) return null;
        // The digits after the 11-letter prefix are the radius: "RoundedRect16" gives 16. A
        // missing or unreadable number gives 32, so "RoundedRectX" returns the default and not
        // null. "RoundedFrame" lacks this prefix and reaches the switch.
        if (name.StartsWith("RoundedRect", StringComparison.OrdinalIgnoreCase))
            return RoundedRect(name.Length > 11 && int.TryParse(name.AsSpan(11), out int r) ? r : 32);
        // Same scheme with a 4-letter prefix: "Ring8" gives 8, plain "Ring" gives 20. Any name
        // starting with "Ring" ends here, so a new icon with such a name would need its test above
        // this line.
        if (name.StartsWith("Ring", StringComparison.OrdinalIgnoreCase))
            return Ring(name.Length > 4 && int.TryParse(name.AsSpan(4), out int t) ? t : 20);
        // Invariant lower-casing keeps the match free of the user's culture; under Turkish rules
        // "COIN" would get a dotless i and miss. Case labels must therefore be written in lower
        // case, and a new icon needs a label here as well as an entry in Names.
        switch (name.ToLowerInvariant())
        {
            case "circle": return Circle;
            case "glow": return Glow;
            case "gradient": return Gradient;
            case "rays": return Rays;
            case "coin": return Coin;
            case "gem": return Gem;
            case "chest": return Chest;
            case "chestopen": return ChestOpen;
            case "lock": return Lock;
            case "star": return Star;
            case "arrow": return Arrow;
            case "hand": return Hand;
            case "play": return Play;
            case "check": return Check;
            case "close": return Close;
            case "gear": return Gear;
            case "shirt": return Shirt;
            case "sword": return Sword;
            case "axe": return Axe;
            case "danger": return Danger;
            case "roundedframe": return RoundedFrame;
            default: return null;
        }
    }

    /// <summary>
    /// The name stays blank until Cached fills it in. With no border given the insets are zero, so
    /// hasBorder is false.
    /// </summary>
    static Sprite Make(Painter p, Vector4 border = default) => new("", p.W, p.H, p.ToRgba(), border);

    // ---- plain shapes (white) ----

    /// <summary>White rounded rectangle for sliced images: corners of <paramref name="radius"/> pixels, borders just past them.</summary>
    public static Sprite RoundedRect(int radius = 32)
    {
        // Clamped before the key is built, so out-of-range requests share an entry: 300 and 256
        // both use "RoundedRect256", and 0 or less uses "RoundedRect1".
        radius = Math.Clamp(radius, 1, 256);
        return Cached("RoundedRect" + radius, () =>
        {
            // The inset passes the corner by 2 pixels, so the curve and its soft edge stay out of
            // the stretched part, and 2 more pixels remain in the middle to stretch. Radius 32
            // gives insets of 34 and a 70-pixel square.
            int b = radius + 2, size = 2 * b + 2;
            var p = new Painter(size, size);
            p.Fill(Box(Vector2.Zero, new Vector2(size), radius), Color.white);
            return Make(p, new Vector4(b, b, b, b));
        });
    }

    /// <summary>White rounded outline for sliced images: a frame 6 pixels thick with corners of 18.</summary>
    public static Sprite RoundedFrame => Cached("RoundedFrame", () =>
    {
        // Insets of 22 clear the 18-pixel corner, and the square is 46 pixels wide.
        const int b = 22, size = 2 * b + 2;
        var p = new Painter(size, size);
        var outer = Box(Vector2.Zero, new Vector2(size), 18);
        // The hole is inset by 6 and its corner radius is 18 - 6 = 12, so both curves share a
        // centre and the frame keeps its thickness round the corners. Change these numbers
        // together.
        p.Fill(Subtract(outer, Box(new Vector2(6), new Vector2(size - 6), 12)), Color.white);
        return Make(p, new Vector4(b, b, b, b));
    });

    /// <summary>A warning sign: a red rounded triangle with a white exclamation mark.</summary>
    public static Sprite Danger => Cached("Danger", () =>
    {
        var p = new Painter(S, S);
        // The triangle's corners are sharp; growing it by 16 rounds them. The outline adds 9 more,
        // so the left edge lands at 34 - 16 - 9 = 9, still on the canvas.
        var tri = Grow(Polygon(new Vector2(128, 40), new Vector2(222, 206), new Vector2(34, 206)), 16);
        p.Fill(Grow(tri, 9), Hex(0x3A0A0A));
        p.Fill(tri, VGradient(30, Hex(0xFF6B5B), 222, Hex(0xD91C1C)));
        p.Fill(Capsule(new Vector2(128, 98), new Vector2(128, 150), 14), Color.white);
        p.Fill(Painter.Circle(new Vector2(128, 186), 15), Color.white);
        return Make(p);
    });

    public static Sprite Circle => Cached("Circle", () =>
    {
        var p = new Painter(S, S);
        // Radius 127 leaves a pixel free at each side for the soft edge. The Painter prefix is
        // needed because this class's own Circle, Ring and Star hide the imported methods of those
        // names.
        p.Fill(Painter.Circle(new Vector2(128), 127), Color.white);
        return Make(p);
    });

    /// <summary>White ring <paramref name="thickness"/> pixels wide on a 256 sprite.</summary>
    public static Sprite Ring(int thickness = 20)
    {
        // Clamped before the key is built, as in RoundedRect. At 127 the hole closes and the ring
        // becomes a full disc.
        thickness = Math.Clamp(thickness, 1, 127);
        return Cached("Ring" + thickness, () =>
        {
            var p = new Painter(S, S);
            // The radius given is the middle of the band and the last argument half its width, so
            // the outer edge stays at 127 for every thickness. Thickness 20 gives 117 and 10, a
            // band from 107 to 127.
            p.Fill(Painter.Ring(new Vector2(128), 127 - thickness * 0.5f, thickness * 0.5f), Color.white);
            return Make(p);
        });
    }

    /// <summary>Soft white spot fading to nothing at the edge.</summary>
    public static Sprite Glow => Cached("Glow", () =>
    {
        var p = new Painter(S, S);
        p.Paint(q =>
        {
            // Distance from the centre as a share of 127, held at 1 in the corners so that alpha
            // stays at 0 there.
            float t = Math.Clamp(Vector2.Distance(q, new Vector2(128)) / 127f, 0, 1);
            // The exponential alone would still be about 0.011 at the rim and show a faint edge;
            // the factor 1 - t * t brings it to exactly 0. Halfway out, alpha is about 0.32 * 0.75
            // = 0.24.
            float a = MathF.Exp(-t * t * 4.5f) * (1 - t * t);
            return Color.white.WithAlpha(a);
        });
        return Make(p);
    });

    /// <summary>White, opaque at the top, clear at the bottom.</summary>
    public static Sprite Gradient => Cached("Gradient", () =>
    {
        // Colour depends only on height, so 8 columns are enough.
        var p = new Painter(8, S);
        // Runs from pixel centre to pixel centre: Y = 0.5 gives alpha 1 and Y = 255.5 gives 0.
        p.Paint(q => Color.white.WithAlpha(1 - Math.Clamp((q.Y - 0.5f) / (S - 1f), 0, 1)));
        return Make(p);
    });

    /// <summary>White sunburst of twelve soft rays, for rewards.</summary>
    public static Sprite Rays => Cached("Rays", () =>
    {
        var p = new Painter(S, S);
        var c = new Vector2(128);
        p.Paint(q =>
        {
            var d = q - c;
            float r = d.Length() / 127f;
            // Needed for the corners: (1 - r) squared grows again beyond 1, so the rays would
            // reappear there.
            if (r > 1) return Color.clear;
            float ang = MathF.Atan2(d.Y, d.X);
            // Twelve waves per turn, moved from -1..1 to 0..1, make the twelve rays.
            float w = 0.5f + 0.5f * MathF.Cos(ang * 12);
            // Sharpens the wave into a ray: nothing up to 0.45, full from 0.7, with a soft edge
            // between.
            float ray = Math.Clamp((w - 0.45f) * 4f, 0, 1);
            // Fades outwards, and also towards the centre over the first sixth of the radius,
            // where the rays would crowd together.
            float fade = (1 - r) * (1 - r) * Math.Clamp(r * 6, 0, 1);
            // The second term is a round spot of alpha 0.6 that fills the centre left empty by the
            // fade. The sum stays below 1: at r = 1/6 it is about 0.69 + 0.26.
            return Color.white.WithAlpha(ray * fade + MathF.Exp(-r * r * 30) * 0.6f);
        });
        return Make(p);
    });

    // ---- icons ----

    static readonly Color GoldDark = Hex(0xB86E00), Gold = Hex(0xFFC83D), GoldLight = Hex(0xFFE98A), GoldMid = Hex(0xF5A623);
    /// <summary>
    /// Dark outline colour. Outlines come from filling Grow(shape, n) first and the shape itself
    /// over it, which leaves a rim of n pixels; in the other order the outline would cover the
    /// shape.
    /// </summary>
    static readonly Color Ink = Hex(0x3A2410);

    public static Sprite Coin => Cached("Coin", () =>
    {
        var p = new Painter(S, S);
        var c = new Vector2(128);
        p.Fill(Painter.Circle(c, 124), GoldDark);
        // Gradient ends are canvas positions, not shares of the shape: 16 and 240 are 128 - 112
        // and 128 + 112, the top and bottom of this disc. Move a shape and its gradient must move
        // too.
        p.Fill(Painter.Circle(c, 112), VGradient(16, GoldLight, 240, GoldMid));
        p.Fill(Painter.Ring(c, 84, 5), Hex(0xE08E00));
        p.Fill(Painter.Circle(c, 79), VGradient(50, Hex(0xF7B52C), 206, Hex(0xFFD764)));
        p.Fill(Polygon(Painter.Star(c, 52, 24, 5)), VGradient(76, GoldLight, 180, Hex(0xFFC83D)));
        p.Fill(Intersect(Painter.Circle(c, 108), Ellipse(new Vector2(96, 70), new Vector2(46, 24))), Color.white.WithAlpha(0.45f));
        return Make(p);
    });

    public static Sprite Gem => Cached("Gem", () =>
    {
        var p = new Painter(S, S);
        Vector2 tl = new(80, 52), trr = new(176, 52), l = new(24, 100), r = new(232, 100), bot = new(128, 230);
        Vector2 ml = new(96, 100), mr = new(160, 100);
        // The six facets below share these corners and together cover the outline exactly, so only
        // its grown rim stays visible. Move a corner through its variable, or gaps open between
        // facets.
        var outline = Polygon(tl, trr, r, bot, l);
        p.Fill(Grow(outline, 8), Hex(0x0B4F86));
        p.Fill(Polygon(tl, trr, mr, ml), Hex(0x9BF0FF));           // table
        p.Fill(Polygon(l, tl, ml), Hex(0x5FD8F5));                 // crown left
        p.Fill(Polygon(trr, r, mr), Hex(0x3CC0EC));                // crown right
        p.Fill(Polygon(l, ml, bot), Hex(0x2AA6E0));                // pavilion left
        p.Fill(Polygon(ml, mr, bot), Hex(0x49C6F0));               // pavilion middle
        p.Fill(Polygon(mr, r, bot), Hex(0x1685C8));                // pavilion right
        p.Fill(Polygon(new Vector2(92, 62), new Vector2(128, 62), new Vector2(108, 92), new Vector2(84, 92)), Color.white.WithAlpha(0.55f));
        return Make(p);
    });

    /// <summary>
    /// Draws the lower half for both chests onto the caller's painter, over whatever is there. The
    /// closed chest calls it before its lid, the open one after its coins. The straps at x 56-80
    /// and 176-200 line up with those on the closed lid.
    /// </summary>
    static void ChestBody(Painter p)
    {
        var body = Box(new Vector2(24, 124), new Vector2(232, 228), 14);
        p.Fill(Grow(body, 7), Ink);
        p.Fill(body, VGradient(124, Hex(0xB5652B), 228, Hex(0x7A3C17)));
        for (int i = 0; i < 4; i++) p.Fill(Box(new Vector2(30, 150 + i * 20), new Vector2(226, 152 + i * 20)), Hex(0x6A3211, 0.35f));
        p.Fill(Box(new Vector2(56, 124), new Vector2(80, 228)), VGradient(124, Gold, 228, GoldMid));
        p.Fill(Box(new Vector2(176, 124), new Vector2(200, 228)), VGradient(124, Gold, 228, GoldMid));
        p.Fill(Box(new Vector2(24, 212), new Vector2(232, 228), 8), GoldMid);
    }

    public static Sprite Chest => Cached("Chest", () =>
    {
        var p = new Painter(S, S);
        ChestBody(p);
        // Two overlapping boxes: the one with radius 44 rounds the top, the one with radius 10
        // reaches lower and keeps the bottom corners nearly square.
        var lid = Union(Box(new Vector2(24, 66), new Vector2(232, 130), 10), Box(new Vector2(24, 46), new Vector2(232, 110), 44));
        p.Fill(Grow(lid, 7), Ink);
        p.Fill(lid, VGradient(46, Hex(0xD98444), 130, Hex(0xA0521F)));
        p.Fill(Box(new Vector2(56, 44), new Vector2(80, 130)), VGradient(44, GoldLight, 130, Gold));
        p.Fill(Box(new Vector2(176, 44), new Vector2(200, 130)), VGradient(44, GoldLight, 130, Gold));
        p.Fill(Box(new Vector2(24, 116), new Vector2(232, 134), 6), VGradient(116, GoldLight, 134, GoldMid));
        // lock plate and keyhole
        var plate = Box(new Vector2(104, 104), new Vector2(152, 164), 10);
        // The plate spans lid and body, so it has to come after both.
        p.Fill(Grow(plate, 5), Ink);
        p.Fill(plate, VGradient(104, GoldLight, 164, GoldMid));
        p.Fill(Union(Painter.Circle(new Vector2(128, 126), 8), Polygon(new Vector2(123, 128), new Vector2(133, 128), new Vector2(137, 150), new Vector2(119, 150))), Ink);
        p.Fill(Ellipse(new Vector2(88, 62), new Vector2(40, 8)), Color.white.WithAlpha(0.3f));
        return Make(p);
    });

    public static Sprite ChestOpen => Cached("ChestOpen", () =>
    {
        var p = new Painter(S, S);
        // glow behind
        p.Paint(q =>
        {
            // The glow fades to nothing 120 pixels from its centre; the Max below keeps alpha from
            // going negative beyond that.
            float t = Vector2.Distance(q, new Vector2(128, 110)) / 120f;
            return Hex(0xFFF2A0).WithAlpha(MathF.Max(0, 1 - t) * 0.7f);
        });
        // open lid tilted back
        var lid = Polygon(new Vector2(40, 24), new Vector2(216, 24), new Vector2(232, 96), new Vector2(24, 96));
        p.Fill(Grow(lid, 7), Ink);
        p.Fill(lid, VGradient(24, Hex(0x8A4419), 96, Hex(0xB5652B)));
        p.Fill(Polygon(new Vector2(58, 24), new Vector2(80, 24), new Vector2(80, 96), new Vector2(54, 96)), Gold);
        p.Fill(Polygon(new Vector2(176, 24), new Vector2(198, 24), new Vector2(202, 96), new Vector2(176, 96)), Gold);
        // inside
        var inside = Box(new Vector2(30, 96), new Vector2(226, 132), 4);
        p.Fill(Grow(inside, 7), Ink);
        p.Fill(inside, Hex(0x3A1A08));
        // coins heaped inside
        Vector2[] heap = { new(70, 116), new(104, 106), new(140, 102), new(176, 110), new(204, 120), new(88, 124), new(124, 120), new(160, 124) };
        // Array order is depth: the last three coins are painted over the first five.
        foreach (var c in heap)
        {
            p.Fill(Painter.Circle(c, 19), GoldDark);
            p.Fill(Painter.Circle(c, 15), VGradient(c.Y - 15, GoldLight, c.Y + 15, GoldMid));
        }
        // Painted after the heap so that the chest's front hides the lower part of the coins and
        // they seem to lie inside.
        ChestBody(p);
        p.Fill(Box(new Vector2(24, 124), new Vector2(232, 140), 6), VGradient(124, GoldLight, 140, GoldMid));
        return Make(p);
    });

    public static Sprite Lock => Cached("Lock", () =>
    {
        var p = new Painter(S, S);
        // Cutting the ring off below y = 120 leaves an arch. Its ends run past the body's top at
        // 112, so the body painted later hides the cut.
        var shackle = Intersect(Painter.Ring(new Vector2(128, 104), 56, 15), Box(new Vector2(0, 0), new Vector2(256, 120)));
        p.Fill(Grow(shackle, 7), Hex(0x2E3440));
        p.Fill(shackle, HGradient(60, Hex(0xE6EBF0), 200, Hex(0x9AA5B1)));
        var body = Box(new Vector2(48, 112), new Vector2(208, 232), 22);
        p.Fill(Grow(body, 7), Ink);
        p.Fill(body, VGradient(112, GoldLight, 232, GoldMid));
        p.Fill(Box(new Vector2(60, 122), new Vector2(196, 136), 7), Color.white.WithAlpha(0.35f));
        p.Fill(Union(Painter.Circle(new Vector2(128, 162), 17), Polygon(new Vector2(118, 166), new Vector2(138, 166), new Vector2(144, 204), new Vector2(112, 204))), Hex(0x5A3A00));
        return Make(p);
    });

    public static Sprite Star => Cached("Star", () =>
    {
        var p = new Painter(S, S);
        var c = new Vector2(128, 136);
        // The outline and gloss both build on this already grown star, so the dark edge ends 13
        // pixels outside the polygon.
        var star = Grow(Polygon(Painter.Star(c, 108, 50, 5)), 6);
        p.Fill(Grow(star, 7), Hex(0xC86A00));
        p.Fill(star, VGradient(20, Hex(0xFFF07A), 236, Hex(0xFFA800)));
        p.Fill(Intersect(star, Ellipse(new Vector2(104, 96), new Vector2(36, 22))), Color.white.WithAlpha(0.4f));
        return Make(p);
    });

    public static Sprite Arrow => Cached("Arrow", () =>
    {
        var p = new Painter(S, S);
        // Points down, as y grows downwards. The shaft overlaps the head by 8 pixels (124 to 132),
        // so no seam shows between them.
        var shape = Grow(Union(Box(new Vector2(96, 16), new Vector2(160, 132)), Polygon(new Vector2(30, 124), new Vector2(226, 124), new Vector2(128, 236))), 4);
        p.Fill(shape, Color.white);
        return Make(p);
    });

    public static Sprite Hand => Cached("Hand", () =>
    {
        var p = new Painter(S, S);
        var finger = Capsule(new Vector2(104, 40), new Vector2(104, 140), 23);
        var palm = Box(new Vector2(80, 116), new Vector2(206, 232), 34);
        var k1 = Capsule(new Vector2(140, 128), new Vector2(150, 128), 20);
        var k2 = Capsule(new Vector2(172, 136), new Vector2(180, 136), 19);
        var k3 = Capsule(new Vector2(198, 148), new Vector2(200, 150), 17);
        var thumb = Capsule(new Vector2(90, 176), new Vector2(50, 136), 20);
        // Joined before outlining, so the dark rim follows the whole hand and no lines appear
        // where fingers meet the palm.
        var hand = Union(finger, palm, k1, k2, k3, thumb);
        p.Fill(Grow(hand, 9), Hex(0x2B2B2B));
        p.Fill(hand, VGradient(20, Color.white, 236, Hex(0xE8ECF2)));
        // finger creases
        p.Fill(Capsule(new Vector2(140, 148), new Vector2(146, 150), 2.5f), Hex(0x9AA0A8));
        p.Fill(Capsule(new Vector2(172, 156), new Vector2(178, 158), 2.5f), Hex(0x9AA0A8));
        p.Fill(Capsule(new Vector2(92, 58), new Vector2(116, 58), 3f), Hex(0xC8CDD4));
        return Make(p);
    });

    public static Sprite Play => Cached("Play", () =>
    {
        var p = new Painter(S, S);
        p.Fill(Grow(Polygon(new Vector2(74, 46), new Vector2(212, 128), new Vector2(74, 210)), 12), Color.white);
        return Make(p);
    });

    public static Sprite Check => Cached("Check", () =>
    {
        var p = new Painter(S, S);
        // Both strokes share the point (102, 190) and the same radius, which makes the bend round
        // and unbroken.
        p.Fill(Union(Capsule(new Vector2(46, 134), new Vector2(102, 190), 22), Capsule(new Vector2(102, 190), new Vector2(212, 72), 22)), Color.white);
        return Make(p);
    });

    public static Sprite Close => Cached("Close", () =>
    {
        var p = new Painter(S, S);
        p.Fill(Union(Capsule(new Vector2(56, 56), new Vector2(200, 200), 24), Capsule(new Vector2(200, 56), new Vector2(56, 200), 24)), Color.white);
        return Make(p);
    });

    public static Sprite Gear => Cached("Gear", () =>
    {
        var p = new Painter(S, S);
        var c = new Vector2(128);
        var parts = new List<Sdf> { Painter.Circle(c, 84) };
        // One tooth drawn at the top and turned about the centre in eight 45-degree steps. Its
        // foot at y = 60 is 68 from the centre, well inside the disc of radius 84, so no gap opens
        // between them.
        for (int i = 0; i < 8; i++) parts.Add(Rotate(Box(new Vector2(106, 12), new Vector2(150, 60), 8), c, i * 45f));
        // The hole is cut last, from the joined shape.
        p.Fill(Subtract(Union(parts.ToArray()), Painter.Circle(c, 36)), Color.white);
        return Make(p);
    });

    public static Sprite Shirt => Cached("Shirt", () =>
    {
        var p = new Painter(S, S);
        // Points mirror about x = 128 (16 and 240, 70 and 186); keep the pairs summing to 256.
        var body = Grow(Polygon(
            new Vector2(86, 30), new Vector2(170, 30), new Vector2(240, 72), new Vector2(212, 126), new Vector2(186, 110),
            new Vector2(186, 228), new Vector2(70, 228), new Vector2(70, 110), new Vector2(44, 126), new Vector2(16, 72)), 6);
        // The neckline is cut after growing, so it keeps its full radius of 30 and reaches down to
        // y = 50.
        p.Fill(Subtract(body, Painter.Circle(new Vector2(128, 20), 30)), Color.white);
        return Make(p);
    });

    public static Sprite Sword => Cached("Sword", () =>
    {
        var p = new Painter(S, S);
        var c = new Vector2(128);
        // Parts are laid out upright and turned together about the centre. Only shapes turn;
        // gradients still use final canvas positions.
        Sdf R(Sdf s) => Rotate(s, c, 45);
        var blade = R(Polygon(new Vector2(113, 44), new Vector2(128, 6), new Vector2(143, 44), new Vector2(143, 172), new Vector2(113, 172)));
        var guard = R(Box(new Vector2(80, 168), new Vector2(176, 188), 9));
        var grip = R(Box(new Vector2(119, 186), new Vector2(137, 230), 4));
        var pommel = R(Painter.Circle(new Vector2(128, 236), 13));
        p.Fill(Grow(Union(blade, guard, grip, pommel), 7), Hex(0x22252E));
        // The mix goes from 0 to 1 over a 28-pixel band centred on the diagonal X = Y, and is
        // clamped outside it.
        p.Fill(blade, p2 => Color.Lerp(Hex(0xF4F7FA), Hex(0x9AA8B6), Math.Clamp(((p2.X - p2.Y) * 0.7071f + 14) / 28f, 0, 1)));
        p.Fill(R(Box(new Vector2(126, 40), new Vector2(130, 166))), Hex(0x7D8A98, 0.8f));
        p.Fill(grip, Hex(0x6B3A1E));
        p.Fill(guard, VGradient(60, GoldLight, 200, GoldMid));
        p.Fill(pommel, Gold);
        return Make(p);
    });

    public static Sprite Axe => Cached("Axe", () =>
    {
        var p = new Painter(S, S);
        // The lower end reaches 236 + 11 + 7 = 254 with its outline, so there is almost no room to
        // move it down.
        var handle = Capsule(new Vector2(70, 236), new Vector2(150, 36), 11);
        var head = Grow(Polygon(new Vector2(132, 44), new Vector2(196, 14), new Vector2(236, 60), new Vector2(230, 132), new Vector2(182, 112), new Vector2(140, 96)), 4);
        var back = Grow(Polygon(new Vector2(134, 52), new Vector2(100, 46), new Vector2(106, 80), new Vector2(136, 86)), 3);
        p.Fill(Grow(Union(handle, head, back), 7), Hex(0x22252E));
        p.Fill(handle, HGradient(60, Hex(0x9A5A2C), 160, Hex(0x5E3216)));
        p.Fill(back, Hex(0x8995A3));
        p.Fill(head, HGradient(140, Hex(0xA7B3C0), 236, Hex(0xF2F6FA)));
        // Limited to the head so that the bright cutting edge doesn't spill onto the outline.
        p.Fill(Intersect(head, Capsule(new Vector2(206, 22), new Vector2(232, 126), 9)), Color.white.WithAlpha(0.8f));
        // Painted last, over the place where handle, head and back meet.
        p.Fill(Painter.Circle(new Vector2(140, 70), 9), Hex(0x5E6672));
        return Make(p);
    });

    /// <summary>
    /// Hides the imported Painter.Hex inside this class; the second argument is 1 when a call gives
    /// only the colour.
    /// </summary>
    static Color Hex(uint rgb, float a = 1) => Painter.Hex(rgb, a);
}
