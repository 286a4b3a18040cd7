/*
 * Passes every IBackend member on to the backend given to the constructor. BeginFrame, Render and
 * Present are virtual, so a subclass can act around one of them and still reach the wrapped
 * backend through Inner; the remaining members always forward.
 */
using Runaway.Engine;

namespace Runaway.Bench;

/// <summary>A backend that hands everything to another one; the bench's wrappers override the
/// frame calls they watch or feed.</summary>
abstract class ForwardingBackend(IBackend inner) : IBackend
{
    protected IBackend Inner => inner;

    public virtual float BeginFrame(InputState input) => inner.BeginFrame(input);
    public virtual void Render(DrawList list) => inner.Render(list);
    public virtual void Present() => inner.Present();
    public bool DrawsNothing => inner.DrawsNothing;
    public bool CanMultisample => inner.CanMultisample;
    public bool Multisampled => inner.Multisampled;
    public bool ShouldClose => inner.ShouldClose;
    public int ScreenWidth => inner.ScreenWidth;
    public int ScreenHeight => inner.ScreenHeight;
    public float BottomStrip => inner.BottomStrip;
    public ITextMeasurer Text => inner.Text;
    public IAudioDevice Audio => inner.Audio;
    public IPlatformServices Platform => inner.Platform;
    public void PrepareFonts(string language, string text) => inner.PrepareFonts(language, text);
    /// <summary>
    /// Disposing the wrapper disposes the wrapped backend, so whoever disposes the wrapper needs no
    /// second call.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
