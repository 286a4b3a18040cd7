/*
 * Plays the block-bonus, achievement and collection popups in a menu scene that each test builds
 * anew, and checks both what is drawn and what is saved. A test usually sets levels, counts or
 * locks through the static info classes, opens the popup by its action number, then compares
 * labels, sprites and store entries. Taps go to the drawn buttons, while Click sends an action
 * even when its button is hidden. The steps between taps matter, because the upgrade and claim
 * buttons drop a second tap that follows at once.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The block-bonus, achievement and collection popups, driven through their buttons.</summary>
public class BoardScreensTests
{
    const string Block = "UIRoot/UIPopupBlock", Ach = "UIRoot/UIPopupAchievements", Collect = "UIRoot/UIPopupCollect";

    static CUIBlockManager BlockScreen(MenuGame m) => m.G.Object(Block).GetComponent<CUIBlockManager>()!;
    static CUIAchievementsManager AchScreen(MenuGame m) => m.G.Object(Ach).GetComponent<CUIAchievementsManager>()!;
    static CUICollectorManager CollectScreen(MenuGame m) => m.G.Object(Collect).GetComponent<CUICollectorManager>()!;
    static string Text(MenuGame m, string path) => m.G.Object(path).GetComponent<UILabel>()!.text;
    static UISprite Sprite(MenuGame m, string path) => m.G.Object(path).GetComponent<UISprite>()!;
    /// <summary>
    /// Copies the entries, so that a snapshot taken before an action does not change along with the
    /// store it is later compared with.
    /// </summary>
    static Dictionary<string, string> Saved(MenuGame m) => new(((MemoryPreferenceStore)m.G.Store).Entries);

    /// <summary>Opens a popup as the player does and lets it settle, so taps land where it is drawn.</summary>
    static void Open(MenuGame m, ButtonAction action)
    {
        m.Click((int)action);
        m.Step(20);
    }

    // ---- block bonus ----

    [Theory]
    [InlineData(3, 0, "0% -> 5%", true)]
    [InlineData(3, 10, "50%", false)]
    [InlineData(0, 2, "2 -> 3", true)]
    [InlineData(2, 4, "400 -> 500", true)]
    [InlineData(2, 12, "1000", false)]   // a damaged level above the top shows the top
    [InlineData(1, -3, "0 -> 1", true)]  // and one below zero shows level 0
    public void A_board_shows_its_value_now_and_next_and_the_button_only_below_the_top(int bonus, int level, string value, bool button)
    {
        using var m = new MenuGame();
        CBlockBonusInfo.SetBlockBonusLevel(bonus, level);
        Open(m, ButtonAction.ShowBlock);
        // Bonus 3 gives 5% a level and bonus 2 gives 100, so level 10 reads "50%" and level 12 is
        // held to 10 and reads "1000". From level 10 up there is no next value, and so no arrow,
        // button or need slot.
        Assert.Equal(value, Text(m, $"{Block}/Board{bonus}/Value"));
        Assert.Equal(button, m.Active($"{Block}/Board{bonus}/BtnUpgrade"));
        // At the top no next step asks for snacks.
        Assert.Equal(button, m.Active($"{Block}/Board{bonus}/Need0"));
        Assert.Equal(CLanguageManager.GetLanguage("BlockBonusName00" + bonus), Text(m, $"{Block}/Board{bonus}/Name"));
        Assert.Equal(CLanguageManager.GetLanguage("BlockBonusExplain00" + bonus), Text(m, $"{Block}/Board{bonus}/Explain"));
    }

    [Fact]
    public void Need_slots_show_the_kinds_and_counts_of_the_next_step()
    {
        using var m = new MenuGame();
        CBlockBonusInfo.SetBlockBonusLevel(0, 2);
        Open(m, ButtonAction.ShowBlock);
        // A step asks for one more of each kind than the present level: from level 2 it takes 3 of
        // each of kinds 0, 1 and 2, which leaves the fourth slot hidden.
        for (int t = 0; t < 3; t++)
        {
            Assert.True(m.Active($"{Block}/Board0/Need{t}"));
            Assert.Equal("icon_food00" + t, Sprite(m, $"{Block}/Board0/Need{t}/Icon").spriteName);
            Assert.Equal("3", Text(m, $"{Block}/Board0/Need{t}/Count"));
        }
        Assert.False(m.Active($"{Block}/Board0/Need3"));
        // Slots fill from the left whatever the kind: bonus 2 asks for kind 3 alone, so slot 0
        // shows it and the other three are hidden.
        Assert.Equal([true, false, false, false], Enumerable.Range(0, 4).Select(t => m.Active($"{Block}/Board2/Need{t}")));
        Assert.Equal("icon_food003", Sprite(m, $"{Block}/Board2/Need0/Icon").spriteName);
        Assert.Equal("1 / 1", Text(m, $"{Block}/Page"));
        Assert.Equal(CLanguageManager.GetLanguage("Help"), Text(m, $"{Block}/BtnHelp/Label"));
    }

    [Fact]
    public void An_affordable_step_is_ready_coloured_and_a_tap_pays_for_it_once_per_double_click()
    {
        using var m = new MenuGame();
        // Three of each kind pay for exactly two steps: the first takes 1 of each and leaves 2,
        // the second takes those 2 and leaves none.
        for (int k = 0; k < 3; k++) CBlockBonusInfo.SetBlockCnt(k, 3);
        // The counts were set directly on the static class, so the title is shown again before its
        // hint bubble is checked.
        m.Scene.FindWithTag(GameTags.UIMain)!.GetComponent<CUIMainManager>()!.ShowMain();
        Open(m, ButtonAction.ShowBlock);
        Assert.Equal(CUIBlockManager.ReadyColor, Sprite(m, $"{Block}/Board0/BtnUpgrade").color);
        Assert.Equal(CUIBlockManager.WaitingColor, Sprite(m, $"{Block}/Board1/BtnUpgrade").color);
        Assert.True(m.Active("UIRoot/UIMain/Buttons/Menu/BtnBlock/Bubble"));

        // A double click: two taps a frame apart buy one step.
        m.G.Tap($"{Block}/Board0/BtnUpgrade");
        m.G.Tap($"{Block}/Board0/BtnUpgrade");
        // What is left would pay for the next step too, so a second tap that got through would
        // show here as level 2.
        Assert.Equal(1, CBlockBonusInfo.GetBlockBonusLevel(0));
        Assert.Equal([2, 2, 2], Enumerable.Range(0, 3).Select(CBlockBonusInfo.GetBlockCnt));
        Assert.Equal("2", Text(m, $"{Block}/Counts/Kind0/Count"));
        Assert.Equal("1 -> 2", Text(m, $"{Block}/Board0/Value"));
        Assert.Equal("2", Text(m, $"{Block}/Board0/Need1/Count"));
        Assert.Equal(CUIBlockManager.ReadyColor, Sprite(m, $"{Block}/Board0/BtnUpgrade").color);

        // A moment later a second click is meant: it buys the next step, and then nothing is left.
        m.Step(30);
        m.G.Tap($"{Block}/Board0/BtnUpgrade");
        Assert.Equal(2, CBlockBonusInfo.GetBlockBonusLevel(0));
        Assert.Equal(0, CBlockBonusInfo.GetBlockCnt(2));
        Assert.Equal(CUIBlockManager.WaitingColor, Sprite(m, $"{Block}/Board0/BtnUpgrade").color);
        Assert.False(m.Active("UIRoot/UIMain/Buttons/Menu/BtnBlock/Bubble"));
        // The default of -1 tells a level that was never saved from one that was, so this proves
        // that the purchase reached the store.
        Assert.Equal(2, SecurityPlayerPrefs.GetInt(SaveKeys.BlockBonus(0), -1));
    }

    [Theory]
    [InlineData(0, 0, new[] { 1, 1, 0 })]      // one kind short
    [InlineData(3, 10, new[] { 0, 0, 0, 0, 0, 0, 0, 99 })] // at the top, however many are held
    [InlineData(3, 14, new[] { 0, 0, 0, 0, 0, 0, 0, 99 })] // damaged above the top
    [InlineData(0, -4, new[] { 0, 0, 0 })]     // damaged below zero: still not free
    [InlineData(1, 0, new[] { 0, 0, 0, 0, -5, -5, -5 })] // damaged negative counts
    public void A_refused_step_changes_nothing_and_shows_nothing(int bonus, int level, int[] held)
    {
        using var m = new MenuGame();
        CBlockBonusInfo.SetBlockBonusLevel(bonus, level);
        // The index in held is the kind: with 1, 1, 0 the first step of bonus 0 lacks only kind 2.
        for (int k = 0; k < held.Length; k++) CBlockBonusInfo.SetBlockCnt(k, held[k]);
        Open(m, ButtonAction.ShowBlock);
        // Taken after the setup and the opening, so that only what the refused upgrade itself
        // writes can make the comparison fail.
        var before = Saved(m);
        // Sent as an action, not as a tap, because the button is hidden at the top. The refusal
        // must come from the upgrade code itself and not from the missing button.
        m.Click((int)ButtonAction.BlockUpgrade, bonus);
        m.Step();
        Assert.Equal(before, Saved(m));
        Assert.Equal(level, CBlockBonusInfo.GetBlockBonusLevel(bonus));
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        // Held counts below zero, such as the -5 of the last case, must be drawn without a minus
        // sign, although the stored values stay as they are.
        Assert.True(Enumerable.Range(0, 8).All(k => Text(m, $"{Block}/Counts/Kind{k}/Count") is var s && !s.StartsWith('-')));
        Assert.True(CBlockBonusInfo.GetBlockBonusLevel(bonus) <= Math.Max(level, 10));
        // The title's hint bubble asks the same question: a damaged negative level is no free step there either.
        if (level < 0) Assert.False(m.Scene.FindWithTag(GameTags.UIMain)!.GetComponent<CUIMainManager>()!.CheckSnackBonus(bonus));
    }

    [Fact]
    public void Paging_the_single_page_stays_on_it_and_help_and_escape_work()
    {
        using var m = new MenuGame();
        Open(m, ButtonAction.ShowBlock);
        // Both arguments of the paging action are tried; with a single page neither may move
        // m_nPage off 0.
        m.Click((int)ButtonAction.BlockPage, 1);
        Assert.Equal(0, BlockScreen(m).m_nPage);
        m.Click((int)ButtonAction.BlockPage, 0);
        Assert.Equal(0, BlockScreen(m).m_nPage);
        Assert.True(Enumerable.Range(0, 4).All(b => m.Active($"{Block}/Board{b}")));

        m.G.Tap($"{Block}/BtnHelp");
        Assert.True(m.Active("UIRoot/UIPopupNotice"));
        Assert.Equal(CLanguageManager.GetLanguage("HelpBlock"), Text(m, "UIRoot/UIPopupNotice/Msg"));
        // The notice lies over the block popup, so it is dismissed and given time to go before
        // escape is tried. Escape must then close the block popup and its backdrop.
        m.Click((int)ButtonAction.NoticeOk);
        m.Step(30);

        Assert.Equal(6, m.Popups.GetActive());
        m.Back();
        Assert.False(m.Active(Block));
        Assert.False(m.Active("UIRoot/UIPopupBG"));
    }

    [Fact]
    public void The_title_buttons_open_the_block_and_achievement_popups()
    {
        using var m = new MenuGame();
        m.Step(5);
        m.G.Tap("UIRoot/UIMain/Buttons/Menu/BtnBlock");
        Assert.True(m.Active(Block));
        // The first popup is closed before the second tap, which is aimed at a button of the title
        // underneath. This also lets the last check tell a newly opened block popup from a
        // leftover one.
        m.Popups.HidePopup();
        m.Step(2);
        m.G.Tap("UIRoot/UIMain/Buttons/Menu/BtnAchievements");
        Assert.True(m.Active(Ach));
        Assert.False(m.Active(Block));
    }

    // ---- achievements ----

    [Fact]
    public void A_fresh_profile_shows_every_first_target_with_empty_bars_and_the_snack_each_pays()
    {
        using var m = new MenuGame();
        Open(m, ButtonAction.ShowAchievements);
        // The first target of each of the eight rows, in row order. Counters and titles print them
        // as plain digits, so 30000 must appear without a separator.
        int[] targets = [10, 30000, 10, 20000, 10, 3, 300, 5];
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal("0 / " + targets[i], Text(m, $"{Ach}/Row{i}/Data"));
            Assert.Contains(targets[i].ToString(), Text(m, $"{Ach}/Row{i}/Title"));
            // The fill of a bar is the X scale of its object, from 0 for empty to 1 for full.
            Assert.Equal(0f, m.G.Object($"{Ach}/Row{i}/BarFill").transform.localScale.X);
            // Row i pays snack kind i, which is why one index serves for both the row and the
            // icon.
            Assert.Equal("icon_food00" + i, Sprite(m, $"{Ach}/Row{i}/BtnReward/Reward").spriteName);
            Assert.Equal(CUIBlockManager.WaitingColor, Sprite(m, $"{Ach}/Row{i}/BtnReward").color);
        }
    }

    [Theory]
    [InlineData(0, 12, "12 / 10", 1f, true)]      // past the target: the whole count, a full bar, ready to claim
    [InlineData(0, 10, "10 / 10", 1f, true)]
    [InlineData(0, 9, "9 / 10", 0.9f, false)]
    [InlineData(100, 5, "5 / -----", 0f, false)]   // a damaged level past the top: mastered
    [InlineData(100, -4, "-4 / -----", 0f, false)] // and a damaged progress with it
    [InlineData(0, -7, "-7 / 10", 0f, false)]
    public void A_row_shows_progress_over_target_with_its_bar_and_colour(int level, int value, string data, float bar, bool ready)
    {
        using var m = new MenuGame();
        CAchievementsInfo.SetAchievementLevel(0, level);
        CAchievementsInfo.SetAchievementValue(0, value);
        Open(m, ButtonAction.ShowAchievements);
        // The label prints the stored progress as it is, while the bar is held between 0 and 1: 12
        // of 10 gives a scale of 1, 9 gives 0.9 and -7 gives 0. Past level 99 there is no target,
        // so the label shows dashes, the bar stays empty and the button keeps its waiting colour.
        Assert.Equal(data, Text(m, $"{Ach}/Row0/Data"));
        Assert.Equal(bar, m.G.Object($"{Ach}/Row0/BarFill").transform.localScale.X, 4);
        Assert.Equal(ready ? CUIBlockManager.ReadyColor : CUIBlockManager.WaitingColor, Sprite(m, $"{Ach}/Row0/BtnReward").color);
        if (level > 99) Assert.Equal("MASTER", Text(m, $"{Ach}/Row0/Title"));
    }

    [Fact]
    public void A_claim_pays_a_block_carries_the_surplus_and_a_double_click_claims_once()
    {
        using var m = new MenuGame();
        // A claim takes its target off the progress and keeps the rest: 100 - 10 leaves 90 at
        // level 1, where the target is 20, and 90 - 20 leaves 70 at level 2.
        CAchievementsInfo.SetAchievementValue(0, 100);
        Open(m, ButtonAction.ShowAchievements);

        m.G.Tap($"{Ach}/Row0/BtnReward");
        // The 90 left over already meets the next target of 20, so the row is ready again at once.
        // Only the guard against quick second taps keeps this one from claiming level 2.
        m.G.Tap($"{Ach}/Row0/BtnReward");
        Assert.Equal((1, 90, 1), (CAchievementsInfo.GetAchievementLevel(0), CAchievementsInfo.GetAchievementValue(0), CBlockBonusInfo.GetBlockCnt(0)));
        Assert.Equal("90 / 20", Text(m, $"{Ach}/Row0/Data"));
        Assert.Contains("20", Text(m, $"{Ach}/Row0/Title"));
        // The claim says what it paid: one snack of its kind.
        var toast = CUIToastManager.Of(m.Scene)!;
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0012"), toast.Text);
        Assert.True(m.Active("UIRoot/UIToast/Item0"));
        Assert.False(m.Active("UIRoot/UIToast/Item1"));
        Assert.Equal("icon_food000", Sprite(m, "UIRoot/UIToast/Item0").spriteName);
        Assert.Equal("x1", Text(m, "UIRoot/UIToast/Count0"));

        // Enough steps for the button to take taps again, so that the next tap counts as a claim
        // of its own.
        m.Step(30);
        m.G.Tap($"{Ach}/Row0/BtnReward");
        Assert.Equal((2, 70, 2), (CAchievementsInfo.GetAchievementLevel(0), CAchievementsInfo.GetAchievementValue(0), CBlockBonusInfo.GetBlockCnt(0)));
        Assert.Equal(2, SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(0), -1));
    }

    [Theory]
    [InlineData(0, 9, "SystemMsg0013")]      // not complete
    [InlineData(99, 5000, "SystemMsg0009")]  // at the top: the target shows but no claim is taken
    [InlineData(100, 5000, "SystemMsg0009")] // damaged past the top
    [InlineData(-3, 50, "SystemMsg0013")]    // damaged below zero: no real target
    public void A_claim_that_is_not_due_changes_nothing_and_says_why(int level, int value, string why)
    {
        using var m = new MenuGame();
        CAchievementsInfo.SetAchievementLevel(0, level);
        CAchievementsInfo.SetAchievementValue(0, value);
        Open(m, ButtonAction.ShowAchievements);
        var before = Saved(m);
        // The button takes a tap even in its waiting colour. Unlike a refused block upgrade, which
        // shows nothing, a refused claim gives its reason in a toast, but it opens no notice popup
        // and writes nothing to the store.
        m.G.Tap($"{Ach}/Row0/BtnReward");
        Assert.Equal(before, Saved(m));
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        Assert.Equal(CLanguageManager.GetLanguage(why), CUIToastManager.Of(m.Scene)!.Text);
    }

    [Fact]
    public void Escape_closes_the_achievements_popup()
    {
        using var m = new MenuGame();
        Open(m, ButtonAction.ShowAchievements);
        Assert.Equal(CPopupManager.ActiveAchievements, m.Popups.GetActive());
        m.Back();
        Assert.Equal(0, m.Popups.GetActive());
        Assert.Equal(0, AchScreen(m).m_nPage);
    }

    // ---- collection ----

    static void OpenCollection(MenuGame m)
    {
        // The collection opens over the upgrade popup, so that one is shown first. Closing the
        // collection or picking a character leads back to it.
        m.Popups.ShowUpgrade();
        Open(m, ButtonAction.ShowCollector);
    }

    [Fact]
    public void The_third_page_holds_characters_18_to_24_and_the_bar_counts_the_unlocked()
    {
        using var m = new MenuGame();
        // A fresh profile already has one character unlocked, so these four make 5 of 25 and a bar
        // scale of 0.2.
        foreach (int c in new[] { 3, 18, 20, 24 }) CCharactersInfo.SetCharacterStateInfoLock(c, false);
        OpenCollection(m);
        Assert.Equal("1 / 3", Text(m, $"{Collect}/Page"));
        Assert.Equal("5 / 25", Text(m, $"{Collect}/Progress"));
        Assert.Equal(0.2f, m.G.Object($"{Collect}/BarFill").transform.localScale.X, 4);
        Assert.Equal(0.7f, Sprite(m, $"{Collect}/BG").alpha);

        m.G.Tap($"{Collect}/BtnNext");
        // Paging taps made one right after the other all count, unlike those on the upgrade and
        // claim buttons.
        m.G.Tap($"{Collect}/BtnNext");
        Assert.Equal("3 / 3", Text(m, $"{Collect}/Page"));
        // The selected character (0) is not on this page: its tick is parked off the layer.
        Assert.Equal(new Vector3(9999, 9999, 0), m.G.Object($"{Collect}/Selected").transform.localPosition);
        // A page has nine slots, so page 2 starts at character 2 * 9 = 18. The 25 characters leave
        // seven for it, 18 to 24, and slots 7 and 8 are hidden.
        for (int s = 0; s < 9; s++)
        {
            Assert.Equal(s < 7, m.Active($"{Collect}/Slot{s}"));
            if (s >= 7) continue;
            Assert.Equal(MenuAtlas.Portrait(18 + s), Sprite(m, $"{Collect}/Slot{s}/Portrait").spriteName);
            Assert.Equal(MenuAtlas.PortraitBackground(18 + s), Sprite(m, $"{Collect}/Slot{s}").spriteName);
        }
        // 18, 20 and 24 unlocked; 19 locked.
        Assert.Equal(Color.White, Sprite(m, $"{Collect}/Slot0/Portrait").color);
        Assert.Equal(Color.White, Sprite(m, $"{Collect}/Slot0").color);
        // A locked character keeps its own sprites and is only tinted: the portrait black, the
        // background a dark grey.
        Assert.Equal(Color.FromBytes(0, 0, 0), Sprite(m, $"{Collect}/Slot1/Portrait").color);
        Assert.Equal(Color.FromBytes(85, 85, 85), Sprite(m, $"{Collect}/Slot1").color);

        // No wrap-around at either end.
        m.G.Tap($"{Collect}/BtnNext");
        Assert.Equal(2, CollectScreen(m).m_nPage);
        // Two taps lead from page 2 to page 0; the third shows that the first page does not wrap
        // to the last.
        m.G.Tap($"{Collect}/BtnBack");
        m.G.Tap($"{Collect}/BtnBack");
        m.G.Tap($"{Collect}/BtnBack");
        Assert.Equal(0, CollectScreen(m).m_nPage);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.PageDown, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.PageUp, -1)]
    public void The_paging_keys_turn_the_collection(Key key, int step)
    {
        using var m = new MenuGame();
        OpenCollection(m);
        // Starts on the middle of three pages, so that a key can turn either way without being
        // stopped at an end.
        CollectScreen(m).ShowCollector(1);
        m.G.Backend.KeyDown(key);
        m.Step();
        m.G.Backend.KeyUp(key);
        m.Step();
        Assert.Equal(1 + step, CollectScreen(m).m_nPage);
        m.G.Backend.Enqueue(s => s.Wheel = step > 0 ? 1 : -1); // the wheel turns the other way
        m.Step();
        // A wheel value of 1 pages back and -1 pages on, so page 2 after Right and page 0 after
        // Left both return to page 1.
        Assert.Equal(1, CollectScreen(m).m_nPage);
    }

    [Fact]
    public void A_locked_character_does_nothing_when_pressed()
    {
        using var m = new MenuGame();
        OpenCollection(m);
        var before = Saved(m);
        m.G.Tap($"{Collect}/Slot4");
        // The wait gives a selection or a close that came late the chance to show before the
        // checks.
        m.Step(30);
        Assert.Equal(before, Saved(m));
        Assert.True(m.Active(Collect));
        Assert.Equal(0, CUserInfo.GetUsingCharacter());
    }

    [Fact]
    public void Picking_an_unlocked_character_selects_it_and_closes_at_once_over_the_upgrade_popup()
    {
        using var m = new MenuGame();
        CCharactersInfo.SetCharacterStateInfoLock(4, false);
        // Coins are at hand so that a stray purchase on the upgrade popup would have something to
        // spend and would show in the store.
        CSystemConfig.SetCoin(1000);
        OpenCollection(m);
        // Character 0 is selected and on this page, so its tick is drawn at (-118, 238) and not
        // parked off the layer.
        Assert.Equal(new Vector3(-176 + 58, 180 + 58, 0), m.G.Object($"{Collect}/Selected").transform.localPosition);
        // The slot's place on screen is noted now, because the slot is hidden after the pick. The
        // later tap goes to the centre of this rectangle, where the second click of a double click
        // would land.
        var under = m.G.Object($"{Collect}/Slot4").GetComponent<UIWidget>()!.drawnRect;
        m.G.Tap($"{Collect}/Slot4");
        Assert.Equal(4, CUserInfo.GetUsingCharacter());
        Assert.Equal(4, SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, -1));
        // Hidden in the frame of the pick, the upgrade popup on the character picked.
        Assert.False(m.Active(Collect));
        Assert.Equal(4, m.G.Object("UIRoot/UIPopupUpgrade").GetComponent<CUIUpgradeManager>()!.m_nPage);
        Assert.Equal(CCharactersInfo.GetCharacterName(4), Text(m, "UIRoot/UIPopupUpgrade/Name"));
        Assert.True(m.Active("UIRoot/UIPopupUpgrade"));
        Assert.True(m.Active("UIRoot/UIPopupBG"));

        // The second click of a double click lands on the upgrade popup and buys nothing there;
        // a moment later it takes taps again.
        var before = Saved(m);
        Assert.False(m.G.Object("UIRoot/UIPopupUpgrade/RowSpeed/Btn").GetComponent<UIButton>()!.isEnabled);
        m.G.Backend.Tap(new Vector2(under.X + under.W / 2, under.Y + under.H / 2));
        // The row's button is still disabled here, so this step must handle the tap without
        // changing the store.
        m.Step();
        Assert.Equal(before, Saved(m));
        m.Step(30);
        Assert.True(m.G.Object("UIRoot/UIPopupUpgrade/BtnClose").GetComponent<UIButton>()!.isEnabled);

        // Opened again, it comes back whole on page 0.
        CCharactersInfo.SetCharacterStateInfoLock(10, false);
        m.Click((int)ButtonAction.ShowCollector);
        m.Step(2);
        Assert.Equal(0, CollectScreen(m).m_nPage);
        // A closing state left over from the pick would make the reopened popup useless, so the
        // flag must be down and the slots enabled again.
        Assert.False(CollectScreen(m).IsClosing);
        // Characters 4 and 10, unlocked in this test, and the one that a fresh profile has make 3.
        Assert.Equal("3 / 25", Text(m, $"{Collect}/Progress"));
        Assert.True(m.G.Object($"{Collect}/Slot0").GetComponent<UIButton>()!.isEnabled);
    }

    [Fact]
    public void Hide_closes_only_the_collection_and_escape_closes_both_popups()
    {
        using var m = new MenuGame();
        OpenCollection(m);
        m.G.Tap($"{Collect}/BtnClose");
        // The close button starts a close that runs on for some steps, whereas a pick hides the
        // popup in the same frame, so the result is looked at only after a wait.
        m.Step(30);
        Assert.False(m.Active(Collect));
        Assert.True(m.Active("UIRoot/UIPopupUpgrade"));

        Open(m, ButtonAction.ShowCollector);
        // With the collection on top of the upgrade popup, one escape must close both, leaving no
        // active popup.
        m.Back();
        Assert.Equal(0, m.Popups.GetActive());
        Assert.False(m.Active(Collect));
        Assert.False(m.Active("UIRoot/UIPopupUpgrade"));

        // Escape in the middle of a close leaves nothing half-closed for the next opening.
        OpenCollection(m);
        // No step follows this call, so escape arrives while the close is still under way.
        CollectScreen(m).OnClickHide();
        m.Back();
        OpenCollection(m);
        Assert.True(m.Active(Collect));
        Assert.False(CollectScreen(m).IsClosing);
        // An enabled button shows that the interrupted close did not leave the popup's controls
        // switched off.
        Assert.True(m.G.Object($"{Collect}/BtnNext").GetComponent<UIButton>()!.isEnabled);
    }
}
