using System.Text.Json;
using Velto.Engine;
using Velto.Engine.Persistence;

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
public sealed class PiFuSCategory : ISaveEntry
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

    /// <summary>The saved form: the four lists, every entry with its three fields.</summary>
    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        WriteList(w, nameof(normalPiFuSSprite), normalPiFuSSprite);
        WriteList(w, nameof(rarityPiFuSSprite), rarityPiFuSSprite);
        WriteList(w, nameof(normalweaponPiFuSprite), normalweaponPiFuSprite);
        WriteList(w, nameof(rarityweaponPiFuSprite), rarityweaponPiFuSprite);
        w.WriteEndObject();
    }

    static void WriteList(Utf8JsonWriter w, string name, List<PiFuData> list)
    {
        if (list == null) { w.WriteNull(name); return; }
        w.WriteStartArray(name);
        foreach (var d in list)
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(PiFuData.piFuKind), (int)d.piFuKind);
            w.WriteBoolean(nameof(PiFuData.isOpen), d.isOpen);
            w.WriteNumber(nameof(PiFuData.thisSpriteIndex), d.thisSpriteIndex);
            w.WriteEndObject();
        }
        w.WriteEndArray();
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
