using Velto.Engine.Persistence;

namespace Velto.Desktop;

/// <summary>The data folder's checks before a run: paths usable, the folder's lock taken, its saves readable.</summary>
static class DataFolderGate
{
    /// <summary>The folder's lock, held for the run; null after one error line when the run cannot go on.</summary>
    public static DataDirLock? Enter(Options options, string dataDir)
    {
        if (!CheckPaths(options, dataDir)) return null;
        // one game per data folder: a second one would write over the first one's progress
        var dirLock = DataDirLock.TryTake(dataDir, out string? lockError);
        if (dirLock == null)
        {
            ErrorLine.Write($"{lockError}");
            return null;
        }
        if (PathChecks.SaveFolder(dataDir) is string saveError)
        {
            ErrorLine.Write($"{saveError}");
            dirLock.Dispose();
            return null;
        }
        return dirLock;
    }

    /// <summary>The data folder must be a folder we can write, the report a file we can create: checked before a run, not after it.</summary>
    static bool CheckPaths(Options options, string dataDir)
    {
        string? error = PathChecks.DataFolder(dataDir)
            ?? (options.ReportPath != null ? PathChecks.OutputFile(options.ReportPath) : null)
            ?? (options.ScreenshotPath != null ? PathChecks.OutputFile(options.ScreenshotPath, "--screenshot") : null)
            ?? (options.CapturePath != null ? PathChecks.OutputFile(options.CapturePath, "--capture") : null);
        if (error != null) ErrorLine.Write($"{error}");
        return error == null;
    }
}
