using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The picture on the two boards of the best-score line: the text set's "BestTitle" (BEST, 최고,
/// 最高) in dark strokes on gold. The letters are strokes of our own, like the title's, since the
/// world has no fonts; a word with a letter that has none paints a trophy instead.
/// </summary>
public static class BestBoard
{
    public const int Width = 256, Height = 128;

    /// <summary>A stroke of a letter in a box 1.4 tall (y down): a segment, or an arc when R is above 0
    /// (centre X0, Y0; degrees X1 to Y1, clockwise from the right).</summary>
    readonly record struct Stroke(float X0, float Y0, float X1, float Y1, float R = 0)
    {
        public static Stroke Arc(float cx, float cy, float r, float a0, float a1) => new(cx, cy, a0, a1, r);
    }

    sealed record Glyph(float Width, float Weight, Stroke[] Strokes);

    const float Latin = 0.2f, Hangul = 0.15f, Han = 0.11f;

    static readonly Dictionary<char, Glyph> s_glyphs = new()
    {
        ['B'] = new(0.9f, Latin, [new(0, 0, 0, 1.4f), new(0, 0, 0.45f, 0), Stroke.Arc(0.45f, 0.35f, 0.35f, -90, 90), new(0.45f, 0.7f, 0, 0.7f),
            new(0.5f, 0.7f, 0, 0.7f), Stroke.Arc(0.5f, 1.05f, 0.35f, -90, 90), new(0.5f, 1.4f, 0, 1.4f)]),
        ['E'] = new(0.8f, Latin, [new(0, 0, 0, 1.4f), new(0, 0, 0.8f, 0), new(0, 0.7f, 0.65f, 0.7f), new(0, 1.4f, 0.8f, 1.4f)]),
        ['S'] = new(0.9f, Latin, [Stroke.Arc(0.45f, 0.35f, 0.35f, 90, 340), Stroke.Arc(0.45f, 1.05f, 0.35f, -90, 160)]),
        ['T'] = new(1f, Latin, [new(0, 0, 1, 0), new(0.5f, 0, 0.5f, 1.4f)]),
        // 최: ㅊ over ㅗ, ㅣ at the right.
        ['최'] = new(1.3f, Hangul, [new(0.45f, 0, 0.45f, 0.1f), new(0.12f, 0.2f, 0.78f, 0.2f), new(0.45f, 0.2f, 0.08f, 0.62f), new(0.45f, 0.3f, 0.82f, 0.62f),
            new(0.45f, 0.74f, 0.45f, 0.96f), new(0, 1.0f, 0.95f, 1.0f), new(1.2f, 0, 1.2f, 1.4f)]),
        // 고: ㄱ over ㅗ.
        ['고'] = new(1.3f, Hangul, [new(0.1f, 0.12f, 1.1f, 0.12f), new(1.1f, 0.12f, 1.05f, 0.72f), new(0.62f, 0.78f, 0.62f, 1.12f), new(0, 1.16f, 1.3f, 1.16f)]),
        // 最: 日 over a long stroke, 耳 and 又 below.
        ['最'] = new(1.4f, Han, [new(0.3f, 0, 0.3f, 0.46f), new(0.3f, 0, 1.1f, 0), new(1.1f, 0, 1.1f, 0.46f), new(0.3f, 0.23f, 1.1f, 0.23f), new(0.3f, 0.46f, 1.1f, 0.46f),
            new(0, 0.6f, 1.4f, 0.6f),
            new(0.14f, 0.6f, 0.14f, 1.22f), new(0.56f, 0.6f, 0.56f, 1.4f), new(0.14f, 0.82f, 0.56f, 0.82f), new(0.14f, 1.02f, 0.56f, 1.02f), new(0, 1.32f, 0.6f, 1.18f),
            new(0.72f, 0.78f, 1.32f, 0.78f), new(1.32f, 0.78f, 0.76f, 1.4f), new(0.86f, 0.94f, 1.4f, 1.4f)]),
        // 高: a dot and a long stroke, 口, then 冂 round a smaller 口.
        ['高'] = new(1.4f, Han, [new(0.7f, 0, 0.7f, 0.1f), new(0.04f, 0.16f, 1.36f, 0.16f),
            new(0.42f, 0.3f, 0.42f, 0.54f), new(0.42f, 0.3f, 0.98f, 0.3f), new(0.98f, 0.3f, 0.98f, 0.54f), new(0.42f, 0.54f, 0.98f, 0.54f),
            new(0.1f, 0.68f, 0.1f, 1.4f), new(0.1f, 0.68f, 1.3f, 0.68f), new(1.3f, 0.68f, 1.3f, 1.3f), new(1.3f, 1.3f, 1.16f, 1.4f),
            new(0.46f, 0.86f, 0.46f, 1.16f), new(0.46f, 0.86f, 0.94f, 0.86f), new(0.94f, 0.86f, 0.94f, 1.16f), new(0.46f, 1.16f, 0.94f, 1.16f)]),
    };

    static readonly Dictionary<string, Picture> s_pictures = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    /// <summary>Whether every letter of <paramref name="word"/> has strokes (spaces aside).</summary>
    public static bool CanWrite(string word) => word.Length > 0 && word.All(c => c == ' ' || s_glyphs.ContainsKey(c));

    /// <summary>The board for <paramref name="word"/>, painted once per word.</summary>
    public static Picture Get(string word)
    {
        lock (s_lock)
        {
            if (!s_pictures.TryGetValue(word, out var pic)) s_pictures[word] = pic = Paint(word);
            return pic;
        }
    }

    static readonly Color Gold = Color.FromHex("#FFC928"), Rim = Color.FromHex("#B07A12"), Shine = Color.FromHex("#FFE27A"), Ink = Color.FromHex("#2B2D33");

    static Picture Paint(string word)
    {
        var pic = new Picture(Width, Height);
        var p = new PicturePainter(pic);
        p.Clear(Rim);
        p.FillRoundRect(6, 6, Width - 12, Height - 12, 14, Gold);
        p.FillRoundRect(14, 12, Width - 28, 10, 5, Shine);
        if (CanWrite(word)) Write(p, word.Trim());
        else Trophy(p);
        pic.Touch();
        return pic;
    }

    static void Write(PicturePainter p, string word)
    {
        const float gap = 0.28f, space = 0.5f;
        float total = 0;
        foreach (char c in word) total += (c == ' ' ? space : s_glyphs[c].Width) + gap;
        total -= gap;
        float unit = MathF.Min(78 / 1.4f, (Width - 56) / total);
        float x = (Width - total * unit) / 2, y = (Height - 1.4f * unit) / 2 + 4;
        foreach (char c in word)
        {
            if (c == ' ') { x += (space + gap) * unit; continue; }
            var g = s_glyphs[c];
            float w = g.Weight * unit;
            foreach (var s in g.Strokes)
            {
                if (s.R > 0) p.StrokeArc(x + s.X0 * unit, y + s.Y0 * unit, s.R * unit, s.X1 * MathF.PI / 180, s.Y1 * MathF.PI / 180, w, Ink);
                else p.Line(x + s.X0 * unit, y + s.Y0 * unit, x + s.X1 * unit, y + s.Y1 * unit, w, Ink);
            }
            x += (g.Width + gap) * unit;
        }
    }

    static void Trophy(PicturePainter p)
    {
        float cx = Width / 2f, cy = Height / 2f;
        p.FillEllipse(cx, cy - 12, 26, 22, Ink);
        p.FillRect(cx - 6, cy + 6, 12, 18, Ink);
        p.FillRoundRect(cx - 22, cy + 22, 44, 10, 4, Ink);
        p.StrokeCircle(cx - 26, cy - 14, 12, 6, Ink);
        p.StrokeCircle(cx + 26, cy - 14, 12, 6, Ink);
    }
}
