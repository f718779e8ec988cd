using System.Globalization;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>
/// The offline reward panel: after more than ten minutes away, with the offline upgrade bought, coins for
/// every minute away (rate per minute and upgrade level), doubled by a rewarded video.
/// </summary>
public class ReturnMoney : Behaviour
{
    public Text? moneyText;
    public double number;

    /// <summary>Absences of this many minutes or fewer pay nothing and keep the old stamp.</summary>
    public const double MinMinutes = 10;

    /// <summary>The panel decided to stay and offer <see cref="number"/> coins.</summary>
    public bool Offered { get; private set; }

    /// <summary>The coins were paid: a second press while the panel scales away pays nothing.</summary>
    public bool Collected { get; private set; }

    /// <summary>The saved form of a local date and time: round-trip text, read back to the tick in any locale.</summary>
    public static string Stamp(DateTime t) => t.ToString("o", CultureInfo.InvariantCulture);

    public static bool TryParseStamp(string? s, out DateTime t) =>
        DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out t);

    /// <summary>Coins per minute and upgrade level: field 1 of the "*"-separated rate text, or null.</summary>
    public static int? Rate(string formula)
    {
        var fields = formula?.Split('*');
        if (fields == null || fields.Length < 2) return null;
        return int.TryParse(fields[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : null;
    }

    /// <summary>The reward for <paramref name="minutes"/> away.</summary>
    public static double Reward(double minutes, int rate, int upgrade) => minutes * rate * upgrade;

    /// <summary>The whole coins of a reward (towards zero, within the coin range).</summary>
    public static int Whole(double coins) => (int)Math.Clamp(Math.Truncate(coins), int.MinValue, int.MaxValue);

    protected override void Start()
    {
        var record = DataManager.PlayerDataCategory;
        var now = Clock.Now;
        if (record.liXianJiangLi == 0)
        {
            record.DateTime = Stamp(now);
            Log.Info("执行");
            gameObject.SetActive(false);
            return;
        }
        if (!TryParseStamp(record.dateTime, out var then))
        {
            Log.Error($"offline reward: saved time '{record.dateTime}' is not a date and time; no reward offered");
            return;
        }
        double minutes = Math.Abs((now - then).TotalMinutes);
        if (minutes <= MinMinutes)
        {
            gameObject.SetActive(false);
            return;
        }
        var formula = GameManagerVelto.Live?.离线间隔每分钟获取;
        if (Rate(formula!) is not int rate)
        {
            Log.Error($"offline reward: rate '{formula}' has no whole number of coins per minute in its second field; no reward offered");
            return;
        }
        number = Reward(minutes, rate, record.liXianJiangLi);
        if (moneyText != null) moneyText.text = Whole(number).ToString(CultureInfo.InvariantCulture);
        record.DateTime = Stamp(now);
        Offered = true;
    }

    /// <summary>Collect: the coins on offer, then the panel scales away.</summary>
    public void OnClick() => Pay(1);

    /// <summary>Double with a video: twice the coins once the reward is granted, then the panel scales away.</summary>
    public void OnClick_GuangGao() =>
        SDKManager.Instance.ShowRewardedVideo(() => Pay(2));

    void Pay(int times)
    {
        if (Collected) return;
        Collected = true;
        var record = DataManager.PlayerDataCategory;
        record.Money = Coins.Add(record.money, (long)times * Whole(number));
        GetComponent<TweenScale>()?.Out();
    }
}
