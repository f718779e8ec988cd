namespace Velto.Engine;

/// <summary>
/// A value each runtime holds for itself, read and written through the runtime current on the calling
/// thread; with none current, through one value kept outside every runtime. A static that belongs to one
/// game (a scene's singleton, a setting, a cache of the loaded level) keeps its name and stores here, so
/// runtimes side by side never see each other's and a new runtime starts from nothing.
/// </summary>
public sealed class RuntimeLocal<T>
{
    readonly int slot = Runtime.NewLocalSlot();
    readonly Func<T>? initial;
    Cell? outside;

    /// <param name="initial">Gives a runtime's first value (default: the type's default).</param>
    public RuntimeLocal(Func<T>? initial = null) { this.initial = initial; }

    /// <summary>The value of the runtime current on this thread.</summary>
    public T Value
    {
        get => CellOf(Runtime.CurrentOrNull).value;
        set => CellOf(Runtime.CurrentOrNull).value = value;
    }

    /// <summary>The value of <paramref name="rt"/> (null: the one outside every runtime).</summary>
    public ref T In(Runtime? rt) => ref CellOf(rt).value;

    /// <summary>Whether <paramref name="rt"/> has a value yet.</summary>
    public bool IsSetIn(Runtime rt) => rt.GetLocal(slot) != null;

    Cell CellOf(Runtime? rt)
    {
        if (rt == null)
        {
            var o = outside;
            if (o != null) return o;
            Interlocked.CompareExchange(ref outside, New(), null);
            return outside;
        }
        if (rt.GetLocal(slot) is Cell c) return c;
        var made = New();
        rt.SetLocal(slot, made);
        return made;
    }

    Cell New() => new() { value = initial != null ? initial() : default! };

    sealed class Cell { public T value = default!; }
}
