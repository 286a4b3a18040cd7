using System.Collections;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Watching the best run of the mode: "watch best" on the result screen plays it again in the
/// world, with its own camera, and goes back to that result screen (its gift and buttons as they
/// were) at its end, on Escape or on its back button; a replay started elsewhere goes back to
/// the title. It also feeds a replay's pointer presses in at the input point of each step.
/// </summary>
public sealed class CReplayManager : Component
{
    /// <summary>The replay's caption and back button, shown over the run while it plays.</summary>
    public GameObject m_goOverlay = null!;
    /// <summary>The result screen's "watch best" button, shown when the mode has a best.</summary>
    public GameObject m_goBtnWatchBest = null!;
    /// <summary>The options' ghost switch: on or off.</summary>
    public UILabel m_uiLabelGhost = null!;

    CGamePlayManager? m_cGpm;
    EngineHost? m_cEngine;
    bool m_bEnding;
    bool m_bFromResult;
    long m_nStoppedFrame = -1;

    /// <summary>A replay was left in this frame: the Escape that left it is not also the back
    /// key of the screen it went back to.</summary>
    public bool IsJustStopped => m_nStoppedFrame == Time.frameCount;

    CGamePlayManager? Gpm => m_cGpm ??= gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>();
    CScenesManager? Scenes => gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CScenesManager>();

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.WatchBest, this, _ => OnClickWatchBest());
        a.Register(ButtonAction.StopReplay, this, _ => StopReplay());
        a.Register(ButtonAction.OptionGhost, this, _ => OnClickGhost());
        m_cEngine = gameObject.scene.engine;
        m_cEngine.InputDispatched += OnInputDispatched;
    }

    public override void Start()
    {
        m_goOverlay.SetActive(false);
        if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont() is { } font) m_uiLabelGhost.font = font;
        UpdateLabelGhost();
        if (Gpm is { } gpm) gpm.ReplayEnded += OnReplayEnded;
    }

    public override void OnDestroy()
    {
        if (m_cEngine != null) m_cEngine.InputDispatched -= OnInputDispatched;
        if (m_cGpm != null) m_cGpm.ReplayEnded -= OnReplayEnded;
        CReplayInfo.EndReplay();
    }

    void OnInputDispatched()
    {
        if (CReplayInfo.IsReplaying && Gpm is { } gpm) CReplayInfo.Feed(ReplaySite.Input, gpm);
    }

    public void OnClickGhost()
    {
        CReplayInfo.SetGhostOn(!CReplayInfo.IsGhostOn());
        UpdateLabelGhost();
    }

    void UpdateLabelGhost() => m_uiLabelGhost.text = CLanguageManager.GetLanguage(CReplayInfo.IsGhostOn() ? "OptionOn" : "OptionOff");

    /// <summary>The result screen shows "watch best" only when the mode has a best to watch.</summary>
    public void UpdateWatchBest() => m_goBtnWatchBest.SetActive(CReplayInfo.GetBest(CUserInfo.GetGameLevel()) != null);

    public void OnClickWatchBest()
    {
        var best = CReplayInfo.GetBest(CUserInfo.GetGameLevel());
        if (best is null || CReplayInfo.IsReplaying) return;
        Tagged<CPopupManager>(GameTags.GameEngine)?.HidePopup();
        m_bEnding = false;
        m_bFromResult = CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER;
        CReplayInfo.BeginReplay(best);
        Scenes?.ChangeScene(CSystemConfig.STATE.READY, 0);
        m_goOverlay.SetActive(true);
        CShownMarks.Of(gameObject.scene)?.Mark("replay");
    }

    public override void Update()
    {
        if (!CReplayInfo.IsReplaying) return;
        if (Input.backPressed || Input.GetKeyDown(Key.Escape)) StopReplay();
    }

    void OnReplayEnded()
    {
        if (m_bEnding) return;
        m_bEnding = true;
        StartCoroutine("EndAfterPause", EndAfterPause());
    }

    IEnumerator EndAfterPause()
    {
        // A moment to see how it ended.
        yield return new WaitForSecondsRealtime(1.5f);
        StopReplay();
    }

    /// <summary>Leaves the replay for where it was started; nothing of it was saved.</summary>
    public void StopReplay()
    {
        if (!CReplayInfo.IsReplaying) return;
        StopCoroutine("EndAfterPause");
        m_bEnding = false;
        CReplayInfo.EndReplay();
        m_goOverlay.SetActive(false);
        // A replay left paused leaves the pause with it.
        if (Tagged<CUIInGameManager>(GameTags.UIInGame) is { IsPaused: true } inGame) inGame.OnClickPlay();
        Gpm?.StopRun();
        m_nStoppedFrame = Time.frameCount;
        if (m_bFromResult) Scenes?.ChangeScene(CSystemConfig.STATE.GAMEOVER, CScenesManager.ResultAgain);
        else Scenes?.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        CShownMarks.Of(gameObject.scene)?.Mark("replay closed");
    }

    T? Tagged<T>(string tag) where T : class => gameObject.scene.FindWithTag(tag)?.GetComponent<T>();
}
