/*
 * Forwards the renderers' calls to raylib and rlgl and, while rec is set, mirrors them into a
 * CaptureWriter as an operation code followed by its arguments. Load methods call the library
 * first, because the id it returns is needed to register the resource under a capture number; draw
 * and state calls write their record and then make the call. Of turns library ids into capture
 * numbers through the static maps, which the load methods fill and the unload methods prune.
 * StartCapture must therefore run before resources are loaded, Frame drops a capture that has
 * failed, and StopCapture closes it and reports the result.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Velto.Desktop.Render;

/// <summary>
/// The graphics library calls the renderers make, each passed straight on; while a capture is on
/// (<see cref="StartCapture"/>) each is also written to it, resources as their contents once and then by number.
/// Off, a call costs one null test.
/// </summary>
static unsafe class Gpu
{
    /// <summary>
    /// Non-null only between StartCapture and either StopCapture or the Frame call that finds a
    /// failed write. The tests against null in the methods below are what switch recording on and
    /// off.
    /// </summary>
    static CaptureWriter? rec;
    /// <summary>
    /// Library id to capture number, one map per kind because the GL numbers each kind separately:
    /// texture 3 and buffer 3 can exist together. Meshes are keyed by their vertex array id.
    /// </summary>
    static readonly Dictionary<uint, uint> shaders = new(), textures = new(), targets = new(), meshes = new(), buffers = new();
    /// <summary>
    /// Counts lookups in Of that found no entry for a nonzero id; StopCapture returns it as a
    /// measure of how complete the capture is.
    /// </summary>
    static int unknown;

    public static bool Capturing => rec != null;

    /// <summary>Starts writing every call to <paramref name="path"/>. Call right after the window opened, before anything is uploaded.</summary>
    public static void StartCapture(string path, bool msaa)
    {
        // FileShare.Read lets another process read the file while it grows; the 64 KiB buffer (1
        // << 16) gathers the many small records into fewer writes.
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        // Bit 0 carries the multisampling choice; the other bits stay zero.
        ushort flags = (ushort)(msaa ? 1 : 0);
        rec = new CaptureWriter(file, flags, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // raylib creates its default texture and shader itself when the window opens, so they
        // never pass through the load methods here. Without these two entries, a draw that uses
        // them would count as unknown.
        textures[Rlgl.GetTextureIdDefault()] = CaptureWriter.DefaultTexture;
        shaders[Rlgl.GetShaderIdDefault()] = CaptureWriter.DefaultShader;
    }

    /// <summary>Ends the capture; returns its size in bytes (-1 when it stopped early or could not be written) and the calls on resources it never saw made (0 when all is well).</summary>
    public static (long Bytes, int Unknown) StopCapture()
    {
        // Also the path taken when Frame has already given up on the capture, so a capture that
        // stopped early comes back as -1 with the count gathered until then.
        if (rec == null) return (-1, unknown);
        // The order matters: Finish comes before the size is read so that what it writes is
        // counted, and Failed is checked only after Dispose so that an error raised while closing
        // still turns the size into -1.
        rec.Finish();
        long bytes = rec.Written;
        rec.Dispose();
        if (rec.Failed != null) { ErrorLine.Write($"capture cannot be written: {rec.Failed}"); bytes = -1; }
        rec = null;
        return (bytes, unknown);
    }

    /// <summary>
    /// Translates a library id for a record. Id 0 means "none" in GL and passes through uncounted;
    /// an id missing from the map is also written as 0 but raises unknown. With only 7 mapped to 2,
    /// id 7 gives 2, id 0 gives 0, and id 9 gives 0 and adds one to the count.
    /// </summary>
    static uint Of(Dictionary<uint, uint> map, uint id)
    {
        if (id == 0) return 0;
        if (map.TryGetValue(id, out uint c)) return c;
        unknown++;
        return 0;
    }

    /// <summary>
    /// The helpers from here to Ints dereference rec without a test, so call them only inside a
    /// branch that has checked it.
    /// </summary>
    static void Op(CaptureOp op) => rec!.Op(op);
    /// <summary>
    /// Writes the raw memory of the elements, so the layout of T becomes part of the capture: two
    /// Vector3 values make a 24-byte blob.
    /// </summary>
    static void Bytes<T>(ReadOnlySpan<T> data) where T : unmanaged => rec!.Blob(MemoryMarshal.AsBytes(data));
    /// <summary>
    /// Sixteen floats in field order, M11 to M14 first and M44 last, with no transposing; whatever
    /// reads the capture has to keep this order.
    /// </summary>
    static void Matrix(in Matrix4x4 m) { var r = rec!; r.F32(m.M11); r.F32(m.M12); r.F32(m.M13); r.F32(m.M14); r.F32(m.M21); r.F32(m.M22); r.F32(m.M23); r.F32(m.M24); r.F32(m.M31); r.F32(m.M32); r.F32(m.M33); r.F32(m.M34); r.F32(m.M41); r.F32(m.M42); r.F32(m.M43); r.F32(m.M44); }
    static void Colour(RlColor c) { var r = rec!; r.U8(c.R); r.U8(c.G); r.U8(c.B); r.U8(c.A); }
    static void Ints(int a, int b) { rec!.I32(a); rec.I32(b); }
    static void Ints(int a, int b, int c, int d) { var r = rec!; r.I32(a); r.I32(b); r.I32(c); r.I32(d); }

    // ---- resources ----

    public static Shader LoadShader(string vs, string fs)
    {
        // raylib falls back to its default shader when compiling or linking fails. That id is
        // already mapped, so the test below skips the record instead of overwriting the default's
        // entry.
        var s = Raylib.LoadShaderFromMemory(vs, fs);
        if (rec != null && s.Id != Rlgl.GetShaderIdDefault() && s.Locs != null)
        {
            uint id = rec.NewShader();
            shaders[s.Id] = id;
            Op(CaptureOp.LoadShader); rec.U32(id); rec.Str(vs); rec.Str(fs);
            // The 32 entries are raylib's whole location table. The driver picks uniform
            // locations, and later records such as ShaderValue store them as they are, so the
            // table shows which slot each number belonged to in this run.
            for (int i = 0; i < 32; i++) rec.I32(s.Locs[i]);
        }
        return s;
    }

    /// <summary>Points one of the shader's location slots elsewhere (the library's draws read them).</summary>
    public static void SetShaderLoc(Shader s, ShaderLocationIndex slot, int location)
    {
        // Locs points to memory shared by copies of the Shader struct, so the change reaches the
        // caller although s is passed by value. The pointer must not be null.
        s.Locs[(int)slot] = location;
        if (rec != null) { Op(CaptureOp.SetShaderLoc); rec.U32(Of(shaders, s.Id)); Ints((int)slot, location); }
    }

    /// <summary>
    /// The entry goes because the GL may hand the same id out again; a stale one would make a new
    /// shader look like the old. Like the other unload methods, this writes no record, and removing
    /// an id that was never mapped does nothing.
    /// </summary>
    public static void UnloadShader(Shader s)
    {
        shaders.Remove(s.Id);
        Raylib.UnloadShader(s);
    }

    /// <summary>
    /// Returns 0 when the library could not create the texture, and then nothing is recorded. While
    /// capturing, data must point to as many readable bytes as TextureBytes gives for this size,
    /// format and mip count, since that whole range is copied.
    /// </summary>
    public static uint LoadTexture(void* data, int w, int h, PixelFormat format, int mips)
    {
        uint tex = Rlgl.LoadTexture(data, w, h, format, mips);
        if (rec != null && tex != 0)
        {
            uint id = rec.NewTexture();
            textures[tex] = id;
            Op(CaptureOp.LoadTexture); rec.U32(id); Ints(w, h, (int)format, mips);
            long n = CaptureFile.TextureBytes(w, h, (int)format, mips);
            rec.Blob(new ReadOnlySpan<byte>(data, (int)n));
        }
        return tex;
    }

    public static void SetTextureFilter(Texture2D t, TextureFilter f)
    {
        Raylib.SetTextureFilter(t, f);
        if (rec != null) { Op(CaptureOp.TextureFilter); rec.U32(Of(textures, t.Id)); rec.I32((int)f); }
    }

    public static void SetTextureWrap(Texture2D t, TextureWrap w)
    {
        Raylib.SetTextureWrap(t, w);
        if (rec != null) { Op(CaptureOp.TextureWrap); rec.U32(Of(textures, t.Id)); rec.I32((int)w); }
    }

    public static void UnloadTexture(Texture2D t)
    {
        textures.Remove(t.Id);
        Raylib.UnloadTexture(t);
    }

    /// <summary>
    /// Takes two capture numbers, one for the framebuffer and one for its colour texture, because
    /// the target is later drawn into by the first id and sampled by the second.
    /// </summary>
    public static RenderTexture2D LoadRenderTexture(int w, int h)
    {
        var t = Raylib.LoadRenderTexture(w, h);
        if (rec != null)
        {
            uint id = rec.NewTarget(), tex = rec.NewTexture();
            targets[t.Id] = id;
            textures[t.Texture.Id] = tex;
            Op(CaptureOp.LoadRenderTexture); rec.U32(id); rec.U32(tex); Ints(w, h);
        }
        return t;
    }

    /// <summary>
    /// Both entries made by LoadRenderTexture have to go, as the framebuffer and texture ids can
    /// each be reused.
    /// </summary>
    public static void UnloadRenderTexture(RenderTexture2D t)
    {
        targets.Remove(t.Id);
        textures.Remove(t.Texture.Id);
        Raylib.UnloadRenderTexture(t);
    }

    /// <summary>Uploads the mesh (its arrays as given, for the capture) and notes it by its vertex array.</summary>
    public static void UploadMesh(ref RlMesh mesh, bool dynamic, bool keepCpuData, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<RlColor> colors, ReadOnlySpan<Vector2> texcoords, ReadOnlySpan<ushort> indices)
    {
        // Must come first: the upload fills in VaoId, which is the key used below and the reason
        // mesh is passed by ref.
        Raylib.UploadMesh(ref mesh, dynamic);
        if (rec == null) return;
        uint id = rec.NewMesh();
        meshes[mesh.VaoId] = id;
        Op(CaptureOp.UploadMesh); rec.U32(id); Ints(mesh.VertexCount, mesh.TriangleCount);
        rec.U8((byte)(dynamic ? 1 : 0)); rec.U8((byte)(keepCpuData ? 1 : 0));
        // Five blobs in a fixed order, written even when a span is empty, so position alone tells
        // which array is which. DynamicBatch, for instance, passes no indices and still gets an
        // index blob.
        Bytes(positions); Bytes(normals); Bytes(colors); Bytes(texcoords); Bytes(indices);
    }

    public static void UnloadMesh(RlMesh mesh)
    {
        meshes.Remove(mesh.VaoId);
        Raylib.UnloadMesh(mesh);
    }

    /// <summary>
    /// Only reserves size bytes (null data), so the record holds no contents; they arrive through
    /// UpdateVertexBuffer.
    /// </summary>
    public static uint LoadVertexBuffer(int size, bool dynamic)
    {
        uint vbo = Rlgl.LoadVertexBuffer(null, size, dynamic);
        if (rec != null)
        {
            uint id = rec.NewBuffer();
            buffers[vbo] = id;
            Op(CaptureOp.LoadVertexBuffer); rec.U32(id); rec.I32(size); rec.U8((byte)(dynamic ? 1 : 0));
        }
        return vbo;
    }

    public static void UnloadVertexBuffer(uint vbo)
    {
        buffers.Remove(vbo);
        Rlgl.UnloadVertexBuffer(vbo);
    }

    // ---- frames and targets ----

    /// <summary>A frame starts: its number, the part of the window its screenshot keeps (pixels per point <paramref name="scale"/>) and the window's size.</summary>
    public static void Frame(int number, int x, int y, int w, int h, float scale)
    {
        if (rec == null) return;
        // Checked once per frame rather than per call: after a failed write, calls still go to the
        // writer until the next Frame, which reports the error, closes the writer and clears rec
        // so that later calls skip recording.
        if (rec.Failed != null)
        {
            // the game goes on; the file, cut short, will not replay (the floor says so)
            ErrorLine.Write($"capture stopped at frame {number}: {rec.Failed}");
            rec.Dispose();
            rec = null;
            return;
        }
        Op(CaptureOp.Frame); rec.I32(number); Ints(x, y, w, h); rec.F32(scale);
        // Repeated each frame so that a window resized between two frames shows in the capture.
        Ints(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public static void BeginDrawing() { if (rec != null) Op(CaptureOp.BeginDrawing); Raylib.BeginDrawing(); }
    public static void EndDrawing() { if (rec != null) Op(CaptureOp.EndDrawing); Raylib.EndDrawing(); }
    /// <summary>Sends the library's batch, then has the GL start on everything issued so far.</summary>
    public static void Flush() { if (rec != null) Op(CaptureOp.Flush); Rlgl.DrawRenderBatchActive(); GlFlush.Now(); }
    public static void ClearBackground(RlColor c) { if (rec != null) { Op(CaptureOp.Clear); Colour(c); } Raylib.ClearBackground(c); }
    public static void BeginScissorMode(int x, int y, int w, int h) { if (rec != null) { Op(CaptureOp.BeginScissor); Ints(x, y, w, h); } Raylib.BeginScissorMode(x, y, w, h); }
    public static void EndScissorMode() { if (rec != null) Op(CaptureOp.EndScissor); Raylib.EndScissorMode(); }
    public static void BeginShaderMode(Shader s) { if (rec != null) { Op(CaptureOp.BeginShaderMode); rec.U32(Of(shaders, s.Id)); } Raylib.BeginShaderMode(s); }
    public static void EndShaderMode() { if (rec != null) Op(CaptureOp.EndShaderMode); Raylib.EndShaderMode(); }
    public static void BeginTextureMode(RenderTexture2D t) { if (rec != null) { Op(CaptureOp.BeginTextureMode); rec.U32(Of(targets, t.Id)); } Raylib.BeginTextureMode(t); }
    public static void EndTextureMode() { if (rec != null) Op(CaptureOp.EndTextureMode); Raylib.EndTextureMode(); }

    /// <summary>
    /// Declared here against the same native library Raylib_cs loads, so both setters act on the
    /// one rlgl state.
    /// </summary>
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)] static extern void rlSetFramebufferWidth(int width);
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)] static extern void rlSetFramebufferHeight(int height);

    /// <summary>The size rlgl takes the framebuffer to be (a render target's while drawing into it).</summary>
    public static void SetFramebufferSize(int w, int h)
    {
        // These setters change only the size rlgl remembers, not the GL viewport, which takes a
        // separate Viewport call.
        if (rec != null) { Op(CaptureOp.FramebufferSize); Ints(w, h); }
        rlSetFramebufferWidth(w);
        rlSetFramebufferHeight(h);
    }

    public static void Viewport(int x, int y, int w, int h) { if (rec != null) { Op(CaptureOp.Viewport); Ints(x, y, w, h); } Rlgl.Viewport(x, y, w, h); }

    // ---- rlgl state ----

    public static void DrawRenderBatchActive() { if (rec != null) Op(CaptureOp.DrawBatch); Rlgl.DrawRenderBatchActive(); }
    /// <summary>
    /// Draws the queued batch early if this many more vertices would not fit. Ask before Begin with
    /// the shape's whole count, for example 4 for a quad, so that it is not split.
    /// </summary>
    public static void CheckRenderBatchLimit(int vertices) { if (rec != null) { Op(CaptureOp.CheckBatchLimit); rec.I32(vertices); } Rlgl.CheckRenderBatchLimit(vertices); }
    /// <summary>
    /// This and the toggles below reach the GL at once, while vertices queued in rlgl wait for the
    /// batch to be drawn. Call DrawRenderBatchActive before a change if shapes already queued must
    /// keep the old state.
    /// </summary>
    public static void EnableBackfaceCulling() { if (rec != null) Op(CaptureOp.EnableCull); Rlgl.EnableBackfaceCulling(); }
    public static void DisableBackfaceCulling() { if (rec != null) Op(CaptureOp.DisableCull); Rlgl.DisableBackfaceCulling(); }
    public static void EnableColorBlend() { if (rec != null) Op(CaptureOp.EnableBlend); Rlgl.EnableColorBlend(); }
    public static void DisableColorBlend() { if (rec != null) Op(CaptureOp.DisableBlend); Rlgl.DisableColorBlend(); }
    public static void EnableDepthTest() { if (rec != null) Op(CaptureOp.EnableDepthTest); Rlgl.EnableDepthTest(); }
    public static void DisableDepthTest() { if (rec != null) Op(CaptureOp.DisableDepthTest); Rlgl.DisableDepthTest(); }
    public static void EnableDepthMask() { if (rec != null) Op(CaptureOp.EnableDepthMask); Rlgl.EnableDepthMask(); }
    public static void DisableDepthMask() { if (rec != null) Op(CaptureOp.DisableDepthMask); Rlgl.DisableDepthMask(); }
    public static void SetBlendMode(BlendMode m) { if (rec != null) { Op(CaptureOp.BlendMode); rec.I32((int)m); } Rlgl.SetBlendMode(m); }
    public static void SetMatrixProjection(Matrix4x4 m) { if (rec != null) { Op(CaptureOp.MatrixProjection); Matrix(m); } Rlgl.SetMatrixProjection(m); }
    public static void SetMatrixModelView(Matrix4x4 m) { if (rec != null) { Op(CaptureOp.MatrixModelView); Matrix(m); } Rlgl.SetMatrixModelView(m); }
    /// <summary>
    /// Pushes and pops must balance; Translatef and Rotatef in between act on the current matrix
    /// and are undone by the pop.
    /// </summary>
    public static void PushMatrix() { if (rec != null) Op(CaptureOp.PushMatrix); Rlgl.PushMatrix(); }
    public static void PopMatrix() { if (rec != null) Op(CaptureOp.PopMatrix); Rlgl.PopMatrix(); }
    public static void Translatef(float x, float y, float z) { if (rec != null) { Op(CaptureOp.Translate); rec.F32(x); rec.F32(y); rec.F32(z); } Rlgl.Translatef(x, y, z); }
    public static void Rotatef(float a, float x, float y, float z) { if (rec != null) { Op(CaptureOp.Rotate); rec.F32(a); rec.F32(x); rec.F32(y); rec.F32(z); } Rlgl.Rotatef(a, x, y, z); }

    // ---- the immediate-mode batch ----

    public static void SetTexture(uint tex) { if (rec != null) { Op(CaptureOp.SetTexture); rec.U32(Of(textures, tex)); } Rlgl.SetTexture(tex); }
    public static void Begin(DrawMode mode) { if (rec != null) { Op(CaptureOp.BeginPrim); rec.I32((int)mode); } Rlgl.Begin(mode); }
    public static void End() { if (rec != null) Op(CaptureOp.EndPrim); Rlgl.End(); }
    /// <summary>
    /// Colour, normal and texture coordinate are sticky: each vertex takes the values current when
    /// it is issued, so set them before the Vertex call they belong to.
    /// </summary>
    public static void Color4ub(byte r, byte g, byte b, byte a) { if (rec != null) { Op(CaptureOp.Color4); rec.U8(r); rec.U8(g); rec.U8(b); rec.U8(a); } Rlgl.Color4ub(r, g, b, a); }
    public static void Normal3f(float x, float y, float z) { if (rec != null) { Op(CaptureOp.Normal); rec.F32(x); rec.F32(y); rec.F32(z); } Rlgl.Normal3f(x, y, z); }
    public static void TexCoord2f(float s, float t) { if (rec != null) { Op(CaptureOp.TexCoord); rec.F32(s); rec.F32(t); } Rlgl.TexCoord2f(s, t); }
    public static void Vertex2f(float x, float y) { if (rec != null) { Op(CaptureOp.Vertex2); rec.F32(x); rec.F32(y); } Rlgl.Vertex2f(x, y); }
    public static void Vertex3f(float x, float y, float z) { if (rec != null) { Op(CaptureOp.Vertex3); rec.F32(x); rec.F32(y); rec.F32(z); } Rlgl.Vertex3f(x, y, z); }

    // ---- draws ----

    /// <summary>The library's mesh draw with the material's shader, first map's colour and texture (all a capture keeps of it).</summary>
    public static void DrawMesh(RlMesh mesh, RlMaterial material, Matrix4x4 transform)
    {
        if (rec != null)
        {
            // The counts are written for each draw because they can be smaller than those
            // uploaded. A DynamicBatch of 100 triangles uploads 300 vertices, but flushed with 4
            // triangles it draws, and records, 12 and 4.
            Op(CaptureOp.DrawMesh); rec.U32(Of(meshes, mesh.VaoId)); Ints(mesh.VertexCount, mesh.TriangleCount);
            rec.U32(Of(shaders, material.Shader.Id)); Colour(material.Maps[0].Color); rec.U32(Of(textures, material.Maps[0].Texture.Id));
            Matrix(transform);
        }
        Raylib.DrawMesh(mesh, material, transform);
    }

    public static void SetShaderValue<T>(Shader s, int loc, T value, ShaderUniformDataType type) where T : unmanaged
    {
        // value is a parameter and lives on the stack, so its address needs no pinning. The blob
        // is exactly one T, 12 bytes for a Vector3, so T has to match what type tells the GL to
        // read.
        if (rec != null) { Op(CaptureOp.ShaderValue); rec.U32(Of(shaders, s.Id)); Ints(loc, (int)type); Bytes(new ReadOnlySpan<T>(&value, 1)); }
        Raylib.SetShaderValue(s, loc, value, type);
    }

    /// <summary>
    /// index selects the mesh's buffer, while size and offset are in bytes: six vertices from
    /// DynamicBatch give 72 bytes of positions and 24 of colours. data needs to stay pinned only
    /// for the call, as the record is written before it returns.
    /// </summary>
    public static void UpdateMeshBuffer(RlMesh mesh, int index, void* data, int size, int offset)
    {
        if (rec != null) { Op(CaptureOp.UpdateMeshBuffer); rec.U32(Of(meshes, mesh.VaoId)); Ints(index, offset); rec.Blob(new ReadOnlySpan<byte>(data, size)); }
        Raylib.UpdateMeshBuffer(mesh, index, data, size, offset);
    }

    /// <summary>
    /// Copies render target <paramref name="t"/> (<paramref name="w"/> × <paramref name="h"/>) onto the window's
    /// framebuffer between (x0, y0) and (x1, y1), pixels from the bottom left, filtered; false where the GL has no blit.
    /// </summary>
    public static bool BlitToScreen(RenderTexture2D t, int w, int h, int x0, int y0, int x1, int y1)
    {
        // Tested before recording, so a false result leaves neither a copy nor a record, and the
        // caller can bring the target to the screen another way.
        if (!GlBlit.Available) return false;
        if (rec != null) { Op(CaptureOp.BlitFramebuffer); rec.U32(Of(targets, t.Id)); Ints(w, h); Ints(x0, y0, x1, y1); }
        // Goes straight to the GL, past rlgl's queue, and leaves framebuffer 0 bound; shapes still
        // queued for the target are not in the copy.
        GlBlit.Linear(t.Id, w, h, x0, y0, x1, y1);
        return true;
    }

    public static void DrawTexturePro(Texture2D t, Rectangle src, Rectangle dst, Vector2 origin, float rotation, RlColor tint)
    {
        if (rec != null)
        {
            // Fields follow the parameter order: source, destination, origin, rotation, tint.
            Op(CaptureOp.DrawTexturePro); rec.U32(Of(textures, t.Id));
            rec.F32(src.X); rec.F32(src.Y); rec.F32(src.Width); rec.F32(src.Height);
            rec.F32(dst.X); rec.F32(dst.Y); rec.F32(dst.Width); rec.F32(dst.Height);
            rec.F32(origin.X); rec.F32(origin.Y); rec.F32(rotation); Colour(tint);
        }
        Raylib.DrawTexturePro(t, src, dst, origin, rotation, tint);
    }

    public static void DrawRectangleGradientV(int x, int y, int w, int h, RlColor top, RlColor bottom)
    {
        if (rec != null) { Op(CaptureOp.GradientV); Ints(x, y, w, h); Colour(top); Colour(bottom); }
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    /// <summary>
    /// Reads the texture back into CPU memory; the caller owns the image and must unload it. The
    /// capture notes that a read took place, not the pixels.
    /// </summary>
    public static Image LoadImageFromTexture(Texture2D t)
    {
        if (rec != null) { Op(CaptureOp.ReadTexture); rec.U32(Of(textures, t.Id)); }
        return Raylib.LoadImageFromTexture(t);
    }

    /// <summary>
    /// The returned block is allocated by the native library and belongs to the caller, who must
    /// free it with raylib's MemFree. w and h stay out of the record.
    /// </summary>
    public static void* ReadTexturePixels(uint tex, int w, int h, PixelFormat format)
    {
        if (rec != null) { Op(CaptureOp.ReadTexturePixels); rec.U32(Of(textures, tex)); rec.I32((int)format); }
        return Rlgl.ReadTexturePixels(tex, w, h, format);
    }

    // ---- instanced draws by hand ----

    public static void EnableShader(uint id) { if (rec != null) { Op(CaptureOp.EnableShader); rec.U32(Of(shaders, id)); } Rlgl.EnableShader(id); }
    public static void DisableShader() { if (rec != null) Op(CaptureOp.DisableShader); Rlgl.DisableShader(); }
    /// <summary>
    /// Sets the uniform on whichever shader EnableShader made current. The record names no shader,
    /// so its meaning depends on the EnableShader record before it.
    /// </summary>
    public static void SetUniformMatrix(int loc, Matrix4x4 m) { if (rec != null) { Op(CaptureOp.UniformMatrix); rec.I32(loc); Matrix(m); } Rlgl.SetUniformMatrix(loc, m); }

    public static void SetUniform(int loc, void* value, ShaderUniformDataType type, int count)
    {
        // value must point to count elements of the given type; the blob's length is the size of
        // one element times count.
        if (rec != null) { Op(CaptureOp.Uniform); Ints(loc, (int)type); rec.I32(count); rec.Blob(new ReadOnlySpan<byte>(value, CaptureFile.UniformBytes((int)type) * count)); }
        Rlgl.SetUniform(loc, value, (int)type, count);
    }

    /// <summary>
    /// The slot stays selected until changed, so EnableTexture and DisableTexture act on the slot
    /// chosen last.
    /// </summary>
    public static void ActiveTextureSlot(int slot) { if (rec != null) { Op(CaptureOp.ActiveTextureSlot); rec.I32(slot); } Rlgl.ActiveTextureSlot(slot); }
    public static void EnableTexture(uint tex) { if (rec != null) { Op(CaptureOp.EnableTexture); rec.U32(Of(textures, tex)); } Rlgl.EnableTexture(tex); }
    public static void DisableTexture() { if (rec != null) Op(CaptureOp.DisableTexture); Rlgl.DisableTexture(); }
    /// <summary>
    /// Looked up among the meshes, since UploadMesh registers vertex arrays by their VaoId; an
    /// array made any other way counts as unknown.
    /// </summary>
    public static void EnableVertexArray(uint vao) { if (rec != null) { Op(CaptureOp.EnableVertexArray); rec.U32(Of(meshes, vao)); } Rlgl.EnableVertexArray(vao); }
    public static void DisableVertexArray() { if (rec != null) Op(CaptureOp.DisableVertexArray); Rlgl.DisableVertexArray(); }
    /// <summary>
    /// Knows only buffers from LoadVertexBuffer. The buffers raylib creates inside a mesh are not
    /// in this map.
    /// </summary>
    public static void EnableVertexBuffer(uint vbo) { if (rec != null) { Op(CaptureOp.EnableVertexBuffer); rec.U32(Of(buffers, vbo)); } Rlgl.EnableVertexBuffer(vbo); }
    public static void DisableVertexBuffer() { if (rec != null) Op(CaptureOp.DisableVertexBuffer); Rlgl.DisableVertexBuffer(); }
    public static void EnableVertexAttribute(uint index) { if (rec != null) { Op(CaptureOp.EnableAttrib); rec.I32((int)index); } Rlgl.EnableVertexAttribute(index); }
    public static void DisableVertexAttribute(uint index) { if (rec != null) { Op(CaptureOp.DisableAttrib); rec.I32((int)index); } Rlgl.DisableVertexAttribute(index); }

    /// <summary>
    /// The GL ties the attribute to the bound vertex buffer and stores it in the bound vertex
    /// array, so enable both first. stride and offset are in bytes.
    /// </summary>
    public static void SetVertexAttribute(uint index, int components, int type, bool normalized, int stride, int offset)
    {
        if (rec != null) { Op(CaptureOp.SetAttrib); Ints((int)index, components); rec.I32(type); rec.U8((byte)(normalized ? 1 : 0)); Ints(stride, offset); }
        Rlgl.SetVertexAttribute(index, components, type, normalized, stride, offset);
    }

    /// <summary>
    /// Divisor 0 advances the attribute per vertex; 1 advances it once per instance, which is how
    /// per-instance data is fed.
    /// </summary>
    public static void SetVertexAttributeDivisor(uint index, int divisor) { if (rec != null) { Op(CaptureOp.AttribDivisor); Ints((int)index, divisor); } Rlgl.SetVertexAttributeDivisor(index, divisor); }

    /// <summary>
    /// count is in indices, so a mesh of 12 triangles needs 36. Indices come from the buffer
    /// attached to the enabled vertex array, hence the null pointer, and start at 0, the first
    /// number recorded.
    /// </summary>
    public static void DrawVertexArrayElementsInstanced(int count, int instances)
    {
        if (rec != null) { Op(CaptureOp.DrawElementsInstanced); Ints(0, count); rec.I32(instances); }
        Rlgl.DrawVertexArrayElementsInstanced(0, count, null, instances);
    }

    /// <summary>
    /// The variant for meshes without indices: count is in vertices, and the record has the same
    /// layout as the indexed one.
    /// </summary>
    public static void DrawVertexArrayInstanced(int count, int instances)
    {
        if (rec != null) { Op(CaptureOp.DrawArraysInstanced); Ints(0, count); rec.I32(instances); }
        Rlgl.DrawVertexArrayInstanced(0, count, instances);
    }

    /// <summary>
    /// Overwrites part of a buffer; offset plus size must stay within the size given to
    /// LoadVertexBuffer. With offset 128 and size 64, bytes 128 to 191 change and the blob holds
    /// just those 64.
    /// </summary>
    public static void UpdateVertexBuffer(uint vbo, void* data, int size, int offset)
    {
        if (rec != null) { Op(CaptureOp.UpdateVertexBuffer); rec.U32(Of(buffers, vbo)); rec.I32(offset); rec.Blob(new ReadOnlySpan<byte>(data, size)); }
        Rlgl.UpdateVertexBuffer(vbo, data, size, offset);
    }
}
