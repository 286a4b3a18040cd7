using System.Globalization;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>
/// Every screen with pages in the real window, on the local games service: the upgrade popup, the
/// collection, the snack blocks, the four boards and the achievements, each turned by Left/Right,
/// Page Up/Down, the wheel both ways and its own arrows, in each language. The game must live
/// through all of it, and the boards and achievements are kept as screenshots.
/// </summary>
public class PagingSessionWindowTests
{
    static bool Dimmed(Shot s) => s.Share((r, g, b) => r * 0.3 + g * 0.59 + b * 0.11 < 110, 0, 0, s.Width, s.Height / 40) > 0.9;

    /// <summary>The ways to turn a page once forwards and once back, as a player does them.</summary>
    static IEnumerable<(string how, int step, Action act)> Turns(GameWindow game, (float x, float y) back, (float x, float y) next)
    {
        yield return ("Right", 1, () => game.Key("Right"));
        yield return ("Left", -1, () => game.Key("Left"));
        yield return ("Page Down", 1, () => game.Key("Next"));
        yield return ("Page Up", -1, () => game.Key("Prior"));
        yield return ("wheel down", 1, () => Wheel(game, 5));
        yield return ("wheel up", -1, () => Wheel(game, 4));
        yield return ("next arrow", 1, () => game.ClickLayer(next.x, next.y));
        yield return ("back arrow", -1, () => game.ClickLayer(back.x, back.y));
    }

    static void Wheel(GameWindow game, int button)
    {
        var (w, h) = game.WindowSize();
        GameWindow.Run("xdotool", "mousemove", "--window", game.WindowId, (w / 2).ToString(CultureInfo.InvariantCulture), (h / 2).ToString(CultureInfo.InvariantCulture));
        GameWindow.Run("xdotool", "click", button.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Turns a screen by every input, waiting each time for the page it should land on.</summary>
    static void PageEveryWay(GameWindow game, string mark, int start, Func<int, int, int> land, (float, float) back, (float, float) next)
    {
        int page = start;
        foreach (var (how, step, act) in Turns(game, back, next))
        {
            page = land(page, step);
            string text = mark + page.ToString(CultureInfo.InvariantCulture);
            try { game.AndWait(act, text); }
            catch (TimeoutException) { Assert.Fail($"{how} did not turn to '{text}'"); }
        }
    }

    static int Wrap(int page, int step, int n) => ((page + step) % n + n) % n;

    [Theory]
    [InlineData(1, "en")]
    [InlineData(2, "ko")]
    [InlineData(4, "zh")]
    public void Every_paged_screen_turns_by_keys_wheel_and_arrows_and_every_board_is_visited(int language, string code)
    {
        string Shot(string name) => Path.Combine(GameWindow.ShotsDir, $"paging-{code}-{name}.png");
        // Signed in before, playing Easy, with a best in each mode, 120 runs and 12 bonus videos.
        var dir = GameWindow.SavedFolder("runaway-visual-paging-",
            (SaveKeys.PlayAppCnt, 1), (SaveKeys.GameLanguage, language), (SaveKeys.GamePlayLogin, 1), (SaveKeys.GameLevel, GameLevel.Easy),
            (SaveKeys.BestScoreEasy, 1_200), (SaveKeys.BestScore, 3_400), (SaveKeys.BestScoreArcade, 800),
            (SaveKeys.TotalPlayCnt, 120), (SaveKeys.ResultAdsCnt, 12));
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            game.WaitForLog("shown: title buttons", 0);
            game.WaitForLogCount("shown: ranks", 1);

            // The upgrade popup wraps round its 25 characters; it opens on character 0.
            game.AndWait(() => game.ClickLayer(-216, -306), "shown: button ShowUpgrade");
            PageEveryWay(game, "shown: page upgrade ", 0, (p, s) => Wrap(p, s, 25), (-250, 276), (250, 276));

            // The collection over it: three pages, no wrap, opened on the first.
            game.AndWait(() => game.ClickLayer(-134, -362), "shown: button ShowCollector");
            PageEveryWay(game, "shown: page collection ", 0, (p, s) => Math.Clamp(p + s, 0, 2), (-130, -372), (130, -372));
            game.Key("Escape");
            game.CaptureWhen(s => !Dimmed(s), 5, "upgrade and collection closed");

            // The snack blocks: a single page that every turn shows again.
            game.AndWait(() => game.ClickLayer(-72, -306), "shown: button ShowBlock");
            PageEveryWay(game, "shown: page block ", 0, (_, _) => 0, (-250, -462), (-110, -462));
            game.Key("Escape");
            game.CaptureWhen(s => !Dimmed(s), 5, "block popup closed");

            // The boards open on Easy's, the mode being played.
            game.AndWait(() => game.ClickLayer(216, -306), "shown: service board 1");
            PageEveryWay(game, "shown: page service board ", 1, (p, s) => Wrap(p, s, 4), (-218, 350), (218, 350));
            foreach (var (page, name) in new[] { (1, "easy"), (2, "arcade"), (3, "videos"), (0, "normal") })
            {
                if (page != 1) game.AndWait(() => game.Key("Right"), "shown: service board " + CUILeaderboardManager.BoardOrder[page].ToString(CultureInfo.InvariantCulture));
                game.Capture().Save(Shot("board-" + name));
            }

            game.AndWait(() => game.ClickLayer(-252, 420), "shown: service achievements");
            game.Capture().Save(Shot("achievements-1"));
            PageEveryWay(game, "shown: page service achievements ", 0, (p, s) => Wrap(p, s, 2), (-218, 350), (218, 350));
            game.AndWait(() => game.Key("Right"), "shown: page service achievements 1");
            game.Capture().Save(Shot("achievements-2"));
            game.Key("Escape");
            game.CaptureWhen(s => !Dimmed(s), 5, "service screen closed");

            lock (game.Output)
            {
                Assert.DoesNotContain("refused", game.Output.ToString());
                Assert.DoesNotContain("Stack overflow", game.Output.ToString());
            }
            Assert.Equal(0, game.Terminate());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
