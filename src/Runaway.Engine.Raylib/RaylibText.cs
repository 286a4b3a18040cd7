using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Text in the window. A font is rasterised lazily at a few pixel sizes, and each label is drawn
/// from the smallest one at least as big as it shows on screen, so text is crisp at every size
/// without a distance-field shader. Glyph quads go through raylib's batch.
/// </summary>
internal sealed unsafe class RaylibText : ITextMeasurer, IDisposable
{
    static readonly int[] s_sizes = [16, 20, 24, 30, 36, 44, 54, 64, 80, 96, 120, 150];
    const int MeasureSize = 64;
    // Keeps every size's atlas within about 4096 x 4096 when the text set is large (CJK).
    const float AtlasBudget = 4096f * 4096f;

    sealed class Face
    {
        public Font Font;
        public GlyphOutlines? Outlines;
        public Dictionary<int, int> Index = new();
        public int Fallback;
    }

    byte[]? _data;
    string _fileType = ".ttf";
    int[] _codepoints = [];
    readonly Face?[] _faces = new Face?[s_sizes.Length];
    Face? _default;
    int _maxSizeSlot = s_sizes.Length - 1;
    bool _prepared;

    public string? FontDescription { get; private set; }

    /// <summary>The face that draws <paramref name="text"/>, with every codepoint of it; with
    /// <paramref name="glyphs"/>, the same face with only those codepoints (a frame that shows a
    /// few words before the rest is ready).</summary>
    public void Prepare(string language, string text, string? glyphs = null)
    {
        Unload();
        _prepared = true;
        var (choice, uncovered, all) = Survey(language, text);
        if (uncovered && glyphs is null)
            Log.Warn($"no installed font covers language '{language}'; install one (on Debian: apt-get install fonts-noto-cjk). Latin text still shows.");
        // Printable ASCII always: raylib sizes a font's atlas for many glyphs, and a handful overflow it.
        _codepoints = glyphs is null ? all : Codepoints(glyphs, ascii: true).ToArray();
        if (choice is null)
        {
            if (glyphs is null) Log.Warn("no system font found; using raylib's built-in font (on Debian: apt-get install fonts-dejavu-core)");
            FontDescription = "raylib default";
            return;
        }
        try
        {
            _data = Bytes(choice.Value);
            _fileType = choice.Value.Path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ? ".otf" : ".ttf";
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warn($"font '{choice.Value.Path}' unusable ({e.Message}); using raylib's built-in font");
            _data = null;
            FontDescription = "raylib default";
            return;
        }
        // The sizes the full set can afford, so a few glyphs come out at the sizes the full set will.
        int count = all.Length;
        int slot = s_sizes.Length - 1;
        while (slot > 0 && count * s_sizes[slot] * s_sizes[slot] * 1.4f > AtlasBudget) slot--;
        _maxSizeSlot = slot;
        FontDescription = $"{choice.Value.Family} ({Path.GetFileName(choice.Value.Path)} #{choice.Value.Index}), {_codepoints.Length} glyphs";
        if (glyphs is null) Log.Info($"font for '{language}': {FontDescription}");
    }

    static SortedSet<int> Codepoints(string text, bool ascii)
    {
        var set = new SortedSet<int>();
        if (ascii) for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var rune in text.EnumerateRunes()) if (rune.Value >= 32) set.Add(rune.Value);
        return set;
    }

    // The last text surveyed: walking a whole text set takes milliseconds, so a worker does it
    // before the window opens and the main thread finds it here.
    static (string Language, string Text, FontChoice? Choice, bool Uncovered, int[] Codepoints)? s_survey;
    static readonly object s_surveyLock = new();

    /// <summary>The face for a language and text (uncovered: no installed face covers the
    /// language, a Latin one stands in), and the text's codepoints with printable ASCII.</summary>
    static (FontChoice? Choice, bool Uncovered, int[] Codepoints) Survey(string language, string text)
    {
        lock (s_surveyLock)
        {
            if (s_survey is { } c && c.Language == language && ReferenceEquals(c.Text, text)) return (c.Choice, c.Uncovered, c.Codepoints);
        }
        var all = Codepoints(text, ascii: true).ToArray();
        var choice = Choose(language, all, out bool uncovered);
        lock (s_surveyLock) s_survey = (language, text, choice, uncovered, all);
        return (choice, uncovered, all);
    }

    static FontChoice? Choose(string language, IEnumerable<int> codepoints, out bool uncovered)
    {
        // One face draws the whole run, so a Latin run whose text names other scripts (the
        // language buttons, a Korean notice) takes a CJK face, which carries Latin too.
        bool needsCjk = language is "ko" or "zh" || codepoints.Any(IsCjk);
        var choice = needsCjk && language == "en" ? FontLocator.Find("ko") ?? FontLocator.Find("en") : FontLocator.Find(language);
        uncovered = choice is null && needsCjk;
        if (uncovered) choice = FontLocator.Find("en");
        return choice;
    }

    // The face's bytes, read once per process: the logo's few glyphs and the full set share them.
    static (FontChoice Choice, byte[] Data)? s_bytes;
    static readonly object s_bytesLock = new();

    static byte[] Bytes(FontChoice choice)
    {
        lock (s_bytesLock)
        {
            if (s_bytes is { } b && b.Choice == choice) return b.Data;
            var data = FontFile.SingleFace(File.ReadAllBytes(choice.Path), choice.Index);
            s_bytes = (choice, data);
            return data;
        }
    }

    /// <summary>Finds and reads the face <see cref="Prepare"/> will take, off the main thread;
    /// a face that cannot be read is left for Prepare to report.</summary>
    public static void Prefetch(string language, string text)
    {
        var (choice, _, _) = Survey(language, text);
        if (choice is null) return;
        try { Bytes(choice.Value); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException) { }
    }

    static bool IsCjk(int cp) => cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF;

    Face FaceFor(float pixelSize)
    {
        if (!_prepared) Prepare("en", "");
        if (_data is null) return _default ??= MakeFace(Raylib_cs.Raylib.GetFontDefault());
        int slot = 0;
        while (slot < _maxSizeSlot && s_sizes[slot] < pixelSize - 0.5f) slot++;
        return _faces[slot] ??= Load(s_sizes[slot]);
    }

    Face Load(int size)
    {
        Font font;
        fixed (byte* data = _data)
        fixed (int* cps = _codepoints)
        {
            using var type = new Utf8Buffer(_fileType);
            font = Raylib_cs.Raylib.LoadFontFromMemory(type.AsPointer(), data, _data!.Length, size, cps, _codepoints.Length);
        }
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Log.Warn($"font failed to load at {size} px; using raylib's built-in font");
            _data = null;
            return _default ??= MakeFace(Raylib_cs.Raylib.GetFontDefault());
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return MakeFace(font);
    }

    static Face MakeFace(Font font)
    {
        var f = new Face { Font = font };
        for (int i = 0; i < font.GlyphCount; i++) f.Index.TryAdd(font.Glyphs[i].Value, i);
        f.Fallback = f.Index.TryGetValue('?', out int q) ? q : 0;
        return f;
    }

    static int GlyphOf(Face f, ReadOnlySpan<char> s, ref int i)
    {
        int cp = s[i];
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(s[i], s[i + 1]); i++; }
        if (cp == '\t') cp = ' ';
        return f.Index.TryGetValue(cp, out int g) ? g : f.Fallback;
    }

    static float Advance(Face f, int g)
    {
        var gi = f.Font.Glyphs[g];
        return gi.AdvanceX != 0 ? gi.AdvanceX : f.Font.Recs[g].Width;
    }

    /// <summary>Width of one line [start, end) in the face's own pixels.</summary>
    static float LineWidth(Face f, ReadOnlySpan<char> s, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += Advance(f, GlyphOf(f, s, ref i));
        return w;
    }

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float lineSpacing = 1.15f)
    {
        var f = FaceFor(MeasureSize);
        float k = fontSize / f.Font.BaseSize;
        float maxW = 0; int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            maxW = MathF.Max(maxW, LineWidth(f, text, start, i));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(maxW * k, fontSize * (1 + (lines - 1) * lineSpacing));
    }

    /// <summary>Draws a label item in window pixels.</summary>
    public void Draw(in UiItem item, in UiViewport vp)
    {
        var text = item.TextSpan;
        float px = item.FontSize * vp.Scale;
        if (px < 1) return;
        var m = FaceFor(MeasureSize);
        var f = FaceFor(px);
        float km = px / m.Font.BaseSize;          // layout uses the measuring size, like Measure
        float kd = px / f.Font.BaseSize;          // glyph images come from the drawing size
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float spacing = item.LineSpacing > 0 ? item.LineSpacing : 1.15f;
        float blockH = px * (1 + (lines - 1) * spacing);
        var topLeft = vp.LayerToWindow(item.Rect.X, item.Rect.Y + item.Rect.H);
        float rectW = item.Rect.W * vp.Scale, rectH = item.Rect.H * vp.Scale;
        float y = topLeft.Y + (rectH - blockH) * 0.5f;

        var fill = Colors.ToRaylib(item.Color);
        bool outline = item.OutlineWidth > 0 && item.OutlineColor.A > 0.001f;
        var edge = Colors.ToRaylib(item.OutlineColor);
        float ow = item.OutlineWidth * vp.Scale;
        int rings = outline ? Math.Clamp((int)MathF.Ceiling(MathF.Tau * ow / 1.5f), 8, 24) : 0;

        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            float lw = LineWidth(m, text, start, i) * km;
            float x = item.Align switch
            {
                TextAlign.Left => topLeft.X,
                TextAlign.Right => topLeft.X + rectW - lw,
                _ => topLeft.X + (rectW - lw) * 0.5f,
            };
            float ly = MathF.Round(y);
            // Once a face has outlines, its plain text comes from the same picture too: labels
            // with and without an edge then follow each other without changing the texture.
            if ((outline || f.Outlines != null) && !RingsEveryFrame)
            {
                f.Outlines ??= new GlyphOutlines();
                DrawOutlined(m, f, text, start, i, x, ly, km, kd, edge, fill, outline ? rings : 0, ow);
            }
            else
            {
                if (outline)
                    for (int r = 0; r < rings; r++)
                    {
                        float a = r * MathF.Tau / rings;
                        DrawLine(m, f, text, start, i, x + MathF.Cos(a) * ow, ly + MathF.Sin(a) * ow, km, kd, edge, snap: false);
                    }
                DrawLine(m, f, text, start, i, x, ly, km, kd, fill, snap: true);
            }
            y += px * spacing;
            start = i + 1;
        }
    }

    static void DrawLine(Face m, Face f, ReadOnlySpan<char> s, int start, int end, float x, float y, float km, float kd, Raylib_cs.Color color, bool snap)
    {
        var font = f.Font;
        for (int i = start; i < end; i++)
        {
            bool blank = s[i] == ' ' || s[i] == '\t';
            int j = i;
            int g = GlyphOf(f, s, ref i);
            int gm = GlyphOf(m, s, ref j);
            if (font.Recs[g].Width > 0 && !blank) DrawGlyph(font, g, x, y, kd, color, snap);
            x += Advance(m, gm) * km;
        }
    }

    /// <summary>Draws outlines the old way, every copy every frame (to compare the two).</summary>
    internal static bool RingsEveryFrame;

    /// <summary>A line's outline (none for 0 <paramref name="rings"/>), then its fill, both from the
    /// face's outline picture; a glyph it cannot hold is drawn the old way.</summary>
    static void DrawOutlined(Face m, Face f, ReadOnlySpan<char> s, int start, int end, float x, float y, float km, float kd,
        Raylib_cs.Color edge, Raylib_cs.Color fill, int rings, float ow)
    {
        var font = f.Font;
        var outlines = f.Outlines!;
        float pad = font.GlyphPadding;
        for (int pass = rings > 0 ? 0 : 1; pass < 2; pass++)
        {
            float gx0 = x;
            for (int i = start; i < end; i++)
            {
                bool blank = s[i] == ' ' || s[i] == '\t';
                int j = i;
                int g = GlyphOf(f, s, ref i);
                int gm = GlyphOf(m, s, ref j);
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                if (rec.Width > 0 && !blank)
                {
                    if (outlines.TryGet(font, g, pass == 0 ? rings : 0, ow / kd, out var e))
                    {
                        float gx = gx0 + (info.OffsetX - e.Margin) * kd, gy = y + (info.OffsetY - e.Margin) * kd;
                        // The fill lands where the plain text's does: its padded corner on a whole pixel.
                        if (pass == 1)
                        {
                            gx = MathF.Round(gx0 + (info.OffsetX - pad) * kd) + (pad - e.Margin) * kd;
                            gy = MathF.Round(y + (info.OffsetY - pad) * kd) + (pad - e.Margin) * kd;
                        }
                        DrawCalls.Quad(outlines.TextureId);
                        Raylib_cs.Raylib.DrawTexturePro(outlines.Texture, e.Source, new Rectangle(gx, gy, e.Source.Width * kd, e.Source.Height * kd), Vector2.Zero, 0, pass == 0 ? edge : fill);
                    }
                    else if (pass == 0)
                        for (int r = 0; r < rings; r++)
                        {
                            float a = r * MathF.Tau / rings;
                            DrawGlyph(font, g, gx0 + MathF.Cos(a) * ow, y + MathF.Sin(a) * ow, kd, edge, snap: false);
                        }
                    else DrawGlyph(font, g, gx0, y, kd, fill, snap: true);
                }
                gx0 += Advance(m, gm) * km;
            }
        }
    }

    static void DrawGlyph(in Font font, int g, float x, float y, float kd, Raylib_cs.Color color, bool snap)
    {
        float pad = font.GlyphPadding;
        var rec = font.Recs[g];
        var info = font.Glyphs[g];
        float gx = x + (info.OffsetX - pad) * kd, gy = y + (info.OffsetY - pad) * kd;
        // Whole pixels keep small text sharp when the atlas is drawn at its own size.
        if (snap) { gx = MathF.Round(gx); gy = MathF.Round(gy); }
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        DrawCalls.Quad(font.Texture.Id);
        Raylib_cs.Raylib.DrawTexturePro(font.Texture, src, new Rectangle(gx, gy, src.Width * kd, src.Height * kd), Vector2.Zero, 0, color);
    }

    void Unload()
    {
        for (int i = 0; i < _faces.Length; i++)
        {
            if (_faces[i] is { } f) { f.Outlines?.Dispose(); Raylib_cs.Raylib.UnloadFont(f.Font); }
            _faces[i] = null;
        }
        _data = null;
    }

    public void Dispose() => Unload();
}

internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(in Color c) => new(c.Rb, c.Gb, c.Bb, c.Ab);
}
