using System.Collections;
using System.Numerics;
using System.Reflection;
using Velto.Engine.Physics;
using Velto.Engine.UI;

namespace Velto.Engine;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle: Awake when the object is first active,
/// OnEnable/OnDisable at every change of effective state, Start once before the first FixedUpdate or
/// Update, FixedUpdate each physics step, Update each frame, LateUpdate after all updates, OnDestroy at
/// the end of the frame it was destroyed in (after OnDisable).
/// </summary>
public abstract class Component : EngineObject
{
    /// <summary>The UI role of this kind of component (none for most).</summary>
    internal virtual UiKinds UiKind => UiKinds.None;

    public GameObject gameObject { get; internal set; } = null!; // set when the component is attached
    public Transform transform => gameObject.transform;

    bool enabledSelf = true;
    internal bool awakened, started, activeAndEnabled, startQueued;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;

    public override bool Exists => !destroyed && gameObject is not null && !gameObject.destroyed && owner == Runtime.CurrentOrNull;

    /// <summary>Enabled flag of the component itself.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Runtime.Current.RefreshEnabled(this);
        }
    }

    public bool isActiveAndEnabled => activeAndEnabled;

    public new string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    public bool CompareTag(string t) => gameObject.tag == t;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class =>
        gameObject.GetComponentsInChildren(includeInactive, results);

    // Engine systems (physics, rendering, UI) register here; game code uses the lifecycle methods.
    internal virtual void SysEnable() { }
    internal virtual void SysDisable() { }
    internal virtual void SysDestroy() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Contact reports, sent to enabled components of the objects involved.
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    // ---- timed sequences ----

    /// <summary>Runs an iterator as a timed sequence owned by this component. It survives the component being disabled and stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine c) => Runtime.Current.Coroutines.Stop(c);

    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds, while the object is active.</summary>
    public Coroutine InvokeRepeating(Action action, float delay, float rate) => StartCoroutine(Repeat(action, delay, rate));

    public Coroutine Invoke(Action action, float delay) => StartCoroutine(Once(action, delay));

    static IEnumerator Repeat(Action action, float delay, float rate)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var wait = new WaitForSeconds(rate); // read when yielded: one serves every round
        while (true)
        {
            action();
            yield return wait;
        }
    }

    static IEnumerator Once(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    // ---- which lifecycle methods a type overrides ----

    internal readonly struct Overrides
    {
        public readonly bool update, fixedUpdate, lateUpdate;
        public Overrides(bool u, bool f, bool l) { update = u; fixedUpdate = f; lateUpdate = l; }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Overrides> overrideCache = new();

    internal static Overrides OverridesOf(Type t)
    {
        if (overrideCache.TryGetValue(t, out var o)) return o;
        o = new Overrides(Declares(t, nameof(Update)), Declares(t, nameof(FixedUpdate)), Declares(t, nameof(LateUpdate)));
        return overrideCache.GetOrAdd(t, o);
    }

    static bool Declares(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Plain base for game scripts.</summary>
public abstract class Behaviour : Component { }

/// <summary>UI roles of components, as flags on their object.</summary>
[Flags]
internal enum UiKinds
{
    None = 0,
    Graphic = 1,
    Group = 2,
    Mask = 4,
    Fitter = 8,
    Layout = 16,
    Canvas = 32,
    Scaler = 64,
}
