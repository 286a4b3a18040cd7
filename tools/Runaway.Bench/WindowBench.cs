using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Bench;

/// <summary>
/// The real window at 540 x 960 with the shipped settings (run under xvfb-run): the whole work of
/// a run frame (update, draw submission, present) through every theme the run reaches, beside
/// the empty frame (clear and swap) of the same window in the same run. No frame cap and no
/// vsync, so a frame's time is its work. Draws are counted at the backend: world meshes, the
/// interface's batches and the blur passes.
/// </summary>
static class WindowBench
{
    const int EmptyFrames = 300;
    const int SpaceFrames = 600;
    // One step a frame: space is some 4,000 frames in.
    const int MaxFrames = 9000;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        var backend = new RaylibBackend(new RaylibBackendOptions { VSync = false, TargetFps = 0, Audio = false, Resizable = false });
        var empty = new List<double>(); var filled = new List<double>();
        Empty(backend, empty, filled);

        // Every frame is handed one step's time: with no frame cap a frame is far shorter than a
        // step, and frames that run no step would only show the last picture again.
        var timing = new TimingBackend(backend) { FrameTime = Runaway.Game.GameHost.FixedStep };
        var driver = RunDriver.Start(timing, TimeSpan.FromSeconds(60));
        var render = new List<double>(); var present = new List<double>(); var update = new List<double>();
        var blurred = new List<double>(); var sharp = new List<double>();
        using var engine = driver.Engine;
        for (int i = 0; i < 60; i++) driver.Step();
        var all = new List<double>();
        var draws = new List<double>();
        var byTheme = new Dictionary<string, (List<double> ms, List<double> draws)>();
        int inSpace = 0;
        // WINDOW_SHOTS=dir: a screenshot of each theme and of a blurred boost frame, to look at
        // (the frames around a shot wait for it: figures of such a run are not to be quoted).
        string? shots = Environment.GetEnvironmentVariable("WINDOW_SHOTS");
        var shotTaken = new HashSet<string>();
        var themeFrames = new Dictionary<string, int>();
        for (int f = 0; f < MaxFrames && inSpace < SpaceFrames && driver.Playing; f++)
        {
            string theme = driver.Theme;
            long t0 = Stopwatch.GetTimestamp();
            driver.Step();
            double ms = Program.Ms(Stopwatch.GetTimestamp() - t0);
            int d = backend.LastFrameDraws;
            all.Add(ms); draws.Add(d); render.Add(timing.RenderMs); present.Add(timing.PresentMs);
            update.Add(ms - timing.RenderMs - timing.PresentMs);
            (timing.Blurred ? blurred : sharp).Add(ms);
            if (!byTheme.TryGetValue(theme, out var t)) byTheme[theme] = t = (new List<double>(), new List<double>());
            t.ms.Add(ms); t.draws.Add(d);
            if (theme == "space") inSpace++;
            if (shots != null)
            {
                themeFrames[theme] = themeFrames.GetValueOrDefault(theme) + 1;
                string? name = themeFrames[theme] == 150 ? theme : null;
                if (timing.Blurred) { int b = themeFrames.GetValueOrDefault("#blur") + 1; themeFrames["#blur"] = b; if (b == 40) name = "boost-" + theme; }
                if (name != null && shotTaken.Add(name)) Screenshot(Path.Combine(shots, "window-" + name + ".png"));
            }
        }
        if (!driver.Playing) Console.WriteLine("window: the run ended before space");
        Empty(backend, empty, filled);

        double e = Program.Median(empty);
        Program.Report("window_empty_frame_median", e, "ms");
        // The floor of any frame that draws the game's area: every pixel once, flat.
        Program.Report("window_filled_frame_median", Program.Median(filled), "ms");
        Program.Report("window_run_frame_median", Program.Median(all), "ms");
        Program.Report("window_run_frame_p95", Program.Percentile(all, 95), "ms");
        Program.Report("window_run_frame_median_ratio", Program.Median(all) / e, "x");
        Program.Report("window_run_frame_p95_ratio", Program.Percentile(all, 95) / e, "x");
        Program.Report("window_run_render_median", Program.Median(render), "ms");
        Program.Report("window_run_present_median", Program.Median(present), "ms");
        Program.Report("window_run_present_p95", Program.Percentile(present, 95), "ms");
        Program.Report("window_run_update_median", Program.Median(update), "ms");
        Program.Report("window_run_update_p95", Program.Percentile(update, 95), "ms");
        // The boost's motion blur draws the world into a picture and blends it: frames apart.
        Program.Report("window_run_blurred_frames", blurred.Count, "frames");
        Program.Report("window_run_blurred_frame_median", Program.Median(blurred), "ms");
        Program.Report("window_run_sharp_frame_median", Program.Median(sharp), "ms");
        Program.Report("window_run_sharp_frame_p95", Program.Percentile(sharp, 95), "ms");
        Program.Report("window_run_draws_median", Program.Median(draws), "draws");
        Program.Report("window_run_draws_p95", Program.Percentile(draws, 95), "draws");
        Program.Report("window_run_draws_max", draws.Count > 0 ? draws.Max() : 0, "draws");
        Program.Report("window_run_frames", all.Count, "frames");
        foreach (var (theme, t) in byTheme.OrderBy(k => k.Key))
        {
            Program.Report($"window_run_{theme}_frame_median", Program.Median(t.ms), "ms");
            Program.Report($"window_run_{theme}_frame_p95", Program.Percentile(t.ms, 95), "ms");
            Program.Report($"window_run_{theme}_draws_max", t.draws.Max(), "draws");
        }
    }

    static void Screenshot(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var psi = new ProcessStartInfo("import", ["-window", "root", path]) { UseShellExecute = false };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
    }

    static void Empty(RaylibBackend backend, List<double> empty, List<double> filled)
    {
        for (int i = 0; i < 30; i++) { backend.DrawEmptyFrame(); backend.DrawFilledFrame(); }
        for (int i = 0; i < EmptyFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            backend.DrawEmptyFrame();
            long t1 = Stopwatch.GetTimestamp();
            backend.DrawFilledFrame();
            empty.Add(Program.Ms(t1 - t0));
            filled.Add(Program.Ms(Stopwatch.GetTimestamp() - t1));
        }
    }
}
