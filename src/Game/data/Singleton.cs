namespace Velto;

/// <summary>One lazily created object of a plain class, kept for the life of the process (of its engine runtime).</summary>
public class Singleton<T> where T : class, new()
{
    public static T Instance
    {
        get
        {
            var all = GameContext.Live.singletons;
            if (all.TryGetValue(typeof(T), out var o)) return (T)o;
            var t = new T();
            all[typeof(T)] = t;
            return t;
        }
    }
}
