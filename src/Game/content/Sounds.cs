using Velto.Engine.Audio;


namespace Velto;

/// <summary>The game's sound cues, synthesised once at start-up.</summary>
public static class Sounds
{
    const int Rate = 22050;
    static readonly Dictionary<string, AudioClip> cache = new();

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

    static float[] Make(string name) => name switch
    {
        "hit" => Mix(Noise(0.09f, 0.5f, 9000, 1), Tone(0.08f, 900, 500, 0.35f, Wave.Square)),
        "hitBoss" => Mix(Noise(0.18f, 0.6f, 3000, 2), Tone(0.22f, 180, 70, 0.7f, Wave.Sine)),
        "jump" => Tone(0.22f, 320, 900, 0.45f, Wave.Square),
        "skill" => Arp(new[] { 523f, 659f, 784f, 1047f }, 0.07f, 0.4f),
        "sword" => Mix(Noise(0.35f, 0.5f, 5000, 3), Tone(0.3f, 600, 200, 0.3f, Wave.Saw)),
        "success" => Arp(new[] { 523f, 659f, 784f, 1047f, 784f, 1047f }, 0.11f, 0.45f),
        "spike" => Mix(Tone(0.25f, 1400, 1300, 0.35f, Wave.Square), Noise(0.12f, 0.4f, 7000, 4)),
        "death" => Tone(0.6f, 440, 110, 0.5f, Wave.Saw),
        "fall" => Tone(0.9f, 900, 120, 0.4f, Wave.Sine),
        "coin" => Arp(new[] { 988f, 1319f }, 0.07f, 0.35f),
        "click" => Tone(0.05f, 1200, 900, 0.3f, Wave.Square),
        _ => Tone(0.1f, 440, 440, 0.3f, Wave.Sine),
    };

    enum Wave { Sine, Square, Saw }

    static float[] Tone(float seconds, float f0, float f1, float amp, Wave wave)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = f0 + (f1 - f0) * t;
            phase += f / Rate;
            double p = phase - Math.Floor(phase);
            float v = wave switch
            {
                Wave.Square => p < 0.5 ? 1f : -1f,
                Wave.Saw => (float)(2 * p - 1),
                _ => MathF.Sin((float)(p * 2 * Math.PI)),
            };
            s[i] = v * amp * Envelope(t, n);
        }
        return s;
    }

    static float[] Noise(float seconds, float amp, float cutoff, int seed)
    {
        int n = (int)(seconds * Rate);
        var s = new float[n];
        var r = new Random(seed);
        float a = MathF.Min(1f, cutoff / Rate * 2f * MathF.PI), y = 0;
        for (int i = 0; i < n; i++)
        {
            y += a * ((float)(r.NextDouble() * 2 - 1) - y);
            s[i] = y * amp * 2f * Envelope(i / (float)n, n);
        }
        return s;
    }

    static float[] Arp(float[] notes, float step, float amp)
    {
        var parts = new List<float>();
        foreach (var f in notes) parts.AddRange(Tone(step, f, f, amp, Wave.Square));
        return parts.ToArray();
    }

    static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return s;
    }

    /// <summary>Short attack, exponential decay.</summary>
    static float Envelope(float t, int n)
    {
        float attack = MathF.Min(1f, t * n / (Rate * 0.004f));
        return attack * MathF.Exp(-3.5f * t);
    }
}
