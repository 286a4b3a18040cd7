using System.Collections;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Brings the main scene up to the title: the title's start-up look, the loading steps once per
/// program run, and the wait for the games-service sign-in, whose answer shows the title's
/// buttons. The run controller keeps the names callers use (NextLoading, ReceiveLogin, SignOut)
/// and hands them on here.
/// </summary>
public sealed class CStartupManager : Component
{
    // ---- links set in the scene ------------------------------------------------------------
    /// <summary>On the same object: the run controller, which the loading prepares.</summary>
    public CGamePlayManager? m_cGamePlayManager;
    public CSoundsManager? m_cSoundsManager;
    public GameObject? m_goUICamera;
    public UILabel? m_uiLabelVer;
    public GameObject? m_goButtons;
    public UILabel? m_uiLabelRankingTip;
    public UILabel? m_uiLabelStats;
    public GameObject? m_goBtnGPGLogin;
    [Optional] public UISprite? m_uiSpriteGameCenter;
    public GameObject? m_goRankBoard;
    /// <summary>The intro cartoon, played before the loading on the very first launch.</summary>
    public GameObject? m_goUICartoon;
    public CAdsManager? m_cAdsManager;
    public CNotificationManager? m_cNotificationManager;
    // Only test builds have the erase button.
    [Optional] public GameObject? m_goBtnTestDel;

    /// <summary>Longest wait for the games-service sign-in at start-up, seconds of real time.
    /// A sign-in that never answers must not leave the title without its buttons.</summary>
    public float m_fLoginTimeOut = 10f;

    bool m_bLoadingStarted;
    bool m_bLoginAnswered;

    /// <summary>The loading steps have begun (they run once per program run).</summary>
    public bool IsLoadingStarted => m_bLoadingStarted;

    /// <summary>The start-up loading has reached the title.</summary>
    public bool IsLoaded => m_bLoginAnswered;

    T? Tagged<T>(string tag) where T : class => gameObject.scene.FindWithTag(tag)?.GetComponent<T>();

    public override void Start()
    {
        if (m_goUICamera != null) m_goUICamera.transform.localScale = Vector3.One;
        Platform.KeepScreenAwake = true;
        if (m_uiLabelVer != null) m_uiLabelVer.text = CLanguageManager.Fill(CLanguageManager.GetLanguage("VersionLabel"), Config.GetVer());
        if (Config.GetVerLive()) m_goBtnTestDel?.SetActive(false);
        CRunInfo.SetEventCoin(1);
        if (m_uiSpriteGameCenter != null) m_uiSpriteGameCenter.spriteName = "btn_googleplay";
        if (Tagged<CFontsManager>(GameTags.GameEngine)?.GetLocalizingFont() is { } font)
        {
            if (m_uiLabelRankingTip != null) m_uiLabelRankingTip.font = font;
            if (m_uiLabelVer != null) m_uiLabelVer.font = font;
        }
        m_goButtons?.SetActive(false);
        m_goBtnGPGLogin?.SetActive(false);
        m_cNotificationManager!.Init();
        // The very first launch plays the intro, which goes on with the loading when it ends;
        // every other launch goes on once the title has been drawn (its status line tells the
        // loading steps).
        if (CUserInfo.GetPlayAppCnt() == 0) m_goUICartoon!.GetComponent<CUICartoonManager>()!.Show(true);
        else StartCoroutine("Loading", Loading());
    }

    IEnumerator Loading()
    {
        yield return null;
        if (!m_bLoadingStarted) NextLoading();
    }

    public void NextLoading()
    {
        m_bLoadingStarted = true;
        CUserInfo.AddPlayAppCnt();
        m_cSoundsManager?.PlayBGM();
        SetRankingTip("LoadingGame00");
        m_cAdsManager!.InitAds();
        StartCoroutine("LoadWorld", LoadWorld());
    }

    /// <summary>Longest share of a title frame the world's load may take, milliseconds.</summary>
    public const double LoadSliceMs = 8;

    /// <summary>The world loads a slice per frame, so the title keeps drawing while it does; its
    /// buttons come when the load is done.</summary>
    IEnumerator LoadWorld()
    {
        var objects = gameObject.scene.FindWithTag(GameTags.ObjectManager);
        objects?.GetComponent<CObjectManager>()?.InitObjectManager();
        yield return null;
        var run = m_cGamePlayManager!;
        if (run.m_cStageManager is { } stage)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            foreach (var _ in stage.InitStageManagerSteps())
            {
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < LoadSliceMs) continue;
                yield return null;
                start = System.Diagnostics.Stopwatch.GetTimestamp();
            }
        }

        if (m_uiLabelStats != null) m_uiLabelStats.text = "";
        run.LoadRun();
        SetRankingTip("LoadingGame01");
        SetRankingTip("LoadingGame02");

        StartCoroutine("PaintRunArt", PaintRunArt());

        m_bLoginAnswered = false;
        if (CSystemConfig.IsGamePlayLogin() && Tagged<CSocialManager>(GameTags.GameEngine) is { } social)
        {
            StartCoroutine("LoginTimeOut", LoginTimeOut());
            social.GPGLogin(true);
        }
        else ReceiveLogin(false, true);
    }

    /// <summary>The run screen's sprites are painted off the main thread once the title has been shown.</summary>
    static IEnumerator PaintRunArt()
    {
        yield return null;
        yield return null;
        RunArt.Begin();
    }

    IEnumerator LoginTimeOut()
    {
        yield return new WaitForSecondsRealtime(m_fLoginTimeOut);
        if (!m_bLoginAnswered)
        {
            Log.Warn("games-service sign-in gave no answer in time; the title opens signed out");
            ReceiveLogin(false, true);
        }
    }

    /// <summary>The sign-in's answer; <paramref name="bInit"/> is true for the start-up attempt.</summary>
    public void ReceiveLogin(bool bLogin, bool bInit)
    {
        if (!bLogin) SetRankingTip("MainRankingTip");
        if (m_goBtnGPGLogin != null && m_goBtnGPGLogin.activeSelf == bLogin) m_goBtnGPGLogin.SetActive(!bLogin);
        if (!bInit) return;
        // A late answer after the time-out only changes the sign-in look: the loading is done.
        if (m_bLoginAnswered) return;
        m_bLoginAnswered = true;
        StopCoroutine("LoginTimeOut");

        m_cGamePlayManager!.StartRunProgress();
        m_goButtons?.SetActive(true);
        CShownMarks.Of(gameObject.scene)?.Mark("title buttons");
        if (Tagged<CEventManager>(GameTags.GameEngine) is { } ev && ev.CheckEvent(0) <= 9)
        {
            Tagged<CUIMainManager>(GameTags.UIMain)?.ShowEventPopup();
            CRunInfo.SetEventCoin(2);
        }
    }

    /// <summary>The title back to its signed-out look.</summary>
    public void SignOut()
    {
        SetRankingTip("MainRankingTip");
        m_goBtnGPGLogin?.SetActive(true);
        m_goRankBoard?.SetActive(false);
    }

    void SetRankingTip(string key)
    {
        if (m_uiLabelRankingTip != null) m_uiLabelRankingTip.text = CLanguageManager.GetLanguage(key);
    }
}
