using System.Globalization;
using Velto.Engine;

namespace Velto.Dev;

/// <summary>
/// Counts, over one level, the coins that rewarded videos paid and the coins the videos on offer would have
/// paid had the player watched them: the level screen's bonus offer, the wheel's amount under its arrow when
/// the player left it, and the chest's boxes left closed. Stepped once a frame.
/// </summary>
public sealed class VideoCoins
{
    /// <summary>Frames after a video's player has gone in which the coins paid still count as its reward.</summary>
    public const int PayFrames = 10;

    readonly Runtime rt;
    // found on the first step
    List<ScoreGuangGaoTimes>? wheels;
    List<NineGongGeBaoXiang>? chests;
    List<MoneyRandom>? offers;
    int frame, lastVideo = int.MinValue / 2, paidSeen, wheelOffer, bonusOffer;
    bool wheelPaid;
    NineGongGeBaoXiang? chestSeen;

    /// <summary>Coins paid by the videos watched.</summary>
    public int Watched { get; private set; }

    public VideoCoins(Runtime rt) => this.rt = rt;

    public void Step(JiangLiManager? rewards)
    {
        frame++;
        if (wheels == null || chests == null || offers == null)
        {
            wheels = rt.Scenes.FindAll<ScoreGuangGaoTimes>();
            chests = rt.Scenes.FindAll<NineGongGeBaoXiang>();
            offers = rt.Scenes.FindAll<MoneyRandom>();
        }
        if (Velto.Sdk.AdOverlay.Showing) lastVideo = frame;
        bool byVideo = false;
        if (rewards != null && rewards.paid != paidSeen)
        {
            byVideo = frame - lastVideo <= PayFrames;
            if (byVideo) Watched += rewards.paid - paidSeen;
            paidSeen = rewards.paid;
        }
        foreach (var w in wheels)
        {
            if (!w.Exists || !w.gameObject.activeInHierarchy) continue;
            if (byVideo) wheelPaid = true;
            if (w.GetMoney != null && int.TryParse(w.GetMoney.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
                wheelOffer = amount;
        }
        foreach (var c in chests)
            if (c.Exists && c.gameObject.activeInHierarchy) chestSeen = c;
        foreach (var o in offers)
            if (o.Exists && o.gameObject.activeInHierarchy && o.Amount > 0) bonusOffer = o.Amount;
    }

    /// <summary>Coins the videos left unwatched would have paid.</summary>
    public int Offered
    {
        get
        {
            int sum = wheelPaid ? 0 : wheelOffer;
            // a bonus offer taken goes away before it runs out; one still there was not taken
            if (offers != null)
                foreach (var o in offers)
                    if (o.Exists && o.Amount > 0 && (o.gameObject.activeInHierarchy || o.timer > MoneyRandom.Lifetime)) { sum += bonusOffer; break; }
            if (chestSeen != null && chestSeen.Exists && chestSeen.baoXiangS != null)
                for (int i = 0; i < chestSeen.baoXiangS.childCount; i++)
                {
                    var box = chestSeen.baoXiangS.GetChild(i).gameObject.GetComponent<BaoXiangData>();
                    if (box != null && !box.isOpenBaoXiang && !box.isBest) sum += box.numberMoney;
                }
            return sum;
        }
    }
}
