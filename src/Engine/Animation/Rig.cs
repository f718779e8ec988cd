using System.Numerics;
using System.Runtime.CompilerServices;
using Velto.Engine.Maths;

namespace Velto.Engine.Animation;

/// <summary>
/// Bones of a character by name: every transform under (and including) the root, found depth first on first use;
/// the first of several with the same name wins. The rest pose (local position and rotation) is captured then.
/// Pose functions write absolute local values into a pose buffer that starts each evaluation at the rest pose;
/// the animator blends buffers for cross-fades and writes the result to the transforms. Only bones that some
/// pose has written are driven; all other transforms under the root are left alone.
/// </summary>
public sealed class Rig
{
    const int SourceBuf = 0, TargetBuf = 1, OutputBuf = 2, FrozenBuf = 3, BufferCount = 4;

    public readonly Transform root;

    readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    Transform[] bones = Array.Empty<Transform>();
    Vector3[] restPos = Array.Empty<Vector3>();
    Quaternion[] restRot = Array.Empty<Quaternion>();
    readonly Vector3[][] pos = new Vector3[BufferCount][];
    readonly Quaternion[][] rot = new Quaternion[BufferCount][];
    bool[] driven = Array.Empty<bool>();
    int[] drivenList = Array.Empty<int>();
    int drivenCount;
    bool built;
    long shape;
    int writeBuf = OutputBuf;
    HashSet<string>? reportedMissing;

    public Rig(Transform root)
    {
        this.root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public int boneCount { get { EnsureBuilt(); return bones.Length; } }

    /// <summary>The transform of that name, or null.</summary>
    public Transform? this[string bone] { get { EnsureBuilt(); return index.TryGetValue(bone, out int i) ? bones[i] : null; } }

    public bool Has(string bone) { EnsureBuilt(); return index.ContainsKey(bone); }

    public Vector3 GetRestPosition(string bone) => Find(bone, out int i) ? restPos[i] : Vector3.Zero;
    public Quaternion GetRestRotation(string bone) => Find(bone, out int i) ? restRot[i] : Quaternion.Identity;

    // ---- writing a pose (from pose functions) ----

    /// <summary>Sets the local rotation of a bone from Euler degrees (applied z, then x, then y).</summary>
    public void SetRotation(string bone, Vector3 eulerDeg)
    {
        if (Find(bone, out int i)) WriteRotation(i, MathX.Euler(eulerDeg));
    }

    public void SetRotation(string bone, float x, float y, float z) => SetRotation(bone, new Vector3(x, y, z));

    public void SetRotation(string bone, Quaternion localRotation)
    {
        if (Find(bone, out int i)) WriteRotation(i, Quaternion.Normalize(localRotation));
    }

    public void SetPosition(string bone, Vector3 localPosition)
    {
        if (Find(bone, out int i)) WritePosition(i, localPosition);
    }

    /// <summary>Sets the local position of a bone to its rest position plus <paramref name="delta"/>.</summary>
    public void OffsetPosition(string bone, Vector3 delta)
    {
        if (Find(bone, out int i)) WritePosition(i, restPos[i] + delta);
    }

    void WriteRotation(int i, Quaternion q)
    {
        if (!driven[i]) Drive(i);
        rot[writeBuf][i] = q;
    }

    void WritePosition(int i, Vector3 p)
    {
        if (!driven[i]) Drive(i);
        pos[writeBuf][i] = p;
    }

    // ---- building ----

    /// <summary>Walks the hierarchy again and captures the current local values as the new rest pose.</summary>
    public void Rebuild()
    {
        built = false;
        EnsureBuilt();
    }

    void EnsureBuilt()
    {
        if (built) return;
        built = true;
        index.Clear();
        var list = new List<Transform>(32);
        Collect(root, list);
        bones = list.ToArray();
        int n = bones.Length;
        restPos = new Vector3[n];
        restRot = new Quaternion[n];
        for (int i = 0; i < n; i++)
        {
            restPos[i] = bones[i].localPosition;
            restRot[i] = bones[i].localRotation;
        }
        for (int b = 0; b < BufferCount; b++)
        {
            pos[b] = (Vector3[])restPos.Clone();
            rot[b] = (Quaternion[])restRot.Clone();
        }
        driven = new bool[n];
        drivenList = new int[n];
        drivenCount = 0;
        shape = ShapeOf();
    }

    /// <summary>A hash of the bone names and rest poses: rigs with the same shape pose alike under a baked clip.</summary>
    long ShapeOf()
    {
        var h = new HashCode();
        h.Add(bones.Length);
        for (int i = 0; i < bones.Length; i++)
        {
            h.Add(bones[i].gameObject.name);
            h.Add(restPos[i]);
            h.Add(restRot[i]);
        }
        var h2 = new HashCode();
        for (int i = bones.Length - 1; i >= 0; i--) { h2.Add(restRot[i]); h2.Add(restPos[i]); h2.Add(i); }
        return ((long)h.ToHashCode() << 32) ^ (uint)h2.ToHashCode();
    }

    void Collect(Transform t, List<Transform> list)
    {
        if (!t.Exists) return;
        string n = t.gameObject.name;
        if (n != null && !index.ContainsKey(n))
        {
            index[n] = list.Count;
            list.Add(t);
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), list);
    }

    bool Find(string bone, out int i)
    {
        EnsureBuilt();
        if (bone != null && index.TryGetValue(bone, out i)) return true;
        i = -1;
        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedMissing.Add(bone ?? "")) Log.Error($"Rig on '{root.gameObject.name}': no bone named '{bone}'");
        return false;
    }

    void Drive(int i)
    {
        driven[i] = true;
        drivenList[drivenCount++] = i;
        // a newly driven bone starts from rest in every buffer, so old blends see rest, not stale data
        for (int b = 0; b < BufferCount; b++) { pos[b][i] = restPos[i]; rot[b][i] = restRot[i]; }
    }

    // ---- evaluation (animator) ----

    /// <summary>Poses the rig with <paramref name="clip"/> at clip time <paramref name="time"/> and writes the transforms.</summary>
    public void Sample(AnimationClip clip, float time)
    {
        Evaluate(clip, time, OutputBuf);
        Apply();
    }

    internal void EvaluateSingle(AnimationClip clip, float time) => Evaluate(clip, time, OutputBuf);

    /// <summary>Evaluates both sides of a cross-fade and blends them by <paramref name="weight"/> (0 = source). A null source uses the frozen pose.</summary>
    internal void EvaluateBlend(AnimationClip source, float sourceTime, bool sourceFrozen, AnimationClip target, float targetTime, float weight)
    {
        int src = FrozenBuf;
        if (!sourceFrozen) { Evaluate(source, sourceTime, SourceBuf); src = SourceBuf; }
        Evaluate(target, targetTime, TargetBuf);
        var ps = pos[src]; var rs = rot[src];
        var pt = pos[TargetBuf]; var rtb = rot[TargetBuf];
        var po = pos[OutputBuf]; var ro = rot[OutputBuf];
        float w = MathX.Clamp01(weight);
        for (int k = 0; k < drivenCount; k++)
        {
            int i = drivenList[k];
            po[i] = Vector3.Lerp(ps[i], pt[i], w);
            ro[i] = Quaternion.Normalize(Quaternion.Slerp(rs[i], rtb[i], w));
        }
    }

    /// <summary>Keeps the last written pose as the source of a cross-fade that interrupts another one.</summary>
    internal void FreezeOutput()
    {
        EnsureBuilt();
        Array.Copy(pos[OutputBuf], pos[FrozenBuf], bones.Length);
        Array.Copy(rot[OutputBuf], rot[FrozenBuf], bones.Length);
    }

    void Evaluate(AnimationClip clip, float time, int buf)
    {
        EnsureBuilt();
        var p = pos[buf]; var r = rot[buf];
        for (int k = 0; k < drivenCount; k++)
        {
            int i = drivenList[k];
            p[i] = restPos[i];
            r[i] = restRot[i];
        }
        if (clip?.pose == null) return;
        if (clip.bakeRate > 0) { EvaluateBaked(BakedFor(clip, buf), time, buf); return; }
        RunPose(clip, time, buf);
    }

    void RunPose(AnimationClip clip, float time, int buf)
    {
        int saved = writeBuf;
        writeBuf = buf;
        try { clip.pose?.Invoke(this, time); }
        finally { writeBuf = saved; }
    }

    /// <summary>Builds the bone tables and this rig's bakes of the given states' clips; the set of driven bones stays as it was.</summary>
    internal void Prepare(IReadOnlyList<AnimatorState> states)
    {
        EnsureBuilt();
        int keep = drivenCount;
        myBakes ??= new Dictionary<AnimationClip, Baked>(Math.Max(4, states.Count));
        for (int s = 0; s < states.Count; s++)
            if (states[s].clip is { bakeRate: > 0, pose: not null } clip) BakedFor(clip, SourceBuf);
        // baking drives bones in the scratch buffer; hand them back so the first real evaluation drives its own
        for (int k = keep; k < drivenCount; k++) driven[drivenList[k]] = false;
        drivenCount = keep;
    }

    // ---- baked clips ----

    sealed class Baked
    {
        public Action<Rig, float>? pose;
        public float length;
        public int samples;
        public required int[] bones;
        public required Vector3[] pos;
        public required Quaternion[] rot;
    }

    static readonly ConditionalWeakTable<AnimationClip, Dictionary<long, Baked>> bakes = new();

    // this rig's bakes by clip, so only a first use takes the shared table's lock
    Dictionary<AnimationClip, Baked>? myBakes;

    Baked BakedFor(AnimationClip clip, int scratch)
    {
        myBakes ??= new Dictionary<AnimationClip, Baked>(4);
        if (myBakes.TryGetValue(clip, out var mine) && mine.pose == clip.pose && mine.length == clip.SafeLength) return mine;
        mine = SharedBake(clip, scratch);
        myBakes[clip] = mine;
        return mine;
    }

    Baked SharedBake(AnimationClip clip, int scratch)
    {
        lock (bakes)
        {
            var byShape = bakes.GetOrCreateValue(clip);
            if (byShape.TryGetValue(shape, out var b) && b.pose == clip.pose && b.length == clip.SafeLength) return b;
            b = Bake(clip, scratch);
            byShape[shape] = b;
            return b;
        }
    }

    /// <summary>Samples the pose function evenly over the clip, both ends included, into absolute local values.</summary>
    Baked Bake(AnimationClip clip, int scratch)
    {
        float len = clip.SafeLength;
        int n = Math.Max(2, (int)MathF.Ceiling(len * clip.bakeRate) + 1);
        // a first pass drives every bone the clip writes at any time, so each sample resets the same set
        for (int k = 0; k < n; k++) RunPose(clip, len * k / (n - 1), scratch);
        int m = drivenCount;
        var b = new Baked
        {
            pose = clip.pose,
            length = len,
            samples = n,
            bones = drivenList.AsSpan(0, drivenCount).ToArray(),
            pos = new Vector3[n * m],
            rot = new Quaternion[n * m],
        };
        var p = pos[scratch]; var r = rot[scratch];
        for (int k = 0; k < n; k++)
        {
            for (int j = 0; j < m; j++) { int i = b.bones[j]; p[i] = restPos[i]; r[i] = restRot[i]; }
            RunPose(clip, len * k / (n - 1), scratch);
            for (int j = 0; j < m; j++) { int i = b.bones[j]; b.pos[k * m + j] = p[i]; b.rot[k * m + j] = r[i]; }
        }
        return b;
    }

    void EvaluateBaked(Baked b, float time, int buf)
    {
        float x = MathX.Clamp01(time / b.length) * (b.samples - 1);
        int k0 = Math.Min((int)x, b.samples - 2);
        float f = x - k0;
        int m = b.bones.Length, o0 = k0 * m, o1 = o0 + m;
        var p = pos[buf]; var r = rot[buf];
        for (int j = 0; j < m; j++)
        {
            int i = b.bones[j];
            if (!driven[i]) Drive(i);
            p[i] = Vector3.Lerp(b.pos[o0 + j], b.pos[o1 + j], f);
            r[i] = Quaternion.Lerp(b.rot[o0 + j], b.rot[o1 + j], f);
        }
    }

    /// <summary>Writes the output pose to the driven transforms, touching only values that changed.</summary>
    internal void Apply()
    {
        var p = pos[OutputBuf]; var r = rot[OutputBuf];
        for (int k = 0; k < drivenCount; k++)
        {
            int i = drivenList[k];
            var t = bones[i];
            if (t.destroyed) continue;
            if (t.localPosition != p[i]) t.localPosition = p[i];
            if (t.localRotation != r[i]) t.localRotation = r[i];
        }
    }
}
