using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The back key (Escape on the desktop): closes the open menu popup, or asks whether to quit.</summary>
public sealed class CSystemBtnManager : Component
{
    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        // The test builds' erase button: a clean first start on the next launch.
        a.Register(ButtonAction.EraseAndQuit, this, _ =>
        {
            SecurityPlayerPrefs.DeleteAll();
            Platform.Quit();
        });
        a.Register(ButtonAction.Quit, this, _ => Platform.Quit());
        a.Register(ButtonAction.CommunityPage, this, _ => CUIToastManager.OpenUrl(gameObject.scene,
            CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN ? BuildSettings.CommunityNoticeUrl : BuildSettings.SocialPostUrl));
    }

    public override void Update()
    {
        if (!Input.backPressed && !Input.GetKeyDown(Key.Escape)) return;
        if (CSystemConfig.stateGame == CSystemConfig.STATE.PLAY) return;
        if (gameObject.scene.Find("Replay")?.GetComponent<CReplayManager>() is { IsJustStopped: true }) return;
        // An advert takes the back key as its close; the cartoon cannot be skipped.
        if (CAdsManager.IsCovering(gameObject.scene)) return;
        var popups = GetComponent<CPopupManager>();
        int code = popups?.GetActive() ?? 0;
        if (code == 0)
        {
            var board = gameObject.scene.FindWithTag(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>();
            if (board is null) return;
            if (board.IsActive()) board.Hide();
            else board.Show(CUICartoonNoticeManager.Quit);
        }
        else if (code < CPopupManager.ActiveLevelUp) popups!.ClosePopup();
    }
}
