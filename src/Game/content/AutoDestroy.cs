using Velto.Engine;

namespace Velto;

/// <summary>Destroys its object a fixed time after it was made; a pooled one is timed by its pool instead.</summary>
public class AutoDestroy : Behaviour
{
    public float seconds = 1f;

    protected override void Start()
    {
        if (GetComponent<PoolMember>() == null) Destroy(gameObject, seconds);
    }
}
