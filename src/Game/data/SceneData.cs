using Velto.Engine;

/// <summary>Marks an object of a scene; carries no data.</summary>
public class ItemData : Component { }

/// <summary>Body parts of a figure, set in the scene.</summary>
public class PlayerBody : Component
{
    public Transform bodypart;
    public Transform bodyHandRight;
}
