using System.Diagnostics;
using Runaway.Engine;

namespace Runaway.Bench;

/// <summary>Passes everything to a backend and times its drawing (draw submission) and its
/// present (where a software renderer finishes the frame and the swap happens).</summary>
sealed class TimingBackend(IBackend inner) : IBackend
{
    public double RenderMs, PresentMs;
    /// <summary>The last frame drew the world through the motion blur.</summary>
    public bool Blurred;

    /// <summary>When set, the frame time handed to the engine: a game that steps at a fixed rate
    /// then runs exactly one step in every frame measured, as a 60 Hz display would have it.</summary>
    public float? FrameTime;

    public float BeginFrame(InputState input)
    {
        float t = inner.BeginFrame(input);
        return FrameTime ?? t;
    }
    public void Render(DrawList list)
    {
        Blurred = list.HasCamera && list.Camera.MotionBlur;
        long t0 = Stopwatch.GetTimestamp();
        inner.Render(list);
        RenderMs = Program.Ms(Stopwatch.GetTimestamp() - t0);
    }
    public void Present()
    {
        long t0 = Stopwatch.GetTimestamp();
        inner.Present();
        PresentMs = Program.Ms(Stopwatch.GetTimestamp() - t0);
    }
    public bool ShouldClose => inner.ShouldClose;
    public int ScreenWidth => inner.ScreenWidth;
    public float BottomStrip => inner.BottomStrip;
    public int ScreenHeight => inner.ScreenHeight;
    public ITextMeasurer Text => inner.Text;
    public IAudioDevice Audio => inner.Audio;
    public IPlatformServices Platform => inner.Platform;
    public void PrepareFonts(string language, string text) => inner.PrepareFonts(language, text);
    public void Dispose() => inner.Dispose();
}
