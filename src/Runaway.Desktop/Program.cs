using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Desktop;

public static class Program
{
    static volatile bool s_terminate;
    // What an end that cannot wait for the frame loop still closes, set as each is opened.
    static volatile IPreferenceStore? s_store;
    static volatile DataFolderLock? s_lock;
    static volatile string? s_logsPath;
    static readonly ManualResetEventSlim s_closed = new();
    static int s_ending;

    /// <summary>How long a signal waits for the frame loop to close in order before it closes the
    /// saves itself and ends the process: the whole end stays within a second.</summary>
    const int SignalGraceMs = 500;

    /// <summary>The house adverts' banner strip below the game, in layer units (a standard banner, 320 x 50, twice).</summary>
    const float BannerStrip = 100;

    /// <summary>A player who wants no adverts sets RUNAWAY_NO_ADS=1 or starts the game with --no-ads.</summary>
    public static bool AdvertsOff(string[] args, string? env) =>
        args.Contains("--no-ads") || env is "1" or "true" or "yes" or "on";

    /// <summary>RUNAWAY_AD_VIDEO_SECONDS: the house video's length, for the window tests; anything
    /// but a length of 1 to 60 seconds keeps the real one.</summary>
    public static float? AdVideoSeconds(string? env) =>
        float.TryParse(env, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 1 && s <= 60 ? s : null;

    public static int Main(string[] args)
    {
        var mainEntered = DateTime.UtcNow;
        // Asking the display whether and how a window opens takes milliseconds; it needs nothing
        // from the folder, so it runs while the folder is locked.
        var probe = DisplayProbe.StartEarly();
        // A polite end from the session (logout, kill -TERM, Ctrl+C, a closed terminal) closes like
        // the window's close button, also while the window is still opening or a read hangs.
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnEndSignal);
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnEndSignal);
        using var sighup = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, OnEndSignal);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnCrash(e.ExceptionObject);

        // Nothing reaches a log file before this copy holds the folder: the file belongs to whichever copy does.
        Log.AddLineSink(line => Console.Error.WriteLine(line));

        DataFolder folder;
        try { folder = new DataFolder(); }
        catch (DataFolderException e) { return Refuse($"Runaway cannot start: {e.Message}.", 2, probe); }

        // Before any window: a second copy shows only its small notice.
        var lockOutcome = DataFolderLock.TryAcquire(folder, out var folderLock, nameHolderLater: true);
        s_lock = folderLock;
        s_logsPath = folder.LogsPath;
        if (lockOutcome == DataFolderLock.Outcome.Busy)
            return Refuse($"Runaway is already running with the data folder {folder.Path}. This copy closes.", 2, probe);
        if (lockOutcome == DataFolderLock.Outcome.Failed)
            return Refuse($"Runaway cannot start: the data folder {folder.Path} cannot be locked, so another copy could overwrite this one's saves.", 2, probe);

        // The window opens next, on this thread; everything else the logo needs is done meanwhile by
        // one start-up thread and the workers it starts, down to the log file and the first
        // thread-pool work, which would cost the window milliseconds here. Lines logged before the
        // file is open wait for it.
        var logFile = new PendingLogFile();
        Log.AddLineSink(logFile.Write);
        var jobs = new StartJobs(folder, folderLock, logFile, mainEntered);
        var starter = new Thread(jobs.Begin) { IsBackground = true, Name = "start-up" };
        starter.Start();
        bool adsOff = AdvertsOff(args, Environment.GetEnvironmentVariable("RUNAWAY_NO_ADS")?.Trim().ToLowerInvariant());
        if (adsOff) Log.Info("adverts are turned off");
        float? adVideo = AdVideoSeconds(Environment.GetEnvironmentVariable("RUNAWAY_AD_VIDEO_SECONDS"));
        if (adVideo != null) Log.Info($"adverts: the house video lasts {adVideo:0.#} s");
        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibBackendOptions
            {
                Probe = probe,
                BottomStrip = adsOff ? 0 : BannerStrip,
                PlacementFile = Path.Combine(folder.Path, "window.json"),
                ScreenshotFolder = Path.Combine(folder.Path, "screenshots"),
                // Only on hardware GL does this wait for the store.
                MsaaWanted = () => { starter.Join(); return jobs.Choices.IsCompletedSuccessfully ? jobs.Choices.Result.Multisampling : WaitedChoice(jobs.Choices); },
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Runaway cannot start: {e.Message}.");
            starter.Join();
            jobs.Store.GetAwaiter().GetResult().Dispose();
            folderLock?.Dispose();
            return 4;
        }
        // Until the game's frames run, the window's close and the signals are watched here: the
        // store may take long to open (another program holding it), and they must not wait for it.
        while (!starter.Join(15))
            if (s_terminate || backend.CloseAsked()) return EndBeforeGame(backend, null, folderLock);
        Log.Info($"startup: window open after {SinceStart():0} ms");
        if (!Await(backend, jobs.Settings)) return EndBeforeGame(backend, jobs.Store, folderLock);
        string? settings = jobs.Settings.GetAwaiter().GetResult();
        if (settings != null)
        {
            backend.Dispose();
            jobs.Store.GetAwaiter().GetResult().Dispose();
            folderLock?.Dispose();
            return Refuse($"Runaway cannot start: this build's settings are broken ({settings}).", 3);
        }
        if (!Await(backend, jobs.Choices) || !Await(backend, jobs.Fonts)) return EndBeforeGame(backend, jobs.Store, folderLock);
        bool logoShown = ShowLogo(backend, jobs.Choices, jobs.Fonts);
        if (!Await(backend, jobs.Store)) return EndBeforeGame(backend, jobs.Store, folderLock);
        var store = jobs.Store.GetAwaiter().GetResult();
        s_store = store;
        if (store.SavingOff != null) Log.Warn($"saving is off this session: {store.SavingOff}");
        // RUNAWAY_SERVICES_URL points the game at a service server other than the build's ("" for none).
        var engine = GameHost.Build(backend, store, new GameHostOptions { AdsOff = adsOff, ServicesUrl = Environment.GetEnvironmentVariable("RUNAWAY_SERVICES_URL"), ReplayFolder = Path.Combine(folder.Path, "replays"),
            AdVideoSeconds = adVideo });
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
        s_closed.Set();
        // The new copy finds the store closed and the folder's lock free.
        if (restart) Relaunch.Start();
        return 0;
    }

    const int TitleWatchMs = 3000;

    /// <summary>Waits for a start-up job while reading the window's events; false when the window
    /// was closed or a signal came first.</summary>
    static bool Await(RaylibBackend backend, Task job)
    {
        while (!job.Wait(15))
            if (s_terminate || backend.CloseAsked()) return false;
        return !s_terminate;
    }

    /// <summary>The player or the session ended the game before its first frame: whatever is
    /// open is closed (the store only if it has opened; nothing was changed in it yet).</summary>
    static int EndBeforeGame(RaylibBackend backend, Task<IPreferenceStore>? store, DataFolderLock? folderLock)
    {
        Log.Info("closed before the game started");
        backend.Dispose();
        if (store is { IsCompletedSuccessfully: true }) store.Result.Dispose();
        folderLock?.Dispose();
        Log.Info("closed");
        s_closed.Set();
        return 0;
    }

    static void OnEndSignal(System.Runtime.InteropServices.PosixSignalContext ctx)
    {
        ctx.Cancel = true;
        s_terminate = true;
        if (Interlocked.Exchange(ref s_ending, 1) != 0) return;
        Log.Info($"{ctx.Signal} received: closing");
        // The frame loop sees the flag within a frame. Should it be held (a read that hangs, a
        // frame that never ends), the saves are closed from here and the process ends all the same.
        new Thread(() =>
        {
            if (s_closed.Wait(SignalGraceMs)) return;
            Log.Warn($"not closed {SignalGraceMs} ms after {ctx.Signal}; closing the saved data and ending now");
            CloseSaves(TimeSpan.FromMilliseconds(150));
            Log.Info("closed");
            EndNow(0);
        }) { IsBackground = true, Name = "end" }.Start();
    }

    /// <summary>Ends the process at once, the saves already closed. The frame loop may be half-way
    /// through closing the window and the sound: an orderly exit would run the native libraries'
    /// own shutdown beside it, and that can crash (a segmentation fault instead of a clean 0).</summary>
    static void EndNow(int code)
    {
        if (OperatingSystem.IsWindows()) Environment.Exit(code);
        ExitImmediately(code);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "_exit")]
    static extern void ExitImmediately(int code);

    /// <summary>Writes out what the store still keeps and lets go of the folder, from any thread;
    /// a store busy on another thread for longer than <paramref name="wait"/> is left as it is
    /// (everything it acknowledged is on disk already).</summary>
    static void CloseSaves(TimeSpan wait)
    {
        bool closed = s_store switch
        {
            null => true,
            SqlitePreferenceStore sqlite => sqlite.CloseWithin(wait),
            WaitingStore waiting => waiting.CloseWithin(wait),
            var other => Dispose(other),
        };
        if (!closed) Log.Warn("the saved data was busy and could not be closed; every change it acknowledged is already on disk");
        // Left with its id in it when the process dies of a crash: the next start tells.
        if (Volatile.Read(ref s_ending) == 1) s_lock?.Dispose();
    }

    static bool Dispose(IDisposable d) { d.Dispose(); return true; }

    /// <summary>The last word of a process that is about to die of an exception nobody caught:
    /// its stack goes to the log in the data folder, a line to the console, and the saves are
    /// written out. The lock file keeps this process's id, so the next start says it ended abnormally.</summary>
    static void OnCrash(object exception)
    {
        try
        {
            Log.Error($"crash: an exception nobody caught ends the game: {exception}");
            Console.Error.WriteLine($"Runaway crashed ({(exception as Exception)?.GetType().Name ?? "unknown error"}); the report is in the log in {s_logsPath ?? "the data folder"}.");
            CloseSaves(TimeSpan.FromMilliseconds(500));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Runaway crashed, and the crash report failed too ({e.Message}).");
        }
    }

    /// <summary>What the start-up thread begins while the window opens: the store, then the start
    /// choices read from it and the fonts' face for them (looked for early, for the likely
    /// choice); the build's settings check; the lock file's naming of this copy; the log file.
    /// The game is not built until the settings are known good.</summary>
    sealed class StartJobs(DataFolder folder, DataFolderLock? folderLock, PendingLogFile logFile, DateTime mainEntered)
    {
        public Task<IPreferenceStore> Store { get; private set; } = null!;
        public Task<GameHost.StartChoices> Choices { get; private set; } = null!;
        public Task Fonts { get; private set; } = null!;
        public Task<string?> Settings { get; private set; } = null!;

        public void Begin()
        {
            folderLock?.NameHolder();
            Store = Task.Run(folder.OpenStore);
            Choices = Store.ContinueWith(t => GameHost.ReadStartChoices(t.Result, RaylibBackend.SystemLanguage), TaskContinuationOptions.ExecuteSynchronously);
            Fonts = Choices.ContinueWith(t => RaylibBackend.PrefetchFonts(t.Result.Language, t.Result.FontText), TaskContinuationOptions.ExecuteSynchronously);
            Settings = Task.Run(BuildSettings.Problem);
            // Most profiles never chose a language: their face is looked for and read while the
            // store opens, and the choices then find it ready.
            Task.Run(() =>
            {
                var (language, text) = GameHost.LikelyFontChoice(RaylibBackend.SystemLanguage);
                RaylibBackend.PrefetchFonts(language, text);
            });
            GameHost.Prewarm();
            var started = Process.GetCurrentProcess().StartTime;
            s_processStart = started;
            logFile.Open(folder.LogsPath, $"runaway-{DateTime.Now:yyyyMMdd}.log");
            Log.Info($"startup: main entered after {(mainEntered - started.ToUniversalTime()).TotalMilliseconds:0} ms");
            if (folderLock?.PreviousHolder is int last)
                Log.Warn($"the last session (process {last}) ended abnormally (a crash, a kill or a power cut); every change it saved is kept; its log in {folder.LogsPath} shows how far it got");
        }
    }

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
    static int Refuse(string message, int code, Func<DisplayProbe>? probe = null)
    {
        Console.Error.WriteLine(message);
        // The early probe's connection is closed only once the notice has its own: a virtual X
        // server left with no client resets, and would turn the notice away.
        try { NoticeWindow.Show(NoticeWindow.Title, message, TimeSpan.FromSeconds(6), () => s_terminate); }
        finally { probe?.Invoke().Dispose(); }
        return code;
    }

    // Set by the start-up thread; the main thread reads it only after joining that thread.
    static DateTime s_processStart;

    static double SinceStart() => (DateTime.Now - s_processStart).TotalMilliseconds;
}
