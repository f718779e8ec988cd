using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Audio;

namespace Velto.Desktop;

/// <summary>
/// Plays the runtime's sound requests through Raylib: a few aliases per clip let cues overlap; looping
/// sources (the music) are streamed from the clip's samples a chunk at a time, so the loop joins without a gap
/// and a minute-long song needs no second copy. Volumes follow the sound and music
/// volumes every frame.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>
    /// Voice 0 owns the samples and the other three are aliases of it, so a fifth overlapping start
    /// takes voice 0 again.
    /// </summary>
    const int Voices = 4;
    /// <summary>Frames per half of a stream's buffer: about 0.19 s at 22 kHz, enough to ride out a slow frame.</summary>
    const int StreamChunk = 4096;
    readonly bool enabled;
    readonly Dictionary<AudioClip, (Sound[] voices, int next)> sounds = new();
    readonly Dictionary<AudioSource, Sound> lastVoice = new();
    readonly List<Loop> loops = new();
    /// <summary>
    /// Scratch buffer shared by the streams; its length matches the buffer size set in the
    /// constructor, so one update fills one half.
    /// </summary>
    readonly short[] chunk = new short[StreamChunk];
    int loadsSeen;

    sealed class Loop
    {
        public required AudioSource Source;
        public required AudioStream Stream;
        /// <summary>The clip's own samples, turned into 16-bit a chunk at a time as the stream asks.</summary>
        public required float[] Samples;
        /// <summary>
        /// Index of the next sample to send, kept between frames and always below Pcm.Length.
        /// </summary>
        public int Position;
    }

    public bool Enabled => enabled;

    public AudioPlayer(bool mute)
    {
        if (mute) return;
        Raylib.InitAudioDevice();
        enabled = Raylib.IsAudioDeviceReady();
        // The default applies only to streams loaded afterwards, so it is set before any
        // StartLoop.
        if (enabled) Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
    }

    public void Update(Runtime rt)
    {
        var requests = rt.Audio.Requests;
        // Without a device the list is still emptied, or it would grow frame after frame.
        if (!enabled) { requests.Clear(); return; }
        foreach (var (source, start) in requests)
        {
            if (source.clip == null) continue;
            if (!start)
            {
                if (source.loop) StopLoop(source);
                else if (lastVoice.TryGetValue(source, out var v)) Raylib.StopSound(v);
                continue;
            }
            if (source.loop) { StartLoop(source); continue; }
            // A muted one-shot is dropped, whereas a muted loop keeps running at volume 0.
            if (source.mute) continue;
            var voice = NextVoice(source.clip);
            Raylib.SetSoundPitch(voice, Math.Clamp(source.lastPlayedPitch, 0.1f, 4f));
            // A one-shot keeps the volume it starts with; only loops are adjusted later, in
            // FeedLoops.
            Raylib.SetSoundVolume(voice, rt.Audio.VolumeOf(source));
            Raylib.PlaySound(voice);
            lastVoice[source] = voice;
        }
        requests.Clear();
        if (rt.Scenes.LoadsDone != loadsSeen)
        {
            // a finished scene's sources must not stay referenced here
            loadsSeen = rt.Scenes.LoadsDone;
            foreach (var source in lastVoice.Keys.Where(s => !s.Exists).ToList()) lastVoice.Remove(source);
        }
        FeedLoops(rt);
    }

    void StartLoop(AudioSource source)
    {
        StopLoop(source);
        var clip = source.clip!;
        var stream = Raylib.LoadAudioStream((uint)clip.sampleRate, 16, 1);
        loops.Add(new Loop { Source = source, Stream = stream, Samples = clip.samples });
        Raylib.PlayAudioStream(stream);
    }

    void StopLoop(AudioSource source)
    {
        // Walks backwards so RemoveAt shifts only entries already visited; FeedLoops relies on the
        // same order when it calls this mid-loop.
        for (int i = loops.Count - 1; i >= 0; i--)
        {
            if (loops[i].Source != source) continue;
            Raylib.StopAudioStream(loops[i].Stream);
            Raylib.UnloadAudioStream(loops[i].Stream);
            loops.RemoveAt(i);
        }
    }

    /// <summary>Tops up each stream's free halves from its clip, wrapping round; a source gone or muted stops.</summary>
    void FeedLoops(Runtime rt)
    {
        for (int i = loops.Count - 1; i >= 0; i--)
        {
            var l = loops[i];
            if (!l.Source.Exists) { StopLoop(l.Source); continue; }
            Raylib.SetAudioStreamVolume(l.Stream, l.Source.mute ? 0f : rt.Audio.VolumeOf(l.Source));
            while (Raylib.IsAudioStreamProcessed(l.Stream))
            {
                var samples = l.Samples;
                for (int k = 0; k < chunk.Length; k++)
                {
                    chunk[k] = ToPcm(samples[l.Position]);
                    if (++l.Position == samples.Length) l.Position = 0;
                }
                fixed (short* p = chunk) Raylib.UpdateAudioStream(l.Stream, p, chunk.Length);
            }
        }
    }

    static short ToPcm(float v) => (short)(Math.Clamp(v, -1f, 1f) * 32000);

    static short[] ToPcm(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = ToPcm(clip.samples[i]);
        return pcm;
    }

    Sound NextVoice(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            var pcm = ToPcm(clip);
            Sound baseSound;
            fixed (short* p = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.sampleRate, SampleSize = 16, Channels = 1, Data = p };
                baseSound = Raylib.LoadSoundFromWave(wave);
            }
            var voices = new Sound[Voices];
            voices[0] = baseSound;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(baseSound);
            entry = (voices, 0);
        }
        var s = entry.voices[entry.next];
        // The tuple is a value copy, so the advanced index must be stored back; after 3 it returns
        // to 0.
        sounds[clip] = (entry.voices, (entry.next + 1) % Voices);
        return s;
    }

    public void Dispose()
    {
        if (!enabled) return;
        for (int i = loops.Count - 1; i >= 0; i--) StopLoop(loops[i].Source);
        foreach (var (voices, _) in sounds.Values)
        {
            // Aliases play the samples of voice 0, so they go before it, and the device closes
            // last.
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
