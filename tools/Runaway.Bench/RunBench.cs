using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// A real run on the headless host (<see cref="RunDriver"/>): the game's update per frame through
/// the themes the run reaches in 3,600 frames, beside a frame of the title as the baseline; bytes
/// allocated and gen-0 collections over those frames. The first frames of the run are not
/// counted (the runner starts), but every tile shown for the first time is.
/// </summary>
static class RunBench
{
    const int Frames = 3600;

    public static void Run()
    {
        var title = Title();
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        var driver = RunDriver.Start(backend, TimeSpan.FromSeconds(60));
        using var engine = driver.Engine;
        for (int i = 0; i < 120; i++) driver.Step();
        var samples = new List<double>(Frames);
        var themes = new HashSet<string>();
        GC.Collect();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            themes.Add(driver.Theme);
            long t0 = Stopwatch.GetTimestamp();
            driver.Step();
            samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        int collections = GC.CollectionCount(0) - gen0;
        if (!driver.Playing) Console.WriteLine("run: the run ended during the measurement");
        double median = Program.Median(samples);
        Program.Report("run_title_frame_median", title, "ms");
        Program.Report("run_update_p50", median, "ms");
        Program.Report("run_update_p95", Program.Percentile(samples, 95), "ms");
        Program.Report("run_update_p99", Program.Percentile(samples, 99), "ms");
        Program.Report("run_update_max", samples.Max(), "ms");
        Program.Report("run_update_max_ratio", samples.Max() / median, "x");
        Program.Report("run_bytes_per_frame", bytes, "B");
        Program.Report("run_gen0_per_3600", collections * 3600.0 / Frames, "collections");
        Program.Report("run_rows_reached", driver.Row, "rows");
        Console.WriteLine($"run: themes {string.Join(", ", themes.Order())}");
    }

    static double Title()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = GameHost.Build(backend, new MemoryPreferenceStore(), new GameHostOptions { RandomSeed = 7 });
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
