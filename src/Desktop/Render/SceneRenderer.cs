using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Gfx;
using Velto.Desktop.Render;
using Velto.Engine;
using ECamera = Velto.Engine.Camera;
using EColor = Velto.Engine.Color;
using EMaterial = Velto.Engine.Material;
using EMesh = Velto.Engine.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Velto.Desktop;

/// <summary>
/// Draws the scene of a runtime into a viewport: sky, then opaque renderers front to back, transparent
/// ones back to front, particles and trails, all with the main camera, its directional light, hemisphere
/// ambient and fog. Create after the window exists; call <see cref="Draw"/> between BeginDrawing and
/// EndDrawing, after the runtime's BeginFrame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    struct DrawItem
    {
        public Raylib_cs.Mesh Mesh;
        public Matrix4x4 Model;
        public RlColor Color;
        public Vector3 Emission;
        public bool Unlit;
    }

    /// <summary>Counts from the last frame drawn.</summary>
    public struct FrameStats
    {
        public int Renderers, Culled, Particles, TrailPoints, DrawCalls, CachedMeshes, Uploads;
    }

    const int SweepEvery = 120, MaxUnusedFrames = 600;

    readonly LitShader lit;
    readonly UnlitShader unlit;
    RlMaterial litMat, unlitMat;
    readonly int litEmission, litLightDir, litLightColor, litSky, litGround, litFlat, litFogColor, litFogStart, litFogEnd;
    readonly int unlitFogColor, unlitFogStart, unlitFogEnd;
    readonly MeshCache meshes = new();
    readonly DynamicBatch batch = new(16384);
    readonly Vector3[] scratch = new Vector3[1024];
    static readonly EMaterial Fallback = new("Default", EColor.Rgb(220, 220, 220));

    DrawItem[] items = new DrawItem[512];
    float[] keys = new float[512];
    int[] order = new int[512];
    int[] torder = new int[128];
    float[] tkeys = new float[128];
    int frame, lastLoads = -1;
    Vector3 lastEmission = new(float.NaN);
    public FrameStats Stats;

    public SceneRenderer()
    {
        lit = new LitShader();
        unlit = new UnlitShader();
        litMat = Raylib.LoadMaterialDefault();
        litMat.Shader = lit.Shader;
        unlitMat = Raylib.LoadMaterialDefault();
        unlitMat.Shader = unlit.Shader;
        var s = lit.Shader;
        litEmission = Raylib.GetShaderLocation(s, "emission");
        litLightDir = Raylib.GetShaderLocation(s, "lightDir");
        litLightColor = Raylib.GetShaderLocation(s, "lightColor");
        litSky = Raylib.GetShaderLocation(s, "skyColor");
        litGround = Raylib.GetShaderLocation(s, "groundColor");
        litFlat = Raylib.GetShaderLocation(s, "flatShade");
        litFogColor = Raylib.GetShaderLocation(s, "fogColor");
        litFogStart = Raylib.GetShaderLocation(s, "fogStart");
        litFogEnd = Raylib.GetShaderLocation(s, "fogEnd");
        var u = unlit.Shader;
        unlitFogColor = Raylib.GetShaderLocation(u, "fogColor");
        unlitFogStart = Raylib.GetShaderLocation(u, "fogStart");
        unlitFogEnd = Raylib.GetShaderLocation(u, "fogEnd");
    }

    public void Draw(Runtime rt, int viewportX, int viewportY, int viewportW, int viewportH)
    {
        frame++;
        Stats = default;
        if (viewportW <= 0 || viewportH <= 0) return;
        var world = rt.Render;
        var env = world.Environment;
        var cam = world.MainCamera;

        ClearAndSky(cam, env, viewportX, viewportY, viewportW, viewportH);
        if (cam != null) DrawWorld(rt, cam, env, viewportX, viewportY, viewportW, viewportH);

        int loads = rt.Scenes.LoadsDone;
        if (loads != lastLoads) { meshes.Sweep(frame, 0); lastLoads = loads; }
        else if (frame % SweepEvery == 0) meshes.Sweep(frame, MaxUnusedFrames);
        Stats.CachedMeshes = meshes.Count;
        Stats.Uploads = meshes.Uploads;
    }

    void ClearAndSky(ECamera cam, RenderEnvironment env, int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        if (cam != null && cam.clearFlags == CameraClearFlags.SolidColor)
            Raylib.ClearBackground(Space.ToRl(cam.clearColor));
        else
        {
            var sky = cam?.GetComponent<Skybox>()?.material ?? env.skybox ?? Fallback;
            Raylib.ClearBackground(Space.ToRl(sky.skyHorizon));
            SkyPainter.Paint(x, y, w, h, cam, sky);
        }
        Raylib.EndScissorMode();
    }

    void DrawWorld(Runtime rt, ECamera cam, RenderEnvironment env, int vx, int vy, int vw, int vh)
    {
        var ct = cam.transform;
        var camPos = ct.position;
        var camRot = ct.rotation;
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        float aspect = vw / (float)vh;
        float near = MathF.Max(cam.nearClipPlane, 1e-3f), far = MathF.Max(cam.farClipPlane, near + 1e-3f);

        var view = Raymath.MatrixLookAt(Space.ToRl(camPos), Space.ToRl(camPos + fwd), Space.ToRl(up));
        var proj = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect, near, far);

        Rlgl.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        int fbW = Rlgl.GetFramebufferWidth(), fbH = Rlgl.GetFramebufferHeight();
        Rlgl.Viewport(vx, fbH - (vy + vh), vw, vh);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        SetFrameUniforms(rt.Render, env);

        int opaque = 0, transparent = 0;
        Collect(rt.Render, cam.GetFrustum(aspect), camPos, fwd, ref opaque, ref transparent);

        Array.Sort(keys, order, 0, opaque);
        for (int i = 0; i < opaque; i++) DrawOne(ref items[order[i]]);

        if (transparent > 0)
        {
            Rlgl.DisableDepthMask();
            Array.Sort(tkeys, torder, 0, transparent);
            for (int i = 0; i < transparent; i++) DrawOne(ref items[torder[i]]);
        }

        Rlgl.DisableDepthMask();
        DrawParticles(rt.Render, ct);
        DrawTrails(rt.Render, camPos);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.Viewport(0, 0, fbW, fbH);
    }

    void SetFrameUniforms(RenderWorld world, RenderEnvironment env)
    {
        var light = world.MainLight;
        var dir = light != null ? Space.ToRl(light.direction) : new Vector3(0, -1, 0);
        var lc = light != null ? Space.Rgb(light.color) * MathF.Max(0, light.intensity) : Vector3.Zero;
        var s = lit.Shader;
        Raylib.SetShaderValue(s, litLightDir, Vector3.Normalize(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, litLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, litSky, Space.Rgb(env.ambientSky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, litGround, Space.Rgb(env.ambientGround), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, litFlat, 0f, ShaderUniformDataType.Float);
        float fs = env.fog ? env.fogStart : 0f, fe = env.fog ? MathF.Max(env.fogEnd, env.fogStart + 1e-3f) : 0f;
        var fc = Space.Rgb(env.fogColor);
        Raylib.SetShaderValue(s, litFogColor, fc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(s, litFogStart, fs, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(s, litFogEnd, fe, ShaderUniformDataType.Float);
        var u = unlit.Shader;
        Raylib.SetShaderValue(u, unlitFogColor, fc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(u, unlitFogStart, fs, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(u, unlitFogEnd, fe, ShaderUniformDataType.Float);
        SetEmission(Vector3.Zero);
    }

    void SetEmission(Vector3 e)
    {
        if (e == lastEmission) return;
        lastEmission = e;
        Raylib.SetShaderValue(lit.Shader, litEmission, e, ShaderUniformDataType.Vec3);
    }

    void Collect(RenderWorld world, in Frustum frustum, Vector3 camPos, Vector3 fwd, ref int opaque, ref int transparent)
    {
        var list = world.Renderers;
        int n = list.Count;
        EnsureCapacity(n);
        int count = 0;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            var mesh = r.drawnMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var box = r.bounds;
            if (!frustum.Intersects(box)) { Stats.Culled++; continue; }
            var entry = meshes.Get(mesh, frame);
            if (entry == null) continue;
            var mat = r.material ?? Fallback;
            ref var it = ref items[count];
            it.Mesh = entry.Gpu;
            it.Model = Space.Model(r.transform.localToWorldMatrix);
            it.Color = Space.ToRl(mat.color);
            it.Emission = Space.Rgb(mat.emission);
            it.Unlit = mat.unlit;
            float depth = Vector3.Dot(box.Center - camPos, fwd);
            if (mat.transparent)
            {
                tkeys[transparent] = -depth;
                torder[transparent++] = count;
            }
            else
            {
                // unlit ones after lit ones, each group roughly front to back
                keys[opaque] = depth + (mat.unlit ? 1e7f : 0f);
                order[opaque++] = count;
            }
            count++;
        }
        Stats.Renderers = count;
    }

    void EnsureCapacity(int n)
    {
        if (items.Length >= n) return;
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref keys, size);
        Array.Resize(ref order, size);
        Array.Resize(ref tkeys, size);
        Array.Resize(ref torder, size);
    }

    void DrawOne(ref DrawItem it)
    {
        if (it.Unlit)
        {
            unlitMat.Maps[0].Color = it.Color;
            Raylib.DrawMesh(it.Mesh, unlitMat, it.Model);
        }
        else
        {
            SetEmission(it.Emission);
            litMat.Maps[0].Color = it.Color;
            Raylib.DrawMesh(it.Mesh, litMat, it.Model);
        }
        Stats.DrawCalls++;
    }

    // ---- particles: lit meshes in one batch, then camera-facing squares and unlit meshes in another ----

    void DrawParticles(RenderWorld world, Engine.Transform cam)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        batch.Draws = 0;
        SetEmission(Vector3.Zero);
        litMat.Maps[0].Color = RlColor.White;
        batch.Begin(litMat);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Mesh || (ps.material != null && ps.material.unlit)) continue;
            AddMeshParticles(ps);
        }
        batch.Flush();

        Rlgl.DisableBackfaceCulling();
        unlitMat.Maps[0].Color = RlColor.White;
        batch.Begin(unlitMat);
        var right = cam.right;
        var up = cam.up;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0) continue;
            if (ps.renderMode == ParticleRenderMode.Billboard) AddBillboards(ps, right, up);
            else if (ps.material != null && ps.material.unlit) AddMeshParticles(ps);
        }
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls += batch.Draws;
    }

    void AddMeshParticles(ParticleSystem ps)
    {
        var mesh = ps.mesh ?? EMesh.Box;
        var mv = mesh.vertices;
        var mt = mesh.triangles;
        if (mv.Length == 0 || mv.Length > scratch.Length) return;
        bool local = ps.simulationSpace == SimulationSpace.Local;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var tint = ps.material?.color ?? EColor.white;
        var parts = ps.particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var center = local ? Vector3.Transform(p.position, l2w) : p.position;
            var q = p.rotation;
            for (int k = 0; k < mv.Length; k++) scratch[k] = Space.ToRl(center + Vector3.Transform(mv[k] * p.size, q));
            var c = Space.Mul(p.color, tint);
            for (int t = 0; t + 2 < mt.Length; t += 3)
                batch.Triangle(scratch[mt[t]], scratch[mt[t + 2]], scratch[mt[t + 1]], c);
            Stats.Particles++;
        }
    }

    void AddBillboards(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        bool local = ps.simulationSpace == SimulationSpace.Local;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var tint = ps.material?.color ?? EColor.white;
        var parts = ps.particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var center = local ? Vector3.Transform(p.position, l2w) : p.position;
            float h = p.size * 0.5f, cs = MathF.Cos(p.angle) * h, sn = MathF.Sin(p.angle) * h;
            var a = right * cs + up * sn;
            var b = up * cs - right * sn;
            var p0 = Space.ToRl(center - a - b); var p1 = Space.ToRl(center + a - b);
            var p2 = Space.ToRl(center + a + b); var p3 = Space.ToRl(center - a + b);
            var c = Space.Mul(p.color, tint);
            batch.Triangle(p0, p1, p2, c);
            batch.Triangle(p0, p2, p3, c);
            Stats.Particles++;
        }
    }

    // ---- trails: ribbons turned towards the camera ----

    void DrawTrails(RenderWorld world, Vector3 camPos)
    {
        var trails = world.Trails;
        if (trails.Count == 0) return;
        batch.Draws = 0;
        Rlgl.DisableBackfaceCulling();
        unlitMat.Maps[0].Color = RlColor.White;
        batch.Begin(unlitMat);
        for (int i = 0; i < trails.Count; i++) AddTrail(trails[i], camPos);
        batch.Flush();
        Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls += batch.Draws;
    }

    void AddTrail(TrailRenderer tr, Vector3 camPos)
    {
        int n = tr.positionCount;
        if (n < 2) return;
        tr.GetPoint(0, out var cur, out float curAge);
        tr.GetPoint(1, out var next, out float nextAge);
        var prev = cur;
        Vector3 lastL = default, lastR = default;
        RlColor lastC = default;
        for (int i = 0; i < n; i++)
        {
            Side(tr, cur, next - prev, curAge, camPos, out var l, out var r, out var c);
            if (i > 0)
            {
                batch.Triangle(lastL, lastR, r, lastC, lastC, c);
                batch.Triangle(lastL, r, l, lastC, c, c);
            }
            lastL = l; lastR = r; lastC = c;
            prev = cur; cur = next; curAge = nextAge;
            if (i + 2 < n) tr.GetPoint(i + 2, out next, out nextAge);
            Stats.TrailPoints++;
        }
    }

    static void Side(TrailRenderer tr, Vector3 p, Vector3 tangent, float age, Vector3 camPos, out Vector3 left, out Vector3 right, out RlColor color)
    {
        tr.Style(age, out float width, out var c);
        var side = Vector3.Cross(tangent, camPos - p);
        float len = side.Length();
        side = len > 1e-6f ? side * (width * 0.5f / len) : Vector3.Zero;
        left = Space.ToRl(p - side);
        right = Space.ToRl(p + side);
        color = Space.ToRl(c);
    }

    public void Dispose()
    {
        meshes.Dispose();
        batch.Dispose();
        // the shaders belong to their wrappers; free only the map arrays of the materials
        Raylib.MemFree(litMat.Maps);
        Raylib.MemFree(unlitMat.Maps);
        litMat = default;
        unlitMat = default;
        lit.Dispose();
        unlit.Dispose();
    }
}
