namespace Runaway.Engine;

/// <summary>
/// An RGBA8 picture held in memory: atlases, run-time pictures, screen copies. Rows run top to
/// bottom. Bump <see cref="Version"/> after changing pixels so the backend uploads again.
/// </summary>
public sealed class Picture
{
    static int s_nextId;
    public int Id { get; } = Interlocked.Increment(ref s_nextId);
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public int Version { get; private set; }
    /// <summary>Smooth filtering when scaled (off for pixel art).</summary>
    public bool Smooth = true;

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture needs a positive size");
        Width = width; Height = height; Rgba = new byte[width * height * 4];
    }

    public void Touch() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Rgba[i] = c.Rb; Rgba[i + 1] = c.Gb; Rgba[i + 2] = c.Bb; Rgba[i + 3] = c.Ab;
    }
}

/// <summary>An integer rectangle in picture pixels (top-left origin).</summary>
public readonly record struct RectI(int X, int Y, int W, int H);

/// <summary>A rectangle in user-interface units: centre-origin layer, y up; (X, Y) is the bottom-left corner.</summary>
public readonly record struct RectF(float X, float Y, float W, float H)
{
    public bool Contains(float px, float py) => px >= X && px <= X + W && py >= Y && py <= Y + H;
}
