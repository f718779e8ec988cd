/*
 * Measures the labels shown at full strength and checks that no two of them overlap while the
 * runner's own stays readable. FullLabels works out each box from the label's transform and text,
 * AssertApart compares the boxes in pairs, and RunnerReads looks for the runner's among them. The
 * layout tests place figures, stop the carrier so that distances hold, and run 20 frames before
 * measuring. The last two tests turn to LabelBoard, comparing its list with the same measurement
 * and checking that Note does not allocate.
 */
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Track.Combat;

namespace Velto.Tests.Track.Dressing;

/// <summary>No two labels drawn at full strength sit on one another; the runner's own always reads.</summary>
public class LabelOverlapTests
{
    /// <summary>The box of every label drawn at full strength, measured from the label itself (screen pixels).</summary>
    static List<(CanvasPos pos, string text, Vector2 centre, Vector2 half)> FullLabels(Runtime rt)
    {
        var found = new List<(CanvasPos, string, Vector2, Vector2)>();
        foreach (var p in rt.Scenes.FindAll<CanvasPos>())
        {
            if (p.text == null || !p.text.gameObject.activeInHierarchy || (p.canvas != null && !p.canvas.enabled)) continue;
            // A label without a CanvasGroup cannot be faded by one and counts as full strength.
            var alpha = p.GetComponent<CanvasGroup>()?.alpha ?? 1f;
            // Faded labels are left out, since they are allowed to lie behind others.
            if (alpha < 0.99f) continue;
            var t = p.text.GetComponent<Text>();
            if (t == null || string.IsNullOrEmpty(t.text)) continue;
            var rtx = p.text;
            if (rtx.anchoredPosition.X < -5000) continue; // out of sight
            // Screen pixels per label unit vertically; a missing canvas or a scale of zero counts
            // as 1.
            float k = (p.canvas != null && p.canvas.scaleFactor > 0 ? p.canvas.scaleFactor : 1f) * rtx.localScale.Y;
            var anchor = rtx.anchoredPosition * (p.canvas != null && p.canvas.scaleFactor > 0 ? p.canvas.scaleFactor : 1f);
            // The anchor marks the pivot, not the middle. With a pivot Y of 0, a height of 40 and
            // k of 1, the centre lies 20 above it; a pivot of 0.5 adds nothing.
            var centre = anchor + new Vector2((0.5f - rtx.pivot.X) * rtx.sizeDelta.X * k, (0.5f - rtx.pivot.Y) * rtx.sizeDelta.Y * k);
            // Uses the size of the text itself, as the rectangle may be larger than what is drawn.
            // Dividing k by the Y scale and multiplying by X leaves canvas scale times X scale.
            var half = new Vector2(t.preferredWidth * 0.5f, t.preferredHeight * 0.5f) * (k / rtx.localScale.Y * rtx.localScale.X);
            found.Add((p, RichText.Strip(t.text), centre, half));
        }
        return found;
    }

    static void AssertApart(Runtime rt, string situation)
    {
        var labels = FullLabels(rt);
        for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
            {
                var (_, ta, a, ha) = labels[i];
                var (_, tb, b, hb) = labels[j];
                // Boxes overlap only if they do so on both axes, and touching edges are allowed:
                // centres 50 apart with halves of 30 and 20 give 50 < 50, which is false.
                bool overlap = MathF.Abs(a.X - b.X) < ha.X + hb.X && MathF.Abs(a.Y - b.Y) < ha.Y + hb.Y;
                Assert.False(overlap, $"{situation}: \"{ta}\" at {a} and \"{tb}\" at {b} overlap at full strength");
            }
    }

    /// <summary>
    /// False when the runner's label is hidden, empty or faded, because FullLabels drops it in each
    /// case.
    /// </summary>
    static bool RunnerReads(Arena a) => FullLabels(a.F.Rt).Any(l => l.pos.isPlayer);

    [Theory]
    [InlineData("figures side by side", new[] { -1.2f, 0f, 1.2f }, 12f)]
    [InlineData("the runner just behind a figure", new[] { 0f }, 1.6f)]
    [InlineData("the runner behind a crowd", new[] { -0.8f, 0.8f, 0f, -0.4f, 0.4f }, 2.2f)]
    public void Labels_that_would_overlap_give_way_to_the_nearer_one(string situation, float[] xs, float ahead)
    {
        using var a = new Arena("length 60\n");
        a.Runner.Level = 128;
        a.Build(() =>
        {
            // Figures from the fourth on stand 0.8 further back, so the crowd forms two rows at
            // 12.2 and 13. The rising levels give each label its own text for the failure message.
            for (int i = 0; i < xs.Length; i++) TrackPieces.Small1(a.Track, i % 2 == 1, 130 + i, new Vector3(xs[i], 0, 10f + ahead + (i >= 3 ? 0.8f : 0f)), false);
            return 0;
        });
        a.PlaceRunnerAt(10f);
        a.Carrier.speed = 0;
        a.F.Frames(20);
        AssertApart(a.F.Rt, situation);
        Assert.True(RunnerReads(a), $"{situation}: the runner's label is not at full strength");
        // a crowd still reads: its front label keeps full strength
        Assert.True(FullLabels(a.F.Rt).Count(l => !l.pos.isPlayer) >= 1, $"{situation}: no figure's label reads");
    }

    [Theory]
    [InlineData(1.2f)]
    [InlineData(3f)]
    [InlineData(8f)]
    public void In_the_lineup_the_runners_label_stays_and_the_files_labels_stand_clear(float before)
    {
        using var a = new Arena("length 60\n");
        // Inactive figures are included, and sorting by Z makes lineup[0] the first one the runner
        // comes to.
        var lineup = Must.Find("EnemiesEnd").GetComponentsInChildren<Enemy>(true).OrderBy(e => e.transform.position.Z).ToList();
        a.Runner.Level = 5000;
        a.Runner.SuccessShow();
        a.PlaceRunnerAt(lineup[0].transform.position.Z - before);
        a.Carrier.speed = 0;
        a.F.Frames(20);
        AssertApart(a.F.Rt, $"the runner {before} before the lineup");
        Assert.True(RunnerReads(a), "the runner's label is not at full strength");
    }

    [Theory]
    [InlineData("BossYellow", 1.6f, 2.5f)]
    [InlineData("long", 1.8f, 2.5f)]
    [InlineData("long", 1.8f, 4f)]
    public void At_the_boss_the_runner_and_the_boss_both_read_apart(string name, float scale, float gap)
    {
        using var a = new Arena("length 60\n");
        a.Runner.Level = 3986;
        a.Build(() =>
        {
            var e = TrackPieces.Figure(name, a.Track, Enemies.enemyBoss, Color.Rgb(120, 200, 90), 3980, true, scale, true);
            e.transform.localPosition = new Vector3(0, 0, 20f);
            return e;
        });
        // filmed as in the lineup's show, with the camera widened for the boss
        a.Runner.SuccessShow();
        a.Runner.CineFinalAttackLen();
        a.PlaceRunnerAt(20f - gap);
        a.Carrier.speed = 0;
        a.F.Frames(20);
        AssertApart(a.F.Rt, "runner at the boss");
        var full = FullLabels(a.F.Rt);
        Assert.Contains(full, l => l.pos.isPlayer);
        // Stricter than keeping apart: a faded boss label would satisfy AssertApart, so both must
        // be found at full strength. The text matches without markup because FullLabels strips it.
        Assert.Contains(full, l => l.text == "Lv3980");
    }

    [Fact]
    public void The_board_lists_exactly_the_labels_at_full_strength()
    {
        using var a = new Arena("length 60\n");
        a.Build(() =>
        {
            // The first two stand 1.2 apart at the same depth so that their labels collide; the
            // third is far enough aside to keep its own.
            TrackPieces.Small1(a.Track, false, 3, new Vector3(-1.2f, 0, 22f), false);
            TrackPieces.Small1(a.Track, false, 4, new Vector3(0f, 0, 22f), false);
            TrackPieces.Small1(a.Track, false, 5, new Vector3(4f, 0, 30f), false);
            return 0;
        });
        a.PlaceRunnerAt(10f);
        a.Carrier.speed = 0;
        a.F.Frames(20);
        // Both lists are sorted, as scene order and board order need not agree.
        var measured = FullLabels(a.F.Rt).Select(l => l.text).OrderBy(s => s).ToArray();
        var listed = LabelBoard.FullStrength.Select(l => RichText.Strip(l.text.text)).OrderBy(s => s).ToArray();
        Assert.Equal(measured, listed);
        // the pair side by side reads as one label, the one aside as its own
        Assert.Single(listed, t => t == "Lv3" || t == "Lv4");
        Assert.Contains("Lv5", listed);
    }

    [Fact]
    public void Noting_a_label_on_the_board_allocates_nothing()
    {
        // every label notes itself every frame: a hidden capture there is garbage per label per frame
        using var a = new Arena("length 60\n");
        a.Build(() => { TrackPieces.Small1(a.Track, false, 3, new Vector3(0f, 0, 22f), false); return 0; });
        a.PlaceRunnerAt(10f);
        a.Carrier.speed = 0;
        // Runs some frames before counting, so that work done once at the start is not charged to
        // Note.
        a.F.Frames(5);
        var pos = a.F.Rt.Scenes.FindAll<CanvasPos>().First(p => !p.isPlayer);
        long bytes = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            // Only the calls to Note lie between the two readings. The frame below runs after the
            // count is taken, so its own allocations stay out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 8; i++) LabelBoard.Note(pos, new Vector2(100, 100 + i), new Vector2(20, 10), 12f, false, false);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            a.F.Frames(1);
        }
        // The sum covers 240 calls, so even one allocation among them fails the test.
        Assert.Equal(0, bytes);
    }
}
