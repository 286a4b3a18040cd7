using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// A real run on the headless host (<see cref="RunDriver"/>): the game's update per frame through
/// the themes the run reaches in 3,600 frames, beside a frame of the title as the baseline; bytes
/// allocated and gen-0 collections over those frames. The first frames of the run are not
/// counted (the runner starts), but every tile shown for the first time is; the bytes of the
/// same run played on (up to 3,600 frames more, until Mom catches the runner) are the warm figure.
/// </summary>
static class RunBench
{
    const int Frames = 3600;

    public static void Run()
    {
        var title = Title();
        // The headless device's list of plays is the host's, not the game's: it would only grow here.
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        backend.AudioDevice.KeepPlayed = false;
        var driver = RunDriver.Start(backend, TimeSpan.FromSeconds(60));
        using var engine = driver.Engine;
        for (int i = 0; i < 120; i++) driver.Step();
        var samples = new List<double>(Frames);
        // Frames in which the runner crossed into a new row: where a tile is laid ahead.
        var tileFrames = new List<double>();
        var tileFramesNoJit = new List<double>();
        var themes = new HashSet<string>();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            themes.Add(driver.Theme);
            int row = driver.Row;
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long t0 = Stopwatch.GetTimestamp();
            driver.Step();
            double ms = Program.Ms(Stopwatch.GetTimestamp() - t0);
            samples.Add(ms);
            if (driver.Row != row)
            {
                tileFrames.Add(ms);
                // This build compiles code the first time it runs; the published one has it compiled.
                if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) == jit0) tileFramesNoJit.Add(ms);
            }
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        int collections = GC.CollectionCount(0) - gen0;
        if (!driver.Playing) Console.WriteLine("run: the run ended during the measurement");
        // The same run played on, up to its end: what each thing costs the first time it happens
        // is behind it. The frame the run ends in is not a run frame.
        long warm = 0;
        int warmFrames = 0;
        while (warmFrames < Frames && driver.Playing)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            driver.Step();
            if (!driver.Playing) break;
            warm += GC.GetAllocatedBytesForCurrentThread() - b0;
            warmFrames++;
        }
        double median = Program.Median(samples);
        Program.Report("run_title_frame_median", title, "ms");
        Program.Report("run_update_p50", median, "ms");
        Program.Report("run_update_p95", Program.Percentile(samples, 95), "ms");
        Program.Report("run_update_p99", Program.Percentile(samples, 99), "ms");
        Program.Report("run_update_max", samples.Max(), "ms");
        Program.Report("run_update_max_ratio", samples.Max() / median, "x");
        // The goal's own frames: the longest and the median of those that lay a tile.
        if (tileFrames.Count > 0)
        {
            Program.Report("run_tile_frames", tileFrames.Count, "frames");
            Program.Report("run_tile_frame_median_ratio", Program.Median(tileFrames) / median, "x");
            Program.Report("run_tile_frame_max_ratio", tileFrames.Max() / median, "x");
            if (tileFramesNoJit.Count > 0)
                Program.Report("run_tile_frame_max_ratio_no_jit", tileFramesNoJit.Max() / median, "x");
        }
        Program.Report("run_bytes_per_frame", bytes, "B");
        Program.Report("run_bytes_per_frame_warm", warmFrames == 0 ? 0 : warm / (double)warmFrames, "B");
        Program.Report("run_warm_frames", warmFrames, "frames");
        Program.Report("run_gen0_per_3600", collections * 3600.0 / Frames, "collections");
        Program.Report("run_rows_reached", driver.Row, "rows");
        Console.WriteLine($"run: themes {string.Join(", ", themes.Order())}");
        BalanceBench.Run();
    }

    static double Title()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        for (int i = 0; i < 120 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        for (int i = 0; i < 130; i++) engine.Step();
        var samples = new List<double>(600);
        for (int i = 0; i < 600; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
        }
        return Program.Median(samples);
    }
}

/// <summary>Memory held after each of 200 runs in one process (each run: the ready screen, 600
/// frames of play, caught, the result screen), beside the memory after the first run.</summary>
static class RunMemoryBench
{
    public static void Run()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        var driver = RunDriver.Start(backend, TimeSpan.FromSeconds(60));
        using var engine = driver.Engine;
        var scenes = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        long first = 0, hundred = 0, last = 0;
        for (int run = 1; run <= 200; run++)
        {
            if (run > 1) driver.BeginRun();
            for (int i = 0; i < 600; i++) driver.Step();
            driver.Gpm.GameOver(0);
            for (int i = 0; i < 120; i++) engine.Step();
            scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
            for (int i = 0; i < 30; i++) engine.Step();
            if (run is 1 or 100 or 200)
            {
                long held = GC.GetTotalMemory(forceFullCollection: true);
                if (run == 1) first = held; else if (run == 100) hundred = held; else last = held;
            }
        }
        Program.Report("run_memory_after_first_run", first / 1048576.0, "MB");
        Program.Report("run_memory_growth_100_runs", (hundred - first) * 100.0 / first, "%");
        Program.Report("run_memory_growth_200_runs", (last - first) * 100.0 / first, "%");
    }
}
