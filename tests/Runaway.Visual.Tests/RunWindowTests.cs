using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>A run played in the real window with the keyboard, shot at its moments.</summary>
public class RunWindowTests
{
    static string Shot(string name) => Path.Combine(GameWindow.ShotsDir, "run-" + name + ".png");

    /// <summary>Normal mode (Mom 10 behind) and the hard-hat kid, who has a spare life: a car
    /// hit leaves him flattened on the road instead of ending the run.</summary>
    static string PreparedFolder() => GameWindow.SavedFolder("runaway-visual-run-",
        (SaveKeys.GameLevel, 1), (SaveKeys.UsingCharacter, 3), (SaveKeys.PlayAppCnt, 1),
        // Two brake uses to show the brake button, and a best score of 250 to put its marker 25 ahead.
        (SaveKeys.CharacterOption(3, 4), 2), (SaveKeys.BestScore, 250));

    /// <summary>Most of the picture is dark: a dimming layer is over the run.</summary>
    static bool Dim(Shot s) => s.Share((r, g, b) => r * 0.3 + g * 0.59 + b * 0.11 < 120) > 0.6;

    /// <summary>The result screen's cream score card fills the upper middle.</summary>
    static bool Result(Shot s) => s.Share((r, g, b) => r > 235 && g > 225 && b > 180, s.Width / 5, s.Height * 14 / 100, s.Width * 4 / 5, s.Height / 5) > 0.6;

    static void Hold(GameWindow game, bool down) => GameWindow.Run("xdotool", down ? "keydown" : "keyup", "--window", game.WindowId, "space");

    /// <summary>The boost's cut-in picture: a bright yellow band across the upper half.</summary>
    static bool CutIn(Shot s) => s.Share((r, g, b) => r > 230 && g > 200 && b < 90, 0, s.Height / 8, s.Width, s.Height / 2) > 0.04;

    enum Moment { Crash, Boost, Over }

    /// <summary>Holds the accelerator until the game says a car took the spare life, the boost
    /// started, or the run ended; a survived hit is run on from when not looked for. The picture
    /// before is the last one taken before that moment.</summary>
    static (Moment what, Shot shot, Shot? before) RunUntil(GameWindow game, Moment wanted, double seconds = 40)
    {
        int from = game.LogMark();
        Hold(game, true);
        Shot? before = null;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        double lastPress = 0;
        try
        {
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (game.Logged("run ended", from)) return (Moment.Over, game.Capture(), before);
                if (wanted == Moment.Boost && game.Logged("shown: boost", from)) return (Moment.Boost, game.Capture(), before);
                if (game.Logged("shown: life lost", from))
                {
                    if (wanted == Moment.Crash) return (Moment.Crash, game.Capture(), before);
                    from = game.LogMark();
                    game.Repress("space");
                }
                // A boost ends with a dead stop that only a new press leaves: press again now and then,
                // right after looking, so a press never lands on a lost life the loop has not seen yet
                // (it would run the waiting runner into the same car).
                else if (sw.Elapsed.TotalSeconds - lastPress > 1.5) { game.Repress("space"); lastPress = sw.Elapsed.TotalSeconds; }
                before = game.Capture();
            }
        }
        finally { Hold(game, false); }
        throw new TimeoutException("the run never came to " + wanted);
    }

    [Fact]
    public void A_run_from_the_ready_screen_through_a_crash_the_pause_Mom_and_a_boost()
    {
        var dir = PreparedFolder();
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
            game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 10, "title");
            game.WaitForLog("shown: title buttons", 0);
            game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");   // START
            var ready = game.Capture();
            ready.Save(Shot("ready"));
            Assert.True(ready.ColourCount() > 30, "the ready screen shows the world");

            // Into the traffic until a car flattens the runner; the picture before is the run among the cars.
            (Moment what, Shot shot, Shot? before) crash = default;
            for (int attempt = 0; attempt < 4; attempt++)
            {
                int run = game.LogMark();
                crash = RunUntil(game, Moment.Crash);
                if (crash.what == Moment.Crash) break;
                game.WaitForLog("shown: result", run);
                game.AndWait(() => game.ClickLayer(20, -462), "shown: screen READY");  // RETRY
            }
            Assert.Equal(Moment.Crash, crash.what);
            crash.before!.Save(Shot("town"));
            game.Capture().Save(Shot("crash"));

            // Escape pauses as P does; Enter resumes as well.
            game.AndWait(() => game.Key("Escape"), "shown: run paused");
            var pause = game.Capture();
            pause.Save(Shot("pause"));
            Assert.True(Dim(pause), "the pause screen dims the run");
            game.AndWait(() => game.Key("Return"), "shown: run resumed");

            // Standing still, Mom comes: keep the last picture before the result screen.
            int still = game.LogMark();
            Shot? last = null;
            var sw = System.Diagnostics.Stopwatch.StartNew();
            // The game's own mark says when the result is up: a landmark's pale plaza can look like
            // the result's score card to a colour test.
            while (sw.Elapsed.TotalSeconds < 40 && !game.Logged("shown: result", still))
            {
                var s = game.Capture();
                if (game.Logged("shown: result", still)) break;
                last = s;
            }
            if (last == null) lock (game.Output) Assert.Fail("the result came at once after the resume:\n" + game.Output);
            last!.Save(Shot("mom"));
            game.WaitForLog("shown: result", still);
            var result = game.CaptureWhen(Result, 5, "result");
            result.Save(Shot("result"));

            // The share is a picture of the front page, saved in the data folder's screenshots.
            game.AndWait(() => game.ClickLayer(240, -462), "shown: share saved");
            var pictures = Directory.GetFiles(Path.Combine(dir, "screenshots"), "runaway-*.png");
            var page = Runaway.Visual.Tests.Shot.Load(Assert.Single(pictures));
            Assert.True(page.Width > 200 && page.Height > page.Width && page.ColourCount() > 10, "the saved page is a picture of the newspaper");
            game.Capture().Save(Shot("share-saved"));
            game.AndWait(() => game.ClickLayer(262, 134), "shown: button ResultHideSaved");

            // Again, this time held until the gauge is full.
            (Moment what, Shot shot, Shot? before) boost = default;
            for (int attempt = 0; attempt < 4; attempt++)
            {
                game.AndWait(() => game.ClickLayer(20, -462), "shown: screen READY");  // RETRY
                int run = game.LogMark();
                boost = RunUntil(game, Moment.Boost);
                if (boost.what == Moment.Boost) break;
                game.WaitForLog("shown: result", run);
            }
            Assert.Equal(Moment.Boost, boost.what);
            game.CaptureWhen(CutIn, 5, "the boost's cut-in").Save(Shot("boost"));
            Assert.Equal(0, game.Terminate());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
