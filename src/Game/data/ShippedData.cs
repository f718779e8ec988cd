using Velto.Engine;

/// <summary>The values the game ships with: the first-start record, the skin catalogue, and the two manager templates.</summary>
public static class ShippedData
{
    public const int SkinsPerList = 6;

    public static PlayerDataCategory NewPlayerData() => new()
    {
        currentLevelIndex = 1,
        playerStartLevel = 1,
        personPiFuIndex = 1,
        weaponPiFuIndex = 1,
        liXianJiangLi = 0,
        bossLevelNum = 0,
        dateTime = "",
        money = 2000,
        month = 0,
        day = 0,
        hour = 0,
        角色皮肤抽奖基础消耗和消耗递增 = null,
        武器皮肤抽奖基础消耗和消耗递增 = null,
    };

    /// <summary>Six normal and six rare skins of each kind; only the first normal one of each kind is unlocked.</summary>
    public static PiFuSCategory NewSkinCatalogue() => new()
    {
        normalPiFuSSprite = Skins(PiFuKind.playerPiFu, true),
        rarityPiFuSSprite = Skins(PiFuKind.playerPiFu, false),
        normalweaponPiFuSprite = Skins(PiFuKind.weaponPiFu, true),
        rarityweaponPiFuSprite = Skins(PiFuKind.weaponPiFu, false),
    };

    public static GameObjectCategory NewTemplateCatalogue(Template playerPre) => new() { playerPre = playerPre };

    /// <summary>Adds "SYS Data Manager" (each instance gets fresh copies of the shipped values) and "SYS Save Manager".</summary>
    public static void RegisterTemplates(ResourceSystem r, Template playerPre)
    {
        r.AddTemplate(new Template(DataManager.TemplateName, parent =>
        {
            var go = new GameObject(DataManager.TemplateName, parent);
            var dm = go.AddComponent<DataManager>();
            dm.playerDataCategory = NewPlayerData();
            dm.piFuSCategory = NewSkinCatalogue();
            dm.gameObjectCategory = NewTemplateCatalogue(playerPre);
            dm.sceneKind = SceneKind.PiFuScene;
            return go;
        }));
        r.AddTemplate(new Template(SaveManager.TemplateName, parent =>
        {
            var go = new GameObject(SaveManager.TemplateName, parent);
            go.AddComponent<SaveManager>();
            return go;
        }));
    }

    static List<PiFuData> Skins(PiFuKind kind, bool normal)
    {
        var list = new List<PiFuData>(SkinsPerList);
        for (int i = 0; i < SkinsPerList; i++) list.Add(new PiFuData(kind, normal && i == 0, i));
        return list;
    }
}
