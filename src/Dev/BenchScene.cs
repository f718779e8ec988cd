using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;

namespace Velto.Dev;

/// <summary>A steady scene for measuring the engine: 300 colliders and 300 renderers along a road, a moving body, tweens and particles.</summary>
public static class BenchScene
{
    public static void Build(Scene scene)
    {
        DemoScene.Build(scene);
        var mat = Look.Mat("BenchBox", Color.Rgb(120, 200, 255));
        for (int k = 0; k < 300; k++)
        {
            var go = Look.Box("Box" + k, null, new Vector3((k % 5 - 2) * 1.8f, 0.5f, 4 + k * 0.66f), new Vector3(0.6f), mat);
            var c = go.AddComponent<BoxCollider>();
            c.isTrigger = k % 3 == 0;
        }
        var mover = new GameObject("Mover");
        mover.transform.position = new Vector3(0, 1, 0);
        var body = mover.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true;
        mover.AddComponent<SphereCollider>().radius = 0.4f;
        mover.AddComponent<BenchMover>();
    }
}
