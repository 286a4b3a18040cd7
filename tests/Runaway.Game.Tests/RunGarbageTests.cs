/*
 * Measures that a run in progress allocates no memory on its thread once it is warm. RunGame
 * builds the scene, Play steps it frame by frame with the accelerator held, and a log sink counts
 * boosts so that the measured stretch is known to contain one. The log sinks are static, so they
 * are cleared before and after.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class RunGarbageTests
{
    /// <summary>The accelerator held, pressed again after every stop, in a build that cars cannot end.</summary>
    static void Play(RunGame run, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            var gpm = run.Gpm;
            // States 0 and 3 are stopped and coasting, so a fresh press is needed there, as it is
            // while a used life waits.
            if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY && (gpm.Run.nState is not (1 or 2) || gpm.Run.m_bWaitAgain))
            {
                gpm.OnUpAccelerator();
                gpm.OnPressAccelerator();
            }
            run.Step();
        }
    }

    [Fact]
    public void A_warm_run_allocates_nothing_boosts_and_their_marks_included()
    {
        using var run = new RunGame(() => { Config.m_bIsLive = false; Config.m_bIsNeverDie = true; });
        run.G.Backend.KeepDrawCopies = false;
        run.G.Backend.AudioDevice.KeepPlayed = false;
        Log.ClearSinks();
        int boosts = 0;
        Log.AddLineSink(l => { if (l.EndsWith("shown: boost")) boosts++; });
        try
        {
            run.Gpm.OnPressAccelerator();
            Play(run, 2400);
            int boostsBefore = boosts, coinsBefore = CRunInfo.GetRunCoins();
            // The 2400 frames before this let one-time allocations happen outside the measurement.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Play(run, 1200);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
            Assert.True(boosts > boostsBefore, "no boost while measured");
            // A coin picked up while measuring fails the test too.
            Assert.Equal((0L, 0), (bytes, CRunInfo.GetRunCoins() - coinsBefore));
        }
        finally { Log.ClearSinks(); }
    }
}
