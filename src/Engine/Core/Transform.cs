/*
 * Keeps a tree of poses in which local position, rotation and scale are the stored truth and world
 * values are a cache computed on demand. Setters write a local value and mark the transform and
 * its descendants dirty; a world getter then calls Refresh, which brings the parents up to date
 * first and combines their values with the local ones. World setters convert to local space
 * through the parent and end in the same local setters. SetParent keeps both ends of each link,
 * the scene's root list and the dirty flags in step.
 */
using System.Numerics;
using Velto.Engine.Maths;
using Velto.Engine.UI;

namespace Velto.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, with cached world values.</summary>
public class Transform : Component
{
    /// <summary>
    /// Changing one of these three fields must be followed by MarkDirty, or the cached world values
    /// and version go stale.
    /// </summary>
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    /// <summary>
    /// Mirrors the children's parentT links; the order is the sibling order and decides which of
    /// two equal names Find meets first.
    /// </summary>
    internal readonly List<Transform> children = new(2);

    /// <summary>
    /// Starts true so that the first world read computes the cache instead of returning the field
    /// defaults.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 localToWorld;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 lossyScl = Vector3.One;

    // every local change takes a fresh stamp from the runtime's rising counter, so the largest stamp along
    // the chain to the root changes whenever this transform or any ancestor changed (or the chain itself did)
    int ownVersion;

    /// <summary>Changes whenever the world pose of this transform may have changed.</summary>
    public int version
    {
        get
        {
            // With an own stamp of 5 and a parent's of 9 the result is 9. Detaching from that
            // parent cannot make it fall back to 5, since SetParent takes a newer stamp through
            // MarkDirty.
            int v = ownVersion;
            for (var p = parentT; p != null; p = p.parentT) if (p.ownVersion > v) v = p.ownVersion;
            return v;
        }
    }

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    /// <summary>
    /// Normalised on every write, so rounding from repeated Rotate calls does not build up into a
    /// rotation that also scales.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRot);
        set => localRotation = MathX.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set { localPosition = parentT == null ? value : parentT.InverseTransformPoint(value); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        // World rotation is parent * local, so the local one is the parent's inverse times the
        // world value, in that order.
        set { localRotation = parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value; }
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.Euler(value);
    }

    public Vector3 lossyScale { get { Refresh(); return lossyScl; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    /// <summary>
    /// Applies rotation only, so length is kept; TransformPoint also applies scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        // A local delta is turned but not scaled: under a scale of 2, a delta of 1 along z still
        // moves the object 1 world unit.
        if (worldSpace) position += delta;
        else position += TransformDirection(delta);
    }

    /// <summary>Rotates about the object's own axes by the given Euler angles.</summary>
    public void Rotate(Vector3 eulerDeg) => localRotation = localRot * MathX.Euler(eulerDeg);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up and forward are parallel their cross product vanishes, so the x axis stands in
        // for up. For forward = +y this gives right = +z and newUp = +x.
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // With row vectors each row is where an axis ends up, so +x maps to right, +y to newUp and
        // +z to forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentT) return;
        // Walks up from the new parent before anything is changed, so a rejected call leaves the
        // hierarchy intact.
        for (var t = newParent; t != null; t = t.parentT)
            if (t == this) throw new InvalidOperationException("A transform cannot be parented under itself.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read before the link changes: afterwards a refresh would combine the local
        // values with the new parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var rt = Runtime.Current;
        if (this is RectTransform) rt.rectEpoch++;
        // A transform is held either by its parent's child list or by the root list, so it leaves
        // one here and enters the other below.
        if (parentT != null) parentT.children.Remove(this);
        else rt.Scenes.RemoveRoot(gameObject);
        parentT = newParent;
        if (parentT != null)
        {
            parentT.children.Add(this);
            if (gameObject.scene != parentT.gameObject.scene) SetSceneRecursive(parentT.gameObject.scene);
        }
        else rt.Scenes.AddRoot(gameObject);
        if (worldPositionStays)
        {
            var ps = parentT == null ? Vector3.One : parentT.lossyScale;
            // Undoes the componentwise product in Refresh: a world scale of 6 under a parent scale
            // of 2 becomes a local 3.
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRot = parentT == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * wr);
            MarkDirty();
            localPos = parentT == null ? wp : parentT.InverseTransformPoint(wp);
        }
        // Needed in both modes: even with unchanged local values, a new parent means a new world
        // pose.
        MarkDirty();
        rt.RefreshActivation(gameObject);
    }

    /// <summary>
    /// A parent scale of practically zero cannot be divided out, so the world scale is taken over
    /// as the local one, not infinity.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene s)
    {
        gameObject.scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentT?.children;
        if (list == null) return;
        // Removal comes first, so the clamp uses the shortened list. In A, B, C, moving A to index
        // 5 leaves B, C and inserts at 2, the end; int.MaxValue works the same way. Roots return
        // above and keep their place.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public int GetSiblingIndex() => parentT?.children.IndexOf(this) ?? 0;

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Takes the first child of that name and never backtracks: if its subtree lacks the
            // rest of the path, the result is null even when a later namesake has it.
            foreach (var c in t.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    // A dirty transform always has dirty descendants (a child refreshes its parent first), so marking
    // stops at the first one that is already dirty. Versions need no walk: a child's includes its ancestors'.
    void MarkDirty()
    {
        // Stamped before the early return, so a second change made while still dirty also shows in
        // version.
        ownVersion = ++owner!.transformStamp;
        if (worldDirty) return;
        worldDirty = true;
        MarkChildren();
    }

    void MarkChildDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        MarkChildren();
    }

    void MarkChildren()
    {
        var ch = children;
        for (int i = 0; i < ch.Count; i++) ch[i].MarkChildDirty();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        // scale, rotate, move (row vectors): the rotation's rows scaled, the position in the last row
        var local = Matrix4x4.CreateFromQuaternion(localRot);
        local.M11 *= localScl.X; local.M12 *= localScl.X; local.M13 *= localScl.X;
        local.M21 *= localScl.Y; local.M22 *= localScl.Y; local.M23 *= localScl.Y;
        local.M31 *= localScl.Z; local.M32 *= localScl.Z; local.M33 *= localScl.Z;
        local.M41 = localPos.X; local.M42 = localPos.Y; local.M43 = localPos.Z;
        if (parentT == null)
        {
            localToWorld = local;
            worldRot = localRot;
            lossyScl = localScl;
        }
        else
        {
            // This getter refreshes the parent, and so the whole chain above, which is why
            // parentT.lossyScl can be read as a plain field below.
            localToWorld = local * parentT.localToWorldMatrix;
            worldRot = Quaternion.Normalize(parentT.rotation * localRot);
            var ps = parentT.lossyScl;
            lossyScl = new Vector3(ps.X * localScl.X, ps.Y * localScl.Y, ps.Z * localScl.Z);
        }
        worldPos = localToWorld.Translation;
        worldDirty = false;
    }
}
