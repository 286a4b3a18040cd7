/*
 * Drives the game by clicks and keys against a server started for the test, following it through
 * its log lines and through colour shares in screenshots. Before a window opens, other players'
 * scores are posted over HTTP and one coupon code is minted in the server's data folder. The order
 * of the steps carries the test: signing in comes before the runs whose bests must be reported,
 * and the first profile must redeem the code before the second one is refused it. Both windows
 * share the server but have separate save folders.
 */
using System.Net.Http.Json;
using Runaway.Contracts;
using Runaway.Game;
using Runaway.Testing;

namespace Runaway.Visual.Tests;

/// <summary>
/// The games service and the coupon in the real window, against the real server on loopback:
/// sign in, two runs that set bests, the rank board, the leaderboard and achievements screens,
/// a minted coupon redeemed in Korean, and the same code again from another profile.
/// </summary>
public class ServiceWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "service-" + name + ".png");

    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool TitleUp(Shot s) => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3;
    /// <summary>The notice stands open: its cream frame fills the middle (not while it pops up).</summary>
    static bool NoticeUp(Shot s) => s.Share((r, g, b) => r > 245 && g > 238 && b > 215, s.Width / 4, s.Height * 3 / 10, s.Width * 3 / 4, s.Height * 4 / 10) > 0.8;
    /// <summary>
    /// In a 400 by 800 picture this looks at x 100 to 300 and y 100 to 200, and over half of that
    /// must be cream.
    /// </summary>
    static bool Result(Shot s) => s.Share((r, g, b) => r > 240 && g > 230 && b > 200, s.Width / 4, s.Height / 8, s.Width * 3 / 4, s.Height / 4) > 0.5;

    /// <summary>
    /// Looks one level below /usr/lib, where the library sits in a folder named for the
    /// architecture. It is null when nothing is found, and the Directory.Exists check keeps a
    /// missing /usr/lib from throwing while the class is initialised.
    /// </summary>
    static readonly string? FakeTime = Directory.Exists("/usr/lib")
        ? Directory.GetDirectories("/usr/lib").Select(d => Path.Combine(d, "faketime", "libfaketime.so.1")).FirstOrDefault(File.Exists)
        : null;

    /// <summary>The coupon button shows only for Korean players in the first seven months of 2018 by the
    /// machine's clock: the window runs with its clock set there.</summary>
    static Dictionary<string, string> Env(ServiceServer server)
    {
        // Fails here with the package to install, rather than later as a coupon button that never
        // appears.
        Assert.True(FakeTime != null, "the coupon window test needs libfaketime (Debian: apt-get install faketime)");
        // The "@" makes the clock start at that moment and run on instead of standing still. The
        // monotonic clock is left real, so only the date moves, not the measuring of elapsed time.
        return new()
        {
            ["RUNAWAY_SERVICES_URL"] = server.Address.ToString(),
            ["LD_PRELOAD"] = FakeTime!,
            ["FAKETIME"] = "@2018-05-01 12:00:00",
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        };
    }

    /// <summary>
    /// Fills the boards with 14 players and three scores each, 42 reports in all, so that the
    /// window's player is ranked among others.
    /// </summary>
    static async Task SeedOthers(ServiceServer server)
    {
        using var http = new HttpClient { BaseAddress = server.Address };
        // The fixed seed keeps the scores the same from run to run.
        var rand = new Random(3);
        for (int i = 0; i < 14; i++)
        {
            var p = (await (await http.PostAsync(ServiceWire.PlayersPath, null)).Content.ReadFromJsonAsync(WireJson.Default.NewPlayer))!;
            // Board 2 gets no seeded scores.
            foreach (int board in new[] { 0, 1, 3 })
            {
                // A request message can be sent only once, so each score builds its own. The
                // authorization sits on the message because all 14 players share one client.
                // Scores are multiples of 5 from 100 to 4495.
                var m = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
                {
                    Headers = { Authorization = new(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) },
                    Content = JsonContent.Create(new ScoreReport(board, rand.Next(20, 900) * 5), WireJson.Default.ScoreReport),
                };
                Assert.True((await http.SendAsync(m)).IsSuccessStatusCode);
            }
        }
    }

    /// <summary>
    /// Counts matching lines over the whole output since the start, not from a mark, so callers
    /// compare totals. The output is read under its lock.
    /// </summary>
    static int Count(GameWindow game, string text)
    {
        lock (game.Output) return game.Output.ToString().Split('\n').Count(l => l.Contains(text));
    }

    [Fact]
    public async Task Sign_in_two_bests_the_ranks_both_service_screens_and_a_coupon_used_once()
    {
        // The account limit is raised because seeding creates 14 accounts in one burst.
        using var server = ServiceServer.Start(extra: ["--RateLimits:AccountsPerMinute=100"]);
        await SeedOthers(server);
        string code = ServiceServer.RunCommand(server.DataFolder, null, "coupons", "mint", "1")[0];
        // Language 2 is Korean, which the coupon button needs.
        var dir = GameWindow.SavedFolder("runaway-visual-service-",
            (SaveKeys.GameLevel, 1), (SaveKeys.PlayAppCnt, 1), (SaveKeys.Coin, 200), (SaveKeys.GameLanguage, 2), (SaveKeys.TotalPlayCnt, 8));
        // A folder of its own means that nothing the first profile saved can be the cause of the
        // refusal.
        var other = GameWindow.SavedFolder("runaway-visual-service-2-", (SaveKeys.PlayAppCnt, 1), (SaveKeys.GameLanguage, 2));
        try
        {
            using (var game = new GameWindow(dir, Env(server)))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0);
                game.CaptureWhen(TitleUp, 15, "title").Save(Shot("01-title-signed-out"));

                game.AndWait(() => game.ClickLayer(246, -214), "shown: ranks", 20);   // the sign-in button
                // Exactly one line: a repeated sign-in would fail here as well as a missing one.
                Assert.Equal(1, Count(game, "signed in to the remote games service"));
                game.Capture().Save(Shot("02-signed-in"));

                // Runs until two of them have set a new best and reported it.
                game.AndWait(() => game.Key("Return"), "shown: screen READY");
                // The hold grows by 700 each time, 400, 1100, 1800 and so on up to 3900, so that a
                // later run can get further and beat the best before it. The loop stops at two
                // reports or after six runs.
                for (int run = 0; run < 6 && Count(game, "reported ") < 2; run++)
                {
                    // The first run skips this because the ready screen is already up.
                    if (run > 0) game.AndWait(() => game.Key("Return"), "shown: screen READY");   // RETRY
                    // Taken before the key goes down, so that an earlier run's result line cannot
                    // satisfy the wait.
                    int mark = game.LogMark();
                    game.HoldKey("space", 400 + 700 * run);
                    game.WaitForLog("shown: result", mark, 40);
                    game.CaptureWhen(Result, 5, "result");
                }
                // The loop also ends when its six runs are used up, so the count is checked again.
                Assert.True(Count(game, "reported ") >= 2, "two runs did not set two bests");
                game.Capture().Save(Shot("03-result-best"));

                // Each reported best loads the ranks again, while the result shows.
                game.WaitForLogCount("shown: ranks", 3, 10);
                game.AndWait(() => game.ClickLayer(-218, -462), "shown: screen TITLE");   // HOME
                game.CaptureWhen(TitleUp, 10, "title again").Save(Shot("04-title-ranks"));

                game.AndWait(() => game.ClickLayer(216, -306), "shown: service board 0");   // leaderboard
                game.Capture().Save(Shot("05-leaderboard"));
                game.AndWait(() => game.Key("Right"), "shown: service board 1");
                game.Capture().Save(Shot("06-leaderboard-easy"));
                game.AndWait(() => game.ClickLayer(-252, 420), "shown: service achievements");
                game.Capture().Save(Shot("07-achievements"));
                game.Key("Escape");
                game.CaptureWhen(TitleUp, 5, "title after the service screens");

                // The coupon, in Korean: the field, the code, OK. Enter ends the typing and starts no run.
                int readyBefore = Count(game, "shown: screen READY");
                game.AndWait(() => game.ClickLayer(-92, -488), "shown: button CouponEntry");
                game.AndWait(() => game.ClickLayer(0, -30), "shown: button InputCoupon");
                // Typed in lower case here and as minted in the second window, so this also checks
                // that case does not matter in redeeming.
                GameWindow.Run("xdotool", "type", "--window", game.WindowId, "--delay", "60", code.ToLowerInvariant());
                game.CaptureWhen(NoticeUp, 5, "the typed code").Save(Shot("08-coupon-typing"));
                game.Key("Return");
                game.AndWait(() => game.ClickLayer(0, -310), "shown: coupon answer", 20);
                game.CaptureWhen(NoticeUp, 5, "the coupon answer").Save(Shot("09-coupon-granted"));
                lock (game.Output) Assert.Contains("coupon: accepted, character 24 unlocked", game.Output.ToString());
                // An unchanged count shows that the Enter which closed the typing did not also
                // press START on the title.
                Assert.Equal(readyBefore, Count(game, "shown: screen READY"));
                Assert.Equal(0, game.Terminate());
            }

            // Another profile with the same code: the server has used it.
            using (var again = new GameWindow(other, Env(server)))
            {
                again.WaitForWindow();
                again.WaitForLog("shown: title buttons", 0);
                again.AndWait(() => again.ClickLayer(-92, -488), "shown: button CouponEntry");
                again.AndWait(() => again.ClickLayer(0, -30), "shown: button InputCoupon");
                GameWindow.Run("xdotool", "type", "--window", again.WindowId, "--delay", "60", code);
                again.Key("Return");
                again.AndWait(() => again.ClickLayer(0, -310), "shown: coupon answer", 20);
                again.CaptureWhen(NoticeUp, 5, "the coupon answer").Save(Shot("10-coupon-used"));
                // The same steps now end in the other answer, which shows that the use was
                // recorded on the server and not just in the first save folder.
                lock (again.Output) Assert.Contains("coupon: used or not valid", again.Output.ToString());
                Assert.Equal(0, again.Terminate());
            }
        }
        finally
        {
            // The try is inside the loop, so a folder that cannot be deleted does not keep the
            // other from being removed.
            foreach (var d in new[] { dir, other }) try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }
}
