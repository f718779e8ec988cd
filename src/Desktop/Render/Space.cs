using System.Numerics;
using Velto.Engine;
using EColor = Velto.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velto.Desktop.Render;

/// <summary>
/// The scene is left-handed (+z forward, +x right); raylib is right-handed. Mirroring z maps one onto the
/// other, so positions and directions get z negated, model matrices get the mirror applied after the world
/// transform, and triangle order is reversed on upload (a mirror turns clockwise fronts into clockwise on
/// screen, and GL wants counter-clockwise).
/// </summary>
static class Space
{
    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Raylib model matrix (its column-vector layout) for an engine local-to-world matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31, m.M41,
        m.M12, m.M22, m.M32, m.M42,
        -m.M13, -m.M23, -m.M33, -m.M43,
        m.M14, m.M24, m.M34, m.M44);

    public static RlColor ToRl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    public static RlColor Mul(EColor a, EColor b) => new(B(a.r * b.r), B(a.g * b.g), B(a.b * b.b), B(a.a * b.a));

    public static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    static byte B(float v) => (byte)(v <= 0 ? 0 : v >= 1 ? 255 : (int)(v * 255f + 0.5f));
}
