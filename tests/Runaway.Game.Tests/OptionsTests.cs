/*
 * Drives the options popup through a MenuGame and checks each choice in three places: the text or
 * sprite shown, the value CSystemConfig answers with, and the entry saved through
 * SecurityPlayerPrefs. OpenOptions brings the popup up by its button index, and the tests then tap
 * children by object path or call the Options handlers directly. Each test builds and disposes its
 * own MenuGame. The test that spans launches hands one MemoryPreferenceStore to two games in turn,
 * so only what was saved passes between them.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class OptionsTests
{
    const string Opt = "UIRoot/UIPopupOption";
    static string Text(MenuGame m, string path) => m.G.Object(path).GetComponent<UILabel>()!.text;

    /// <summary>
    /// Opens the popup through button index 0 rather than by calling the popup manager, then runs
    /// two steps before the caller reads or taps it.
    /// </summary>
    static void OpenOptions(MenuGame m)
    {
        m.Click(0);
        m.Step(2);
    }

    [Fact]
    public void The_quality_button_cycles_low_and_normal_and_a_stored_level_above_one_starts_over()
    {
        using var m = new MenuGame();
        OpenOptions(m);
        Assert.Equal("NORMAL", Text(m, Opt + "/Option/BtnQuality/Label"));
        var seen = new List<(int, string)>();
        // Three taps from level 1 go 1 → 0 → 1 → 0, so both directions of the cycle are seen, each
        // with its label.
        for (int i = 0; i < 3; i++)
        {
            m.G.Tap(Opt + "/Option/BtnQuality");
            seen.Add((CSystemConfig.GetConsoleLv(), Text(m, Opt + "/Option/BtnQuality/Label")));
        }
        Assert.Equal([(0, "LOW"), (1, "NORMAL"), (0, "LOW")], seen);
        // The default of -1 tells a saved 0 from a key that was never written.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, -1));

        // Level 5 lies past both choices. One click has to land on 0, not count on to 6.
        CSystemConfig.SetConsoleLv(5);
        m.Options.OnClickQuality();
        Assert.Equal(0, CSystemConfig.GetConsoleLv());
    }

    [Fact]
    public void The_next_launch_reads_the_quality_before_its_window_opens_and_smooths_edges_only_at_normal()
    {
        // The store outlives both games. The quality question needs only the store, so it can be
        // asked here before a game exists and again between the two launches.
        var store = new MemoryPreferenceStore();
        Assert.True(GameHost.SavedQualityWantsMultisampling(store));   // a first launch: normal
        using (var m = new MenuGame(store))
        {
            OpenOptions(m);
            m.G.Tap(Opt + "/Option/BtnQuality");                      // low
        }
        Assert.False(GameHost.SavedQualityWantsMultisampling(store));
        using (var m = new MenuGame(store))
        {
            OpenOptions(m);
            Assert.Equal("LOW", Text(m, Opt + "/Option/BtnQuality/Label"));
            m.G.Tap(Opt + "/Option/BtnQuality");                      // normal again
        }
        Assert.True(GameHost.SavedQualityWantsMultisampling(store));
    }

    [Theory]
    [InlineData(false, false)]   // software GL: edges are never smoothed, nothing to tell
    [InlineData(true, true)]     // hardware: the choice differs from the open window until it is set back
    public void Changing_the_quality_says_smoothed_edges_change_at_the_next_launch_only_where_they_can(bool hardware, bool told)
    {
        using var m = new MenuGame();
        // The first flag is what the backend can do, the second what the open window has. They are
        // set before the tap because the notice depends on comparing the new choice with them.
        m.G.Backend.CanMultisample = m.G.Backend.Multisampled = hardware;
        OpenOptions(m);
        m.G.Tap(Opt + "/Option/BtnQuality");                          // low: the window still smooths
        m.G.Step(2);
        Assert.Equal(told, m.Active("UIRoot/UIPopupNotice"));
        // The software row ends here, since without a notice there is nothing to dismiss.
        if (!told) return;
        Assert.Contains("starts again", Text(m, "UIRoot/UIPopupNotice/Msg"));
        m.Click((int)ButtonAction.NoticeOk);
        m.G.Step(60);                                                  // it shrinks away
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        // Multisampled is still true, so going back to normal agrees with the open window and must
        // raise no second notice.
        m.G.Tap(Opt + "/Option/BtnQuality");                          // normal: as the window is
        m.G.Step(2);
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
    }

    [Fact]
    public void Voice_and_sound_toggle_their_saved_switch_and_what_the_popup_shows()
    {
        using var m = new MenuGame();
        OpenOptions(m);
        Assert.Equal("ON", Text(m, Opt + "/Option/BtnVoice/Label"));
        m.G.Tap(Opt + "/Option/BtnVoice");
        Assert.False(CSystemConfig.IsVoice());
        Assert.Equal("OFF", Text(m, Opt + "/Option/BtnVoice/Label"));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.Voice, -1));

        // The component is fetched once and read again after each tap, so the toggle must change
        // the sprite name on this same object.
        var sound = m.G.Object(Opt + "/Option/BtnSound").GetComponent<UISprite>()!;
        Assert.Equal("soundOn", sound.spriteName);
        m.G.Tap(Opt + "/Option/BtnSound");
        Assert.False(CSystemConfig.IsSound());
        Assert.Equal("soundOff", sound.spriteName);
        // Switching sound off must also silence music that is already playing, and switching it on
        // must bring the music back, not just flip the saved flag.
        Assert.DoesNotContain(GameSounds.Music, m.G.Backend.AudioDevice.PlayingNow());
        m.G.Tap(Opt + "/Option/BtnSound");
        Assert.True(CSystemConfig.IsSound());
        Assert.Equal("soundOn", sound.spriteName);
        Assert.Contains(GameSounds.Music, m.G.Backend.AudioDevice.PlayingNow());
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.Sound, -1));
    }

    [Fact]
    public void The_language_page_replaces_the_options_and_a_choice_is_stored_then_the_game_starts_again()
    {
        using var m = new MenuGame();
        OpenOptions(m);
        m.G.Tap(Opt + "/Option/BtnLanguage");
        Assert.False(m.Active(Opt + "/Option"));
        Assert.True(m.Active(Opt + "/Language"));
        // The expected text is looked up by key, so the check does not depend on which language
        // the game runs in.
        Assert.Equal(CLanguageManager.GetLanguage("LanguageExplain000"), Text(m, Opt + "/Language/Explain"));
        m.Step();
        m.G.Tap(Opt + "/Language/BtnKorean");
        Assert.Equal(CLanguageManager.LANGUAGE_KOREAN, SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0));
        Assert.True(m.Platform.QuitRequested);
        Assert.True(m.Platform.RestartRequested);   // it comes back by itself, in the new language
        // Applied at the next launch only.
        Assert.NotEqual(CLanguageManager.LANGUAGE_KOREAN, CLanguageManager.GetGameLanguage());
    }

    [Theory]
    [InlineData("BtnEnglish", 1)]
    [InlineData("BtnChinese", 4)]
    public void Each_language_button_carries_its_language_code(string button, int code)
    {
        using var m = new MenuGame();
        var b = m.G.Object(Opt + "/Language/" + button).GetComponent<CCommonBtnManager>()!;
        // Both buttons share action 42, so the sub index alone tells the languages apart: 1 for
        // English, 4 for Chinese.
        Assert.Equal((42, code), (b.m_nIndex, b.m_nSubIndex));
    }

    [Fact]
    public void Opening_the_options_again_shows_the_options_page_not_the_language_page()
    {
        using var m = new MenuGame();
        OpenOptions(m);
        // Closes the popup while its language page is showing, so the second opening has a
        // left-over page to reset.
        m.Options.OnClickLanguage();
        m.Click(1);
        OpenOptions(m);
        Assert.True(m.Active(Opt + "/Option"));
        Assert.False(m.Active(Opt + "/Language"));
        Assert.Equal(CLanguageManager.GetLanguage("OptionBtnIntro"), Text(m, Opt + "/Option/BtnIntro/Label"));
    }

    [Fact]
    public void Taps_where_a_closed_popup_was_do_nothing()
    {
        using var m = new MenuGame();
        OpenOptions(m);
        // The rectangle is read while the popup is still open. Later the tap goes to its centre as
        // bare coordinates, because the point is to hit the place and not the object.
        var voice = m.G.Object(Opt + "/Option/BtnVoice").GetComponent<UIWidget>()!.drawnRect;
        m.G.Tap(Opt + "/BtnClose");
        Assert.False(m.Active(Opt));
        m.Step();
        m.G.Backend.Tap(new System.Numerics.Vector2(voice.X + voice.W / 2, voice.Y + voice.H / 2));
        m.Step();
        // Voice starts switched on, so a tap that still reached the hidden button would have
        // turned it off.
        Assert.True(CSystemConfig.IsVoice());
    }
}
