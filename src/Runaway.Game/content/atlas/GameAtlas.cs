/*
 * Paints the game's sprites from code into two atlases, each built once per process and then kept.
 * Start queues the painting of the large atlas on a thread-pool thread, and Get calls Start itself
 * and then blocks until that work ends, so calling Start earlier only shortens the wait. GetLogo
 * is independent of that task but takes the same lock. The painter methods receive their cell as a
 * rectangle, offset every coordinate by its corner, and draw from back to front, so the order of
 * their calls decides what covers what.
 */
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The sprite atlas, painted once per process at start-up, and the logo's own small one.</summary>
public static class GameAtlas
{
    public const string Name = "Main";
    /// <summary>Only the maker's emblem: the first picture waits for no other painting.</summary>
    public const string LogoName = "Logo";
    /// <summary>
    /// Keeps the task rather than the finished atlas, so that callers arriving during the painting
    /// share it. If Paint throws, the failed task stays here and each later Get throws the same
    /// exception.
    /// </summary>
    static Task<SpriteAtlas>? s_atlas;
    static SpriteAtlas? s_logo;
    static readonly object s_lock = new();

    /// <summary>Starts painting the "Main" atlas on a worker thread unless that has started already.</summary>
    public static void Start()
    {
        // The lock makes the null check and the assignment one step, so two threads can't start
        // two paintings. Task.Run returns at once, so the lock is not held while Paint works.
        lock (s_lock) s_atlas ??= Task.Run(Paint);
    }

    /// <summary>The "Main" atlas, waiting for the painting when it is still under way.</summary>
    public static SpriteAtlas Get()
    {
        Start();
        // Start has just set the field and nothing resets it, so it can't be null here. GetResult
        // rethrows the painter's own exception instead of wrapping it in an AggregateException.
        return s_atlas!.GetAwaiter().GetResult();
    }

    /// <summary>The "Logo" atlas, painted on the caller's thread the first time. Its side is a power
    /// of two, as the early logo's copy of the emblem is: both then sample the same texels.</summary>
    public static SpriteAtlas GetLogo()
    {
        // The painting happens inside the lock, so a concurrent Start or Get waits until the
        // emblem is done. If it throws, the field stays null and the next call tries again.
        lock (s_lock) return s_logo ??= new AtlasBuilder(LogoName, 512).Add("logo_maker", 256, 256, MakerEmblem).Build();
    }

    static Color Hex(string h) => Color.FromHex(h);

    static SpriteAtlas Paint()
    {
        var b = new AtlasBuilder(Name, 1024);
        b.Add("title_bg", 320, 568, TitleBackground);
        b.Add("title_logo", 480, 176, TitleBanner);
        b.Add("btn_green", 120, 120, (p, r) => Button(p, r, Hex("#8BEA5E"), Hex("#34A83A"), Hex("#23782A")), 44);
        b.Add("btn_orange", 120, 120, (p, r) => Button(p, r, Hex("#FFC14D"), Hex("#F07E1B"), Hex("#B5520C")), 44);
        b.Add("btn_blue", 120, 120, (p, r) => Button(p, r, Hex("#7CCBFF"), Hex("#2F86E0"), Hex("#1C5BA6")), 44);
        b.Add("panel_white", 96, 96, (p, r) => Panel(p, r, Hex("#FFFFFF"), Hex("#F1F4FA")), 40);
        b.Add("white", 8, 8, (p, r) => p.FillRect(r.X, r.Y, r.W, r.H, Color.White), 3);
        b.Add("icon_back", 96, 96, BackArrow);
        return b.Build();
    }

    static void Button(PicturePainter p, RectI r, Color top, Color bottom, Color edge)
    {
        // In a 120-pixel cell the rim spans y 2 to 112 and the face 5 to 105. The rim therefore
        // shows 3 pixels above and 7 below, which gives the button its thick lower edge.
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        p.FillRoundRect(x + 2, y + 8, w - 4, h - 10, 34, new Color(0, 0, 0, 0.25f));      // drop shadow
        p.FillRoundRect(x + 2, y + 2, w - 4, h - 10, 34, edge);                            // rim
        p.FillRoundRectGradient(x + 6, y + 5, w - 12, h - 20, 30, top, bottom);            // face
        p.FillRoundRect(x + 16, y + 11, w - 32, 22, 11, new Color(1, 1, 1, 0.35f));      // shine
    }

    static void Panel(PicturePainter p, RectI r, Color top, Color bottom)
    {
        // In a 96-pixel cell the face ends at y 88 and the shadow at 94, leaving a 6-pixel shadow
        // below.
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        p.FillRoundRect(x + 2, y + 6, w - 4, h - 8, 30, new Color(0.1f, 0.15f, 0.3f, 0.25f));
        p.FillRoundRectGradient(x + 2, y + 2, w - 4, h - 10, 28, top, bottom);
    }

    static void BackArrow(PicturePainter p, RectI r)
    {
        // The offsets are fixed for a 96-pixel cell; unlike Button, this doesn't scale with the
        // cell's size. The three strokes meet at (30, 46) to form the arrow's tip.
        float x = r.X, y = r.Y;
        p.FillCircle(x + 48, y + 50, 44, new Color(0, 0, 0, 0.25f));
        p.FillCircle(x + 48, y + 46, 44, Hex("#FFFFFF"));
        p.FillCircle(x + 48, y + 46, 38, Hex("#FF8A3D"));
        p.Line(x + 30, y + 46, x + 64, y + 46, 12, Color.White);
        p.Line(x + 30, y + 46, x + 46, y + 30, 12, Color.White);
        p.Line(x + 30, y + 46, x + 46, y + 62, 12, Color.White);
    }

    static void TitleBanner(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        p.FillRoundRect(x + 6, y + 14, w - 12, h - 18, 46, new Color(0.2f, 0.1f, 0, 0.3f));
        p.FillRoundRect(x + 4, y + 4, w - 8, h - 18, 46, Hex("#7A3B12"));
        p.FillRoundRectGradient(x + 12, y + 11, w - 24, h - 32, 40, Hex("#FFD54A"), Hex("#FF9A1F"));
        p.FillRoundRect(x + 34, y + 19, w - 68, 30, 15, new Color(1, 1, 1, 0.35f));
        // Little speed streaks on the left: the child is on the run.
        for (int i = 0; i < 3; i++) p.Line(x + 22, y + 70 + i * 22, x + 60 - i * 8, y + 70 + i * 22, 8, new Color(1, 1, 1, 0.55f));
    }

    static void MakerEmblem(PicturePainter p, RectI r)
    {
        float cx = r.X + 128, cy = r.Y + 124;
        p.FillCircle(cx, cy + 6, 112, new Color(0, 0, 0, 0.12f));
        p.FillCircle(cx, cy, 112, Hex("#2E7D4F"));
        p.FillCircle(cx, cy, 100, Hex("#43A866"));
        // A pine cone: rows of scales.
        for (int row = 0; row < 5; row++)
        {
            // The sine makes the cone widest in the middle: half is about 26 in rows 0 and 4, and
            // 36 in row 2.
            float ry = cy - 56 + row * 24, half = 22 + 14 * MathF.Sin((row + 0.5f) / 5 * MathF.PI);
            // Scales are laid from the left edge in steps of 22, giving 3, 4, 4, 4 and 3 per row.
            for (float sx = -half; sx <= half + 0.1f; sx += 22)
                p.FillEllipse(cx + sx, ry, 14, 13, row % 2 == 0 ? Hex("#C07A3A") : Hex("#A8652C"));
        }
        p.FillRect(cx - 5, cy - 92, 10, 20, Hex("#6B3E1A"));
        p.FillEllipse(cx + 14, cy - 84, 16, 7, Hex("#9BE07A"));
    }

    static void TitleBackground(PicturePainter p, RectI r)
    {
        float x0 = r.X, y0 = r.Y, w = r.W, h = r.H;
        float horizon = y0 + 290;
        // The sky runs 2 pixels past the horizon, under the ground painted later, so no gap opens
        // at the seam. The clamp holds the lower colour there.
        p.FillRoundRect(x0, y0, w, horizon - y0 + 2, 0, (_, py) => Color.Lerp(Hex("#4FB8F0"), Hex("#C9F0FF"), Math.Clamp((py - y0) / (horizon - y0), 0, 1)));
        p.FillCircle(x0 + 250, y0 + 88, 52, new Color(1f, 0.95f, 0.6f, 0.35f));
        p.FillCircle(x0 + 250, y0 + 88, 36, Hex("#FFE46B"));
        void Cloud(float cx, float cy, float s)
        {
            p.FillEllipse(cx, cy + 6 * s, 46 * s, 16 * s, new Color(1, 1, 1, 0.95f));
            p.FillCircle(cx - 18 * s, cy, 18 * s, Color.White);
            p.FillCircle(cx + 8 * s, cy - 8 * s, 24 * s, Color.White);
            p.FillCircle(cx + 30 * s, cy + 2 * s, 15 * s, Color.White);
        }
        Cloud(x0 + 70, y0 + 120, 1.0f);
        Cloud(x0 + 200, y0 + 190, 0.7f);
        Cloud(x0 + 40, y0 + 230, 0.55f);
        // Far hills.
        p.FillEllipse(x0 + 40, horizon + 10, 130, 50, Hex("#79C96A"));
        // Both hills are centred just below the horizon, so the ground painted next hides their
        // lower halves.
        p.FillEllipse(x0 + 270, horizon + 14, 150, 56, Hex("#6BBE5E"));
        // Ground.
        p.FillRoundRect(x0, horizon, w, y0 + h - horizon, 0, (_, py) => Color.Lerp(Hex("#7FD86C"), Hex("#58B84E"), Math.Clamp((py - horizon) / (y0 + h - horizon), 0, 1)));
        float vx = x0 + w / 2;
        // Pavements and road converge on the horizon.
        p.FillPolygon(new[] { vx - 16, horizon, vx + 16, horizon, x0 + w + 40, y0 + h, x0 - 40, y0 + h }, Hex("#E8DCC8"));
        // Leaves a pavement strip of 5 pixels on each side at the horizon and 10 visible pixels at
        // the cell's bottom.
        p.FillPolygon(new[] { vx - 11, horizon, vx + 11, horizon, x0 + w - 10, y0 + h, x0 + 10, y0 + h }, Hex("#646A78"));
        // Centre dashes, longer as they come closer.
        for (int i = 0; i < 8; i++)
        {
            // The power squeezes the even steps towards the horizon. With 278 pixels of ground,
            // dash 0 is about 3 pixels long and dash 7 about 24; 0.45 is the dash's share of its
            // step.
            float t0 = MathF.Pow(i / 8f, 1.6f), t1 = MathF.Pow((i + 0.45f) / 8f, 1.6f);
            float ya = horizon + (y0 + h - horizon) * t0, yb = horizon + (y0 + h - horizon) * t1;
            float wa = 1 + 6 * t0, wb = 1 + 6 * t1;
            p.FillPolygon(new[] { vx - wa, ya, vx + wa, ya, vx + wb, yb, vx - wb, yb }, Hex("#FFE070"));
        }
        // A crosswalk near the bottom.
        float cwTop = y0 + h - 120, cwBottom = y0 + h - 80;
        for (int i = -5; i <= 5; i++)
        {
            // Eleven stripes, 26 apart, run from 130 left of the centre to 130 right of it, each
            // slightly wider at its near edge.
            float sx = vx + i * 26;
            p.FillPolygon(new[] { sx - 8, cwTop, sx + 8, cwTop, sx + 10, cwBottom, sx - 10, cwBottom }, new Color(1, 1, 1, 0.9f));
        }
        // Houses along both sides.
        void House(float hx, float baseY, float s, Color wall, Color roof)
        {
            // The house stands on baseY and is centred on hx; walls and roof together rise 60 * s
            // above it.
            float hw = 44 * s, hh = 34 * s;
            p.FillRect(hx - hw / 2, baseY - hh, hw, hh, wall);
            p.FillPolygon(new[] { hx - hw / 2 - 5 * s, baseY - hh, hx, baseY - hh - 26 * s, hx + hw / 2 + 5 * s, baseY - hh }, roof);
            p.FillRect(hx - 6 * s, baseY - 18 * s, 12 * s, 18 * s, Hex("#7A4A2A"));
            p.FillRect(hx - hw / 2 + 5 * s, baseY - hh + 7 * s, 9 * s, 9 * s, Hex("#BFE9FF"));
            p.FillRect(hx + hw / 2 - 14 * s, baseY - hh + 7 * s, 9 * s, 9 * s, Hex("#BFE9FF"));
        }
        void Tree(float tx, float baseY, float s)
        {
            p.FillRect(tx - 3 * s, baseY - 18 * s, 6 * s, 18 * s, Hex("#7A4A2A"));
            p.FillCircle(tx, baseY - 28 * s, 16 * s, Hex("#3E9E4A"));
            p.FillCircle(tx - 6 * s, baseY - 24 * s, 10 * s, Hex("#4DB45A"));
        }
        // Houses and trees go from far to near, with baseY and scale both growing, so nearer ones
        // cover those behind. Keep that order when adding one.
        House(x0 + 92, horizon + 40, 0.6f, Hex("#FFF3D6"), Hex("#E0533D"));
        House(x0 + 232, horizon + 44, 0.65f, Hex("#E3F1FF"), Hex("#3D7BE0"));
        Tree(x0 + 122, horizon + 60, 0.7f);
        Tree(x0 + 205, horizon + 66, 0.75f);
        House(x0 + 40, horizon + 120, 1.0f, Hex("#FFE1E8"), Hex("#8A4FD1"));
        House(x0 + 285, horizon + 130, 1.05f, Hex("#FFF6C7"), Hex("#E0533D"));
        Tree(x0 + 20, horizon + 210, 1.2f);
        Tree(x0 + 300, horizon + 220, 1.25f);
    }
}
