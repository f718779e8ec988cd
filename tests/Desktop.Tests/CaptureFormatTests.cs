/*
 * Builds small captures in memory with CaptureWriter and checks what CaptureFile makes of them.
 * Capture writes a valid one by default; its two callbacks let a test add records among the
 * resources or inside the first frame, and so plant one fault in an otherwise sound file. A good
 * capture must read back with its counts and sizes, and a damaged one must end in
 * CaptureFormatException rather than any other exception. The last class turns to the writer
 * itself, on a stream that runs out of room.
 */
using Velto.Desktop.Render;

namespace Velto.Desktop.Tests;

/// <summary>
/// The helpers use fixed ids, which hold only while Capture makes its resources in this order.
/// Shaders and textures made here start at 2, since 1 is already taken; meshes, vertex buffers and
/// render targets start at 1. A resource added through the callback gets the next id, such as mesh
/// 2 or texture 3.
/// </summary>
public class CaptureFormatTests
{
    // A small capture as the game writes one: a shader, a 2x2 texture of two levels, a mesh of four corners and
    // two triangles, an instance buffer of three 80-byte instances, then two frames.
    static byte[] Capture(Action<CaptureWriter>? frames = null, Action<CaptureWriter>? resources = null)
    {
        var ms = new MemoryStream();
        using (var w = new CaptureWriter(ms, 0, 540, 960, 540, 960))
        {
            w.Op(CaptureOp.LoadShader); w.U32(w.NewShader()); w.Str("vs"); w.Str("fs");
            for (int i = 0; i < 32; i++) w.I32(i < 4 ? i : -1);
            // Two levels of 4-byte texels: 2x2 gives 4 and 1x1 gives 1, so the blob must be 20
            // bytes.
            w.Op(CaptureOp.LoadTexture); w.U32(w.NewTexture()); w.I32(2); w.I32(2); w.I32(7); w.I32(2); w.Blob(new byte[(4 + 1) * 4]);
            w.Op(CaptureOp.TextureFilter); w.U32(2); w.I32(1);
            Mesh(w, 4, new ushort[] { 0, 1, 2, 0, 2, 3 });
            w.Op(CaptureOp.LoadVertexBuffer); w.U32(w.NewBuffer()); w.I32(240); w.U8(1);
            // Extra resources come after the standard ones, so the fixed ids stay true, and before
            // the frames that use them.
            resources?.Invoke(w);
            for (int f = 1; f <= 2; f++)
            {
                w.Op(CaptureOp.Frame); w.I32(f); w.I32(0); w.I32(0); w.I32(540); w.I32(960); w.F32(1); w.I32(540); w.I32(960);
                w.Op(CaptureOp.BeginDrawing);
                w.Op(CaptureOp.Clear); w.U8(1); w.U8(2); w.U8(3); w.U8(255);
                // Frame 1 holds only what the test adds between the clear and the end; frame 2
                // keeps the normal drawing.
                if (f == 1) frames?.Invoke(w);
                else
                {
                    DrawMesh(w, 1, 4, 2);
                    w.Op(CaptureOp.UpdateVertexBuffer); w.U32(1); w.I32(0); w.Blob(new byte[240]);
                    Instanced(w, 16, 3);
                    w.Op(CaptureOp.Flush); // the window's optional flush after the 3D pass
                    w.Op(CaptureOp.SetTexture); w.U32(2);
                    w.Op(CaptureOp.BeginPrim); w.I32(7);
                    w.Op(CaptureOp.TexCoord); w.F32(0); w.F32(1);
                    w.Op(CaptureOp.Vertex3); w.F32(1); w.F32(2); w.F32(3);
                    w.Op(CaptureOp.EndPrim);
                }
                w.Op(CaptureOp.EndDrawing);
            }
        }
        // Taken after the using block, because the writer buffers its output and the stream is
        // complete only once it is disposed.
        return ms.ToArray();
    }

    static void Mesh(CaptureWriter w, int vertices, ushort[] indices)
    {
        // The record counts triangles, not indices: 6 indices are written as 2, followed by their
        // raw 16-bit values, 12 bytes.
        w.Op(CaptureOp.UploadMesh); w.U32(w.NewMesh()); w.I32(vertices); w.I32(indices.Length / 3); w.U8(0); w.U8(0);
        w.Blob(new byte[vertices * 12]); w.Blob(new byte[vertices * 12]); w.Blob(new byte[vertices * 4]); w.Blob(ReadOnlySpan<byte>.Empty);
        w.Blob(System.Runtime.InteropServices.MemoryMarshal.AsBytes(indices.AsSpan()));
    }

    /// <summary>
    /// The record repeats the mesh's vertex and triangle counts, and the reader compares them with
    /// the upload: for mesh 1 anything but 4 and 2 is refused.
    /// </summary>
    static void DrawMesh(CaptureWriter w, uint mesh, int vertices, int triangles)
    {
        w.Op(CaptureOp.DrawMesh); w.U32(mesh); w.I32(vertices); w.I32(triangles); w.U32(2); w.U8(255); w.U8(255); w.U8(255); w.U8(255); w.U32(1);
        // Elements 0, 5, 10 and 15 are 1, which makes the identity matrix.
        for (int i = 0; i < 16; i++) w.F32(i % 5 == 0 ? 1 : 0);
    }

    // one mat4 attribute row of an 80-byte instance read from the instance buffer
    static void Instanced(CaptureWriter w, int offset, int instances)
    {
        // The row is 4 floats, 16 bytes, so the last byte read lies at (instances - 1) * 80 +
        // offset + 16. Offset 16 with 3 instances ends at 192, inside the 240-byte buffer; offset
        // 0 with 4 ends at 256 and offset 230 with 1 at 246, both past it.
        w.Op(CaptureOp.EnableVertexArray); w.U32(1);
        w.Op(CaptureOp.EnableVertexBuffer); w.U32(1);
        w.Op(CaptureOp.EnableAttrib); w.I32(5);
        w.Op(CaptureOp.SetAttrib); w.I32(5); w.I32(4); w.I32(0x1406); w.U8(0); w.I32(80); w.I32(offset);
        w.Op(CaptureOp.AttribDivisor); w.I32(5); w.I32(1);
        w.Op(CaptureOp.DrawElementsInstanced); w.I32(0); w.I32(6); w.I32(instances);
        // Divisor 0 makes the attribute advance per vertex again, undoing the per-instance setting
        // before it is disabled.
        w.Op(CaptureOp.AttribDivisor); w.I32(5); w.I32(0);
        w.Op(CaptureOp.DisableAttrib); w.I32(5);
    }

    [Fact]
    public void A_written_capture_reads_back_with_its_frames_and_resources()
    {
        var c = CaptureFile.Parse(Capture());

        Assert.Equal((540, 960, 540, 960), (c.ScreenW, c.ScreenH, c.RenderW, c.RenderH));
        Assert.Equal(new[] { 1, 2 }, c.FrameNumbers);
        Assert.Equal(2, c.Shaders); // the library's default and ours
        Assert.Equal(2, c.Textures);
        Assert.Equal(1, c.Meshes);
        Assert.Equal((4, 6), (c.MeshInfo[1].Vertices, c.MeshInfo[1].Indices));
        Assert.Equal(240, c.BufferSize[1]);
        // each frame's records start at its Frame record
        foreach (int at in c.Frames) Assert.Equal((byte)CaptureOp.Frame, c.Data[at]);
        Assert.True(c.Frames[0] < c.Frames[1]);
    }

    [Fact]
    public void A_capture_cut_short_anywhere_is_refused_with_a_message_naming_where()
    {
        var whole = Capture();
        // Tries each length from 0 to one byte short, so cuts that fall exactly between two
        // records are refused too.
        for (int n = 0; n < whole.Length; n++)
        {
            var e = Assert.Throws<CaptureFormatException>(() => CaptureFile.Parse(whole[..n]));
            Assert.Matches(n < CaptureWriter.HeaderBytes ? "shorter than the header" : "truncated at byte", e.Message);
        }
    }

    /// <summary>
    /// Each row pairs a fragment of the expected message with a function that builds the bytes when
    /// the test runs. Most rows break one number by a little: 60 bytes where 4x4 texels of 4 bytes
    /// need 64, index 3 in a mesh whose last vertex is 2, or an update of 80 bytes at 200 that
    /// would end at 280 of 240.
    /// </summary>
    public static TheoryData<string, Func<byte[]>> Garbled => new()
    {
        { "no VCAP header", () => { var b = Capture(); b[0] ^= 0xFF; return b; } },
        { "format version 9", () => { var b = Capture(); b[4] = 9; return b; } },
        { "unknown record 200", () => Capture(w => w.Op((CaptureOp)200)) },
        { "mesh 7 was never made", () => Capture(w => DrawMesh(w, 7, 4, 2)) },
        { "a draw of 5 vertices", () => Capture(w => DrawMesh(w, 1, 5, 2)) },
        { "3 triangles", () => Capture(w => DrawMesh(w, 1, 4, 3)) },
        { "an index past the mesh's 3 vertices", () => Capture(resources: w => Mesh(w, 3, new ushort[] { 0, 1, 3 })) },
        { "bytes of pixels", () => Capture(resources: w => { w.Op(CaptureOp.LoadTexture); w.U32(w.NewTexture()); w.I32(4); w.I32(4); w.I32(7); w.I32(1); w.Blob(new byte[60]); }) },
        { "pixel format 20", () => Capture(resources: w => { w.Op(CaptureOp.LoadTexture); w.U32(w.NewTexture()); w.I32(1); w.I32(1); w.I32(20); w.I32(1); w.Blob(new byte[4]); }) },
        { "makes mesh 5 where 2 comes next", () => Capture(resources: w => { w.Op(CaptureOp.UploadMesh); w.U32(5); }) },
        { "past the end of vertex buffer 1", () => Capture(w => { w.Op(CaptureOp.UpdateVertexBuffer); w.U32(1); w.I32(200); w.Blob(new byte[80]); }) },
        { "4 instances read past the end", () => Capture(w => Instanced(w, 0, 4)) },
        { "an attribute past the end of its buffer", () => Capture(w => Instanced(w, 230, 1)) },
        { "texture 9 was never made", () => Capture(w => { w.Op(CaptureOp.SetTexture); w.U32(9); }) },
        { "a matrix popped that was never pushed", () => Capture(w => w.Op(CaptureOp.PopMatrix)) },
        { "blend mode 12", () => Capture(w => { w.Op(CaptureOp.BlendMode); w.I32(12); }) },
        { "a uniform value of the wrong size", () => Capture(w => { w.Op(CaptureOp.ShaderValue); w.U32(2); w.I32(0); w.I32(2); w.Blob(new byte[4]); }) },
        { "a blit of 270x0 from a 540x960 target", () => Capture(w => Blit(w, 270, 0), Target) },
        { "bytes after its End record", () => Capture().Concat(new byte[] { 1, 2, 3 }).ToArray() },
        { "a blit of 600x960 from a 540x960 target", () => Capture(w => Blit(w, 600, 960), Target) },
        { "render target 1 was never made", () => Capture(w => Blit(w, 540, 960)) },
    };

    // a 540x960 render target, and the scaled 3D view's blit of part of it onto a 1080x1920 window
    static void Target(CaptureWriter w) { w.Op(CaptureOp.LoadRenderTexture); w.U32(w.NewTarget()); w.U32(w.NewTexture()); w.I32(540); w.I32(960); }

    /// <summary>
    /// Needs Target passed as the resources callback, since it reads from render target 1. Width
    /// and height must be above 0 and within 540x960.
    /// </summary>
    static void Blit(CaptureWriter w, int width, int height)
    {
        w.Op(CaptureOp.BlitFramebuffer); w.U32(1); w.I32(width); w.I32(height);
        w.I32(0); w.I32(0); w.I32(1080); w.I32(1920);
    }

    [Fact]
    public void A_scaled_view_blitted_from_its_target_reads_back()
    {
        var c = CaptureFile.Parse(Capture(w => Blit(w, 270, 480), Target));
        Assert.Equal(1, c.Targets);
        Assert.Equal(2, c.Frames.Count);
        // The target's colour texture has an ordinary texture id, here 3, and its size comes from
        // the target's record.
        Assert.Equal((540, 960), c.TextureSize[(int)c.TargetTexture[1]]);
    }

    [Theory]
    [MemberData(nameof(Garbled))]
    public void A_garbled_capture_is_refused_with_what_is_wrong(string expected, Func<byte[]> make)
    {
        var e = Assert.Throws<CaptureFormatException>(() => CaptureFile.Parse(make()));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Random_damage_is_either_read_or_refused_never_anything_else()
    {
        var whole = Capture();
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var rnd = new Random(11);
        for (int k = 0; k < 3000; k++)
        {
            var b = (byte[])whole.Clone();
            // Changes one to three bytes, as the upper bound 4 is exclusive, and spares the header
            // so that the damage reaches the records. A new byte may equal the old one, so a clean
            // read is also a valid outcome.
            for (int j = rnd.Next(1, 4); j > 0; j--) b[rnd.Next(CaptureWriter.HeaderBytes, b.Length)] = (byte)rnd.Next(256);
            try { CaptureFile.Parse(b); }
            catch (CaptureFormatException) { }
        }
    }

    [Fact]
    public void A_missing_file_is_one_message_not_an_exception_of_the_file_system()
    {
        // The new Guid ensures that the path does not exist.
        var e = Assert.Throws<CaptureFormatException>(() => CaptureFile.Load(Path.Combine(Path.GetTempPath(), "no-such-capture-" + Guid.NewGuid())));
        Assert.Contains("cannot be read", e.Message);
    }

    /// <summary>
    /// Each level halves both sides, rounding down: 8x2, 4x1, 2x1 and 1x1 give 23 texels, or 92
    /// bytes at 4 bytes each.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 7, 1, 64 * 32 * 4)]
    [InlineData(4, 4, 2, 3, (16 + 4 + 1) * 2)]
    [InlineData(8, 2, 7, 4, (16 + 4 + 2 + 1) * 4)] // a level never goes below one texel on a side
    public void Texture_sizes_count_every_level(int w, int h, int format, int mips, long bytes) =>
        Assert.Equal(bytes, CaptureFile.TextureBytes(w, h, format, mips));
}

public class CaptureWriterFailureTests
{
    /// <summary>
    /// A write that would pass Room throws and stores none of its bytes; earlier writes stay.
    /// </summary>
    sealed class FullDisk : MemoryStream
    {
        public int Room = 100;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > Room) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// Sends span writes through the same limit, whichever overload the writer calls.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> data) => Write(data.ToArray(), 0, data.Length);
    }

    [Fact]
    public void A_disk_that_fills_up_stops_the_capture_with_its_reason_instead_of_throwing_into_the_frame()
    {
        var disk = new FullDisk();
        var w = new CaptureWriter(disk, 0, 540, 960, 540, 960);
        w.Blob(new byte[2 << 20]); // larger than the writer's buffer: written at once
        // The stream has failed by now, so this call and Dispose must also return quietly and
        // leave the first reason in Failed.
        w.Op(CaptureOp.BeginDrawing);
        w.Dispose();
        Assert.Equal("No space left on device", w.Failed);
        // what reached the disk is a cut capture, which the reader refuses
        Assert.Throws<CaptureFormatException>(() => CaptureFile.Parse(disk.ToArray()));
    }
}
