/*
 * Turns a study's runs into the Markdown page, with summary figures, outliers, prices and bonus
 * effects. Report.Write makes the directory, has Plots draw the pictures, then saves the text that
 * Markdown builds. Page appends the sections in order to one StringBuilder, which the section
 * helpers share. Nearly all tables work alike: Runs filters the chunks by their job, and
 * Summary.Of reduces the chosen runs to figures. Prices.Of reads the costs from the game's
 * classes, and Economy sets them against the mean coins per run.
 */
using System.Globalization;
using System.Text;
using Runaway.Game;

namespace Runaway.Balance;

/// <summary>Figures of a group of runs.</summary>
public sealed record Summary(int Runs, double MedianScore, double P10Score, double P90Score, double MeanScore,
    double MedianDistance, double MeanCoins, double MeanSeconds, IReadOnlyDictionary<string, int> Ends)
{
    /// <summary>
    /// Sorts the scores and distances itself, so runs may come in any order. An empty list gives
    /// zeros throughout, since Average would throw on it.
    /// </summary>
    public static Summary Of(IReadOnlyList<RunRecord> runs)
    {
        var score = runs.Select(r => (double)r.Score).OrderBy(x => x).ToArray();
        var dist = runs.Select(r => (double)r.Distance).OrderBy(x => x).ToArray();
        // Every ending in the list gets a key, even with a count of 0, so the tables can look up
        // each one without a check.
        var ends = Balance.Ends.All.ToDictionary(e => e, e => runs.Count(r => r.End == e));
        return new Summary(runs.Count, Quantile(score, 0.5), Quantile(score, 0.1), Quantile(score, 0.9),
            runs.Count == 0 ? 0 : score.Average(), Quantile(dist, 0.5),
            runs.Count == 0 ? 0 : runs.Average(r => r.Coins), runs.Count == 0 ? 0 : runs.Average(r => r.Seconds), ends);
    }

    /// <summary>Linear between order statistics; 0 for no runs.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        // The position may fall between two elements. For 10, 20, 30, 40 and q 0.25 it is 0.75,
        // which gives 10 + 10 * 0.75 = 17.5. The array must be sorted ascending.
        double pos = q * (sorted.Length - 1);
        // At q 1 the position is the last element, and the Min keeps the upper index inside the
        // array.
        int lo = (int)Math.Floor(pos), hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>
    /// A fraction from 0 to 1, and 0 for no runs. The ending must be one of those counted in Of, or
    /// the lookup throws.
    /// </summary>
    public double Share(string end) => Runs == 0 ? 0 : Ends[end] / (double)Runs;
}

/// <summary>Writes the study as one Markdown page with its plots beside it.</summary>
public static class Report
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A mode number without a name is shown as the number itself.
    /// </summary>
    public static string ModeName(int m) => m switch { GameLevel.Easy => "Easy", GameLevel.Normal => "Normal", GameLevel.Arcade => "Arcade", _ => m.ToString(Inv) };

    /// <summary>Writes report.md (and the plots) into <paramref name="dir"/>; returns the page's path.</summary>
    public static string Write(Study s, string dir, bool plots)
    {
        // Must come first: the plots and the page are saved into this directory, and Program
        // writes results.json there afterwards.
        Directory.CreateDirectory(dir);
        // With plots off the map is empty, and Link then writes no picture lines.
        var plotFiles = plots ? Plots.Write(s, dir) : new Dictionary<string, string>();
        string path = Path.Combine(dir, "report.md");
        File.WriteAllText(path, Markdown(s, plotFiles));
        return path;
    }

    /// <summary>
    /// Chooses whole chunks by their job and then strings their runs together. The result is lazy
    /// and goes over the chunks again each time it is read, so callers that need it more than once
    /// make a list.
    /// </summary>
    public static IEnumerable<RunRecord> Runs(IEnumerable<ChunkResult> chunks, Func<ChunkJob, bool> which) =>
        chunks.Where(c => which(c.Job)).SelectMany(c => c.Runs);

    /// <summary>The page. Every figure in it but the speed section follows from the seed and the options.</summary>
    public static string Markdown(Study s, IReadOnlyDictionary<string, string>? plots = null, bool withSpeed = true)
    {
        // Figures read the same on every machine.
        var culture = CultureInfo.CurrentCulture;
        // Interpolated strings format with the thread's current culture, so it is switched for the
        // whole page instead of at each number. The finally puts it back even if Page throws.
        CultureInfo.CurrentCulture = Inv;
        try { return Page(s, plots ?? new Dictionary<string, string>(), withSpeed); }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    static string Page(Study s, IReadOnlyDictionary<string, string> plots, bool withSpeed)
    {
        var o = s.Options;
        var sb = new StringBuilder();
        sb.AppendLine("# Runaway balance report").AppendLine();
        sb.AppendLine($"Bots played {o.Runs} runs per character, mode and bot on the headless game (seed {o.Seed}); " +
            $"the bonus studies {o.VariantRuns} runs each of character {o.VariantCharacter} in {ModeName(o.VariantMode)} with the {string.Join(" and ", o.VariantBots)} bots. " +
            $"No profile upgrades, no start items, no today's-character bonus unless a study says so.").AppendLine();
        sb.AppendLine("Bots (reaction delay in frames at 60 per second, chance to miss a needed stop):").AppendLine();
        // The bots appear in the order of BotSkill.All, whereas the table columns follow the order
        // of the options.
        foreach (var b in BotSkill.All.Where(b => o.Bots.Contains(b.Name)))
            sb.AppendLine($"- {b.Name}: {b.DelayFrames} frames, {b.ErrorRate:P0}");
        sb.AppendLine();

        // Timings differ from run to run, so a caller comparing two pages of the same seed can
        // leave this section out.
        if (withSpeed) Speed(s, sb);

        foreach (int m in o.Modes)
        {
            sb.AppendLine($"## {ModeName(m)}").AppendLine();
            Link(sb, plots, $"score_{m}", $"Scores by character, {ModeName(m)}");
            Link(sb, plots, $"distance_{m}", $"Distance reached, {ModeName(m)}");
            sb.AppendLine("Median score (10th to 90th percentile) per character and bot; coins are the mean per run of the middle bot.").AppendLine();
            var bots = o.Bots;
            sb.Append("| character |");
            foreach (var b in bots) sb.Append($" {b} |");
            sb.AppendLine(" coins/run |");
            sb.Append("|---|");
            // Markdown needs as many cells in the separator row as in the header: one for the
            // character, one per bot and one for the coins.
            foreach (var _ in bots) sb.Append("---|");
            sb.AppendLine("---|");
            string mid = MiddleBot(o);
            foreach (int c in o.Characters)
            {
                sb.Append($"| {c} |");
                foreach (var b in bots)
                {
                    var sum = Summary.Of(Runs(s.Grid, j => j.Character == c && j.Mode == m && j.Bot == b).ToList());
                    sb.Append($" {sum.MedianScore:0} ({sum.P10Score:0}-{sum.P90Score:0}) |");
                }
                // The coins column uses one bot only, so that it stays a single number per
                // character.
                var cs = Summary.Of(Runs(s.Grid, j => j.Character == c && j.Mode == m && j.Bot == mid).ToList());
                sb.AppendLine($" {cs.MeanCoins:0.0} |");
            }
            sb.AppendLine();
            Link(sb, plots, $"ends_{m}", $"How runs end, {ModeName(m)}");
            sb.AppendLine("How runs end, all characters:").AppendLine();
            sb.AppendLine("| bot | " + string.Join(" | ", Ends.All) + " | mean length (s) |");
            sb.AppendLine("|---|" + string.Concat(Ends.All.Select(_ => "---|")) + "---|");
            foreach (var b in bots)
            {
                var sum = Summary.Of(Runs(s.Grid, j => j.Mode == m && j.Bot == b).ToList());
                // The cells follow the order of Ends.All, as the header does; the two must change
                // together.
                sb.AppendLine($"| {b} | " + string.Join(" | ", Ends.All.Select(e => $"{sum.Share(e):P1}")) + $" | {sum.MeanSeconds:0.0} |");
            }
            sb.AppendLine();
            // Counts the mode's runs over all bots and characters, so a single such ending is
            // enough to drop the sentence.
            if (Summary.Of(Runs(s.Grid, j => j.Mode == m).ToList()).Ends[Ends.SeaMonster] == 0)
                sb.AppendLine("No run ended at the sea monster: its two zones only raise and sink it, and it has no box that hits.").AppendLine();
            Outliers(s, m, mid, sb);
        }

        Economy(s, sb, plots);
        Bonuses(s, sb, plots);
        return sb.ToString();
    }

    /// <summary>
    /// Falls back to the bot at half the list's length, rounded down: the second of two or three,
    /// the third of four. The list must not be empty.
    /// </summary>
    static string MiddleBot(StudyOptions o) => o.Bots.Contains("casual") ? "casual" : o.Bots[o.Bots.Length / 2];

    static void Link(StringBuilder sb, IReadOnlyDictionary<string, string> plots, string key, string title)
    {
        // A missing key is normal, as when plots are off, and writes nothing.
        if (plots.TryGetValue(key, out var file)) sb.AppendLine($"![{title}]({file})").AppendLine();
    }

    static void Speed(Study s, StringBuilder sb)
    {
        var all = s.Grid.Concat(s.Bonus).ToList();
        int runs = all.Sum(c => c.Runs.Count);
        long frames = all.Sum(c => c.Frames);
        // Adds up the playing time of the chunks, not the wall time, so the rates below are per
        // worker. Two workers that each play 20 runs in 10 s give 40 / 20 = 2 runs per second,
        // though the wall clock shows 10 s. The tiny lower bound there avoids a division by zero.
        double workerSeconds = all.Sum(c => c.Seconds);
        sb.AppendLine("## Speed").AppendLine();
        sb.AppendLine($"{runs} runs ({frames} frames) in {s.WallSeconds:0} s on {s.Options.Workers} workers: " +
            $"{runs / Math.Max(1e-9, workerSeconds):0.00} runs and {frames / Math.Max(1e-9, workerSeconds):0} frames per second per worker " +
            $"(each worker a thread with a load context of its own).").AppendLine();
    }

    /// <summary>Characters whose median score with the middle bot sits far from the roster's.</summary>
    static void Outliers(Study s, int m, string bot, StringBuilder sb)
    {
        var med = s.Options.Characters.Select(c => (c, Summary.Of(Runs(s.Grid, j => j.Character == c && j.Mode == m && j.Bot == bot).ToList()).MedianScore)).ToList();
        // Quartiles of fewer than four characters say little, so nothing is written.
        if (med.Count < 4) return;
        var sorted = med.Select(x => x.MedianScore).OrderBy(x => x).ToArray();
        double q1 = Summary.Quantile(sorted, 0.25), q2 = Summary.Quantile(sorted, 0.5), q3 = Summary.Quantile(sorted, 0.75), iqr = q3 - q1;
        // The usual fences of one and a half interquartile ranges. With quartiles 100 and 140 the
        // range is 40, so only medians above 200 or below 40 are named. The comparisons are
        // strict, so a roster of equal medians has no outliers.
        var high = med.Where(x => x.MedianScore > q3 + 1.5 * iqr).ToList();
        var low = med.Where(x => x.MedianScore < q1 - 1.5 * iqr).ToList();
        sb.AppendLine($"Roster median score with the {bot} bot: {q2:0} (quartiles {q1:0} and {q3:0}). " +
            $"Far above: {Names(high)}. Far below: {Names(low)}.").AppendLine();
    }

    /// <summary>
    /// Highest first for both lists, so in the low list the farthest outlier comes last.
    /// </summary>
    static string Names(List<(int c, double MedianScore)> l) =>
        l.Count == 0 ? "none" : string.Join(", ", l.OrderByDescending(x => x.MedianScore).Select(x => $"{x.c} ({x.MedianScore:0})"));

    static void Economy(Study s, StringBuilder sb, IReadOnlyDictionary<string, string> plots)
    {
        var o = s.Options;
        // Prices are read from the game when the page is written, not kept in the study. A page
        // made again from saved results therefore shows the prices of the build that writes it.
        var cost = Prices.Of();
        sb.AppendLine("## Coins and prices").AppendLine();
        Link(sb, plots, "coins", "Coins per run");
        sb.AppendLine("What it costs to have everything (coins):").AppendLine();
        sb.AppendLine("| item | coins |").AppendLine("|---|---|");
        foreach (var (name, coins) in cost.Items) sb.AppendLine($"| {name} | {coins} |");
        sb.AppendLine($"| **total, characters unlocked one by one** | **{cost.TotalUnlocking}** |");
        sb.AppendLine($"| total, characters drawn instead (expected) | {cost.TotalDrawing:0} |").AppendLine();
        sb.AppendLine("Runs needed at the mean coins per run of all characters (run coins only; the result screen's gifts and videos come on top):").AppendLine();
        sb.AppendLine("| mode | bot | coins/run | runs to unlock every character | runs to have everything |").AppendLine("|---|---|---|---|---|");
        foreach (int m in o.Modes)
            foreach (var b in o.Bots)
            {
                // The mean is taken over the runs of all characters together, for one mode and
                // bot.
                double per = Summary.Of(Runs(s.Grid, j => j.Mode == m && j.Bot == b).ToList()).MeanCoins;
                sb.AppendLine($"| {ModeName(m)} | {b} | {per:0.00} | {RunsFor(cost.UnlockAll, per)} | {RunsFor(cost.TotalUnlocking, per)} |");
            }
        sb.AppendLine();
    }

    /// <summary>
    /// Rounds up, since a part of a run cannot be played: 1000 coins at 30 a run is 33.3, so 34. A
    /// mean of 0 has no answer and would divide by zero.
    /// </summary>
    static string RunsFor(double coins, double perRun) => perRun <= 0 ? "never" : Math.Ceiling(coins / perRun).ToString("0", Inv);

    static void Bonuses(Study s, StringBuilder sb, IReadOnlyDictionary<string, string> plots)
    {
        if (s.Bonus.Count == 0) return;
        var o = s.Options;
        sb.AppendLine("## Collection bonuses, block bonuses and upgrades").AppendLine();
        Link(sb, plots, "bonus", "Effect of each bonus");
        foreach (string bot in o.VariantBots)
        {
            sb.AppendLine($"Character {o.VariantCharacter}, {ModeName(o.VariantMode)}, {bot} bot; each study against the same seeds.").AppendLine();
            sb.AppendLine("| study | median score | mean score | change of mean | coins/run | caught by Mom | hit |").AppendLine("|---|---|---|---|---|---|---|");
            // Each bot is measured against its own runs without a bonus, so the change shows the
            // bonus and not the bot's skill.
            var base0 = Summary.Of(Runs(s.Bonus, j => j.Bot == bot && j.Variant.Name == Variant.Base.Name).ToList());
            foreach (var v in Variants.All())
            {
                var sum = Summary.Of(Runs(s.Bonus, j => j.Bot == bot && j.Variant.Name == v.Name).ToList());
                // A variant that was not played gets no row, rather than one of zeros.
                if (sum.Runs == 0) continue;
                // A mean of 1150 against 1000 gives 0.15, which the format below prints as +15.0%.
                // A base mean of 0 shows as no change.
                double d = base0.MeanScore == 0 ? 0 : sum.MeanScore / base0.MeanScore - 1;
                // The last column joins the car and sea monster endings.
                sb.AppendLine($"| {v.Name} | {sum.MedianScore:0} | {sum.MeanScore:0} | {d:+0.0%;-0.0%;0.0%} | {sum.MeanCoins:0.0} | {sum.Share(Ends.Mom):P0} | {sum.Share(Ends.Car) + sum.Share(Ends.SeaMonster):P0} |");
            }
            sb.AppendLine();
        }
        sb.AppendLine();
    }
}

/// <summary>The game's own prices, read from its data classes.</summary>
public sealed record Prices(List<(string name, int coins)> Items, int UnlockAll, int TotalUnlocking, double TotalDrawing)
{
    public static Prices Of()
    {
        // Comes before the price reads so that they start from reset statics.
        GameHost.ResetStatics();
        int n = Config.GetMaxCharacterCnt();
        int unlock = 0, upgrades = 0;
        // Starts at 1, so character 0 adds no unlock price, while the upgrade loop below starts at
        // 0 and counts its levels too.
        for (int c = 1; c < n; c++) unlock += CCharactersInfo.GetCharacterUnlockPrice(c);
        for (int c = 0; c < n; c++)
        {
            // The level prices depend on this count as well as on the level, so the sum is made
            // per character. Speed and damping levels share the same price function.
            int r = CCharactersInfo.GetCharacterStateInfoRebirthCnt(c);
            for (int l = 0; l < Config.GetMaxSpeedLv(); l++) upgrades += Config.GetLvPrice(l, r);
            for (int l = 0; l < Config.GetMaxDampingLv(); l++) upgrades += Config.GetLvPrice(l, r);
        }
        int mom = 0;
        for (int l = 0; l < Config.GetMaxMomDistanceLv(); l++) mom += Config.GetMomDistanceLvPrice(l);
        int cb = 0;
        for (int i = 0; i < CUIUpgradeManager.CBRows; i++) cb += CUIUpgradeManager.GetCharacterBonusCoins(i);
        var items = new List<(string, int)>
        {
            ($"unlock characters 1 to {n - 1}", unlock),
            ("speed and braking levels of every character", upgrades),
            ("Mom's distance, every level", mom),
            ("collection bonus claims", cb),
        };
        // Drawing: the 24 drawable characters come as in the coupon collector's problem.
        double harmonic = 0;
        // With n - 1 equally likely characters and repeats allowed, the expected number of draws
        // to see them all is (n - 1) * (1 + 1/2 + ... + 1/(n - 1)). For 3 characters that is 3 *
        // 1.83 = 5.5 draws, and for 24 about 90.6.
        for (int k = 1; k < n; k++) harmonic += 1.0 / k;
        double draws = (n - 1) * harmonic * CUIPopupGacha.GachaPrice;
        // Both totals share these costs and differ only in how the characters are obtained. The
        // drawn total is an expectation, hence a double.
        int rest = upgrades + mom + cb;
        return new Prices(items, unlock, unlock + rest, draws + rest);
    }
}
