using Runaway.Engine;

namespace Runaway.Engine.Tests;

/// <summary>An engine on the headless backend with one scene built by the test.</summary>
sealed class TestWorld : IDisposable
{
    public readonly HeadlessBackend Backend = new();
    public readonly EngineHost Engine;
    public Scene Scene => Engine.Scene!;

    public TestWorld(Action<Scene> build, bool rethrow = true)
    {
        Engine = new EngineHost(Backend) { RethrowExceptions = rethrow };
        Engine.RegisterScene("Test", build);
        Engine.LoadScene("Test");
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Engine.Step(); }

    public void Dispose() => Engine.Dispose();
}
