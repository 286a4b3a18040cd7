/*
 * Draws a study's results as PNG charts with ScottPlot. Report.Write calls Write once the output
 * directory exists, then hands the returned key-to-file map to the Markdown page, which links a
 * picture only if its key is there. For each mode there are charts of scores, distances and
 * endings; one of coins follows, and one of bonuses if such studies were played. Report.Runs picks
 * the runs for a group, Summary turns them into figures, and Save writes the finished plot.
 */
using ScottPlot;

namespace Runaway.Balance;

/// <summary>The report's PNG plots.</summary>
static class Plots
{
    const int W = 1100, H = 520;

    /// <summary>Writes every plot; returns plot key → file name (beside the page).</summary>
    public static Dictionary<string, string> Write(Study s, string dir)
    {
        // The keys are a contract with Report, which looks up the same strings (score_, distance_
        // and ends_ with the mode number, then coins and bonus). A key changed on one side only
        // makes the picture vanish from the page without an error.
        var files = new Dictionary<string, string>();
        var o = s.Options;
        var palette = new ScottPlot.Palettes.Category10();
        foreach (int m in o.Modes)
        {
            string mode = Report.ModeName(m);
            {
                var plt = new Plot();
                var ticks = new List<Tick>();
                for (int bi = 0; bi < o.Bots.Length; bi++)
                {
                    var boxes = new List<Box>();
                    foreach (int c in o.Characters)
                    {
                        // Sorted ascending because Summary.Quantile reads positions in the array
                        // and does not sort.
                        var sc = Report.Runs(s.Grid, j => j.Character == c && j.Mode == m && j.Bot == o.Bots[bi]).Select(r => (double)r.Score).OrderBy(x => x).ToArray();
                        // Quantile gives 0 for an empty array, so without this skip a group with
                        // no runs would show as a flat box at score 0.
                        if (sc.Length == 0) continue;
                        // Spreads the bots' boxes evenly around the character's whole number. With
                        // four bots the offsets are -0.3, -0.1, 0.1 and 0.3; the step of 0.2
                        // leaves a small gap between boxes 0.18 wide.
                        double x = c + (bi - (o.Bots.Length - 1) / 2.0) * 0.2;
                        boxes.Add(new Box
                        {
                            Position = x,
                            BoxMin = Summary.Quantile(sc, 0.25), BoxMax = Summary.Quantile(sc, 0.75),
                            WhiskerMin = Summary.Quantile(sc, 0.1), WhiskerMax = Summary.Quantile(sc, 0.9),
                            BoxMiddle = Summary.Quantile(sc, 0.5),
                            Width = 0.18,
                            FillStyle = new FillStyle { Color = palette.GetColor(bi) },
                        });
                    }
                    // One group of boxes per bot, so each bot gets a single legend entry rather
                    // than one for each character.
                    var bp = plt.Add.Boxes(boxes);
                    bp.LegendText = o.Bots[bi];
                }
                foreach (int c in o.Characters) ticks.Add(new Tick(c, c.ToString()));
                plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
                plt.Title($"Score by character, {mode} (box: quartiles, whiskers: 10th-90th percentile)");
                plt.XLabel("character");
                plt.YLabel("score");
                plt.ShowLegend(Alignment.UpperLeft);
                files[$"score_{m}"] = Save(plt, dir, $"score_{m}.png");
            }
            {
                var plt = new Plot();
                for (int bi = 0; bi < o.Bots.Length; bi++)
                {
                    var d = Report.Runs(s.Grid, j => j.Mode == m && j.Bot == o.Bots[bi]).Select(r => (double)r.Distance).OrderBy(x => x).ToArray();
                    if (d.Length == 0) continue;
                    // The share of runs that get at least this far.
                    var xs = new double[d.Length];
                    var ys = new double[d.Length];
                    // In ascending order i runs come before d[i], so Length - i of them reached
                    // it. Four runs give 100, 75, 50 and 25 percent.
                    for (int i = 0; i < d.Length; i++) { xs[i] = d[i]; ys[i] = 100.0 * (d.Length - i) / d.Length; }
                    var sp = plt.Add.ScatterLine(xs, ys, palette.GetColor(bi));
                    sp.LegendText = o.Bots[bi];
                    sp.LineWidth = 2;
                }
                plt.Title($"Runs that reach a distance, {mode}, all characters");
                plt.XLabel("distance");
                plt.YLabel("% of runs");
                plt.ShowLegend(Alignment.UpperRight);
                files[$"distance_{m}"] = Save(plt, dir, $"distance_{m}.png");
            }
            {
                var plt = new Plot();
                var ticks = new List<Tick>();
                for (int bi = 0; bi < o.Bots.Length; bi++)
                {
                    var sum = Summary.Of(Report.Runs(s.Grid, j => j.Mode == m && j.Bot == o.Bots[bi]).ToList());
                    // Each ending's bar starts where the one before it stopped: shares of 60 and
                    // 30 percent are drawn from 0 to 60 and from 60 to 90.
                    double bottom = 0;
                    for (int e = 0; e < Ends.All.Length; e++)
                    {
                        double share = 100 * sum.Share(Ends.All[e]);
                        var bar = plt.Add.Bar(new Bar { Position = bi, ValueBase = bottom, Value = bottom + share, FillColor = palette.GetColor(e) });
                        bottom += share;
                    }
                    ticks.Add(new Tick(bi, o.Bots[bi]));
                }
                // The legend is built by hand, one entry per ending, since the bars are added
                // singly for each bot. Both loops take the colour from the index in Ends.All,
                // which keeps bars and legend in step.
                for (int e = 0; e < Ends.All.Length; e++) plt.Legend.ManualItems.Add(new LegendItem { LabelText = Ends.All[e], FillColor = palette.GetColor(e) });
                plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
                plt.Title($"How runs end, {mode}");
                plt.YLabel("% of runs");
                plt.ShowLegend(Alignment.UpperRight);
                files[$"ends_{m}"] = Save(plt, dir, $"ends_{m}.png");
            }
        }
        {
            var plt = new Plot();
            var ticks = new List<Tick>();
            int n = o.Modes.Length;
            for (int mi = 0; mi < n; mi++)
            {
                int m = o.Modes[mi];
                foreach (int c in o.Characters)
                {
                    var sum = Summary.Of(Report.Runs(s.Grid, j => j.Character == c && j.Mode == m).ToList());
                    // Three modes sit at offsets -0.27, 0 and 0.27 around the character's number.
                    // Here the colour stands for the mode, not the bot.
                    plt.Add.Bar(new Bar { Position = c + (mi - (n - 1) / 2.0) * 0.27, Value = sum.MeanCoins, Size = 0.25, FillColor = palette.GetColor(mi) });
                }
                plt.Legend.ManualItems.Add(new LegendItem { LabelText = Report.ModeName(m), FillColor = palette.GetColor(mi) });
            }
            foreach (int c in o.Characters) ticks.Add(new Tick(c, c.ToString()));
            plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
            plt.Title("Coins per run by character and mode (all bots)");
            plt.XLabel("character");
            plt.YLabel("coins per run");
            plt.ShowLegend(Alignment.UpperLeft);
            files["coins"] = Save(plt, dir, "coins.png");
        }
        // Without bonus studies the key stays out of the map.
        if (s.Bonus.Count > 0)
        {
            var plt = new Plot();
            var names = Variants.All().Select(v => v.Name).ToList();
            var ticks = new List<Tick>();
            int nb = o.VariantBots.Length;
            for (int bi = 0; bi < nb; bi++)
            {
                string bot = o.VariantBots[bi];
                // The yardstick is the same bot's mean without a bonus. DefaultIfEmpty keeps
                // Average from throwing when there are no such runs; the mean is then 0 and the
                // check below skips this bot's bars.
                double baseMean = Report.Runs(s.Bonus, j => j.Bot == bot && j.Variant.Name == Variant.Base.Name).Select(r => (double)r.Score).DefaultIfEmpty(0).Average();
                for (int i = 0; i < names.Count; i++)
                {
                    var sc = Report.Runs(s.Bonus, j => j.Bot == bot && j.Variant.Name == names[i]).Select(r => (double)r.Score).ToArray();
                    if (sc.Length == 0 || baseMean == 0) continue;
                    // A mean of 1150 against a base of 1000 gives a bar of 15; a lower mean gives
                    // a bar below zero.
                    plt.Add.Bar(new Bar { Position = i + (bi - (nb - 1) / 2.0) * 0.4, Value = 100 * (sc.Average() / baseMean - 1), Size = 0.38, FillColor = palette.GetColor(bi) });
                }
                plt.Legend.ManualItems.Add(new LegendItem { LabelText = bot + " bot", FillColor = palette.GetColor(bi) });
            }
            // Names whose bars were skipped still get a tick, so each position keeps its own
            // label.
            for (int i = 0; i < names.Count; i++) ticks.Add(new Tick(i, names[i]));
            plt.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
            plt.Axes.Bottom.TickLabelStyle.Rotation = 40;
            plt.Axes.Bottom.TickLabelStyle.Alignment = Alignment.MiddleLeft;
            // The slanted labels need room below the axis, and the right margin leaves space for
            // the last one.
            plt.Axes.Bottom.MinimumSize = 150;
            plt.Axes.Right.MinimumSize = 60;
            plt.Title($"Change of the mean score with each bonus (character {o.VariantCharacter}, {Report.ModeName(o.VariantMode)})");
            plt.YLabel("% against no bonus");
            plt.ShowLegend(Alignment.UpperLeft);
            files["bonus"] = Save(plt, dir, "bonus.png");
        }
        return files;
    }

    /// <summary>
    /// Returns the bare file name, not the full path, because the page lies in the same directory
    /// and its links are relative to it.
    /// </summary>
    static string Save(Plot plt, string dir, string file)
    {
        plt.SavePng(Path.Combine(dir, file), W, H);
        return file;
    }
}
