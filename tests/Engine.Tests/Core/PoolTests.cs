/*
 * Checks that a runtime's pools hand released objects out again instead of building new ones. Each
 * test spawns from the shared Burst template, releases or destroys the result, then uses object
 * identity, the idle count or the static build counter to tell reuse from a fresh build.
 */
using System.Numerics;
using Velto.Engine.Rendering;

namespace Velto.Engine.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so idle instances from one test are not seen
    /// by the next, although Burst itself is static.
    /// </summary>
    readonly Runtime rt = TestRuntime.Create();

    sealed class Counter : Behaviour
    {
        public int awakes, enables, disables;
        protected override void Awake() => awakes++;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    /// <summary>
    /// Shared by the tests of this class, so a test that reads it sets it to 0 first.
    /// </summary>
    static int built;
    static readonly Template Burst = new("Burst", parent =>
    {
        built++;
        var go = new GameObject("Burst", parent);
        go.AddComponent<Counter>();
        var ps = go.AddComponent<ParticleSystem>();
        // With no loop and no steady rate, the burst of 12 is the sole source, and the 5 s
        // lifetime outlasts the test's frames, so the count is exact.
        ps.loop = false;
        ps.rateOverTime = 0;
        ps.bursts.Add(new ParticleBurst(0, 12));
        ps.startLifetime = new FloatRange(5f, 5f);
        return go;
    });

    [Fact]
    public void A_released_instance_is_shown_again_where_asked_and_plays_anew()
    {
        var parent = new GameObject("fx").transform;
        built = 0;
        var a = Burst.Spawn(new Vector3(1, 2, 3), Quaternion.Identity, parent);
        rt.Frame(0.1f);
        Assert.Equal(12, a.GetComponent<ParticleSystem>()!.particleCount);
        rt.Pools.Release(a);
        Assert.False(a.activeSelf);

        var b = Burst.Spawn(new Vector3(7, 0, 0), Quaternion.Identity, parent);
        Assert.Same(a, b);
        Assert.Equal(1, built);
        Assert.True(b.activeSelf);
        Assert.Equal(new Vector3(7, 0, 0), b.transform.position);
        var c = b.Require<Counter>();
        // One Awake for the single build, an enable for each of the two spawns, one disable from
        // the release.
        Assert.Equal((1, 2, 1), (c.awakes, c.enables, c.disables));
        rt.Frame(0.1f);
        // the old particles are gone, the burst fired again
        Assert.Equal(12, b.GetComponent<ParticleSystem>()!.particleCount);
    }

    [Fact]
    public void Life_sends_it_back_and_a_stale_release_is_ignored()
    {
        var a = Burst.Spawn(Vector3.Zero, Quaternion.Identity, null, life: 0.5f);
        // The spawn number identifies this use of the instance; a release carrying it does nothing
        // after a respawn.
        int first = a.Require<PoolMember>().Spawns;
        // 0.4 s is short of the 0.5 s life and 0.6 s is past it, so rounding at the boundary
        // cannot matter.
        TestRuntime.Frames(rt, 4, 0.1f);
        Assert.True(a.activeSelf);
        TestRuntime.Frames(rt, 2, 0.1f);
        Assert.False(a.activeSelf);
        Assert.Equal(1, rt.Pools.IdleCount(Burst));

        var again = Burst.Spawn(Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(a, again);
        rt.Pools.Release(again, first); // the first spawn's owner, late
        Assert.True(again.activeSelf);
        rt.Pools.Release(again);
        rt.Pools.Release(again); // twice: still one idle instance
        Assert.Equal(1, rt.Pools.IdleCount(Burst));
    }

    [Fact]
    public void Instances_destroyed_with_their_scene_are_not_handed_out()
    {
        var a = Burst.Spawn(Vector3.Zero, Quaternion.Identity, null);
        rt.Pools.Release(a);
        EngineObject.Destroy(a);
        rt.Frame(0.1f);
        var b = Burst.Spawn(Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, b);
        Assert.True(b.activeInHierarchy);
    }

    [Fact]
    public void Releasing_an_object_no_pool_made_destroys_it()
    {
        var go = new GameObject("plain");
        rt.Pools.Release(go);
        rt.Frame(0.1f);
        Assert.False(go.Exists);
    }

    [Fact]
    public void Prewarmed_instances_make_nothing_when_used()
    {
        built = 0;
        rt.Pools.Prewarm(Burst, 3, null);
        Assert.Equal((3, 3), (built, rt.Pools.IdleCount(Burst)));
        // ToList runs the lazy spawns now, and once; otherwise the next assertion would precede
        // them.
        var shown = Enumerable.Range(0, 3).Select(_ => Burst.Spawn(Vector3.Zero, Quaternion.Identity, null)).ToList();
        Assert.Equal(3, built);
        Assert.Equal(3, shown.Distinct().Count());
        rt.Pools.Prewarm(Burst, 2, null); // none idle now: two more
        Assert.Equal(5, built);
    }
}
