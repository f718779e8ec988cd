/*
 * Checks that a trap's beam turns see-through while the camera passes and is then restored. Both
 * tests disable the trap's XianJing so that the runner survives, start the run and step frames
 * until the camera is beyond the frame. The fade swaps in another material, so the tests compare
 * references to tell which one the beam wears.
 */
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
        var beam = Must.Find("Beam").Require<MeshRenderer>();
        var own = beam.RequireMaterial();
        Must.Find("BaiChui").Require<XianJing>().enabled = false; // the runner passes unharmed
        a.F.StartRun();
        float lowest = 1f;
        bool sawOwnBefore = false;
        // run until the camera is well past the frame
        while (Must.MainCamera.transform.position.Z < 34f && a.F.Rt.Time.Now < 10)
        {
            a.F.Frames(1);
            // The beam must be seen in its own material early in the run, or the later swap would
            // prove nothing.
            if (Must.MainCamera.transform.position.Z < 14f && beam.material == own) sawOwnBefore = true;
            if (beam.material != own)
            {
                Assert.True(beam.RequireMaterial().transparent);
                lowest = MathF.Min(lowest, beam.RequireMaterial().color.a);
            }
        }
        Assert.True(sawOwnBefore);
        Assert.True(lowest <= 0.25f, $"lowest alpha {lowest}");
        a.F.Seconds(0.5f);
        Assert.Same(own, beam.material);
        // The fade must not touch the beam's own material: it has to come back opaque and with
        // full alpha.
        Assert.False(own.transparent);
        Assert.Equal(1f, own.color.a);
    }

    [Fact]
    public void A_piece_without_a_material_in_the_camera_s_way_is_left_as_it_is()
    {
        using var a = new Arena("length 80\ntrap hammer 3 30\n");
        var beam = Must.Find("Beam").Require<MeshRenderer>();
        beam.material = null;
        Must.Find("BaiChui").Require<XianJing>().enabled = false;
        a.F.StartRun();
        while (Must.MainCamera.transform.position.Z < 34f && a.F.Rt.Time.Now < 10) a.F.Frames(1);
        // The loop also stops at 10 s, so this makes sure that the camera really got past the
        // beam.
        Assert.True(Must.MainCamera.transform.position.Z >= 34f, "the camera passed the frame");
        Assert.Null(beam.material);
    }
}
