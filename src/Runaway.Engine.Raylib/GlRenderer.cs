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
    /// <summary>True when the window about to open will be drawn in software; the probe is
    /// the display connection held open until the window is.</summary>
    public static bool PredictSoftware(DisplayProbe probe)
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        return probe.NoDirectRendering;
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
