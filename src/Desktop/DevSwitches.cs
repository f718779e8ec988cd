namespace Velto.Desktop;

/// <summary>
/// Switches for measuring and testing, given as <c>--dev profile,log,…</c>. Each still answers to its old
/// environment name (VELTO_PROFILE=1 and so on; VELTO_FRAME_LOG=FILE), which the tools set.
/// </summary>
public sealed class DevSwitches
{
    /// <summary>The switches of this process: the environment's until the command line is read.</summary>
    public static DevSwitches Current = new();

    /// <summary>Time per frame phase and per component (headless: also every frame over 4 ms).</summary>
    public bool Profile = Env("VELTO_PROFILE");
    /// <summary>Every log line on standard output too, as --verbose.</summary>
    public bool Log = Env("VELTO_LOG");
    /// <summary>The window runs without its 60 fps pacing.</summary>
    public bool Uncapped = Env("VELTO_UNCAPPED");
    /// <summary>Headless: the live heap at every level start.</summary>
    public bool HeapLog = Env("VELTO_HEAP_LOG");
    /// <summary>One line per start-up step: milliseconds since the process started.</summary>
    public bool StartLog = Env("VELTO_START_LOG");
    /// <summary>A coin and a save every frame, for the kill test.</summary>
    public bool SaveStress = Env("VELTO_SAVE_STRESS");
    /// <summary>The window's per-frame log is written to this file at exit.</summary>
    public string? FrameLog = NonEmpty(Environment.GetEnvironmentVariable("VELTO_FRAME_LOG"));
    /// <summary>Bake the game font's atlas into this file and exit (the build does this).</summary>
    public string? BakeFont;
    /// <summary>Paint the UI's sprites into this file and exit (the build does this).</summary>
    public string? BakeSprites;
    /// <summary>The window waits for the GL after each drawing step and prints each step's median and mean time.</summary>
    public bool GlSteps = Env("VELTO_GL_STEPS");
    /// <summary>The window flushes the GL once the 3D pass is issued.</summary>
    public bool Flush3d = Env("VELTO_FLUSH_3D");
    /// <summary>The window flushes the GL once the UI is issued, before the sound's update and the present.</summary>
    public bool FlushUi = Env("VELTO_FLUSH_UI");

    public const string Names = "profile, log, uncapped, heap-log, start-log, save-stress, frame-log=FILE, bake-font=FILE, bake-sprites=FILE, gl-steps, flush-3d, flush-ui";

    static bool Env(string name) => Environment.GetEnvironmentVariable(name) == "1";
    static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>Turns on the switches of a comma-separated list; throws <see cref="ArgumentException"/> naming an unknown one.</summary>
    public void Apply(string list)
    {
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq < 0 ? part : part[..eq], value = eq < 0 ? "" : part[(eq + 1)..];
            if ((name is "frame-log" or "bake-font" or "bake-sprites") != (eq >= 0) || (eq >= 0 && value.Length == 0))
                throw new ArgumentException($"option --dev: '{part}' is not one of {Names}");
            switch (name)
            {
                case "profile": Profile = true; break;
                case "log": Log = true; break;
                case "uncapped": Uncapped = true; break;
                case "heap-log": HeapLog = true; break;
                case "start-log": StartLog = true; break;
                case "save-stress": SaveStress = true; break;
                case "frame-log": FrameLog = value; break;
                case "bake-font": BakeFont = value; break;
                case "bake-sprites": BakeSprites = value; break;
                case "gl-steps": GlSteps = true; break;
                case "flush-3d": Flush3d = true; break;
                case "flush-ui": FlushUi = true; break;
                default: throw new ArgumentException($"option --dev: '{part}' is not one of {Names}");
            }
        }
    }
}
