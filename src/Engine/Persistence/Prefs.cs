using System.Text.Json;
using Velto.Engine.UI;

namespace Velto.Engine.Persistence;

/// <summary>
/// Integer key-value preferences, kept in prefs.json in the data folder (or in memory). Given a writer, a
/// change is written by it, off the caller's thread and in order with the saves; else at once.
/// </summary>
public sealed class Prefs
{
    readonly string? path;
    readonly SaveWriter? writer;
    readonly Dictionary<string, int> values = new();
    bool broken;

    /// <param name="read">Reads the file (a seam: tests make it fail as a denied read would).</param>
    public Prefs(string? dataDir, LogSystem log, Func<string, string>? read = null, SaveWriter? writer = null)
    {
        this.writer = writer;
        if (dataDir == null) return;
        path = Path.Combine(dataDir, "prefs.json");
        if (!AtomicFile.Exists(path)) return;
        try
        {
            var loaded = JsonSerializer.Deserialize<Dictionary<string, int>>((read ?? (p => FileRead.Text(p, 64 * FileRead.KB)))(path));
            if (loaded != null) foreach (var kv in loaded) values[kv.Key] = kv.Value;
        }
        catch (Exception e)
        {
            // not a map of integers, or unreadable (permissions, a folder in its place): defaults; an unreadable file is left alone
            log.Error($"preferences {path} unreadable, using defaults: {e.Message}");
            broken = e is IOException or UnauthorizedAccessException;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    public void DeleteKey(string key) { if (values.Remove(key)) Save(); }

    public void Save()
    {
        if (path == null || broken) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!); // a combined path always has a folder
            if (writer != null) writer.Enqueue(path, Serialize(), backup: false);
            else AtomicFile.Write(path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            Runtime.CurrentOrNull?.Log.Error($"preferences {path} cannot be written: {e.Message}");
        }
    }

    // {"key":value,…} as the reader takes it, without reflection
    byte[] Serialize()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var kv in values) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}

public static class PlayerPrefs
{
    public static int GetInt(string key, int defaultValue = 0) => Runtime.Current.Prefs.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Runtime.Current.Prefs.SetInt(key, value);
    public static bool HasKey(string key) => Runtime.Current.Prefs.HasKey(key);
    public static void Save() => Runtime.Current.Prefs.Save();
}

/// <summary>Where saves, preferences and the log live by default: each system's own place for an application's data.</summary>
public static class DataFolder
{
    public enum System { Linux, Windows, MacOS }

    public static System Current =>
        OperatingSystem.IsWindows() ? System.Windows : OperatingSystem.IsMacOS() ? System.MacOS : System.Linux;

    public static string Default() => For(Current, Environment.GetEnvironmentVariable, f => Environment.GetFolderPath(f));

    /// <summary>
    /// The folder on <paramref name="os"/>: $XDG_DATA_HOME/velto-run or ~/.local/share/velto-run elsewhere than
    /// Windows and macOS; the local application data folder on Windows; ~/Library/Application Support on macOS.
    /// </summary>
    public static string For(System os, Func<string, string?> env, Func<Environment.SpecialFolder, string> folders)
    {
        string home = folders(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case System.Windows:
                string local = folders(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrEmpty(local)) local = env("LOCALAPPDATA") ?? "";
                if (string.IsNullOrEmpty(local)) local = Path.Combine(home, "AppData", "Local");
                return Path.Combine(local, "Velto Run");
            case System.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Velto Run");
            default:
                var xdg = env("XDG_DATA_HOME");
                var baseDir = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(baseDir, "velto-run");
        }
    }
}
