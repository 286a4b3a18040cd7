using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The result screen's mock front page and its two advert boxes. The page is blank where the
/// screen puts things: in page pixels (top-left origin, 480 x 640) the masthead band is
/// y 18..104, line 1 sits on y 128, the photograph of the run goes in <see cref="Photo"/>, the
/// character's cut-in in <see cref="Picture"/>, the advert box in <see cref="Advert"/>, and
/// the grey lines are make-believe columns of print.
/// </summary>
static class Newspaper
{
    public const int Width = 480, Height = 640;
    public static readonly RectI Photo = new(28, 160, 228, 304);
    public static readonly RectI Picture = new(276, 160, 176, 176);
    public static readonly RectI Advert = new(276, 470, 176, 132);

    static readonly Color Paper = C("#FBF6E9"), Print = C("#3A3436"), Faint = C("#D8D0C0");

    public static void Add(AtlasBuilder b)
    {
        b.Add("sprite_newspaper", Width, Height, Page);
        b.Add("sprite_newspager_ads", 200, 150, (p, r) => Ad(p, r, false));
        b.Add("sprite_newspager_ads_kr", 200, 150, (p, r) => Ad(p, r, true));
    }

    static void Page(PicturePainter p, RectI r)
    {
        float x = r.X, y = r.Y;
        p.FillRect(x + 6, y + 8, Width - 8, Height - 8, new Color(0, 0, 0, 0.25f));
        p.FillRect(x, y, Width - 6, Height - 8, Paper);
        // Masthead: double rules above and below a dark band the title label sits on.
        p.FillRect(x + 20, y + 14, Width - 46, 3, Print);
        p.FillRect(x + 20, y + 20, Width - 46, 1, Print);
        p.FillRect(x + 20, y + 26, Width - 46, 70, C("#2F2A2C"));
        p.FillRect(x + 20, y + 100, Width - 46, 1, Print);
        p.FillRect(x + 20, y + 104, Width - 46, 3, Print);
        // Stars on the band's ends, a little decoration.
        var ink = new Ink(p) { Width = 0 };
        ink.Star(x + 42, y + 61, 13, 5.5f, 5, 0, C("#FFD23F")).Star(x + Width - 48, y + 61, 13, 5.5f, 5, 0, C("#FFD23F"));
        ink.Paint();
        // Photo and picture frames.
        Frame(p, x + Photo.X, y + Photo.Y, Photo.W, Photo.H);
        Frame(p, x + Picture.X, y + Picture.Y, Picture.W, Picture.H);
        // Columns of print.
        for (int i = 0; i < 6; i++)
        {
            float ly = y + Picture.Y + Picture.H + 18 + i * 19;
            if (ly > y + Advert.Y - 14) break;
            p.FillRoundRect(x + Picture.X, ly, Picture.W - (i % 3) * 22, 6, 3, Faint);
        }
        for (int i = 0; i < 5; i++) p.FillRoundRect(x + Photo.X, y + Photo.Y + Photo.H + 26 + i * 19, Photo.W - (i % 2) * 30, 6, 3, Faint);
        p.FillRect(x + 20, y + Height - 30, Width - 46, 2, Print);
    }

    static void Frame(PicturePainter p, float x, float y, float w, float h)
    {
        p.FillRect(x - 4, y - 4, w + 8, h + 8, Print);
        p.FillRect(x, y, w, h, C("#E9E2D2"));
    }

    /// <summary>A make-believe advert: running shoes, or for Korean players a bowl of noodles; no words.</summary>
    static void Ad(PicturePainter p, RectI r, bool korean)
    {
        float x = r.X, y = r.Y, w = r.W, h = r.H;
        var bg = korean ? C("#FFE3D6") : C("#DDF3FF");
        var rim = korean ? C("#E8473E") : C("#2F86E0");
        p.FillRect(x, y, w, h, rim);
        p.FillRect(x + 5, y + 5, w - 10, h - 10, bg);
        // A dashed cut-out line.
        for (float dx = 10; dx < w - 14; dx += 14) { p.FillRect(x + dx, y + 11, 7, 2, rim); p.FillRect(x + dx, y + h - 13, 7, 2, rim); }
        var ink = new Ink(p) { Width = 3 };
        ink.Star(x + 32, y + 40, 20, 13, 12, 0, C("#FFD23F"));
        ink.Paint();
        ink.At(x + 100, y + 78, 1);
        if (korean)
        {
            ink.Capsule(-8, -44, 30, -8, 3, C("#8A5A34")).Capsule(4, -48, 36, -6, 3, C("#8A5A34"));
            ink.Shape(-46, -10, 46, 40, (px, py) => MathF.Max(Sd.Ellipse(0, -4, 46, 42)(px, py), -4 - py), C("#FFFFFF"));
            ink.Paint();
            ink.Ellipse(0, -4, 40, 8, C("#F2B45A")).Flat();
            for (int i = 0; i < 4; i++) ink.Arc(-18 + i * 12, -6, 6, 180, 360, 2.5f, C("#FFE3A0")).Flat();
            ink.Circle(20, -8, 7, C("#FFFFFF")).Flat().Circle(20, -8, 3.5f, C("#FFC23D")).Flat();
            ink.Box(-30, 8, 60, 6, 3, C("#E8473E")).Flat();
        }
        else
        {
            ink.Poly(C("#FF5A4E"), -50, 22, -46, -14, -24, -20, -4, 2, 38, 10, 50, 24);
            ink.Box(-54, 18, 110, 16, 8, C("#FFFFFF"));
            ink.Paint();
            for (int i = 0; i < 3; i++) ink.Capsule(-34 + i * 9, -10 + i * 4, -24 + i * 9, -14 + i * 4, 2.2f, C("#FFFFFF")).Flat();
            ink.Poly(C("#FFD23F"), 0, 8, 32, 14, 6, 20).Flat();
        }
        ink.Paint();
        for (int i = 0; i < 3; i++) p.FillRoundRect(x + 130, y + 30 + i * 12, 44 - i * 8, 5, 2.5f, rim.WithAlpha(0.5f));
    }
}
