using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Switches between the title, ready, run and result states and shows each state's screen group.</summary>
public sealed class CScenesManager : Component
{
    public GameObject m_goTitle = null!;
    public GameObject m_goReady = null!;
    public GameObject m_goInGame = null!;
    public GameObject m_goGameOver = null!;
    public GameObject m_goCommonInGame = null!;
    public UILabel m_uiLabelFreeBtn = null!;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        // A run needs the progress routine that the sign-in's answer starts.
        a.Register(ButtonAction.StartReady, this, _ => { if (IsLoaded) ChangeScene(CSystemConfig.STATE.READY, 0); });
        a.Register(ButtonAction.BackToTitle, this, _ => ChangeScene(CSystemConfig.STATE.TITLE, 0));
        a.Register(ButtonAction.ResultToTitle, this, _ => ChangeScene(CSystemConfig.STATE.TITLE, 0));
    }

    public override void Start()
    {
        m_uiLabelFreeBtn.text = CLanguageManager.GetLanguage("FreeBtnLabel");
        Hide(m_goInGame);
        Hide(m_goGameOver);
        Hide(m_goCommonInGame);
    }

    /// <summary>
    /// False only when a startup manager is found and still loading. With no such object or
    /// component the pattern sees null, which counts as loaded, so the start button works then too.
    /// </summary>
    bool IsLoaded => gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CStartupManager>() is not { IsLoaded: false };

    static void Hide(GameObject go) { if (go.activeSelf) go.SetActive(false); }
    static void Show(GameObject go) => go.SetActive(true);

    /// <summary>The option of <see cref="ChangeScene"/> that goes back to the result screen of
    /// the run just played (after a replay watched from it), not to a new result.</summary>
    public const int ResultAgain = 2;

    /// <summary>The only writer of the game state. No check of the current state: switching to
    /// the state already current repeats every step.</summary>
    public void ChangeScene(CSystemConfig.STATE state, int nOption)
    {
        m_goTitle.SetActive(false);
        m_goReady.SetActive(false);
        m_goInGame.SetActive(false);
        m_goGameOver.SetActive(false);
        m_goCommonInGame.SetActive(false);

        CSystemConfig.stateGame = state;
        GetComponent<CShownMarks>()?.Mark("screen " + state);

        switch (state)
        {
            case CSystemConfig.STATE.TITLE:
                Show(m_goTitle);
                break;
            case CSystemConfig.STATE.READY:
                Show(m_goReady);
                ShowCommonInGame();
                m_goReady.GetComponent<CUIReadyManager>()!.Show();
                break;
            case CSystemConfig.STATE.PLAY:
                Show(m_goInGame);
                ShowCommonInGame();
                m_goInGame.GetComponent<CUIInGameManager>()!.Show();
                gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>()?.PlayGameStart();
                break;
            case CSystemConfig.STATE.GAMEOVER:
                Show(m_goGameOver);
                var result = m_goGameOver.GetComponent<CUIGameOverManager>()!;
                if (nOption == ResultAgain) result.ShowAgain();
                else
                {
                    result.m_bInitNewspaper = false;
                    result.ShowDisplay(nOption == 1);
                }
                gameObject.scene.Find("Replay")?.GetComponent<CReplayManager>()?.UpdateWatchBest();
                break;
        }
    }

    void ShowCommonInGame()
    {
        m_goCommonInGame.transform.localPosition = Vector3.Zero;
        m_goCommonInGame.SetActive(true);
    }
}
