using Runaway.Engine;
using Runaway.Engine.Raylib;

namespace Runaway.Desktop;

/// <summary>Opens the window with the desktop backend and runs frames until it closes. The game's
/// start-up (data folder, lock file, logs, scenes) replaces the empty scene.</summary>
public static class Program
{
    public static int Main()
    {
        using var engine = new Runaway.Engine.Engine(new RaylibBackend(new RaylibBackendOptions()));
        engine.RegisterScene("Empty", _ => { });
        engine.LoadScene("Empty");
        engine.Run();
        return 0;
    }
}
