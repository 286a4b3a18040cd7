using Runaway.Engine;
using static Runaway.Game.Kit;

namespace Runaway.Game;

/// <summary>
/// Sprites of the block, achievement and collection boards: a colourless button that the
/// screens tint with the ready or the waiting colour, so the colour alone tells whether a step
/// or a claim can be taken.
/// </summary>
static class BoardArt
{
    public static readonly IReadOnlyList<string> SpriteNames = ["btn_tint"];

    public static void Add(AtlasBuilder b)
    {
        // White to light grey under a grey rim: a tint keeps the gloss and darkens the rim.
        b.Add("btn_tint", 120, 120, (p, r) =>
        {
            float x = r.X, y = r.Y, w = r.W, h = r.H;
            p.FillRoundRect(x + 2, y + 8, w - 4, h - 10, 34, new Color(0, 0, 0, 0.22f));
            p.FillRoundRect(x + 2, y + 2, w - 4, h - 10, 34, C("#6E6E6E"));
            p.FillRoundRectGradient(x + 6, y + 5, w - 12, h - 20, 30, C("#FFFFFF"), C("#C8C8C8"));
            p.FillRoundRect(x + 16, y + 11, w - 32, 22, 11, new Color(1, 1, 1, 0.45f));
        }, 44);
    }
}
