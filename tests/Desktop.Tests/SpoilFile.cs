namespace Velto.Desktop.Tests;

/// <summary>Damage done to a baked file on disk, for the tests of how it is refused.</summary>
static class SpoilFile
{
    /// <summary>Drops the last <paramref name="by"/> bytes.</summary>
    public static void Cut(string path, long by)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.SetLength(f.Length - by);
    }

    /// <summary>Writes <paramref name="value"/> over the four bytes at <paramref name="at"/>.</summary>
    public static void Poke(string path, long at, int value)
    {
        using var f = new FileStream(path, FileMode.Open);
        f.Position = at;
        f.Write(BitConverter.GetBytes(value));
    }
}
