using Velto.Engine;
using Velto.Engine.Animation;


namespace Velto;

/// <summary>
/// Keeps only the figures near the runner awake: figures more than <see cref="ahead"/> units in front
/// sleep (inactive) until the runner comes close, and figures left <see cref="behind"/> units behind
/// go to sleep again. Far figures cannot be seen through the fog, so nothing visible changes, but their
/// labels, animation, physics and drawing cost nothing.
/// </summary>
public class TrackStreamer : Behaviour
{
    public float ahead = 95f;
    public float behind = 25f;
    readonly List<GameObject> sleeping = new();   // sorted by z, woken from the front
    readonly List<GameObject> awake = new();      // in wake order, put to sleep from the front
    int nextToWake;

    /// <summary>Takes the figures under <paramref name="roots"/> (direct children) into the stream.</summary>
    public void Take(params Transform[] roots)
    {
        foreach (var r in roots)
            for (int k = 0; k < r.childCount; k++)
            {
                var go = r.GetChild(k).gameObject;
                if (go.GetComponent<Enemy>() != null) sleeping.Add(go);
            }
        // every figure may be awake at once: take the room now, not while the run wakes them
        if (awake.Capacity < sleeping.Count) awake.Capacity = sleeping.Count;
        sleeping.Sort(static (a, b) => a.transform.position.Z.CompareTo(b.transform.position.Z));
    }

    protected override void Start() => Stream(0f);

    protected override void LateUpdate()
    {
        var runner = GameManagerVelto.Live?.player;
        if (runner != null) Stream(runner.transform.position.Z);
    }

    bool primed;

    void Stream(float z)
    {
        // sleep everything past the window once, at the start
        if (!primed)
        {
            primed = true;
            foreach (var go in sleeping)
            {
                if (!go.IsAlive()) continue;
                // a figure's rig is built here, with the scene, rather than on the frame it wakes
                foreach (var a in go.GetComponentsInChildren<Animator>(true)) a.Prepare();
                if (go.transform.position.Z > z + ahead) go.SetActive(false);
            }
        }
        while (nextToWake < sleeping.Count && sleeping[nextToWake].IsAlive() is var alive && (!alive || sleeping[nextToWake].transform.position.Z <= z + ahead))
        {
            var go = sleeping[nextToWake++];
            if (!alive) continue;
            if (!go.activeSelf) go.SetActive(true);
            awake.Add(go);
        }
        int drop = 0;
        while (drop < awake.Count && (!awake[drop].IsAlive() || awake[drop].transform.position.Z < z - behind))
        {
            var go = awake[drop++];
            if (go.IsAlive() && go.activeSelf && go.GetComponent<Enemy>() is { isDeath: false } e && e.enabled) go.SetActive(false);
        }
        if (drop > 0) awake.RemoveRange(0, drop);
    }
}
