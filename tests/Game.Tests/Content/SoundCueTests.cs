using Velto;

namespace Velto.Tests.Content;

/// <summary>The synthesised cues as a player hears them: never clipped, no click at either end, the music loop seamless.</summary>
public class SoundCueTests
{
    public static TheoryData<string> Cues() => new(Sounds.Names);

    [Theory]
    [MemberData(nameof(Cues))]
    public void A_cue_stays_below_full_scale_and_starts_and_ends_in_silence(string name)
    {
        var s = Sounds.Get(name).samples;
        Assert.True(s.Length > Sounds.Rate / 50, $"{name} is only {s.Length} samples");
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        if (name == "music")
        {
            // the loop's end runs on into its start: the step across the join is no larger than steps inside it
            float largest = 0;
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largest, $"the loop jumps by {MathF.Abs(s[0] - s[^1])} at the join");
            return;
        }
        Assert.Equal(0f, s[0], 3);
        Assert.Equal(0f, s[^1], 3);
        // the last 5 ms are well below the peak: nothing stops dead
        float tail = s[^(Sounds.Rate / 200)..].Max(MathF.Abs);
        Assert.True(tail < peak * 0.1f, $"{name} still at {tail / peak:P0} of its peak at the end");
    }

    [Fact]
    public void A_cue_written_as_wav_has_a_pcm_header_and_its_samples()
    {
        var clip = Sounds.Get("coin");
        string path = Path.Combine(Path.GetTempPath(), "velto-cue-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            Sounds.WriteWav(clip, path);
            var b = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
            Assert.Equal(1, BitConverter.ToInt16(b, 20)); // PCM
            Assert.Equal(1, BitConverter.ToInt16(b, 22)); // mono
            Assert.Equal(Sounds.Rate, BitConverter.ToInt32(b, 24));
            Assert.Equal(16, BitConverter.ToInt16(b, 34));
            Assert.Equal(clip.samples.Length * 2, BitConverter.ToInt32(b, 40));
            Assert.Equal(44 + clip.samples.Length * 2, b.Length);
            int loudest = Array.IndexOf(clip.samples, clip.samples.Max());
            Assert.Equal(MathF.Round(clip.samples[loudest] * 32767), BitConverter.ToInt16(b, 44 + loudest * 2));
        }
        finally { File.Delete(path); }
    }
}
