using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto;

/// <summary>The glow around a flame: lit while its flame emits, out with it.</summary>
public sealed class FlameGlow : Behaviour
{
    public ParticleSystem? source;
    ParticleSystem? glow;

    protected override void Awake() => glow = GetComponent<ParticleSystem>()!;

    protected override void LateUpdate()
    {
        if (glow == null || source == null) return;
        if (source.isEmitting) glow.Play();
        else glow.Stop();
    }
}
