namespace Velto.Engine.Host;

/// <summary>Where a frame's input comes from: the real pointer and keyboard, a replay, or a bot. Fed before each frame.</summary>
public interface IInputSource
{
    void Feed(Runtime rt);
}
