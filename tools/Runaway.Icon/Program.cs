using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Icon;

/// <summary>
/// Paints the program's icon from the game's own art (the first character's portrait on its
/// background) and writes it where the release builds take it from:
///   dotnet run --project tools/Runaway.Icon            (writes src/Runaway.Desktop/packaging/)
/// Rerun it when the portrait's painting changes, and commit the two files.
/// </summary>
public static class Program
{
    static readonly int[] s_sizes = [256, 48, 32, 16];

    public static int Main(string[] args)
    {
        string dir = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "src", "Runaway.Desktop", "packaging");
        Directory.CreateDirectory(dir);
        var atlas = MenuAtlas.Get();
        var pngs = s_sizes.Select(n => Png.Encode(Paint(atlas, n), withAlpha: true)).ToList();
        File.WriteAllBytes(Path.Combine(dir, "runaway.png"), pngs[0]);
        File.WriteAllBytes(Path.Combine(dir, "runaway.ico"), Ico(pngs));
        Console.WriteLine($"icon: {dir}/runaway.png, runaway.ico");
        return 0;
    }

    /// <summary>The portrait over its background, in a square with round corners.</summary>
    static Picture Paint(SpriteAtlas atlas, int size)
    {
        var pic = new Picture(size, size);
        atlas.TryGet(MenuAtlas.PortraitBackground(0), out var bg);
        atlas.TryGet(MenuAtlas.Portrait(0), out var face);
        float radius = size * 0.18f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                float cover = Corner(x + 0.5f, y + 0.5f, size, radius);
                if (cover <= 0) continue;
                var b = Sample(atlas.Picture, bg.Rect, u, v);
                var f = Sample(atlas.Picture, face.Rect, u, v);
                float a = f.a / 255f;
                int i = (y * size + x) * 4;
                pic.Rgba[i] = (byte)(f.r * a + b.r * (1 - a));
                pic.Rgba[i + 1] = (byte)(f.g * a + b.g * (1 - a));
                pic.Rgba[i + 2] = (byte)(f.b * a + b.b * (1 - a));
                pic.Rgba[i + 3] = (byte)(255 * cover * Math.Max(a, b.a / 255f));
            }
        return pic;
    }

    /// <summary>How much of a pixel lies inside the rounded square (soft edge one pixel wide).</summary>
    static float Corner(float x, float y, int size, float r)
    {
        float cx = Math.Clamp(x, r, size - r), cy = Math.Clamp(y, r, size - r);
        float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
        return Math.Clamp(r - d + 0.5f, 0, 1);
    }

    /// <summary>Bilinear sample of a sprite at (u, v) in 0..1.</summary>
    static (float r, float g, float b, float a) Sample(Picture p, RectI rect, float u, float v)
    {
        float fx = rect.X + u * rect.W - 0.5f, fy = rect.Y + v * rect.H - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        (float, float, float, float) At(int x, int y)
        {
            x = Math.Clamp(x, rect.X, rect.X + rect.W - 1);
            y = Math.Clamp(y, rect.Y, rect.Y + rect.H - 1);
            int i = (y * p.Width + x) * 4;
            return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
        }
        var (r00, g00, b00, a00) = At(x0, y0);
        var (r10, g10, b10, a10) = At(x0 + 1, y0);
        var (r01, g01, b01, a01) = At(x0, y0 + 1);
        var (r11, g11, b11, a11) = At(x0 + 1, y0 + 1);
        float L(float a, float b, float c, float d) => (a * (1 - tx) + b * tx) * (1 - ty) + (c * (1 - tx) + d * tx) * ty;
        return (L(r00, r10, r01, r11), L(g00, g10, g01, g11), L(b00, b10, b01, b11), L(a00, a10, a01, a11));
    }

    /// <summary>An icon file whose images are PNGs (read by every Windows since Vista).</summary>
    static byte[] Ico(List<byte[]> pngs)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            int n = s_sizes[i];
            w.Write((byte)(n >= 256 ? 0 : n)); w.Write((byte)(n >= 256 ? 0 : n));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) w.Write(p);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An 8-bit RGBA PNG.</summary>
    static string FindRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Runaway.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("run from inside the repository");
    }
}
