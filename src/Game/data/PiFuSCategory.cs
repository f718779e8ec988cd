using System.Text.Json;
using Velto.Engine;
using Velto.Engine.Persistence;

public enum PiFuKind
{
    playerPiFu = 0,
    weaponPiFu = 1,
}

/// <summary>One skin of the catalogue.</summary>
[CompleteEntry]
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
[CompleteEntry]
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

    /// <summary>
    /// Puts back what a save cannot sensibly hold: a missing (null) list becomes the shipped one, entries of the
    /// wrong kind get their list's kind, a list of another length gets the shipped length, a picture number with no picture gets the entry's position. Returns
    /// what was changed, or nothing.
    /// </summary>
    public List<string>? Repair()
    {
        var shipped = ShippedData.NewSkinCatalogue();
        List<string>? changes = null;
        void Fix(ref List<PiFuData> list, List<PiFuData> fresh, string name, PiFuKind kind)
        {
            if (list == null) { list = fresh; (changes ??= new()).Add($"{name} null → shipped list"); return; }
            if (list.Count != fresh.Count)
            {
                // every page shows the shipped number of items: a short list is filled with the shipped (locked) entries
                (changes ??= new()).Add($"{name} {list.Count} items → {fresh.Count}");
                if (list.Count > fresh.Count) list.RemoveRange(fresh.Count, list.Count - fresh.Count);
                else for (int i = list.Count; i < fresh.Count; i++) list.Add(fresh[i] with { isOpen = false });
            }
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i].piFuKind == kind) continue;
                (changes ??= new()).Add($"{name}[{i}].piFuKind {(int)list[i].piFuKind} → {(int)kind}");
                list[i] = list[i] with { piFuKind = kind };
            }
            for (int i = 0; i < list.Count; i++)
            {
                int n = list[i].thisSpriteIndex;
                if (n >= 0 && n < ShippedData.SkinsPerList) continue;
                int to = Math.Min(i, ShippedData.SkinsPerList - 1);
                (changes ??= new()).Add($"{name}[{i}].thisSpriteIndex {n} → {to}");
                list[i] = list[i] with { thisSpriteIndex = to };
            }
        }
        Fix(ref normalPiFuSSprite, shipped.normalPiFuSSprite, nameof(normalPiFuSSprite), PiFuKind.playerPiFu);
        Fix(ref rarityPiFuSSprite, shipped.rarityPiFuSSprite, nameof(rarityPiFuSSprite), PiFuKind.playerPiFu);
        Fix(ref normalweaponPiFuSprite, shipped.normalweaponPiFuSprite, nameof(normalweaponPiFuSprite), PiFuKind.weaponPiFu);
        Fix(ref rarityweaponPiFuSprite, shipped.rarityweaponPiFuSprite, nameof(rarityweaponPiFuSprite), PiFuKind.weaponPiFu);
        return changes;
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
