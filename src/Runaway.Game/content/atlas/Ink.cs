using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Collects shapes as distance functions and paints them as stickers: first one dark outline
/// around the whole group, then the fills in order. Shapes are given in local units under a
/// placement (origin, scale, turn, mirror), so a figure drawn once can stand, lie or face left.
/// </summary>
sealed class Ink
{
    readonly PicturePainter _p;
    readonly List<Part> _parts = new();
    Place _at = new(0, 0, 1, 0, false);
    float _bx, _by;

    public Color Outline = Color.FromHex("#3A2B30");
    /// <summary>Outline width in pixels.</summary>
    public float Width = 2.5f;

    public Ink(PicturePainter p) { _p = p; }
    public PicturePainter Painter => _p;

    readonly record struct Place(float Ox, float Oy, float S, float Turn, bool Mirror)
    {
        public (float x, float y) ToLocal(float px, float py)
        {
            float dx = (px - Ox) / S, dy = (py - Oy) / S;
            float c = MathF.Cos(Turn), s = MathF.Sin(Turn);
            float lx = dx * c + dy * s, ly = -dx * s + dy * c;
            return (Mirror ? -lx : lx, ly);
        }

        public (float x, float y) ToPixel(float lx, float ly)
        {
            if (Mirror) lx = -lx;
            float c = MathF.Cos(Turn), s = MathF.Sin(Turn);
            return (Ox + (lx * c - ly * s) * S, Oy + (lx * s + ly * c) * S);
        }
    }

    sealed record Part(float X0, float Y0, float X1, float Y1, Place At, Func<float, float, float> Sdf, Func<float, float, Color> Fill, bool Outlined);

    /// <summary>Local units from here on: (0, 0) lands on (x, y) in pixels, one unit is <paramref name="scale"/> pixels, turned clockwise by <paramref name="turnDegrees"/>.</summary>
    public Ink At(float x, float y, float scale, float turnDegrees = 0, bool mirror = false)
    {
        _at = new Place(_bx + x, _by + y, scale, turnDegrees * MathF.PI / 180, mirror);
        return this;
    }

    /// <summary>Every later <see cref="At"/> counts from (x, y) in pixels: a sprite's cell in the atlas.</summary>
    public Ink Base(float x, float y)
    {
        _bx = x; _by = y;
        return At(0, 0, 1);
    }

    /// <summary>Any shape: a local bounding box and a local distance (negative inside).</summary>
    public Ink Shape(float x0, float y0, float x1, float y1, Func<float, float, float> sdf, Color c, bool outlined = true) =>
        Shape(x0, y0, x1, y1, sdf, (_, _) => c, outlined);

    public Ink Shape(float x0, float y0, float x1, float y1, Func<float, float, float> sdf, Func<float, float, Color> fill, bool outlined = true)
    {
        _parts.Add(new Part(x0, y0, x1, y1, _at, sdf, fill, outlined));
        return this;
    }

    /// <summary>The last shape keeps only what lies inside the given region as well.</summary>
    public Ink Within(Func<float, float, float> region)
    {
        var last = _parts[^1];
        var sdf = last.Sdf;
        _parts[^1] = last with { Sdf = (x, y) => MathF.Max(sdf(x, y), region(x, y)) };
        return this;
    }

    /// <summary>The last shape without an outline (highlights, shading, details on top).</summary>
    public Ink Flat()
    {
        _parts[^1] = _parts[^1] with { Outlined = false };
        return this;
    }

    public Ink Ellipse(float cx, float cy, float rx, float ry, Color c) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, Sd.Ellipse(cx, cy, rx, ry), c);

    public Ink Ellipse(float cx, float cy, float rx, float ry, Func<float, float, Color> fill) =>
        Shape(cx - rx, cy - ry, cx + rx, cy + ry, Sd.Ellipse(cx, cy, rx, ry), fill);

    public Ink Circle(float cx, float cy, float r, Color c) => Ellipse(cx, cy, r, r, c);

    public Ink Box(float x, float y, float w, float h, float r, Color c) =>
        Shape(x, y, x + w, y + h, Sd.Box(x + w / 2, y + h / 2, w / 2, h / 2, r), c);

    public Ink Box(float x, float y, float w, float h, float r, Func<float, float, Color> fill) =>
        Shape(x, y, x + w, y + h, Sd.Box(x + w / 2, y + h / 2, w / 2, h / 2, r), fill);

    /// <summary>A box turned about its centre by <paramref name="degrees"/>.</summary>
    public Ink TurnedBox(float cx, float cy, float w, float h, float r, float degrees, Color c)
    {
        float e = MathF.Sqrt(w * w + h * h) / 2;
        var box = Sd.Box(0, 0, w / 2, h / 2, r);
        float a = degrees * MathF.PI / 180, ca = MathF.Cos(a), sa = MathF.Sin(a);
        return Shape(cx - e, cy - e, cx + e, cy + e, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return box(dx * ca + dy * sa, -dx * sa + dy * ca);
        }, c);
    }

    /// <summary>A round-ended stroke from a to b with a radius at each end (limbs, tapering tails).</summary>
    public Ink Capsule(float ax, float ay, float bx, float by, float ra, float rb, Color c)
    {
        float m = MathF.Max(ra, rb);
        return Shape(MathF.Min(ax, bx) - m, MathF.Min(ay, by) - m, MathF.Max(ax, bx) + m, MathF.Max(ay, by) + m, Sd.Capsule(ax, ay, bx, by, ra, rb), c);
    }

    public Ink Capsule(float ax, float ay, float bx, float by, float r, Color c) => Capsule(ax, ay, bx, by, r, r, c);

    public Ink Arc(float cx, float cy, float r, float a0Deg, float a1Deg, float thickness, Color c) =>
        Shape(cx - r - thickness, cy - r - thickness, cx + r + thickness, cy + r + thickness, Sd.Arc(cx, cy, r, a0Deg, a1Deg, thickness / 2), c);

    public Ink Poly(Color c, params float[] xy)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < xy.Length; i += 2) { x0 = MathF.Min(x0, xy[i]); x1 = MathF.Max(x1, xy[i]); y0 = MathF.Min(y0, xy[i + 1]); y1 = MathF.Max(y1, xy[i + 1]); }
        return Shape(x0, y0, x1, y1, Sd.Polygon(xy), c);
    }

    public Ink Star(float cx, float cy, float outer, float inner, int points, float turnDeg, Color c)
    {
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = turnDeg * MathF.PI / 180 + i * MathF.PI / points, rr = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + MathF.Sin(a) * rr;
            xy[2 * i + 1] = cy - MathF.Cos(a) * rr;
        }
        return Poly(c, xy);
    }

    /// <summary>Paints the outline of every outlined shape so far, then every fill, and starts a new group.</summary>
    public void Paint()
    {
        if (Width > 0)
            foreach (var part in _parts)
                if (part.Outlined) Fill(part, Width, Outline);
        foreach (var part in _parts) Fill(part, 0, null);
        _parts.Clear();
    }

    void Fill(Part part, float grow, Color? over)
    {
        var at = part.At;
        float gx = grow / at.S + 1.5f / at.S;
        // The local box, grown, turned into a pixel box.
        float px0 = float.MaxValue, py0 = float.MaxValue, px1 = float.MinValue, py1 = float.MinValue;
        foreach (var (lx, ly) in new[] { (part.X0 - gx, part.Y0 - gx), (part.X1 + gx, part.Y0 - gx), (part.X0 - gx, part.Y1 + gx), (part.X1 + gx, part.Y1 + gx) })
        {
            var (x, y) = at.ToPixel(lx, ly);
            px0 = MathF.Min(px0, x); px1 = MathF.Max(px1, x); py0 = MathF.Min(py0, y); py1 = MathF.Max(py1, y);
        }
        var sdf = part.Sdf; var fill = part.Fill; float s = at.S;
        _p.FillSdf(px0, py0, px1, py1, (x, y) =>
        {
            var (lx, ly) = at.ToLocal(x, y);
            return sdf(lx, ly) * s - grow;
        }, over is Color o ? (_, _) => o : (x, y) =>
        {
            var (lx, ly) = at.ToLocal(x, y);
            return fill(lx, ly);
        });
    }
}

/// <summary>Signed distance functions in local units (negative inside).</summary>
static class Sd
{
    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry)
    {
        if (MathF.Abs(rx - ry) < 1e-4f) return (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - rx;
        return (x, y) =>
        {
            // A close estimate: the scaled radius divided by its gradient length.
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            float k0 = MathF.Sqrt(nx * nx + ny * ny);
            float gx = (x - cx) / (rx * rx), gy = (y - cy) / (ry * ry);
            float k1 = MathF.Sqrt(gx * gx + gy * gy);
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1) / k1;
        };
    }

    public static Func<float, float, float> Box(float cx, float cy, float hx, float hy, float r)
    {
        r = MathF.Min(r, MathF.Min(hx, hy));
        return (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    public static Func<float, float, float> Capsule(float ax, float ay, float bx, float by, float ra, float rb) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / MathF.Max(1e-6f, bax * bax + bay * bay), 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - (ra + (rb - ra) * h);
    };

    /// <summary>A band along a circle from angle a0 to a1 in degrees (0 right, 90 down), round ends.</summary>
    public static Func<float, float, float> Arc(float cx, float cy, float r, float a0, float a1, float half) =>
        PicturePainter.ArcDistance(cx, cy, r, a0 * MathF.PI / 180, a1 * MathF.PI / 180, half);

    public static Func<float, float, float> Polygon(float[] pts) => (px, py) => PicturePainter.PolygonDistance(pts, px, py);

    /// <summary>Everything above the line y = <paramref name="cut"/> (screen y runs down).</summary>
    public static Func<float, float, float> Above(float cut) => (_, y) => y - cut;
    public static Func<float, float, float> Below(float cut) => (_, y) => cut - y;
}
