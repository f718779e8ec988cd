/*
 * Tests how a CameraBrain picks one of several virtual cameras and drives the real camera on its
 * own object. Position, direction and field of view are read back from that camera after running
 * frames, since the brain acts during a frame and not when a property is set. The tests cover the
 * blend between two cameras, the choice among equal priorities and the case where none is left.
 */
using System.Numerics;
using Velto.Engine.Rendering;
using static Velto.Engine.Tests.Rendering.RenderFixtures;

namespace Velto.Engine.Tests.Rendering;

public class CameraBrainTests
{
    static VirtualCamera NewVirtual(Vector3 position, float fov, int priority = 10, bool active = true)
    {
        var go = new GameObject("Vcam");
        go.transform.position = position;
        var v = go.AddComponent<VirtualCamera>();
        v.fieldOfView = fov;
        v.priority = priority;
        // Activation comes last, when position, field of view and priority are already set.
        go.SetActive(active);
        return v;
    }

    static (Camera cam, CameraBrain brain) NewBrainCamera()
    {
        var cam = NewCamera(new Vector3(0, 0, -50), Vector3.Zero);
        return (cam, cam.gameObject.AddComponent<CameraBrain>());
    }

    [Fact]
    public void Switching_live_camera_blends_then_follows_its_fov()
    {
        var rt = NewRuntime();
        var (cam, brain) = NewBrainCamera();
        var a = NewVirtual(new Vector3(0, 0, 0), 60f);
        rt.Frame(Dt);
        Near(a.transform.position, cam.transform.position);  // the first live camera is a cut
        Assert.Equal(60f, cam.fieldOfView, 1e-3f);

        // Priority 20 beats the default 10, so this camera takes over without the first one being
        // disabled.
        var b = NewVirtual(new Vector3(10, 0, 0), 40f, priority: 20);
        b.transform.eulerAngles = new Vector3(0, 90, 0);
        Run(rt, 0.25f);
        Assert.Same(b, brain.activeVirtualCamera);
        Assert.True(brain.isBlending);
        // The blend goes from x = 0 to 10 and from 60 to 40 degrees; the wide ranges only require
        // it to be clearly under way, whatever its curve.
        Assert.InRange(cam.transform.position.X, 2f, 8f);
        Assert.InRange(cam.fieldOfView, 43f, 57f);

        Run(rt, 0.3f);
        Assert.False(brain.isBlending);
        Near(b.transform.position, cam.transform.position);
        Near(b.transform.forward, cam.transform.forward);
        Assert.Equal(40f, cam.fieldOfView, 1e-3f);

        // Once the blend is over, changes to the live camera must arrive within a single frame and
        // not start another blend.
        b.fieldOfView = 70f;
        b.transform.position = new Vector3(10, 5, 0);
        rt.Frame(Dt);
        Assert.Equal(70f, cam.fieldOfView, 1e-3f);
        Near(b.transform.position, cam.transform.position);
    }

    [Fact]
    public void Equal_priorities_go_to_the_most_recently_enabled()
    {
        var rt = NewRuntime();
        var (cam, brain) = NewBrainCamera();
        var a = NewVirtual(new Vector3(1, 0, 0), 60f);
        // Created later but inactive, so it must not be chosen until it is activated below.
        var b = NewVirtual(new Vector3(2, 0, 0), 60f, active: false);
        rt.Frame(Dt);
        Assert.Same(a, brain.activeVirtualCamera);

        b.gameObject.SetActive(true);
        rt.Frame(Dt);
        Assert.Same(b, brain.activeVirtualCamera);
        Assert.True(b.isLive);

        // Switching off and on within one frame is enough to make this camera the most recently
        // enabled again.
        a.enabled = false;
        a.enabled = true;
        rt.Frame(Dt);
        Assert.Same(a, brain.activeVirtualCamera);
        Assert.False(b.isLive);
    }

    [Fact]
    public void Without_a_live_virtual_camera_the_camera_stays()
    {
        var rt = NewRuntime();
        var (cam, brain) = NewBrainCamera();
        var a = NewVirtual(new Vector3(3, 4, 5), 50f);
        rt.Frame(Dt);
        a.gameObject.SetActive(false);
        // Moved after deactivation, so a brain that still followed it would drag the real camera
        // to x = 100.
        a.transform.position = new Vector3(100, 0, 0);
        Run(rt, 0.2f);

        // The selection is cleared, yet the last position and field of view remain on the real
        // camera.
        Assert.Null(brain.activeVirtualCamera);
        Near(new Vector3(3, 4, 5), cam.transform.position);
        Assert.Equal(50f, cam.fieldOfView, 1e-3f);
    }
}
