using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class PainterShapeTests
{
    static (Picture pic, PicturePainter p) Canvas(int size = 64)
    {
        var pic = new Picture(size, size);
        return (pic, new PicturePainter(pic));
    }

    static float Alpha(Picture pic, int x, int y) => pic.GetPixel(x, y).A;

    [Fact]
    public void A_ring_covers_its_band_and_leaves_the_middle_and_outside_empty()
    {
        var (pic, p) = Canvas();
        p.StrokeCircle(32, 32, 20, 6, Color.White);
        Assert.Equal(1f, Alpha(pic, 32 + 20, 32), 2);     // on the band, right
        Assert.Equal(1f, Alpha(pic, 32, 32 - 21), 2);     // on the band, top
        Assert.Equal(0f, Alpha(pic, 32, 32));             // the hole
        Assert.Equal(0f, Alpha(pic, 32 + 14, 32));        // just inside the band
        Assert.Equal(0f, Alpha(pic, 32 + 25, 32));        // just outside
    }

    [Fact]
    public void An_arc_covers_only_its_sweep_and_rounds_its_ends()
    {
        var (pic, p) = Canvas();
        // The lower half of a circle (a smile): 0 is right, pi/2 is down on screen.
        p.StrokeArc(32, 32, 20, 0, MathF.PI, 4, Color.White);
        Assert.Equal(1f, Alpha(pic, 32, 32 + 20), 2);     // bottom of the smile
        Assert.Equal(0f, Alpha(pic, 32, 32 - 20));        // the top half is not drawn
        Assert.True(Alpha(pic, 32 + 20, 32 - 1) > 0.5f);  // the round cap reaches a little past the end
        Assert.Equal(0f, Alpha(pic, 32 + 20, 32 - 5));
    }

    [Fact]
    public void A_star_fills_its_points_but_not_the_gaps_between_them()
    {
        var (pic, p) = Canvas();
        p.FillStar(32, 32, 28, 11, 5, 0, Color.White);
        Assert.Equal(1f, Alpha(pic, 32, 32), 2);          // centre
        Assert.True(Alpha(pic, 32, 32 - 25) > 0.9f);      // the upper point
        Assert.Equal(0f, Alpha(pic, 32, 32 + 24));        // straight down lies between two points
        Assert.Throws<ArgumentOutOfRangeException>(() => p.FillStar(0, 0, 4, 2, 1, 0, Color.White));
    }

    [Fact]
    public void Shapes_stay_inside_the_clip()
    {
        var (pic, p) = Canvas();
        p.Clip = new RectI(0, 0, 32, 64);
        p.FillStar(32, 32, 28, 11, 5, 0, Color.White);
        p.StrokeCircle(32, 32, 20, 6, Color.White);
        for (int y = 0; y < 64; y++) for (int x = 32; x < 64; x++) Assert.Equal(0f, Alpha(pic, x, y));
        Assert.Equal(1f, Alpha(pic, 31, 32), 2);
    }
}
