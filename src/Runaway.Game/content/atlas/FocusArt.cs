using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// The keyboard and gamepad focus ring: a bright yellow band between two dark ones, so it reads
/// on the cream panels as well as on the night-blue covers and the green buttons. Nine-sliced,
/// it fits any button.
/// </summary>
static class FocusArt
{
    public const string Ring = "focus_ring";
    public static readonly IReadOnlyList<string> SpriteNames = [Ring];
    /// <summary>How far the ring stands out around its button (layer units): the dark band lies
    /// outside the button, the yellow just over its rim.</summary>
    public const float Padding = 12;

    public static void Add(AtlasBuilder b)
    {
        b.Add(Ring, 96, 96, (p, r) =>
        {
            Band(p, r, 0, 16, 30, new Color(0.07f, 0.09f, 0.2f, 0.9f));
            Band(p, r, 4, 12, 26, C("#FFD21F"));
        }, 36);
    }

    /// <summary>A rounded-rectangle band from <paramref name="inset0"/> to <paramref name="inset1"/> pixels inside the cell.</summary>
    static void Band(PicturePainter p, RectI r, float inset0, float inset1, float radius, Color c)
    {
        float cx = r.X + r.W / 2f, cy = r.Y + r.H / 2f;
        float RoundRect(float px, float py, float inset)
        {
            float hx = r.W / 2f - inset, hy = r.H / 2f - inset, rr = radius - inset;
            float qx = MathF.Abs(px - cx) - hx + rr, qy = MathF.Abs(py - cy) - hy + rr;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - rr;
        }
        p.FillSdf(r.X, r.Y, r.X + r.W, r.Y + r.H, (px, py) => MathF.Max(RoundRect(px, py, inset0), -RoundRect(px, py, inset1)), (_, _) => c);
    }
}
