using Velto;
using Velto.Engine;
using Velto.Tests.Run;

namespace Velto.Tests.Track.Mechanisms;

public class WeaponOverlapTests
{
    [Theory]
    [InlineData("pickup axe 0 20\npickup sword 0 23\n")]    // the sword while the axe is in hand
    [InlineData("pickup sword 0 20\npickup axe 0 23\n")]    // the axe while the sword swings
    [InlineData("pickup sword 0 20\npickup sword 0 23\n")]
    [InlineData("pickup axe 0 20\npickup axe 0 23\n")]      // a second axe throws the first at once
    public void A_second_weapon_during_an_attack_lets_both_finish_and_the_runner_runs_on_as_before(string pickups)
    {
        using var f = new LevelFixture { HandOff = false };
        f.LoadLayout("length 200\n" + pickups);
        f.StartRun();
        var r = f.Runner;
        f.Frames(2);
        float aniSpeed = r.ani.speed;
        var handPose = (r.dao_left.localPosition, r.dao_right.localPosition);
        f.Seconds(4.5f);

        Assert.Equal(PlayerState.Run, r.state);
        Assert.Equal(aniSpeed, r.ani.speed);
        Assert.Equal(r.onGroundSpeed, r.playerParentMove.speed);
        Assert.True(r.cinemationStart.gameObject.activeSelf);
        Assert.False(r.cinemationPaoQiang.gameObject.activeSelf);
        Assert.False(r.daoJianAttackArea!.gameObject.activeSelf);
        Assert.False(r.feiFuAttackArea!.gameObject.activeSelf);
        Assert.False(r.daoLineTail!.gameObject.activeSelf);
        Assert.Equal(handPose, (r.dao_left.localPosition, r.dao_right.localPosition));
        Assert.Empty(r.bodyHandRight.GetComponentsInChildren<Item>(true));
        // every attack ran to its end: each axe was thrown, each swing ended
        int axes = pickups.Split("axe").Length - 1, swords = pickups.Split("sword").Length - 1;
        Assert.Equal(axes, f.Rt.Log.CountOf("执行一次"));
        Assert.Equal(swords, f.Rt.Log.CountOf("fanhui"));
    }
}
