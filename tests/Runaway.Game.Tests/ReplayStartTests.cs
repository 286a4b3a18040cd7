/*
 * Checks that a replay takes its start items, boost power and safe zone from the stored record.
 * The test plays a run to its end under an upgraded profile and keeps the best in a temporary
 * folder. It then opens a second game, with another seed and none of those upgrades set, on the
 * same folder. The start states and the final figures of the two must agree. The first game is
 * disposed before the second opens, because both work through the same static game classes.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>A replay starts from its record's figures, not from the profile it is watched on.</summary>
public sealed class ReplayStartTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runaway-replay-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Puts the start state into one string, a digit per start item in index order, so items 0 and
    /// 2 taken give "items 101" and two games compare in one assertion.
    /// </summary>
    static string StartState() =>
        $"items {string.Concat(Enumerable.Range(0, CRunInfo.GetStartItemCount()).Select(i => CRunInfo.IsStartItem(i) ? '1' : '0'))}" +
        $" boost {CRunInfo.GetBoostPower():0.00} safe {CRunInfo.IsRunSafeZone()}";

    [Fact]
    public void Start_items_boost_power_and_the_safe_zone_come_from_the_record()
    {
        string recorded;
        int distance, score;
        {
            // Bought upgrades and start items the watching profile will not have.
            using var a = new RunGame(() =>
            {
                CReplayInfo.Files = new ReplayFiles(_dir);
                CCharactersInfo.SetCharacterStateInfoOption(0, CharacterOption.SafeZone, 1);
                CBlockBonusInfo.SetBlockBonusLevel(BlockBonus.BoostFill, 3);
                CSystemConfig.SetCoin(100000);
            }, seed: 21);
            CRunInfo.SetStartItem(0, true);
            CRunInfo.SetStartItem(2, true);
            a.Gpm.OnPressAccelerator();
            recorded = StartState();
            // The cap of 60 * 120 steps stops a run that never ends from hanging the test; the
            // assertion after the loop tells the two endings apart.
            for (int f = 1; f < 60 * 120 && CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER; f++)
            {
                if (f % 300 == 200) a.Gpm.OnUpAccelerator();
                if (f % 300 == 260) a.Gpm.OnPressAccelerator();
                a.Step();
            }
            Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
            var best = CReplayInfo.GetBest(GameLevel.Normal)!;
            (distance, score) = (best.Distance, best.Score);
        }
        // These three guard the comparison further down: if the upgrades had not taken effect, two
        // default start states would match and prove nothing.
        Assert.StartsWith("items 101", recorded);
        Assert.DoesNotContain("boost 2.00", recorded);
        Assert.EndsWith("safe True", recorded);

        using var b = new RunGame(() => CReplayInfo.Files = new ReplayFiles(_dir), seed: 5);
        b.Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        b.Step();
        b.G.Scene.Find("Replay")!.GetComponent<CReplayManager>()!.OnClickWatchBest();
        b.StepUntil(() => CSystemConfig.stateGame == CSystemConfig.STATE.PLAY, 600);
        Assert.Equal(recorded, StartState());
        var live = CReplayInfo.Live;
        // Bit i stands for start item i, so items 0 and 2 give 0b101.
        Assert.Equal(0b101, live.StartItems);
        b.StepUntil(() => !CReplayInfo.IsReplaying, 60 * 150);
        Assert.Equal((distance, score), (CReplayInfo.Live.Distance, CReplayInfo.Live.Score));
    }
}
