using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// What the engine needs from the machine. The desktop backend draws in a raylib window; the
/// headless backend steps a fixed frame time and records what it is asked to do.
/// </summary>
public interface IBackend : IDisposable
{
    /// <summary>Window events and input since the last frame go into <paramref name="input"/>
    /// (already cleared of last frame's edges). Returns the raw frame duration in seconds.</summary>
    float BeginFrame(InputState input);
    /// <summary>Draws the frame's world and user-interface items; the frame is not shown yet.</summary>
    void Render(DrawList list);
    /// <summary>Shows the drawn frame. Called after the end-of-frame routines, so a screen copy
    /// taken by them sees this frame.</summary>
    void Present();
    /// <summary>Nothing is ever shown (a simulation that only plays): the engine then builds no
    /// draw list, and orders the interface for the pointer only on a frame the pointer acts.</summary>
    bool DrawsNothing => false;
    /// <summary>The display can smooth edges by multisampling (real graphics hardware). The
    /// window's choice is made when it opens, so a change shows at the next launch.</summary>
    bool CanMultisample => false;
    /// <summary>This window was opened with multisampling.</summary>
    bool Multisampled => false;
    /// <summary>The window was closed (or the headless script ended).</summary>
    bool ShouldClose { get; }
    /// <summary>Drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Layer units kept below the layer for the advert banner (0: none); the layer and
    /// the strip share the window, see <see cref="UiViewport"/>.</summary>
    float BottomStrip { get; }
    ITextMeasurer Text { get; }
    IAudioDevice Audio { get; }
    IPlatformServices Platform { get; }
    /// <summary>Loads a font for a language that covers every codepoint of <paramref name="text"/>
    /// (plus printable ASCII). Language is "en", "ko" or "zh".</summary>
    void PrepareFonts(string language, string text);
}

/// <summary>Text size in user-interface units.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height of text drawn at <paramref name="fontSize"/> units; lines split at '\n'.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float lineSpacing = 1.15f);
}

/// <summary>Sound output. Clips are loaded once; a voice is one playing instance (an audio source).</summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }
    int LoadClip(AudioClip clip);
    int CreateVoice(int clip);
    void SetClip(int voice, int clip);
    void Play(int voice, bool loop, float volume, float pitch);
    void Pause(int voice);
    void Resume(int voice);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once per frame (feeds streams, handles loops).</summary>
    void Update();
}

/// <summary>Services of the operating system.</summary>
public interface IPlatformServices
{
    /// <summary>Two-letter code of the system language ("en", "ko", "zh", ...).</summary>
    string SystemLanguage { get; }
    bool IsNetworkReachable { get; }
    /// <summary>HTTP requests; their answers arrive off the main thread, as tasks.</summary>
    IWebClient Web { get; }
    /// <summary>Opens an address in the browser. The game passes only addresses from its build
    /// settings. False when the machine could not hand it to a browser.</summary>
    bool OpenUrl(string url);
    void Quit();
    bool QuitRequested { get; }
    /// <summary>Quits, and once the program has closed its store and released its data folder
    /// the desktop program starts itself again (the same executable and arguments).</summary>
    void Restart();
    bool RestartRequested { get; }
    /// <summary>Saves a picture as a PNG file named <paramref name="fileName"/> in the folder of
    /// the game's pictures; returns the file's full path, or null when it could not be written.</summary>
    string? SavePicture(Picture picture, string fileName);
    /// <summary>The folder the pictures are saved in (empty when there is none).</summary>
    string PictureFolder { get; }
    /// <summary>Shows the pictures' folder in the system's file manager; false when it could not.</summary>
    bool OpenPictureFolder();
    bool KeepScreenAwake { get; set; }
    /// <summary>Copies a region of the drawn frame (window pixels, top-left origin). Valid in
    /// end-of-frame routines, after drawing.</summary>
    Picture CopyScreen(RectI region);
}

/// <summary>Text typed into a field while the keyboard is open (the desktop's stand-in for the
/// on-screen keyboard).</summary>
public static class OnScreenKeyboard
{
    public static bool active { get; private set; }
    public static bool done { get; private set; }
    public static bool cancelled { get; private set; }
    public static string text { get; private set; } = "";
    public static int maxLength { get; set; } = 32;

    public static void Open(string initial, int maxLen = 32)
    {
        text = initial; maxLength = maxLen; active = true; done = false; cancelled = false;
    }

    public static void Close() { active = false; }

    internal static void Feed(InputState input)
    {
        if (!active) return;
        foreach (var chunk in input.TypedText.GetChunks())
            foreach (char ch in chunk.Span)
                if (ch >= 32 && ch < 127 && text.Length < maxLength) text += ch;
        if (input.KeyPressed[(int)Key.Backspace] && text.Length > 0) text = text[..^1];
        if (input.KeyPressed[(int)Key.Enter]) { done = true; active = false; }
        else if (input.KeyPressed[(int)Key.Escape]) { cancelled = true; done = true; active = false; }
        // The keys went into the field: Enter that ends the typing must not also start a run.
        Array.Clear(input.KeyPressed);
        input.BackPressed = false;
    }

    internal static void Reset() { active = done = cancelled = false; text = ""; }
}
