using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// A whole session in the real window, played by key and pointer events alone: title, ready with
/// a start item, a run that Mom ends, the result with the free gift, a run that a car ends, the
/// title, the options (sound off, quality LOW, Korean, which quits and starts again) and the launch in Korean.
/// </summary>
public class SessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "session-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>The result's cream score card fills the upper middle.</summary>
    static bool Result(Shot s) => s.Share((r, g, b) => r > 240 && g > 230 && b > 200, s.Width / 4, s.Height / 8, s.Width * 3 / 4, s.Height / 4) > 0.5;
    /// <summary>A popup's dim background covers the edges of the window.</summary>
    static bool Dimmed(Shot s) => s.Share((r, g, b) => r * 0.3 + g * 0.59 + b * 0.11 < 110, 0, s.Height * 9 / 10, s.Width, s.Height) > 0.6;

    static void Key(GameWindow game, string verb, string key) => GameWindow.Run("xdotool", verb, "--window", game.WindowId, key);

    static int RunsEnded(GameWindow game, string how)
    {
        lock (game.Output) return game.Output.ToString().Split('\n').Count(l => l.Contains("run ended: " + how));
    }

    static string PreparedFolder() => GameWindow.SavedFolder("runaway-visual-session-",
        (SaveKeys.GameLevel, 1), (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 200), (SaveKeys.GameLanguage, 1));

    [Fact]
    public void A_whole_session_by_input_alone_ends_with_the_next_launch_in_Korean()
    {
        var dir = PreparedFolder();
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title"));

                game.WaitForLog("shown: title buttons", 0);
                game.AndWait(() => game.Key("Return"), "shown: screen READY");    // START
                game.AndWait(() => game.ClickLayer(-254, -336), "shown: button StartItem");   // start item 0: a spare life for 30 coins
                game.Capture().Save(Shot("02-ready-item"));

                // A short dash, then standing still: Mom comes.
                int beforeRun = game.LogMark();
                game.HoldKey("space", 500);
                game.WaitForLog("shown: result", beforeRun, 30);
                Assert.Equal(1, RunsEnded(game, "caught by Mom"));
                game.CaptureWhen(Result, 5, "result after Mom").Save(Shot("03-result-mom"));

                int gift = game.LogMark();
                game.ClickLayer(-140, -318);   // the free gift
                game.WaitForLog("shown: button ResultWatchAds", gift);
                game.Capture().Save(Shot("04-gift-counting"));
                game.WaitForLog("shown: coins counted", gift);
                game.Capture().Save(Shot("05-gift-paid"));

                // Runs until a car ends one; the accelerator is pressed again after each boost's stop.
                for (int attempt = 0; attempt < 5 && RunsEnded(game, "hit by a car") == 0; attempt++)
                {
                    game.AndWait(() => game.Key("Return"), "shown: screen READY");   // RETRY
                    int run = game.LogMark();
                    Key(game, "keydown", "space");
                    var sw = System.Diagnostics.Stopwatch.StartNew();
                    double last = 0;
                    while (sw.Elapsed.TotalSeconds < 45 && !Result(game.Capture()))
                        if (sw.Elapsed.TotalSeconds - last > 1.5) { game.Repress("space"); last = sw.Elapsed.TotalSeconds; }
                    Key(game, "keyup", "space");
                    game.WaitForLog("shown: result", run, 10);
                }
                Assert.True(RunsEnded(game, "hit by a car") > 0, "no run ended by a car");
                game.CaptureWhen(Result, 5, "result after a car").Save(Shot("06-result-car"));

                game.ClickLayer(-218, -462);   // HOME
                game.CaptureWhen(TitleUp, 10, "title again").Save(Shot("07-title"));

                game.ClickLayer(262, 522);     // options
                game.CaptureWhen(Dimmed, 5, "options");
                game.AndWait(() => game.ClickLayer(150, 270), "shown: button OptionSound");     // sound off
                game.AndWait(() => game.ClickLayer(150, 50), "shown: button OptionQuality");   // quality LOW
                game.Capture().Save(Shot("08-options"));
                game.AndWait(() => game.ClickLayer(150, -60), "shown: button OptionLanguage"); // language page
                game.Capture().Save(Shot("09-language"));
                int mark = game.LogMark();
                game.ClickLayer(0, -50);       // Korean: saved, then the game quits and starts again by itself
                game.FollowRelaunch(mark);
                game.WaitForLog("shown: title buttons", mark);
                game.CaptureWhen(TitleUp, 15, "title in Korean").Save(Shot("10-next-launch-ko"));
                lock (game.Output) Assert.Contains("font for 'ko'", game.Output.ToString());
                game.Terminate(exitCodeKnown: false);
            }

            // What the options saved holds across the launch.
            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            Assert.Equal(2, SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0));
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.Sound, 1));
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, 1));
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
