using Velto.Engine.Physics;


namespace Velto.Engine.Rendering;

/// <summary>
/// What the host draws: the enabled renderers, cameras, lights, particle systems and trails of active
/// objects, plus fog, ambient and sky. After LateUpdate it runs the camera brains, then simulates
/// particles and records trails.
/// </summary>
public sealed partial class RenderWorld
{
    readonly Runtime rt;

    /// <summary>A host draws the scene (a window); without one, effects that only look need not run.</summary>
    public bool seen;

    readonly List<Renderer> renderers = new(512);
    readonly List<Camera> cameras = new(4);
    readonly List<Light> lights = new(4);
    readonly List<ParticleSystem> particleSystems = new(64);
    readonly List<TrailRenderer> trails = new(32);
    readonly List<VirtualCamera> virtualCameras = new(8);
    readonly List<CameraBrain> brains = new(2);
    long activations;

    public readonly RenderEnvironment Environment = new();

    public IReadOnlyList<Renderer> Renderers => renderers;
    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<VirtualCamera> VirtualCameras => virtualCameras;

    internal RenderWorld(Runtime rt) { this.rt = rt; }

    public Camera? MainCamera
    {
        get
        {
            // asked for many times a frame: the answer holds until the cameras or some tag change
            if (mainCameraCamerasVersion == camerasVersion && mainCameraTagVersion == rt.tagVersion && mainCameraTargetVersion == rt.cameraTargetVersion) return mainCamera;
            mainCamera = null;
            for (int i = 0; i < cameras.Count && mainCamera == null; i++)
                if (cameras[i].targetSprite == null && cameras[i].gameObject.tag == "MainCamera") mainCamera = cameras[i];
            for (int i = 0; i < cameras.Count && mainCamera == null; i++)
                if (cameras[i].targetSprite == null) mainCamera = cameras[i];
            mainCameraCamerasVersion = camerasVersion;
            mainCameraTagVersion = rt.tagVersion;
            mainCameraTargetVersion = rt.cameraTargetVersion;
            return mainCamera;
        }
    }

    Camera? mainCamera;
    int camerasVersion, mainCameraCamerasVersion = -1, mainCameraTagVersion = -1, mainCameraTargetVersion = -1;

    /// <summary>The first enabled light, or null.</summary>
    public Light? MainLight => lights.Count > 0 ? lights[0] : null;

    internal void LateFrame(float dt)
    {
        var time = rt.Time;
        for (int i = 0; i < brains.Count; i++)
        {
            var b = brains[i];
            b.Step(LiveCamera(), b.ignoreTimeScale ? time.unscaledDeltaTime : dt);
        }
        var rng = rt.Random;
        var g = rt.Physics.gravity;
        for (int i = 0; i < particleSystems.Count; i++) particleSystems[i].Simulate(dt, time.unscaledDeltaTime, rng, g);
        for (int i = 0; i < trails.Count; i++) trails[i].Record(dt);
    }

    /// <summary>Highest priority enabled virtual camera; ties go to the one enabled last.</summary>
    public VirtualCamera? LiveCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < virtualCameras.Count; i++)
        {
            var v = virtualCameras[i];
            if (best == null || v.priority > best.priority || (v.priority == best.priority && v.activation > best.activation)) best = v;
        }
        return best;
    }

    internal bool IsLive(VirtualCamera v)
    {
        for (int i = 0; i < brains.Count; i++) if (brains[i].activeVirtualCamera == v) return true;
        return false;
    }

    // ---- registration: unordered lists use swap-removal, the small ones keep their order ----

    internal void Add(Renderer r) => AddSwap(renderers, r, ref r.renderSlot);
    internal void Remove(Renderer r) { if (RemoveSwap(renderers, ref r.renderSlot, out var moved)) moved.renderSlot = r.renderSlot; r.renderSlot = -1; }

    internal void Add(ParticleSystem p) => AddSwap(particleSystems, p, ref p.renderSlot);
    internal void Remove(ParticleSystem p) { if (RemoveSwap(particleSystems, ref p.renderSlot, out var moved)) moved.renderSlot = p.renderSlot; p.renderSlot = -1; }

    internal void Add(TrailRenderer t) => AddSwap(trails, t, ref t.renderSlot);
    internal void Remove(TrailRenderer t) { if (RemoveSwap(trails, ref t.renderSlot, out var moved)) moved.renderSlot = t.renderSlot; t.renderSlot = -1; }

    internal void Add(Camera c) { if (!cameras.Contains(c)) { cameras.Add(c); camerasVersion++; } }
    internal void Remove(Camera c) { if (cameras.Remove(c)) camerasVersion++; }
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(CameraBrain b) { if (!brains.Contains(b)) brains.Add(b); }
    internal void Remove(CameraBrain b) => brains.Remove(b);

    internal void Add(VirtualCamera v)
    {
        v.activation = ++activations;
        if (!virtualCameras.Contains(v)) virtualCameras.Add(v);
    }

    internal void Remove(VirtualCamera v) => virtualCameras.Remove(v);

    static void AddSwap<T>(List<T> list, T item, ref int slot) where T : class
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    /// <summary>Removes the item at <paramref name="slot"/> by moving the last item into it; <paramref name="moved"/> is that item (its new slot is the old one).</summary>
    static bool RemoveSwap<T>(List<T> list, ref int slot, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? moved) where T : class
    {
        moved = null;
        if (slot < 0) return false;
        int last = list.Count - 1;
        if (slot != last)
        {
            moved = list[last];
            list[slot] = moved;
        }
        list.RemoveAt(last);
        return moved != null;
    }
}
