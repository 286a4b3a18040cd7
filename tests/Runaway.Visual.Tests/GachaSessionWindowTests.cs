using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The draw played in the real window by pointer alone: the title's draw button, a draw of a
/// character already owned, a coin reward taken from the level-up, then playing the character.
/// </summary>
public class GachaSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "session-gacha-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>The draw popup's cream frame fills the middle of the window.</summary>
    static bool DrawOpen(Shot s) => s.Share((r, g, b) => r > 240 && g > 230 && b > 210, s.Width / 8, s.Height * 2 / 3, s.Width * 7 / 8, s.Height * 3 / 4) > 0.3;
    /// <summary>The three reward buttons: blue, orange and green bands down the middle.</summary>
    static bool LevelUpOpen(Shot s) =>
        s.Share((r, g, b) => b > 180 && r < 120, s.Width / 4, s.Height * 50 / 100, s.Width * 3 / 4, s.Height * 54 / 100) > 0.3 &&
        s.Share((r, g, b) => g > 140 && r < 120 && b < 120, s.Width / 4, s.Height * 74 / 100, s.Width * 3 / 4, s.Height * 78 / 100) > 0.3;
    /// <summary>The ready screen's road side: the shot looks up the road past Mom, grass green
    /// either side of it below the horizon, no dim over it.</summary>
    static bool ReadyUp(Shot s) => s.Share((r, g, b) => g > 180 && r < 170 && b < 140, 0, s.Height / 4, s.Width, s.Height / 2) > 0.3;

    [Fact]
    public void A_duplicate_draw_pays_a_level_up_reward_and_the_drawn_character_is_played()
    {
        var values = new List<(string, int)> { (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 150), (SaveKeys.GameLanguage, 1), (SaveKeys.Sound, 0) };
        // Everyone owned and drawn once: the draw is a duplicate.
        for (int i = 1; i < 25; i++) { values.Add((SaveKeys.CharacterLock(i), 0)); values.Add((SaveKeys.GetCharacterCnt(i), 1)); }
        var dir = GameWindow.SavedFolder("runaway-visual-gacha-", values.ToArray());
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            int m = game.LogMark();
            game.WaitForLog("shown: title buttons", m);
            game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title"));

            game.AndWait(() => game.ClickLayer(92, 522), "shown: button ShowGacha");   // the title's draw button
            game.CaptureWhen(DrawOpen, 10, "draw popup").Save(Shot("02-popup"));
            game.AndWait(() => game.ClickLayer(0, -300), "shown: draw started");       // DRAW, 100 coins
            game.Capture().Save(Shot("03-shaking"));
            game.AndWait(() => { }, "shown: level-up");
            game.CaptureWhen(LevelUpOpen, 10, "level-up popup").Save(Shot("04-level-up"));

            m = game.LogMark();
            game.ClickLayer(0, -300);                                                  // the coin reward
            game.WaitForLog("shown: level-up closed", m);
            game.WaitForLog("shown: draw coins counted", m);
            game.Capture().Save(Shot("05-reward-counted"));
            game.AndWait(() => game.ClickLayer(60, -300), "shown: screen READY");      // play: inside the button alone or beside DRAW
            game.CaptureWhen(ReadyUp, 10, "ready screen").Save(Shot("06-ready"));
            Assert.Equal(0, game.Terminate());

            using var store = new Runaway.Engine.DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            int coins = SecurityPlayerPrefs.GetInt(SaveKeys.Coin, -1);
            Assert.Contains(coins, new[] { 50 + 30, 50 + 80, 50 + 150 });
            int played = SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, 0);
            Assert.InRange(played, 1, 24);
            Assert.Equal(2, SecurityPlayerPrefs.GetInt(SaveKeys.GetCharacterCnt(played), 0));
            Assert.Equal(coins - 50, SecurityPlayerPrefs.GetInt(SaveKeys.LevelUpStats(played, 2), 0));
        }
        finally
        {
            SecurityPlayerPrefs.Init(new Runaway.Engine.MemoryPreferenceStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
