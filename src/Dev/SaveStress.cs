using Velto.Engine;

namespace Velto.Dev;

/// <summary>
/// Test aid for the kill test (--dev save-stress): adds a coin and saves the record every frame, so a
/// process killed at any moment is killed during a save.
/// </summary>
public sealed class SaveStress : Component
{
    /// <summary>Puts the stress on the save manager once it is alive (it has read the record), once.</summary>
    public static void Attach()
    {
        // never make the manager here: a record saved before it was read would overwrite the player's
        var manager = SaveManager.instance;
        if (!manager.IsAlive()) return;
        if (manager.GetComponent<SaveStress>() == null) manager.gameObject.AddComponent<SaveStress>();
    }

    protected override void Update()
    {
        var record = DataManager.PlayerDataCategory;
        record.Money = Coins.Add(record.money, 1);
    }
}
