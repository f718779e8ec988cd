using System.Globalization;
using System.Text.Json;
using Velto.Engine.UI;

namespace Velto.Engine.Host;

/// <summary>One scripted pointer event: time in seconds since start, window pixels with the origin top-left.</summary>
public readonly record struct ReplayEvent(float T, ReplayEventType Type, float X, float Y);

public enum ReplayEventType { Down, Move, Up }

public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}

/// <summary>Scripted input: a JSON list of { "t": s, "type": "down"|"move"|"up", "x": px, "y": px }.</summary>
public sealed class Replay
{
    public readonly IReadOnlyList<ReplayEvent> Events;
    int next;

    public Replay(IReadOnlyList<ReplayEvent> events) { Events = events; }

    public float EndTime => Events.Count == 0 ? 0 : Events[^1].T;

    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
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
                    _ => throw new ReplayFormatException($"replay {source}: event {i}: 'type' must be down, move or up, not '{ty.GetString()}'"),
                };
                float x = Number(el, "x", i, source), y = Number(el, "y", i, source);
                if (list.Count > 0 && t < list[^1].T) throw new ReplayFormatException($"replay {source}: event {i}: events must be in time order");
                list.Add(new ReplayEvent(t, type, x, y));
                i++;
            }
            return new Replay(list);
        }
    }

    static string FirstLine(string s) { int n = s.IndexOf('\n'); return n < 0 ? s : s[..n]; }

    static float Number(JsonElement el, string name, int i, string source)
    {
        if (!el.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || double.IsNaN(d) || double.IsInfinity(d))
            throw new ReplayFormatException($"replay {source}: event {i}: '{name}' must be a number");
        return (float)d;
    }

    /// <summary>Feeds every event due by <paramref name="time"/> into the input, converting to engine pixels (origin bottom-left).</summary>
    public void Feed(InputState input, float time)
    {
        while (next < Events.Count && Events[next].T <= time + 1e-6f)
        {
            var e = Events[next++];
            float y = input.screenHeight - e.Y;
            switch (e.Type)
            {
                case ReplayEventType.Down: input.HostPointerDown(e.X, y); break;
                case ReplayEventType.Move: input.HostPointerMove(e.X, y); break;
                default: input.HostPointerUp(e.X, y); break;
            }
        }
    }

    public bool Finished => next >= Events.Count;

    public static string Format(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Runs a runtime at a fixed 1/60 s with no window.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames, feeding the replay before each frame. Returns the frames run.</summary>
    public static int Run(Runtime rt, int frames, Replay replay = null, Func<bool> stop = null)
    {
        int n = 0;
        for (; n < frames; n++)
        {
            replay?.Feed(rt.Input, rt.Time.FrameCount * FrameTime);
            rt.Frame(FrameTime);
            if (rt.QuitRequested || (stop != null && stop())) { n++; break; }
        }
        return n;
    }
}
