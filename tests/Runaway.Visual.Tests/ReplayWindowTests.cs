using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>
/// A run played in the desktop window is kept as its mode's best file; the next run races it as
/// a ghost, "watch best" plays it again in the window, and the same file played on the headless
/// host gives the same figures.
/// </summary>
public class ReplayWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "replay-" + name + ".png");

    /// <summary>The replay's orange caption across the top, under the best.</summary>
    static bool Caption(Shot s) => s.Share((r, g, b) => r > 220 && g > 100 && g < 200 && b < 90,
        s.Width / 4, s.Height * 17 / 100, s.Width * 3 / 4, s.Height * 21 / 100) > 0.4;

    /// <summary>The run's own camera: the runner's red cap large in the lower middle.</summary>
    static bool RunCamera(Shot s) => s.Share((r, g, b) => r > 190 && g < 90 && b < 90,
        s.Width * 42 / 100, s.Height * 52 / 100, s.Width * 58 / 100, s.Height * 62 / 100) > 0.08;

    [Fact]
    public void A_run_played_in_the_window_is_raced_as_a_ghost_watched_again_and_plays_back_headless_the_same()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-replay-", (SaveKeys.GameLevel, GameLevel.Normal), (SaveKeys.PlayAppCnt, 1));
        try
        {
            using (var game = new GameWindow(dir))
            {
                game.WaitForWindow();
                game.WaitForLog("shown: title buttons", 0, 30);
                game.AndWait(() => game.Key("Return"), "shown: screen READY");

                // Dashes and coasts until a car or Mom ends it: kept as the best of Normal.
                int run = game.LogMark();
                for (int i = 0; i < 40 && !game.Logged("run ended", run); i++) game.HoldKey("space", 900);
                game.WaitForLog("shown: result", run, 40);

                // The next run races it.
                game.AndWait(() => game.Key("Return"), "shown: screen READY");   // RETRY
                int second = game.LogMark();
                Run("keydown");
                game.WaitForLog("shown: ghost", second);
                game.CaptureWhen(RunCamera, 10, "the run with its ghost").Save(Shot("run-with-ghost"));
                Run("keyup");
                game.WaitForLog("shown: result", second, 60);

                // The best again, in the window, to its end and back to the result it was watched from.
                int watch = game.LogMark();
                game.ClickLayer(196, 522);
                game.WaitForLog("shown: replay", watch);
                game.WaitForLog("shown: screen PLAY", watch);
                game.CaptureWhen(s => Caption(s) && RunCamera(s), 15, "watch best").Save(Shot("watch-best"));
                game.WaitForLog("replay matched its record", watch, 120);
                game.WaitForLog("shown: screen GAMEOVER", watch, 10);
                game.WaitForLog("shown: result", watch, 10);
                game.Terminate();

                void Run(string verb) => GameWindow.Run("xdotool", verb, "--window", game.WindowId, "space");
            }

            var files = new ReplayFiles(Path.Combine(dir, "replays"));
            var best = files.Load(GameLevel.Normal);
            Assert.NotNull(best);
            var played = PlayHeadless(Path.Combine(dir, "replays"));
            Assert.Equal((best!.Distance, best.Score, best.Coins, best.EndType, best.EndStep, best.Trace),
                (played.Distance, played.Score, played.Coins, played.EndType, played.EndStep, played.Trace));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Watches the Normal best of a replay folder on the headless host, at 30 frames a second.</summary>
    static ReplayRecord PlayHeadless(string replays)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        using var engine = GameHost.Build(new HeadlessBackend { FrameTime = 1 / 30f, KeepDrawCopies = false }, store,
            new GameHostOptions { RandomSeed = 99, AdsOff = true, ServicesUrl = "", ReplayFolder = replays });
        bool Titled() => engine.Scene?.name == GameScenes.InGame && CSystemConfig.stateGame == CSystemConfig.STATE.TITLE
            && engine.Scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: true };
        for (int i = 0; i < 3000 && !Titled(); i++) engine.Step();
        Assert.True(Titled(), "the headless title never came");
        CUserInfo.SetGameLevel(GameLevel.Normal);
        engine.Scene!.Find("Replay")!.GetComponent<CReplayManager>()!.OnClickWatchBest();
        Assert.True(CReplayInfo.IsReplaying);
        for (int i = 0; i < 60 * 60 * 10 && CReplayInfo.IsReplaying; i++) engine.Step();
        Assert.False(CReplayInfo.IsReplaying);
        var r = new ReplayRecord();
        r.CopyFrom(CReplayInfo.Live);
        return r;
    }
}
