using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Desktop;

public static class Program
{
    static volatile bool s_terminate;

    public static int Main()
    {
        // A polite end from the session (logout, kill -TERM) closes like the window's close button,
        // also while the window is still opening.
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; s_terminate = true; });

        GameHost.Prewarm();
        var folder = new DataFolder();
        StartLog(folder);
        if (!folder.TryAcquireLock())
        {
            string msg = $"Runaway is already running with the data folder {folder.Path}; this copy exits.";
            Console.Error.WriteLine(msg);
            Log.Warn(msg);
            return 2;
        }

        Log.Info($"startup: main entered after {SinceStart():0} ms");
        // The store opens on a worker while the window opens; the game needs it only once it is built.
        var opening = Task.Run(folder.OpenStore);
        var backend = new RaylibBackend(new RaylibBackendOptions
        {
            PlacementFile = Path.Combine(folder.Path, "window.json"),
            ScreenshotFolder = Path.Combine(folder.Path, "screenshots"),
        });
        Log.Info($"startup: window open after {SinceStart():0} ms");
        var store = opening.GetAwaiter().GetResult();
        var engine = GameHost.Build(backend, store);
        Log.Info($"startup: game built after {SinceStart():0} ms");
        Log.Info($"data folder: {folder.Path}");

        bool titleReported = false, inGameSeen = false, firstReported = false;
        // The longest frame over the title's first seconds, while the world loads behind it.
        var frame = new Stopwatch();
        double longestTitleFrame = 0, titleWatched = -1;
        while (!engine.ShouldQuit && !s_terminate)
        {
            frame.Restart();
            engine.Step();
            if (titleWatched >= 0)
            {
                double ms = frame.Elapsed.TotalMilliseconds;
                longestTitleFrame = Math.Max(longestTitleFrame, ms);
                titleWatched += ms;
                if (titleWatched >= TitleWatchMs)
                {
                    Log.Info($"startup: longest title frame {longestTitleFrame:0} ms over {TitleWatchMs} ms");
                    titleWatched = -1;
                }
            }
            if (!firstReported)
            {
                firstReported = true;
                Log.Info($"startup: first frame drawn after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
            }
            if (!titleReported && engine.Scene?.name == GameScenes.InGame)
            {
                // The frame after the switch is the first one that shows the title.
                if (inGameSeen)
                {
                    titleReported = true;
                    titleWatched = 0;
                    var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
                    Log.Info($"startup: title drawn after {since.TotalMilliseconds:0} ms");
                }
                inGameSeen = true;
            }
        }

        engine.Dispose();
        store.Dispose();
        folder.Dispose();
        Log.Info("closed");
        return 0;
    }

    const int TitleWatchMs = 3000;

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    static void StartLog(DataFolder folder)
    {
        Log.AddSink(line => Console.Error.WriteLine(line));
        try
        {
            Directory.CreateDirectory(folder.LogsPath);
            var path = Path.Combine(folder.LogsPath, $"runaway-{DateTime.Now:yyyyMMdd}.log");
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            Log.AddSink(writer.WriteLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"no log file in {folder.LogsPath}: {e.Message}");
        }
    }
}
