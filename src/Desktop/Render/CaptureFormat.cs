/*
 * Writes a stream of drawing records and checks one read back. CaptureWriter gathers bytes in a
 * buffer and passes them to its stream: a caller puts out an opcode with Op, then the fields in
 * the order Check reads them. CaptureFile.Parse walks the bytes once with a CaptureReader,
 * counting resources, noting their sizes and following the bound mesh, buffer and attributes, so
 * that later records can be tested against earlier ones. The first broken rule throws
 * CaptureFormatException, so a caller never gets a half-checked file. Records carry no overall
 * length, so writer and readers must agree on each layout.
 */
using System.Buffers.Binary;
using System.Text;

namespace Velto.Desktop.Render;

// A frame capture: what the renderer asked of the graphics library, call by call, in a compact binary
// stream. The header is "VCAP", a 16-bit version, 16-bit flags and the window's size in points and pixels;
// then records, each an opcode byte and its fields (little endian; blobs and strings carry a 32-bit length),
// and an End record. Resources (shaders, textures, render targets, meshes, vertex buffers) are numbered
// from 1 in the order they are made; texture 1 and shader 1 are the library's defaults. This file has no
// library calls, so the floor and the tests read and write it as the game does.

/// <summary>One record kind of a capture.</summary>
public enum CaptureOp : byte
{
    // resources
    LoadShader = 1, SetShaderLoc, LoadTexture, TextureFilter, TextureWrap, LoadRenderTexture, UploadMesh, LoadVertexBuffer,
    // frames and targets
    Frame = 20, BeginDrawing, EndDrawing, Clear, BeginScissor, EndScissor, BeginShaderMode, EndShaderMode,
    /// <summary>
    /// Members without a number count on from the one before: Frame is 20, so BeginTextureMode is
    /// 28 and Flush 33. These values stand in the stream, so a member put in mid-group renumbers
    /// the later ones, while the gap before 40 leaves room at the end.
    /// </summary>
    BeginTextureMode, EndTextureMode, FramebufferSize, Viewport, BlitFramebuffer, Flush,
    // rlgl state
    DrawBatch = 40, CheckBatchLimit, EnableCull, DisableCull, EnableBlend, DisableBlend, EnableDepthTest, DisableDepthTest,
    EnableDepthMask, DisableDepthMask, BlendMode, MatrixProjection, MatrixModelView, PushMatrix, PopMatrix, Translate, Rotate,
    // immediate-mode batch (UI quads, glyphs)
    SetTexture = 70, BeginPrim, EndPrim, Color4, Normal, TexCoord, Vertex2, Vertex3,
    // draws
    DrawMesh = 90, ShaderValue, UpdateMeshBuffer, DrawTexturePro, GradientV, ReadTexture, ReadTexturePixels,
    // instanced draws by hand
    EnableShader = 110, DisableShader, UniformMatrix, Uniform, ActiveTextureSlot, EnableTexture, DisableTexture,
    /// <summary>
    /// Check keeps track of what these records bind and enable, because an instanced draw names
    /// neither its mesh nor its buffers.
    /// </summary>
    EnableVertexArray, DisableVertexArray, EnableVertexBuffer, DisableVertexBuffer, EnableAttrib, DisableAttrib,
    SetAttrib, AttribDivisor, DrawElementsInstanced, DrawArraysInstanced, UpdateVertexBuffer,
    End = 255,
}

/// <summary>A capture that cannot be read: what is wrong and where.</summary>
public sealed class CaptureFormatException : Exception
{
    /// <summary>
    /// Messages start with a verb, as in "is truncated at byte 40", so that they read on from the
    /// name of a file.
    /// </summary>
    public CaptureFormatException(string message) : base(message) { }
}

/// <summary>Appends records to a stream. Not thread-safe: the window thread alone draws.</summary>
public sealed class CaptureWriter : IDisposable
{
    /// <summary>
    /// Written low byte first, so 0x56, 0x43, 0x41, 0x50 come out as the letters V, C, A, P in that
    /// order.
    /// </summary>
    public const uint Magic = 0x50414356; // "VCAP"
    /// <summary>
    /// Check accepts this number alone, so a changed record layout needs a new one or older
    /// captures would be misread.
    /// </summary>
    public const ushort Version = 3;
    /// <summary>
    /// Magic, version, flags and four 32-bit sizes: 24 bytes, which must match what the constructor
    /// writes.
    /// </summary>
    public const int HeaderBytes = 4 + 2 + 2 + 16;
    public const uint DefaultTexture = 1, DefaultShader = 1;

    readonly Stream stream;
    /// <summary>
    /// One megabyte gathers the many tiny writes into few stream calls; the first used bytes are
    /// waiting to be written.
    /// </summary>
    readonly byte[] buffer = new byte[1 << 20];
    int used;
    /// <summary>
    /// Shaders and textures start at 2 because number 1 is taken by the defaults; the other kinds
    /// have none and start at 1.
    /// </summary>
    uint nextShader = 2, nextTexture = 2, nextTarget = 1, nextMesh = 1, nextBuffer = 1;
    bool ended;

    /// <summary>
    /// The header only goes into the buffer here and reaches the stream with the first Drain. The
    /// writer takes the stream over: Dispose closes it.
    /// </summary>
    public CaptureWriter(Stream stream, ushort flags, int screenW, int screenH, int renderW, int renderH)
    {
        this.stream = stream;
        U32(Magic); U16(Version); U16(flags);
        I32(screenW); I32(screenH); I32(renderW); I32(renderH);
    }

    /// <summary>
    /// This and the methods below only hand out a number. The caller must write the matching load
    /// record in the same order, since Check wants each new number to be one above the last and
    /// refuses a gap.
    /// </summary>
    public uint NewShader() => nextShader++;
    public uint NewTexture() => nextTexture++;
    /// <summary>
    /// A render target record also carries the number of its colour texture, so making one takes a
    /// number from NewTexture as well.
    /// </summary>
    public uint NewTarget() => nextTarget++;
    public uint NewMesh() => nextMesh++;
    public uint NewBuffer() => nextBuffer++;

    /// <summary>
    /// Counts buffered bytes too. It reads Position, so the stream has to support that.
    /// </summary>
    public long Written => stream.Position + used;

    /// <summary>
    /// Room has to come before the index is used, because it may drain the buffer and set used back
    /// to 0.
    /// </summary>
    public void Op(CaptureOp op) { Room(1); buffer[used++] = (byte)op; }

    public void U8(byte v) { Room(1); buffer[used++] = v; }
    public void U16(ushort v) { Room(2); BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(used), v); used += 2; }
    public void U32(uint v) { Room(4); BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(used), v); used += 4; }
    public void I32(int v) { Room(4); BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(used), v); used += 4; }
    public void F32(float v) { Room(4); BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(used), v); used += 4; }

    /// <summary>
    /// No count is written, so the reader must know it from the record: a matrix, for one, is 16
    /// floats, the 64 bytes that Check skips.
    /// </summary>
    public void F32s(ReadOnlySpan<float> v) { foreach (float f in v) F32(f); }

    public void Blob(ReadOnlySpan<byte> data)
    {
        I32(data.Length);
        // A blob that does not fit waits until the buffer is drained, which keeps the bytes in
        // order. With 1,000,000 bytes used, 48,576 are free, so a blob of 100,000 drains first and
        // is then copied to the start. One larger than the whole buffer goes straight to the
        // stream.
        if (data.Length > buffer.Length - used)
        {
            Drain();
            if (data.Length > buffer.Length)
            {
                // The Drain above may just have failed; writing on would leave a hole in the
                // middle of the stream.
                if (Failed != null) return;
                try { stream.Write(data); }
                catch (IOException e) { Failed = e.Message; }
                return;
            }
        }
        data.CopyTo(buffer.AsSpan(used));
        used += data.Length;
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters: "é" is written with length 2.
    /// </summary>
    public void Str(string s) => Blob(Encoding.UTF8.GetBytes(s));

    /// <summary>
    /// Enough only for n up to the buffer's size; the callers ask for 1 to 4 bytes.
    /// </summary>
    void Room(int n) { if (used + n > buffer.Length) Drain(); }

    /// <summary>Why the stream stopped taking records (a full disk, say), null while it takes them; what comes after is dropped.</summary>
    public string? Failed { get; private set; }

    void Drain()
    {
        // Only an IOException turns into Failed; other exceptions reach the caller.
        if (Failed == null)
        {
            try { stream.Write(buffer, 0, used); }
            catch (IOException e) { Failed = e.Message; }
        }
        // Reset after a failure too, so that later records still find room and are dropped by the
        // next Drain instead of running off the buffer.
        used = 0;
    }

    /// <summary>Writes the End record and everything buffered.</summary>
    public void Finish()
    {
        // Dispose calls Finish again, and a second End record would count as bytes after the end.
        if (ended) return;
        ended = true;
        Op(CaptureOp.End);
        Drain();
        // The ??= keeps the first reason, which is the one that explains the loss.
        try { stream.Flush(); }
        catch (IOException e) { Failed ??= e.Message; }
    }

    public void Dispose()
    {
        Finish();
        // Closing a stream can still write out what it holds, so it can fail like any other write.
        try { stream.Dispose(); }
        catch (IOException e) { Failed ??= e.Message; }
    }
}

/// <summary>
/// A whole capture in memory, checked from end to end before anything is drawn: every record complete and
/// known, every resource made before it is used, every draw within its mesh and buffers. <see cref="Frames"/>
/// holds where each frame's records start.
/// </summary>
public sealed class CaptureFile
{
    /// <summary>
    /// The offsets in Frames point into this array, so it must stay unchanged after the check.
    /// </summary>
    public readonly byte[] Data;
    public ushort Flags;
    public int ScreenW, ScreenH, RenderW, RenderH;
    /// <summary>Byte offset of each Frame record, in order.</summary>
    public readonly List<int> Frames = new();
    /// <summary>The frame number each Frame record gives.</summary>
    public readonly List<int> FrameNumbers = new();
    /// <summary>
    /// How many of each kind exist so far, which is also the highest valid number, as numbering has
    /// no gaps. Shaders and Textures include the default.
    /// </summary>
    public int Shaders, Textures, Targets, Meshes, Buffers;
    /// <summary>Per mesh (index = id): vertices and indices it was made with.</summary>
    public readonly List<(int Vertices, int Indices, bool Texcoords, bool Normals, bool Colors, bool Dynamic)> MeshInfo = new() { default };
    /// <summary>
    /// Entry 0 is filler here and in the lists around it, so that a resource number can be used as
    /// the index without subtracting 1.
    /// </summary>
    public readonly List<int> BufferSize = new() { 0 };
    /// <summary>
    /// The second entry is the default texture, number 1, one pixel in size.
    /// </summary>
    public readonly List<(int W, int H)> TextureSize = new() { default, (1, 1) };
    /// <summary>Per render target (index = id): its colour texture.</summary>
    public readonly List<uint> TargetTexture = new() { 0 };

    /// <summary>
    /// Private, so an instance comes only from Parse, which runs Check before handing it out.
    /// </summary>
    CaptureFile(byte[] data) { Data = data; }

    public static CaptureFile Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new CaptureFormatException($"cannot be read ({e.Message})"); }
        return Parse(data);
    }

    public static CaptureFile Parse(byte[] data)
    {
        // The array is kept, not copied: a caller that changes it afterwards undoes the check.
        var f = new CaptureFile(data);
        f.Check();
        return f;
    }

    /// <summary>Bytes per texel of the pixel formats a capture may hold (the library's numbering), 0 for others.</summary>
    public static int TexelBytes(int format) => format switch { 1 => 1, 2 => 2, 4 => 3, 7 => 4, _ => 0 };

    /// <summary>Bytes of a texture with <paramref name="mips"/> levels, each half the one before (at least 1).</summary>
    public static long TextureBytes(int w, int h, int format, int mips)
    {
        long total = 0;
        for (int i = 0; i < mips; i++)
        {
            // A 4x2 texture in format 7 with 3 levels takes 32 + 8 + 4 = 44 bytes: 4x2, 2x1, then
            // 1x1, where the width and height stop shrinking. The cast makes the product 64-bit.
            total += (long)w * h * TexelBytes(format);
            w = Math.Max(1, w / 2); h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Size in bytes of one of a uniform's values by the library's type numbers (float, vec2-4, int, ivec2-4, sampler).</summary>
    public static int UniformBytes(int type) => type switch { 0 => 4, 1 => 8, 2 => 12, 3 => 16, 4 => 4, 5 => 8, 6 => 12, 7 => 16, 8 => 4, _ => 0 };

    // bytes of a mesh's buffer by the library's index: positions, texcoords, normals, colours, tangents, texcoords2, indices
    int MeshBufferBytes(uint mesh, int index)
    {
        var m = MeshInfo[(int)mesh];
        // A buffer the mesh was made without has size 0, so an update that brings any bytes for it
        // fails. For 4 vertices the positions take 48 bytes; indices take 2 bytes each.
        return index switch
        {
            0 => m.Vertices * 12,
            1 => m.Texcoords ? m.Vertices * 8 : 0,
            2 => m.Normals ? m.Vertices * 12 : 0,
            3 => m.Colors ? m.Vertices * 4 : 0,
            6 => m.Indices * 2,
            _ => 0,
        };
    }

    /// <summary>
    /// Goes through the stream once and returns only at the End record. Counts grow as load records
    /// pass, so a resource used before it is made fails simply because its number is still too
    /// high.
    /// </summary>
    void Check()
    {
        var r = new CaptureReader(Data, 0);
        // Tested before any field is read, so a short file is reported as no capture and not as a
        // record cut off.
        if (Data.Length < CaptureWriter.HeaderBytes) throw new CaptureFormatException($"is not a capture: {Data.Length} bytes, shorter than the header");
        if (r.U32() != CaptureWriter.Magic) throw new CaptureFormatException("is not a capture (no VCAP header)");
        ushort version = r.U16();
        if (version != CaptureWriter.Version) throw new CaptureFormatException($"has format version {version}; this build reads version {CaptureWriter.Version}");
        Flags = r.U16();
        ScreenW = r.I32(); ScreenH = r.I32(); RenderW = r.I32(); RenderH = r.I32();
        if (ScreenW is < 1 or > 16384 || ScreenH is < 1 or > 16384 || RenderW is < 1 or > 16384 || RenderH is < 1 or > 16384)
            throw new CaptureFormatException($"has a window of {ScreenW}x{ScreenH} ({RenderW}x{RenderH} pixels)");
        // The defaults exist without a load record, so the first loaded shader or texture must be
        // number 2.
        Shaders = 1; Textures = 1;
        // What the stream has bound at this point: a mesh number and a vertex buffer number, 0 for
        // none.
        uint vao = 0, vbo = 0;
        // Per attribute slot: Room is the bytes left in its buffer after the first element, On
        // whether draws read it.
        var attribs = new (long Room, int Stride, int Divisor, bool On)[16];
        int depth = 0;
        while (true)
        {
            int at = r.Pos;
            if (at >= Data.Length) throw new CaptureFormatException($"is truncated at byte {at}: no End record");
            var op = (CaptureOp)r.U8();
            // Set before any field is read, so that errors from Take and Fail name this record and
            // its first byte.
            r.At = at;
            r.What = op;
            switch (op)
            {
                case CaptureOp.End:
                    // End must be the last byte; this is the only way out of the loop without an
                    // exception.
                    if (r.Pos != Data.Length) throw new CaptureFormatException($"has {Data.Length - r.Pos} bytes after its End record at byte {at}");
                    return;
                case CaptureOp.LoadShader:
                    Expect(r, r.U32(), (uint)Shaders + 1, "shader"); Shaders++;
                    r.Str(); r.Str();
                    // One location for each of the 32 slots that SetShaderLoc may change later.
                    // The values are read only to get past them.
                    for (int i = 0; i < 32; i++) r.I32();
                    break;
                case CaptureOp.SetShaderLoc:
                    r.Id(r.U32(), Shaders, "shader"); r.Range(r.I32(), 0, 31, "location slot"); r.I32();
                    break;
                case CaptureOp.LoadTexture:
                    {
                        Expect(r, r.U32(), (uint)Textures + 1, "texture"); Textures++;
                        int w = r.Range(r.I32(), 1, 16384, "texture width"), h = r.Range(r.I32(), 1, 16384, "texture height");
                        int format = r.I32();
                        if (TexelBytes(format) == 0) r.Fail($"pixel format {format} is not one a capture holds");
                        int mips = r.Range(r.I32(), 1, 15, "mip levels");
                        int n = r.BlobLength();
                        // The blob has to hold all levels exactly: 2x2 in format 4 with 2 levels
                        // is 12 + 3 = 15 bytes.
                        if (n != TextureBytes(w, h, format, mips)) r.Fail($"{n} bytes of pixels for a {w}x{h} texture of {mips} levels");
                        TextureSize.Add((w, h));
                        break;
                    }
                case CaptureOp.TextureFilter:
                case CaptureOp.TextureWrap:
                    r.Id(r.U32(), Textures, "texture"); r.Range(r.I32(), 0, 5, "texture mode");
                    break;
                case CaptureOp.LoadRenderTexture:
                    {
                        Expect(r, r.U32(), (uint)Targets + 1, "render target"); Targets++;
                        Expect(r, r.U32(), (uint)Textures + 1, "texture"); Textures++;
                        // Textures was raised just above, so this is the number of the new colour
                        // texture. A blit finds the target's size through it.
                        TargetTexture.Add((uint)Textures);
                        int w = r.Range(r.I32(), 1, 16384, "target width"), h = r.Range(r.I32(), 1, 16384, "target height");
                        TextureSize.Add((w, h));
                        break;
                    }
                case CaptureOp.UploadMesh:
                    {
                        Expect(r, r.U32(), (uint)Meshes + 1, "mesh"); Meshes++;
                        // The upper limit also keeps the sums below within an int: 2^24 vertices
                        // of 12 bytes are about 201 million.
                        int n = r.Range(r.I32(), 1, 1 << 24, "vertex count");
                        int tris = r.Range(r.I32(), 0, 1 << 24, "triangle count");
                        bool dynamic = r.U8() != 0;
                        r.U8();
                        if (r.BlobLength() != n * 12) r.Fail("positions do not match the vertex count");
                        // Declarators are evaluated from left to right, so this order is the order
                        // in the stream: normals, colours, texcoords. An empty blob means the mesh
                        // has none.
                        int nn = r.BlobLength(), nc = r.BlobLength(), nt = r.BlobLength();
                        if (nn != 0 && nn != n * 12 || nc != 0 && nc != n * 4 || nt != 0 && nt != n * 8) r.Fail("normals, colours or texcoords do not match the vertex count");
                        var idx = r.Blob();
                        // A triangle is three 16-bit indices, 6 bytes.
                        if (idx.Length % 6 != 0) r.Fail($"{idx.Length} bytes of indices is not a triangle list");
                        for (int i = 0; i < idx.Length; i += 2)
                            if (BinaryPrimitives.ReadUInt16LittleEndian(idx.Slice(i)) >= n) r.Fail($"an index past the mesh's {n} vertices");
                        // With indices the count must match exactly: a quad of 4 vertices has 2
                        // triangles and 12 bytes. Without them the triangles take 3 vertices each
                        // and may leave some over, so 7 vertices allow 2.
                        if (idx.Length > 0 ? tris * 6 != idx.Length : tris * 3 > n) r.Fail($"{tris} triangles do not match the mesh");
                        MeshInfo.Add((n, idx.Length / 2, nt != 0, nn != 0, nc != 0, dynamic));
                        break;
                    }
                case CaptureOp.LoadVertexBuffer:
                    Expect(r, r.U32(), (uint)Buffers + 1, "vertex buffer"); Buffers++;
                    BufferSize.Add(r.Range(r.I32(), 1, 1 << 30, "buffer size")); r.U8();
                    break;
                case CaptureOp.Frame:
                    // The offset of the opcode itself, so a reader started there meets the Frame
                    // record first.
                    Frames.Add(at);
                    FrameNumbers.Add(r.I32());
                    r.Skip(20);
                    r.Range(r.I32(), 1, 16384, "window width"); r.Range(r.I32(), 1, 16384, "window height");
                    break;
                case CaptureOp.BeginDrawing:
                case CaptureOp.EndDrawing:
                case CaptureOp.Flush:
                case CaptureOp.EndScissor:
                case CaptureOp.EndShaderMode:
                case CaptureOp.EndTextureMode:
                case CaptureOp.DrawBatch:
                case CaptureOp.EnableCull:
                case CaptureOp.DisableCull:
                case CaptureOp.EnableBlend:
                case CaptureOp.DisableBlend:
                case CaptureOp.EnableDepthTest:
                case CaptureOp.DisableDepthTest:
                case CaptureOp.EnableDepthMask:
                case CaptureOp.DisableDepthMask:
                case CaptureOp.EndPrim:
                case CaptureOp.DisableShader:
                case CaptureOp.DisableTexture:
                case CaptureOp.DisableVertexArray:
                case CaptureOp.DisableVertexBuffer:
                    // None of the records in this group has fields; these two alone change what
                    // the checks below depend on.
                    if (op == CaptureOp.DisableVertexArray) vao = 0;
                    if (op == CaptureOp.DisableVertexBuffer) vbo = 0;
                    break;
                case CaptureOp.PushMatrix:
                    if (++depth > 30) r.Fail("matrices pushed more than 30 deep");
                    break;
                case CaptureOp.PopMatrix:
                    if (--depth < 0) r.Fail("a matrix popped that was never pushed");
                    break;
                case CaptureOp.Clear: case CaptureOp.Color4: r.Skip(4); break;
                case CaptureOp.BeginScissor: case CaptureOp.Viewport: r.Skip(16); break;
                case CaptureOp.BeginShaderMode: case CaptureOp.EnableShader: r.Id(r.U32(), Shaders, "shader"); break;
                case CaptureOp.BeginTextureMode: r.Id(r.U32(), Targets, "render target"); break;
                case CaptureOp.BlitFramebuffer:
                    {
                        uint t = r.Id(r.U32(), Targets, "render target");
                        int w = r.I32(), h = r.I32();
                        // Two steps: the target's number gives its texture, and the texture's
                        // number gives the size the blit must stay within.
                        var (tw, th) = TextureSize[(int)TargetTexture[(int)t]];
                        if (w < 1 || h < 1 || w > tw || h > th) r.Fail($"a blit of {w}x{h} from a {tw}x{th} target");
                        r.Skip(16);
                        break;
                    }
                case CaptureOp.FramebufferSize: r.Range(r.I32(), 1, 16384, "framebuffer width"); r.Range(r.I32(), 1, 16384, "framebuffer height"); break;
                case CaptureOp.CheckBatchLimit: r.Range(r.I32(), 0, 4096, "batch vertices"); break;
                case CaptureOp.BlendMode: r.Range(r.I32(), 0, 7, "blend mode"); break;
                case CaptureOp.MatrixProjection: case CaptureOp.MatrixModelView: r.Skip(64); break;
                case CaptureOp.Translate: case CaptureOp.Normal: case CaptureOp.Vertex3: r.Skip(12); break;
                case CaptureOp.Rotate: r.Skip(16); break;
                case CaptureOp.TexCoord: case CaptureOp.Vertex2: r.Skip(8); break;
                // Number 0 is allowed here and stands for no texture.
                case CaptureOp.SetTexture: case CaptureOp.EnableTexture: r.Id(r.U32(), Textures, "texture", true); break;
                case CaptureOp.BeginPrim: r.Range(r.I32(), 1, 7, "primitive"); break;
                case CaptureOp.DrawMesh:
                    {
                        uint mesh = r.Id(r.U32(), Meshes, "mesh");
                        int n = r.I32(), tris = r.I32();
                        var m = MeshInfo[(int)mesh];
                        // The limit is the index count if the mesh has indices, else the vertex
                        // count: with 4 vertices and 6 indices, 2 triangles pass and 3 fail.
                        if (n < 0 || n > m.Vertices || tris < 0 || (m.Indices > 0 ? tris * 3 > m.Indices : tris * 3 > m.Vertices))
                            r.Fail($"a draw of {n} vertices, {tris} triangles from mesh {mesh} of {m.Vertices} vertices");
                        r.Id(r.U32(), Shaders, "shader"); r.Skip(4); r.Id(r.U32(), Textures, "texture", true); r.Skip(64);
                        break;
                    }
                case CaptureOp.ShaderValue:
                    {
                        r.Id(r.U32(), Shaders, "shader"); r.I32();
                        int size = UniformBytes(r.Range(r.I32(), 0, 8, "uniform type"));
                        if (r.BlobLength() != size) r.Fail("a uniform value of the wrong size");
                        break;
                    }
                case CaptureOp.UpdateMeshBuffer:
                    {
                        uint mesh = r.Id(r.U32(), Meshes, "mesh");
                        int index = r.Range(r.I32(), 0, 6, "mesh buffer"), offset = r.I32(), n = r.BlobLength();
                        // Added as long, since offset and length could together pass the int range
                        // and wrap to a negative number.
                        if (offset < 0 || (long)offset + n > MeshBufferBytes(mesh, index)) r.Fail($"an update past the end of buffer {index} of mesh {mesh}");
                        break;
                    }
                case CaptureOp.DrawTexturePro: r.Id(r.U32(), Textures, "texture"); r.Skip(4 * 11 + 4); break;
                case CaptureOp.GradientV: r.Skip(24); break;
                case CaptureOp.ReadTexture: r.Id(r.U32(), Textures, "texture"); break;
                case CaptureOp.ReadTexturePixels: r.Id(r.U32(), Textures, "texture"); if (TexelBytes(r.I32()) == 0) r.Fail("an unknown pixel format"); break;
                case CaptureOp.UniformMatrix: r.I32(); r.Skip(64); break;
                case CaptureOp.Uniform:
                    {
                        r.I32();
                        int size = UniformBytes(r.Range(r.I32(), 0, 8, "uniform type")), count = r.Range(r.I32(), 1, 1024, "uniform count");
                        // Type 3 with a count of 2 needs 2 * 16 = 32 bytes.
                        if (r.BlobLength() != size * count) r.Fail("uniform values of the wrong size");
                        break;
                    }
                case CaptureOp.ActiveTextureSlot: r.Range(r.I32(), 0, 15, "texture slot"); break;
                case CaptureOp.EnableVertexArray: vao = r.Id(r.U32(), Meshes, "mesh"); break;
                case CaptureOp.EnableVertexBuffer: vbo = r.Id(r.U32(), Buffers, "vertex buffer"); break;
                case CaptureOp.EnableAttrib: attribs[r.Range(r.I32(), 0, 15, "attribute")].On = true; break;
                case CaptureOp.DisableAttrib: attribs[r.Range(r.I32(), 0, 15, "attribute")].On = false; break;
                case CaptureOp.SetAttrib:
                    {
                        int a = r.Range(r.I32(), 0, 15, "attribute"), comp = r.Range(r.I32(), 1, 4, "attribute size");
                        r.Range(r.I32(), 0x1406, 0x1406, "attribute type"); r.U8();
                        int stride = r.Range(r.I32(), 0, 1024, "attribute stride"), offset = r.I32();
                        // Must come before the size test, because entry 0 of BufferSize is only
                        // filler.
                        if (vbo == 0) r.Fail("an attribute set with no vertex buffer bound");
                        if (offset < 0 || (long)offset + comp * 4 > BufferSize[(int)vbo]) r.Fail("an attribute past the end of its buffer");
                        // bytes left after the first element: what later instances may step over
                        attribs[a] = (BufferSize[(int)vbo] - offset - comp * 4, stride, attribs[a].Divisor, attribs[a].On);
                        break;
                    }
                case CaptureOp.AttribDivisor:
                    {
                        int a = r.Range(r.I32(), 0, 15, "attribute");
                        // Changes this one field in place, and SetAttrib carries Divisor and On
                        // over, so the attribute records may come in any order.
                        attribs[a].Divisor = r.Range(r.I32(), 0, 1, "attribute divisor");
                        break;
                    }
                case CaptureOp.DrawElementsInstanced:
                case CaptureOp.DrawArraysInstanced:
                    {
                        int offset = r.I32(), count = r.I32(), instances = r.I32();
                        if (vao == 0) r.Fail("an instanced draw with no mesh bound");
                        var m = MeshInfo[(int)vao];
                        // Indexed draws count indices, the others count vertices.
                        int limit = op == CaptureOp.DrawElementsInstanced ? m.Indices : m.Vertices;
                        if (offset != 0 || count < 0 || count > limit) r.Fail($"an instanced draw of {count} from mesh {vao}");
                        if (instances < 0) r.Fail("a negative instance count");
                        // Only attributes that step per instance are tested. A 160-byte buffer
                        // with 16-byte elements and stride 16 has Room 144: 10 instances step over
                        // 9 * 16 = 144 and pass, 11 need 160 and fail.
                        foreach (var at2 in attribs)
                            if (at2.On && at2.Divisor > 0 && instances > 0 && (long)(instances - 1) * at2.Stride > at2.Room)
                                r.Fail($"{instances} instances read past the end of their buffer");
                        break;
                    }
                case CaptureOp.UpdateVertexBuffer:
                    {
                        uint b = r.Id(r.U32(), Buffers, "vertex buffer");
                        int offset = r.I32(), n = r.BlobLength();
                        if (offset < 0 || (long)offset + n > BufferSize[(int)b]) r.Fail($"an update past the end of vertex buffer {b}");
                        break;
                    }
                default:
                    // Without a known layout the next record cannot be found, so reading has to
                    // stop here.
                    throw new CaptureFormatException($"has an unknown record {(byte)op} at byte {at}");
            }
        }
    }

    /// <summary>
    /// Numbers must come in sequence because the lists are filled by Add and read by number. The
    /// reader arrives as a copy, which is enough for Fail but would lose any move of Pos.
    /// </summary>
    static void Expect(CaptureReader r, uint id, uint want, string what)
    {
        if (id != want) r.Fail($"makes {what} {id} where {want} comes next");
    }
}

/// <summary>Reads fields of records; running past the end is a <see cref="CaptureFormatException"/>.</summary>
public ref struct CaptureReader
{
    readonly ReadOnlySpan<byte> data;
    /// <summary>
    /// The next unread byte. Each read moves it, so the order of calls has to follow the order of
    /// fields.
    /// </summary>
    public int Pos;
    /// <summary>The record being read, for messages.</summary>
    public int At;
    public CaptureOp What;

    public CaptureReader(ReadOnlySpan<byte> data, int pos) { this.data = data; Pos = pos; At = pos; What = 0; }

    public readonly bool AtEnd => Pos >= data.Length;

    ReadOnlySpan<byte> Take(int n)
    {
        // Refuses a negative length from a damaged blob, and adds as long so that a huge one
        // cannot wrap past the test.
        if (n < 0 || Pos + (long)n > data.Length)
            throw new CaptureFormatException($"is truncated at byte {data.Length}, inside the {What} record that starts at byte {At}");
        var s = data.Slice(Pos, n);
        Pos += n;
        return s;
    }

    public byte U8() => Take(1)[0];
    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public void Skip(int n) => Take(n);
    /// <summary>
    /// A view into the data, not a copy.
    /// </summary>
    public ReadOnlySpan<byte> Blob() => Take(I32());
    /// <summary>
    /// Steps over the contents as well, so the next read starts after the blob.
    /// </summary>
    public int BlobLength() => Blob().Length;
    public string Str() => Encoding.UTF8.GetString(Blob());
    public CaptureOp Op() => (CaptureOp)U8();

    /// <summary>
    /// Always throws, so callers carry on below it as if the value were good.
    /// </summary>
    public readonly void Fail(string message) => throw new CaptureFormatException($"has a bad {What} record at byte {At}: {message}");

    /// <summary>
    /// Both ends are allowed. The value comes back so that the call can wrap the read itself.
    /// </summary>
    public readonly int Range(int v, int min, int max, string what)
    {
        if (v < min || v > max) Fail($"{what} {v} is outside {min}..{max}");
        return v;
    }

    /// <summary>A resource number made earlier (0 allowed only when <paramref name="none"/>).</summary>
    public readonly uint Id(uint id, int count, string what, bool none = false)
    {
        if (id == 0 && none) return 0;
        // The count is what has been made so far: after three textures, 3 passes and 4 fails.
        if (id < 1 || id > count) Fail($"{what} {id} was never made");
        return id;
    }
}
