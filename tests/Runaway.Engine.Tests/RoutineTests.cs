/*
 * Drives coroutines through a TestWorld one frame at a time to pin down when they start, resume,
 * wait and stop. Most tests take a world and a Host from Make, start iterators on the host, move
 * on with Step, and compare the list the iterators write to, whose order shows the order of
 * execution. The first segment of a routine runs inside StartCoroutine, so entries appear before
 * the next Step. Time is static and shared, so a test that changes timeScale sets it back to 1.
 */
using System.Collections;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component { }

    /// <summary>
    /// The host is created in the callback given to the world and captured in h, so h is only
    /// usable once that callback has run. One frame is stepped before returning, so tests start on
    /// a world already running.
    /// </summary>
    static (TestWorld w, Host h) Make()
    {
        Host? h = null;
        var w = new TestWorld(s => h = s.CreateObject("H").AddComponent<Host>());
        w.Step();
        return (w, h!);
    }

    /// <summary>
    /// Logs an entry and then waits a frame, n times over. With id "a" and n = 2, a0 is logged at
    /// the start, a1 in the next frame, and the routine ends in the frame after that.
    /// </summary>
    static IEnumerator Steps(List<string> log, string id, int n)
    {
        for (int i = 0; i < n; i++) { log.Add($"{id}{i}"); yield return null; }
    }

    [Fact]
    public void The_first_segment_runs_at_once_and_stop_by_name_stops_every_copy()
    {
        var (w, h) = Make();
        // A variable taken from a tuple cannot be declared with using, so this second one disposes
        // the world when the test ends.
        using var _ = w;
        var log = new List<string>();
        h.StartCoroutine("Go", Steps(log, "a", 10));
        h.StartCoroutine("Go", Steps(log, "b", 10));
        h.StartCoroutine("Other", Steps(log, "c", 10));
        Assert.Equal(new[] { "a0", "b0", "c0" }, log);
        Assert.True(h.IsRoutineRunning("Go"));
        w.Step();
        Assert.Equal(new[] { "a0", "b0", "c0", "a1", "b1", "c1" }, log);
        // Both routines named "Go" must end here, while "Other" goes on to log c2 in the next
        // step.
        h.StopCoroutine("Go");
        Assert.False(h.IsRoutineRunning("Go"));
        w.Step();
        Assert.Equal("c2", log[^1]);
        Assert.DoesNotContain("a2", log);
    }

    /// <summary>
    /// Starts its routine from inside Update, where the same frame still has its routine step ahead
    /// of it.
    /// </summary>
    sealed class Starter : Component
    {
        public readonly List<string> Log = new();
        public bool StartNow;
        IEnumerator Frames()
        {
            while (true) { Log.Add($"f{Time.frameCount}"); yield return null; }
        }
        public override void Update()
        {
            if (!StartNow) return;
            // Cleared before the start, so that later frames do not start a second copy.
            StartNow = false;
            Log.Add($"start f{Time.frameCount}");
            StartCoroutine("Frames", Frames());
        }
    }

    [Fact]
    public void A_routine_started_during_an_update_resumes_in_the_next_frame_not_in_the_same_one()
    {
        Starter? st = null;
        using var w = new TestWorld(s => st = s.CreateObject("S").AddComponent<Starter>());
        w.Step();
        st!.StartNow = true;
        w.Step();
        // Step leaves frameCount at the frame just run, which is the one the routine started in. A
        // routine resumed in that same frame would log f{f} twice.
        long f = Time.frameCount;
        w.Step(2);
        Assert.Equal(new[] { $"start f{f}", $"f{f}", $"f{f + 1}", $"f{f + 2}" }, st.Log);
    }

    /// <summary>Every wait but the end of the frame ends in step 5, before the frame is drawn.</summary>
    [Theory]
    [InlineData("next frame")]
    [InlineData("seconds")]
    [InlineData("real seconds")]
    [InlineData("condition")]
    [InlineData("routine")]
    public void Waits_end_before_the_end_of_the_frame(string wait)
    {
        var (w, h) = Make();
        using var _ = w;
        var log = new List<string>();
        // Logs one entry per frame once the frame's end is reached, as a mark to compare the other
        // wait with.
        IEnumerator EndOfFrames() { while (true) { yield return Wait.EndOfFrame; log.Add($"eof{Time.frameCount}"); } }
        IEnumerator Short() { yield return null; }
        bool go = false;
        IEnumerator Waiter()
        {
            yield return wait switch
            {
                "next frame" => null,
                "seconds" => new WaitForSeconds(0.01f),
                "real seconds" => new WaitForSecondsRealtime(0.01f),
                "condition" => new WaitUntil(() => go),
                _ => h.StartCoroutine(Short()),
            };
            log.Add($"done{Time.frameCount}");
        }
        h.StartCoroutine("Eof", EndOfFrames());
        h.StartCoroutine("Waiter", Waiter());
        // Raised only after the waiter has started, so the condition is false when its wait
        // begins.
        go = true;
        w.Step(3);
        int done = log.FindIndex(l => l.StartsWith("done"));
        Assert.True(done >= 0, string.Join(" ", log));
        // Cutting off "done" leaves the frame number: "done7" must be followed at once by "eof7".
        // A wait that ended after the end of its frame would be followed by "eof8".
        Assert.Equal("eof" + log[done][4..], log[done + 1]); // its own frame's end comes after it
    }

    [Fact]
    public void Stopping_a_routine_stops_the_one_it_waits_on_and_one_just_started_never_resumes()
    {
        var (w, h) = Make();
        using var _ = w;
        var other = w.Scene.CreateObject("Other").AddComponent<Host>();
        var log = new List<string>();
        // The yielded iterator runs as a nested routine and begins at once: n0 is logged by the
        // start, n1 by the single step before the stop.
        IEnumerator Outer() { yield return Steps(log, "n", 10); log.Add("outer"); }
        var outer = h.StartCoroutine("Outer", Outer());
        // Logs to a list of its own to stay out of the comparison. It runs out during the last
        // three steps, so the final count covers a finished routine as well as stopped ones.
        h.StartCoroutine("Long", Steps(new List<string>(), "l", 3));
        w.Step();
        Assert.True(h.IsRoutineRunning("Long"));
        // Names are looked up per component: another Host in the same scene does not see this
        // one's routines.
        Assert.False(other.IsRoutineRunning("Long"));
        outer.Stop(); // through its handle: the nested one has no name of its own to be stopped by
        h.StartCoroutine("Fresh", Steps(log, "f", 10));
        Assert.True(h.IsRoutineRunning("Fresh"));
        Assert.False(other.IsRoutineRunning("Fresh"));
        Assert.False(h.IsRoutineRunning("Missing"));
        h.StopCoroutine("Fresh"); // stopped before its first walk
        Assert.False(h.IsRoutineRunning("Fresh"));
        w.Step(3);
        Assert.Equal(["n0", "n1", "f0"], log);
        Assert.Equal(0, w.Scene.Routines.Count); // finished and stopped ones leave the lists
    }

    static IEnumerator WaitThenMark(List<string> log, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        log.Add($"t={Time.time:0.000}");
    }

    [Fact]
    public void Seconds_end_in_the_first_frame_that_reaches_them_and_freeze_at_time_scale_zero()
    {
        var (w, h) = Make();
        using var _ = w;
        // At 0.1 s a frame, a wait of 0.25 s is still open after two frames (0.2 s) and ends in
        // the third (0.3 s).
        w.Backend.FrameTime = 0.1f;
        var log = new List<string>();
        double start = Time.time;
        h.StartCoroutine("W", WaitThenMark(log, 0.25f));
        w.Step(2);
        Assert.Empty(log);
        w.Step();                        // 0.3 s reached 0.25 s
        Assert.Single(log);
        Assert.Equal(start + 0.3, Time.time, 4);

        log.Clear();
        h.StartCoroutine("W", WaitThenMark(log, 0.2f));
        Time.timeScale = 0;
        w.Step(10);
        Assert.Empty(log);               // paused game time does not elapse
        Time.timeScale = 1;
        // Two frames of 0.1 s must be enough for a 0.2 s wait, so reaching the time exactly counts
        // as its end, and the ten paused frames add nothing.
        w.Step(2);
        Assert.Single(log);
    }

    [Fact]
    public void Real_time_waits_run_out_while_game_time_stands_still()
    {
        var (w, h) = Make();
        using var _ = w;
        w.Backend.FrameTime = 0.1f;
        var log = new List<string>();
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.25f); log.Add("real"); }
        IEnumerator Game() { yield return new WaitForSeconds(0.25f); log.Add("game"); }
        Time.timeScale = 0;
        // The time scale outlives the test, so it is restored even when an assertion fails.
        try
        {
            h.StartCoroutine(Real());
            h.StartCoroutine(Game());
            w.Step(2);
            Assert.Empty(log);
            w.Step();                        // 0.3 s of real time
            Assert.Equal(["real"], log);
            // Two more seconds of real time, eight times the length of the game wait, must not end
            // it.
            w.Step(20);
            Assert.Equal(["real"], log);     // game time stays frozen
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void Waits_for_conditions_and_other_routines()
    {
        var (w, h) = Make();
        using var _ = w;
        bool flag = false;
        var log = new List<string>();
        IEnumerator Cond() { yield return new WaitUntil(() => flag); log.Add("cond"); }
        IEnumerator Inner() { yield return null; yield return null; log.Add("inner"); }
        // Waits through the handle of a routine started separately, whereas Nested yields the
        // iterator itself. Both must go on only after Inner has finished.
        IEnumerator Outer() { yield return h.StartCoroutine(Inner()); log.Add("outer"); }
        IEnumerator Nested() { yield return Inner(); log.Add("nested"); }
        h.StartCoroutine("C", Cond());
        h.StartCoroutine("O", Outer());
        w.Step(3);
        Assert.Equal(new[] { "inner", "outer" }, log);
        flag = true;
        w.Step();
        Assert.Equal("cond", log[^1]);
        log.Clear();
        h.StartCoroutine("N", Nested());
        w.Step(3);
        Assert.Equal(new[] { "inner", "nested" }, log);
    }

    [Fact]
    public void A_routine_stops_with_its_object_and_cannot_start_on_an_inactive_one()
    {
        var (w, h) = Make();
        using var _ = w;
        var log = new List<string>();
        h.StartCoroutine("S", Steps(log, "s", 100));
        // s0 was already logged by the start, so deactivating the object before any step leaves it
        // as the only entry.
        h.gameObject.SetActive(false);
        w.Step(3);
        Assert.Equal(new[] { "s0" }, log);
        // Starting on an inactive object still returns a handle, but one that is already done, and
        // not even the first segment runs: there is no t0.
        var r = h.StartCoroutine("S", Steps(log, "t", 5));
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "s0" }, log);
    }

    [Fact]
    public void Waiting_for_the_next_frame_or_the_end_of_the_frame_allocates_nothing()
    {
        var (w, h) = Make();
        using var _ = w;
        IEnumerator Loop() { while (true) { yield return null; yield return Wait.EndOfFrame; } }
        for (int i = 0; i < 100; i++) h.StartCoroutine("L", Loop());
        // Lets one-off allocations, such as those of starting the routines and of first calls,
        // happen before the count is taken.
        w.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
