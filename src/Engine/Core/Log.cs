using Velto.Engine.UI;


namespace Velto.Engine;

public enum LogLevel { Normal, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame);

/// <summary>Log with two levels. Lines go to memory (tests, reports), optionally the console, and a file in the data folder.</summary>
public sealed class LogSystem
{
    // room for every kept line from the start: a growing list would be garbage made while the game runs
    readonly List<LogEntry> entries = new(2001);
    readonly bool toConsole, errorsToConsole;
    string? lastConsoleError;
    readonly string? filePath;
    StreamWriter? file;
    public int MaxKept = 2000;
    /// <summary>Error lines this picks out (a library's own diagnostics) stay off standard error unless the whole log goes to the console.</summary>
    public Func<string, bool>? QuietOnConsole;
    /// <summary>The log file is started afresh past this size (and at each start); the previous part is kept as "velto-run.log.1".</summary>
    public long MaxFileBytes = 1 << 20;

    public LogSystem(string? dataDir, bool toConsole, bool errorsToConsole = false)
    {
        this.toConsole = toConsole;
        this.errorsToConsole = toConsole || errorsToConsole;
        if (dataDir != null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                filePath = Path.Combine(dataDir, "velto-run.log");
                if (new FileInfo(filePath).LinkTarget != null) File.Delete(filePath); // never write through a planted link
                else if (File.Exists(filePath)) File.Move(filePath, filePath + ".1", true); // the last session's log stays for a look after a crash
                file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"log: cannot open log file in {dataDir}: {e.Message}");
            }
        }
    }

    public string? FilePath => filePath;
    public IReadOnlyList<LogEntry> Entries => entries;

    public void Info(string text) => Write(LogLevel.Normal, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Exception(Exception e, EngineObject? context)
    {
        var where = context is Component c && c.gameObject != null ? $" in {c.GetType().Name} on '{c.gameObject.name}'" : "";
        Write(LogLevel.Error, $"{e.GetType().Name}{where}: {e.Message}");
        if (toConsole) Console.Error.WriteLine(e.StackTrace);
    }

    void Write(LogLevel level, string text)
    {
        int frame = Runtime.HasCurrent ? Runtime.Current.Time.frameCount : 0;
        entries.Add(new LogEntry(level, text, frame));
        if (entries.Count > MaxKept) entries.RemoveRange(0, entries.Count - MaxKept);
        const string ErrorTag = "[error] ";
        if (level == LogLevel.Error)
        {
            // the same failure met again (a save read twice while a level starts) is named once on the console
            bool quiet = !toConsole && QuietOnConsole != null && QuietOnConsole(text);
            if (!quiet)
            {
                if (errorsToConsole && text != lastConsoleError) Console.Error.WriteLine(ErrorTag + text);
                lastConsoleError = text;
            }
        }
        else if (toConsole) Console.WriteLine(text);
        try
        {
            if (file != null) file.WriteLine(FileLine(frame, level == LogLevel.Error ? ErrorTag : "", text));
            if (file != null && file.BaseStream.Position > MaxFileBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { file = null; }
    }

    char[] lineBuffer = new char[256];

    // "frame text" with the frame right-aligned in six columns, written into a reused buffer: a repeated line costs no garbage
    ReadOnlySpan<char> FileLine(int frame, string tag, string text)
    {
        int need = 12 + tag.Length + text.Length;
        if (lineBuffer.Length < need) lineBuffer = new char[Math.Max(need, lineBuffer.Length * 2)];
        lineBuffer.AsSpan().TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{frame,6} {tag}{text}", out int n);
        return lineBuffer.AsSpan(0, n);
    }

    void Rotate()
    {
        if (file == null || filePath == null) return;
        file.Dispose();
        file = null;
        File.Move(filePath, filePath + ".1", true);
        file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public bool Contains(string text) => entries.Exists(e => e.Text == text);
    public int CountOf(string text) => entries.FindAll(e => e.Text == text).Count;
    public void Clear() => entries.Clear();

    public IEnumerable<string> Last(int n)
    {
        for (int i = Math.Max(0, entries.Count - n); i < entries.Count; i++)
            yield return (entries[i].Level == LogLevel.Error ? "[error] " : "") + entries[i].Text;
    }

    public void Close() { file?.Dispose(); file = null; }
}

/// <summary>The game's log: normal and error lines.</summary>
public static class Log
{
    public static void Info(string text) => Runtime.Current.Log.Info(text);
    public static void Error(string text) => Runtime.Current.Log.Error(text);
}
