/*
 * Checks the skin catalogue that DataManager holds, as it ships and after ReturnClose has reset
 * it. Each test builds a fresh runtime before it reads the catalogue, then flattens the four lists
 * through All, so one assertion can cover open flags, numbering and kinds together. The reset test
 * first damages the entries, then reads the result both in memory and from the save.
 */
using static Game.Tests.Data.DataFixture;

namespace Game.Tests.Data;

public class SkinCatalogueTests
{
    /// <summary>
    /// Lazy: every call walks the lists again, so a call after ReturnClose sees the new entries.
    /// </summary>
    static IEnumerable<(string list, int index, PiFuData d)> All(PiFuSCategory c)
    {
        foreach (var (name, list) in new[] { ("normal", c.normalPiFuSSprite), ("rare", c.rarityPiFuSSprite),
                     ("normalWeapon", c.normalweaponPiFuSprite), ("rareWeapon", c.rarityweaponPiFuSprite) })
            for (int i = 0; i < list.Count; i++) yield return (name, i, list[i]);
    }

    [Fact]
    public void The_shipped_catalogue_unlocks_the_first_normal_skin_of_each_kind()
    {
        NewRuntime();
        var c = DataManager.PiFuSCategory;
        foreach (var list in new[] { c.normalPiFuSSprite, c.rarityPiFuSSprite, c.normalweaponPiFuSprite, c.rarityweaponPiFuSprite })
            Assert.Equal(6, list.Count);
        Assert.Equal(new[] { ("normal", 0), ("normalWeapon", 0) }, All(c).Where(e => e.d.isOpen).Select(e => (e.list, e.index)));
        Assert.All(All(c), e => Assert.Equal(e.index, e.d.thisSpriteIndex));
        Assert.All(All(c), e => Assert.Equal(e.list.Contains("Weapon") ? PiFuKind.weaponPiFu : PiFuKind.playerPiFu, e.d.piFuKind));
    }

    [Fact]
    public void ReturnClose_unlocks_exactly_two_renumbers_and_saves_the_catalogue_alone()
    {
        var rt = NewRuntime();
        var c = DataManager.PiFuSCategory;
        // A weapon entry in a player list, open and numbered 40, is wrong on purpose: after the
        // reset it must sit at index 6, closed and numbered 6, with its kind unchanged.
        c.rarityPiFuSSprite.Add(new PiFuData(PiFuKind.weaponPiFu, true, 40));
        foreach (var list in new[] { c.normalPiFuSSprite, c.rarityPiFuSSprite, c.normalweaponPiFuSprite, c.rarityweaponPiFuSprite })
            for (int i = 0; i < list.Count; i++) list[i] = list[i] with { isOpen = true, thisSpriteIndex = 99 - i };

        c.ReturnClose();

        Assert.Equal(new[] { ("normal", 0), ("normalWeapon", 0) }, All(c).Where(e => e.d.isOpen).Select(e => (e.list, e.index)));
        Assert.All(All(c), e => Assert.Equal(e.index, e.d.thisSpriteIndex));
        Assert.Equal(PiFuKind.weaponPiFu, c.rarityPiFuSSprite[6].piFuKind); // kinds are kept as they are
        Assert.True(rt.Saves.Has("PiFuSCategory"));
        Assert.False(rt.Saves.Has("PlayerData"));

        // Loading into a separate object proves that the save holds the reset entries, the added
        // seventh included.
        var probe = new PiFuSCategory();
        Assert.True(rt.Saves.TryLoad("PiFuSCategory", probe, out _));
        Assert.Equal(c.rarityPiFuSSprite, probe.rarityPiFuSSprite);
        Assert.Equal(c.normalweaponPiFuSprite, probe.normalweaponPiFuSprite);
    }
}
