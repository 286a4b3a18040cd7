using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The generic button: its action is chosen by <see cref="m_nIndex"/> with an argument <see cref="m_nSubIndex"/>.</summary>
public sealed class CCommonBtnManager : Component, IUIPointerHandler
{
    public int m_nIndex;
    public int m_nSubIndex;
    public GameObject? m_goGameEngine;

    /// <summary>The brake button: it acts on press and stays silent on click.</summary>
    public const int BrakeIndex = 17;

    public override void Start() => m_goGameEngine = gameObject.scene.FindWithTag(GameTags.GameEngine);

    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        if (m_nIndex == BrakeIndex)
            Tagged(GameTags.GamePlay)?.GetComponent<CGamePlayManager>()?.OnPressBreak();
        else if (m_nIndex == 23)
            Log.Info("Accelerator OnPress");
    }

    GameObject? Tagged(string t) => gameObject.scene.FindWithTag(t);
    GameObject? Named(string n) => gameObject.scene.Find(n);
    GameObject? Engine => m_goGameEngine ??= Tagged(GameTags.GameEngine);

    public void OnClick()
    {
        if (m_nIndex == BrakeIndex) return;
        Tagged(GameTags.SoundsManager)?.GetComponent<CSoundsManager>()?.PlayButton();
        Run(m_nIndex, m_nSubIndex);
    }

    void Run(int index, int sub)
    {
        var popups = Engine?.GetComponent<CPopupManager>();
        var scenes = Engine?.GetComponent<CScenesManager>();
        var social = Engine?.GetComponent<CSocialManager>();
        switch (index)
        {
            case 0: popups?.ShowOption(); break;
            case 1: popups?.HidePopup(); break;
            case 2: popups?.OnClickOptionSound(); break;
            case 4: popups?.ShowUpgrade(); break;
            case 5: popups?.ShowFree(); break;
            case 6: ScreenCall.Send(Engine, "CAdsManager", "WatchVideoAds", 0); break;
            case 7: ScreenCall.Send(Tagged(GameTags.UIFree), "CUIFreeManager", "ShareFB"); break;
            case 8: ScreenCall.Send(Engine, "CSocialManager", "ShowLeaderboard"); break;
            case 9: ScreenCall.Send(Engine, "CSocialManager", "ShowAchievements"); break;
            case 10: scenes?.ChangeScene(CSystemConfig.STATE.READY, 0); break;
            case 11: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickBackPage"); break;
            case 12: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickNextPage"); break;
            case 13:
            case 59: scenes?.ChangeScene(CSystemConfig.STATE.TITLE, 0); break;
            case 14: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickUnlock"); break;
            case 15: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickUpgrade", sub); break;
            case 16: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickSelect"); break;
            case 18: popups?.ShowModeSelector(); break;
            case 19: Tagged(GameTags.UIGameOver)?.GetComponent<CUIGameOverManager>()?.OnClickWatchAds(); break;
            case 20:
                // The test builds' erase button: a clean first start on the next launch.
                SecurityPlayerPrefs.DeleteAll();
                Quit();
                break;
            case 21: Options()?.OnClickQuality(); break;
            case 22: Options()?.OnClickShowIntro(); break;
            case 23: Log.Info("Accelerator OnClick"); break;
            case 24: ScreenCall.Send(Engine, "CSocialManager", "LoadPlayerCenteredScoresAll"); break;
            case 25: social?.GPGLogin(false); break;
            case 27: popups?.ShowGacha(); break;
            case 28: ScreenCall.Send(Tagged(GameTags.UIPopupGacha), "CUIPopupGacha", "OnClickGacha"); break;
            case 29: ScreenCall.Send(Tagged(GameTags.UIPopupGacha), "CUIPopupGacha", "OnClickPlay"); break;
            case 30: CartoonNotice()?.OnClickHide(); break;
            case 31: CartoonNotice()?.OnClickReview(sub == 0); break;
            case 32: CartoonNotice()?.OnClickMoreGames(); break;
            case 33: Quit(); break;
            case 34: Tagged(GameTags.UIGameOver)?.GetComponent<CUIGameOverManager>()?.OnClickShare(sub); break;
            case 35: Tagged(GameTags.UIInGame)?.GetComponent<CUIInGameManager>()?.OnClickPause(); break;
            case 36: Tagged(GameTags.UIInGame)?.GetComponent<CUIInGameManager>()?.OnClickPlay(); break;
            case 37: popups?.OnClickNotice(); break;
            case 38: popups?.ShowNotice(CLanguageManager.GetLanguage("Credit"), 0); break;
            case 39: Tagged(GameTags.UIMain)?.GetComponent<CUIMainManager>()?.ShowCartoon(); break;
            case 40: ScreenCall.Send(Tagged(GameTags.UIPopupLevelUp), "CUIPopupLevelUp", "OnClickLevelUp", sub); break;
            case 41: Options()?.OnClickLanguage(); break;
            case 42: Options()?.OnClickChangeLanguage(sub); break;
            case 43: popups?.ShowBlock(); break;
            case 44: ScreenCall.Send(Tagged(GameTags.UIBlock), "CUIBlockManager", sub != 0 ? "OnClickNext" : "OnClickBack"); break;
            case 45: ScreenCall.Send(Tagged(GameTags.UIBlock), "CUIBlockManager", "OnClickUpgrade", sub); break;
            case 46: popups?.ShowNotice(CLanguageManager.GetLanguage("HelpBlock"), 0); break;
            case 47: popups?.ShowAchievements(); break;
            case 48: ScreenCall.Send(Tagged(GameTags.UIAchievements), "CUIAchievementsManager", "OnClickGetReward", sub); break;
            case 49: Options()?.OnClickVoice(); break;
            case 50:
                OpenUrl(CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN
                    ? BuildSettings.CommunityNoticeUrl : BuildSettings.SocialPostUrl);
                break;
            case 51:
                popups?.HidePopup();
                Tagged(GameTags.GamePlay)?.GetComponent<CGamePlayManager>()?.OnClickChangeMode(sub);
                break;
            case 52: popups?.ShowCollector(); break;
            case 53: ScreenCall.Send(Named(GameNames.UIPopupCollect), "CUICollectorManager", sub != 0 ? "OnClickNext" : "OnClickBack"); break;
            case 54: ScreenCall.Send(Named(GameNames.UIPopupCollect), "CUICollectorManager", "OnClickCharacter", sub); break;
            case 55: ScreenCall.Send(Named(GameNames.UIPopupCollect), "CUICollectorManager", "OnClickHide"); break;
            case 56: Tagged(GameTags.UIMain)?.GetComponent<CUIMainManager>()?.OnClickShowExtraButton(); break;
            case 71:
                social?.SignOut();
                Tagged(GameTags.GamePlay)?.GetComponent<CGamePlayManager>()?.SignOut();
                break;
            case 72: Named(GameTags.UIReady)?.GetComponent<CUIReadyManager>()?.OnClickStartGameItem(sub); break;
            case 73: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickBoardExDialog", sub); break;
            case 74: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickHideBoardExDialog"); break;
            case 75: ScreenCall.Send(Tagged(GameTags.UIUpgrade), "CUIUpgradeManager", "OnClickGetCBBonus", sub); break;
            // The message is not shown for the coupon entry.
            case 76: popups?.ShowNotice("쿠폰입력", 201); break;
            case 77: ScreenCall.Send(Named(GameNames.UIPopupNotice), "CUIPopupNoticeManager", "OnClickInputCoupon"); break;
        }
    }

    CUIOptionManager? Options() => Tagged(GameTags.UIPopupOption)?.GetComponent<CUIOptionManager>();
    CUICartoonNoticeManager? CartoonNotice() => Tagged(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>();

    void Quit() => gameObject.scene.engine.Backend.Platform.Quit();
    void OpenUrl(string url) => gameObject.scene.engine.Backend.Platform.OpenUrl(url);
}
