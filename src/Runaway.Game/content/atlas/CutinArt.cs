using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The boost cut-ins ("Cutin" atlas): per character a comic burst background
/// "sprite_cutin_bg_NNNN" in the colours of its clothes and a shouting portrait
/// "sprite_cutin_NNNN", its collection portrait with another face (the newspaper shows it too). Painted on a worker thread; shown only during a boost, seconds into a run.
/// </summary>
public static class CutinArt
{
    public const string AtlasName = "Cutin";
    public const int BgW = 256, BgH = 120, PicSize = 160;
    static Task<SpriteAtlas>? s_task;
    static readonly object s_lock = new();

    public static void Begin()
    {
        lock (s_lock) s_task ??= Task.Run(Paint);
    }

    /// <summary>Registers the atlas, waiting for the painting if it is still under way.</summary>
    public static void Register()
    {
        Begin();
        Task<SpriteAtlas> t;
        lock (s_lock) t = s_task!;
        var atlas = t.Result;
        if (Resources.GetAtlas(AtlasName) != atlas) Resources.RegisterAtlas(atlas);
    }

    static string D4(int i) => i.ToString("0000", CultureInfo.InvariantCulture);
    static Color Hex(string h) => Color.FromHex(h);

    static SpriteAtlas Paint()
    {
        var b = new AtlasBuilder(AtlasName, 2048);
        for (int i = 0; i < 25; i++)
        {
            int k = i;
            var look = CutinLook.Of(k);
            b.Add("sprite_cutin_bg_" + D4(k), BgW, BgH, (p, r) => Burst(p, r, look, k));
            b.Add("sprite_cutin_" + D4(k), PicSize, PicSize, (p, r) => Portrait(p, r, k));
        }
        var atlas = b.Build();
        atlas.Picture.Smooth = true;
        return atlas;
    }

    /// <summary>Rays in the character's colours round a jagged white star, with halftone dots.</summary>
    static void Burst(PicturePainter p, RectI r, CutinLook l, int seed)
    {
        float cx = r.X + r.W * 0.62f, cy = r.Y + r.H * 0.5f;
        var a = l.Top;
        var bcol = Color.Lerp(l.Trim, Color.White, 0.35f);
        p.FillRect(r.X, r.Y, r.W, r.H, a);
        const int rays = 18;
        for (int k = 0; k < rays; k += 2)
        {
            float a0 = k * MathF.Tau / rays + seed * 0.07f, a1 = (k + 1) * MathF.Tau / rays + seed * 0.07f;
            p.FillPolygon(new[] { cx, cy, cx + 400 * MathF.Cos(a0), cy + 400 * MathF.Sin(a0), cx + 400 * MathF.Cos(a1), cy + 400 * MathF.Sin(a1) }, bcol);
        }
        // Halftone dots fading toward the middle.
        for (float y = r.Y + 4; y < r.Y + r.H; y += 9)
            for (float x = r.X + 4 + ((int)(y - r.Y) / 9 % 2) * 4.5f; x < r.X + r.W; x += 9)
            {
                float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                float rad = Math.Clamp((d - 40) / 60f, 0, 1) * 2.6f;
                if (rad > 0.4f) p.FillCircle(x, y, rad, new Color(0, 0, 0, 0.16f));
            }
        var star = new float[32];
        for (int k = 0; k < 16; k++)
        {
            float ang = k * MathF.Tau / 16, rr = k % 2 == 0 ? 64 : 40;
            star[2 * k] = cx + rr * 1.5f * MathF.Cos(ang); star[2 * k + 1] = cy + rr * 0.9f * MathF.Sin(ang);
        }
        p.FillPolygon(star, Hex("#FFE03A"));
        for (int k = 0; k < 16; k++) { star[2 * k] = cx + (star[2 * k] - cx) * 0.72f; star[2 * k + 1] = cy + (star[2 * k + 1] - cy) * 0.72f; }
        p.FillPolygon(star, Color.White);
        // A bold comic frame.
        p.FillRect(r.X, r.Y, r.W, 5, Hex("#2B2D33"));
        p.FillRect(r.X, r.Y + r.H - 5, r.W, 5, Hex("#2B2D33"));
    }

    /// <summary>The character's own portrait, eyes squeezed shut and mouth open in a shout, drawn from
    /// the same look as its model so every hat, hood and hairdo is its own; speed lines at the left.</summary>
    static void Portrait(PicturePainter p, RectI r, int index)
    {
        Portraits.Paint(p, r, index, Face.Shout);
        float s = r.W / 160f;
        for (int k = 0; k < 3; k++) p.Line(r.X + 6 * s, r.Y + (30 + k * 22) * s, r.X + (26 - k * 4) * s, r.Y + (30 + k * 22) * s, 4 * s, new Color(1, 1, 1, 0.9f));
    }
}

/// <summary>The two colours a cut-in's burst takes from a character's clothes.</summary>
public readonly record struct CutinLook(Color Top, Color Trim)
{
    public static CutinLook Of(int index)
    {
        var looks = Runners.Looks;
        var l = looks[(uint)index < (uint)looks.Length ? index : 0];
        return new CutinLook(l.TopColor, l.Trim);
    }
}
