/*
 * Tests the character draw and the level-up that follows a repeated character. DrawGame wraps a
 * MenuGame: Open sets the balance and shows the popup, a click starts the draw, and ToReveal steps
 * to its end. The character and the spend are settled at the click, and the steps only play the
 * reveal. Tests that need a certain result search for a seed, then set it again right before the
 * action, because the generator is static and another roll in between would shift the sequence.
 * Balance, character counts and level-ups are static as well.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The draw popup and its level-up popup on the headless host.</summary>
public class GachaTests
{
    /// <summary>The title with the draw popup's parts at hand.</summary>
    sealed class DrawGame : IDisposable
    {
        public readonly MenuGame M;
        public DrawGame(MemoryPreferenceStore? store = null) { M = new MenuGame(store); }
        /// <summary>
        /// Found by tag at each use, so the property holds no reference of its own.
        /// </summary>
        public CUIPopupGacha Gacha => M.Scene.FindWithTag(GameTags.UIPopupGacha)!.GetComponent<CUIPopupGacha>()!;
        public CUIPopupLevelUp LevelUp => M.Scene.FindWithTag(GameTags.UIPopupLevelUp)!.GetComponent<CUIPopupLevelUp>()!;
        public bool Shown(string part) => M.Active("UIRoot/UIPopupGacha/" + part);
        public bool LevelUpOpen => M.Active("UIRoot/UIPopupLevelUp");
        public string Name => M.G.Object("UIRoot/UIPopupGacha/Name").GetComponent<UILabel>()!.text;
        public string Label(string path) => M.G.Object(path).GetComponent<UILabel>()!.text;

        public void Open(int coins)
        {
            // The balance is set first, so the popup opens on it and can decide whether to offer
            // the draw.
            CSystemConfig.SetCoin(coins);
            M.Click((int)ButtonAction.ShowGacha);
            M.Step();
        }

        /// <summary>Steps past the reveal: 1 s of shaking, 0.5 s wait, 1.5 s of flight.</summary>
        public void ToReveal() { M.Step(3 * 60 + 10); Assert.False(Gacha.IsDrawing); }

        public void Dispose() => M.Dispose();
    }

    /// <summary>The first seed for which <paramref name="first"/> holds on the fresh sequence.</summary>
    static ulong SeedWhere(Func<bool> first)
    {
        // The test of a seed uses up rolls, so the generator is not at the start of the sequence
        // on return. Callers seed again with the result.
        for (ulong s = 1; s < 1_000_000; s++)
        {
            Rand.Seed(s);
            if (first()) return s;
        }
        throw new InvalidOperationException("no seed found");
    }

    /// <summary>
    /// Repeats the draw's own roll, 1 to 24. It holds only while that is the first roll after the
    /// click; if the draw's range or order of rolls changes, this must change with it.
    /// </summary>
    static ulong SeedDrawing(int character) => SeedWhere(() => Rand.Range(1, 25) == character);

    [Fact]
    public void With_99_coins_a_press_only_clears_the_last_result_and_with_100_the_draw_spends_all_and_hides_the_button()
    {
        using var d = new DrawGame();
        // 199 pays for one draw and leaves 99, one coin short of the next.
        d.Open(199);
        Assert.True(d.Shown("BtnGacha"));
        Assert.False(d.Shown("BtnPlay"));
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.Equal(99, CSystemConfig.GetCoin());
        Assert.False(d.Shown("BtnGacha"));
        d.ToReveal();
        Assert.NotEqual("", d.Name);
        Assert.True(d.Shown("Speech"));
        Assert.True(d.Shown("BtnPlay"));
        Assert.False(d.Shown("BtnGacha")); // 99 left
        // The draw is not seeded, so a level-up may or may not have opened. It is closed either
        // way before the next press.
        d.LevelUp.Hide();
        d.M.Step(20);

        int drawn = CCharactersInfo.GetGetCharacterCnt(d.Gacha.m_nCharacterIdx);
        // Click sends the action itself, so it arrives although the button is hidden, and the
        // handler has to refuse the draw.
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.Equal(99, CSystemConfig.GetCoin());
        Assert.False(d.Gacha.IsDrawing);
        Assert.Equal("", d.Name);
        Assert.False(d.Shown("Speech"));
        Assert.False(d.Shown("BtnPlay"));
        Assert.False(d.Shown("New"));
        Assert.Equal(0f, d.M.G.Object("UIRoot/UIPopupGacha/Portrait").GetComponent<UISprite>()!.alpha);
        // Compared with the count taken before the press: clearing the old result must not count
        // as a draw.
        Assert.Equal(drawn, CCharactersInfo.GetGetCharacterCnt(d.Gacha.m_nCharacterIdx));

        CSystemConfig.SetCoin(100);
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.Equal(0, CSystemConfig.GetCoin());
        d.ToReveal();
        Assert.False(d.Shown("BtnGacha"));
        Assert.Equal("0", d.Label("UIRoot/UIPopupGacha/Coin/Label"));
    }

    [Fact]
    public void Many_seeded_draws_never_yield_character_0_and_reach_every_other_one()
    {
        using var d = new DrawGame();
        // Indexed by character, so slot 0 is there to catch a draw of character 0.
        var seen = new int[25];
        const int draws = 1200;
        foreach (ulong seed in new ulong[] { 1, 99, 123456789 })
        {
            Rand.Seed(seed);
            for (int i = 0; i < draws / 3; i++)
            {
                // Reopened with exactly 100 coins for each draw, so the balance never stops one.
                d.Open(100);
                d.Gacha.OnClickGacha();
                seen[d.Gacha.m_nCharacterIdx]++;
                // Closing at once skips the reveal. The character is already picked and counted by
                // then, which keeps 1200 draws quick.
                d.M.Popups.HidePopup();
            }
        }
        Assert.Equal(0, seen[0]);
        // 1200 draws over 24 characters make about 50 each; one is enough to pass.
        Assert.All(seen.Skip(1), n => Assert.InRange(n, 1, draws));
        Assert.Equal(0, CCharactersInfo.GetGetCharacterCnt(0));
        // The saved counts add up to the number of draws, so closing early loses none.
        Assert.Equal(draws, Enumerable.Range(1, 24).Sum(CCharactersInfo.GetGetCharacterCnt));
    }

    [Fact]
    public void A_locked_character_comes_out_new_and_a_second_draw_of_it_opens_the_level_up()
    {
        using var d = new DrawGame();
        ulong seed = SeedDrawing(7);
        // The first half of the test depends on 7 being locked in a new game.
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(7));

        d.Open(300);
        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(7)); // saved before the box opens
        d.ToReveal();
        Assert.True(d.Shown("New"));
        Assert.False(d.LevelUpOpen);
        Assert.Equal(1, CCharactersInfo.GetGetCharacterCnt(7));
        Assert.Equal(CLanguageManager.GetLanguage("charactername_0007"), d.Name);
        Assert.Equal(CLanguageManager.GetLanguage("boost_speech_0007"), d.Label("UIRoot/UIPopupGacha/Speech/Label"));
        Assert.Equal("icon_player_0007", d.M.G.Object("UIRoot/UIPopupGacha/Portrait").GetComponent<UISprite>()!.spriteName);
        Assert.True(d.Shown("BtnGacha")); // 200 left

        // The same seed gives character 7 again, this time unlocked.
        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        // The badge of the first draw goes at the click, not at the next reveal.
        Assert.False(d.Shown("New"));
        d.ToReveal();
        Assert.False(d.Shown("New"));
        Assert.True(d.LevelUpOpen);
        Assert.Equal(7, d.LevelUp.m_nIndex);
        Assert.Equal(2, CCharactersInfo.GetGetCharacterCnt(7));
        Assert.Equal(CPopupManager.ActiveLevelUp, d.M.Popups.GetActive());
    }

    /// <summary>
    /// The rolls lie on both sides of the two limits: 2 and 3 part tier 2 from tier 1, 17 and 18
    /// part tier 1 from tier 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, "GachaLevelUpLucky01")]
    [InlineData(3, 1, "GachaLevelUpLucky00")]
    [InlineData(17, 1, "GachaLevelUpLucky00")]
    [InlineData(18, 0, null)]
    public void A_luck_roll_sets_the_tier_and_badge_of_its_choice(int roll, int tier, string? badgeKey)
    {
        using var d = new DrawGame();
        d.Open(0);
        // Relies on the first roll after opening belonging to choice 0.
        Rand.Seed(SeedWhere(() => Rand.Range(0, 100) == roll));
        d.M.Popups.ShowLevelUp(4);
        Assert.Equal(tier, d.LevelUp.m_nType[0]);
        Assert.Equal(badgeKey != null, d.M.Active("UIRoot/UIPopupLevelUp/Choice0/Lucky"));
        if (badgeKey != null) Assert.Equal(CLanguageManager.GetLanguage(badgeKey), d.Label("UIRoot/UIPopupLevelUp/Choice0/Lucky/Label"));
        // The gain of the speed choice is its tier plus one, so roll 2 with tier 2 reads "+3".
        Assert.Equal(CLanguageManager.GetLanguage("Speed") + " +" + (tier + 1), d.Label("UIRoot/UIPopupLevelUp/Choice0/Label"));
    }

    [Fact]
    public void Coins_at_tier_2_credit_150_and_count_up_and_speed_at_tier_1_shows_in_the_next_level_up()
    {
        using var d = new DrawGame();
        d.Open(40);
        d.M.Popups.ShowLevelUp(9);
        Assert.Equal(CLanguageManager.GetLanguage("Speed") + " : 7", d.Label("UIRoot/UIPopupLevelUp/Stat01"));
        // The tier is set after opening, since opening rolls the tiers and would overwrite it.
        d.LevelUp.m_nType[2] = 2;
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        Assert.Equal(190, CSystemConfig.GetCoin());
        // Slot 2 keeps the coins gained, as slot 0 keeps the speed.
        Assert.Equal(150, CCharactersInfo.GetLevelUpStats(9, 2));
        Assert.Equal(1, CCharactersInfo.GetCharacterLevelUpCnt(9));
        d.M.Step(60);
        int mid = int.Parse(d.Label("UIRoot/UIPopupGacha/Coin/Label"));
        // Halfway from 40 to 190 is 115. The range only demands that the label has left the old
        // balance and not reached the new one.
        Assert.InRange(mid, 41, 189); // counting up over two seconds
        d.M.Step(70);
        Assert.Equal("190", d.Label("UIRoot/UIPopupGacha/Coin/Label"));
        Assert.False(d.LevelUpOpen); // closed by its exit clip

        d.M.Popups.ShowLevelUp(9);
        // Tier 1 gives 1 + 1 = 2 speed, which the label below shows beside the base of 7.
        d.LevelUp.m_nType[0] = 1;
        d.M.Click((int)ButtonAction.LevelUpChoice, 0);
        Assert.Equal(2, CCharactersInfo.GetLevelUpStats(9, 0));
        Assert.Equal(190, CSystemConfig.GetCoin());
        // Gives the closing popup time to finish before it is opened again.
        d.M.Step(30);
        d.M.Popups.ShowLevelUp(9);
        Assert.Equal(CLanguageManager.GetLanguage("Speed") + " : 7 ( +2 )", d.Label("UIRoot/UIPopupLevelUp/Stat01"));
        // A stat without a gain shows its base alone, with no brackets.
        Assert.Equal(CLanguageManager.GetLanguage("Damping") + " : 7", d.Label("UIRoot/UIPopupLevelUp/Stat02"));
    }

    [Fact]
    public void Coins_from_a_level_up_offer_the_draw_again_once_it_is_affordable()
    {
        using var d = new DrawGame();
        // With 1 to 24 unlocked, whichever character comes out is a repeat and opens the level-up,
        // so no seed is needed.
        for (int i = 1; i < 25; i++) CCharactersInfo.SetCharacterStateInfoLock(i, false);
        d.Open(150);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.ToReveal();
        Assert.True(d.LevelUpOpen);
        Assert.False(d.Shown("BtnGacha")); // 50 left
        d.LevelUp.m_nType[2] = 1;
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        // 50 left from the draw, and 80 for the coin choice at tier 1.
        Assert.Equal(130, CSystemConfig.GetCoin());
        Assert.True(d.Shown("BtnGacha"));
        Assert.True(d.Shown("BtnPlay"));
    }

    [Fact]
    public void Repeated_clicks_never_spend_or_draw_twice()
    {
        using var d = new DrawGame();
        d.Open(500);
        // Twice in one frame, then again while the box shakes and while it flies.
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Step(30);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Click((int)ButtonAction.GachaPlay);
        // 100 steps in all: past the 90 of shaking and waiting, so the next click falls into the
        // flight.
        d.M.Step(70);
        d.M.Click((int)ButtonAction.GachaDraw);
        // One payment of 100 out of 500, for four draw clicks.
        Assert.Equal(400, CSystemConfig.GetCoin());
        Assert.Equal(1, Enumerable.Range(1, 24).Sum(CCharactersInfo.GetGetCharacterCnt));
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);

        // A level-up choice clicked again while the popup closes, and a draw meanwhile.
        d.ToReveal();
        d.M.Popups.ShowLevelUp(5);
        // At tier 0 the coin choice pays 30, which takes 400 to 430.
        d.LevelUp.m_nType[2] = 0;
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        Assert.True(d.LevelUp.IsClosing);
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        // Another choice is refused as well while the popup closes, so speed stays at 0 below.
        d.M.Click((int)ButtonAction.LevelUpChoice, 0);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Click((int)ButtonAction.GachaPlay);
        Assert.Equal(430, CSystemConfig.GetCoin());
        Assert.Equal(1, CCharactersInfo.GetCharacterLevelUpCnt(5));
        Assert.Equal(0, CCharactersInfo.GetLevelUpStats(5, 0));
        Assert.Equal(1, Enumerable.Range(1, 24).Sum(CCharactersInfo.GetGetCharacterCnt));
        d.M.Step(30);
        Assert.False(d.LevelUpOpen);

        // Index out of the three, and clicks with the popups closed, do nothing.
        d.M.Click((int)ButtonAction.LevelUpChoice, 3);
        d.M.Popups.HidePopup();
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        // 430 coins would pay for a draw, so it is the closed popup that stops the click, not the
        // balance.
        Assert.Equal(430, CSystemConfig.GetCoin());
    }

    [Fact]
    public void The_back_key_waits_for_the_reveal_leaves_the_level_up_alone_and_then_closes_the_draw()
    {
        using var d = new DrawGame();
        // Used for both draws: the first unlocks character 3, the second repeats it and opens the
        // level-up.
        ulong seed = SeedDrawing(3);
        d.Open(300);
        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Step(20);
        // Twenty steps in, the box is still shaking. Back must neither close the popup nor end the
        // draw.
        d.M.Back();
        Assert.True(d.Gacha.IsDrawing);
        Assert.True(d.M.Active("UIRoot/UIPopupGacha"));
        Assert.Equal(CPopupManager.ActiveDrawing, d.M.Popups.GetActive());
        d.ToReveal();

        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.ToReveal();
        Assert.True(d.LevelUpOpen);
        // The level-up stays open under Back, and the draw popup behind it must not take the key
        // instead.
        d.M.Back();
        d.M.Step(30);
        Assert.True(d.LevelUpOpen);

        d.LevelUp.Hide();
        d.M.Step(30);
        Assert.False(d.LevelUpOpen);
        d.M.Back();
        Assert.False(d.M.Active("UIRoot/UIPopupGacha"));
    }

    [Fact]
    public void The_music_pauses_for_the_box_and_comes_back_at_the_reveal_or_when_the_popup_is_closed_part_way()
    {
        using var d = new DrawGame();
        var audio = d.M.G.Backend.AudioDevice;
        // Asks what is playing at this moment; Played keeps what was started earlier too.
        bool Music() => audio.PlayingNow().Contains(GameSounds.Music);
        d.Open(300);
        // Started by hand, so there is music to pause.
        d.M.Scene.FindWithTag(GameTags.SoundsManager)!.GetComponent<CSoundsManager>()!.PlayBGM();
        Assert.True(Music());
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.False(Music());
        Assert.Contains(GameSounds.GachaReady, audio.Played);
        d.ToReveal();
        Assert.True(Music());
        // The draw is not seeded, so either of the two reveal sounds may be the right one.
        Assert.True(audio.Played.Contains(GameSounds.GachaNews) || audio.Played.Contains(GameSounds.GachaAready));

        d.LevelUp.Hide();
        d.M.Step(20);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.M.Step(10);
        // Closed 10 steps into the shaking. The reveal that would bring the music back is never
        // reached, so closing has to do it.
        d.M.Popups.HidePopup();
        Assert.False(d.Gacha.IsDrawing);
        Assert.True(Music());
    }

    [Fact]
    public void Play_selects_the_drawn_character_and_goes_to_the_ready_screen()
    {
        using var d = new DrawGame();
        ulong seed = SeedDrawing(12);
        d.Open(100);
        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        d.ToReveal();
        d.M.Click((int)ButtonAction.GachaPlay);
        Assert.Equal(12, CUserInfo.GetUsingCharacter());
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        Assert.Equal(0, d.M.Popups.GetActive());
        // Read from the saved data with -1 as the default, so a choice that was never saved cannot
        // pass.
        Assert.Equal(12, SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, -1));
    }

    [Fact]
    public void The_title_and_result_draw_buttons_open_the_draw()
    {
        using var d = new DrawGame();
        // Tapped by path, unlike the clicks by action elsewhere, so the button's own wiring is
        // tested.
        d.M.G.Tap("UIRoot/UIMain/Buttons/BtnGacha");
        Assert.True(d.M.Active("UIRoot/UIPopupGacha"));
        Assert.True(d.Shown("BtnGacha"));
        Assert.Equal(CLanguageManager.GetLanguage("Btn_Gacha"), d.Label("UIRoot/UIMain/Buttons/BtnGacha/Label"));
        d.M.Popups.HidePopup();

        CSystemConfig.SetCoin(250);
        d.M.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        // Lets the result screen come up before its button is tapped.
        d.M.Step(90);
        d.M.G.Tap("UIRoot/UIGameOver/Buttons/BtnGacha");
        Assert.True(d.M.Active("UIRoot/UIPopupGacha"));
        d.M.Click((int)ButtonAction.GachaDraw);
        // Closing during the draw does not return the price: 250 - 100 = 150.
        d.M.Popups.HidePopup();
        d.M.Step();
        Assert.Equal("150", d.Label("UIRoot/UIGameOver/CoinLabel")); // the result's balance follows the spend
    }

    [Fact]
    public void Damaged_counts_and_gains_never_go_negative_or_wrap()
    {
        using var d = new DrawGame();
        ulong seed = SeedDrawing(8);
        // Unlocked, so the draw of 8 is a repeat and leads to the level-up.
        CCharactersInfo.SetCharacterStateInfoLock(8, false);
        // A negative count is taken as 0, so one draw makes it 1 and not -39.
        CCharactersInfo.SetGetCharacterCnt(8, -40);
        CCharactersInfo.SetLevelUpStats(8, 0, -6);
        // Ten below the largest int, so adding the 150 of tier 2 would wrap to a negative number.
        // The sum has to stop at int.MaxValue.
        CCharactersInfo.SetLevelUpStats(8, 2, int.MaxValue - 10);
        d.Open(100);
        Rand.Seed(seed);
        d.M.Click((int)ButtonAction.GachaDraw);
        Assert.Equal(1, CCharactersInfo.GetGetCharacterCnt(8));
        d.ToReveal();
        Assert.True(d.LevelUpOpen);
        Assert.Equal(CLanguageManager.GetLanguage("Speed") + " : 5", d.Label("UIRoot/UIPopupLevelUp/Stat01")); // no "( +-6 )"
        d.LevelUp.m_nType[2] = 2;
        d.M.Click((int)ButtonAction.LevelUpChoice, 2);
        Assert.Equal(int.MaxValue, CCharactersInfo.GetLevelUpStats(8, 2));
        // The balance still gets the full 150; only the stored gain is capped.
        Assert.Equal(150, CSystemConfig.GetCoin());
    }
}
