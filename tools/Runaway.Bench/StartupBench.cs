using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Runaway.Engine.Raylib;

namespace Runaway.Bench;

/// <summary>
/// Process start to the logo drawn and to the title drawn, in the real window (run under
/// xvfb-run), from the game's own log; the longest frame of the title's first seconds, while the
/// world loads. Beside it, in the same run, process start to the first frame of a bare raylib
/// window in a .NET process of the same kind. Each launch uses a fresh data folder.
/// </summary>
static class StartupBench
{
    const int Launches = 7;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        var dll = FindDesktop();
        if (dll is null) { Console.WriteLine("startup: skipped (build src/Runaway.Desktop -c Release first)"); return; }
        var bare = new List<double>(); var logo = new List<double>(); var title = new List<double>(); var longest = new List<double>();
        for (int i = 0; i <= Launches; i++)
        {
            // Turn about, so a load that drifts over the run falls on both sides alike.
            double b = Bare();
            var dir = Directory.CreateTempSubdirectory("runaway-bench-").FullName;
            try
            {
                var (l, t, f) = Once(dll, dir);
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

    static (double logo, double title, double longest) Once(string dll, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.Environment["RUNAWAY_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        double l = double.NaN, t = double.NaN, f = double.NaN;
        var done = new ManualResetEventSlim();
        var tail = new Queue<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 40) tail.Dequeue(); }
            var m = Regex.Match(e.Data, @"startup: (first frame|title) drawn after (\d+) ms");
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

    static string? FindDesktop()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx")))
            {
                foreach (var c in new[] { "Release", "Debug" })
                {
                    var p = Path.Combine(d.FullName, "src", "Runaway.Desktop", "bin", c, "net10.0", "Runaway.dll");
                    if (File.Exists(p)) return p;
                }
                return null;
            }
        return null;
    }
}
