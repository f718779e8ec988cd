/*
 * Pins down when the runtime calls a component's lifecycle methods, and how objects and transforms
 * behave around that. Probe writes each call it receives into one static journal, and the tests
 * compare that journal with the expected order. NewRuntime empties the journal and makes a fresh
 * runtime, so it has to come before any object is created. The journal and the current runtime are
 * shared by the whole process, which works because the assembly turns parallel tests off. The
 * later tests leave the journal aside and read transforms or liveness.
 */
using System.Numerics;

namespace Velto.Engine.Tests.Core;

/// <summary>Records the lifecycle calls of components into one shared journal.</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries from several probes fall into one sequence and their relative order can
    /// be checked. It outlives a test, hence the Clear in NewRuntime.
    /// </summary>
    public static readonly List<string> Journal = new();
    void Note(string what) => Journal.Add($"{gameObject.name}:{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public class LifecycleTests
{
    static Runtime NewRuntime()
    {
        Probe.Journal.Clear();
        return TestRuntime.Create();
    }

    [Fact]
    public void Frame_order_runs_start_before_the_first_physics_step_and_update_then_late_update()
    {
        var rt = NewRuntime();
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Journal);
        Probe.Journal.Clear();
        // A frame of 0.02 is expected to hold exactly one physics step, and Start has to come
        // before it even though the step precedes Update.
        rt.Frame(0.02f);
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_shown()
    {
        var rt = NewRuntime();
        var go = new GameObject("p");
        // Deactivated before the component is added; otherwise Awake would already have run inside
        // AddComponent.
        go.SetActive(false);
        go.AddComponent<Probe>();
        rt.Frame(1 / 60f);
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p:Awake", "p:OnEnable" }, Probe.Journal);
        rt.Frame(1 / 60f);
        // The frame also journals updates, so this looks for Start without fixing the rest.
        Assert.Contains("p:Start", Probe.Journal);
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame_with_disable_before_destroy()
    {
        var rt = NewRuntime();
        var parent = new GameObject("parent");
        var child = new GameObject("c", parent.transform);
        child.AddComponent<Probe>();
        // This frame uses up Start, so after the Clear the journal holds just what the destruction
        // frame adds.
        rt.Frame(1 / 60f);
        Probe.Journal.Clear();
        EngineObject.Destroy(child);
        // Destroy takes effect at the end of the frame. Until then the child exists, counts among
        // its parent's children and still gets its Update and LateUpdate.
        Assert.True(child.Exists);
        Assert.Equal(1, parent.transform.childCount);
        rt.Frame(1 / 60f);
        Assert.False(child.Exists);
        Assert.Equal(0, parent.transform.childCount);
        // Whether a frame of 1/60 contains a physics step depends on the time carried over, so
        // FixedUpdate entries are left out of the comparison.
        Assert.Equal(new[] { "c:Update", "c:LateUpdate", "c:OnDisable", "c:OnDestroy" }, Probe.Journal.Where(j => !j.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void A_construction_scope_wakes_components_only_when_the_whole_tree_is_built()
    {
        var rt = NewRuntime();
        var before = new GameObject("before");
        Probe inner;
        using (rt.BeginConstruction())
        {
            var go = new GameObject("built");
            inner = go.AddComponent<Probe>();
            before.AddComponent<Probe>();
            Assert.Empty(Probe.Journal);
        }
        // Waking follows the order in which components were added, not the age of their objects:
        // "before" is the older object but got its probe second. It also waits for the scope,
        // though it was created outside it.
        Assert.Equal(new[] { "built:Awake", "built:OnEnable", "before:Awake", "before:OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Objects_of_another_runtime_count_as_absent()
    {
        var first = NewRuntime();
        var go = new GameObject("old");
        Assert.True(go.IsAlive());
        // Constructing a Runtime makes it current. The old object is not destroyed by that; it
        // merely reads as absent until its own runtime is current again.
        var second = new Runtime();
        Assert.False(go.IsAlive());
        first.MakeCurrent();
        Assert.True(go.IsAlive());
    }

    [Fact]
    public void Euler_angles_read_back_in_0_to_360_and_apply_z_then_x_then_y()
    {
        var rt = NewRuntime();
        var t = new GameObject("t").transform;
        t.localEulerAngles = new Vector3(-90, 0, 0);
        // Angles read back in the range from 0 to 360, so -90 returns as 270.
        Assert.Equal(270f, t.localEulerAngles.X, 3);
        t.localEulerAngles = new Vector3(0, 90, 0);
        // Forward is +Z at rest, and a turn of 90° about Y takes it to +X.
        var f = t.forward;
        Assert.Equal(1f, f.X, 4);
        Assert.Equal(0f, f.Z, 4);
        t.localEulerAngles = new Vector3(30, 40, 50);
        var back = t.localEulerAngles;
        // The trip through a rotation costs some precision, so the parts are rounded to two
        // decimals before the exact comparison.
        Assert.Equal(new Vector3(30, 40, 50), new Vector3(MathF.Round(back.X, 2), MathF.Round(back.Y, 2), MathF.Round(back.Z, 2)));
    }

    [Fact]
    public void Re_parenting_keeps_the_world_pose_only_when_asked()
    {
        var rt = NewRuntime();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5, 0, 0);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 2, 3);
        b.SetParent(a, true);
        // Keeping the world pose means the local position has to change, here to (-4, 2, 3) under
        // a parent at x = 5.
        Assert.Equal(new Vector3(1, 2, 3), b.position);
        var c = new GameObject("c").transform;
        c.localPosition = new Vector3(1, 0, 0);
        c.SetParent(a, false);
        // Without keeping it, the local (1, 0, 0) is applied on top of the parent: 5 + 1 = 6.
        Assert.Equal(new Vector3(6, 0, 0), c.position);
        int v = c.version;
        a.position = new Vector3(7, 0, 0);
        // Nothing was set on c itself: its version must also change when an ancestor moves, so
        // that a value cached against it is seen to be stale.
        Assert.NotEqual(v, c.version);
    }
}
