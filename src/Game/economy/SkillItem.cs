using System.Globalization;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;

/// <summary>The three permanent upgrades.</summary>
public enum SkillKind
{
    /// <summary>The runner's start level (<see cref="PlayerDataCategory.PlayerStartLevel"/>, from 1).</summary>
    初始等级 = 0,
    /// <summary>The offline reward (<see cref="PlayerDataCategory.LiXianJiangLi"/>, from 0).</summary>
    离线奖励 = 1,
    /// <summary>Weakening the boss (<see cref="PlayerDataCategory.BossLevelNum"/>, from 0).</summary>
    Boss攻击力 = 2,
}

/// <summary>
/// One upgrade button: shows the upgrade's level and the price of the next step, and buys that step with
/// coins, or with a rewarded video when the coins fall short (the price display then turns into the video
/// marker). Prices come from the level controller's formula strings: "L*increment+base".
/// </summary>
public class SkillItem : Behaviour
{
    public SkillKind skillKind;
    /// <summary>The upgrade's current level.</summary>
    public Text? text;
    /// <summary>The price of the next step; computed by <see cref="ShuaXinData"/>.</summary>
    public int moneyUse;
    public Text? moneyUseText;
    /// <summary>The coin price display.</summary>
    public GameObject? moneyTra;
    /// <summary>The video marker: the next step is paid with a rewarded video.</summary>
    public GameObject? guangGaoTra;
    /// <summary>What the next step does ("start at Lv 7", "offline ×2", "boss -5 %"); may be absent.</summary>
    public Text? nextText;

    readonly Action onMoney;
    bool subscribed;
    /// <summary>A price was computed at least once (a bad formula leaves none).</summary>
    bool priced;

    public SkillItem() => onMoney = Event_MoneyUse;

    protected override void Start()
    {
        ShuaXinData();
        Event_MoneyUse();
        DataManager.PlayerDataCategory.MoneyChange.Add(onMoney);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed && DataManager.instance.IsAlive()) DataManager.PlayerDataCategory.MoneyChange.Remove(onMoney);
        subscribed = false;
    }

    /// <summary>The upgrade's level in the player record.</summary>
    public int Level
    {
        get
        {
            var r = DataManager.PlayerDataCategory;
            return skillKind switch
            {
                SkillKind.初始等级 => r.PlayerStartLevel,
                SkillKind.离线奖励 => r.LiXianJiangLi,
                _ => r.BossLevelNum,
            };
        }
        set
        {
            var r = DataManager.PlayerDataCategory;
            switch (skillKind)
            {
                case SkillKind.初始等级: r.PlayerStartLevel = value; break;
                case SkillKind.离线奖励: r.LiXianJiangLi = value; break;
                default: r.BossLevelNum = value; break;
            }
        }
    }

    /// <summary>The controller's formula string of this upgrade, or null without a controller.</summary>
    public string? Formula
    {
        get
        {
            var gm = GameManagerVelto.Live;
            if (gm == null) return null;
            return skillKind switch
            {
                SkillKind.初始等级 => gm.根据当前等级升级角色消耗,
                SkillKind.离线奖励 => gm.根据当前等级升级离线奖励消耗,
                _ => gm.根据当前等级升级削弱Boss消耗,
            };
        }
    }

    /// <summary>
    /// Reads "word*increment+base": fields split at every "*" or "+"; field 0 is not read, further fields are
    /// ignored. False when there are fewer than three fields or field 1 or 2 is not a whole number.
    /// </summary>
    public static bool ParseFormula(string? s, out int increment, out int basePrice)
    {
        increment = basePrice = 0;
        if (string.IsNullOrEmpty(s)) return false;
        var f = s.Split('*', '+');
        return f.Length >= 3
            && int.TryParse(f[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out increment)
            && int.TryParse(f[2].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out basePrice);
    }

    /// <summary>The price of the next step from <paramref name="level"/>: the start level counts from L, the others from L + 1.</summary>
    public static int Price(SkillKind kind, int level, int increment, int basePrice) =>
        kind == SkillKind.初始等级 ? basePrice + level * increment : basePrice + (level + 1) * increment;

    /// <summary><see cref="Price"/> without wrapping: the whole price, however large or negative.</summary>
    public static long PriceInRange(SkillKind kind, int level, int increment, int basePrice) =>
        basePrice + (kind == SkillKind.初始等级 ? (long)level : level + 1L) * increment;

    /// <summary>The money table's column of the upgrade's price formula.</summary>
    public static string Column(SkillKind kind) => kind switch
    {
        SkillKind.初始等级 => "根据当前等级升级角色消耗",
        SkillKind.离线奖励 => "根据当前等级升级离线奖励消耗",
        _ => "根据当前等级升级削弱Boss消耗",
    };

    /// <summary>The formula the game ships for the upgrade.</summary>
    public static string ShippedFormula(SkillKind kind) =>
        LevelTables.DefaultMoneyRow.Split(',')[kind switch { SkillKind.初始等级 => 8, SkillKind.离线奖励 => 9, _ => 10 }];

    // a bad cell is named once a session, not at every refresh of every item nor at every level
    static readonly RuntimeLocal<HashSet<string>> said = new(() => new());
    static HashSet<string> Said => said.Value;
    static SkillItem() => RuntimeScope.OnReset(() => Said.Clear());

    /// <summary>Buys one step: with coins when they suffice, else through a rewarded video at no cost.</summary>
    public void OnClick_SkillUp()
    {
        if (!priced)
        {
            // a table error left no price: buying at a price of 0 would give the step away
            Log.Error($"{name}: upgrade {skillKind} has no price (formula '{Formula}'); nothing bought");
            return;
        }
        var r = DataManager.PlayerDataCategory;
        if (r.Money < moneyUse)
        {
            SDKManager.Instance.ShowRewardedVideo(OnVideoGranted);
        }
        else
        {
            // coins first: every item compares the new coins with the prices it shows
            r.Money = r.Money - moneyUse;
            Level = Level + 1;
        }
        ShuaXinData();
        // the coins were compared with the old price; the step just bought may have left them short of the new one
        Event_MoneyUse();
    }

    void OnVideoGranted()
    {
        if (!DataManager.instance.IsAlive()) return;
        Level = Level + 1;
        // the card still on screen shows the step it just gave
        if (this.IsAlive()) ShuaXinData();
    }

    /// <summary>The coins fall short of the price: the price display gives way to the video marker. Never back.</summary>
    public void Event_MoneyUse()
    {
        if (DataManager.PlayerDataCategory.Money >= moneyUse) return;
        moneyTra?.SetActive(false);
        guangGaoTra?.SetActive(true);
    }

    /// <summary>Shows the level and recomputes and shows the price.</summary>
    void ShuaXinData()
    {
        int level = Level;
        if (text != null) text.text = level.ToString(CultureInfo.InvariantCulture);
        if (nextText != null) nextText.text = NextEffect(skillKind, level);
        string? formula = Formula;
        if (!ParseFormula(formula, out int increment, out int basePrice))
        {
            Log.Error($"{name}: upgrade {skillKind} price formula '{formula}' is not 'word*increment+base' with whole numbers; price stays {moneyUse}");
            return;
        }
        if (skillKind == SkillKind.初始等级) Log.Info(increment.ToString(CultureInfo.InvariantCulture));
        moneyUse = GuardedPrice(skillKind, level, formula, increment, basePrice);
        priced = true;
        if (moneyUseText != null) moneyUseText.text = moneyUse.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The price of the step after <paramref name="level"/> by the formula's parts; a price that is negative (it would
    /// pay the player for buying) or past the coin range (it would wrap) is named once and the shipped formula's used.
    /// </summary>
    public static int GuardedPrice(SkillKind kind, int level, string? formula, int increment, int basePrice)
    {
        long price = PriceInRange(kind, level, increment, basePrice);
        if (price >= 0 && price <= int.MaxValue) return (int)price;
        string shipped = ShippedFormula(kind);
        string line = $"money table: {Column(kind)} '{formula}' gives {(price < 0 ? "a negative price" : "a price past the coin range")} "
            + $"({price.ToString(CultureInfo.InvariantCulture)} at level {level.ToString(CultureInfo.InvariantCulture)}); the shipped '{shipped}' is used";
        if (Said.Add(kind + formula)) Log.Error(line);
        ParseFormula(shipped, out increment, out basePrice);
        return (int)Math.Clamp(PriceInRange(kind, level, increment, basePrice), 0, int.MaxValue);
    }

    /// <summary>What the step after <paramref name="level"/> gives, in the player's language.</summary>
    public static string NextEffect(SkillKind kind, int level)
    {
        int next = level >= int.MaxValue - 1 ? int.MaxValue : level + 1;
        return kind switch
        {
            SkillKind.初始等级 => Texts.Format("menu.upgrade.next.level", next),
            SkillKind.离线奖励 => next <= 1 ? Texts.Get("menu.upgrade.next.offline_on") : Texts.Format("menu.upgrade.next.offline", next),
            _ => Texts.Format("menu.upgrade.next.boss", BossWeakening.PercentOff(next)),
        };
    }

    /// <summary>The upgrade shows the video marker instead of the coin price.</summary>
    public bool ShowsVideo => guangGaoTra != null && guangGaoTra.activeSelf;
}
