using System.Numerics;

namespace Velto.Engine;

/// <summary>Marks an instance that goes back to its template's pool instead of being destroyed.</summary>
public sealed class PoolMember : Component
{
    internal Template? template;
    /// <summary>Seconds left until the instance goes back on its own; 0: only when released.</summary>
    internal float lifeLeft;
    /// <summary>Counts the instance's spawns, so a stale release of an earlier spawn is ignored.</summary>
    public int Spawns { get; internal set; }

    protected internal override void Update()
    {
        if (lifeLeft <= 0) return;
        lifeLeft -= Time.deltaTime;
        if (lifeLeft <= 0) Runtime.Current.Pools.Release(gameObject);
    }
}

/// <summary>
/// Idle instances of templates, reused by <see cref="Spawn"/>: short effects (bursts, hits) are made once and
/// shown again, so a fight builds no objects. An idle instance stays inactive where it was; one destroyed with
/// its scene is dropped when its turn comes.
/// </summary>
public sealed class PoolSystem
{
    readonly Dictionary<Template, Stack<GameObject>> idle = new();

    /// <summary>
    /// An active instance of <paramref name="template"/> at the given place: an idle one woken (its components
    /// see OnDisable/OnEnable again) or a new one. With <paramref name="life"/> above 0 it goes back after that
    /// many seconds.
    /// </summary>
    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent, float life = 0f)
    {
        GameObject? go = null;
        if (idle.TryGetValue(template, out var stack))
            while (stack.Count > 0)
            {
                var g = stack.Pop();
                if (!g.destroyed && !g.destroyPending) { go = g; break; }
            }
        PoolMember member;
        if (go != null)
        {
            member = go.GetComponent<PoolMember>()!;
            if (go.transform.parent != parent) go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
        }
        else
        {
            go = template.Instantiate(position, rotation, parent);
            member = go.GetComponent<PoolMember>() ?? go.AddComponent<PoolMember>();
            member.template = template;
        }
        member.lifeLeft = life;
        member.Spawns++;
        return go;
    }

    /// <summary>
    /// Puts a spawned instance back (inactive). An object that no pool made is destroyed; an idle one, or one
    /// whose spawn count moved on since <paramref name="spawn"/> (when given), is left alone.
    /// </summary>
    public void Release(GameObject? go, int spawn = -1)
    {
        if (go is null || go.destroyed || go.destroyPending) return;
        var member = go.GetComponent<PoolMember>();
        if (member?.template == null) { EngineObject.Destroy(go); return; }
        if (!go.activeSelf || (spawn >= 0 && spawn != member.Spawns)) return;
        member.lifeLeft = 0;
        go.SetActive(false);
        if (!idle.TryGetValue(member.template, out var stack)) idle[member.template] = stack = new Stack<GameObject>(8);
        stack.Push(go);
    }

    /// <summary>Makes sure <paramref name="count"/> idle instances wait under <paramref name="parent"/> (woken once, so their first use makes nothing).</summary>
    public void Prewarm(Template template, int count, Transform? parent)
    {
        int have = IdleCount(template);
        if (have >= count) return;
        var made = new GameObject[count - have];
        for (int i = 0; i < made.Length; i++) made[i] = Spawn(template, Vector3.Zero, Quaternion.Identity, parent);
        foreach (var go in made) Release(go);
    }

    /// <summary>Idle instances of <paramref name="template"/> .</summary>
    public int IdleCount(Template template) => idle.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>Drops the idle instances a scene unload destroyed.</summary>
    internal void ForgetGone()
    {
        foreach (var stack in idle.Values)
        {
            if (stack.Count == 0) continue;
            var keep = stack.Where(g => !g.destroyed).Reverse().ToArray();
            stack.Clear();
            foreach (var g in keep) stack.Push(g);
        }
    }
}
