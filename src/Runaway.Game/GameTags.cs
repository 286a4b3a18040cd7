/*
 * Holds the fixed strings that serve as lookup keys for tags, object names and scenes. They are
 * compile-time constants without state, and each value repeats its member's name exactly, so a
 * misspelt member fails to build where a misspelt literal would not.
 */
namespace Runaway.Game;

/// <summary>The tags by which components find each other, and the scene names.</summary>
public static class GameTags
{
    public const string GameEngine = "GameEngine";
    public const string GamePlay = "GamePlay";
    public const string SoundsManager = "SoundsManager";
    public const string ObjectManager = "ObjectManager";
    public const string FXManager = "FXManager";
    public const string ObjMom = "ObjMom";
    public const string ObjCoinSmall = "ObjCoinSmall";
    public const string ObjCoinLarge = "ObjCoinLarge";
    public const string UIMain = "UIMain";
    public const string UIReady = "UIReady";
    public const string UIInGame = "UIInGame";
    public const string UICommonInGame = "UICommonInGame";
    public const string UICoin = "UICoin";
    public const string UIGameOver = "UIGameOver";
    public const string UIUpgrade = "UIUpgrade";
    public const string UIPopupGacha = "UIPopupGacha";
    public const string UIPopupLevelUp = "UIPopupLevelUp";
    public const string UIBlock = "UIBlock";
    public const string UIAchievements = "UIAchievements";
    public const string UIFree = "UIFree";
    public const string UIPopupOption = "UIPopupOption";
    public const string UIPopupCartoonNotice = "UIPopupCartoonNotice";
    public const string UICartoon = "UICartoon";
    public const string UIToast = "UIToast";
}

/// <summary>Objects the screens find by their name rather than by a tag.</summary>
public static class GameNames
{
    public const string UIPopupCollect = "UIPopupCollect";
    public const string UIPopupNotice = "UIPopupNotice";
}

/// <summary>
/// GameHost.Build registers a loader under each of these keys, then starts the first scene by the
/// same constant.
/// </summary>
public static class GameScenes
{
    /// <summary>
    /// Loaded as Build's last step, once both loaders are registered.
    /// </summary>
    public const string Logo = "Logo";
    /// <summary>
    /// This scene's loader runs GameSounds.RegisterAll first, which blocks until synthesis ends, so
    /// the clips its files name are already registered.
    /// </summary>
    public const string InGame = "InGame";
}
