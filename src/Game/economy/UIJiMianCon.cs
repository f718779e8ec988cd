/*
 * Copies the draw price strings from the money table into the player record, where UIPiFuCon
 * parses them as "base-increment", then activates one of two page objects by sceneKind.
 */
using Velto;
using Velto.Engine;

/// <summary>The shop screen: reads the two draw prices from the money table and shows the page that was asked for.</summary>
public class UIJiMianCon : Behaviour
{
    public GameObject PiFuJiMian = null!;
    public GameObject WuQiJiMian = null!;
    public Component uIMoney = null!;
    public TextAsset? csvObject;

    protected override void Awake()
    {
        // When loading fails, the record keeps whatever price strings it already held.
        if (!LevelTables.Load("MoneyGetAndUse", CsvTable.MoneyGetAndUse, out csvObject)) return;
        var record = DataManager.PlayerDataCategory;
        // Each row overwrites both strings, so with several rows the last one's prices stay.
        foreach (var r in CSVDataLoader.Instance.CSVDataList_MoneyGetAndUses)
        {
            Log.Info(r.杀死黄色小人.ToString(System.Globalization.CultureInfo.InvariantCulture));
            record.角色皮肤抽奖基础消耗和消耗递增 = r.角色皮肤抽奖基础消耗和消耗递增;
            record.武器皮肤抽奖基础消耗和消耗递增 = r.武器皮肤抽奖基础消耗和消耗递增;
            Log.Info("执行调用读取Money");
        }
    }

    protected override void Start()
    {
        // Any other scene kind leaves both pages as they were.
        switch (DataManager.Instance.sceneKind)
        {
            case SceneKind.PiFuScene:
                PiFuJiMian.SetActive(true);
                WuQiJiMian.SetActive(false);
                break;
            case SceneKind.WeaponScene:
                PiFuJiMian.SetActive(false);
                WuQiJiMian.SetActive(true);
                break;
        }
    }
}
