using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The least a frame can cost here: a 540x960 window, a road-like ground and the given number of meshes
// drawn one call each with the library's own material and shader, spread along the view as the game's
// figures are. Writes the same frame log as the game (VELTO_FRAME_LOG format) to --log.
//   VeltoFloor --meshes N --triangles T [--frames F] [--log FILE]
int meshes = 200, triangles = 10000, frames = 600;
string? log = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--meshes": meshes = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--triangles": triangles = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--log": log = args[i + 1]; break;
        default: Console.Error.WriteLine($"error: unknown option {args[i]}"); return 2;
    }
}
meshes = Math.Max(1, meshes);

Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "floor");
Raylib.SetTargetFPS(0);

// a sphere of rings x slices has about 2 * rings * slices triangles: pick the size that gives each mesh its share
int per = Math.Max(8, triangles / meshes);
int slices = Math.Max(3, (int)MathF.Round(MathF.Sqrt(per / 2f * 1.4f)));
int rings = Math.Max(2, (int)MathF.Round(per / 2f / slices));
// a few distinct meshes, as the game has a few shapes
var shapes = new Mesh[4];
for (int s = 0; s < shapes.Length; s++) shapes[s] = Raylib.GenMeshSphere(0.4f + 0.05f * s, rings, slices);
Mesh ground = Raylib.GenMeshPlane(12, 400, 1, 1);
Material material = Raylib.LoadMaterialDefault();

var transforms = new Matrix4x4[meshes];
var colours = new Color[meshes];
var rnd = new Random(7);
for (int m = 0; m < meshes; m++)
{
    // figures stand in rows down the road, as the lineup does
    float x = (m % 5 - 2) * 1.6f, z = 4 + m / 5 * 1.2f;
    transforms[m] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(x, 0.6f + (m % 3) * 0.4f, z));
    colours[m] = new Color(rnd.Next(80, 255), rnd.Next(80, 255), rnd.Next(80, 255), 255);
}

var camera = new Camera3D(new Vector3(0, 9, -8), new Vector3(0, 0, 14), Vector3.UnitY, 50, CameraProjection.Perspective);
var clock = Stopwatch.StartNew();
var work = new float[frames];
var interval = new float[frames];
double first = -1, last = 0;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    double start = clock.Elapsed.TotalMilliseconds;
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(140, 200, 240, 255));
    Raylib.BeginMode3D(camera);
    Tint(material, new Color(240, 230, 200, 255));
    Raylib.DrawMesh(ground, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0, 0, 150)));
    for (int m = 0; m < meshes; m++)
    {
        Tint(material, colours[m]);
        Raylib.DrawMesh(shapes[m & 3], material, transforms[m]);
    }
    Raylib.EndMode3D();
    work[f] = (float)(clock.Elapsed.TotalMilliseconds - start);
    Raylib.EndDrawing();
    double now = clock.Elapsed.TotalMilliseconds;
    if (first < 0) first = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    interval[f] = (float)(now - last);
    last = now;
}

if (log != null)
{
    using var w = new StreamWriter(log);
    var inv = CultureInfo.InvariantCulture;
    w.WriteLine(string.Format(inv, "# first-frame-ms {0:0.0}", first));
    w.WriteLine("# frame work_ms interval_ms loaded draws renderers triangles particles");
    int tris = (2 * rings * slices) * meshes;
    for (int f = 0; f < frames; f++)
        w.WriteLine(string.Format(inv, "{0} {1:0.000} {2:0.000} 0 {3} {3} {4} 0", f + 1, work[f], interval[f], meshes + 1, tris));
}
Raylib.CloseWindow();
return 0;

static unsafe void Tint(Material m, Color c) => m.Maps[0].Color = c;
