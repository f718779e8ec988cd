namespace Velto.Engine;

public sealed partial class RenderWorld
{
    readonly Runtime rt;
    internal RenderWorld(Runtime rt) { this.rt = rt; }
    internal void LateFrame(float dt) { }
}
