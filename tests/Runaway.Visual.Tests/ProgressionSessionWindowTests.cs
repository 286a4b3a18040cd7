using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The whole loop of run, earn and spend in the real window, by pointer and keys alone: two runs
/// and the free gift earn coins; the upgrade popup unlocks a character and buys it a speed level;
/// a draw of an owned character opens the level-up popup and a reward is taken; blocks buy a
/// block bonus; an achievement that the runs completed is claimed; the collection picks the new
/// character, and a third run is played with it. The saved profile is read afterwards.
/// </summary>
public class ProgressionSessionWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "progression-" + name + ".png");

    // What the prepared folder holds. The coins alone pay for the unlock and the speed level; the
    // draw needs what the runs earn (the free gift after the first run pays 100 on its own).
    const int StartCoins = 150;
    const int UnlockPrice = 100, SpeedPrice = 50, DrawPrice = 100;   // character 1 counts one rebirth
    const int NormalResultsBefore = 9;                               // achievement 2 wants 10 results
    const int Picked = 1;                                            // the one character still locked

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>A popup's dim background darkens the window's top edge.</summary>
    static bool Dimmed(Shot s) => s.Share((r, g, b) => r * 0.3 + g * 0.59 + b * 0.11 < 110, 0, 0, s.Width, s.Height / 40) > 0.9;
    static bool ReadyColour(byte r, byte g, byte b) => Math.Abs(r - 38) < 30 && Math.Abs(g - 158) < 30 && Math.Abs(b - 189) < 30;
    /// <summary>The result's cream score card fills the upper middle.</summary>
    static bool Result(Shot s) => s.Share((r, g, b) => r > 235 && g > 225 && b > 180, s.Width / 5, s.Height * 14 / 100, s.Width * 4 / 5, s.Height / 5) > 0.6;
    /// <summary>The draw popup's cream frame fills the middle of the window.</summary>
    static bool DrawOpen(Shot s) => s.Share((r, g, b) => r > 240 && g > 230 && b > 210, s.Width / 8, s.Height * 2 / 3, s.Width * 7 / 8, s.Height * 3 / 4) > 0.3;
    /// <summary>The three reward buttons: blue, orange and green bands down the middle.</summary>
    static bool LevelUpOpen(Shot s) =>
        s.Share((r, g, b) => b > 180 && r < 120, s.Width / 4, s.Height * 50 / 100, s.Width * 3 / 4, s.Height * 54 / 100) > 0.3 &&
        s.Share((r, g, b) => g > 140 && r < 120 && b < 120, s.Width / 4, s.Height * 74 / 100, s.Width * 3 / 4, s.Height * 78 / 100) > 0.3;
    /// <summary>The ready screen's world with no dim over it, once the game has said the screen is
    /// up (its camera looks up the road, so sky, grass or houses may stand at the top).</summary>
    static bool ReadyUp(Shot s) => !Dimmed(s) && s.ColourCount() > 30;

    /// <summary>A picture taken once a popup's opening pop is over: two captures in a row alike
    /// over the middle of the layer. Only for keeping; the waits go by marks and checks.</summary>
    static Shot Settled(GameWindow game)
    {
        var last = game.Capture();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 5)
        {
            var next = game.Capture();
            if (game.Changed(last, next, 0, 0, 280, 480) < 0.01) return next;
            last = next;
        }
        return last;
    }

    static void SaveSettled(GameWindow game, string name) => Settled(game).Save(Shot(name));

    static void Space(GameWindow game, bool down) => GameWindow.Run("xdotool", down ? "keydown" : "keyup", "--window", game.WindowId, "space");

    /// <summary>From the ready screen: holds the accelerator (pressed again after a boost's dead
    /// stop) until a car ends the run, or lets go after a while for Mom to end it. Keeps a picture
    /// from the middle of the run.</summary>
    static void PlayRun(GameWindow game, string shotName)
    {
        int run = game.LogMark();
        Space(game, true);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double lastPress = 0;
        bool shot = false;
        try
        {
            while (sw.Elapsed.TotalSeconds < 25 && !game.Logged("run ended", run))
            {
                if (!shot && sw.Elapsed.TotalSeconds > 2) { game.Capture().Save(Shot(shotName)); shot = true; }
                if (sw.Elapsed.TotalSeconds - lastPress > 1.5) { game.Repress("space"); lastPress = sw.Elapsed.TotalSeconds; }
                Thread.Sleep(50);
            }
        }
        finally { Space(game, false); }
        game.WaitForLog("shown: result", run, 60);
        Assert.True(shot, "the run ended before a picture of it was taken");
    }

    static string PreparedFolder()
    {
        var values = new List<(string, int)>
        {
            (SaveKeys.PlayAppCnt, 1), (SaveKeys.GameLevel, 1), (SaveKeys.GameLanguage, 1), (SaveKeys.Sound, 0),
            (SaveKeys.Coin, StartCoins),
            // Enough for the first step of the speed bonus (one each of kinds 0, 1 and 2), and one more.
            (SaveKeys.BlockCnt(0), 2), (SaveKeys.BlockCnt(1), 2), (SaveKeys.BlockCnt(2), 2),
            (SaveKeys.AchievementValue(2), NormalResultsBefore),
        };
        // Everyone owned and drawn once but character 1: once it is unlocked, every draw is a duplicate.
        for (int i = 2; i < 25; i++) { values.Add((SaveKeys.CharacterLock(i), 0)); values.Add((SaveKeys.GetCharacterCnt(i), 1)); }
        return GameWindow.SavedFolder("runaway-visual-progression-", values.ToArray());
    }

    [Fact]
    public void Coins_earned_in_runs_buy_a_character_its_speed_a_draw_and_the_next_run_plays_it()
    {
        var dir = PreparedFolder();
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);
                game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title"));

                // Earn: a run, the free gift, another run, home.
                game.AndWait(() => game.Key("Return"), "shown: screen READY");            // START
                PlayRun(game, "02-run1");
                game.CaptureWhen(Result, 10, "first result").Save(Shot("03-result1"));
                int gift = game.LogMark();
                game.ClickLayer(-140, -318);                                                // the free gift
                game.WaitForLog("shown: button ResultWatchAds", gift);
                game.WaitForLog("shown: coins counted", gift);
                game.Capture().Save(Shot("04-gift-paid"));
                game.AndWait(() => game.ClickLayer(20, -462), "shown: screen READY");     // RETRY
                PlayRun(game, "05-run2");
                game.CaptureWhen(Result, 10, "second result").Save(Shot("06-result2"));
                game.ClickLayer(-218, -462);                                                // HOME
                game.CaptureWhen(TitleUp, 10, "title after the runs").Save(Shot("07-title-earned"));

                // The upgrade popup: page to character 1, unlock it, buy it a speed level.
                game.AndWait(() => game.ClickLayer(-216, -306), "shown: button ShowUpgrade");
                var open = Settled(game);
                open.Save(Shot("08-upgrade"));
                game.Key("Right");
                game.After(open, -105, 280, 90, 90, "character 1's page");
                var locked = Settled(game);
                locked.Save(Shot("09-locked"));
                game.AndWait(() => game.ClickLayer(110, 196), "shown: button UpgradeUnlock");
                var unlocked = game.After(locked, 110, 196, 90, 30, "the unlock button gone");
                unlocked.Save(Shot("10-unlocked"));
                GameWindow.PauseBetweenSpends();
                game.AndWait(() => game.ClickLayer(190, -30), "shown: button UpgradeStat");
                game.After(unlocked, -74, -30, 12, 16, "a reached speed pip").Save(Shot("11-speed-bought"));
                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "title after the upgrade popup");

                // The draw: every character is owned now, so the level-up popup opens; take the speed.
                game.AndWait(() => game.ClickLayer(92, 522), "shown: button ShowGacha");
                game.CaptureWhen(DrawOpen, 10, "draw popup");
                SaveSettled(game, "12-draw");
                int draw = game.LogMark();
                game.ClickLayer(0, -300);                                                   // DRAW
                game.WaitForLog("shown: draw started", draw);
                game.Capture().Save(Shot("13-drawing"));
                game.WaitForLog("shown: level-up", draw);
                game.CaptureWhen(LevelUpOpen, 10, "level-up popup");
                SaveSettled(game, "14-level-up");
                game.AndWait(() => game.ClickLayer(0, -30), "shown: level-up closed");     // speed +1, +2 or +3
                SaveSettled(game, "15-reward-taken");
                game.AndWait(() => game.ClickLayer(238, 372), "shown: button HidePopup");  // close the draw popup
                game.CaptureWhen(TitleUp, 10, "title after the draw");

                // Snack blocks: the speed bonus's first step.
                game.AndWait(() => game.ClickLayer(-72, -306), "shown: button ShowBlock");
                game.CaptureWhen(s => Dimmed(s) && s.Share(ReadyColour) > 0.002, 10, "block popup with a ready button");
                var block = Settled(game);
                block.Save(Shot("16-blocks"));
                game.AndWait(() => game.ClickLayer(165, 177), "shown: button BlockUpgrade");
                game.After(block, 0, 177, 300, 80, "the first board raised");
                SaveSettled(game, "17-block-bonus");
                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "title after the blocks");

                // Achievements: the runs made the Normal results complete; claim it.
                game.AndWait(() => game.ClickLayer(72, -306), "shown: button ShowAchievements");
                game.CaptureWhen(s => Dimmed(s) && s.Share(ReadyColour) > 0.002, 10, "achievements with a claimable row");
                var rows = Settled(game);
                rows.Save(Shot("18-achievements"));
                game.AndWait(() => game.ClickLayer(208, 138), "shown: button AchievementReward");
                game.After(rows, 0, 138, 300, 50, "the claimed row restarted");
                SaveSettled(game, "19-claimed");
                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "title after the achievements");

                // The collection over the upgrade popup: pick character 1.
                game.AndWait(() => game.ClickLayer(-216, -306), "shown: button ShowUpgrade");
                Settled(game);
                game.AndWait(() => game.ClickLayer(-134, -362), "shown: button ShowCollector");
                SaveSettled(game, "20-collection");
                game.AndWait(() => game.ClickLayer(0, 180), "shown: button CollectorPick");
                SaveSettled(game, "21-picked");
                game.Key("Escape");
                game.CaptureWhen(TitleUp, 10, "title after picking").Save(Shot("22-title-picked"));

                // The next run with it.
                game.AndWait(() => game.Key("Return"), "shown: screen READY");
                game.CaptureWhen(ReadyUp, 10, "ready screen").Save(Shot("23-ready"));
                PlayRun(game, "24-run3");
                game.CaptureWhen(Result, 10, "third result").Save(Shot("25-result3"));
                Assert.Equal(0, game.Terminate());
            }

            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            int Get(string key) => SecurityPlayerPrefs.GetInt(key, -1);

            Assert.Equal(0, Get(SaveKeys.CharacterLock(Picked)));
            Assert.Equal(1, Get(SaveKeys.CharacterSpeedLv(Picked)));
            Assert.Equal(Picked, Get(SaveKeys.UsingCharacter));

            // One draw: one count raised by one, and that character took one speed reward.
            int drawn = Enumerable.Range(1, 24).Single(i => SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLevelUpCnt(i), 0) > 0);
            Assert.Equal(1, Get(SaveKeys.CharacterLevelUpCnt(drawn)));
            Assert.Equal(drawn == Picked ? 1 : 2, Get(SaveKeys.GetCharacterCnt(drawn)));
            Assert.Equal(23 + 1, Enumerable.Range(1, 24).Sum(i => SecurityPlayerPrefs.GetInt(SaveKeys.GetCharacterCnt(i), 0)));
            Assert.Contains(Get(SaveKeys.LevelUpStats(drawn, 0)), new[] { 1, 2, 3 });
            Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.LevelUpStats(drawn, 2), 0));

            // The speed bonus's first step cost one of each of kinds 0 to 2; the claim paid a kind 2.
            Assert.Equal(1, Get(SaveKeys.BlockBonus(0)));
            Assert.Equal((1, 1, 2), (Get(SaveKeys.BlockCnt(0)), Get(SaveKeys.BlockCnt(1)), Get(SaveKeys.BlockCnt(2))));
            // Three Normal results: 11 at the claim, 1 carried over, 2 after the third run.
            Assert.Equal((1, NormalResultsBefore + 3 - 10), (Get(SaveKeys.AchievementLevel(2)), Get(SaveKeys.AchievementValue(2))));

            // Every coin credited counts towards achievement 6: what the runs earned, gift included.
            int earned = SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(6), 0);
            Assert.True(earned >= 100, $"the runs earned {earned} coins");
            Assert.Equal(StartCoins + earned - UnlockPrice - SpeedPrice - DrawPrice, Get(SaveKeys.Coin));
        }
        finally
        {
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
