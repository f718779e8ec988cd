/*
 * Checks how a camera maps between world points, screen points and rays, what its frustum keeps,
 * and which camera counts as the main one. A runtime is made before the cameras, which are not
 * handed it as an argument. Screen positions are in pixels with y growing upwards around a centre
 * of (270, 480), and the z of a screen point is its depth along the view direction.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using static Velto.Engine.Tests.Rendering.RenderFixtures;

namespace Velto.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    // camera yaw (degrees about y), a point relative to the camera in its own axes, and where it must land
    public static TheoryData<float, Vector3, int, int> Cases => new()
    {
        { 0f, new Vector3(0, 0, 10), 0, 0 },
        { 0f, new Vector3(3, 0, 10), 1, 0 },
        { 0f, new Vector3(-3, 0, 10), -1, 0 },
        { 0f, new Vector3(0, 3, 10), 0, 1 },
        { 90f, new Vector3(0, 0, 10), 0, 0 },
        { 90f, new Vector3(3, 0, 10), 1, 0 },
        { -135f, new Vector3(2, -2, 5), 1, -1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Points_land_on_the_side_of_the_screen_centre_they_are_on(float yaw, Vector3 local, int sideX, int sideY)
    {
        var rt = NewRuntime();
        var cam = NewCamera(new Vector3(1, 2, 3), new Vector3(0, yaw, 0));
        // The point goes through the camera's own transform, so the expected side holds whatever
        // the yaw: (3, 0, 10) lands right of centre at 0 and at 90 degrees alike.
        var world = cam.transform.TransformPoint(local);

        var s = cam.WorldToScreenPoint(world);

        Assert.Equal(sideX, Side(s.X - 270f));
        Assert.Equal(sideY, Side(s.Y - 480f));
        Assert.Equal(local.Z, s.Z, 1e-3f);
    }

    /// <summary>
    /// Offsets under 0.01 pixel count as centred, which absorbs rounding in the projection. A NaN
    /// offset fails that comparison and makes MathF.Sign throw, so it cannot pass as centred.
    /// </summary>
    static int Side(float d) => MathF.Abs(d) < 0.01f ? 0 : MathF.Sign(d);

    [Fact]
    public void Edge_of_the_vertical_field_of_view_maps_to_the_top_of_the_screen()
    {
        var rt = NewRuntime();
        var cam = NewCamera(Vector3.Zero, Vector3.Zero);
        cam.fieldOfView = 90f;

        // The upper edge of a 90 degree view lies 45 degrees above forward. This point has a slope
        // of 10 / 10 = 1, exactly that edge, so y must be the full height of 960.
        var s = cam.WorldToScreenPoint(new Vector3(0, 10, 10));

        Assert.Equal(960f, s.Y, 1e-2f);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 800f, 4f)]
    [InlineData(30f, 200f, 10f, 950f, 25f)]
    [InlineData(-20f, -70f, 540f, 0f, 0.5f)]
    public void Screen_to_world_inverts_world_to_screen_and_the_ray_passes_through(float pitch, float yaw, float x, float y, float depth)
    {
        var rt = NewRuntime();
        var cam = NewCamera(new Vector3(-4, 3, 8), new Vector3(pitch, yaw, 0));
        var screen = new Vector3(x, y, depth);

        var world = cam.ScreenToWorldPoint(screen);
        Near(screen, cam.WorldToScreenPoint(world), 1e-2f);

        var ray = cam.ScreenPointToRay(screen);
        var toPoint = world - ray.origin;
        // The cross product of two unit vectors has the sine of their angle as its length, so it
        // is near zero for opposite directions too. The dot product below rules out a point behind
        // the ray.
        Assert.True(Vector3.Cross(Vector3.Normalize(toPoint), ray.direction).Length() < 1e-4f, "ray misses the point");
        Assert.True(Vector3.Dot(toPoint, ray.direction) > 0);
    }

    [Fact]
    public void Ray_through_the_centre_is_the_view_direction_from_the_near_plane()
    {
        var rt = NewRuntime();
        var cam = NewCamera(new Vector3(0, 5, 0), new Vector3(25, 40, 0));

        var ray = cam.ScreenPointToRay(new Vector2(270, 480));

        Near(cam.transform.forward, ray.direction, 1e-4f);
        Near(cam.transform.position + cam.transform.forward * cam.nearClipPlane, ray.origin, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]
    [InlineData(0f, 0f, -5f, false)]
    [InlineData(0f, 0f, 2000f, false)]
    [InlineData(60f, 0f, 20f, false)]
    [InlineData(6f, 0f, 20f, true)]
    [InlineData(0f, 0f, 0.1f, true)] // straddles the near plane
    public void Frustum_keeps_boxes_in_view_and_rejects_the_rest(float x, float y, float z, bool visible)
    {
        var rt = NewRuntime();
        var cam = NewCamera(Vector3.Zero, Vector3.Zero);
        // Boxes are 1 unit wide, so the one centred at z = 0.1 spans -0.4 to 0.6 and reaches
        // behind the camera, yet must be kept.
        var box = Aabb.FromCenterExtents(new Vector3(x, y, z), new Vector3(0.5f));

        Assert.Equal(visible, cam.GetFrustum().Intersects(box));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_and_skips_disabled_cameras()
    {
        var rt = NewRuntime();
        var plain = NewCamera(Vector3.Zero, Vector3.Zero, "Untagged");
        Assert.Same(plain, Camera.main);

        // Made without a tag argument, this camera must win although the untagged one came first.
        // The steps below build on each other: disabling it brings back the plain one, and
        // deactivating that one's object leaves none, hence null.
        var tagged = NewCamera(Vector3.Zero, Vector3.Zero);
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(plain, Camera.main);

        plain.gameObject.SetActive(false);
        Assert.Null(Camera.main);
    }
}
