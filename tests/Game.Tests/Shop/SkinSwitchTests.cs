/*
 * Checks how PlayerPiFusCon shows one suit and one blade per hand for the numbers in the player
 * record. Figure stores the numbers, builds a model that follows the record and runs a frame;
 * Shown then lists which variant children are active. Skin numbers run from 1 to 12 and child
 * indices from 0 to 11, so number n shows child n − 1.
 */
using Game.Tests.Data;
using Velto;
using Velto.Engine;

namespace Game.Tests.Shop;

public class SkinSwitchTests
{
    static int[] Shown(Transform variants) =>
        Enumerable.Range(0, variants.childCount).Where(i => variants.GetChild(i).gameObject.activeSelf).ToArray();

    static (Runtime rt, PlayerPiFusCon con) Figure(int suit = 1, int weapon = 1)
    {
        var rt = DataFixture.NewRuntime();
        // Set before the model is built, so the first frame already shows these numbers.
        DataManager.PlayerDataCategory.personPiFuIndex = suit;
        DataManager.PlayerDataCategory.weaponPiFuIndex = weapon;
        var go = ShowFigure.Build("Model", null, follow: true, animate: false);
        rt.Frame(1 / 60f);
        return (rt, go.Require<PlayerPiFusCon>());
    }

    [Fact]
    public void Every_model_has_twelve_suits_and_twelve_blades_in_each_hand()
    {
        var (_, con) = Figure();
        Assert.All(new[] { con.personPiFus, con.weaponPiFusLeft, con.weaponPiFusRight }, t => Assert.Equal(12, t.childCount));
        Assert.NotSame(con.weaponPiFusLeft, con.weaponPiFusRight);
        // the blade effect stays the holder's first child
        Assert.Equal("BladeFx", con.weaponPiFusLeft.parent?.GetChild(0).gameObject.name);
    }

    [Fact]
    public void Weapon_nine_shows_child_eight_in_both_hands_and_the_switch_follows_later_changes()
    {
        var (rt, con) = Figure(suit: 11, weapon: 9);
        Assert.Equal(new[] { 10 }, Shown(con.personPiFus));
        Assert.Equal(new[] { 8 }, Shown(con.weaponPiFusLeft));
        Assert.Equal(new[] { 8 }, Shown(con.weaponPiFusRight));

        // No frame runs between these setters and the checks, so the change has to reach the model
        // at once.
        DataManager.PlayerDataCategory.WeaponPiFuIndex = 3;
        DataManager.PlayerDataCategory.PersonPiFuIndex = 7;
        Assert.Equal(new[] { 6 }, Shown(con.personPiFus));
        Assert.Equal(new[] { 2 }, Shown(con.weaponPiFusLeft));
        Assert.Equal(new[] { 2 }, Shown(con.weaponPiFusRight));
    }

    [Fact]
    public void A_suit_dresses_the_body_and_shows_its_trims_only_while_worn()
    {
        var (rt, con) = Figure(suit: 7);
        var chest = con.transform.RequireChild("Hips/Spine/Chest/Chest.mesh").Require<Velto.Engine.Rendering.SkinnedMeshRenderer>();
        // Kept to compare by reference: another suit must put a different material object on the
        // chest.
        var gold = chest.material;
        var trims = con.personPiFus.GetChild(6).Require<SuitVariant>().trims;
        Assert.NotEmpty(trims);
        Assert.All(trims, t => Assert.True(t.activeSelf));

        DataManager.PlayerDataCategory.PersonPiFuIndex = 2;
        Assert.NotSame(gold, chest.material);
        Assert.All(trims, t => Assert.False(t.activeSelf));
    }

    [Fact]
    public void A_switch_disabled_once_applies_on_enable_but_no_longer_follows()
    {
        var (rt, con) = Figure(weapon: 2);
        // Disabling ends the following for good: enabling applies the current number once, 4 to
        // child 3, and the later change to 5 is not seen.
        con.enabled = false;
        DataManager.PlayerDataCategory.WeaponPiFuIndex = 4;
        con.enabled = true;
        Assert.Equal(new[] { 3 }, Shown(con.weaponPiFusLeft));
        DataManager.PlayerDataCategory.WeaponPiFuIndex = 5;
        Assert.Equal(new[] { 3 }, Shown(con.weaponPiFusLeft));
    }

    /// <summary>
    /// The two values just outside 1 to 12; both fall back to child 0 and log the bad number.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    public void A_skin_number_out_of_range_shows_the_first_and_says_so(int bad)
    {
        var (rt, con) = Figure(suit: bad, weapon: bad);
        Assert.Equal(new[] { 0 }, Shown(con.personPiFus));
        Assert.Equal(new[] { 0 }, Shown(con.weaponPiFusRight));
        Assert.Contains(DataFixture.Errors(rt), e => e.Contains($"skin {bad} does not exist"));
    }
}
