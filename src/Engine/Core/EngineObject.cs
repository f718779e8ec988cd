namespace Velto.Engine;

/// <summary>Base of scene objects and components. A destroyed object, or one of an unloaded scene, no longer exists.</summary>
public abstract class EngineObject
{
    public string name = "";

    internal bool destroyed;
    internal bool destroyPending;
    /// <summary>The runtime the object lives in; objects of another runtime (an earlier test, say) count as absent.</summary>
    internal readonly Runtime? owner = Runtime.CurrentOrNull;

    /// <summary>False once destroyed (also when its scene was unloaded). Until the end of the frame a Destroy call leaves it existing.</summary>
    public virtual bool Exists => !destroyed && owner == Runtime.CurrentOrNull;

    public override string ToString() => $"{GetType().Name}({name})";

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj is null || obj.destroyed || obj.destroyPending) return;
        obj.destroyPending = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Schedules destruction after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0) { Destroy(obj); return; }
        Runtime.Current.Scheduler.After(delay, () => Destroy(obj));
    }

    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Scenes.KeepAlive(go);

    /// <summary>Builds a fresh instance of a template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Instantiate(position, rotation, parent);
}

public static class EngineObjectExtensions
{
    /// <summary>True when Destroy was called and the object goes at the end of the frame.</summary>
    public static bool destroyPending(this EngineObject? o) => o is not null && o.destroyPending;

    /// <summary>True when the reference is set and the object still exists.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && o.Exists;
}
