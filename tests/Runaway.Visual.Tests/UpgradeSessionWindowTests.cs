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
                var open = game.CaptureWhen(s => Dimmed(s) && game.Changed(title, s, -105, 280, 90, 90) > 0.3, 10, "upgrade popup");
                open.Save(Shot("01-open"));

                game.Key("Right");   // character 1, locked
                var page1 = game.After(open, -105, 280, 90, 90, "the next page");
                page1.Save(Shot("02-locked"));

                game.ClickLayer(110, 196);   // unlock for 100 coins
                var unlocked = game.After(page1, 110, 196, 90, 30, "the unlock button gone");
                GameWindow.PauseBetweenSpends();
                game.ClickLayer(190, -30);   // a speed level for 50 coins
                var bought = game.After(unlocked, -74, -30, 12, 16, "a reached speed pip");
                bought.Save(Shot("03-bought"));

                game.ClickLayer(134, -362);  // the collection-bonus board
                var board = game.After(bought, 0, 246, 260, 50, "the bonus board");
                board.Save(Shot("04-board"));
                game.ClickLayer(252, 362);   // its close button
                game.After(board, 0, 246, 260, 50, "the board closed");

                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "the title again").Save(Shot("05-closed"));

                game.ClickLayer(-216, -306);
                var again = game.CaptureWhen(Dimmed, 10, "upgrade popup again");
                game.Key("Page_Down");
                game.After(again, -105, 280, 90, 90, "the next page again");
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
