/*
 * Checks how the engine turns frames of uneven length into game steps of one sixtieth of a second.
 * Each test builds a small world holding a counting component, sets FixedStep and, in all but the
 * pause test, the backend's frame time, then steps whole frames and compares counts. Time's step
 * counter and time scale are static and outlive a test's world, so tests compare differences in
 * the counter and put the scale back.
 */
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class FixedStepTests
{
    /// <summary>
    /// Update runs once per step, not per frame, so these counts show how many steps saw the key.
    /// </summary>
    sealed class Counter : Component
    {
        public int Updates, KeyDowns, Held;
        public float GameTime;
        public override void Update()
        {
            Updates++;
            GameTime += Time.deltaTime;
            if (Input.GetKeyDown(Key.Space)) KeyDowns++;
            if (Input.GetKey(Key.Space)) Held++;
        }
    }

    [Theory]
    // frame time, frames: steps run, frames drawn
    [InlineData(1 / 60f, 60, 60)]
    [InlineData(1 / 30f, 30, 60)]        // two steps a frame
    [InlineData(1 / 144f, 144, 60)]      // a fast window: steps in some frames only
    [InlineData(0.25f, 10, 60)]          // a stall: clamped to 0.1 s, six steps at most
    public void Every_step_is_one_sixtieth_of_game_time_and_each_frame_draws_once(float frameTime, int frames, int steps)
    {
        Counter c = null!;
        using var w = new TestWorld(s => c = s.CreateObject("c").AddComponent<Counter>());
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = frameTime;
        int drawnBefore = w.Backend.FramesRendered;
        long stepsBefore = Time.gameSteps;
        w.Step(frames);
        Assert.Equal(frames, w.Backend.FramesRendered - drawnBefore);
        // One step either way is allowed, since 1/144 s frames need not add up to a whole step at
        // the last frame.
        Assert.InRange(Time.gameSteps - stepsBefore, steps - 1, steps + 1);
        Assert.Equal(1 / 60f, Time.deltaTime);
        Assert.Equal(c.Updates / 60f, c.GameTime, 3);
    }

    [Fact]
    public void The_first_frame_steps_and_draws_the_scene_though_no_time_came_before_it()
    {
        // A window's first frame reports no time: showing it without a step would show an empty
        // picture before the scene's first one.
        Counter c = null!;
        using var w = new TestWorld(s =>
        {
            c = s.CreateObject("c").AddComponent<Counter>();
            // Gives the first frame something to draw, so an empty UI draw list would mean it was
            // shown before the scene stepped.
            s.CreateObject("r").AddComponent<UIRectangle>();
        });
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = 0;
        w.Step();
        Assert.Equal(1, c.Updates);
        Assert.Single(w.Engine.DrawList.Ui);
        w.Step(3);
        Assert.Equal(1, c.Updates); // later frames without time still wait for a step's worth
    }

    [Fact]
    public void A_frame_of_several_steps_sees_a_press_once_and_a_held_key_in_every_step()
    {
        Counter c = null!;
        using var w = new TestWorld(s => c = s.CreateObject("c").AddComponent<Counter>());
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = 1 / 20f;
        // Uses up the first frame, which steps even without time; from here 1/20 s gives three
        // steps.
        w.Step();
        int before = c.Updates;
        w.Backend.KeyDown(Key.Space);
        w.Step();
        Assert.Equal(3, c.Updates - before);
        Assert.Equal(1, c.KeyDowns);
        Assert.Equal(3, c.Held);
    }

    [Fact]
    public void A_press_in_a_frame_too_short_for_a_step_reaches_the_next_step()
    {
        Counter c = null!;
        using var w = new TestWorld(s => c = s.CreateObject("c").AddComponent<Counter>());
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = 1 / 200f;
        w.Step();
        int before = c.Updates;
        w.Backend.KeyDown(Key.Space);
        w.Step();
        // Four frames of 5 ms make 20 ms: enough for one 16.7 ms step, too little for two. The
        // press must wait until that step.
        w.Step(3);
        Assert.Equal(1, c.Updates - before);
        Assert.Equal(1, c.KeyDowns);
    }

    [Fact]
    public void Paused_steps_run_but_do_not_count_as_game_steps()
    {
        using var w = new TestWorld(s => s.CreateObject("c").AddComponent<Counter>());
        w.Engine.FixedStep = 1 / 60f;
        long before = Time.gameSteps;
        Time.timeScale = 0;
        // The finally restores the shared scale even when a step throws; otherwise later tests
        // would run paused.
        try { w.Step(5); }
        finally { Time.timeScale = 1; }
        Assert.Equal(before, Time.gameSteps);
        w.Step(2);
        Assert.Equal(before + 2, Time.gameSteps);
    }
}
