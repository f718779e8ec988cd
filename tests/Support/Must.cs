using Velto.Engine;
using Velto.Engine.Rendering;
using Velto.Engine.UI;

namespace Velto.Tests.Support;

/// <summary>
/// Reads of objects and components a test expects to be there: each fails the test with the name of what is
/// missing instead of a null further on.
/// </summary>
public static class Must
{
    /// <summary>The active object of that name in the loaded scenes.</summary>
    public static GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"no object named {name}");

    /// <summary>The scene the runtime shows.</summary>
    public static Scene RequireActive(this SceneSystem scenes) =>
        scenes.Active ?? throw new InvalidOperationException("no scene is loaded");

    /// <summary>The descendant at <paramref name="path"/>, as <see cref="Transform.Find"/> reads it.</summary>
    public static Transform RequireChild(this Transform t, string path) =>
        t.Find(path) ?? throw new InvalidOperationException($"{t.name} has no {path}");

    /// <summary>The camera tagged as the main one.</summary>
    public static Camera MainCamera => Camera.main ?? throw new InvalidOperationException("no main camera");

    public static Material RequireMaterial(this Renderer r) =>
        r.material ?? throw new InvalidOperationException($"{r.gameObject.name} has no material");

    public static Transform RequireParent(this Transform t) =>
        t.parent ?? throw new InvalidOperationException($"{t.name} has no parent");

    public static T Require<T>(this GameObject go) where T : class =>
        go.GetComponent<T>() ?? throw new InvalidOperationException($"{go.name} has no {typeof(T).Name}");

    public static T Require<T>(this Component c) where T : class => c.gameObject.Require<T>();

    public static T RequireInChildren<T>(this GameObject go, bool includeInactive = false) where T : class =>
        go.GetComponentInChildren<T>(includeInactive) ?? throw new InvalidOperationException($"{go.name} has no {typeof(T).Name} below it");

    public static T RequireInChildren<T>(this Component c, bool includeInactive = false) where T : class =>
        c.gameObject.RequireInChildren<T>(includeInactive);

    /// <summary>The UI element's RectTransform.</summary>
    public static RectTransform RequireRect(this GameObject go) =>
        go.rectTransform ?? throw new InvalidOperationException($"{go.name} is not a UI element");

    public static RectTransform RequireRect(this Component c) => c.gameObject.RequireRect();
}
