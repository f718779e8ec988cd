using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Gfx;
using Velto.Engine;
using Velto.Engine.Rendering;
using EMesh = Velto.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Render;

/// <summary>
/// GPU copies of engine meshes, keyed by reference and re-uploaded when a mesh's version changes.
/// Meshes not drawn for a while are freed; <see cref="Sweep"/> with age 0 frees everything not drawn this frame.
/// A detailed mesh of one colour may be drawn, when it covers only a few pixels, as one of three shared
/// stand-ins (two low-poly ellipsoids and an octahedron) filling its bounds in its average colour: every
/// small part of every figure then goes in the same few instanced draws.
/// </summary>
sealed class MeshCache : IDisposable
{
    public sealed class Entry
    {
        public RlMesh Gpu;
        public int Version = int.MinValue;
        public int LastUsed;
        public bool Valid;
        public int Triangles;
        /// <summary>True when the mesh has its own smooth normals, lit per pixel; otherwise each face is lit flat.</summary>
        public bool Smooth;
        /// <summary>
        /// True when the mesh may be drawn as one of the shared stand-ins: a unit ellipsoid placed over its
        /// bounds by <see cref="StandInFit"/> (in the mesh's own space), tinted <see cref="StandInColour"/>.
        /// </summary>
        public bool HasStandIn;
        public Matrix4x4 StandInFit;
        public Vector4 StandInColour;
    }

    // stand-ins are used only when they save a good part of the triangles
    const int NearSegments = 6, NearRings = 4, MidRings = 3, FarSegments = 4, FarRings = 2;
    const int NearTriangles = NearSegments * 2 + NearSegments * (NearRings - 2) * 2;
    const float MaxColourSpread = 0.08f;

    readonly Dictionary<EMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EMesh> doomed = new();

    /// <summary>The shared unit stand-ins (diameter 1 at the origin), by falling size on screen.</summary>
    public Entry? Near, Mid, Far;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, or null when it has nothing to draw.</summary>
    public Entry? Get(EMesh mesh, int frame)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        if (e.Version != mesh.version)
        {
            Release(e);
            e.Valid = Upload(mesh, out e.Gpu, out e.Smooth, ref welded);
            e.Triangles = e.Valid ? mesh.triangleCount : 0;
            if (e.Valid) MakeStandIns(mesh, e);
            e.Version = mesh.version;
            Uploads++;
        }
        e.LastUsed = frame;
        return e.Valid ? e : null;
    }

    /// <summary>Frees meshes last drawn more than <paramref name="maxAge"/> frames before <paramref name="frame"/>.</summary>
    public void Sweep(int frame, int maxAge)
    {
        doomed.Clear();
        foreach (var kv in entries)
            if (frame - kv.Value.LastUsed > maxAge) doomed.Add(kv.Key);
        foreach (var m in doomed)
        {
            Release(entries[m]);
            entries.Remove(m);
        }
        doomed.Clear();
    }

    static void Release(Entry e)
    {
        e.HasStandIn = false;
        if (!e.Valid) return;
        ProceduralMesh.Free(ref e.Gpu);
        e.Valid = false;
    }

    void MakeStandIns(EMesh m, Entry e)
    {
        if (m.triangleCount < NearTriangles * 3 / 2) return;
        if (!UniformColour(m, out var colour)) return;
        var b = m.bounds;
        e.StandInFit = Matrix4x4.CreateScale(Vector3.Max(b.Size, new Vector3(1e-4f)));
        e.StandInFit.Translation = b.Center;
        e.StandInColour = colour.ToVector4();
        Near ??= UnitStandIn(NearSegments, NearRings);
        Mid ??= UnitStandIn(NearSegments, MidRings);
        Far ??= UnitStandIn(FarSegments, FarRings);
        e.HasStandIn = Near.Valid && Mid.Valid && Far.Valid;
    }

    Entry UnitStandIn(int segments, int rings) =>
        StandIn(new Velto.Engine.Rendering.MeshBuilder().AddSphere(Vector3.Zero, Vector3.One, Velto.Engine.Color.white, null, segments, rings).ToMesh());

    Entry StandIn(EMesh m)
    {
        var e = new Entry { Version = m.version, Triangles = m.triangleCount };
        e.Valid = Upload(m, out e.Gpu, out e.Smooth, ref welded);
        return e;
    }

    /// <summary>The average vertex colour, when every vertex is close to it.</summary>
    static bool UniformColour(EMesh m, out Velto.Engine.Color avg)
    {
        avg = Velto.Engine.Color.white;
        var c = m.colors;
        if (c == null || c.Length == 0) return true;
        var sum = Vector4.Zero;
        for (int i = 0; i < c.Length; i++) sum += c[i].ToVector4();
        var a = sum / c.Length;
        for (int i = 0; i < c.Length; i++)
        {
            var d = Vector4.Abs(c[i].ToVector4() - a);
            if (MathF.Max(MathF.Max(d.X, d.Y), MathF.Max(d.Z, d.W)) > MaxColourSpread) return false;
        }
        avg = new Velto.Engine.Color(a.X, a.Y, a.Z, a.W);
        return true;
    }

    int welded;
    /// <summary>Meshes uploaded with their faces' corners joined.</summary>
    public int Welded => welded;

    static bool Upload(EMesh m, out RlMesh gpu, out bool smooth, ref int welded)
    {
        gpu = default;
        smooth = false;
        var v = m.vertices;
        var t = m.triangles;
        int n = v.Length;
        if (n == 0 || t.Length < 3) return false;
        for (int i = 0; i < t.Length; i++)
            if ((uint)t[i] >= (uint)n) return false;

        var srcN = m.normals != null && m.normals.Length == n ? m.normals : null;
        var srcC = m.colors != null && m.colors.Length == n ? m.colors : null;
        if (srcN == null || IsFaceted(v, srcN, t))
        {
            // corners in one place with one colour become one vertex, and each face's normal rides on its last corner
            if (Weld(v, srcC, t, out var wv, out var wc, out var wt)) { v = wv; srcC = wc; t = wt; welded++; }
            FlatCorners(v, srcC, t, out var fv, out var fc, out var fn, out var draw);
            gpu = fv.Length <= ProceduralMesh.MaxIndexedVertices
                ? ProceduralMesh.Upload(fv, fn, Colours(fc, fv.Length), Indices(draw), default, false, false)
                : Unindexed(fv, fn, fc, draw, true);
            return true;
        }

        smooth = true;
        var idx = new int[t.Length];
        for (int k = 0; k + 2 < t.Length; k += 3) { idx[k] = t[k]; idx[k + 1] = t[k + 2]; idx[k + 2] = t[k + 1]; }
        gpu = n <= ProceduralMesh.MaxIndexedVertices
            ? ProceduralMesh.Upload(v, srcN, Colours(srcC, n), Indices(idx), default, false, false)
            : Unindexed(v, srcN, srcC, idx, false);
        return true;
    }

    static RlColor[] Colours(Velto.Engine.Color[]? src, int n)
    {
        var colors = new RlColor[n];
        for (int i = 0; i < n; i++) colors[i] = src != null ? Space.ToRl(src[i]) : RlColor.White;
        return colors;
    }

    static ushort[] Indices(int[] draw)
    {
        var idx = new ushort[draw.Length];
        for (int i = 0; i < draw.Length; i++) idx[i] = (ushort)draw[i];
        return idx;
    }

    // too many vertices for 16-bit indices: one vertex per corner
    static RlMesh Unindexed(Vector3[] v, Vector3[] normals, Velto.Engine.Color[]? colors, int[] draw, bool flat)
    {
        var pv = new Vector3[draw.Length];
        var pn = new Vector3[draw.Length];
        var pc = new RlColor[draw.Length];
        for (int i = 0; i < draw.Length; i++)
        {
            pv[i] = v[draw[i]];
            // lit flat, the last corner's normal holds for the whole face
            pn[i] = normals[flat ? draw[i - i % 3 + 2] : draw[i]];
            pc[i] = colors != null ? Space.ToRl(colors[draw[i]]) : RlColor.White;
        }
        return ProceduralMesh.Upload(pv, pn, pc, ReadOnlySpan<ushort>.Empty, default, false, false);
    }

    /// <summary>
    /// The draw layout of a mesh lit face by face: triangles in draw order (the mesh's winding turned for raylib),
    /// each rotated so that its last corner, the one a flat shader input is read from, carries the face's unit
    /// normal. A corner serves faces with one normal; a face finding none of its corners free gets a copy of one.
    /// </summary>
    internal static void FlatCorners(Vector3[] v, Velto.Engine.Color[]? colors, int[] t,
        out Vector3[] positions, out Velto.Engine.Color[]? outColors, out Vector3[] normals, out int[] draw)
    {
        var pv = new List<Vector3>(v);
        var pc = colors != null ? new List<Velto.Engine.Color>(colors) : null;
        var pn = new List<Vector3>(new Vector3[v.Length]);
        var taken = new List<bool>(new bool[v.Length]);
        draw = new int[t.Length / 3 * 3];
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            var face = EMesh.FaceNormal(v[t[k]], v[t[k + 1]], v[t[k + 2]]);
            face = face.LengthSquared() > 1e-30f ? Vector3.Normalize(face) : Vector3.UnitY;
            // raylib's winding: the mesh's corners 0, 2, 1
            int a = t[k], b = t[k + 2], c = t[k + 1];
            int pick = -1;
            for (int r = 0; r < 3 && pick < 0; r++)
            {
                int last = r == 0 ? c : r == 1 ? a : b;
                if (taken[last] && Vector3.Dot(pn[last], face) > 0.999999f) pick = r;
            }
            for (int r = 0; r < 3 && pick < 0; r++)
                if (!taken[r == 0 ? c : r == 1 ? a : b]) pick = r;
            if (pick < 0)
            {
                pv.Add(pv[c]);
                pc?.Add(pc[c]);
                pn.Add(face);
                taken.Add(false);
                c = pv.Count - 1;
                pick = 0;
            }
            // turning the corners round keeps the winding
            (a, b, c) = pick == 0 ? (a, b, c) : pick == 1 ? (b, c, a) : (c, a, b);
            taken[c] = true;
            pn[c] = face;
            draw[k] = a; draw[k + 1] = b; draw[k + 2] = c;
        }
        positions = pv.ToArray();
        outColors = pc?.ToArray();
        normals = pn.ToArray();
    }

    /// <summary>Whether every corner's normal is its triangle's face normal (as the mesh builder makes them).</summary>
    internal static bool IsFaceted(Vector3[] v, Vector3[] normals, int[] t)
    {
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            Vector3 a = v[t[k]], b = v[t[k + 1]], c = v[t[k + 2]];
            var face = Vector3.Cross(b - a, c - a);
            float len = face.Length();
            if (len < 1e-12f) continue; // a degenerate triangle is not drawn either way
            face /= len;
            for (int i = 0; i < 3; i++)
            {
                var nn = normals[t[k + i]];
                float nl = nn.Length();
                // either winding: only the normal's line matters here, the mesh's own winding decides its side
                if (nl < 1e-6f || MathF.Abs(Vector3.Dot(nn / nl, face)) < 0.9995f) return false;
            }
        }
        return true;
    }

    /// <summary>Joins corners with the same position and colour; false when that saves nothing.</summary>
    internal static bool Weld(Vector3[] v, Velto.Engine.Color[]? colors, int[] t, out Vector3[] wv, out Velto.Engine.Color[]? wc, out int[] wt)
    {
        var index = new Dictionary<(Vector3, Velto.Engine.Color), int>(v.Length);
        var map = new int[v.Length];
        var pv = new List<Vector3>(v.Length);
        var pc = colors != null ? new List<Velto.Engine.Color>(v.Length) : null;
        for (int i = 0; i < v.Length; i++)
        {
            var key = (v[i], colors != null ? colors[i] : default);
            if (!index.TryGetValue(key, out int j))
            {
                j = pv.Count;
                index[key] = j;
                pv.Add(v[i]);
                pc?.Add(key.Item2);
            }
            map[i] = j;
        }
        wv = pv.ToArray();
        wc = pc?.ToArray();
        wt = new int[t.Length];
        for (int i = 0; i < t.Length; i++) wt[i] = map[t[i]];
        return pv.Count < v.Length;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
        foreach (var u in new[] { Near, Mid, Far }) if (u != null) Release(u);
        Near = Mid = Far = null;
    }
}
