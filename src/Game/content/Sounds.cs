using Velto.Engine.Audio;

namespace Velto;

/// <summary>
/// The game's sound cues and its background loop, synthesised once on first use: oscillators with pitch
/// sweeps, filtered noise, attack-decay envelopes, a short echo, and a soft limiter at the end of each cue.
/// </summary>
public static partial class Sounds
{
    public const int Rate = 22050;
    static readonly Dictionary<string, AudioClip> cache = new();

    /// <summary>Every cue the game plays; "music" is the loop under the levels.</summary>
    public static readonly string[] Names = { "hit", "hitBoss", "jump", "skill", "sword", "success", "spike", "death", "fall", "coin", "click", "music" };

    public static AudioClip Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) return c;
            c = new AudioClip(name, Make(name), Rate);
            cache[name] = c;
            return c;
        }
    }

    /// <summary>Writes a clip as a 16-bit mono PCM WAV file.</summary>
    public static void WriteWav(AudioClip clip, string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        int n = clip.samples.Length, bytes = n * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.sampleRate); w.Write(clip.sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in clip.samples) w.Write((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f));
    }

    internal static float[] Make(string name) => name switch
    {
        "hit" => Hit(),
        "hitBoss" => HitBoss(),
        "jump" => Jump(),
        "skill" => Skill(),
        "sword" => Sword(),
        "success" => Fanfare(),
        "spike" => Spike(),
        "death" => Death(),
        "fall" => Fall(),
        "coin" => Coin(),
        "click" => Click(),
        "music" => Music(),
        _ when SongOf(name) is { } song => song,
        _ => Finish(Tone(new float[Len(0.1f)], 0, 0.1f, 440, 440, 0.3f, Wave.Sine, 0.005f, 0.08f)),
    };

    // ---- the cues ----

    static float[] Hit()
    {
        var s = new float[Len(0.2f)];
        Noise(s, 0, 0.12f, 0.7f, 1500, 7000, 0.001f, 0.05f, 1);
        Tone(s, 0, 0.14f, 240, 85, 0.9f, Wave.Sine, 0.002f, 0.07f);
        Tone(s, 0, 0.012f, 1900, 1900, 0.25f, Wave.Square, 0.0005f, 0.006f);
        return Finish(s, 0.85f);
    }

    static float[] HitBoss()
    {
        var s = new float[Len(0.6f)];
        Tone(s, 0, 0.45f, 120, 38, 1f, Wave.Sine, 0.002f, 0.18f);
        Noise(s, 0, 0.3f, 0.8f, 200, 2600, 0.001f, 0.1f, 2);
        foreach (var (f, a) in new[] { (523f, 0.2f), (1187f, 0.14f), (1779f, 0.1f) })
            Tone(s, 0.01f, 0.5f, f, f * 0.98f, a, Wave.Sine, 0.002f, 0.16f);
        return Finish(s, 0.9f);
    }

    static float[] Jump()
    {
        var s = new float[Len(0.34f)];
        Tone(s, 0, 0.3f, 230, 820, 0.8f, Wave.Triangle, 0.006f, 0.16f, vibrato: 0.03f);
        Tone(s, 0, 0.3f, 460, 1640, 0.18f, Wave.Sine, 0.006f, 0.12f);
        Noise(s, 0, 0.22f, 0.25f, 700, 3200, 0.03f, 0.08f, 3, sweepTo: 6000);
        return Finish(s, 0.8f);
    }

    static float[] Skill()
    {
        var s = new float[Len(0.75f)];
        float[] notes = { 659, 784, 988, 1319, 1568 };
        for (int k = 0; k < notes.Length; k++)
        {
            Tone(s, k * 0.055f, 0.3f, notes[k], notes[k], 0.45f, Wave.Triangle, 0.003f, 0.09f);
            Tone(s, k * 0.055f, 0.3f, notes[k] * 2, notes[k] * 2, 0.12f, Wave.Sine, 0.003f, 0.06f);
        }
        Noise(s, 0, 0.5f, 0.08f, 5000, 10000, 0.05f, 0.2f, 4);
        Echo(s, 0.09f, 0.35f);
        return Finish(s, 0.75f);
    }

    static float[] Sword()
    {
        var s = new float[Len(0.6f)];
        Noise(s, 0, 0.32f, 0.9f, 500, 1400, 0.09f, 0.09f, 5, sweepTo: 5200);
        foreach (var (f, a) in new[] { (880f, 0.18f), (1333f, 0.12f), (2093f, 0.08f) })
            Tone(s, 0.14f, 0.45f, f, f, a, Wave.Sine, 0.002f, 0.15f);
        return Finish(s, 0.85f);
    }

    static float[] Spike()
    {
        var s = new float[Len(0.35f)];
        Tone(s, 0, 0.05f, 1500, 1100, 0.35f, Wave.Square, 0.0005f, 0.02f);
        foreach (var (f, a) in new[] { (2250f, 0.25f), (3170f, 0.15f), (4410f, 0.08f) })
            Tone(s, 0, 0.3f, f, f, a, Wave.Sine, 0.001f, 0.07f);
        Noise(s, 0, 0.15f, 0.45f, 4000, 10000, 0.001f, 0.04f, 6);
        return Finish(s, 0.8f);
    }

    static float[] Death()
    {
        var s = new float[Len(0.95f)];
        // a falling "wah-wah": a saw softened by a low-pass, with a slow tremolo
        var voice = new float[s.Length];
        Tone(voice, 0, 0.85f, 392, 98, 0.7f, Wave.Saw, 0.01f, 0.5f, tremolo: 7f);
        LowPass(voice, 1400);
        Add(s, voice);
        Noise(s, 0, 0.2f, 0.5f, 80, 900, 0.002f, 0.08f, 7);
        return Finish(s, 0.85f);
    }

    static float[] Fall()
    {
        var s = new float[Len(1.2f)];
        Tone(s, 0, 0.85f, 1250, 170, 0.55f, Wave.Sine, 0.02f, 0.55f);
        // the splash at the end of the fall
        Noise(s, 0.72f, 0.45f, 0.9f, 300, 3500, 0.004f, 0.14f, 8);
        Tone(s, 0.72f, 0.2f, 160, 60, 0.5f, Wave.Sine, 0.002f, 0.08f);
        return Finish(s, 0.85f);
    }

    static float[] Coin()
    {
        var s = new float[Len(0.45f)];
        Tone(s, 0, 0.12f, 1319, 1319, 0.5f, Wave.Sine, 0.002f, 0.06f);
        Tone(s, 0, 0.12f, 2638, 2638, 0.15f, Wave.Sine, 0.002f, 0.04f);
        Tone(s, 0.07f, 0.35f, 1760, 1760, 0.55f, Wave.Sine, 0.002f, 0.12f);
        Tone(s, 0.07f, 0.35f, 3520, 3520, 0.15f, Wave.Sine, 0.002f, 0.07f);
        return Finish(s, 0.75f);
    }

    static float[] Click()
    {
        var s = new float[Len(0.06f)];
        Tone(s, 0, 0.05f, 1500, 900, 0.6f, Wave.Sine, 0.0005f, 0.015f);
        Noise(s, 0, 0.01f, 0.2f, 2000, 8000, 0.0005f, 0.004f, 9);
        return Finish(s, 0.6f);
    }

    /// <summary>The victory fanfare: a brassy pickup, then C, F, G and a held C with drums and a cymbal.</summary>
    static float[] Fanfare()
    {
        var s = new float[Len(3f)];
        var v = new float[s.Length]; // one note at a time, each filtered on its own
        void Brass(float at, float len, float f, float amp)
        {
            Array.Clear(v);
            Tone(v, at, len, f, f, amp, Wave.Saw, 0.025f, len * 0.7f, vibrato: 0.004f, hold: len * 0.6f);
            Tone(v, at, len, f * 1.004f, f * 1.004f, amp * 0.6f, Wave.Square, 0.03f, len * 0.7f, hold: len * 0.6f);
            LowPass(v, 2600);
            Add(s, v);
        }
        const float G4 = 392, C5 = 523.25f, E5 = 659.25f, F4 = 349.23f, A4 = 440, D5 = 587.33f, B4 = 493.88f, G5 = 783.99f, C6 = 1046.5f;
        Brass(0.00f, 0.12f, G4, 0.35f);
        Brass(0.12f, 0.12f, C5, 0.35f);
        Brass(0.24f, 0.12f, E5, 0.35f);
        foreach (var f in new[] { C5, E5, G5 }) Brass(0.36f, 0.34f, f, 0.22f);
        foreach (var f in new[] { F4, A4, C5 }) Brass(0.72f, 0.24f, f, 0.22f);
        foreach (var f in new[] { G4, B4, D5 }) Brass(0.98f, 0.24f, f, 0.22f);
        foreach (var f in new[] { C5, E5, G5, C6 }) Brass(1.24f, 1.45f, f, 0.2f);
        foreach (var at in new[] { 0.36f, 0.72f, 0.98f, 1.24f })
            Tone(s, at, 0.35f, 110, 55, 0.7f, Wave.Sine, 0.002f, 0.14f);
        Noise(s, 1.24f, 1.3f, 0.25f, 5000, 11000, 0.002f, 0.45f, 10);
        Echo(s, 0.12f, 0.25f);
        return Finish(s, 0.85f);
    }

    /// <summary>
    /// The level loop: four bars at 112 beats a minute over C, A minor, F and G, with a bass, soft chords,
    /// a plucked arpeggio, kick, snare and hi-hat. What rings past the end is folded onto the start, so the
    /// loop joins without a seam.
    /// </summary>
    static float[] Music()
    {
        const float bpm = 112f, beat = 60f / bpm;
        int bars = 4;
        float loop = bars * 4 * beat;
        int n = Len(loop);
        var s = new float[n + Len(1f)];
        float[][] chords =
        {
            new[] { 261.63f, 329.63f, 392f },   // C
            new[] { 220f, 261.63f, 329.63f },   // Am
            new[] { 174.61f, 220f, 261.63f },   // F
            new[] { 196f, 246.94f, 293.66f },   // G
        };
        var pad = new float[s.Length];
        var pluck = new float[s.Length];
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            var ch = chords[bar];
            foreach (var f in ch) Tone(pad, t0, 4 * beat, f, f, 0.07f, Wave.Square, 0.12f, 0.5f, hold: 3.2f * beat);
            // bass: root on the beat, fifth on the last eighth
            for (int e = 0; e < 8; e++)
            {
                float f = (e == 7 ? ch[2] : ch[0]) / 2f;
                Tone(s, t0 + e * beat / 2, beat * 0.45f, f, f, e % 2 == 0 ? 0.42f : 0.3f, Wave.Triangle, 0.004f, 0.12f);
            }
            // arpeggio up and down the chord in eighths, an octave up
            int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
            for (int e = 0; e < 8; e++)
            {
                float f = ch[order[e]] * 2f;
                Tone(pluck, t0 + e * beat / 2, 0.25f, f, f, 0.16f, Wave.Triangle, 0.002f, 0.07f);
            }
            for (int b = 0; b < 4; b++)
            {
                float tb = t0 + b * beat;
                if (b % 2 == 0) Tone(s, tb, 0.22f, 130, 45, 0.55f, Wave.Sine, 0.001f, 0.07f);
                else Noise(s, tb, 0.16f, 0.22f, 900, 6000, 0.001f, 0.05f, 20 + bar * 4 + b);
                Noise(s, tb + beat / 2, 0.05f, 0.09f, 7000, 11000, 0.0005f, 0.015f, 40 + bar * 4 + b);
            }
        }
        LowPass(pad, 1800);
        Echo(pluck, beat * 0.75f, 0.3f);
        Add(s, pad);
        Add(s, pluck);
        // fold the tail onto the start
        var outp = new float[n];
        for (int i = 0; i < s.Length; i++) outp[i % n] += s[i];
        return Finish(outp, 0.6f, fade: false);
    }

    // ---- the kit ----

    enum Wave { Sine, Triangle, Square, Saw }

    static int Len(float seconds) => Math.Max(1, (int)(seconds * Rate));

    /// <summary>
    /// Adds a tone from <paramref name="at"/> for <paramref name="seconds"/>: frequency sweeping
    /// exponentially from f0 to f1, an attack of <paramref name="attack"/> s, an optional hold at full level,
    /// then an exponential decay with time constant <paramref name="decay"/> s; optional vibrato (a share of
    /// the frequency, at 6 Hz) and tremolo (Hz).
    /// </summary>
    static float[] Tone(float[] s, float at, float seconds, float f0, float f1, float amp, Wave wave, float attack, float decay,
        float vibrato = 0f, float tremolo = 0f, float hold = 0f)
    {
        int start = (int)(at * Rate), n = Len(seconds);
        double phase = 0;
        float ratio = f1 / f0;
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float f = f0 * MathF.Pow(ratio, u);
            if (vibrato > 0) f *= 1f + vibrato * MathF.Sin(t * 6f * MathF.Tau);
            double step = f / Rate;
            phase += step;
            double p = phase - Math.Floor(phase);
            // saw and square have their jumps smoothed (band-limited steps), so high notes do not alias
            float v = wave switch
            {
                Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
                Wave.Square => (float)((p < 0.5 ? 1 : -1) + Blep(p, step) - Blep((p + 0.5) % 1.0, step)),
                Wave.Saw => (float)(2 * p - 1 - Blep(p, step)),
                _ => MathF.Sin((float)(p * Math.Tau)),
            };
            float env = Envelope(t, seconds, attack, decay, hold);
            if (tremolo > 0) env *= 0.65f + 0.35f * MathF.Cos(t * tremolo * MathF.Tau);
            s[start + i] += v * amp * env;
        }
        return s;
    }

    /// <summary>The correction that turns a hard step at phase 0 into a smooth one over one sample either side.</summary>
    static double Blep(double p, double step)
    {
        if (p < step) { p /= step; return p + p - p * p - 1; }
        if (p > 1 - step) { p = (p - 1) / step; return p * p + p + p + 1; }
        return 0;
    }

    /// <summary>Adds white noise through a band-pass (one-pole high-pass and low-pass), the low-pass optionally sweeping to <paramref name="sweepTo"/>.</summary>
    static void Noise(float[] s, float at, float seconds, float amp, float lowCut, float highCut, float attack, float decay, int seed, float sweepTo = 0f)
    {
        int start = (int)(at * Rate), n = Len(seconds);
        var r = new Random(seed);
        float lp = 0, hpIn = 0, hp = 0;
        float aHp = Coefficient(lowCut);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            float t = i / (float)Rate, u = i / (float)n;
            float cut = sweepTo > 0 ? highCut * MathF.Pow(sweepTo / highCut, u) : highCut;
            float x = (float)(r.NextDouble() * 2 - 1);
            lp += Coefficient(cut) * (x - lp);
            // high-pass: what a slow low-pass leaves out
            hpIn += aHp * (lp - hpIn);
            hp = lp - hpIn;
            s[start + i] += hp * amp * 1.6f * Envelope(t, seconds, attack, decay, 0f);
        }
    }

    static float Coefficient(float cutoff) => 1f - MathF.Exp(-MathF.Tau * MathF.Min(cutoff, Rate * 0.45f) / Rate);

    static void LowPass(float[] s, float cutoff)
    {
        float a = Coefficient(cutoff), y = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            y += a * (s[i] - y);
            y2 += a * (y - y2); // two poles: a gentler, rounder top
            s[i] = y2;
        }
    }

    static void Echo(float[] s, float delay, float feedback)
    {
        int d = Len(delay);
        for (int i = d; i < s.Length; i++) s[i] += s[i - d] * feedback;
    }

    static void Add(float[] into, float[] from)
    {
        for (int i = 0; i < into.Length && i < from.Length; i++) into[i] += from[i];
    }

    /// <summary>Attack up, hold, then exponential decay; the last 30 ms (a quarter of a short tone) fade to silence, so a held note ends softly.</summary>
    static float Envelope(float t, float length, float attack, float decay, float hold)
    {
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float rest = t - attack - hold;
        float d = rest > 0 ? MathF.Exp(-rest / MathF.Max(decay, 1e-4f)) : 1f;
        float tail = MathF.Min(1f, (length - t) / MathF.Min(0.03f, length * 0.25f));
        return a * d * MathF.Max(tail, 0f);
    }

    /// <summary>
    /// Soft-limits and scales the cue to <paramref name="peak"/>; it rises from silence over 3 ms (hits keep
    /// their snap) and dies away over its last 60 ms (a fifth of a short cue), so a ringing tail never stops dead.
    /// </summary>
    static float[] Finish(float[] s, float peak = 0.8f, bool fade = true)
    {
        float max = 1e-6f;
        for (int i = 0; i < s.Length; i++) { s[i] = MathF.Tanh(s[i] * 1.2f); max = MathF.Max(max, MathF.Abs(s[i])); }
        float k = peak / max;
        int rise = fade ? Math.Min(Len(0.003f), s.Length / 2) : 0;
        int release = fade ? Math.Min(Len(0.06f), s.Length / 5) : 0;
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            if (i < rise) g *= i / (float)rise;
            int left = s.Length - 1 - i;
            if (left < release) g *= 0.5f - 0.5f * MathF.Cos(MathF.PI * left / release);
            s[i] *= g;
        }
        return s;
    }
}
