using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// A screen's coin counter. Shows the player's coins and counts towards every new total over one second;
/// adds coins directly, after a rewarded video, or lets a coin fly to the counter.
/// </summary>
public class UIMoney : Behaviour
{
    static readonly RuntimeLocal<UIMoney?> kept = new();
    public static UIMoney instance { get => kept.Value!; set => kept.Value = value; }

    public Text text = null!;
    public int indexN;
    /// <summary>The flying coin when the scene has no reward controller to lend its own.</summary>
    public Template moneyPre = null!;

    /// <summary>Seconds a count takes.</summary>
    public const float CountTime = 1f;

    readonly Action getMoney;
    readonly Func<int> readIndex;
    readonly Action<int> writeIndex;
    // digits of the last value written, reused while the number does not change
    int shownValue = int.MinValue;

    public UIMoney()
    {
        getMoney = GetMoney;
        readIndex = () => IndexN;
        writeIndex = v => IndexN = v;
    }

    /// <summary>The live counter, or null once its scene is gone.</summary>
    public static UIMoney Live => (instance.IsAlive() ? instance : null)!;

    /// <summary>The number on display; writing it shows it.</summary>
    public int IndexN
    {
        get => indexN;
        set
        {
            indexN = value;
            if (text != null && value != shownValue)
            {
                shownValue = value;
                text.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void Start()
    {
        var record = DataManager.PlayerDataCategory;
        record.MoneyChange.Add(getMoney);
        IndexN = record.money;
    }

    protected override void OnDisable()
    {
        if (DataManager.instance.IsAlive()) DataManager.instance.playerDataCategory?.MoneyChange.Remove(getMoney);
    }

    /// <summary>Adds (or, negative, pays) coins; a payment larger than the coins is ignored.</summary>
    public void OnClick_GetMoney(int number)
    {
        var record = DataManager.PlayerDataCategory;
        if ((long)record.money + number >= 0) record.Money = Coins.Add(record.money, number);
    }

    /// <summary>Adds coins once a rewarded video has been watched.</summary>
    public void OnClick_GuangGaoGetMoney(int number) =>
        SDKManager.Instance.ShowRewardedVideo(() =>
        {
            var record = DataManager.PlayerDataCategory;
            record.Money = Coins.Add(record.money, number);
        });

    /// <summary>A coin flies from <paramref name="posTra"/> to the coin counter's anchor in one second.</summary>
    public void InstateMoney(Transform posTra)
    {
        var pre = JiangLiManager.Live?.MoneyPre ?? moneyPre;
        var target = UIManager.Live?.MoneyUI;
        if (pre == null || posTra == null || target == null) return;
        var coin = pre.Instantiate(transform);
        coin.transform.position = posTra.position;
        coin.transform.DoMove(target.transform.position, 1f).OnComplete(() => EngineObject.Destroy(coin));
    }

    /// <summary>The coins were written: count from the digits on display to the new total.</summary>
    void GetMoney()
    {
        if (text != null && int.TryParse(text.text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var shown))
            IndexN = shown;
        Tween.To(readIndex, writeIndex, DataManager.PlayerDataCategory.money, CountTime).SetTarget(this);
    }
}
