using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The snack blocks and achievements in the real window by pointer and keys alone: from the title,
/// a double click buys one bonus step and a later click the next, Escape closes, an achievement
/// is claimed for a block; what the store holds afterwards says each happened once.
/// </summary>
public class BoardsSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "boards-session-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    static bool Dimmed(Shot s) => s.Share((r, g, b) => r * 0.3 + g * 0.59 + b * 0.11 < 110, 0, 0, s.Width, s.Height / 40) > 0.9;
    static bool Ready(byte r, byte g, byte b) => Math.Abs(r - 38) < 30 && Math.Abs(g - 158) < 30 && Math.Abs(b - 189) < 30;

    static int Clicks(GameWindow game, string action)
    {
        lock (game.Output) return game.Output.ToString().Split('\n').Count(l => l.Contains("shown: button " + action, StringComparison.Ordinal));
    }

    [Fact]
    public void Blocks_are_spent_once_per_double_click_and_a_claim_pays_a_block()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-boards-",
            (SaveKeys.PlayAppCnt, 1), (SaveKeys.GameLanguage, 1),
            (SaveKeys.BlockCnt(0), 6), (SaveKeys.BlockCnt(1), 6), (SaveKeys.BlockCnt(2), 6),
            (SaveKeys.AchievementValue(0), 12));
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);
                game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title"));

                game.AndWait(() => game.ClickLayer(-72, -306), "shown: button ShowBlock");     // Snack Blocks
                game.CaptureWhen(s => Dimmed(s) && s.Share(Ready) > 0.002, 5, "block popup with a ready button").Save(Shot("02-block"));

                // A double click on the first board's upgrade, as the desktop delivers it: both clicks arrive.
                int before = Clicks(game, "BlockUpgrade");
                var (w, h) = game.WindowSize();
                var p = new UiViewport(w, h).LayerToWindow(165, 177);
                GameWindow.Run("xdotool", "mousemove", "--window", game.WindowId, ((int)p.X).ToString(), ((int)p.Y).ToString());
                GameWindow.Run("xdotool", "click", "--repeat", "2", "--delay", "90", "1");
                Assert.True(GameWindow.Until(() => Clicks(game, "BlockUpgrade") >= before + 2, 10), "the window never showed both clicks of the double click");
                game.Capture().Save(Shot("03-after-double-click"));

                // The player looks for a moment, then clicks once more for the next step.
                GameWindow.PauseBetweenSpends();
                game.AndWait(() => game.ClickLayer(165, 177), "shown: button BlockUpgrade");
                game.Capture().Save(Shot("04-after-second-step"));

                game.Key("Escape");
                game.CaptureWhen(s => !Dimmed(s), 5, "block popup closed");
                game.AndWait(() => game.ClickLayer(72, -306), "shown: button ShowAchievements");  // Achievements
                game.CaptureWhen(Dimmed, 5, "achievements popup").Save(Shot("05-achievements"));
                game.AndWait(() => game.ClickLayer(208, 362), "shown: button AchievementReward");  // claim the first row
                game.Capture().Save(Shot("06-claimed"));
                game.Key("Escape");
                game.CaptureWhen(s => !Dimmed(s), 5, "achievements popup closed");
                Assert.Equal(0, game.Terminate());
            }

            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            Assert.Equal(2, SecurityPlayerPrefs.GetInt(SaveKeys.BlockBonus(0), -1));
            // Two steps cost 1 + 2 of each kind (a doubled first click would have made it three steps and 6);
            // kind 0 also got the claim's block.
            Assert.Equal((4, 3, 3), (SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(0), -1), SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(1), -1), SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(2), -1)));
            Assert.Equal((1, 2), (SecurityPlayerPrefs.GetInt(SaveKeys.AchievementLevel(0), -1), SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(0), -1)));
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
