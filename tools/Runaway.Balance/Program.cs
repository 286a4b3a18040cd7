using System.Diagnostics;
using System.Globalization;

namespace Runaway.Balance;

/// <summary>
/// The balance simulator. Plays runs of every character, mode and bot on the real game and
/// writes a report (Markdown and PNG plots):
///   dotnet run -c Release --project tools/Runaway.Balance -- --runs 84 --seed 1 --out artifacts/balance
/// Options: --runs N (per character, mode and bot), --variant-runs N (per bonus study),
/// --seed S, --workers W (default: all cores), --out DIR, --characters 0,5,14, --modes 0,1,10,
/// --bots perfect,casual, --variant-bots casual, --no-plots. The results are kept in
/// results.json beside the page; `--from DIR/results.json` writes the page and plots again.
/// `--one C M BOT N` plays N runs in this process and prints them; `--pace` prints how many runs
/// one worker plays a second (the run bench shows it beside the game's own headless frame).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--one")
        {
            var job = new ChunkJob(1, Int(args[1]), Int(args[2]), args[3], Variant.Base, 0, Int(args[4]));
            var r = ChunkRunner.Play(job);
            foreach (var run in r.Runs) Console.WriteLine(run);
            Console.WriteLine($"{r.Frames} frames in {r.Seconds:0.00} s: {r.Frames / r.Seconds:0} frames/s, {r.Runs.Count / r.Seconds:0.00} runs/s");
            return 0;
        }
        if (args is ["--pace"])
        {
            Pace.Print();
            return 0;
        }
        if (args.Length == 2 && args[0] == "--from")
        {
            // Writes the page and plots again from a study's saved results.
            var saved = System.Text.Json.JsonSerializer.Deserialize<Study>(File.ReadAllText(args[1]), Study.Json)!;
            Console.WriteLine($"report: {Report.Write(saved, Path.GetDirectoryName(Path.GetFullPath(args[1]))!, saved.Options.Plots)}");
            return 0;
        }
        var o = StudyOptions.Parse(args);
        var sw = Stopwatch.StartNew();
        Console.WriteLine($"balance: {o.Describe()}");
        var study = Study.Run(o, (d, n) => { if (d % Math.Max(1, n / 20) == 0 || d == n) Console.WriteLine($"  {d}/{n} jobs, {sw.Elapsed.TotalSeconds:0} s"); });
        string page = Report.Write(study, o.OutDir, o.Plots);
        File.WriteAllText(Path.Combine(o.OutDir, "results.json"), System.Text.Json.JsonSerializer.Serialize(study, Study.Json));
        Console.WriteLine($"report: {page} ({sw.Elapsed.TotalSeconds:0} s)");
        return 0;
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
