namespace Runaway.Engine;

/// <summary>
/// The one way a paged screen turns its page, whether by keys, the wheel or its arrows. A turn
/// that starts another before it has ended (a refresh that reads the keys again, say) is refused
/// and logged: left alone it would turn pages until the stack ran out.
/// </summary>
public sealed class PageTurner
{
    readonly string _screen;
    bool _turning;

    public PageTurner(string screen) => _screen = screen;

    /// <summary>Turns refused because another turn was still running. 0 on a sound screen.</summary>
    public int Refused { get; private set; }

    /// <summary>Runs <paramref name="turn"/> with the sign of <paramref name="step"/>; nothing for 0.</summary>
    public void Turn(int step, Action<int> turn)
    {
        if (step == 0) return;
        if (_turning)
        {
            Refused++;
            Log.Error($"{_screen}: a page turn started inside another one; refused");
            return;
        }
        _turning = true;
        try { turn(Math.Sign(step)); }
        finally { _turning = false; }
    }

    /// <summary>The turn that the keys, the d-pad or the wheel ask for this frame.</summary>
    public void TurnByInput(Action<int> turn) => Turn(Input.GetPageStep(), turn);
}
