using System.Numerics;

namespace Velto.Engine.UI;

/// <summary>
/// A picture for UI images: RGBA pixels (row 0 at the top, 4 bytes per pixel, not premultiplied).
/// <see cref="border"/> holds the 9-slice insets in pixels (left, bottom, right, top). The host uploads
/// the pixels as a texture once per <see cref="version"/>; after editing them in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Sprite
{
    public string name;
    public readonly int width, height;
    public readonly byte[] pixels;
    public Vector4 border;
    public int version { get; private set; } = 1;

    public Sprite(string name, int width, int height, byte[]? pixels = null, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("a sprite needs a positive size");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length < width * height * 4) throw new ArgumentException("too few pixels for the sprite size");
        this.border = border;
    }

    public Vector2 size => new(width, height);
    public bool hasBorder => border != Vector4.Zero;

    public void MarkChanged() => version++;

    public override string ToString() => $"Sprite({name} {width}x{height})";
}
