using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Track.Combat;

/// <summary>The armour a runner wears stays on through the victory pose, and its chest piece shows on the side turned to the camera.</summary>
public class VictoryArmourTests
{
    static List<string> Worn(PlayerMove runner) =>
        Enumerable.Range(0, runner.BodysPart!.childCount).Select(runner.BodysPart!.GetChild).Where(t => t.gameObject.activeSelf).Select(t => t.name).ToList();

    [Fact]
    public void The_victory_pose_keeps_every_armour_piece_and_shows_the_cuirass_to_the_camera()
    {
        using var a = new Arena();
        a.F.StartRun();
        var runner = a.Runner;
        runner.Level = 220;
        a.F.Frames(2);
        var worn = Worn(runner);
        Assert.Contains("ChestPlate", worn);

        runner.SuccessShow();
        a.F.Seconds(0.5f);
        runner.SucceessNormalGround();
        a.F.Seconds(1f); // turned to the camera, still celebrating
        Assert.True(runner.isOver);
        var after = Worn(runner);
        Assert.Equal(worn, after);

        var plate = runner.BodysPart!.RequireChild("ChestPlate");
        var eye = ChengBaoPos.instance.cinemationSuccess!.transform.position;
        var centre = plate.position;
        var mesh = plate.Require<SkinnedMeshRenderer>().mesh;
        Assert.NotNull(mesh);
        float nearest = mesh.vertices.Min(v => Vector3.Distance(plate.TransformPoint(v), eye));
        // some of the cuirass lies in front of the chest as the camera sees it
        Assert.True(nearest < Vector3.Distance(centre, eye) - 0.1f, $"nearest plate point {nearest:0.00}, chest {Vector3.Distance(centre, eye):0.00}");
    }
}
