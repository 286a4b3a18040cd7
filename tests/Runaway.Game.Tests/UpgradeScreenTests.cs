/*
 * Tests the character upgrade popup by clicking button actions in a running menu and reading back
 * labels, sprites, pip colours, coins and saved values. The nested Upgrade helper builds the menu
 * game, sets the balance and opens the popup; tests then choose a page, click, and compare.
 * Character, user and coin state is static, so tests set it directly and redraw with Open or Page
 * before reading the screen. A spend is followed by a short pause that swallows clicks, so a test
 * that wants a second purchase must call Later first. Damaged save data has to be in the store
 * before the game is built, which is what StoreWith is for.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class UpgradeScreenTests
{
    const string Popup = "UIRoot/UIPopupUpgrade";

    /// <summary>The title with the upgrade popup opened by its button index.</summary>
    sealed class Upgrade : IDisposable
    {
        public readonly MenuGame M;
        /// <summary>
        /// The balance is set after the game is built and before the popup opens, so the first
        /// drawing already has it.
        /// </summary>
        public Upgrade(MemoryPreferenceStore? store = null, int coins = 0, IAdService? ads = null)
        {
            M = new MenuGame(store, ads);
            CSystemConfig.SetCoin(coins);
            Open();
        }

        /// <summary>
        /// Looked up on each use, so it needs the scene of a live MenuGame.
        /// </summary>
        public CUIUpgradeManager U => M.Scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        /// <summary>
        /// Goes through the same action as the menu button. It may be called while the popup is
        /// already open, and then turns the page back to the selected character.
        /// </summary>
        public void Open() { M.Click((int)ButtonAction.ShowUpgrade); M.Step(); }
        /// <summary>
        /// The sub value picks the target within an action: for UpgradeStat 0 is Mom distance, 1
        /// speed and 2 braking; for CollectionBonus it is the board row.
        /// </summary>
        public void Click(ButtonAction a, int sub = 0) => M.Click((int)a, sub);
        /// <summary>A moment later: past the pause after a spend that swallows a double click.</summary>
        public void Later() => M.Step(30);
        /// <summary>
        /// Jumps straight to a page and redraws it, locked characters included, without changing
        /// the selected character. It also serves to redraw after a test has changed levels
        /// directly.
        /// </summary>
        public void Page(int p) { U.m_nPage = p; U.Show(true); }
        public string Text(string path) => M.G.Object(Popup + "/" + path).GetComponent<UILabel>()!.text;
        public string Sprite(string path) => M.G.Object(Popup + "/" + path).GetComponent<UISprite>()!.spriteName;
        public Color Tint(string path) => M.G.Object(Popup + "/" + path).GetComponent<UISprite>()!.color;
        public bool Shown(string path) => M.Active(Popup + "/" + path);
        public bool IsOpen => M.Active(Popup);
        public void Dispose() => M.Dispose();
    }

    /// <summary>
    /// Writes raw values under their save keys, going round the game's own setters, so out-of-range
    /// data can be planted. Init must precede SetInt, and the result must be handed to Upgrade so
    /// the game loads it.
    /// </summary>
    static MemoryPreferenceStore StoreWith(params (string key, int value)[] values)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        foreach (var (k, v) in values) SecurityPlayerPrefs.SetInt(k, v);
        return store;
    }

    /// <summary>
    /// Counts pips whose tint is exactly the reached colour. For a row at level 2 of 5 the result
    /// is 2; the count alone does not tell which pips are lit.
    /// </summary>
    static int Reached(Upgrade u, string row, int pips) =>
        Enumerable.Range(0, pips).Count(i => u.Tint($"{row}/Pip{i}") == CUIUpgradeManager.PipReached);

    // ---- the page ----

    [Fact]
    public void Opening_shows_the_selected_character_and_reopening_turns_back_to_it()
    {
        using var u = new Upgrade();
        // The character is unlocked before it is selected, because the popup words its select
        // button by the lock: SELECT here, another text for a locked one.
        CCharactersInfo.SetCharacterStateInfoLock(7, false);
        CUserInfo.SetUsingCharacter(7);
        // The helper opened the popup while character 0 was selected, so it has to be opened again
        // to turn to 7.
        u.Open();
        Assert.Equal(7, u.U.m_nPage);
        Assert.Equal(("icon_player_0007", "icon_player_bg_0007"), (u.Sprite("Portrait"), u.Sprite("PortraitBg")));
        Assert.Equal(CCharactersInfo.GetCharacterName(7), u.Text("Name"));
        Assert.Equal(CCharactersInfo.GetCharacterContent(7), u.Text("About"));
        Assert.Equal("SELECT", u.Text("BtnSelect/Label"));
        Assert.False(u.Shown("Unlock"));
        Assert.Equal(CLanguageManager.GetLanguage("Speed") + " :", u.Text("TxtStatSpeed"));
        Assert.Equal(CLanguageManager.GetLanguage("CharacterInfo002"), u.Text("RowMom/Caption"));

        u.Click(ButtonAction.UpgradeNextPage);
        Assert.Equal(8, u.U.m_nPage);
        // Closing must leave m_nPage alone; it is the next opening that resets it to the selected
        // character.
        u.M.Popups.HidePopup();
        Assert.Equal(8, u.U.m_nPage); // the page survives while closed
        u.Open();
        Assert.Equal(7, u.U.m_nPage);
    }

    /// <summary>
    /// The roster has 25 pages, 0 to 24. Back from 0 gives 24 and next from 24 gives 0, while the
    /// rows from 12 check plain steps of one.
    /// </summary>
    [Theory]
    [InlineData(0, ButtonAction.UpgradeBackPage, 24)]
    [InlineData(24, ButtonAction.UpgradeNextPage, 0)]
    [InlineData(12, ButtonAction.UpgradeNextPage, 13)]
    [InlineData(12, ButtonAction.UpgradeBackPage, 11)]
    public void The_page_buttons_wrap_round_the_roster(int from, ButtonAction button, int to)
    {
        using var u = new Upgrade();
        u.Page(from);
        u.Click(button);
        Assert.Equal(to, u.U.m_nPage);
        Assert.Equal(MenuAtlas.Portrait(to), u.Sprite("Portrait"));
    }

    [Theory]
    [InlineData(Key.Left, 0f, 24)]
    [InlineData(Key.PageUp, 0f, 24)]
    [InlineData(Key.Right, 0f, 1)]
    [InlineData(Key.PageDown, 0f, 1)]
    [InlineData(Key.None, -1f, 1)] // the wheel towards the player
    [InlineData(Key.None, 1f, 24)]
    public void The_paging_keys_and_the_wheel_turn_one_page(Key key, float wheel, int to)
    {
        using var u = new Upgrade();
        // Writes straight into the input state of a step. Rows with Key.None press nothing and
        // move only the wheel; the key rows keep the wheel at 0, so one source is tested at a
        // time.
        u.M.G.Backend.Enqueue(s => { if (key != Key.None) s.KeyPressed[(int)key] = true; s.Wheel = wheel; });
        u.M.Step();
        Assert.Equal(to, u.U.m_nPage);
    }

    [Fact]
    public void The_paging_keys_leave_the_page_alone_under_the_board_the_notice_or_another_popup()
    {
        using var u = new Upgrade();
        // Presses and releases over two steps, so each call is a fresh key press and not one long
        // hold.
        void Right() { u.M.G.Backend.KeyDown(Key.Right); u.M.Step(); u.M.G.Backend.KeyUp(Key.Right); u.M.Step(); }
        u.Click(ButtonAction.BoardExDialog);
        Right();
        u.Click(ButtonAction.HideBoardExDialog);
        u.M.Popups.ShowNotice("hello", 0);
        Right();
        // The notice is closed through its own OK button and given time to go before the next
        // popup is shown.
        u.M.Notice.OnClickOk();
        u.M.Step(30);
        u.M.Popups.ShowOption();
        Right();
        u.M.Popups.HidePopup();
        // Opened afresh so that the collector has the upgrade popup beneath it.
        u.Open();
        u.M.Popups.ShowCollector(); // opened over this popup, which stays open below
        Right();
        Assert.Equal(0, u.U.m_nPage);
        u.M.Popups.HidePopup();
        Right(); // closed
        Assert.Equal(0, u.U.m_nPage);
    }

    [Fact]
    public void Speed_and_braking_show_the_level_up_gain_only_when_there_is_one()
    {
        using var u = new Upgrade();
        // Index 0 is the speed gain and 1 the braking gain. The gain of 2 is added in brackets
        // after the base 10, while -3 leaves the base 7 bare.
        CCharactersInfo.SetLevelUpStats(14, 0, 2);
        CCharactersInfo.SetLevelUpStats(14, 1, -3); // a damaged gain shows as none
        u.Page(14);
        Assert.Equal(("10 (+2)", "7"), (u.Text("Speed"), u.Text("Damping")));
    }

    /// <summary>
    /// The expected prices fit 25 x (level + 1 + rebirths) for speed and braking, and 120 x (level
    /// + 1) for Mom. Character 5 with one rebirth at braking level 4 gives 25 x 6 = 150; Mom at
    /// level 9 gives 1200. Speed and braking cap at 5, Mom at 10, where MAX replaces the price.
    /// </summary>
    [Theory]
    // character, speed level, braking level, Mom level -> speed price, braking price, Mom price, reached pips
    [InlineData(0, 0, 0, 0, "25", "25", "120", 0, 0, 0)]
    [InlineData(5, 0, 0, 0, "50", "50", "120", 0, 0, 0)]   // every other character counts one rebirth
    [InlineData(5, 2, 4, 9, "100", "150", "1200", 2, 4, 9)]
    [InlineData(5, 5, 5, 10, "MAX", "MAX", "MAX", 5, 5, 10)]
    public void Prices_and_pips_follow_the_levels(int c, int speed, int braking, int mom, string speedPrice, string brakingPrice, string momPrice,
        int speedPips, int brakingPips, int momPips)
    {
        using var u = new Upgrade();
        CCharactersInfo.SetCharacterStateInfoSpeedLv(c, speed);
        CCharactersInfo.SetCharacterStateInfoDampingLv(c, braking);
        CUserInfo.SetMomDistanceLv(mom);
        // The levels were set behind the popup's back, so the page is redrawn before anything is
        // read.
        u.Page(c);
        Assert.Equal((speedPrice, brakingPrice, momPrice), (u.Text("RowSpeed/Btn/Label"), u.Text("RowDamping/Btn/Label"), u.Text("RowMom/Btn/Label")));
        Assert.Equal((speedPips, brakingPips, momPips), (Reached(u, "RowSpeed", 5), Reached(u, "RowDamping", 5), Reached(u, "RowMom", 10)));
        // The last pip stays unlit below the cap, which also checks the colour of an unreached
        // pip.
        if (speedPips < 5) Assert.Equal(CUIUpgradeManager.PipUnreached, u.Tint("RowSpeed/Pip4"));
        // A level at its cap greys its button and drops the coin.
        Assert.Equal(speed == 5 ? "btn_grey" : "btn_green", u.Sprite("RowSpeed/Btn"));
        // The coin's position tells whether it is on the button, so the test reads local X and not
        // an active flag.
        Assert.Equal(speed == 5, u.M.G.Object(Popup + "/RowSpeed/Btn/Coin").transform.localPosition.X > 5000); // parked
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(1, true, "option_002")]
    [InlineData(3, true, "option_003:1")]
    [InlineData(5, true, "option_004:1")]
    public void The_ability_panel_shows_the_first_ability_and_its_count(int c, bool shown, string expected)
    {
        using var u = new Upgrade(coins: 500);
        u.Page(c);
        // An expected value with a colon splits into a language key and a count, so "option_003:1"
        // becomes the translated text followed by 1. Without a colon the pattern does not match
        // and the whole string is the key.
        string Expected() => expected.Split(':') is [var key, var n] ? CLanguageManager.GetLanguage(key) + n : CLanguageManager.GetLanguage(expected);
        Assert.Equal(shown, u.Shown("Option"));
        if (shown) Assert.Equal(Expected(), u.Text("Option/Label"));
        // Still right after an upgrade redraws the page.
        u.Click(ButtonAction.UpgradeStat, 1);
        Assert.Equal(shown, u.Shown("Option"));
        if (shown) Assert.Equal(Expected(), u.Text("Option/Label"));
    }

    [Fact]
    public void A_saved_ability_override_shows_its_larger_count()
    {
        using var u = new Upgrade();
        // Character 3 shows a count of 1 without an override, as the rows above expect; the saved
        // 2 must win over it.
        CCharactersInfo.SetCharacterStateInfoOption(3, 3, 2);
        u.Page(3);
        Assert.Equal(CLanguageManager.GetLanguage("option_003") + "2", u.Text("Option/Label"));
    }

    // ---- buying ----

    [Fact]
    public void Unlock_pays_once_and_a_refused_unlock_changes_nothing_and_says_why_in_passing()
    {
        // One coin short of the price of 100, the closest balance that must still be refused.
        using var u = new Upgrade(coins: 99);
        u.Page(5);
        Assert.True(u.Shown("Unlock"));
        Assert.Equal("100", u.Text("Unlock/BtnUnlock/Label"));
        Assert.Equal(CLanguageManager.GetLanguage("upgrade_experience00"), u.Text("BtnSelect/Label"));
        u.Click(ButtonAction.UpgradeUnlock);
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(5));
        Assert.Equal(99, CSystemConfig.GetCoin());
        // The refusal is told by a toast, which does not block the popup as a notice would need an
        // OK.
        Assert.False(u.M.Active("UIRoot/UIPopupNotice"));
        Assert.True(CUIToastManager.Of(u.M.Scene)!.IsShowing);

        // 250 would pay for two unlocks, so a balance of 150 afterwards proves that the three
        // clicks charged one time.
        CSystemConfig.SetCoin(250);
        u.Click(ButtonAction.UpgradeUnlock);
        u.Click(ButtonAction.UpgradeUnlock); // the second click of a double click
        u.Later();
        u.Click(ButtonAction.UpgradeUnlock); // and a later one: it is no longer for sale
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(5));
        // The fallback is 1, so a missing key would fail; the 0 must really have been saved.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLock(5), 1));
        Assert.Equal(150, CSystemConfig.GetCoin());
        Assert.False(u.Shown("Unlock"));
        Assert.Equal("SELECT", u.Text("BtnSelect/Label"));
        // The popup's coin label follows the balance on the next step, not within the click.
        u.M.Step();
        Assert.Equal("150", u.Text("Coin/Label"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_level_costs_its_price_and_a_refused_one_changes_nothing(int stat)
    {
        // 30 coins cover the first level at 25 and leave 5, which is not enough for the second at
        // 50.
        using var u = new Upgrade(coins: 30);
        int Level() => stat == 1 ? CCharactersInfo.GetCharacterStateInfoSpeedLv(0) : CCharactersInfo.GetCharacterStateInfoDampingLv(0);
        string row = stat == 1 ? "RowSpeed" : "RowDamping";
        u.Click(ButtonAction.UpgradeStat, stat);
        Assert.Equal((1, 5), (Level(), CSystemConfig.GetCoin()));
        // The level must reach the save as well as memory; the fallback of 0 keeps a missing key
        // from passing.
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(stat == 1 ? SaveKeys.CharacterSpeedLv(0) : SaveKeys.CharacterDampingLv(0), 0));
        Assert.Equal("50", u.Text(row + "/Btn/Label"));
        Assert.Equal(1, Reached(u, row, 5));
        // Without this wait the second click could be swallowed by the pause, and the test would
        // not show that the price is what refuses it.
        u.Later();
        u.Click(ButtonAction.UpgradeStat, stat);
        Assert.Equal((1, 5), (Level(), CSystemConfig.GetCoin()));
    }

    [Fact]
    public void At_the_cap_the_level_buttons_do_nothing()
    {
        // With 5000 coins, money cannot be the reason a click is refused; only the caps of 5 and
        // 10 can.
        using var u = new Upgrade(coins: 5000);
        CCharactersInfo.SetCharacterStateInfoSpeedLv(0, 5);
        CUserInfo.SetMomDistanceLv(10);
        u.Page(0);
        u.Click(ButtonAction.UpgradeStat, 1);
        u.Click(ButtonAction.UpgradeStat, 0);
        u.Click(ButtonAction.UpgradeStat, 7); // no such upgrade
        Assert.Equal((5, 10, 5000), (CCharactersInfo.GetCharacterStateInfoSpeedLv(0), CUserInfo.GetMomDistanceLv(), CSystemConfig.GetCoin()));
    }

    [Fact]
    public void Mom_distance_is_one_level_for_all_and_a_locked_character_can_be_upgraded()
    {
        using var u = new Upgrade(coins: 1000);
        u.Page(9);
        u.Click(ButtonAction.UpgradeStat, 0);
        u.Click(ButtonAction.UpgradeStat, 0); // a double click buys one level
        // One charge of 120 leaves 880. The next level costs 240 and leaves 640, and the label
        // then asks 360.
        Assert.Equal((1, 880), (CUserInfo.GetMomDistanceLv(), CSystemConfig.GetCoin()));
        u.Later();
        u.Click(ButtonAction.UpgradeStat, 0);
        Assert.Equal((2, 640), (CUserInfo.GetMomDistanceLv(), CSystemConfig.GetCoin()));
        Assert.Equal("360", u.Text("RowMom/Btn/Label"));
        u.Later();
        // Buying a level does not depend on the lock: character 9 pays 50, for one rebirth at
        // level 0, and stays locked.
        u.Click(ButtonAction.UpgradeStat, 1);
        Assert.Equal((1, 590), (CCharactersInfo.GetCharacterStateInfoSpeedLv(9), CSystemConfig.GetCoin()));
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(9));
        // Another character's page shows the same two Mom pips, since that level belongs to the
        // user and not to a character.
        u.Page(0);
        Assert.Equal(2, Reached(u, "RowMom", 10));
    }

    // ---- select and trial ----

    [Fact]
    public void Select_makes_an_unlocked_character_the_selected_one_and_closes()
    {
        using var u = new Upgrade();
        CCharactersInfo.SetCharacterStateInfoLock(4, false);
        u.Page(4);
        u.Click(ButtonAction.UpgradeSelect);
        Assert.Equal(4, CUserInfo.GetUsingCharacter());
        // The choice is saved as well as held in memory, so it outlasts the session.
        Assert.Equal(4, SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, 0));
        Assert.False(u.IsOpen);
        // The dimming background must go together with the popup.
        Assert.False(u.M.Active("UIRoot/UIPopupBG"));
    }

    [Fact]
    public void A_locked_character_is_never_selected_and_its_trial_follows_a_watched_video()
    {
        var ads = new ScriptedAdService();
        using var u = new Upgrade(coins: 500, ads: ads);
        u.M.Step(2);
        u.Page(6);
        // On a locked character the select button starts a rewarded video instead of selecting, so
        // the selected character stays 0 and the trial flag is still off.
        u.Click(ButtonAction.UpgradeSelect);
        Assert.Equal(0, CUserInfo.GetUsingCharacter());
        Assert.True(u.IsOpen);
        Assert.True(ads.RewardedAd!.Showing);
        Assert.False(CRunInfo.IsExperience());

        // Closed early: nothing, and the popup stays.
        ads.RewardedAd.Close();
        u.M.Step(30);
        // Giving up the video grants no trial: the popup is still there and the game has not left
        // the title.
        Assert.True(u.IsOpen);
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);

        // A second request must work after the abandoned one; only a finished video leads to the
        // ready screen.
        u.Click(ButtonAction.UpgradeSelect);
        ads.RewardedAd.Finish();
        u.M.Step(30);
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        // The trial character lives in the run alone. The saved selection stays 0, so the trial
        // does not hand the character over.
        Assert.Equal(6, u.M.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!.Run.m_nPlayCharacter);
        Assert.Equal(0, CUserInfo.GetUsingCharacter());
        // The video adds one to the watched count but leaves the result-ad count at 0, and the
        // trial costs no coins.
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        Assert.Equal(0, CUserInfo.GetResultAdsCnt());
        Assert.False(u.M.Active("UIRoot/UIPopupNotice"));
        Assert.Equal(500, CSystemConfig.GetCoin());
    }

    [Fact]
    public void A_paid_trial_plays_the_character_on_display_once_from_the_ready_screen()
    {
        using var u = new Upgrade();
        u.Page(6);
        u.Click(ButtonAction.UpgradeNextPage); // the player turns a page while the video plays
        // Called directly in place of a finished video. The character is taken from the page at
        // the moment of the reward, so turning from 6 to 7 makes 7 the trial character.
        u.U.ReceiveExperience();
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        Assert.Equal(0, u.M.Popups.GetActive());
        var run = u.M.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        Assert.Equal(7, run.Run.m_nPlayCharacter);
        // The run consumes the flag as the ready screen is set up, so a later run falls back to
        // the selected character.
        Assert.False(CRunInfo.IsExperience()); // taken by this run only
        Assert.Equal(0, CUserInfo.GetUsingCharacter());
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(7));
    }

    [Fact]
    public void Picking_a_character_in_the_collection_turns_the_popup_below_to_it()
    {
        using var u = new Upgrade();
        CCharactersInfo.SetCharacterStateInfoLock(11, false);
        u.M.Click((int)ButtonAction.ShowCollector);
        u.M.Step();
        u.M.Click((int)ButtonAction.CollectorPage, 1); // characters 9 to 17
        // The pick counts from the start of the collector page: 9 + 2 = 11.
        u.M.Click((int)ButtonAction.CollectorPick, 2);
        Assert.Equal(11, CUserInfo.GetUsingCharacter());
        // Here the pick both selects the character and turns the upgrade page, without the popup
        // being reopened.
        Assert.Equal(11, u.U.m_nPage);
        Assert.Equal(MenuAtlas.Portrait(11), u.Sprite("Portrait"));
        Assert.True(u.IsOpen);
    }

    // ---- the collection-bonus board ----

    static void UnlockFirst(int n)
    {
        // Sets the lock of characters 1 to 24 so that n are owned in all, with character 0 left as
        // it is. For n = 5, 1 to 4 are unlocked and 5 to 24 are locked, including any that were
        // open before.
        for (int i = 1; i < 25; i++) CCharactersInfo.SetCharacterStateInfoLock(i, i >= n);
    }

    /// <summary>
    /// Expected marks, row by row: on for a row already claimed or next to claim, off for one with
    /// enough characters but an unclaimed row before it, and cancel for one that still lacks
    /// characters.
    /// </summary>
    static string[] Marks(Upgrade u) => Enumerable.Range(0, 5).Select(i => u.Sprite($"Board/Row{i}/Mark")).ToArray();
    /// <summary>
    /// At most one claim button should be up, on the first unclaimed row once it has enough
    /// characters.
    /// </summary>
    static bool[] Buttons(Upgrade u) => Enumerable.Range(0, 5).Select(i => u.Shown($"Board/Row{i}/BtnGet")).ToArray();

    [Fact]
    public void The_board_opens_over_the_popup_and_closes_out_of_the_way()
    {
        using var u = new Upgrade();
        Assert.False(u.Shown("Board"));
        u.Click(ButtonAction.BoardExDialog, 3);
        var board = u.M.G.Object(Popup + "/Board");
        Assert.True(board.activeSelf);
        // Opening has to bring the board to the centre as well as activate it, because closing
        // moves it up to 1400.
        Assert.Equal(Vector3.Zero, board.transform.localPosition);
        Assert.Equal(0.9f, board.transform.Find("BG")!.gameObject.GetComponent<UISprite>()!.alpha);
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0030"), u.Text("Board/Header/Label"));
        // The row name is a translated format whose slot takes the number of characters required,
        // 9 for row 2.
        Assert.Equal(string.Format(CLanguageManager.GetLanguage("SystemMsg0031"), 9), u.Text("Board/Row2/Name"));
        Assert.Equal("- " + CLanguageManager.GetLanguage("SystemMsg0034"), u.Text("Board/Row2/Content"));
        u.Click(ButtonAction.HideBoardExDialog);
        Assert.False(board.activeSelf);
        Assert.Equal(new Vector3(0, 1400, 0), board.transform.localPosition);

        // Closed with the popup, it does not come back when the popup opens again.
        u.Click(ButtonAction.BoardExDialog);
        // One Back closes the popup and the board with it, rather than the board alone.
        u.M.Back();
        Assert.False(u.IsOpen);
        u.Open();
        Assert.False(board.activeSelf);
    }

    [Fact]
    public void Bonus_rows_open_with_the_collection_and_are_claimed_in_order_once_each()
    {
        // One coin short of the first row's cost of 80, so the row is open and claimable but
        // cannot be paid for.
        using var u = new Upgrade(coins: 79);
        UnlockFirst(5);
        u.Click(ButtonAction.BoardExDialog);
        Assert.Equal(["sprite_checkmark_on", "sprite_cancel", "sprite_cancel", "sprite_cancel", "sprite_cancel"], Marks(u));
        Assert.Equal([true, false, false, false, false], Buttons(u));
        Assert.Equal("80", u.Text("Board/Row0/BtnGet/Label"));
        Assert.Equal(CUIUpgradeManager.BoardRowOpen, u.Tint("Board/Row0"));
        Assert.Equal(CUIUpgradeManager.BoardRowClosed, u.Tint("Board/Row1"));

        u.Click(ButtonAction.CollectionBonus, 0);
        // The count of claimed rows doubles as the index of the next one; a refused claim must
        // leave both it and the coins alone.
        Assert.Equal((0, 79), (CUserInfo.GetCBIndex(), CSystemConfig.GetCoin()));
        Assert.False(u.M.Active("UIRoot/UIPopupNotice"));

        CSystemConfig.SetCoin(1000);
        u.Click(ButtonAction.CollectionBonus, 0);
        u.Click(ButtonAction.CollectionBonus, 0); // a double click
        u.Click(ButtonAction.CollectionBonus, 1); // not open yet: five characters
        // A single charge of 80 from 1000: neither the repeated click nor the click on the closed
        // row may take more.
        Assert.Equal((1, 920), (CUserInfo.GetCBIndex(), CSystemConfig.GetCoin()));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.CBIndex, 0));
        // Row 0 is used up and row 1 still lacks characters, so no row offers a claim.
        Assert.Equal([false, false, false, false, false], Buttons(u));
        Assert.Equal("sprite_cancel", Marks(u)[1]);

        UnlockFirst(9);
        u.Later();
        // The unlocks changed under an open board; closing and reopening it redraws the rows.
        u.Click(ButtonAction.HideBoardExDialog);
        u.Click(ButtonAction.BoardExDialog);
        Assert.Equal(["sprite_checkmark_on", "sprite_checkmark_on", "sprite_checkmark_off", "sprite_cancel", "sprite_cancel"], Marks(u));
        Assert.Equal([false, true, false, false, false], Buttons(u));
        Assert.Equal("160", u.Text("Board/Row1/BtnGet/Label"));
        u.Click(ButtonAction.CollectionBonus, 2); // out of order
        // Row 2 has its nine characters but the next index is 1, so the click is refused with
        // coins to spare.
        Assert.Equal((1, 920), (CUserInfo.GetCBIndex(), CSystemConfig.GetCoin()));
        u.Click(ButtonAction.CollectionBonus, 1);
        u.Later();
        u.Click(ButtonAction.CollectionBonus, 2);
        // Rows 1 and 2 cost 160 and 240, 80 more per row, which takes 920 down to 520.
        Assert.Equal((3, 520), (CUserInfo.GetCBIndex(), CSystemConfig.GetCoin()));
    }

    // ---- stale clicks and damaged values ----

    [Fact]
    public void Buttons_of_a_closed_popup_or_under_the_board_spend_nothing()
    {
        // The balance covers every purchase tried here, so unchanged coins mean the clicks were
        // ignored and not merely too expensive.
        using var u = new Upgrade(coins: 1000);
        UnlockFirst(3);
        u.Page(5);
        u.Click(ButtonAction.BoardExDialog);
        // A click under the board: only the board's own buttons work.
        u.Click(ButtonAction.UpgradeUnlock);
        // These clicks aim at the page of locked character 5, where an unlock or a level would
        // cost coins if the board did not block it.
        u.Click(ButtonAction.UpgradeStat, 1);
        u.Click(ButtonAction.UpgradeSelect);
        Assert.Equal(1000, CSystemConfig.GetCoin());
        u.M.Popups.HidePopup();
        // Clicks that arrive once the popup has gone.
        foreach (var (a, sub) in new[] { (ButtonAction.UpgradeUnlock, 0), (ButtonAction.UpgradeStat, 0), (ButtonAction.UpgradeStat, 1), (ButtonAction.CollectionBonus, 0), (ButtonAction.UpgradeNextPage, 0), (ButtonAction.BoardExDialog, 0) })
            u.Click(a, sub);
        Assert.Equal(1000, CSystemConfig.GetCoin());
        // The unchanged page 5 shows that a stale page turn is dropped too, not just the clicks
        // that spend.
        Assert.Equal((0, 0, 5), (CUserInfo.GetCBIndex(), CUserInfo.GetMomDistanceLv(), u.U.m_nPage));
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(5));
    }

    /// <summary>
    /// Levels above the cap show MAX and negative ones count as 0. A negative rebirth count falls
    /// back to the character's minimum, none for character 0 (25) and one for character 5 (50). A
    /// huge count holds the price at the largest int instead of wrapping to a negative number,
    /// which would pay coins out.
    /// </summary>
    [Theory]
    // a saved key and value; the page; then the label expected and whether a purchase may happen
    [InlineData("CharacterSpeedLv0005", 9, 5, "RowSpeed/Btn/Label", "MAX")]
    [InlineData("CharacterSpeedLv0005", -3, 5, "RowSpeed/Btn/Label", "50")]
    [InlineData("CharacterDampingLv0000", 40, 0, "RowDamping/Btn/Label", "MAX")]
    [InlineData("CharacterRebirthCnt0005", -7, 5, "RowSpeed/Btn/Label", "50")]
    [InlineData("CharacterRebirthCnt0000", -7, 0, "RowSpeed/Btn/Label", "25")]
    [InlineData("CharacterRebirthCnt0005", int.MaxValue, 5, "RowSpeed/Btn/Label", "2147483647")]
    [InlineData("MomDistanceLv", 15, 0, "RowMom/Btn/Label", "MAX")]
    [InlineData("MomDistanceLv", -2, 0, "RowMom/Btn/Label", "120")]
    public void Damaged_levels_and_counts_show_no_negative_price_and_pass_no_cap(string key, int value, int page, string label, string shown)
    {
        // StoreWith runs before the constructor, so the damaged value is already in the store when
        // the game starts.
        using var u = new Upgrade(StoreWith((key, value)), coins: 1000);
        u.Page(page);
        Assert.Equal(shown, u.Text(label));
        foreach (var row in new[] { "RowSpeed", "RowDamping", "RowMom" }) Assert.DoesNotContain("-", u.Text(row + "/Btn/Label"));
        string pipRow = label.Split('/')[0];
        int pips = pipRow == "RowMom" ? 10 : 5;
        // Too high a level lights all pips and no more; every other row here starts at level 0
        // with none lit.
        Assert.Equal(shown == "MAX" ? pips : 0, Reached(u, pipRow, pips));
        // Twelve rounds over the three upgrades exceed even Mom's ten levels, and Later keeps the
        // pause from hiding a purchase that should not happen.
        for (int i = 0; i < 12; i++)
            for (int stat = 0; stat < 3; stat++) { u.Click(ButtonAction.UpgradeStat, stat); u.Later(); }
        Assert.InRange(CSystemConfig.GetCoin(), 0, 1000);
        // The upper bound allows a level saved above its cap to stay as it was, such as 9, but not
        // to climb further. With a negative saved value the bound is the normal cap.
        Assert.InRange(CCharactersInfo.GetCharacterStateInfoSpeedLv(page), 0, Math.Max(5, value));
        Assert.InRange(CCharactersInfo.GetCharacterStateInfoDampingLv(page), 0, Math.Max(5, value));
        Assert.InRange(CUserInfo.GetMomDistanceLv(), 0, Math.Max(10, value));
        if (shown == "MAX") Assert.Equal(value, SecurityPlayerPrefs.GetInt(key, 0)); // never raised past its cap
    }

    /// <summary>
    /// A saved 9 acts as 5: all rows count as claimed and none can be bought, though the stored
    /// count stays 9. A saved -4 acts as 0: the first four rows cost 80 + 160 + 240 + 320 = 800,
    /// and the fifth at 400 is refused with 200 left.
    /// </summary>
    [Theory]
    // saved count; marks and claim button shown; after claiming every row with 1000 coins: count, coins
    [InlineData(9, new[] { "sprite_checkmark_on", "sprite_checkmark_on", "sprite_checkmark_on", "sprite_checkmark_on", "sprite_checkmark_on" }, -1, 9, 1000)]
    [InlineData(-4, new[] { "sprite_checkmark_on", "sprite_checkmark_off", "sprite_checkmark_off", "sprite_checkmark_off", "sprite_checkmark_off" }, 0, 4, 200)]
    public void A_damaged_claimed_count_reads_inside_zero_to_five(int saved, string[] marks, int button, int count, int coins)
    {
        using var u = new Upgrade(StoreWith((SaveKeys.CBIndex, saved)), coins: 1000);
        // All 25 characters are owned, so no row is closed for lack of them and the marks depend
        // on the claimed count alone.
        UnlockFirst(25);
        u.Click(ButtonAction.BoardExDialog);
        Assert.Equal(marks, Marks(u));
        // Builds five flags with the expected button's index set; -1 matches no index, so it
        // expects no button at all.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == button).ToArray(), Buttons(u));
        for (int i = 0; i < 5; i++) { u.Click(ButtonAction.CollectionBonus, i); u.Later(); }
        Assert.Equal((count, coins), (CUserInfo.GetCBIndex(), CSystemConfig.GetCoin()));
    }

    // ---- the popup rules and real taps ----

    [Fact]
    public void Escape_closes_the_popup_and_the_popups_open_over_it_keep_it()
    {
        using var u = new Upgrade();
        Assert.Equal(CPopupManager.ActiveUpgrade, u.M.Popups.GetActive());
        u.M.Back();
        Assert.False(u.IsOpen);
        Assert.False(u.M.Board.IsActive());
        u.Open();
        // The collector stacks on top of the upgrade popup, whereas the draw below closes it.
        u.M.Click((int)ButtonAction.ShowCollector);
        Assert.True(u.IsOpen);
        u.M.Click((int)ButtonAction.ShowGacha);
        Assert.False(u.IsOpen); // the draw replaces it
    }

    [Fact]
    public void A_player_opens_the_popup_from_the_title_turns_a_page_and_buys_with_taps()
    {
        // Uses MenuGame directly because the Upgrade helper would open the popup by action, and
        // here a tap on the title must do it.
        using var m = new MenuGame();
        CSystemConfig.SetCoin(160);
        m.Step();
        m.G.Tap("UIRoot/UIMain/Buttons/Menu/BtnUpgrade");
        Assert.True(m.Active(Popup));
        m.Step(20); // the opening pop
        m.G.Tap(Popup + "/ArrowRight");
        Assert.Equal(1, m.Scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!.m_nPage);
        m.G.Tap(Popup + "/Unlock/BtnUnlock");
        // The unlock button has gone by now, so this tap lands on whatever lies there; the 60
        // coins left show it spent nothing.
        m.G.Tap(Popup + "/Unlock/BtnUnlock/Label"); // a quick second tap where the button was
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(1));
        Assert.Equal(60, CSystemConfig.GetCoin());
        // The pause after the unlock must run out, or the tap on the speed button would be
        // swallowed.
        m.Step(30);
        m.G.Tap(Popup + "/RowSpeed/Btn");
        // 160 coins pay 100 for the unlock and 50 for the first speed level, leaving 10.
        Assert.Equal((1, 10), (CCharactersInfo.GetCharacterStateInfoSpeedLv(1), CSystemConfig.GetCoin()));
        Assert.Equal("10", m.G.Object(Popup + "/Coin/Label").GetComponent<UILabel>()!.text);
        // Character 1 was bought a moment ago, so the button selects it and closes the popup
        // instead of offering a trial.
        m.G.Tap(Popup + "/BtnSelect");
        Assert.Equal(1, CUserInfo.GetUsingCharacter());
        Assert.False(m.Active(Popup));
    }
}
