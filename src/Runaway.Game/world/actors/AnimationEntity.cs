/*
 * Play starts a clip or queues it behind the running one, then restarts the EndCheck coroutine.
 * EndCheck looks once a frame, starts the next queued clip when the player falls idle, and invokes
 * the callback when nothing plays or waits. One callback field serves the whole queue.
 */
using System.Collections;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Plays named clips on its object and calls back once no clip plays any more
/// (the exit animations of the popups).</summary>
public sealed class AnimationEntity : Component
{
    public delegate void OnAnimationFinishDelegate(AnimationEntity entity);

    public ClipAnimation? _animation;
    public OnAnimationFinishDelegate? OnAnimationFinishCallbackDelegate;
    /// <summary>Clips waiting behind the one that plays.</summary>
    readonly Queue<string> _queued = new();

    public override void Awake() => SetAnimationEntity();

    public void SetAnimationEntity() => _animation = GetComponent<ClipAnimation>();

    public void Play(string animationName, OnAnimationFinishDelegate? OnFinishEventCallback, bool isPlayNow)
    {
        if (_animation is null) SetAnimationEntity();
        if (isPlayNow || _animation is null || !_animation.isPlaying)
        {
            Stop();
            _animation?.Play(animationName);
        }
        else _queued.Enqueue(animationName);
        // Replaces the previous callback even when the clip is only queued, so an earlier caller
        // still waiting is not called.
        OnAnimationFinishCallbackDelegate = OnFinishEventCallback;
        StopCoroutine("EndCheck");
        StartCoroutine("EndCheck", EndCheck());
    }

    /// <summary>
    /// The second clip is requested from the first one's finish callback, so the caller's delegate
    /// runs only after both.
    /// </summary>
    public void Play(string animationAppear, string animationDisappear, OnAnimationFinishDelegate? OnFollowingAnimationFinished, bool isPlayNow) =>
        Play(animationAppear, _ => Play(animationDisappear, OnFollowingAnimationFinished, isPlayNow), isPlayNow);

    /// <summary>
    /// Leaves EndCheck running: after a bare Stop it finds nothing playing and still invokes the
    /// callback.
    /// </summary>
    public void Stop()
    {
        _queued.Clear();
        _animation?.Stop();
    }

    /// <summary>
    /// A clip still waiting in the queue counts as playing.
    /// </summary>
    public bool IsPlaying(string name) => _animation?.currentClip == name || _queued.Contains(name);
    public bool IsPlaying() => _animation != null && _animation.isPlaying || _queued.Count > 0;

    public void SetAnimationSpeed(string animationName, float speed)
    {
        // One clip plays at a time here, so the speed is the player's.
        if (_animation != null && _animation.HasClip(animationName)) _animation.speed = speed;
    }

    public float GetAnimationLength(string animationName) => _animation?.GetClip(animationName)?.length ?? 0;

    IEnumerator EndCheck()
    {
        while (true)
        {
            if (_animation != null && !_animation.isPlaying && _queued.Count > 0) _animation.Play(_queued.Dequeue());
            if (!IsPlaying()) break;
            yield return null;
        }
        // The callback may call Play, which sets a new callback and restarts EndCheck, so it comes
        // last.
        var cb = OnAnimationFinishCallbackDelegate;
        cb?.Invoke(this);
    }
}
