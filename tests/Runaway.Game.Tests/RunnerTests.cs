/*
 * Checks what the runner's contacts do in a real scene: cars, coins and Mom. Most tests place an
 * object with Box or by its tag, step once with the runner clear of it, then move the runner onto
 * it and step again so that the contact is handled in that frame. Results are read from the static
 * game state, the runner's transform and the run's end type, which is 1 for a car and 0 for Mom.
 * The later tests follow the walk back after Mom's catch and the camera that goes with it.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class RunnerTests
{
    /// <summary>
    /// The tag alone decides the squash: a side car thins the runner to 0.2 in depth, a front car
    /// to 0.2 in height, and the other two axes grow to 1.5.
    /// </summary>
    [Theory]
    [InlineData("ColSide", 1.5f, 1.5f, 0.2f)]
    [InlineData("ColFront", 1.5f, 0.2f, 1.5f)]
    public void A_car_squashes_the_runner_flat_and_ends_the_run(string tag, float sx, float sy, float sz)
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        r.Box(tag, new Vector3(0, 0.5f, 3), new Vector3(3, 1, 1));
        // The car reaches from z 2.5 to 3.5, so this frame passes without a hit and the next one
        // brings it.
        r.Step();
        r.RunnerT.localPosition = new Vector3(0, 0, 3);
        r.Step();
        Assert.Equal(new Vector3(sx, sy, sz), r.RunnerT.localScale);
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        Assert.Equal(1, CRunInfo.GetGameOverType());
        Assert.Contains("sfx_car_crash", r.G.Backend.AudioDevice.Played);
    }

    /// <summary>
    /// At 14 units a second a 0.1 s frame moves the runner 1.4 units, more than the car's depth of
    /// 0.8. A check at the end position alone could therefore jump over the car. The car's offsets
    /// from 6 up to 7.4 span one such step, so the runner's steps land at differing places around
    /// it.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.1f)]
    public void A_car_in_the_path_is_hit_at_any_frame_time_up_to_the_clamp_even_at_boost_speed(float frameTime)
    {
        // The narrowest car, 0.8 deep, at every offset against the runner's steps.
        for (float carZ = 6; carZ < 7.4f; carZ += 0.2f)
        {
            using var r = new RunGame(frameTime: frameTime);
            var gpm = r.Gpm;
            gpm.OnPressAccelerator();
            // Faster than any runner of the roster with its boost.
            gpm.Run.m_fMaxSpeed = 14; gpm.Run.m_fGoSpeed = 9;
            r.Box("ColSide", new Vector3(0, 0.6f, carZ), new Vector3(4, 1.2f, 0.8f));
            r.StepUntil(() => CSystemConfig.stateGame != CSystemConfig.STATE.PLAY, 200);
            Assert.Equal(1, CRunInfo.GetGameOverType());
            // The end has to come at the car itself, not somewhere beyond it.
            Assert.InRange(r.RunnerT.localPosition.Z, carZ - 1, carZ + 1.5f);
        }
    }

    [Fact]
    public void Cars_do_nothing_during_a_boost_and_its_immune_time_but_coins_still_count()
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(0));
        r.Gpm.GameStart();
        // Sets the flag for the immune time, which must switch off cars but not coins.
        CRunInfo.SetIsBoostStop(true);
        r.Box("ColFront", new Vector3(0, 0.5f, 5), new Vector3(3, 1, 1));
        var coin = r.G.Scene.FindWithTag(GameTags.ObjCoinSmall)!;
        coin.transform.localPosition = new Vector3(0, 0, 5);
        r.Step();
        r.RunnerT.localPosition = new Vector3(0, 0, 5);
        r.Step();
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        Assert.Equal(Vector3.One, r.RunnerT.localScale);
        Assert.Equal(1, CSystemConfig.GetCoin());
        // The coin was taken at z 5 and a small one jumps 30 to 50 units ahead, hence 35 to 55.
        Assert.InRange(coin.transform.localPosition.Z, 35f, 55f);
    }

    [Fact]
    public void A_hit_while_a_used_life_is_waiting_is_ignored()
    {
        using var r = new RunGame(character: 3);
        r.Gpm.OnPressAccelerator();
        r.Step();
        r.Gpm.GameOver(1);
        // Undoes whatever the first hit did to the scale, so that a squash seen below could come
        // from the second contact alone.
        r.RunnerT.localScale = Vector3.One;
        r.Box("ColSide", new Vector3(0, 0.5f, 2), new Vector3(3, 1, 1));
        r.RunnerT.localPosition = new Vector3(0, 0, 2);
        r.Step();
        Assert.Equal(Vector3.One, r.RunnerT.localScale);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
    }

    /// <summary>
    /// The credit is the coin's value times the multiplier: a small coin gives 1 x 1 = 1, a large
    /// one 5 x 2 = 10.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1)]
    [InlineData(2f, true, 10)]
    public void Coins_credit_their_value_times_the_event_multiplier_and_jump_ahead(float multiplier, bool large, int expected)
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(0));
        r.Gpm.GameStart();
        CRunInfo.SetEventCoin(multiplier);
        var coin = r.G.Scene.FindWithTag(large ? GameTags.ObjCoinLarge : GameTags.ObjCoinSmall)!;
        coin.transform.localPosition = new Vector3(0, 0, 4);
        r.Step();
        r.RunnerT.localPosition = new Vector3(0, 0, 4);
        r.Step();
        Assert.Equal(expected, CSystemConfig.GetCoin());
        // Large coins alone move this achievement counter.
        Assert.Equal(large ? 1 : 0, CAchievementsInfo.GetAchievementValue(7));
        float ahead = coin.transform.localPosition.Z - 4;
        if (large) Assert.InRange(ahead, 50f, 200f); else Assert.InRange(ahead, 30f, 50f);
        var popup = r.G.Scene.FindWithTag(GameTags.UICoin)!.GetComponent<CUICoinManager>()!;
        // The popup shows the coin's own value without the multiplier, while the label checked
        // next shows the credited total.
        Assert.Equal(large ? "+ 5" : "+ 1", popup.m_uiLabelCoin!.text);
        Assert.Equal(expected.ToString(), r.Gpm.m_uiLabelCoin!.text);
    }

    [Fact]
    public void Caught_by_Mom_the_run_ends_and_both_turn_and_walk_back_past_minus_ten()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        r.Step();
        // Mom stands 0.2 behind the runner's new place, near enough for a catch in the next step.
        r.Mom.transform.localPosition = new Vector3(0, 0, 3);
        r.RunnerT.localPosition = new Vector3(0, 0, 3.2f);
        r.Step();
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        Assert.Equal(0, CRunInfo.GetGameOverType());
        Assert.Equal(2, r.Mom.m_nState);
        Assert.Equal(new Vector3(0, 180, 0), r.RunnerT.localEulerAngles);
        Assert.Equal(0, r.Runner.m_nState);      // turns, waits 0.1 s, then walks
        // Seven frames of 1/60 s make 0.117 s, just past the 0.1 s wait.
        r.Step(7);
        Assert.Equal(1, r.Runner.m_nState);
        float z = r.RunnerT.localPosition.Z;
        r.Step(30);
        // Thirty frames are half a second, so the runner covers 5 units.
        Assert.Equal(z - 5, r.RunnerT.localPosition.Z, 1);   // 10 units a second down the road
        r.StepUntil(() => r.Runner.m_nState == 0 && r.Mom.m_nState == 0, 600);
        Assert.True(r.RunnerT.localPosition.Z < -10);
        Assert.True(r.Mom.transform.localPosition.Z < -10);
        float stop = r.RunnerT.localPosition.Z;
        r.Step(10);
        // Compared exactly: once the state is 0 again the runner must not drift at all.
        Assert.Equal(stop, r.RunnerT.localPosition.Z);
    }

    [Fact]
    public void The_camera_keeps_both_in_the_picture_as_they_walk_back_until_the_result_shows()
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        r.Step(120);
        r.Gpm.OnUpAccelerator();
        r.Step(90);
        var cam = r.Gpm.m_goMainCamera.transform;
        // Taken after 90 frames without the accelerator, so the gap to the camera is the one of a
        // runner that has slowed down. Both figures are the reference for the checks after the
        // catch.
        float runnerAhead = r.RunnerT.localPosition.Z - cam.localPosition.Z, caughtAt = cam.localPosition.Z;
        Assert.True(r.RunnerT.localPosition.Z > 10, "the runner got going");
        r.Mom.transform.localPosition = r.RunnerT.localPosition - new Vector3(0, 0, 0.3f);
        r.Step();
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);

        // Until the result's panels come up, both keep their place in front of the camera (Mom
        // sets off 0.1 s before the runner, so a little nearer to it).
        var result = r.G.Scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        int frames = r.StepUntil(() =>
        {
            Assert.InRange(r.RunnerT.localPosition.Z - cam.localPosition.Z, runnerAhead - 0.5f, runnerAhead + 0.5f);
            // Mom starts 0.3 behind and walks 0.1 s longer at 10 units a second, about 1.3 in all,
            // which the lower limit of 2.2 allows for.
            Assert.InRange(r.Mom.transform.localPosition.Z - cam.localPosition.Z, runnerAhead - 2.2f, runnerAhead + 0.5f);
            return result.m_goButtons.activeSelf;
        }, 120);
        Assert.True(frames > 50, "the result waits its second");

        // The camera goes no further back than the rows still built; the next run puts it back.
        r.StepUntil(() => r.Runner.m_nState == 0, 1200);
        // The runner walks on to beyond -10, but the camera stops WalkBackFollow units behind the
        // place of the catch.
        Assert.Equal(caughtAt - CGamePlayManager.WalkBackFollow, cam.localPosition.Z, 2);
        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.Step();
        Assert.Equal(r.Gpm.m_vecCameraPoz, cam.localPosition);
    }

    [Fact]
    public void Contacts_outside_a_run_are_ignored()
    {
        using var r = new RunGame();
        // The car is put right on the runner's starting place, so they overlap from the first
        // frame while the game is still in READY.
        r.Box("ColFront", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 1));
        r.Step(2);
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        Assert.Equal(Vector3.One, r.RunnerT.localScale);
    }
}
