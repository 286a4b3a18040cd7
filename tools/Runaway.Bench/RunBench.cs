using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>Game update of a headless frame while a run goes on (accelerator held, cars crossing),
/// beside a frame of the title screen as the baseline; bytes allocated per frame once warm.</summary>
static class RunBench
{
    public static void Run()
    {
        var (titleMs, titleAlloc) = Measure(run: false);
        var (runMs, runAlloc) = Measure(run: true);
        Program.Report("run_title_frame_median", titleMs, "ms");
        Program.Report("run_frame_median", runMs, "ms");
        Program.Report("run_title_alloc", titleAlloc, "bytes/frame");
        Program.Report("run_frame_alloc", runAlloc, "bytes/frame");
    }

    static (double median, double allocPerFrame) Measure(bool run)
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        for (int i = 0; i < 120 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        for (int i = 0; i < 10; i++) engine.Step();
        var scenes = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        var gpm = engine.Scene!.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        if (run)
        {
            // A test build that cars cannot stop, so the run lasts the whole measurement.
            Config.m_bIsLive = false;
            Config.m_bIsNeverDie = true;
            scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
            engine.Step();
            gpm.OnPressAccelerator();
        }
        for (int i = 0; i < 120; i++) engine.Step();
        var samples = new List<double>(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
        }
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;
        if (run && CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) Console.WriteLine("run: the run ended during the measurement");
        return (Program.Median(samples), alloc);
    }
}
