/*
 * Checks what happens during a run: score, Mom's chase, distance rewards, road rows, boosts,
 * footsteps, coin counters and the first hints. Tests that depend on position call GameStart
 * without a press, so the runner stands still, then move it with Put and step a frame for the game
 * to react. Tests that depend on speed press the accelerator and count frames at 60 fps. CRunInfo
 * and CSystemConfig hold the gauge, boost flags and coins, so tests set and read them there as
 * well as on the play manager.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class RunEventsTests
{
    /// <summary>
    /// Moves the runner without running the way there. Labels and events follow in the next step,
    /// so a check needs a Step after this call.
    /// </summary>
    static void Put(RunGame r, float z) => r.RunnerT.localPosition = new Vector3(0, 0, z);

    [Fact]
    public void Distance_is_ten_per_unit_truncated_and_the_score_adds_the_bonus_points()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        r.Gpm.Run.m_nBonusScore = 300;
        // 12.34 units make 123.4, cut to 123; the 300 bonus points raise the score to 423 but
        // leave the distance alone.
        Put(r, 12.34f);
        r.Step();
        Assert.Equal(123, r.Gpm.Run.m_nDistance);
        Assert.Equal(423, r.Gpm.Run.m_nScore);
        Assert.Equal("423", r.Gpm.m_uiLabelScore!.text);
    }

    [Fact]
    public void Mom_starts_in_the_first_frame_and_the_indicator_shows_the_gap()
    {
        using var r = new RunGame(level: GameLevel.Normal);
        r.Step();
        var ind = r.Gpm.m_goUIDistance!.transform;
        // A gap of 10 moves the indicator half of its 265 travel below -55, to -187.5.
        Assert.Equal(-55 - 265 * 0.5f, ind.localPosition.Y, 3);   // 10 units behind on the ready screen
        Assert.Equal("10.00m", r.Gpm.m_uiLabelDistance!.text);
        r.Gpm.GameStart();
        r.Step();
        Assert.Equal(1, r.Mom.m_nState);
        Put(r, 15);
        r.Step();
        // The gap is now nearly 25, beyond the end of the scale, so the indicator stops at -55 -
        // 265 = -320 while the text goes on counting. Mom has already moved a little, so just the
        // first digit is checked.
        Assert.Equal(-320f, ind.localPosition.Y);
        Assert.StartsWith("2", r.Gpm.m_uiLabelDistance.text);
        Assert.EndsWith("m", r.Gpm.m_uiLabelDistance.text);
    }

    [Fact]
    public void Distance_steps_speed_Mom_up_show_her_cut_in_and_pay_character_12_only_at_3000()
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(0), character: 12, level: GameLevel.Normal);
        r.Gpm.GameStart();
        CRunInfo.SetIsBoostStop(true);          // nothing on the road may end this run
        r.Step();
        var cutin = r.Gpm.m_goMomCutin!;
        var seen = new List<float>();
        int shown = 0;
        foreach (int step in new[] { 1, 2, 3 })
        {
            // Mom is placed 40 units behind, so that she does not catch the runner during the 100
            // frames that follow.
            r.Mom.transform.localPosition = new Vector3(0, 0, step * 100 - 40);
            // 100 units are 1000 points. The extra 0.05 keeps float rounding from leaving the
            // truncated distance one short of the step.
            Put(r, step * 100 + 0.05f);
            r.Step();
            // Each step adds 0.7 to the extra speed, which is kept from one step to the next; the
            // rounding below absorbs the float error of the sums.
            seen.Add(r.Mom.m_fExtSpeed);
            if (cutin.activeSelf) shown++;
            Assert.Equal(step == 3 ? 20 : 0, CSystemConfig.GetCoin());
            r.Step(100);                          // the cut-in goes after 1.5 s
            Assert.False(cutin.activeSelf);
        }
        Assert.Equal(new[] { 0.7f, 1.4f, 2.1f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(3, shown);
    }

    [Theory]
    [InlineData(13, 0, 1, 0)]
    [InlineData(13, 0, 2, 1)]
    [InlineData(13, 0, 3, 0)]
    [InlineData(13, 0, 4, 1)]
    [InlineData(13, 1, 4, 2)]
    [InlineData(12, 0, 3, 10)]
    [InlineData(12, 1, 3, 20)]
    [InlineData(12, 10, 3, 0)]
    [InlineData(5, 1, 2, 0)]
    public void Distance_coins_go_to_characters_12_and_13_doubled_in_Normal_never_in_Arcade(int character, int level, int k, int coins)
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(0), character: character, level: level);
        // Called directly with k as the number of thousands reached. Character 13 earns at 2 and
        // 4, character 12 at 3, where level 0 pays 10, level 1 pays 20 and level 10 nothing. The
        // credit needs no frame to arrive.
        r.Gpm.AddDistanceBonusCoin(k);
        Assert.Equal(coins, CSystemConfig.GetCoin());
    }

    [Fact]
    public void Crossing_road_rows_loads_the_row_four_ahead_from_the_third_on()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        CRunInfo.SetIsBoostStop(true);
        r.Step();
        var loads = new List<int>();
        // The positions lie 6.4 apart, so each one carries the runner over one more row and raises
        // the index by one.
        foreach (float z in new[] { 6.5f, 12.9f, 19.3f })
        {
            Put(r, z);
            r.Step();
            loads.Add(r.Gpm.Run.m_nPlayerScoreIndex);
        }
        Assert.Equal(new[] { 1, 2, 3 }, loads);
        // The jump from 19.3 to 40 spans more than one row, yet the index rises from 3 to 4 and
        // then to 5, so the backlog is worked off over later frames.
        Put(r, 40);                              // several rows at once: one per frame
        r.Step();
        Assert.Equal(4, r.Gpm.Run.m_nPlayerScoreIndex);
        r.Step();
        Assert.Equal(5, r.Gpm.Run.m_nPlayerScoreIndex);
    }

    [Fact]
    public void A_full_gauge_boosts_for_two_seconds_with_the_cut_in_then_stops_dead_and_blinks_until_the_next_press()
    {
        using var r = new RunGame(level: GameLevel.Normal);
        var gpm = r.Gpm;
        gpm.OnPressAccelerator();
        r.Step(3);
        // The gauge is full at 20; the small excess makes the next step start the boost, which
        // empties the gauge at once.
        CRunInfo.SetBoostGage(20.01f);
        r.Step();
        Assert.True(CRunInfo.IsBoost());
        Assert.Equal(0f, CRunInfo.GetBoostGage());
        Assert.Equal("icon_boost_on", gpm.m_uiSpriteBoostOn!.spriteName);
        r.Step(30);
        Assert.Equal(gpm.Run.m_fBootSpeed, gpm.Run.m_fAcceleration);
        Assert.Equal(0f, gpm.m_goBGCutin!.transform.localPosition.X, 1);   // slid in
        Assert.Equal(1f, gpm.m_goCutinSpeech!.GetComponent<UISprite>()!.alpha);
        gpm.OnUpAccelerator();                   // releasing does not slow a boost
        float z0 = r.RunnerT.localPosition.Z;
        r.Step(30);
        // 30 frames are half a second, so the distance is half the boost speed although the
        // accelerator was released.
        Assert.Equal(gpm.Run.m_fBootSpeed * 0.5f, r.RunnerT.localPosition.Z - z0, 1);
        Assert.Equal(0f, CRunInfo.GetBoostGage());   // nor does the gauge fill during it
        int frames = r.StepUntil(() => !CRunInfo.IsBoost());
        // 31 is the step that started the boost plus the 30 after it; with the next 30 and the
        // counted rest the total comes to about 120 frames.
        Assert.InRange(31 + 30 + frames, 119, 123);   // two seconds at 60 fps
        Assert.Equal(0, gpm.Run.nState);
        Assert.Equal(0f, gpm.Run.m_fAcceleration);
        Assert.True(CRunInfo.IsBoostStop());
        Assert.Equal("icon_boost_off", gpm.m_uiSpriteBoostOn.spriteName);
        Assert.Equal(135f, gpm.NeedleAngle);
        Assert.Equal(0f, gpm.m_goCutin!.GetComponent<UISprite>()!.alpha);
        Assert.True(r.Runner.m_bBright);
        // Lets the runner blink for a while, so the renderers may be switched off when the press
        // comes. The last check makes sure none of them stays hidden.
        r.Step(20);
        gpm.OnPressAccelerator();
        r.Step();
        Assert.False(r.Runner.m_bBright);
        Assert.False(CRunInfo.IsBoostStop());
        Assert.All(r.Runner.m_mrData, m => Assert.True(m.enabled));
    }

    [Fact]
    public void The_gauge_needle_turns_from_135_empty_to_minus_135_full()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        CRunInfo.SetBoostGage(0);
        r.Step();
        Assert.Equal(135f, r.Gpm.NeedleAngle, 2);
        CRunInfo.SetBoostGage(20);
        r.Step();                                // the stopped runner drains a frame's worth first
        // The scale is linear: 0 gives 135, 10 gives 0 and 20 gives -135. Using the drained value
        // keeps the check exact, and the range below limits one frame's drain to less than a
        // degree.
        Assert.Equal(CRunInfo.GetBoostGage() / -20f * 270 + 135, r.Gpm.NeedleAngle, 2);
        Assert.InRange(r.Gpm.NeedleAngle, -135f, -134f);
    }

    [Fact]
    public void Character_18_earns_100_points_at_the_end_of_a_boost()
    {
        using var r = new RunGame(character: 18, level: GameLevel.Easy);
        r.Gpm.OnPressAccelerator();
        // Taken after the press, so points granted at the start of the run are not counted as the
        // boost's 100.
        int bonus = r.Gpm.Run.m_nBonusScore;
        CRunInfo.SetBoostGage(21);
        r.StepUntil(() => CRunInfo.IsBoostStop());
        Assert.Equal(bonus + 100, r.Gpm.Run.m_nBonusScore);
        Assert.Equal("+ 100", r.G.Object("UIRoot/UIInGame/AddPoint/Label").GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void Footsteps_come_every_max_of_one_minus_top_speed_over_20_and_half_a_second()
    {
        using var r = new RunGame(level: GameLevel.Normal);
        r.Gpm.OnPressAccelerator();
        // 1 - 6 / 20 = 0.7 s, which is above the half second and so decides. That is 42 frames.
        r.Gpm.Run.m_fMaxSpeed = 6;                   // 0.7 s between steps
        var played = r.G.Backend.AudioDevice.Played;
        played.Clear();
        // The first footstep falls in the first frame and three more follow 42 frames apart, so
        // 127 frames give four. Clearing the list beforehand drops earlier sounds.
        r.Step(1 + 42 * 3);
        Assert.Equal(new[] { "sfx_footstep_0", "sfx_footstep_1", "sfx_footstep_2", "sfx_footstep_3" }, played.Where(p => p.StartsWith("sfx_footstep")));
    }

    [Theory]
    [InlineData(true, 55, 1000, "945")]
    [InlineData(false, 30, 1000, "1030")]
    public void The_coin_counters_credit_at_once_and_count_the_label_over_two_seconds(bool spend, int amount, int balance, string end)
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(balance));
        var label = r.Gpm.m_uiLabelCoin!;
        if (spend) r.Gpm.UseCoin(amount); else r.Gpm.AddCoin(amount);
        // Checked before any step: the balance changes with the call, and the label alone takes
        // time.
        Assert.Equal(int.Parse(end), CSystemConfig.GetCoin());
        r.Step(60);
        int mid = int.Parse(label.text);
        // Half-way through, the label must lie between the old and new balance. The range includes
        // both ends, so a separate check rules out a label that has already finished.
        Assert.InRange(mid, Math.Min(balance, int.Parse(end)), Math.Max(balance, int.Parse(end)));
        Assert.NotEqual(end, label.text);
        r.Step(62);
        Assert.Equal(end, label.text);
    }

    [Fact]
    public void Spending_more_coins_than_the_balance_changes_nothing()
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(10));
        var label = r.Gpm.m_uiLabelCoin!;
        // A marker text shows that the label is not written at all; a rewrite with the unchanged
        // balance of 10 would otherwise go unnoticed.
        label.text = "untouched";
        r.Gpm.UseCoin(55);
        r.Step(130);
        Assert.Equal(10, CSystemConfig.GetCoin());
        Assert.Equal("untouched", label.text);
    }

    [Theory]
    [InlineData(0, "Tip_accelerator_000", 20, -130, -90, 120, -100, true)]
    [InlineData(1, "Tip_accelerator_001", -180, 0, 180, 90, 180, true)]
    [InlineData(2, "Tip_accelerator_002", -180, 0, 180, 120, -100, true)]
    [InlineData(3, null, 0, 0, 0, 0, 0, false)]
    public void The_first_three_runs_point_at_the_accelerator(int plays, string? key, float ax, float ay, float turn, float bx, float by, bool shown)
    {
        // The play count is set before the ready screen opens, because it selects the hint: 0, 1
        // and 2 have their own text and places, and 3 has none.
        using var r = new RunGame(() => CSystemConfig.SetTotalPlayCnt(plays));
        var bubble = r.Gpm.m_goBtnAccelerator!;
        Assert.Equal(shown, bubble.activeSelf);
        // The row without a hint has a null key and no positions worth comparing, so it ends here.
        if (!shown) return;
        var arrow = r.Gpm.m_goBtnAcceleratorArrow!;
        Assert.Equal(new Vector3(ax, ay, 0), arrow.transform.localPosition);
        Assert.Equal(turn, arrow.GetComponent<UISprite>()!.rotation);
        Assert.Equal(new Vector3(bx, by, 0), bubble.transform.localPosition);
        Assert.Equal(CLanguageManager.GetLanguage(key!), bubble.GetComponent<CUITipManager>()!.m_uiLabelTip!.text);
        r.Gpm.OnPressAccelerator();
        Assert.False(bubble.activeSelf);         // gone once the run starts
    }
}
