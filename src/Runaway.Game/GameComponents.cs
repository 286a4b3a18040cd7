using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Every component type the scene files may name.</summary>
public static class GameComponents
{
    public static void RegisterAll()
    {
        ComponentRegistry.Register<CUILogoManager>();
        ComponentRegistry.Register<CLogoManager>();
        ComponentRegistry.Register<CCommonLoadManager>();
        ComponentRegistry.Register<CLoadManager>();
        ComponentRegistry.Register<CGameSetting>();
        ComponentRegistry.Register<CScenesManager>();
        ComponentRegistry.Register<CCommonBtnManager>();
        ComponentRegistry.Register<CFontsManager>();
        ComponentRegistry.Register<CSoundsManager>();
        ComponentRegistry.Register<CModelManager>();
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
    }
}
