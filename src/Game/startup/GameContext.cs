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
    static readonly RuntimeLocal<GameContext?> contexts = new();
    // code that runs with no runtime (option handling before the game starts) uses this one
    static readonly GameContext outside = new();
    // the host's choices, made before any runtime, stand for every runtime after them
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
            return contexts.Value ??= new GameContext();
        }
    }

    /// <summary>The context of <paramref name="rt"/>, made if it has none yet.</summary>
    public static GameContext Of(Runtime rt) => contexts.In(rt) ??= new GameContext();

    public AdMode AdMode
    {
        get => adMode;
        set
        {
            adMode = value;
            if (this == outside) chosenAdMode = value;
        }
    }

    public int? AgeCheckFailCode
    {
        get => ageCheckFail;
        set
        {
            ageCheckFail = value;
            if (this == outside) chosenAgeCheckFail = value;
        }
    }

    /// <summary>Destroys the kept objects of the live runtime's context and gives the runtime a fresh one.</summary>
    internal static void Renew()
    {
        if (!Runtime.HasCurrent) return;
        ref var context = ref contexts.In(Runtime.Current);
        if (context != null)
        {
            RuntimeScope.Drop(context.data);
            RuntimeScope.Drop(context.save);
            RuntimeScope.Drop(context.sdkHost);
        }
        context = new GameContext();
    }
}
