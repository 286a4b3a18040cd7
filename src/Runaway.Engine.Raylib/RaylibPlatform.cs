using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;

namespace Runaway.Engine.Raylib;

/// <summary>Services of the desktop: language, network, browser, quitting, screen copies.</summary>
internal sealed unsafe partial class RaylibPlatform : IPlatformServices
{
    bool _awake;
    /// <summary>
    /// Milliseconds on the Environment.TickCount64 clock; 0 until the first nudge.
    /// </summary>
    long _lastAwakeNudge;

    public string SystemLanguage => LanguageFrom(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    /// <summary>The language of LC_ALL, LC_MESSAGES or LANG (the first one set), else the UI culture.</summary>
    public static string LanguageFrom(Func<string, string?> env, CultureInfo culture)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (string.IsNullOrWhiteSpace(v)) continue;
            // "ko_KR.UTF-8", "zh_CN", "en_US@euro"; C and POSIX say nothing about a language.
            var code = v.Split('_', '.', '@', '-')[0].Trim().ToLowerInvariant();
            // A rejected value moves on to the next variable rather than ending the search:
            // LC_ALL=C.UTF-8 gives "c" and is skipped, so LANG=ko_KR.UTF-8 can still answer "ko".
            if (code is "c" or "posix" || code.Length < 2 || !code.All(char.IsAsciiLetterLower)) continue;
            return code; // a language without a two-letter code keeps its three letters
        }
        var two = culture.TwoLetterISOLanguageName.ToLowerInvariant();
        // The invariant culture reports "iv", which names no language, so English is used.
        return two is "iv" or "" ? "en" : two;
    }

    public bool IsNetworkReachable
    {
        get
        {
            try
            {
                if (!NetworkInterface.GetIsNetworkAvailable()) return false;
                // Loopback is up even on a machine with no connection, so it must not count. A
                // true result means an adapter is up and has an address, not that a given server
                // answers.
                foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
                    if (ni.OperationalStatus == OperationalStatus.Up && ni.NetworkInterfaceType != NetworkInterfaceType.Loopback
                        && ni.GetIPProperties().UnicastAddresses.Count > 0) return true;
                return false;
            }
            catch (NetworkInformationException) { return false; }
        }
    }

    // Made when first asked for, or on a worker once the first picture is up (PrepareWeb): the
    // HTTP stack takes milliseconds to load that the window's opening has not got.
    readonly Lazy<IWebClient> _web = new(() => new HttpWebClient());
    public IWebClient Web => _web.Value;
    /// <summary>
    /// Lazy's default locking makes one client even if the worker and a caller of Web arrive
    /// together; the later one waits for the first.
    /// </summary>
    internal void PrepareWeb() => Task.Run(() => _web.Value);

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url)) { Log.Warn($"not opening '{url}': only http and https addresses"); return false; }
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            // The shell may hand the address to a browser already running and start nothing.
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"could not open '{url}': {e.Message}");
            return false;
        }
    }

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public bool RestartRequested { get; private set; }
    /// <summary>
    /// Sets both flags, so a loop that watches only QuitRequested still ends.
    /// </summary>
    public void Restart() { QuitRequested = true; RestartRequested = true; }

    public RaylibPlatform(string? pictureFolder) { PictureFolder = pictureFolder ?? ""; }

    public string PictureFolder { get; }

    public string? SavePicture(Picture picture, string fileName)
    {
        // Only a plain file name: the folder is ours to choose.
        if (PictureFolder.Length == 0 || fileName.Length == 0 || Path.GetFileName(fileName) != fileName) return null;
        try
        {
            Directory.CreateDirectory(PictureFolder);
            string path = Path.Combine(PictureFolder, fileName);
            DataFiles.WriteReplacing(path, Png.Encode(picture));
            Log.Info($"picture saved: {path}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not save the picture {fileName} in {PictureFolder}: {e.Message}");
            return null;
        }
    }

    public bool OpenPictureFolder()
    {
        if (PictureFolder.Length == 0) return false;
        try
        {
            Directory.CreateDirectory(PictureFolder);
            var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(PictureFolder);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not open the folder '{PictureFolder}': {e.Message}");
            return false;
        }
    }

    public bool KeepScreenAwake
    {
        get => _awake;
        set
        {
            _awake = value;
            if (OperatingSystem.IsWindows())
                _ = SetThreadExecutionState(value ? 0x80000000u | 0x00000002u | 0x00000001u : 0x80000000u); // continuous | display | system
        }
    }

    /// <summary>Once a frame. On Linux the screensaver is nudged now and then while the screen is kept awake.</summary>
    internal void Tick()
    {
        if (!_awake || !OperatingSystem.IsLinux()) return;
        long now = Environment.TickCount64;
        // At most one nudge per 50 seconds, since each starts a process. Switching the flag off
        // and on again does not restart the wait.
        if (now - _lastAwakeNudge < 50_000) return;
        _lastAwakeNudge = now;
        try
        {
            var psi = new ProcessStartInfo("xdg-screensaver") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add("reset");
            using var _ = Process.Start(psi);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            _awake = false; // not installed: stop trying
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    public Picture CopyScreen(RectI region)
    {
        int sw = Raylib_cs.Raylib.GetRenderWidth(), sh = Raylib_cs.Raylib.GetRenderHeight();
        int x0 = Math.Clamp(region.X, 0, sw), y0 = Math.Clamp(region.Y, 0, sh);
        // The lower bound x0 keeps the width from going negative. With a 540 wide window, X = -10
        // and W = 100 give x0 = 0 and x1 = 90; X = 600 gives 540 for both, an empty range.
        int x1 = Math.Clamp(region.X + region.W, x0, sw), y1 = Math.Clamp(region.Y + region.H, y0, sh);
        // Sized by the region asked for, not the visible part, and at least 1 x 1.
        var pic = new Picture(Math.Max(1, region.W), Math.Max(1, region.H));
        if (x1 <= x0 || y1 <= y0) return pic;
        // raylib queues its quads, so whatever is still batched must be drawn first or it would be
        // missing from the copy.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // rlReadScreenPixels flips rows, so row 0 is the window's top.
        byte* px = Raylib_cs.Rlgl.ReadScreenPixels(sw, sh);
        try
        {
            for (int y = y0; y < y1; y++)
            {
                var from = new ReadOnlySpan<byte>(px + ((long)y * sw + x0) * 4, (x1 - x0) * 4);
                // Offsets are relative to the region, so a clipped copy keeps its place: with X =
                // -10, window column 0 lands in picture column 10.
                from.CopyTo(pic.Rgba.AsSpan(((y - region.Y) * pic.Width + (x0 - region.X)) * 4));
            }
            // The window has no transparency: make the copy opaque.
            for (int i = 3; i < pic.Rgba.Length; i += 4) pic.Rgba[i] = 255;
        }
        finally { Raylib_cs.Raylib.MemFree(px); }
        pic.Touch();
        return pic;
    }
}
