using System.Numerics;
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>
/// The desktop host: a raylib window that draws the engine's frames, reads the mouse and keys,
/// plays sound and serves the platform. raylib reads window events inside EndDrawing, so the input
/// a frame sees is what arrived while the previous frame was shown: read once, before the update.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    readonly RaylibBackendOptions _options;
    readonly RaylibText _text = new();
    // Opened after the logo is shown: the device takes milliseconds the first frame cannot spare.
    RaylibAudio? _audio;
    readonly RaylibPlatform _platform;
    readonly TextureCache _textures = new();
    // Made at the first world frame: compiling its shader is slow on software GL, and the logo needs none.
    WorldRenderer? _world;
    readonly UiRenderer _ui;
    X11ClickCounter? _clicks;
    bool _clicksOpened;
    readonly PadSample _padSample = new();
    readonly GamepadMapper _pad = new();
    long _rawPresses, _seenPresses;
    int _lagFrames;
    bool _focused = true, _minimised;
    bool _closed, _disposed;
    WindowPlacement? _lastWindowed;
    bool _frameOpen;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        _options = options ?? new RaylibBackendOptions();
        var o = _options;
        _platform = new RaylibPlatform(o.ScreenshotFolder);
        var flags = ConfigFlags.AlwaysRunWindow | o.ExtraFlags;
        if (o.VSync) flags |= ConfigFlags.VSyncHint;
        using var probe = o.Probe?.Invoke() ?? new DisplayProbe();
        if (probe.Problem != null) throw new InvalidOperationException($"the window could not be opened: {probe.Problem}");
        bool software = GlRenderer.PredictSoftware(probe);
        bool msaa = ChooseMultisampling(o.Msaa, software, o.MsaaWanted);
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (o.Resizable) flags |= ConfigFlags.ResizableWindow;
        int screenW = probe.ScreenWidth, screenH = probe.ScreenHeight;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);

        var saved = WindowPlacement.Load(o.PlacementFile);
        // A remembered size the screen cannot hold is from another monitor or a damaged file:
        // X refuses or crashes on huge windows, and the game would never open again.
        if (saved != null && !WindowPlacement.FitsScreen(saved.Width, saved.Height, screenW, screenH))
        {
            Log.Warn($"window placement '{o.PlacementFile}' has a size of {saved.Width} x {saved.Height}, beyond the screen; using the default");
            saved = null;
        }
        int w = saved?.Width ?? o.Width, h = saved?.Height ?? o.Height + (int)MathF.Round(o.BottomStrip * o.Height / UiViewport.LayerHeight);
        if (screenW > 0 && screenH > 0)
            (w, h) = WindowPlacement.FitToMonitor(w, h, screenW, screenH, o.MaxMonitorFraction, o.MinWidth, o.MinHeight);
        OpenWindow(o, w, h);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        string renderer = GlRenderer.Name() ?? "unknown";
        Multisampled = msaa;
        CanMultisample = o.Msaa && !software;
        Log.Info($"renderer: {renderer}; multisampling {(Multisampled ? "on" : software ? "off (software GL)" : "off")}"
            + (software != GlRenderer.IsSoftware(renderer) ? " (the display's extensions said otherwise)" : ""));
        // The cap is set after the first frame: raylib would hold that frame back to a 60th of a
        // second after the window opened, and the first frame is the logo.
        Raylib_cs.Raylib.SetTargetFPS(0);
        if (o.MinWidth > 0 && o.MinHeight > 0) Raylib_cs.Raylib.SetWindowMinSize(o.MinWidth, o.MinHeight);
        Place(saved, w, h);

        _ui = new UiRenderer(_textures, _text);
    }

    /// <summary>The system's language (LC_ALL, LC_MESSAGES, LANG, else the UI culture), before a window exists.</summary>
    public static string SystemLanguage => RaylibPlatform.LanguageFrom(Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture);

    /// <summary>Finds and reads the font face <see cref="PrepareFonts"/> will take for this
    /// language and text; safe on any thread, before the window opens.</summary>
    public static void PrefetchFonts(string language, string text) => RaylibText.Prefetch(language, text);

    /// <summary>
    /// Draws and shows one frame of interface items at once, before the game exists: the logo,
    /// while everything else loads behind it. The items' labels get only their own glyphs, from
    /// the face that <paramref name="fontText"/> will take, so the game's first frame of the same
    /// items looks the same.
    /// </summary>
    public void ShowFirst(DrawList list, string language, string fontText)
    {
        var glyphs = new System.Text.StringBuilder();
        var frame = new DrawList();
        foreach (var item in list.Ui)
        {
            var it = item;
            if (it.Kind == UiItemKind.Label) glyphs.Append(it.TextSpan);
            // Only the sprite's own region goes up: a whole atlas takes milliseconds to upload that
            // this picture need not wait for (the game's first frame uploads it). The region's edge
            // stays the same, as a texture's edge clamps.
            if (it.Kind == UiItemKind.Sprite && it.Atlas != null)
            {
                it.Atlas = new SpriteAtlas(it.Atlas.Name, Cut(it.Atlas.Picture, it.Source));
                it.Source = new RectI(0, 0, it.Source.W, it.Source.H);
            }
            frame.Ui.Add(it);
        }
        _text.Prepare(language, fontText, glyphs.ToString());
        Render(frame);
        Present();
        _platform.PrepareWeb();
    }

    /// <summary>A copy of one region of a picture.</summary>
    internal static Picture Cut(Picture from, RectI r)
    {
        var cut = new Picture(r.W, r.H) { Smooth = from.Smooth };
        for (int y = 0; y < r.H; y++)
            Array.Copy(from.Rgba, ((r.Y + y) * from.Width + r.X) * 4, cut.Rgba, y * r.W * 4, r.W * 4);
        return cut;
    }

    static void OpenWindow(RaylibBackendOptions o, int w, int h)
    {
        // raylib's built-in F12 screenshot goes to the folder that is current when the window opens.
        string? previous = null;
        if (!string.IsNullOrEmpty(o.ScreenshotFolder))
        {
            try
            {
                Directory.CreateDirectory(o.ScreenshotFolder);
                previous = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(o.ScreenshotFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"screenshot folder '{o.ScreenshotFolder}' unusable: {e.Message}");
                previous = null;
            }
        }
        try { Raylib_cs.Raylib.InitWindow(w, h, o.Title); }
        finally { if (previous != null) Directory.SetCurrentDirectory(previous); }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
    }

    /// <summary>Multisampling where it is allowed and the GL is real hardware, when the player's
    /// quality asks for it; the choice is not asked for at all on software GL.</summary>
    internal static bool ChooseMultisampling(bool allowed, bool software, Func<bool>? wanted) =>
        allowed && !software && (wanted?.Invoke() ?? true);

    /// <summary>Keeps the window on a monitor and no taller than the share of it that is allowed.</summary>
    void Place(WindowPlacement? saved, int w, int h)
    {
        int mon = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(mon), mh = Raylib_cs.Raylib.GetMonitorHeight(mon);
        var (fw, fh) = WindowPlacement.FitToMonitor(w, h, mw, mh, _options.MaxMonitorFraction, _options.MinWidth, _options.MinHeight);
        if (fw != w || fh != h) Raylib_cs.Raylib.SetWindowSize(fw, fh);
        bool placed = false;
        if (saved != null)
        {
            for (int m = 0; m < Raylib_cs.Raylib.GetMonitorCount() && !placed; m++)
            {
                var mp = Raylib_cs.Raylib.GetMonitorPosition(m);
                if (WindowPlacement.TitleVisible(saved.X, saved.Y, fw, (int)mp.X, (int)mp.Y, Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m)))
                {
                    Raylib_cs.Raylib.SetWindowPosition(saved.X, saved.Y);
                    placed = true;
                }
            }
        }
        if (!placed && mw > 0 && mh > 0)
        {
            var mp = Raylib_cs.Raylib.GetMonitorPosition(mon);
            Raylib_cs.Raylib.SetWindowPosition((int)mp.X + (mw - fw) / 2, (int)mp.Y + Math.Max(0, (mh - fh) / 2));
        }
    }

    /// <summary>The window was opened with multisampling.</summary>
    public bool Multisampled { get; }
    /// <summary>The display draws in hardware, so the saved quality can choose multisampling.</summary>
    public bool CanMultisample { get; }
    public bool ShouldClose => _closed;
    public float BottomStrip => _options.BottomStrip;
    public int ScreenWidth => Raylib_cs.Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib_cs.Raylib.GetScreenHeight();
    public ITextMeasurer Text => _text;
    public IAudioDevice Audio => _audio ??= new RaylibAudio(_options.Audio);
    public IPlatformServices Platform => _platform;
    public string? FontDescription => _text.FontDescription;
    public int UploadedMeshes => _world?.UploadedMeshes ?? 0;
    /// <summary>Draw calls the last shown frame sent to OpenGL (world, interface, blur passes).</summary>
    public int LastFrameDraws => DrawCalls.Last;

    /// <summary>Clears the window and shows it: the cheapest frame this window can show, for
    /// measuring against.</summary>
    public void DrawEmptyFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Bars);
        Raylib_cs.Raylib.EndDrawing();
        DrawCalls.EndFrame();
    }

    /// <summary>Clears the window, covers the game's area once with one flat rectangle and shows
    /// it: what drawing every pixel once costs here, beyond the empty frame.</summary>
    public void DrawFilledFrame()
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Bars);
        var area = GameArea(out _);
        Raylib_cs.Raylib.DrawRectangleRec(area, new Raylib_cs.Color(90, 160, 220, 255));
        Raylib_cs.Raylib.EndDrawing();
        DrawCalls.EndFrame();
    }

    public void PrepareFonts(string language, string text) => _text.Prepare(language, text);

    /// <summary>Reads the window's events while the program waits before the game's first frame;
    /// true once the player has closed the window.</summary>
    public bool CloseAsked()
    {
        Raylib_cs.Raylib.PollInputEvents();
        return Raylib_cs.Raylib.WindowShouldClose();
    }

    public float BeginFrame(InputState input)
    {
        if (Raylib_cs.Raylib.WindowShouldClose()) { _closed = true; input.QuitRequested = true; }

        bool focused = Raylib_cs.Raylib.IsWindowFocused(), minimised = Raylib_cs.Raylib.IsWindowMinimized();
        if (_focused && !focused || !_minimised && minimised) input.FocusLost = true;
        _focused = focused; _minimised = minimised;
        bool live = focused && !minimised;

        ReadPointer(input, live);
        ReadKeys(input, live);
        GamepadMapper.Read(_padSample, live);
        _pad.Map(_padSample, Raylib_cs.Raylib.GetFrameTime(), input.Pad);
        input.BackPressed |= input.KeyPressed[(int)Key.Escape];
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c < 127) input.TypedText.Append((char)c);

        // A paste goes in as typed text (ASCII only, as the keyboard's own characters).
        if (live && (Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl))
            && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V))
            AppendPaste(input, Raylib_cs.Raylib.GetClipboardText_());
        if (input.KeyPressed[(int)Key.F11]) Raylib_cs.Raylib.ToggleBorderlessWindowed();
        RememberPlacement();
        _platform.Tick();
        return Raylib_cs.Raylib.GetFrameTime();
    }

    /// <summary>Printable ASCII of a pasted text; line breaks and the rest are dropped.</summary>
    internal static void AppendPaste(InputState input, string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (char c in text) if (c >= 32 && c < 127) input.TypedText.Append(c);
    }

    void ReadPointer(InputState input, bool live)
    {
        var vp = new UiViewport(ScreenWidth, ScreenHeight, BottomStrip);
        var pos = Raylib_cs.Raylib.GetTouchPointCount() > 0 ? Raylib_cs.Raylib.GetTouchPosition(0) : Raylib_cs.Raylib.GetMousePosition();
        input.PointerPosition = vp.WindowToLayer(pos.X, pos.Y);
        bool down = live && Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
        // A press and release that both came in since the last frame leave raylib's button state as
        // it was; the X server's raw events still counted them. Raw events can also arrive a little
        // before raylib reads them, so a press counts as lost only when the raw count stays ahead
        // for a whole frame while the button is up.
        if (!_clicksOpened) { _clicksOpened = true; _clicks = X11ClickCounter.Open(); }
        if (_clicks != null)
        {
            _rawPresses += _clicks.Drain().Presses;
            if (pressed) _seenPresses++;
            if (!live || !Raylib_cs.Raylib.IsCursorOnScreen() || _seenPresses > _rawPresses) _rawPresses = _seenPresses; // clicks elsewhere are not ours
            if (_rawPresses > _seenPresses && !pressed && !down && !released)
            {
                if (_lagFrames++ >= 1) { pressed = released = true; _seenPresses++; _lagFrames = 0; }
            }
            else _lagFrames = 0;
        }
        if (!live && input.PointerHeld) released = true; // focus lost: the finger is lifted
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        input.PointerHeld = down;
        input.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
    }

    void ReadKeys(InputState input, bool live)
    {
        foreach (var (key, rl) in s_keys)
        {
            int k = (int)key;
            bool down = live && Raylib_cs.Raylib.IsKeyDown(rl);
            input.KeyPressed[k] = Raylib_cs.Raylib.IsKeyPressed(rl);
            input.KeyReleased[k] = Raylib_cs.Raylib.IsKeyReleased(rl) || input.KeyHeld[k] && !down;
            input.KeyHeld[k] = down;
        }
        // Either Shift is Shift (Shift+Tab).
        if (live && Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightShift)) input.KeyHeld[(int)Key.Shift] = true;
        // Keys pressed and let go between two frames show only in raylib's queue of pressed keys.
        for (int q = Raylib_cs.Raylib.GetKeyPressed(); q != 0; q = Raylib_cs.Raylib.GetKeyPressed())
        {
            foreach (var (key, rl) in s_keys)
            {
                if ((int)rl != q) continue;
                int k = (int)key;
                if (!input.KeyPressed[k]) { input.KeyPressed[k] = true; if (!input.KeyHeld[k]) input.KeyReleased[k] = true; }
            }
        }
    }

    void RememberPlacement()
    {
        if (Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib_cs.Raylib.IsWindowFullscreen()
            || Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowMaximized()) return;
        var p = Raylib_cs.Raylib.GetWindowPosition();
        int w = ScreenWidth, h = ScreenHeight;
        if (_lastWindowed is { } l && l.X == (int)p.X && l.Y == (int)p.Y && l.Width == w && l.Height == h) return;
        _lastWindowed = new WindowPlacement((int)p.X, (int)p.Y, w, h);
    }

    /// <summary>The letterboxed area of the game in window pixels.</summary>
    Rectangle GameArea(out UiViewport vp)
    {
        vp = new UiViewport(ScreenWidth, ScreenHeight, BottomStrip);
        float x = MathF.Round(vp.OffsetX), y = MathF.Round(vp.OffsetY);
        return new Rectangle(x, y, MathF.Round(UiViewport.LayerWidth * vp.Scale), MathF.Round(UiViewport.LayerHeight * vp.Scale));
    }

    public void Render(DrawList list)
    {
        Raylib_cs.Raylib.BeginDrawing();
        _frameOpen = true;
        // The world's sky is the clear colour; the bars are painted over the sides afterwards.
        Raylib_cs.Raylib.ClearBackground(list.HasCamera ? Colors.ToRaylib(list.Camera.Background) : Bars);
        var area = GameArea(out var vp);
        if (list.HasCamera) (_world ??= new WorldRenderer(_textures, Multisampled)).Draw(list, area, Raylib_cs.Raylib.GetRenderHeight());
        _ui.Draw(list.Ui, vp);
        // The banner's strip below the game is drawn by the layer, not covered by a bar.
        DrawBars(new Rectangle(area.X, area.Y, area.Width, area.Height + MathF.Round(BottomStrip * vp.Scale)));
        _textures.EndFrame();
    }

    static readonly Raylib_cs.Color Bars = new(12, 12, 16, 255);

    void DrawBars(Rectangle a)
    {
        int w = ScreenWidth, h = ScreenHeight;
        if (a.X > 0 || a.Y > 0) DrawCalls.Quad(UiRenderer.Shapes);
        if (a.X > 0) { Raylib_cs.Raylib.DrawRectangle(0, 0, (int)a.X, h, Bars); Raylib_cs.Raylib.DrawRectangle((int)(a.X + a.Width), 0, w, h, Bars); }
        if (a.Y > 0) { Raylib_cs.Raylib.DrawRectangle(0, 0, w, (int)a.Y, Bars); Raylib_cs.Raylib.DrawRectangle(0, (int)(a.Y + a.Height), w, h, Bars); }
    }

    public void Present()
    {
        if (!_frameOpen) { Raylib_cs.Raylib.BeginDrawing(); Raylib_cs.Raylib.ClearBackground(Bars); }
        Raylib_cs.Raylib.EndDrawing(); // also reads the window events for the next frame
        _frameOpen = false;
        DrawCalls.EndFrame();
        if (!_capped) { _capped = true; Raylib_cs.Raylib.SetTargetFPS(_options.TargetFps); }
    }

    bool _capped;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        (_lastWindowed ?? null)?.Save(_options.PlacementFile);
        _text.Dispose();
        _world?.Dispose();
        _textures.Dispose();
        _audio?.Dispose();
        _clicks?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Space, KeyboardKey.Space), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.F11, KeyboardKey.F11),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Shift, KeyboardKey.LeftShift),
        };
        for (var k = Key.A; k <= Key.Z; k++) if (Enum.TryParse<KeyboardKey>(k.ToString(), out var rl)) map.Add((k, rl));
        map.Add((Key.B, KeyboardKey.B)); map.Add((Key.P, KeyboardKey.P));
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        for (int d = 0; d <= 9; d++) map.Add((Key.D0 + d, Enum.Parse<KeyboardKey>(digits[d])));
        return map.ToArray();
    }
}
