using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The run controller: sets up each run when the ready screen opens, turns the accelerator, the
/// brake and the boost into a forward speed, moves the runner and the camera, and ends the run.
/// The presses, the step and the end of a run are in CGamePlayManager.Controls.cs, the timed
/// routines in CGamePlayManager.Events.cs; the figures it steps are <see cref="Run"/>'s. The
/// loading and the sign-in belong to <see cref="CStartupManager"/>; the few of their operations
/// that callers reach through the run controller are handed on to it.
/// </summary>
public sealed partial class CGamePlayManager : Component
{
    // ---- links set in the scene ------------------------------------------------------------
    /// <summary>On the same object: the loading and the sign-in.</summary>
    public CStartupManager m_cStartupManager = null!;
    public GameObject m_goGameModule = null!;
    public GameObject m_goMainCamera = null!;
    public GameObject m_goMom = null!;
    public CStageManager m_cStageManager = null!;
    public CSoundsManager m_cSoundsManager = null!;
    public GameObject?[] m_goCoin = new GameObject?[2];
    public Light m_lightMain = null!;
    public UILabel m_uiLabelScore = null!, m_uiLabelBest = null!, m_uiLabelCoin = null!;
    public GameObject m_goBestBar = null!;
    public GameObject m_goUIDistance = null!;
    public UILabel m_uiLabelDistance = null!;
    public GameObject m_goBoostGage = null!;
    public UISprite m_uiSpriteBoostOn = null!;
    public GameObject m_goBtnBreak = null!;
    public UILabel m_uiLabelBreakCnt = null!;
    public GameObject m_goBtnAccelerator = null!, m_goBtnAcceleratorArrow = null!;
    public UISprite m_uiSpriteBtnAccelerator = null!;
    public UILabel m_uiLabelGameLevel = null!;
    public GameObject m_goBGCutin = null!, m_goCutin = null!, m_goCutinSpeech = null!;
    public GameObject m_goMomCutin = null!;
    public UILabel m_uiLabelMomBubbleSpeech = null!;
    // Only test builds have the log line.
    [Optional] public UILabel? m_uiLabelLog;

    // ---- run state -------------------------------------------------------------------------
    /// <summary>The run's figures: speed, lives, brakes, distance, score.</summary>
    public CRunStateInfo Run { get; } = new();
    public float m_fDistanceIntarval;
    public bool m_bMomStart;
    public bool m_bIsFootStepProcess;
    public Vector3 m_vecCameraPoz, m_vecNowCameraPoz;
    /// <summary>Where the camera and the runner stood when Mom caught it; NaN when the camera stays put.</summary>
    float m_fCaughtCameraZ = float.NaN, m_fCaughtRunnerZ;
    /// <summary>How far back down the road the camera follows the walk back: both figures stay
    /// in the picture for the second before the result shows, over rows that are still built.</summary>
    public const float WalkBackFollow = 10f;
    // Set when the run picks its runner.
    [Optional] public GameObject? m_goPlayer;
    [Optional] public CPlayerManager? m_cPlayerManager;
    [Optional] public CFXManager? m_cFXManager;

    /// <summary>Where the hint group stands for each of the first three runs (the arrow and
    /// the bubble are placed inside it), framed by the ready screen's camera.</summary>
    public Vector3[] m_vecTipPlace = { new(10, -90, 0), new(115, -44, 0), new(95, -136, 0) };

    const string BoostIconOn = "icon_boost_on", BoostIconOff = "icon_boost_off";

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    Camera? MainCamera => m_goMainCamera.GetComponentInChildren<Camera>();
    CScenesManager? Scenes => m_goGameModule.GetComponent<CScenesManager>();
    CSoundsManager Sounds => m_cSoundsManager;
    CMomManager? Mom => m_goMom.GetComponent<CMomManager>();
    T? Tagged<T>(string tag) where T : class => gameObject.scene.FindWithTag(tag)?.GetComponent<T>();

    // ---- start-up, sign-in, mode change ----------------------------------------------------

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.RegisterPress(ButtonAction.Brake, this, _ => OnPressBreak(), onClick: null);
        a.Register(ButtonAction.ChangeMode, this, sub =>
        {
            Tagged<CPopupManager>(GameTags.GameEngine)?.HidePopup();
            OnClickChangeMode(sub);
        });
        a.Register(ButtonAction.SignOut, this, _ =>
        {
            Tagged<CSocialManager>(GameTags.GameEngine)?.SignOut();
            SignOut();
        });
    }

    public override void Start()
    {
        if (Config.GetVerLive() && m_uiLabelLog != null) m_uiLabelLog.enabled = false;
        var font = Tagged<CFontsManager>(GameTags.GameEngine)?.GetLocalizingFont();
        if (font != null)
        {
            m_uiLabelMomBubbleSpeech.font = font;
            if (CutinSpeechLabel() is { } speech) speech.font = font;
        }
        m_uiLabelMomBubbleSpeech.text = CLanguageManager.GetLanguage("boost_speech_mom");
    }

    CStartupManager Startup => m_cStartupManager!;

    public void NextLoading() => Startup.NextLoading();

    /// <summary>The games-service sign-in's answer (the games service calls it here).</summary>
    public void ReceiveLogin(bool bLogin, bool bInit) => Startup.ReceiveLogin(bLogin, bInit);

    /// <summary>The start-up loading has reached the title.</summary>
    public bool IsLoaded => Startup.IsLoaded;

    /// <summary>The loading's share of the run controller: effects, mode label, runner and camera.</summary>
    public void LoadRun()
    {
        m_cFXManager = Tagged<CFXManager>(GameTags.FXManager);
        m_cFXManager?.Init();
        UpdateMode();
        m_uiLabelScore.text = "0";
        SelectPlayer(CUserInfo.GetUsingCharacter());
        m_vecCameraPoz = m_vecNowCameraPoz = m_goMainCamera.transform.localPosition;
        m_uiSpriteBtnAccelerator.alpha = 0.5f;
    }

    /// <summary>The run progress routine starts once the title is ready; it runs to the end of the program.</summary>
    public void StartRunProgress()
    {
        m_fDistanceIntarval = 265;
        StartCoroutine("GameProcess", GameProcess());
    }

    /// <summary>The title back to its signed-out look.</summary>
    public void SignOut() => Startup.SignOut();

    public void UpdateMode()
    {
        m_uiLabelGameLevel.text = CLanguageManager.GetLanguage("ModeTitle" + CUserInfo.GetGameLevel().ToString("00", CultureInfo.InvariantCulture));
    }

    public void OnClickChangeMode(int nMode)
    {
        CUserInfo.SetGameLevel(nMode);
        UpdateMode();
    }

    public void OnClickChangeMode_2()
    {
        int l = CUserInfo.GetGameLevel();
        if (l + 1 <= GameLevel.Arcade) OnClickChangeMode(l == GameLevel.Normal ? GameLevel.Arcade : l + 1);
        else OnClickChangeMode(GameLevel.Easy); // the title's mode bubble tip is hidden by the title screen
    }

    void SelectPlayer(int c)
    {
        // Without runner models (a scene without the pools) the runner already set stays.
        var go = Tagged<CObjectManager>(GameTags.ObjectManager)?.GetPlayer(c);
        if (go is null) return;
        m_goPlayer = go;
        m_cPlayerManager = go.GetComponent<CPlayerManager>();
    }

    // ---- run set-up ------------------------------------------------------------------------

    /// <summary>Sets up a run; the ready screen calls it each time it opens.</summary>
    public void Init()
    {
        // A ready screen opened in the very first frames still gets its world.
        if (!Startup.IsLoadingStarted) NextLoading();
        RunArt.Ensure();
        // Whatever the last run left running (a boost Mom cut short, a cut-in, a coin counter)
        // ends here, before this run's set-up.
        StopRunRoutines();
        m_cPlayerManager?.Init();
        m_goMainCamera.transform.localPosition = m_vecCameraPoz;
        m_vecNowCameraPoz = m_vecCameraPoz;
        m_fCaughtCameraZ = float.NaN;
        Run.Rewind();

        var common = Tagged<CUICommonInGameManager>(GameTags.UICommonInGame);
        common?.InitInGameManager();
        common?.ShowAccelerator();
        var ready = gameObject.scene.Find("UIReady")?.GetComponent<CUIReadyManager>();
        ready?.InitTodayCharacter();

        int c = CRunInfo.IsExperience() ? CRunInfo.UseExperience() : CUserInfo.GetUsingCharacter();
        // A trial index from outside the roster plays the first character, as the models do.
        if (c < 0 || c >= Config.GetMaxCharacterCnt()) c = 0;
        Run.m_nPlayCharacter = c;
        int level = CUserInfo.GetGameLevel();
        bool arcade = level == GameLevel.Arcade;

        if (Run.SetUpScore(c, arcade) && !CReplayInfo.IsReplaying) CAchievementsInfo.AddAchievementValue(4, 1);
        SetLabel(m_uiLabelScore, Run.m_nScore);

        int best = GameLevel.GetBestScore(level);
        SetLabel(m_uiLabelBest, best);
        // The run screen's balance: the menus may have paid or spent since the last pick-up wrote it.
        SetLabel(m_uiLabelCoin, CSystemConfig.GetCoin());

        m_goBtnAccelerator.SetActive(true);
        TipDisplay();

        m_bMomStart = false;
        Mom?.Init();

        m_goBestBar.transform.localPosition = best > 0 ? new Vector3(-0.35f, 0, (best - Run.m_nBonusScore) / 10f) : new Vector3(9999, 9999, 9999);

        foreach (var coin in m_goCoin) coin?.GetComponent<CCoinManager>()?.Init();
        Mom?.AddSpeed(0);
        m_goMomCutin.SetActive(false);
        Run.m_nDistanceIdx = 0;

        SelectPlayer(c);
        // The model just selected may not be the one set up above.
        m_cPlayerManager?.Init();

        Run.SetUpSpeed(c, arcade);
        if (Run.m_nBreakCnt > 0)
        {
            m_goBtnBreak.SetActive(true);
            SetLabel(m_uiLabelBreakCnt, Run.m_nBreakCnt);
        }
        else m_goBtnBreak.SetActive(false);

        m_lightMain.intensity = 0.9f;

        float power = CRunStateInfo.GetBoostPower(c, arcade);
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.BoostFill) > 0) WriteLog("BoostPower : " + power.ToString(CultureInfo.InvariantCulture));
        CRunInfo.SetBoostGage(10);
        CRunInfo.SetBoostPower(power);
        CRunInfo.SetBoostDelPower(3);
        CRunInfo.SetIsBoost(false);
        if (MainCamera is { } cam) cam.motionBlur = false;

        Run.SetUpBoostSpeed(CRunInfo.GetBoostSpeed());

        SetNeedle(0);
        m_uiSpriteBoostOn.spriteName = BoostIconOff;

        m_goBGCutin.transform.localPosition = new Vector3(650, 250, 0);
        BoostCutinSpeechAlpha(0);
        if (CutinSpeechLabel() is { } speech) speech.text = CLanguageManager.GetLanguage("boost_speech_" + Digits4(c));
        if (m_goCutin.GetComponent<UISprite>() is { } pic) pic.spriteName = "sprite_cutin_" + Digits4(c);
        if (m_goBGCutin.GetComponent<UISprite>() is { } bg) bg.spriteName = "sprite_cutin_bg_" + Digits4(c);
    }

    /// <summary>The first press of the accelerator on the ready screen starts the run.</summary>
    public void GameStart()
    {
        CRunInfo.StartRun(Run.m_nPlayCharacter);
        Scenes?.ChangeScene(CSystemConfig.STATE.PLAY, 0);
        m_goBtnAccelerator.SetActive(false);

        Run.AddStartBonuses();

        int price = 0;
        for (int i = 0; i < CRunInfo.GetStartItemCount(); i++)
            if (CRunInfo.IsStartItem(i)) price += Config.GetStartItemCoin(i);
        // The balance from the run's first frame; a payment counts down from it.
        StopCoinCounters();
        SetLabel(m_uiLabelCoin, CSystemConfig.GetCoin());
        // Nothing to pay, nothing to count: a counter of 0 would ring the coin sound at every start.
        // A replay's start items were paid for when it was played.
        if (price > 0 && !CReplayInfo.IsReplaying) UseCoin(price);

        CReplayInfo.OnRunStarted(this, Mom);
        if (CReplayInfo.IsReplaying)
        {
            SetLabel(m_uiLabelScore, Run.m_nScore);
            m_goBtnBreak.SetActive(Run.m_nBreakCnt > 0);
            SetLabel(m_uiLabelBreakCnt, Run.m_nBreakCnt);
        }
        Tagged<CUIInGameManager>(GameTags.UIInGame)?.UpdateUILife(Run.m_nAgainCnt);
    }

    public void AddCoin(int nCoin) => StartCoroutine("AddCoinEffect", AddCoinEffect(nCoin));
    public void UseCoin(int nCoin) => StartCoroutine("UseCoinEffect", UseCoinEffect(nCoin));

    public void WriteLog(string strLog)
    {
        if (Config.GetVerLive()) return;
        Log.Info(strLog);
        if (m_uiLabelLog != null) m_uiLabelLog.text = strLog;
    }

    public int GetScore() => Run.m_nScore;
    public int GetDistance() => Run.m_nDistance;
    public float GetMaxSpeed() => Run.m_fMaxSpeed;
    public float GetGoSpeed() => Run.m_fGoSpeed;
    public float GetBoostSpeed() => Run.m_fBootSpeed;
    public int GetBonusScore() => Run.m_nBonusScore;
    public int GetPlayCharacterIdx() => Run.m_nPlayCharacter;
    public bool IsWaitAgain() => Run.m_bWaitAgain;

    /// <summary>Score, distance and coin figures change often: they go into the label's buffer.</summary>
    static void SetLabel(UILabel? l, int n) => l?.SetNumber(n);

    /// <summary>The gauge needle's turn about the view axis, degrees counter-clockwise.</summary>
    public float NeedleAngle => m_goBoostGage.GetComponent<UISprite>()?.rotation ?? 0;

    void SetNeedle(float deg)
    {
        // Turned as a sprite about its own centre: the layer keeps widget boxes unrotated.
        if (m_goBoostGage.GetComponent<UISprite>() is { } s) s.rotation = deg;
    }

    UILabel? CutinSpeechLabel() => m_goCutinSpeech.GetComponentInChildren<UILabel>(true);
}
