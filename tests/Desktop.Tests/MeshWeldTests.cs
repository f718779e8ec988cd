/*
 * Checks the two steps of MeshCache that shrink flat-shaded meshes: IsFaceted tells whether the
 * normals follow the faces, and Weld joins corners that agree in position and colour. One test
 * welds a figure of several shapes, the other covers meshes that must stay as they are.
 */
using System.Numerics;
using Velto.Desktop.Render;
using Velto.Engine;
using Velto.Engine.Rendering;

namespace Velto.Desktop.Tests;

public class MeshWeldTests
{
    static Mesh Figure() => new MeshBuilder()
        .AddSphere(new Vector3(0, 1.6f, 0), 0.3f, Color.Rgb(250, 210, 160), null, 10, 7)
        .AddCapsule(new Vector3(0, 0.9f, 0), 0.25f, 0.9f, Color.Rgb(40, 90, 220), null, 8)
        .AddBox(new Vector3(0.4f, 0.9f, 0), new Vector3(0.1f, 0.5f, 0.1f), Color.Rgb(40, 90, 220))
        .AddCone(new Vector3(0, 2f, 0), 0.2f, 0.3f, Color.Rgb(200, 40, 40))
        .ToMesh("figure");

    [Fact]
    public void A_faceted_mesh_is_joined_into_fewer_corners_drawing_the_same_triangles_in_the_same_colours()
    {
        var m = Figure();
        Assert.True(MeshCache.IsFaceted(m.vertices, m.normals!, m.triangles));
        Assert.True(MeshCache.Weld(m.vertices, m.colors, m.triangles, out var v, out var c, out var t));

        Assert.True(v.Length * 2 < m.vertices.Length, $"{v.Length} of {m.vertices.Length} corners left");
        Assert.Equal(m.triangles.Length, t.Length);
        for (int i = 0; i < t.Length; i++)
        {
            // Welding renumbers the corners, so old and new are compared through their index
            // lists, which must keep the same order.
            Assert.Equal(m.vertices[m.triangles[i]], v[t[i]]);
            Assert.Equal(m.colors![m.triangles[i]], c![t[i]]);
        }
    }

    [Fact]
    public void Smooth_normals_and_corners_shared_by_two_colours_are_left_as_they_are()
    {
        // a smooth sphere: the corner normals point away from the centre, not along the faces
        var m = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.white, null, 12, 6).ToMesh();
        // On a sphere around the origin, a corner's direction from the centre is its smooth
        // normal.
        var smooth = m.vertices.Select(Vector3.Normalize).ToArray();
        Assert.False(MeshCache.IsFaceted(m.vertices, smooth, m.triangles));

        // two squares edge to edge in different colours: their common edge keeps a corner per colour
        var two = new MeshBuilder()
            .AddQuad(new Vector3(0, 0, 0), Vector2.One, Color.Rgb(255, 0, 0))
            .AddQuad(new Vector3(1, 0, 0), Vector2.One, Color.Rgb(0, 0, 255))
            .ToMesh();
        // Nothing can be joined, so Weld returns false and the 2 * 4 corners remain.
        Assert.False(MeshCache.Weld(two.vertices, two.colors, two.triangles, out var v, out _, out _));
        Assert.Equal(8, v.Length);
    }
}
