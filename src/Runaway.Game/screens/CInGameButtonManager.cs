using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The accelerator button: holding it runs, letting go coasts. On the desktop Space or Up hold it
/// as well, and B or Down press the brake while the brake button is up; on a gamepad A or the
/// right trigger hold it and X brakes.
/// </summary>
public sealed class CInGameButtonManager : Component, IUIPointerHandler
{
    public CGamePlayManager? m_cGPM;

    public override void Awake() => ButtonActions.Of(gameObject.scene).RegisterPress(ButtonAction.Accelerator, this,
        _ => Log.Info("Accelerator OnPress"), _ => Log.Info("Accelerator OnClick"));

    CUIInGameManager? m_cInGame;
    CUIInGameManager? InGame => m_cInGame ??= gameObject.scene.FindWithTag(GameTags.UIInGame)?.GetComponent<CUIInGameManager>();

    CGamePlayManager? Gpm => m_cGPM ??= gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>();

    public void OnPress(bool pressed)
    {
        if (pressed) Gpm?.OnPressAccelerator();
    }

    public void OnClick() => Gpm?.OnUpAccelerator();

    public override void Update()
    {
        var gpm = Gpm;
        if (gpm is null) return;
        // A replay's key presses come back here, where the keys would have pressed.
        if (CReplayInfo.IsReplaying) { CReplayInfo.Feed(ReplaySite.Keys, gpm); return; }
        bool resuming = InGame?.IsPausedOrJustResumed == true;
        bool down = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Up) || Input.GetPadDown(PadButton.A) || Input.GetPadDown(PadButton.RightTrigger);
        bool up = Input.GetKeyUp(Key.Space) || Input.GetKeyUp(Key.Up) || Input.GetPadUp(PadButton.A) || Input.GetPadUp(PadButton.RightTrigger);
        if (down && !resuming) gpm.OnPressAccelerator(ReplaySite.Keys);
        else if (up && !AcceleratorHeld()) gpm.OnUpAccelerator(ReplaySite.Keys);
        if ((Input.GetKeyDown(Key.B) || Input.GetKeyDown(Key.Down) || Input.GetPadDown(PadButton.X)) && CSystemConfig.stateGame == CSystemConfig.STATE.PLAY
            && gpm.m_goBtnBreak != null && gpm.m_goBtnBreak.activeInHierarchy)
            gpm.OnPressBreak(ReplaySite.Keys);
    }

    static bool AcceleratorHeld() => Input.GetKey(Key.Space) || Input.GetKey(Key.Up) || Input.GetPad(PadButton.A) || Input.GetPad(PadButton.RightTrigger);
}
