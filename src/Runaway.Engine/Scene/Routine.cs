using System.Collections;

namespace Runaway.Engine;

/// <summary>Resume after drawing, in the same frame (step 7).</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>Resume once this many seconds of game time have passed. The countdown starts when
/// the routine yields it, so one instance can be yielded again and again.</summary>
public sealed class WaitForSeconds
{
    public float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume once this many seconds of real time have passed (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime
{
    public float seconds;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
}

/// <summary>Resume in the first frame (step 5) in which the condition is true.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

public static class Wait
{
    public static readonly WaitForEndOfFrame EndOfFrame = new();
}

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal enum Kind : byte { NextFrame, EndOfFrame, Seconds, RealSeconds, Condition, Other }

    internal Component Owner;
    internal readonly string Name;
    internal IEnumerator Body;
    internal Kind WaitKind;
    internal long ResumeFrame;
    internal double Until;
    internal Func<bool>? Condition;
    internal Routine? WaitingOn;
    internal Routine? Child;
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, string name, IEnumerator body) { Owner = owner; Name = name; Body = body; }

    /// <summary>Stops the routine (and a nested routine it waits on).</summary>
    public void Stop()
    {
        IsDone = true;
        Child?.Stop();
    }
}

/// <summary>Runs the routines of one scene, at steps 5 and 7 of the frame (see <see cref="EngineHost"/>).</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _waiting = new(256);
    readonly List<Routine> _added = new(64);
    public bool RethrowExceptions;

    public int Count => _waiting.Count + _added.Count;

    public Routine Start(Component owner, string name, IEnumerator body)
    {
        var r = new Routine(owner, name, body);
        if (!owner.isActiveAndEnabled)
        {
            Log.Warn($"routine '{name}' not started: {owner} is inactive");
            r.IsDone = true;
            return r;
        }
        Advance(r);
        if (!r.IsDone) _added.Add(r);
        return r;
    }

    public void Stop(Component owner, string name)
    {
        StopWhere(_waiting, owner, name);
        StopWhere(_added, owner, name);
    }

    public void StopAll(Component owner)
    {
        StopWhere(_waiting, owner, null);
        StopWhere(_added, owner, null);
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var r in _waiting) if (!r.IsDone && r.Owner == owner && r.Name == name) return true;
        foreach (var r in _added) if (!r.IsDone && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    static void StopWhere(List<Routine> list, Component owner, string? name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Owner == owner && (name is null || r.Name == name)) r.Stop();
        }
    }

    /// <summary>Step 5: routines whose wait for the next frame, seconds, a condition or another routine has ended.</summary>
    internal void RunFrame() => Walk(endOfFrame: false);

    /// <summary>Step 7: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame() => Walk(endOfFrame: true);

    void Walk(bool endOfFrame)
    {
        Merge();
        long frame = Time.frameCount;
        double now = Time.time, real = Time.unscaledTime;
        int count = _waiting.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _waiting[i];
            if (r.IsDone) continue;
            bool ready = r.WaitKind switch
            {
                Routine.Kind.EndOfFrame => endOfFrame,
                Routine.Kind.NextFrame => !endOfFrame && frame >= r.ResumeFrame,
                Routine.Kind.Seconds => !endOfFrame && now + 1e-7 >= r.Until,
                Routine.Kind.RealSeconds => !endOfFrame && real + 1e-7 >= r.Until,
                Routine.Kind.Condition => !endOfFrame && SafeCondition(r),
                _ => !endOfFrame && (r.WaitingOn?.IsDone ?? true),
            };
            if (ready) Advance(r);
        }
        // Drop finished routines, keeping the start order of the rest.
        int w = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var r = _waiting[i];
            if (!r.IsDone) _waiting[w++] = r;
        }
        _waiting.RemoveRange(w, _waiting.Count - w);
    }

    void Merge()
    {
        if (_added.Count == 0) return;
        foreach (var r in _added) if (!r.IsDone) _waiting.Add(r);
        _added.Clear();
    }

    bool SafeCondition(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"routine '{r.Name}' of {r.Owner}: condition failed: {e}");
            r.Stop();
            return false;
        }
    }

    void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e) when (!RethrowExceptions)
        {
            Log.Error($"routine '{r.Name}' of {r.Owner} failed: {e}");
            r.IsDone = true;
            return;
        }
        if (r.IsDone) return; // stopped from inside its own body
        if (!more) { r.IsDone = true; return; }
        r.Child = null; r.WaitingOn = null; r.Condition = null;
        switch (r.Body.Current)
        {
            case null:
                r.WaitKind = Routine.Kind.NextFrame; r.ResumeFrame = Time.frameCount + 1; break;
            case WaitForEndOfFrame:
                r.WaitKind = Routine.Kind.EndOfFrame; break;
            case WaitForSeconds s:
                r.WaitKind = Routine.Kind.Seconds; r.Until = Time.time + s.seconds; break;
            case WaitForSecondsRealtime rs:
                r.WaitKind = Routine.Kind.RealSeconds; r.Until = Time.unscaledTime + rs.seconds; break;
            case WaitUntil wu:
                r.WaitKind = Routine.Kind.Condition; r.Condition = wu.condition;
                if (SafeCondition(r)) { r.WaitKind = Routine.Kind.NextFrame; r.ResumeFrame = Time.frameCount + 1; }
                break;
            case Routine other:
                r.WaitKind = Routine.Kind.Other; r.WaitingOn = other; break;
            case IEnumerator nested:
                var child = Start(r.Owner, r.Name, nested);
                r.WaitKind = Routine.Kind.Other; r.WaitingOn = child; r.Child = child; break;
            default:
                r.WaitKind = Routine.Kind.NextFrame; r.ResumeFrame = Time.frameCount + 1; break;
        }
    }

    internal void Clear() { _waiting.Clear(); _added.Clear(); }
}
