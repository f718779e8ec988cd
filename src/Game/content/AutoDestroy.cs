using Velto.Engine;

namespace Velto;

/// <summary>Destroys its object a fixed time after it was made.</summary>
public class AutoDestroy : Behaviour
{
    public float seconds = 1f;
    protected override void Start() => Destroy(gameObject, seconds);
}
