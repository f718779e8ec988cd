/*
 * Checks when the post-run panel becomes visible, by stepping the level after a win or a fall and
 * reading the panel's opacity. After a win the panel is chosen early but stays unseen and
 * unpressable while the celebration plays. After a defeat it fades in without that wait.
 */
using Velto;
using Velto.Engine;
using Velto.Engine.UI;
using Velto.Tests.Run;

namespace Velto.Tests.Economy;

/// <summary>A win's celebration stays in plain view before the panel comes in over it; a defeat's panel comes at once.</summary>
public class PanelEntranceTests
{
    static GameObject? OpenPanel(JiangLiManager jl) =>
        new[] { jl.ninePlane, jl.SuccessFulPlane, jl.FoHuoPlane, jl.ChouJiangPlane }.FirstOrDefault(p => p != null && p.activeInHierarchy);

    /// <summary>
    /// A panel without a CanvasGroup counts as fully opaque.
    /// </summary>
    static float Alpha(GameObject panel) => panel.GetComponent<CanvasGroup>()?.alpha ?? 1f;

    [Fact]
    public void After_a_win_the_panel_waits_for_the_celebration_then_comes_in()
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 60\n");
        f.Frames(2);
        f.Runner.SuccessShow();
        f.Runner.SucceessNormalGround();
        f.Frames(3);
        var panel = OpenPanel(f.Rewards);
        Assert.NotNull(panel); // selected on the next frame, as before
        // One second on, the panel is active yet still transparent; 0.6 s later it must be fully
        // in.
        f.Frames((int)(1.0f / LevelFixture.Dt));
        Assert.Equal(0f, Alpha(panel), 2);
        Assert.Equal(0, new Velto.Engine.Host.ScreenProbe().CountButtons(f.Rt)); // nothing to press while unseen
        f.Frames((int)(0.6f / LevelFixture.Dt));
        Assert.Equal(1f, Alpha(panel), 2);
        Assert.True(new Velto.Engine.Host.ScreenProbe().CountButtons(f.Rt) > 0);
    }

    [Fact]
    public void After_a_defeat_the_panel_comes_in_at_once()
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 60\n");
        f.Frames(2);
        f.Runner.Death(PlayerMove.DeathKind.FailDown);
        // The fall takes about two seconds to bring up the panel, which then has 0.4 s to become
        // opaque.
        f.Frames((int)(2.05f / LevelFixture.Dt));
        var panel = OpenPanel(f.Rewards);
        Assert.NotNull(panel);
        f.Frames((int)(0.4f / LevelFixture.Dt));
        Assert.Equal(1f, Alpha(panel), 2);
    }
}
