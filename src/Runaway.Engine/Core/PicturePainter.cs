namespace Runaway.Engine;

/// <summary>
/// Paints anti-aliased flat shapes into a picture (atlas sprites, title art). Coverage is
/// estimated from the signed distance to the shape's edge, one pixel wide.
/// </summary>
public sealed class PicturePainter
{
    readonly Picture _p;
    RectI _clip;
    public PicturePainter(Picture picture) { _p = picture; _clip = new RectI(0, 0, picture.Width, picture.Height); }
    public Picture Picture => _p;

    /// <summary>Nothing is painted outside this rectangle (a sprite's own cell of an atlas).</summary>
    public RectI Clip
    {
        get => _clip;
        set
        {
            int x0 = Math.Max(0, value.X), y0 = Math.Max(0, value.Y);
            int x1 = Math.Min(_p.Width, value.X + value.W), y1 = Math.Min(_p.Height, value.Y + value.H);
            _clip = new RectI(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    /// <summary>Blends a colour over a pixel with the given coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage)
    {
        if (x < _clip.X || y < _clip.Y || x >= _clip.X + _clip.W || y >= _clip.Y + _clip.H) return;
        float a = c.A * Math.Clamp(coverage, 0, 1);
        if (a <= 0) return;
        int i = (y * _p.Width + x) * 4;
        var px = _p.Rgba;
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        float Mix(float s, byte d) => (s * a + d / 255f * da * (1 - a)) / oa;
        px[i] = (byte)(Math.Clamp(Mix(c.R, px[i]), 0, 1) * 255 + 0.5f);
        px[i + 1] = (byte)(Math.Clamp(Mix(c.G, px[i + 1]), 0, 1) * 255 + 0.5f);
        px[i + 2] = (byte)(Math.Clamp(Mix(c.B, px[i + 2]), 0, 1) * 255 + 0.5f);
        px[i + 3] = (byte)(oa * 255 + 0.5f);
    }

    public void Clear(Color c)
    {
        for (int y = 0; y < _p.Height; y++) for (int x = 0; x < _p.Width; x++) _p.SetPixel(x, y, c);
    }

    public void ClearRect(RectI r, Color c)
    {
        for (int y = r.Y; y < r.Y + r.H; y++) for (int x = r.X; x < r.X + r.W; x++) _p.SetPixel(x, y, c);
    }

    /// <summary>Fills where the distance function is negative (pixels inside), anti-aliased.</summary>
    public void FillSdf(float x0, float y0, float x1, float y1, Func<float, float, float> sdf, Func<float, float, Color> color)
    {
        int ix0 = Math.Max(_clip.X, (int)MathF.Floor(x0) - 1), iy0 = Math.Max(_clip.Y, (int)MathF.Floor(y0) - 1);
        int ix1 = Math.Min(_clip.X + _clip.W - 1, (int)MathF.Ceiling(x1) + 1), iy1 = Math.Min(_clip.Y + _clip.H - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = sdf(px, py);
                if (d >= 0.5f) continue;
                Blend(x, y, color(px, py), 0.5f - d);
            }
    }

    public void FillRect(float x, float y, float w, float h, Color c) =>
        FillRoundRect(x, y, w, h, 0, c);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Color c) =>
        FillRoundRect(x, y, w, h, radius, (_, _) => c);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Func<float, float, Color> color)
    {
        if (radius <= 0 && x == MathF.Floor(x) && y == MathF.Floor(y) && w == MathF.Floor(w) && h == MathF.Floor(h))
        {
            // Whole-pixel rectangles need no edge coverage.
            int rx0 = Math.Max(_clip.X, (int)x), ry0 = Math.Max(_clip.Y, (int)y);
            int rx1 = Math.Min(_clip.X + _clip.W, (int)(x + w)), ry1 = Math.Min(_clip.Y + _clip.H, (int)(y + h));
            for (int py = ry0; py < ry1; py++)
                for (int px = rx0; px < rx1; px++) Blend(px, py, color(px + 0.5f, py + 0.5f), 1f);
            return;
        }
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2, hy = h / 2;
        float r = MathF.Min(radius, MathF.Min(hx, hy));
        FillSdf(x, y, x + w, y + h, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, color);
    }

    /// <summary>Fills a vertical gradient from top colour to bottom colour.</summary>
    public void FillRoundRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom) =>
        FillRoundRect(x, y, w, h, radius, (_, py) => Color.Lerp(top, bottom, Math.Clamp((py - y) / h, 0, 1)));

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c) => FillEllipse(cx, cy, rx, ry, (_, _) => c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Func<float, float, Color> color)
    {
        float k = MathF.Min(rx, ry);
        FillSdf(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            float nx = (px - cx) / rx, ny = (py - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * k;
        }, color);
    }

    public void FillCircle(float cx, float cy, float r, Color c) => FillEllipse(cx, cy, r, r, c);

    /// <summary>A thick line with round ends.</summary>
    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
    {
        float r = thickness / 2;
        FillSdf(MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r, (px, py) =>
        {
            float pax = px - ax, pay = py - ay, bax = bx - ax, bay = by - ay;
            float h = Math.Clamp((pax * bax + pay * bay) / MathF.Max(1e-6f, bax * bax + bay * bay), 0, 1);
            float dx = pax - bax * h, dy = pay - bay * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }, (_, _) => c);
    }

    /// <summary>A convex or concave polygon (even-odd), edges anti-aliased.</summary>
    public void FillPolygon(ReadOnlySpan<float> xy, Color c)
    {
        var pts = xy.ToArray();
        int n = pts.Length / 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < n; i++) { minX = MathF.Min(minX, pts[2 * i]); maxX = MathF.Max(maxX, pts[2 * i]); minY = MathF.Min(minY, pts[2 * i + 1]); maxY = MathF.Max(maxY, pts[2 * i + 1]); }
        FillSdf(minX, minY, maxX, maxY, (px, py) => PolygonDistance(pts, px, py), (_, _) => c);
    }

    /// <summary>Signed distance from a point to a polygon given as x, y pairs: negative inside.</summary>
    public static float PolygonDistance(float[] pts, float px, float py)
    {
        int n = pts.Length / 2;
        float d = float.MaxValue; bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = pts[2 * i], yi = pts[2 * i + 1], xj = pts[2 * j], yj = pts[2 * j + 1];
            float ex = xj - xi, ey = yj - yi, wx = px - xi, wy = py - yi;
            float h = Math.Clamp((wx * ex + wy * ey) / MathF.Max(1e-6f, ex * ex + ey * ey), 0, 1);
            float dx = wx - ex * h, dy = wy - ey * h;
            d = MathF.Min(d, dx * dx + dy * dy);
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        float dist = MathF.Sqrt(d);
        return inside ? -dist : dist;
    }

    /// <summary>A ring: the band between radius - thickness/2 and radius + thickness/2.</summary>
    public void StrokeCircle(float cx, float cy, float r, float thickness, Color c)
    {
        float h = thickness / 2;
        FillSdf(cx - r - h, cy - r - h, cx + r + h, cy + r + h, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - h;
        }, (_, _) => c);
    }

    /// <summary>
    /// A thick arc of a circle with round ends, from angle a0 to a1 (radians, clockwise on
    /// screen since y runs down; 0 points right).
    /// </summary>
    public void StrokeArc(float cx, float cy, float r, float a0, float a1, float thickness, Color c)
    {
        float h = thickness / 2;
        FillSdf(cx - r - h, cy - r - h, cx + r + h, cy + r + h, ArcDistance(cx, cy, r, a0, a1, h), (_, _) => c);
    }

    /// <summary>Signed distance to a band of half width <paramref name="half"/> along a circle from angle a0 to a1 (radians), round ends.</summary>
    public static Func<float, float, float> ArcDistance(float cx, float cy, float r, float a0, float a1, float half)
    {
        if (a1 < a0) (a0, a1) = (a1, a0);
        float mid = (a0 + a1) / 2, sweep = (a1 - a0) / 2;
        float ex0 = cx + MathF.Cos(a0) * r, ey0 = cy + MathF.Sin(a0) * r, ex1 = cx + MathF.Cos(a1) * r, ey1 = cy + MathF.Sin(a1) * r;
        return (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            // Angle from the arc's middle, folded to -pi..pi: inside the sweep the distance is radial.
            float a = MathF.Atan2(dy, dx) - mid;
            a -= MathF.Tau * MathF.Floor((a + MathF.PI) / MathF.Tau);
            if (MathF.Abs(a) <= sweep) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - half;
            float d0 = MathF.Sqrt((px - ex0) * (px - ex0) + (py - ey0) * (py - ey0));
            float d1 = MathF.Sqrt((px - ex1) * (px - ex1) + (py - ey1) * (py - ey1));
            return MathF.Min(d0, d1) - half;
        };
    }

    /// <summary>A star with the given number of points; the first point is at angle <paramref name="rotation"/> (radians, 0 up).</summary>
    public void FillStar(float cx, float cy, float outer, float inner, int points, float rotation, Color c)
    {
        if (points < 2) throw new ArgumentOutOfRangeException(nameof(points), "a star needs at least two points");
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            float a = rotation + i * MathF.PI / points, rr = i % 2 == 0 ? outer : inner;
            xy[2 * i] = cx + MathF.Sin(a) * rr;
            xy[2 * i + 1] = cy - MathF.Cos(a) * rr;
        }
        FillPolygon(xy, c);
    }
}

