using System.Numerics;
using Velto.Engine.Animation;
using Velto.Engine.Maths;

namespace Velto.Engine.Tests.Animation;

/// <summary>Small builders shared by the animation tests.</summary>
static class AnimFixture
{
    public static Runtime NewRuntime()
    {
        var rt = TestRuntime.Create();
        rt.Time.maximumDeltaTime = 100f; // let a test take one huge frame
        return rt;
    }

    /// <summary>A clip that only carries events.</summary>
    public static AnimationClip Clip(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>A clip that holds the bone "Bone" at a fixed x angle.</summary>
    public static AnimationClip Holding(string name, float angleX, float length = 1f) =>
        new(name, length, true, (rig, t) => rig.SetRotation("Bone", new Vector3(angleX, 0, 0)));

    /// <summary>An object with an animator, a recorder for events and one child bone "Bone".</summary>
    public static (GameObject go, Animator anim, EventRecorder rec) Animated(AnimatorController c)
    {
        var go = new GameObject("Figure");
        new GameObject("Bone", go.transform);
        var rec = go.AddComponent<EventRecorder>();
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        return (go, anim, rec);
    }

    public static float AngleX(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitY, t.localRotation);
        return MathF.Atan2(f.Z, f.Y) * MathX.Rad2Deg;
    }
}

/// <summary>Receives animation events and records their names in order.</summary>
class EventRecorder : Behaviour
{
    public readonly List<string> calls = new();
    public Action<string>? onCall;

    void Record(string n) { calls.Add(n); onCall?.Invoke(n); }

    void A() => Record("A");
    void B() => Record("B");
    void C() => Record("C");
    public void Hit() => Record("Hit");
    protected void Step() => Record("Step");
    void Stop() => Record("Stop");
    void Jump() => Record("Jump");
    void Other() => Record("Other");
}

/// <summary>A subclass whose base holds the private handler: inherited non-public methods must still be found.</summary>
class DerivedRecorder : EventRecorder { }

class SecondReceiver : Behaviour
{
    public int hits;
    void Hit() => hits++;
}
