using System.Globalization;
using System.Text.Json;
using Velto.Engine.Persistence;
using Velto.Engine.UI;

namespace Velto.Engine.Host;

/// <summary>
/// One scripted event: time in seconds since start; pointer events carry window pixels (origin top left),
/// a click the name or text of its button, key events a key.
/// </summary>
public readonly record struct ReplayEvent(float T, ReplayEventType Type, float X, float Y, string? Target = null, Key Key = default);

public enum ReplayEventType { Down, Move, Up, Click, KeyDown, KeyUp, Key, FocusLost }

public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}

/// <summary>
/// Scripted input: a JSON list of events, in time order.
///   { "t": s, "type": "down"|"move"|"up", "x": px, "y": px }     pointer, window pixels from the top left
///   { "t": s, "type": "click", "target": "NAME" }                press and release on a visible button
///   { "t": s, "type": "keydown"|"keyup"|"key", "key": "Escape" } a key ("key" presses and releases); gamepad
///                                                                 buttons are keys too: "PadA", "PadLeft", "PadStart"…
///   { "t": s, "type": "focus-lost" }                             the window loses the focus (or is minimised)
/// </summary>
public sealed class Replay : IInputSource
{
    public readonly IReadOnlyList<ReplayEvent> Events;
    int next;
    readonly ScreenProbe probe = new();

    /// <summary>Clicks whose target was not on screen when they were due.</summary>
    public int Misses { get; private set; }

    public Replay(IReadOnlyList<ReplayEvent> events) { Events = events; }

    public float EndTime => Events.Count == 0 ? 0 : Events[^1].T;

    /// <summary>Largest replay file read (a hundred thousand events take about 5 MB).</summary>
    public const long FileLimit = 64 * FileRead.MB;

    public static Replay Load(string path)
    {
        string text;
        try { text = FileRead.Text(path, FileLimit); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"replay {path}: cannot read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static Replay Parse(string json, string source = "replay")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new ReplayFormatException($"replay {source}: not valid JSON (line {e.LineNumber + 1}): {FirstLine(e.Message)}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new ReplayFormatException($"replay {source}: expected a JSON list of events");
            var list = new List<ReplayEvent>();
            int i = 0;
            foreach (var el in doc.RootElement.EnumerateArray())
            {
                if (el.ValueKind != JsonValueKind.Object) throw new ReplayFormatException($"replay {source}: event {i}: expected an object");
                float t = Number(el, "t", i, source);
                if (t < 0) throw new ReplayFormatException($"replay {source}: event {i}: 't' must not be negative");
                if (!el.TryGetProperty("type", out var ty) || ty.ValueKind != JsonValueKind.String)
                    throw new ReplayFormatException($"replay {source}: event {i}: missing 'type'");
                var type = ty.GetString() switch
                {
                    "down" => ReplayEventType.Down,
                    "move" => ReplayEventType.Move,
                    "up" => ReplayEventType.Up,
                    "click" => ReplayEventType.Click,
                    "keydown" => ReplayEventType.KeyDown,
                    "keyup" => ReplayEventType.KeyUp,
                    "key" => ReplayEventType.Key,
                    "focus-lost" => ReplayEventType.FocusLost,
                    _ => throw new ReplayFormatException($"replay {source}: event {i}: 'type' must be down, move, up, click, keydown, keyup, key or focus-lost, not '{ty.GetString()}'"),
                };
                if (list.Count > 0 && t < list[^1].T) throw new ReplayFormatException($"replay {source}: event {i}: events must be in time order");
                list.Add(type switch
                {
                    ReplayEventType.Click => new ReplayEvent(t, type, 0, 0, Target: Text(el, "target", i, source)),
                    ReplayEventType.KeyDown or ReplayEventType.KeyUp or ReplayEventType.Key => new ReplayEvent(t, type, 0, 0, Key: KeyOf(el, i, source)),
                    ReplayEventType.FocusLost => new ReplayEvent(t, type, 0, 0),
                    _ => new ReplayEvent(t, type, Number(el, "x", i, source), Number(el, "y", i, source)),
                });
                i++;
            }
            return new Replay(list);
        }
    }

    static string FirstLine(string s) { int n = s.IndexOf('\n'); return n < 0 ? s : s[..n]; }

    /// <summary>Latest event time a replay may hold (an hour), and the largest pointer coordinate taken (clamped to the window after).</summary>
    public const double MaxTime = 3600, MaxCoordinate = 1e6;

    static float Number(JsonElement el, string name, int i, string source)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
            throw new ReplayFormatException($"replay {source}: event {i}: '{name}' must be a number");
        double limit = name == "t" ? MaxTime : MaxCoordinate;
        if (Math.Abs(d) > limit)
            throw new ReplayFormatException($"replay {source}: event {i}: '{name}' = {d.ToString("G6", System.Globalization.CultureInfo.InvariantCulture)} is out of range (at most {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)}{(name == "t" ? " s" : " px")})");
        return (float)d;
    }

    static string Text(JsonElement el, string name, int i, string source)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw new ReplayFormatException($"replay {source}: event {i}: '{name}' must be a non-empty text");
        return v.GetString()!; // a string, checked above
    }

    static Key KeyOf(JsonElement el, int i, string source)
    {
        string name = Text(el, "key", i, source);
        if (!Keys.TryParse(name, out var key))
            throw new ReplayFormatException($"replay {source}: event {i}: '{name}' is not a key name (Escape, Enter, Space, Left, Right, Up, Down, A-Z, F1-F12, PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart)");
        return key;
    }

    /// <summary>Feeds every event due by this frame (frame count × 1/60 s) into the runtime's input.</summary>
    public void Feed(Runtime rt) => Feed(rt, rt.Time.FrameCount * HeadlessHost.FrameTime);

    /// <summary>Feeds every event due by <paramref name="time"/>; a click on a button not on screen is one error line and a miss.</summary>
    public void Feed(Runtime rt, float time)
    {
        var input = rt.Input;
        while (next < Events.Count && Events[next].T <= time + 1e-6f)
        {
            var e = Events[next++];
            // a pointer never leaves the window
            float x = Math.Clamp(e.X, 0, input.screenWidth), y = Math.Clamp(e.Y, 0, input.screenHeight);
            switch (e.Type)
            {
                case ReplayEventType.Down: input.WindowPointerDown(x, y); break;
                case ReplayEventType.Move: input.WindowPointerMove(x, y); break;
                case ReplayEventType.Up: input.WindowPointerUp(x, y); break;
                case ReplayEventType.KeyDown: input.HostKeyDown(e.Key); break;
                case ReplayEventType.KeyUp: input.HostKeyUp(e.Key); break;
                case ReplayEventType.Key: input.HostKeyDown(e.Key); input.HostKeyUp(e.Key); break;
                case ReplayEventType.FocusLost: input.HostFocusLost(); break;
                case ReplayEventType.Click:
                    if (e.Target != null && probe.TryFind(rt, e.Target, out var b)) input.WindowClick(b.CenterX, b.CenterY);
                    else Miss(rt, e);
                    break;
            }
        }
        if (next >= Events.Count && unnamed > 0)
        {
            rt.Log.Error($"replay: {unnamed} more clicks missed their button ({Misses} in all)");
            unnamed = 0;
        }
    }

    /// <summary>Most targets whose misses are named, each once (its first miss, with the time).</summary>
    public const int NamedMissesMax = 10;
    readonly HashSet<string> namedMisses = new();
    int unnamed;

    // the first miss of a target is a line; later ones, and those past the named targets, are counted for one line at the end
    void Miss(Runtime rt, ReplayEvent e)
    {
        Misses++;
        string target = e.Target ?? "";
        if (!namedMisses.Contains(target) && namedMisses.Count < NamedMissesMax)
        {
            namedMisses.Add(target);
            rt.Log.Error($"replay: click at {Format(e.T)} s: no button '{target}' on screen");
        }
        else unnamed++;
    }

    public bool Finished => next >= Events.Count;

    public static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}
