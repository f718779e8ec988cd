using System.Text.RegularExpressions;

namespace Velto.Desktop.Tests;

/// <summary>
/// A frame replays to the pixel only when every library call that draws, changes GL state or makes a GPU
/// resource goes through the recording facade. A call made straight to the library is drawn but not
/// captured, and the floor's frame then differs from the game's: this names such calls where they are.
/// </summary>
public class CaptureCoverageTests
{
    static readonly Regex Drawing = new(
        @"\b(Raylib|Rlgl)\.(Begin\w*|End\w*|Draw\w*|ClearBackground|ClearScreenBuffers|Enable\w*|Disable\w*|Update(Mesh|Texture|VertexBuffer)\w*|"
        + @"Upload\w*|Bind\w*|Viewport|PushMatrix|PopMatrix|Translatef|Rotatef|Scalef|Vertex\w+|TexCoord\w+|Color[34]\w+|Normal3f|"
        + @"CheckRenderBatchLimit|Read\w+|SetShaderValue\w*|SetUniform\w*|SetTexture\w*|SetBlendMode\w*|SetMatrix\w*|SetVertexAttribute\w*|"
        + @"Load(Shader|Texture|RenderTexture|VertexBuffer|ImageFromTexture)\w*|Unload(Shader|Texture|RenderTexture|Mesh|VertexBuffer)\w*|"
        + @"GenMesh\w*|ActiveTextureSlot)\(|\brlSetFramebuffer\w*\(|glBlitFramebuffer|\bs\.Locs\[[^\]]+\]\s*=[^=]");

    // the facade itself, the GL blit only it calls, and the start-up backdrop drawn before the game's first
    // frame (never captured)
    static readonly string[] Exempt = { "Render/Gpu.cs", "Render/GlBlit.cs", "StartUp.cs" };

    static string SourceDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "VeltoRun.sln"))) return Path.Combine(d.FullName, "src", "Desktop");
        throw new InvalidOperationException("the repository (VeltoRun.sln) is not above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_drawing_call_of_the_desktop_goes_through_the_recording_facade()
    {
        string root = SourceDir();
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("bin/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) || Exempt.Contains(rel)) continue;
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = lines[i].Split("//")[0];
                var m = Drawing.Match(code);
                if (m.Success) found.Add($"{rel}:{i + 1}: {m.Value.TrimEnd('(')} (use Render.Gpu, or the capture will not replay it)");
            }
        }
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData("Rlgl.DisableColorBlend();", true)]
    [InlineData("        Raylib.DrawMesh(m, mat, t);", true)]
    [InlineData("GlBlit.Linear(low.Id, w, h, 0, 0, w, h); // glBlitFramebuffer", false)] // the comment is cut off first
    [InlineData("s.Locs[(int)ShaderLocationIndex.MatrixModel] = loc;", true)]
    [InlineData("if (s.Locs[(int)ShaderLocationIndex.MatrixModel] == -1) return;", false)]
    [InlineData("int w = Raylib.GetScreenWidth();", false)]
    [InlineData("Raylib.SetWindowSize(w, h);", false)]
    [InlineData("Gpu.DrawMesh(m, mat, t);", false)]
    public void The_scan_tells_drawing_calls_from_queries_and_window_calls(string line, bool drawing) =>
        Assert.Equal(drawing, Drawing.IsMatch(line.Split("//")[0]));
}
