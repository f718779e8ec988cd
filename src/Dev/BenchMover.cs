using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto.Dev;

/// <summary>Drives a kinematic body up and down the bench road.</summary>
public class BenchMover : Behaviour
{
    float t;
    protected override void FixedUpdate()
    {
        t += Time.deltaTime;
        transform.position = new Vector3(MathF.Sin(t) * 3f, 1f, 100f + MathF.Sin(t * 0.2f) * 95f);
    }
}
