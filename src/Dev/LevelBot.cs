using System.Numerics;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Engine.Physics;

namespace Velto.Dev;

/// <summary>
/// A simulated player for level validation and demos: presses to start, then steers towards the best reachable
/// weaker figure or pickup while keeping clear of traps and stronger figures, with the reactions, look-ahead
/// and hand of its <see cref="Player"/>.
/// </summary>
public sealed class LevelBot : IInputSource
{
    /// <summary>Presses through any screen shown before, during or after a run.</summary>
    public readonly ScreenPresser Screens = new();

    readonly Runtime rt;
    float pointerX;
    bool pressed;
    GameManagerVelto? level, cachedFor;
    int levelFrame;
    /// <summary>Who steers: how late, how far ahead, how fast and how exactly (null: the expert).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public PlayerProfile Player
    {
        get => player;
        init { player = value ?? PlayerProfile.Expert; }
    }
    PlayerProfile player = PlayerProfile.Expert;
    float Lookahead => player.Lookahead;
    // the player's own chances, drawn afresh for each level from the run's seed and the level
    Random luck = null!; // drawn in NewLevel before the first steering
    // lanes chosen over the last reaction time, oldest first
    float[]? seen;
    int seenCount, seenAt;
    float aimError, intent;
    int aimLeft, swerveLeft;
    float swerveTo;
    readonly Dictionary<JiGuan, bool> ridesTaken = new();
    /// <summary>Score of each lane (-4 to 4 in halves) at the last decision.</summary>
    public readonly float[] LastScores = new float[17];

    /// <summary>Spends the coins on start levels on each level's menu before the run, as a player would.</summary>
    public bool Buys;
    /// <summary>Start levels bought on this level's menu, and the coins they cost.</summary>
    public int Bought { get; private set; }
    public int Spent { get; private set; }
    /// <summary>This level had no upgrade menu: the bot paid the table's price itself.</summary>
    public bool PaidTablePrice { get; private set; }
    bool shopped;

    public LevelBot(Runtime rt) { this.rt = rt; pointerX = rt.Input.screenWidth * 0.5f; }

    /// <summary>Wall time spent in <see cref="TimedStep"/>, kept apart from the game's own frame time.</summary>
    public double Seconds { get; private set; }

    /// <summary><see cref="Step"/>, timed.</summary>
    public void TimedStep()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Step();
        Seconds += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    public void Feed(Runtime rt) => TimedStep();

    /// <summary>Feeds this frame's pointer input.</summary>
    public void Step()
    {
        var input = rt.Input;
        float y = input.screenHeight * 0.3f;
        var gm = GameManagerVelto.Live;
        // a screen wants a press: its click lets go of the steering pointer, which is pressed afresh after
        bool idle = gm == null || !gm.start || gm.isGameOver || !gm.player.IsAlive() || !gm.player.enabled;
        if (!ChestWaits() && Screens.Step(rt, idle)) { pressed = false; return; }
        if (gm != level)
        {
            // a new level scene: let go, wait out the start guard, press again
            if (pressed) input.HostPointerUp(pointerX, y);
            pressed = false;
            level = gm;
            levelFrame = rt.Time.FrameCount;
            Bought = Spent = shopFrames = 0;
            PaidTablePrice = false;
            clickWait = -1;
            lastRect = default;
            shopped = false;
            NewLevel(gm);
        }
        if (gm == null) return;
        if (!pressed)
        {
            if (rt.Time.FrameCount - levelFrame < 42) return;
            // the level's menu is up: a buyer spends its coins before the run
            if (Buys && !shopped)
            {
                if (BuyStep(gm)) return;
                shopped = true;
            }
            // a press on a screen's button is not the start of a run
            if (rt.Ui.IsOverUi(new Vector2(input.screenWidth * 0.5f, y))) return;
            pressed = true;
            pointerX = input.screenWidth * 0.5f;
            input.HostPointerDown(pointerX, y);
            return;
        }
        var p = gm?.player;
        if (p == null || !p.IsAlive()) return;
        float x = p.transform.localPosition.X;
        // a hand off its line still thinks of the lane it meant, so its errors do not add up
        float from = player.AimNoise > 0 && swerveLeft == 0 ? intent : float.NaN;
        intent = ChooseLane(p, from);
        float target = Hand(intent, x);
        float dx = target - x;
        if (player.DeadZone > 0 && MathF.Abs(dx) <= player.DeadZone) return;
        dx = Math.Clamp(dx, -player.SteerPerFrame, player.SteerPerFrame);
        // pixels per unit of lateral movement: width × 0.6 / 9
        pointerX += dx * input.screenWidth * 0.6f / 9f;
        input.HostPointerMove(pointerX, y);
    }

    void NewLevel(GameManagerVelto? gm)
    {
        luck = new Random(player.SeedFor(rt.Options.Seed, gm?.levelId ?? 0));
        seen = player.ReactionFrames > 0 ? new float[player.ReactionFrames + 1] : null;
        seenCount = seenAt = 0;
        aimError = intent = 0;
        aimLeft = swerveLeft = 0;
        ridesTaken.Clear();
    }

    /// <summary>
    /// Where the finger goes this frame for the lane the player chose: the lane it chose a reaction time ago,
    /// off by its aiming error, or a swerve now and then.
    /// </summary>
    float Hand(float chosen, float x)
    {
        float aim = chosen;
        if (seen != null)
        {
            // at the start the player holds the lane it set out on
            if (seenCount == 0) { Array.Fill(seen, chosen); seenCount = seen.Length; }
            seen[seenAt] = chosen;
            seenAt = (seenAt + 1) % seen.Length;
            aim = seen[seenAt];
        }
        if (player.AimNoise > 0)
        {
            if (aimLeft-- <= 0)
            {
                aimLeft = player.AimHoldFrames;
                aimError = Gaussian() * player.AimNoise;
            }
            aim += aimError;
        }
        if (player.SwervesPerSecond > 0)
        {
            if (swerveLeft > 0) { swerveLeft--; return swerveTo; }
            if (luck.NextDouble() < player.SwervesPerSecond / 60f)
            {
                swerveLeft = player.SwerveFrames;
                swerveTo = Math.Clamp(x + ((float)luck.NextDouble() * 2f - 1f) * player.SwerveSize, -4f, 4f);
                return swerveTo;
            }
        }
        return aim == chosen ? chosen : Math.Clamp(aim, -4f, 4f);
    }

    float Gaussian()
    {
        double u = 1.0 - luck.NextDouble(), v = luck.NextDouble();
        // no hand is off by more than two and a half spreads
        return Math.Clamp((float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v)), -2.5f, 2.5f);
    }

    /// <summary>Whether the player goes for this ride: always when it likes rides, else by its ride chance, decided once per ride.</summary>
    bool Wants(JiGuan m)
    {
        if (LikesRides || player.RideChance >= 1f) return true;
        if (player.RideChance <= 0f) return false;
        if (!ridesTaken.TryGetValue(m, out bool take)) ridesTaken[m] = take = luck.NextDouble() < player.RideChance;
        return take;
    }

    /// <summary>The chest's free boxes are open: wait for its skip control rather than paying for more.</summary>
    static bool ChestWaits()
    {
        var jl = JiangLiManager.Live;
        if (jl == null || jl.ninePlane == null || !jl.ninePlane.activeInHierarchy) return false;
        var chest = jl.ninePlane.GetComponent<NineGongGeBaoXiang>();
        return chest != null && chest.OpenTimes >= 3 && chest.tiaoGuoNext != null && !chest.tiaoGuoNext.activeSelf;
    }

    // found by ChooseLane before Gather reads them
    List<Enemy>? enemies;
    List<XianJing> traps = null!;
    List<Item> items = null!;
    List<JiGuan> mechanisms = null!;
    /// <summary>Aim for springboards, launchers and gliders too (demo runs; validation plays it safe).</summary>
    public bool LikesRides;
    readonly List<(float dz, int level)> laneEnemies = new();

    // this frame's candidates near the runner, gathered once for all lanes
    readonly List<(Vector3 pos, int level)> nearEnemies = new();
    readonly List<(Vector3 pos, bool feiFu)> nearItems = new();
    readonly List<(float cx, float dz, float half)> nearTraps = new();
    readonly List<Vector3> nearRides = new();

    void Gather(Vector3 pos)
    {
        nearEnemies.Clear(); nearItems.Clear(); nearTraps.Clear(); nearRides.Clear();
        if (enemies == null) return;
        foreach (var e in enemies)
        {
            if (!e.Exists || !e.enabled || e.isEndEnemies || !e.gameObject.activeInHierarchy) continue;
            var ep = e.transform.position;
            float dz = ep.Z - pos.Z;
            if (dz < -1.3f || dz > Lookahead) continue;
            nearEnemies.Add((ep, e.level));
        }
        foreach (var it in items)
        {
            if (!it.Exists || it.IsThrown) continue;
            var ip = it.transform.position;
            float dz = ip.Z - pos.Z;
            if (dz < 0 || dz > Lookahead) continue;
            if (it.transform.GetComponentInParent<PlayerMove>() != null) continue; // already in hand
            nearItems.Add((ip, it.item == Items.feiFu));
        }
        foreach (var t in traps)
        {
            if (!t.Exists) continue;
            var tp = t.transform.position;
            float dz = tp.Z - pos.Z;
            if (dz < -1.5f || dz > 16f) continue;
            float half = t.thisXianJing == XianJings.baiChui ? 4.7f : t.thisXianJing == XianJings.pengHuoQi ? 2.4f : 2.2f;
            float cx = t.thisXianJing == XianJings.baiChui ? t.transform.parent!.position.X : tp.X; // the pendulum swings from its pivot
            nearTraps.Add((cx, dz, half));
        }
        if (LikesRides || player.RideChance > 0)
            foreach (var m in mechanisms)
            {
                if (!m.Exists || m.IsUsed) continue;
                var mp = m.transform.position;
                float dz = mp.Z - pos.Z;
                if (dz >= 0.5f && dz <= Lookahead && Wants(m)) nearRides.Add(mp);
            }
    }

    float ChooseLane(PlayerMove p, float from)
    {
        if (enemies == null || cachedFor != level)
        {
            cachedFor = level;
            enemies = rt.Scenes.FindAll<Enemy>();
            traps = rt.Scenes.FindAll<XianJing>();
            items = rt.Scenes.FindAll<Item>();
            mechanisms = rt.Scenes.FindAll<JiGuan>();
        }
        var pos = p.transform.position;
        if (float.IsNaN(from)) from = pos.X;
        Gather(pos);
        // a weapon ahead (or in hand) cuts down what stands behind it
        bool armed = p.state == PlayerState.SpecialAttack || p.isFeiFuDoing;
        float best = pos.X, bestScore = float.NegativeInfinity;
        for (float lane = -4f; lane <= 4.01f; lane += 0.5f)
        {
            float score = -MathF.Abs(lane - from) * 0.3f;
            // figures in this lane, nearest first: take them while the level (growing with each kill) allows
            laneEnemies.Clear();
            foreach (var (ep, level) in nearEnemies)
            {
                float dz = ep.Z - pos.Z;
                float off = MathF.Abs(ep.X - lane);
                // a stronger figure close ahead is dangerous on the way to the lane as well as in it
                bool stronger = level > p.level;
                if (off <= (stronger ? 1.5f : 1.2f))
                {
                    if (stronger || dz >= 0.2f) laneEnemies.Add((dz, level));
                }
                else if (stronger && dz < 4f && Between(ep.X, pos.X, lane, 1.4f)) score -= 900f;
            }
            laneEnemies.Sort(static (a, b) => a.dz.CompareTo(b.dz));
            int projected = p.level;
            float weaponFrom = float.PositiveInfinity, weaponTo = float.NegativeInfinity;
            if (armed) { weaponFrom = 0; weaponTo = 20f; }
            foreach (var (ip, feiFu) in nearItems)
            {
                if (feiFu && MathF.Abs(ip.X - lane) > 1.0f) continue;
                float dz = ip.Z - pos.Z;
                weaponFrom = MathF.Min(weaponFrom, dz);
                weaponTo = MathF.Max(weaponTo, dz + 20f);
            }
            foreach (var (dz, level) in laneEnemies)
            {
                if (dz >= weaponFrom && dz <= weaponTo && level > projected) continue;
                float near = 1f - MathF.Max(dz, 0f) / Lookahead;
                if (level <= projected)
                {
                    score += (10f + MathF.Min(level, 300)) * (0.5f + near);
                    projected += level;
                }
                else
                {
                    // a stronger figure far ahead can still be dodged after the lane's weaker ones
                    score -= dz < 10f ? 400f * (0.5f + near) : 30f;
                    break;
                }
            }
            foreach (var (cx, dz, half) in nearTraps)
            {
                if (MathF.Abs(cx - lane) < half) score -= 1000f;
                else if (dz < 7f && Between(cx, pos.X, lane, half - 0.3f)) score -= 1000f; // crossing it on the way
            }
            foreach (var (ip, _) in nearItems)
                if (ip.Z - pos.Z >= 0.5f && MathF.Abs(ip.X - lane) <= 0.6f) score += 300f;
            foreach (var mp in nearRides)
                if (MathF.Abs(mp.X - lane) <= 0.8f) score += 150f;
            // no road under the lane just ahead (a bridge's edge): never go there
            for (float dz = 1f; dz <= 7f; dz += 3f)
                if (!GroundAt(new Vector3(lane, 2f, pos.Z + dz))) { score -= 5000f; break; }
            LastScores[(int)MathF.Round((lane + 4f) * 2f)] = score;
            if (score > bestScore + 0.01f) { bestScore = score; best = lane; }
        }
        return best;
    }

    static bool GroundAt(System.Numerics.Vector3 from)
    {
        if (!Physics.Raycast(from, new System.Numerics.Vector3(0, -1, 0), out var hit, 6f)) return false;
        return hit.collider?.gameObject.CompareTag(AllTarget.Ground) == true;
    }

    static bool Between(float x, float a, float b, float margin) => x >= MathF.Min(a, b) - margin && x <= MathF.Max(a, b) + margin;

    /// <summary>How a level ended for the player: it advances on a win and on a fall part way up the lineup.</summary>
    public enum Outcome { Won, Passed, Lost }

    /// <summary>Plays a non-buyer's levels elsewhere (other processes), yielding each level's result in the order
    /// given; stops early when the game is told to quit.</summary>
    public delegate IEnumerable<Result> LevelRunner(IReadOnlyList<int> levels, int startLevel, PlayerProfile player);

    /// <summary>Exit code of a validation stopped by a signal.</summary>
    public const int Interrupted = 3;

    /// <summary>
    /// Plays every level scene with the bot and prints a line per level and a summary. A buyer plays them in
    /// order as a player would, from the shipped record: coins and upgrades carry over, coins go on upgrades
    /// before each run, and a lost level is played again. A non-buyer plays every level from start level 1
    /// and buys nothing; its levels do not hang on each other, so <paramref name="elsewhere"/> may play them.
    /// Every line of the summary begins with the player's name. A quit (a signal) ends it after the levels
    /// played so far with an "interrupted" line and their summary. Returns 1 when the buyer lost a level,
    /// <see cref="Interrupted"/> when it was stopped, else 0.
    /// </summary>
    public static int ValidateAll(Runtime rt, TextWriter output, bool buys = true, IReadOnlyList<int>? only = null, int startLevel = 1,
        PlayerProfile? player = null, LevelRunner? elsewhere = null)
    {
        player ??= PlayerProfile.Expert;
        var list = only is { Count: > 0 } ? only.Where(n => n >= 1 && n <= GameScenes.LevelCount).ToList()
            : Enumerable.Range(1, GameScenes.LevelCount).ToList();
        var shipped = ShippedData.NewPlayerData();
        var wallet = new Wallet(shipped.money, shipped.playerStartLevel);
        var tally = new Tally();
        output.WriteLine(buys
            ? $"{player.Name} buyer: levels in order from the shipped record ({wallet.Coins} coins), coins spent on start levels before each run"
            : $"{player.Name} non-buyer: every level from start level {startLevel}, nothing bought");
        if (!buys && elsewhere != null)
        {
            foreach (var r in elsewhere(list, startLevel, player))
            {
                if (rt.QuitRequested) break;
                output.WriteLine(Line(list[tally.Levels], r));
                tally.Add(r, newLevel: true);
            }
        }
        else
        {
            foreach (int level in list)
            {
                for (int attempt = 1; ; attempt++)
                {
                    var before = (wallet.Coins, wallet.StartLevel);
                    var r = PlayLevel(rt, level, buys ? wallet : null, startLevel, player);
                    // a level cut short by a quit says nothing about the level, nor pays or spends
                    if (rt.QuitRequested) { (wallet.Coins, wallet.StartLevel) = before; break; }
                    tally.Add(r, newLevel: attempt == 1);
                    output.WriteLine(Line(level, r));
                    // a player replays a lost level; a few tries, then the report moves on
                    if (!buys || r.outcome != Outcome.Lost || attempt >= 3) break;
                }
                if (rt.QuitRequested) break;
            }
        }
        bool interrupted = rt.QuitRequested && tally.Levels < list.Count;
        if (interrupted) output.WriteLine($"interrupted: {tally.Levels} of {list.Count} levels played");
        string who = buys ? "buyer" : "non-buyer";
        string end = buys ? $"; ends with start level {wallet.StartLevel} and {wallet.Coins} coins" : "";
        output.WriteLine($"{player.Name} {who}: {tally}{end}");
        return interrupted ? Interrupted : buys && tally.Lost > 0 ? 1 : 0;
    }

    /// <summary>The counts of a validation's summary line.</summary>
    public sealed class Tally
    {
        public int Levels, Won, Passed, Lost, BossWon, Bosses, Paid, Watched, Offered, Spent;

        public void Add(Result r, bool newLevel)
        {
            if (newLevel) Levels++;
            Paid += r.coins;
            Watched += r.videoCoins;
            Offered += r.offered;
            Spent += r.spent;
            switch (r.outcome)
            {
                case Outcome.Won: Won++; break;
                case Outcome.Passed: Passed++; break;
                default: Lost++; break;
            }
            if (r.boss) { Bosses++; if (r.outcome == Outcome.Won) BossWon++; }
        }

        public override string ToString() =>
            $"{Levels} levels: {Won} won, {Passed} passed, {Lost} lost; bosses beaten {BossWon}/{Bosses}; "
            + $"coins paid {Paid - Watched} without videos, {Paid + Offered} with videos, spent {Spent}";
    }

    /// <summary>One report line: outcome, share of the lineup beaten, runner levels (at the lineup and at the end),
    /// the coins paid without the videos and with them.</summary>
    public static string Line(int level, Result r)
    {
        string outcome = r.outcome switch { Outcome.Won => "won", Outcome.Passed => "passed", _ => "lost" };
        int share = r.lineup > 0 ? r.beaten * 100 / r.lineup : 0;
        string bought = r.bought > 0 ? $"  bought {r.bought} for {r.spent}{(r.tablePrice ? " (no menu: table price)" : "")}" : "";
        return $"level {level,3}: {outcome,-6}  lineup {r.beaten,2}/{r.lineup,2} {share,3}%  start {r.startLevel,3}  at lineup {r.entryLevel,5}"
            + $"  runner level {r.runnerLevel,5}  first {r.first,5}  top {r.top,5}  coins {r.coins - r.videoCoins,4} / {r.coins + r.offered,5} with videos{bought}{(r.boss ? "  boss level" : "")}{r.note}";
    }

    /// <summary>What a buyer carries from level to level.</summary>
    public sealed class Wallet
    {
        public int Coins, StartLevel;
        public Wallet(int coins, int startLevel) { Coins = coins; StartLevel = startLevel; }
    }

    /// <summary>
    /// One level played: <paramref name="coins"/> is what its panels paid into the record, <paramref name="videoCoins"/>
    /// the part of it that rewarded videos paid, <paramref name="offered"/> what the videos left unwatched would
    /// have paid, <paramref name="first"/> the level of the lineup's first figure, <paramref name="spent"/>
    /// what went on <paramref name="bought"/> upgrades before the run, <paramref name="entryLevel"/> the runner's
    /// level when it reached the lineup (0 when it never did).
    /// </summary>
    public readonly record struct Result(Outcome outcome, int runnerLevel, int beaten, int lineup, bool boss, string note,
        int coins = 0, int startLevel = 1, int entryLevel = 0, int top = 0, int bought = 0, int spent = 0, bool tablePrice = false,
        int videoCoins = 0, int offered = 0, int first = 0)
    {
        public bool won => outcome == Outcome.Won;
    }

    /// <summary>The price of the next start level by the level controller's formula, as the upgrade item prices it.</summary>
    public static int StartLevelPrice(GameManagerVelto gm, int startLevel) =>
        SkillItem.ParseFormula(gm.根据当前等级升级角色消耗, out int step, out int basePrice)
            ? SkillItem.GuardedPrice(SkillKind.初始等级, startLevel, gm.根据当前等级升级角色消耗, step, basePrice)
            : int.MaxValue;

    readonly ScreenProbe menu = new();
    int shopFrames, clickWait = -1, levelBefore, priceAsked;
    (int, int, int, int) lastRect;

    /// <summary>
    /// One frame of shopping on the level's menu; true while it wants more frames. Presses the start-level
    /// upgrade while the coins reach the price it shows, so the item's own rules apply; never where the
    /// step would be paid with a video. A level without the menu buys at the table's price.
    /// </summary>
    bool BuyStep(GameManagerVelto gm)
    {
        var record = DataManager.PlayerDataCategory;
        if (clickWait >= 0)
        {
            // the press lands on a later frame: the item takes the coins, then raises the level
            if (record.playerStartLevel > levelBefore) { Bought++; Spent += priceAsked; clickWait = -1; }
            else if (clickWait-- == 0) return false; // the press did nothing: leave the menu
            return true;
        }
        shopFrames++;
        ScreenButton? found = null;
        foreach (var b in menu.ReadButtons(rt))
            if (b.Name == LevelMenus.UpgradeLevel) { found = b; break; }
        var item = found?.Object.GetComponentInParent<SkillItem>();
        if (found is not { } button || item == null || item.skillKind != SkillKind.初始等级)
        {
            // no menu yet: give it a moment to come in, then pay the table's price
            if (shopFrames < 90) return true;
            BuyAtTablePrice(gm);
            return false;
        }
        if (item.moneyUse <= 0 || record.Money < item.moneyUse || item.ShowsVideo) return false;
        var rect = (button.X, button.Y, button.Width, button.Height);
        // wait for the sliding panel to come to rest
        if (rect != lastRect) { lastRect = rect; return true; }
        levelBefore = record.playerStartLevel;
        priceAsked = item.moneyUse;
        rt.Input.WindowClick(button.CenterX, button.CenterY);
        clickWait = 20;
        return true;
    }

    void BuyAtTablePrice(GameManagerVelto gm)
    {
        PaidTablePrice = true;
        var record = DataManager.PlayerDataCategory;
        for (int price = StartLevelPrice(gm, record.PlayerStartLevel); record.Money >= price; price = StartLevelPrice(gm, record.PlayerStartLevel))
        {
            record.Money -= price;
            record.PlayerStartLevel++;
            Bought++;
            Spent += price;
        }
    }

    /// <summary>The level of the weakest lineup figure still standing (the boss left out), 0 with none.</summary>
    static int FirstOfLineup(Runtime rt)
    {
        int first = int.MaxValue;
        foreach (var e in rt.Scenes.FindAll<Enemy>())
            if (e.isEndEnemies && e.enemies != Enemies.enemyBoss && e.Exists && !e.destroyPending() && !e.isDeath) first = Math.Min(first, e.level);
        return first == int.MaxValue ? 0 : first;
    }

    /// <summary>Frames after the end of a run for the bot to press through the panels.</summary>
    public const int PanelFrames = 60 * 40;

    /// <summary>Plays one level from a fresh scene load with the given start level, then presses through its panels.</summary>
    public static Result PlayLevel(Runtime rt, int level, int startLevel) => PlayLevel(rt, level, null, startLevel);

    static readonly string[] ReviveWords = { "revive", "复活" };

    /// <summary>
    /// Plays one level from a fresh scene load, then presses through its panels. With a wallet the record holds
    /// its coins and start level, coins go on start levels before the run, and the wallet takes what is left.
    /// </summary>
    public static Result PlayLevel(Runtime rt, int level, Wallet? wallet, int startLevel = 1, PlayerProfile? player = null)
    {
        RuntimeScope.Reset();
        // each level from the same random state: a level's result hangs only on the record it starts with
        rt.Random = new Random(rt.Options.Seed);
        rt.Time.ResetFixedPhase();
        var record = DataManager.PlayerDataCategory;
        record.currentLevelIndex = level;
        // written through the record, so that the level loads them back from the save
        if (wallet != null) record.Money = wallet.Coins;
        record.PlayerStartLevel = wallet?.StartLevel ?? startLevel;
        try
        {
            rt.Scenes.LoadNow(GameScenes.BuildIndexOfLevel(level));
            int entry = 0;
            var rewards = JiangLiManager.Live;
            if (rewards != null) rewards.loadsScenes = false;
            var bot = new LevelBot(rt) { Buys = wallet != null, Player = player };
            // a level is judged on the player's own run: no revive by video
            bot.Screens.AlsoAvoid.AddRange(ReviveWords);
            int lastLevel = 0, afterEnd = -1, first = 0;
            var videos = new VideoCoins(rt);
            bool? wonAt = null;
            var loop = new HostLoop(rt, bot)
            {
                Stop = () =>
                {
                    videos.Step(rewards);
                    var gm = GameManagerVelto.Live;
                    if (gm == null) return true;
                    if (gm.player != null)
                    {
                        lastLevel = gm.player.level;
                        if (entry == 0 && gm.player.state == PlayerState.FinalAttackShow)
                        {
                            entry = lastLevel;
                            first = FirstOfLineup(rt);
                        }
                    }
                    // once the run is over the bot presses through the panels until the next scene is chosen
                    if (gm.isGameOver && !wonAt.HasValue) wonAt = !gm.isFail;
                    if (gm.isGameOver) afterEnd = afterEnd < 0 ? PanelFrames : afterEnd - 1;
                    if (afterEnd == 0 || (rewards != null && rewards.nextScene.HasValue)) return true;
                    return bot.Screens.Stuck != null && !gm.start; // nothing left to press and the run never began
                },
            };
            loop.Run(60 * 90 + PanelFrames);
            var g = GameManagerVelto.Live;
            bool boss = EnemiesEndCon.IsBossLevel(level);
            int total = EnemiesEndCon.LineupSize(level), standing = 0;
            foreach (var e in rt.Scenes.FindAll<Enemy>())
                if (e.isEndEnemies && e.enemies != Enemies.enemyBoss && e.Exists && !e.destroyPending() && !e.isDeath) standing++;
            int beaten = total - standing;
            bool won = wonAt == true;
            // a fall after beating a lineup figure still moves the player on
            var outcome = won ? Outcome.Won : wonAt == false && g != null && g.isDeathEnd ? Outcome.Passed : Outcome.Lost;
            var pm = g?.player;
            string? stuck = bot.Screens.Stuck ?? (!won ? bot.Screens.Screen : null);
            string note = g == null ? " (no controller)"
                : !g.isGameOver && stuck != null ? $" (stuck on screen {stuck})"
                : !g.isGameOver ? " (timed out)"
                : !won && pm != null ? $" (fell at z {pm.transform.position.Z:0})" : "";
            if (rewards != null && !rewards.nextScene.HasValue && g != null && g.isGameOver)
                note += $" (panels not passed: {bot.Screens.Stuck ?? bot.Screens.Screen ?? rewards.CurrPlane.ToString()})";
            if (wallet != null)
            {
                wallet.Coins = DataManager.PlayerDataCategory.money;
                wallet.StartLevel = DataManager.PlayerDataCategory.playerStartLevel;
            }
            if (first == 0) first = FirstOfLineup(rt);
            int top = g?.MaxLevelEnemy ?? 0, runStart = DataManager.PlayerDataCategory.playerStartLevel;
            return new Result(outcome, lastLevel, beaten, total, boss, note, rewards?.paid ?? 0, runStart, entry, top, bot.Bought, bot.Spent, bot.PaidTablePrice, videos.Watched, videos.Offered, first);
        }
        finally
        {
            rt.Input.HostPointerUp(0, 0);
            rt.Frame(HeadlessHost.FrameTime);
        }
    }
}
