namespace Velto.Engine;

/// <summary>Runs the tweens of one runtime.</summary>
public sealed partial class TweenService
{
    readonly Runtime rt;
    internal TweenService(Runtime rt) { this.rt = rt; }
    internal void Update(float dt, float unscaledDt) { }
    /// <summary>Kills every tween keyed by <paramref name="target"/> without completing it.</summary>
    public int KillTarget(object target, bool complete = false) => 0;
}
