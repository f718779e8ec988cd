using System.Globalization;
using Velto.Engine.Persistence;

namespace Velto;

/// <summary>What stands on one level's track, read from a level layout file.</summary>
public sealed class LevelLayout
{
    public string Source = "";
    /// <summary>No layout could be read for this level: the level scene plays <see cref="LevelLayoutReader.Generated"/> scaled to its own row.</summary>
    public bool Generate;
    public float Length = 200f;
    /// <summary>Half width of the road between the kerbs.</summary>
    public float HalfWidth = 4.5f;
    public readonly List<Narrowing> Narrowings = new();
    public readonly List<Gap> Gaps = new();
    /// <summary>Stretches without side walls; narrower than the steering range, so the runner can fall off.</summary>
    public readonly List<Narrowing> Bridges = new();
    public readonly List<Placement> Enemies = new();
    public readonly List<Placement> Traps = new();
    public readonly List<Placement> Mechanisms = new();
    public readonly List<Placement> Pickups = new();
    /// <summary>Arrows on the road that point the way to a ride or a pickup; they only show.</summary>
    public readonly List<Placement> Arrows = new();

    public readonly record struct Narrowing(float Z0, float Z1, float HalfWidth);
    public readonly record struct Gap(float Z0, float Z1);

    /// <summary>One object on the track: its kind word, a level or strength, and where it stands.</summary>
    public readonly record struct Placement(string Kind, int Level, float X, float Z, float A, float B, int Line);

    public float HalfWidthAt(float z)
    {
        float w = HalfWidth;
        foreach (var n in Narrowings) if (z >= n.Z0 && z <= n.Z1) w = MathF.Min(w, n.HalfWidth);
        foreach (var n in Bridges) if (z >= n.Z0 && z <= n.Z1) w = MathF.Min(w, n.HalfWidth);
        return w;
    }

    public bool IsBridge(float z)
    {
        foreach (var n in Bridges) if (z >= n.Z0 && z <= n.Z1) return true;
        return false;
    }
}

public sealed class LevelFormatException : Exception
{
    public LevelFormatException(string message) : base(message) { }
}

/// <summary>
/// Reads level layout files: one statement per line, '#' starts a comment.
/// <code>
/// length 220                 track length along z
/// width 4.5                  half width of the road
/// narrow 80 120 2.5          z from, z to, half width there
/// gap 150 156                a hole in the road
/// bridge 60 80 2.2           a stretch without walls, half width 2.2: steer off it and fall
/// enemy small|red|elite LEVEL X Z
/// trap spikes|flame|hammer|hammer-zhong X Z
/// spring X Z [FORCE JUMPSPEED]
/// launcher X Z               fires along +z over the next 24 units
/// glider X Z
/// pickup axe|sword X Z
/// arrow X Z                  a lit arrow on the road pointing the way
/// </code>
/// </summary>
public static class LevelLayoutReader
{
    static readonly string[] EnemyKinds = { "small", "red", "elite" };
    static readonly string[] TrapKinds = { "spikes", "flame", "hammer", "hammer-zhong" };
    static readonly string[] PickupKinds = { "axe", "sword" };

    public static LevelLayout Parse(string text, string source)
    {
        var layout = new LevelLayout { Source = source };
        var lines = text.Split('\n');
        bool any = false;
        for (int li = 0; li < lines.Length; li++)
        {
            int lineNo = li + 1;
            string line = lines[li];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 0) continue;
            any = true;
            var ctx = new Ctx(source, lineNo, f);
            switch (f[0])
            {
                case "length": ctx.Count(2); layout.Length = ctx.Float(1, "length", 20, 5000); break;
                case "width": ctx.Count(2); layout.HalfWidth = ctx.Float(1, "half width", 1, 20); break;
                case "narrow":
                    ctx.Count(4);
                    layout.Narrowings.Add(new(ctx.Float(1, "z from", 0, 5000), ctx.Float(2, "z to", 0, 5000), ctx.Float(3, "half width", 1, 20)));
                    break;
                case "gap": ctx.Count(3); layout.Gaps.Add(new(ctx.Float(1, "z from", 0, 5000), ctx.Float(2, "z to", 0, 5000))); break;
                case "bridge":
                    ctx.Count(4);
                    layout.Bridges.Add(new(ctx.Float(1, "z from", 0, 5000), ctx.Float(2, "z to", 0, 5000), ctx.Float(3, "half width", 1, 4)));
                    break;
                case "enemy":
                    ctx.Count(5);
                    layout.Enemies.Add(new(ctx.Word(1, "kind", EnemyKinds), ctx.Int(2, "level", 0, 1_000_000), ctx.Float(3, "x", -20, 20), ctx.Float(4, "z", 0, 5000), 0, 0, lineNo));
                    break;
                case "trap":
                    ctx.Count(4);
                    layout.Traps.Add(new(ctx.Word(1, "kind", TrapKinds), 0, ctx.Float(2, "x", -20, 20), ctx.Float(3, "z", 0, 5000), 0, 0, lineNo));
                    break;
                case "spring":
                    if (f.Length != 3 && f.Length != 5) ctx.Fail("expected 'spring X Z' or 'spring X Z FORCE JUMPSPEED'");
                    layout.Mechanisms.Add(new("spring", 0, ctx.Float(1, "x", -20, 20), ctx.Float(2, "z", 0, 5000),
                        f.Length == 5 ? ctx.Float(3, "force", 0, 100) : 0, f.Length == 5 ? ctx.Float(4, "jump speed", 0, 100) : 0, lineNo));
                    break;
                case "launcher":
                case "glider":
                    ctx.Count(3);
                    layout.Mechanisms.Add(new(f[0], 0, ctx.Float(1, "x", -20, 20), ctx.Float(2, "z", 0, 5000), 0, 0, lineNo));
                    break;
                case "pickup":
                    ctx.Count(4);
                    layout.Pickups.Add(new(ctx.Word(1, "kind", PickupKinds), 0, ctx.Float(2, "x", -20, 20), ctx.Float(3, "z", 0, 5000), 0, 0, lineNo));
                    break;
                case "arrow":
                    ctx.Count(3);
                    layout.Arrows.Add(new("arrow", 0, ctx.Float(1, "x", -20, 20), ctx.Float(2, "z", 0, 5000), 0, 0, lineNo));
                    break;
                default: ctx.Fail($"unknown statement '{f[0]}'"); break;
            }
        }
        if (!any) throw new LevelFormatException($"{source} is empty");
        foreach (var p in All(layout))
            if (p.Z > layout.Length) throw new LevelFormatException($"{source} line {p.Line}: field 'z': {p.Z} lies beyond the track length {layout.Length}");
        CheckLaunchers(layout, source);
        return layout;
    }

    /// <summary>How far along z a launcher's ride carries the runner.</summary>
    public const float LauncherRide = 24f;
    /// <summary>A ride lands at least this far before the finish: one that lands on it never reaches the end of the level.</summary>
    public const float LandingBeforeEnd = 1f;
    /// <summary>No launcher stands this near (along z, and within <see cref="LandingClearX"/> across) to where another lands.</summary>
    public const float LandingClearZ = 3f, LandingClearX = 4f;

    // rides that would never end (landing on the finish) or land in another launcher's mouth
    static void CheckLaunchers(LevelLayout layout, string source)
    {
        var launchers = layout.Mechanisms.Where(m => m.Kind == "launcher").ToList();
        foreach (var l in launchers)
        {
            float lands = l.Z + LauncherRide;
            if (lands > layout.Length - LandingBeforeEnd)
                throw new LevelFormatException($"{source} line {l.Line}: launcher at z {Num(l.Z)} lands at z {Num(lands)}, less than {Num(LandingBeforeEnd)} before the track's end at {Num(layout.Length)}");
            foreach (var o in launchers)
                if (o.Line != l.Line && MathF.Abs(o.Z - lands) < LandingClearZ && MathF.Abs(o.X - l.X) < LandingClearX)
                    throw new LevelFormatException($"{source} line {o.Line}: launcher at z {Num(o.Z)} stands where the launcher of line {l.Line} lands (z {Num(lands)})");
        }
    }

    static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Largest layout file read.</summary>
    public const long FileLimit = FileRead.MB;

    const string ShippedPrefix = "levels/";

    /// <summary>The layout built into the game under that file name ("level001.txt"), or null.</summary>
    public static string? Shipped(string name)
    {
        using var stream = typeof(LevelLayout).Assembly.GetManifestResourceStream(ShippedPrefix + name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>File names of the layouts built into the game, in order.</summary>
    public static string[] ShippedNames() => typeof(LevelLayout).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(ShippedPrefix, StringComparison.Ordinal)).Select(n => n[ShippedPrefix.Length..])
        .Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Every level layout: the files "level*.txt" in <paramref name="dir"/>, and the built-in ones. A file that is
    /// broken, unreadable or missing is named in one error line and its level plays the built-in layout of the same
    /// name (else the nearest built-in one before it), so every level stays the track it was made and balanced as.
    /// </summary>
    public static List<(string Name, LevelLayout Layout)> LoadAll(string dir, Action<string> error)
    {
        var set = LevelLayoutSet.Open(dir, error);
        set.ReadAll(error);
        var list = new List<(string, LevelLayout)>(set.Count);
        for (int i = 0; i < set.Count; i++) list.Add((set.Name(i), set.Layout(i, error)));
        return list;
    }

    /// <summary>The level files' names in play order: those in <paramref name="dir"/> and the built-in ones; <paramref name="folder"/> false when the folder cannot be listed (named once).</summary>
    internal static string[] Names(string dir, string[] shipped, Action<string> error, out bool folder)
    {
        string[] onDisk;
        folder = true;
        try
        {
            if (!Directory.Exists(dir)) throw new DirectoryNotFoundException("it is missing");
            onDisk = Directory.GetFiles(dir, "level*.txt").Select(f => Path.GetFileName(f)).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // named once for the folder, not once per level
            error($"level folder {dir} cannot be read: {e.Message}; playing the built-in layouts");
            onDisk = Array.Empty<string>();
            folder = false;
        }
        return onDisk.Union(shipped).Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>One level's layout and the error line its file is named in (null when it read cleanly).</summary>
    internal static (LevelLayout Layout, string? Error) ReadOne(string dir, string name, bool folder, string[] shipped)
    {
        string source = "levels/" + name, path = Path.Combine(dir, name), problem;
        try
        {
            return (folder ? Parse(FileRead.Text(path, FileLimit), source) : Parse(Shipped(name)!, "built-in " + name), null);
        }
        catch (LevelFormatException e) { problem = e.Message; }
        catch (FileNotFoundException) { problem = $"{source} is missing"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"{source} cannot be read: {e.Message}"; }

        string? instead = shipped.Contains(name) ? name : shipped.LastOrDefault(n => string.CompareOrdinal(n, name) < 0) ?? shipped.FirstOrDefault();
        LevelLayout? layout = null;
        if (instead != null)
        {
            try { layout = Parse(Shipped(instead)!, "built-in " + instead); }
            catch (LevelFormatException) { layout = null; }
        }
        if (layout == null)
            return (new LevelLayout { Source = source, Generate = true }, problem + "; no built-in layout to play instead, the level plays a generated track");
        layout.Source = source;
        return (layout, problem + (instead == name ? "; playing the built-in layout of that level" : $"; playing the built-in layout {instead}"));
    }

    /// <summary>
    /// A straight track with a column of figures down its middle, each no stronger than a runner that took the
    /// ones before it, so a runner from level 1 reaches the lineup at 1/0.7 of its top bound <paramref name="top"/>.
    /// </summary>
    public static LevelLayout Generated(int top, string source)
    {
        var layout = new LevelLayout { Source = source };
        long goal = (long)Math.Ceiling(Math.Max(1, top) / 0.7);
        long level = 1;
        float z = 16f;
        while (level < goal && z < 4900f)
        {
            int g = (int)Math.Min(level * 2 / 5 + 1, 1_000_000);
            layout.Enemies.Add(new("small", g, 0f, z, 0, 0, 0));
            level += g;
            z += 4f;
        }
        layout.Length = MathF.Max(160f, z + 20f);
        return layout;
    }

    static IEnumerable<LevelLayout.Placement> All(LevelLayout l) => l.Enemies.Concat(l.Traps).Concat(l.Mechanisms).Concat(l.Pickups).Concat(l.Arrows);

    readonly struct Ctx
    {
        readonly string source; readonly int line; readonly string[] f;
        public Ctx(string source, int line, string[] f) { this.source = source; this.line = line; this.f = f; }

        public void Fail(string message) => throw new LevelFormatException($"{source} line {line}: {message}");

        public void Count(int n)
        {
            if (f.Length != n) Fail($"'{f[0]}' takes {n - 1} value(s), found {f.Length - 1}");
        }

        public float Float(int i, string name, float min, float max)
        {
            if (!float.TryParse(f[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v))
                Fail($"field '{name}': '{f[i]}' is not a number");
            if (v < min || v > max) Fail($"field '{name}': {v} is outside {min} to {max}");
            return v;
        }

        public int Int(int i, string name, int min, int max)
        {
            if (!int.TryParse(f[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) Fail($"field '{name}': '{f[i]}' is not an integer");
            if (v < min || v > max) Fail($"field '{name}': {v} is outside {min} to {max}");
            return v;
        }

        public string Word(int i, string name, string[] allowed)
        {
            if (Array.IndexOf(allowed, f[i]) < 0) Fail($"field '{name}': '{f[i]}' is not one of {string.Join(", ", allowed)}");
            return f[i];
        }
    }
}

/// <summary>
/// The level layouts by name, each read when first asked for (or all at once, on any thread, by
/// <see cref="ReadAhead"/>). A layout's error line is given once, by the caller that first asks for it or
/// <see cref="ReportRead"/> after a read ahead, on the thread that owns the log.
/// </summary>
public sealed class LevelLayoutSet
{
    readonly string[] names;
    readonly Lazy<(LevelLayout Layout, string? Error)>[] reads;
    readonly bool[] reported;

    LevelLayoutSet(string[] names, Func<string, (LevelLayout, string?)> read)
    {
        this.names = names;
        reads = names.Select(n => new Lazy<(LevelLayout, string?)>(() => read(n), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();
        reported = new bool[names.Length];
    }

    /// <summary>Lists the layouts of <paramref name="dir"/> and the built-in ones without reading them; a folder that cannot be listed is named now.</summary>
    public static LevelLayoutSet Open(string dir, Action<string> error)
    {
        var shipped = LevelLayoutReader.ShippedNames();
        var names = LevelLayoutReader.Names(dir, shipped, error, out bool folder);
        return new LevelLayoutSet(names, n => LevelLayoutReader.ReadOne(dir, n, folder, shipped));
    }

    /// <summary>Layouts already read, each named after the file it came from.</summary>
    public static LevelLayoutSet Of(IReadOnlyList<(string Name, LevelLayout Layout)> layouts)
    {
        var byName = layouts.ToDictionary(l => l.Name, l => l.Layout);
        return new LevelLayoutSet(layouts.Select(l => l.Name).ToArray(), n => (byName[n], (string?)null));
    }

    public int Count => names.Length;
    public string Name(int i) => names[i];

    /// <summary>Layout <paramref name="i"/> (0-based), read now if it was not yet; its error line goes to <paramref name="error"/> the first time.</summary>
    public LevelLayout Layout(int i, Action<string> error)
    {
        var (layout, problem) = reads[i].Value;
        Report(i, problem, error);
        return layout;
    }

    /// <summary>Reads every layout now, naming each broken one in order.</summary>
    public void ReadAll(Action<string> error)
    {
        for (int i = 0; i < reads.Length; i++) Layout(i, error);
    }

    /// <summary>Reads every layout on a worker thread; nothing is named there (see <see cref="ReportRead"/>).</summary>
    public Task ReadAhead() => Task.Run(() =>
    {
        foreach (var r in reads)
        {
            // a read that fails past the named faults fails again, where its level is built
            try { _ = r.Value; }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
    });

    /// <summary>Names, in order, the broken layouts read so far that were not named yet.</summary>
    public void ReportRead(Action<string> error)
    {
        for (int i = 0; i < reads.Length; i++)
            if (reads[i].IsValueCreated) Report(i, reads[i].Value.Error, error);
    }

    void Report(int i, string? problem, Action<string> error)
    {
        if (problem == null || reported[i]) return;
        reported[i] = true;
        error(problem);
    }
}
