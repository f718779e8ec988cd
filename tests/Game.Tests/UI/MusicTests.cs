using Velto;
using Velto.Tests.Run;

namespace Velto.Tests.UI;

/// <summary>
/// The worlds' songs as the game plays them. They are made on a worker into one cache for the whole process
/// that keeps only the latest song, so every case that fills it stands here, one after another.
/// </summary>
public class MusicTests
{
    [Fact]
    public void Songs_are_made_on_a_worker_and_only_the_latest_song_is_kept()
    {
        string a = Worlds.All[3].MusicName, b = Worlds.All[4].MusicName;
        Velto.Engine.Audio.AudioClip? clip = null;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!Sounds.TryGetReady(a, out clip) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.NotNull(clip);
        Assert.Equal(a, clip.name);
        Assert.Equal(Sounds.Get(a).samples.Length, clip.samples.Length);
        while (!Sounds.TryGetReady(b, out clip) && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Equal(b, clip?.name);
        Assert.False(Sounds.TryGetReady(a, out _), "an earlier song is still held");
        Assert.True(Sounds.TryGetReady("hit", out _) || Sounds.Get("hit") != null);
    }

    [Fact]
    public void The_music_loops_under_a_level_where_sound_is_heard()
    {
        using var f = new LevelFixture();
        f.LoadLevel(1);
        f.Frames(2);
        Assert.Null(DesktopControls.Ensure().Music);
        f.Rt.Audio.heard = true;
        GameSettings.ApplyAtStart(f.Rt, languageGiven: true);
        f.Frames(2);
        var music = DesktopControls.Ensure().Music;
        Assert.NotNull(music);
        // the world's song is made on a worker; the level goes on meanwhile
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!music.isPlaying && DateTime.UtcNow < until) { f.Frames(1); Thread.Sleep(2); }
        Assert.True(music.loop && music.music && music.isPlaying);
        Assert.Equal(Worlds.Of(1).MusicName, music.clip?.name);
        Assert.Equal(1f, music.volume);
        Assert.Equal(0.7f, f.Rt.Audio.VolumeOf(music), 3);
    }

    [Fact]
    public void The_next_world_s_song_comes_in_after_the_last_one_fades_out()
    {
        using var f = new LevelFixture();
        f.LoadLevel(20);
        f.Rt.Audio.heard = true;
        f.Frames(2);
        var music = DesktopControls.Ensure().Music!;
        var until = DateTime.UtcNow.AddSeconds(20);
        while (music.clip?.name != Worlds.All[0].MusicName && DateTime.UtcNow < until) { f.Frames(1); Thread.Sleep(2); }
        Assert.Equal(1f, music.volume);

        f.LoadLevel(21);
        var volumes = new List<(string clip, float volume)>();
        while (!(music.clip?.name == Worlds.All[1].MusicName && music.volume == 1f) && DateTime.UtcNow < until)
        {
            f.Frames(1);
            Assert.NotNull(music.clip);
            volumes.Add((music.clip.name, music.volume));
            Thread.Sleep(1);
        }
        Assert.Equal((Worlds.All[1].MusicName, 1f), volumes[^1]);
        // the old song went down to silence before the new one started, and the new one rose from it
        int switched = volumes.FindIndex(v => v.clip == Worlds.All[1].MusicName);
        Assert.True(switched > 0, "the new song never started");
        Assert.True(volumes[switched - 1].volume < 0.05f, $"the old song stopped at volume {volumes[switched - 1].volume}");
        Assert.True(volumes[switched].volume < 0.1f, $"the new song started at volume {volumes[switched].volume}");
        Assert.All(volumes.Zip(volumes.Skip(1)), p => Assert.True(MathF.Abs(p.Second.volume - p.First.volume) < 0.1f));
    }
}
