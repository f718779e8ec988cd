using Velto.Engine;

/// <summary>A component that moves between an in pose and an out pose.</summary>
public abstract class Tweenable : Behaviour
{
    public abstract bool State { get; set; }
    public abstract void In();
    public abstract void Out();
    public abstract void ForceIn();
    public abstract void ForceOut();
}
