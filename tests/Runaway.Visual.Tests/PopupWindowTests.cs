using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The popups drawn by the real backend, opened from inside the game's own process
/// (the title's buttons that open them belong to the title screen).</summary>
[Collection(InProcessWindowsFirst.Name)]
public class PopupWindowTests
{
    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    public void Every_popup_covers_the_screen_with_its_dim_background_and_shows_its_panel(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var board = scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!;
        var options = scene.FindWithTag(GameTags.UIPopupOption)!.GetComponent<CUIOptionManager>()!;

        Shot Take(string name) => SharedWindow.Take(engine, 40, $"popup-{name}{suffix}.png");

        popups.ShowOption();
        var opt = Take("options");
        popups.ShowOption();
        options.OnClickLanguage();
        var lang = Take("language");
        popups.HidePopup();
        board.Show(CUICartoonNoticeManager.Quit);
        var quit = Take("quit");
        board.Hide();
        board.Show(CUICartoonNoticeManager.Review);
        var review = Take("review");
        board.Hide();
        popups.ShowNotice(CLanguageManager.GetLanguage("Credit"), 0);
        var credits = Take("credits");

        foreach (var (shot, what) in new[] { (opt, "options"), (lang, "language"), (quit, "quit"), (review, "review"), (credits, "credits") })
        {
            // The dim covers the top strip above every panel; the panel brings many colours.
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 14) > 0.9, what + ": the screen above the panel is dimmed");
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
    }
}
