using Velto.Engine;

/// <summary>Marks an object of a scene; carries no data.</summary>
public class ItemData : Component { }
