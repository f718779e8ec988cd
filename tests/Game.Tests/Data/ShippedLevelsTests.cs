/*
 * Holds the shipped campaign to its design rules: distinct tracks, a gradual introduction of
 * elements, arrows before pickups and rides, and a steady rise in lineup strength. The layouts are
 * parsed once into a static array and the table rows are read straight from the CSV file, both
 * with level n at index n - 1. The final test runs the level tool into a temporary folder and
 * compares its output with the shipped files, so layouts or table rows edited by hand without the
 * tool will fail it.
 */
using System.Globalization;
using Velto;

namespace Game.Tests.Data;

/// <summary>The 200 shipped layouts and the level table, read as the game reads them.</summary>
public class ShippedLevelsTests
{
    /// <summary>
    /// Relies on ShippedNames returning the names in level order, since the tests take the index
    /// plus one as the level number.
    /// </summary>
    static readonly LevelLayout[] Levels = LevelLayoutReader.ShippedNames()
        .Select(n => LevelLayoutReader.Parse(LevelLayoutReader.Shipped(n)!, n)).ToArray();

    /// <summary>
    /// Skips the header, then takes column 1 as the upper and column 2 as the lower bound. The
    /// invariant culture keeps the parsing independent of the machine's settings.
    /// </summary>
    static (int max, int min)[] Rows()
    {
        var lines = File.ReadAllLines(Path.Combine(GameBoot.ContentDir, "tables", "LevelInfomations.csv")).Skip(1);
        return lines.Select(l => l.Split(',')).Select(c => (int.Parse(c[1], CultureInfo.InvariantCulture), int.Parse(c[2], CultureInfo.InvariantCulture))).ToArray();
    }

    /// <summary>Where everything stands, without the figures' levels: two levels with the same shape share a track.</summary>
    static string Shape(LevelLayout l) => string.Join(";",
        l.Enemies.Select(p => $"e{p.Kind}{p.X}/{p.Z}")
            .Concat(l.Traps.Concat(l.Mechanisms).Concat(l.Pickups).Select(p => $"{p.Kind}{p.X}/{p.Z}"))
            .Concat(l.Bridges.Select(b => $"b{b.Z0}-{b.Z1}")).Concat(l.Narrowings.Select(n => $"n{n.Z0}-{n.Z1}")));

    [Fact]
    public void No_two_levels_share_a_track()
    {
        Assert.Equal(200, Levels.Length);
        // Maps a shape to the level that first used it, so a failure can name both levels.
        var seen = new Dictionary<string, int>();
        for (int i = 0; i < Levels.Length; i++)
        {
            string shape = Shape(Levels[i]);
            Assert.False(seen.TryGetValue(shape, out int other), $"level {i + 1} lays out as level {other}");
            seen[shape] = i + 1;
        }
    }

    /// <summary>
    /// Kinds may repeat, so callers apply Distinct. Bridges and narrowings have no kind of their
    /// own and add one word each, however many a level has.
    /// </summary>
    static IEnumerable<string> Elements(LevelLayout l) =>
        l.Enemies.Select(e => e.Kind).Concat(l.Traps.Select(t => t.Kind)).Concat(l.Mechanisms.Select(m => m.Kind))
            .Concat(l.Pickups.Select(p => p.Kind))
            .Concat(l.Bridges.Count > 0 ? new[] { "bridge" } : Array.Empty<string>())
            .Concat(l.Narrowings.Count > 0 ? new[] { "narrow" } : Array.Empty<string>());

    [Fact]
    public void The_first_world_brings_every_element_in_at_most_one_a_level_and_later_worlds_combine_them()
    {
        string[] all = { "small", "red", "elite", "spring", "launcher", "glider", "spikes", "flame", "hammer", "hammer-zhong", "axe", "sword", "bridge", "narrow" };
        var known = new HashSet<string>();
        for (int n = 1; n <= 20; n++)
        {
            // What this level shows that no earlier one did; known must be extended after the
            // check, or nothing would ever count as new.
            var fresh = Elements(Levels[n - 1]).Distinct().Where(e => !known.Contains(e)).ToList();
            // the first level may show its figures and its bridge; each later one at most one new thing
            Assert.True(fresh.Count <= (n == 1 ? 2 : 1), $"level {n} brings in {string.Join(", ", fresh)}");
            known.UnionWith(fresh);
        }
        Assert.Empty(all.Except(known));
        // Together with the line above this makes the two sets equal: nothing is missing from the
        // first twenty levels and nothing unlisted appears in them.
        Assert.Empty(known.Except(all));
        // the last world mixes more kinds of thing on a level than the first
        double Mix(int w) => Enumerable.Range(20 * w, 20).Average(i => Elements(Levels[i]).Distinct().Count());
        // Mix(0) averages levels 1 to 20 and Mix(9) levels 181 to 200. The last world must lead by
        // more than two distinct kinds a level.
        Assert.True(Mix(9) > Mix(0) + 2, $"world 1 {Mix(0):F1} kinds a level, world 10 {Mix(9):F1}");
    }

    [Fact]
    public void Every_ride_and_pickup_has_arrows_leading_to_it()
    {
        for (int i = 0; i < Levels.Length; i++)
            foreach (var p in Levels[i].Mechanisms.Concat(Levels[i].Pickups))
            {
                // Counts arrows in the same lane, within 0.01 of the x, and at most 10 before the
                // object but not level with it. For a pickup at z 40 these are the arrows from z
                // 30 up to just below 40.
                int lead = Levels[i].Arrows.Count(a => MathF.Abs(a.X - p.X) < 0.01f && a.Z < p.Z && a.Z >= p.Z - 10f);
                Assert.True(lead >= 3, $"level {i + 1}: {p.Kind} at x {p.X} z {p.Z} has {lead} arrows before it");
            }
    }

    [Fact]
    public void Lineups_rise_over_the_campaign_with_relief_after_each_boss_and_no_outliers()
    {
        var rows = Rows();
        Assert.Equal(200, rows.Length);
        for (int n = 1; n <= rows.Length; n++)
        {
            var (max, min) = rows[n - 1];
            // The lower bound is at least 2 and never above the upper one.
            Assert.InRange(min, 2, max);
            // Levels come in groups of four that end with a boss. Inside a group the upper bound
            // must grow, and the group's first level is exempt because it follows a boss.
            if (n % 4 == 0) Assert.InRange(max, 100, 9999); // a boss stands on every boss level
            else if (n % 4 != 1) Assert.True(max > rows[n - 2].max, $"level {n} below level {n - 1} inside its group");
            // Level 5 is compared with rows[3], the boss level 4, and must be lower.
            if (n % 4 == 1 && n > 1) Assert.True(max < rows[n - 2].max, $"no relief after the boss of level {n - 1}");
            // The first four levels have no earlier group to compare with.
            if (n > 4)
            {
                // the same place a group earlier: always higher, never a jump
                double rise = (double)max / rows[n - 5].max;
                // The index n - 5 is level n - 4. If level 5 had 100, level 9 would have to lie
                // between 101 and 124.
                Assert.True(rise > 1.0 && rise < 1.25, $"level {n}: {max} after {rows[n - 5].max} a group earlier");
            }
        }
        // the revive's 999 wins the early levels outright but not the last world's
        Assert.True(rows[180..].All(r => r.max > 999 + 200));
    }

    [Fact]
    public void The_level_tool_writes_the_shipped_files_again_byte_for_byte()
    {
        // Climbs five folders from the test's output folder to the repository root.
        string repo = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        string tool = Path.Combine(repo, "tools", "make-levels.py");
        if (!File.Exists(tool)) return;   // a test run outside the repository
        string dir = Directory.CreateTempSubdirectory("velto-tool-").FullName;
        try
        {
            // Needs python3 on the path. Both streams are captured so that a failure can show what
            // the tool printed.
            var psi = new System.Diagnostics.ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { tool, "--out", dir, "all" }) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            string said = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, said);
            // The 200 layouts and the level table make 201.
            Assert.StartsWith("wrote 201 files", said);
            string shipped = Path.Combine(repo, "src", "Game", "content");
            foreach (var name in LevelLayoutReader.ShippedNames())
                Assert.True(File.ReadAllBytes(Path.Combine(shipped, "levels", name)).SequenceEqual(File.ReadAllBytes(Path.Combine(dir, "levels", name))), name);
            // The tool puts the table at the top of its output folder, while the shipped one lies
            // under tables.
            Assert.Equal(File.ReadAllBytes(Path.Combine(shipped, "tables", "LevelInfomations.csv")), File.ReadAllBytes(Path.Combine(dir, "LevelInfomations.csv")));
        }
        finally { Directory.Delete(dir, true); }
    }
}
