using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The run controller: finishes the loading and brings up the title, sets up each run when the
/// ready screen opens, turns the accelerator, the brake and the boost into a forward speed, moves
/// the runner and the camera, and ends the run. Its timed routines live in the other half of the
/// class (CGamePlayManager.Events.cs).
/// </summary>
public sealed partial class CGamePlayManager : Component
{
    // ---- links set in the scene ------------------------------------------------------------
    public GameObject? m_goUICamera;
    public GameObject? m_goGameModule;
    public GameObject? m_goMainCamera;
    public GameObject? m_goMom;
    public CStageManager? m_cStageManager;
    public CSoundsManager? m_cSoundsManager;
    public GameObject?[] m_goCoin = new GameObject?[2];
    public Light? m_lightMain;
    public UILabel? m_uiLabelVer;
    public UILabel? m_uiLabelScore, m_uiLabelBest, m_uiLabelCoin;
    public GameObject? m_goBestBar;
    public GameObject? m_goUIDistance;
    public UILabel? m_uiLabelDistance;
    public GameObject? m_goBoostGage;
    public UISprite? m_uiSpriteBoostOn;
    public GameObject? m_goBtnBreak;
    public UILabel? m_uiLabelBreakCnt;
    public GameObject? m_goBtnAccelerator, m_goBtnAcceleratorArrow;
    public UISprite? m_uiSpriteBtnAccelerator;
    public GameObject? m_goButtons;
    public GameObject? m_goBtnGPGLogin;
    public UISprite? m_uiSpriteGameCenter;
    public GameObject? m_goRankBoard;
    public UILabel? m_uiLabelRankingTip;
    public UILabel? m_uiLabelGameLevel;
    public UILabel? m_uiLabelStats;
    public GameObject? m_goUICartoon;
    public GameObject? m_goBGCutin, m_goCutin, m_goCutinSpeech;
    public GameObject? m_goMomCutin;
    public UILabel? m_uiLabelMomBubbleSpeech;
    public GameObject? m_goBtnTestDel;
    public UILabel? m_uiLabelLog;

    // ---- run state -------------------------------------------------------------------------
    /// <summary>0 stopped, 1 accelerating, 2 at top speed, 3 coasting.</summary>
    public int nState;
    /// <summary>The forward speed, units per second.</summary>
    public float m_fAcceleration;
    public float m_fMaxSpeed = 6;
    public float m_fGoSpeed = 5;
    public float m_fBootSpeed;
    public int m_nPlayCharacter;
    public int m_nScore;
    public int m_nBonusScore;
    public int m_nDistance;
    public float m_nDistanceIdx;
    public int m_nPlayerScoreIndex;
    public float m_fDistanceIntarval;
    public bool m_bMomStart;
    public int m_nAgainCnt;
    public bool m_bWaitAgain;
    public int m_nBreakCnt;
    public bool m_bBreak;
    public bool m_bIsFootStepProcess;
    public Vector3 m_vecCameraPoz, m_vecNowCameraPoz;
    public GameObject? m_goPlayer;
    public CPlayerManager? m_cPlayerManager;
    public CFXManager? m_cFXManager;

    /// <summary>Longest wait for the games-service sign-in at start-up, seconds of real time.
    /// A sign-in that never answers must not leave the title without its buttons.</summary>
    public float m_fLoginTimeOut = 10f;
    bool m_bLoginAnswered;

    const string BoostIconOn = "icon_boost_on", BoostIconOff = "icon_boost_off";

    static bool IsPlayMode(int level) => level is 0 or 1 or 10;
    static bool IsArcade() => CUserInfo.GetGameLevel() == 10;
    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    Camera? MainCamera => m_goMainCamera?.GetComponentInChildren<Camera>();
    CScenesManager? Scenes => (m_goGameModule ?? gameObject.scene.FindWithTag(GameTags.GameEngine))?.GetComponent<CScenesManager>();
    CSoundsManager? Sounds => m_cSoundsManager ??= gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>();
    CMomManager? Mom => (m_goMom ??= gameObject.scene.FindWithTag(GameTags.ObjMom))?.GetComponent<CMomManager>();
    T? Tagged<T>(string tag) where T : class => gameObject.scene.FindWithTag(tag)?.GetComponent<T>();

    // ---- start-up --------------------------------------------------------------------------

    public override void Start()
    {
        if (m_goUICamera != null) m_goUICamera.transform.localScale = Vector3.One;
        if (EngineHost.Current is { } host) host.Backend.Platform.KeepScreenAwake = true;
        if (m_uiLabelVer != null) m_uiLabelVer.text = "Ver. " + Config.GetVer();
        if (Config.GetVerLive())
        {
            m_goBtnTestDel?.SetActive(false);
            if (m_uiLabelLog != null) m_uiLabelLog.enabled = false;
        }
        CUserInfo.SetEventCoin(1);
        if (m_uiSpriteGameCenter != null) m_uiSpriteGameCenter.spriteName = "btn_googleplay";
        var font = Tagged<CFontsManager>(GameTags.GameEngine)?.GetLocalizingFont();
        if (font != null)
        {
            if (m_uiLabelRankingTip != null) m_uiLabelRankingTip.font = font;
            if (m_uiLabelMomBubbleSpeech != null) m_uiLabelMomBubbleSpeech.font = font;
            if (CutinSpeechLabel() is { } speech) speech.font = font;
        }
        m_goButtons?.SetActive(false);
        m_goBtnGPGLogin?.SetActive(false);
        // The title's hint bubbles, the popup layer and the notices come with their screens;
        // their Init calls join here then.
        if (m_uiLabelMomBubbleSpeech != null) m_uiLabelMomBubbleSpeech.text = CLanguageManager.GetLanguage("boost_speech_mom");
        // The intro cartoon of a first launch comes with the cartoon screen; until then every
        // launch goes straight on with the loading, once the title has been drawn (its status
        // line tells the loading steps).
        StartCoroutine("Loading", Loading());
    }

    IEnumerator Loading()
    {
        yield return null;
        if (!m_bLoadingStarted) NextLoading();
    }

    bool m_bLoadingStarted;

    public void NextLoading()
    {
        m_bLoadingStarted = true;
        CUserInfo.AddPlayAppCnt();
        Sounds?.PlayBGM();
        SetRankingTip("LoadingGame00");
        // Adverts: nothing to load until the advert service comes (InitAds).
        var objects = gameObject.scene.FindWithTag(GameTags.ObjectManager);
        objects?.GetComponent<CObjectManager>()?.InitObjectManager();
        m_cStageManager ??= objects?.GetComponent<CStageManager>();
        m_cStageManager?.InitStageManager();
        m_cFXManager = Tagged<CFXManager>(GameTags.FXManager);
        m_cFXManager?.Init();

        if (m_uiLabelStats != null) m_uiLabelStats.text = "";
        UpdateMode();
        if (m_uiLabelScore != null) m_uiLabelScore.text = "0";

        SelectPlayer(CUserInfo.GetUsingCharacter());
        if (m_goMainCamera != null) m_vecCameraPoz = m_vecNowCameraPoz = m_goMainCamera.transform.localPosition;
        SetRankingTip("LoadingGame01");
        if (m_uiSpriteBtnAccelerator != null) m_uiSpriteBtnAccelerator.alpha = 0.5f;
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

    public void ReceiveLogin(bool bLogin, bool bInit)
    {
        if (!bLogin) SetRankingTip("MainRankingTip");
        if (m_goBtnGPGLogin != null && m_goBtnGPGLogin.activeSelf == bLogin) m_goBtnGPGLogin.SetActive(!bLogin);
        if (!bInit) return;
        // A late answer after the time-out only changes the sign-in look: the loading is done.
        if (m_bLoginAnswered) return;
        m_bLoginAnswered = true;
        StopCoroutine("LoginTimeOut");

        m_fDistanceIntarval = 265;
        StartCoroutine("GameProcess", GameProcess());
        m_goButtons?.SetActive(true);
        if (Tagged<CEventManager>(GameTags.GameEngine) is { } ev && ev.CheckEvent(0) <= 9)
        {
            Tagged<CUIMainManager>(GameTags.UIMain)?.ShowEventPopup();
            CUserInfo.SetEventCoin(2);
        }
    }

    /// <summary>The start-up loading has reached the title.</summary>
    public bool IsLoaded => m_bLoginAnswered;

    public void SignOut()
    {
        SetRankingTip("MainRankingTip");
        m_goBtnGPGLogin?.SetActive(true);
        m_goRankBoard?.SetActive(false);
    }

    public void UpdateMode()
    {
        if (m_uiLabelGameLevel != null)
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
        if (l + 1 <= 10) OnClickChangeMode(l == 1 ? 10 : l + 1);
        else OnClickChangeMode(0); // the title's mode bubble tip is hidden by the title screen
    }

    void SetRankingTip(string key)
    {
        if (m_uiLabelRankingTip != null) m_uiLabelRankingTip.text = CLanguageManager.GetLanguage(key);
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
        if (!m_bLoadingStarted) NextLoading();
        RunArt.Ensure();
        m_cPlayerManager?.Init();
        if (m_goMainCamera != null) m_goMainCamera.transform.localPosition = m_vecCameraPoz;
        m_vecNowCameraPoz = m_vecCameraPoz;
        m_nPlayerScoreIndex = 0;
        m_fAcceleration = 0;

        var common = Tagged<CUICommonInGameManager>(GameTags.UICommonInGame);
        common?.InitInGameManager();
        common?.ShowAccelerator();
        var ready = gameObject.scene.Find("UIReady")?.GetComponent<CUIReadyManager>();
        ready?.InitTodayCharacter();

        int c = CUserInfo.IsExperience() ? CUserInfo.UseExperience() : CUserInfo.GetUsingCharacter();
        // A trial index from outside the roster plays the first character, as the models do.
        if (c < 0 || c >= Config.GetMaxCharacterCnt()) c = 0;
        m_nPlayCharacter = c;
        int level = CUserInfo.GetGameLevel();
        bool arcade = level == 10;

        m_nScore = 0;
        m_nBonusScore = 0;
        if (CBlockBonusInfo.GetBlockBonusLevel(2) > 0) m_nBonusScore = CBlockBonusInfo.GetBlockBonusNowValue(2);
        if (c == CUserInfo.GetDayCharacter())
        {
            m_nBonusScore += CUserInfo.GetDayPoint();
            CAchievementsInfo.AddAchievementValue(4, 1);
        }
        if (c == 17 && !arcade) m_nBonusScore += 300;
        m_nScore += m_nBonusScore;
        SetLabel(m_uiLabelScore, m_nScore);

        int best = level switch
        {
            0 => CUserInfo.GetBestScoreEasy(),
            1 => CSystemConfig.GetBestScore(),
            10 => CUserInfo.GetBestScoreArcade(),
            _ => 0,
        };
        SetLabel(m_uiLabelBest, best);

        m_goBtnAccelerator?.SetActive(true);
        TipDisplay();

        m_bMomStart = false;
        Mom?.Init();

        if (m_goBestBar != null)
            m_goBestBar.transform.localPosition = best > 0 ? new Vector3(-0.35f, 0, (best - m_nBonusScore) / 10f) : new Vector3(9999, 9999, 9999);

        foreach (var coin in m_goCoin) coin?.GetComponent<CCoinManager>()?.Init();
        Mom?.AddSpeed(0);
        m_goMomCutin?.SetActive(false);
        m_nDistanceIdx = 0;

        SelectPlayer(c);
        // The model just selected may not be the one set up above.
        m_cPlayerManager?.Init();

        int sb = arcade ? 6 : CCharactersInfo.GetCharacterSpeed(c) + CCharactersInfo.GetLevelUpStats(c, 0);
        if (CBlockBonusInfo.GetBlockBonusLevel(0) > 0) sb += CBlockBonusInfo.GetBlockBonusNowValue(0);
        int db = CCharactersInfo.GetCharacterDamping(c) + CCharactersInfo.GetLevelUpStats(c, 1);
        if (CBlockBonusInfo.GetBlockBonusLevel(1) > 0) db += CBlockBonusInfo.GetBlockBonusNowValue(1);
        m_fMaxSpeed = arcade ? sb : Config.GetSpeedValue(sb, CCharactersInfo.GetCharacterStateInfoSpeedLv(c));
        m_fGoSpeed = Config.GetDampingValue(db, CCharactersInfo.GetCharacterStateInfoDampingLv(c));

        m_nAgainCnt = arcade ? 0 : CCharactersInfo.GetCharacterStateInfoOption(c, 3);
        m_bWaitAgain = false;

        m_nBreakCnt = CCharactersInfo.GetCharacterStateInfoOption(c, 4);
        if (m_nBreakCnt > 0)
        {
            m_goBtnBreak?.SetActive(true);
            SetLabel(m_uiLabelBreakCnt, m_nBreakCnt);
        }
        else m_goBtnBreak?.SetActive(false);

        if (m_lightMain != null) m_lightMain.intensity = 0.9f;

        float power = 2;
        if (c == 6) power = arcade ? 2 : 3;
        if (CBlockBonusInfo.GetBlockBonusLevel(3) > 0)
        {
            power += (float)(CBlockBonusInfo.GetBlockBonusNowValue(3) * 0.01 * 2);
            WriteLog("BoostPower : " + power.ToString(CultureInfo.InvariantCulture));
        }
        CUserInfo.SetBoostGage(10);
        CUserInfo.SetBoostPower(power);
        CUserInfo.SetBoostDelPower(3);
        CUserInfo.SetIsBoost(false);
        if (MainCamera is { } cam) cam.motionBlur = false;

        m_fBootSpeed = CUserInfo.GetBoostSpeed();
        if (!(m_fBootSpeed > m_fMaxSpeed + 1)) m_fBootSpeed = m_fMaxSpeed + 1;

        SetNeedle(0);
        if (m_uiSpriteBoostOn != null) m_uiSpriteBoostOn.spriteName = BoostIconOff;

        if (m_goBGCutin != null) m_goBGCutin.transform.localPosition = new Vector3(650, 250, 0);
        BoostCutinSpeechAlpha(0);
        if (CutinSpeechLabel() is { } speech) speech.text = CLanguageManager.GetLanguage("boost_speech_" + Digits4(c));
        if (m_goCutin?.GetComponent<UISprite>() is { } pic) pic.spriteName = "sprite_cutin_" + Digits4(c);
        if (m_goBGCutin?.GetComponent<UISprite>() is { } bg) bg.spriteName = "sprite_cutin_bg_" + Digits4(c);
    }

    /// <summary>The first press of the accelerator on the ready screen starts the run.</summary>
    public void GameStart()
    {
        Scenes?.ChangeScene(CSystemConfig.STATE.PLAY, 0);
        m_goBtnAccelerator?.SetActive(false);

        int cb = CUserInfo.GetCBIndex();
        if (cb >= 1) m_fGoSpeed += Config.GetLvDampingValue();
        if (cb >= 2) m_fMaxSpeed += Config.GetLvSpeedValue();
        if (cb >= 5) m_nAgainCnt += 1;

        if (CUserInfo.IsStartItem(0)) m_nAgainCnt += 1;
        if (CUserInfo.IsStartItem(1)) m_fMaxSpeed += 3 * Config.GetLvSpeedValue();
        if (CUserInfo.IsStartItem(2)) m_fGoSpeed += 3 * Config.GetLvDampingValue();

        int price = 0;
        for (int i = 0; i < CUserInfo.GetStartItemCount(); i++)
            if (CUserInfo.IsStartItem(i)) price += Config.GetStartItemCoin(i);
        // Nothing to pay, nothing to count: a counter of 0 would ring the coin sound at every
        // start and hold the coin label on the old balance over the run's first two seconds.
        if (price > 0) UseCoin(price);

        Tagged<CUIInGameManager>(GameTags.UIInGame)?.UpdateUILife(m_nAgainCnt);
    }

    // ---- controls --------------------------------------------------------------------------

    public void OnPressAccelerator()
    {
        int level = CUserInfo.GetGameLevel();
        switch (CSystemConfig.stateGame)
        {
            case CSystemConfig.STATE.READY:
                GameStart();
                if (!IsPlayMode(level)) return;
                break;
            case CSystemConfig.STATE.PLAY:
                if (!IsPlayMode(level) || m_bBreak) return;
                if (m_bWaitAgain) PlayAgain();
                break;
            default:
                return;
        }
        nState = 1;
        m_cPlayerManager?.PlayRunAni();
    }

    public void OnUpAccelerator()
    {
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        if (m_bBreak) { m_bBreak = false; return; }
        nState = 3;
    }

    public void OnPressBreak()
    {
        if (m_nBreakCnt <= 0) return;
        if (!m_bBreak) m_nBreakCnt -= 1;
        nState = 0;
        m_fAcceleration = 0;
        m_bBreak = true;
        m_bIsFootStepProcess = false;
        StopCoroutine("FootStepProcess");
        SetLabel(m_uiLabelBreakCnt, m_nBreakCnt);
    }

    public void PlayAgain()
    {
        m_bWaitAgain = false;
        m_bBreak = false;
        m_cPlayerManager?.NoralScale();
    }

    // ---- every frame -----------------------------------------------------------------------

    public override void Update()
    {
        // Any lifted touch counts as letting go; so does a window that loses the focus.
        if (Input.GetPointerUp() || Input.focusLost) OnUpAccelerator();
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        float dt = Time.deltaTime;
        int level = CUserInfo.GetGameLevel();
        bool easyOrNormal = level is 0 or 1, arcade = level == 10;

        float g = nState is 1 or 2 ? dt * CUserInfo.GetBoostPower() : -dt * CUserInfo.GetBoostDelPower();
        if (!CUserInfo.IsBoost()) CUserInfo.AddBoostGage(g);

        if (nState == 0) return;
        if (nState == 3)
        {
            if (m_bIsFootStepProcess) { m_bIsFootStepProcess = false; StopCoroutine("FootStepProcess"); }
            if (easyOrNormal)
            {
                if (m_fAcceleration > 0) m_fAcceleration -= dt * m_fGoSpeed;
                else { nState = 0; m_fAcceleration = 0; }
            }
            else if (arcade)
            {
                m_fAcceleration = 0;
                if (!CUserInfo.IsBoost()) nState = 0;
            }
            m_cPlayerManager?.PlayRunIdle();
        }
        if (nState == 1)
        {
            if (!m_bIsFootStepProcess) { m_bIsFootStepProcess = true; StartCoroutine("FootStepProcess", FootStepProcess()); }
            if (CUserInfo.IsBoostStop())
            {
                m_cPlayerManager?.StopBright();
                CUserInfo.SetIsBoostStop(false);
            }
            if (easyOrNormal)
            {
                if (m_fAcceleration < dt * m_fMaxSpeed) m_fAcceleration += dt * m_fGoSpeed;
                else { m_fAcceleration = m_fMaxSpeed; nState = 2; }
            }
            else if (arcade) { nState = 2; m_fAcceleration = m_fMaxSpeed; }
        }
        if (CUserInfo.IsBoost()) m_fAcceleration = m_fBootSpeed;

        float d = dt * m_fAcceleration;
        m_cPlayerManager?.TranslatePosition(0, 0, d);
        m_vecNowCameraPoz.Z += d;
        if (m_goMainCamera != null) m_goMainCamera.transform.localPosition = m_vecNowCameraPoz;
    }

    public void CharactersMove()
    {
        m_cPlayerManager?.TranslatePosition(0, 0, 0.5f);
        m_vecNowCameraPoz.Z += 0.5f;
        if (m_goMainCamera != null) m_goMainCamera.transform.localPosition = m_vecNowCameraPoz;
    }

    // ---- the end of a run ------------------------------------------------------------------

    /// <summary>0 caught by Mom, 1 hit by a car.</summary>
    public void GameOver(int nType)
    {
        CUserInfo.SetGameOverType(nType);
        if (nType == 1)
        {
            if (m_bWaitAgain) return;
            Sounds?.PlayGameOverByCar();
            if (m_nAgainCnt > 0)
            {
                m_bWaitAgain = true;
                if (nState is 1 or 2) m_bBreak = true;
                nState = 0;
                m_fAcceleration = 0;
                m_nAgainCnt -= 1;
                Tagged<CUIInGameManager>(GameTags.UIInGame)?.UpdateUILife(m_nAgainCnt);
                m_cPlayerManager?.StopAnimator();
                return;
            }
            m_cPlayerManager?.StopAnimator();
        }
        else if (nType == 0)
        {
            Sounds?.PlayGameOverByMom();
            if (CUserInfo.GetGameLevel() <= 9 && m_nPlayCharacter == 19) m_nScore = Saturating.Add(m_nScore, 500);
            m_cPlayerManager?.PlayRunAni();
        }
        m_bBreak = false;
        m_bIsFootStepProcess = false;
        StopCoroutine("FootStepProcess");
        CUserInfo.SetScore(m_nScore);
        Log.Info($"run ended: {(nType == 0 ? "caught by Mom" : "hit by a car")}, distance {m_nDistance}, score {m_nScore}");
        Scenes?.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
    }

    public void AddCoin(int nCoin) => StartCoroutine("AddCoinEffect", AddCoinEffect(nCoin));
    public void UseCoin(int nCoin) => StartCoroutine("UseCoinEffect", UseCoinEffect(nCoin));

    public void WriteLog(string strLog)
    {
        if (Config.GetVerLive()) return;
        Log.Info(strLog);
        if (m_uiLabelLog != null) m_uiLabelLog.text = strLog;
    }

    public int GetScore() => m_nScore;
    public int GetDistance() => m_nDistance;
    public float GetMaxSpeed() => m_fMaxSpeed;
    public float GetGoSpeed() => m_fGoSpeed;
    public float GetBoostSpeed() => m_fBootSpeed;
    public int GetBonusScore() => m_nBonusScore;
    public int GetPlayCharacterIdx() => m_nPlayCharacter;
    public bool IsWaitAgain() => m_bWaitAgain;

    static void SetLabel(UILabel? l, int n)
    {
        if (l != null) l.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The gauge needle's turn about the view axis, degrees counter-clockwise.</summary>
    public float NeedleAngle => m_goBoostGage?.GetComponent<UISprite>()?.rotation ?? 0;

    void SetNeedle(float deg)
    {
        // Turned as a sprite about its own centre: the layer keeps widget boxes unrotated.
        if (m_goBoostGage?.GetComponent<UISprite>() is { } s) s.rotation = deg;
    }

    UILabel? CutinSpeechLabel() => m_goCutinSpeech?.GetComponentInChildren<UILabel>(true);
}
