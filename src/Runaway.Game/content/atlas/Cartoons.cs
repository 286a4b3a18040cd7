using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The comic panels of the "Cartoon" atlas: for every runner how the run ended (knocked flying
/// by a car, or caught by Mom with her slipper), the three panels of the intro comic and the
/// pictures of the review and quit notices. Speech is left to the labels.
/// </summary>
static class Cartoons
{
    public const int Width = 240, Height = 180;

    static readonly Color Frame = C("#3A2B30"), White = C("#FFFFFF"), Road = C("#6E7684"), RoadEdge = C("#E8DCC8"),
        Burst = C("#FFE04D"), BurstIn = C("#FF8A3D"), Gold = C("#FFD23F"), Vein = C("#E8473E");

    static readonly Color[] s_cars = [C("#FF5A4E"), C("#3D8BFF"), C("#FFC23D"), C("#36C27A"), C("#A66BFF"), C("#FF7FB5")];

    /// <summary>Sky top, sky bottom and verge of the five road themes the panels cycle through.</summary>
    static readonly (Color top, Color bottom, Color verge)[] s_themes =
    [
        (C("#5EC2F5"), C("#CDF1FF"), C("#7FD86C")),
        (C("#FFB65E"), C("#FFE7B0"), C("#F0CE86")),
        (C("#8FB8F0"), C("#E8F3FF"), C("#F4F8FF")),
        (C("#4FD1E8"), C("#D4FBFF"), C("#F2DDA4")),
        (C("#8C9BF5"), C("#E2E4FF"), C("#9FE08A")),
    ];

    static void Panel(PicturePainter p, RectI r, Func<float, float, Color> sky, float horizon, Color verge, Color road)
    {
        float x = r.X + 3, y = r.Y + 3, w = r.W - 6, h = r.H - 6;
        p.FillRoundRect(x, y, w, h, 16, Frame);
        p.FillRoundRect(x + 4, y + 4, w - 8, h - 8, 12, (px, py) => py < horizon ? sky(px, py) : py < horizon + 14 ? verge : road);
        // Road edge and dashes.
        p.FillRect(x + 4, horizon + 14, w - 8, 4, RoadEdge);
        for (int i = 0; i < 5; i++) p.FillRoundRect(x + 12 + i * 50, horizon + 38, 28, 5, 2.5f, new Color(1, 1, 1, 0.85f));
    }

    static void Sun(PicturePainter p, float cx, float cy, float r)
    {
        p.FillCircle(cx, cy, r * 1.45f, new Color(1, 0.97f, 0.7f, 0.35f));
        p.FillCircle(cx, cy, r, C("#FFE46B"));
    }

    static void Cloud(PicturePainter p, float cx, float cy, float s)
    {
        var c = new Color(1, 1, 1, 0.95f);
        p.FillEllipse(cx, cy + 4 * s, 26 * s, 9 * s, c);
        p.FillCircle(cx - 10 * s, cy, 10 * s, c);
        p.FillCircle(cx + 5 * s, cy - 5 * s, 13 * s, c);
    }

    /// <summary>A little car seen from the side, front to the right; (x, ground) is the middle of its bottom.</summary>
    static void Car(Ink ink, float x, float ground, float s, Color body)
    {
        ink.At(x, ground, s);
        ink.Box(-2.2f, -1.55f, 4.4f, 1.05f, 0.4f, body);
        ink.Box(-1.35f, -2.35f, 2.45f, 1.0f, 0.45f, body);
        ink.Paint();
        ink.Box(-1.1f, -2.12f, 0.95f, 0.62f, 0.2f, C("#BFE9FF"));
        ink.Box(0.02f, -2.12f, 0.85f, 0.62f, 0.2f, C("#BFE9FF"));
        ink.Box(-2.3f, -0.82f, 0.45f, 0.3f, 0.12f, C("#E4E7EE"));
        ink.Box(1.85f, -0.82f, 0.5f, 0.3f, 0.12f, C("#E4E7EE"));
        ink.Ellipse(1.98f, -1.25f, 0.2f, 0.16f, C("#FFF3A0"));
        ink.Paint();
        ink.Box(-0.1f, -1.35f, 0.35f, 0.08f, 0.04f, MeshBuilder.Shade(body, 0.7f)).Flat();
        ink.Box(-2.0f, -1.45f, 3.6f, 0.18f, 0.09f, Lighter(body, 0.35f)).Flat();
        foreach (float wx in new[] { -1.25f, 1.25f }) { ink.Circle(wx, -0.45f, 0.55f, C("#2F3440")); ink.Circle(wx, -0.45f, 0.24f, C("#C9D1DC")); }
        ink.Paint();
    }

    static void SpeedLines(PicturePainter p, float x0, float x1, float y, int n, float gap, Color c)
    {
        for (int i = 0; i < n; i++)
        {
            float len = (x1 - x0) * (0.6f + 0.4f * ((i * 7) % 5) / 4f);
            p.Line(x1 - len, y + i * gap, x1, y + i * gap, 3, c);
        }
    }

    static void Shadow(PicturePainter p, float cx, float cy, float rx) => p.FillEllipse(cx, cy, rx, rx * 0.28f, new Color(0.1f, 0.1f, 0.2f, 0.22f));

    /// <summary>Hit by a car: the car from the left, a bang, the runner tumbling through the air with stars round the head.</summary>
    public static void Pain(PicturePainter p, RectI r, int index)
    {
        var theme = s_themes[index % s_themes.Length];
        float x = r.X, y = r.Y, horizon = y + 112;
        Panel(p, r, (_, py) => Color.Lerp(theme.top, theme.bottom, Math.Clamp((py - y) / (horizon - y), 0, 1)), horizon, theme.verge, Road);
        Sun(p, x + 205, y + 30, 13);
        Cloud(p, x + 50 + index % 3 * 20, y + 30, 0.9f);
        Cloud(p, x + 150, y + 52, 0.6f);
        var ink = new Ink(p) { Width = 2.5f };
        var look = Figures.Runner(index);
        float ground = horizon + 46;

        // The car rushes in from the left.
        SpeedLines(p, x + 8, x + 40, ground - 38, 3, 10, new Color(1, 1, 1, 0.9f));
        Car(ink, x + 62, ground, 13f, s_cars[index % s_cars.Length]);
        // The bang where they met.
        ink.At(0, 0, 1);
        ink.Star(x + 110, ground - 34, 28, 15, 11, 8, Burst);
        ink.Paint();
        ink.Star(x + 110, ground - 34, 16, 8, 9, 0, BurstIn).Flat();
        ink.Paint();

        // The runner flies up and away, tumbling.
        float fx = x + 176, fy = y + 58;
        Shadow(p, fx + 6, ground + 4, 24);
        for (int i = 0; i < 3; i++) p.StrokeArc(fx - 34, fy + 18, 18 + i * 7, MathF.PI * 0.75f, MathF.PI * 1.1f, 2.5f, new Color(1, 1, 1, 0.9f));
        ink.At(fx, fy, 16.5f, 28);
        Figures.Child(ink, look, Pose.Flail, Face.Dizzy);
        // Stars circling the head.
        ink.At(0, 0, 1);
        var (hx, hy) = (fx, fy);
        for (int i = 0; i < 3; i++)
        {
            float a = -MathF.PI * 0.5f + (i - 1) * 0.9f;
            ink.Star(hx + MathF.Cos(a) * 36, hy + MathF.Sin(a) * 30 - 6, 7.5f, 3.2f, 5, i * 20, Gold);
        }
        ink.Width = 2;
        ink.Paint();
    }

    /// <summary>Caught by Mom: she holds the runner by the collar with her slipper up; the runner wails and runs on the spot.</summary>
    public static void Punishment(PicturePainter p, RectI r, int index)
    {
        float x = r.X, y = r.Y, horizon = y + 112;
        var verge = s_themes[index % s_themes.Length].verge;
        Panel(p, r, (px, py) =>
        {
            // A warm evening sky with soft rays: trouble at home time.
            float t = Math.Clamp((py - y) / (horizon - y), 0, 1);
            var c = Color.Lerp(C("#FF9FB2"), C("#FFE3C4"), t);
            float a = MathF.Atan2(py - (y + 40), px - (x + 80));
            return MathF.Sin(a * 14) > 0.5f ? Color.Lerp(c, White, 0.18f) : c;
        }, horizon, verge, Road);
        var ink = new Ink(p) { Width = 2.5f };
        float ground = horizon + 50;

        // The runner, lifted a little and running in the air, drawn first so Mom's hand holds the collar.
        float cx = x + 150, cy = ground - 70;
        Shadow(p, cx, ground + 2, 22);
        Shadow(p, x + 92, ground + 2, 32);
        for (int i = 0; i < 3; i++) p.FillCircle(cx - 14 + i * 14, ground - 4 - (i % 2) * 5, 6 + (i % 2) * 2, new Color(1, 1, 1, 0.8f));
        ink.At(cx, cy, 16, 10);
        Figures.Child(ink, Figures.Runner(index), new Pose(150, 140, 55, -35), Face.Cry);
        // Sweat drops.
        ink.At(0, 0, 1);
        ink.Ellipse(cx + 28, cy - 22, 4, 6, C("#9FDCFF")).Ellipse(cx + 36, cy - 6, 3.5f, 5, C("#9FDCFF"));
        ink.Width = 1.5f; ink.Paint(); ink.Width = 2.5f;

        // Mom, slipper raised.
        float mx = x + 92, my = ground - 84;
        ink.At(mx, my, 16.5f);
        Figures.Mom(ink, new Pose(165, 84, 6, 6));
        // Her cross vein and the slipper's swish.
        ink.At(mx + 22, my - 20, 1);
        foreach (float a in new[] { 0f, 90f, 180f, 270f })
        {
            float ra = a * MathF.PI / 180;
            ink.Capsule(MathF.Cos(ra) * 3, MathF.Sin(ra) * 3, MathF.Cos(ra + 0.35f) * 8, MathF.Sin(ra + 0.35f) * 8, 2f, Vein).Flat();
        }
        ink.Paint();
        for (int i = 0; i < 3; i++) p.StrokeArc(mx - 22, my - 4, 30 + i * 6, MathF.PI * 1.1f, MathF.PI * 1.4f, 2.5f, new Color(1, 1, 1, 0.9f));
    }

    // --- the intro comic and the notice pictures ------------------------------------------

    public const int IntroWidth = 600, IntroHeight = 300;

    /// <summary>A box in panel pixels (top-left origin, y down).</summary>
    public readonly record struct PanelBox(float X0, float Y0, float X1, float Y1)
    {
        public bool Overlaps(PanelBox o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
    }

    /// <summary>A figure of the intro: its head's centre and scale in panel pixels, and its lean.</summary>
    public readonly record struct IntroFigure(bool Mom, float X, float Y, float Scale, float Turn = 0, bool Slipper = false)
    {
        internal Look Look => Mom ? Figures.MomLook : Figures.Runner(0);

        /// <summary>The head with its hair or hat, and a slipper raised above it, boxed with a little
        /// to spare for the lean: what the speech balloons keep off.</summary>
        public PanelBox Head
        {
            get
            {
                float s = Scale * 1.1f, half = MathF.Max(1.3f, Figures.HatHalfWidth(Look)) * s;
                var box = new PanelBox(X - half, Y + Figures.HatTop(Look) * s, X + half, Y + 1.1f * s);
                return Slipper ? box with { X0 = X - 2.1f * s, Y0 = MathF.Min(box.Y0, Y - 2.3f * s) } : box;
            }
        }
    }

    /// <summary>Who stands where in the intro's three panels; the painting and the balloons' test
    /// both read it.</summary>
    public static readonly IntroFigure[][] IntroFigures =
    [
        [new(true, 140, 98, 24), new(false, 430, 150, 22)],
        [new(false, 250, 140, 22), new(true, 520, 106, 22)],
        [new(false, 445, 140, 30, 12), new(true, 205, 110, 26, 8, Slipper: true)],
    ];

    /// <summary>What else in each panel a balloon must not cover: the window, the door Mom stands in
    /// with her shock lines, the sun.</summary>
    public static readonly PanelBox[][] IntroKeepClear =
    [
        [new(232, 92, 292, 142)],
        [new(470, 30, 570, 220), new(452, 44, 488, 64)],
        [new(506, 26, 554, 74)],
    ];

    /// <summary>The panel's frame, and the inside that a balloon keeps to.</summary>
    public const float IntroFrame = 8;

    /// <summary>Where the intro's first panel leaves the plate for the food sprite (panel pixels, centre).</summary>
    public static readonly (float X, float Y) IntroPlate = (300, 178);

    public static void AddOthers(AtlasBuilder b)
    {
        b.Add("cartoon_intro_00", IntroWidth, IntroHeight, Dinner);
        b.Add("cartoon_intro_01", IntroWidth, IntroHeight, Doggy);
        b.Add("cartoon_intro_02", IntroWidth, IntroHeight, Chase);
        b.Add("notice_review", 400, 260, Review);
        b.Add("notice_quit", 400, 260, Quit);
    }

    static void Room(PicturePainter p, RectI r, Color wall)
    {
        float x = r.X + 3, y = r.Y + 3, w = r.W - 6, h = r.H - 6;
        p.FillRoundRect(x, y, w, h, 20, Frame);
        float floor = y + h * 0.72f;
        p.FillRoundRect(x + 5, y + 5, w - 10, h - 10, 15, (px, py) => py > floor ? C("#E8C9A0") : ((int)((px - x) / 26) % 2 == 0 ? wall : Lighter(wall, 0.25f)));
        p.FillRect(x + 5, floor - 6, w - 10, 6, C("#C99A6A"));
    }

    static void Table(Ink ink, float cx, float top, float half)
    {
        ink.At(0, 0, 1);
        ink.Box(cx - half + 14, top + 14, 14, 70, 4, C("#A8652C")).Box(cx + half - 28, top + 14, 14, 70, 4, C("#A8652C"));
        ink.Box(cx - half, top, 2 * half, 22, 8, C("#C07A3A"));
        ink.Paint();
        ink.Box(cx - half + 6, top + 3, 2 * half - 12, 6, 3, C("#D9975A")).Flat();
        ink.Paint();
    }

    static void At(Ink ink, RectI r, IntroFigure f) => ink.At(r.X + f.X, r.Y + f.Y, f.Scale, f.Turn);

    /// <summary>Panel 1: Mom brings dinner (the food sprite goes on the plate); the child pulls a face.</summary>
    static void Dinner(PicturePainter p, RectI r)
    {
        Room(p, r, C("#FFE9B8"));
        float x = r.X, y = r.Y;
        var ink = new Ink(p) { Width = 3 };
        // A small window with the evening sky, between the two and under their balloons.
        var win = IntroKeepClear[0][0];
        ink.Box(x + win.X0, y + win.Y0, win.X1 - win.X0, win.Y1 - win.Y0, 6, C("#FFB68A")).Paint();
        float wx = (win.X0 + win.X1) / 2, wy = (win.Y0 + win.Y1) / 2;
        ink.Capsule(x + wx, y + win.Y0, x + wx, y + win.Y1, 3, White).Capsule(x + win.X0, y + wy, x + win.X1, y + wy, 3, White).Paint();
        var (mom, kid) = (IntroFigures[0][0], IntroFigures[0][1]);
        At(ink, r, mom);
        Figures.Mom(ink, new Pose(70, 55, 5, 5), Face.Happy, slipper: false);
        At(ink, r, kid);
        Figures.Child(ink, kid.Look, new Pose(40, 40, 5, 5), Face.Scared);
        Table(ink, x + 360, y + 192, 150);
        ink.At(0, 0, 1);
        ink.Ellipse(x + IntroPlate.X, y + IntroPlate.Y + 10, 60, 14, White).Paint();
        ink.Ellipse(x + IntroPlate.X, y + IntroPlate.Y + 8, 44, 8, C("#EEF2F7")).Flat().Paint();
    }

    /// <summary>Panel 2: the child slips the food to the dog while Mom is looking.</summary>
    static void Doggy(PicturePainter p, RectI r)
    {
        Room(p, r, C("#D8F0FF"));
        float x = r.X, y = r.Y;
        var ink = new Ink(p) { Width = 3 };
        Table(ink, x + 200, y + 192, 150);
        var (kid, mom) = (IntroFigures[1][0], IntroFigures[1][1]);
        At(ink, r, kid);
        Figures.Child(ink, kid.Look, new Pose(20, 100, 5, 5), Face.Happy);
        // The dog, happy to help.
        ink.At(x + 360, y + 238, 1);
        var fur = C("#C98B52");
        ink.Ellipse(0, 0, 40, 22, fur).Capsule(-26, 10, -28, 32, 7, fur).Capsule(24, 10, 26, 32, 7, fur).Capsule(-38, -6, -56, -26, 6, 3, fur);
        ink.Circle(40, -20, 22, fur).Ellipse(30, -34, 8, 16, C("#8A5A34"));
        ink.Paint();
        ink.Circle(48, -24, 3.5f, Frame).Flat().Circle(60, -16, 4, Frame).Flat().Ellipse(54, -4, 6, 4, C("#FF7F8A")).Flat().Paint();
        // Green crumbs flying into its mouth.
        ink.At(0, 0, 1);
        for (int i = 0; i < 3; i++) ink.Circle(x + 392 + i * 9, y + 210 - i * 8, 5, C("#3FA84A"));
        ink.Paint();
        // Mom at the door, shocked.
        var door = IntroKeepClear[1][0];
        ink.Box(x + door.X0, y + door.Y0, door.X1 - door.X0, door.Y1 - door.Y0, 6, C("#A8652C")).Paint();
        ink.Box(x + door.X0 + 8, y + door.Y0 + 8, door.X1 - door.X0 - 16, door.Y1 - door.Y0 - 8, 4, C("#FFF3D6")).Paint();
        At(ink, r, mom);
        Figures.Mom(ink, new Pose(150, 150, 4, 4), Face.Angry, slipper: false);
        ink.At(x + 470, y + 76, 1);
        foreach (float a in new[] { -30f, 0f, 30f }) { float ra = (a - 90) * MathF.PI / 180; ink.Capsule(MathF.Cos(ra) * 16, MathF.Sin(ra) * 16, MathF.Cos(ra) * 30, MathF.Sin(ra) * 30, 3, Vein).Flat(); }
        ink.Paint();
    }

    /// <summary>Panel 3: the chase begins.</summary>
    static void Chase(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y, horizon = y + 190;
        Panel(p, r, (_, py) => Color.Lerp(C("#5EC2F5"), C("#CDF1FF"), Math.Clamp((py - y) / (horizon - y), 0, 1)), horizon, C("#7FD86C"), Road);
        Sun(p, x + 530, y + 50, 22);
        Cloud(p, x + 120, y + 50, 1.3f);
        Cloud(p, x + 330, y + 80, 0.9f);
        float ground = horizon + 70;
        Shadow(p, x + 440, ground, 36);
        Shadow(p, x + 200, ground, 40);
        for (int i = 0; i < 4; i++) p.Line(x + 330 - i * 14, ground - 120 + i * 24, x + 380 - i * 14, ground - 120 + i * 24, 6, new Color(1, 1, 1, 0.9f));
        var ink = new Ink(p) { Width = 3 };
        var (kid, mom) = (IntroFigures[2][0], IntroFigures[2][1]);
        At(ink, r, kid);
        Figures.Child(ink, kid.Look, Pose.Run, Face.Scared);
        At(ink, r, mom);
        Figures.Mom(ink, new Pose(165, -30, 28, -22));
        for (int i = 0; i < 3; i++) p.StrokeArc(x + 180, ground - 170, 50 + i * 9, MathF.PI * 1.1f, MathF.PI * 1.4f, 3.5f, new Color(1, 1, 1, 0.9f));
    }

    /// <summary>The review request: the starter kid holds up a big gold star.</summary>
    static void Review(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        p.FillRoundRect(x + 3, y + 3, r.W - 6, r.H - 6, 24, (px, py) =>
        {
            float a = MathF.Atan2(py - (y + 120), px - (x + 200));
            return MathF.Sin(a * 10) > 0 ? C("#FFF1B8") : C("#FFE27A");
        });
        var ink = new Ink(p) { Width = 3 };
        ink.At(x + 200, y + 108, 26);
        Figures.Child(ink, Figures.Runner(0), new Pose(150, 150, 10, 10), Face.Happy);
        ink.At(0, 0, 1);
        ink.Star(x + 200, y + 40, 36, 16, 5, 0, Gold);
        ink.Paint();
        ink.Star(x + 197, y + 36, 16, 7, 5, 0, C("#FFF3A0")).Flat();
        foreach (var (sx, sy, s) in new[] { (70f, 60f, 14f), (330f, 70f, 12f), (90f, 180f, 10f), (320f, 190f, 13f) }) ink.Star(x + sx, y + sy, s, s * 0.45f, 5, 15, C("#FF9A1F"));
        ink.Paint();
    }

    /// <summary>The quit confirmation: the kid tiptoes away while Mom peeks round the corner.</summary>
    static void Quit(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        p.FillRoundRect(x + 3, y + 3, r.W - 6, r.H - 6, 24, (_, py) => Color.Lerp(C("#C9E8FF"), C("#EAF6FF"), Math.Clamp((py - y) / r.H, 0, 1)));
        var ink = new Ink(p) { Width = 3 };
        ink.At(x + 130, y + 110, 26, -6);
        Figures.Child(ink, Figures.Runner(0), new Pose(150, 40, 20, -10), Face.Happy);
        // A wall on the right with Mom's head and slipper poking out.
        ink.At(0, 0, 1);
        ink.Box(x + 300, y + 3, 97, r.H - 6, 0, C("#F0C48A"));
        ink.Paint();
        ink.At(x + 300, y + 120, 28);
        Figures.Head(ink, Figures.MomLook, Face.Angry);
        ink.At(0, 0, 1);
        ink.Box(x + 318, y + 3, 79, r.H - 6, 0, C("#F0C48A"));
        ink.Paint();
        for (int i = 0; i < 4; i++) p.FillRect(x + 318, y + 30 + i * 60, 79, 4, C("#D9A066"));
        ink.Capsule(x + 290, y + 200, x + 268, y + 150, 9, 12, C("#3DA5FF"));
        ink.Paint();
    }
}
