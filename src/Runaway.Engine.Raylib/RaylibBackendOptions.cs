using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class RaylibBackendOptions
{
    public string Title = "Runaway";
    /// <summary>Window size in pixels when nothing is remembered (portrait, 9:16).</summary>
    public int Width = 540, Height = 960;
    public int MinWidth = 270, MinHeight = 480;
    /// <summary>The window never starts taller than this share of the monitor's height.</summary>
    public float MaxMonitorFraction = 0.9f;
    /// <summary>A small JSON file where the window's size and position are kept between runs (null: not kept).</summary>
    public string? PlacementFile;
    /// <summary>Where raylib's built-in F12 screenshots and the game's saved pictures land
    /// (null: F12 writes to the working folder and the game saves no pictures).</summary>
    public string? ScreenshotFolder;
    public bool VSync = true;
    /// <summary>Multisampling where the GL renderer is real hardware; software GL never gets it
    /// (it costs more there than the whole world's drawing).</summary>
    public bool Msaa = true;
    /// <summary>The player's quality choice: asked just before the window opens, and only where
    /// multisampling could be on, since answering may wait for the saved data (null: yes).</summary>
    public Func<bool>? MsaaWanted;
    public bool Resizable = true;
    public int TargetFps = 60;
    /// <summary>Opens the audio device (off for tests that need no sound).</summary>
    public bool Audio = true;
    /// <summary>Layer units kept below the game for the advert banner (0: none). A window opened
    /// at the default size grows by the strip, so the game keeps its size.</summary>
    public float BottomStrip;
    /// <summary>A display probe begun earlier (<see cref="DisplayProbe.StartEarly"/>); the backend
    /// takes it over and closes it once the window is open (null: the backend probes itself).</summary>
    public Func<DisplayProbe>? Probe;
    /// <summary>Further raylib window flags, added to the ones above.</summary>
    public ConfigFlags ExtraFlags;
}
