using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// A player short of coins, by pointer alone: a speed level too dear says so in passing and
/// spends nothing; FREE from the upgrade popup closes back to it, where the next press is
/// answered again. The saved profile is read afterwards.
/// </summary>
public class MenuMessagesSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "messages-session-" + name + ".png");

    // The toast's dark brown card.
    static bool Card(byte r, byte g, byte b) => r is > 45 and < 110 && g is > 20 and < 70 && b < 45 && r > g + 15;

    [Fact]
    public void A_refused_purchase_says_why_spends_nothing_and_free_closes_back_to_the_upgrade_popup()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-messages-",
            (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 10), (SaveKeys.GameLanguage, 1), (SaveKeys.Sound, 0));
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);

                game.AndWait(() => game.ClickLayer(-216, -306), "shown: button ShowUpgrade");
                game.AndWait(() => game.ClickLayer(190, -30), "shown: toast");   // a speed level for 25 coins
                var refused = game.CaptureWhen(s => s.Share(Card, 0, s.Height / 2, s.Width, s.Height * 4 / 5) > 0.01, 10, "the refusal's card");
                refused.Save(Shot("01-refused"));

                game.AndWait(() => game.ClickLayer(196, -458), "shown: free popup step 0");
                game.Capture().Save(Shot("02-free"));
                game.AndWait(() => game.ClickLayer(238, 352), "shown: button HidePopup");
                // Back on the upgrade popup: its level button answers again.
                game.AndWait(() => game.ClickLayer(190, -30), "shown: toast");
                game.Capture().Save(Shot("03-back-on-upgrade"));
                Assert.Equal(0, game.Terminate());
            }

            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            Assert.Equal(10, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterSpeedLv(0), 0));
        }
        finally
        {
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
