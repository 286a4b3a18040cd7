using System.Diagnostics;
using System.Reflection;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// Painting the sprite atlases: the Main atlas as the baseline, then the two menu atlases one
/// at a time and both together, as start-up paints them. Every sample paints fresh atlases.
/// </summary>
static class AtlasBench
{
    public static void Run()
    {
        var main = typeof(GameAtlas).GetMethod("Paint", BindingFlags.NonPublic | BindingFlags.Static)!;
        // One warm-up round so the first sample does not pay for compiling the painters.
        main.Invoke(null, null); MenuAtlas.PaintMenu(); MenuAtlas.PaintCartoons();
        Program.Report("atlas_main_paint_median", Median(() => main.Invoke(null, null)), "ms");
        Program.Report("atlas_menu_paint_median", Median(() => MenuAtlas.PaintMenu()), "ms");
        Program.Report("atlas_cartoon_paint_median", Median(() => MenuAtlas.PaintCartoons()), "ms");
        Program.Report("atlas_menu_and_cartoon_together_median", Median(() => Task.WaitAll(Task.Run(MenuAtlas.PaintMenu), Task.Run(MenuAtlas.PaintCartoons))), "ms");
        Program.Report("atlas_threads", Environment.ProcessorCount, "cores");
    }

    static double Median(Action paint, int samples = 7)
    {
        var ms = new List<double>();
        for (int i = 0; i < samples; i++)
        {
            long t = Stopwatch.GetTimestamp();
            paint();
            ms.Add(Program.Ms(Stopwatch.GetTimestamp() - t));
        }
        return Program.Median(ms);
    }
}
