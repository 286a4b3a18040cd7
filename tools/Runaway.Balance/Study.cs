/*
 * Turns command-line options into a balance study: a list of jobs to play and the results sorted
 * back into two groups. `Run` expands the options into a grid of unmodified runs over mode, bot
 * and character, then adds the bonus studies, which play the `Variants` list with one character
 * and mode. `Chunks` cuts each combination into jobs small enough for one fresh game. All jobs go
 * to `Workers.Play` as one list, and their position in it is what later tells grid from bonus.
 */
using System.Diagnostics;
using System.Globalization;
using Runaway.Game;

namespace Runaway.Balance;

public sealed class StudyOptions
{
    public int Runs = 20;
    public int VariantRuns = 100;
    public ulong Seed = 1;
    public int Workers = Environment.ProcessorCount;
    public string OutDir = "artifacts/balance";
    public int[] Characters = Enumerable.Range(0, 25).ToArray();
    public int[] Modes = [GameLevel.Easy, GameLevel.Normal, GameLevel.Arcade];
    public string[] Bots = BotSkill.All.Select(b => b.Name).ToArray();
    public bool Plots = true;
    /// <summary>Runs played in one fresh game; a job's runs share its world.</summary>
    public int ChunkSize = 12;
    /// <summary>The bonus studies play this character, mode and bot.</summary>
    public int VariantCharacter;
    public int VariantMode = GameLevel.Normal;
    public string[] VariantBots = ["casual", "perfect"];

    /// <summary>
    /// Options not given keep their defaults, and a repeated option overwrites the earlier value.
    /// An unknown option or a missing value throws `ArgumentException`.
    /// </summary>
    public static StudyOptions Parse(string[] args)
    {
        var o = new StudyOptions();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves `i` onto the value, so the loop's own `i++` then steps past it. When nothing
            // follows, `i` stays put and the message names the option.
            string v() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": o.Runs = Int(v()); break;
                case "--variant-runs": o.VariantRuns = Int(v()); break;
                case "--seed": o.Seed = ulong.Parse(v(), CultureInfo.InvariantCulture); break;
                case "--workers": o.Workers = Int(v()); break;
                case "--out": o.OutDir = v(); break;
                case "--characters": o.Characters = v().Split(',').Select(Int).ToArray(); break;
                case "--modes": o.Modes = v().Split(',').Select(Int).ToArray(); break;
                case "--bots": o.Bots = v().Split(',').Select(b => BotSkill.Named(b).Name).ToArray(); break;
                case "--variant-bots": o.VariantBots = v().Split(',').Select(b => BotSkill.Named(b).Name).ToArray(); break;
                // At least 1, because `Chunks` subtracts this each step and would never finish
                // with 0.
                case "--chunk": o.ChunkSize = Math.Max(1, Int(v())); break;
                case "--no-plots": o.Plots = false; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    public string Describe() =>
        $"{Runs} runs per character, mode and bot ({Characters.Length} characters, modes {string.Join(",", Modes)}, bots {string.Join(",", Bots)}), " +
        $"{VariantRuns} runs per bonus study, seed {Seed}, {Workers} workers";

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}

/// <summary>The bonus studies: every collection bonus step, each block bonus at its top level and
/// the bought upgrades at theirs.</summary>
public static class Variants
{
    /// <summary>
    /// Names are mixed into each job's seed, so renaming a variant changes its runs. Numbers in the
    /// names are labels only.
    /// </summary>
    public static IReadOnlyList<Variant> All()
    {
        var l = new List<Variant> { Variant.Base };
        for (int cb = 1; cb <= 5; cb++) l.Add(new Variant($"collection {cb}", CollectionBonus: cb));
        l.Add(new Variant("block speed 10", BlockBonus: Game.BlockBonus.Speed, BlockLevel: 10));
        l.Add(new Variant("block braking 10", BlockBonus: Game.BlockBonus.Braking, BlockLevel: 10));
        l.Add(new Variant("block start score 10", BlockBonus: Game.BlockBonus.StartScore, BlockLevel: 10));
        l.Add(new Variant("block boost fill 10", BlockBonus: Game.BlockBonus.BoostFill, BlockLevel: 10));
        l.Add(new Variant("speed levels 5", MaxSpeed: true));
        l.Add(new Variant("braking levels 5", MaxBraking: true));
        l.Add(new Variant("Mom distance 10", MaxMomDistance: true));
        l.Add(new Variant("all upgrades bought", MaxSpeed: true, MaxBraking: true, MaxMomDistance: true));
        return l;
    }
}

public sealed record Study(StudyOptions Options, List<ChunkResult> Grid, List<ChunkResult> Bonus, double WallSeconds)
{
    /// <summary>
    /// `StudyOptions` holds its settings in public fields, which the serializer skips by default.
    /// </summary>
    public static readonly System.Text.Json.JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>
    /// `progress` gets the finished and total job counts on worker threads, so calls may overlap.
    /// </summary>
    public static Study Run(StudyOptions o, Action<int, int>? progress = null)
    {
        var grid = new List<ChunkJob>();
        foreach (int m in o.Modes)
            foreach (string b in o.Bots)
                foreach (int c in o.Characters)
                    grid.AddRange(Chunks(o, c, m, b, Variant.Base, o.Runs));
        var bonus = new List<ChunkJob>();
        if (o.VariantRuns > 0)
            foreach (string b in o.VariantBots)
                foreach (var v in Variants.All())
                    bonus.AddRange(Chunks(o, o.VariantCharacter, o.VariantMode, b, v, o.VariantRuns));
        var all = grid.Concat(bonus).ToList();
        var sw = Stopwatch.StartNew();
        var results = Workers.Play(all, o.Workers, progress);
        // `Workers.Play` stores each result at its job's index, whatever the finishing order, so
        // the first `grid.Count` belong to the grid.
        return new Study(o, results.Take(grid.Count).ToList(), results.Skip(grid.Count).ToList(), sw.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// With 100 runs and a chunk size of 12 this gives eight jobs of 12 and a last one of 4; zero
    /// runs give none. The index `k` feeds the job's seed, so chunks of one combination play
    /// different runs, and another chunk size changes the runs played.
    /// </summary>
    static IEnumerable<ChunkJob> Chunks(StudyOptions o, int c, int m, string bot, Variant v, int runs)
    {
        for (int k = 0, left = runs; left > 0; k++, left -= o.ChunkSize)
            yield return new ChunkJob(o.Seed, c, m, bot, v, k, Math.Min(o.ChunkSize, left));
    }
}
