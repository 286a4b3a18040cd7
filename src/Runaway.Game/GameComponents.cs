/*
 * Fills the engine's ComponentRegistry with the component classes that scene files name, one
 * generic call per class. GameHost.Build runs it after resetting the static data and initialising
 * the saved preferences, and before it registers the scenes and loads the logo. The main scene's
 * own loader registers sounds but no components, so this one list has to serve the logo and the
 * main scene alike.
 */
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Every component type the scene files may name.</summary>
public static class GameComponents
{
    /// <summary>
    /// The list is kept by hand, so a new component that a scene names needs its own line here.
    /// Renaming or deleting a listed class is caught by the compiler, but a name inside a scene's
    /// JSON is plain text it does not check. Build calls this for each game it makes and
    /// ResetStatics does not clear the registry, so a process that builds two games registers the
    /// same types twice.
    /// </summary>
    public static void RegisterAll()
    {
        ComponentRegistry.Register<CUILogoManager>();
        ComponentRegistry.Register<CLogoManager>();
        ComponentRegistry.Register<CCommonLoadManager>();
        ComponentRegistry.Register<CLoadManager>();
        ComponentRegistry.Register<CGameSetting>();
        ComponentRegistry.Register<CScenesManager>();
        ComponentRegistry.Register<CShownMarks>();
        ComponentRegistry.Register<CCommonBtnManager>();
        ComponentRegistry.Register<CFontsManager>();
        ComponentRegistry.Register<CSoundsManager>();
        ComponentRegistry.Register<CStartupManager>();
        ComponentRegistry.Register<CGamePlayManager>();
        ComponentRegistry.Register<CPlayerManager>();
        ComponentRegistry.Register<CMomManager>();
        ComponentRegistry.Register<CCoinManager>();
        ComponentRegistry.Register<CFXManager>();
        ComponentRegistry.Register<CBangManager>();
        ComponentRegistry.Register<CEventManager>();
        ComponentRegistry.Register<AnimationEntity>();
        ComponentRegistry.Register<DestroySelf>();
        // Build sets this class's static s_strServicesUrl before the registration, from the
        // options or else from BuildSettings. ResetStatics does not reset it; each Build
        // overwrites it instead.
        ComponentRegistry.Register<CSocialManager>();
        ComponentRegistry.Register<CUIInGameManager>();
        ComponentRegistry.Register<CUICommonInGameManager>();
        ComponentRegistry.Register<CUICoinManager>();
        ComponentRegistry.Register<CUITipManager>();
        ComponentRegistry.Register<CInGameButtonManager>();
        ComponentRegistry.Register<CUIReadyManager>();
        ComponentRegistry.Register<CUIGameOverManager>();
        ComponentRegistry.Register<CUIMainManager>();
        ComponentRegistry.Register<CUIModeManager>();
        ComponentRegistry.Register<CRunModel>();
        ComponentRegistry.Register<CModelManager>();
        ComponentRegistry.Register<CCameraFraming>();
        ComponentRegistry.Register<CObjectManager>();
        ComponentRegistry.Register<CStageManager>();
        ComponentRegistry.Register<CRoadManager>();
        ComponentRegistry.Register<CCarsManager>();
        ComponentRegistry.Register<CCloudsManager>();
        ComponentRegistry.Register<CStarManager>();
        ComponentRegistry.Register<CSpaceDecosManager>();
        ComponentRegistry.Register<CKrakenManager>();
        ComponentRegistry.Register<CSignManager>();
        ComponentRegistry.Register<CStageAmbience>();
        ComponentRegistry.Register<CPopupManager>();
        ComponentRegistry.Register<CCommonUIManager>();
        ComponentRegistry.Register<CSystemBtnManager>();
        ComponentRegistry.Register<CUIOptionManager>();
        ComponentRegistry.Register<CUIPopupNoticeManager>();
        ComponentRegistry.Register<CUICartoonNoticeManager>();
        ComponentRegistry.Register<CAniButtonManager>();
        ComponentRegistry.Register<OpenPopup>();
        ComponentRegistry.Register<PopupController>();
        ComponentRegistry.Register<PopupClips>();
        ComponentRegistry.Register<CUILocalizeManager>();
        ComponentRegistry.Register<CUIUpgradeManager>();
        ComponentRegistry.Register<CUIPopupGacha>();
        ComponentRegistry.Register<CUIPopupLevelUp>();
        ComponentRegistry.Register<CUIBlockManager>();
        ComponentRegistry.Register<CUIAchievementsManager>();
        ComponentRegistry.Register<CUICollectorManager>();
    }
}
