#nullable disable
using System.Numerics;
using Velto;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Tests.Track.Combat;

public class ClearViewTests
{
    [Fact]
    public void A_hammer_frame_fades_while_the_camera_passes_it_and_gets_its_own_material_back()
    {
        using var a = new Arena("length 80\ntrap hammer 3 30\n");
        var beam = GameObject.Find("Beam").GetComponent<MeshRenderer>();
        var own = beam.material;
        GameObject.Find("BaiChui").GetComponent<XianJing>().enabled = false; // the runner passes unharmed
        a.F.StartRun();
        float lowest = 1f;
        bool sawOwnBefore = false;
        // run until the camera is well past the frame
        while (Camera.main.transform.position.Z < 34f && a.F.Rt.Time.Now < 10)
        {
            a.F.Frames(1);
            if (Camera.main.transform.position.Z < 14f && beam.material == own) sawOwnBefore = true;
            if (beam.material != own)
            {
                Assert.True(beam.material.transparent);
                lowest = MathF.Min(lowest, beam.material.color.a);
            }
        }
        Assert.True(sawOwnBefore);
        Assert.True(lowest <= 0.25f, $"lowest alpha {lowest}");
        a.F.Seconds(0.5f);
        Assert.Same(own, beam.material);
        Assert.False(own.transparent);
        Assert.Equal(1f, own.color.a);
    }
}
