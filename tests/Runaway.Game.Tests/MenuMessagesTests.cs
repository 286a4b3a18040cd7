/*
 * Presses menu buttons in a headless game and checks the line the toast shows, along with what the
 * press did to the coins and the saved data. MenuGame provides the running menu, and OpenShop
 * brings up the place where a thing is sold and returns its price and button. Toast, Saved and
 * Format are what the tests compare with: the visible text, a snapshot of the store, and the
 * expected text in the run's language. The last tests cover the toast's own behaviour and the coin
 * sign on buttons that cost coins.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The toast: a press that cannot act spends nothing and says why; a claim says what it
/// paid; a page that will not open shows its address.</summary>
public class MenuMessagesTests
{
    static CUIToastManager Toast(MenuGame m) => CUIToastManager.Of(m.Scene)!;
    /// <summary>
    /// The entries are copied into a new dictionary, so a snapshot taken before a press does not
    /// change with the store.
    /// </summary>
    static Dictionary<string, string> Saved(MenuGame m) => new(((MemoryPreferenceStore)m.G.Store).Entries);
    static CUIUpgradeManager Upgrade(MenuGame m) => m.Scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
    static string Format(string key, object arg) => string.Format(System.Globalization.CultureInfo.InvariantCulture, CLanguageManager.GetLanguage(key), arg);

    /// <summary>Opens what sells <paramref name="what"/> and gives its price and its button.</summary>
    static (int price, ButtonAction button, int sub) OpenShop(MenuGame m, string what)
    {
        // Two things are sold outside the upgrade popup and return from here. Everything else
        // falls through to the popup opened below.
        switch (what)
        {
            case "draw":
                m.Popups.ShowGacha();
                return (100, ButtonAction.GachaDraw, 0);
            case "start item":
                // The start item is sold on the ready screen, so the scene state has to change,
                // and a frame has to pass, before its button can be pressed.
                m.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
                m.Step();
                return (Config.GetStartItemCoin(0), ButtonAction.StartItem, 0);
        }
        m.Popups.ShowUpgrade();
        var u = Upgrade(m);
        switch (what)
        {
            case "unlock":
                // The page is set before Show, so that the popup comes up on the character to be
                // unlocked.
                u.m_nPage = 5;
                u.Show(true);
                return (100, ButtonAction.UpgradeUnlock, 0);
            case "bonus row":
                // Unlocks characters 1 and 2, so that the first collection bonus can be bought and
                // only the coins decide.
                for (int c = 1; c < 3; c++) CCharactersInfo.SetCharacterStateInfoLock(c, false);
                u.ShowDialog();
                return (80, ButtonAction.CollectionBonus, 0);
            default:
                // "Mom distance" reaches the default of 0, and so would a misspelt name. Stat 0
                // costs 120 at its first level, and speed and braking cost 25.
                int stat = what switch { "speed" => 1, "braking" => 2, _ => 0 };
                return (stat == 0 ? 120 : 25, ButtonAction.UpgradeStat, stat);
        }
    }

    [Theory]
    [InlineData("unlock")]
    [InlineData("speed")]
    [InlineData("braking")]
    [InlineData("Mom distance")]
    [InlineData("bonus row")]
    [InlineData("draw")]
    [InlineData("start item")]
    public void A_purchase_too_dear_spends_nothing_and_says_how_many_coins_are_missing(string what)
    {
        using var m = new MenuGame();
        // 7 coins are below the prices OpenShop returns, such as 25, 80, 100 and 120, so the first
        // press cannot buy.
        CSystemConfig.SetCoin(7);
        var (price, button, sub) = OpenShop(m, what);
        // Taken after OpenShop, which may itself write to the store, as it does when it unlocks
        // characters for the bonus row.
        var before = Saved(m);
        m.Click((int)button, sub);
        m.Step();
        // The whole store is compared, so a press that changes a level or a count while leaving
        // the coins alone fails too.
        Assert.Equal(before, Saved(m));
        Assert.Equal(7, CSystemConfig.GetCoin());
        // The toast gives the missing part and not the price: for 25 with 7 in hand it says 18.
        Assert.Equal(Format("ToastNeedCoins", price - 7), Toast(m).Text);
        Assert.False(m.Active("UIRoot/UIPopupNotice"));   // said in passing, never a popup in the way

        // Enough coins: it buys, and says nothing.
        Toast(m).Hide();
        // Exactly the price, with nothing to spare, so the purchase must also go through at the
        // limit.
        CSystemConfig.SetCoin(price);
        m.Click((int)button, sub);
        m.Step();
        // The start item is let off the check that the coins went down.
        Assert.True(CSystemConfig.GetCoin() < price || what == "start item");
        Assert.NotEqual(Format("ToastNeedCoins", 1), Toast(m).Text);
        Assert.DoesNotContain(CLanguageManager.GetLanguage("SystemMsg0000"), Toast(m).Text);
    }

    [Fact]
    public void A_level_at_its_top_says_so()
    {
        using var m = new MenuGame();
        // 5000 coins rule out a lack of money, so the top level is the only reason left for the
        // refusal.
        CSystemConfig.SetCoin(5000);
        CCharactersInfo.SetCharacterStateInfoSpeedLv(0, 5);
        m.Popups.ShowUpgrade();
        m.Click((int)ButtonAction.UpgradeStat, 1);
        Assert.Equal(5000, CSystemConfig.GetCoin());
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0009"), Toast(m).Text);
    }

    [Fact]
    public void A_bought_level_shows_in_the_stat_at_once_beside_the_level_up_gain()
    {
        using var m = new MenuGame();
        CSystemConfig.SetCoin(500);
        // Gives character 0 a gain of 2 in speed and none in braking, so the labels start out in
        // both forms, with and without the bracket.
        CCharactersInfo.SetLevelUpStats(0, 0, 2);
        m.Popups.ShowUpgrade();
        string Stat(string row) => m.G.Object("UIRoot/UIPopupUpgrade/" + row).GetComponent<UILabel>()!.text;
        // Read before the purchases. The bought level must show in the bracket while the first
        // number stays as it was.
        int speed = CCharactersInfo.GetCharacterSpeed(0), braking = CCharactersInfo.GetCharacterDamping(0);
        Assert.Equal(($"{speed} (+2)", $"{braking}"), (Stat("Speed"), Stat("Damping")));
        m.Click((int)ButtonAction.UpgradeStat, 1);
        m.Step(30);
        m.Click((int)ButtonAction.UpgradeStat, 2);
        // Speed goes from +2 to +3, the earned gain and the bought level added together; braking
        // gets its bracket only now that it has something to show.
        Assert.Equal(($"{speed} (+3)", $"{braking} (+1)"), (Stat("Speed"), Stat("Damping")));
    }

    [Fact]
    public void A_grey_snack_upgrade_spends_nothing_and_names_the_snacks_it_lacks()
    {
        using var m = new MenuGame();
        // Bonus 0 at level 2 needs 3 each of kinds 0, 1 and 2.
        CBlockBonusInfo.SetBlockBonusLevel(0, 2);
        // The player has 3, 1 and 0 of the kinds 0, 1 and 2, so 0, 2 and 3 are missing. Kind 2 is
        // never set and counts as 0 in the new store.
        CBlockBonusInfo.SetBlockCnt(0, 3);
        CBlockBonusInfo.SetBlockCnt(1, 1);
        m.Popups.ShowBlock();
        var before = Saved(m);
        m.Click((int)ButtonAction.BlockUpgrade, 0);
        Assert.Equal(before, Saved(m));
        Assert.Equal(CLanguageManager.GetLanguage("ToastNeedSnacks"), Toast(m).Text);
        // An inactive slot reads as an empty string, so the test can tell an unused slot from one
        // that is shown.
        string Item(int i) => m.Active($"UIRoot/UIToast/Item{i}")
            ? m.G.Object($"UIRoot/UIToast/Item{i}").GetComponent<UISprite>()!.spriteName + " " + m.G.Object($"UIRoot/UIToast/Count{i}").GetComponent<UILabel>()!.text
            : "";
        // Kind 0 is complete and left out, and the others move up to fill the slots from the
        // first: kind 1 lacks 2 and kind 2 lacks 3.
        Assert.Equal(["icon_food001 x2", "icon_food002 x3", ""], new[] { Item(0), Item(1), Item(2) });
    }

    [Fact]
    public void A_collection_bonus_claimed_says_what_it_gives()
    {
        using var m = new MenuGame();
        CSystemConfig.SetCoin(100);
        OpenShop(m, "bonus row");
        m.Click((int)ButtonAction.CollectionBonus, 0);
        // The bonus costs 80 of the 100 coins.
        Assert.Equal(20, CSystemConfig.GetCoin());
        Assert.Equal(Format("ToastBonusClaimed", CLanguageManager.GetLanguage("SystemMsg0032")), Toast(m).Text);
    }

    [Fact]
    public void A_video_closed_before_its_end_says_there_is_no_reward_and_a_finished_one_does_not()
    {
        // The scripted service leaves the advert open until the test closes or finishes it, so
        // both endings can be played in one game.
        var ads = new ScriptedAdService();
        using var m = new MenuGame(ads: ads);
        m.Step(2);
        int coins = CSystemConfig.GetCoin();
        m.Popups.ShowFree();
        m.Click((int)ButtonAction.WatchVideoAds);
        ads.RewardedAd!.Close();
        m.Step(30);
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0003"), Toast(m).Text);
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        Assert.Equal(coins, CSystemConfig.GetCoin());

        // The line from the closed video is cleared first; otherwise the check that no toast is
        // showing could fail on the old one.
        Toast(m).Hide();
        m.Step(2);
        m.Click((int)ButtonAction.WatchVideoAds);
        ads.RewardedAd!.Finish();
        m.Step(30);
        Assert.False(Toast(m).IsShowing);
        // The two endings use different places: a reward opens the notice popup, and a missing
        // reward is only said in passing.
        Assert.True(m.Active("UIRoot/UIPopupNotice"));
    }

    [Theory]
    [InlineData("community page")]
    [InlineData("more games")]
    [InlineData("review")]
    [InlineData("pictures folder")]
    public void An_address_the_machine_cannot_open_is_shown_to_open_by_hand(string what)
    {
        using var m = new MenuGame();
        // Makes the platform refuse to open pages and folders, which is what brings the address
        // into the toast.
        m.Platform.OpenFails = true;
        string where;
        switch (what)
        {
            case "community page":
                m.Click((int)ButtonAction.CommunityPage);
                where = BuildSettings.SocialPostUrl;
                break;
            case "more games":
                m.Board.Show(CUICartoonNoticeManager.Review);
                m.Board.OnClickMoreGames();
                where = CLanguageManager.GetLanguage("MoreGames");
                break;
            case "review":
                m.Board.Show(CUICartoonNoticeManager.Review);
                m.Board.OnClickReview(true);
                where = CLanguageManager.GetLanguage("ReviewURL");
                break;
            default:
                m.Click((int)ButtonAction.ResultOpenPictures);
                where = m.Platform.PictureFolder;
                break;
        }
        // The toast may break a long address over two lines, so the line breaks are taken out
        // before the search.
        Assert.Contains(where, Toast(m).Text.Replace("\n", ""));
        // Formatting with an empty address leaves just the words before it, and TrimEnd drops the
        // blank or line break that would have stood between them.
        Assert.StartsWith(Format("ToastCouldNotOpen", "").TrimEnd(), Toast(m).Text);
    }

    /// <summary>
    /// The first address has 63 characters and breaks after 35, behind the host. The folder has 45
    /// and breaks after 34, at its last slash and not at an earlier one. The short address stays
    /// whole, as its only other slashes belong to the scheme.
    /// </summary>
    [Theory]
    [InlineData("https://social.example-runaway.dev/runaway-studio/posts/runaway", "https://social.example-runaway.dev/\nrunaway-studio/posts/runaway")]
    [InlineData("https://a.dev/x", "https://a.dev/x")]
    [InlineData("/home/player/.local/share/runaway/screenshots", "/home/player/.local/share/runaway/\nscreenshots")]
    public void A_long_address_breaks_after_a_slash_but_never_inside_its_scheme(string address, string shown) =>
        Assert.Equal(shown, CUIToastManager.BreakAddress(address));

    [Fact]
    public void The_toast_takes_no_taps_and_fades_by_itself()
    {
        using var m = new MenuGame();
        Toast(m).Show("a line");
        m.Step();
        var card = m.G.Object("UIRoot/UIToast/BG").GetComponent<UIWidget>()!;
        // The card lies over the menu, so it must let taps through to the buttons beneath it.
        Assert.False(card.raycastTarget);
        float a0 = m.G.Object("UIRoot/UIToast").GetComponent<UIPanel>()!.alpha;
        // After these frames the alpha must lie strictly between 0 and 1, and 30 frames later the
        // toast must be gone. A change to its display time or fade has to keep both true or adjust
        // these counts.
        m.Step(150);   // into the fade
        float a1 = m.G.Object("UIRoot/UIToast").GetComponent<UIPanel>()!.alpha;
        Assert.True(a0 == 1 && a1 < 1 && a1 > 0, $"alpha {a0} then {a1}");
        m.Step(30);
        Assert.False(Toast(m).IsShowing);
    }

    /// <summary>Every button that spends coins carries the coin sign beside its price.</summary>
    [Fact]
    public void Buttons_that_spend_coins_show_the_coin_sign()
    {
        using var m = new MenuGame();
        // A new action that costs coins has to be added here by hand; the test cannot tell by
        // itself which buttons spend.
        ButtonAction[] spending = [ButtonAction.UpgradeUnlock, ButtonAction.UpgradeStat, ButtonAction.CollectionBonus, ButtonAction.GachaDraw, ButtonAction.StartItem];
        var buttons = m.Scene.objects.Select(go => go.GetComponent<CCommonBtnManager>()).Where(b => b != null && spending.Contains((ButtonAction)b.m_nIndex)).ToList();
        // Every action in the list must have a button in the scene, or the loop below would pass
        // without looking at it. Distinct is needed because one action can have several buttons,
        // as UpgradeStat has one for each stat.
        Assert.Equal(spending.Length, buttons.Select(b => b!.m_nIndex).Distinct().Count());
        foreach (var b in buttons)
        {
            var sprites = new List<UISprite>();
            // The popups are closed at this point, so inactive children must be included or their
            // coin signs would not be found.
            b!.gameObject.GetComponentsInChildren(sprites, includeInactive: true);
            Assert.True(sprites.Any(s => s.spriteName == "icon_coin"), $"{b.gameObject.name} ({(ButtonAction)b.m_nIndex}) shows no coin");
        }
    }
}
