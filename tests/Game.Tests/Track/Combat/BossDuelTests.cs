using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Track.Combat;

/// <summary>The boss duel: a camera on the two, a blow with impact, and the boss thrown, falling and landing in view.</summary>
public class BossDuelTests
{
    [Fact]
    public void The_duel_is_filmed_close_the_blow_lands_hard_and_the_boss_lands_on_its_back_in_view()
    {
        using var a = new Arena();
        var runner = a.Runner;
        runner.Level = 100;
        var boss = a.Boss(100, 40);
        runner.SuccessShow();
        a.F.Frames(2);
        float ground = boss.transform.position.Y;
        int hits = a.Audio.hitBoss!.playCount;
        a.Meet(boss);
        a.F.Frames(3);

        // the wind-up: a low camera near the runner, the boss looming above the lens
        var brain = Must.MainCamera.Require<CameraBrain>();
        var duel = brain.activeVirtualCamera;
        Assert.NotNull(duel);
        Assert.Equal("Lens", duel.gameObject.name);
        var eye = duel.transform.position;
        var show = runner.cinemationFinalAttackShow.position;
        Assert.True(Vector3.Distance(eye, runner.transform.position) < Vector3.Distance(show, runner.transform.position) - 2f, $"camera {eye}, show camera {show}, runner {runner.transform.position}");
        Assert.True(eye.Y < DuelCamera.Height(boss), "the camera looks up at the boss");

        int frames = 0;
        while (boss.enabled && frames++ < 400) a.F.Frames(1);
        Assert.False(boss.enabled);
        a.F.Frames(1);
        // the blow: flash, shake, sparks and the heavy hit
        Assert.NotNull(GameObject.Find("ScreenFlash"));
        Assert.True(Must.MainCamera.Require<CameraShake>().Running);
        Assert.NotNull(GameObject.Find("BossBlow"));
        Assert.True(a.Audio.hitBoss.playCount > hits);

        // thrown, falling and landed: on the ground, over on its back, still watched for a moment
        bool filmed = false;
        for (int n = 0; n < 30; n++)
        {
            a.F.Frames(1);
            filmed |= brain.activeVirtualCamera == duel;
        }
        Assert.True(filmed, "the duel camera left at the blow");
        a.F.Seconds(1.5f);
        Assert.True(boss.IsAlive());
        Assert.Equal(ground, boss.transform.position.Y, 2);
        var up = Vector3.Transform(Vector3.UnitY, boss.transform.rotation);
        Assert.True(up.Y < 0.5f, $"the boss still stands: up {up}");
        // and the castle camera has the picture again
        Assert.NotSame(duel, brain.activeVirtualCamera);
    }
}
