using Velto.Engine;

/// <summary>
/// Test aid for the kill test (VELTO_SAVE_STRESS=1): adds a coin and saves the record every frame, so a
/// process killed at any moment is killed during a save.
/// </summary>
public sealed class SaveStress : Component
{
    public static readonly bool On = Environment.GetEnvironmentVariable("VELTO_SAVE_STRESS") == "1";

    protected override void Update()
    {
        var record = DataManager.PlayerDataCategory;
        record.Money = Coins.Add(record.money, 1);
    }
}
