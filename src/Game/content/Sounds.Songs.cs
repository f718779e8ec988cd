namespace Velto;

/// <summary>Each world's song: a minute or more in sections (intro, verse, chorus, bridge, verse), looping without a seam.</summary>
public static partial class Sounds
{
    /// <summary>The clip names of the worlds' songs, in world order.</summary>
    public static IEnumerable<string> Songs => Worlds.All.Select(w => w.MusicName);

    /// <summary>Every cue, the menu loop and every world's song.</summary>
    public static IEnumerable<string> AllNames => Names.Concat(Songs);

    /// <summary>Shortest song, in seconds.</summary>
    public const float MinSongSeconds = 60f;

    static readonly Dictionary<string, Task> making = new();

    /// <summary>
    /// The clip if it is made; otherwise starts making it on a worker thread and returns false. Of the
    /// worlds' songs only the one asked for last stays in memory.
    /// </summary>
    public static bool TryGetReady(string name, out Velto.Engine.Audio.AudioClip? clip)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var c)) { clip = c; return true; }
            if (!making.ContainsKey(name))
                making[name] = Task.Run(() =>
                {
                    var made = new Velto.Engine.Audio.AudioClip(name, Make(name), Rate);
                    lock (cache)
                    {
                        making.Remove(name);
                        if (IsSong(name))
                            foreach (var old in cache.Keys.Where(k => k != name && IsSong(k)).ToList()) cache.Remove(old);
                        cache[name] = made;
                    }
                });
        }
        clip = null;
        return false;
    }

    static bool IsSong(string name) => name.StartsWith("music.", StringComparison.Ordinal);

    static float[]? SongOf(string name)
    {
        foreach (var w in Worlds.All)
            if (w.MusicName == name) return Song(w.Music);
        return null;
    }

    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 }, Minor = { 0, 2, 3, 5, 7, 8, 10 };

    enum Part { Intro, Verse, Chorus, Bridge, Reprise }

    /// <summary>
    /// Intro (4 bars), verse (8), chorus (8), bridge (4) and the verse again (8), with a second chorus when
    /// that would be shorter than a minute. What rings past the end is folded onto the start.
    /// </summary>
    static float[] Song(WorldMusic m)
    {
        float beat = 60f / m.Bpm, bar = 4 * beat;
        var form = new List<(Part part, int bars)> { (Part.Intro, 4), (Part.Verse, 8), (Part.Chorus, 8), (Part.Bridge, 4), (Part.Reprise, 8) };
        if (form.Sum(f => f.bars) * bar < MinSongSeconds) form.Insert(4, (Part.Chorus, 8));
        int totalBars = form.Sum(f => f.bars);
        int n = Len(totalBars * bar);
        var s = new float[n + Len(4f)];
        var pad = new float[s.Length];
        // the melody and the arpeggio share one voice buffer, filtered and echoed together
        var lead = new float[s.Length];
        var scale = m.Minor ? Minor : Major;
        var rnd = new Random(m.Seed * 7919);
        var motifs = new Dictionary<Part, int[][]>();
        int seedBase = m.Seed * 100;

        float Freq(int degree, int octave)
        {
            int oct = (int)Math.Floor(degree / 7.0);
            int semis = scale[((degree % 7) + 7) % 7] + 12 * (oct + octave);
            return 130.81f * MathF.Pow(2f, (m.Root + semis) / 12f); // from C3
        }
        int[] Triad(int d) => new[] { d, d + 2, d + 4 };

        int barAt = 0;
        foreach (var (part, bars) in form)
        {
            var chords = part switch
            {
                Part.Chorus => m.ChorusChords,
                Part.Bridge => m.BridgeChords,
                _ => m.VerseChords,
            };
            // one melody per kind of section, its phrases repeated with a new ending
            var motifPart = part == Part.Reprise ? Part.Verse : part;
            if (!motifs.TryGetValue(motifPart, out var motif)) motifs[motifPart] = motif = Melody(new Random(seedBase + (int)motifPart), chords);
            for (int b = 0; b < bars; b++, barAt++)
            {
                float t0 = barAt * bar;
                int chord = chords[b % chords.Length];
                var tri = Triad(chord);
                bool last = b == bars - 1;

                // pad: the triad held over the bar
                float padAmp = part == Part.Bridge ? 0.085f : part == Part.Intro ? 0.045f : 0.06f;
                foreach (var d in tri) Tone(pad, t0, bar, Freq(d, 1), Freq(d, 1), padAmp, Wave.Square, part == Part.Bridge ? 0.4f : 0.12f, 0.5f, hold: bar * 0.8f);

                // bass
                if (part is Part.Bridge or Part.Intro)
                    Tone(s, t0, bar, Freq(chord, -1), Freq(chord, -1), part == Part.Intro ? 0.15f : 0.34f, Wave.Triangle, 0.02f, 0.9f, hold: bar * 0.6f);
                else
                {
                    for (int e = 0; e < 8; e++)
                    {
                        bool busy = m.Drive > 0.6f || part == Part.Chorus;
                        if (!busy && e % 2 == 1 && e != 7) continue;
                        int d = e == 7 ? tri[2] : e == 3 && busy ? tri[1] : chord;
                        float f = Freq(d, -1);
                        Tone(s, t0 + e * beat / 2, beat * (busy ? 0.45f : 0.9f), f, f, e % 2 == 0 ? 0.4f : 0.28f, Wave.Triangle, 0.004f, 0.14f);
                    }
                }

                // arpeggio in the intro, the bridge and the reprise
                if (part is Part.Intro or Part.Bridge or Part.Reprise)
                {
                    int[] order = { 0, 1, 2, 1, 0, 1, 2, 1 };
                    for (int e = 0; e < 8; e++)
                    {
                        float f = Freq(tri[order[e]], 2);
                        Tone(lead, t0 + e * beat / 2, 0.26f, f, f, part == Part.Bridge ? 0.13f : part == Part.Intro ? 0.06f : 0.08f, Wave.Triangle, 0.002f, 0.08f);
                    }
                }

                // melody in the verse, the chorus (an octave up) and the reprise
                if (part is Part.Verse or Part.Chorus or Part.Reprise or Part.Bridge)
                {
                    var notes = motif[b % motif.Length];
                    int octave = part == Part.Chorus ? 3 : 2;
                    float amp = (part == Part.Bridge ? 0.12f : part == Part.Chorus ? 0.24f : 0.2f) * (m.LeadWave >= 2 ? 1.4f : 1f); // the low-pass takes some of a bright lead
                    for (int e = 0; e < 8; e++)
                    {
                        int d = notes[e];
                        if (d == int.MinValue || d == int.MaxValue) continue; // a rest, or a note still held
                        int held = 1;
                        while (e + held < 8 && notes[e + held] == int.MaxValue) held++;
                        float f = Freq(d, octave);
                        float len = held * beat / 2 * 0.95f;
                        Tone(lead, t0 + e * beat / 2, len, f, f, amp, (Wave)m.LeadWave, 0.01f, 0.25f + 0.1f * held, vibrato: held > 2 ? 0.006f : 0f, hold: len * 0.5f);
                        if (part == Part.Reprise && e % 2 == 0)
                            Tone(lead, t0 + e * beat / 2, len, f * 0.5f, f * 0.5f, amp * 0.4f, Wave.Sine, 0.01f, 0.2f, hold: len * 0.4f);
                    }
                }

                // drums
                // the intro brings in a soft kick and hats over its last two bars
                if (part == Part.Intro && b < 2) continue;
                bool half = part == Part.Bridge;
                int seedBar = seedBase + barAt * 16;
                for (int q = 0; q < 4; q++)
                {
                    float tb = t0 + q * beat;
                    if (q == 0 || (q == 2 && !half)) Kick(s, tb, half || part == Part.Intro ? 0.35f : 0.55f);
                    if (!half && m.Drive > 0.7f && q == 3) Kick(s, tb + beat / 2, 0.4f);
                    if ((q == 1 || q == 3) && !(part == Part.Intro) && !half) Noise(s, tb, 0.16f, 0.22f, 900, 6000, 0.001f, 0.05f, seedBar + q);
                    if (half && q == 2) Noise(s, tb, 0.2f, 0.16f, 700, 5000, 0.001f, 0.08f, seedBar + q);
                    int hats = m.Drive > 0.8f && part == Part.Chorus ? 4 : 2;
                    for (int h = 0; h < hats; h++)
                    {
                        if (half && h > 0) continue;
                        Noise(s, tb + h * beat / hats, 0.05f, h == 0 ? 0.08f : 0.06f, 7000, 11000, 0.0005f, 0.015f, seedBar + 4 + q * 4 + h);
                    }
                }
                // a fill into the next section, a cymbal at a section's start
                if (last && part != Part.Bridge)
                    for (int k = 0; k < 4; k++) Noise(s, t0 + 3 * beat + k * beat / 4, 0.1f, 0.12f + 0.03f * k, 700, 5000, 0.001f, 0.04f, seedBar + 40 + k);
                if (b == 0 && part is Part.Verse or Part.Chorus or Part.Reprise)
                    Noise(s, t0, 1.6f, 0.16f, 5000, 11000, 0.002f, 0.5f, seedBar + 50);
            }
        }
        LowPass(pad, 1600);
        if (m.LeadWave >= 2) LowPass(lead, m.LeadCutoff);
        Echo(lead, beat * 0.75f, 0.27f);
        Add(s, pad);
        Add(s, lead);
        for (int i = n; i < s.Length; i++) s[i % n] += s[i];
        Array.Resize(ref s, n);
        return Finish(s, 0.6f, fade: false);
    }

    static void Kick(float[] s, float at, float amp) => Tone(s, at, 0.22f, 130, 45, amp, Wave.Sine, 0.001f, 0.07f);

    /// <summary>
    /// A melody of as many bars as the progression: eighth-note cells of scale degrees (MinValue a rest, MaxValue
    /// holding the last note), stepping mostly by seconds and landing on chord tones on the beat; its last bar
    /// comes home to the chord's root and holds it.
    /// </summary>
    static int[][] Melody(Random r, int[] chords)
    {
        int bars = chords.Length;
        var result = new int[bars][];
        int[][] rhythms =
        {
            new[] { 1, 0, 1, 1, 1, 0, 1, 0 },
            new[] { 1, 1, 1, 0, 1, 1, 1, 1 },
            new[] { 1, 0, 0, 1, 1, 0, 1, 1 },
            new[] { 1, 0, 1, 0, 1, 0, 0, 0 },
            new[] { 0, 1, 1, 1, 1, 0, 1, 0 },
        };
        int pitch = chords[0] + 2;
        for (int b = 0; b < bars; b++)
        {
            var rhythm = rhythms[r.Next(rhythms.Length)];
            if (b == bars - 1) rhythm = new[] { 1, 0, 1, 0, 1, 0, 0, 0 };
            var cells = new int[8];
            int chord = chords[b];
            bool sounding = false;
            for (int e = 0; e < 8; e++)
            {
                if (rhythm[e] == 0) { cells[e] = sounding ? int.MaxValue : int.MinValue; continue; }
                if (e % 2 == 0)
                {
                    // on the beat: the chord tone nearest a small step away
                    int target = pitch + r.Next(-2, 3), best = target, dist = int.MaxValue;
                    foreach (var ct in new[] { chord, chord + 2, chord + 4, chord + 7, chord - 3 })
                        if (Math.Abs(ct - target) < dist) { dist = Math.Abs(ct - target); best = ct; }
                    pitch = best;
                }
                else pitch += r.Next(2) == 0 ? -1 : 1;
                pitch = Math.Clamp(pitch, -2, 9);
                cells[e] = pitch;
                sounding = true;
            }
            if (b == bars - 1) { cells[4] = chord; cells[5] = cells[6] = cells[7] = int.MaxValue; }
            result[b] = cells;
        }
        return result;
    }
}
