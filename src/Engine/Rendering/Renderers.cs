using System.Numerics;
using Velto.Engine.Maths;

namespace Velto.Engine.Rendering;

/// <summary>Draws a mesh with a material at its transform.</summary>
public abstract class Renderer : Component
{
    Material? shared;
    Material? own;
    internal int renderSlot = -1;

    Aabb worldBounds;
    Mesh? boundsMesh;
    Transform? boundsParent;
    int boundsMeshVersion = -1, boundsTransformVersion = -1;

    /// <summary>The material drawn (shared between renderers unless <see cref="OwnMaterial"/> was called).</summary>
    public Material? material
    {
        get => shared;
        set { shared = value; if (value != own) own = null; }
    }

    public Material? sharedMaterial { get => material; set => material = value; }

    /// <summary>Clones the shared material once and returns this renderer's own copy, for per-object edits.</summary>
    public Material OwnMaterial()
    {
        if (own != null && shared == own) return own;
        own = shared != null ? shared.Clone() : new Material();
        shared = own;
        return own;
    }

    /// <summary>Kept for scene data; there are no shadows.</summary>
    public bool castShadow = true;

    /// <summary>The mesh drawn, or null.</summary>
    public abstract Mesh? drawnMesh { get; }

    /// <summary>World bounds: the mesh's local bounds through the transform.</summary>
    public Aabb bounds
    {
        get
        {
            var m = drawnMesh;
            var t = transform;
            if (m == null) return new Aabb(t.position, t.position);
            int tv = t.version;
            if (m != boundsMesh || m.version != boundsMeshVersion || tv != boundsTransformVersion || t.parent != boundsParent)
            {
                worldBounds = TransformBounds(m.bounds, t.localToWorldMatrix);
                boundsMesh = m;
                boundsMeshVersion = m.version;
                boundsTransformVersion = tv;
                boundsParent = t.parent;
            }
            return worldBounds;
        }
    }

    /// <summary>Box holding a local box after the transform <paramref name="m"/>.</summary>
    public static Aabb TransformBounds(in Aabb local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Extents;
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Aabb(c - w, c + w);
    }

    internal override void SysEnable() => Runtime.Current.Render.Add(this);
    internal override void SysDisable() => Runtime.Current.Render.Remove(this);
}

public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;
    public override Mesh? drawnMesh => mesh;
}

/// <summary>A body part of a jointed rig: drawn rigidly at its own transform (the bone it sits on).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
    public override Mesh? drawnMesh => mesh;
}
