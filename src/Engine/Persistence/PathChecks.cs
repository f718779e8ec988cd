namespace Velto.Engine.Persistence;

/// <summary>Checks of the paths a run will write, made before the run so a bad one costs one line, not the run.</summary>
public static class PathChecks
{
    /// <summary>Makes the data folder if needed. Null when it is usable, else the one-line reason.</summary>
    public static string? DataFolder(string dataDir)
    {
        if (string.IsNullOrWhiteSpace(dataDir)) return "--data-dir needs a folder, not an empty name";
        if (File.Exists(dataDir) && !Directory.Exists(dataDir)) return $"--data-dir {dataDir} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dataDir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"data folder {dataDir} cannot be made: {e.Message}";
        }
    }

    /// <summary>
    /// The save folder inside the data folder must be one the game can write: a file or a dangling link there
    /// would fail every save. Makes it and writes a probe file in it. Null when it is usable, else the reason.
    /// </summary>
    public static string? SaveFolder(string dataDir)
    {
        string save = Path.Combine(dataDir, "save"), probe = Path.Combine(save, ".write-test");
        try
        {
            if (AtomicFile.IsLink(save) && !Directory.Exists(save)) throw new IOException($"it is a link to {new FileInfo(save).LinkTarget}, which is no folder");
            if (File.Exists(save)) throw new IOException("it is a file, not a folder");
            Directory.CreateDirectory(save);
            if (AtomicFile.Exists(probe)) File.Delete(probe);
            if (!AtomicFile.TryCreateNew(probe, default)) throw new IOException($"{probe} is in the way");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"save folder {save} cannot be written: {e.Message}";
        }
    }

    /// <summary>The file an option names (a report, a screenshot) can be created (its folder is made); an existing one is left as it is. Null when it can, else the reason.</summary>
    public static string? OutputFile(string path, string option = "--report")
    {
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            if (AtomicFile.Exists(path) && FileRead.NotRegular(path) is string what) throw new IOException($"it is {what}, not a regular file");
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is string folder) Directory.CreateDirectory(folder);
            bool existed = File.Exists(path);
            using (new FileStream(path, FileMode.Append, FileAccess.Write)) { }
            if (!existed) File.Delete(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"{option} {path} cannot be written: {e.Message}";
        }
    }
}
