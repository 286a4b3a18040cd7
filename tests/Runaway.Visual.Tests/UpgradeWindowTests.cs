/*
 * Fills an in-memory store with a half-played profile, builds a game on the shared window and
 * steps it frame by frame until the main scene has loaded. It then drives the popup managers
 * directly, without pointer input, and takes three captures: the selected character, a locked one
 * and the board. The checks run only after all three are saved, so a failing check still leaves
 * every picture to look at. The preferences are static and the window is shared, so the test
 * belongs to the in-process collection.
 */
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The upgrade popup and its collection-bonus board drawn by the real backend in each
/// language, opened from inside the game's own process.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class UpgradeWindowTests
{
    const string WindowTitle = SharedWindow.Title;

    /// <summary>
    /// The title's sky has blue above 200 in the other window tests, so it fails the limit of 130
    /// here: an undimmed top cannot pass.
    /// </summary>
    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_upgrade_popup_and_its_board_show_their_panels_over_the_dim(int language, string suffix)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
        // Declared before the engine, so it is disposed after it. The profile has to be in place
        // before the game is built and stepped.
        using var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        // A profile part of the way in: some characters, levels and one claimed bonus.
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 1234);
        // 0 means unlocked. Character 5 is left out on purpose of the later "locked" picture:
        // paging twice from character 3 lands on it.
        foreach (int c in new[] { 1, 2, 3, 4, 6, 9 }) SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(c), 0);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterSpeedLv(3), 2);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterDampingLv(3), 5);
        SecurityPlayerPrefs.SetInt(SaveKeys.LevelUpStats(3, 0), 2);
        SecurityPlayerPrefs.SetInt(SaveKeys.MomDistanceLv, 4);
        SecurityPlayerPrefs.SetInt(SaveKeys.CBIndex, 1);
        SecurityPlayerPrefs.SetInt(SaveKeys.UsingCharacter, 3);
        var backend = SharedWindow.Backend;
        // OwnsBackend = false keeps the window open when the engine is disposed, so the next
        // language can use it.
        using var engine = GameHost.Build(backend, store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false, AdsOff = true });
        // The step limit stops a game that never reaches the scene from hanging the test; the
        // assertion below then reports it.
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        Assert.Equal(GameScenes.InGame, engine.Scene!.name);
        for (int i = 0; i < 30; i++) engine.Step();
        // The world loads over the title's first frames; its buttons come when it is done.
        for (int i = 0; i < 600 && engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) engine.Step();
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var upgrade = scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        string window = SharedWindow.WindowId;

        Shot Take(string name)
        {
            // Calls on the managers show on screen only through later frames, so the game is
            // stepped before each capture.
            for (int i = 0; i < 40; i++) engine.Step();
            var tmp = Path.Combine(Path.GetTempPath(), $"runaway-upgrade-{Guid.NewGuid():N}.png");
            SharedWindow.Import(window, tmp);
            var shot = Shot.Load(tmp);
            shot.Save(Path.Combine(GameWindow.ShotsDir, $"popup-upgrade-{name}{suffix}.png"));
            return shot;
        }

        popups.ShowUpgrade();
        var selected = Take("selected");
        upgrade.OnClickNextPage();
        upgrade.OnClickNextPage(); // character 5: locked, with an instant brake
        var locked = Take("locked");
        upgrade.OnClickBoardExDialog(0);
        var board = Take("board");

        foreach (var (shot, what) in new[] { (selected, "selected"), (locked, "locked"), (board, "board") })
        {
            // Only the top fortieth is sampled, for example 24 rows of a 960-pixel-high shot, to
            // stay clear of the panel.
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 40) > 0.9, what + ": the screen above the panel is dimmed");
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
    }
}
