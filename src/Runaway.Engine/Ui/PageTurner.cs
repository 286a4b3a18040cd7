namespace Runaway.Engine;

/// <summary>
/// The one way a paged screen turns its page, whether by keys, the wheel or its arrows. A turn
/// that starts another before it has ended (a refresh that reads the keys again, say) is refused
/// and logged: left alone it would turn pages until the stack ran out.
/// </summary>
public sealed class PageTurner
{
    readonly string _screen;
    readonly Action<int> _turn;
    bool _turning;

    /// <param name="turn">Turns the page one way, by the sign it is given; held here so that
    /// looking at the keys every frame makes no garbage.</param>
    public PageTurner(string screen, Action<int> turn)
    {
        _screen = screen;
        _turn = turn;
    }

    /// <summary>Turns refused because another turn was still running. 0 on a sound screen.</summary>
    public int Refused { get; private set; }

    /// <summary>Turns by the sign of <paramref name="step"/>; nothing for 0.</summary>
    public void Turn(int step)
    {
        if (step == 0) return;
        if (_turning)
        {
            Refused++;
            Log.Error($"{_screen}: a page turn started inside another one; refused");
            return;
        }
        _turning = true;
        try { _turn(Math.Sign(step)); }
        finally { _turning = false; }
    }

    /// <summary>The turn that the keys, the d-pad or the wheel ask for this frame.</summary>
    public void TurnByInput() => Turn(Input.GetPageStep());
}
