namespace Runaway.Engine;

/// <summary>
/// Owns the backend and the current scene and runs frames in a fixed order:
/// 1 input and window events; 2 start of newly active components; 3 trigger contacts;
/// 4 per-frame updates; 5 routines whose wait ended; 6 drawing; 7 end-of-frame routines;
/// then the frame is shown, destroyed objects are dropped and a requested scene change happens.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public static EngineHost? Current { get; private set; }

    public IBackend Backend { get; }
    public Scene? Scene { get; private set; }
    public DrawList DrawList { get; } = new();
    /// <summary>Longest frame the game sees, seconds (a drag or a stall must not leap the run).</summary>
    public float MaxFrameTime = 0.1f;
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
        try { _sceneBuilders[sceneName](s); }
        finally { s.EndBuild(); }
    }

    public bool ShouldQuit => Backend.ShouldClose || Backend.Platform.QuitRequested;

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        var input = Input.State;
        input.BeginFrame();
        float raw = Backend.BeginFrame(input);
        if (!(raw >= 0)) raw = 0;
        if (raw > MaxFrameTime) raw = MaxFrameTime;
        Time.Advance(raw);
        OnScreenKeyboard.Feed(input);
        if (input.FocusLost) { UiCollector.ReleaseHeld(); FocusLost?.Invoke(); }
        if (Scene != null) UiCollector.Dispatch(input, RethrowExceptions);
        Backend.Audio.Update();

        var scene = Scene;
        if (scene != null)
        {
            scene.Routines.RethrowExceptions = RethrowExceptions;
            scene.StepStart();
            scene.StepTriggers();
            scene.StepUpdate();
            scene.Routines.RunFrame();
            DrawList.Clear();
            scene.CollectDraw(DrawList);
            Backend.Render(DrawList);
            scene.Routines.RunEndOfFrame();
            Backend.Present();
            scene.FlushDestroyed();
        }
        else
        {
            DrawList.Clear();
            Backend.Render(DrawList);
            Backend.Present();
        }

        if (_pendingScene != null)
        {
            var next = _pendingScene;
            _pendingScene = null;
            SwitchScene(next);
        }
    }

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (!ShouldQuit) Step();
    }

    public void Dispose()
    {
        Scene?.Unload();
        Scene = null;
        if (Current == this) Current = null;
        Backend.Dispose();
    }
}
