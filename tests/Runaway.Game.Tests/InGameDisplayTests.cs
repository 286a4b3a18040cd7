/*
 * Checks what a player sees and presses during a run: hearts, pause, accelerator and brake, the
 * pop-ups for points and coins, and the way to the result and back. Each test builds a RunGame,
 * acts through the backend's input or directly on the managers, steps frames and reads the state.
 * The runner's nState serves as the common measure of the accelerator: 1 just after a press, 2
 * once it has been held a while, 3 after release. Pop-ups leave the screen by being moved to 9999,
 * so their positions are checked.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class InGameDisplayTests
{
    static CUIInGameManager Screen(RunGame r) => r.G.Scene.FindWithTag(GameTags.UIInGame)!.GetComponent<CUIInGameManager>()!;
    static CUICoinManager CoinPopup(RunGame r) => r.G.Scene.FindWithTag(GameTags.UICoin)!.GetComponent<CUICoinManager>()!;

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(4, 5)]
    [InlineData(9, 5)]
    public void The_hearts_show_one_more_than_the_spare_lives_up_to_five(int lives, int hearts)
    {
        using var r = new RunGame();
        Screen(r).UpdateUILife(lives);
        // Hearts are lives plus one, held at five: 2 lives light 3 hearts, and 9 would ask for 10
        // but light 5.
        Assert.Equal(hearts, Screen(r).m_goLife.Count(h => h!.activeSelf));
    }

    [Fact]
    public void Pause_freezes_everything_that_moves_with_game_time_and_resume_restores_a_scale_of_one()
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        r.Step(30);
        var screen = Screen(r);
        r.G.Tap("UIRoot/UIInGame/Pause/BtnPause");
        Assert.Equal(0f, Time.timeScale);
        Assert.True(screen.m_goPlay!.activeSelf);
        Assert.False(screen.m_goPause!.activeSelf);
        // Both positions are noted after the pause has begun, so any later difference would be
        // movement during the pause.
        float runner = r.RunnerT.localPosition.Z, mom = r.Mom.transform.localPosition.Z;
        // A coin pop-up started while paused must wait too: after 120 frames it is still in state
        // 1 at its starting height of -150.
        CoinPopup(r).GetCoin(5);
        r.Step(120);
        Assert.Equal(runner, r.RunnerT.localPosition.Z);
        Assert.Equal(mom, r.Mom.transform.localPosition.Z);
        Assert.Equal(1, CoinPopup(r).m_nState);
        Assert.Equal(-150f, CoinPopup(r).transform.localPosition.Y);
        r.G.Tap("UIRoot/UIInGame/Play/BtnPlay");
        Assert.Equal(1f, Time.timeScale);
        r.Step(10);
        Assert.True(r.RunnerT.localPosition.Z > runner);
    }

    [Fact]
    public void P_pauses_and_resumes_and_losing_the_focus_pauses_and_lets_go_of_the_accelerator()
    {
        using var r = new RunGame();
        r.G.Backend.KeyDown(Key.Space);
        r.Step();
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        Assert.Equal(1, r.Gpm.Run.nState);
        // Space is still held while P is pressed, so the pause comes in the middle of
        // acceleration.
        r.G.Backend.KeyDown(Key.P);
        r.Step();
        Assert.Equal(0f, Time.timeScale);
        // Release and new press arrive without a frame between them, and the second press must
        // still count and resume the run.
        r.G.Backend.KeyUp(Key.P);
        r.G.Backend.KeyDown(Key.P);
        r.Step(2);
        Assert.Equal(1f, Time.timeScale);
        r.G.Backend.LoseFocus();
        r.Step();
        Assert.Equal(0f, Time.timeScale);
        // Space was never let go on the backend, so state 3 here comes from the lost focus alone.
        Assert.Equal(3, r.Gpm.Run.nState);
    }

    [Fact]
    public void Space_holds_the_accelerator_and_B_presses_the_brake_while_it_is_up()
    {
        using var r = new RunGame();
        r.Gpm.Run.m_nBreakCnt = 2;
        r.Gpm.m_goBtnBreak!.SetActive(true);
        r.G.Backend.KeyDown(Key.Up);
        r.Step(20);
        Assert.Equal(2, r.Gpm.Run.nState);
        r.G.Backend.KeyDown(Key.B);
        r.Step();
        // One press uses up one brake and sets the flag while the accelerator is still held;
        // letting the accelerator go clears the flag again.
        Assert.Equal(1, r.Gpm.Run.m_nBreakCnt);
        Assert.True(r.Gpm.Run.m_bBreak);
        r.G.Backend.KeyUp(Key.Up);
        r.Step();
        Assert.False(r.Gpm.Run.m_bBreak);
        r.G.Backend.KeyDown(Key.Space);
        r.Step(2);
        // A new press after braking starts over from state 1 and does not return straight to 2.
        Assert.Equal(1, r.Gpm.Run.nState);
        r.G.Backend.KeyUp(Key.Space);
        r.Step();
        Assert.Equal(3, r.Gpm.Run.nState);
    }

    [Fact]
    public void The_brake_button_brakes_on_press()
    {
        using var r = new RunGame();
        r.Gpm.Run.m_nBreakCnt = 1;
        r.Gpm.m_goBtnBreak!.SetActive(true);
        r.Gpm.OnPressAccelerator();
        r.Step(20);
        var w = r.G.Object("UIRoot/UIInGame/BtnBreak").GetComponent<UIWidget>()!.drawnRect;
        // The pointer goes down and is not lifted, so a brake that waited for a full click would
        // leave the count at 1.
        r.G.Backend.PointerDown(new Vector2(w.X + w.W / 2, w.Y + w.H / 2));
        r.Step();
        Assert.Equal(0, r.Gpm.Run.m_nBreakCnt);
        Assert.Equal(0f, r.Gpm.Run.m_fAcceleration);
    }

    [Fact]
    public void The_accelerator_button_runs_while_held_and_coasts_when_let_go()
    {
        using var r = new RunGame();
        // A frame has to be drawn first, because the button's place is taken from its last drawn
        // rectangle.
        r.Step();
        var w = r.G.Object("UIRoot/UICommonInGame/BtnAccelerator").GetComponent<UIWidget>()!.drawnRect;
        var at = new Vector2(w.X + w.W / 2, w.Y + w.H / 2);
        r.G.Backend.PointerDown(at);
        r.Step(30);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        Assert.NotEqual(0, r.Gpm.Run.nState);
        r.G.Backend.PointerUp(at);
        // One frame after the pointer lifts, the runner is coasting in state 3.
        r.Step();
        Assert.Equal(3, r.Gpm.Run.nState);
    }

    [Fact]
    public void Bonus_points_pop_up_for_one_and_a_half_seconds_counted_from_the_first_call()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        var screen = Screen(r);
        screen.GetPoint(100);
        Assert.Equal(Vector3.Zero, screen.m_goAddPoint!.transform.localPosition);
        r.Step(60);
        screen.GetPoint(200);
        Assert.Equal("+ 200", screen.m_uiLabelAddPoint!.text);
        // 60 and 32 frames make 92, just past the 90 of one and a half seconds from the first
        // call. Counted from the second call the pop-up would stay until frame 150, so finding it
        // parked here shows that the later call changed the text and not the timer.
        r.Step(32);
        Assert.Equal(new Vector3(9999, 9999, 0), screen.m_goAddPoint.transform.localPosition);
    }

    [Fact]
    public void The_coin_pop_up_rises_holds_a_second_restarts_on_a_new_pick_up_and_goes_when_the_run_ends()
    {
        using var r = new RunGame();
        r.Gpm.GameStart();
        r.Step();
        var pop = CoinPopup(r);
        pop.GetCoin(1);
        Assert.Equal(new Vector3(-60, -150, 0), pop.transform.localPosition);
        r.Step(12);                               // 0.2 s: risen to -100 and holding
        Assert.Equal(2, pop.m_nState);
        // A new pick-up during the hold changes the text and starts the movement over from -150.
        pop.GetCoin(5);
        Assert.Equal("+ 5", pop.m_uiLabelCoin!.text);
        Assert.Equal(1, pop.m_nState);
        Assert.Equal(-150f, pop.transform.localPosition.Y);
        // 12 frames for the rise and 61 for the one-second hold bring the restarted pop-up to its
        // end.
        r.Step(12 + 61);
        Assert.Equal(0, pop.m_nState);
        pop.GetCoin(1);
        r.Step(2);
        r.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        r.G.Scene.FindWithTag(GameTags.UIInGame)!.SetActive(true);   // even if the pop-up were still drawn
        r.Step();
        Assert.Equal(0, pop.m_nState);
        Assert.Equal(9999f, pop.transform.localPosition.X);
    }

    [Fact]
    public void The_tip_bubble_pulses_between_95_and_105_percent()
    {
        using var r = new RunGame();
        var tip = r.Gpm.m_goBtnAccelerator!.transform;
        // The starting values lie outside the pulse on either side, so the first frame replaces
        // both.
        float lo = 9, hi = 0;
        for (int i = 0; i < 60 * 3; i++) { r.Step(); lo = MathF.Min(lo, tip.localScale.X); hi = MathF.Max(hi, tip.localScale.X); }
        // Three seconds of frames must reach both ends of the pulse; the bounds let the scale pass
        // 1.05 or 0.95 by at most 0.004.
        Assert.InRange(hi, 1.049f, 1.054f);
        Assert.InRange(lo, 0.946f, 0.951f);
    }

    [Fact]
    public void A_run_shows_the_run_screen_and_its_end_the_score_with_a_way_back_to_the_ready_screen()
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        Assert.True(r.G.Object("UIRoot/UIInGame").activeSelf);
        Assert.True(r.G.Object("UIRoot/UICommonInGame").activeSelf);
        r.Step(120);
        r.Gpm.GameOver(0);
        // The result fills in once the snapshot of the run has been taken and a second has passed.
        r.Step(70);
        Assert.Equal(r.Gpm.Run.m_nScore.ToString(), r.G.Object("UIRoot/UIGameOver/Score").GetComponent<UILabel>()!.text);
        // The finished run has been added to the play count once.
        Assert.Equal(1, CSystemConfig.GetTotlaPlayCnt());
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnRetry");
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        // Retry has to put both runners back on their marks as well as change the state: the
        // player at 0 and the pursuer at -10.
        Assert.Equal(0f, r.RunnerT.localPosition.Z);
        Assert.Equal(-10f, r.Mom.transform.localPosition.Z);
    }
}
