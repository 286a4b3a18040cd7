using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Visual.Tests;

[Collection(InProcessWindowsFirst.Name)]
public class TextOutlineWindowTests
{
    /// <summary>Each glyph's outline is made once into a picture; on screen it must look as the
    /// glyph drawn again at every point around the circle did, at every size the game uses.</summary>
    [Fact]
    public void Outlined_text_drawn_from_made_outlines_matches_the_copies_around_a_circle()
    {
        var backend = SharedWindow.Backend;
        const string sample = "208 1493 BEST RUN!!! 20.20m Sorry, Mom!! Go!";
        backend.PrepareFonts("en", sample);
        var list = new DrawList();
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(-320, -568, 640, 1136), Color = Color.FromBytes(120, 190, 240, 255) });
        // (size, outline width, text): the run's score, small labels, a title, a wide outline.
        (float size, float outline, string text)[] labels =
        [
            (84, 5, "208"), (84, 5, "1493"), (24, 2, "BEST 0"), (20, 1.5f, "20.20m"),
            (44, 4, "RUN!!!"), (30, 3, "Sorry, Mom!!"), (120, 9, "Go!"), (36, 0.6f, "BEST"),
        ];
        float y = 480;
        foreach (var (size, outline, text) in labels)
        {
            list.Ui.Add(new UiItem
            {
                Kind = UiItemKind.Label, Rect = new RectF(-300, y - size * 1.4f, 600, size * 1.4f), Text = text, FontSize = size,
                Align = TextAlign.Center, Color = Color.White, OutlineColor = Color.FromBytes(40, 40, 48, 255), OutlineWidth = outline,
            });
            y -= size * 1.4f + 8;
        }

        var copies = Draw(backend, list, copies: true, "outline-copies.png");
        var made = Draw(backend, list, copies: false, "outline-made.png");
        AlikeOverText(copies, made);
    }

    /// <summary>More glyphs than a face's outline picture holds, on one screen (a page of
    /// Chinese): the plain text that does not fit comes from the font's own picture, and the page
    /// looks as it did, every frame.</summary>
    [Fact]
    public void A_page_of_more_glyphs_than_the_outline_picture_holds_still_draws_alike()
    {
        var backend = SharedWindow.Backend;
        var page = new System.Text.StringBuilder();
        for (int c = 0x4E00; page.Length < 2600; c += 3) page.Append((char)c);
        string text = page.ToString();
        backend.PrepareFonts("zh", text + "208");
        var list = new DrawList();
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(-320, -568, 640, 1136), Color = Color.FromBytes(120, 190, 240, 255) });
        var ink = Color.FromBytes(40, 40, 48, 255);
        list.Ui.Add(new UiItem { Kind = UiItemKind.Label, Rect = new RectF(-300, 440, 600, 100), Text = "208", FontSize = 30, Align = TextAlign.Center, Color = Color.White, OutlineColor = ink, OutlineWidth = 3 });
        // 130 lines of 20 glyphs in the outlined label's size; most lie below the window, and are
        // drawn all the same.
        for (int line = 0; line < 130; line++)
            list.Ui.Add(new UiItem { Kind = UiItemKind.Label, Rect = new RectF(-310, 400 - line * 34, 620, 34), Text = text.Substring(line * 20, 20), FontSize = 30, Align = TextAlign.Left, Color = ink });

        int clears = GlyphOutlines.Clears;
        var copies = Draw(backend, list, copies: true, "outline-page-copies.png");
        var made = Draw(backend, list, copies: false, "outline-page-made.png");
        for (int i = 0; i < 5; i++) { backend.Render(list); backend.Present(); }
        AlikeOverText(copies, made);
        // Plain text that does not fit never empties the picture (it would, every frame).
        Assert.True(clears == GlyphOutlines.Clears, $"the outline picture started over {GlyphOutlines.Clears - clears} times");
    }

    static Shot Draw(RaylibBackend backend, DrawList list, bool copies, string name)
    {
        RaylibText.RingsEveryFrame = copies;
        try
        {
            for (int i = 0; i < 3; i++) { backend.Render(list); backend.Present(); }
            return SharedWindow.Capture(name);
        }
        finally { RaylibText.RingsEveryFrame = false; }
    }

    static void AlikeOverText(Shot copies, Shot made)
    {
        Assert.Equal(copies.Width, made.Width);
        int inked = 0, apart = 0;
        long sum = 0;
        for (int i = 0; i < copies.Rgb.Length; i += 3)
        {
            var (r, g, b) = (copies.Rgb[i], copies.Rgb[i + 1], copies.Rgb[i + 2]);
            if (Math.Abs(r - 120) + Math.Abs(g - 190) + Math.Abs(b - 240) > 30) inked++;
            int d = Math.Max(Math.Abs(r - made.Rgb[i]), Math.Max(Math.Abs(g - made.Rgb[i + 1]), Math.Abs(b - made.Rgb[i + 2])));
            sum += d;
            if (d > 40) apart++;
        }
        // The labels are there (outline and fill cover a good part of the window)...
        Assert.True(inked > copies.Width * copies.Height / 40, $"only {inked} pixels of text");
        // ...and only their edges' shading may differ, a little.
        Assert.True(apart < inked / 100, $"{apart} of {inked} text pixels differ by more than 40");
        Assert.True(sum / (double)inked < 4.0, $"mean difference {sum / (double)inked:F2} over the text");
    }
}
