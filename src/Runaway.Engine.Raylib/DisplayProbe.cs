using System.Runtime.InteropServices;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Asks the display server whether a window can be opened at all, and how big the screen is,
/// before raylib tries: raylib carries on after a failed platform start and crashes in its next
/// call, and the monitor's size is only known to it once a window exists.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? WhyNoDisplay(out int screenWidth, out int screenHeight)
    {
        screenWidth = screenHeight = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set)"
                : "only a Wayland display is set and this build draws through X11 (set DISPLAY, e.g. under XWayland)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null; // let raylib try and say what it finds
        try
        {
            // GLFW asks Xlib for thread support when it starts, which must come before any other
            // Xlib call in the process; this is now the first, so it asks first.
            var initThreads = (delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads");
            initThreads();
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var screen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var width = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
            var height = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
            // A busy X server now and then turns a connection away: ask a few times before giving up.
            nint d = 0;
            for (int attempt = 0; attempt < 5 && d == 0; attempt++)
            {
                if (attempt > 0) Thread.Sleep(200);
                d = open(null);
            }
            if (d == 0) return $"the display \"{display}\" cannot be opened";
            int s = screen(d);
            screenWidth = width(d, s);
            screenHeight = height(d, s);
            close(d);
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }
}
