using Velto;

namespace Velto.Tests.Content;

/// <summary>The worlds' songs: long enough, in sections, never clipped, and looping without a seam.</summary>
public class SongTests
{
    public static TheoryData<int> WorldIndices() => new(Enumerable.Range(0, Worlds.Count));

    static float Rms(float[] s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [MemberData(nameof(WorldIndices))]
    public void A_world_s_song_lasts_a_minute_has_sections_and_loops_without_a_seam(int world)
    {
        var w = Worlds.All[world];
        var s = Sounds.Make(w.MusicName); // made afresh: the songs' cache belongs to the music cases
        Assert.InRange(s.Length / (float)Sounds.Rate, Sounds.MinSongSeconds, 120f);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(s.Max(MathF.Abs), 0.3f, 0.95f);

        // the join is no rougher than the music either side of it: its step is within the steps of the 20 ms around it
        int around = Sounds.Rate / 50;
        var near = new List<float>();
        for (int i = 1; i <= around; i++)
        {
            near.Add(MathF.Abs(s[i] - s[i - 1]));
            near.Add(MathF.Abs(s[^i] - s[^(i + 1)]));
        }
        near.Sort();
        float usual = near[(int)(near.Count * 0.95)];
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= usual * 1.5f, $"{w.Key}: the loop jumps by {join:0.0000} at the join, the music around it by up to {usual:0.0000}");

        // sections: the intro (four bars) is quieter than the chorus (bars 12 to 20)
        int bar = (int)(4 * 60f / w.Music.Bpm * Sounds.Rate);
        float intro = Rms(s, 0, 4 * bar), chorus = Rms(s, 12 * bar, 20 * bar);
        Assert.True(intro < chorus * 0.85f, $"{w.Key}: intro {intro:0.000} against chorus {chorus:0.000}");
    }
}
