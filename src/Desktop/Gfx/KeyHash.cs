namespace Velto.Desktop.Gfx;

using System.Numerics;
using System.Runtime.InteropServices;

/// <summary>
/// A 128-bit hash that tells the inputs of baked data apart (not meant to stand against forgery): two
/// multiply-mix lanes over 8-byte words, each piece's length mixed in after it. A cryptographic one would
/// load the system's crypto library on the start's path.
/// </summary>
struct KeyHash
{
    public const int Bytes = 16;
    ulong a, b;

    public KeyHash() { a = 0xCBF29CE484222325; b = 0x84222325CBF29CE4; }

    public void Add(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong w in words) Mix(w);
        ulong tail = 0;
        for (int i = words.Length * 8; i < data.Length; i++) tail = tail << 8 | data[i];
        Mix(tail);
        Mix((ulong)data.Length);
    }

    void Mix(ulong w)
    {
        a = (a ^ w) * 0x100000001B3;
        b = BitOperations.RotateLeft(b ^ w, 29) * 0x9E3779B97F4A7C15 + a;
    }

    public readonly byte[] Result()
    {
        var bytes = new byte[Bytes];
        BitConverter.TryWriteBytes(bytes.AsSpan(0, 8), a ^ (b >> 31));
        BitConverter.TryWriteBytes(bytes.AsSpan(8, 8), b ^ (a >> 27));
        return bytes;
    }
}
