public enum PiFuKind
{
    playerPiFu = 0,
    weaponPiFu = 1,
}

/// <summary>One skin of the catalogue.</summary>
public struct PiFuData
{
    public PiFuKind piFuKind;
    public bool isOpen;
    /// <summary>Picture number; equals the entry's position in its list after <see cref="PiFuSCategory.ReturnClose"/>.</summary>
    public int thisSpriteIndex;

    public PiFuData(PiFuKind piFuKind, bool isOpen, int thisSpriteIndex)
    {
        this.piFuKind = piFuKind;
        this.isOpen = isOpen;
        this.thisSpriteIndex = thisSpriteIndex;
    }
}

/// <summary>The skin catalogue: which character and weapon skins are unlocked. Saved whole.</summary>
public sealed class PiFuSCategory
{
    public List<PiFuData> normalPiFuSSprite = new();
    public List<PiFuData> rarityPiFuSSprite = new();
    public List<PiFuData> normalweaponPiFuSprite = new();
    public List<PiFuData> rarityweaponPiFuSprite = new();

    /// <summary>Locks everything but the first normal character and weapon skin, renumbers the pictures, and saves the catalogue alone.</summary>
    public void ReturnClose()
    {
        Reset(normalPiFuSSprite, true);
        Reset(rarityPiFuSSprite, false);
        Reset(normalweaponPiFuSprite, true);
        Reset(rarityweaponPiFuSprite, false);
        SaveManager.Write(SaveManager.PiFuKey, this);
    }

    static void Reset(List<PiFuData> list, bool firstOpen)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            d.thisSpriteIndex = i;
            d.isOpen = firstOpen && i == 0;
            list[i] = d;
        }
    }
}
