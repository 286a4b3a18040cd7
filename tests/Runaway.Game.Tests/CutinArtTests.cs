/*
 * Checks by picture comparison that each cut-in shows the character its number names. Every
 * portrait and cut-in is cut out of its atlas, cropped to its opaque part and reduced to a 12 by
 * 12 grid of colours; Nearest then finds the portrait whose grid differs least from that of the
 * cut-in. The test passes only if this is the portrait of the same index for every character.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>
/// Every cut-in (the newspaper shows the same picture) is recognised as its own character: put
/// beside all 25 portraits (the collection's pictures too), it looks most like its own.
/// </summary>
public class CutinArtTests
{
    const int N = MenuAtlas.Characters;
    static string D4(int i) => i.ToString("0000", System.Globalization.CultureInfo.InvariantCulture);

    static SpriteAtlas Cutins()
    {
        // The atlas is looked up by name on the next line, so it has to be registered first.
        CutinArt.Register();
        return Resources.GetAtlas(CutinArt.AtlasName)!;
    }

    static (Picture pic, RectI r) Cell(SpriteAtlas atlas, string name)
    {
        Assert.True(atlas.TryGet(name, out var region), $"no sprite '{name}' in '{atlas.Name}'");
        return (atlas.Picture, region.Rect);
    }

    /// <summary>The opaque part of a cell, cropped to its bounds and averaged down to a grid of
    /// colours: speed lines and other see-through touches fall away, and so does the framing.</summary>
    static float[] Thumb((Picture pic, RectI r) c, int grid = 12)
    {
        var (pic, r) = c;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = r.Y; y < r.Y + r.H; y++)
            for (int x = r.X; x < r.X + r.W; x++)
                if (pic.GetPixel(x, y).A > 0.95f) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        // x1 keeps its -1 only if no pixel was opaque enough, and then there are no bounds to crop
        // to.
        Assert.True(x1 >= 0, "an empty picture");
        var v = new float[grid * grid * 3];
        for (int gy = 0; gy < grid; gy++)
            for (int gx = 0; gx < grid; gx++)
            {
                // Neighbouring cells share an edge, so no pixel is missed or counted twice: a crop
                // 100 wide gives columns 0 to 7, 8 to 15, 16 to 24 and so on.
                int ax = x0 + (x1 - x0 + 1) * gx / grid, bx = x0 + (x1 - x0 + 1) * (gx + 1) / grid;
                int ay = y0 + (y1 - y0 + 1) * gy / grid, by = y0 + (y1 - y0 + 1) * (gy + 1) / grid;
                float sr = 0, sg = 0, sb = 0; int n = 0;
                for (int y = ay; y < by; y++)
                    for (int x = ax; x < bx; x++)
                    {
                        var p = pic.GetPixel(x, y);
                        // Colours are weighted by alpha but divided by the full pixel count, so a
                        // clear pixel darkens its cell like a black one.
                        sr += p.R * p.A; sg += p.G * p.A; sb += p.B * p.A; n++;
                    }
                int k = (gy * grid + gx) * 3;
                // A crop narrower or lower than the grid has cells without pixels; they stay 0.
                if (n > 0) { v[k] = sr / n; v[k + 1] = sg / n; v[k + 2] = sb / n; }
            }
        return v;
    }

    static float Distance(float[] a, float[] b)
    {
        float d = 0;
        for (int i = 0; i < a.Length; i++) d += MathF.Abs(a[i] - b[i]);
        return d;
    }

    static int Nearest(float[] probe, List<float[]> candidates)
    {
        int best = -1; float bestD = float.MaxValue;
        for (int j = 0; j < candidates.Count; j++)
        {
            float d = Distance(probe, candidates[j]);
            // The strict comparison lets the lower index win a tie.
            if (d < bestD) { bestD = d; best = j; }
        }
        return best;
    }

    [Fact]
    public void Each_cut_in_looks_most_like_its_own_portrait()
    {
        var menu = MenuAtlas.Get();
        var cutins = Cutins();
        var portraits = Enumerable.Range(0, N).Select(i => Thumb(Cell(menu, MenuAtlas.Portrait(i)))).ToList();
        // Mismatches are gathered, not asserted one by one, so a failure names them all.
        var wrong = new List<string>();
        for (int i = 0; i < N; i++)
        {
            int j = Nearest(Thumb(Cell(cutins, "sprite_cutin_" + D4(i))), portraits);
            if (j != i) wrong.Add($"sprite_cutin_{D4(i)} looks like {MenuAtlas.Portrait(j)}");
        }
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
    }
}
