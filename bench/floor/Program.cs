/*
 * Replays recorded drawing calls through raylib and measures what each frame costs, with
 * command-line options choosing the frames, the pieces to leave out and the outputs. Run parses
 * the arguments, loads the capture and opens a window of the captured size; MakeResources then
 * walks the record stream and fills static arrays indexed by the capture's ids. Replay handles one
 * frame's byte range at a time, looking those ids up in the arrays and calling raylib or rlgl. The
 * order is fixed: the window brings the GL context that MakeResources needs, and Replay relies on
 * the arrays being filled. Run collects the timings and writes them to the log after the last
 * frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velto.Desktop;
using Velto.Desktop.Render;

// The least the game's frames can cost: a capture the game wrote (--capture) replayed through the graphics
// library and nothing else. Every resource is made once before the first frame; each frame then makes only
// the calls the game made, in its order. Writes the game's frame log format (VELTO_FRAME_LOG) to --log.
//   VeltoFloor --capture FILE [--frames A-B] [--screenshot OUT.png --frame N] [--log FILE] [--drop LIST]
return Floor.Run(args);

static unsafe class Floor
{
    const string Usage = """
        usage: VeltoFloor --capture FILE [options]
          --capture FILE      a capture written by the game's --capture
          --frames A-B        replay only the game's frames A to B (default: all)
          --screenshot FILE   write the game's viewport as PNG at the frame of --frame (default: the last replayed)
          --frame N           the frame for --screenshot; replay stops after it
          --log FILE          one line per frame, as the game's frame log
          --drop LIST         leave pieces out (comma-separated): instanced, meshes, batches, text, images, clears, blend,
                              flush (the game's GL flushes)
          --busy MS           spin the main thread MS milliseconds at each frame's start, standing in for the
                              game's own work (simulation, culling): what that alone costs here
          --check             read and check the capture, open no window
        """;

    /// <summary>
    /// These two go straight to the native raylib library. They change the framebuffer size rlgl
    /// keeps in its own state and resize nothing themselves.
    /// </summary>
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)] static extern void rlSetFramebufferWidth(int width);
    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)] static extern void rlSetFramebufferHeight(int height);

    /// <summary>
    /// The slot number in these arrays is the id used in the capture, not a GL name. GL hands out
    /// its own names here, so records must go through the arrays. MakeResources sizes and fills
    /// them, and the replay reads them.
    /// </summary>
    static Shader[] shaders = [];
    static Material[] materials = [];
    static Texture2D[] textures = [];
    static RenderTexture2D[] targets = [];
    static Mesh[] meshes = [];
    static uint[] buffers = [];

    /// <summary>
    /// Each value is its own bit, so pieces combine: text,images gives 8 | 16 = 24. The option
    /// parser matches these names without regard to case and refuses None.
    /// </summary>
    [Flags]
    enum Drop { None = 0, Instanced = 1, Meshes = 2, Batches = 4, Text = 8, Images = 16, Clears = 32, Blend = 64, Flush = 128 }

    /// <summary>
    /// Returns 0 when done and 2 for the errors it reports itself. Once the window is open, the
    /// error exits close it before returning.
    /// </summary>
    public static int Run(string[] args)
    {
        string? path = null, shot = null, log = null;
        // The starting values mean "from the first frame to the end". A shotFrame of -1 means
        // --frame was not given, which cannot clash with a real value because Number refuses
        // anything below 1.
        int from = 1, to = int.MaxValue, shotFrame = -1;
        bool checkOnly = false;
        double busy = 0;
        var drop = Drop.None;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Advances the loop's own i, so an option's value is not taken for the next
                // option: with "--log out.txt" at 0, i becomes 1 here and the loop goes on to 2.
                // When the value is missing, i has not moved yet, so the message names the option
                // itself.
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
                switch (args[i])
                {
                    case "--capture": path = Value(); break;
                    case "--screenshot": shot = Value(); break;
                    case "--frame": shotFrame = Number("--frame", Value()); break;
                    case "--log": log = Value(); break;
                    case "--check": checkOnly = true; break;
                    case "--busy":
                        // The range pattern also turns away NaN, which fails both comparisons.
                        // 1000 itself is out of range, 999.9 is in.
                        busy = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double b) && b is >= 0 and < 1000 ? b
                            : throw new ArgumentException("option --busy needs milliseconds from 0 to 1000");
                        break;
                    case "--frames":
                        {
                            // "10-20" gives 10 to 20, and a lone "10" gives just that frame. "10-"
                            // and "-5" leave an empty piece, which Number rejects.
                            var v = Value().Split('-');
                            from = Number("--frames", v[0]);
                            to = v.Length > 1 ? Number("--frames", v[1]) : from;
                            break;
                        }
                    case "--drop":
                        // Empty entries are removed, so "text,,images" is accepted, and a repeated
                        // --drop adds to the pieces already chosen.
                        foreach (var d in Value().Split(',', StringSplitOptions.RemoveEmptyEntries))
                            drop |= Enum.TryParse<Drop>(d, true, out var k) && k != Drop.None ? k : throw new ArgumentException($"--drop: unknown piece '{d}'");
                        break;
                    case "-h": case "--help": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]} (try --help)");
                }
            }
            // Thrown inside the try so that a missing path ends in the same message and exit code
            // as a bad option.
            if (path == null) throw new ArgumentException("--capture FILE is needed (try --help)");
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        CaptureFile cap;
        try { cap = CaptureFile.Load(path); }
        catch (CaptureFormatException e)
        {
            Console.Error.WriteLine($"error: capture {path} {e.Message}");
            return 2;
        }
        // first is an index into Frames and FrameNumbers, not a frame number. It takes the first
        // number at or after the one asked for: with frames 3, 5, 6 and from = 4 it is 1, the slot
        // of frame 5.
        int first = cap.FrameNumbers.FindIndex(n => n >= from);
        if (first < 0) { Console.Error.WriteLine($"error: capture {path} has no frame {from} (it holds {cap.Frames.Count})"); return 2; }
        // Checked before any window opens. It also guarantees that the IndexOf further down finds
        // the frame.
        if (shotFrame >= 0 && !cap.FrameNumbers.Contains(shotFrame)) { Console.Error.WriteLine($"error: capture {path} has no frame {shotFrame}"); return 2; }
        if (checkOnly) { Console.WriteLine($"capture {path}: {cap.Frames.Count} frames, {cap.Meshes} meshes, {cap.Textures} textures, {cap.Shaders} shaders"); return 0; }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        // Bit 0 of the capture's flags asks for 4x multisampling. Raylib reads the config flags
        // while creating the window, so they must be complete before InitWindow.
        if ((cap.Flags & 1) != 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(cap.ScreenW, cap.ScreenH, "floor");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("error: no window can be opened here"); return 2; }
        // 0 turns off raylib's own frame limiter, so EndDrawing adds no sleep of its own to the
        // intervals. The vsync hint given above still applies.
        Raylib.SetTargetFPS(0);
        // Viewports, scissors and blits are replayed with their recorded numbers, so at another
        // pixel size the frame would cover a different area and its cost could not be compared.
        // The render size is tested because on a high-DPI screen it differs from the window size.
        if (Raylib.GetRenderWidth() != cap.RenderW || Raylib.GetRenderHeight() != cap.RenderH)
        {
            Console.Error.WriteLine($"error: the window came out at {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} pixels, the capture's was {cap.RenderW}x{cap.RenderH}");
            Raylib.CloseWindow();
            return 2;
        }

        // Needs the GL context from InitWindow. It runs before the clock starts, so loading does
        // not count in any frame.
        string? error = MakeResources(cap);
        if (error != null) { Console.Error.WriteLine($"error: capture {path}: {error}"); Raylib.CloseWindow(); return 2; }

        // Walks back from the end to the last frame not past the upper limit. With frames 1 to 100
        // and --frames 10-20, first is 9 and last falls from 99 to 19, which gives 11 frames. The
        // walk stops at first, so at least one frame stays in the range.
        int last = cap.Frames.Count - 1;
        while (last > first && cap.FrameNumbers[last] > to) last--;
        // A screenshot frame replaces the upper end of --frames, even when it lies beyond it.
        if (shotFrame >= 0) last = cap.FrameNumbers.IndexOf(shotFrame);
        // Reached when the screenshot frame lies before the start, for example --frames 10-20 with
        // --frame 5. Without this check, count could be zero or negative.
        if (last < first) { Console.Error.WriteLine($"error: frame {shotFrame} comes before frame {from}, where the replay starts"); Raylib.CloseWindow(); return 2; }
        int count = last - first + 1;
        // Allocated at full length before the clock starts, so storing a frame's timings allocates
        // nothing during the replay.
        var work = new float[count];
        var interval = new float[count];
        var cpu = new float[count];
        double cpu0 = CpuMs();
        var clock = Stopwatch.StartNew();
        // With previous at 0, the first interval runs from the clock's start. A firstShown of -1
        // means no frame has been finished yet.
        double previous = 0, firstShown = -1;
        // Holds a frame number, not an index, because the loop compares it with FrameNumbers.
        // Without --frame the last frame of the range is taken.
        int wantShot = shot != null ? (shotFrame >= 0 ? shotFrame : cap.FrameNumbers[last]) : -1;
        try
        {
            for (int f = first; f <= last && !Raylib.WindowShouldClose(); f++)
            {
                // start is read before the spin, so the --busy time counts in work_ms. Spinning
                // also uses the processor, unlike a sleep, so it shows in cpu_ms as well. With
                // busy at 0 the loop ends at its first test.
                double start = clock.Elapsed.TotalMilliseconds;
                while (clock.Elapsed.TotalMilliseconds - start < busy) Thread.SpinWait(20);
                // A frame runs up to where the next one begins, and the capture's last frame stops
                // one byte short of the data's end. With starts 100 and 600 and 1001 bytes of
                // data, the ranges are 100 to 600 and 600 to 1000.
                int end = f + 1 < cap.Frames.Count ? cap.Frames[f + 1] : cap.Data.Length - 1;
                Replay(cap, cap.Frames[f], end, drop, cap.FrameNumbers[f] == wantShot ? shot : null, ref work[f - first], start, clock);
                double now = clock.Elapsed.TotalMilliseconds;
                // Taken once, after the first frame has gone through EndDrawing. It counts from
                // the start of the process, so it includes loading the capture, opening the window
                // and making the resources.
                if (firstShown < 0) firstShown = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                // Measured from one frame's end to the next, so it includes the buffer swap and
                // any wait for vsync, which work leaves out.
                interval[f - first] = (float)(now - previous);
                previous = now;
                double c = CpuMs();
                // The clock reads a running total, so a frame's share is the difference from the
                // last reading. Where CpuMs gives NaN, the difference is NaN too.
                cpu[f - first] = (float)(c - cpu0);
                cpu0 = c;
            }
        }
        catch (InvalidOperationException e)
        {
            // Replay throws this when a capture needs framebuffer blits that the GL here lacks. No
            // log is written in that case.
            Console.Error.WriteLine($"error: capture {path}: {e.Message}");
            Raylib.CloseWindow();
            return 2;
        }

        // Written after the replay, so file output does not disturb the timings.
        if (log != null)
        {
            using var w = new StreamWriter(log);
            var inv = CultureInfo.InvariantCulture;
            // The invariant culture keeps a decimal point whatever the system's locale, so the
            // columns stay readable to a parser.
            w.WriteLine(string.Format(inv, "# first-frame-ms {0:0.0}", firstShown));
            // The five zeros in each row fill the columns from loaded to particles, which are not
            // measured here; they keep the column positions of the format.
            w.WriteLine("# frame work_ms interval_ms loaded draws renderers triangles particles cpu_ms");
            for (int i = 0; i < count; i++)
                w.WriteLine(string.Format(inv, "{0} {1:0.000} {2:0.000} 0 0 0 0 0 {3:0.000}", cap.FrameNumbers[first + i], work[i], interval[i], cpu[i]));
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", " 5" and "-5" fail to parse, and 0 is
    /// stopped by the n &gt;= 1 test.
    /// </summary>
    static int Number(string option, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 ? n
        : throw new ArgumentException($"option {option} needs frame numbers of at least 1, not '{v}'");

    /// <summary>
    /// Gives the whole texture struct, size and format included, for raylib calls that need them.
    /// TexId below gives just the GL name, for rlgl calls.
    /// </summary>
    static Texture2D Tex(uint id) => textures[id];

    /// <summary>
    /// Filled by the C library, so the field order and the two 64-bit widths must match its struct.
    /// CpuMs joins them into milliseconds: 2 s and 500,000,000 ns give 2000 + 500 = 2500.
    /// </summary>
    struct TimeSpec { public long Seconds, Nanoseconds; }
    /// <summary>
    /// Returns 0 on success; CpuMs turns any other result into NaN. CpuMs tests for Linux first, so
    /// elsewhere this import is not called and libc need not be found.
    /// </summary>
    [DllImport("libc", EntryPoint = "clock_gettime")] static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>CPU time of every thread of the process, the GL's rasteriser threads included (Linux; NaN elsewhere).</summary>
    static double CpuMs() => OperatingSystem.IsLinux() && ClockGetTime(2, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;

    /// <summary>Makes every resource of the capture, in its order; an error when the GL here differs from the game's.</summary>
    static string? MakeResources(CaptureFile cap)
    {
        // One slot more than the count, so that an id equal to the count still fits.
        shaders = new Shader[cap.Shaders + 1];
        materials = new Material[cap.Shaders + 1];
        textures = new Texture2D[cap.Textures + 1];
        targets = new RenderTexture2D[cap.Targets + 1];
        meshes = new Mesh[cap.Meshes + 1];
        buffers = new uint[cap.Buffers + 1];
        // Raylib creates its default texture and shader with the window, so these slots refer to
        // the existing ones instead of loading anything.
        textures[CaptureWriter.DefaultTexture] = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        shaders[CaptureWriter.DefaultShader] = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        materials[CaptureWriter.DefaultShader] = Raylib.LoadMaterialDefault();
        // Starts just past the header and goes on through the frames' records as well, so that a
        // resource the game loaded in mid-play already exists before the first replayed frame and
        // its loading does not show in the timings.
        var r = new CaptureReader(cap.Data, CaptureWriter.HeaderBytes);
        while (true)
        {
            r.At = r.Pos;
            var op = r.Op();
            switch (op)
            {
                case CaptureOp.End: return null;
                case CaptureOp.LoadShader:
                    {
                        uint id = r.U32();
                        string vs = r.Str(), fs = r.Str();
                        var s = Raylib.LoadShaderFromMemory(vs, fs);
                        // Frame records carry raw uniform locations from the game's run, so a
                        // shader that compiles to other locations would have the wrong uniforms
                        // set. The 32 numbers take 32 x 4 = 128 bytes, the amount Skip steps over
                        // for this record.
                        for (int i = 0; i < 32; i++)
                            if (r.I32() != s.Locs[i]) return $"shader {id} compiles to other locations here than in the game (another GL?)";
                        shaders[id] = s;
                        // Each shader has its own material, because DrawMesh in the replay writes
                        // the colour and texture into the material's maps.
                        materials[id] = Raylib.LoadMaterialDefault();
                        materials[id].Shader = s;
                        break;
                    }
                // Locs is a pointer to native memory, so this change is also seen by the copy of
                // the shader held in materials[id].
                case CaptureOp.SetShaderLoc: { uint id = r.U32(); int slot = r.I32(); shaders[id].Locs[slot] = r.I32(); break; }
                case CaptureOp.LoadTexture:
                    {
                        uint id = r.U32();
                        int w = r.I32(), h = r.I32(), format = r.I32(), mips = r.I32();
                        var data = r.Blob();
                        uint gl;
                        // An empty blob pins to a null pointer, with which the texture gets its
                        // storage but no pixels.
                        fixed (byte* p = data) gl = Rlgl.LoadTexture(p, w, h, (PixelFormat)format, mips);
                        textures[id] = new Texture2D { Id = gl, Width = w, Height = h, Mipmaps = mips, Format = (PixelFormat)format };
                        break;
                    }
                case CaptureOp.TextureFilter: { uint id = r.U32(); Raylib.SetTextureFilter(Tex(id), (TextureFilter)r.I32()); break; }
                case CaptureOp.TextureWrap: { uint id = r.U32(); Raylib.SetTextureWrap(Tex(id), (TextureWrap)r.I32()); break; }
                case CaptureOp.LoadRenderTexture:
                    {
                        uint id = r.U32(), tex = r.U32();
                        int w = r.I32(), h = r.I32();
                        targets[id] = Raylib.LoadRenderTexture(w, h);
                        // The target's colour texture has a capture id of its own, so later
                        // records can draw it like any other texture. Both slots refer to the same
                        // GL texture.
                        textures[tex] = targets[id].Texture;
                        break;
                    }
                case CaptureOp.UploadMesh:
                    {
                        uint id = r.U32();
                        // Initialisers run in the order written, so the vertex count is read
                        // first. Swapping the two would swap the values.
                        var m = new Mesh { VertexCount = r.I32(), TriangleCount = r.I32() };
                        bool dynamic = r.U8() != 0, keep = r.U8() != 0;
                        // The five blobs come in a fixed order and must be read in it. Copy turns
                        // an empty one into null, which tells raylib that the mesh lacks that
                        // attribute.
                        m.Vertices = (float*)Copy(r.Blob());
                        m.Normals = (float*)Copy(r.Blob());
                        m.Colors = (byte*)Copy(r.Blob());
                        m.TexCoords = (float*)Copy(r.Blob());
                        m.Indices = (ushort*)Copy(r.Blob());
                        Raylib.UploadMesh(ref m, dynamic);
                        // After the upload the vertex data lives in GL buffers, so the copies in
                        // main memory can go. The pointers are set to null so that nothing reads
                        // or frees them again.
                        if (!keep)
                        {
                            // as the game keeps them: the indices only (the draw picks indexed drawing by them)
                            Raylib.MemFree(m.Vertices); m.Vertices = null;
                            Raylib.MemFree(m.Normals); m.Normals = null;
                            Raylib.MemFree(m.Colors); m.Colors = null;
                            Raylib.MemFree(m.TexCoords); m.TexCoords = null;
                        }
                        // Mesh is a struct, so it is stored after UploadMesh has filled in the GL
                        // names and the pointers have been settled.
                        meshes[id] = m;
                        break;
                    }
                // Passing null reserves size bytes without contents; UpdateVertexBuffer records
                // fill them during the frames.
                case CaptureOp.LoadVertexBuffer: { uint id = r.U32(); int size = r.I32(); buffers[id] = Rlgl.LoadVertexBuffer(null, size, r.U8() != 0); break; }
                default: Skip(ref r, op); break;
            }
        }
    }

    /// <summary>
    /// Allocates with raylib's allocator, so the result must be released with Raylib.MemFree.
    /// </summary>
    static void* Copy(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return null;
        void* p = Raylib.MemAlloc((uint)data.Length);
        data.CopyTo(new Span<byte>(p, data.Length));
        return p;
    }

    /// <summary>Steps over a record's fields without acting on it.</summary>
    static void Skip(ref CaptureReader r, CaptureOp op)
    {
        // the checked file's layout: re-read each field kind as the check did
        switch (op)
        {
            // The stream is read strictly in sequence, so when a record's fields change in
            // MakeResources or Replay, its case here has to change with them. Fixed fields are
            // counted in bytes; strings and blobs vary in length and are read to get past them.
            case CaptureOp.LoadShader: r.U32(); r.Str(); r.Str(); r.Skip(128); break;
            case CaptureOp.SetShaderLoc: r.Skip(12); break;
            case CaptureOp.LoadTexture: r.Skip(20); r.Blob(); break;
            case CaptureOp.TextureFilter: case CaptureOp.TextureWrap: r.Skip(8); break;
            case CaptureOp.LoadRenderTexture: r.Skip(16); break;
            // Three 4-byte numbers and two flag bytes make 14, followed by the five data arrays.
            case CaptureOp.UploadMesh: r.Skip(14); for (int i = 0; i < 5; i++) r.Blob(); break;
            case CaptureOp.LoadVertexBuffer: r.Skip(9); break;
            case CaptureOp.Frame: r.Skip(32); break;
            case CaptureOp.Clear: case CaptureOp.Color4: r.Skip(4); break;
            case CaptureOp.BeginScissor: case CaptureOp.Viewport: case CaptureOp.Rotate: r.Skip(16); break;
            case CaptureOp.BlitFramebuffer: r.Skip(28); break;
            case CaptureOp.BeginShaderMode:
            case CaptureOp.EnableShader:
            case CaptureOp.BeginTextureMode:
            case CaptureOp.CheckBatchLimit:
            case CaptureOp.BlendMode:
            case CaptureOp.SetTexture:
            case CaptureOp.EnableTexture:
            case CaptureOp.BeginPrim:
            case CaptureOp.ReadTexture:
            case CaptureOp.ActiveTextureSlot:
            case CaptureOp.EnableVertexArray:
            case CaptureOp.EnableVertexBuffer:
            case CaptureOp.EnableAttrib:
            case CaptureOp.DisableAttrib:
                r.Skip(4); break;
            case CaptureOp.FramebufferSize: case CaptureOp.TexCoord: case CaptureOp.Vertex2: case CaptureOp.ReadTexturePixels: case CaptureOp.AttribDivisor: r.Skip(8); break;
            case CaptureOp.MatrixProjection: case CaptureOp.MatrixModelView: r.Skip(64); break;
            case CaptureOp.Translate: case CaptureOp.Normal: case CaptureOp.Vertex3: r.Skip(12); break;
            case CaptureOp.DrawMesh: r.Skip(20 + 64); break;
            case CaptureOp.ShaderValue: case CaptureOp.UpdateMeshBuffer: r.Skip(12); r.Blob(); break;
            case CaptureOp.DrawTexturePro: r.Skip(52); break;
            case CaptureOp.GradientV: r.Skip(24); break;
            case CaptureOp.UniformMatrix: r.Skip(68); break;
            case CaptureOp.Uniform: r.Skip(12); r.Blob(); break;
            // Five 4-byte numbers and one flag byte: 5 x 4 + 1 = 21.
            case CaptureOp.SetAttrib: r.Skip(21); break;
            case CaptureOp.DrawElementsInstanced: case CaptureOp.DrawArraysInstanced: r.Skip(12); break;
            case CaptureOp.UpdateVertexBuffer: r.Skip(8); r.Blob(); break;
            default: break; // records without fields
        }
    }

    /// <summary>
    /// C# evaluates arguments from left to right, so the 16 floats fill the matrix from M11 to M44
    /// in stream order.
    /// </summary>
    static Matrix4x4 M(ref CaptureReader r) => new(r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32(),
        r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32(), r.F32());

    static Color C(ref CaptureReader r) => new(r.U8(), r.U8(), r.U8(), r.U8());

    /// <summary>
    /// Id 0 means no texture and stays 0, which is also how GL says it, so it never reaches the
    /// array.
    /// </summary>
    static uint TexId(uint id) => id == 0 ? 0 : textures[id].Id;

    /// <summary>
    /// Set by the Frame record and read by Shot at the end of the same frame.
    /// </summary>
    static int shotX, shotY, shotW, shotH;
    /// <summary>
    /// inShader decides whether a primitive counts as text or as an image. inPrim and skipPrim hold
    /// between a BeginPrim and its EndPrim. Replay does not reset them at its start, so they carry
    /// over from one frame to the next.
    /// </summary>
    static bool inShader, inPrim, skipPrim;

    /// <summary>One frame's records, <paramref name="start"/> up to <paramref name="end"/>; resources were made before.</summary>
    static void Replay(CaptureFile cap, int start, int end, Drop drop, string? shot, ref float work, double t0, Stopwatch clock)
    {
        var r = new CaptureReader(cap.Data, start);
        while (r.Pos < end)
        {
            r.At = r.Pos;
            var op = r.Op();
            // a dropped primitive goes whole: its vertices with it
            if (inPrim && skipPrim && op != CaptureOp.EndPrim) { Skip(ref r, op); continue; }
            switch (op)
            {
                case CaptureOp.Frame:
                    {
                        // The first number and the float are read just to get past them.
                        r.I32(); shotX = r.I32(); shotY = r.I32(); shotW = r.I32(); shotH = r.I32(); r.F32();
                        // the game's window went to the whole screen or back: this one follows
                        int w = r.I32(), h = r.I32();
                        // The size is compared first, so the window is resized only on frames
                        // where it really changes.
                        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
                        break;
                    }
                case CaptureOp.BeginDrawing: Raylib.BeginDrawing(); break;
                case CaptureOp.Flush:
                    // Raylib gathers vertices in a batch of its own, so that is drawn before GL is
                    // flushed; otherwise the pending vertices would miss the flush. Dropping this
                    // piece leaves out both steps.
                    if ((drop & Drop.Flush) == 0) { Rlgl.DrawRenderBatchActive(); GlFlush.Now(); }
                    break;
                case CaptureOp.EndDrawing:
                    // The picture is taken before EndDrawing swaps the buffers. work is also set
                    // before it, so the final batch and the wait for vsync are not in it, but the
                    // screenshot's own time is.
                    if (shot != null) Shot(shot);
                    work = (float)(clock.Elapsed.TotalMilliseconds - t0);
                    Raylib.EndDrawing();
                    break;
                // The colour is read even when clears are dropped, because the reader must still
                // move past it. The draw cases below do the same: read all the fields first, then
                // decide.
                case CaptureOp.Clear: { var c = C(ref r); if ((drop & Drop.Clears) == 0) Raylib.ClearBackground(c); break; }
                case CaptureOp.BeginScissor: Raylib.BeginScissorMode(r.I32(), r.I32(), r.I32(), r.I32()); break;
                case CaptureOp.EndScissor: Raylib.EndScissorMode(); break;
                case CaptureOp.BeginShaderMode: Raylib.BeginShaderMode(shaders[r.U32()]); inShader = true; break;
                case CaptureOp.EndShaderMode: Raylib.EndShaderMode(); inShader = false; break;
                case CaptureOp.BeginTextureMode: Raylib.BeginTextureMode(targets[r.U32()]); break;
                case CaptureOp.EndTextureMode: Raylib.EndTextureMode(); break;
                case CaptureOp.FramebufferSize: rlSetFramebufferWidth(r.I32()); rlSetFramebufferHeight(r.I32()); break;
                case CaptureOp.Viewport: Rlgl.Viewport(r.I32(), r.I32(), r.I32(), r.I32()); break;
                case CaptureOp.BlitFramebuffer:
                    {
                        var t = targets[r.U32()];
                        int w = r.I32(), h = r.I32(), x0 = r.I32(), y0 = r.I32(), x1 = r.I32(), y1 = r.I32();
                        // Caught in Run, which reports it and ends the replay.
                        if (!GlBlit.Available) throw new InvalidOperationException("the capture blits framebuffers, which this GL cannot");
                        GlBlit.Linear(t.Id, w, h, x0, y0, x1, y1);
                        break;
                    }
                case CaptureOp.DrawBatch: Rlgl.DrawRenderBatchActive(); break;
                // Draws the batch early if it has no room for that many more vertices, so a run of
                // vertices is not split in the middle.
                case CaptureOp.CheckBatchLimit: Rlgl.CheckRenderBatchLimit(r.I32()); break;
                case CaptureOp.EnableCull: Rlgl.EnableBackfaceCulling(); break;
                case CaptureOp.DisableCull: Rlgl.DisableBackfaceCulling(); break;
                // Dropping blend leaves out just the enabling; DisableBlend and BlendMode records
                // still run.
                case CaptureOp.EnableBlend: if ((drop & Drop.Blend) == 0) Rlgl.EnableColorBlend(); break;
                case CaptureOp.DisableBlend: Rlgl.DisableColorBlend(); break;
                case CaptureOp.EnableDepthTest: Rlgl.EnableDepthTest(); break;
                case CaptureOp.DisableDepthTest: Rlgl.DisableDepthTest(); break;
                case CaptureOp.EnableDepthMask: Rlgl.EnableDepthMask(); break;
                case CaptureOp.DisableDepthMask: Rlgl.DisableDepthMask(); break;
                case CaptureOp.BlendMode: Rlgl.SetBlendMode((BlendMode)r.I32()); break;
                case CaptureOp.MatrixProjection: Rlgl.SetMatrixProjection(M(ref r)); break;
                case CaptureOp.MatrixModelView: Rlgl.SetMatrixModelView(M(ref r)); break;
                case CaptureOp.PushMatrix: Rlgl.PushMatrix(); break;
                case CaptureOp.PopMatrix: Rlgl.PopMatrix(); break;
                case CaptureOp.Translate: Rlgl.Translatef(r.F32(), r.F32(), r.F32()); break;
                case CaptureOp.Rotate: Rlgl.Rotatef(r.F32(), r.F32(), r.F32(), r.F32()); break;
                case CaptureOp.SetTexture: Rlgl.SetTexture(TexId(r.U32())); break;
                case CaptureOp.BeginPrim:
                    {
                        int mode = r.I32();
                        inPrim = true;
                        // Text is what is drawn in shader mode, images what is drawn outside it.
                        // With --drop text inside a shader, 8 & 8 is not 0, so Begin is not called
                        // and the loop's first test steps over the vertices until EndPrim.
                        skipPrim = (drop & (inShader ? Drop.Text : Drop.Images)) != 0;
                        if (!skipPrim) Rlgl.Begin((DrawMode)mode);
                        break;
                    }
                // End is called only if Begin was, since rlgl needs them in pairs.
                case CaptureOp.EndPrim: if (!skipPrim) Rlgl.End(); inPrim = skipPrim = false; break;
                case CaptureOp.Color4: Rlgl.Color4ub(r.U8(), r.U8(), r.U8(), r.U8()); break;
                case CaptureOp.Normal: Rlgl.Normal3f(r.F32(), r.F32(), r.F32()); break;
                case CaptureOp.TexCoord: Rlgl.TexCoord2f(r.F32(), r.F32()); break;
                case CaptureOp.Vertex2: Rlgl.Vertex2f(r.F32(), r.F32()); break;
                case CaptureOp.Vertex3: Rlgl.Vertex3f(r.F32(), r.F32(), r.F32()); break;
                case CaptureOp.DrawMesh:
                    {
                        uint id = r.U32();
                        var m = meshes[id];
                        // m is a copy, so the counts of this draw do not alter the stored mesh.
                        // That lets one uploaded buffer be drawn with a different length each
                        // time.
                        m.VertexCount = r.I32();
                        m.TriangleCount = r.I32();
                        var mat = materials[r.U32()];
                        // mat is a copy too, but Maps points to memory shared with materials[].
                        // The values therefore stay after the draw, which is why both colour and
                        // texture are set every time, with an empty texture for id 0.
                        mat.Maps[0].Color = C(ref r);
                        uint tex = r.U32();
                        mat.Maps[0].Texture = tex == 0 ? default : textures[tex];
                        var model = M(ref r);
                        // Meshes uploaded as dynamic count as batches, the others as meshes.
                        if ((drop & (cap.MeshInfo[(int)id].Dynamic ? Drop.Batches : Drop.Meshes)) == 0) Raylib.DrawMesh(m, mat, model);
                        break;
                    }
                case CaptureOp.ShaderValue:
                    {
                        var s = shaders[r.U32()];
                        int loc = r.I32(), type = r.I32();
                        var v = r.Blob();
                        fixed (byte* p = v) Raylib.SetShaderValue(s, loc, p, (ShaderUniformDataType)type);
                        break;
                    }
                case CaptureOp.UpdateMeshBuffer:
                    {
                        var m = meshes[r.U32()];
                        int index = r.I32(), offset = r.I32();
                        var v = r.Blob();
                        fixed (byte* p = v) Raylib.UpdateMeshBuffer(m, index, p, v.Length, offset);
                        break;
                    }
                case CaptureOp.DrawTexturePro:
                    {
                        var t = Tex(r.U32());
                        var src = new Rectangle(r.F32(), r.F32(), r.F32(), r.F32());
                        var dst = new Rectangle(r.F32(), r.F32(), r.F32(), r.F32());
                        var origin = new Vector2(r.F32(), r.F32());
                        float rot = r.F32();
                        // The tint is the record's last field, and as the last argument it is read
                        // after the rest.
                        Raylib.DrawTexturePro(t, src, dst, origin, rot, C(ref r));
                        break;
                    }
                case CaptureOp.GradientV:
                    {
                        int x = r.I32(), y = r.I32(), w = r.I32(), h = r.I32();
                        var top = C(ref r);
                        Raylib.DrawRectangleGradientV(x, y, w, h, top, C(ref r));
                        break;
                    }
                case CaptureOp.ReadTexture:
                    {
                        // The image is thrown away at once: the replay wants just the cost of the
                        // read-back, in which the processor waits for the graphics card. Unloading
                        // it keeps native memory from growing frame by frame.
                        var img = Raylib.LoadImageFromTexture(Tex(r.U32()));
                        Raylib.UnloadImage(img);
                        break;
                    }
                case CaptureOp.ReadTexturePixels:
                    {
                        var t = Tex(r.U32());
                        // The pixels come in memory allocated by raylib, which the caller has to
                        // free.
                        void* p = Rlgl.ReadTexturePixels(t.Id, t.Width, t.Height, (PixelFormat)r.I32());
                        Raylib.MemFree(p);
                        break;
                    }
                case CaptureOp.EnableShader: Rlgl.EnableShader(shaders[r.U32()].Id); break;
                case CaptureOp.DisableShader: Rlgl.DisableShader(); break;
                case CaptureOp.UniformMatrix: { int loc = r.I32(); Rlgl.SetUniformMatrix(loc, M(ref r)); break; }
                case CaptureOp.Uniform:
                    {
                        int loc = r.I32(), type = r.I32(), n = r.I32();
                        var v = r.Blob();
                        fixed (byte* p = v) Rlgl.SetUniform(loc, p, type, n);
                        break;
                    }
                case CaptureOp.ActiveTextureSlot: Rlgl.ActiveTextureSlot(r.I32()); break;
                case CaptureOp.EnableTexture: Rlgl.EnableTexture(TexId(r.U32())); break;
                case CaptureOp.DisableTexture: Rlgl.DisableTexture(); break;
                case CaptureOp.EnableVertexArray: Rlgl.EnableVertexArray(meshes[r.U32()].VaoId); break;
                case CaptureOp.DisableVertexArray: Rlgl.DisableVertexArray(); break;
                case CaptureOp.EnableVertexBuffer: Rlgl.EnableVertexBuffer(buffers[r.U32()]); break;
                case CaptureOp.DisableVertexBuffer: Rlgl.DisableVertexBuffer(); break;
                case CaptureOp.EnableAttrib: Rlgl.EnableVertexAttribute((uint)r.I32()); break;
                case CaptureOp.DisableAttrib: Rlgl.DisableVertexAttribute((uint)r.I32()); break;
                case CaptureOp.SetAttrib:
                    {
                        uint index = (uint)r.I32();
                        int comp = r.I32(), type = r.I32();
                        bool norm = r.U8() != 0;
                        int stride = r.I32(), offset = r.I32();
                        // The offset counts from the start of the vertex buffer bound at that
                        // moment, so the EnableVertexBuffer record before it matters.
                        Rlgl.SetVertexAttribute(index, comp, type, norm, stride, offset);
                        break;
                    }
                case CaptureOp.AttribDivisor: Rlgl.SetVertexAttributeDivisor((uint)r.I32(), r.I32()); break;
                case CaptureOp.DrawElementsInstanced:
                    {
                        r.I32();
                        int n = r.I32(), instances = r.I32();
                        // The null pointer means no index list is passed; the indices come from
                        // the element buffer of the vertex array bound by an earlier record. The
                        // record's first number is read just to get past it.
                        if ((drop & Drop.Instanced) == 0) Rlgl.DrawVertexArrayElementsInstanced(0, n, null, instances);
                        break;
                    }
                case CaptureOp.DrawArraysInstanced:
                    {
                        r.I32();
                        int n = r.I32(), instances = r.I32();
                        if ((drop & Drop.Instanced) == 0) Rlgl.DrawVertexArrayInstanced(0, n, instances);
                        break;
                    }
                case CaptureOp.UpdateVertexBuffer:
                    {
                        uint b = buffers[r.U32()];
                        int offset = r.I32();
                        var v = r.Blob();
                        fixed (byte* p = v) Rlgl.UpdateVertexBuffer(b, p, v.Length, offset);
                        break;
                    }
                default: Skip(ref r, op); break; // resources: made before the first frame
            }
        }
    }

    /// <summary>The window's picture cropped to the game's viewport, as the game writes its screenshot.</summary>
    static void Shot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        // Converts window units to the picture's pixels. A picture 2560 wide from a window 1280
        // wide gives 2, so a viewport at x = 100 is cropped from pixel 200. Math.Max avoids a
        // division by zero.
        float s = img.Width / (float)Math.Max(1, Raylib.GetScreenWidth());
        // The crop is left out when the picture already has the viewport's size.
        if (img.Width != shotW || img.Height != shotH)
            Raylib.ImageCrop(ref img, new Rectangle(shotX * s, shotY * s, shotW * s, shotH * s));
        // Taking the full path first gives a bare file name a folder too. The folder is created
        // because ExportImage does not make one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        // Raylib picks the image format by the file name's extension.
        Raylib.ExportImage(img, path);
        Raylib.UnloadImage(img);
    }
}
