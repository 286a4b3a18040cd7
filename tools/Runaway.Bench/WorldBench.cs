/*
 * Measures how long the game world takes to load and then to step, with no window. Run loads it
 * once cold and nine more times for the medians, each time in a new engine brought to the in-game
 * scene by Title, and then calls Frames for the frame and row-laying figures. The cold load must
 * come first, because meshes shared across the process are built only once. Frames drives the
 * managers directly instead of playing a run.
 */
using System.Diagnostics;
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// The world's load step on the headless host: the 25 runner models and template lists, then
/// the 233 road tiles with their content. The first build of a process also builds the shared
/// meshes (cold); later builds reuse them. Beside it, the cost and draw count of a frame with
/// the seven live tiles of a run, town and space.
/// </summary>
static class WorldBench
{
    public static void Run()
    {
        var cold = Once(out _, out _);
        var objects = new List<double>(); var stage = new List<double>(); var total = new List<double>();
        for (int i = 0; i < 9; i++)
        {
            total.Add(Once(out double o, out double s));
            objects.Add(o); stage.Add(s);
        }
        Program.Report("world_load_cold", cold, "ms");
        Program.Report("world_load_median", Program.Median(total), "ms");
        Program.Report("world_init_object_manager_median", Program.Median(objects), "ms");
        Program.Report("world_init_stage_manager_median", Program.Median(stage), "ms");
        Frames();
    }

    static EngineHost Title(HeadlessBackend backend)
    {
        var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        // Gives up after 120 steps, so a scene that never arrives shows up as a failed lookup in
        // the caller rather than an endless loop.
        for (int i = 0; i < 120 && engine.Scene!.name != GameScenes.InGame; i++) engine.Step();
        engine.Step();
        return engine;
    }

    static double Once(out double objectsMs, out double stageMs)
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = Title(backend);
        var om = engine.Scene!.FindWithTag(GameTags.ObjectManager)!;
        var objects = om.GetComponent<CObjectManager>()!;
        var plan = om.GetComponent<CStageManager>()!;
        var sw = Stopwatch.StartNew();
        // The null checks skip a manager that the steps in Title have already loaded; its time is
        // then close to zero.
        if (objects.m_goPlayer[0] is null) objects.InitObjectManager();
        objectsMs = sw.Elapsed.TotalMilliseconds;
        if (plan.m_goRoadTree[0] is null) plan.InitStageManager();
        double all = sw.Elapsed.TotalMilliseconds;
        // One stopwatch covers both loads, so the stage's share is the difference: 40 ms at the
        // split and 100 ms at the end give 60.
        stageMs = all - objectsMs;
        return all;
    }

    static void Frames()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = Title(backend);
        var scene = engine.Scene!;
        var om = scene.FindWithTag(GameTags.ObjectManager)!;
        var objects = om.GetComponent<CObjectManager>()!;
        var plan = om.GetComponent<CStageManager>()!;
        if (objects.m_goPlayer[0] is null) objects.InitObjectManager();
        if (plan.m_goRoadTree[0] is null) plan.InitStageManager();
        var cam = scene.FindComponent<Camera>();
        if (cam is null) { var go = scene.CreateObject("BenchCamera"); cam = go.AddComponent<Camera>(); }
        plan.InitStage();
        objects.GetPlayer(0);
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;

        // Laying a row the first time a tile shows also merges its static scenery.
        var lay = new List<double>();
        foreach (var (label, row) in new[] { ("town", 3), ("space", 60) })
        {
            // Town lays nothing here, as r starts at 7 and the limit is 6; it shows what the
            // set-up above left. Space lays rows 7 to 63, so the row figures rest on 57 samples.
            for (int r = 7; r <= row + 3; r++)
            {
                long t0 = Stopwatch.GetTimestamp();
                plan.LoadRoad(r);
                lay.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
            }
            cam.transform.localPosition = new Vector3(0, 6.4f, (row - 1) * CStageManager.RowLength);
            cam.transform.localEulerAngles = new Vector3(40, 0, 0);
            // Thirty untimed steps let the moved camera and new rows settle before sampling.
            for (int i = 0; i < 30; i++) engine.Step();
            var samples = new List<double>();
            for (int i = 0; i < 300; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                engine.Step();
                samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
            }
            Program.Report($"world_frame_{label}_median", Program.Median(samples), "ms");
            // Unlike the median, this count comes from the last frame alone.
            Program.Report($"world_frame_{label}_draws", backend.LastWorldItems, "meshes");
        }
        Program.Report("world_lay_row_median", Program.Median(lay), "ms");
        Program.Report("world_lay_row_max", lay.Max(), "ms");
        // The state is static and outlives this engine, so it is put back for whatever runs next
        // in the process.
        CSystemConfig.stateGame = CSystemConfig.STATE.TITLE;
    }
}
