using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Rendering;

/// <summary>
/// Builds a faceted low-poly mesh out of parts. Every face gets its own vertices with the face normal,
/// so the result shades flat; each part carries one vertex colour. A part is placed at its centre with an
/// optional rotation about that centre, then by <see cref="transform"/> (handy for groups of parts).
/// Round shapes revolve about their local y axis.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> verts = new(256);
    readonly List<Vector3> norms = new(256);
    readonly List<Color> cols = new(256);
    readonly List<int> tris = new(384);

    /// <summary>Applied after each part's own placement.</summary>
    public Matrix4x4 transform = Matrix4x4.Identity;

    // current part
    Matrix4x4 partM;
    bool partFlip;
    Color partColor;
    readonly Vector3[] poly = new Vector3[64];

    public int vertexCount => verts.Count;

    public MeshBuilder Clear()
    {
        verts.Clear(); norms.Clear(); cols.Clear(); tris.Clear();
        transform = Matrix4x4.Identity;
        return this;
    }

    /// <summary>Position, rotation (Euler degrees) and scale as a matrix, for <see cref="transform"/> and <see cref="AddMesh"/>.</summary>
    public static Matrix4x4 TRS(Vector3 position, Vector3 eulerDegrees, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public Mesh ToMesh(string name = "")
    {
        var m = new Mesh(name);
        m.vertices = verts.ToArray();
        m.normals = norms.ToArray();
        m.colors = cols.ToArray();
        m.triangles = tris.ToArray();
        return m;
    }

    // ---- parts ----

    /// <summary>Axis-aligned (before <paramref name="rotation"/>) box of the given full size.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                // the four corners of the face at h[axis] * s, in cyclic order
                for (int k = 0; k < 4; k++)
                {
                    float u = (k == 0 || k == 3) ? -1 : 1, v = (k < 2) ? -1 : 1;
                    poly[k] = axis switch
                    {
                        0 => new Vector3(s * h.X, u * h.Y, v * h.Z),
                        1 => new Vector3(u * h.X, s * h.Y, v * h.Z),
                        _ => new Vector3(u * h.X, v * h.Y, s * h.Z),
                    };
                }
                var outward = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
                Face(4, outward);
            }
        }
        return this;
    }

    /// <summary>Low-poly sphere.</summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, Color color, Quaternion? rotation = null, int segments = 12, int rings = 6) =>
        AddSphere(center, new Vector3(radius * 2), color, rotation, segments, rings);

    /// <summary>Low-poly ellipsoid of the given full size.</summary>
    public MeshBuilder AddSphere(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, int segments = 12, int rings = 6)
    {
        BeginPart(center, rotation, color);
        rings = Math.Max(2, rings);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        for (int j = 0; j <= rings; j++)
        {
            float a = MathF.PI * j / rings;
            profile[j] = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 0.5f;
        }
        Revolve(profile, segments, size, false, false);
        return this;
    }

    /// <summary>Capsule along local y; <paramref name="height"/> includes both caps.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 12, int capRings = 3)
    {
        BeginPart(center, rotation, color);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height * 0.5f - radius);
        Span<Vector2> profile = stackalloc Vector2[2 * capRings + 2];
        int n = 0;
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            profile[n++] = new Vector2(MathF.Sin(a) * radius, -half - MathF.Cos(a) * radius);
        }
        for (int j = 0; j <= capRings; j++)
        {
            float a = MathF.PI * 0.5f * j / capRings;
            profile[n++] = new Vector2(MathF.Cos(a) * radius, half + MathF.Sin(a) * radius);
        }
        Revolve(profile[..n], segments, Vector3.One, false, false);
        return this;
    }

    /// <summary>Closed cylinder along local y.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 12) =>
        AddCylinder(center, radius, radius, height, color, rotation, segments);

    /// <summary>Closed cylinder along local y whose radius goes from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float bottomRadius, float topRadius, float height, Color color, Quaternion? rotation = null, int segments = 12)
    {
        BeginPart(center, rotation, color);
        Span<Vector2> profile = stackalloc Vector2[2];
        profile[0] = new Vector2(bottomRadius, -height * 0.5f);
        profile[1] = new Vector2(topRadius, height * 0.5f);
        Revolve(profile, segments, Vector3.One, bottomRadius > 0, topRadius > 0);
        return this;
    }

    /// <summary>Cone along local y: base disc at -height/2, apex at +height/2.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, int segments = 12) =>
        AddCylinder(center, radius, 0, height, color, rotation, segments);

    /// <summary>Flat rectangle in the local xz plane, facing +y.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        poly[0] = new Vector3(-x, 0, -z); poly[1] = new Vector3(-x, 0, z);
        poly[2] = new Vector3(x, 0, z); poly[3] = new Vector3(x, 0, -z);
        Face(4, Vector3.UnitY);
        return this;
    }

    /// <summary>Flat rectangle in the local xy plane, facing -z.</summary>
    public MeshBuilder AddQuad(Vector3 center, Vector2 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        float x = size.X * 0.5f, y = size.Y * 0.5f;
        poly[0] = new Vector3(-x, -y, 0); poly[1] = new Vector3(-x, y, 0);
        poly[2] = new Vector3(x, y, 0); poly[3] = new Vector3(x, -y, 0);
        Face(4, -Vector3.UnitZ);
        return this;
    }

    /// <summary>
    /// Ramp filling the box of <paramref name="size"/>: the slope rises along +z from the bottom front edge
    /// to the top back edge; the back (+z) face is vertical.
    /// </summary>
    public MeshBuilder AddWedge(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        BeginPart(center, rotation, color);
        var h = size * 0.5f;
        var b0 = new Vector3(-h.X, -h.Y, -h.Z); var b1 = new Vector3(h.X, -h.Y, -h.Z);
        var b2 = new Vector3(h.X, -h.Y, h.Z); var b3 = new Vector3(-h.X, -h.Y, h.Z);
        var t2 = new Vector3(h.X, h.Y, h.Z); var t3 = new Vector3(-h.X, h.Y, h.Z);
        Quad(b0, b1, b2, b3, -Vector3.UnitY);
        Quad(b3, b2, t2, t3, Vector3.UnitZ);
        Quad(b0, b1, t2, t3, new Vector3(0, size.Z, -size.Y));
        Tri(b1, b2, t2, Vector3.UnitX);
        Tri(b0, b3, t3, -Vector3.UnitX);
        return this;
    }

    /// <summary>Ring lying in the local xz plane around y: <paramref name="radius"/> to the tube centre.</summary>
    public MeshBuilder AddTorus(Vector3 center, float radius, float tubeRadius, Color color, Quaternion? rotation = null, int segments = 12, int sides = 6)
    {
        BeginPart(center, rotation, color);
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments, am = (a0 + a1) * 0.5f;
            var tubeMid = new Vector3(MathF.Cos(am), 0, MathF.Sin(am)) * radius;
            for (int j = 0; j < sides; j++)
            {
                float b0 = MathF.Tau * j / sides, b1 = MathF.Tau * (j + 1) / sides;
                poly[0] = TorusPoint(a0, b0, radius, tubeRadius);
                poly[1] = TorusPoint(a1, b0, radius, tubeRadius);
                poly[2] = TorusPoint(a1, b1, radius, tubeRadius);
                poly[3] = TorusPoint(a0, b1, radius, tubeRadius);
                var c = (poly[0] + poly[1] + poly[2] + poly[3]) * 0.25f;
                Face(4, c - tubeMid);
            }
        }
        return this;
    }

    static Vector3 TorusPoint(float a, float b, float R, float r)
    {
        float d = R + r * MathF.Cos(b);
        return new Vector3(d * MathF.Cos(a), r * MathF.Sin(b), d * MathF.Sin(a));
    }

    /// <summary>Appends another mesh through <paramref name="m"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 m, Color? tint = null)
    {
        var full = m * transform;
        bool flip = full.GetDeterminant() < 0;
        var t = tint ?? Color.white;
        int b = verts.Count;
        var mv = mesh.vertices; var mn = mesh.normals; var mc = mesh.colors;
        Matrix4x4.Invert(full, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mv.Length; i++)
        {
            verts.Add(Vector3.Transform(mv[i], full));
            var n = mn != null && i < mn.Length ? Vector3.TransformNormal(mn[i], nm) : Vector3.Zero;
            norms.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero);
            var c = mc != null && i < mc.Length ? mc[i] : Color.white;
            cols.Add(new Color(c.r * t.r, c.g * t.g, c.b * t.b, c.a * t.a));
        }
        var mt = mesh.triangles;
        for (int i = 0; i + 2 < mt.Length; i += 3)
        {
            tris.Add(b + mt[i]);
            tris.Add(b + (flip ? mt[i + 2] : mt[i + 1]));
            tris.Add(b + (flip ? mt[i + 1] : mt[i + 2]));
        }
        return this;
    }

    // ---- internals ----

    void BeginPart(Vector3 center, Quaternion? rotation, Color color)
    {
        partM = (rotation.HasValue ? Matrix4x4.CreateFromQuaternion(rotation.Value) : Matrix4x4.Identity)
                * Matrix4x4.CreateTranslation(center) * transform;
        partFlip = partM.GetDeterminant() < 0;
        partColor = color;
    }

    /// <summary>
    /// Revolves a profile of (radius, y) points, bottom to top, about y. Rings of radius 0 close into a point;
    /// caps close the ends with one flat polygon each.
    /// </summary>
    void Revolve(ReadOnlySpan<Vector2> profile, int segments, Vector3 scale, bool capBottom, bool capTop)
    {
        segments = Math.Clamp(segments, 3, poly.Length);
        for (int j = 0; j + 1 < profile.Length; j++)
        {
            var p0 = profile[j]; var p1 = profile[j + 1];
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                int n = 0;
                if (p0.X > 1e-6f)
                {
                    poly[n++] = Ring(p0, a0, scale);
                    poly[n++] = Ring(p0, a1, scale);
                }
                else poly[n++] = Ring(p0, 0, scale);
                if (p1.X > 1e-6f)
                {
                    poly[n++] = Ring(p1, a1, scale);
                    poly[n++] = Ring(p1, a0, scale);
                }
                else poly[n++] = Ring(p1, 0, scale);
                if (n < 3) continue;
                var c = Vector3.Zero;
                for (int k = 0; k < n; k++) c += poly[k];
                Face(n, c / n);
            }
        }
        if (capBottom) Cap(profile[0], segments, scale, -1);
        if (capTop) Cap(profile[^1], segments, scale, 1);
    }

    void Cap(Vector2 ring, int segments, Vector3 scale, float side)
    {
        for (int i = 0; i < segments; i++) poly[i] = Ring(ring, MathF.Tau * i / segments, scale);
        Face(segments, new Vector3(0, side, 0));
    }

    static Vector3 Ring(Vector2 p, float a, Vector3 scale) =>
        new(p.X * MathF.Cos(a) * scale.X, p.Y * scale.Y, p.X * MathF.Sin(a) * scale.Z);

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        poly[0] = a; poly[1] = b; poly[2] = c; poly[3] = d;
        Face(4, outward);
    }

    void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        poly[0] = a; poly[1] = b; poly[2] = c;
        Face(3, outward);
    }

    /// <summary>Emits the convex planar polygon poly[0..n) (cyclic order, part space) facing <paramref name="outward"/>.</summary>
    void Face(int n, Vector3 outward)
    {
        var local = PolyNormal(n);
        bool reverse = Vector3.Dot(local, outward) < 0;
        if (partFlip) reverse = !reverse;
        int b = verts.Count;
        for (int k = 0; k < n; k++)
        {
            var p = poly[reverse ? n - 1 - k : k];
            verts.Add(Vector3.Transform(p, partM));
            cols.Add(partColor);
        }
        // the face normal from the final positions, which now wind clockwise seen from outside
        var fn = Vector3.Zero;
        for (int k = 1; k + 1 < n; k++) fn += Mesh.FaceNormal(verts[b], verts[b + k], verts[b + k + 1]);
        fn = fn.LengthSquared() > 1e-24f ? Vector3.Normalize(fn) : Vector3.UnitY;
        for (int k = 0; k < n; k++) norms.Add(fn);
        for (int k = 1; k + 1 < n; k++)
        {
            tris.Add(b);
            tris.Add(b + k);
            tris.Add(b + k + 1);
        }
    }

    Vector3 PolyNormal(int n)
    {
        var s = Vector3.Zero;
        for (int k = 1; k + 1 < n; k++) s += Mesh.FaceNormal(poly[0], poly[k], poly[k + 1]);
        return s;
    }
}
