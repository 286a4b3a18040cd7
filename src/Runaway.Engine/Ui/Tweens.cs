/*
 * Drives position, scale and alpha animations from one linear factor. While a tween is enabled,
 * Update waits out the delay, moves the factor by the frame's share of the duration, then passes
 * its eased value to the subclass's OnApply, which writes it to the object. Play sets direction
 * and delay but leaves the factor alone, so callers place it first with Sample or
 * ResetToBeginning.
 */
using System.Numerics;

namespace Runaway.Engine;

public enum TweenMethod { Linear, EaseIn, EaseOut, EaseInOut, BounceOut }
public enum TweenStyle { Once, Loop, PingPong }

/// <summary>Animates a value between two ends over time; enabled while it plays.</summary>
public abstract class UITweener : Component
{
    public float duration = 0.3f;
    public float delay;
    public TweenMethod method = TweenMethod.EaseOut;
    public TweenStyle style = TweenStyle.Once;
    public bool ignoreTimeScale = true;
    /// <summary>Called once each time a one-shot tween reaches its end.</summary>
    public Action? onFinished;
    float _factor;
    float _delayLeft;
    int _direction = 1;

    /// <summary>Where the tween is: 0 at From, 1 at To.</summary>
    public float tweenFactor => _factor;
    public int direction => _direction;

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>
    /// Continues from the current factor, so reversing halfway heads back from there. A one-shot
    /// already at the end it is heading for finishes on its first step.
    /// </summary>
    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        _delayLeft = delay;
        enabled = true;
        Apply();
    }

    /// <summary>Jumps to the start of the current direction without playing.</summary>
    public void ResetToBeginning()
    {
        _factor = _direction > 0 ? 0 : 1;
        Apply();
    }

    public void Sample(float factor) { _factor = Math.Clamp(factor, 0, 1); Apply(); }

    public override void Update()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        // The frame that uses up the delay doesn't move the tween, and its leftover time is
        // dropped.
        if (_delayLeft > 0) { _delayLeft -= dt; return; }
        float step = duration > 0 ? dt / duration : 1f;
        _factor += step * _direction;
        bool finished = false;
        if (style == TweenStyle.Loop) { if (_factor > 1) _factor -= 1; else if (_factor < 0) _factor += 1; }
        else if (style == TweenStyle.PingPong)
        {
            // Overshoot is reflected: 1.1 becomes 0.9 and the tween heads back.
            if (_factor > 1) { _factor = 2 - _factor; _direction = -1; }
            else if (_factor < 0) { _factor = -_factor; _direction = 1; }
        }
        else if (_factor >= 1 || _factor <= 0) { _factor = Math.Clamp(_factor, 0, 1); finished = true; }
        Apply();
        if (finished)
        {
            // Disabled before the callback, so a handler that calls Play leaves the tween running.
            enabled = false;
            onFinished?.Invoke();
        }
    }

    void Apply() => OnApply(Ease(_factor));

    float Ease(float t) => method switch
    {
        TweenMethod.EaseIn => t * t,
        TweenMethod.EaseOut => 1 - (1 - t) * (1 - t),
        TweenMethod.EaseInOut => t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t),
        TweenMethod.BounceOut => Bounce(t),
        _ => t,
    };

    /// <summary>
    /// Four parabolas with the same curvature, each shifted to its own low point. The first reaches
    /// 1 at t = 1/2.75; the last gives 0.015625 + 0.984375 = 1 at t = 1.
    /// </summary>
    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }

    protected abstract void OnApply(float eased);
}

/// <summary>Moves the object's local position from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class TweenPosition : UITweener
{
    public Vector3 from, to;
    protected override void OnApply(float eased) => transform.localPosition = Vector3.Lerp(from, to, eased);

    /// <summary>Starts a tween of the object's position from where it is to <paramref name="target"/>.</summary>
    public static TweenPosition Begin(GameObject go, float duration, Vector3 target)
    {
        var tw = go.GetComponent<TweenPosition>() ?? go.AddComponent<TweenPosition>();
        tw.from = go.transform.localPosition; tw.to = target; tw.duration = duration; tw.delay = 0;
        // The component may be reused, so the previous callback is dropped; set onFinished after
        // Begin returns.
        tw.style = TweenStyle.Once; tw.onFinished = null;
        // Rewinds a reused tween, which could otherwise still stand at 1 and finish at once.
        tw.Sample(0);
        tw.PlayForward();
        return tw;
    }
}

public sealed class TweenScale : UITweener
{
    public Vector3 from = Vector3.One, to = Vector3.One;
    protected override void OnApply(float eased) => transform.localScale = Vector3.Lerp(from, to, eased);
}

/// <summary>Fades the widget (or the panel) on the same object.</summary>
public sealed class TweenAlpha : UITweener
{
    public float from = 1, to = 1;
    protected override void OnApply(float eased)
    {
        float a = from + (to - from) * eased;
        // A panel is faded only when the object has no widget.
        if (GetComponent<UIWidget>() is { } w) w.alpha = a;
        else if (GetComponent<UIPanel>() is { } p) p.alpha = a;
    }
}
