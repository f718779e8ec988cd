/*
 * Holds a scene object's components, tag and own activation switch, and searches the hierarchy for
 * components. Construction makes the transform, registers the object as a root, moves it under a
 * parent if one was given and then reports it to the runtime. Later components go through
 * AttachComponent, which links and lists them before the runtime hears of them. Searches read the
 * live component and child lists and skip destroyed components.
 */
using System.Numerics;
using System.Reflection;
using Velto.Engine.UI;

namespace Velto.Engine;

/// <summary>A scene object: name, tag, layer, activation, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    string tagName = "Untagged";

    public string tag
    {
        get => tagName;
        // The version moves only on a real, case-sensitive change, so setting the same tag again
        // leaves it alone.
        set { if (!string.Equals(tagName, value, StringComparison.Ordinal)) { tagName = value; if (owner != null) owner.tagVersion++; } }
    }
    public int layer;
    public Transform transform { get; private set; }
    internal readonly List<Component> components = new(4);
    /// <summary>The UI roles among this object's components, so UI passes skip plain objects without looking inside.</summary>
    internal UiKinds uiKinds;

    /// <summary>
    /// Rebuilds the flags from nothing, because a role cannot simply be cleared when one component
    /// goes: another may still have it.
    /// </summary>
    internal void RecountUiKinds()
    {
        uiKinds = UiKinds.None;
        for (int i = 0; i < components.Count; i++) uiKinds |= components[i].UiKind;
    }
    internal Scene scene;
    /// <summary>
    /// The object's own switch; activeInHierarchyFlag is kept separately, so an object can be
    /// switched on here and still be inactive in the hierarchy.
    /// </summary>
    bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool awaitingConstruction;

    public GameObject(string name = "GameObject", Transform? parent = null) : this(name, parent, false) { }

    GameObject(string name, Transform? parent, bool ui)
    {
        this.name = name;
        var rt = Runtime.Current;
        transform = ui ? new RectTransform() : new Transform();
        // The transform needs its back reference before the scene registration and SetParent below
        // can work with the object.
        transform.gameObject = this;
        components.Add(transform);
        scene = rt.Scenes.SceneForNewObject;
        activeInHierarchyFlag = true;
        rt.Scenes.AddRoot(this);
        if (parent != null) transform.SetParent(parent, false);
        rt.NoteCreated(this);
    }

    /// <summary>Creates an object whose transform is a <see cref="RectTransform"/> (for UI).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, true);

    public RectTransform? rectTransform => transform as RectTransform;

    public bool activeSelf => activeSelfFlag;
    /// <summary>
    /// A destroyed object reports inactive even if its flag was left set.
    /// </summary>
    public bool activeInHierarchy => activeInHierarchyFlag && !destroyed;
    public Scene Scene => scene;

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        // Stored before the refresh, which is handed only the object and not the new value.
        activeSelfFlag = value;
        Runtime.Current.RefreshActivation(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type t)
    {
        // The type needs a public parameterless constructor, and one that is not a Component fails
        // at the cast, before anything is attached.
        var c = (Component)(Activator.CreateInstance(t) ?? throw new ArgumentException($"cannot create {t}", nameof(t)));
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        // Checked first, so a refused transform leaves the object unchanged.
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.gameObject = this;
        components.Add(c);
        uiKinds |= c.UiKind;
        // Comes last, so code run by the notification already finds the component on its object.
        Runtime.Current.OnComponentAdded(c);
    }

    /// <summary>
    /// T may be an interface; with several matches the one earliest in the list wins. A component
    /// whose destruction is only pending is still found.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => (c = GetComponent<T>()) != null;

    /// <summary>
    /// Appends to a list passed in without clearing it, so a caller that reuses one must empty it
    /// first.
    /// </summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) results.Add(t);
        return results;
    }

    /// <summary>First component of type T on this object or its descendants, depth first in hierarchy order. Inactive objects are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, descendants included.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var ch = transform.children;
        for (int i = 0; i < ch.Count; i++)
        {
            // The first child's entire subtree is searched before the second child, so a
            // grandchild under the first wins over the second child itself.
            var found = ch[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        Collect(this, includeInactive, results);
        return results;
    }

    static void Collect<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        // Cuts off the whole branch, as in GetComponentInChildren.
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) results.Add(t);
        foreach (var ch in go.transform.children) Collect(ch.gameObject, includeInactive, results);
    }

    /// <summary>First component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and ignores activation, so components on inactive ancestors are
        // found as well.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the parameterless method of that name on every component of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        // Walks a copy, so a called method may add or remove components; one added meanwhile does
        // not get the message.
        foreach (var c in components.ToArray())
        {
            // Private methods count too, but only those declared on the component's own class:
            // reflection does not return a base class's private ones. Overloads with parameters do
            // not match.
            var m = c.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            m?.Invoke(c, null);
        }
    }

    /// <summary>First existing object of the loaded scenes with that name.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.Find(name);
}
