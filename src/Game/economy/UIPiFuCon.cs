using System.Collections;
using System.Globalization;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// One shop page (character skins or weapon skins): fills its twelve items from the skin catalogue, switches
/// between the normal and the rare grid, prices and runs the random draw of a locked normal skin.
/// </summary>
public class UIPiFuCon : Behaviour
{
    public enum JiMianKind
    {
        皮肤界面 = 0,
        武器界面 = 1,
    }

    public JiMianKind jiMianKind;
    public GameObject normalPiFuBeiJing = null!;
    public GameObject rarityPiFuBeiJing = null!;
    public Transform normalItemPar = null!;
    public Transform rarityItemPar = null!;
    /// <summary>The draw control; shown while a normal item is locked.</summary>
    public GameObject suiJiChouTra = null!;
    public Text suiJiUseMoneyText = null!;
    public bool isChouJiangDoing;
    /// <summary>Unlocked normal skins of the page's kind at start, plus one per draw.</summary>
    public int m;
    public int useMoney;

    public const int ItemsPerGrid = 6;
    /// <summary>Total length of the draw's two sweeps, in seconds.</summary>
    public const float SweepSeconds = 3f;

    bool Person => jiMianKind == JiMianKind.皮肤界面;

    protected override void Start()
    {
        if (Person)
        {
            Start_SetPiFuItemImage();
            ChangePiFuData();
        }
        else
        {
            Start_SetWeaponItemImage();
            ChangeWeaponData();
        }
        bool allOpen = true;
        for (int j = 0; j < normalItemPar.childCount; j++)
            if (!Item(normalItemPar, j).PiFuData.isOpen) allOpen = false;
        foreach (var d in NormalList) if (d.isOpen) m++;
        suiJiChouTra.SetActive(!allOpen);
        OnClick_PiFuUseMoney();
    }

    List<PiFuData> NormalList => Person ? DataManager.PiFuSCategory.normalPiFuSSprite : DataManager.PiFuSCategory.normalweaponPiFuSprite;

    static UIItem Item(Transform grid, int j) => (grid.GetChild(j).GetComponent<UIItem>())!;

    /// <summary>1 shows the normal grid, 2 the rare one; other values change nothing.</summary>
    public void ChangePiFuRarity(int num)
    {
        if (num == 1)
        {
            normalPiFuBeiJing.SetActive(true);
            rarityPiFuBeiJing.SetActive(false);
        }
        else if (num == 2)
        {
            normalPiFuBeiJing.SetActive(false);
            rarityPiFuBeiJing.SetActive(true);
        }
    }

    /// <summary>Shows the current draw price.</summary>
    public void OnClick_PiFuUseMoney()
    {
        if (TryPrice(out int price)) suiJiUseMoneyText.text = price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The price string of this page: base and increment joined by "-".</summary>
    public string? PriceString
    {
        get
        {
            var r = DataManager.PlayerDataCategory;
            return Person ? r.角色皮肤抽奖基础消耗和消耗递增 : r.武器皮肤抽奖基础消耗和消耗递增;
        }
    }

    /// <summary>base + increment × (m − 1); false, with an error line, when the page's price string is not two decimal fields.</summary>
    public bool TryPrice(out int price)
    {
        price = 0;
        if (!ParsePrice(PriceString, out int basePrice, out int step))
        {
            string field = Person ? "角色皮肤抽奖基础消耗和消耗递增" : "武器皮肤抽奖基础消耗和消耗递增";
            Log.Error($"{field}: draw price '{PriceString}' is not two whole numbers joined by '-'; no draw");
            return false;
        }
        price = basePrice + step * (m - 1);
        return true;
    }

    /// <summary>The draw price without an error line (for displays that ask every frame).</summary>
    public bool TryPriceQuiet(out int price)
    {
        bool ok = ParsePrice(PriceString, out int basePrice, out int step);
        price = ok ? basePrice + step * (m - 1) : 0;
        return ok;
    }

    /// <summary>Reads "base-increment" (further fields are ignored).</summary>
    public static bool ParsePrice(string? s, out int basePrice, out int step)
    {
        basePrice = step = 0;
        if (string.IsNullOrEmpty(s)) return false;
        var f = s.Split('-');
        return f.Length >= 2
            && int.TryParse(f[0].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out basePrice)
            && int.TryParse(f[1].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out step);
    }

    /// <summary>Pays for and starts a draw; does nothing while one runs, when nothing is left to win or the coins fall short.</summary>
    public void SuiJiChouPiFu()
    {
        if (!TryPrice(out int price)) return;
        if (isChouJiangDoing || m >= ItemsPerGrid) return;
        var locked = new List<UIItem>();
        for (int j = 0; j < normalItemPar.childCount; j++)
        {
            var it = Item(normalItemPar, j);
            if (!it.PiFuData.isOpen) locked.Add(it);
        }
        if (locked.Count == 0 || DataManager.PlayerDataCategory.Money < price) return;
        int c = locked.Count;
        // never the last locked item while another is left: it is won only when it stands alone
        int num = c == 1 ? 1 : Rng.RangeInclusive(1, c - 1);
        // settled before the show: the skin is unlocked and saved with the payment, whatever happens during the draw
        var won = locked[num - 1];
        var d = won.PiFuData;
        d.isOpen = true;
        var list = NormalList;
        if (won.index >= 1 && won.index <= list.Count) list[won.index - 1] = d;
        ShopWallet.Pay(-price);
        isChouJiangDoing = true;
        m++;
        drawItems = locked;
        drawWon = won;
        drawWonData = d;
        StartCoroutine(IEChouFiFu(locked, num));
    }

    // the draw on show: its items, the one won and its unlocked entry
    List<UIItem>? drawItems;
    UIItem? drawWon;
    PiFuData drawWonData;

    /// <summary>Raised when a draw's show ends on its item, and when a video unlocks one.</summary>
    public event Action<UIPiFuCon, UIItem>? Revealed;

    IEnumerator IEChouFiFu(List<UIItem> uIItems, int num)
    {
        int c = uIItems.Count;
        Log.Info(c.ToString(CultureInfo.InvariantCulture));
        float dis = SweepSeconds / (c * (2 * c + 1));
        int k = 1;
        for (int sweep = 0; sweep < 2; sweep++)
            foreach (var it in uIItems)
            {
                it.Light(true);
                yield return new WaitForSeconds(dis * k);
                it.Light(false);
                k++;
            }
        Log.Info((dis * k).ToString(CultureInfo.InvariantCulture));
        for (int p = 0; p < num; p++)
        {
            var it = uIItems[p];
            it.Light(true);
            if (p == num - 1) break;
            yield return new WaitForSeconds(dis * k);
            it.Light(false);
            k++;
        }
        EndDraw(true);
    }

    /// <summary>Shows the settled draw's item as won and frees the draw control.</summary>
    void EndDraw(bool pop)
    {
        if (!isChouJiangDoing) return;
        isChouJiangDoing = false;
        var items = drawItems;
        var won = drawWon;
        drawItems = null;
        drawWon = null;
        if (items != null)
            foreach (var it in items)
                if (it.IsAlive() && it != won) it.Light(false);
        if (!won.IsAlive()) return;
        won.PiFuData = drawWonData;
        if (!pop)
        {
            won.Light(false);
            return;
        }
        won.Won();
        Reveal(won);
    }

    /// <summary>Tells the stage that <paramref name="item"/> was just won (by a draw or a video).</summary>
    public void Reveal(UIItem item) => Revealed?.Invoke(this, item);

    // a page hidden or left mid-draw stops the show, not the draw: it ends settled
    protected override void OnDisable() => EndDraw(false);

    /// <summary>The selection marker on the equipped character skin only.</summary>
    public void ChangePiFuData() => Mark(DataManager.PlayerDataCategory.personPiFuIndex);

    /// <summary>The selection marker on the equipped weapon skin only.</summary>
    public void ChangeWeaponData() => Mark(DataManager.PlayerDataCategory.weaponPiFuIndex);

    void Mark(int equipped)
    {
        for (int n = 1; n <= 2 * ItemsPerGrid; n++)
        {
            var it = n <= ItemsPerGrid ? Item(normalItemPar, n - 1) : Item(rarityItemPar, n - 7);
            it.pitch.gameObject.SetActive(n == equipped);
        }
    }

    void Start_SetPiFuItemImage()
    {
        var c = DataManager.PiFuSCategory;
        var g = DataManager.GameObjectCategory;
        Fill(c.normalPiFuSSprite, g.normalPiFuSprites, c.rarityPiFuSSprite, g.rarityPiFuSSprite);
    }

    void Start_SetWeaponItemImage()
    {
        var c = DataManager.PiFuSCategory;
        var g = DataManager.GameObjectCategory;
        Fill(c.normalweaponPiFuSprite, g.normalweaponPiFuSprite, c.rarityweaponPiFuSprite, g.rarityweaponPiFuSprite);
    }

    void Fill(List<PiFuData> normal, List<Sprite> normalPictures, List<PiFuData> rare, List<Sprite> rarePictures)
    {
        for (int j = 0; j < normalItemPar.childCount; j++)
        {
            var it = Item(normalItemPar, j);
            it.PiFuData = normal[j];
            it.piFuIma.sprite = j < normalPictures.Count ? normalPictures[j] : null;
            it.index = j + 1;
        }
        for (int j = 0; j < rarityItemPar.childCount; j++)
        {
            var it = Item(rarityItemPar, j);
            it.PiFuData = rare[j];
            it.piFuIma.sprite = j < rarePictures.Count ? rarePictures[j] : null;
            it.index = j + 7;
        }
    }
}

/// <summary>How the shop pays: through the coin record, whose change list updates every coin display.</summary>
public static class ShopWallet
{
    public static void Pay(int number) => DataManager.PlayerDataCategory.Money = Coins.Add(DataManager.PlayerDataCategory.money, number);
}
