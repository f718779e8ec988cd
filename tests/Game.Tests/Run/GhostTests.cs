/*
 * Checks the ghost file format, the rule for which attempt is better, and how a level stores and
 * shows its ghost. The format tests work on bytes in memory: Record builds a known ghost, Encode
 * turns it into bytes, and Decode gives back either a record or null with a reason. The level
 * tests let the bot play level 1 in a LevelFixture, flush the saves and then read the file from
 * the fixture's data folder. Loading the level again makes GhostTrack read that file.
 */
using Velto.Dev;
using Velto.Engine;

namespace Velto.Tests.Run;

/// <summary>The ghost of a level's best attempt: its file, which attempt it keeps, and when it is shown.</summary>
public class GhostTests
{
    static GhostRecord Record(int samples = 40)
    {
        var r = new GhostRecord { level = 3, layoutHash = 0xABCDEF12, tableMax = 366, tableMin = 146, beaten = 12, reachedZ = 250.5f, coins = 80, finalLevel = 321 };
        // The samples are one step apart and z grows by 0.4 a step, so a pose between two of them
        // is easy to work out by hand.
        for (int k = 0; k < samples; k++) r.samples.Add(new GhostRecord.Sample(k * 0.1f - 2f, k % 5 * 0.2f, k * 0.4f, (PlayerState)(k % 8), 1 + k));
        return r;
    }

    [Fact]
    public void A_record_reads_back_as_written_and_plays_between_its_samples()
    {
        var r = GhostRecord.Decode(Record().Encode(), out string? error);
        Assert.Null(error);
        Assert.NotNull(r);
        Assert.Equal((3, 0xABCDEF12u, 366, 146, 12, 250.5f, 80, 321), (r.level, r.layoutHash, r.tableMax, r.tableMin, r.beaten, r.reachedZ, r.coins, r.finalLevel));
        Assert.Equal(Record().samples, r.samples);
        // Two and a half steps lie midway between sample 2 (z 0.8) and sample 3 (z 1.2), so z must
        // be 1.0.
        var mid = r.At(GhostRecord.Step * 2.5f);
        Assert.Equal(1.0f, mid.Z, 3);
        Assert.Equal(r.samples[^1], r.At(999f)); // past its end it holds the last pose
    }

    /// <summary>
    /// Damage without Sealed leaves the old checksum in place and is caught there. The sealed cases
    /// carry a fitting checksum, so Decode has to reject them by their content. The offsets are
    /// those of the encoded layout: coins at 28, sample count at 36, first sample at 44 with its z
    /// 8 bytes in. A change to the layout must move them too.
    /// </summary>
    public static readonly TheoryData<string, Func<byte[], byte[]>, string> Damaged = new()
    {
        { "cut short", b => b[..^7], "checksum" },
        { "a byte flipped", b => { b[60] ^= 0x10; return b; }, "checksum" },
        { "empty", _ => Array.Empty<byte>(), "too short" },
        { "another file", b => Sealed(b, o => o[0] = (byte)'X'), "not a ghost" },
        { "a count that lies", b => Sealed(b, o => o[36] = 200), "sample count" },
        { "a sample far off the track", b => Sealed(b, o => BitConverter.TryWriteBytes(o.AsSpan(44 + 8), 1e9f)), "sample 0" },
        { "a negative coin count", b => Sealed(b, o => BitConverter.TryWriteBytes(o.AsSpan(28), -5)), "result" },
    };

    // damages the body and writes a checksum that fits again, as a crafted file would
    static byte[] Sealed(byte[] b, Action<byte[]> damage)
    {
        damage(b);
        uint h = 2166136261;
        // FNV-1a over everything but the last four bytes, which hold the checksum itself. It must
        // match what Encode writes, or the sealed cases would fail as checksum errors.
        for (int i = 0; i < b.Length - 4; i++) h = (h ^ b[i]) * 16777619;
        BitConverter.TryWriteBytes(b.AsSpan(b.Length - 4), h);
        return b;
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_file_is_no_ghost_and_says_why(string what, Func<byte[], byte[]> damage, string reason)
    {
        var r = GhostRecord.Decode(damage(Record().Encode()), out string? error);
        Assert.True(r == null, what);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The number beaten ranks first: 13 wins despite a smaller z and no coins, and 11 loses
    /// despite more of both. With lineup and z equal, coins decide, and a full tie is not better,
    /// so the stored ghost stays.
    /// </summary>
    public static readonly TheoryData<int, float, int, bool> Attempts = new()
    {
        // beaten, reached z, coins: against 12 beaten, z 250.5, 80 coins
        { 13, 240f, 0, true },     // further into the lineup wins whatever else
        { 11, 300f, 999, false },
        { 12, 250.5f, 81, true },  // as far: more coins
        { 12, 250.5f, 80, false },
        { 0, 120f, 0, false },
    };

    [Theory, MemberData(nameof(Attempts))]
    public void The_best_attempt_goes_furthest_into_the_lineup_then_pays_most(int beaten, float z, int coins, bool better)
    {
        var a = new GhostRecord { beaten = beaten, reachedZ = z, coins = coins };
        Assert.Equal(better, a.Beats(Record()));
        Assert.True(a.Beats(null));
    }

    static string GhostFile(LevelFixture f) => GhostRecord.PathOf(f.DataDir, 1);

    [Fact]
    public void A_played_level_keeps_its_ghost_and_shows_it_when_played_again_unless_turned_off()
    {
        using var f = new LevelFixture();
        Assert.True(LevelBot.PlayLevel(f.Rt, 1, 1).won);
        // The file is read directly below, so the pending save has to be on disk first.
        Assert.True(f.Rt.Saves.Flush(5000));
        var stored = GhostRecord.Decode(File.ReadAllBytes(GhostFile(f)), out _);
        Assert.NotNull(stored);
        // A won run has beaten the whole lineup, so the stored count equals its size.
        Assert.Equal(EnemiesEndCon.LineupSize(1), stored.beaten);
        Assert.True(stored.samples.Count > 300);

        f.LoadLevel(1);
        f.Frames(2);
        Assert.True(GhostTrack.Live!.Shown);
        Assert.Equal(stored.finalLevel, GhostTrack.Live!.Best!.finalLevel);
        var best = f.Rt.Scenes.FindAll<GhostBestLabel>().Single();
        Assert.True(best.gameObject.activeSelf);
        Assert.Contains(stored.finalLevel.ToString(), best.text!.text);

        // The switch affects showing only, and the level is loaded again so that it takes effect.
        GameSettings.ToggleGhosts();
        f.LoadLevel(1);
        f.Frames(2);
        Assert.False(GhostTrack.Live.Shown);
        Assert.NotNull(GhostTrack.Live.Best); // the best is still kept and named
    }

    [Fact]
    public void A_ghost_from_another_track_is_dropped_with_one_line_and_a_worse_attempt_keeps_the_old_one()
    {
        // The mismatch is meant to be logged as an error, so the fixture runs without strict
        // exceptions.
        using var f = new LevelFixture(strict: false);
        var r = Record();
        // The level number fits the file, which leaves the track's own data as the reason for
        // dropping it.
        r.level = 1;
        var ghosts = Path.GetDirectoryName(GhostFile(f));
        Assert.NotNull(ghosts);
        Directory.CreateDirectory(ghosts);
        File.WriteAllBytes(GhostFile(f), r.Encode());
        f.LoadLevel(1);
        f.Frames(2);
        Assert.Null(GhostTrack.Live!.Best);
        Assert.Single(f.Rt.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("another track"));

        // a stored best no run can reach: a played run does not replace it
        var unbeatable = Record();
        unbeatable.level = 1;
        unbeatable.beaten = 999;
        // Hash and table bounds are copied from the loaded level so that this ghost counts as
        // belonging to the track; otherwise it would be dropped like the first one and prove
        // nothing about ranking.
        unbeatable.layoutHash = GhostTrack.Live.layoutHash;
        unbeatable.tableMax = GameManagerVelto.Live.MaxLevelEnemy;
        unbeatable.tableMin = GameManagerVelto.Live.MinLevelEnemy;
        var bytes = unbeatable.Encode();
        File.WriteAllBytes(GhostFile(f), bytes);
        Assert.True(LevelBot.PlayLevel(f.Rt, 1, 1).won);
        Assert.True(f.Rt.Saves.Flush(5000));
        // Comparing bytes shows that the won run left the stored file as it was.
        Assert.Equal(bytes, File.ReadAllBytes(GhostFile(f)));
    }
}
