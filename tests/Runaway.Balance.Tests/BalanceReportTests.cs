using System.Runtime.CompilerServices;
using Runaway.Balance;
using Runaway.Game;

namespace Runaway.Balance.Tests;

/// <summary>One small study on three workers, shared by the tests.</summary>
public sealed class SmallStudy
{
    public readonly Study Study = Runaway.Balance.Study.Run(BalanceReportTests.Small(workers: 3));
}

public class BalanceReportTests(SmallStudy small) : IClassFixture<SmallStudy>
{
    internal static StudyOptions Small(int workers, ulong seed = 7) => new()
    {
        Runs = 2,
        VariantRuns = 1,
        Seed = seed,
        Workers = workers,
        Characters = [0, 14],
        Modes = [GameLevel.Normal, GameLevel.Arcade],
        Bots = ["perfect", "novice"],
        VariantBots = ["novice"],
        ChunkSize = 1,
        Plots = false,
    };

    static string PinnedPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "pinned-report.md");

    /// <summary>The figures of a small study are pinned: a change to the run, the road or the
    /// bots shows here. After a deliberate change, rerun with BALANCE_PIN_UPDATE=1 and read the diff.</summary>
    [Fact]
    public void A_small_study_gives_the_pinned_report_whatever_the_number_of_workers()
    {
        var one = Report.Markdown(Study.Run(Small(workers: 1)), withSpeed: false);
        var three = Report.Markdown(small.Study, withSpeed: false);
        Assert.Equal(one, three);

        if (Environment.GetEnvironmentVariable("BALANCE_PIN_UPDATE") == "1") File.WriteAllText(PinnedPath(), one);
        Assert.Equal(File.ReadAllText(PinnedPath()).ReplaceLineEndings(), one.ReplaceLineEndings());
    }

    [Fact]
    public void Another_seed_plays_other_roads_and_the_perfect_bot_outscores_the_novice()
    {
        var a = small.Study;
        var b = Study.Run(Small(workers: 2, seed: 8));
        Assert.NotEqual(Report.Markdown(a, withSpeed: false), Report.Markdown(b, withSpeed: false));

        foreach (int mode in new[] { GameLevel.Normal, GameLevel.Arcade })
        {
            double perfect = Summary.Of(Report.Runs(a.Grid, j => j.Mode == mode && j.Bot == "perfect").ToList()).MeanScore;
            double novice = Summary.Of(Report.Runs(a.Grid, j => j.Mode == mode && j.Bot == "novice").ToList()).MeanScore;
            Assert.True(perfect > novice, $"mode {mode}: perfect {perfect} <= novice {novice}");
        }
        // Every run ends one of the known ways and pays no negative coins.
        Assert.All(a.Grid.SelectMany(c => c.Runs), r => { Assert.Contains(r.End, Ends.All); Assert.True(r.Coins >= 0); });
    }

    [Theory]
    [InlineData(0, 25)]   // the starting character: 25 x (level + 1)
    [InlineData(5, 50)]   // every other character counts one rebirth
    public void Prices_come_from_the_game(int character, int firstLevel)
    {
        var p = Prices.Of();
        Assert.Equal(firstLevel, Config.GetLvPrice(0, CCharactersInfo.GetCharacterStateInfoRebirthCnt(character)));
        Assert.Equal(24 * 100, p.UnlockAll);
        // 375 + 375 for character 0, 500 + 500 for each of the other 24; Mom 120 x (1 + ... + 10); claims 80 x (1 + ... + 5).
        Assert.Equal(2400 + 750 + 24 * 1000 + 6600 + 1200, p.TotalUnlocking);
    }
}
