namespace Runaway.Visual.Tests;

public class WindowTests
{
    static bool Cream(byte r, byte g, byte b) => r > 240 && g > 235 && b > 220 && b < 245;
    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;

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
        game.ClickLayer(0, -120);   // START
        // The ready screen looks down on the road from behind the runner: no sky at the top.
        var ready = game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) < 0.2 && s.ColourCount() > 30, 5, "ready");
        ready.Save(Path.Combine(GameWindow.ShotsDir, "03-ready.png"));

        game.ClickLayer(-255, 480); // back
        game.CaptureWhen(s => s.Share(Sky, 0, 0, s.Width, s.Height / 5) > 0.3, 5, "title again");

        Assert.Equal(0, game.Terminate());
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits()
    {
        using var first = new GameWindow();
        first.WaitForWindow();
        using var second = new GameWindow(first.DataDir);
        Assert.True(second.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the second copy kept running");
        Assert.NotEqual(0, second.Process.ExitCode);
        second.WaitForLog("already running", 0, 5);
        Assert.False(first.Process.HasExited);
        Assert.Equal(0, first.Terminate());
    }
}
