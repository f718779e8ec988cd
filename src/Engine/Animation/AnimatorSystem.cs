namespace Velto.Engine;

public sealed partial class AnimatorSystem
{
    readonly Runtime rt;
    internal AnimatorSystem(Runtime rt) { this.rt = rt; }
    internal void Update(float dt) { }
}
