using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The block-bonus, achievement and collection popups drawn by the real backend in each
/// language, with some progress made so every look shows: ready and waiting buttons, a bonus
/// at its top, full and partial bars, locked and unlocked characters.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class BoardsWindowTests
{
    const string WindowTitle = SharedWindow.Title;

    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void The_block_achievement_and_collection_popups_show_their_boards(int language, string suffix)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
        using var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        var backend = SharedWindow.Backend;
        using var engine = GameHost.Build(backend, store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false, AdsOff = true });
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        Assert.Equal(GameScenes.InGame, engine.Scene!.name);
        for (int i = 0; i < 30; i++) engine.Step();
        // The world loads over the title's first frames; its buttons come when it is done.
        for (int i = 0; i < 600 && engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) engine.Step();
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var collector = scene.Find("UIRoot/" + GameNames.UIPopupCollect)!.GetComponent<CUICollectorManager>()!;
        string window = SharedWindow.WindowId;

        // Bonus 0 affordable, bonus 1 short, bonus 2 at its top, bonus 3 part way.
        int[] held = [3, 4, 5, 2, 1, 0, 2, 12];
        for (int k = 0; k < held.Length; k++) CBlockBonusInfo.SetBlockCnt(k, held[k]);
        CBlockBonusInfo.SetBlockBonusLevel(0, 2);
        CBlockBonusInfo.SetBlockBonusLevel(2, 10);
        CBlockBonusInfo.SetBlockBonusLevel(3, 4);
        // Achievements: complete, partial, empty, and one far along in points.
        CAchievementsInfo.SetAchievementValue(0, 12);
        CAchievementsInfo.SetAchievementValue(1, 21500);
        CAchievementsInfo.SetAchievementLevel(2, 3);
        CAchievementsInfo.SetAchievementValue(2, 17);
        CAchievementsInfo.SetAchievementValue(6, 300);
        CAchievementsInfo.SetAchievementValue(7, 2);
        foreach (int c in new[] { 2, 5, 9, 20 }) CCharactersInfo.SetCharacterStateInfoLock(c, false);

        Shot Take(string name)
        {
            for (int i = 0; i < 40; i++) engine.Step();
            var tmp = Path.Combine(Path.GetTempPath(), $"runaway-boards-{Guid.NewGuid():N}.png");
            SharedWindow.Import(window, tmp);
            var shot = Shot.Load(tmp);
            shot.Save(Path.Combine(GameWindow.ShotsDir, $"popup-{name}{suffix}.png"));
            File.Delete(tmp);
            return shot;
        }

        popups.ShowBlock();
        var block = Take("block");
        popups.ShowAchievements();
        var achievements = Take("achievements");
        popups.HidePopup();
        popups.ShowUpgrade();
        popups.ShowCollector();
        var collect = Take("collect");
        collector.OnClickNext();
        collector.OnClickNext();
        var collect3 = Take("collect-page3");

        foreach (var (shot, what) in new[] { (block, "block"), (achievements, "achievements"), (collect, "collect"), (collect3, "collect page 3") })
        {
            Assert.True(shot.Share(Dim, 0, 0, shot.Width, shot.Height / 40) > 0.9, what + ": the screen above the panel is dimmed");
            Assert.True(shot.ColourCount() > 20, what + ": the panel is drawn");
        }
        // The ready colour (38, 158, 189) shows on the block screen's affordable button and the complete achievements.
        static bool Ready(byte r, byte g, byte b) => Math.Abs(r - 38) < 30 && Math.Abs(g - 158) < 30 && Math.Abs(b - 189) < 30;
        Assert.True(block.Share(Ready) > 0.002, "block: an upgrade button in the ready colour");
        Assert.True(achievements.Share(Ready) > 0.004, "achievements: claim buttons in the ready colour");
    }
}
