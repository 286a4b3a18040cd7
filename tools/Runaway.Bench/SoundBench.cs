using System.Diagnostics;
using System.Globalization;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// Cost of synthesizing every sound clip. Cold runs each use a fresh child process, since only
/// the first call pays the JIT, as a player's start-up does: "bare" times the very first thing the
/// process does; "startup" follows the game, which paints the atlas first and then makes the
/// clips in the background while the half-second logo shows, and also reports how long the main
/// scene then still waits for them (the delay of the title). Warm: repeated calls in this
/// process. Baseline, same run: one thread filling as many samples with a plain sine.
/// </summary>
static class SoundBench
{
    const string ChildVar = "RUNAWAY_SOUND_BENCH_CHILD";

    public static void Run()
    {
        switch (Environment.GetEnvironmentVariable(ChildVar))
        {
            case "bare": ChildBare(); return;
            case "startup": ChildStartup(); return;
        }

        SoundCheckBench.Run();

        var bare = new List<double>(); var startup = new List<double>(); var delay = new List<double>();
        for (int i = 0; i < 7; i++)
        {
            bare.Add(Child("bare")[0]);
            var s = Child("startup");
            startup.Add(s[0]); delay.Add(s[1]);
        }

        var clips = GameSounds.Synthesize();
        long samples = clips.Sum(c => (long)c.Samples.Length);
        var warm = new List<double>(); var cpu = new List<double>(); var baseline = new List<double>();
        var proc = Process.GetCurrentProcess();
        for (int i = 0; i < 10; i++)
        {
            proc.Refresh();
            var c0 = proc.TotalProcessorTime;
            long t = Stopwatch.GetTimestamp();
            GameSounds.Synthesize();
            warm.Add(Program.Ms(Stopwatch.GetTimestamp() - t));
            proc.Refresh();
            cpu.Add((proc.TotalProcessorTime - c0).TotalMilliseconds);

            t = Stopwatch.GetTimestamp();
            Sine(samples);
            baseline.Add(Program.Ms(Stopwatch.GetTimestamp() - t));
        }
        Program.Report("sound_clips", clips.Length, "clips");
        Program.Report("sound_samples", samples, "samples");
        Program.Report("sound_synth_cold_bare_median", Program.Median(bare), "ms");
        Program.Report("sound_synth_cold_startup_median", Program.Median(startup), "ms");
        Program.Report("sound_synth_cold_startup_max", startup.Max(), "ms");
        Program.Report("sound_title_delay_max", delay.Max(), "ms");
        Program.Report("sound_synth_warm_median", Program.Median(warm), "ms");
        Program.Report("sound_synth_warm_cpu_median", Program.Median(cpu), "ms");
        Program.Report("sound_baseline_sine_fill_median", Program.Median(baseline), "ms");
    }

    static void ChildBare()
    {
        long t = Stopwatch.GetTimestamp();
        GameSounds.Synthesize();
        Console.WriteLine(Fmt(Program.Ms(Stopwatch.GetTimestamp() - t)));
    }

    static void ChildStartup()
    {
        GameAtlas.Get();
        long t0 = Stopwatch.GetTimestamp();
        GameSounds.BeginSynthesis();
        var done = Task.Run(() => { GameSounds.All(); return Program.Ms(Stopwatch.GetTimestamp() - t0); });
        Thread.Sleep(500);   // the logo
        long t1 = Stopwatch.GetTimestamp();
        GameSounds.All();
        Console.WriteLine(Fmt(done.Result) + " " + Fmt(Program.Ms(Stopwatch.GetTimestamp() - t1)));
    }

    static string Fmt(double ms) => ms.ToString("0.###", CultureInfo.InvariantCulture);

    static double[] Child(string mode)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Runaway.Bench.dll" the host needs the assembly again.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(SoundBench).Assembly.Location);
        psi.ArgumentList.Add("sound");
        psi.Environment[ChildVar] = mode;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
    }

    static float[] Sine(long n)
    {
        var o = new float[n];
        for (long i = 0; i < n; i++) o[i] = (float)Math.Sin(i * 0.0627);
        return o;
    }
}
