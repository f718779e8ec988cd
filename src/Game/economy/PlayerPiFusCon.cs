using Velto.Engine;

/// <summary>
/// The skin switcher on a character model: shows the model's variant of the equipped character skin and of
/// the equipped weapon skin in both hands, and follows later changes while it stays enabled.
/// </summary>
public class PlayerPiFusCon : Behaviour
{
    /// <summary>Child i is the character skin number i + 1.</summary>
    public Transform personPiFus = null!;
    /// <summary>Child i is the weapon skin number i + 1, in the left and the right hand.</summary>
    public Transform weaponPiFusLeft = null!;
    public Transform weaponPiFusRight = null!;

    protected override void OnEnable() => PiFuSChange();

    protected override void Start() => DataManager.PlayerDataCategory.PiFuChange.Add(PiFuSChange);

    protected override void OnDisable()
    {
        if (DataManager.instance.IsAlive()) DataManager.PlayerDataCategory.PiFuChange.Remove(PiFuSChange);
    }

    void PiFuSChange()
    {
        var record = DataManager.PlayerDataCategory;
        Show(personPiFus, record.personPiFuIndex, "character");
        Show(weaponPiFusLeft, record.weaponPiFuIndex, "weapon");
        Show(weaponPiFusRight, record.weaponPiFuIndex, "weapon");
    }

    /// <summary>Activates child number − 1 alone. A number with no child (a damaged save) shows the first one, so the model is never bare.</summary>
    void Show(Transform variants, int number, string what)
    {
        if (variants == null || variants.childCount == 0) return;
        if (number < 1 || number > variants.childCount)
        {
            Log.Error($"{name}: {what} skin {number} does not exist (1 to {variants.childCount}); showing skin 1");
            number = 1;
        }
        for (int i = 0; i < variants.childCount; i++)
        {
            var child = variants.GetChild(i).gameObject;
            bool on = i == number - 1;
            if (child.activeSelf != on) child.SetActive(on);
        }
    }
}
