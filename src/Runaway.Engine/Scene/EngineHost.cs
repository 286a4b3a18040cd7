namespace Runaway.Engine;

/// <summary>
/// Owns the backend and the current scene and runs frames. The lifecycle of a component and the
/// order of a frame are written here once; the rest of the engine points here.
/// <para><b>Set-up.</b> <see cref="Component.Awake"/> runs once when the component's object is
/// made (by the scene loader, <see cref="Scene.Instantiate"/>, or <see cref="GameObject.AddComponent"/>
/// on a live object), whether or not it is active; the components of one build (a scene, a
/// template) wake in creation order, and every one of them before any Start.
/// <see cref="Component.OnEnable"/> follows its Awake at once when the component is active and
/// enabled. From then on OnEnable and <see cref="Component.OnDisable"/> run at once, inside the
/// call that changed the state (<see cref="GameObject.SetActive"/>, <see cref="Component.enabled"/>,
/// <see cref="Scene.Destroy"/>); disabling stops the component's routines first.</para>
/// <para><b>Steps.</b> With <see cref="FixedStep"/> set, a frame runs as many steps of exactly that
/// much game time as the real time since the last frame holds (at most
/// <see cref="MaxStepsPerFrame"/>), so a run plays the same at any frame rate. Every step runs
/// the whole order below; only the last one draws and shows, and only the first one sees the
/// frame's input edges (held keys and buttons stay held in all of them). A frame too short for a
/// step shows the last picture again and hands its presses to the next step.</para>
/// <para><b>A frame</b> (<see cref="Step"/>):
/// 1. input and window events: the pointer's press and release reach the buttons hit in the last
///    drawn frame (<see cref="UIButton"/> events and <see cref="IUIPointerHandler"/>), then the
///    keyboard and gamepad focus moves or presses its button (<see cref="UIFocus"/>), typed text
///    reaches the on-screen keyboard, focus lost releases a held button and raises <see cref="FocusLost"/>;
/// 2. <see cref="Component.Start"/>, once, for every component that became active and enabled
///    since the last frame and still is (one deactivated before its first frame starts only when
///    it is active again); components made since the last frame join the update walk here;
/// 3. trigger contacts: <see cref="Component.OnTriggerEnter"/> / <see cref="Component.OnTriggerExit"/>,
///    once per contact (<see cref="BoxCollider"/>);
/// 4. <see cref="Component.Update"/> of every started, active and enabled component, in scene order;
/// 5. routines whose wait ended: the next frame, seconds of game time (of real time for
///    <see cref="WaitForSecondsRealtime"/>), a condition, another routine;
/// 6. drawing: the world seen by the camera, then the interface layer over it (skipped on a
///    backend that <see cref="IBackend.DrawsNothing"/>);
/// 7. routines waiting for <see cref="Wait.EndOfFrame"/> (a screen copy taken here sees this frame);
/// then the frame is shown, destroyed objects leave every list, and a scene asked for with
/// <see cref="LoadScene"/> replaces the current one, built once.</para>
/// <para><b>Routines</b> run their first segment inside StartCoroutine, up to the first wait;
/// one started during a walk joins at the next walk (step 5 or 7). Deactivating or destroying the
/// owner stops its routines. With <see cref="Time.timeScale"/> at 0, waits in game time do not
/// elapse; waits in real time do.</para>
/// <para><b>Destroy</b> takes the object's children first, then the object: each is deactivated
/// at once (OnDisable, routines stopped), then <see cref="Component.OnDestroy"/> runs on its awoken
/// components; the objects leave the scene after step 7. Replacing the scene destroys all of it.</para>
/// <para>An exception from any of these calls, a routine or a button handler is logged and the
/// frame carries on, unless <see cref="RethrowExceptions"/> is set.</para>
/// </summary>
public sealed class EngineHost : IDisposable
{
    public static EngineHost? Current { get; private set; }

    public IBackend Backend { get; }
    /// <summary>The machine's services: the one way game code reaches them.</summary>
    public IPlatformServices Platform => Backend.Platform;
    public Scene? Scene { get; private set; }
    public DrawList DrawList { get; } = new();
    /// <summary>Longest frame the game sees, seconds (a drag or a stall must not leap the run).</summary>
    public float MaxFrameTime = 0.1f;
    /// <summary>Game time of one step, seconds; 0 steps once per frame by the frame's own time.</summary>
    public float FixedStep;
    /// <summary>Most steps one frame runs; a longer stall is dropped rather than caught up.</summary>
    public int MaxStepsPerFrame = 6;
    double _stepDebt;
    /// <summary>Raised in step 1 of every step, after the input reached the buttons: what feeds
    /// recorded actions in does it here, where a pointer's press would have.</summary>
    public event Action? InputDispatched;
    /// <summary>Tests let exceptions of components through; the game logs them and carries on.</summary>
    public bool RethrowExceptions;
    /// <summary>Raised in step 1 when the window loses focus or is minimised.</summary>
    public event Action? FocusLost;

    readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    string? _pendingScene;

    public EngineHost(IBackend backend)
    {
        Backend = backend;
        Current = this;
        Time.Reset();
        Input.Reset();
        OnScreenKeyboard.Reset();
        UiCollector.Reset();
        UIFocus.Reset();
    }

    public void RegisterScene(string sceneName, Action<Scene> build) => _sceneBuilders[sceneName] = build;

    /// <summary>Replaces the current scene at the end of this frame (at once when none is loaded).</summary>
    public void LoadScene(string sceneName)
    {
        if (!_sceneBuilders.ContainsKey(sceneName)) throw new InvalidOperationException($"no scene named '{sceneName}'");
        if (Scene is null) SwitchScene(sceneName);
        else _pendingScene = sceneName;
    }

    void SwitchScene(string sceneName)
    {
        Scene?.Unload();
        var s = new Scene(this, sceneName);
        s.Routines.RethrowExceptions = RethrowExceptions;
        Scene = s;
        s.BeginBuild();
        // A scene whose build failed is not woken: its components would only fail again on the
        // fields it never set, and hide the load's own message.
        _sceneBuilders[sceneName](s);
        s.EndBuild();
    }

    /// <summary>Copies the window pixels under a rectangle of the interface layer (layer units,
    /// centre origin, y up); null while the window has no area. Call it from an end-of-frame
    /// routine, so the copy holds the frame just drawn.</summary>
    public Picture? CopyScreenLayer(RectF layerRect)
    {
        if (Backend.ScreenWidth <= 0 || Backend.ScreenHeight <= 0) return null;
        return Platform.CopyScreen(new UiViewport(Backend.ScreenWidth, Backend.ScreenHeight, Backend.BottomStrip).LayerToWindowRect(layerRect));
    }

    public bool ShouldQuit => Backend.ShouldClose || Platform.QuitRequested;

    /// <summary>Runs one frame: one step, or with <see cref="FixedStep"/> as many as its time holds.</summary>
    public void Step()
    {
        IsStepping = true;
        try { StepFrame(); }
        finally { IsStepping = false; }
    }

    /// <summary>True inside <see cref="Step"/>; what happens outside it (a test's call between
    /// frames) belongs to the next step.</summary>
    public bool IsStepping { get; private set; }

    void StepFrame()
    {
        var input = Input.State;
        input.BeginFrame();
        float raw = Backend.BeginFrame(input);
        if (!(raw >= 0)) raw = 0;
        if (raw > MaxFrameTime) raw = MaxFrameTime;
        int steps = 1;
        float dt = raw;
        if (FixedStep > 0)
        {
            dt = FixedStep;
            _stepDebt += raw;
            // The small slack keeps a host whose frame is one step from rounding down to none.
            steps = Math.Clamp((int)Math.Floor(_stepDebt / FixedStep + 1e-3), 0, MaxStepsPerFrame);
            // The first frame comes with no time behind it; it still steps, or it would show an
            // empty picture before the scene's first one.
            if (steps == 0 && !_stepped) { steps = 1; _stepDebt = FixedStep; }
            _stepDebt -= steps * (double)FixedStep;
            // A stall beyond the cap is forgotten rather than caught up.
            if (_stepDebt > FixedStep) _stepDebt = FixedStep;
            if (_carried.HasAny) { _carried.AddTo(input); _carried.Clear(); }
            if (steps == 0)
            {
                // A frame faster than a step: its presses wait for the next step, the picture stays.
                _carried.Take(input);
                Backend.Render(DrawList);
                Backend.Present();
                return;
            }
        }
        for (int i = 0; i < steps; i++)
        {
            if (i > 0)
            {
                // The frame's presses and releases happened once, in its first step.
                bool quit = input.QuitRequested;
                input.BeginFrame();
                input.QuitRequested = quit;
            }
            bool last = i == steps - 1;
            RunStep(input, dt, first: i == 0, draw: last);
            if (_pendingScene != null)
            {
                var next = _pendingScene;
                _pendingScene = null;
                SwitchScene(next);
                if (!last) { DrawList.Clear(); Backend.Render(DrawList); Backend.Present(); }
                break;
            }
        }
    }

    readonly CarriedInput _carried = new();

    /// <summary>The presses of frames that ran no step, for the next step to see.</summary>
    sealed class CarriedInput
    {
        bool _pressed, _released, _back, _focusLost, _quit;
        float _wheel;
        readonly bool[] _keyDown = new bool[(int)Key.Count], _keyUp = new bool[(int)Key.Count];
        readonly bool[] _padDown = new bool[(int)PadButton.Count], _padUp = new bool[(int)PadButton.Count];
        readonly System.Text.StringBuilder _typed = new();
        public bool HasAny { get; private set; }

        public void Take(InputState s)
        {
            _pressed |= s.PointerPressed; _released |= s.PointerReleased; _back |= s.BackPressed;
            _focusLost |= s.FocusLost; _quit |= s.QuitRequested; _wheel += s.Wheel;
            for (int k = 0; k < _keyDown.Length; k++) { _keyDown[k] |= s.KeyPressed[k]; _keyUp[k] |= s.KeyReleased[k]; }
            for (int b = 0; b < _padDown.Length; b++) { _padDown[b] |= s.Pad.Pressed[b]; _padUp[b] |= s.Pad.Released[b]; }
            _typed.Append(s.TypedText);
            HasAny = true;
        }

        public void AddTo(InputState s)
        {
            s.PointerPressed |= _pressed; s.PointerReleased |= _released; s.BackPressed |= _back;
            s.FocusLost |= _focusLost; s.QuitRequested |= _quit; s.Wheel += _wheel;
            for (int k = 0; k < _keyDown.Length; k++) { s.KeyPressed[k] |= _keyDown[k]; s.KeyReleased[k] |= _keyUp[k]; }
            for (int b = 0; b < _padDown.Length; b++) { s.Pad.Pressed[b] |= _padDown[b]; s.Pad.Released[b] |= _padUp[b]; }
            s.TypedText.Insert(0, _typed);
        }

        public void Clear()
        {
            _pressed = _released = _back = _focusLost = _quit = false; _wheel = 0;
            Array.Clear(_keyDown); Array.Clear(_keyUp);
            Array.Clear(_padDown); Array.Clear(_padUp);
            _typed.Clear();
            HasAny = false;
        }
    }

    bool _stepped;

    void RunStep(InputState input, float dt, bool first, bool draw)
    {
        _stepped = true;
        Time.Advance(dt);
        if (first)
        {
            input.BackPressed |= input.Pad.Pressed[(int)PadButton.B]; // the pad's back key, as Escape is
            OnScreenKeyboard.Feed(input);
            if (input.FocusLost) { UiCollector.ReleaseHeld(); FocusLost?.Invoke(); }
        }
        if (Scene != null)
        {
            // Without drawing there is no last drawn order for the pointer or the focus ring to
            // find their buttons in: take it now, on a frame either may act or the ring shows.
            if (Backend.DrawsNothing && (UIFocus.visible || MayReachButtons(input))) UiCollector.Order(Scene.Widgets);
            UiCollector.Dispatch(input, RethrowExceptions);
            UIFocus.Step(input, RethrowExceptions);
        }
        InputDispatched?.Invoke();
        if (first) Backend.Audio.Update();

        var scene = Scene;
        if (scene != null)
        {
            scene.Routines.RethrowExceptions = RethrowExceptions;
            scene.StepStart();
            scene.StepTriggers();
            scene.StepUpdate();
            scene.Routines.RunFrame();
            if (draw)
            {
                DrawList.Clear();
                if (!Backend.DrawsNothing) scene.CollectDraw(DrawList);
                Backend.Render(DrawList);
            }
            scene.Routines.RunEndOfFrame();
            if (draw) Backend.Present();
            scene.FlushDestroyed();
        }
        else if (draw)
        {
            DrawList.Clear();
            Backend.Render(DrawList);
            Backend.Present();
        }
    }

    /// <summary>A pointer edge or wheel, or any key or pad button going down or up.</summary>
    static bool MayReachButtons(InputState input)
    {
        if (input.PointerPressed || input.PointerReleased || input.Wheel != 0) return true;
        if (Array.IndexOf(input.KeyPressed, true) >= 0 || Array.IndexOf(input.KeyReleased, true) >= 0) return true;
        return Array.IndexOf(input.Pad.Pressed, true) >= 0 || Array.IndexOf(input.Pad.Released, true) >= 0;
    }

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!ShouldQuit) Step();
    }

    /// <summary>False when the backend outlives this host (a test process that keeps one window
    /// open for many games: raylib cannot always open a second window in one process).</summary>
    public bool OwnsBackend { get; init; } = true;

    public void Dispose()
    {
        Scene?.Unload();
        Scene = null;
        if (Current == this) Current = null;
        if (OwnsBackend) Backend.Dispose();
    }
}
