/*
 * Checks where Mom starts, how fast she is and when she begins to run. The tests set the saved
 * upgrades through the callback given to RunGame, then read her position and speed from the live
 * run.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class MomTests
{
    /// <summary>
    /// The rows fit a start of -15 at level 0 and -10 at levels 1 and 10, one unit further back per
    /// momLv, and 3 more at cb 3 but none at cb 2: -15 - 10 - 3 = -28, and -10 - 4 = -14.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, -10f)]
    [InlineData(0, 0, 0, -15f)]
    [InlineData(10, 0, 0, -10f)]
    [InlineData(0, 10, 3, -28f)]
    [InlineData(1, 4, 2, -14f)]
    public void Mom_starts_behind_by_mode_upgrade_and_collection_bonus(int level, int momLv, int cb, float z)
    {
        using var r = new RunGame(() => { CUserInfo.SetMomDistanceLv(momLv); CUserInfo.SetCBIndex(cb); }, level: level);
        Assert.Equal(new Vector3(0, 0, z), r.Mom.transform.localPosition);
        Assert.Equal(0, r.Mom.m_nState);
    }

    [Fact]
    public void Her_extra_speed_is_replaced_and_capped_and_four_collection_bonuses_slow_her()
    {
        using var r = new RunGame(() => CUserInfo.SetCBIndex(4));
        var mom = r.Mom;
        Assert.Equal(0f, mom.m_fExtSpeed);
        // 4.275 is 95% of the 4.5 she covers in 60 frames in the last test.
        Assert.Equal(4.275f, mom.GetSpeed(), 4);
        mom.AddSpeed(8.4f);
        Assert.Equal(7.8f, mom.m_fExtSpeed);
        mom.AddSpeed(0.7f);
        Assert.Equal(0.7f, mom.m_fExtSpeed);
        r.Gpm.Init();                            // a new run resets it
        Assert.Equal(0f, mom.m_fExtSpeed);
    }

    [Fact]
    public void She_stands_on_the_ready_screen_and_runs_straight_up_the_road_in_the_run()
    {
        using var r = new RunGame();
        var mom = r.Mom;
        r.Step(30);
        Assert.Equal(-10f, mom.transform.localPosition.Z);
        r.Gpm.GameStart();
        r.Step();                                 // told to run at the end of the first frame
        r.Step(60);
        Assert.Equal(-10 + 4.5f, mom.transform.localPosition.Z, 1);
        Assert.Equal(0f, mom.transform.localPosition.X);
    }
}
