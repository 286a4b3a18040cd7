using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Outlined text, one quad per glyph. An outline used to be the text drawn again at 8 to 24
/// points around a circle: the score alone was sixteen blended copies, and software GL gave most
/// of a run frame's text time to those few tiles. Here each glyph's ring is worked out once, the
/// same way (the glyph laid over itself at those points, over-compositing), into a picture of a
/// face's own, which also holds the glyph's plain fill, so an outlined line is still one draw.
/// </summary>
internal sealed unsafe class GlyphOutlines : IDisposable
{
    public const int Size = 1024;
    /// <summary>Empty pixels between entries, so filtering never reads a neighbour.</summary>
    const int Gap = 1;

    readonly Dictionary<(int Glyph, int Rings, int Radius), Entry> _entries = new();
    Texture2D _texture;
    int _x, _y, _row;
    byte[] _pixels = [];

    public readonly record struct Entry(Rectangle Source, int Margin);

    /// <summary>How many times a picture of outlines filled up and started over (all faces).</summary>
    internal static int Clears;

    public uint TextureId => _texture.Id;
    public Texture2D Texture => _texture;

    /// <summary>The radius in glyph pixels is kept to an eighth, so a resized window does not
    /// fill the picture with near-copies.</summary>
    public static int Quantize(float radius) => (int)MathF.Round(radius * 8);

    /// <summary>The entry of glyph <paramref name="g"/> of <paramref name="font"/>: its plain fill
    /// when <paramref name="rings"/> is 0, otherwise its ring. False when the glyph has no image
    /// this can read or is too large for the picture; the caller then draws it the old way.</summary>
    public bool TryGet(in Font font, int g, int rings, float radius, out Entry entry)
    {
        int rq = rings == 0 ? 0 : Quantize(radius);
        if (_entries.TryGetValue((g, rings, rq), out entry)) return true;
        var image = font.Glyphs[g].Image;
        int bytes = image.Format switch { PixelFormat.UncompressedGrayscale => 1, PixelFormat.UncompressedGrayAlpha => 2, _ => 0 };
        if (bytes == 0 || image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        float r = rq / 8f;
        int margin = rings == 0 ? 1 : (int)MathF.Ceiling(r) + 2;
        int w = image.Width + 2 * margin, h = image.Height + 2 * margin;
        if (w + Gap > Size || h + Gap > Size) return false;
        // A plain fill never empties the picture: a page of text in many glyphs would otherwise
        // clear it every frame; it is drawn from the font's own picture instead.
        if (!Place(w, h, mayClear: rings > 0, out int ex, out int ey)) return false;

        var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bytes);
        if (_pixels.Length < w * h * 2) _pixels = new byte[w * h * 2];
        var alpha = _pixels.AsSpan(w * h, w * h);
        Ring(coverage, bytes, image.Width, image.Height, rings, r, margin, alpha);
        // Grey and alpha pairs, white like the font's own picture, so the tint colours it.
        for (int i = 0; i < w * h; i++) { _pixels[2 * i] = 255; _pixels[2 * i + 1] = alpha[i]; }
        // A new entry goes where nothing is drawn from yet: quads still in raylib's batch read
        // other places of the picture, which do not change.
        if (_texture.Id == 0) Create();
        fixed (byte* p = _pixels) Raylib_cs.Raylib.UpdateTextureRec(_texture, new Rectangle(ex, ey, w, h), p);
        entry = new Entry(new Rectangle(ex, ey, w, h), margin);
        _entries[(g, rings, rq)] = entry;
        return true;
    }

    /// <summary>Rows of entries, left to right; a full picture starts over empty (the glyphs on
    /// screen are made again as they are drawn).</summary>
    bool Place(int w, int h, bool mayClear, out int x, out int y)
    {
        x = y = 0;
        int nx = _x, ny = _y, row = _row;
        if (nx + w + Gap > Size) { nx = 0; ny += row; row = 0; }
        if (ny + h + Gap > Size)
        {
            if (_entries.Count == 0 || !mayClear) return false;
            _entries.Clear();
            _x = _y = _row = 0;
            Clears++;
            // Quads still in raylib's batch read the old entries when it is sent: send them first.
            if (_texture.Id != 0) { Rlgl.DrawRenderBatchActive(); DrawCalls.Cut(); Clear(); }
            nx = ny = row = 0;
        }
        x = nx; y = ny;
        _x = nx + w + Gap; _y = ny;
        _row = Math.Max(row, h + Gap);
        return true;
    }

    /// <summary>
    /// Alpha of the glyph laid over itself at <paramref name="rings"/> points of a circle of
    /// <paramref name="radius"/> glyph pixels (or once, unmoved, for 0 rings), each copy read with
    /// bilinear filtering as the GPU reads it: 1 - the product of (1 - each copy's coverage).
    /// <paramref name="dest"/> is (width + 2 margin) x (height + 2 margin).
    /// </summary>
    internal static void Ring(ReadOnlySpan<byte> glyph, int bytesPerPixel, int width, int height, int rings, float radius, int margin, Span<byte> dest)
    {
        int w = width + 2 * margin, h = height + 2 * margin;
        if (rings == 0)
        {
            dest[..(w * h)].Clear();
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    dest[(y + margin) * w + x + margin] = glyph[(y * width + x) * bytesPerPixel + bytesPerPixel - 1];
            return;
        }
        Span<float> dx = stackalloc float[rings], dy = stackalloc float[rings];
        for (int k = 0; k < rings; k++)
        {
            float a = k * MathF.Tau / rings;
            dx[k] = MathF.Cos(a) * radius;
            dy[k] = MathF.Sin(a) * radius;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixel centre in glyph space.
                float px = x - margin + 0.5f, py = y - margin + 0.5f;
                float clear = 1;
                for (int k = 0; k < rings && clear > 0; k++)
                    clear *= 1 - Sample(glyph, bytesPerPixel, width, height, px - dx[k], py - dy[k]);
                dest[y * w + x] = (byte)MathF.Round((1 - clear) * 255);
            }
    }

    static float Sample(ReadOnlySpan<byte> g, int bpp, int width, int height, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        if (x0 < -1 || y0 < -1 || x0 >= width || y0 >= height) return 0;
        float tx = fx - x0, ty = fy - y0;
        float a = At(g, bpp, width, height, x0, y0), b = At(g, bpp, width, height, x0 + 1, y0);
        float c = At(g, bpp, width, height, x0, y0 + 1), d = At(g, bpp, width, height, x0 + 1, y0 + 1);
        return ((a + (b - a) * tx) * (1 - ty) + (c + (d - c) * tx) * ty) / 255f;
    }

    static float At(ReadOnlySpan<byte> g, int bpp, int width, int height, int x, int y) =>
        x < 0 || y < 0 || x >= width || y >= height ? 0 : g[(y * width + x) * bpp + bpp - 1];

    /// <summary>Empty white, as grey and alpha pairs.</summary>
    static byte[] Blank()
    {
        var blank = new byte[Size * Size * 2];
        for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        return blank;
    }

    void Create()
    {
        fixed (byte* p = Blank())
        {
            uint id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedGrayAlpha, 1);
            _texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        }
        Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
    }

    void Clear()
    {
        fixed (byte* p = Blank()) Raylib_cs.Raylib.UpdateTexture(_texture, p);
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_texture);
        _texture = default;
        _entries.Clear();
    }
}
