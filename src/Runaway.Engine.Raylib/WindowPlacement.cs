using System.Text.Json;

namespace Runaway.Engine.Raylib;

/// <summary>Where the window sits and how big it is (window pixels), remembered between runs.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    /// <summary>The largest placement file read: the real one is under a hundred bytes.</summary>
    public const int MaxFileBytes = 16 * 1024;

    public static WindowPlacement? Load(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        try
        {
            var bytes = DataFiles.ReadAll(path, MaxFileBytes, out string? why);
            if (bytes is null)
            {
                if (why != null) Ignore(path, why);
                return null;
            }
            var p = JsonSerializer.Deserialize<WindowPlacement>(bytes);
            return p is { Width: > 0, Height: > 0 } ? p : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"window placement '{path}' unreadable, using the default: {e.Message}");
            return null;
        }
    }

    /// <summary>Logs why the file is not used; anything but an oversized regular file is moved
    /// out of the way, so the next save puts a real one there.</summary>
    static void Ignore(string path, string why)
    {
        string? aside = DataFiles.KindOf(path) == FileKind.Regular ? null : DataFiles.MoveAside(path);
        Log.Warn($"window placement '{path}' ignored, using the default: {why}" + (aside != null ? $"; moved to {aside}" : ""));
    }

    public void Save(string? path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside it and renamed over it: a crash mid-write never leaves half a file.
            DataFiles.WriteReplacing(path, JsonSerializer.SerializeToUtf8Bytes(this, s_json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"window placement not saved to '{path}': {e.Message}");
        }
    }

    /// <summary>The largest window side any screen is trusted with when the screen's size is unknown.</summary>
    public const int MaxSide = 8192;

    /// <summary>True when a remembered size can be used on a screen of this size (0: unknown).</summary>
    public static bool FitsScreen(int w, int h, int screenW, int screenH) =>
        w is > 0 and <= MaxSide && h is > 0 and <= MaxSide
        && (screenW <= 0 || w <= screenW) && (screenH <= 0 || h <= screenH);

    /// <summary>Shrinks a size, keeping its shape, so it is at most <paramref name="fraction"/> of the
    /// monitor's height and fits its width; never below the minimum.</summary>
    public static (int W, int H) FitToMonitor(int w, int h, int monitorW, int monitorH, float fraction, int minW, int minH)
    {
        w = Math.Max(w, 1); h = Math.Max(h, 1);
        if (monitorW <= 0 || monitorH <= 0) return (Math.Max(w, minW), Math.Max(h, minH));
        float scale = MathF.Min(1f, MathF.Min(monitorH * fraction / h, monitorW * 0.98f / w));
        int fw = (int)MathF.Floor(w * scale), fh = (int)MathF.Floor(h * scale);
        return (Math.Max(fw, minW), Math.Max(fh, minH));
    }

    /// <summary>True when enough of a window at (x, y) of width w shows on a monitor to grab its title bar.</summary>
    public static bool TitleVisible(int x, int y, int w, int monX, int monY, int monW, int monH)
    {
        const int margin = 48;
        int left = Math.Max(x, monX), right = Math.Min(x + w, monX + monW);
        return right - left >= margin && y >= monY && y <= monY + monH - margin;
    }
}
