using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Switches between the title, ready, run and result states and shows each state's screen group.</summary>
public sealed class CScenesManager : Component
{
    public GameObject? m_goTitle;
    public GameObject? m_goReady;
    public GameObject? m_goInGame;
    public GameObject? m_goGameOver;
    public GameObject? m_goCommonInGame;
    public UILabel? m_uiLabelFreeBtn;

    public override void Start()
    {
        if (m_uiLabelFreeBtn != null) m_uiLabelFreeBtn.text = CLanguageManager.GetLanguage("FreeBtnLabel");
        Hide(m_goInGame);
        Hide(m_goGameOver);
        Hide(m_goCommonInGame);
    }

    static void Hide(GameObject? go) { if (go != null && go.activeSelf) go.SetActive(false); }
    static void Show(GameObject? go) => go?.SetActive(true);

    /// <summary>The only writer of the game state. No check of the current state: switching to
    /// the state already current repeats every step.</summary>
    public void ChangeScene(CSystemConfig.STATE state, int nOption)
    {
        m_goTitle?.SetActive(false);
        m_goReady?.SetActive(false);
        m_goInGame?.SetActive(false);
        m_goGameOver?.SetActive(false);
        m_goCommonInGame?.SetActive(false);

        CSystemConfig.stateGame = state;

        switch (state)
        {
            case CSystemConfig.STATE.TITLE:
                Show(m_goTitle);
                break;
            case CSystemConfig.STATE.READY:
                Show(m_goReady);
                ShowCommonInGame();
                break;
            case CSystemConfig.STATE.PLAY:
                Show(m_goInGame);
                ShowCommonInGame();
                break;
            case CSystemConfig.STATE.GAMEOVER:
                Show(m_goGameOver);
                break;
        }
    }

    void ShowCommonInGame()
    {
        if (m_goCommonInGame is null) return;
        m_goCommonInGame.transform.localPosition = Vector3.Zero;
        m_goCommonInGame.SetActive(true);
    }
}
