namespace Velto;

/// <summary>One lazily created object of a plain class, kept for the life of the process (of its engine runtime).</summary>
public class Singleton<T> where T : class, new()
{
    protected static T _instance;

    static Singleton() => RuntimeScope.OnReset(() => _instance = null);

    public static T Instance
    {
        get
        {
            RuntimeScope.Sync();
            return _instance ??= new T();
        }
    }
}
