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
            gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>()?.OnPressBreak();
    }

    public void OnClick()
    {
        if (m_nIndex == BrakeIndex) return;
        var scenes = m_goGameEngine?.GetComponent<CScenesManager>();
        switch (m_nIndex)
        {
            case 10: scenes?.ChangeScene(CSystemConfig.STATE.READY, 0); break;
            case 13:
            case 59: scenes?.ChangeScene(CSystemConfig.STATE.TITLE, 0); break;
        }
    }
}
