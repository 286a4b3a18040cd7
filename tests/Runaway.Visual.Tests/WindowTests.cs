using Runaway.Storage;

namespace Runaway.Visual.Tests;

public class WindowTests
{
    static bool Cream(byte r, byte g, byte b) => r > 240 && g > 235 && b > 220 && b < 245;
    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    static bool Road(byte r, byte g, byte b) => Math.Abs(r - 109) < 25 && Math.Abs(g - 120) < 25 && Math.Abs(b - 141) < 25 && b > r;

    [Fact]
    public void The_window_shows_the_logo_then_the_title_and_the_start_button_switches_screens()
    {
        using var game = new GameWindow();
        game.WaitForWindow();
        var (w, h) = game.WindowSize();
        Assert.Equal(540, w);
        Assert.Equal(960, h);

        var logo = game.CaptureWhen(s => s.Share(Cream) > 0.6, 10, "logo");
        logo.Save(Path.Combine(GameWindow.ShotsDir, "01-logo.png"));
        Assert.True(logo.ColourCount() > 4, "the logo screen is not blank");

        // The title's sky fills the top of the window.
        var title = game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 10, "title");
        title.Save(Path.Combine(GameWindow.ShotsDir, "02-title.png"));
        Assert.True(title.ColourCount() > 20, "the title is drawn");

        // The world loads behind the drawn title; its buttons come when it is done.
        game.WaitForLog("shown: title buttons", 0);
        game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");   // START
        // The ready screen looks up the road past Mom to the runner: the road's grey runs down the middle.
        var ready = game.CaptureWhen(s => s.Share(Road, s.Width * 2 / 5, s.Height / 3, s.Width * 3 / 5, s.Height * 2 / 3) > 0.3 && s.ColourCount() > 30, 5, "ready");
        ready.Save(Path.Combine(GameWindow.ShotsDir, "03-ready.png"));

        game.ClickLayer(-255, 480); // back
        game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 5, "title again");

        Assert.Equal(0, game.Terminate());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_why_in_a_window_of_its_own_and_leaves_the_first_copys_log_alone()
    {
        using var first = new GameWindow();
        first.WaitForWindow();
        // Deleting the lock file does not let a second copy in.
        File.Delete(Path.Combine(first.DataDir, Runaway.Engine.DataFolder.LockFileName));
        string log = Directory.GetFiles(Path.Combine(first.DataDir, "logs")).Single();
        long logLength = new FileInfo(log).Length;

        using var second = new GameWindow(first.DataDir);
        string notice = "";
        // xdotool fails while no such window is mapped.
        GameWindow.Until(() =>
        {
            try { notice = GameWindow.Run("xdotool", "search", "--onlyvisible", "--name", "^Runaway \\(not started\\)$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? ""; }
            catch (InvalidOperationException) { }
            return notice.Length > 0 || second.Process.HasExited;
        }, 20);
        Assert.True(notice.Length > 0, "no notice window:\n" + second.Output);
        Directory.CreateDirectory(GameWindow.ShotsDir);
        string png = Path.Combine(GameWindow.ShotsDir, "second-copy-notice.png");
        // The window is mapped before its first frame is drawn: wait for the text.
        Shot shot;
        var drawn = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            GameWindow.Run("import", "-window", notice, png);
            shot = Shot.Load(png);
        } while (shot.ColourCount() <= 2 && drawn.Elapsed.TotalSeconds < 5);
        Assert.Equal(Runaway.Engine.Raylib.NoticeWindow.Width, shot.Width);
        Assert.InRange(shot.Height, Runaway.Engine.Raylib.NoticeWindow.Height, 2 * Runaway.Engine.Raylib.NoticeWindow.Height);
        Assert.True(shot.ColourCount() > 2, "the notice window is blank");

        // A key closes it, as the notice says: the test need not wait out its seconds.
        // On a busy machine its own seconds may run out first and the window is gone: it ends all the same.
        try { GameWindow.Run("xdotool", "key", "--window", notice, "space"); }
        catch (InvalidOperationException) when (second.Process.WaitForExit(TimeSpan.FromSeconds(10))) { }
        Assert.True(second.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the second copy kept running");
        Assert.Equal(2, second.Process.ExitCode);
        second.WaitForLog("already running", 0, 5);
        Assert.False(first.Process.HasExited);
        // Whatever the first copy logged since, nothing of the second copy's is in its file.
        Assert.DoesNotContain("already running", File.ReadAllText(log)[(int)Math.Min(logLength, new FileInfo(log).Length)..]);
        Assert.Equal(0, first.Terminate());
    }

    [Theory]
    [InlineData("")]       // no display at all
    [InlineData(":739")]   // a display nobody serves
    public void Without_a_display_the_game_says_so_and_exits_instead_of_crashing(string display)
    {
        using var game = new GameWindow(env: new Dictionary<string, string> { ["DISPLAY"] = display });
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the game kept running");
        Assert.Equal(4, game.Process.ExitCode);
        game.WaitForLog("the window could not be opened", 0, 5);
    }

    [Fact]
    public void A_remembered_size_beyond_the_screen_is_ignored_and_the_game_opens_at_its_default()
    {
        var dir = Directory.CreateTempSubdirectory("runaway-visual-").FullName;
        File.WriteAllText(Path.Combine(dir, "window.json"), """{ "X": 10, "Y": 10, "Width": 40000, "Height": 32767 }""");
        using var game = new GameWindow(dir);
        game.WaitForWindow();
        var (w, h) = game.WindowSize();
        Assert.Equal((540, 960), (w, h));
        lock (game.Output) Assert.Contains("beyond the screen", game.Output.ToString());
        Assert.Equal(0, game.Terminate());
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The "Not saving" mark's red.
    static bool MarkRed(byte r, byte g, byte b) => r > 170 && r < 215 && g > 40 && g < 80 && b > 30 && b < 65;

    [Fact]
    public void A_read_only_data_folder_opens_the_saved_profile_and_marks_that_nothing_is_saved()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-ro-", ("Coin", 4321));
        // Immutable stops root as well; a plain read-only mode would not.
        try { GameWindow.Run("chattr", "+i", dir); }
        catch (InvalidOperationException) { return; } // no immutable flag on this filesystem
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            var title = game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3 && s.Share(MarkRed, 0, 0, s.Width, s.Height / 20) > 0.01, 15, "the title with the mark");
            title.Save(Path.Combine(GameWindow.ShotsDir, "read-only-title.png"));
            Assert.Equal(0, game.Terminate());
            lock (game.Output)
            {
                string log = game.Output.ToString();
                Assert.Contains("opened read-only", log);
                Assert.Contains("screenshot folder", log); // cannot be made here, and that is no reason to stop
            }
        }
        finally
        {
            GameWindow.Run("chattr", "-i", dir);
        }
        using var store = new Runaway.Engine.DataFolder(dir).OpenStore();
        Runaway.Game.SecurityPlayerPrefs.Init(store);
        Assert.Equal(4321, Runaway.Game.SecurityPlayerPrefs.GetInt("Coin", 0));
        Runaway.Game.SecurityPlayerPrefs.Init(new Runaway.Engine.MemoryPreferenceStore());
    }
}
