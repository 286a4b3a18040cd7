using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// The focus ring's cost in the real window (run under xvfb-run): the title and the options
/// popup idling with the ring hidden, then shown (one arrow key fed into the frame's input), side
/// by side in the same run. Draws are counted at the backend; frames are the whole step. The
/// title's own draws change with its advert banner, so its medians move by more than the ring.
/// </summary>
static class FocusBench
{
    const int Frames = 400;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("focus: skipped (no DISPLAY; run under xvfb-run)");
            return;
        }
        var raylib = new RaylibBackend(new RaylibBackendOptions { VSync = false, TargetFps = 0, Audio = false, Resizable = false });
        var backend = new KeyFeed(raylib);
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (engine.Scene?.name != GameScenes.InGame || CSystemConfig.stateGame != CSystemConfig.STATE.TITLE
               || engine.Scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>() is not { IsLoaded: true })
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the title never showed");
            engine.Step();
        }
        for (int i = 0; i < 60; i++) engine.Step();
        var popups = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;

        foreach (var (screen, open) in new (string, Action)[] { ("title", () => { }), ("options", popups.ShowOption) })
        {
            open();
            for (int i = 0; i < 60; i++) engine.Step();
            var hidden = Measure(engine, raylib);
            backend.Next = Key.Down;
            for (int i = 0; i < 10; i++) engine.Step();
            if (!UIFocus.visible) throw new InvalidOperationException($"the ring did not show on the {screen}");
            var shown = Measure(engine, raylib);
            Program.Report($"focus_{screen}_hidden_frame_median", Program.Median(hidden.ms), "ms");
            Program.Report($"focus_{screen}_shown_frame_median", Program.Median(shown.ms), "ms");
            Program.Report($"focus_{screen}_hidden_draws_median", Program.Median(hidden.draws), "draws");
            Program.Report($"focus_{screen}_shown_draws_median", Program.Median(shown.draws), "draws");
            // A click far off every button hides the ring for the next screen.
            backend.Next = Key.None;
            backend.HideRing = true;
            engine.Step();
            backend.HideRing = false;
        }
    }

    static (List<double> ms, List<double> draws) Measure(EngineHost engine, RaylibBackend raylib)
    {
        var ms = new List<double>(Frames); var draws = new List<double>(Frames);
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step();
            ms.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
            draws.Add(raylib.LastFrameDraws);
        }
        return (ms, draws);
    }

    /// <summary>The window's own input, with one key press or a wheel turn added when asked.</summary>
    sealed class KeyFeed(IBackend inner) : ForwardingBackend(inner)
    {
        public Key Next;
        public bool HideRing;

        public override float BeginFrame(InputState input)
        {
            float dt = Inner.BeginFrame(input);
            if (Next != Key.None) { input.KeyPressed[(int)Next] = true; Next = Key.None; }
            if (HideRing) input.Wheel = 1;
            return dt;
        }
    }
}
