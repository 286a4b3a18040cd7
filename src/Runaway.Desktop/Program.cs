using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Desktop;

public static class Program
{
    static volatile bool s_terminate;

    /// <summary>The house adverts' banner strip below the game, in layer units (a standard banner, 320 x 50, twice).</summary>
    const float BannerStrip = 100;

    /// <summary>A player who wants no adverts sets RUNAWAY_NO_ADS=1 or starts the game with --no-ads.</summary>
    public static bool AdvertsOff(string[] args, string? env) =>
        args.Contains("--no-ads") || env is "1" or "true" or "yes" or "on";

    public static int Main(string[] args)
    {
        // A polite end from the session (logout, kill -TERM) closes like the window's close button,
        // also while the window is still opening.
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx => { ctx.Cancel = true; s_terminate = true; });

        // Reading the process's start time and checking the build's settings take milliseconds the
        // window's opening has not got; workers do them meanwhile, and the game is not built until
        // the settings are known good.
        s_processStart = Task.Run(() => Process.GetCurrentProcess().StartTime);
        var settingsCheck = Task.Run(BuildSettings.Problem);

        // Nothing reaches a log file before this copy holds the folder: the file belongs to whichever copy does.
        Log.AddLineSink(line => Console.Error.WriteLine(line));

        DataFolder folder;
        try { folder = new DataFolder(); }
        catch (DataFolderException e) { return Refuse($"Runaway cannot start: {e.Message}.", 2); }

        var lockOutcome = DataFolderLock.TryAcquire(folder, out var folderLock);
        if (lockOutcome == DataFolderLock.Outcome.Busy)
            return Refuse($"Runaway is already running with the data folder {folder.Path}. This copy closes.", 2);
        if (lockOutcome == DataFolderLock.Outcome.Failed)
            return Refuse($"Runaway cannot start: the data folder {folder.Path} cannot be locked, so another copy could overwrite this one's saves.", 2);

        GameHost.Prewarm();
        StartLog(folder);
        Log.Info($"startup: main entered after {SinceStart():0} ms");
        // While the window opens, workers open the store and choose and read the fonts' face, so
        // the logo shows the moment the window is there; the game is built behind it.
        var opening = Task.Run(folder.OpenStore);
        string systemLanguage = RaylibBackend.SystemLanguage;
        var choices = opening.ContinueWith(t => GameHost.ReadStartChoices(t.Result, systemLanguage), TaskContinuationOptions.ExecuteSynchronously);
        var fonts = choices.ContinueWith(t => RaylibBackend.PrefetchFonts(t.Result.Language, t.Result.FontText), TaskContinuationOptions.ExecuteSynchronously);
        bool adsOff = AdvertsOff(args, Environment.GetEnvironmentVariable("RUNAWAY_NO_ADS")?.Trim().ToLowerInvariant());
        if (adsOff) Log.Info("adverts are turned off");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibBackendOptions
            {
                BottomStrip = adsOff ? 0 : BannerStrip,
                PlacementFile = Path.Combine(folder.Path, "window.json"),
                ScreenshotFolder = Path.Combine(folder.Path, "screenshots"),
                // Only on hardware GL does this wait for the store.
                MsaaWanted = () => choices.IsCompletedSuccessfully ? choices.Result.Multisampling : WaitedChoice(choices),
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Runaway cannot start: {e.Message}.");
            opening.GetAwaiter().GetResult().Dispose();
            folderLock?.Dispose();
            return 4;
        }
        Log.Info($"startup: window open after {SinceStart():0} ms");
        string? settings = settingsCheck.GetAwaiter().GetResult();
        if (settings != null)
        {
            backend.Dispose();
            opening.GetAwaiter().GetResult().Dispose();
            folderLock?.Dispose();
            return Refuse($"Runaway cannot start: this build's settings are broken ({settings}).", 3);
        }
        bool logoShown = ShowLogo(backend, choices, fonts);
        var store = opening.GetAwaiter().GetResult();
        if (store.SavingOff != null) Log.Warn($"saving is off this session: {store.SavingOff}");
        // RUNAWAY_SERVICES_URL points the game at a service server other than the build's ("" for none).
        var engine = GameHost.Build(backend, store, new GameHostOptions { AdsOff = adsOff, ServicesUrl = Environment.GetEnvironmentVariable("RUNAWAY_SERVICES_URL"), ReplayFolder = Path.Combine(folder.Path, "replays") });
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
                Log.Info($"startup: first frame drawn after {SinceStart():0} ms");
                if (!logoShown) Log.Info($"startup: logo drawn after {SinceStart():0} ms");
            }
            if (!titleReported && engine.Scene?.name == GameScenes.InGame)
            {
                // The frame after the switch is the first one that shows the title.
                if (inGameSeen)
                {
                    titleReported = true;
                    titleWatched = 0;
                    Log.Info($"startup: title drawn after {SinceStart():0} ms");
                }
                inGameSeen = true;
            }
        }

        bool restart = engine.Platform.RestartRequested && !s_terminate;
        engine.Dispose();
        store.Dispose();
        folderLock?.Dispose();
        Log.Info("closed");
        // The new copy finds the store closed and the folder's lock free.
        if (restart) Relaunch.Start();
        return 0;
    }

    const int TitleWatchMs = 3000;

    /// <summary>The saved quality's wish, or smoothed edges when it cannot be read (broken settings refuse later).</summary>
    static bool WaitedChoice(Task<GameHost.StartChoices> choices)
    {
        try { return choices.GetAwaiter().GetResult().Multisampling; }
        catch (Exception e) when (e is not OutOfMemoryException) { return true; }
    }

    /// <summary>Shows the logo's first frame in the face chosen and read while the window opened.
    /// A failure here costs only the early picture: the game's own first frame is the same logo.</summary>
    static bool ShowLogo(RaylibBackend backend, Task<GameHost.StartChoices> choices, Task fonts)
    {
        try
        {
            var start = choices.GetAwaiter().GetResult();
            fonts.GetAwaiter().GetResult();
            backend.ShowFirst(GameHost.LogoFrame(), start.Language, start.FontText);
            Log.Info($"startup: logo drawn after {SinceStart():0} ms");
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"the logo could not be shown early ({e.GetType().Name}: {e.Message}); it shows with the game's first frame");
            return false;
        }
    }

    /// <summary>Says why this copy will not start, on the console and in a small window of its own, and gives the exit code.</summary>
    static int Refuse(string message, int code)
    {
        Console.Error.WriteLine(message);
        NoticeWindow.Show(NoticeWindow.Title, message, TimeSpan.FromSeconds(6), () => s_terminate);
        return code;
    }

    static Task<DateTime> s_processStart = Task.FromResult(DateTime.Now);

    static double SinceStart() => (DateTime.Now - s_processStart.GetAwaiter().GetResult()).TotalMilliseconds;

    static void StartLog(DataFolder folder)
    {
        try
        {
            Directory.CreateDirectory(folder.LogsPath);
            var path = Path.Combine(folder.LogsPath, $"runaway-{DateTime.Now:yyyyMMdd}.log");
            var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            Log.AddLineSink(writer.WriteLine); // the log drops a line that fails to write (a full disk)
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"no log file in {folder.LogsPath}: {e.Message}");
        }
    }
}
