using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Runaway.Bench;

/// <summary>
/// Process start to the title drawn, in the real window (run under xvfb-run), beside process
/// start to the first frame drawn as the baseline. Each run uses a fresh data folder.
/// </summary>
static class StartupBench
{
    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("startup: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        var dll = FindDesktop();
        if (dll is null) { Console.WriteLine("startup: skipped (build src/Runaway.Desktop first)"); return; }
        var first = new List<double>(); var title = new List<double>(); var warm = new List<double>();
        for (int i = 0; i < 8; i++)
        {
            var dir = Directory.CreateTempSubdirectory("runaway-bench-").FullName;
            try
            {
                var (f, t) = Once(dll, dir);
                if (i == 0) continue; // the first run warms the disk cache
                first.Add(f); title.Add(t);
                var (_, t2) = Once(dll, dir); // same folder again: a returning player's launch
                warm.Add(t2);
            }
            finally { Directory.Delete(dir, true); }
        }
        Program.Report("startup_first_frame_median", Program.Median(first), "ms");
        Program.Report("startup_title_drawn_median", Program.Median(title), "ms");
        Program.Report("startup_title_drawn_second_launch_median", Program.Median(warm), "ms");
    }

    static (double firstFrame, double title) Once(string dll, string dataDir)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.Environment["RUNAWAY_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        double f = double.NaN, t = double.NaN;
        var done = new ManualResetEventSlim();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var m = Regex.Match(e.Data, @"startup: (first frame|title) drawn after (\d+) ms");
            if (!m.Success) return;
            double v = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
            if (m.Groups[1].Value == "title") { t = v; done.Set(); } else f = v;
        };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        if (!done.Wait(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException("the game never drew its title"); }
        Process.Start("kill", new[] { "-TERM", p.Id.ToString(CultureInfo.InvariantCulture) })!.WaitForExit();
        if (!p.WaitForExit(10000)) p.Kill();
        return (f, t);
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
