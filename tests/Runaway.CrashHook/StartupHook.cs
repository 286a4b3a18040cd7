// Loaded into the real game by DOTNET_STARTUP_HOOKS, so a test can watch the game die of an
// exception that nobody catches without the game shipping a way to ask for one. The exception
// comes from a thread of its own, RUNAWAY_CRASH_AFTER_MS after the process starts (default 3000).
#pragma warning disable CA1050 // the runtime looks for this exact name, outside any namespace
internal static class StartupHook
#pragma warning restore CA1050
{
    public static void Initialize()
    {
        int after = int.TryParse(Environment.GetEnvironmentVariable("RUNAWAY_CRASH_AFTER_MS"), out int ms) ? ms : 3000;
        new Thread(() =>
        {
            Thread.Sleep(after);
            throw new InvalidOperationException("a fault planted by the crash test");
        }) { IsBackground = true, Name = "crash test" }.Start();
    }
}
