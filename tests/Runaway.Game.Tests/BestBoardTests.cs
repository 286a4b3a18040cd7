/*
 * Checks that the word for "best" in the launch's language can be written on a board, and that the
 * scene shows that very picture. One test starts a game with a saved language and reads the board
 * off the BestBar object; the other asks BestBoard directly for the words of three text sets. Both
 * judge a picture by its share of dark pixels.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The boards of the best-score line carry this launch's word for "best", in ink.</summary>
public class BestBoardTests
{
    /// <summary>
    /// A pixel is ink when red, green and blue are all below 0.3; alpha is not looked at.
    /// </summary>
    static double InkShare(Picture pic)
    {
        int ink = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
                if (pic.GetPixel(x, y) is var c && c.R < 0.3f && c.G < 0.3f && c.B < 0.3f) ink++;
        return ink / (double)(pic.Width * pic.Height);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_boards_write_the_word_of_the_launchs_language(int language)
    {
        // The language is saved before the game starts on the same store, so the launch finds it
        // already chosen.
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        using var g = new GameFixture(store);
        g.StartToTitle();
        string word = CLanguageManager.GetLanguage("BestTitle");
        Assert.True(BestBoard.CanWrite(word), $"the boards have no strokes for a letter of '{word}'");
        var bar = g.Object("BestBar").GetComponent<CRunModel>()!;
        Assert.Same(BestBoard.Get(word), bar.BoardPicture);
        double ink = InkShare(bar.BoardPicture!);
        Assert.True(ink > 0.05, $"'{word}' leaves the board all but blank ({ink:P1} ink)");
    }

    [Fact]
    public void Each_language_has_its_own_board_and_an_unknown_word_gets_a_trophy()
    {
        var words = new[] { "en", "ko", "zh" }.Select(t => TextSet.Load(t)["BestTitle"]).ToList();
        Assert.Equal(3, words.Select(BestBoard.Get).Distinct().Count());
        Assert.False(BestBoard.CanWrite("ZZ"));
        Assert.True(InkShare(BestBoard.Get("ZZ")) > 0.03, "a word without strokes still shows something");
    }
}
