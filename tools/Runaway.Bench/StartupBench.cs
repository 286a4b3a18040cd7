using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Runaway.Engine.Raylib;

namespace Runaway.Bench;

/// <summary>
/// Process start to the logo drawn and to the title drawn, in the real window (run under
/// xvfb-run), from the game's own log; the longest frame of the title's first seconds, while the
/// world loads. Beside it, in the same run, process start to the first frame of a bare raylib
/// window in a .NET process. Each launch uses a fresh data folder. What a player runs is the
/// published program (precompiled, one file): that is the one measured when it is there; the
/// plain Release build (compiled as it starts) stands in otherwise, and the first line says which.
/// </summary>
static class StartupBench
{
    /// <summary>Launches counted (one more warms the disk cache); STARTUP_LAUNCHES sets another number.</summary>
    static readonly int Launches = int.TryParse(Environment.GetEnvironmentVariable("STARTUP_LAUNCHES"), out int n) && n > 0 ? n : 7;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        var game = FindDesktop();
        if (game is null) { Console.WriteLine("startup: skipped (publish src/Runaway.Desktop -p:PublishProfile=linux-x64, or build it -c Release, first)"); return; }
        Console.WriteLine($"startup: measuring {(game.Published ? "the published program" : "the Release build, not the published program")} {game.Path}"
            + $" (written {File.GetLastWriteTime(game.Path):yyyy-MM-dd HH:mm})");
        var bare = new List<double>(); var logo = new List<double>(); var title = new List<double>(); var longest = new List<double>();
        for (int i = 0; i <= Launches; i++)
        {
            // Turn about, so a load that drifts over the run falls on both sides alike.
            double b = Bare();
            var dir = Directory.CreateTempSubdirectory("runaway-bench-").FullName;
            try
            {
                var (l, t, f) = Once(game, dir);
                if (i == 0) continue; // the first launch warms the disk cache
                bare.Add(b); logo.Add(l); title.Add(t); longest.Add(f);
            }
            finally { Directory.Delete(dir, true); }
        }
        double bm = Program.Median(bare);
        Program.Report("startup_bare_first_frame_median", bm, "ms");
        Program.Report("startup_logo_drawn_median", Program.Median(logo), "ms");
        Program.Report("startup_title_drawn_median", Program.Median(title), "ms");
        Program.Report("startup_logo_ratio", Program.Median(logo) / bm, "x");
        Program.Report("startup_title_after_bare_median", Program.Median(title) - bm, "ms");
        Program.Report("startup_title_longest_frame", Program.Median(longest), "ms");
        Program.Report("startup_title_longest_frame_max", longest.Max(), "ms");
        // A launch that stalls shows here, not in the medians.
        Program.Report("startup_logo_drawn_max", logo.Max(), "ms");
        Program.Report("startup_title_drawn_max", title.Max(), "ms");
        Program.Report("startup_launches", logo.Count, "launches");
    }

    /// <summary>The child process of <see cref="Bare"/>: one frame of an empty window.</summary>
    public static int BareWindowChild()
    {
        BareWindow.ShowOneFrame();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"bare: first frame drawn after {ms.ToString("0", CultureInfo.InvariantCulture)} ms");
        BareWindow.Close();
        return 0;
    }

    static double Bare()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("bare-window");
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(err, @"bare: first frame drawn after (\d+) ms");
        if (!m.Success) throw new InvalidOperationException("the bare window drew nothing: " + err);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    sealed record Game(string Path, bool Published);

    static (double logo, double title, double longest) Once(Game game, string dataDir)
    {
        var psi = new ProcessStartInfo(game.Published ? game.Path : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (!game.Published) psi.ArgumentList.Add(game.Path);
        psi.Environment["RUNAWAY_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        double l = double.NaN, t = double.NaN, f = double.NaN;
        var done = new ManualResetEventSlim();
        var tail = new Queue<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 40) tail.Dequeue(); }
            var m = Regex.Match(e.Data, @"startup: (logo|title) drawn after (\d+) ms");
            if (m.Success)
            {
                double v = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (m.Groups[1].Value == "title") t = v; else l = v;
                return;
            }
            m = Regex.Match(e.Data, @"startup: longest title frame (\d+) ms");
            if (m.Success) { f = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture); done.Set(); }
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!done.Wait(TimeSpan.FromSeconds(40)))
        {
            p.Kill();
            lock (tail) Console.Error.WriteLine("startup: the game never reported its title frames; its last lines:\n  " + string.Join("\n  ", tail));
            throw new TimeoutException("the game never reported its title frames");
        }
        Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();
        if (!p.WaitForExit(10000)) p.Kill();
        return (l, t, f);
    }

    static Game? FindDesktop()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx")))
            {
                var published = Path.Combine(d.FullName, "artifacts", "publish", "linux-x64", "Runaway");
                if (OperatingSystem.IsLinux() && File.Exists(published)) return new Game(published, true);
                foreach (var c in new[] { "Release", "Debug" })
                {
                    var p = Path.Combine(d.FullName, "src", "Runaway.Desktop", "bin", c, "net10.0", "Runaway.dll");
                    if (File.Exists(p)) return new Game(p, false);
                }
                return null;
            }
        return null;
    }
}
