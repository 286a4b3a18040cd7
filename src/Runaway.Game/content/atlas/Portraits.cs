using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>Head-and-shoulders portraits of the runners, and the coloured cards they sit on.</summary>
static class Portraits
{
    /// <summary>Card colours for characters whose clothes are white, grey or black.</summary>
    static readonly Color[] s_spare = [C("#9FDCFF"), C("#FFD36B"), C("#B8F09A"), C("#FFB3D6"), C("#C9B8FF")];

    public static void Paint(PicturePainter p, RectI r, int index) => Paint(p, r, index, Face.Happy);

    /// <summary>The portrait's framing with another face: the boost cut-in shouts in it.</summary>
    public static void Paint(PicturePainter p, RectI r, int index, Face face)
    {
        var look = Figures.Runner(index);
        float top = Figures.HatTop(look);
        // Fit the hat at the top and keep the shoulders at the bottom edge.
        float scale = Math.Clamp((r.H - 10) / (1.75f - top), 34, 47);
        scale = MathF.Min(scale, MathF.Max(36, (r.W / 2f - 5) / Figures.HatHalfWidth(look)));
        float cy = r.Y + 6 - top * scale;
        if (cy + 1.75f * scale < r.Y + r.H) cy = r.Y + r.H - 1.75f * scale;
        var ink = new Ink(p) { Width = 3f };
        ink.At(r.X + r.W / 2f, cy, scale);
        Figures.Child(ink, look, Pose.Stand, face);
    }

    /// <summary>The card's main colour: the character's own clothes, lightened, unless they are colourless.</summary>
    public static Color CardColor(int index)
    {
        var l = Figures.Runner(index);
        var c = l.TopColor;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        if (max - min < 0.2f) c = l.HatColor != default && HueSpread(l.HatColor) > 0.2f ? l.HatColor : s_spare[index % s_spare.Length];
        return Lighter(c, 0.45f);
    }

    static float HueSpread(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));

    public static void Background(PicturePainter p, RectI r, int index)
    {
        var c = CardColor(index);
        var light = Lighter(c, 0.55f);
        float x = r.X, y = r.Y, w = r.W, h = r.H, cx = x + w / 2, cy = y + h * 0.42f;
        p.FillRoundRect(x + 2, y + 2, w - 4, h - 4, w * 0.17f, MeshBuilder.Shade(c, 0.72f));
        p.FillRoundRect(x + 6, y + 6, w - 12, h - 12, w * 0.14f, (px, py) =>
        {
            // A soft glow behind the head with sun rays turning around it.
            float dx = px - cx, dy = py - cy, d = MathF.Sqrt(dx * dx + dy * dy) / (w * 0.7f);
            float ray = MathF.Sin(MathF.Atan2(dy, dx) * 8 + index) > 0.35f ? 0.08f : 0;
            return Color.Lerp(light, c, Math.Clamp(d - ray, 0, 1));
        });
        // A row of dots along the bottom: a bit of texture that every card shares.
        for (int i = 0; i < 6; i++) p.FillCircle(x + w * (i + 1) / 7, y + h - h * 0.14f, w * 0.03f, new Color(1, 1, 1, 0.35f));
        p.FillRoundRect(x + w * 0.1f, y + h * 0.07f, w * 0.8f, h * 0.09f, h * 0.045f, new Color(1, 1, 1, 0.35f));
    }
}
