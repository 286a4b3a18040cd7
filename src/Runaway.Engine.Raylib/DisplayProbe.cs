using System.Runtime.InteropServices;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Asks the display server whether a window can be opened at all, and how big the screen is,
/// before raylib tries: raylib carries on after a failed platform start and crashes in its next
/// call, and the monitor's size is only known to it once a window exists. Keep the probe open
/// until the window is: an X server with no client left resets, and turns away whoever connects
/// during the reset (the window's own connection, a moment later).
/// </summary>
public sealed unsafe class DisplayProbe : IDisposable
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public string? Problem { get; }
    /// <summary>The screen's size in pixels, 0 when unknown.</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    /// <summary>The display offers no direct rendering (no DRI2, DRI3 or NVIDIA extension), so
    /// OpenGL will draw in software. Asked on this connection: a second one that closes before
    /// the window's would leave a virtual X server with no client, and it resets (tens of ms).</summary>
    public bool NoDirectRendering { get; }

    static readonly byte[][] s_directExtensions = [.. new[] { "DRI3", "DRI2", "NV-GLX" }.Select(n => System.Text.Encoding.ASCII.GetBytes(n + "\0"))];

    nint _display;
    readonly delegate* unmanaged<nint, int> _close;

    public DisplayProbe()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            Problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "only a Wayland display is set and this build draws through X11 (set DISPLAY, e.g. under XWayland)";
            return;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return; // let raylib try and say what it finds
        try
        {
            // GLFW asks Xlib for thread support when it starts, which must come before any other
            // Xlib call in the process; this is now the first, so it asks first.
            ((delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads"))();
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var width = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
            var height = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
            // A busy X server now and then turns a connection away: ask a few times before giving up.
            for (int attempt = 0; attempt < 5 && _display == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(200);
                _display = open(null);
            }
            if (_display == 0) { Problem = $"the display \"{display}\" cannot be opened"; return; }
            int s = screen(_display);
            ScreenWidth = width(_display, s);
            ScreenHeight = height(_display, s);
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            bool direct = false;
            foreach (var name in s_directExtensions)
            {
                int op, ev, err;
                fixed (byte* n = name) if (query(_display, n, &op, &ev, &err) != 0) { direct = true; break; }
            }
            NoDirectRendering = !direct;
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Probes on a thread of its own, so the caller can do other work before the window
    /// meanwhile; the function returned waits for the probe (or rethrows what it threw) and gives
    /// the same probe every time it is called.</summary>
    public static Func<DisplayProbe> StartEarly()
    {
        DisplayProbe? probe = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? error = null;
        var thread = new Thread(() =>
        {
            try { probe = new DisplayProbe(); }
            catch (Exception e) { error = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }) { IsBackground = true, Name = "display probe" };
        thread.Start();
        return () => { thread.Join(); error?.Throw(); return probe!; };
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _close(_display);
        _display = 0;
    }
}
