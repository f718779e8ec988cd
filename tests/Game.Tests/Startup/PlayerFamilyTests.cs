/*
 * Compares the bot's player profiles by the path each one steers. Trace plays a layout in its own
 * fixture and returns the runner's sideways position per frame; Fastest and FirstFrameBeyond turn
 * such a path into a speed and a reaction time. Variants are made from a stock profile using with,
 * so a difference in path comes from the changed settings. The last two tests use LevelBot
 * directly, for repeatable play and for the printed summary.
 */
using Velto.Dev;
using Velto.Engine;
using Velto.Engine.Host;
using Velto.Tests.Run;

namespace Velto.Tests.Startup;

public class PlayerFamilyTests
{
    // weak figures in a column off to the right: every player wants them once it sees them
    const string ColumnRight = "length 140\nenemy small 1 3.0 34.0\nenemy small 1 3.0 36.0\nenemy small 2 3.0 38.0\nenemy small 2 3.0 40.0\n";
    /// <summary>
    /// With nothing to steer for, movement away from the middle can only come from the player's own
    /// wandering.
    /// </summary>
    const string EmptyRoad = "length 140\n";

    /// <summary>The runner's sideways place on each frame of the run, until it ends or the frames run out.</summary>
    static List<float> Trace(string layout, PlayerProfile player, int frames = 60 * 8)
    {
        using var f = new LevelFixture();
        f.LoadLayout(layout);
        var bot = new LevelBot(f.Rt) { Player = player };
        var xs = new List<float>();
        var loop = new HostLoop(f.Rt, bot)
        {
            Stop = () =>
            {
                // Stop also does the sampling. It records only while the level has started and the
                // player lives, so an index into the list counts recorded frames, not frames of
                // the loop. A missing manager or a finished game ends the run.
                var gm = GameManagerVelto.Live;
                if (gm?.start == true && gm.player.IsAlive()) xs.Add(gm.player.transform.localPosition.X);
                return gm == null || gm.isGameOver;
            },
        };
        loop.Run(frames);
        return xs;
    }

    /// <summary>
    /// The largest move over ten frames, divided by ten: a shift of 4.5 gives 0.45 per frame. It
    /// needs at least eleven samples; with fewer, the range is empty or negative and it throws.
    /// </summary>
    static float Fastest(List<float> xs) => Enumerable.Range(0, xs.Count - 10).Max(i => MathF.Abs(xs[i + 10] - xs[i])) / 10f;

    /// <summary>
    /// Gives -1 when the path never passes x, which is why the caller checks turn before
    /// subtracting it.
    /// </summary>
    static int FirstFrameBeyond(List<float> xs, float x) => xs.FindIndex(v => v > x);

    [Fact]
    public void A_later_reaction_turns_later_by_its_delay_and_a_slower_hand_never_moves_faster_than_it_may()
    {
        var sure = PlayerProfile.Expert;
        var late = sure with { Name = "late", ReactionFrames = 30 };
        var slow = sure with { Name = "slow", SteerPerFrame = 0.1f };

        var a = Trace(ColumnRight, sure);
        var b = Trace(ColumnRight, late);
        var c = Trace(ColumnRight, slow);

        int turn = FirstFrameBeyond(a, 0.05f);
        Assert.True(turn > 0, "the expert never went for the column");
        // The delay is 30 frames, with two either way allowed. A late player that never turned
        // gives -1 here and falls below the range.
        Assert.InRange(FirstFrameBeyond(b, 0.05f) - turn, 28, 32);
        // full speed to the column, then the slow hand; over ten frames, since the runner skips a frame's
        // steering now and then and catches up on the next
        Assert.InRange(Fastest(a), 0.15f, 0.45f * 1.1f + 1e-3f);
        // The factor 1.1 allows for eleven frames' steering landing within ten, so the cap is
        // about 0.111 for a hand limited to 0.1. The lower bound makes sure the slow hand moved at
        // all.
        Assert.InRange(Fastest(c), 0.05f, 0.1f * 1.1f + 1e-3f);
        // two units: 20 frames at 0.1, 5 at 0.45
        Assert.True(FirstFrameBeyond(c, 1.9f) - FirstFrameBeyond(a, 1.9f) >= 12, "the slow hand reached the column as soon as the fast one");
    }

    [Fact]
    public void On_an_empty_road_the_expert_holds_its_line_the_average_player_wanders_a_little_and_the_novice_swerves()
    {
        float Widest(PlayerProfile p) => Trace(EmptyRoad, p).Max(MathF.Abs);
        float expert = Widest(PlayerProfile.Expert), average = Widest(PlayerProfile.Average), novice = Widest(PlayerProfile.Novice);
        // Exact zero is meant: the expert's aim has no wander, so no tolerance is needed.
        Assert.Equal(0f, expert);
        Assert.InRange(average, 0.1f, 1.5f);
        Assert.True(novice > 1.5f && novice > average, $"novice's widest swerve {novice}, the average player's {average}");
    }

    [Fact]
    public void A_player_goes_for_the_rides_it_sees_as_its_kind_does()
    {
        // a springboard off to the left, nothing else to steer for
        const string ride = "length 140\nspring -3.0 30.0\n";
        Assert.True(Trace(ride, PlayerProfile.Average).Min() < -2.5f, "the average player left the ride alone");
        Assert.Equal(0f, Trace(ride, PlayerProfile.Expert).Min(MathF.Abs));
        // Aim noise is switched off as well, so that ordinary wandering cannot be mistaken for
        // steering towards the ride.
        var never = PlayerProfile.Average with { Name = "never", RideChance = 0, AimNoise = 0 };
        Assert.True(Trace(ride, never).Min() > -1f, "a player who never rides went for it");
    }

    [Fact]
    public void A_player_plays_a_level_the_same_way_every_time_and_another_level_its_own_way()
    {
        using var f = new LevelFixture();
        var first = LevelBot.Line(3, LevelBot.PlayLevel(f.Rt, 3, null, 1, PlayerProfile.Novice));
        // Played in the same fixture as the first run, so state left behind by a level would show
        // up as a different line.
        var again = LevelBot.Line(3, LevelBot.PlayLevel(f.Rt, 3, null, 1, PlayerProfile.Novice));
        Assert.Equal(first, again);
        Assert.Equal(Trace(EmptyRoad, PlayerProfile.Novice), Trace(EmptyRoad, PlayerProfile.Novice));
        // the draws hang on the level and the player
        var n = PlayerProfile.Novice;
        Assert.NotEqual(n.SeedFor(7, 3), n.SeedFor(7, 4));
        Assert.NotEqual(n.SeedFor(7, 3), PlayerProfile.Average.SeedFor(7, 3));
        Assert.Equal(n.SeedFor(7, 3), PlayerProfile.Find("novice")!.SeedFor(7, 3));
    }

    [Fact]
    public void The_summary_begins_with_the_players_name()
    {
        using var f = new LevelFixture();
        var output = new StringWriter();
        LevelBot.ValidateAll(f.Rt, output, buys: false, only: new[] { 1 }, player: PlayerProfile.Average);
        // TrimEnd removes the closing line break; without it the last entry would be blank instead
        // of the totals line.
        var lines = output.ToString().TrimEnd().Split('\n');
        Assert.StartsWith("average non-buyer: every level", lines[0]);
        Assert.Matches(@"^level   1: \w+ ", lines[1]);
        Assert.StartsWith("average non-buyer: 1 levels: ", lines[^1]);
    }
}
