using System.Buffers;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Velto.Engine.UI;

namespace Velto.Engine.Persistence;

/// <summary>An entry type that writes its own JSON object (the same form <see cref="SaveStore.Serialize"/> gives), without reflection.</summary>
public interface ISaveEntry
{
    void WriteJson(Utf8JsonWriter w);
}

/// <summary>
/// An entry type (or an element type of its lists) whose every saved field must be in the saved form: an entry
/// that lacks one is damaged, as a misspelt key would otherwise load as the field's zero value.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CompleteEntryAttribute : Attribute { }

public enum SaveLoad
{
    /// <summary>The entry was read into the target.</summary>
    Loaded,
    /// <summary>No entry and no backup: a first start. The target is unchanged.</summary>
    Missing,
    /// <summary>The entry was bad or gone; its backup was read into the target and put back in its place.</summary>
    Restored,
    /// <summary>The entry could not be parsed; it was kept as a *.corrupt file and the target is unchanged.</summary>
    Corrupt,
    /// <summary>The entry could not be read (permissions, a folder in its place); it is left alone and never overwritten in this session.</summary>
    Unreadable,
}

/// <summary>What a load did, with a one-line message for anything but a clean load, and notes on fields that were null.</summary>
public readonly record struct SaveLoadResult(SaveLoad Status, string? Message, IReadOnlyList<string>? Notes)
{
    /// <summary>The target was filled from a stored entry; its notes are then always there.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(Notes))]
    public bool Filled => Status is SaveLoad.Loaded or SaveLoad.Restored || (Status == SaveLoad.Unreadable && Notes != null);
}

/// <summary>
/// Named JSON entries, one file each in the save folder, with a backup copy (<c>*.bak</c>) of the last good
/// write. Saving serialises at once (entry types may write themselves, see <see cref="ISaveEntry"/>) and hands
/// the bytes to a background writer that keeps order, coalesces per entry and writes atomically and durably;
/// <see cref="Flush"/> waits for it. Loading fills the fields of an existing object in place, so every reference
/// to it stays valid, and reads what this store saved last when it saved the entry itself. A bad entry is kept
/// as a timestamped <c>*.corrupt</c> file and its backup restored; an entry that cannot be read is never
/// overwritten. Without a data folder the entries live in memory.
/// </summary>
public sealed class SaveStore
{
    readonly string? dir;
    readonly Dictionary<string, byte[]> memory = new();
    readonly HashSet<string> held = new();
    readonly Dictionary<string, SaveLoad> failed = new();
    readonly SaveWriter writer = new();
    readonly ArrayBufferWriter<byte> buffer = new(1024);
    Utf8JsonWriter? json;
    static readonly JsonSerializerOptions Options = new() { IncludeFields = true, WriteIndented = true };
    // duplicate keys are rejected by RejectDuplicateKeys: the parser's own check hashes names with a seed
    // from the cryptography library, which would load it (megabytes) for this alone
    static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = true };

    /// <summary>Reads an entry's file (a seam: tests make it fail as a denied read would).</summary>
    public Func<string, byte[]> ReadFile = p => FileRead.Bytes(p, EntryLimit);

    /// <summary>Largest entry file read; a record and a catalogue take a few kilobytes.</summary>
    public const long EntryLimit = FileRead.MB;

    /// <summary>Clock for the names of kept corrupt files.</summary>
    public Func<DateTime> Clock = () => DateTime.Now;

    /// <summary>When false nothing is written to disk (another instance owns the folder); saves stay in memory.</summary>
    public bool Writable = true;

    public SaveStore(string? dataDir)
    {
        if (dataDir != null) dir = Path.Combine(dataDir, "save");
    }

    public string? Folder => dir;
    public SaveWriter Writer => writer;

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

    /// <summary>The entry's file, or null when entries live in memory.</summary>
    public string? PathFor(string key) => dir == null ? null : FileIn(dir, key);

    static string FileIn(string folder, string key) => Path.Combine(folder, FileNameFor(key));

    public bool Has(string key) => memory.ContainsKey(key) || (dir != null && File.Exists(FileIn(dir, key)));

    /// <summary>The entry could not be read in this session and is left as it is on disk.</summary>
    public bool IsHeld(string key) => held.Contains(key);

    /// <summary>Serialises <paramref name="value"/> now and queues the write. Never blocks on the disk.</summary>
    public void Save(string key, object value)
    {
        byte[] bytes = SerializeBytes(value);
        memory[key] = bytes;
        if (dir == null || !Writable || held.Contains(key)) return;
        Directory.CreateDirectory(dir);
        writer.Enqueue(FileIn(dir, key), bytes);
    }

    /// <summary>Waits until every queued write is on disk (or the timeout passes). True when nothing is left.</summary>
    public bool Flush(int timeoutMs = Timeout.Infinite) => writer.Flush(timeoutMs);

    /// <summary>At the end of the process: no more writes; waits for the queued ones.</summary>
    public bool Close(int timeoutMs) => writer.Close(timeoutMs);

    readonly HashSet<string> said = new();

    /// <summary>Write failures met by the background writer since the last call, one line each; a failure said before in this session is not repeated.</summary>
    public IEnumerable<string> TakeErrors() => writer.TakeErrors().Where(FirstTime).ToList();

    /// <summary>True the first time this session a failure line comes up: a save that keeps failing is named once, not at every save.</summary>
    public bool FirstTime(string line) => said.Add(line);

    /// <summary>Reads the entry into <paramref name="target"/>. Returns false with a reason when the entry is missing or unreadable; the target is then unchanged.</summary>
    public bool TryLoad(string key, object target, out string? error)
    {
        var r = Load(key, target);
        error = r.Message;
        return r.Status is SaveLoad.Loaded or SaveLoad.Restored;
    }

    /// <summary>Reads the entry into <paramref name="target"/>, falling back to its backup when the entry is bad or gone.</summary>
    public SaveLoadResult Load(string key, object target)
    {
        if (memory.TryGetValue(key, out var mine))
        {
            // written by this store: what is on disk, or about to be
            try { return new(SaveLoad.Loaded, null, Populate(mine, target)); }
            catch (Exception e) { return new(SaveLoad.Corrupt, $"save entry '{key}' is corrupt: {OneLine(e)}", null); }
        }
        if (dir == null) return new(SaveLoad.Missing, $"save entry '{key}' does not exist", null);
        // a failure is handled (and named) once a session; later loads change nothing until the entry is saved
        if (failed.TryGetValue(key, out var before)) return new(before, null, null);
        var r = LoadFromDisk(key, target, dir);
        if (r.Status != SaveLoad.Loaded) failed[key] = r.Status == SaveLoad.Restored ? SaveLoad.Loaded : r.Status;
        return r;
    }

    SaveLoadResult LoadFromDisk(string key, object target, string folder)
    {

        string path = FileIn(folder, key), bak = path + ".bak";
        var (dangling, mended) = Writable ? Mend(key, path) : (null, null);
        byte[]? bytes;
        string? refused = null;
        try
        {
            // a FIFO, a device or a huge file is never read: it goes aside like a corrupt entry
            if (Writable && AtomicFile.Exists(path) && !Directory.Exists(path) && FileRead.Refusal(path, EntryLimit) is string why)
            {
                string aside = FreeName(path) ?? throw new IOException($"{why}; and it cannot be moved aside");
                File.Move(path, aside);
                refused = $"save entry '{key}' is no save file ({path}): {why}; moved aside as {Path.GetFileName(aside)}";
            }
            bytes = AtomicFile.Exists(path) ? ReadFile(path) : null;
        }
        catch (Exception e)
        {
            held.Add(key);
            string what = $"save entry '{key}' cannot be read ({path}): {OneLine(e)}; it is left untouched and this session's progress in it stays in memory";
            var fromBak = TryBackup(bak, target, out _);
            if (fromBak != null) return new(SaveLoad.Unreadable, what + $" (started from the backup {Path.GetFileName(bak)})", fromBak);
            return new(SaveLoad.Unreadable, what, null);
        }

        string problem;
        if (bytes == null && refused != null) problem = refused;
        else if (bytes == null && dangling != null) problem = dangling;
        else if (bytes == null)
        {
            if (!AtomicFile.Exists(bak)) return new(SaveLoad.Missing, mended ?? $"save entry '{key}' does not exist ({path})", null);
            problem = $"save entry '{key}' is missing ({path})";
        }
        else
        {
            try { return new(SaveLoad.Loaded, mended, Populate(bytes, target)); }
            catch (Exception e)
            {
                string kept = KeepCorrupt(path, bytes);
                problem = $"save entry '{key}' is corrupt ({path}): {OneLine(e)}; kept as {kept}";
            }
        }
        if (mended != null) problem += "; " + mended;

        var notes = TryBackup(bak, target, out var bakBytes);
        if (notes == null || bakBytes == null)
        {
            return new(SaveLoad.Corrupt, problem + (AtomicFile.Exists(bak) ? $"; its backup {Path.GetFileName(bak)} is no good either" : "; there is no backup")
                + "; going on with the record in memory", null);
        }
        // the backup goes back in place at once, so the next start finds a good entry even without a save
        memory[key] = bakBytes;
        if (Writable) { Directory.CreateDirectory(folder); writer.Enqueue(path, bakBytes); }
        return new(SaveLoad.Restored, problem + $"; restored the backup {Path.GetFileName(bak)}", notes);
    }

    /// <summary>
    /// Clears what would make every save of the entry fail or be lost: a link at the entry that leads nowhere is
    /// removed (the entry then counts as damaged, and its backup comes back), a folder at one of its temp names is
    /// moved aside. Returns what was done to a dangling link and to anything else, or nulls.
    /// </summary>
    (string? dangling, string? other) Mend(string key, string path)
    {
        var said = new List<string>();
        string? dangling = null;
        try
        {
            if (AtomicFile.Dangles(path))
            {
                string to = new FileInfo(path).LinkTarget ?? "?";
                File.Delete(path);
                dangling = $"save entry '{key}' was a link to {to}, which does not exist ({path}); removed the link";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            said.Add($"the link at {path} cannot be removed: {OneLine(e)}");
        }
        foreach (var tmp in new[] { path + ".tmp", path + ".bak.tmp" })
        {
            if (!Directory.Exists(tmp) || AtomicFile.IsLink(tmp)) continue;
            string aside = tmp + "." + Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".aside";
            try
            {
                Directory.Move(tmp, aside);
                said.Add($"a folder at {tmp} kept every save of it from being written; moved it to {Path.GetFileName(aside)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                said.Add($"a folder at {tmp} keeps every save of it from being written and cannot be moved: {OneLine(e)}");
            }
        }
        if (dangling != null) return (dangling + (said.Count > 0 ? "; " + string.Join("; ", said) : ""), null);
        return (null, said.Count == 0 ? null : $"save entry '{key}' ({path}): " + string.Join("; ", said));
    }

    IReadOnlyList<string>? TryBackup(string bak, object target, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (!File.Exists(bak) || AtomicFile.IsLink(bak)) return null;
            bytes = ReadFile(bak);
            return Populate(bytes, target);
        }
        catch (Exception) { bytes = null; return null; }
    }

    /// <summary>Keeps the bad bytes as "NAME.json.STAMP.corrupt", never replacing an earlier one. Returns the file name.</summary>
    string KeepCorrupt(string path, byte[] bytes)
    {
        try
        {
            for (int n = 1; n < 1000; n++)
            {
                string? name = FreeName(path);
                if (name == null) break;
                if (AtomicFile.TryCreateNew(name, bytes)) return Path.GetFileName(name);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"(no copy: {e.Message})"; }
        return "(no copy: too many corrupt copies)";
    }

    /// <summary>The first free "NAME.json.STAMP[-n].corrupt" beside the entry, or null.</summary>
    string? FreeName(string path)
    {
        string stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            string name = path + "." + stamp + (n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".corrupt";
            if (!AtomicFile.Exists(name)) return name;
        }
        return null;
    }

    static string OneLine(Exception e)
    {
        string m = e.Message;
        int n = m.IndexOf('\n');
        return (n < 0 ? m : m[..n]).TrimEnd('\r', '.', ' ');
    }

    static IEnumerable<FieldInfo> SavedFields(Type t)
    {
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsInitOnly) continue;
            if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
            if (f.FieldType.IsGenericType && typeof(Delegate).IsAssignableFrom(f.FieldType.GetGenericArguments()[0])) continue;
            if (f.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() != null) continue;
            yield return f;
        }
    }

    /// <summary>
    /// Builds the serializer's knowledge of these entry types on a worker thread (a fresh instance of each is
    /// written and read back), so the first real load does not stall a frame. Failures are ignored:
    /// the real call reports its own.
    /// </summary>
    public static Task WarmUp(params Type[] types) => Task.Run(() =>
    {
        foreach (var t in types)
        {
            try
            {
                var sample = Activator.CreateInstance(t);
                if (sample == null) continue;
                Populate(Encoding.UTF8.GetBytes(Serialize(sample)), sample);
                if (sample is ISaveEntry entry)
                {
                    using var w = new Utf8JsonWriter(new ArrayBufferWriter<byte>(256), new JsonWriterOptions { Indented = true });
                    entry.WriteJson(w);
                }
            }
            catch (Exception) { }
        }
    });

    /// <summary>The saved form of an entry, by reflection over its saved fields.</summary>
    public static string Serialize(object value)
    {
        var obj = new JsonObject();
        foreach (var f in SavedFields(value.GetType()))
            obj[f.Name] = JsonSerializer.SerializeToNode(f.GetValue(value), f.FieldType, Options);
        return obj.ToJsonString(Options);
    }

    byte[] SerializeBytes(object value)
    {
        if (value is not ISaveEntry entry) return Encoding.UTF8.GetBytes(Serialize(value));
        buffer.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else json.Reset(buffer);
        entry.WriteJson(json);
        json.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Parses everything first, then assigns, so a bad entry changes nothing. A duplicate key or a value of the
    /// wrong type makes the entry bad; a null where a number or flag belongs gives that field its zero value and
    /// is named in the returned notes. A type marked <see cref="CompleteEntryAttribute"/> must have every saved field.
    /// </summary>
    public static IReadOnlyList<string> Populate(byte[] utf8, object target)
    {
        using var doc = JsonDocument.Parse(utf8, ParseOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the entry is not a JSON object");
        RejectDuplicateKeys(doc.RootElement, null);
        RequireFields(doc.RootElement, target.GetType(), "");
        var values = new List<(FieldInfo, object?)>();
        List<string>? notes = null;
        foreach (var f in SavedFields(target.GetType()))
        {
            if (!doc.RootElement.TryGetProperty(f.Name, out var v)) continue;
            if (v.ValueKind == JsonValueKind.Null && f.FieldType.IsValueType && Nullable.GetUnderlyingType(f.FieldType) == null)
            {
                var zero = Activator.CreateInstance(f.FieldType);
                (notes ??= new()).Add($"{f.Name} null → {zero}");
                values.Add((f, zero));
                continue;
            }
            values.Add((f, v.Deserialize(f.FieldType, Options)));
        }
        foreach (var (f, v) in values) f.SetValue(target, v);
        return notes ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    // Throws when an object of a complete type, or of a list of them, lacks a saved field.
    static void RequireFields(JsonElement e, Type t, string at)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var item = ElementType(t);
            if (item == null || !item.IsDefined(typeof(CompleteEntryAttribute), false)) return;
            int i = 0;
            foreach (var v in e.EnumerateArray()) RequireFields(v, item, $"{at}[{i++}]");
            return;
        }
        if (e.ValueKind != JsonValueKind.Object || !t.IsDefined(typeof(CompleteEntryAttribute), false)) return;
        foreach (var f in SavedFields(t))
        {
            string name = at.Length == 0 ? f.Name : $"{at}.{f.Name}";
            if (!e.TryGetProperty(f.Name, out var v)) throw new JsonException($"field '{name}' is missing");
            RequireFields(v, f.FieldType, name);
        }
    }

    static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    // Throws on an object, at any depth, that names a key twice.
    static void RejectDuplicateKeys(JsonElement e, HashSet<string>? names)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray()) RejectDuplicateKeys(item, names);
            return;
        }
        if (e.ValueKind != JsonValueKind.Object) return;
        // one set for the whole tree: an object is done with it before its values are looked at
        var seen = names ?? new HashSet<string>(StringComparer.Ordinal);
        seen.Clear();
        foreach (var p in e.EnumerateObject())
            if (!seen.Add(p.Name)) throw new JsonException($"duplicate key '{p.Name}'");
        foreach (var p in e.EnumerateObject())
            if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array) RejectDuplicateKeys(p.Value, seen);
    }

    /// <summary>Same as <see cref="Populate(byte[], object)"/> for text.</summary>
    public static IReadOnlyList<string> Populate(string json, object target) => Populate(Encoding.UTF8.GetBytes(json), target);
}
