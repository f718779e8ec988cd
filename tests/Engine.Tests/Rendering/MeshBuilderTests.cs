/*
 * Checks the geometry that MeshBuilder produces and the bookkeeping that Mesh keeps about it.
 * Build makes one named shape and reports a point inside it, and the winding test uses that point
 * to tell outward from inward for each triangle. Other tests cover the bounds of the ready-made
 * unit meshes, appending one mesh to another under a mirroring matrix, and the version and bounds
 * after an edit.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;

namespace Velto.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "capsule", "cylinder", "cone", "wedge", "torus", "rotated", "mirrored" };

    /// <summary>
    /// Returns the mesh with a point that lies on the inner side of its faces, which the winding
    /// test needs as its reference. A name without its own case falls into the default branch and
    /// gives the mirrored cylinder.
    /// </summary>
    static Mesh Build(string shape, out Vector3 center)
    {
        var b = new MeshBuilder();
        center = new Vector3(1, 2, 3);
        var c = Color.red;
        switch (shape)
        {
            case "box": b.AddBox(center, new Vector3(1, 2, 3), c); break;
            case "sphere": b.AddSphere(center, 0.7f, c); break;
            case "capsule": b.AddCapsule(center, 0.5f, 3f, c); break;
            case "cylinder": b.AddCylinder(center, 0.5f, 2f, c); break;
            case "cone": b.AddCone(center, 0.5f, 1f, c); break;
            case "wedge": b.AddWedge(center, new Vector3(2, 1, 4), c); break;
            case "torus": b.AddTorus(center, 1f, 0.25f, c); break;
            case "rotated": b.AddBox(center, new Vector3(1, 2, 3), c, MathX.Euler(30, 60, 10)); break;
            default:
                // A scale of -1 in x reverses the winding of triangles, so the builder has to
                // compensate. The cylinder is added at (1, 2, 3) but ends up around (-1, 2, 3), so
                // the reported centre is mirrored as well.
                b.transform = Matrix4x4.CreateScale(-1, 1, 1);
                center = new Vector3(-1, 2, 3);
                b.AddCylinder(new Vector3(1, 2, 3), 0.5f, 2f, c);
                break;
        }
        return b.ToMesh(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_clockwise_from_outside_and_carry_their_face_normal(string shape)
    {
        var m = Build(shape, out var center);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        Assert.NotNull(n);
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]]; var b = v[t[i + 1]]; var c = v[t[i + 2]];
            var fn = Mesh.FaceNormal(a, b, c);
            // Triangles without area have no direction to check, and normalising a zero vector
            // would give NaN, which fails every comparison below.
            if (fn.LengthSquared() < 1e-12f) continue;
            fn = Vector3.Normalize(fn);
            var mid = (a + b + c) / 3;
            var outward = mid - center;
            if (shape == "torus")
            {
                // Seen from the centre of the ring, the inner half of the tube faces inwards, so
                // the reference moves to the nearest point on the tube's centre line. The ring
                // radius is 1, so a unit vector is enough: offsets of 1.25 and 0.75 along x become
                // 0.25 and -0.25, each pointing out of the tube.
                var flat = new Vector3(outward.X, 0, outward.Z);
                outward -= Vector3.Normalize(flat); // from the tube centre
            }
            Assert.True(Vector3.Dot(fn, outward) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // A cosine above 0.999 allows about 2.6 degrees. All three corners must carry the
            // normal of their own face, so faces at a larger angle to each other cannot share a
            // vertex.
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(fn, n[t[i + k]]) > 0.999f, $"{shape}: normal of triangle {i / 3} is not its face normal");
        }
        Assert.NotNull(m.colors);
        Assert.All(m.colors, col => Assert.Equal(Color.red, col));
    }

    /// <summary>
    /// The smallest and largest corner for each name. Capsule and cylinder are 2 units high, the
    /// plane has no height, and the others fit a unit cube.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> PrimitiveBounds => new()
    {
        { "Box", new Vector3(-0.5f), new Vector3(0.5f) },
        { "Sphere", new Vector3(-0.5f), new Vector3(0.5f) },
        { "Capsule", new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        { "Cylinder", new Vector3(-0.5f, -1, -0.5f), new Vector3(0.5f, 1, 0.5f) },
        { "Cone", new Vector3(-0.5f), new Vector3(0.5f) },
        { "Plane", new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(PrimitiveBounds))]
    public void Unit_primitives_have_unit_bounds(string name, Vector3 min, Vector3 max)
    {
        var m = name switch
        {
            "Box" => Mesh.Box,
            "Sphere" => Mesh.Sphere,
            "Capsule" => Mesh.Capsule,
            "Cylinder" => Mesh.Cylinder,
            "Cone" => Mesh.Cone,
            _ => Mesh.Plane,
        };
        Assert.True(Vector3.Distance(min, m.bounds.Min) < 1e-3f && Vector3.Distance(max, m.bounds.Max) < 1e-3f, $"{name}: {m.bounds}");
    }

    [Fact]
    public void Appending_a_mesh_tints_it_and_keeps_the_winding_under_a_mirror()
    {
        var part = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.white).ToMesh();
        // With row vectors the left matrix applies first: the box is mirrored and doubled in x,
        // then moved to z = 5. The negative factor would turn the faces inside out if the corner
        // order were kept.
        var m = new MeshBuilder().AddMesh(part, Matrix4x4.CreateScale(-2, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 5), Color.green).ToMesh();

        var v = m.vertices; var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var fn = Mesh.FaceNormal(v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // Taking away the moved centre leaves a vector from the middle of the box to the
            // triangle, which must agree with the face normal.
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3 - new Vector3(0, 0, 5);
            Assert.True(Vector3.Dot(fn, mid) > 0);
        }
        Assert.NotNull(m.colors);
        Assert.Equal(Color.green, m.colors[0]);
        Assert.Equal(2f, m.bounds.Size.X, 1e-4f);
    }

    [Fact]
    public void Editing_a_mesh_bumps_its_version_and_bounds()
    {
        var m = new Mesh();
        int v0 = m.version;
        m.vertices = new[] { Vector3.Zero, new Vector3(1, 2, 3) };
        Assert.True(m.version > v0);
        Assert.Equal(new Vector3(1, 2, 3), m.bounds.Max);

        int v1 = m.version;
        // Writing into the array does not pass through the vertices setter, so MarkChanged has to
        // announce it. The maximum must drop from (1, 2, 3) to (4, 0, 0) in y and z, which shows
        // that the bounds are computed afresh and not merely grown.
        m.vertices[1] = new Vector3(4, 0, 0);
        m.MarkChanged();
        Assert.True(m.version > v1);
        Assert.Equal(new Vector3(4, 0, 0), m.bounds.Max);
    }
}
