using System.Numerics;

namespace Velto.Engine;

public sealed partial class UiSystem
{
    readonly Runtime rt;
    internal UiSystem(Runtime rt) { this.rt = rt; }
    internal void Dispatch() { }
    internal void Layout() { }
    /// <summary>True when a screen point (pixels, origin bottom left) is over a UI element that takes pointer events.</summary>
    public bool IsOverUi(Vector2 screenPoint) => false;
}
