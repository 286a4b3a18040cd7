/*
 * Paints the sprites for the house adverts once and shares the finished atlas. Start queues Paint
 * on the thread pool under a lock, IsReady tells a caller whether it can fetch without waiting,
 * and Get starts the work if nobody has and blocks until it ends. Paint registers a cell per
 * picture with an AtlasBuilder, under names made by the public helpers. The painters draw straight
 * on the PicturePainter or queue shapes in an Ink, where nothing shows until the group is flushed.
 * Coordinates are atlas pixels, so painters offset them by the cell's corner.
 */
using System.Globalization;
using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The house adverts' own sheet ("HouseAds"): a sky for each of the six themes, a roadside
/// piece for each, every runner and Mom in two running steps, a car, the banner strip. Painted
/// on a worker thread at start-up; the first advert loads after it is done.
/// </summary>
public static class HouseAdArt
{
    public const string Name = "HouseAds";
    public const int Themes = 6;
    public const int SkyWidth = 256, SkyHeight = 160;

    /// <summary>
    /// The result is a lookup key, so it is formatted without regard to the device's language:
    /// theme 3 gives "ad_sky_3".
    /// </summary>
    public static string Sky(int theme) => "ad_sky_" + theme.ToString(CultureInfo.InvariantCulture);
    public static string Prop(int theme) => "ad_prop_" + theme.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The character is padded to two digits and the step is not: character 3, step 1 gives
    /// "ad_runner_03_1".
    /// </summary>
    public static string Runner(int character, int step) => "ad_runner_" + character.ToString("00", CultureInfo.InvariantCulture) + "_" + step.ToString(CultureInfo.InvariantCulture);
    public static string Mom(int step) => "ad_mom_" + step.ToString(CultureInfo.InvariantCulture);

    /// <summary>Safe strip and lane colours of the road in each theme (town, desert, ice, sea, sky, space).</summary>
    public static readonly Color[] Safe = [C("#7FD86C"), C("#F2D28B"), C("#E8F6FF"), C("#F4E2B0"), C("#FFFFFF"), C("#8C7FB8")];
    /// <summary>
    /// Indexed by theme like Safe, in the order PaintSky and PaintProp number their cases. A new
    /// theme needs an entry in both arrays, a larger Themes and a case in both painters, which
    /// otherwise fall back to their default picture.
    /// </summary>
    public static readonly Color[] Lane = [C("#646A78"), C("#9C7A55"), C("#9CC9E8"), C("#3D8FD6"), C("#BFE3FF"), C("#3A3560")];

    /// <summary>
    /// Null until the first Start, then the same task for the rest of the run, even if painting
    /// failed.
    /// </summary>
    static Task<SpriteAtlas>? s_task;
    static readonly object s_lock = new();

    public static void Start()
    {
        // The lock makes the null check and the assignment one step, so two threads calling at
        // once still paint a single atlas.
        lock (s_lock) s_task ??= Task.Run(Paint);
    }

    /// <summary>
    /// Reads without the lock and starts nothing. It is also true for a task that ended in an
    /// exception, in which case Get throws.
    /// </summary>
    public static bool IsReady => s_task is { IsCompleted: true };

    public static SpriteAtlas Get()
    {
        Start();
        // Blocks until the worker is done, and rethrows a painting error as itself, not wrapped in
        // an AggregateException.
        return s_task!.GetAwaiter().GetResult();
    }

    static readonly Pose StepA = Pose.Run;
    /// <summary>
    /// The second running step; sprites ending in _0 use StepA and those ending in _1 use this one.
    /// </summary>
    static readonly Pose StepB = new(60, -40, -25, 30);

    internal static SpriteAtlas Paint()
    {
        var b = new AtlasBuilder(Name, 2048);
        for (int t = 0; t < Themes; t++)
        {
            // A for loop has one variable shared by its rounds, so the lambdas capture a copy.
            // Capturing t itself would let a callback that runs after the loop see 6.
            int k = t;
            b.Add(Sky(k), SkyWidth, SkyHeight, (p, r) => PaintSky(p, r, k));
            b.Add(Prop(k), 96, 128, (p, r) => PaintProp(p, r, k));
        }
        for (int c = 0; c < MenuAtlas.Characters; c++)
        {
            int k = c;
            b.Add(Runner(k, 0), 96, 128, (p, r) => PaintRunner(p, r, k, StepA));
            b.Add(Runner(k, 1), 96, 128, (p, r) => PaintRunner(p, r, k, StepB));
        }
        b.Add(Mom(0), 112, 160, (p, r) => PaintMom(p, r, StepA));
        b.Add(Mom(1), 112, 160, (p, r) => PaintMom(p, r, StepB));
        b.Add("ad_car", 160, 80, PaintCar);
        // The last number is the nine-slice border. The banner's rounded corners end 15 px in
        // (inset 1 plus radius 14), inside the 20 px that stay unstretched; the tag's end at 9 of
        // 12.
        b.Add("ad_banner", 96, 48, PaintBanner, 20);
        b.Add("ad_tag", 56, 32, PaintTag, 12);
        b.Add("ad_shadow", 64, 24, (p, r) => p.FillEllipse(r.X + 32, r.Y + 12, 30, 10, new Color(0, 0, 0, 0.3f)));
        return b.Build();
    }

    static void PaintRunner(PicturePainter p, RectI r, int character, Pose pose)
    {
        var ink = new Ink(p) { Width = 2 };
        // One figure unit is 23 px, which leaves about 2 units to each side of the origin and 4
        // below it in a 96 by 128 cell. The outline width is in pixels and does not grow with this
        // scale.
        ink.At(r.X + 48, r.Y + 34, 23);
        Figures.Child(ink, Figures.Runner(character), pose, Face.Happy);
    }

    static void PaintMom(PicturePainter p, RectI r, Pose pose)
    {
        var ink = new Ink(p) { Width = 2 };
        // Same scale as the runners, so Mom keeps her size relative to them; the taller cell gives
        // about 5.6 units below the origin.
        ink.At(r.X + 56, r.Y + 30, 23);
        Figures.Mom(ink, pose, Face.Angry);
    }

    static void PaintSky(PicturePainter p, RectI r, int theme)
    {
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        (Color top, Color bottom) = theme switch
        {
            1 => (C("#FFB45E"), C("#FFE7A8")),
            2 => (C("#8FD3FF"), C("#E9F8FF")),
            3 => (C("#4FB8F0"), C("#BDEBFF")),
            4 => (C("#6FA8FF"), C("#E3F0FF")),
            5 => (C("#0E0B2E"), C("#3A2E6E")),
            _ => (C("#4FB8F0"), C("#C9F0FF")),
        };
        p.FillRect(x, y, w, h, top);
        // The blend runs by height: at py = y + 80 of 160 the factor is 0.5. The clamp holds
        // samples just outside the cell to the end colours.
        p.FillRoundRect(x, y, w, h, 0, (_, py) => Color.Lerp(top, bottom, Math.Clamp((py - y) / h, 0, 1)));
        // The horizon, 124.8 px down a 160 px cell; scenery is placed relative to it.
        float ground = y + h * 0.78f;
        switch (theme)
        {
            case 0: // town: sun, clouds, roofs
                p.FillCircle(x + 200, y + 38, 20, C("#FFE46B"));
                Cloud(p, x + 60, y + 40, 1f); Cloud(p, x + 150, y + 62, 0.7f);
                // Houses stand 36 px apart and i * 13 % 3 cycles 0, 1, 2, so the walls are 26, 36,
                // 46 px high and then 26 again.
                for (int i = 0; i < 7; i++)
                {
                    float hx = x + 8 + i * 36, hh = 26 + (i * 13 % 3) * 10;
                    p.FillRect(hx, ground - hh, 30, hh, i % 2 == 0 ? C("#FFE1C4") : C("#E3F1FF"));
                    p.FillPolygon([hx - 3, ground - hh, hx + 15, ground - hh - 14, hx + 33, ground - hh], i % 3 == 0 ? C("#E0533D") : C("#3D7BE0"));
                }
                break;
            case 1: // desert: dunes and a pyramid
                p.FillCircle(x + 60, y + 42, 22, C("#FFF3C0"));
                p.FillPolygon([x + 140, ground, x + 190, ground - 56, x + 240, ground], C("#E0A85A"));
                // Drawn after the pyramid so that the dune covers its left foot.
                p.FillEllipse(x + 60, ground + 6, 110, 26, C("#E9BE74"));
                break;
            case 2: // ice: white peaks
                p.FillPolygon([x - 10, ground, x + 60, ground - 70, x + 130, ground], C("#FFFFFF"));
                p.FillPolygon([x + 90, ground, x + 170, ground - 90, x + 260, ground], C("#DDF1FF"));
                // The snow cap shares the tip of the peak behind it and is slightly narrower than
                // that peak at its lower edge, so it stays within the slopes.
                p.FillPolygon([x + 150, ground - 64, x + 170, ground - 90, x + 190, ground - 64], C("#FFFFFF"));
                break;
            case 3: // sea: waves and an island
                // The height is what remains below the waterline: 160 - 94.8 = 65.2 px, ending
                // exactly at the cell's bottom.
                p.FillRect(x, ground - 30, w, h - (ground - 30 - y), C("#2F86E0"));
                for (int i = 0; i < 8; i++) p.FillEllipse(x + 16 + i * 32, ground - 30, 14, 4, C("#BFE9FF"));
                p.FillEllipse(x + 190, ground - 30, 30, 12, C("#F2D28B"));
                p.FillRect(x + 188, ground - 64, 4, 32, C("#7A4A2A"));
                p.FillEllipse(x + 190, ground - 66, 18, 7, C("#3E9E4A"));
                break;
            case 4: // sky: clouds all round
                Cloud(p, x + 40, y + 50, 1.2f); Cloud(p, x + 170, y + 36, 0.9f); Cloud(p, x + 120, y + 100, 1.4f);
                break;
            default: // space: stars and a ringed planet
                // The remainders scatter the stars without a random source, so the picture is the
                // same on each run. Star 4 lands at 292 % 251 + 2 = 43 across and 148 % 120 + 4 =
                // 32 down.
                for (int i = 0; i < 40; i++)
                    p.FillCircle(x + (i * 73 % 251) + 2, y + (i * 37 % 120) + 4, i % 5 == 0 ? 2f : 1.2f, C("#FFFFFF"));
                p.FillCircle(x + 190, y + 60, 26, C("#FF9A5C"));
                p.FillEllipse(x + 190, y + 60, 44, 8, new Color(1, 0.9f, 0.6f, 0.8f));
                break;
        }
    }

    /// <summary>
    /// The centre is that of the flat base, not of the whole cloud: it reaches 24 * s above cy but
    /// only 12 * s below. The three shapes are the same white, so their overlaps do not show.
    /// </summary>
    static void Cloud(PicturePainter p, float cx, float cy, float s)
    {
        var white = C("#FFFFFF");
        p.FillEllipse(cx, cy, 30 * s, 12 * s, white);
        p.FillCircle(cx - 10 * s, cy - 8 * s, 12 * s, white);
        p.FillCircle(cx + 8 * s, cy - 10 * s, 14 * s, white);
    }

    static void PaintProp(PicturePainter p, RectI r, int theme)
    {
        var ink = new Ink(p) { Width = 2.5f };
        float cx = r.X + 48, bottom = r.Y + r.H - 6;
        // One unit is one atlas pixel with no offset, which is why the coordinates below already
        // contain r.X and r.Y.
        ink.At(0, 0, 1);
        switch (theme)
        {
            case 1: // cactus
                var g = C("#4DAA57");
                // Trunk and arms stay in one group. Ink paints the outlines first and the fills
                // over them, so no dark line is left where the parts join.
                ink.Capsule(cx, bottom, cx, bottom - 96, 12, g).Capsule(cx - 26, bottom - 40, cx - 26, bottom - 70, 7, g)
                   .Capsule(cx - 26, bottom - 40, cx, bottom - 40, 7, g).Capsule(cx + 24, bottom - 56, cx + 24, bottom - 84, 7, g).Capsule(cx + 24, bottom - 56, cx, bottom - 56, 7, g);
                break;
            case 2: // snowman
                ink.Circle(cx, bottom - 26, 26, C("#FFFFFF")).Circle(cx, bottom - 70, 18, C("#FFFFFF"));
                // Flushing here lets the hat and nose bring their own outlines on top of the body;
                // in one group the body's fill would not have shown them as separate pieces.
                ink.Paint();
                ink.Box(cx - 14, bottom - 104, 28, 18, 3, C("#2B2D33")).Circle(cx + 6, bottom - 70, 3, C("#FF8A3D"));
                break;
            case 3: // palm
                ink.Capsule(cx, bottom, cx + 10, bottom - 90, 7, C("#A8652C"));
                ink.Paint();
                for (int i = 0; i < 5; i++)
                {
                    // Five leaves fan from -18 to -162 degrees, upwards because screen y runs
                    // down. The + 14 below makes the outer ones droop: the middle tip ends 8 px
                    // above the trunk's top, the outer tips about 7 px below it.
                    float a = -MathF.PI * (0.1f + i * 0.2f);
                    ink.Capsule(cx + 10, bottom - 90, cx + 10 + MathF.Cos(a) * 40, bottom - 90 + MathF.Sin(a) * 22 + 14, 6, 3, C("#3E9E4A"));
                }
                break;
            case 4: // balloon
                ink.Capsule(cx, bottom - 30, cx, bottom - 4, 1.5f, C("#6B3E1A")).Ellipse(cx, bottom - 74, 30, 38, C("#FF5A7A"));
                ink.Paint();
                ink.Ellipse(cx - 10, bottom - 86, 7, 11, new Color(1, 1, 1, 0.6f)).Flat();
                break;
            case 5: // rocket
                ink.Box(cx - 16, bottom - 100, 32, 84, 14, C("#E9EEF5")).Circle(cx, bottom - 66, 8, C("#7CCBFF"));
                ink.Paint();
                ink.Capsule(cx - 16, bottom - 30, cx - 28, bottom - 6, 6, C("#E8473E")).Capsule(cx + 16, bottom - 30, cx + 28, bottom - 6, 6, C("#E8473E"));
                break;
            default: // tree
                ink.Capsule(cx, bottom, cx, bottom - 50, 7, C("#7A4A2A"));
                ink.Paint();
                ink.Circle(cx, bottom - 72, 32, C("#3E9E4A")).Circle(cx - 16, bottom - 56, 20, C("#4DB45A"));
                break;
        }
        // Flushes the last group of whichever case ran; without it those shapes would be queued
        // and never drawn.
        ink.Paint();
    }

    static void PaintCar(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        var ink = new Ink(p) { Width = 2.5f };
        ink.At(0, 0, 1);
        ink.Box(x + 30, y + 10, 90, 36, 12, C("#FFFFFF")).Box(x + 6, y + 30, 148, 32, 10, C("#FFFFFF"));
        ink.Paint();
        // Flat changes only the shape added last, so each window needs its own call.
        ink.Box(x + 40, y + 16, 32, 18, 4, C("#9FDCFF")).Flat().Box(x + 78, y + 16, 32, 18, 4, C("#9FDCFF")).Flat();
        ink.Paint();
        ink.Circle(x + 40, y + 62, 14, C("#2B2D33")).Circle(x + 120, y + 62, 14, C("#2B2D33"));
        ink.Paint();
        ink.Circle(x + 40, y + 62, 5, C("#C9CED8")).Flat().Circle(x + 120, y + 62, 5, C("#C9CED8")).Flat();
        ink.Paint();
    }

    static void PaintBanner(PicturePainter p, RectI r)
    {
        // The inner panel is inset 3 px more and its radius is 3 smaller (11 against 14), which
        // keeps the brown rim equally wide round the corners.
        p.FillRoundRect(r.X + 1, r.Y + 1, r.W - 2, r.H - 2, 14, C("#6B3E1A"));
        p.FillRoundRectGradient(r.X + 4, r.Y + 4, r.W - 8, r.H - 8, 11, C("#FFE7A8"), C("#FFC14D"));
    }

    static void PaintTag(PicturePainter p, RectI r)
    {
        p.FillRoundRect(r.X + 1, r.Y + 1, r.W - 2, r.H - 2, 8, C("#2B2D33"));
    }
}
