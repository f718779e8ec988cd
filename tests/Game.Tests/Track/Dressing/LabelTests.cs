using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Dressing;

/// <summary>Level labels over the figures: shrinking with distance, gone far off, and only the lineup's front few.</summary>
public class LabelTests
{
    static bool Shown(Enemy e)
    {
        var canvas = e.text!.GetComponentInParent<Canvas>();
        return e.text.gameObject.activeInHierarchy && canvas != null && canvas.enabled;
    }

    [Fact]
    public void A_figure_40_units_ahead_shows_its_label_at_half_size_and_one_81_ahead_none()
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\nenemy small 3 0 40\nenemy small 3 2 81\n");
        f.Frames(3);
        var figures = Must.Find("Track").GetComponentsInChildren<Enemy>(true).OrderBy(e => e.transform.position.Z).ToArray();
        Assert.True(Shown(figures[0]));
        Assert.Equal(0.5f, figures[0].text!.transform.localScale.X, 2);
        Assert.False(Shown(figures[1]));
    }

    [Fact]
    public void Of_the_lineup_only_the_three_front_labels_show_beside_the_file_and_they_move_on_as_figures_fall()
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 60\n");
        f.Frames(2);
        var lineup = Must.Find("EnemiesEnd").GetComponentsInChildren<Enemy>(true).OrderBy(e => e.transform.position.Z).ToList();
        var carrier = f.Runner.playerParentMove.transform;
        carrier.position = new Vector3(0, 0, lineup[0].transform.position.Z - 12f);
        f.Frames(4);
        Assert.Equal(new[] { 0, 1, 2 }, Visible(lineup));
        var front = lineup[0].text!.RequireRect();
        var second = lineup[1].text!.RequireRect();
        Assert.True(front.localScale.X > second.localScale.X);

        // the front figure falls: the next three take over
        lineup[0].Death(false, true, false);
        f.Frames(3);
        Assert.Equal(new[] { 1, 2, 3 }, Visible(lineup));

        // far off, the front label alone
        carrier.position = new Vector3(0, 0, lineup[1].transform.position.Z - 40f);
        f.Frames(4);
        Assert.Equal(new[] { 1 }, Visible(lineup));
    }

    [Theory]
    [InlineData(true, 10, 20, true)]    // a red figure stronger than the runner
    [InlineData(true, 30, 20, false)]   // a red figure the runner beats
    [InlineData(false, 10, 20, true)]   // a yellow figure stronger than the runner
    [InlineData(false, 20, 20, false)]  // equal: the runner wins
    public void A_stronger_figure_carries_the_stronger_sign_whatever_its_colour(bool redBody, int runnerLevel, int figureLevel, bool sign)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 60\n");
        f.Frames(2);
        Enemy e;
        using (f.Rt.BeginConstruction()) e = TrackPieces.Small1(Must.Find("Track").transform, redBody, figureLevel, new Vector3(0, 0, 15));
        f.Runner.Level = runnerLevel;
        f.Frames(2);
        var tag = e.text!.transform.RequireParent().Find(Templates.StrongerTagName);
        Assert.NotNull(tag);
        Assert.Equal(sign, tag.gameObject.activeSelf);
        Assert.Equal(sign, e.text.text.Contains("red"));

        // the runner grows past it: the sign goes with the red
        f.Runner.Level = figureLevel + 1;
        f.Frames(1);
        Assert.False(tag.gameObject.activeSelf);
    }

    static int[] Visible(List<Enemy> lineup) => lineup.Select((e, i) => (e, i)).Where(p => Shown(p.e)).Select(p => p.i).ToArray();
}
