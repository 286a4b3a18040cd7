using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>A window with nothing in it, for measuring how soon any raylib program can show a frame.</summary>
public static class BareWindow
{
    /// <summary>Opens a 540 x 960 window, shows one cleared frame, closes it. Returns after the frame is shown.</summary>
    public static void ShowOneFrame()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
    }

    public static void Close() => Raylib_cs.Raylib.CloseWindow();
}
