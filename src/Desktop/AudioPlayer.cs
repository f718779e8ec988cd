using Raylib_cs;
using Velto.Engine;
using Velto.Engine.Audio;

namespace Velto.Desktop;

/// <summary>Plays the runtime's sound requests through Raylib; a few aliases per clip let sounds overlap.</summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    const int Voices = 4;
    readonly bool enabled;
    readonly Dictionary<AudioClip, (Sound[] voices, int next)> sounds = new();
    readonly Dictionary<AudioSource, Sound> lastVoice = new();

    public AudioPlayer(bool mute)
    {
        if (mute) return;
        Raylib.InitAudioDevice();
        enabled = Raylib.IsAudioDeviceReady();
    }

    public void Update(Runtime rt)
    {
        var requests = rt.Audio.Requests;
        if (!enabled) { requests.Clear(); return; }
        foreach (var (source, start) in requests)
        {
            if (source.clip == null) continue;
            if (!start)
            {
                if (lastVoice.TryGetValue(source, out var v)) Raylib.StopSound(v);
                continue;
            }
            if (source.mute) continue;
            var voice = NextVoice(source.clip);
            Raylib.SetSoundPitch(voice, Math.Clamp(source.lastPlayedPitch, 0.1f, 4f));
            Raylib.SetSoundVolume(voice, Math.Clamp(source.volume * rt.Audio.masterVolume, 0, 1));
            Raylib.PlaySound(voice);
            lastVoice[source] = voice;
        }
        requests.Clear();
    }

    Sound NextVoice(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var entry))
        {
            var pcm = new short[clip.samples.Length];
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.samples[i], -1f, 1f) * 32000);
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
        sounds[clip] = (entry.voices, (entry.next + 1) % Voices);
        return s;
    }

    public void Dispose()
    {
        if (!enabled) return;
        foreach (var (voices, _) in sounds.Values)
        {
            for (int i = 1; i < voices.Length; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
