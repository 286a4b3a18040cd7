using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Visual.Tests;

/// <summary>The menus' amounts and short messages in the real window, in each language: the
/// free-reward popup before and after its visits and after a video's coins, the upgrade popup
/// after a purchase and a refused one, the achievements with progress past its target and a
/// claim, a grey snack upgrade, and the collection board's coin-signed price and its claim.</summary>
[Collection(InProcessWindowsFirst.Name)]
public class MenuMessagesWindowTests
{
    // The toast's dark brown card.
    static bool Cream(byte r, byte g, byte b) => r is > 45 and < 110 && g is > 20 and < 70 && b < 45 && r > g + 15;

    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "-ko")]
    [InlineData(4, "-zh")]
    public void Amounts_refusals_and_claims_read_plainly(int language, string suffix)
    {
        using var store = SharedWindow.Store(language);
        using var engine = SharedWindow.StartGame(store);
        var scene = engine.Scene!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        var notice = scene.Find("UIRoot/" + GameNames.UIPopupNotice)!.GetComponent<CUIPopupNoticeManager>()!;
        var upgrade = scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        var achievements = scene.FindWithTag(GameTags.UIAchievements)!.GetComponent<CUIAchievementsManager>()!;
        var block = scene.FindWithTag(GameTags.UIBlock)!.GetComponent<CUIBlockManager>()!;
        var toast = CUIToastManager.Of(scene)!;
        string Label(string path) => scene.Find(path)!.GetComponent<UILabel>()!.text;
        Shot Take(string name, int frames = 30) => SharedWindow.Take(engine, frames, $"messages-{name}{suffix}.png");
        // A toast's card covers some of the screen in cream.
        static double CreamIn(Shot s) => s.Share(Cream, 0, s.Height / 2, s.Width, s.Height * 4 / 5);

        // Free rewards: the first offer, the last one, and the balance after a video's notice.
        CSystemConfig.SetCoin(23);
        popups.ShowFree();
        Take("free-before");
        Assert.Equal("100", Label("UIRoot/UIPopupFree/Visit/Reward"));
        CSystemConfig.SetFreeIndex(CUIFreeManager.LastStep);
        popups.ShowFree();
        Take("free-after-visits");
        Assert.False(scene.Find("UIRoot/UIPopupFree/Visit/BtnVisit")!.activeInHierarchy);
        popups.ShowNotice("", CUIPopupNoticeManager.TypeAdsBonus);
        Take("free-video-notice");
        Assert.Equal("30", Label("UIRoot/UIPopupNotice/AdsBonus/Coins/Label"));
        notice.OnClickOk();
        Take("free-after-video");
        Assert.Equal("53", Label("UIRoot/UIPopupFree/Coin/Label"));

        // The upgrade popup: a speed level bought shows at once; one too dear says how many coins are missing.
        popups.HidePopup();
        CSystemConfig.SetCoin(40);
        popups.ShowUpgrade();
        upgrade.OnClickUpgrade(CUIUpgradeManager.UpgradeSpeed);
        Take("upgrade-bought");
        Assert.Equal("5 (+1)", Label("UIRoot/UIPopupUpgrade/Speed"));
        for (int i = 0; i < 30; i++) engine.Step();   // past the double-click guard
        upgrade.OnClickUpgrade(CUIUpgradeManager.UpgradeSpeed);
        var refused = Take("upgrade-refused", 10);
        Assert.Equal(15, CSystemConfig.GetCoin());
        Assert.True(toast.IsShowing);
        Assert.True(CreamIn(refused) > 0.01, "the refusal's card shows");

        // The collection board: the price beside its coin, then the claim and what it gives.
        foreach (int c in new[] { 1, 2 }) CCharactersInfo.SetCharacterStateInfoLock(c, false);
        CSystemConfig.SetCoin(200);
        upgrade.ShowDialog();
        Take("board-price");
        for (int i = 0; i < 30; i++) engine.Step();
        upgrade.OnClickGetCBBonus(0);
        Take("board-claimed", 10);
        Assert.Equal(1, CUserInfo.GetCBIndex());

        // Achievements past their targets show the whole count, ready; a claim says what it paid.
        CAchievementsInfo.SetAchievementValue(0, 13);
        CAchievementsInfo.SetAchievementValue(6, 446);
        popups.ShowAchievements();
        Take("achievements-ready");
        Assert.Equal("13 / 10", Label("UIRoot/UIPopupAchievements/Row0/Data"));
        Assert.Equal("446 / 300", Label("UIRoot/UIPopupAchievements/Row6/Data"));
        achievements.OnClickGetReward(0);
        Take("achievements-claimed", 10);
        Assert.Equal("3 / 20", Label("UIRoot/UIPopupAchievements/Row0/Data"));

        // A page the machine will not open shows its address.
        CUIToastManager.CouldNotOpen(scene, BuildSettings.SocialPostUrl);
        Take("could-not-open", 10);

        // A grey snack upgrade names the snacks it lacks.
        CBlockBonusInfo.SetBlockCnt(0, 1);
        popups.ShowBlock();
        for (int i = 0; i < 30; i++) engine.Step();
        block.OnClickUpgrade(0);
        var snacks = Take("block-refused", 10);
        Assert.True(CreamIn(snacks) > 0.01, "the refusal's card shows");
        Assert.Equal(0, CBlockBonusInfo.GetBlockBonusLevel(0));
    }
}
