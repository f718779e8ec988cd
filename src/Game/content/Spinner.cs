using System.Numerics;
using Velto.Engine;

namespace Velto;

/// <summary>Turns its object about its own y axis.</summary>
public class Spinner : Behaviour
{
    public float degreesPerSecond = 90;
    protected override void Update() => transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
}
