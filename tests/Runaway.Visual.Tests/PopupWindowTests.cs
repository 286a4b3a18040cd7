/*
 * Opens the options, language, quit, review and credits popups in turn on one engine, once for
 * each of two languages, and checks the pictures only after all five are taken. Take both advances
 * the game and captures the window, so each popup needs its opening call before it and must be
 * closed before an unrelated one opens. Preferences live in a memory store, so no save folder is
 * involved.
 */
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The popups drawn by the real backend, opened from inside the game's own process
/// (the title's buttons that open them belong to the title screen).</summary>
[Collection(InProcessWindowsFirst.Name)]
public class PopupWindowTests
{
    const string WindowTitle = SharedWindow.Title;

    /// <summary>
    /// Blue may go higher than red and green, so darkened sky still counts: (60, 80, 120) passes,
    /// (100, 180, 230) does not.
    /// </summary>
    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    /// <summary>
    /// The suffix keeps the two runs from overwriting each other: popup-quit.png and
    /// popup-quit-ko.png.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    public void Every_popup_covers_the_screen_with_its_dim_background_and_shows_its_panel(int language, string suffix)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
        // Declared before the engine because using variables are disposed in reverse order: the
        // engine stops while its store is still open.
        using var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        var backend = SharedWindow.Backend;
        using var engine = GameHost.Build(backend, store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false, AdsOff = true });
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        // The loop above also ends after 600 frames without the scene, so this turns a timeout
        // into a clear failure.
        Assert.Equal(GameScenes.InGame, engine.Scene!.name);
        for (int i = 0; i < 30; i++) engine.Step();
        // The world loads over the title's first frames; its buttons come when it is done.
        for (int i = 0; i < 600 && engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) engine.Step();
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var board = scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!;
        var options = scene.FindWithTag(GameTags.UIPopupOption)!.GetComponent<CUIOptionManager>()!;
        string window = SharedWindow.WindowId;

        // Runs 40 frames before capturing, so the popup just opened has time to appear and finish
        // moving.
        Shot Take(string name)
        {
            for (int i = 0; i < 40; i++) engine.Step();
            var tmp = Path.Combine(Path.GetTempPath(), $"runaway-popup-{Guid.NewGuid():N}.png");
            SharedWindow.Import(window, tmp);
            var shot = Shot.Load(tmp);
            shot.Save(Path.Combine(GameWindow.ShotsDir, $"popup-{name}{suffix}.png"));
            return shot;
        }

        popups.ShowOption();
        var opt = Take("options");
        popups.ShowOption();
        // The language panel is reached through the options' own click handler, so the options are
        // opened first.
        options.OnClickLanguage();
        var lang = Take("language");
        popups.HidePopup();
        board.Show(CUICartoonNoticeManager.Quit);
        var quit = Take("quit");
        // Quit and review share this one board and differ only in the argument to Show, so it is
        // hidden between them.
        board.Hide();
        board.Show(CUICartoonNoticeManager.Review);
        var review = Take("review");
        board.Hide();
        popups.ShowNotice(CLanguageManager.GetLanguage("Credit"), 0);
        var credits = Take("credits");

        // Pairing each shot with its name lets a failed check say which popup it was.
        foreach (var (shot, what) in new[] { (opt, "options"), (lang, "language"), (quit, "quit"), (review, "review"), (credits, "credits") })
        {
            // The dim covers the top strip above every panel; the panel brings many colours.
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 14) > 0.9, what + ": the screen above the panel is dimmed");
            // The strip check says nothing about the area below it; this one counts colours over
            // the whole picture.
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
    }
}
