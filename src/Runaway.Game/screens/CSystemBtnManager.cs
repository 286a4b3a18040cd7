using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The back key (Escape on the desktop): closes the open menu popup, or asks whether to quit.</summary>
public sealed class CSystemBtnManager : Component
{
    public override void Update()
    {
        if (!Input.backPressed && !Input.GetKeyDown(Key.Escape)) return;
        if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY) return;
        var popups = GetComponent<CPopupManager>();
        int code = popups?.GetActive() ?? 0;
        if (code == 0)
        {
            var board = gameObject.scene.FindWithTag(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>();
            if (board is null) return;
            if (board.IsActive()) board.Hide();
            else board.Show(CUICartoonNoticeManager.Quit);
        }
        else if (code < CPopupManager.ActiveLevelUp) popups!.HidePopup();
    }
}
