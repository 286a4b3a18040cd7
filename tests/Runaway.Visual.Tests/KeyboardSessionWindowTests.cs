using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// A whole session in the real window by the keyboard alone, with no pointer event: the focus
/// ring on the title, a draw and its level-up reward, the options (sound off, quality LOW), a run
/// (accelerate, stop, a pause and its resume by the ring, Mom ends it) and the way home from the
/// result. Every step waits for the game's "shown: focus ..." or "shown: button ..." line.
/// </summary>
public class KeyboardSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "keyboard-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>The ring's yellow band somewhere in the window.</summary>
    static bool RingShown(Shot s) => s.Share((r, g, b) => r > 235 && g > 195 && g < 225 && b < 60) > 0.001;

    static void Press(GameWindow game, string key) => GameWindow.Run("xdotool", "key", "--window", game.WindowId, key);

    /// <summary>A key that moves the ring, and the button it must land on.</summary>
    static void Move(GameWindow game, string key, string to) => game.AndWait(() => Press(game, key), "shown: focus " + to);

    /// <summary>Presses a key until the ring shows on <paramref name="to"/>: for a screen whose
    /// buttons come a moment after it (the result fills in first).</summary>
    static void ShowRing(GameWindow game, string key, string to, double seconds = 15)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            int m = game.LogMark();
            Press(game, key);
            try { game.WaitForLog("shown: focus " + to, m, 1); return; }
            catch (TimeoutException) when (sw.Elapsed.TotalSeconds < seconds) { }
        }
    }

    /// <summary>Tabs round the top layer until the ring is on <paramref name="to"/>.</summary>
    static void TabTo(GameWindow game, string to)
    {
        for (int i = 0; i < 16; i++)
        {
            int m = game.LogMark();
            Press(game, "Tab");
            game.WaitForLog("shown: focus", m);
            if (game.Logged("shown: focus " + to, m)) return;
        }
        throw new TimeoutException($"Tab never reached {to}:\n{game.Output}");
    }

    [Fact]
    public void A_session_by_keyboard_alone_reaches_every_screen_through_the_focus_ring()
    {
        var values = new List<(string, int)> { (SaveKeys.GameLevel, 1), (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 300), (SaveKeys.GameLanguage, 1) };
        // Everyone owned and drawn once: the draw is a duplicate and ends in the level-up reward.
        for (int i = 1; i < 25; i++) { values.Add((SaveKeys.CharacterLock(i), 0)); values.Add((SaveKeys.GetCharacterCnt(i), 1)); }
        var dir = GameWindow.SavedFolder("runaway-visual-keyboard-", values.ToArray());
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);
                game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title"));

                // The first arrow shows the ring on the title's main button without moving it.
                Move(game, "Down", nameof(ButtonAction.StartReady));
                game.CaptureWhen(RingShown, 5, "ring on START").Save(Shot("02-title-ring"));

                // A draw: up to the draw button, the popup's DRAW, the level-up's first reward.
                Move(game, "Up", nameof(ButtonAction.ShowModeSelector));
                Move(game, "Up", nameof(ButtonAction.ShowGacha));
                game.AndWait(() => Press(game, "Return"), "shown: button ShowGacha");
                game.WaitForLog("shown: focus GachaDraw", 0);
                game.CaptureWhen(RingShown, 5, "ring on DRAW").Save(Shot("03-draw-popup"));
                game.AndWait(() => Press(game, "Return"), "shown: draw started");
                game.AndWait(() => { }, "shown: level-up", 20);
                game.WaitForLog("shown: focus LevelUpChoice", 0);
                game.CaptureWhen(RingShown, 5, "ring on a reward").Save(Shot("04-level-up"));
                int reward = game.LogMark();
                Press(game, "Return");
                game.WaitForLog("shown: level-up closed", reward);
                game.Capture().Save(Shot("05-reward"));
                int closed = game.LogMark();
                Press(game, "Escape");
                game.WaitForLog("shown: focus StartReady", closed); // the ring comes down to the title

                // The options: the gear, then up the rows (ghost, language, ...) to sound, down to quality.
                Move(game, "Up", nameof(ButtonAction.ShowModeSelector));
                Move(game, "Up", nameof(ButtonAction.ShowGacha));
                Move(game, "Right", nameof(ButtonAction.ShowOption));
                game.AndWait(() => Press(game, "Return"), "shown: button ShowOption");
                Move(game, "Up", nameof(ButtonAction.OptionGhost));
                Move(game, "Up", nameof(ButtonAction.OptionLanguage));
                Move(game, "Up", nameof(ButtonAction.OptionQuality));
                Move(game, "Up", nameof(ButtonAction.OptionVoice));
                Move(game, "Up", nameof(ButtonAction.OptionSound));
                game.AndWait(() => Press(game, "Return"), "shown: button OptionSound");       // sound off
                Move(game, "Down", nameof(ButtonAction.OptionVoice));
                Move(game, "Down", nameof(ButtonAction.OptionQuality));
                game.AndWait(() => Press(game, "space"), "shown: button OptionQuality");      // quality LOW
                game.CaptureWhen(RingShown, 5, "ring on quality").Save(Shot("06-options"));
                closed = game.LogMark();
                Press(game, "Escape");
                game.WaitForLog("shown: focus StartReady", closed);

                // A run: START by the ring, the ready screen's accelerator by Space.
                game.AndWait(() => Press(game, "Return"), "shown: screen READY");
                game.CaptureWhen(RingShown, 5, "ring on the ready screen").Save(Shot("07-ready"));
                int run = game.LogMark();
                GameWindow.Run("xdotool", "keydown", "--window", game.WindowId, "space");
                game.WaitForLog("shown: screen PLAY", run);
                game.Capture().Save(Shot("08-run"));
                GameWindow.Run("xdotool", "keyup", "--window", game.WindowId, "space");      // stop: Mom comes
                game.AndWait(() => Press(game, "p"), "shown: run paused");
                Move(game, "Down", nameof(ButtonAction.Resume));
                game.CaptureWhen(RingShown, 5, "ring on resume").Save(Shot("09-paused"));
                game.AndWait(() => Press(game, "Return"), "shown: run resumed");
                game.WaitForLog("shown: result", run, 30);
                lock (game.Output) Assert.Contains("run ended: caught by Mom", game.Output.ToString());
                game.Capture().Save(Shot("10-result"));

                // Home from the result.
                ShowRing(game, "Down", nameof(ButtonAction.StartReady)); // RETRY is the result's main button
                TabTo(game, nameof(ButtonAction.BackToTitle));       // round past the share button
                game.CaptureWhen(RingShown, 5, "ring on home").Save(Shot("11-result-home"));
                int home = game.LogMark();
                Press(game, "Return");
                game.WaitForLog("shown: screen TITLE", home);
                game.CaptureWhen(TitleUp, 10, "title again").Save(Shot("12-title"));
                Assert.Equal(0, game.Terminate());
            }

            using var store = new Runaway.Engine.DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.Sound, 1));
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, 1));
            Assert.Single(Enumerable.Range(1, 24), i => SecurityPlayerPrefs.GetInt(SaveKeys.GetCharacterCnt(i), 0) == 2); // the one drawn
        }
        finally
        {
            SecurityPlayerPrefs.Init(new Runaway.Engine.MemoryPreferenceStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
