using Velto.Engine;

/// <summary>Body parts of a figure, set in the scene.</summary>
public class PlayerBody : Component
{
    public Transform bodypart = null!;
    public Transform bodyHandRight = null!;
}
