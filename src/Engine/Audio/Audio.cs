namespace Velto.Engine.Audio;

/// <summary>A sound as mono samples in [-1, 1].</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] samples;
    public readonly int sampleRate;
    public AudioClip(string name, float[] samples, int sampleRate = 44100) { this.name = name; this.samples = samples; this.sampleRate = sampleRate; }
    public float length => samples.Length / (float)sampleRate;
}

/// <summary>Plays a clip with a pitch and a volume. Playing again restarts it.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public float pitch = 1f;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;
    public bool mute;
    /// <summary>Music follows the music volume, every other source the sound volume.</summary>
    public bool music;
    internal float playTime = -1;
    /// <summary>Pitch at the last start (what is heard).</summary>
    public float lastPlayedPitch { get; private set; } = float.NaN;
    public int playCount { get; private set; }

    public bool isPlaying => playTime >= 0 && clip != null && (loop || playTime < clip.length / MathF.Max(pitch, 0.01f));

    public void Play()
    {
        playTime = 0;
        lastPlayedPitch = pitch;
        playCount++;
        Runtime.Current.Audio.Queue(this);
    }

    public void Stop() { playTime = -1; Runtime.Current.Audio.QueueStop(this); }

    protected internal override void Awake() { if (playOnAwake) Play(); }
}

/// <summary>Requests to start and stop sounds, drained by the host each frame.</summary>
public sealed class AudioSystem
{
    readonly Runtime rt;
    public readonly List<(AudioSource source, bool start)> Requests = new();
    readonly List<AudioSource> playing = new();
    /// <summary>Volume of sound cues, 0 to 1.</summary>
    public float masterVolume = 1f;
    /// <summary>Volume of music sources, 0 to 1.</summary>
    public float musicVolume = 1f;
    /// <summary>A host plays the requests (a window with a sound device); without one, music need not be made.</summary>
    public bool heard;

    /// <summary>What a source is heard at: its own volume times its kind's.</summary>
    public float VolumeOf(AudioSource s) => Math.Clamp(s.volume * (s.music ? musicVolume : masterVolume), 0f, 1f);

    internal AudioSystem(Runtime rt) { this.rt = rt; }

    internal void Queue(AudioSource s)
    {
        Requests.Add((s, true));
        if (!playing.Contains(s)) playing.Add(s);
    }

    internal void QueueStop(AudioSource s) => Requests.Add((s, false));

    /// <summary>Drops what refers to sources of an unloaded scene, so nothing here keeps that scene in memory.</summary>
    internal void ForgetGone()
    {
        Requests.RemoveAll(r => !r.source.Exists);
        playing.RemoveAll(s => !s.Exists);
    }

    internal void Update(float dt)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.playTime >= 0) s.playTime += dt;
            if (!s.isPlaying || !s.Exists) { playing.RemoveAt(i); if (s.playTime >= 0 && !s.loop) s.playTime = -1; }
        }
        // a host that does not drain the requests (headless) must not grow them without end
        if (Requests.Count > 256) Requests.Clear();
    }
}
