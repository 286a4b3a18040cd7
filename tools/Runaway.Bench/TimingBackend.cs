using System.Diagnostics;
using Runaway.Engine;

namespace Runaway.Bench;

/// <summary>Passes everything to a backend and times its drawing (draw submission) and its
/// present (where a software renderer finishes the frame and the swap happens).</summary>
sealed class TimingBackend(IBackend inner) : ForwardingBackend(inner)
{
    public double RenderMs, PresentMs;
    /// <summary>The last frame drew the world through the motion blur.</summary>
    public bool Blurred;

    /// <summary>When set, the frame time handed to the engine: a game that steps at a fixed rate
    /// then runs exactly one step in every frame measured, as a 60 Hz display would have it.</summary>
    public float? FrameTime;

    public override float BeginFrame(InputState input)
    {
        float t = Inner.BeginFrame(input);
        return FrameTime ?? t;
    }
    public override void Render(DrawList list)
    {
        Blurred = list.HasCamera && list.Camera.MotionBlur;
        long t0 = Stopwatch.GetTimestamp();
        Inner.Render(list);
        RenderMs = Program.Ms(Stopwatch.GetTimestamp() - t0);
    }
    public override void Present()
    {
        long t0 = Stopwatch.GetTimestamp();
        Inner.Present();
        PresentMs = Program.Ms(Stopwatch.GetTimestamp() - t0);
    }
}
