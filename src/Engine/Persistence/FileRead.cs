using System.Runtime.InteropServices;
using System.Text;

namespace Velto.Engine.Persistence;

/// <summary>
/// Reads of files the game is handed (saves, tables, layouts, replays): only regular files are opened, so a FIFO
/// never blocks the start and a device is never read whole, and each read stops at a size that fits what the
/// file holds. A failure is an <see cref="IOException"/> with a short reason.
/// </summary>
public static class FileRead
{
    public const long KB = 1024, MB = 1024 * 1024;

    /// <summary>What the path (links followed) is when that is not a regular file, e.g. "a FIFO"; null for a regular file or when it cannot be told.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        int type = TypeOf(path);
        return type switch
        {
            -1 or 0x8000 => null,
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            _ => "not a regular file",
        };
    }

    /// <summary>The reason a read of <paramref name="path"/> would be refused before it starts (not a regular file, larger than <paramref name="limit"/>), or null.</summary>
    public static string? Refusal(string path, long limit)
    {
        if (NotRegular(path) is string what) return "it is " + what + ", not a regular file";
        try
        {
            long n = new FileInfo(path).Length;
            if (n > limit) return $"it is {Size(n)}, more than the {Size(limit)} such a file can hold";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The whole file, at most <paramref name="limit"/> bytes.</summary>
    public static byte[] Bytes(string path, long limit)
    {
        if (Refusal(path, limit) is string why) throw new IOException(why);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            // the file may grow after the size check, or report no size at all
            if (buffer.Length + n > limit) throw new IOException($"it holds more than the {Size(limit)} such a file can hold");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The whole file as text (UTF-8 unless a byte-order mark says otherwise), at most <paramref name="limit"/> bytes.</summary>
    public static string Text(string path, long limit)
    {
        using var reader = new StreamReader(new MemoryStream(Bytes(path, limit)), Encoding.UTF8, true);
        return reader.ReadToEnd();
    }

    public static string Size(long bytes) =>
        bytes >= MB && bytes % MB == 0 ? $"{bytes / MB} MB" : bytes >= KB && bytes % KB == 0 ? $"{bytes / KB} KB" : $"{bytes} bytes";

    // the file type bits of the path's mode (links followed), or -1 when they cannot be had
    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int SysStatx(int dirfd, string path, int flags, uint mask, byte[] buffer);

    static bool statxUnavailable;

    static int TypeOf(string path)
    {
        if (statxUnavailable || !OperatingSystem.IsLinux()) return -1;
        try
        {
            var buf = new byte[256];
            // AT_FDCWD, follow links, STATX_TYPE; stx_mode is a 16-bit field at byte 28
            if (SysStatx(-100, path, 0, 1, buf) != 0) return -1;
            return BitConverter.ToUInt16(buf, 28) & 0xF000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { statxUnavailable = true; return -1; }
    }
}
