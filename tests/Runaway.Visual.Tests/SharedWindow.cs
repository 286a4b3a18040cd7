using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;
using Xunit.Abstractions;

namespace Runaway.Visual.Tests;

/// <summary>
/// The one raylib window of the test process, for the tests that step a game inside it. raylib
/// cannot always open a window again after closing one in the same process (its GL set-up can
/// crash the second or third time), so the window stays open until the process ends and each
/// test builds its game on it (<c>OwnsBackend = false</c>).
/// </summary>
static class SharedWindow
{
    public const string Title = "Runaway under test";

    static RaylibBackend? s_backend;

    /// <summary>Saves the window's pixels. The window is raised first: a capture of a window takes
    /// whatever covers it on the screen, and another test's window may still be closing.</summary>
    public static void Import(string windowId, string path)
    {
        GameWindow.Run("xdotool", "windowraise", windowId);
        GameWindow.Run("import", "-window", windowId, path);
    }

    static string? s_windowId;

    public static RaylibBackend Backend
    {
        get
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                throw new InvalidOperationException("visual tests need a display: run them under xvfb-run (see README)");
            if (s_backend is null)
            {
                // No frame cap: the games on it step by SteadyFrames, not by the clock, so waiting
                // for the next 60th of a second would only make the tests slow.
                s_backend = new RaylibBackend(new RaylibBackendOptions { Title = Title, Audio = false, Resizable = false, TargetFps = 0, VSync = false });
                // Found once, while the title is still ours and the window is the newest one mapped.
                var ids = GameWindow.Run("xdotool", "search", "--onlyvisible", "--name", "^" + Title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                s_windowId = ids[^1];
            }
            return s_backend;
        }
    }

    /// <summary>A store for a game in the shared window: the language chosen and one launch seen.</summary>
    public static MemoryPreferenceStore Store(int language)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
        return store;
    }

    /// <summary>Builds the game on the shared window with <paramref name="store"/> and steps it to the
    /// settled title of the main scene.</summary>
    public static EngineHost StartGame(IPreferenceStore store)
    {
        var engine = GameHost.Build(new SteadyFrames(Backend), store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false, AdsOff = true });
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        Assert.Equal(GameScenes.InGame, engine.Scene!.name);
        for (int i = 0; i < 30; i++) engine.Step();
        // The world loads over the title's first frames; its buttons come when it is done.
        for (int i = 0; i < 600 && engine.Scene!.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is { IsLoaded: false }; i++) engine.Step();
        return engine;
    }

    /// <summary>Steps <paramref name="frames"/> frames, then saves the window as the screenshot <paramref name="file"/>.</summary>
    public static Shot Take(EngineHost engine, int frames, string file)
    {
        for (int i = 0; i < frames; i++) engine.Step();
        return Capture(file);
    }

    /// <summary>Saves the window as it is now as the screenshot <paramref name="file"/>.</summary>
    public static Shot Capture(string file)
    {
        var tmp = Path.Combine(Path.GetTempPath(), $"runaway-shared-{Guid.NewGuid():N}.png");
        Import(WindowId, tmp);
        var shot = Shot.Load(tmp);
        shot.Save(Path.Combine(GameWindow.ShotsDir, file));
        File.Delete(tmp);
        return shot;
    }

    /// <summary>The X window of <see cref="Backend"/>.</summary>
    public static string WindowId { get { _ = Backend; return s_windowId!; } }
}

/// <summary>The shared window with every frame one step long, however long it really took: a
/// test that steps a number of frames sees the same game on a busy machine as on an idle one.</summary>
sealed class SteadyFrames(IBackend window) : IBackend
{
    public float BeginFrame(InputState input) { window.BeginFrame(input); return GameHost.FixedStep; }
    public void Render(DrawList list) => window.Render(list);
    public void Present() => window.Present();
    public bool DrawsNothing => window.DrawsNothing;
    public bool CanMultisample => window.CanMultisample;
    public bool Multisampled => window.Multisampled;
    public bool ShouldClose => window.ShouldClose;
    public int ScreenWidth => window.ScreenWidth;
    public int ScreenHeight => window.ScreenHeight;
    public float BottomStrip => window.BottomStrip;
    public ITextMeasurer Text => window.Text;
    public IAudioDevice Audio => window.Audio;
    public IPlatformServices Platform => window.Platform;
    public void PrepareFonts(string language, string text) => window.PrepareFonts(language, text);
    // The window outlives every game built on it.
    public void Dispose() { }
}

/// <summary>The tests that step a game in <see cref="SharedWindow"/> share one collection, run before
/// the tests that launch the game as a process of its own: a launched game's window can linger on the
/// display for a moment after its test and would show through a capture of the shared one.</summary>
public sealed class InProcessWindowsFirst : ITestCollectionOrderer
{
    public const string Name = "In-process window";

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(c => c.DisplayName == Name ? 0 : 1).ThenBy(c => c.DisplayName, StringComparer.Ordinal);
}
