/*
 * Seeds a temporary save folder with preferences, runs the game on it in a window, and follows the
 * game through the lines it logs. Each test clicks or presses keys, waits for the matching
 * "shown:" line and only then saves a screenshot, so the pictures are a by-product and the
 * assertions rest mostly on the log. Log marks separate one phase from the next, because the same
 * message can appear several times in a run. What the game saved is read back from the folder
 * after the window is disposed, and the folder is deleted last.
 */
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The house adverts, the intro cartoon and the free-reward popup in the real window, by input
/// alone, in English and Korean; every step waits on what the game says it has shown.
/// </summary>
public class AdsWindowTests
{
    /// <summary>
    /// Language 2 gets its own suffix so the two cases of a theory don't overwrite each other's
    /// pictures: "11-result" becomes ads-11-result.png or ads-11-result-ko.png.
    /// </summary>
    static string Shot(string name, int language) => Path.Combine(GameWindow.ShotsDir, $"ads-{name}{(language == 2 ? "-ko" : "")}.png");

    /// <summary>
    /// Looks once and does not wait, so call it after a wait that guarantees the line would be
    /// there by now. The since argument is a number of lines to skip, and 0 searches the whole log.
    /// </summary>
    static bool Logged(GameWindow g, string text, int since = 0)
    {
        lock (g.Output) return g.Output.ToString().Split('\n').Skip(since).Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives the index of the first line holding the text, or -1 when there is none, so a
    /// comparison of two results means something only if both lines are known to exist.
    /// </summary>
    static int LineOf(GameWindow g, string text)
    {
        lock (g.Output)
        {
            var lines = g.Output.ToString().Split('\n');
            return Array.FindIndex(lines, l => l.Contains(text, StringComparison.Ordinal));
        }
    }

    /// <summary>Differs in more than a few pixels: the picture moves.</summary>
    static bool Differs(Shot a, Shot b)
    {
        // Besides counting as a change, a size mismatch must return here because the loop below
        // indexes both arrays by the length of the first.
        if (a.Width != b.Width || a.Height != b.Height) return true;
        int n = 0;
        // Steps one pixel at a time, three bytes each, and compares the first two channels only.
        // Differences of 10 and 25 sum to 35 and count; 15 and 15 make exactly 30 and do not.
        for (int i = 0; i < a.Rgb.Length; i += 3) if (Math.Abs(a.Rgb[i] - b.Rgb[i]) + Math.Abs(a.Rgb[i + 1] - b.Rgb[i + 1]) > 30) n++;
        return n > 2000;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_first_launch_plays_the_intro_cartoon_and_then_reaches_the_title(int language)
    {
        // A launch count of zero is what makes this a first launch, the condition for the cartoon.
        string dir = GameWindow.SavedFolder("runaway-intro-", (SaveKeys.PlayAppCnt, 0), (SaveKeys.GameLanguage, language), (SaveKeys.Sound, 0));
        try
        {
            using var game = new GameWindow(dir, ads: true);
            game.WaitForWindow();
            game.WaitForLog("shown: cartoon intro", 0, 20);
            game.WaitForLog("shown: cartoon panel 2", 0, 20);
            game.Capture().Save(Shot("01-intro-panels", language));
            game.WaitForLog("shown: cartoon page turned", 0, 20);
            game.Capture().Save(Shot("02-intro-page", language));
            game.WaitForLog("shown: title buttons", 0, 20);
            game.WaitForLog("shown: advert banner", 0, 10);
            game.Capture().Save(Shot("03-title-after-intro", language));
            Assert.True(LineOf(game, "shown: cartoon ended") >= 0);
            // Both lines were waited for above, so neither index is -1 and the comparison really
            // tests the order.
            Assert.True(LineOf(game, "shown: title buttons") > LineOf(game, "shown: cartoon page turned"), "the title waited for the cartoon");
            Assert.Equal(0, game.Terminate());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void From_the_result_a_video_closed_early_pays_nothing_and_one_watched_to_the_end_pays_its_notice_with_blocks(int language)
    {
        // The 200 coins are the base of the final check: with the 30 of the bonus the store must
        // hold at least 230.
        string dir = GameWindow.SavedFolder("runaway-video-", (SaveKeys.GameLevel, 1), (SaveKeys.FreeGift, 1), (SaveKeys.Coin, 200),
            (SaveKeys.GameLanguage, language), (SaveKeys.Sound, 0));
        try
        {
            // Half the real video: still long enough to be closed early after the check that it
            // moves (up to 5 s), and watched to its end as surely as the real one.
            using (var game = new GameWindow(dir, new Dictionary<string, string> { ["RUNAWAY_AD_VIDEO_SECONDS"] = "8" }, ads: true))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0, 20);
                game.WaitForLog("shown: advert video loaded", 0, 15);
                // Proves the game took the shortened length from the environment; the time limits
                // further down count on it.
                Assert.True(Logged(game, "adverts: the house video lasts 8 s"));
                game.AndWait(() => game.Key("Return"), "shown: screen READY");
                // Taken before the key is held, so the waits for this run can't be met by earlier
                // lines.
                int run = game.LogMark();
                game.HoldKey("space", 400);
                game.WaitForLog("shown: result", run, 40);
                if (Logged(game, "shown: advert interstitial", run))
                {
                    // One result in five brings the interstitial first: its close comes after three seconds.
                    game.Capture().Save(Shot("10-interstitial", language));
                    game.WaitForLog("shown: advert interstitial close", run, 10);
                    game.AndWait(() => game.ClickLayer(266, 356), "shown: advert interstitial closed");
                }
                game.Capture().Save(Shot("11-result", language));

                // The first video goes before its end: no reward, and the next one loads.
                int early = game.LogMark();
                game.AndWait(() => game.ClickLayer(-140, -318), "shown: advert video");
                var first = game.Capture();
                first.Save(Shot("12-video", language));
                game.CaptureWhen(s => Differs(first, s), 5, "a moving video");
                game.AndWait(() => game.ClickLayer(262, 510), "shown: advert video closed early");
                // Needs the mark: the first video's loading logged the same text before the title
                // was left. Waiting for it also gives a wrongly paid reward time to show up before
                // the two negative checks.
                game.WaitForLog("shown: advert video loaded", early, 15);
                Assert.False(Logged(game, "HandleRewardedAdRewarded", early));
                Assert.False(Logged(game, "shown: notice bonus", early));

                // The second is watched to its end; closing it shows the bonus notice, OK pays.
                int watch = game.LogMark();
                game.AndWait(() => game.ClickLayer(-140, -318), "shown: advert video");
                game.WaitForLog("shown: advert video watched", watch, 30);
                game.Capture().Save(Shot("13-video-watched", language));
                game.AndWait(() => game.ClickLayer(262, 510), "shown: advert video closed");
                game.WaitForLog("shown: notice bonus", watch, 5);
                game.Capture().Save(Shot("14-bonus-notice", language));
                Assert.True(Logged(game, "HandleRewardedAdRewarded event received for", watch));
                game.AndWait(() => game.ClickLayer(0, -310), "shown: coins counted");
                Assert.True(Logged(game, "advert bonus paid: 30 coins", watch));
                game.Capture().Save(Shot("15-bonus-paid", language));
                Assert.Equal(0, game.Terminate());
            }
            // Opened only after the inner block has disposed the game, so the values read are
            // those it left on disk.
            using var store = new DataFolder(dir).OpenStore();
            SecurityPlayerPrefs.Init(store);
            // The run's road coins come on top of the bonus.
            Assert.True(SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0) >= 230);
            // Two videos were opened but only one was watched through, so a count of 2 would mean
            // the early close was counted too.
            Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.WatchAds, 0));
            Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.ResultAdsCnt, 0));
            // Adds up the saved counts of block kinds 0 to 7, since the kind given may vary; only
            // the total is bounded.
            int blocks = Enumerable.Range(0, 8).Sum(c => SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(c), 0));
            Assert.InRange(blocks, 1, 3);
            // The preferences are static, so they are moved off this store before it is disposed
            // at the end of the try block.
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_free_popup_shows_its_video_wait_and_visits_the_three_pages_in_order(int language)
    {
        string dir = GameWindow.SavedFolder("runaway-free-", (SaveKeys.Coin, 200), (SaveKeys.GameLanguage, language), (SaveKeys.Sound, 0));
        // The wait before the next video, as a result screen leaves it: a little over two minutes.
        using (var store = new DataFolder(dir).OpenStore())
        {
            SecurityPlayerPrefs.Init(store);
            // The time is stored in ticks of 100 ns, so 130 seconds are 1,300,000,000 ticks past
            // the present.
            SecurityPlayerPrefs.SetLong(SaveKeys.NextAdsTime, DateTime.UtcNow.Ticks + 130 * TimeSpan.TicksPerSecond);
        }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        // The system's opener is a script that writes the address down: no browser starts.
        var bin = Directory.CreateTempSubdirectory("runaway-opener-").FullName;
        string urls = Path.Combine(bin, "opened.txt");
        // Appends rather than overwrites, so three visits leave three lines in the order they were
        // made.
        File.WriteAllText(Path.Combine(bin, "xdg-open"), "#!/bin/sh\necho \"$1\" >> \"" + urls + "\"\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(bin, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The script's folder comes first in the search path, so its xdg-open is found before the
        // system's.
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        try
        {
            using var game = new GameWindow(dir, env, ads: true);
            game.WaitForWindow();
            game.WaitForLog("shown: title buttons", 0, 20);
            game.AndWait(() => game.ClickLayer(-215, -488), "shown: free popup step 0");
            game.Capture().Save(Shot("20-free-wait", language));
            // Totals, not rewards: from the 200 saved above, each visit adds 100. Waiting for each
            // total keeps the next click from coming before the visit is paid.
            int[] coins = [300, 400, 500];
            for (int i = 0; i < 3; i++)
            {
                game.AndWait(() => game.ClickLayer(40, -192), "shown: free coins " + coins[i], 10);
                if (i == 0) game.Capture().Save(Shot("21-free-first-visit", language));
            }
            game.Capture().Save(Shot("22-free-all-visited", language));
            // The opener runs as a process of its own and may write after the coins are shown, so
            // the file is polled for up to 5 seconds, with its existence tested first because
            // reading a missing file throws.
            GameWindow.Until(() => File.Exists(urls) && File.ReadAllLines(urls).Length >= 3, 5);
            Assert.Equal([BuildSettings.FreeGamePageUrl, BuildSettings.FreeStudioPageUrl, BuildSettings.FreeMicroblogPageUrl], File.ReadAllLines(urls));
            Assert.Equal(0, game.Terminate());
        }
        finally
        {
            // Separate try blocks, so that failing to delete one folder doesn't leave the other
            // behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
            try { Directory.Delete(bin, true); } catch (IOException) { }
        }
    }
}
