/*
 * Checks the order of engine callbacks by letting small probe components append a line to one
 * static list, Record, and comparing that list with the expected sequence. A test builds its scene
 * in the TestWorld callback, advances frames with Step, and reads the lines through Take or
 * straight from Record. Building a world already writes lines, so the tests that record clear the
 * list before they create one. Sharing a static list works because xUnit runs the tests of one
 * class one after another. The last test uses no probe and reads the Time values instead.
 */
using System.Collections;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

/// <summary>The lifecycle and frame order written on EngineHost, call by call.</summary>
public class FrameOrderTests
{
    static readonly List<string> Record = new();

    /// <summary>Writes down every call the engine makes on it.</summary>
    sealed class Recorder : Component, IUIPointerHandler
    {
        /// <summary>
        /// Prefixes every line, so it has to be set before the first callback; the tests set it in
        /// the initializer, ahead of AddComponent.
        /// </summary>
        public string Id = "";
        public bool Throws;
        public bool WithRoutine;
        void Add(string what) => Record.Add($"{Id}.{what}");

        public override void Awake() => Add("Awake");
        /// <summary>
        /// The line is written before the throw, so a failing call still shows up in the record.
        /// OnDisable does the same.
        /// </summary>
        public override void OnEnable() { Add("OnEnable"); if (Throws) throw new InvalidOperationException("enable"); }
        public override void Start()
        {
            Add("Start");
            // The body runs inside this call up to its first yield, which puts R0 right after
            // Start and before the next component's Start.
            if (WithRoutine) StartCoroutine("R", Body());
        }
        public override void Update() => Add("Update");
        public override void OnDisable() { Add("OnDisable"); if (Throws) throw new InvalidOperationException("disable"); }
        public override void OnDestroy() => Add("OnDestroy");
        public override void OnTriggerEnter(BoxCollider other) => Add($"Enter({other.tag})");
        public override void OnTriggerExit(BoxCollider other) => Add($"Exit({other.tag})");
        public void OnPress(bool pressed) => Add(pressed ? "Press" : "Release");
        public void OnClick() => Add("Click");

        /// <summary>
        /// The waits alternate so that two frames show both resume points: R0 and R1 fall in the
        /// first frame, at start and at its end, R2 and R3 in the second, after the updates and at
        /// its end.
        /// </summary>
        IEnumerator Body()
        {
            Add("R0");
            yield return Wait.EndOfFrame;
            Add("R1");
            yield return null;
            Add("R2");
            yield return Wait.EndOfFrame;
            Add("R3");
        }
    }

    sealed class WorldDrawer : Component, IWorldDrawable
    {
        /// <summary>
        /// Leaves the draw list untouched; only the moment of the call matters, relative to the
        /// "ui" line of UiMark.
        /// </summary>
        public void CollectDraw(DrawList list) => Record.Add("world");
    }

    sealed class UiMark : UIWidget
    {
        internal override void Emit(DrawList list) => Record.Add("ui");
    }

    /// <summary>
    /// Copies before clearing, so the returned array stays intact while the list fills again. Each
    /// comparison then covers just the calls since the previous Take.
    /// </summary>
    static string[] Take()
    {
        var r = Record.ToArray();
        Record.Clear();
        return r;
    }

    [Fact]
    public void Every_call_of_a_components_life_comes_in_the_documented_order()
    {
        Record.Clear();
        Scene? scene = null;
        GameObject? a = null, car = null, late = null;
        using var w = new TestWorld(s =>
        {
            scene = s;
            s.CreateObject("Cam").AddComponent<Camera>();
            a = s.CreateObject("A");
            a.AddComponent(new Recorder { Id = "a", WithRoutine = true });
            // This box and the car's both sit at the default position, so they touch in the first
            // frame. Only this object has a Recorder, so the contact is written once, with the
            // car's tag.
            a.AddComponent<BoxCollider>().isTrigger = true;
            car = s.CreateObject("Car", tag: "Car");
            car.AddComponent<BoxCollider>();
            s.CreateObject("D").AddComponent<WorldDrawer>();
            var btn = s.CreateObject("Btn");
            // The size gives the button an area around the origin for the later tap at zero to
            // hit.
            btn.AddComponent(new UiMark { width = 200, height = 100 });
            btn.AddComponent<UIButton>();
            btn.AddComponent(new Recorder { Id = "btn" });
            late = s.CreateObject("Late");
            late.AddComponent(new Recorder { Id = "late" });
            // Switched off after its Recorder was added, yet the set-up list holds late.Awake with
            // neither OnEnable nor OnDisable. While a scene is being built, enabling therefore
            // depends on the state the builder leaves, not on the state at AddComponent.
            late.SetActive(false);
        });
        w.Engine.RegisterScene("Next", _ => Record.Add("Next built"));

        // Set-up, while the scene is built: every Awake, OnEnable only for the active.
        Assert.Equal(["a.Awake", "a.OnEnable", "btn.Awake", "btn.OnEnable", "late.Awake"], Take());

        w.Step();
        // Steps 1 and 5 write nothing here: no input came, and the routine is waiting for the end
        // of the frame, not for the next one.
        Assert.Equal([
            "a.Start", "a.R0", "btn.Start",     // 2: start; a routine runs up to its first wait at once
            "a.Enter(Car)",                     // 3: trigger contacts
            "a.Update", "btn.Update",           // 4: updates in scene order
            "world", "ui",                      // 6: the world, then the interface over it
            "a.R1",                             // 7: end of the frame
        ], Take());

        late!.SetActive(true);                  // OnEnable inside the call
        // Far enough that the boxes no longer touch, but the exit is written only when the next
        // step looks at contacts.
        car!.transform.localPosition = new Vector3(50, 0, 0);
        // Only queues the input; the Take below shows that no button call happens before the step.
        w.Backend.Tap(Vector2.Zero);
        Assert.Equal(["late.OnEnable"], Take());
        w.Step();
        Assert.Equal([
            "btn.Press", "btn.Release", "btn.Click",   // 1: the button hears the pointer first
            "late.Start",                               // 2
            "a.Exit(Car)",                              // 3
            "a.Update", "btn.Update", "late.Update",    // 4
            "a.R2",                                     // 5: waited for the next frame
            "world", "ui",                              // 6
            "a.R3",                                     // 7
        ], Take());

        scene!.Destroy(a!);                     // at once: disabled, then destroyed
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Take());
        w.Engine.LoadScene("Next");             // waits for the end of the frame
        w.Step();
        // The old scene still gets a whole frame of updates and drawing before it is torn down,
        // and the new one is built last. Nothing of "a" appears, since it was destroyed before the
        // step.
        Assert.Equal([
            "btn.Update", "late.Update", "world", "ui",
            "btn.OnDisable", "btn.OnDestroy", "late.OnDisable", "late.OnDestroy",  // the old scene goes
            "Next built",
        ], Take());
        w.Step(2);
        Assert.Empty(Take());                   // built once
        Assert.Equal("Next", w.Engine.Scene!.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_switched_off_before_its_first_frame_starts_only_once_it_is_on(bool byObject)
    {
        Record.Clear();
        Recorder? r = null;
        using var w = new TestWorld(s => r = s.CreateObject("A").AddComponent(new Recorder { Id = "a" }) as Recorder);
        // Both switches must behave alike: OnDisable comes at once, and the three steps that
        // follow bring neither Start nor Update.
        if (byObject) r!.gameObject.SetActive(false); else r!.enabled = false;
        w.Step(3);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], Take());
        if (byObject) r.gameObject.SetActive(true); else r.enabled = true;
        w.Step(2);
        // Two steps give one Start and two Updates: the delayed Start runs in the first of them,
        // ahead of that frame's Update.
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.Update"], Take());
    }

    [Fact]
    public void Destroying_an_object_calls_OnDestroy_once_for_it_and_its_children_first()
    {
        Record.Clear();
        GameObject? parent = null; Scene? scene = null;
        using var w = new TestWorld(s =>
        {
            scene = s;
            parent = s.CreateObject("P");
            parent.AddComponent(new Recorder { Id = "p" });
            s.CreateObject("C", parent.transform).AddComponent(new Recorder { Id = "c" });
        });
        w.Step();
        // Drops the set-up and first-frame lines, so that the list below holds nothing but the
        // destruction.
        Take();
        scene!.Destroy(parent!);
        // The second call on an already destroyed object must add no lines, and neither may the
        // step after it.
        scene.Destroy(parent!);
        w.Step();
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], Take());
        Assert.Null(scene.Find("P"));
        Assert.Null(scene.Find("C"));
        // After the frame they are gone from the scene's lists, not only marked.
        Assert.Empty(scene.objects);
        Assert.Equal(0, scene.componentCount);
    }

    [Fact]
    public void The_scene_keeps_each_component_once_and_lets_go_of_destroyed_widgets_and_boxes()
    {
        Record.Clear();
        Scene? scene = null;
        GameObject? old = null;
        using var w = new TestWorld(s =>
        {
            scene = s;
            old = s.CreateObject("A");
            s.CreateObject("B", old.transform).AddComponent<UIRectangle>();
            old.AddComponent<BoxCollider>();
            old.AddComponent(new Recorder { Id = "a" });
        });
        w.Step(3);
        // The three are the UIRectangle, the BoxCollider and the Recorder; the count must not grow
        // with the frames stepped.
        Assert.Equal(3, scene!.componentCount);
        Assert.NotNull(scene.FindComponent<Recorder>());
        scene.Destroy(old!);
        Assert.Null(scene.Find("A/B")); // marked at once, though still listed until the frame ends
        // Takes the same path while the destroyed pair is still listed, so Find has to pass over
        // the marked objects to return the new child.
        var fresh = scene.CreateObject("A");
        var freshChild = scene.CreateObject("B", fresh.transform);
        Assert.Same(freshChild, scene.Find("A/B"));
        w.Step();
        Assert.Empty(scene.Widgets);
        Assert.Empty(scene.activeColliders);
        // The new A and B carry no components, so the count falls from 3 to 0 although two objects
        // live on.
        Assert.Equal(0, scene.componentCount);
        Assert.Null(scene.FindComponent<Recorder>());
    }

    [Fact]
    public void Closing_the_host_destroys_the_scene()
    {
        Record.Clear();
        // Held without using, because Dispose is the call under test.
        var w = new TestWorld(s => s.CreateObject("A").AddComponent(new Recorder { Id = "a" }));
        w.Step();
        Take();
        w.Dispose();
        Assert.Equal(["a.OnDisable", "a.OnDestroy"], Take());
        Assert.Null(w.Engine.Scene);
    }

    [Fact]
    public void A_destroyed_child_leaves_its_living_parent_at_the_end_of_the_frame()
    {
        Record.Clear();
        GameObject? parent = null, child = null; Scene? scene = null;
        using var w = new TestWorld(s =>
        {
            scene = s;
            parent = s.CreateObject("P");
            child = s.CreateObject("C", parent.transform);
            child.AddComponent(new Recorder { Id = "c" });
        });
        w.Step();
        scene!.Destroy(child!);
        Assert.Equal(1, parent!.transform.childCount); // it leaves after step 7, not at once
        w.Step();
        Assert.Equal(0, parent.transform.childCount);
        // The child has left the scene's own list as well as its parent's.
        Assert.Equal([parent], scene.objects);
    }

    [Fact]
    public void A_throwing_OnEnable_or_OnDisable_is_logged_and_the_life_goes_on()
    {
        Record.Clear();
        var lines = new List<string>();
        // Sinks are static, so the finally block removes this one even when an assertion fails.
        Log.AddSink(lines.Add);
        try
        {
            GameObject? go = null;
            bool routineRan = false;
            IEnumerator Forever() { while (true) { yield return null; routineRan = true; } }
            // With rethrow off, the exceptions thrown by the Recorder end in the log, where the
            // test looks for them, instead of ending the test.
            using var w = new TestWorld(s =>
            {
                go = s.CreateObject("A");
                go.AddComponent(new Recorder { Id = "a", Throws = true });
                go.AddComponent(new Recorder { Id = "b" });
            }, rethrow: false);
            w.Step();
            // The throw in a.OnEnable costs nothing else: "b" on the same object still wakes, and
            // "a" itself still starts and updates.
            Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update"], Take());
            Assert.Contains(lines, l => l.Contains("OnEnable of Recorder on A failed"));

            var a = go!.GetComponent<Recorder>()!;
            a.StartCoroutine(Forever());
            go.SetActive(false);
            Assert.Equal(["a.OnDisable", "b.OnDisable"], Take());
            Assert.Contains(lines, l => l.Contains("OnDisable of Recorder on A failed"));
            go.SetActive(true);
            // Reset after the object is on again, so a routine that had survived the failed
            // OnDisable would set it to true within the next two steps.
            routineRan = false;
            w.Step(2);
            Assert.False(routineRan);             // stopped although OnDisable threw
        }
        finally { Log.ClearSinks(); }
    }

    [Fact]
    public void Deactivation_calls_OnDisable_at_once_and_stops_routines()
    {
        Record.Clear();
        GameObject? a = null;
        using var w = new TestWorld(s => { a = s.CreateObject("A"); a.AddComponent(new Recorder { Id = "a", WithRoutine = true }); });
        // Leaves the routine at its wait for the next frame, with R0 and R1 done, so switching off
        // has a pending R2 to cancel.
        w.Step();
        Record.Clear();
        a!.SetActive(false);
        Assert.Equal(["a.OnDisable"], Record);
        w.Step(3);
        Assert.Equal(["a.OnDisable"], Record); // no update, and R2 never runs
        a.SetActive(true);
        w.Step();
        // The list was not cleared in between, so it still opens with OnDisable. R0 is missing
        // because the routine is started from Start, which does not run again.
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.Update"], Record); // Start runs only once
    }

    [Fact]
    public void Objects_made_during_a_frame_wake_at_once_and_update_from_the_next_frame()
    {
        Record.Clear();
        Scene? scene = null;
        using var w = new TestWorld(s => scene = s);
        w.Step();
        var go = scene!.CreateObject("Late");
        go.AddComponent(new Recorder { Id = "late", WithRoutine = true });
        // Outside the scene builder, AddComponent wakes and enables the component before it
        // returns; Start is left to the next step.
        Assert.Equal(["late.Awake", "late.OnEnable"], Record);
        w.Step();
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.R0", "late.Update", "late.R1"], Record);
    }

    sealed class Ticker : Component
    {
        public string Id = "";
        public Action? OnUpdate;
        public override void Start() => Record.Add(Id + ".Start");
        /// <summary>
        /// Writes its own line before the hook runs, so whatever the hook switches takes effect
        /// with the walk already past this component.
        /// </summary>
        public override void Update() { Record.Add(Id); OnUpdate?.Invoke(); }
    }

    [Fact]
    public void An_update_that_switches_others_on_or_off_is_seen_by_the_rest_of_the_same_walk()
    {
        Record.Clear();
        var t = new Dictionary<string, Ticker>();
        using var w = new TestWorld(s =>
        {
            foreach (var id in new[] { "a", "b", "c", "d", "e" }) { t[id] = s.CreateObject(id).AddComponent<Ticker>(); t[id].Id = id; }
        });
        t["e"].gameObject.SetActive(false);          // never started
        // Gives a, b, c and d their Start; "d" can then be switched on later as a started
        // component, unlike "e".
        w.Step();
        t["a"].gameObject.SetActive(false);
        t["d"].gameObject.SetActive(false);
        Record.Clear();
        // b switches on one before it (updated next frame), switches off one after it (not
        // updated), switches on a started one after it (updated now) and a new one (starts next frame).
        t["b"].OnUpdate = () =>
        {
            // Unhooks itself so the switching happens in one walk only, and the second step shows
            // the settled state.
            t["b"].OnUpdate = null;
            t["a"].gameObject.SetActive(true);
            t["c"].gameObject.SetActive(false);
            t["d"].gameObject.SetActive(true);
            t["e"].gameObject.SetActive(true);
        };
        w.Step();
        // The walk goes a, b, c, d, e and stands at b: a is already behind it, c is now off, d
        // lies ahead and is on. "e" lies ahead too, but the start phase of this frame is over, so
        // it is not updated yet.
        Assert.Equal(["b", "d"], Record);
        Record.Clear();
        w.Step();
        // Starts come before all updates, so e.Start leads although "e" is last in the walk; "c"
        // stays off.
        Assert.Equal(["e.Start", "a", "b", "d", "e"], Record);
    }

    [Fact]
    public void Frame_time_is_scaled_and_clamped()
    {
        using var w = new TestWorld(_ => { });
        w.Backend.FrameTime = 0.5f;
        w.Step();
        // A frame of 0.5 s is cut to 0.1 s, and the unscaled time shows the cut too.
        Assert.Equal(0.1f, Time.unscaledDeltaTime);
        Time.timeScale = 0.5f;
        w.Backend.FrameTime = 0.02f;
        w.Step();
        // 0.02 s at half speed gives 0.01 s of game time, while the unscaled value keeps the full
        // 0.02.
        Assert.Equal(0.01f, Time.deltaTime, 5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        // The scale is static and outlives this world, so it goes back to normal speed.
        Time.timeScale = 1f;
    }
}
