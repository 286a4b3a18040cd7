using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json;

namespace Runaway.Balance;

/// <summary>
/// Plays jobs on all cores. The game keeps its state in static classes (settings, profile,
/// roster, the random source, the clock), so two games cannot share a load context: each
/// worker thread loads its own copy of the engine, the game and this tool into an
/// <see cref="AssemblyLoadContext"/> of its own, and only JSON text crosses between them.
/// Results do not depend on which worker plays a job: each job builds a fresh game from its
/// own seed.
/// </summary>
public static class Workers
{
    public static List<ChunkResult> Play(IReadOnlyList<ChunkJob> jobs, int workers, Action<int, int>? progress = null)
    {
        var results = new ChunkResult[jobs.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, jobs.Count));
        int done = 0;
        var errors = new ConcurrentQueue<Exception>();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Max(1, workers); w++)
        {
            var t = new Thread(() =>
            {
                try
                {
                    var run = IsolatedEntry(out var context);
                    while (queue.TryDequeue(out int i))
                    {
                        string json = run(JsonSerializer.Serialize(jobs[i]));
                        results[i] = JsonSerializer.Deserialize<ChunkResult>(json)!;
                        progress?.Invoke(Interlocked.Increment(ref done), jobs.Count);
                    }
                    context.Unload();
                }
                catch (Exception e) { errors.Enqueue(e); }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"balance worker {w}" };
            t.Start();
            threads.Add(t);
        }
        foreach (var t in threads) t.Join();
        if (!errors.IsEmpty) throw new AggregateException(errors);
        return results.ToList();
    }

    /// <summary>The chunk runner of a fresh load context.</summary>
    static Func<string, string> IsolatedEntry(out AssemblyLoadContext context)
    {
        var self = typeof(Workers).Assembly.Location;
        var ctx = new GameContext(self);
        context = ctx;
        var asm = ctx.LoadFromAssemblyPath(self);
        var m = asm.GetType(typeof(ChunkRunner).FullName!)!.GetMethod(nameof(ChunkRunner.RunJson), BindingFlags.Public | BindingFlags.Static)!;
        return m.CreateDelegate<Func<string, string>>();
    }

    /// <summary>Loads this tool and the game's assemblies afresh; the framework and the
    /// plotting library come from the default context.</summary>
    sealed class GameContext(string mainPath) : AssemblyLoadContext(isCollectible: true)
    {
        readonly AssemblyDependencyResolver m_resolver = new(mainPath);

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name is null || !name.Name.StartsWith("Runaway.", StringComparison.Ordinal)) return null;
            // Beside this tool when it has no dependency file of its own (a test's output folder).
            string? path = m_resolver.ResolveAssemblyToPath(name) ?? Path.Combine(Path.GetDirectoryName(mainPath)!, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }
}
