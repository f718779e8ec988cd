/*
 * Builds a shop page by hand, without loading a scene, so that tests can drive UIPiFuCon directly.
 * The constructor writes the coins, price string and unlocked flags into the static DataManager
 * first, then hangs a page with twelve items on a canvas and runs one frame. Tests then call the
 * page or an item, step time with Frame or Run, and read the record, the masks or the log.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

namespace Game.Tests.Shop;

/// <summary>
/// One shop page of six normal and six rare items on a bare canvas, over a fresh player record: coins, the
/// page's price string and how many normal skins start unlocked are the knobs. Videos are held until granted.
/// </summary>
sealed class ShopFixture
{
    public const float Dt = 1 / 60f;
    public readonly Runtime Rt;
    public readonly UIPiFuCon Page;
    public readonly List<UIItem> Items = new(); // item n at [n - 1]
    public readonly List<Action> Videos = new();
    /// <summary>
    /// Both properties read the static DataManager on every access, so they do not belong to one
    /// fixture: finish the checks on one before building the next.
    /// </summary>
    public PlayerDataCategory Record => DataManager.PlayerDataCategory;
    public PiFuSCategory Catalogue => DataManager.PiFuSCategory;

    public ShopFixture(UIPiFuCon.JiMianKind kind = UIPiFuCon.JiMianKind.皮肤界面, string price = "1000-500", int unlocked = 1, int money = 5000, int seed = 1)
    {
        Rt = TestRuntime.Create(o => o.Seed = seed);
        ShippedData.RegisterTemplates(Rt.Resources, null!);
        var r = Record;
        r.money = money;
        // The other page's field gets 9-9, so a page that read the wrong string would show 18
        // rather than 1500 with two items unlocked.
        r.角色皮肤抽奖基础消耗和消耗递增 = kind == UIPiFuCon.JiMianKind.皮肤界面 ? price : "9-9";
        r.武器皮肤抽奖基础消耗和消耗递增 = kind == UIPiFuCon.JiMianKind.武器界面 ? price : "9-9";
        var normal = kind == UIPiFuCon.JiMianKind.皮肤界面 ? Catalogue.normalPiFuSSprite : Catalogue.normalweaponPiFuSprite;
        // With unlocked = 1 only index 0, item 1, is open; the rare list is not touched.
        for (int i = 0; i < normal.Count; i++) normal[i] = normal[i] with { isOpen = i < unlocked };
        ShopVideo.show = a => Videos.Add(a);

        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var pageGo = GameObject.CreateUI("Page", canvas.transform);
        Page = pageGo.AddComponent<UIPiFuCon>();
        Page.jiMianKind = kind;
        Page.normalPiFuBeiJing = GameObject.CreateUI("Normal", pageGo.transform);
        Page.rarityPiFuBeiJing = GameObject.CreateUI("Rare", pageGo.transform);
        Page.normalItemPar = Page.normalPiFuBeiJing.transform;
        Page.rarityItemPar = Page.rarityPiFuBeiJing.transform;
        Page.suiJiChouTra = GameObject.CreateUI("Draw", pageGo.transform);
        Page.suiJiUseMoneyText = GameObject.CreateUI("Price", Page.suiJiChouTra.transform).AddComponent<Text>();
        for (int n = 1; n <= 12; n++) Items.Add(Item(n <= 6 ? Page.normalItemPar : Page.rarityItemPar, n));
        Frame();
    }

    static UIItem Item(Transform parent, int n)
    {
        var go = GameObject.CreateUI("Item" + n, parent);
        var it = go.AddComponent<UIItem>();
        Image Part(string name) => GameObject.CreateUI(name, go.transform).AddComponent<Image>();
        it.guangGaoImage = Part("Ad");
        it.zheZhao = Part("Mask");
        it.piFuIma = Part("Picture");
        it.pitch = Part("Pitch");
        it.isCanOpenGuangGao = n > 6;
        return it;
    }

    public UIItem Item(int n) => Items[n - 1];
    public bool Masked(int n) => Item(n).zheZhao.gameObject.activeSelf;
    public string PriceShown => Page.suiJiUseMoneyText.text;

    public void Frame() => Rt.Frame(Dt);
    /// <summary>
    /// Rounds because Dt is not an exact 1/60: cutting 2.9 / Dt down could lose a frame of the 174.
    /// </summary>
    public void Run(float seconds) { for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) Frame(); }

    public string[] Errors => Rt.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToArray();
    public string[] Lines => Rt.Log.Entries.Select(e => e.Text).ToArray();
}
