/*
 * Checks mesh renderers: their world bounds, their place in the runtime's list of renderers, and
 * their private copy of a shared material. NewBox supplies a renderer showing the unit box,
 * optionally under a parent. The bounds tests read the bounds before changing anything, so a
 * cached value that is not refreshed would show up.
 */
using System.Numerics;
using Velto.Engine.Rendering;
using static Velto.Engine.Tests.Rendering.RenderFixtures;

namespace Velto.Engine.Tests.Rendering;

public class RendererTests
{
    static MeshRenderer NewBox(Transform? parent = null)
    {
        var go = new GameObject("Box", parent);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box;
        return r;
    }

    /// <summary>
    /// A yaw of 45 degrees widens the unit box to 0.5 * (cos 45 + sin 45), about 0.707, in x and z.
    /// In the last row a pitch of 90 degrees turns the tripled y axis into z, so the half extent of
    /// 1.5 moves there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        // position, euler, scale -> centre, half extents
        { new Vector3(5, 0, 0), Vector3.Zero, Vector3.One, new Vector3(5, 0, 0), new Vector3(0.5f) },
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 4, 6), Vector3.Zero, new Vector3(1, 2, 3) },
        { new Vector3(0, 1, 0), new Vector3(0, 45, 0), Vector3.One, new Vector3(0, 1, 0), new Vector3(MathF.Sqrt(0.5f), 0.5f, MathF.Sqrt(0.5f)) },
        { Vector3.Zero, new Vector3(90, 0, 0), new Vector3(1, 3, 1), Vector3.Zero, new Vector3(0.5f, 0.5f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_follow_position_rotation_and_scale(Vector3 pos, Vector3 euler, Vector3 scale, Vector3 center, Vector3 extents)
    {
        var rt = NewRuntime();
        var r = NewBox();
        _ = r.bounds; // cached once before the move
        r.transform.position = pos;
        r.transform.eulerAngles = euler;
        r.transform.localScale = scale;

        Near(center, r.bounds.Center);
        Near(extents, r.bounds.Extents);
    }

    /// <summary>
    /// The parent's move changes the child's world position without touching the child's own
    /// transform, and the new mesh has its centre at x = 1. Both must reach the bounds: (0, 2, 0)
    /// plus (0, 0, 7) plus (1, 0, 0) gives (1, 2, 7).
    /// </summary>
    [Fact]
    public void Bounds_follow_a_moving_parent_and_a_mesh_change()
    {
        var rt = NewRuntime();
        var parent = new GameObject("Parent");
        var r = NewBox(parent.transform);
        r.transform.localPosition = new Vector3(0, 2, 0);
        Near(new Vector3(0, 2, 0), r.bounds.Center);

        parent.transform.position = new Vector3(0, 0, 7);
        Near(new Vector3(0, 2, 7), r.bounds.Center);

        r.mesh = new MeshBuilder().AddBox(new Vector3(1, 0, 0), new Vector3(2, 2, 2), Color.white).ToMesh();
        Near(new Vector3(1, 2, 7), r.bounds.Center);
        Near(Vector3.One, r.bounds.Extents);
    }

    [Fact]
    public void Only_enabled_renderers_of_active_objects_are_listed()
    {
        var rt = NewRuntime();
        var boxes = new MeshRenderer[6];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = NewBox();

        boxes[0].enabled = false;
        boxes[2].gameObject.SetActive(false);
        EngineObject.Destroy(boxes[4].gameObject);
        // A frame runs between the changes so that the destruction is carried out. Box 0 is
        // enabled again only afterwards, so it has to find its way back into a list that has
        // changed meanwhile.
        rt.Frame(Dt);
        boxes[0].enabled = true;

        var listed = rt.Render.Renderers;
        Assert.Equal(new HashSet<Renderer> { boxes[0], boxes[1], boxes[3], boxes[5] }, new HashSet<Renderer>(listed));
        // Sets ignore order and hide duplicates, so the count is checked separately to catch a
        // renderer listed twice.
        Assert.Equal(4, listed.Count);

        // the swap-removal keeps every survivor's slot right
        foreach (var b in new[] { boxes[5], boxes[1] }) b.enabled = false;
        // The list fetched earlier is read again without asking for it anew, so it must reflect
        // later changes.
        Assert.Equal(new HashSet<Renderer> { boxes[0], boxes[3] }, new HashSet<Renderer>(listed));
        Assert.Equal(2, listed.Count);
    }

    [Fact]
    public void Own_material_is_cloned_once_and_leaves_the_shared_one_alone()
    {
        var rt = NewRuntime();
        var shared = new Material("Red", Color.red);
        var a = NewBox(); a.material = shared;
        var b = NewBox(); b.material = shared;

        var own = a.OwnMaterial();
        own.color = Color.blue;

        Assert.Same(own, a.OwnMaterial());
        Assert.Same(own, a.material);
        Assert.Equal(Color.red, shared.color);
        Assert.Same(shared, b.material);

        // Assigning a material drops the private copy, so the next request has to clone again and
        // not return the old one.
        a.material = shared;
        Assert.NotSame(own, a.OwnMaterial());
    }
}
