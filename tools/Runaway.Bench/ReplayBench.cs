using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// What recording a run and racing its ghost cost, on one run of <see cref="RunDriver"/>. Three
/// settings take turns in blocks of a second through the same run, so each figure stands beside
/// its baseline measured over the same stretch of road: the recorder off (baseline) and on with
/// the ghost hidden, and on with the ghost shown. Bytes allocated per frame, the run's update
/// per frame, the ghost's own update, and the world's draw items that are the ghost, beside all of the world's.
/// </summary>
static class ReplayBench
{
    const int Blocks = 20, BlockFrames = 60;

    sealed class Figures
    {
        public long Bytes;
        public int Frames;
        public readonly List<double> Update = new(), Ghost = new(), GhostDraws = new(), Draws = new();
    }

    public static void Run()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        var driver = RunDriver.Start(backend, TimeSpan.FromSeconds(60));
        using var engine = driver.Engine;
        var ghost = engine.Scene!.Find("Replay/Ghost")!.GetComponent<CGhostManager>()!;
        var ghostRenderer = ghost.m_cRenderer;
        for (int i = 0; i < 120; i++) driver.Step();

        // A best to race: a runner a little ahead of this one.
        var best = new ReplayRecord { Mode = CUserInfo.GetGameLevel(), Character = 3, WorldSeed = RunRandom.WorldSeed, Ended = true, EndStep = 1_000_000 };
        for (int i = 0; i < ReplayRecord.MaxSamples; i++) best.AddSample(i * ReplayRecord.SampleEvery * 0.1f);
        CReplayInfo.KeepBest(best);

        var unrecorded = new Figures();
        var hidden = new Figures();
        var shown = new Figures();
        for (int b = 0; b < Blocks; b++)
            foreach (var (f, recorded, ghostOn) in new[] { (unrecorded, false, false), (hidden, true, false), (shown, true, true) })
            {
                CReplayInfo.Enabled = recorded;
                CReplayInfo.SetGhostOn(ghostOn);
                driver.Step();
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < BlockFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    driver.Step();
                    f.Update.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
                    int mine = 0;
                    foreach (var it in engine.DrawList.World) if (it.Mesh == ghostRenderer.mesh && ghostRenderer.mesh != null) mine++;
                    f.GhostDraws.Add(mine);
                    f.Draws.Add(engine.DrawList.World.Count);
                }
                f.Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                f.Frames += BlockFrames;
                // The ghost's own update, timed alone: called again in the same step it stays where it is.
                for (int i = 0; i < BlockFrames; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    ghost.Update();
                    f.Ghost.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
                }
            }
        CReplayInfo.Enabled = true;
        if (!driver.Playing) Console.WriteLine("replay: the run ended during the measurement");

        // The recorder's own work of a step (the runner's sample, the world's trace, a press),
        // alone: the run around it allocates for its own reasons, which the pair above shows.
        const int Steps = 3600;
        driver.Gpm.RecordStep();
        GC.Collect();
        long own = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Steps; i++)
        {
            driver.Gpm.RecordStep();
            if (i % 30 == 0) CReplayInfo.Note(ReplayAction.ReleaseAccelerator, ReplaySite.Input);
        }
        double ownBytes = (GC.GetAllocatedBytesForCurrentThread() - own) / (double)Steps;

        Program.Report("replay_run_bytes_per_frame_unrecorded", unrecorded.Bytes / (double)unrecorded.Frames, "B");
        Program.Report("replay_run_bytes_per_frame_recorded", hidden.Bytes / (double)hidden.Frames, "B");
        Program.Report("replay_run_bytes_per_frame_difference", hidden.Bytes / (double)hidden.Frames - unrecorded.Bytes / (double)unrecorded.Frames, "B");
        Program.Report("replay_record_bytes_per_frame", ownBytes, "B");
        Program.Report("replay_run_update_p50_unrecorded", Program.Median(unrecorded.Update), "ms");
        Program.Report("replay_run_update_p50_ghost_hidden", Program.Median(hidden.Update), "ms");
        Program.Report("replay_run_update_p50_ghost_shown", Program.Median(shown.Update), "ms");
        Program.Report("ghost_update_hidden_ms", Program.Median(hidden.Ghost), "ms");
        Program.Report("ghost_update_ms", Program.Median(shown.Ghost), "ms");
        Program.Report("replay_world_draws", Program.Median(hidden.Draws), "draws");
        Program.Report("ghost_draws_hidden", hidden.GhostDraws.Max(), "draws");
        Program.Report("ghost_draws", shown.GhostDraws.Max(), "draws");
    }
}
