/*
 * Looks up the shop's labels by key in a table built from one tab-separated block of text. The
 * first Get parses the block and keeps one language column per key; later calls reuse that static
 * table, so the language is settled once per process.
 */
namespace Velto;

/// <summary>The shop's strings (Chinese when the system language is Chinese, else English).</summary>
public static class ShopText
{
    static Dictionary<string, string> table;

    public static string Get(string key)
    {
        table ??= Read();
        // A key without a row comes back unchanged, so the caller gets the key as its text, not
        // null.
        return table.TryGetValue(key, out var s) ? s : key;
    }

    static Dictionary<string, string> Read()
    {
        // LANG set to zh_CN.UTF-8 picks Chinese; en_US.UTF-8 or an unset variable picks English.
        bool zh = (Environment.GetEnvironmentVariable("LANG") ?? "").StartsWith("zh", StringComparison.OrdinalIgnoreCase);
        var t = new Dictionary<string, string>();
        foreach (var line in Lines.Split('\n'))
        {
            var f = line.Split('\t');
            // Exactly three fields are needed: a heading such as "# shop" or a row with a missing
            // or extra tab is skipped. A repeated key keeps its last row.
            if (f.Length == 3 && !line.StartsWith('#')) t[f[0]] = zh ? f[1] : f[2];
        }
        return t;
    }

    const string Lines = """
# shop
shop.title.suits	角色皮肤	Outfits
shop.title.blades	武器皮肤	Blades
shop.tab.normal	普通	Normal
shop.tab.rare	稀有	Rare
shop.draw	随机解锁	Random unlock
shop.rare_hint	看视频即可解锁稀有皮肤	Watch a video to unlock a rare skin
shop.unlock_video	看视频解锁	Watch & unlock
shop.all_unlocked	全部已解锁	All unlocked
shop.rare	稀有	RARE
shop.video	视频	Video
shop.back	返回	Back
skin.suit.1	疾风蓝	Runner Blue
skin.suit.2	林野游侠	Forest Ranger
skin.suit.3	赤红战士	Crimson
skin.suit.4	警戒橙	Hazard
skin.suit.5	紫晶斑点	Grape Spots
skin.suit.6	运动白	Sport White
skin.suit.7	黄金骑士	Golden Knight
skin.suit.8	暗影忍者	Shadow Ninja
skin.suit.9	冰霜使者	Frost Warden
skin.suit.10	炼狱火焰	Inferno
skin.suit.11	红甲武士	Samurai
skin.suit.12	星空王者	Star Monarch
skin.blade.1	钢剑	Steel Sword
skin.blade.2	青铜阔剑	Bronze Broadsword
skin.blade.3	翡翠弯刀	Jade Sabre
skin.blade.4	赤红太刀	Red Katana
skin.blade.5	蔚蓝三叉戟	Azure Trident
skin.blade.6	黑铁砍刀	Black Cleaver
skin.blade.7	圣光金剑	Holy Gold
skin.blade.8	烈焰之刃	Flame Blade
skin.blade.9	冰晶剑	Ice Crystal
skin.blade.10	紫电光剑	Violet Saber
skin.blade.11	龙牙	Dragon Fang
skin.blade.12	星辰之刃	Starforged
""";
}
