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

    // the corners a lit-flat mesh is drawn with: each drawn face must keep its corners, colours and
    // winding, and find its own normal on its last corner once every face has been laid out
    static void AssertFacesLitFlat(Mesh m, Vector3[] v, Color[]? c, Vector3[] n, int[] draw)
    {
        Assert.Equal(m.triangles.Length, draw.Length);
        var t = m.triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            // drawn as the mesh's corners 0, 2, 1, turned round by some steps
            int[] want = { t[k], t[k + 2], t[k + 1] };
            int turn = Enumerable.Range(0, 3).FirstOrDefault(r => v[draw[k]] == m.vertices[want[r]] && v[draw[k + 1]] == m.vertices[want[(r + 1) % 3]], -1);
            Assert.True(turn >= 0, $"face {k / 3} lost its corners or its winding");
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(m.vertices[want[(turn + i) % 3]], v[draw[k + i]]);
                if (m.colors != null) Assert.Equal(m.colors[want[(turn + i) % 3]], c![draw[k + i]]);
            }
            var face = Vector3.Normalize(Mesh.FaceNormal(m.vertices[t[k]], m.vertices[t[k + 1]], m.vertices[t[k + 2]]));
            Assert.True(Vector3.Dot(face, n[draw[k + 2]]) > 0.9999f, $"face {k / 3}: last corner's normal {n[draw[k + 2]]}, face {face}");
        }
    }

    [Fact]
    public void Lit_flat_every_face_carries_its_normal_on_its_last_corner_with_fewer_corners_than_the_builder_made()
    {
        var m = Figure();
        Assert.True(MeshCache.Weld(m.vertices, m.colors, m.triangles, out var wv, out var wc, out var wt));
        MeshCache.FlatCorners(wv, wc, wt, out var v, out var c, out var n, out var draw);

        AssertFacesLitFlat(m, v, c, n, draw);
        Assert.True(v.Length < m.vertices.Length * 3 / 4, $"{v.Length} corners for the builder's {m.vertices.Length}");
    }

    [Fact]
    public void Lit_flat_faces_share_corners_only_where_their_normals_agree_and_copy_the_rest()
    {
        // a closed box joined to its 8 corners: 12 faces need more corners than that, a square's two halves can share
        var box = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(1, 2, 3), Color.white).ToMesh();
        Assert.True(MeshCache.Weld(box.vertices, box.colors, box.triangles, out var wv, out var wc, out var wt));
        Assert.Equal(8, wv.Length);
        MeshCache.FlatCorners(wv, wc, wt, out var v, out var c, out var n, out var draw);
        var welded = new Mesh { vertices = wv, colors = wc, triangles = wt };
        AssertFacesLitFlat(welded, v, c, n, draw);
        Assert.InRange(v.Length, 8, 12);

        // no normals and a face of no area among them (drawn as nothing, but laid out all the same)
        var bare = new Mesh
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, new Vector3(2, 0, 0) },
            triangles = new[] { 0, 2, 1, 0, 1, 3 },
        };
        MeshCache.FlatCorners(bare.vertices, null, bare.triangles, out var bv, out var bc, out var bn, out var bd);
        Assert.Null(bc);
        Assert.Equal(6, bd.Length);
        Assert.True(Vector3.Dot(Vector3.Normalize(Mesh.FaceNormal(bare.vertices[0], bare.vertices[2], bare.vertices[1])), bn[bd[2]]) > 0.9999f);
        Assert.True(bn[bd[5]].LengthSquared() > 0.99f, "a face of no area still gets a unit normal");
    }
}

