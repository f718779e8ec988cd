/*
 * Exports the sound cues to a folder and prints a line for each, turning file and path errors into
 * one error line and exit code 2.
 */
using Velto.Engine;

namespace Velto.Desktop;

static class SoundExport
{
    /// <summary>Writes every cue as a 16-bit mono WAV file, one line each: name, length, peak.</summary>
    public static int Write(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var name in Sounds.AllNames)
            {
                var clip = Sounds.Get(name);
                string path = Path.Combine(dir, name + ".wav");
                Sounds.WriteWav(clip, path);
                float peak = 0;
                // The largest absolute sample, so negative swings count: 0.2 and -0.7 give 0.7,
                // and an empty clip gives 0.
                foreach (var v in clip.samples) peak = MathF.Max(peak, MathF.Abs(v));
                Console.WriteLine($"{path}: {clip.length:0.000} s, peak {peak:0.000}");
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Files written before the failure stay in the folder.
            ErrorLine.Write($"--render-sounds {dir}: {e.Message}");
            return 2;
        }
    }
}
