using System.Collections;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class FrameOrderTests
{
    static readonly List<string> Log = new();

    sealed class Recorder : Component
    {
        public string Id = "";
        public override void Awake() => Log.Add($"{Id}.Awake");
        public override void OnEnable() => Log.Add($"{Id}.OnEnable");
        public override void Start()
        {
            Log.Add($"{Id}.Start");
            StartCoroutine("R", Body());
        }
        public override void Update() => Log.Add($"{Id}.Update");
        public override void OnDisable() => Log.Add($"{Id}.OnDisable");
        public override void OnTriggerEnter(BoxCollider other) => Log.Add($"{Id}.Trigger({other.tag})");

        IEnumerator Body()
        {
            Log.Add($"{Id}.R0");
            yield return null;
            Log.Add($"{Id}.R1");
            yield return Wait.EndOfFrame;
            Log.Add($"{Id}.R2");
        }
    }

    sealed class Drawer : Component, IWorldDrawable
    {
        public void CollectDraw(DrawList list) => Log.Add("draw");
    }

    [Fact]
    public void A_frame_runs_its_steps_in_the_fixed_order()
    {
        Log.Clear();
        using var w = new TestWorld(s =>
        {
            var cam = s.CreateObject("Cam"); cam.AddComponent<Camera>();
            var a = s.CreateObject("A"); a.AddComponent(new Recorder { Id = "a" });
            var trig = a.AddComponent<BoxCollider>(); trig.isTrigger = true;
            var b = s.CreateObject("B", tag: "Car"); b.AddComponent<BoxCollider>();
            s.CreateObject("D").AddComponent<Drawer>();
        });
        // Set-up runs while the scene is built, before any frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Log);
        Log.Clear();
        w.Step();
        Assert.Equal(new[] { "a.Start", "a.R0", "a.Trigger(Car)", "a.Update", "draw" }, Log);
        Log.Clear();
        w.Step();
        // The contact is reported once; the routine resumes after the update, then after drawing.
        Assert.Equal(new[] { "a.Update", "a.R1", "draw", "a.R2" }, Log);
    }

    [Fact]
    public void Deactivation_calls_OnDisable_at_once_and_stops_routines()
    {
        Log.Clear();
        GameObject? a = null;
        using var w = new TestWorld(s => { a = s.CreateObject("A"); a.AddComponent(new Recorder { Id = "a" }); });
        w.Step();
        Log.Clear();
        a!.SetActive(false);
        Assert.Equal(new[] { "a.OnDisable" }, Log);
        w.Step(3);
        Assert.Equal(new[] { "a.OnDisable" }, Log); // no update, and R1 never runs
        a.SetActive(true);
        w.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.Update" }, Log); // Start runs only once
    }

    [Fact]
    public void Objects_made_during_a_frame_wake_at_once_and_update_from_the_next_frame()
    {
        Log.Clear();
        Scene? scene = null;
        using var w = new TestWorld(s => scene = s);
        w.Step();
        var go = scene!.CreateObject("Late");
        go.AddComponent(new Recorder { Id = "late" });
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Log);
        w.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.R0", "late.Update" }, Log);
    }

    [Fact]
    public void Destroyed_objects_stop_at_once_and_leave_after_the_frame()
    {
        Log.Clear();
        GameObject? a = null; Scene? scene = null;
        using var w = new TestWorld(s => { scene = s; a = s.CreateObject("A"); a.AddComponent(new Recorder { Id = "a" }); s.CreateObject("Child", a.transform); });
        w.Step();
        scene!.Destroy(a!);
        Assert.Contains("a.OnDisable", Log);
        w.Step();
        Assert.Null(scene.Find("A"));
        Assert.Null(scene.Find("Child"));
    }

    [Fact]
    public void Frame_time_is_scaled_and_clamped()
    {
        using var w = new TestWorld(_ => { });
        w.Backend.FrameTime = 0.5f;
        w.Step();
        Assert.Equal(0.1f, Time.unscaledDeltaTime);
        Time.timeScale = 0.5f;
        w.Backend.FrameTime = 0.02f;
        w.Step();
        Assert.Equal(0.01f, Time.deltaTime, 5);
        Assert.Equal(0.02f, Time.unscaledDeltaTime, 5);
        Time.timeScale = 1f;
    }
}
