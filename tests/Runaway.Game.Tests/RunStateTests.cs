/*
 * Checks CRunStateInfo by calling it directly, with no scene or frames around it. Each test sets
 * the public speed and count fields, drives the object through StartRunning, Step, Release, Brake
 * or UseLife, and reads nState: 0 stopped, 1 speeding up, 2 at top speed, 3 coasting. StepsUntil
 * serves the tests that need a state reached first, however many steps that takes. Speeds are in
 * units a second, so a step returns Dt times the current speed.
 */
using Runaway.Game;
using Xunit;

namespace Runaway.Game.Tests;

/// <summary>The run's figures on their own, without a scene: the speed model, the controls'
/// effect on it, lives, distance and score.</summary>
public class RunStateTests : FreshGame
{
    const float Dt = 1f / 60;

    /// <summary>
    /// Steps first and checks afterwards, so the result is at least 1. The limit of 10,000 steps
    /// turns a state that never comes into a failure instead of an endless loop.
    /// </summary>
    static int StepsUntil(CRunStateInfo run, int level, Func<bool> done, bool boosting = false)
    {
        for (int i = 1; i <= 10_000; i++)
        {
            run.Step(Dt, level, boosting);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException("never reached");
    }

    [Fact]
    public void Easy_speeds_up_by_the_braking_value_and_coasts_to_a_stop_without_going_negative()
    {
        var run = new CRunStateInfo { m_fMaxSpeed = 4.8f, m_fGoSpeed = 4.4f };
        run.StartRunning();
        float d = run.Step(Dt, GameLevel.Easy, false);
        // One step adds 4.4 / 60 = 0.0733 and the second brings it to 0.1467, so the ramp follows
        // m_fGoSpeed.
        Assert.Equal(0.0733f, run.m_fAcceleration, 3);
        Assert.Equal(Dt * run.m_fAcceleration, d);
        run.Step(Dt, GameLevel.Easy, false);
        Assert.Equal(0.1467f, run.m_fAcceleration, 3);
        Assert.Equal(1, run.nState);
        // Compared with a step's worth of top speed: full speed in the third step.
        run.Step(Dt, GameLevel.Easy, false);
        Assert.Equal((2, 4.8f), (run.nState, run.m_fAcceleration));

        run.Release();
        Assert.Equal(3, run.nState);
        float least = float.MaxValue;
        // The condition doubles as a probe: it runs after each step, so least ends up as the
        // lowest speed seen while coasting.
        int steps = StepsUntil(run, GameLevel.Easy, () => { least = MathF.Min(least, run.m_fAcceleration); return run.nState == 0; });
        // Losing 4.8 at 4.4 a second takes about 1.09 s, or some 65 steps.
        Assert.InRange(steps * Dt, 1.05f, 1.12f);
        Assert.Equal(0f, least);
        Assert.Equal(0f, run.Step(Dt, GameLevel.Easy, false));
    }

    [Theory]
    // level, boosting: Arcade jumps to top speed and stops at once on release, unless a boost carries it.
    [InlineData(GameLevel.Arcade, false, 0)]
    [InlineData(GameLevel.Arcade, true, 3)]
    public void Arcade_has_no_ramp(int level, bool boosting, int stateAfterRelease)
    {
        var run = new CRunStateInfo { m_fMaxSpeed = 6, m_fBootSpeed = 9 };
        run.StartRunning();
        run.Step(Dt, level, false);
        Assert.Equal((2, 6f), (run.nState, run.m_fAcceleration));
        run.Release();
        // With a boost the step moves 9 / 60 = 0.15 at m_fBootSpeed and leaves the runner
        // coasting; without one it returns 0 and the state is 0 already.
        float d = run.Step(Dt, level, boosting);
        Assert.Equal(stateAfterRelease, run.nState);
        Assert.Equal(boosting ? Dt * 9 : 0, d);
    }

    [Fact]
    public void A_brake_costs_one_use_while_it_holds_and_the_release_only_lifts_it()
    {
        var run = new CRunStateInfo { m_nBreakCnt = 1, m_fMaxSpeed = 6, m_fGoSpeed = 5 };
        run.StartRunning();
        StepsUntil(run, GameLevel.Normal, () => run.nState == 2);

        Assert.True(run.CanBrake);
        run.Brake();
        Assert.Equal((0, 0f, 0, true), (run.nState, run.m_fAcceleration, run.m_nBreakCnt, run.m_bBreak));
        run.Brake(); // pressed again while stopped: the count stays
        Assert.Equal(0, run.m_nBreakCnt);

        run.Release();
        // A release normally leads to state 3, but a braked runner has no speed to coast with and
        // stays at 0.
        Assert.Equal((0, false), (run.nState, run.m_bBreak));
        run.StartRunning();
        Assert.True(run.Step(Dt, GameLevel.Normal, false) > 0);
        Assert.False(run.CanBrake);
    }

    [Fact]
    public void A_car_hit_uses_a_spare_life_and_waits_and_without_one_changes_nothing()
    {
        var run = new CRunStateInfo { m_nAgainCnt = 1, m_fMaxSpeed = 6, m_fGoSpeed = 5 };
        run.StartRunning();
        StepsUntil(run, GameLevel.Normal, () => run.nState == 2);

        // Spending the life stops the runner dead and raises two flags, which are lifted
        // separately: Release clears m_bBreak, and m_bWaitAgain stays set until Resume.
        Assert.True(run.UseLife());
        Assert.Equal((0, 0f, 0, true, true), (run.nState, run.m_fAcceleration, run.m_nAgainCnt, run.m_bWaitAgain, run.m_bBreak));
        run.Release(); // the held accelerator let go: only the brake flag goes
        Assert.Equal((0, false, true), (run.nState, run.m_bBreak, run.m_bWaitAgain));
        run.Resume();
        run.StartRunning();
        run.Step(Dt, GameLevel.Normal, false);
        Assert.Equal(1, run.nState);

        // The only life is gone, so the call returns false and the runner keeps speeding up in
        // state 1.
        Assert.False(run.UseLife());
        Assert.Equal((1, false), (run.nState, run.m_bWaitAgain));
    }

    [Fact]
    public void Distance_never_goes_back_and_steps_and_rows_count_once()
    {
        var run = new CRunStateInfo { m_nBonusScore = 300 };
        Assert.True(run.Advance(12.34f));
        // Distance counts tenths of a unit, cut to a whole number: 12.34 gives 123, and the bonus
        // of 300 makes the score 423.
        Assert.Equal((123, 423), (run.m_nDistance, run.m_nScore));
        Assert.False(run.Advance(12.34f));
        Assert.False(run.Advance(5f)); // stepped back: the distance holds
        Assert.Equal(123, run.m_nDistance);

        Assert.Equal(0, run.NextDistanceStep());
        run.Advance(205f);
        // At 205 units the distance is 2050, which yields two steps in one answer; asking again
        // gives 0 because they have been handed out.
        Assert.Equal(2, run.NextDistanceStep());
        Assert.Equal(0, run.NextDistanceStep());

        // The row's exact end does not count yet; the runner has to be past it.
        Assert.False(run.PassRow(CRunStateInfo.RowLength));
        Assert.True(run.PassRow(CRunStateInfo.RowLength + 0.01f));
        Assert.False(run.PassRow(CRunStateInfo.RowLength + 0.01f));
        Assert.Equal(1, run.m_nPlayerScoreIndex);

        run.m_nBonusScore = int.MaxValue - 10;
        // The position is unchanged, yet the score is worked out again with the new bonus. 2050
        // plus that bonus would overflow an int, so the score stops at int.MaxValue.
        run.Advance(205f);
        Assert.Equal(int.MaxValue, run.m_nScore);
    }

    [Fact]
    public void Arcade_set_up_has_the_fixed_top_speed_no_lives_and_a_boost_above_top_speed()
    {
        var run = new CRunStateInfo();
        run.SetUpSpeed(0, arcade: true);
        Assert.Equal((6f, 0), (run.m_fMaxSpeed, run.m_nAgainCnt));
        run.SetUpBoostSpeed(9);
        Assert.Equal(9f, run.m_fBootSpeed);

        run.m_fMaxSpeed = 8.5f;
        run.SetUpBoostSpeed(9);
        // A boost of 9 is less than 1 above the top speed of 8.5, so it is raised to 8.5 + 1 =
        // 9.5. Against 6 it was high enough and stayed 9.
        Assert.Equal(9.5f, run.m_fBootSpeed);
        Assert.Equal(2f, CRunStateInfo.GetBoostPower(AbilityCharacter.FastBoost, arcade: true));
        Assert.Equal(3f, CRunStateInfo.GetBoostPower(AbilityCharacter.FastBoost, arcade: false));
    }
}
