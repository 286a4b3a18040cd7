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

    /// <summary>Reads every edge a frame can carry, in the step's update.</summary>
    sealed class EdgeProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            if (Input.GetPointerDown()) Seen.Add("pointer down");
            if (Input.GetPointerUp()) Seen.Add("pointer up");
            if (Input.GetKeyDown(Key.Space)) Seen.Add("key down");
            if (Input.GetKeyUp(Key.Space)) Seen.Add("key up");
            if (Input.GetPadDown(PadButton.X)) Seen.Add("pad down");
            if (Input.GetPadUp(PadButton.X)) Seen.Add("pad up");
            if (Input.backPressed) Seen.Add("back");
            if (Input.focusLost) Seen.Add("focus lost");
            if (Input.wheel != 0) Seen.Add("wheel " + Input.wheel);
            if (Input.typedText.Length > 0) Seen.Add("typed " + Input.typedText);
            if (Input.State.QuitRequested) Seen.Add("quit");
        }
    }

    static readonly string[] Edges =
        ["pointer down", "pointer up", "key down", "key up", "pad down", "pad up", "back", "focus lost", "quit", "wheel", "typed"];

    /// <summary>Each edge, in two frames too short for a step (2 3), or in one of them and again
    /// in the frame that steps (2 4).</summary>
    public static TheoryData<string, string> EdgesInFrames()
    {
        var d = new TheoryData<string, string>();
        foreach (var e in Edges) { d.Add(e, "2 3"); d.Add(e, "2 4"); }
        return d;
    }

    static void Edge(InputState s, string edge)
    {
        switch (edge)
        {
            case "pointer down": s.PointerPressed = true; break;
            case "pointer up": s.PointerReleased = true; break;
            case "key down": s.KeyPressed[(int)Key.Space] = true; break;
            case "key up": s.KeyReleased[(int)Key.Space] = true; break;
            case "pad down": s.Pad.Pressed[(int)PadButton.X] = true; break;
            case "pad up": s.Pad.Released[(int)PadButton.X] = true; break;
            case "back": s.BackPressed = true; break;
            case "focus lost": s.FocusLost = true; break;
            case "quit": s.QuitRequested = true; break;
            case "wheel": s.Wheel = 1; break;
            case "typed": s.TypedText.Append('a'); break;
        }
    }

    /// <summary>On a display faster than the step, most frames run none: what happened in them
    /// reaches the next step, once, and is gone after it.</summary>
    [Theory]
    [MemberData(nameof(EdgesInFrames))]
    public void Every_edge_of_a_frame_too_short_for_a_step_reaches_the_next_step_once(string edge, string frames)
    {
        EdgeProbe p = null!;
        using var w = new TestWorld(s => p = s.CreateObject("p").AddComponent<EdgeProbe>());
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = 1 / 180f;
        w.Step(); // frame 1 always steps; 2 and 3 hold none, 4 steps
        var at = frames.Split(' ').Select(int.Parse).ToHashSet();
        for (int f = 2; f <= 4; f++)
            if (at.Contains(f)) w.Backend.Enqueue(s => Edge(s, edge)); else w.Backend.Idle();
        long steps = Time.gameSteps;
        w.Step(2);
        Assert.Equal(steps, Time.gameSteps);
        Assert.Empty(p.Seen);
        w.Step();
        Assert.Equal(steps + 1, Time.gameSteps);
        string seen = edge switch { "wheel" => "wheel 2", "typed" => "typed aa", _ => edge };
        Assert.Equal(new[] { seen }, p.Seen);
        w.Step(9); // three more steps, each after two short frames
        Assert.Equal(steps + 4, Time.gameSteps);
        Assert.Equal(new[] { seen }, p.Seen);
    }

    sealed class SceneSwitcher : Component
    {
        public bool Switch;
        public override void Update() { if (Switch) { Switch = false; gameObject.scene.engine.LoadScene("Next"); } }
    }

    /// <summary>Input reaches each step through the dispatch event, the host says when it is stepping,
    /// the pad's B is the back key (with Escape too), and a scene asked for in a step replaces the
    /// current one after it: the frame's remaining steps are dropped.</summary>
    [Fact]
    public void Each_step_dispatches_input_and_a_new_scene_waits_for_the_next_frame()
    {
        Counter? next = null;
        SceneSwitcher? sw = null;
        bool? stepping = null;
        using var w = new TestWorld(s => sw = s.CreateObject("sw").AddComponent<SceneSwitcher>());
        w.Engine.RegisterScene("Next", s => next = s.CreateObject("n").AddComponent<Counter>());
        w.Engine.FixedStep = 1 / 60f;
        w.Backend.FrameTime = 1 / 20f;
        int dispatched = 0;
        w.Engine.InputDispatched += () => { dispatched++; stepping = w.Engine.IsStepping; };
        w.Step();
        Assert.Equal(3, dispatched);
        Assert.True(stepping);
        Assert.False(w.Engine.IsStepping);

        var backs = new List<bool>();
        w.Engine.InputDispatched += () => backs.Add(Input.backPressed);
        w.Backend.PadDown(PadButton.B);
        w.Step();
        w.Backend.Enqueue(s => { s.BackPressed = true; s.Pad.Pressed[(int)PadButton.B] = true; });
        w.Step();
        Assert.Equal([true, false, false, true, false, false], backs);

        sw!.Switch = true;
        w.Step();
        Assert.NotNull(next);
        Assert.Equal(0, next!.Updates); // built at once, stepped from the next frame
        w.Step();
        Assert.Equal(3, next.Updates);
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
