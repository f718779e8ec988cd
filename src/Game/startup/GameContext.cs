using System.Runtime.CompilerServices;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Sdk;

/// <summary>
/// The game's process-wide objects, one set per engine runtime: the data and save managers, the table loader
/// (and every other <see cref="Singleton{T}"/>), the SDK facade and its stand-ins, the ad mode and the age
/// check's answer, and the key state. Their static names (DataManager.Instance, SDKManager.Instance,
/// SdkPlatform.AdMode …) forward to <see cref="Live"/>, the context of the runtime current on this thread,
/// so a new runtime starts from nothing without anyone resetting it.
/// </summary>
public sealed class GameContext
{
    static readonly ConditionalWeakTable<Runtime, GameContext> contexts = new();
    // code that runs with no runtime (option handling before the game starts) uses this one
    static readonly GameContext outside = new();
    [ThreadStatic] static Runtime? lastRuntime;
    [ThreadStatic] static GameContext? lastContext;
    // the host's choices stand for every runtime after them
    static AdMode chosenAdMode = AdMode.Fill;
    static int? chosenAgeCheckFail;

    // each made on first use
    internal DataManager? data;
    internal bool dataCreated;
    internal SaveManager? save;
    internal readonly Dictionary<Type, object> singletons = new();
    internal BaseSDK? sdk;
    internal SDKManager? sdkKept;
    internal IAdSdk? ads;
    internal IAgeCheckSdk? ageCheck;
    internal SdkHost? sdkHost;
    internal AdMode adMode = chosenAdMode;
    internal int? ageCheckFail = chosenAgeCheckFail;
    /// <summary>Pixels the steering keys dragged since the run last took them.</summary>
    internal float keyDrag;
    internal Component? inputHolder;
    internal Sprite? focusSprite;

    /// <summary>The context of the runtime current on this thread (made on first use).</summary>
    public static GameContext Live
    {
        get
        {
            if (!Runtime.HasCurrent) return outside;
            var rt = Runtime.Current;
            if (rt == lastRuntime && lastContext != null) return lastContext;
            // the first touch of a new runtime also lets the menus and overlays of the last one go
            RuntimeScope.Sync();
            lastContext = contexts.GetValue(rt, _ => new GameContext());
            lastRuntime = rt;
            return lastContext;
        }
    }

    /// <summary>The context of <paramref name="rt"/>, made if it has none yet.</summary>
    public static GameContext Of(Runtime rt) => contexts.GetValue(rt, _ => new GameContext());

    public AdMode AdMode
    {
        get => adMode;
        set => adMode = chosenAdMode = value;
    }

    public int? AgeCheckFailCode
    {
        get => ageCheckFail;
        set => ageCheckFail = chosenAgeCheckFail = value;
    }

    /// <summary>Destroys the kept objects of the live runtime's context and gives the runtime a fresh one.</summary>
    internal static void Renew()
    {
        if (!Runtime.HasCurrent) return;
        var rt = Runtime.Current;
        if (contexts.TryGetValue(rt, out var old))
        {
            RuntimeScope.Drop(old.data);
            RuntimeScope.Drop(old.save);
            RuntimeScope.Drop(old.sdkHost);
        }
        contexts.AddOrUpdate(rt, new GameContext());
        lastRuntime = null;
        lastContext = null;
    }
}
