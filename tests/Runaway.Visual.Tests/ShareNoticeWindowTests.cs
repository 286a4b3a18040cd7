using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>
/// The notice that the shared front page was saved lies over the middle of the result screen,
/// its buttons around it still showing: the focus ring goes to the notice, goes round only its
/// buttons, and comes back to the result's when the notice is closed by the ring.
/// </summary>
public class ShareNoticeWindowTests
{
    /// <summary>The ring's yellow band somewhere in the window.</summary>
    static bool RingShown(Shot s) => s.Share((r, g, b) => r > 235 && g > 195 && g < 225 && b < 60) > 0.001;

    static void Press(GameWindow game, string key) => GameWindow.Run("xdotool", "key", "--window", game.WindowId, key);

    [Theory]
    [InlineData(CLanguageManager.LANGUAGE_ENGLISH, "en")]
    [InlineData(CLanguageManager.LANGUAGE_KOREAN, "ko")]
    [InlineData(CLanguageManager.LANGUAGE_CHINESE, "zh")]
    public void The_ring_keeps_to_the_saved_notice_over_the_result(int language, string lang)
    {
        var dir = GameWindow.SavedFolder("runaway-visual-notice-", (SaveKeys.GameLevel, 1), (SaveKeys.PlayAppCnt, 1), (SaveKeys.GameLanguage, language));
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            game.WaitForLog("shown: title buttons", 0, 30);
            game.AndWait(() => Press(game, "Return"), "shown: screen READY");
            // A short dash, then Mom ends the run.
            int run = game.LogMark();
            game.HoldKey("space", 300);
            game.WaitForLog("shown: result", run, 60);

            int share = game.LogMark();
            game.ClickLayer(240, -462);
            game.WaitForLog("shown: share saved", share, 15);
            int notice = game.LogMark();
            Press(game, "Tab"); // shows the ring, on the notice's main button
            game.WaitForLog("shown: focus " + nameof(ButtonAction.ResultOpenPictures), notice);
            game.CaptureWhen(RingShown, 5, "ring on the notice").Save(Path.Combine(GameWindow.ShotsDir, $"result-notice-ring-{lang}.png"));
            game.AndWait(() => Press(game, "Tab"), "shown: focus " + nameof(ButtonAction.ResultHideSaved));
            game.AndWait(() => Press(game, "Tab"), "shown: focus " + nameof(ButtonAction.ResultOpenPictures));
            // Down and Left lead off the notice, to the result's buttons around it: the ring stays.
            Press(game, "Down");
            Press(game, "Left");
            game.AndWait(() => Press(game, "Tab"), "shown: focus " + nameof(ButtonAction.ResultHideSaved));
            foreach (var result in new[] { ButtonAction.StartReady, ButtonAction.BackToTitle, ButtonAction.ResultShare, ButtonAction.ResultWatchAds, ButtonAction.ShowGacha, ButtonAction.WatchBest })
                Assert.False(game.Logged("shown: focus " + result, notice), $"the ring left the notice for {result}:\n{game.Output}");

            // Closed by the ring, the ring comes back to the result's own buttons.
            int close = game.LogMark();
            game.AndWait(() => Press(game, "Return"), "shown: button " + nameof(ButtonAction.ResultHideSaved));
            game.AndWait(() => Press(game, "Tab"), "shown: focus");
            Assert.False(game.Logged("shown: focus " + nameof(ButtonAction.ResultOpenPictures), close));
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
