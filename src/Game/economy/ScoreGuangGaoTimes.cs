/*
 * Turns a swinging arrow into a coin payment. Start sets the arrow moving between two x positions,
 * and each contact with a segment goes through TriggerEnter2D to the CurrentTime setter, which
 * rewrites the amount in GetMoney. The collect button asks for a video and freezes the arrow, and
 * the grant then parses that same label to learn what to pay, so the text is state as well as
 * display.
 */
using System.Numerics;
using Velto.Engine;
using Velto.Engine.Physics;
using Velto.Engine.Tweening;
using Velto.Engine.UI;

/// <summary>
/// The multiplier wheel: an arrow slides along a strip of multiplier segments; the segment it enters sets the
/// multiplier, the chest picture and the offered amount, multiplier × the run's tallies, paid after a video.
/// </summary>
public class ScoreGuangGaoTimes : Behaviour, ITrigger2DReceiver
{
    public Transform chouJiangJianTou = null!;
    public Image? baoXiangIma;
    public Text moneyAlready = null!;
    public Transform beiShuChouJiang = null!;
    public Text GetMoney = null!;
    public Text TimesGuangGao = null!;
    public GameObject tiaoGuoNex = null!;
    public List<Sprite> sprites = new();
    int currentTime;
    public float timer_Next;

    /// <summary>The arrow's far end along x.</summary>
    public const float ArrowEndX = 370f;
    /// <summary>Seconds a leg of the arrow.</summary>
    public const float Leg = 2f;

    /// <summary>
    /// Setting 2, 3 or 5 picks sprite 0, 1 or 2; another value keeps the last picture. A value of 3
    /// with tallies of 40 and 10 offers 150, and without a live JiangLiManager the offer is 0.
    /// </summary>
    public int CurrentTime
    {
        get => currentTime;
        set
        {
            currentTime = value;
            int picture = value switch { 2 => 0, 3 => 1, 5 => 2, _ => -1 };
            if (picture >= 0 && picture < sprites.Count && baoXiangIma != null) baoXiangIma.sprite = sprites[picture];
            var rewards = JiangLiManager.Live;
            int tallies = rewards != null ? Coins.Add(rewards.jiangLiNum, rewards.BossNum) : 0;
            GetMoney.text = Coins.Times(value, tallies).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Start()
    {
        var p = chouJiangJianTou.localPosition;
        MyPingPong(chouJiangJianTou, p, new Vector3(ArrowEndX, p.Y, p.Z), Leg);
        var rewards = JiangLiManager.Live;
        moneyAlready.text = (rewards != null ? rewards.jiangLiNum : 0).ToString();
    }

    /// <summary>
    /// Each finished leg starts the next one with the ends swapped, which keeps the arrow swinging.
    /// </summary>
    static void MyPingPong(Transform tra, Vector3 from, Vector3 to, float time)
    {
        tra.localPosition = from;
        tra.DoLocalMove(to, time).SetEase(Ease.Linear).OnComplete(() => MyPingPong(tra, to, from, time));
    }

    protected override void Update()
    {
        timer_Next += Time.deltaTime;
        if (timer_Next > 3f && !tiaoGuoNex.activeSelf) tiaoGuoNex.SetActive(true);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEnter2D(other);

    public void TriggerEnter2D(Collider2D other)
    {
        int n = beiShuChouJiang.childCount;
        // The bound n - 1 leaves the last child out, so touching it, or a collider outside the
        // strip, changes nothing.
        for (int i = 0; i < n - 1; i++)
        {
            if (other.transform != beiShuChouJiang.GetChild(i)) continue;
            var label = other.gameObject.GetComponentInChildren<Text>(true);
            string s = label?.text ?? "";
            if (s.Length < 2 || !char.IsAsciiDigit(s[1]))
            {
                Log.Error($"wheel segment '{other.gameObject.name}': no multiplier digit at position 1 of '{s}'");
                return;
            }
            // A label such as x5 has '5' at index 1, and '5' - '0' gives 5; only that one digit
            // counts.
            CurrentTime = s[1] - '0';
            TimesGuangGao.text = s;
            return;
        }
    }

    /// <summary>The collect button: asks for a video and stops the arrow where it is.</summary>
    public void OpenGuangGao_OnClick_GetTimesMoney()
    {
        SDKManager.Instance.ShowRewardedVideo(OnClick_GetTimesMoney);
        // The arrow must stand still during the video, since entering another segment would
        // rewrite the amount that the grant reads.
        chouJiangJianTou.DoPause();
    }

    void OnClick_GetTimesMoney()
    {
        // Takes only digits and a leading sign, so the CurrentTime setter must write the amount
        // without separators or units.
        if (!int.TryParse(GetMoney.text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int amount))
        {
            Log.Error($"wheel: the offered amount '{GetMoney.text}' is not a number; nothing paid");
            return;
        }
        var rewards = JiangLiManager.Live;
        if (rewards != null) rewards.GetMoney(amount);
        else
        {
            var record = DataManager.PlayerDataCategory;
            record.Money = Coins.Add(record.money, amount);
        }
        gameObject.SetActive(false);
    }
}
