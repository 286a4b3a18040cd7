using System.Diagnostics;
using System.Globalization;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The real game in a window on the virtual display, driven from outside: X events from
/// xdotool, screenshots from ImageMagick's import.
/// </summary>
sealed class GameWindow : IDisposable
{
    public static string RepoRoot { get; } = FindRoot();
    public static string ShotsDir { get; } = Path.Combine(RepoRoot, "artifacts", "screenshots");

    public readonly string DataDir;
    public Process Process { get; private set; }
    readonly ProcessStartInfo _psi;
    int _restarts;
    public string WindowId { get; private set; } = "";
    readonly bool _ownDataDir;
    public readonly System.Text.StringBuilder Output = new();
    readonly List<string> _lines = new();
    readonly List<Process> _left = new();

    /// <summary>Layer units of the advert banner's strip below the game (0 with adverts off).</summary>
    public readonly float BottomStrip;

    /// <summary>The game in a window. Without a data folder it gets one of its own that has seen a
    /// launch before (<paramref name="firstLaunch"/> asks for an empty one, which plays the intro).
    /// Adverts are off unless <paramref name="ads"/> asks for them, so no interstitial comes between
    /// a test and its taps.</summary>
    /// <param name="program">A published program to start in place of the built one.</param>
    public GameWindow(string? dataDir = null, IDictionary<string, string>? env = null, bool firstLaunch = false, bool ads = false, string? program = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
        _ownDataDir = dataDir is null;
        DataDir = dataDir ?? (firstLaunch ? Directory.CreateTempSubdirectory("runaway-visual-").FullName : SavedFolder("runaway-visual-"));
        BottomStrip = ads ? 100 : 0;
        var psi = new ProcessStartInfo(program ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        if (program is null) psi.ArgumentList.Add(DesktopDll());
        psi.Environment["RUNAWAY_DATA_DIR"] = DataDir;
        if (!ads) psi.Environment["RUNAWAY_NO_ADS"] = "1";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        _psi = psi;
        Process = Launch(psi);
    }

    Process Launch(ProcessStartInfo psi)
    {
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) => Append(e.Data);
        p.OutputDataReceived += (_, e) => Append(e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    void Append(string? line)
    {
        lock (Output)
        {
            // null: a stream closed, which the waits below want to hear of too.
            if (line != null) { Output.AppendLine(line); _lines.Add(line); }
            Monitor.PulseAll(Output);
        }
    }

    /// <summary>Holding the output's lock, waits for the next line or closed stream; false, without
    /// waiting, once <paramref name="seconds"/> have passed on <paramref name="sw"/>.</summary>
    bool NextLine(Stopwatch sw, double seconds)
    {
        var left = TimeSpan.FromSeconds(seconds) - sw.Elapsed;
        if (left <= TimeSpan.Zero) return false;
        // Woken by every line; at most half a second, so the caller sees an exit whose streams
        // are slow to close.
        var most = TimeSpan.FromMilliseconds(500);
        Monitor.Wait(Output, left < most ? left : most);
        return true;
    }

    /// <summary>How many lines the game has written so far: give it to <see cref="WaitForLog"/>
    /// to wait for a line written after this moment.</summary>
    public int LogMark() { lock (Output) return _lines.Count; }

    /// <summary>Waits for a line holding <paramref name="text"/> written after <paramref name="since"/>
    /// (a <see cref="LogMark"/>). The game writes "shown: ..." once a change has been drawn.</summary>
    public void WaitForLog(string text, int since, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        int seen = since;
        while (true)
        {
            lock (Output)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].Contains(text, StringComparison.Ordinal)) return;
                if (!Process.HasExited && NextLine(sw, seconds)) continue;
            }
            if (!Process.HasExited) throw new TimeoutException($"the game never wrote '{text}':\n{Output}");
            Process.WaitForExit(); // the last lines arrive once the output is drained
            lock (Output)
                for (int i = seen; i < _lines.Count; i++)
                    if (_lines[i].Contains(text, StringComparison.Ordinal)) return;
            throw new InvalidOperationException($"the game exited before writing '{text}':\n{Output}");
        }
    }

    /// <summary>Waits until <paramref name="count"/> lines holding <paramref name="text"/> have been written.</summary>
    public void WaitForLogCount(string text, int count, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        int n = 0, seen = 0;
        lock (Output)
            while (true)
            {
                for (; seen < _lines.Count; seen++)
                    if (_lines[seen].Contains(text, StringComparison.Ordinal)) n++;
                if (n >= count) return;
                if (!NextLine(sw, seconds)) throw new TimeoutException($"the game wrote '{text}' {n} times, not {count}:\n{Output}");
            }
    }

    /// <summary>Whether a line holding <paramref name="text"/> was written after <paramref name="since"/>.</summary>
    public bool Logged(string text, int since)
    {
        lock (Output)
            for (int i = since; i < _lines.Count; i++)
                if (_lines[i].Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Does something and waits for the line it should bring.</summary>
    public void AndWait(Action act, string text, double seconds = 15)
    {
        int m = LogMark();
        act();
        WaitForLog(text, m, seconds);
    }

    /// <summary>Polls until <paramref name="done"/> holds or <paramref name="seconds"/> pass; whether it held.</summary>
    public static bool Until(Func<bool> done, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>A player's pause between two spending clicks: a gesture, not a wait for the game.
    /// A second click sooner counts as the second half of a double click and pays nothing.</summary>
    public static void PauseBetweenSpends() => Thread.Sleep(TimeSpan.FromSeconds(SpendGuard.Seconds + 0.05));

    /// <summary>Holds a key for a while and lets it go: a gesture, not a wait for the game.</summary>
    public void HoldKey(string key, int milliseconds)
    {
        Run("xdotool", "keydown", "--window", WindowId, key);
        Thread.Sleep(milliseconds);
        Run("xdotool", "keyup", "--window", WindowId, key);
    }

    /// <summary>Lets a held key go and presses it again a moment later, as a thumb would.</summary>
    public void Repress(string key)
    {
        Run("xdotool", "keyup", "--window", WindowId, key);
        Thread.Sleep(40);
        Run("xdotool", "keydown", "--window", WindowId, key);
    }

    /// <summary>A fresh data folder with saved values written by the game's own store code, for a
    /// launch to find. It has seen one launch before (so no intro), unless the values say otherwise.</summary>
    public static string SavedFolder(string prefix, params (string key, int value)[] values)
    {
        var dir = Directory.CreateTempSubdirectory(prefix).FullName;
        using (var store = new DataFolder(dir).OpenStore())
        {
            SecurityPlayerPrefs.Init(store);
            SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
            foreach (var (key, value) in values) SecurityPlayerPrefs.SetInt(key, value);
        }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        return dir;
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Runaway.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root");
    }

    static string DesktopDll()
    {
        // The test's own configuration first (Debug or Release), then any build.
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        foreach (var c in new[] { config, "Debug", "Release" })
        {
            var p = Path.Combine(RepoRoot, "src", "Runaway.Desktop", "bin", c, "net10.0", "Runaway.dll");
            if (File.Exists(p)) return p;
        }
        throw new InvalidOperationException("build src/Runaway.Desktop first");
    }

    public static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        string e = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed ({p.ExitCode}): {e}");
        return o;
    }

    /// <summary>The game has quit to start itself again: follows the new process (its output
    /// comes through the same pipes) and waits for its window.</summary>
    public void FollowRelaunch(int since, double seconds = 20)
    {
        string line = "";
        WaitForLog("started again as process ", since, seconds);
        lock (Output) line = _lines.Skip(since).First(l => l.Contains("started again as process ", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(line, @"started again as process (\d+)");
        int pid = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        Process.WaitForExit(TimeSpan.FromSeconds(seconds));
        // Kept open: its pipes carry the new process's output too.
        _left.Add(Process);
        Process = Process.GetProcessById(pid);
        WindowId = "";
        WaitForWindow(seconds);
    }

    /// <summary>Waits for the game's window to be mapped.</summary>
    public void WaitForWindow(double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            if (Process.HasExited)
            {
                // The virtual display now and then turns a connection away under load: try once more.
                bool display;
                lock (Output) display = Output.ToString() is var o && (o.Contains("Failed to open display") || o.Contains("cannot be opened"));
                if (display && _restarts++ == 0) { Thread.Sleep(500); Process.Dispose(); Process = Launch(_psi); continue; }
                throw new InvalidOperationException("the game exited early:\n" + Output);
            }
            try
            {
                var ids = Run("xdotool", "search", "--onlyvisible", "--name", "^Runaway$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) { WindowId = ids[0]; return; }
            }
            catch (InvalidOperationException) { }
            Thread.Sleep(50);
        }
        throw new TimeoutException("no game window appeared:\n" + Output);
    }

    public (int w, int h) WindowSize()
    {
        var o = Run("xdotool", "getwindowgeometry", "--shell", WindowId);
        int w = 0, h = 0;
        foreach (var line in o.Split('\n'))
        {
            if (line.StartsWith("WIDTH=")) w = int.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=")) h = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
        return (w, h);
    }

    /// <summary>The window's pixels now.</summary>
    public Shot Capture()
    {
        var tmp = Path.Combine(Path.GetTempPath(), $"runaway-shot-{Guid.NewGuid():N}.png");
        Run("xdotool", "windowraise", WindowId); // a capture takes whatever covers the window
        Run("import", "-window", WindowId, tmp);
        return Shot.Load(tmp);
    }

    /// <summary>Captures until the picture satisfies a check, or fails after the time limit.</summary>
    public Shot CaptureWhen(Func<Shot, bool> check, double seconds, string what)
    {
        var sw = Stopwatch.StartNew();
        Shot? last = null;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            last = Capture();
            if (check(last)) return last;
            Thread.Sleep(40);
        }
        if (last != null) last.Save(Path.Combine(ShotsDir, "failed-" + what + ".png"));
        throw new TimeoutException($"the window never showed {what}:\n{Output}");
    }

    /// <summary>Share of pixels of a layer rectangle (centre, half sizes) that differ between two shots.</summary>
    public double Changed(Shot a, Shot b, float cx, float cy, float hw, float hh)
    {
        var (w, h) = WindowSize();
        var v = new UiViewport(w, h);
        var p0 = v.LayerToWindow(cx - hw, cy + hh);
        var p1 = v.LayerToWindow(cx + hw, cy - hh);
        int n = 0, diff = 0;
        for (int y = (int)p0.Y; y < (int)p1.Y; y += 2)
            for (int x = (int)p0.X; x < (int)p1.X; x += 2)
            {
                n++;
                var (r1, g1, b1) = a.Pixel(x, y);
                var (r2, g2, b2) = b.Pixel(x, y);
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) diff++;
            }
        return n == 0 ? 0 : diff / (double)n;
    }

    /// <summary>Waits until a region of the window looks different from <paramref name="before"/>.</summary>
    public Shot After(Shot before, float cx, float cy, float hw, float hh, string what) =>
        CaptureWhen(s => Changed(before, s, cx, cy, hw, hh) > 0.1, 10, what);

    /// <summary>Clicks a point of the 640 x 1136 layer (centre origin, y up).</summary>
    public void ClickLayer(float lx, float ly)
    {
        var (w, h) = WindowSize();
        var p = new UiViewport(w, h, BottomStrip).LayerToWindow(lx, ly);
        string x = ((int)p.X).ToString(CultureInfo.InvariantCulture), y = ((int)p.Y).ToString(CultureInfo.InvariantCulture);
        Run("xdotool", "mousemove", "--window", WindowId, x, y);
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        Run("xdotool", "mouseup", "1");
    }

    public void Key(string key) => Run("xdotool", "key", "--window", WindowId, key);

    /// <summary>Asks the game to end (SIGTERM) and returns its exit code.</summary>
    public int Terminate(double seconds = 10, bool exitCodeKnown = true)
    {
        if (!Process.HasExited) Run("kill", "-TERM", Process.Id.ToString(CultureInfo.InvariantCulture));
        if (!Process.WaitForExit(TimeSpan.FromSeconds(seconds))) { Process.Kill(entireProcessTree: true); throw new TimeoutException("the game did not end:\n" + Output); }
        // A process this test did not start itself (a relaunch) has no exit code to read.
        int code = exitCodeKnown ? Process.ExitCode : 0;
        // An end that was not clean keeps what the game wrote, for whoever reads the failure.
        if (code != 0)
        {
            var logs = Path.Combine(RepoRoot, "artifacts", "test-logs");
            Directory.CreateDirectory(logs);
            lock (Output) File.WriteAllText(Path.Combine(logs, $"game-exit-{code}-{Process.Id.ToString(CultureInfo.InvariantCulture)}.log"), Output.ToString());
        }
        return code;
    }

    public void Dispose()
    {
        try { if (!Process.HasExited) { Process.Kill(entireProcessTree: true); Process.WaitForExit(5000); } } catch (InvalidOperationException) { }
        Process.Dispose();
        foreach (var p in _left) p.Dispose();
        if (_ownDataDir) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

/// <summary>A captured picture with simple checks a person would make.</summary>
sealed class Shot
{
    public readonly int Width, Height;
    public readonly byte[] Rgb;
    readonly string _png;

    Shot(int w, int h, byte[] rgb, string png) { Width = w; Height = h; Rgb = rgb; _png = png; }

    public static Shot Load(string png)
    {
        var size = GameWindow.Run("identify", "-format", "%w %h", png).Split(' ');
        int w = int.Parse(size[0], CultureInfo.InvariantCulture), h = int.Parse(size[1], CultureInfo.InvariantCulture);
        var psi = new ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(png); psi.ArgumentList.Add("-depth"); psi.ArgumentList.Add("8"); psi.ArgumentList.Add("rgb:-");
        using var p = Process.Start(psi)!;
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        p.WaitForExit();
        return new Shot(w, h, ms.ToArray(), png);
    }

    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 3;
        return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
    }

    /// <summary>Share of pixels (sampled on a grid) that the predicate accepts.</summary>
    public double Share(Func<byte, byte, byte, bool> pred, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0) x1 = Width; if (y1 < 0) y1 = Height;
        int n = 0, hit = 0;
        for (int y = y0; y < y1; y += 4)
            for (int x = x0; x < x1; x += 4) { var (r, g, b) = Pixel(x, y); n++; if (pred(r, g, b)) hit++; }
        return n == 0 ? 0 : hit / (double)n;
    }

    /// <summary>Number of distinct colours (coarsely binned) — a blank screen has one or two.</summary>
    public int ColourCount()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < Rgb.Length; i += 3 * 7) set.Add((Rgb[i] >> 4) << 8 | (Rgb[i + 1] >> 4) << 4 | (Rgb[i + 2] >> 4));
        return set.Count;
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(_png, path, true);
    }
}
