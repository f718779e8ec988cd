/*
 * Draws one frame in two stages: renderers are first culled and sorted into reusable arrays, then
 * drawn from them. Draw clears the viewport and hands over to DrawWorld, which sets matrices, GL
 * state, light and fog, calls Collect, and then draws opaque groups, water, sky, transparent
 * items, particles and trails in that order. What Collect leaves in items, groups, groupOrder and
 * instances is valid only for the draws of the same frame. Sky, particles and trails share one
 * DynamicBatch, so each must flush before the next begins. Passes are shared as well, so colour,
 * emission or fog set by one stage has to be set again or put back for the next.
 */
using System.Numerics;
using Raylib_cs;
using Velto.Desktop.Gfx;
using Velto.Desktop.Render;
using Velto.Engine;
using Velto.Engine.Maths;
using Velto.Engine.Rendering;
using ECamera = Velto.Engine.Rendering.Camera;
using EColor = Velto.Engine.Color;
using EMaterial = Velto.Engine.Rendering.Material;
using EMesh = Velto.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Velto.Desktop;

/// <summary>
/// Draws the scene of a runtime into a viewport: sky, then opaque renderers front to back, transparent
/// ones back to front, particles and trails, all with the main camera, its directional light, hemisphere
/// ambient and fog. Create after the window exists; call <see cref="Draw"/> between BeginDrawing and
/// EndDrawing, after the runtime's BeginFrame.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// One visible renderer as Collect leaves it. Group is written for opaque items only; water and
    /// transparent ones keep whatever an earlier frame left in the slot, so read it only through
    /// opaqueItems.
    /// </summary>
    struct DrawItem
    {
        public MeshCache.Entry Mesh;
        public EMaterial Material;
        public Matrix4x4 Model;
        public Vector4 Tint;
        public int Group;
    }

    /// <summary>Opaque renderers sharing a mesh, lighting and emission, drawn in one instanced call (colour is per instance).</summary>
    struct Group
    {
        public MeshCache.Entry Mesh;
        public bool Unlit;
        public Vector3 Emission;
        /// <summary>
        /// Count serves twice in Collect: it first counts members so that Offset can be laid out,
        /// then restarts at zero as the write position and ends at the member count again.
        /// </summary>
        public int Count, Offset;
        public float Nearest;
    }

    /// <summary>Counts from the last frame drawn.</summary>
    public struct FrameStats
    {
        /// <summary>
        /// Renderers counts the items that survived culling, and Culled takes in those dropped by
        /// the frustum, by fog or for being too small. Triangles adds up opaque and water meshes
        /// only.
        /// </summary>
        public int Renderers, Culled, Groups, Triangles, Particles, TrailPoints, DrawCalls, CachedMeshes, Uploads, Welded;
        /// <summary>CPU milliseconds of the sky, the renderer list, the opaque draws, the transparent draws, particles and trails.</summary>
        public float SkyMs, CollectMs, OpaqueMs, TransparentMs, ParticlesMs, TrailsMs;
    }

    /// <summary>
    /// Returns the time since t and moves t to now, so that consecutive calls time adjoining stages
    /// without a gap. With 10,000,000 ticks a second, 25,000 ticks give 2.5 ms.
    /// </summary>
    static float Ms(ref long t)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        float ms = (now - t) * 1000f / System.Diagnostics.Stopwatch.Frequency;
        t = now;
        return ms;
    }

    /// <summary>
    /// Both are in frames: at 60 frames a second that is a sweep every 2 seconds, with an allowance
    /// of 10 seconds without use.
    /// </summary>
    const int SweepEvery = 120, MaxUnusedFrames = 600;

    readonly Pass lit, unlit, litInstanced, unlitInstanced, water, backdrop;
    // meshes with their own smooth normals, lit per pixel; made when the first one is drawn
    Pass? smooth, smoothInstanced;
    /// <summary>
    /// Raylib gives -1 for a uniform the shader does not have; DrawWater then leaves the time
    /// unset.
    /// </summary>
    readonly int waterTime;
    readonly MeshCache meshes = new();
    readonly DynamicBatch batch = new(16384);
    /// <summary>
    /// Holds the transformed vertices of one particle at a time, which caps the meshes
    /// AddMeshParticles can draw at 1024 vertices.
    /// </summary>
    readonly Vector3[] scratch = new Vector3[1024];
    /// <summary>
    /// Used for renderers without a material, and for the sky when neither the camera nor the
    /// environment has one.
    /// </summary>
    static readonly EMaterial Fallback = new("Default", EColor.Rgb(220, 220, 220));

    DrawItem[] items = new DrawItem[512];
    int[] opaqueItems = new int[512];
    int[] transparentItems = new int[128];
    int[] waterItems = new int[8];
    int waterCount;
    float[] transparentKeys = new float[128];
    Group[] groups = new Group[128];
    float[] groupKeys = new float[128];
    int[] groupOrder = new int[128];
    InstanceBuffer.Instance[] instances = new InstanceBuffer.Instance[512];
    /// <summary>
    /// Maps mesh, unlit flag and emission to an index into groups. It is rebuilt for each Collect,
    /// since the indices mean nothing in another frame.
    /// </summary>
    readonly Dictionary<(MeshCache.Entry, bool, Vector3), int> groupOf = new(256);
    /// <summary>
    /// lastLoads starts at -1, which no count of loads from zero up can equal, so the first full
    /// Draw takes the scene-load branch of the sweep.
    /// </summary>
    int frame, lastLoads = -1;
    float pixelsPerUnit;

    // level of detail by the radius of an object's bounds on screen, in pixels
    const float FullDetailPixels = 12f, MidDetailPixels = 8f, NearDetailPixels = 4f, MinPixels = 0.35f;
    /// <summary>
    /// Reset at the start of Draw and filled in stage by stage, so read it after Draw has returned.
    /// </summary>
    public FrameStats Stats;

    public SceneRenderer()
    {
        lit = new Pass(Gpu.LoadShader(Shaders.LitVertex, Shaders.LitFragment), true);
        unlit = new Pass(Gpu.LoadShader(Shaders.UnlitVertex, Shaders.UnlitFragment), true);
        litInstanced = new Pass(InstancedShaders.LoadLit(), true);
        unlitInstanced = new Pass(InstancedShaders.LoadUnlit(), true);
        water = new Pass(WaterShader.Load(), true);
        backdrop = new Pass(Gpu.LoadShader(Shaders.PlainVertex, Shaders.PlainFragment), true);
        waterTime = Raylib.GetShaderLocation(water.Shader, "time");
        // Both shaders have to be usable: if one fails, lit and unlit drawing both fall back to
        // single draws, and the draw code needs only this one flag.
        instancing = InstancedShaders.Usable(litInstanced.Shader) && InstancedShaders.Usable(unlitInstanced.Shader);
    }

    /// <summary>False when the GL refused the instanced shaders; every renderer then gets its own draw call.</summary>
    public bool Instancing => instancing;
    readonly bool instancing;

    public void Draw(Runtime rt, int viewportX, int viewportY, int viewportW, int viewportH)
    {
        // Advances before any mesh is fetched, because the same number is handed to meshes.Get
        // while drawing and to the sweep afterwards.
        frame++;
        Stats = default;
        // An empty viewport leaves zeroed stats and makes no GL calls. It also keeps a zero height
        // out of the aspect division in DrawWorld.
        if (viewportW <= 0 || viewportH <= 0) return;
        var world = rt.Render;
        var env = world.Environment;
        var cam = world.MainCamera;

        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        ClearAndSky(cam, env, viewportX, viewportY, viewportW, viewportH);
        // Sends off what raylib has queued so far, so that it cannot come out later on top of the
        // meshes or with the world's matrices.
        Gpu.DrawRenderBatchActive();
        Stats.SkyMs = Ms(ref t);
        if (cam != null) DrawWorld(rt, cam, env, viewportX, viewportY, viewportW, viewportH);

        int loads = rt.Scenes.LoadsDone;
        // The sweep comes after drawing, so meshes used by the new scene have already been fetched
        // with this frame's number when the allowance drops to 0. Without a new load, the sweep
        // runs only when frame is a multiple of 120, and with the long allowance.
        if (loads != lastLoads) { meshes.Sweep(frame, 0); lastLoads = loads; }
        else if (frame % SweepEvery == 0) meshes.Sweep(frame, MaxUnusedFrames);
        Stats.CachedMeshes = meshes.Count;
        Stats.Uploads = meshes.Uploads;
        Stats.Welded = meshes.Welded;
    }

    /// <summary>Clears the viewport; without a camera it also paints the sky, with one the sky comes after the opaque scene.</summary>
    static void ClearAndSky(ECamera? cam, RenderEnvironment env, int x, int y, int w, int h)
    {
        // A GL clear ignores the viewport but respects the scissor rectangle, so without this the
        // clear would wipe the whole target.
        Gpu.BeginScissorMode(x, y, w, h);
        if (cam != null && cam.clearFlags == CameraClearFlags.SolidColor)
            Gpu.ClearBackground(Space.ToRl(cam.clearColor));
        else
        {
            var sky = SkyOf(cam, env);
            // With a camera this colour is a base: DrawSky paints over it later if the clear flag
            // is Skybox, and for other flags it stays as the background.
            Gpu.ClearBackground(Space.ToRl(sky.skyHorizon));
            if (cam == null) SkyPainter.Paint(x, y, w, h, null, sky);
        }
        Gpu.EndScissorMode();
    }

    /// <summary>
    /// The camera's own Skybox wins over the environment's, and Fallback comes last, so callers
    /// never get null.
    /// </summary>
    static EMaterial SkyOf(ECamera? cam, RenderEnvironment env) => cam?.GetComponent<Skybox>()?.material ?? env.skybox ?? Fallback;

    void DrawSky(ECamera cam, RenderEnvironment env, float aspect)
    {
        if (cam.clearFlags != CameraClearFlags.Skybox) return;
        // Runs with the depth test that DrawWorld enabled still on. Culling and blending are off
        // for the backdrop only, and must be back on before the transparent items that follow.
        Gpu.DisableBackfaceCulling();
        Gpu.DisableColorBlend();
        // The batch keeps adding to Draws over several flushes, so each user zeroes it first and
        // adds it to the stats when done.
        batch.Draws = 0;
        batch.Begin(backdrop.Material);
        SkyPainter.Backdrop(batch, cam, aspect, SkyOf(cam, env));
        batch.Flush();
        Stats.DrawCalls += batch.Draws;
        Gpu.EnableColorBlend();
        Gpu.EnableBackfaceCulling();
    }

    void DrawWorld(Runtime rt, ECamera cam, RenderEnvironment env, int vx, int vy, int vw, int vh)
    {
        var ct = cam.transform;
        var camPos = ct.position;
        var camRot = ct.rotation;
        // The engine looks along +Z. Position, forward and up stay in engine space for culling and
        // sorting, and go through Space.ToRl only where they enter the view matrix.
        var fwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        float aspect = vw / (float)vh;
        // Near stays above zero and far beyond near, or the projection would divide by zero: near
        // 0 and far 0 become 0.001 and 0.002.
        float near = MathF.Max(cam.nearClipPlane, 1e-3f), far = MathF.Max(cam.farClipPlane, near + 1e-3f);

        var view = Raymath.MatrixLookAt(Space.ToRl(camPos), Space.ToRl(camPos + fwd), Space.ToRl(up));
        // The clamp keeps the tangent of the half angle away from zero and infinity. The
        // pixelsPerUnit line below must use the same clamp, or detail would be picked for a
        // different zoom than the one drawn.
        var proj = Raymath.MatrixPerspective(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad, aspect, near, far);

        // Flushes before the matrices change, since queued geometry would otherwise be drawn with
        // the camera's. The saved matrices go back at the end, so that later 2D drawing lands
        // where it should.
        Gpu.DrawRenderBatchActive();
        var savedProj = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        // the window's current size: the library's framebuffer figures keep the size the window was opened at
        int fbW = pictureWidth > 0 ? pictureWidth : Raylib.GetRenderWidth(), fbH = pictureHeight > 0 ? pictureHeight : Raylib.GetRenderHeight();
        // on a HiDPI display the framebuffer has more pixels than the window has points
        float s = pictureWidth > 0 ? 1f : fbW / (float)Math.Max(1, Raylib.GetScreenWidth());
        // GL measures the viewport from the bottom, while vy counts from the top: with fbH 1080,
        // vy 100 and vh 600, the GL y is 380. A positive pictureWidth fixes the scale at 1, so the
        // viewport is then taken in pixels of that picture.
        if (s == 1f) Gpu.Viewport(vx, fbH - (vy + vh), vw, vh);
        else Gpu.Viewport((int)(vx * s), fbH - (int)((vy + vh) * s), (int)(vw * s), (int)(vh * s));
        Gpu.SetMatrixProjection(proj);
        Gpu.SetMatrixModelView(view);
        Gpu.EnableDepthTest();
        Gpu.EnableDepthMask();
        Gpu.EnableBackfaceCulling();
        Gpu.SetBlendMode(BlendMode.Alpha);

        // Has to precede all drawing, also because LitFor gives a smooth pass made during this
        // frame the values stored here.
        SetFrameUniforms(rt.Render, env);

        long t = System.Diagnostics.Stopwatch.GetTimestamp();
        pixelsPerUnit = vh * 0.5f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        Collect(rt.Render, cam.GetFrustum(aspect), camPos, fwd, FogCullDepth(cam, env), out _, out int transparent);
        Stats.CollectMs = Ms(ref t);
        Gpu.DisableColorBlend(); // opaque surfaces need no read-back of the target
        viewProjection = Raymath.MatrixMultiply(view, proj);
        DrawGroups(viewProjection);
        // The time restarts every hour and is reduced as a double before the cast. Below 3600 a
        // float still resolves about 0.0002 seconds, while an ever-growing time would make the
        // motion step visibly.
        DrawWater((float)(rt.Time.Now % 3600.0));
        Gpu.EnableColorBlend();
        Stats.OpaqueMs = Ms(ref t);
        DrawSky(cam, env, aspect);
        Stats.SkyMs += Ms(ref t);

        if (transparent > 0)
        {
            // Transparent surfaces still test against the opaque depth but do not write their own,
            // so they cannot hide one another.
            Gpu.DisableDepthMask();
            // The keys are negated depths, so an ascending sort puts the farthest first: depths 5
            // and 20 give -5 and -20, and the item at 20 is drawn first. The item indices move
            // along with their keys.
            Array.Sort(transparentKeys, transparentItems, 0, transparent);
            for (int i = 0; i < transparent; i++) DrawOne(ref items[transparentItems[i]]);
        }
        Stats.TransparentMs = Ms(ref t);

        // Repeated because the branch above is skipped when nothing is transparent.
        Gpu.DisableDepthMask();
        DrawParticles(rt.Render, ct);
        Stats.ParticlesMs = Ms(ref t);
        DrawTrails(rt.Render, camPos);
        // Anything still queued must go out while the camera's matrices are set, so this comes
        // before they are restored.
        Gpu.DrawRenderBatchActive();
        Stats.TrailsMs = Ms(ref t);

        Gpu.EnableDepthMask();
        Gpu.EnableBackfaceCulling();
        Gpu.DisableDepthTest();
        Gpu.SetMatrixProjection(savedProj);
        Gpu.SetMatrixModelView(savedView);
        Gpu.Viewport(0, 0, fbW, fbH);
    }

    /// <summary>
    /// This frame's fog and light, kept for two later uses: LitFor passes them to a smooth pass it
    /// creates mid-frame, and DrawGlow restores the fog colour from them.
    /// </summary>
    Vector2 lastFog;
    Vector3 lastFogColor;
    (Vector3 Dir, Vector3 Light, Vector3 Sky, Vector3 Ground) lastLight;

    /// <summary>The lit pass for a mesh: faces lit flat, or per pixel for a smooth mesh.</summary>
    Pass LitFor(MeshCache.Entry mesh, bool instanced)
    {
        if (!mesh.Smooth) return instanced ? litInstanced : lit;
        // A reference to the field itself, so assigning p below fills smooth or smoothInstanced,
        // and later calls find the pass there.
        ref var p = ref instanced ? ref smoothInstanced : ref smooth;
        if (p == null)
        {
            p = new Pass(instanced ? InstancedShaders.LoadSmoothLit() : Gpu.LoadShader(Shaders.SmoothLitVertex, Shaders.SmoothLitFragment), true);
            // A pass created now has missed this frame's SetFrameUniforms, so it gets the stored
            // values here; from the next frame on, SetFrameUniforms updates it with the others.
            p.Frame(lastLight.Dir, lastLight.Light, lastLight.Sky, lastLight.Ground, lastFogColor, lastFog.X, lastFog.Y);
        }
        return p;
    }

    void SetFrameUniforms(RenderWorld world, RenderEnvironment env)
    {
        var light = world.MainLight;
        var dir = light != null ? Space.ToRl(light.direction) : new Vector3(0, -1, 0);
        // Normalising a zero vector would give NaN and spoil the shading, so a direction of almost
        // no length becomes straight down. With no light at all the direction is the same but the
        // light is black, which leaves the ambient.
        dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : new Vector3(0, -1, 0);
        var lc = light != null ? Space.Rgb(light.color) * MathF.Max(0, light.intensity) : Vector3.Zero;
        // Fog that is off is passed as start 0 and end 0. Fog that is on can never produce that
        // pair, because its end is held at least 0.001 past its start.
        float fs = env.fog ? env.fogStart : 0f, fe = env.fog ? MathF.Max(env.fogEnd, env.fogStart + 1e-3f) : 0f;
        var sky = Space.Rgb(env.ambientSky);
        var ground = Space.Rgb(env.ambientGround);
        var fog = Space.Rgb(env.fogColor);
        // Each pass has its own shader and needs its own copy of these values, so a new lit or
        // fogged pass must be added here too. The backdrop takes none of them.
        lit.Frame(dir, lc, sky, ground, fog, fs, fe);
        unlit.Frame(dir, lc, sky, ground, fog, fs, fe);
        lastFog = new Vector2(fs, fe);
        lastFogColor = fog;
        lastLight = (dir, lc, sky, ground);
        smooth?.Frame(dir, lc, sky, ground, fog, fs, fe);
        smoothInstanced?.Frame(dir, lc, sky, ground, fog, fs, fe);
        litInstanced.Frame(dir, lc, sky, ground, fog, fs, fe);
        unlitInstanced.Frame(dir, lc, sky, ground, fog, fs, fe);
        water.Frame(dir, lc, sky, ground, fog, fs, fe);
    }

    /// <summary>
    /// Depth past which a whole object would come out in plain fog colour; when that colour is the sky's
    /// horizon colour such objects are skipped, since nothing would show.
    /// </summary>
    static float FogCullDepth(ECamera cam, RenderEnvironment env)
    {
        // float.MaxValue turns the depth test in Collect off. Skipping is limited to the Skybox
        // flag because the background is otherwise not the sky, and a missing object could then
        // show.
        if (!env.fog || env.fogEnd <= env.fogStart || cam.clearFlags != CameraClearFlags.Skybox) return float.MaxValue;
        // Unlike SkyOf, this does not end in Fallback: without a sky material nothing is culled by
        // fog.
        var sky = cam.GetComponent<Skybox>()?.material ?? env.skybox;
        if (sky == null) return float.MaxValue;
        EColor a = env.fogColor, b = sky.skyHorizon;
        // The largest of the three channel differences decides. (0.50, 0.60, 0.70) against (0.51,
        // 0.60, 0.69) differs by 0.01 and counts as the same colour.
        float d = MathF.Max(MathF.Abs(a.r - b.r), MathF.Max(MathF.Abs(a.g - b.g), MathF.Abs(a.b - b.b)));
        return d < 0.02f ? env.fogEnd : float.MaxValue;
    }

    /// <summary>
    /// Visible renderers into items, each at the detail its size on screen calls for: opaque ones grouped
    /// by mesh, lighting and emission (groups ordered by their nearest member) with their matrices and
    /// colours laid out per group, transparent ones listed back to front.
    /// </summary>
    void Collect(RenderWorld world, in Frustum frustum, Vector3 camPos, Vector3 fwd, float cullDepth, out int opaque, out int transparent)
    {
        var list = world.Renderers;
        int n = list.Count;
        // Runs before the loop so that items is not reallocated while a reference into it is in
        // use.
        EnsureCapacity(n);
        groupOf.Clear();
        waterCount = 0;
        int count = 0, groupCount = 0;
        opaque = transparent = 0;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            var mesh = r.drawnMesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var box = r.bounds;
            if (!frustum.Intersects(box)) { Stats.Culled++; continue; }
            // Depth is measured along the view direction to the centre of the bounds, and is
            // negative behind the camera.
            float depth = Vector3.Dot(box.Center - camPos, fwd), radius = box.Extents.Length();
            // The nearest point of the bounds has to lie past the limit. With a limit of 100,
            // depth 110 and radius 5 are skipped (105), while radius 15 is kept (95).
            if (depth - radius > cullDepth) { Stats.Culled++; continue; }
            var entry = meshes.Get(mesh, frame);
            if (entry == null) continue;
            // A centre level with the camera or behind it is treated as depth 0.001, which gives a
            // huge size and so full detail.
            float px = radius * pixelsPerUnit / MathF.Max(depth, 1e-3f);
            var mat = r.material ?? Fallback;
            // The slot is claimed only when count goes up. A continue before that leaves it for
            // the next renderer to overwrite.
            ref var it = ref items[count];
            var l2w = r.transform.localToWorldMatrix;
            it.Tint = Vector4.One;
            // Tested before detail and transparency, so water always keeps its own mesh and goes
            // to its own list, whatever its transparent flag says.
            if (mat.water)
            {
                it.Mesh = entry;
                it.Material = mat;
                it.Model = Space.Model(l2w);
                if (waterCount == waterItems.Length) Array.Resize(ref waterItems, waterCount * 2);
                waterItems[waterCount++] = count++;
                Stats.Triangles += entry.Triangles;
                continue;
            }
            if (px < FullDetailPixels && entry.HasStandIn && !mat.transparent)
            {
                if (px < MinPixels) { Stats.Culled++; continue; }
                // the shared unit stand-in, stretched over the mesh's bounds
                var unit = px < NearDetailPixels ? meshes.Far : px < MidDetailPixels ? meshes.Mid : meshes.Near;
                if (unit == null) continue;
                // Vectors multiply from the left in System.Numerics, so the fit is applied first,
                // in the mesh's own space, and the object's transform after it.
                l2w = entry.StandInFit * l2w;
                it.Tint = entry.StandInColour;
                entry = unit;
            }
            it.Mesh = entry;
            it.Material = mat;
            it.Model = Space.Model(l2w);
            if (mat.transparent)
            {
                transparentKeys[transparent] = -depth;
                transparentItems[transparent++] = count;
            }
            else
            {
                // Unlit groups never have their emission set, so it is zeroed in the key;
                // otherwise unlit materials differing only in emission would be split into
                // separate draws.
                var key = (entry, mat.unlit, mat.unlit ? Vector3.Zero : Space.Rgb(mat.emission));
                if (!groupOf.TryGetValue(key, out int g))
                {
                    g = groupCount++;
                    if (g == groups.Length) GrowGroups();
                    groups[g] = new Group { Mesh = entry, Unlit = key.Item2, Emission = key.Item3, Nearest = float.MaxValue };
                    groupOf[key] = g;
                }
                groups[g].Count++;
                Stats.Triangles += entry.Triangles;
                if (depth < groups[g].Nearest) groups[g].Nearest = depth;
                it.Group = g;
                opaqueItems[opaque++] = count;
            }
            count++;
        }
        Stats.Renderers = count;
        Stats.Groups = groupCount;

        // groups roughly front to back by their nearest member, unlit ones after lit ones
        for (int g = 0; g < groupCount; g++)
        {
            // The added 1e7 outweighs ordinary depths: a lit group at 12 keeps key 12, while an
            // unlit one at 3 gets 10000003 and is drawn later.
            groupKeys[g] = groups[g].Nearest + (groups[g].Unlit ? 1e7f : 0f);
            groupOrder[g] = g;
        }
        Array.Sort(groupKeys, groupOrder, 0, groupCount);
        int offset = 0;
        for (int k = 0; k < groupCount; k++)
        {
            ref var gr = ref groups[groupOrder[k]];
            // Offsets are a running sum in draw order: groups of 3, 5 and 2 members start at 0, 3
            // and 8. Count goes back to zero so the next loop can use it as the position within
            // the group.
            gr.Offset = offset;
            offset += gr.Count;
            gr.Count = 0;
        }
        // Items were stored in the order of the renderer list; this copies each into its group's
        // stretch of instances, so that a group can be drawn as one contiguous range.
        for (int k = 0; k < opaque; k++)
        {
            ref var it = ref items[opaqueItems[k]];
            ref var gr = ref groups[it.Group];
            ref var inst = ref instances[gr.Offset + gr.Count++];
            inst.Model = it.Model;
            var c = it.Material.color;
            inst.Color = c.ToVector4() * it.Tint;
        }
        groupCountThisFrame = groupCount;
        instanceCount = offset;
    }

    int groupCountThisFrame, instanceCount;
    readonly InstanceBuffer instanceBuffer = new();

    void GrowGroups()
    {
        // Resizing keeps the groups already filled in this Collect. All three arrays grow together
        // because they are indexed by the same group count.
        int size = groups.Length * 2;
        Array.Resize(ref groups, size);
        Array.Resize(ref groupKeys, size);
        Array.Resize(ref groupOrder, size);
    }

    void DrawGroups(in Matrix4x4 viewProjection)
    {
        // The instances of all groups go up once, and each draw below picks its range by Offset
        // and Count.
        if (instancing) instanceBuffer.Upload(instances, instanceCount);
        for (int k = 0; k < groupCountThisFrame; k++)
        {
            ref var gr = ref groups[groupOrder[k]];
            var pass = gr.Unlit ? (instancing ? unlitInstanced : unlit) : LitFor(gr.Mesh, instancing);
            // Emission stays in the pass from one group to the next, so it is set for every lit
            // group, even when it is zero.
            if (!gr.Unlit) pass.SetEmission(gr.Emission);
            if (instancing)
            {
                instanceBuffer.Draw(gr.Mesh.Gpu, pass.Shader, viewProjection, gr.Offset, gr.Count);
                Stats.DrawCalls++;
                continue;
            }
            for (int i = 0; i < gr.Count; i++)
            {
                ref var inst = ref instances[gr.Offset + i];
                var c = inst.Color;
                pass.SetColor(Space.ToRl(new EColor(c.X, c.Y, c.Z, c.W)));
                Gpu.DrawMesh(gr.Mesh.Gpu, pass.Material, inst.Model);
            }
            Stats.DrawCalls += gr.Count;
        }
    }

    void DrawWater(float time)
    {
        // Runs while blending is off and depth writes are on, so water covers the sky drawn after
        // it and hides transparent items behind it.
        if (waterCount == 0) return;
        if (waterTime >= 0) Gpu.SetShaderValue(water.Shader, waterTime, time, ShaderUniformDataType.Float);
        for (int i = 0; i < waterCount; i++)
        {
            ref var it = ref items[waterItems[i]];
            water.SetColor(Space.ToRl(it.Material.color));
            Gpu.DrawMesh(it.Mesh.Gpu, water.Material, it.Model);
            Stats.DrawCalls++;
        }
    }

    void EnsureCapacity(int n)
    {
        if (items.Length >= n) return;
        // At least doubles, so that a slowly growing scene does not reallocate every frame: from
        // 512, a need of 600 gives 1024 and a need of 1500 gives 1500.
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size);
        Array.Resize(ref opaqueItems, size);
        Array.Resize(ref instances, size);
        Array.Resize(ref transparentItems, size);
        Array.Resize(ref transparentKeys, size);
    }

    void DrawOne(ref DrawItem it)
    {
        var mat = it.Material;
        // Transparent items use the passes without instancing even when instancing is available,
        // since merging them by mesh would break their back to front order.
        var pass = mat.unlit ? unlit : LitFor(it.Mesh, false);
        pass.SetColor(Space.ToRl(mat.color));
        if (!mat.unlit) pass.SetEmission(Space.Rgb(mat.emission));
        Gpu.DrawMesh(it.Mesh.Gpu, pass.Material, it.Model);
        Stats.DrawCalls++;
    }

    // ---- particles: lit meshes in one batch, then camera-facing squares and unlit meshes in another ----

    void DrawParticles(RenderWorld world, Engine.Transform cam)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        batch.Draws = 0;
        // The instanced path takes lit and unlit mesh particles together, which is why the second
        // loop below adds unlit meshes only when instancing is off.
        if (instancing) DrawMeshParticlesInstanced(systems);
        else
        {
            // The lit pass may still carry the emission and colour of the last object drawn with
            // it. Particle colours travel in the vertices, so the pass itself is set to white.
            lit.SetEmission(Vector3.Zero);
            lit.SetColor(RlColor.White);
            batch.Begin(lit.Material, true);
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Mesh || (ps.material != null && ps.material.unlit)) continue;
                AddMeshParticles(ps, cam.position);
            }
            batch.Flush();
        }

        Gpu.DisableBackfaceCulling();
        unlit.SetColor(RlColor.White);
        batch.Begin(unlit.Material);
        var right = cam.right;
        var up = cam.up;
        bool glow = false;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0) continue;
            if (ps.renderMode == ParticleRenderMode.Billboard)
            {
                // Additive systems are only noted here, because they need another blend mode and
                // fog colour and therefore a batch of their own. Additive wins over transparent,
                // and a system without a material gets plain squares.
                if (ps.material != null && ps.material.additive) glow = true;
                else if (ps.material != null && ps.material.transparent) AddSoftDiscs(ps, right, up);
                else AddBillboards(ps, right, up);
            }
            else if (!instancing && ps.material != null && ps.material.unlit) AddMeshParticles(ps, cam.position);
        }
        batch.Flush();
        if (glow) DrawGlow(systems, right, up);
        Gpu.EnableBackfaceCulling();
        Stats.DrawCalls += batch.Draws;
    }

    // Additive billboards as soft discs, their light adding up where they overlap. Fog fades them to black,
    // which adds nothing. (Transparent billboards are soft discs too, blended over the scene.)
    void DrawGlow(IReadOnlyList<ParticleSystem> systems, Vector3 right, Vector3 up)
    {
        Gpu.SetBlendMode(BlendMode.Additive);
        var fog = lastFog;
        unlit.SetFog(Vector3.Zero, fog.X, fog.Y);
        batch.Begin(unlit.Material);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Billboard || ps.material == null || !ps.material.additive) continue;
            AddSoftDiscs(ps, right, up);
        }
        // The flush must happen while the black fog and additive blending are set. Both are put
        // back afterwards because the trails use the same pass next.
        batch.Flush();
        unlit.SetFog(lastFogColor, fog.X, fog.Y);
        Gpu.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>
    /// Nine points on the unit circle, 45 degrees apart. The last repeats the first, so a disc
    /// closes without wrapping its index.
    /// </summary>
    static readonly Vector2[] Rim = MakeRim(8);

    static Vector2[] MakeRim(int n)
    {
        var r = new Vector2[n + 1];
        for (int k = 0; k <= n; k++) r[k] = new Vector2(MathF.Cos(k * MathF.Tau / n), MathF.Sin(k * MathF.Tau / n));
        return r;
    }

    /// <summary>A camera-facing particle's centre in the world and its two half-axes, turned by its angle.</summary>
    static Vector3 Facing(in Particle p, bool local, in Matrix4x4 l2w, Vector3 right, Vector3 up, out Vector3 a, out Vector3 b)
    {
        // With size 2 and angle 0 the half-axes are right and up themselves; at 90 degrees they
        // become up and minus right.
        float h = p.size * 0.5f, cs = MathF.Cos(p.angle) * h, sn = MathF.Sin(p.angle) * h;
        a = right * cs + up * sn;
        b = up * cs - right * sn;
        return local ? Vector3.Transform(p.position, l2w) : p.position;
    }

    void AddSoftDiscs(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        bool local = ps.simulationSpace == SimulationSpace.Local;
        var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
        var tint = ps.material?.color ?? EColor.white;
        var parts = ps.particles;
        for (int i = 0; i < parts.Length; i++)
        {
            ref readonly var p = ref parts[i];
            var center = Facing(p, local, l2w, right, up, out var a, out var b);
            var c = Space.Mul(p.color, tint);
            // Same colour with zero alpha: interpolating from the opaque middle to this rim is
            // what makes the disc soft. Each particle costs eight triangles around its centre.
            var edge = new RlColor(c.R, c.G, c.B, (byte)0);
            var mid = Space.ToRl(center);
            var prev = Space.ToRl(center + a * Rim[0].X + b * Rim[0].Y);
            for (int k = 1; k < Rim.Length; k++)
            {
                var next = Space.ToRl(center + a * Rim[k].X + b * Rim[k].Y);
                batch.Triangle(mid, prev, next, c, edge, edge);
                prev = next;
            }
            Stats.Particles++;
        }
    }

    /// <summary>
    /// Set by DrawWorld before the groups are drawn, and kept in a field because the instanced mesh
    /// particles need the same matrix later in the frame.
    /// </summary>
    Matrix4x4 viewProjection;
    readonly InstanceBuffer particleBuffer = new();
    InstanceBuffer.Instance[] particleInstances = new InstanceBuffer.Instance[256];
    ParticleDraw[] particleDraws = new ParticleDraw[16];

    struct ParticleDraw
    {
        public MeshCache.Entry Mesh;
        public bool Unlit;
        /// <summary>
        /// A range of particleInstances that belongs to one particle system.
        /// </summary>
        public int First, Count;
    }

    // Mesh particles as instances of their mesh: one matrix and colour each, one draw per system.
    void DrawMeshParticlesInstanced(IReadOnlyList<ParticleSystem> systems)
    {
        // Fills one array for all systems first and uploads it once, so the draws are only
        // recorded here and issued afterwards.
        int total = 0, draws = 0;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.particleCount == 0 || ps.renderMode != ParticleRenderMode.Mesh) continue;
            var entry = meshes.Get(ps.mesh ?? EMesh.Box, frame);
            if (entry == null) continue;
            var parts = ps.particles;
            // Grows to the larger of what is needed and double the size: 200 filled plus 100 more
            // exceed 256, so the array becomes 512. Particles already written are kept.
            if (total + parts.Length > particleInstances.Length)
                Array.Resize(ref particleInstances, Math.Max(total + parts.Length, particleInstances.Length * 2));
            if (draws == particleDraws.Length) Array.Resize(ref particleDraws, draws * 2);
            bool local = ps.simulationSpace == SimulationSpace.Local;
            var l2w = local ? ps.transform.localToWorldMatrix : Matrix4x4.Identity;
            var tint = (ps.material?.color ?? EColor.white).ToVector4();
            int first = total;
            for (int k = 0; k < parts.Length; k++)
            {
                ref readonly var p = ref parts[k];
                var center = local ? Vector3.Transform(p.position, l2w) : p.position;
                var m = Matrix4x4.CreateScale(p.size) * Matrix4x4.CreateFromQuaternion(p.rotation);
                // Overwrites only the translation row, so scale and rotation stay about the
                // particle's own centre. For a Local system just the centre goes through the
                // system's transform; its rotation and scale do not reach the particle's size or
                // orientation.
                m.Translation = center;
                ref var inst = ref particleInstances[total++];
                inst.Model = Space.Model(m);
                inst.Color = p.color.ToVector4() * tint;
            }
            Stats.Particles += parts.Length;
            particleDraws[draws++] = new ParticleDraw { Mesh = entry, Unlit = ps.material != null && ps.material.unlit, First = first, Count = total - first };
        }
        if (total == 0) return;
        particleBuffer.Upload(particleInstances, total);
        for (int d = 0; d < draws; d++)
        {
            ref var pd = ref particleDraws[d];
            var pass = pd.Unlit ? unlitInstanced : LitFor(pd.Mesh, true);
            if (!pd.Unlit) pass.SetEmission(Vector3.Zero);
            particleBuffer.Draw(pd.Mesh.Gpu, pass.Shader, viewProjection, pd.First, pd.Count);
            Stats.DrawCalls++;
        }
    }

    void AddMeshParticles(ParticleSystem ps, Vector3 eye)
    {
        var mesh = ps.mesh ?? EMesh.Box;
        var mv = mesh.vertices;
        var mt = mesh.triangles;
        // Meshes that are empty or too large for scratch are passed over, and their particles are
        // not counted.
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
            for (int k = 0; k < mv.Length; k++) scratch[k] = center + Vector3.Transform(mv[k] * p.size, q);
            var c = Space.Mul(p.color, tint);
            for (int t = 0; t + 2 < mt.Length; t += 3)
            {
                // particles are small convex shapes: faces turned away from the camera never show
                var a = scratch[mt[t]]; var b = scratch[mt[t + 1]]; var d = scratch[mt[t + 2]];
                // The sign tells which side of the face the eye is on. For a (0,0,0), b (1,0,0), d
                // (0,1,0) the normal is (0,0,1): an eye at z 5 keeps the face and one at z -5
                // drops it. Edge-on and zero-area faces give 0 and are dropped too.
                if (Vector3.Dot(Vector3.Cross(b - a, d - a), eye - a) <= 0) continue;
                // The last two corners trade places because the conversion to raylib's space
                // reverses the winding, and the lit batch is drawn with backface culling on.
                batch.Triangle(Space.ToRl(a), Space.ToRl(d), Space.ToRl(b), c);
            }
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
            var center = Facing(p, local, l2w, right, up, out var a, out var b);
            // Corners run round the square, and the two triangles share the diagonal from p0 to
            // p2.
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
        // Which way a ribbon winds depends on the side the camera sees it from, so culling would
        // make parts of it vanish.
        Gpu.DisableBackfaceCulling();
        unlit.SetColor(RlColor.White);
        batch.Begin(unlit.Material);
        for (int i = 0; i < trails.Count; i++) AddTrail(trails[i], camPos);
        batch.Flush();
        Gpu.EnableBackfaceCulling();
        Stats.DrawCalls += batch.Draws;
    }

    void AddTrail(TrailRenderer tr, Vector3 camPos)
    {
        int n = tr.positionCount;
        // A single point has no direction to build a ribbon along.
        if (n < 2) return;
        tr.GetPoint(0, out var cur, out float curAge);
        tr.GetPoint(1, out var next, out float nextAge);
        var prev = cur;
        Vector3 lastL = default, lastR = default;
        RlColor lastC = default;
        for (int i = 0; i < n; i++)
        {
            // The tangent spans both neighbours, which smooths the bends: point 1 uses point 2
            // minus point 0. The first point uses only the segment after it, because prev starts
            // equal to cur.
            Side(tr, cur, next - prev, curAge, camPos, out var l, out var r, out var c);
            if (i > 0)
            {
                // Two triangles join the previous cross-section to this one, each corner with the
                // colour of its own end, so colour fades along the ribbon.
                batch.Triangle(lastL, lastR, r, lastC, lastC, c);
                batch.Triangle(lastL, r, l, lastC, c, c);
            }
            lastL = l; lastR = r; lastC = c;
            prev = cur; cur = next; curAge = nextAge;
            // At the second to last point there is nothing left to read, so next stays put; the
            // last point then has next equal to cur, and its tangent is the final segment.
            if (i + 2 < n) tr.GetPoint(i + 2, out next, out nextAge);
            Stats.TrailPoints++;
        }
    }

    static void Side(TrailRenderer tr, Vector3 p, Vector3 tangent, float age, Vector3 camPos, out Vector3 left, out Vector3 right, out RlColor color)
    {
        tr.Style(age, out float width, out var c);
        // The cross product is perpendicular to both the trail and the line to the camera, so the
        // ribbon turns its flat side to the viewer.
        var side = Vector3.Cross(tangent, camPos - p);
        float len = side.Length();
        // Scaled to half the width: a width of 0.4 puts each edge 0.2 from the point. When the
        // trail runs straight at the camera or two points coincide, the length is about zero and
        // the ribbon pinches to a point instead of dividing by zero.
        side = len > 1e-6f ? side * (width * 0.5f / len) : Vector3.Zero;
        left = Space.ToRl(p - side);
        right = Space.ToRl(p + side);
        color = Space.ToRl(c);
    }

    public void Dispose()
    {
        DisposeLow();
        meshes.Dispose();
        particleBuffer.Dispose();
        batch.Dispose();
        lit.Dispose();
        // The smooth passes exist only if a smooth mesh was drawn with that kind of pass, hence
        // the null checks.
        smooth?.Dispose();
        smoothInstanced?.Dispose();
        backdrop.Dispose();
        unlit.Dispose();
        instanceBuffer.Dispose();
        litInstanced.Dispose();
        unlitInstanced.Dispose();
        water.Dispose();
    }
}
