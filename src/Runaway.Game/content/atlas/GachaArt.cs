using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The light the draw's gift box sits on: a warm burst of rays around a solid core. The core
/// is opaque and wider than the portrait, so the character stays hidden until the light fades.
/// </summary>
static class GachaArt
{
    public const string Glow = "gift_glow";
    const int Size = 256;

    public static void Add(AtlasBuilder b) => b.Add(Glow, Size, Size, Paint);

    static void Paint(PicturePainter p, RectI r)
    {
        float cx = r.X + Size / 2f, cy = r.Y + Size / 2f;
        const float core = 92, rays = 127;
        var centre = Color.FromHex("#FFFDF2");
        var rim = Color.FromHex("#FFE27A");
        var ray = Color.FromHex("#FFC93D");
        p.FillSdf(r.X, r.Y, r.X + Size, r.Y + Size, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Twelve rays, each a wedge that narrows towards its tip.
            float a = MathF.Atan2(dy, dx) / (2 * MathF.PI) * 12;
            float wedge = MathF.Abs(a - MathF.Round(a)) * 2;  // 0 on a ray's axis, 1 between rays
            float reach = core + (rays - core) * MathF.Max(0, 1 - wedge / 0.55f);
            return d - MathF.Max(core, reach);
        }, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            if (d <= core) return Color.Lerp(centre, rim, MathF.Pow(d / core, 2.2f));
            float t = (d - core) / (rays - core);
            var c = Color.Lerp(rim, ray, t);
            return new Color(c.R, c.G, c.B, 1 - 0.75f * t);
        });
    }
}
