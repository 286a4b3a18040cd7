using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// A backend without a window: a fixed frame duration, scripted pointer and keys, a recording
/// audio device and platform, and a screen copy of the requested size.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public float FrameTime = 1f / 60f;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public bool ShouldClose { get; set; }
    public ITextMeasurer Text { get; } = new HeadlessText();
    public RecordingAudioDevice AudioDevice { get; } = new();
    public IAudioDevice Audio => AudioDevice;
    public HeadlessPlatform HeadlessPlatform { get; }
    public IPlatformServices Platform => HeadlessPlatform;
    public int FramesRendered { get; private set; }
    /// <summary>The last frame's draw list as it was handed over (a copy of the interface items).</summary>
    public readonly List<UiItem> LastUi = new(256);
    public int LastWorldItems { get; private set; }
    public bool KeepDrawCopies = true;
    /// <summary>See <see cref="IBackend.DrawsNothing"/>: for tools that play many runs and look at none.</summary>
    public bool DrawsNothing { get; set; }
    /// <summary>What a window on graphics hardware would say; off, as on software GL, unless a test sets them.</summary>
    public bool CanMultisample { get; set; }
    public bool Multisampled { get; set; }
    public string? PreparedLanguage { get; private set; }
    public string PreparedText { get; private set; } = "";

    // Scripted input for the next frame.
    readonly Queue<Action<InputState>> _script = new();
    Vector2 _pointer;
    bool _pointerHeld;
    readonly bool[] _keysHeld = new bool[(int)Key.Count];
    readonly bool[] _padHeld = new bool[(int)PadButton.Count];
    bool _padConnected;
    Vector2 _stick;
    float _trigger;

    public HeadlessBackend() { HeadlessPlatform = new HeadlessPlatform(this); }

    public float BottomStrip { get; set; }
    public UiViewport Viewport => new(ScreenWidth, ScreenHeight, BottomStrip);

    public float BeginFrame(InputState input)
    {
        input.PointerPosition = _pointer;
        if (_script.Count > 0) _script.Dequeue()(input);
        _pointer = input.PointerPosition;
        input.PointerHeld = _pointerHeld;
        Array.Copy(_keysHeld, input.KeyHeld, _keysHeld.Length);
        input.Pad.Connected = _padConnected;
        Array.Copy(_padHeld, input.Pad.Held, _padHeld.Length);
        input.Pad.LeftStick = _stick;
        input.Pad.RightTrigger = _trigger;
        return FrameTime;
    }

    public void Render(DrawList list)
    {
        FramesRendered++;
        LastWorldItems = list.World.Count;
        if (KeepDrawCopies) { LastUi.Clear(); LastUi.AddRange(list.Ui); }
    }

    public void Present() { }

    public void PrepareFonts(string language, string text) { PreparedLanguage = language; PreparedText = text; }

    // ---- scripting ----
    /// <summary>Queues something to happen in the input step of a coming frame (one per frame, in order).</summary>
    public void Enqueue(Action<InputState> a) => _script.Enqueue(a);
    public int PendingScript => _script.Count;

    public void PointerDown(Vector2 layerPos) => Enqueue(s => { s.PointerPosition = layerPos; s.PointerPressed = true; _pointerHeld = true; });
    public void PointerUp(Vector2 layerPos) => Enqueue(s => { s.PointerPosition = layerPos; s.PointerReleased = true; _pointerHeld = false; });

    /// <summary>A press and a release inside one frame.</summary>
    public void Tap(Vector2 layerPos) => Enqueue(s => { s.PointerPosition = layerPos; s.PointerPressed = true; s.PointerReleased = true; _pointerHeld = false; });

    public void KeyDown(Key k) => Enqueue(s => { s.KeyPressed[(int)k] = true; _keysHeld[(int)k] = true; if (k == Key.Escape) s.BackPressed = true; });
    public void KeyUp(Key k) => Enqueue(s => { s.KeyReleased[(int)k] = true; _keysHeld[(int)k] = false; });
    public void Back() => Enqueue(s => { s.BackPressed = true; s.KeyPressed[(int)Key.Escape] = true; });
    /// <summary>A gamepad button goes down (the pad counts as connected from then on).</summary>
    public void PadDown(PadButton b) => Enqueue(s => { _padConnected = true; s.Pad.Pressed[(int)b] = true; _padHeld[(int)b] = true; });
    public void PadUp(PadButton b) => Enqueue(s => { s.Pad.Released[(int)b] = true; _padHeld[(int)b] = false; });
    /// <summary>Sets the pad's analog state as the backend's mapping would leave it (edges are the test's to script).</summary>
    public void PadAnalog(Vector2 stick, float trigger) => Enqueue(_ => { _padConnected = true; _stick = stick; _trigger = trigger; });
    public void LoseFocus() => Enqueue(s => s.FocusLost = true);
    public void Type(string text) => Enqueue(s => s.TypedText.Append(text));
    /// <summary>A frame with no input.</summary>
    public void Idle() => Enqueue(_ => { });

    public void Dispose() { }

    sealed class HeadlessText : ITextMeasurer
    {
        // Wide characters count double so wrapping of CJK text behaves like a real font.
        public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float lineSpacing = 1.15f)
        {
            float maxW = 0, w = 0; int lines = 1;
            foreach (char c in text)
            {
                if (c == '\n') { maxW = MathF.Max(maxW, w); w = 0; lines++; continue; }
                w += (c >= 0x1100 ? 1.0f : 0.55f) * fontSize;
            }
            maxW = MathF.Max(maxW, w);
            return new Vector2(maxW, fontSize * (1 + (lines - 1) * lineSpacing));
        }
    }
}

/// <summary>Audio that records what it was asked to play; a voice plays for its clip's length
/// of real time unless it loops.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    public bool IsAvailable { get; set; } = true;
    public readonly List<AudioClip> Clips = new();
    readonly List<Voice> _voices = new();
    /// <summary>Every play request as "clip name".</summary>
    public readonly List<string> Played = new();
    /// <summary>Off for tools that play long runs and read no plays: the list would only grow.</summary>
    public bool KeepPlayed = true;

    sealed class Voice { public int Clip; public bool Playing, Paused, Loop; public double Until; public float Volume; }

    public int LoadClip(AudioClip clip) { Clips.Add(clip); return Clips.Count - 1; }
    public int CreateVoice(int clip) { _voices.Add(new Voice { Clip = clip }); return _voices.Count - 1; }
    public void SetClip(int voice, int clip) { _voices[voice].Clip = clip; _voices[voice].Playing = false; }

    public void Play(int voice, bool loop, float volume, float pitch)
    {
        var v = _voices[voice];
        v.Playing = true; v.Paused = false; v.Loop = loop; v.Volume = volume;
        v.Until = Time.unscaledTime + Clips[v.Clip].Length / Math.Max(0.01f, pitch);
        if (KeepPlayed) Played.Add(Clips[v.Clip].Name);
    }

    public void Pause(int voice) { var v = _voices[voice]; if (v.Playing) { v.Paused = true; } }
    public void Resume(int voice) { var v = _voices[voice]; if (v.Paused) v.Paused = false; }
    public void Stop(int voice) { var v = _voices[voice]; v.Playing = false; v.Paused = false; }
    public bool IsPlaying(int voice) { var v = _voices[voice]; return v.Playing && !v.Paused; }
    public void SetVolume(int voice, float volume) => _voices[voice].Volume = volume;

    public void Update()
    {
        foreach (var v in _voices)
            if (v.Playing && !v.Paused && !v.Loop && Time.unscaledTime >= v.Until) v.Playing = false;
    }

    /// <summary>Names of the clips playing now.</summary>
    public IEnumerable<string> PlayingNow()
    {
        foreach (var v in _voices) if (v.Playing && !v.Paused) yield return Clips[v.Clip].Name;
    }
}

public sealed class HeadlessPlatform : IPlatformServices
{
    readonly HeadlessBackend _backend;
    public HeadlessPlatform(HeadlessBackend backend) { _backend = backend; }
    public string SystemLanguage { get; set; } = "en";
    public bool IsNetworkReachable { get; set; }
    /// <summary>Real HTTP, so that tests can talk to servers on the loopback address.</summary>
    public IWebClient Web { get; set; } = SharedWeb;
    static readonly HttpWebClient SharedWeb = new();
    public readonly List<string> OpenedUrls = new();
    /// <summary>Addresses and the folder fail to open, as on a machine with no browser.</summary>
    public bool OpenFails { get; set; }
    public bool OpenUrl(string url)
    {
        if (OpenFails) return false;
        OpenedUrls.Add(url);
        return true;
    }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public bool RestartRequested { get; private set; }
    public void Restart() { QuitRequested = true; RestartRequested = true; }
    /// <summary>Pictures saved, by file name; nothing reaches the disk.</summary>
    public readonly Dictionary<string, Picture> SavedPictures = new();
    public string PictureFolder { get; set; } = "/pictures";
    public int PictureFolderOpened { get; private set; }
    public string? SavePicture(Picture picture, string fileName)
    {
        SavedPictures[fileName] = picture;
        return PictureFolder + "/" + fileName;
    }
    public bool OpenPictureFolder()
    {
        if (OpenFails) return false;
        PictureFolderOpened++;
        return true;
    }
    public bool KeepScreenAwake { get; set; }
    public readonly List<RectI> ScreenCopies = new();

    public Picture CopyScreen(RectI region)
    {
        ScreenCopies.Add(region);
        var p = new Picture(Math.Max(1, region.W), Math.Max(1, region.H));
        Array.Fill(p.Rgba, (byte)200);
        return p;
    }

    internal HeadlessBackend Backend => _backend;
}
