/*
 * Reads a font's table directory once in Read, keeps the caller's byte array plus a few table
 * offsets, and answers later lookups straight from those bytes. AdvanceUnits goes through GlyphId,
 * which searches the cmap subtable that Read chose, and then indexes hmtx with the result. The
 * array is held by reference, not copied, so it must stay unchanged while the instance is in use.
 * Numbers are big-endian, and a position outside the array makes the slice or read throw.
 */
namespace Velto.Desktop.Gfx;

using System.Buffers.Binary;

/// <summary>
/// Metrics read from a TrueType/OpenType file (head, hhea, hmtx, cmap), in font units, as
/// stb_truetype sees them: ascender/descender/line gap from hhea, advances from hmtx.
/// </summary>
public sealed class FontMetrics
{
    public int UnitsPerEm { get; private init; }
    public int Ascender { get; private init; }
    public int Descender { get; private init; }
    public int LineGap { get; private init; }

    byte[] _font = Array.Empty<byte>();
    /// <summary>
    /// _hmtx is -1 when the table is absent; _cmapFormat stays 0 when no usable subtable was found.
    /// </summary>
    int _hmtx, _hMetrics, _cmap, _cmapFormat;

    /// <summary>Whether <see cref="GlyphId"/> can answer (a Unicode cmap in format 4 or 12 was found).</summary>
    public bool HasCharacterMap => _cmapFormat != 0;

    public static FontMetrics Read(byte[] font)
    {
        ReadOnlySpan<byte> f = font;
        int tables = U16(f, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            // A 12-byte header precedes 16-byte records, with the tag at +0 and the table offset
            // at +8; record 2 starts at byte 44.
            int rec = 12 + 16 * t;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec));
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
            }
        }
        // Only these two are mandatory: without hmtx advances come out as 0, and without cmap so
        // do glyph ids.
        if (head < 0 || hhea < 0) throw new InvalidDataException("font has no head/hhea table");

        var m = new FontMetrics
        {
            UnitsPerEm = U16(f, head + 18),
            Ascender = I16(f, hhea + 4),
            Descender = I16(f, hhea + 6),
            LineGap = I16(f, hhea + 8),
        };
        m._font = font;
        m._hmtx = hmtx;
        m._hMetrics = U16(f, hhea + 34);
        if (cmap >= 0)
        {
            // Unicode subtables: full repertoire (format 12) first, else BMP (format 4)
            int best = -1, bestRank = 0;
            int count = U16(f, cmap + 2);
            for (int k = 0; k < count; k++)
            {
                int rec = cmap + 4 + 8 * k;
                int platform = U16(f, rec), encoding = U16(f, rec + 2);
                // Subtable offsets count from the start of cmap, not of the file.
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.Slice(rec + 4));
                int format = U16(f, sub);
                bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
                int rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
                // The strict comparison keeps the first of equally ranked subtables and never
                // picks rank 0.
                if (rank > bestRank) { best = sub; bestRank = rank; }
            }
            if (best >= 0) { m._cmap = best; m._cmapFormat = U16(f, best); }
        }
        return m;
    }

    /// <summary>Glyph id of a codepoint, 0 when the font does not map it.</summary>
    public int GlyphId(int codepoint)
    {
        ReadOnlySpan<byte> f = _font;
        if (_cmapFormat == 12)
        {
            long groups = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(_cmap + 12));
            // With zero groups hi is -1, so the search is skipped.
            long lo = 0, hi = groups - 1;
            while (lo <= hi)
            {
                long mid = (lo + hi) / 2;
                int g = _cmap + 16 + (int)mid * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(g));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(f.Slice(g + 4));
                if ((uint)codepoint < start) hi = mid - 1;
                else if ((uint)codepoint > end) lo = mid + 1;
                else return (int)(BinaryPrimitives.ReadUInt32BigEndian(f.Slice(g + 8)) + ((uint)codepoint - start));
            }
            return 0;
        }
        if (_cmapFormat == 4 && codepoint >= 0 && codepoint <= 0xFFFF)
        {
            int segs = U16(f, _cmap + 6) / 2;
            // The extra 2 skips a padding word after the end codes. With 3 segments the arrays
            // start at +14, +22, +28 and +34.
            int ends = _cmap + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
            int lo = 0, hi = segs - 1;
            // Narrows to the first segment whose end is not below the codepoint, or the last one;
            // the range check below then rejects gaps.
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (U16(f, ends + 2 * mid) < codepoint) lo = mid + 1; else hi = mid;
            }
            int start = U16(f, starts + 2 * lo);
            if (codepoint < start || codepoint > U16(f, ends + 2 * lo)) return 0;
            int delta = I16(f, deltas + 2 * lo);
            int range = U16(f, ranges + 2 * lo);
            // Glyph ids wrap at 16 bits: 61472 + 4067 = 65539 gives 3.
            if (range == 0) return (codepoint + delta) & 0xFFFF;
            // The range value is a byte distance from its own slot in the ranges array.
            int gid = U16(f, ranges + 2 * lo + range + 2 * (codepoint - start));
            return gid == 0 ? 0 : (gid + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>Advance width of a codepoint's glyph in font units, 0 when it has no glyph.</summary>
    public int AdvanceUnits(int codepoint)
    {
        if (_hmtx < 0 || _hMetrics == 0) return 0;
        int gid = GlyphId(codepoint);
        if (gid == 0) return 0;
        // Entries are 4 bytes, advance first; glyphs past the last entry share its advance.
        return U16(_font, _hmtx + 4 * Math.Min(gid, _hMetrics - 1));
    }

    static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at));
    static int I16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.Slice(at));
}
