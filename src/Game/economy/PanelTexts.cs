/// <summary>The reward panels' strings, Chinese and English.</summary>
public static class PanelTexts
{
    /// <summary>
    /// Keys are the panel and the text's role. The {0} in chest.free comes back from Get unfilled,
    /// so its caller has to format the number in.
    /// </summary>
    static readonly Dictionary<string, (string zh, string en)> table = new()
    {
        ["panel.complete"] = ("关卡完成", "LEVEL COMPLETE"),
        ["panel.over"] = ("本轮结束", "RUN OVER"),
        ["panel.earned"] = ("本关收益", "Coins earned"),
        ["panel.boss"] = ("首领奖励", "Boss bonus"),
        ["panel.collect"] = ("领取", "COLLECT"),
        ["panel.tap"] = ("点击屏幕继续", "Tap to continue"),
        ["wheel.title"] = ("幸运倍数", "LUCKY MULTIPLIER"),
        ["wheel.hint"] = ("看视频，领取倍数金币", "Watch a video for the multiplied coins"),
        ["wheel.skip"] = ("不用了", "No thanks"),
        ["wheel.next"] = ("继续", "Continue"),
        ["fail.title"] = ("挑战失败", "YOU FELL"),
        ["fail.hint"] = ("观看视频，原地复活！", "Watch a video to revive!"),
        ["fail.level"] = ("复活后等级 999", "Back in the run at level 999"),
        ["fail.revive"] = ("复活", "REVIVE"),
        ["fail.no"] = ("不用了", "No thanks"),
        ["chest.title"] = ("幸运宝箱", "LUCKY CHEST"),
        ["chest.prize"] = ("大奖：稀有武器", "Grand prize: a rare weapon"),
        ["chest.free"] = ("还可免费开启 {0} 个宝箱", "Open {0} more boxes for free"),
        ["chest.video"] = ("观看视频开启更多宝箱", "Watch a video to open more"),
        ["chest.next"] = ("继续", "Continue"),
    };

    /// <summary>
    /// Read on each Get, so a change affects later lookups only; a text already put on screen keeps
    /// its language until it is set again.
    /// </summary>
    public static bool Chinese = true;

    /// <summary>
    /// An unknown key is returned as it stands, which shows a missing entry on screen instead of
    /// throwing. A null key does throw, from the dictionary lookup.
    /// </summary>
    public static string Get(string key) =>
        table.TryGetValue(key, out var v) ? (Chinese ? v.zh : v.en) : key;
}
