namespace Velto.Engine.Persistence;

/// <summary>
/// Keeps one game instance per data folder: holds "velto-run.lock" open with an exclusive OS lock for the life
/// of the process. The lock goes with the process, however it ends, so a killed game leaves nothing stale.
/// </summary>
public sealed class DataDirLock : IDisposable
{
    public const string FileName = "velto-run.lock";
    FileStream? file;

    DataDirLock(FileStream file) { this.file = file; }

    /// <summary>Takes the folder's lock. Null with a reason when another process holds it or it cannot be made.</summary>
    public static DataDirLock? TryTake(string dataDir, [System.Diagnostics.CodeAnalysis.NotNullWhen(false)] out string? error)
    {
        error = null;
        string path = Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            if (AtomicFile.IsLink(path)) File.Delete(path); // never open a file somewhere else through a planted link
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataDirLock(fs);
        }
        catch (IOException) when (AtomicFile.Exists(path) && !Directory.Exists(path))
        {
            error = $"data folder {dataDir} is in use by another instance of the game ({path} is locked); close it or give this one another --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"data folder {dataDir}: cannot take its lock {path}: {e.Message}";
            return null;
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
