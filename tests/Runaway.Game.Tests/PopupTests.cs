/*
 * Checks the menu popups through a started game: which are open together, what the back key does
 * in each state, and how the rank board, coin label and clip-driven popups behave. Most tests open
 * popups directly through the popup manager, then read back the objects' active flags and the
 * manager's active number. The rank board, the test popup and the wobbling button are built by
 * hand in the scene. Frames advance only when a test steps the game, so a step stands wherever a
 * tap or clip needs time to take effect.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class PopupTests
{
    [Fact]
    public void After_start_every_popup_is_hidden_at_the_centre_with_its_background_alphas()
    {
        using var m = new MenuGame();
        foreach (var p in new[] { "UIPopupBG", "UIPopupOption", "UIPopupUpgrade", "UIPopupFree", "UIPopupNotice", "UIPopupNoticeBG", "UIPopupGacha",
                     "UIPopupLevelUp", "UIPopupBlock", "UIPopupAchievements", "UIPopupCollect" })
        {
            var go = m.G.Object("UIRoot/" + p);
            Assert.False(go.activeSelf, p);
            Assert.Equal(Vector3.Zero, go.transform.localPosition);
        }
        Assert.Equal(0.9f, m.G.Object("UIRoot/UIPopupBG").GetComponent<UISprite>()!.alpha);
        Assert.Equal(0.7f, m.G.Object("UIRoot/UIPopupNoticeBG").GetComponent<UISprite>()!.alpha);
        Assert.Equal(0, m.Popups.GetActive());
    }

    /// <summary>
    /// Opening Free while options are up closes options, but options over upgrade leaves both open.
    /// One HidePopup call must then close the pair and the dim background together.
    /// </summary>
    [Fact]
    public void Free_replaces_options_while_options_open_over_upgrade_and_HidePopup_closes_both()
    {
        using var m = new MenuGame();
        m.Popups.ShowOption();
        m.Popups.ShowFree();
        Assert.False(m.Active("UIRoot/UIPopupOption"));
        Assert.True(m.Active("UIRoot/UIPopupFree"));
        Assert.True(m.Active("UIRoot/UIPopupBG"));

        // Clears Free and its background, so the second half starts with no menu popup open.
        m.Popups.HidePopup();
        m.Popups.ShowUpgrade();
        m.Popups.ShowOption();
        Assert.True(m.Active("UIRoot/UIPopupUpgrade"));
        Assert.True(m.Active("UIRoot/UIPopupOption"));
        Assert.Equal(1, m.Popups.GetActive());
        m.Popups.HidePopup();
        Assert.False(m.Active("UIRoot/UIPopupUpgrade"));
        Assert.False(m.Active("UIRoot/UIPopupOption"));
        Assert.False(m.Active("UIRoot/UIPopupBG"));
    }

    [Theory]
    [InlineData("close button")]
    [InlineData("back key")]
    public void Free_opened_from_the_upgrade_popup_closes_back_to_it_and_from_the_title_to_the_title(string how)
    {
        using var m = new MenuGame();
        // Character 3 is on the page that the three next-page calls below reach, and it is
        // unlocked before the popup opens.
        CCharactersInfo.SetCharacterStateInfoLock(3, false);
        // The back key ignores the popup argument and leaves the game to choose what closes. Only
        // the close button needs the path of the popup it belongs to.
        void Close(string popup = "UIRoot/UIPopupFree")
        {
            if (how == "back key") m.Back();
            else { m.G.Tap(popup + "/BtnClose"); m.Step(); }
        }

        m.Popups.ShowUpgrade();
        var upgrade = m.Scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        upgrade.OnClickNextPage();
        upgrade.OnClickNextPage();
        upgrade.OnClickNextPage();
        m.Step(2);
        m.G.Tap("UIRoot/UIPopupUpgrade/BtnFree");
        m.Step(2);
        Assert.True(m.Active("UIRoot/UIPopupFree"));
        Assert.False(m.Active("UIRoot/UIPopupUpgrade"));
        Close();
        Assert.False(m.Active("UIRoot/UIPopupFree"));
        Assert.True(m.Active("UIRoot/UIPopupUpgrade"));
        Assert.True(m.Active("UIRoot/UIPopupBG"));
        Assert.Equal(3, upgrade.m_nPage);   // on the character it showed

        // Closing the upgrade popup now goes to the title, and FREE from the title closes to it.
        m.Step(30);
        Close("UIRoot/UIPopupUpgrade");
        Assert.Equal(0, m.Popups.GetActive());
        m.Click((int)ButtonAction.ShowFree);
        m.Step(2);
        Close();
        Assert.Equal(0, m.Popups.GetActive());
        Assert.False(m.Active("UIRoot/UIPopupBG"));
    }

    /// <summary>
    /// With both popups open the manager has to report a single number, and it must be the
    /// level-up's.
    /// </summary>
    [Fact]
    public void Level_up_opens_over_the_draw_popup_and_outranks_it()
    {
        using var m = new MenuGame();
        m.Popups.ShowGacha();
        m.Popups.ShowLevelUp(3);
        Assert.True(m.Active("UIRoot/UIPopupGacha"));
        Assert.Equal(CPopupManager.ActiveLevelUp, m.Popups.GetActive());
    }

    [Fact]
    public void The_notice_stays_open_after_HidePopup_and_lies_above_the_menu_popups()
    {
        using var m = new MenuGame();
        m.Popups.ShowOption();
        m.Popups.ShowNotice("hello", 0);
        m.Popups.HidePopup();
        Assert.True(m.Active("UIRoot/UIPopupNotice"));
        Assert.True(m.Active("UIRoot/UIPopupNoticeBG"));
        // The depth is a property of the panel and can be read while a popup is hidden, so the
        // cartoon notice is compared without being shown.
        int Depth(string p) => m.G.Object(p).GetComponent<UIPanel>()!.depth;
        Assert.True(Depth("UIRoot/UIPopupNoticeBG") > Depth("UIRoot/UIPopupOption"));
        Assert.True(Depth("UIRoot/UIPopupCartoonNotice") > Depth("UIRoot/UIPopupOption"));
    }

    /// <summary>
    /// The first opening moves the step from 1 to 2. The second finds 2 and must leave it there,
    /// which shows that opening does not simply add one each time.
    /// </summary>
    [Fact]
    public void Upgrade_advances_the_game_over_tip_only_from_step_one()
    {
        using var m = new MenuGame();
        CUserInfo.SetGameOverTipStep(1);
        m.Popups.ShowUpgrade();
        Assert.Equal(2, CUserInfo.GetGameOverTipStep());
        m.Popups.ShowUpgrade();
        Assert.Equal(2, CUserInfo.GetGameOverTipStep());
    }

    /// <summary>
    /// Covers both things the key could do during a run: raise the quit question when no popup is
    /// open, and close a popup that is.
    /// </summary>
    [Fact]
    public void The_back_key_is_ignored_during_a_run()
    {
        using var m = new MenuGame();
        m.Scenes.ChangeScene(CSystemConfig.STATE.PLAY, 0);
        m.Back();
        Assert.False(m.Board.IsActive());
        m.Popups.ShowAchievements();
        m.Back();
        Assert.True(m.Active("UIRoot/UIPopupAchievements"));
    }

    /// <summary>
    /// The second press must dismiss the question, not answer it, so the quit request is checked to
    /// be still unset at the end.
    /// </summary>
    [Fact]
    public void On_the_title_the_back_key_asks_to_quit_and_a_second_press_hides_the_question()
    {
        using var m = new MenuGame();
        m.Back();
        Assert.True(m.Board.IsActive());
        Assert.True(m.Active("UIRoot/UIPopupCartoonNotice/Board/Quit"));
        Assert.False(m.Active("UIRoot/UIPopupCartoonNotice/Board/Review"));
        Assert.True(m.Active("UIRoot/UIPopupCartoonNotice/BG"));
        m.Back();
        Assert.False(m.Board.IsActive());
        Assert.False(m.Active("UIRoot/UIPopupCartoonNotice/BG"));
        Assert.False(m.Platform.QuitRequested);
    }

    /// <summary>
    /// Achievements close on one press without raising the quit question. A level-up over the draw
    /// popup swallows the press: both stay open and no question appears.
    /// </summary>
    [Fact]
    public void The_back_key_closes_a_menu_popup_but_not_the_level_up()
    {
        using var m = new MenuGame();
        m.Popups.ShowAchievements();
        Assert.Equal(CPopupManager.ActiveAchievements, m.Popups.GetActive());
        m.Back();
        Assert.Equal(0, m.Popups.GetActive());
        Assert.False(m.Board.IsActive());

        m.Popups.ShowGacha();
        m.Popups.ShowLevelUp(0);
        m.Back();
        Assert.True(m.Active("UIRoot/UIPopupLevelUp"));
        Assert.True(m.Active("UIRoot/UIPopupGacha"));
        Assert.False(m.Board.IsActive());
    }

    [Fact]
    public void The_back_key_works_from_the_result_screen_too()
    {
        using var m = new MenuGame();
        m.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        m.Popups.ShowOption();
        m.Back();
        Assert.Equal(0, m.Popups.GetActive());
    }

    [Fact]
    public void The_dim_background_takes_taps_meant_for_the_screen_below()
    {
        using var m = new MenuGame();
        m.Popups.ShowOption();
        m.Step();
        // The title's start button lies under the options popup's dim background, outside its frame.
        var start = m.G.Object("UIRoot/UIMain/Buttons/BtnStart").GetComponent<UIWidget>()!.drawnRect;
        // The point lies four units inside the button's corner, so the tap would start a run if
        // the background let it through. The state staying at the title shows that it did not.
        m.G.Backend.Tap(new Vector2(start.X + 4, start.Y + 4));
        m.Step();
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
    }

    // ---- rank board ----

    static CCommonUIManager RankBoard(MenuGame m)
    {
        // Builds the smallest board the ranking code can fill. The six slots are two for each of
        // three rows: label 2 * row holds the rank and the next one the change, while sprite 2 *
        // row is the rise mark and the next one the fall mark.
        var go = m.Scene.CreateObject("RankBoard");
        var c = go.AddComponent<CCommonUIManager>();
        for (int i = 0; i < 6; i++)
        {
            c.m_uiLabelRank[i] = m.Scene.CreateObject("L" + i, go.transform).AddComponent<UILabel>();
            c.m_uiSpriteUpDown[i] = m.Scene.CreateObject("S" + i, go.transform).AddComponent<UISprite>();
        }
        c.m_goRank = m.Scene.CreateObject("Board", go.transform);
        c.m_goBtnLogin = m.Scene.CreateObject("Login", go.transform);
        c.m_uiLabelRankingTip = go.AddComponent<UILabel>();
        c.m_uiLabelRankingTip.text = "tip";
        return c;
    }

    /// <summary>
    /// A smaller rank is better, so 10 to 4 is a rise of 6 and 4 to 10 a fall of 6. An equal rank
    /// shows no change, and neither does an old rank of 0: the last case stays blank instead of
    /// showing a fall of 5.
    /// </summary>
    [Theory]
    // row, old rank, new rank → up alpha, down alpha, change text, change colour (u up, d down, - none)
    [InlineData(1, 10, 4, 1, 0, "6", 'u')]
    [InlineData(0, 4, 10, 0, 1, "6", 'd')]
    [InlineData(2, 7, 7, 0, 0, "", '-')]
    [InlineData(1, 0, 5, 0, 0, "", '-')]
    public void A_loaded_rank_shows_its_rise_or_fall_against_the_rank_before_sign_in(int row, int old, int now, float up, float down, string change, char colour)
    {
        using var m = new MenuGame();
        var c = RankBoard(m);
        // Only the tested row gets the case's old rank. The others get 99, so reading the wrong
        // one shows: for row 1 going from 10 to 4, the change would be 95 instead of 6.
        CSystemConfig.SetOldRank(row == 1 ? old : 99);
        CSystemConfig.SetOldEasyRank(row == 0 ? old : 99);
        CSystemConfig.SetOldSponsorRank(row == 2 ? old : 99);
        c.RankingLoadData();
        Assert.All(new[] { 0, 2, 4 }, i => Assert.Equal(CLanguageManager.GetLanguage("RankInfoLoadData"), c.m_uiLabelRank[i]!.text));

        c.ChangeRank("someone", row, now);
        Assert.Equal(now.ToString(), c.m_uiLabelRank[2 * row]!.text);
        Assert.Equal(change, c.m_uiLabelRank[2 * row + 1]!.text);
        Assert.Equal(up, c.m_uiSpriteUpDown[2 * row]!.alpha);
        Assert.Equal(down, c.m_uiSpriteUpDown[2 * row + 1]!.alpha);
        if (colour == 'u') Assert.Equal(CCommonUIManager.RankUpColor, c.m_uiLabelRank[2 * row + 1]!.color);
        if (colour == 'd') Assert.Equal(CCommonUIManager.RankDownColor, c.m_uiLabelRank[2 * row + 1]!.color);
        Assert.True(c.m_goRank!.activeSelf);
        Assert.False(c.m_goBtnLogin!.activeSelf);
        Assert.Equal("", c.m_uiLabelRankingTip!.text);
        // The other rows keep their loading text.
        Assert.Equal(CLanguageManager.GetLanguage("RankInfoLoadData"), c.m_uiLabelRank[2 * ((row + 1) % 3)]!.text);

        // The failure arrives after a rank is already shown, and its text must replace that
        // number.
        c.FailRankingLoadData(row);
        Assert.Equal(CLanguageManager.GetLanguage("RankInfoFailLoadData"), c.m_uiLabelRank[2 * row]!.text);
    }

    [Fact]
    public void Spending_refuses_more_than_the_balance_and_the_label_follows_the_balance()
    {
        using var m = new MenuGame();
        var c = RankBoard(m);
        // The helper makes no coin label, so the tip label is borrowed to show the balance.
        c.m_uiLabelCoin = c.m_uiLabelRankingTip;
        CSystemConfig.SetCoin(50);
        // One coin over the balance is refused and takes nothing, while spending exactly the
        // balance of 50 is allowed and leaves 0.
        Assert.False(c.UseCoin(51));
        Assert.Equal(50, CSystemConfig.GetCoin());
        Assert.True(c.UseCoin(50));
        Assert.Equal("0", c.m_uiLabelCoin!.text);
        Assert.Equal(30, c.AddCoin(30));
        Assert.Equal("30", c.m_uiLabelCoin.text);
    }

    [Fact]
    public void OpenPopup_opens_its_target_and_PopupController_closes_it_once_through_its_exit_clip()
    {
        using var m = new MenuGame();
        var popup = m.Scene.CreateObject("TestPopup", m.G.Object("UIRoot").transform);
        popup.AddComponent<UIPanel>().depth = 300;
        popup.AddComponent<PopupClips>();
        var exit = m.Scene.CreateObject("Exit", popup.transform);
        exit.AddComponent<UISprite>().spriteName = "white";
        exit.GetComponent<UISprite>()!.width = exit.GetComponent<UISprite>()!.height = 80;
        // The test never adds a button to the exit object, yet finds one there once the popup has
        // been opened.
        var controller = popup.AddComponent<PopupController>();
        controller.exitButton = exit.transform;
        // Hidden before the opener is clicked, so being active later is the opener's doing.
        popup.SetActive(false);
        var opener = m.Scene.CreateObject("Opener").AddComponent<OpenPopup>();
        opener.targetPopup = popup.transform;

        opener.OnClick();
        m.Step(20);
        Assert.True(popup.activeSelf);
        exit.GetComponent<UIButton>()!.SimulateClick();
        Assert.True(popup.activeSelf); // the exit clip plays first
        // A second click while the exit clip is still playing must not disturb the closing, which
        // is over twenty frames later.
        exit.GetComponent<UIButton>()!.SimulateClick();
        m.Step(20);
        Assert.False(popup.activeSelf);

        opener.OnClick();
        m.Step(20);
        // A popup that was closed once must come back usable, with its exit button enabled and its
        // panel fully opaque, whatever state closing left them in.
        Assert.True(exit.GetComponent<UIButton>()!.isEnabled);
        Assert.Equal(1f, popup.GetComponent<UIPanel>()!.alpha);
    }

    [Fact]
    public void An_animated_button_wobbles_every_two_seconds()
    {
        using var m = new MenuGame();
        var go = m.Scene.CreateObject("Wobbly");
        // The clip on show is turned off, so the first clip seen playing can only be the wobble.
        go.AddComponent<PopupClips>().m_bPopOnShow = false;
        go.AddComponent<CAniButtonManager>();
        var clips = go.GetComponent<ClipAnimation>()!;
        // After 60 frames it is too early for a wobble. The next 70 bring the total to 130, by
        // which time the wobble must be the current clip.
        m.Step(60);
        Assert.False(clips.isPlaying);
        m.Step(70);
        Assert.Equal(PopupClips.Wobble, clips.currentClip);
    }
}
