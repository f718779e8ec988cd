using System.Runtime.InteropServices;

namespace Velto.Engine.Persistence;

/// <summary>
/// Durable whole-file writes that never follow a link: the bytes go to a fresh temp file beside the target
/// (created exclusively, so a link or file planted under the temp name is removed, never written through),
/// are synced, and the temp file is renamed over the target (a link at the target is replaced, not followed).
/// The folder is synced after the rename where the platform allows it.
/// </summary>
public static class AtomicFile
{
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        RemoveStale(tmp);
        using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(true);
        }
        File.Move(tmp, path, true);
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is string folder) SyncFolder(folder);
    }

    /// <summary>Writes a new file that must not exist yet (no link, no earlier file is ever replaced). False when the name is taken.</summary>
    public static bool TryCreateNew(string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            fs.Write(bytes);
            fs.Flush(true);
            return true;
        }
        catch (IOException) when (Exists(path)) { return false; }
    }

    /// <summary>The path names something (a file, a folder, or a link, dangling or not).</summary>
    public static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>The path is a link whose chain ends nowhere (or goes round in a loop).</summary>
    public static bool Dangles(string path)
    {
        if (!IsLink(path)) return false;
        try
        {
            var end = new FileInfo(path).ResolveLinkTarget(true);
            return end != null && !File.Exists(end.FullName) && !Directory.Exists(end.FullName);
        }
        catch (IOException) { return true; }
    }

    static void RemoveStale(string tmp)
    {
        // File.Delete removes a link itself, not what it points to
        if (File.Exists(tmp) || IsLink(tmp)) File.Delete(tmp);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    static extern int SysOpen(string path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    static extern int SysFsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    static extern int SysClose(int fd);

    static bool folderSyncUnavailable;

    /// <summary>Makes a rename in the folder durable (Linux and macOS; elsewhere the rename is trusted).</summary>
    public static void SyncFolder(string dir)
    {
        if (folderSyncUnavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try
        {
            int fd = SysOpen(dir, 0); // O_RDONLY
            if (fd < 0) return;
            _ = SysFsync(fd); // best effort: a folder that cannot be synced is no error
            _ = SysClose(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { folderSyncUnavailable = true; }
    }
}
