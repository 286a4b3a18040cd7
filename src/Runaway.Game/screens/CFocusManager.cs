using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The game's side of the keyboard and gamepad focus (<see cref="UIFocus"/>): the ring's sprite,
/// when the ring stands aside, and a "shown: focus ..." mark where it lands. While a run is being
/// played the keys and the pad are the runner's (Space, Up, A and the right trigger accelerate;
/// Down, B and X brake; P, Escape and Start pause), so the ring hides; paused, or under a popup,
/// it comes back for the menu's buttons. On the ready screen Space and Up stay the accelerator.
/// </summary>
public sealed class CFocusManager : Component
{
    public CPopupManager? m_cPopupManager;
    public CUIInGameManager? m_cInGame;

    Func<bool>? m_fnSuspended;
    Func<Key, bool>? m_fnKeeps;

    public override void Awake()
    {
        m_fnSuspended = IsRunPlaying;
        UIFocus.ringAtlas = MenuAtlas.Name;
        UIFocus.ringSprite = FocusArt.Ring;
        UIFocus.ringPadding = FocusArt.Padding;
        UIFocus.suspendedWhen = m_fnSuspended;
        m_fnKeeps = KeepsKey;
        UIFocus.keepsKey = m_fnKeeps;
        UIFocus.moved += OnMoved;
    }

    public override void OnDestroy()
    {
        UIFocus.moved -= OnMoved;
        if (UIFocus.suspendedWhen == m_fnSuspended) UIFocus.suspendedWhen = null;
        if (UIFocus.keepsKey == m_fnKeeps) UIFocus.keepsKey = null;
    }

    bool IsRunPlaying() => CSystemConfig.stateGame == CSystemConfig.STATE.PLAY
        && !m_cInGame!.IsPaused && m_cPopupManager!.GetActive() == 0;

    /// <summary>On the ready screen Space and Up are the accelerator that starts the run, as in
    /// the run itself; the ring moves there with Down, Left, Right and Tab and presses with Enter.</summary>
    bool KeepsKey(Key k) => (k == Key.Space || k == Key.Up)
        && CSystemConfig.stateGame == CSystemConfig.STATE.READY && m_cPopupManager!.GetActive() == 0;

    void OnMoved(UIButton b)
    {
        var btn = b.GetComponent<CCommonBtnManager>();
        CShownMarks.Of(gameObject.scene)?.Mark("focus " + (btn != null ? btn.Action.ToString() : b.transform.GetPath()));
    }
}
