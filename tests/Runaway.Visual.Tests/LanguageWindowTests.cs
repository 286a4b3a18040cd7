/*
 * Checks each language's texts in two ways, for codes 1, 2 and 4. The first test finds a font by
 * language tag, has fontconfig list its codepoints and looks for text characters missing from
 * them; it opens no window. The second starts the game on a prepared save folder, waits for the
 * title, and reads the log to see which font was chosen.
 */
using System.Globalization;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Visual.Tests;

public class LanguageWindowTests
{
    /// <summary>
    /// Bright blue only: (100, 180, 230) passes, while white fails on its red of 255.
    /// </summary>
    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;

    /// <summary>The codepoints a font face maps, as fontconfig reads its character map.</summary>
    static HashSet<int> Charset(FontChoice face)
    {
        // The index picks one face from a file that may hold several. Only the first non-empty
        // line is read, so empty output throws here.
        var ranges = GameWindow.Run("fc-query", "-i", face.Index.ToString(CultureInfo.InvariantCulture), "-f", "%{charset}\n", face.Path)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var set = new HashSet<int>();
        foreach (var range in ranges.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Ends are hexadecimal and both included: "20-7e" adds 32 to 126. A lone "a0" has no
            // second end, so it adds just 160.
            var ends = range.Split('-');
            int from = int.Parse(ends[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            int to = ends.Length > 1 ? int.Parse(ends[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : from;
            for (int c = from; c <= to; c++) set.Add(c);
        }
        return set;
    }

    [Theory]
    [InlineData(1, "en")]
    [InlineData(2, "ko")]
    [InlineData(4, "zh")]
    public void The_font_found_for_a_language_draws_every_character_of_its_text_set(int code, string tag)
    {
        Assert.Equal(tag, CLanguageManager.LanguageTag(code));
        var face = FontLocator.Find(tag);
        Assert.True(face != null, $"no font for '{tag}' (on Debian: apt-get install fonts-noto-cjk fonts-dejavu-core)");
        var covered = Charset(face.Value);

        // The English face is Latin; the Korean event notice shared by every language is dated
        // 2016, so only the CJK faces are held to the shared entries as well.
        string text = code == 1 ? string.Concat(TextSet.Load("en").Values) + string.Concat(TextSet.LoadIndiaEdition("en").Values) : CLanguageManager.AllTextOf(code);
        // Runes, not chars, so that a surrogate pair is looked up as the single codepoint the font
        // lists. Control codes below 32, such as line breaks, are skipped because they need no
        // glyph.
        var missing = text.EnumerateRunes().Where(r => r.Value >= 32 && !covered.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{face.Value.Family} lacks {string.Join(" ", missing)} of the '{tag}' texts");
    }

    [Theory]
    [InlineData(1, "en")]
    [InlineData(2, "ko")]
    [InlineData(4, "zh")]
    public void The_title_shows_in_the_saved_language(int code, string tag)
    {
        string dir = GameWindow.SavedFolder("runaway-lang-", (SaveKeys.GameLanguage, code), (SaveKeys.Sound, 0));
        try
        {

            // Declared inside the try, so the game is disposed before the finally block deletes
            // its folder.
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            game.WaitForLog("shown: title buttons", 0);
            // The log line alone does not prove a picture, so this waits until sky fills over 30%
            // of the top fifth.
            var title = game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 10, "title-" + tag);
            title.Save(Path.Combine(GameWindow.ShotsDir, $"title-{tag}.png"));
            Assert.True(title.ColourCount() > 20, "the title is drawn");

            string log;
            lock (game.Output) log = game.Output.ToString();
            Assert.Contains($"font for '{tag}'", log);
            Assert.DoesNotContain("no installed font covers", log);
            Assert.Equal(0, game.Terminate());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
