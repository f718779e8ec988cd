using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velto.Engine.UI;

namespace Velto.Engine.Persistence;

/// <summary>
/// Named JSON entries. Saving writes the object's public fields (callback lists and [NonSerialized]
/// fields are left out); loading fills the fields of an existing object in place, so every reference to
/// it stays valid. Files are written atomically (temp file, flush, rename). Without a data folder the
/// entries live in memory.
/// </summary>
public sealed class SaveStore
{
    readonly string dir;
    readonly Dictionary<string, string> memory = new();
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };

    public SaveStore(string dataDir)
    {
        if (dataDir != null) dir = Path.Combine(dataDir, "save");
    }

    public string Folder => dir;

    /// <summary>Keys become file names, so only letters, digits, '-', '_' and '.' are kept; anything else is escaped.</summary>
    public static string FileNameFor(string key)
    {
        var sb = new StringBuilder();
        foreach (char ch in key)
        {
            if (char.IsAsciiLetterOrDigit(ch) || ch == '-' || ch == '_') sb.Append(ch);
            else sb.Append('%').Append(((int)ch).ToString("X4"));
        }
        return sb.Append(".json").ToString();
    }

    public bool Has(string key) => dir == null ? memory.ContainsKey(key) : File.Exists(Path.Combine(dir, FileNameFor(key)));

    public void Save(string key, object value)
    {
        string json = Serialize(value);
        if (dir == null) { memory[key] = json; return; }
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, FileNameFor(key));
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(json);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
    }

    /// <summary>Reads the entry into <paramref name="target"/>. Returns false with a reason when the entry is missing or unreadable; the target is then unchanged.</summary>
    public bool TryLoad(string key, object target, out string error)
    {
        error = null;
        string json, where = "";
        if (dir == null)
        {
            if (!memory.TryGetValue(key, out json)) { error = $"save entry '{key}' does not exist"; return false; }
        }
        else
        {
            string path = Path.Combine(dir, FileNameFor(key));
            where = $" ({path})";
            if (!File.Exists(path)) { error = $"save entry '{key}' does not exist{where}"; return false; }
            try { json = File.ReadAllText(path, Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"save entry '{key}' cannot be read{where}: {e.Message}";
                return false;
            }
        }
        try
        {
            Populate(json, target);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            error = $"save entry '{key}' is corrupt{where}: {e.Message}";
            KeepCorruptCopy(key);
            return false;
        }
    }

    void KeepCorruptCopy(string key)
    {
        if (dir == null) return;
        string path = Path.Combine(dir, FileNameFor(key));
        try { File.Copy(path, path + ".corrupt", true); } catch (IOException) { }
    }

    static IEnumerable<FieldInfo> SavedFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsNotSerialized || f.IsInitOnly) continue;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            if (f.FieldType.IsGenericType && typeof(Delegate).IsAssignableFrom(f.FieldType.GetGenericArguments()[0])) continue;
            if (f.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() != null) continue;
            yield return f;
        }
    }

    /// <summary>
    /// Builds the serializer's knowledge of these entry types on a worker thread (a fresh instance of each is
    /// written and read back), so the first real save or load does not stall a frame. Failures are ignored:
    /// the real call reports its own.
    /// </summary>
    public static Task WarmUp(params Type[] types) => Task.Run(() =>
    {
        foreach (var t in types)
        {
            try
            {
                var sample = Activator.CreateInstance(t);
                Populate(Serialize(sample), sample);
            }
            catch (Exception) { }
        }
    });

    public static string Serialize(object value)
    {
        var obj = new JsonObject();
        foreach (var f in SavedFields(value.GetType()))
            obj[f.Name] = JsonSerializer.SerializeToNode(f.GetValue(value), f.FieldType, Options);
        return obj.ToJsonString(Options);
    }

    /// <summary>Parses everything first, then assigns, so a bad entry changes nothing.</summary>
    public static void Populate(string json, object target)
    {
        var node = JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the entry is not a JSON object");
        var values = new List<(FieldInfo, object)>();
        foreach (var f in SavedFields(target.GetType()))
        {
            if (!node.TryGetPropertyValue(f.Name, out var v)) continue;
            values.Add((f, v?.Deserialize(f.FieldType, Options)));
        }
        foreach (var (f, v) in values) f.SetValue(target, v);
    }
}
