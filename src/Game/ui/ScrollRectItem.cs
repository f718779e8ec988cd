using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// A table of named references: <c>monos[i]</c> belongs to <c>names[i]</c>. Looked up by key (the first
/// position of the key wins) or by 1-based position; a miss answers null.
/// </summary>
public class ScrollRectItem : Behaviour
{
    static readonly RuntimeLocal<bool> misses = new();
    /// <summary>Report misses on the log; on in development builds and tests, off for players.</summary>
    public static bool reportMisses { get => misses.Value; set => misses.Value = value; }

    public List<string> names = new();
    public RectTransform rectTransform = null!;
    public GameObject[] refers = null!;
    /// <summary>Receives <see cref="Deliver"/>: the event name and this table.</summary>
    public Action<string, EngineObject>? InvokeFunc;
    public EngineObject[]? monos;
    public object data = null!;
    public float fdata;

    public int Length => monos?.Length ?? 0;

    protected override void Start()
    {
        if (rectTransform == null) rectTransform = (transform as RectTransform)!;
    }

    public EngineObject? Get(string n)
    {
        int i = names.IndexOf(n);
        if (i >= 0) return Get(i + 1);
        if (reportMisses) Log.Error($"{name}ScrollRectItem : not found the key [{n}]");
        return null;
    }

    /// <summary>The item at 1-based position <paramref name="index"/>.</summary>
    public EngineObject? Get(int index)
    {
        int i = index - 1;
        if (monos != null && i >= 0 && i < monos.Length) return monos[i];
        if (reportMisses) Log.Error($"{name}ScrollRectItem : not found the key [{i}]");
        return null;
    }

    public void Deliver(string eName) => InvokeFunc?.Invoke(eName, this);

    protected override void OnDestroy() => InvokeFunc = null;
}
