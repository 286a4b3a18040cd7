/*
 * Paints the run screen's sprites in code and hands them to the engine as one atlas. Begin starts
 * the painting as a background task; Ensure starts it if need be, blocks until it is done and
 * registers the result. PaintRun names each sprite, gives its size and passes a painter method,
 * and those methods draw from the back layer to the front, relative to the rectangle they receive.
 * The only shared state is the task, guarded by a lock; CutinArt is started and registered in the
 * same two steps.
 */
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The run screen's sprites ("Run" atlas): hearts, accelerator and brake, the boost gauge, hint
/// bubble, pause, Mom's marker and cut-in. Painted on a worker thread once the title is up, so
/// the start-up does not wait for them; the ready screen takes them (<see cref="Ensure"/>).
/// </summary>
public static class RunArt
{
    public const string AtlasName = "Run";
    /// <summary>
    /// Null until the first Begin, then kept for the life of the process. A painting that failed is
    /// kept too, so later calls to Ensure meet the same exception instead of painting again.
    /// </summary>
    static Task<SpriteAtlas>? s_run;
    static readonly object s_lock = new();

    /// <summary>Starts painting (once per process).</summary>
    public static void Begin()
    {
        // The lock makes the null test and the assignment one step, so two threads calling
        // together still share a single task.
        lock (s_lock) s_run ??= Task.Run(PaintRun);
        CutinArt.Begin();
    }

    /// <summary>Waits for the run sprites (painting them now if nobody started) and registers them.</summary>
    public static void Ensure()
    {
        // Begin must come first: it guarantees that the task read below is not null.
        Begin();
        Task<SpriteAtlas> t;
        lock (s_lock) t = s_run!;
        // Waits outside the lock, so a long painting does not hold up another caller of Begin. An
        // exception thrown by a painter surfaces here, wrapped in an AggregateException.
        var atlas = t.Result;
        // Skips the registration when this atlas is already the one on record, which lets Ensure
        // be called again.
        if (Resources.GetAtlas(AtlasName) != atlas) Resources.RegisterAtlas(atlas);
        CutinArt.Register();
    }

    static Color Hex(string h) => Color.FromHex(h);

    static SpriteAtlas PaintRun()
    {
        var b = new AtlasBuilder(AtlasName, 1024);
        b.Add("heart", 56, 52, Heart);
        b.Add("heart_empty", 56, 52, (p, r) => HeartShape(p, r, new Color(0, 0, 0, 0.35f), new Color(1, 1, 1, 0.25f)));
        b.Add("btn_accelerator", 220, 220, Accelerator);
        b.Add("btn_brake", 150, 150, Brake);
        b.Add("gauge_bg", 180, 180, GaugeDial);
        b.Add("gauge_needle", 180, 180, Needle);
        b.Add("icon_boost_on", 76, 76, (p, r) => Bolt(p, r, Hex("#FFE03A"), Hex("#FF7A00")));
        b.Add("icon_boost_off", 76, 76, (p, r) => Bolt(p, r, Hex("#C9CED8"), Hex("#7C8594")));
        b.Add("bubble_tip", 96, 96, (p, r) => Bubble(p, r, Color.White, Hex("#FF8A3D")), 36);
        b.Add("bubble_speech", 96, 96, (p, r) => Bubble(p, r, Color.White, Hex("#2B2D33")), 36);
        b.Add("arrow_tip", 72, 56, Arrow);
        b.Add("icon_coin", 52, 52, Coin);
        b.Add("btn_pause", 88, 88, (p, r) => RoundButton(p, r, Hex("#FFFFFF"), Hex("#2F86E0"), pause: true));
        b.Add("btn_play", 150, 150, (p, r) => RoundButton(p, r, Hex("#FFFFFF"), Hex("#34A83A"), pause: false));
        b.Add("bar_distance", 28, 120, DistanceBar, 12);
        b.Add("icon_mom", 72, 72, (p, r) => MomFace(p, r, angry: false));
        b.Add("sprite_cutin_mom", 200, 200, (p, r) => MomFace(p, r, angry: true));
        b.Add("best_flag", 64, 64, BestFlag);
        return b.Build();
    }

    /// <summary>
    /// Uses fixed offsets made for a 56 x 52 cell; only the centre line follows the width. With cx
    /// at 28 the two lobes reach from 3 to 53 and the point ends at y + 48.
    /// </summary>
    static void HeartShape(PicturePainter p, RectI r, Color fill, Color shine)
    {
        float x = r.X, y = r.Y, w = r.W;
        float cx = x + w / 2;
        p.FillCircle(cx - 12, y + 18, 13, fill);
        p.FillCircle(cx + 12, y + 18, 13, fill);
        p.FillPolygon(new[] { cx - 25, y + 22, cx + 25, y + 22, cx, y + 48 }, fill);
        p.FillCircle(cx - 14, y + 14, 5, shine);
    }

    static void Heart(PicturePainter p, RectI r)
    {
        // A second painter on the same picture with the same clip draws the dark copy 2 pixels
        // lower. Its point ends at y + 50, still inside the 52 pixel cell, and its shine is fully
        // transparent.
        var shadow = new PicturePainter(p.Picture) { Clip = p.Clip };
        HeartShape(shadow, new RectI(r.X, r.Y + 2, r.W, r.H), Hex("#8E1B2B"), new Color(0, 0, 0, 0));
        HeartShape(p, r, Hex("#FF3B5C"), new Color(1, 1, 1, 0.6f));
    }

    static void Accelerator(PicturePainter p, RectI r)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f;
        // The shadow's lowest edge is 110 + 5 + 104 = 219, just inside the 220 pixel cell, so a
        // larger radius or offset needs a larger sprite.
        p.FillCircle(cx, cy + 5, 104, new Color(0, 0, 0, 0.3f));
        p.FillCircle(cx, cy, 104, Hex("#1E6B24"));
        // The blend runs from 0 at cy - 96 to 1 at cy + 96, so the middle of the button is an even
        // mix; the clamp covers pixels at the rim.
        p.FillEllipse(cx, cy, 96, 96, (_, py) => Color.Lerp(Hex("#9BF06A"), Hex("#2FAE3A"), Math.Clamp((py - cy + 96) / 192, 0, 1)));
        p.FillEllipse(cx, cy - 50, 62, 28, new Color(1, 1, 1, 0.3f));
        // Two chevrons pointing up the road.
        for (int i = 0; i < 2; i++)
        {
            // The first chevron has its tip at cy - 46 and its feet at cy - 8; the second is the
            // same shape 40 lower.
            float ty = cy - 38 + i * 40;
            p.Line(cx - 44, ty + 30, cx, ty - 8, 22, Color.White);
            p.Line(cx, ty - 8, cx + 44, ty + 30, 22, Color.White);
        }
    }

    static void Brake(PicturePainter p, RectI r)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f;
        var oct = new float[16];
        for (int i = 0; i < 8; i++)
        {
            // Starting at 22.5 degrees puts flat sides, not corners, at the top, bottom, left and
            // right.
            float a = MathF.PI / 8 + i * MathF.PI / 4;
            oct[2 * i] = cx + 70 * MathF.Cos(a); oct[2 * i + 1] = cy + 70 * MathF.Sin(a);
        }
        p.FillPolygon(oct, Color.White);
        // Shrinks the same array about the centre, so the white octagon has to be filled before
        // this. Corners move from 70 to 61.6 pixels out, and the difference stays visible as the
        // white border.
        for (int i = 0; i < 8; i++) { oct[2 * i] = cx + (oct[2 * i] - cx) * 0.88f; oct[2 * i + 1] = cy + (oct[2 * i + 1] - cy) * 0.88f; }
        p.FillPolygon(oct, Hex("#E8473E"));
        p.FillRoundRect(cx - 40, cy - 11, 80, 22, 8, Color.White);
    }

    static void GaugeDial(PicturePainter p, RectI r)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f;
        p.FillCircle(cx, cy + 3, 86, new Color(0, 0, 0, 0.3f));
        p.FillCircle(cx, cy, 86, Hex("#2B2D33"));
        p.FillCircle(cx, cy, 78, Hex("#3C4150"));
        // Scale from lower left (empty) over the top to lower right (full): cool to hot.
        for (int i = 0; i <= 18; i++)
        {
            float t = i / 18f;
            // The 19 ticks stand 15 degrees apart: i = 0 gives 135, i = 9 gives 0 (straight up)
            // and i = 18 gives -135.
            float deg = 135 - 270 * t; // counter-clockwise from up
            float a = (90 + deg) * MathF.PI / 180;
            // The sine is negated because y grows downwards. For i = 0 the angle is 225 degrees,
            // giving about (-0.71, 0.71), which is lower left on screen.
            float ox = MathF.Cos(a), oy = -MathF.Sin(a);
            var c = Color.Lerp(Hex("#5EF0FF"), Hex("#FF4B2B"), t);
            // Every third tick is a long, thick one, seven in all; all of them end at radius 72.
            float inner = i % 3 == 0 ? 54 : 62;
            p.Line(cx + ox * inner, cy + oy * inner, cx + ox * 72, cy + oy * 72, i % 3 == 0 ? 7 : 4, c);
        }
    }

    static void Needle(PicturePainter p, RectI r)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f;
        // Points straight up, at the dial's middle tick, and pivots on the centre of a cell as
        // large as the dial's. The tip at 70 stops just short of the ticks' outer end.
        p.FillPolygon(new[] { cx - 6, cy, cx, cy - 70, cx + 6, cy }, Hex("#FF5A2B"));
        p.FillCircle(cx, cy, 11, Hex("#F2F4F8"));
    }

    static void Bolt(PicturePainter p, RectI r, Color face, Color edge)
    {
        float x = r.X, y = r.Y;
        float[] pts = { x + 44, y + 4, x + 14, y + 42, x + 34, y + 42, x + 26, y + 72, x + 62, y + 28, x + 40, y + 28, x + 52, y + 4 };
        p.FillPolygon(pts, edge);
        // Pulls the points in towards (38, 38), the middle of the 76 pixel cell, once the edge
        // colour is down: x + 14 becomes x + 19.28.
        for (int i = 0; i < pts.Length; i += 2) { pts[i] = x + 38 + (pts[i] - x - 38) * 0.78f; pts[i + 1] = y + 38 + (pts[i + 1] - y - 38) * 0.78f; }
        p.FillPolygon(pts, face);
    }

    static void Bubble(PicturePainter p, RectI r, Color face, Color edge)
    {
        p.FillRoundRect(r.X + 2, r.Y + 4, r.W - 4, r.H - 6, 30, new Color(0, 0, 0, 0.2f));
        p.FillRoundRect(r.X + 2, r.Y + 2, r.W - 4, r.H - 6, 30, edge);
        // Inset 5 pixels from the edge layer on all four sides, with the corner radius cut from 30
        // to 25 so that the rim keeps its thickness round the corners.
        p.FillRoundRect(r.X + 7, r.Y + 7, r.W - 14, r.H - 16, 25, face);
    }

    static void Arrow(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        float[] pts = { x + 2, y + 18, x + 38, y + 18, x + 38, y + 4, x + 70, y + 28, x + 38, y + 52, x + 38, y + 38, x + 2, y + 38 };
        p.FillPolygon(pts, Hex("#B5520C"));
        // The height shrinks more than the width, because the shaft is thin: its half height goes
        // from 10 to 7, which leaves a 3 pixel rim.
        for (int i = 0; i < pts.Length; i += 2) { pts[i] = x + 36 + (pts[i] - x - 36) * 0.84f; pts[i + 1] = y + 28 + (pts[i + 1] - y - 28) * 0.7f; }
        p.FillPolygon(pts, Hex("#FFC14D"));
    }

    static void Coin(PicturePainter p, RectI r)
    {
        float cx = r.X + 26, cy = r.Y + 26;
        p.FillCircle(cx, cy + 2, 23, Hex("#B5730C"));
        p.FillCircle(cx, cy, 23, Hex("#FFC928"));
        p.FillCircle(cx, cy, 16, Hex("#FFDD55"));
        p.FillRoundRect(cx - 4, cy - 10, 8, 20, 3, Hex("#E0A21A"));
    }

    static void RoundButton(PicturePainter p, RectI r, Color glyph, Color face, bool pause)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f, rad = r.W / 2f - 4;
        p.FillCircle(cx, cy + 3, rad, new Color(0, 0, 0, 0.3f));
        p.FillCircle(cx, cy, rad, Color.White);
        p.FillCircle(cx, cy, rad - 5, face);
        // The glyph is laid out for a radius of 40, which is the 88 pixel button (scale 1); the
        // 150 pixel one has radius 71 and scale 1.775.
        float s = rad / 40f;
        if (pause)
        {
            p.FillRoundRect(cx - 16 * s, cy - 18 * s, 11 * s, 36 * s, 3 * s, glyph);
            p.FillRoundRect(cx + 5 * s, cy - 18 * s, 11 * s, 36 * s, 3 * s, glyph);
        }
        else p.FillPolygon(new[] { cx - 12 * s, cy - 20 * s, cx + 20 * s, cy, cx - 12 * s, cy + 20 * s }, glyph);
    }

    static void DistanceBar(PicturePainter p, RectI r)
    {
        p.FillRoundRect(r.X, r.Y, r.W, r.H, 12, new Color(0, 0, 0, 0.35f));
        // Red at the top, green at the bottom. The blend is measured over the full height, so the
        // inset bar starts and ends about 4% short of the pure colours.
        p.FillRoundRect(r.X + 5, r.Y + 5, r.W - 10, r.H - 10, 8, (_, py) => Color.Lerp(Hex("#FF4B4B"), Hex("#5BD96A"), Math.Clamp((py - r.Y) / r.H, 0, 1)));
    }

    static void MomFace(PicturePainter p, RectI r, bool angry)
    {
        float s = r.W / 72f;
        // Measures are for a 72 pixel cell and scale with the width. The face sits 4 units below
        // the middle to make room for the bun, whose top lands at 40 - 26 - 12 = 2.
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f + 4 * s;
        var hair = Hex("#6B3E1F");
        p.FillCircle(cx, cy - 26 * s, 12 * s, hair);                    // the bun
        p.FillCircle(cx, cy, 27 * s, hair);
        p.FillEllipse(cx, cy + 4 * s, 22 * s, 23 * s, Hex("#F7C9A4"));   // face
        // Has to follow the face ellipse, since it covers the forehead.
        p.FillEllipse(cx, cy - 14 * s, 23 * s, 9 * s, hair);             // fringe
        if (angry)
        {
            // The brows drop 4 units towards the nose, which makes the frown.
            p.Line(cx - 15 * s, cy - 4 * s, cx - 5 * s, cy, 3.5f * s, Hex("#2B2D33"));
            p.Line(cx + 15 * s, cy - 4 * s, cx + 5 * s, cy, 3.5f * s, Hex("#2B2D33"));
            p.FillEllipse(cx, cy + 16 * s, 7 * s, 5 * s, Hex("#8E1B2B"));
            // Steam of a cross parent.
            p.Line(r.X + 8 * s, r.Y + 14 * s, r.X + 16 * s, r.Y + 6 * s, 3 * s, Hex("#E8473E"));
            p.Line(r.X + 8 * s, r.Y + 6 * s, r.X + 16 * s, r.Y + 14 * s, 3 * s, Hex("#E8473E"));
        }
        else p.FillEllipse(cx, cy + 15 * s, 6 * s, 2.5f * s, Hex("#C0504D"));
        p.FillCircle(cx - 9 * s, cy + 4 * s, 3 * s, Hex("#2B2D33"));
        p.FillCircle(cx + 9 * s, cy + 4 * s, 3 * s, Hex("#2B2D33"));
        p.FillEllipse(cx, cy + 30 * s, 24 * s, 8 * s, Hex("#E8577A"));   // the collar of her dress
    }

    static void BestFlag(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        p.FillRect(x + 8, y + 4, 5, 56, Hex("#7A4A2C"));
        // Twelve squares of 11 pixels begin at the pole's right edge (8 + 5 = 13) and end at x +
        // 57, y + 39; the top left one is white.
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
                p.FillRect(x + 13 + i * 11, y + 6 + j * 11, 11, 11, (i + j) % 2 == 0 ? Color.White : Hex("#2B2D33"));
    }
}
