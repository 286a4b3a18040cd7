using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The upgrade popup and its collection-bonus board drawn by the real backend in each
/// language, opened from inside the game's own process.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class UpgradeWindowTests
{
    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_upgrade_popup_and_its_board_show_their_panels_over_the_dim(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        // A profile part of the way in: some characters, levels and one claimed bonus.
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 1234);
        foreach (int c in new[] { 1, 2, 3, 4, 6, 9 }) SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(c), 0);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterSpeedLv(3), 2);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterDampingLv(3), 5);
        SecurityPlayerPrefs.SetInt(SaveKeys.LevelUpStats(3, 0), 2);
        SecurityPlayerPrefs.SetInt(SaveKeys.MomDistanceLv, 4);
        SecurityPlayerPrefs.SetInt(SaveKeys.CBIndex, 1);
        SecurityPlayerPrefs.SetInt(SaveKeys.UsingCharacter, 3);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var upgrade = scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;

        Shot Take(string name) => SharedWindow.Take(engine, 40, $"popup-upgrade-{name}{suffix}.png");

        popups.ShowUpgrade();
        var selected = Take("selected");
        upgrade.OnClickNextPage();
        upgrade.OnClickNextPage(); // character 5: locked, with an instant brake
        var locked = Take("locked");
        upgrade.OnClickBoardExDialog(0);
        var board = Take("board");

        foreach (var (shot, what) in new[] { (selected, "selected"), (locked, "locked"), (board, "board") })
        {
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 40) > 0.9, what + ": the screen above the panel is dimmed");
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
    }
}
