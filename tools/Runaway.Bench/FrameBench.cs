/*
 * Measures what one engine step costs without a window, in time and in bytes allocated. Run calls
 * Measure twice, each time with a new engine: first with a builder that adds nothing, then with
 * Populate, so the empty figures can be set against the full ones. Measure registers the builder
 * as a scene, loads it, steps past the warm-up, and then times frames and counts allocations in
 * separate loops.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Bench;

/// <summary>Engine cost of a headless frame: 2,000 active objects and 100 waiting routines,
/// beside an empty scene as the baseline.</summary>
static class FrameBench
{
    sealed class Spinner : Component
    {
        public override void Update() => transform.localEulerAngles += new Vector3(0, 30f * Time.deltaTime, 0);
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// One wait object is shared by all the waiters, so the Seconds routine creates no new one
        /// each time round and adds none to the allocation figure.
        /// </summary>
        static readonly WaitForSeconds s_wait = new(0.25f);
        public override void Start()
        {
            StartCoroutine("NextFrame", NextFrame());
            StartCoroutine("EndOfFrame", EndOfFrame());
            StartCoroutine("Seconds", Seconds());
        }
        static IEnumerator NextFrame() { while (true) yield return null; }
        static IEnumerator EndOfFrame() { while (true) yield return Wait.EndOfFrame; }
        static IEnumerator Seconds() { while (true) yield return s_wait; }
    }

    public static void Run()
    {
        var (baseMs, baseP99, baseAlloc) = Measure(_ => { });
        var (ms, p99, alloc) = Measure(Populate);
        Program.Report("frame_empty_median", baseMs, "ms");
        Program.Report("frame_2000_objects_median", ms, "ms");
        Program.Report("frame_2000_objects_p99", p99, "ms");
        Program.Report("frame_2000_objects_alloc", alloc, "bytes/frame");
        Program.Report("frame_empty_alloc", baseAlloc, "bytes/frame");
    }

    static void Populate(Scene s)
    {
        // The scene comes to 1,999 objects: 1,500 in the world, 400 widgets, 34 waiters, 60 empty
        // ones and five single ones. The world objects share one mesh and one material; 150 of
        // them spin and 100 carry a collider.
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("box");
        var mat = new Material("m", Color.White);
        var cam = s.CreateObject("Camera"); cam.AddComponent<Camera>();
        var world = s.CreateObject("World");
        for (int i = 0; i < 1500; i++)
        {
            var go = s.CreateObject("Obj" + i, world.transform);
            go.transform.localPosition = new Vector3(i % 10, 0, i / 10);
            var r = go.AddComponent<MeshRenderer>(); r.mesh = mesh; r.material = mat;
            if (i % 10 == 0) go.AddComponent<Spinner>();
            if (i % 15 == 0) go.AddComponent<BoxCollider>();
        }
        var runner = s.CreateObject("Runner");
        var trig = runner.AddComponent<BoxCollider>(); trig.isTrigger = true;
        var ui = s.CreateObject("UIRoot"); ui.AddComponent<UIPanel>();
        for (int i = 0; i < 400; i++)
        {
            var go = s.CreateObject("W" + i, ui.transform);
            // Integer division makes a grid of 20 by 20: widget 25 has column 5 and row 1, so it
            // sits at (-150, -450).
            go.transform.localPosition = new Vector3(i % 20 * 30 - 300, i / 20 * 50 - 500, 0);
            if (i % 2 == 0) go.AddComponent<UIRectangle>(); else go.AddComponent<UILabel>().text = "Label";
        }
        var hosts = s.CreateObject("Hosts");
        for (int i = 0; i < 34; i++) s.CreateObject("Wait" + i, hosts.transform).AddComponent<Waiter>();   // 102 routines
        for (int i = 0; i < 60; i++) s.CreateObject("Empty" + i);
    }

    static (double median, double p99, double allocPerFrame) Measure(Action<Scene> build)
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = new EngineHost(backend);
        engine.RegisterScene("Bench", build);
        engine.LoadScene("Bench");
        // These steps are not timed, so loading and first-call compilation stay out of the
        // samples.
        for (int i = 0; i < 300; i++) engine.Step();
        var samples = new List<double>(3000);
        for (int i = 0; i < 3000; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
        }
        const int allocFrames = 1000;
        // Allocation has its own loop, free of timing and list work, and the counter covers this
        // thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocFrames; i++) engine.Step();
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)allocFrames;
        return (Program.Median(samples), Program.Percentile(samples, 99), alloc);
    }
}
