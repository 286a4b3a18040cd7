using System.Diagnostics;
using Runaway.Balance;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// The balance simulator's pace on one core: jobs of the study played one after another on this
/// thread, each in a fresh game as a worker plays them (so a job's build and world load count).
/// A short job first warms the code, as a worker is warm after its first job. Printed after the
/// run group's own frame, the baseline of the same session.
/// </summary>
static class BalanceBench
{
    const int Runs = 12; // the study's default job size

    public static void Run()
    {
        ChunkRunner.Play(new ChunkJob(1, 0, GameLevel.Normal, "novice", Variant.Base, 99, 2));
        var casual = Play("casual", [(0, GameLevel.Easy), (0, GameLevel.Normal), (0, GameLevel.Arcade), (14, GameLevel.Easy), (14, GameLevel.Normal), (14, GameLevel.Arcade)]);
        var perfect = Play("perfect", [(0, GameLevel.Normal), (14, GameLevel.Arcade)]);
        Program.Report("balance_runs_per_second_per_core", casual.Runs / casual.Seconds, "runs/s");
        Program.Report("balance_frame_us", casual.Seconds * 1e6 / casual.Frames, "us");
        Program.Report("balance_frames_per_run", casual.Frames / (double)casual.Runs, "frames");
        Program.Report("balance_perfect_runs_per_second_per_core", perfect.Runs / perfect.Seconds, "runs/s");
        Program.Report("balance_perfect_frame_us", perfect.Seconds * 1e6 / perfect.Frames, "us");
    }

    static (int Runs, long Frames, double Seconds) Play(string bot, (int Character, int Mode)[] cells)
    {
        int runs = 0; long frames = 0;
        long t0 = Stopwatch.GetTimestamp();
        foreach (var (c, m) in cells)
        {
            var r = ChunkRunner.Play(new ChunkJob(1, c, m, bot, Variant.Base, 0, Runs));
            runs += r.Runs.Count; frames += r.Frames;
        }
        return (runs, frames, Stopwatch.GetElapsedTime(t0).TotalSeconds);
    }
}
