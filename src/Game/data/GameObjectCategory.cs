using Velto.Engine;
using Velto.Engine.UI;

/// <summary>The runner template and the skin pictures (never saved). Picture i of a list shows entry i of the catalogue list of the same kind and rarity.</summary>
public sealed class GameObjectCategory
{
    public Template playerPre = null!;
    public List<Sprite> normalPiFuSprites = new();
    public List<Sprite> rarityPiFuSSprite = new();
    public List<Sprite> normalweaponPiFuSprite = new();
    public List<Sprite> rarityweaponPiFuSprite = new();
}

/// <summary>The page the shop opens with.</summary>
public enum SceneKind
{
    PiFuScene = 0,
    WeaponScene = 1,
}
