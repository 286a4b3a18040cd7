using System.Globalization;
using Runaway.Game;

namespace Runaway.Balance;

/// <summary>
/// How fast one worker plays: jobs of the study's default size on one worker thread in a load
/// context of its own, as a study plays them, each in a fresh game (its build and world load
/// count). A short job first warms the code, as a worker is warm after its first job.
/// </summary>
public static class Pace
{
    const int Runs = 12; // the study's default job size

    static readonly (int Character, int Mode)[] s_casual =
        [(0, GameLevel.Easy), (0, GameLevel.Normal), (0, GameLevel.Arcade), (14, GameLevel.Easy), (14, GameLevel.Normal), (14, GameLevel.Arcade)];
    static readonly (int Character, int Mode)[] s_perfect = [(0, GameLevel.Normal), (14, GameLevel.Arcade)];

    public static void Print()
    {
        var jobs = new List<ChunkJob> { new(1, 0, GameLevel.Normal, "novice", Variant.Base, 99, 2) };
        jobs.AddRange(s_casual.Select(c => new ChunkJob(1, c.Character, c.Mode, "casual", Variant.Base, 0, Runs)));
        jobs.AddRange(s_perfect.Select(c => new ChunkJob(1, c.Character, c.Mode, "perfect", Variant.Base, 0, Runs)));
        var results = Workers.Play(jobs, workers: 1);
        var casual = results.Skip(1).Take(s_casual.Length).ToList();
        var perfect = results.Skip(1 + s_casual.Length).ToList();
        Report("balance_runs_per_second_per_core", casual.Sum(r => r.Runs.Count) / casual.Sum(r => r.Seconds), "runs/s");
        Report("balance_frame_us", casual.Sum(r => r.Seconds) * 1e6 / casual.Sum(r => r.Frames), "us");
        Report("balance_frames_per_run", casual.Sum(r => r.Frames) / (double)casual.Sum(r => r.Runs.Count), "frames");
        Report("balance_perfect_runs_per_second_per_core", perfect.Sum(r => r.Runs.Count) / perfect.Sum(r => r.Seconds), "runs/s");
        Report("balance_perfect_frame_us", perfect.Sum(r => r.Seconds) * 1e6 / perfect.Sum(r => r.Frames), "us");
    }

    static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{name}: {value.ToString("0.####", CultureInfo.InvariantCulture)} {unit}");
}
