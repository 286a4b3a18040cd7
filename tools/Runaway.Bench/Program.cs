/*
 * Picks benchmark groups by name from the command line and runs them one after another in this
 * process. Main first checks for two special commands, which do their own job and return their own
 * exit code. The groups share the helpers here for statistics, tick conversion and output.
 */
using Runaway.Engine;
using System.Diagnostics;

namespace Runaway.Bench;

/// <summary>
/// Benchmarks, one figure per line as "name: value unit". Run all with no argument or name
/// groups: dotnet run -c Release --project tools/Runaway.Bench -- store frame
/// </summary>
public static class Program
{
    static readonly (string name, Action run)[] s_groups =
    {
        ("store", StoreBench.Run),
        ("frame", FrameBench.Run),
        ("startup", StartupBench.Run),
        ("load", LoadBench.Run),
        ("sound", SoundBench.Run),
        ("world", WorldBench.Run),
        ("atlas", AtlasBench.Run),
        ("run", RunBench.Run),
        ("replay", ReplayBench.Run),
        ("window", WindowBench.Run),
        ("memory", RunMemoryBench.Run),
        ("menu", MenuBench.Run),
        ("focus", FocusBench.Run),
        ("ads", AdsBench.Run),
        ("services", ServicesBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args is ["bare-window"]) return StartupBench.BareWindowChild();
        if (args.Length == 1 && args[0] == ConstantServer.Command) return ConstantServer.Serve();
        var wanted = args.Length == 0 ? s_groups.Select(g => g.name).ToHashSet() : args.ToHashSet();
        // Groups run in table order, whatever the order of the arguments; a name outside the table
        // matches nothing.
        foreach (var (name, run) in s_groups)
            if (wanted.Contains(name)) run();
        return 0;
    }

    public static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)} {unit}");

    /// <summary>Median of per-sample timings.</summary>
    public static double Median(List<double> samples)
    {
        // Sorts a copy, so the caller's samples keep their order. An empty list gives 0.
        var s = samples.OrderBy(x => x).ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    public static double Percentile(List<double> samples, double p)
    {
        var s = samples.OrderBy(x => x).ToList();
        if (s.Count == 0) return 0;
        // Nearest rank without interpolation: for 31 samples and p = 90, 27.9 rounds up to 28, so
        // index 27. The clamp covers p = 0, which would give -1.
        int i = (int)Math.Ceiling(p / 100.0 * s.Count) - 1;
        return s[Math.Clamp(i, 0, s.Count - 1)];
    }

    /// <summary>A store that has seen a launch before, so the first-launch intro does not play.</summary>
    public static MemoryPreferenceStore LaunchedStore()
    {
        var store = new MemoryPreferenceStore();
        // SetInt takes no store, so Init has to come first.
        Runaway.Game.SecurityPlayerPrefs.Init(store);
        Runaway.Game.SecurityPlayerPrefs.SetInt(Runaway.Game.SaveKeys.PlayAppCnt, 1);
        return store;
    }

    /// <summary>
    /// Expects Stopwatch ticks, whose length depends on Frequency, not TimeSpan ticks.
    /// </summary>
    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
