using System.Buffers.Binary;
using System.Globalization;
using Velto.Engine;

namespace Velto;

/// <summary>
/// A level's best attempt as the runner's path: a sample every other frame (position, state, level) from the
/// first press to the end of the run, with what the attempt reached and the track and table row it was made on.
/// </summary>
public sealed class GhostRecord
{
    /// <summary>Seconds between samples.</summary>
    public const float Step = 1f / 30f;
    /// <summary>Ten minutes of samples: no run lasts that long.</summary>
    public const int MaxSamples = 30 * 60 * 10;
    const uint Magic = 0x31484756; // "VGH1"
    const int HeaderBytes = 4 + 4 * 10;
    const int SampleBytes = 4 * 3 + 1 + 4;
    /// <summary>The largest file a record can make.</summary>
    public const int MaxBytes = HeaderBytes + MaxSamples * SampleBytes + 4;

    public int level;
    public uint layoutHash;
    public int tableMax, tableMin;
    /// <summary>Lineup figures beaten; the furthest z the runner reached; the run's coins; its level at the end.</summary>
    public int beaten;
    public float reachedZ;
    public int coins;
    public int finalLevel;
    public readonly List<Sample> samples = new();

    public readonly record struct Sample(float X, float Y, float Z, PlayerState State, int Level);

    /// <summary>Seconds of run the record covers.</summary>
    public float Duration => Math.Max(0, samples.Count - 1) * Step;

    /// <summary>True when this attempt went further than <paramref name="other"/>: further into the lineup (or
    /// along the track before it), then more coins.</summary>
    public bool Beats(GhostRecord? other)
    {
        if (other == null) return true;
        if (beaten != other.beaten) return beaten > other.beaten;
        if (MathF.Abs(reachedZ - other.reachedZ) > 0.5f) return reachedZ > other.reachedZ;
        return coins > other.coins;
    }

    /// <summary>Where and how the runner was <paramref name="t"/> seconds after the first press, between samples.</summary>
    public Sample At(float t)
    {
        if (samples.Count == 0) return default;
        float f = Math.Clamp(t / Step, 0, samples.Count - 1);
        int i = Math.Min((int)f, samples.Count - 2);
        if (i < 0) return samples[0];
        var a = samples[i];
        var b = samples[i + 1];
        float k = f - i;
        return new Sample(a.X + (b.X - a.X) * k, a.Y + (b.Y - a.Y) * k, a.Z + (b.Z - a.Z) * k, k < 0.5f ? a.State : b.State, k < 0.5f ? a.Level : b.Level);
    }

    public byte[] Encode()
    {
        int n = Math.Min(samples.Count, MaxSamples);
        var bytes = new byte[HeaderBytes + n * SampleBytes + 4];
        int o = 0;
        void I(int v) { BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(o), v); o += 4; }
        void F(float v) { BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(o), v); o += 4; }
        I((int)Magic); I(level); I((int)layoutHash); I(tableMax); I(tableMin);
        I(beaten); F(reachedZ); I(coins); I(finalLevel); I(n); I(0);
        for (int k = 0; k < n; k++)
        {
            var p = samples[k];
            F(p.X); F(p.Y); F(p.Z);
            bytes[o++] = (byte)p.State;
            I(p.Level);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(o), Checksum(bytes.AsSpan(0, o)));
        return bytes;
    }

    /// <summary>Reads a record; null with the reason when the bytes are not a whole, sound record.</summary>
    public static GhostRecord? Decode(ReadOnlySpan<byte> s, out string? error)
    {
        error = null;
        if (s.Length < HeaderBytes + 4) return Fail("too short for a ghost", out error);
        if (s.Length > MaxBytes) return Fail("larger than a ghost can be", out error);
        if (BinaryPrimitives.ReadUInt32LittleEndian(s[^4..]) != Checksum(s[..^4])) return Fail("its checksum does not match (cut short or damaged)", out error);
        int o = 0;
        int I(ReadOnlySpan<byte> b) { int v = BinaryPrimitives.ReadInt32LittleEndian(b[o..]); o += 4; return v; }
        float F(ReadOnlySpan<byte> b) { float v = BinaryPrimitives.ReadSingleLittleEndian(b[o..]); o += 4; return v; }
        if ((uint)I(s) != Magic) return Fail("not a ghost of this game", out error);
        var r = new GhostRecord { level = I(s), layoutHash = (uint)I(s), tableMax = I(s), tableMin = I(s), beaten = I(s), reachedZ = F(s), coins = I(s), finalLevel = I(s) };
        int n = I(s);
        I(s);
        if (n < 0 || n > MaxSamples || s.Length != HeaderBytes + n * SampleBytes + 4) return Fail("its sample count does not fit its size", out error);
        if (r.level < 1 || r.beaten < 0 || r.coins < 0 || !float.IsFinite(r.reachedZ)) return Fail("its result is out of range", out error);
        for (int k = 0; k < n; k++)
        {
            float x = F(s), y = F(s), z = F(s);
            byte st = s[o++];
            int lv = I(s);
            if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || MathF.Abs(x) > 1000 || MathF.Abs(y) > 1000 || MathF.Abs(z) > 100000
                || st > (byte)PlayerState.Death || lv < 0)
                return Fail($"sample {k} is out of range", out error);
            r.samples.Add(new Sample(x, y, z, (PlayerState)st, lv));
        }
        return r;
    }

    static GhostRecord? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }

    static uint Checksum(ReadOnlySpan<byte> s)
    {
        uint h = 2166136261;
        foreach (byte b in s) h = (h ^ b) * 16777619;
        return h;
    }

    /// <summary>A short fingerprint of a track: a ghost made on another track is dropped.</summary>
    public static uint HashOf(LevelLayout layout)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(layout.Length.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(layout.HalfWidth.ToString("R", CultureInfo.InvariantCulture));
        foreach (var n in layout.Narrowings) sb.Append("|n").Append(n.Z0).Append(',').Append(n.Z1).Append(',').Append(n.HalfWidth);
        foreach (var n in layout.Bridges) sb.Append("|b").Append(n.Z0).Append(',').Append(n.Z1).Append(',').Append(n.HalfWidth);
        foreach (var g in layout.Gaps) sb.Append("|g").Append(g.Z0).Append(',').Append(g.Z1);
        foreach (var list in new[] { layout.Enemies, layout.Traps, layout.Mechanisms, layout.Pickups })
            foreach (var p in list) sb.Append('|').Append(p.Kind).Append(p.Level).Append(',').Append(p.X).Append(',').Append(p.Z).Append(',').Append(p.A).Append(',').Append(p.B);
        uint h = 2166136261;
        foreach (char c in sb.ToString()) h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>The file of a level's ghost in the data folder.</summary>
    public static string PathOf(string dataDir, int level) => Path.Combine(dataDir, "ghosts", $"level{level:D3}.ghost");
}
