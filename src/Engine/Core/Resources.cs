using System.Numerics;

namespace Velto.Engine;

/// <summary>A text resource.</summary>
public sealed class TextAsset
{
    public readonly string name;
    public readonly string text;
    public TextAsset(string name, string text) { this.name = name; this.text = text; }
    public override string ToString() => name;
}

/// <summary>A named builder of a fresh object tree; instantiating runs the builder, then Awake and OnEnable of the new objects.</summary>
public sealed class Template
{
    public readonly string name;
    readonly Func<Transform?, GameObject> build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        this.name = name;
        this.build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        var rt = Runtime.Current;
        GameObject go;
        // Awake and OnEnable wait until the outermost scope ends, so inside another template's
        // builder the new objects are still asleep on return.
        using (rt.BeginConstruction())
        {
            go = build(parent);
            // A builder may ignore the parent it is given; this attaches its root in that case.
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
        }
        return go;
    }

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var rt = Runtime.Current;
        GameObject go;
        using (rt.BeginConstruction())
        {
            go = build(parent);
            if (parent != null && go.transform.parent != parent) go.transform.SetParent(parent, false);
            // Set after parenting and before the scope ends, so Awake already sees the final pose.
            go.transform.SetPositionAndRotation(position, rotation);
        }
        return go;
    }

    /// <summary>A pooled instance: an idle one shown again or a new one (see <see cref="PoolSystem"/>).</summary>
    public GameObject Spawn(Vector3 position, Quaternion rotation, Transform? parent = null, float life = 0f) =>
        Runtime.Current.Pools.Spawn(this, position, rotation, parent, life);

    public override string ToString() => name;
}

/// <summary>Text resources and templates by name.</summary>
public sealed class ResourceSystem
{
    readonly Dictionary<string, Func<string>> texts = new();
    readonly Dictionary<string, Template> templates = new();

    /// <summary>
    /// The loader runs again on each LoadText, as nothing is cached; adding a name twice keeps the
    /// later entry.
    /// </summary>
    public void AddText(string name, Func<string> load) => texts[name] = load;
    public void AddText(string name, string text) => texts[name] = () => text;
    public void AddTemplate(Template t) => templates[t.name] = t;

    public TextAsset? LoadText(string name)
    {
        if (!texts.TryGetValue(name, out var f)) return null;
        // File and access errors are logged and give null; other exceptions from the loader reach
        // the caller.
        try { return new TextAsset(name, f()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Current.Log.Error($"resource '{name}': {e.Message}");
            return null;
        }
    }

    public Template? LoadTemplate(string name) => templates.TryGetValue(name, out var t) ? t : null;
}

public static class Resources
{
    public static TextAsset? LoadText(string name) => Runtime.Current.Resources.LoadText(name);
    public static Template? LoadTemplate(string name) => Runtime.Current.Resources.LoadTemplate(name);
}

/// <summary>Random draws of the current runtime (seeded; replace for exact tests).</summary>
public static class Rng
{
    static Random R => Runtime.Current.Random;
    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);
    /// <summary>Uniform integer with both ends included.</summary>
    public static int RangeInclusive(int min, int max) => R.Next(min, max + 1);
    /// <summary>
    /// Drawn from 0 up to 1; the cast to float can round the highest draws to exactly 1.
    /// </summary>
    public static float value => (float)R.NextDouble();
}

/// <summary>The current local date and time (injectable through the runtime).</summary>
public static class Clock
{
    public static DateTime Now => Runtime.Current.Clock();
}
