using System.Runtime.InteropServices;

namespace Runaway.Engine.Raylib;

/// <summary>
/// Whether OpenGL draws on real hardware or in software (llvmpipe under a virtual display, a
/// remote session, a machine without a driver). Software GL pays for every sample of a
/// multisampled frame, so the window opens without multisampling there. The window must know
/// before it opens: on X11 a display without a direct-rendering extension (DRI2, DRI3 or
/// NVIDIA's) can only be drawn in software. The renderer's own name, read once the window is
/// open, is logged.
/// </summary>
internal static unsafe class GlRenderer
{
    /// <summary>True when the window about to open will be drawn in software.</summary>
    public static bool PredictSoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return false;
        try
        {
            // The window's own Xlib calls are made from several threads: Xlib must be told so
            // before its first connection, and this one comes before the window's.
            ((delegate* unmanaged<int>)NativeLibrary.GetExport(x11, "XInitThreads"))();
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint display = open(null);
            if (display == 0) return false;
            bool direct = false;
            foreach (var name in new[] { "DRI3", "DRI2", "NV-GLX" })
            {
                var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                int op, ev, err;
                fixed (byte* n = bytes) if (query(display, n, &op, &ev, &err) != 0) { direct = true; break; }
            }
            close(display);
            return !direct;
        }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The GL renderer's name (needs a current context), or null.</summary>
    public static string? Name()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl)) return null;
        try
        {
            var getString = (delegate* unmanaged<uint, byte*>)NativeLibrary.GetExport(gl, "glGetString");
            const uint GL_RENDERER = 0x1F01;
            var s = getString(GL_RENDERER);
            return s == null ? null : Marshal.PtrToStringAnsi((nint)s);
        }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Names of renderers that draw in software.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase);
}
