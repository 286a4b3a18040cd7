/*
 * Plays the cartoon frame by frame and checks its timing, its sounds and where the game stands
 * when it ends. On a first launch it comes before the world loads and the title buttons appear; a
 * replay from the title goes back there without counting another launch. The time checks take 60
 * steps as one second, and PlayToEnd turns its step count into seconds on that basis. The last two
 * tests look inside the cartoon, at the fades, the page slide and what depends on the language.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class CartoonTests
{
    const string Cartoon = "UIRoot/UICartoon";

    static CUICartoonManager Player(GameFixture g) => g.Object(Cartoon).GetComponent<CUICartoonManager>()!;
    static CStartupManager Startup(GameFixture g) => g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CStartupManager>()!;

    /// <summary>Steps until the cartoon has ended, at most a minute; the seconds it took.</summary>
    static float PlayToEnd(GameFixture g)
    {
        // A cartoon that hangs leaves the loop after 3600 frames and fails the assertion below, so
        // the test run does not stall.
        int frames = 0;
        while (g.Object(Cartoon).activeSelf && frames < 3600) { g.Step(); frames++; }
        Assert.False(g.Object(Cartoon).activeSelf);
        return frames / 60f;
    }

    [Fact]
    public void The_first_launch_plays_the_intro_before_the_title_is_usable_and_then_loads()
    {
        using var g = new GameFixture(firstLaunch: true);
        g.StartToTitle();
        Assert.True(Player(g).IsPlaying);
        // Loading must wait for the cartoon. Once the cartoon has ended, the test gives the load
        // up to 300 frames to finish.
        Assert.False(Startup(g).IsLoadingStarted);
        Assert.False(g.Object("UIRoot/UIMain/Buttons").activeSelf);
        // Input does not end it early, and the back key asks nothing.
        g.Backend.KeyDown(Key.Enter); g.Step(); g.Backend.KeyUp(Key.Enter);
        g.Backend.Back(); g.Step();
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        Assert.False(g.Scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!.IsActive());
        Assert.True(Player(g).IsPlaying);

        float seconds = PlayToEnd(g);
        // Three fades of a second each, the six waits and the page's slide.
        Assert.InRange(seconds, 3 + CUICartoonManager.WaitOther.Sum(), 3 + CUICartoonManager.WaitOther.Sum() + 1.5f);
        // Then the world loads a slice per frame, and the buttons come with the end of it.
        for (int i = 0; i < 300 && !Startup(g).IsLoaded; i++) g.Step();
        Assert.True(Startup(g).IsLoaded);
        Assert.True(g.Object("UIRoot/UIMain/Buttons").activeSelf);
        Assert.Equal(1, CUserInfo.GetPlayAppCnt());
        // The filter keeps the order of playing, so the comparison with voices 0 to 5 proves that
        // each was played once and in sequence.
        var voices = g.Backend.AudioDevice.Played.Where(n => n.StartsWith("voice_", StringComparison.Ordinal)).ToArray();
        Assert.Equal(Enumerable.Range(0, 6).Select(GameSounds.VoiceOther), voices);
        Assert.Contains(GameSounds.Paper, g.Backend.AudioDevice.Played);
    }

    [Fact]
    public void A_replay_from_the_title_returns_to_the_title_without_the_start_up_again()
    {
        using var m = new MenuGame();
        // Read before the replay, so the later comparison holds whatever count the menu game began
        // with.
        int launches = CUserInfo.GetPlayAppCnt();
        m.Click((int)ButtonAction.TitleCartoon);
        Assert.True(Player(m.G).IsPlaying);
        Assert.False(Player(m.G).m_bIntro);
        PlayToEnd(m.G);
        Assert.Equal(launches, CUserInfo.GetPlayAppCnt());
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        Assert.True(m.Active("UIRoot/UIMain/Buttons"));

        // And from the options' Watch Intro.
        m.Popups.ShowOption();
        // Gives the option popup 20 frames, a third of a second, before its button is tapped.
        m.Step(20);
        m.G.Tap("UIRoot/UIPopupOption/Option/BtnIntro");
        Assert.True(Player(m.G).IsPlaying);
    }

    [Fact]
    public void Each_panel_fades_in_whole_then_speaks_and_the_first_page_slides_away()
    {
        using var m = new MenuGame();
        m.Click((int)ButtonAction.TitleCartoon);
        var cut1 = m.G.Object(Cartoon + "/Page01/Cut1/Picture").GetComponent<UISprite>()!;
        var cut0 = m.G.Object(Cartoon + "/Page01/Cut0/Picture").GetComponent<UISprite>()!;
        Assert.True(cut0.alpha < 0.05f);
        m.Step(30);
        // Half of the one-second fade is over after 30 steps, so alpha should be near 0.5. After
        // 40 more the fade is complete and must stand at exactly 1.
        Assert.InRange(cut0.alpha, 0.4f, 0.6f);
        // The second panel must still be fully transparent here: panels follow one another and do
        // not overlap in their fades.
        Assert.Equal(0f, cut1.alpha);
        m.Step(40);
        Assert.Equal(1f, cut0.alpha);
        Assert.Equal(1f, m.G.Object(Cartoon + "/Page01/Cut0/Speech0/Label").GetComponent<UILabel>()!.alpha);
        Assert.Equal(CLanguageManager.GetLanguage("CartoonSpeech000"), m.G.Object(Cartoon + "/Page01/Cut0/Speech0/Label").GetComponent<UILabel>()!.text);
        Assert.Equal("cartoon_food_broccoli", Player(m.G).m_uiSpriteFood!.spriteName);
        while (!m.G.Backend.AudioDevice.Played.Contains(GameSounds.Paper)) m.Step();
        // The loop above stops at the paper sound, which goes with the slide. Within 90 frames,
        // 1.5 s, the page must have come to rest at -700.
        m.Step(90);
        Assert.Equal(-700f, m.G.Object(Cartoon + "/Page01").transform.localPosition.X);
    }

    [Theory]
    [InlineData(2, 2f, "cartoon_food_kimchi")]
    [InlineData(1, 3f, "cartoon_food_broccoli")]
    [InlineData(4, 3f, "cartoon_food_broccoli")]
    public void The_first_wait_and_the_dish_follow_the_language(int language, float firstWait, string dish)
    {
        var store = new MemoryPreferenceStore();
        // Points the static preferences at this store so that the language can be saved before the
        // game exists; MenuGame then starts from the same store and picks it up.
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        using var m = new MenuGame(store);
        Assert.Equal(firstWait, CUICartoonManager.WaitsOf(CLanguageManager.GetGameLanguage())[0]);
        m.Click((int)ButtonAction.TitleCartoon);
        Assert.Equal(dish, Player(m.G).m_uiSpriteFood!.spriteName);
        // The second panel starts to fade in once the first has faded (1 s) and its wait is over.
        var cut1 = m.G.Object(Cartoon + "/Page01/Cut1/Picture").GetComponent<UISprite>()!;
        int frames = 0;
        // Counts the frames in which the second panel is still invisible. If it never appears, the
        // limit of 600 gives 10 s, which lies outside the expected range and fails the test.
        while (cut1.alpha == 0 && frames < 600) { m.Step(); frames++; }
        // For a first wait of 2 s the range is 2.95 to 3.1 s, for 3 s it is 3.95 to 4.1 s: the
        // fade plus the wait, with a few frames of slack.
        Assert.InRange(frames / 60f, 1 + firstWait - 0.05f, 1 + firstWait + 0.1f);
    }
}
