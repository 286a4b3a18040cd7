/*
 * Clicks numbered menu buttons in a running game and reads the effect back from popups, settings,
 * user info and the platform object. A table pairs each index and argument with a short text whose
 * first word selects the check, so one theory covers actions of quite different kinds. The other
 * tests cover closing actions, indices that only sound, and the registry through which a screen
 * claims an index for clicks or presses. Each test builds and disposes its own game; the erase
 * test hands one preference store to two games in turn to see what is kept.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class ButtonDispatchTests
{
    /// <summary>What a click of the index changed, read back from the game.</summary>
    public static TheoryData<int, int, string> Actions => new()
    {
        { 0, 0, "options" },
        { 2, 0, "sound off" },
        { 4, 0, "popup 3" },
        { 5, 0, "popup 4" },
        { 10, 0, "state READY" },
        { 21, 0, "quality 0" },
        { 27, 0, "popup 5" },
        { 33, 0, "quit" },
        { 38, 0, "notice Credit" },
        { 43, 0, "popup 6" },
        { 46, 0, "notice HelpBlock" },
        { 47, 0, "popup 9" },
        { 49, 0, "voice off" },
        { 50, 0, "url social" },
        { 51, 10, "mode 10" },
        { 52, 0, "popup 8" },
        { 71, 0, "signed out" },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_index_reaches_its_action_after_the_click(int index, int sub, string expected)
    {
        using var m = new MenuGame();
        // Signing in first gives row 71 its meaning: that row checks that the flag is false
        // afterwards, which would prove nothing had it started out false.
        CSystemConfig.SetGamePlayLogin(true);
        m.Click(index, sub);
        // Row 2 turns the sound off and must still count one click, so the click has to be counted
        // in spite of what the action does.
        Assert.Equal(1, m.Clicks);
        // Splits at the first space only: "popup 3" gives "popup" and "3", while "options" gives a
        // single element, so its case must not read w[1].
        string[] w = expected.Split(' ', 2);
        // Only popup and notice read the second word. The other cases hold their expected value
        // themselves, so the rest of their text is there for the reader, and a row with another
        // value needs a change here too.
        switch (w[0])
        {
            case "options": Assert.Equal(1, m.Popups.GetActive()); Assert.True(m.Active("UIRoot/UIPopupBG")); break;
            case "sound": Assert.False(CSystemConfig.IsSound()); break;
            case "popup": Assert.Equal(int.Parse(w[1]), m.Popups.GetActive()); Assert.True(m.Active("UIRoot/UIPopupBG")); break;
            case "state": Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame); break;
            case "quality": Assert.Equal(0, CSystemConfig.GetConsoleLv()); break;
            case "quit": Assert.True(m.Platform.QuitRequested); break;
            case "notice":
                Assert.True(m.Active("UIRoot/UIPopupNotice"));
                // The second word is a language key. Looking the text up here keeps the row valid
                // whatever language the game starts in.
                Assert.Equal(CLanguageManager.GetLanguage(w[1]), m.G.Object("UIRoot/UIPopupNotice/Msg").GetComponent<UILabel>()!.text);
                break;
            case "voice": Assert.False(CSystemConfig.IsVoice()); break;
            case "url": Assert.Equal([BuildSettings.SocialPostUrl], m.Platform.OpenedUrls); break;
            // Argument 10 of index 51 has to give Arcade; the closing test below uses argument 0
            // of the same index and expects Easy.
            case "mode": Assert.Equal(GameLevel.Arcade, CUserInfo.GetGameLevel()); break;
            case "signed": Assert.False(CSystemConfig.IsGamePlayLogin()); break;
            // A keyword without a case fails its row, which would otherwise pass on the click
            // count alone.
            default: throw new InvalidOperationException(expected);
        }
    }

    [Fact]
    public void The_closing_and_state_indices_undo_what_the_others_opened()
    {
        using var m = new MenuGame();
        m.Click(0);
        m.Click(4);
        // Two popups were asked for one after the other, yet this single click must leave none
        // active and the backdrop hidden.
        m.Click(1);
        Assert.Equal(0, m.Popups.GetActive());
        Assert.False(m.Active("UIRoot/UIPopupBG"));

        m.Click(10);
        m.Click(13);
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        // Index 13 has already led back to TITLE, so READY is entered again to give index 59 a
        // state to leave.
        m.Click(10);
        m.Click(59);
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);

        // Mode choice closes the popups first.
        m.Click(0);
        m.Click(51, 0);
        Assert.Equal(0, m.Popups.GetActive());
        Assert.Equal(GameLevel.Easy, CUserInfo.GetGameLevel());
        // Nine clicks were made: 0, 4, 1, then 10, 13, 10, 59, then 0 and 51. Each counts once,
        // whether it opens or closes something.
        Assert.Equal(9, m.Clicks);
    }

    [Fact]
    public void In_Korean_the_news_button_opens_the_community_notice_page()
    {
        using var m = new MenuGame();
        // Set after the game is built, so the address must be chosen at the time of the click.
        // With the language left alone, the table above expects the social page for the same
        // index.
        CLanguageManager.m_nGameLanguage = CLanguageManager.LANGUAGE_KOREAN;
        m.Click(50);
        Assert.Equal([BuildSettings.CommunityNoticeUrl], m.Platform.OpenedUrls);
    }

    // Indices whose screens come later, and indices nobody uses: the click sounds and nothing breaks.
    [Theory]
    [InlineData(8)] [InlineData(9)] [InlineData(11)] [InlineData(12)] [InlineData(14)]
    [InlineData(15)] [InlineData(16)] [InlineData(18)] [InlineData(22)] [InlineData(23)] [InlineData(24)]
    [InlineData(25)] [InlineData(28)] [InlineData(29)] [InlineData(34)] [InlineData(35)] [InlineData(36)] [InlineData(39)]
    [InlineData(40)] [InlineData(44)] [InlineData(45)] [InlineData(48)] [InlineData(53)] [InlineData(54)] [InlineData(55)]
    [InlineData(56)] [InlineData(72)] [InlineData(73)] [InlineData(74)] [InlineData(75)]
    [InlineData(3)] [InlineData(26)] [InlineData(57)] [InlineData(58)] [InlineData(60)] [InlineData(70)] [InlineData(78)] [InlineData(250)] [InlineData(-1)]
    public void Indices_without_a_screen_yet_and_unlisted_ones_only_click(int index)
    {
        using var m = new MenuGame();
        int coins = CSystemConfig.GetCoin();
        m.Click(index, 1);
        // Three more frames let an effect that comes late show itself before the checks.
        m.Step(3);
        Assert.Equal(1, m.Clicks);
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        Assert.False(m.Platform.QuitRequested);
        Assert.Empty(m.Platform.OpenedUrls);
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        Assert.Equal(coins, CSystemConfig.GetCoin());
        // Index 18 is exempt from the backdrop check alone; the checks above hold for it as well.
        if (index != 18) Assert.False(m.Active("UIRoot/UIPopupBG"));
    }

    /// <summary>A screen that owns two actions, as a new screen registers them when it wakes.</summary>
    sealed class PageScreen : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The test clicks index 200 right after AddComponent without a step of its own, so both
        /// registrations must be made as the component wakes.
        /// </summary>
        public override void Awake()
        {
            var a = ButtonActions.Of(gameObject.scene);
            a.Register((ButtonAction)200, this, sub => Calls.Add("page " + sub));
            // A null onClick leaves the click of this index without an action; the test also
            // expects no click sound from it.
            a.RegisterPress((ButtonAction)201, this, sub => Calls.Add("press " + sub), onClick: null);
        }
    }

    [Fact]
    public void A_registered_screen_gets_its_clicks_and_presses_with_the_argument()
    {
        using var m = new MenuGame();
        var screen = m.Scene.CreateObject("PageScreen").AddComponent<PageScreen>();
        m.Click(200, 3);
        var press = m.Button(201, 7);
        press.OnPress(true);
        press.OnClick(); // works on press: its click is silent
        Assert.Equal(["page 3", "press 7"], screen.Calls);
        // Only index 200 adds to the count: neither the press nor the click of 201 may sound.
        Assert.Equal(1, m.Clicks);
    }

    sealed class Owner : Component { }

    [Fact]
    public void An_index_has_one_owner_and_a_screen_not_built_yet_cannot_take_one()
    {
        using var m = new MenuGame();
        var a = ButtonActions.Of(m.Scene);
        var owner = m.Scene.CreateObject("Owner").AddComponent<Owner>();
        // The option index already has an owner in a menu game. The refusal must name that owner,
        // so that a clash between two screens can be traced from the message.
        var twice = Assert.Throws<InvalidOperationException>(() => a.Register(ButtonAction.ShowOption, owner, _ => { }));
        Assert.Contains("CPopupManager", twice.Message);
        // Every screen is in the game now; an index still waiting for one could not be taken.
        foreach (var pending in ButtonActions.NotBuiltYet.Take(1))
            Assert.Throws<InvalidOperationException>(() => a.Register(pending, owner, _ => { }));
    }

    [Fact]
    public void The_coupon_index_opens_the_notice_without_its_placeholder_message()
    {
        using var m = new MenuGame();
        m.Click(76);
        Assert.True(m.Active("UIRoot/UIPopupNotice"));
        Assert.Equal("", m.G.Object("UIRoot/UIPopupNotice/Msg").GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void The_brake_button_makes_no_click_sound()
    {
        using var r = new RunGame(character: 0);
        // Drops what was played while the run started, so an earlier button sound cannot fail the
        // check below.
        r.G.Backend.AudioDevice.Played.Clear();
        var brake = r.G.Object("UIRoot/UIInGame/BtnBreak").GetComponent<CCommonBtnManager>()!;
        // Ties the silence to index 17; if the button were given another index, this would fail
        // first and say so.
        Assert.Equal(17, brake.m_nIndex);
        brake.OnClick();
        Assert.DoesNotContain(GameSounds.Button, r.G.Backend.AudioDevice.Played);
    }

    [Fact]
    public void Erase_empties_the_store_then_quits_and_quit_alone_keeps_every_value()
    {
        // Both games use this one store, so the second starts from what the first has saved, as a
        // relaunch would.
        var store = new MemoryPreferenceStore();
        using (var m = new MenuGame(store))
        {
            CSystemConfig.SetCoin(500);
            m.Click(33);
            Assert.True(m.Platform.QuitRequested);
            // Shows that the store does fill up, without which the count of zero at the end would
            // prove nothing.
            Assert.True(store.Count > 0);
            Assert.Equal(500, SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
        }
        using (var m = new MenuGame(store))
        {
            Assert.Equal(500, CSystemConfig.GetCoin());
            m.Click(20);
            Assert.True(m.Platform.QuitRequested);
            // Read after the quit request, so values written back on the way out would be noticed
            // too.
            Assert.Equal(0, store.Count);
        }
    }
}
