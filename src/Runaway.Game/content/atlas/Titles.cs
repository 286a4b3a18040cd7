using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The title pictures: the game's name in chunky painted letters ("RUN / AWAY" for
/// "bg_main_title_en", the Korean name for "bg_main_title", the Chinese for "bg_main_title_zh") with the starter kid running and
/// Mom giving chase underneath. The letters are strokes in a small font of our own, so no font
/// is needed at start-up.
/// </summary>
static class Titles
{
    public const int Width = 600, Height = 400;

    /// <summary>A stroke of a letter: a segment (x0, y0)-(x1, y1), or a ring/arc when R is above 0 (centre x0, y0, angles x1..y1 in degrees).</summary>
    readonly record struct Stroke(float X0, float Y0, float X1, float Y1, float R = 0)
    {
        public static Stroke Arc(float cx, float cy, float r, float a0, float a1) => new(cx, cy, a0, a1, r);
    }

    /// <summary>Latin letters in a box 1 wide (W is 1.3), 1.4 tall, y down.</summary>
    static readonly Dictionary<char, (float width, Stroke[] strokes)> s_latin = new()
    {
        ['R'] = (1f, [new(0, 0, 0, 1.4f), new(0, 0, 0.5f, 0), Stroke.Arc(0.5f, 0.36f, 0.36f, -90, 90), new(0.5f, 0.72f, 0, 0.72f), new(0.45f, 0.72f, 0.95f, 1.4f)]),
        ['U'] = (1f, [new(0, 0, 0, 0.9f), Stroke.Arc(0.5f, 0.9f, 0.5f, 0, 180), new(1, 0.9f, 1, 0)]),
        ['N'] = (1f, [new(0, 1.4f, 0, 0), new(0, 0, 1, 1.4f), new(1, 1.4f, 1, 0)]),
        ['A'] = (1.1f, [new(0, 1.4f, 0.55f, 0), new(0.55f, 0, 1.1f, 1.4f), new(0.22f, 0.92f, 0.88f, 0.92f)]),
        ['W'] = (1.4f, [new(0, 0, 0.33f, 1.4f), new(0.33f, 1.4f, 0.7f, 0.45f), new(0.7f, 0.45f, 1.07f, 1.4f), new(1.07f, 1.4f, 1.4f, 0)]),
        ['Y'] = (1.1f, [new(0, 0, 0.55f, 0.72f), new(1.1f, 0, 0.55f, 0.72f), new(0.55f, 0.72f, 0.55f, 1.4f)]),
    };

    /// <summary>The four syllables of the Korean name, each in a box 1.4 x 1.4, built from their letters.</summary>
    static readonly (float width, Stroke[] strokes)[] s_korean =
    [
        // 런: ㄹ over ㄴ, ㅓ at the right.
        (1.3f, [new(0, 0.02f, 0.62f, 0.02f), new(0.62f, 0.02f, 0.62f, 0.3f), new(0.62f, 0.3f, 0, 0.3f), new(0, 0.3f, 0, 0.6f), new(0, 0.6f, 0.66f, 0.6f),
            new(1.12f, 0, 1.12f, 0.92f), new(0.82f, 0.36f, 1.12f, 0.36f), new(0.12f, 0.86f, 0.12f, 1.36f), new(0.12f, 1.36f, 1.2f, 1.36f)]),
        // 어: ㅇ and ㅓ.
        (1.2f, [Stroke.Arc(0.38f, 0.7f, 0.36f, 0, 360), new(1.12f, 0, 1.12f, 1.4f), new(0.86f, 0.7f, 1.12f, 0.7f)]),
        // 웨: ㅇ over ㅜ, then ㅔ.
        (1.5f, [Stroke.Arc(0.46f, 0.3f, 0.27f, 0, 360), new(0, 0.8f, 0.96f, 0.8f), new(0.48f, 0.8f, 0.48f, 1.36f),
            new(1.16f, 0, 1.16f, 1.4f), new(1.46f, 0, 1.46f, 1.4f), new(0.96f, 0.62f, 1.16f, 0.62f)]),
        // 이: ㅇ and ㅣ.
        (1.1f, [Stroke.Arc(0.38f, 0.7f, 0.36f, 0, 360), new(1.05f, 0, 1.05f, 1.4f)]),
    ];

    /// <summary>The Chinese name, 快逃吧, each character in a box 1.45 x 1.4, simplified to strokes a thick brush can carry.</summary>
    static readonly (float width, Stroke[] strokes)[] s_chinese =
    [
        // 快: 忄 at the left, 夬 at the right.
        (1.45f, [new(0.24f, 0, 0.24f, 1.4f), new(0.04f, 0.4f, 0.1f, 0.72f), new(0.4f, 0.38f, 0.46f, 0.5f),
            new(0.66f, 0.3f, 1.22f, 0.3f), new(1.22f, 0.3f, 1.22f, 0.66f), new(0.56f, 0.66f, 1.45f, 0.66f),
            new(0.96f, 0.02f, 0.96f, 0.66f), new(0.96f, 0.66f, 0.6f, 1.38f), new(1.02f, 0.88f, 1.42f, 1.36f)]),
        // 逃: 兆 over 辶.
        (1.5f, [new(0.82f, 0.04f, 0.82f, 0.72f), new(0.82f, 0.72f, 0.62f, 1.02f), new(1.08f, 0.04f, 1.08f, 0.9f), new(1.08f, 0.9f, 1.4f, 0.9f),
            new(0.52f, 0.22f, 0.66f, 0.38f), new(0.5f, 0.8f, 0.68f, 0.56f), new(1.36f, 0.18f, 1.22f, 0.36f), new(1.22f, 0.52f, 1.42f, 0.7f),
            new(0.08f, 0.1f, 0.2f, 0.24f), new(0, 0.56f, 0.24f, 0.56f), new(0.24f, 0.56f, 0.24f, 1.1f), new(0.24f, 1.1f, 0.48f, 1.32f), new(0.48f, 1.32f, 1.5f, 1.32f)]),
        // 吧: 口 at the left, 巴 at the right.
        (1.45f, [new(0, 0.38f, 0, 0.98f), new(0, 0.38f, 0.4f, 0.38f), new(0.4f, 0.38f, 0.4f, 0.98f), new(0, 0.96f, 0.4f, 0.96f),
            new(0.58f, 0.1f, 1.3f, 0.1f), new(1.3f, 0.1f, 1.3f, 0.72f), new(0.58f, 0.72f, 1.3f, 0.72f), new(0.94f, 0.1f, 0.94f, 0.72f),
            new(0.58f, 0.1f, 0.58f, 1.2f), new(0.58f, 1.2f, 0.74f, 1.36f), new(0.74f, 1.36f, 1.42f, 1.36f), new(1.42f, 1.36f, 1.42f, 1.14f)]),
    ];

    public static void Add(AtlasBuilder b)
    {
        b.Add("bg_main_title_en", Width, Height, (p, r) => Paint(p, r, [Line("RUN"), Line("AWAY")], 0.2f));
        b.Add("bg_main_title", Width, Height, (p, r) => Paint(p, r, [s_korean], 0.15f));
        b.Add("bg_main_title_zh", Width, Height, (p, r) => Paint(p, r, [s_chinese], 0.1f));
    }

    static (float, Stroke[])[] Line(string word) => word.Select(ch => s_latin[ch]).ToArray();

    static void Paint(PicturePainter p, RectI r, (float width, Stroke[] strokes)[][] lines, float stroke)
    {
        var ink = new Ink(p);
        float x0 = r.X, y0 = r.Y;
        // Sizes: every line as wide as it may be, the whole block in the upper part of the picture.
        const float gap = 0.32f, lineGap = 0.35f;
        float widest = lines.Max(l => l.Sum(g => g.width) + gap * (l.Length - 1));
        float unit = MathF.Min((Width - 80) / widest, 222f / (lines.Length * 1.4f + (lines.Length - 1) * lineGap));
        float blockH = unit * (lines.Length * 1.4f + (lines.Length - 1) * lineGap);
        float top = y0 + 18 + (222 - blockH) / 2;

        var letters = new List<(float x, float y, float tilt, Stroke[] strokes)>();
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float lw = (line.Sum(g => g.width) + gap * (line.Length - 1)) * unit;
            float x = x0 + (Width - lw) / 2, y = top + li * (1.4f + lineGap) * unit;
            for (int gi = 0; gi < line.Length; gi++)
            {
                // Letters bob up and down and lean a little, as if they ran too.
                float bob = (gi % 2 == 0 ? -1 : 1) * unit * 0.06f, tilt = (gi % 2 == 0 ? -4 : 4);
                letters.Add((x, y + bob, tilt, line[gi].strokes));
                x += (line[gi].width + gap) * unit;
            }
        }
        float rad = stroke * unit * 1.0f;
        // A deep shadow, then the outlined letters with a warm gradient, then a shine.
        foreach (var (lx, ly, tilt, strokes) in letters)
        {
            ink.Width = 0;
            ink.At(lx + unit * 0.06f, ly + unit * 0.1f, unit, tilt);
            foreach (var s in strokes) Put(ink, s, rad / unit + 0.1f, C("#7A3B12"));
            ink.Paint();
        }
        foreach (var (lx, ly, tilt, strokes) in letters)
        {
            ink.Width = 6;
            ink.At(lx, ly, unit, tilt);
            var fill = Gradient;
            foreach (var s in strokes) Put(ink, s, rad / unit, fill);
            ink.Paint();
        }
        foreach (var (lx, ly, tilt, strokes) in letters)
        {
            ink.At(lx, ly, unit, tilt);
            foreach (var s in strokes)
                if (s.R == 0) ink.Capsule(s.X0 - 0.04f, s.Y0 - 0.04f, s.X1 - 0.04f, s.Y1 - 0.04f, rad / unit * 0.28f, new Color(1, 1, 1, 0.55f)).Flat();
            ink.Paint();
        }

        // Under the name: the starter kid running to the right with Mom hot on the heels.
        float ground = y0 + Height - 18;
        p.FillEllipse(x0 + 380, ground, 40, 8, new Color(0.1f, 0.1f, 0.3f, 0.2f));
        p.FillEllipse(x0 + 205, ground, 46, 9, new Color(0.1f, 0.1f, 0.3f, 0.2f));
        for (int i = 0; i < 3; i++) p.Line(x0 + 300 - i * 12, ground - 62 + i * 18, x0 + 336 - i * 12, ground - 62 + i * 18, 6, new Color(1, 1, 1, 0.85f));
        ink.Width = 3.5f;
        ink.At(x0 + 382, ground - 76, 20, 12);
        Figures.Child(ink, Figures.Runner(0), Pose.Run, Face.Scared);
        ink.At(x0 + 208, ground - 96, 18, 6);
        Figures.Mom(ink, new Pose(160, -30, 28, -22));
    }

    /// <summary>Yellow at a letter's top (local y 0) to orange at its foot (1.4).</summary>
    static readonly Func<float, float, Color> Gradient = (_, y) => Color.Lerp(C("#FFE45C"), C("#FF8A1F"), Math.Clamp(y / 1.4f, 0, 1));

    static void Put(Ink ink, Stroke s, float radius, Color c) => Put(ink, s, radius, (_, _) => c);

    static void Put(Ink ink, Stroke s, float radius, Func<float, float, Color> fill)
    {
        if (s.R > 0)
        {
            float a0 = s.X1, a1 = s.Y1;
            var sdf = a1 - a0 >= 360
                ? (Func<float, float, float>)((x, y) => MathF.Abs(MathF.Sqrt((x - s.X0) * (x - s.X0) + (y - s.Y0) * (y - s.Y0)) - s.R) - radius)
                : Sd.Arc(s.X0, s.Y0, s.R, a0, a1, radius);
            float e = s.R + radius;
            ink.Shape(s.X0 - e, s.Y0 - e, s.X0 + e, s.Y0 + e, sdf, fill);
        }
        else
        {
            float m = radius;
            ink.Shape(MathF.Min(s.X0, s.X1) - m, MathF.Min(s.Y0, s.Y1) - m, MathF.Max(s.X0, s.X1) + m, MathF.Max(s.Y0, s.Y1) + m, Sd.Capsule(s.X0, s.Y0, s.X1, s.Y1, radius, radius), fill);
        }
    }
}
