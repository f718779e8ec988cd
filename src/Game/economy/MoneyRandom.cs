using System.Globalization;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>A short bonus offer: a random amount of coins for a rewarded video, gone after eight seconds.</summary>
public class MoneyRandom : Behaviour
{
    public Text? text;
    public float timer;

    public const float Lifetime = 8f;

    /// <summary>The amount on offer.</summary>
    public int Amount { get; private set; }

    protected override void Start()
    {
        var (least, most) = MoneyTable.BonusOffer(MoneyTable.BonusCell);
        Amount = Rng.RangeInclusive(least, most);
        if (text != null) text.text = Amount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer > Lifetime) gameObject.SetActive(false);
    }

    /// <summary>The offer's button: the coins on display after a granted video, then the offer goes.</summary>
    public void AddMoney() =>
        SDKManager.Instance.ShowRewardedVideo(() =>
        {
            if (text == null || !int.TryParse(text.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
            {
                Log.Error($"bonus offer: '{text?.text}' is not a number of coins; nothing paid");
                return;
            }
            var record = DataManager.PlayerDataCategory;
            record.Money = Coins.Add(record.money, amount);
            gameObject.SetActive(false);
        });
}
