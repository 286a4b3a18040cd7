using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The upgrade popup in the real window, played by pointer and keys alone: open it from the
/// title, page with the keys, unlock a character, buy a speed level, look at the bonus board,
/// close with Escape, then select the new character. The saved profile is read afterwards.
/// </summary>
public class UpgradeSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "upgrade-session-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>The popup's dim background hides the title's sky.</summary>
    static bool Dimmed(Shot s) => !TitleUp(s);

    /// <summary>Share of pixels of a layer rectangle (centre, half sizes) that differ between two shots.</summary>
    static double Changed(GameWindow game, Shot a, Shot b, float cx, float cy, float hw, float hh)
    {
        var (w, h) = game.WindowSize();
        var v = new UiViewport(w, h);
        var p0 = v.LayerToWindow(cx - hw, cy + hh);
        var p1 = v.LayerToWindow(cx + hw, cy - hh);
        int n = 0, diff = 0;
        for (int y = (int)p0.Y; y < (int)p1.Y; y += 2)
            for (int x = (int)p0.X; x < (int)p1.X; x += 2)
            {
                n++;
                var (r1, g1, b1) = a.Pixel(x, y);
                var (r2, g2, b2) = b.Pixel(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) diff++;
            }
        return n == 0 ? 0 : diff / (double)n;
    }

    /// <summary>Waits until a region of the window looks different from <paramref name="before"/>.</summary>
    static Shot After(GameWindow game, Shot before, float cx, float cy, float hw, float hh, string what) =>
        game.CaptureWhen(s => Changed(game, before, s, cx, cy, hw, hh) > 0.1, 10, what);

    [Fact]
    public void Unlock_a_speed_level_and_select_by_input_alone_and_the_profile_keeps_them()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-upgrade-",
            (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 400), (SaveKeys.GameLanguage, 1), (SaveKeys.Sound, 0));
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);
                var title = game.CaptureWhen(TitleUp, 15, "title");

                game.ClickLayer(-216, -306);   // the title's upgrade button
                var open = game.CaptureWhen(s => Dimmed(s) && Changed(game, title, s, -105, 280, 90, 90) > 0.3, 10, "upgrade popup");
                open.Save(Shot("01-open"));

                game.Key("Right");   // character 1, locked
                var page1 = After(game, open, -105, 280, 90, 90, "the next page");
                page1.Save(Shot("02-locked"));

                game.ClickLayer(110, 196);   // unlock for 100 coins
                var unlocked = After(game, page1, 110, 196, 90, 30, "the unlock button gone");
                Thread.Sleep(400);   // a player's pause: a second click at once counts as a double click
                game.ClickLayer(190, -30);   // a speed level for 50 coins
                var bought = After(game, unlocked, -74, -30, 12, 16, "a reached speed pip");
                bought.Save(Shot("03-bought"));

                game.ClickLayer(134, -362);  // the collection-bonus board
                var board = After(game, bought, 0, 246, 260, 50, "the bonus board");
                board.Save(Shot("04-board"));
                game.ClickLayer(252, 362);   // its close button
                After(game, board, 0, 246, 260, 50, "the board closed");

                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "the title again").Save(Shot("05-closed"));

                game.ClickLayer(-216, -306);
                var again = game.CaptureWhen(Dimmed, 10, "upgrade popup again");
                game.Key("Page_Down");
                After(game, again, -105, 280, 90, 90, "the next page again");
                game.ClickLayer(0, -458);    // SELECT
                game.CaptureWhen(TitleUp, 10, "the title after selecting").Save(Shot("06-selected"));
                Assert.Equal(0, game.Terminate());
            }

            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLock(1), 1));
            Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterSpeedLv(1), 0));
            Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, 0));
            Assert.Equal(250, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
        }
        finally
        {
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
