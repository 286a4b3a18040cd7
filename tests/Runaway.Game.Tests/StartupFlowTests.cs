/*
 * Runs the whole game headless through GameFixture and checks the way from logo to title, the
 * switching of UI groups by state, and what a launch writes to the store. Step advances frames,
 * StartToTitle runs until the title is up, and Tap presses a button by its path. Settings live in
 * a preference store that a test can fill before the game is built, or hand to a second game to
 * imitate a relaunch. CSystemConfig.stateGame and Config are static, so they are shared beyond a
 * single fixture.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class StartupFlowTests
{
    [Fact]
    public void The_logo_shows_for_half_a_second_with_the_jingle_then_the_title()
    {
        using var g = new GameFixture();
        g.Step();
        Assert.Equal(GameScenes.Logo, g.Scene.name);
        Assert.True(g.Object("LogoRoot/Logo0").activeInHierarchy);
        Assert.False(g.Object("LogoRoot/Logo1").activeInHierarchy);
        // One frame has already run, so this makes 29 / 60 = 0.483 s. The three steps further down
        // reach 32 / 60 = 0.533 s, just past the half second, with room for the scene change.
        g.Step(28);                       // 29 frames of 1/60 s: not yet half a second
        Assert.Equal(GameScenes.Logo, g.Scene.name);
        // The jingle must not sound while the logo is still waiting; it is expected only once the
        // half second is over.
        Assert.Empty(g.Backend.AudioDevice.Played);
        g.Step(3);
        Assert.Equal(GameScenes.InGame, g.Scene.name);
        Assert.Equal("vantor", g.Backend.AudioDevice.Played[0]);   // the title's music may follow it
        Assert.Contains("vantor", g.Backend.AudioDevice.PlayingNow()); // the scene change does not cut it off
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        // The new scene gets one frame of its own before its UI groups are looked at.
        g.Step();
        Assert.True(g.Object("UIRoot/UIMain").activeInHierarchy);
        Assert.False(g.Object("UIRoot/UICommonInGame").activeInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_early_logo_frame_is_what_the_logo_scene_draws_first(bool india)
    {
        // The program shows this frame before the game exists; the scene's own first frame then
        // replaces it, and any difference would flicker.
        using var g = new GameFixture();
        try
        {
            // Set before the first step so that the scene and the early frame both see the same
            // variant.
            Config.m_bIsIndia = india;
            g.Step();
            var early = GameHost.LogoFrame().Ui;
            var scene = g.Engine.DrawList.Ui;
            // Comparing the counts first keeps the loop from missing extra early items or indexing
            // past the end of the shorter list.
            Assert.Equal(scene.Count, early.Count);
            for (int i = 0; i < scene.Count; i++)
            {
                UiItem a = scene[i], b = early[i];
                // Rect is left out of this comparison because labels and other items need
                // different rules for it. A new UiItem field that affects drawing has to be added
                // to both tuples, or a difference in it would go unnoticed.
                Assert.Equal((a.Kind, a.Color, a.Atlas, a.Source, a.Text, a.FontSize, a.Align, a.LineSpacing, a.OutlineWidth, a.Clip, a.Rotation, a.FlipX),
                             (b.Kind, b.Color, b.Atlas, b.Source, b.Text, b.FontSize, b.Align, b.LineSpacing, b.OutlineWidth, b.Clip, b.Rotation, b.FlipX));
                // A centred label is drawn about its rectangle's centre, whatever width was measured.
                if (a.Kind == UiItemKind.Label) Assert.Equal((a.Rect.X + a.Rect.W / 2, a.Rect.Y + a.Rect.H / 2), (b.Rect.X + b.Rect.W / 2, b.Rect.Y + b.Rect.H / 2));
                else Assert.Equal(a.Rect, b.Rect);
            }
            // Equal lists alone would also pass if both ignored the flag, so the text of the
            // chosen variant is checked as well.
            Assert.Contains(early, it => it.Text == (india ? "PINECONE GAMES INDIA" : "PINECONE GAMES"));
        }
        finally { Config.m_bIsIndia = false; }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ko")]
    [InlineData("zh")]
    public void A_fresh_profile_starts_in_the_likely_font_choice_with_the_very_same_text(string system)
    {
        // The program reads the likely face while the store opens; the real choice finds it by
        // language and by the text's identity.
        var likely = GameHost.LikelyFontChoice(system);
        var start = GameHost.ReadStartChoices(new MemoryPreferenceStore(), system);
        Assert.Equal(likely.Language, start.Language);
        // The same object is required, not just equal text, since the preloaded face is found by
        // reference; a fresh copy of the string would miss it.
        Assert.Same(likely.FontText, start.FontText);
    }

    [Fact]
    public void With_sound_saved_off_the_jingle_stays_silent_and_the_title_still_comes()
    {
        var store = new MemoryPreferenceStore();
        // The setting has to be in the store before the fixture is built, because the game reads
        // it while starting.
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.Sound, 0);
        using var g = new GameFixture(store);
        g.StartToTitle();
        // Checked after the title is up, so the title's music must have stayed silent as well as
        // the jingle.
        Assert.Empty(g.Backend.AudioDevice.Played);
        Assert.False(CSystemConfig.IsSound());
    }

    [Fact]
    public void The_start_button_switches_to_ready_and_the_back_button_to_the_title()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        g.Tap("UIRoot/UIMain/Buttons/BtnStart");
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        Assert.False(g.Object("UIRoot/UIMain").activeSelf);
        Assert.True(g.Object("UIRoot/UIReady").activeSelf);
        Assert.True(g.Object("UIRoot/UICommonInGame").activeSelf);
        // Lets the ready screen run a frame before its back button is pressed.
        g.Step();
        g.Tap("UIRoot/UIReady/BtnBack");
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        Assert.True(g.Object("UIRoot/UIMain").activeSelf);
        Assert.False(g.Object("UIRoot/UIReady").activeSelf);
    }

    [Fact]
    public void Each_state_shows_its_own_groups()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var scenes = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        // Joins the names of the active groups in a fixed order, so one string comparison proves
        // both which groups are shown and that the others are hidden.
        string Shown() => string.Join(",", new[] { "UIMain", "UIReady", "UIInGame", "UIGameOver", "UICommonInGame" }.Where(n => g.Object("UIRoot/" + n).activeSelf));

        // Moved far away first, so that finding it at zero afterwards proves ChangeScene puts it
        // back and not merely that it started there.
        g.Object("UIRoot/UICommonInGame").transform.localPosition = new System.Numerics.Vector3(9999, 9999, 0);
        scenes.ChangeScene(CSystemConfig.STATE.PLAY, 0);
        Assert.Equal("UIInGame,UICommonInGame", Shown());
        Assert.Equal(System.Numerics.Vector3.Zero, g.Object("UIRoot/UICommonInGame").transform.localPosition);
        scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        Assert.Equal("UIGameOver", Shown());
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        Assert.Equal("UIReady,UICommonInGame", Shown());
        scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        Assert.Equal("UIMain", Shown());
    }

    /// <summary>
    /// Written out as plain names rather than SaveKeys constants, so a constant whose text changes,
    /// which would orphan saved data, fails the test.
    /// </summary>
    static readonly string[] SettingsKeys =
        { "Coin", "Sound", "Voice", "NextAdsTime", "FreeIndex", "WatchAds", "Rank", "RankEasy", "RankSponsor", "BestScore", "TotalPlayCnt", "ConsoleLv", "GamePlayLogin", "DayOfYear" };

    [Fact]
    public void A_first_launch_writes_the_settings_back_and_a_second_changes_nothing()
    {
        var store = new MemoryPreferenceStore();
        // The first game is disposed before the second starts, while the store outlives both, just
        // as saved settings outlive a process.
        using (var g = new GameFixture(store)) g.StartToTitle();
        foreach (var k in SettingsKeys) Assert.NotEqual("", SecurityPlayerPrefs.GetSecurityValue(k));
        // The fallback of -1 tells a stored 1 from a missing entry, which would otherwise look the
        // same.
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, -1));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.Sound, -1));
        // The launch count is the one value a launch itself changes.
        string launches = SecurityPlayerPrefs.StoredKey(SaveKeys.PlayAppCnt);
        // Entries are keyed by the stored form of a name, so the launch count has to be left out
        // by its StoredKey. The copy is taken before the second launch changes the store. Stored
        // texts are compared as they are, which works because equal values give equal stored
        // texts.
        var first = store.Entries.Where(e => e.Key != launches).ToDictionary(e => e.Key, e => e.Value);
        using (var g = new GameFixture(store)) g.StartToTitle();
        Assert.Equal(first, store.Entries.Where(e => e.Key != launches).ToDictionary(e => e.Key, e => e.Value));
    }

    [Fact]
    public void Every_tag_is_carried_by_one_object_only()
    {
        using var g = new GameFixture();
        // Look-ups by tag return a single object, so a tag carried twice would make the result
        // depend on the order of objects.
        g.StartToTitle();
        // Collider tags (every car has its "ColSide") are not look-up tags.
        var tags = g.Scene.objects.Where(o => o.tag != "Untagged" && !o.tag.StartsWith("Col", StringComparison.Ordinal)).GroupBy(o => o.tag).Where(t => t.Count() > 1).Select(t => t.Key);
        Assert.Empty(tags);
        foreach (var t in new[] { GameTags.GameEngine, GameTags.GamePlay, GameTags.SoundsManager, GameTags.ObjectManager, GameTags.FXManager, GameTags.UIMain, GameTags.UIReady, GameTags.UIInGame, GameTags.UIGameOver, GameTags.UICommonInGame })
            Assert.NotNull(g.Scene.FindWithTag(t));
        Assert.Equal("UIReady", g.Scene.FindWithTag(GameTags.UIReady)!.name);
        Assert.Equal("UICommonInGame", g.Scene.FindWithTag(GameTags.UICommonInGame)!.name);
    }
}
