using Velto.Engine;
using Velto.Engine.Audio;

namespace Velto;

/// <summary>The level's sound cues.</summary>
public class AudioManager : Behaviour
{
    static readonly RuntimeLocal<AudioManager?> kept = new();
    public static AudioManager instance { get => kept.Value!; set => kept.Value = value; }

    public AudioSource hitNormal = null!;
    public AudioSource hitBoss = null!;
    public AudioSource jump = null!;
    public AudioSource skillStart = null!;
    public AudioSource daJian = null!;
    public AudioSource sucess = null!;
    public AudioSource jianCiXianJing = null!;
    public AudioSource DeathNormal = null!;
    public AudioSource DeathFailDown = null!;
    public float timer;

    protected override void Awake() => instance = this;

    /// <summary>Plays the cut sound; each hit within 1.5 s of the last raises the next one's pitch by 0.03 up to just past 2.</summary>
    public void PlayHit()
    {
        timer = 0;
        hitNormal.Play();
        if (hitNormal.pitch <= 2f) hitNormal.pitch += 0.03f;
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer > 1.5f) hitNormal.pitch = 1f;
    }
}
