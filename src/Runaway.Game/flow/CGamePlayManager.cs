using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The run controller: sets up each run when the ready screen opens, turns the accelerator, the
/// brake and the boost into a forward speed, moves the runner and the camera, and ends the run.
/// Its timed routines live in the other half of the class (CGamePlayManager.Events.cs). The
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
        m_nPlayerScoreIndex = 0;
        m_fAcceleration = 0;

        var common = Tagged<CUICommonInGameManager>(GameTags.UICommonInGame);
        common?.InitInGameManager();
        common?.ShowAccelerator();
        var ready = gameObject.scene.Find("UIReady")?.GetComponent<CUIReadyManager>();
        ready?.InitTodayCharacter();

        int c = CRunInfo.IsExperience() ? CRunInfo.UseExperience() : CUserInfo.GetUsingCharacter();
        // A trial index from outside the roster plays the first character, as the models do.
        if (c < 0 || c >= Config.GetMaxCharacterCnt()) c = 0;
        m_nPlayCharacter = c;
        int level = CUserInfo.GetGameLevel();
        bool arcade = level == GameLevel.Arcade;

        m_nScore = 0;
        m_nDistance = 0;
        m_nBonusScore = 0;
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.StartScore) > 0) m_nBonusScore = CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.StartScore);
        if (c == CUserInfo.GetDayCharacter())
        {
            m_nBonusScore += CRunInfo.GetDayPoint();
            if (!CReplayInfo.IsReplaying) CAchievementsInfo.AddAchievementValue(4, 1);
        }
        if (c == AbilityCharacter.StartBonus && !arcade) m_nBonusScore += 300;
        m_nScore += m_nBonusScore;
        SetLabel(m_uiLabelScore, m_nScore);

        int best = GameLevel.GetBestScore(level);
        SetLabel(m_uiLabelBest, best);
        // The run screen's balance: the menus may have paid or spent since the last pick-up wrote it.
        SetLabel(m_uiLabelCoin, CSystemConfig.GetCoin());

        m_goBtnAccelerator.SetActive(true);
        TipDisplay();

        m_bMomStart = false;
        Mom?.Init();

        m_goBestBar.transform.localPosition = best > 0 ? new Vector3(-0.35f, 0, (best - m_nBonusScore) / 10f) : new Vector3(9999, 9999, 9999);

        foreach (var coin in m_goCoin) coin?.GetComponent<CCoinManager>()?.Init();
        Mom?.AddSpeed(0);
        m_goMomCutin.SetActive(false);
        m_nDistanceIdx = 0;

        SelectPlayer(c);
        // The model just selected may not be the one set up above.
        m_cPlayerManager?.Init();

        int sb = arcade ? 6 : CCharactersInfo.GetCharacterSpeed(c) + CCharactersInfo.GetLevelUpStats(c, 0);
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.Speed) > 0) sb += CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.Speed);
        int db = CCharactersInfo.GetCharacterDamping(c) + CCharactersInfo.GetLevelUpStats(c, 1);
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.Braking) > 0) db += CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.Braking);
        m_fMaxSpeed = arcade ? sb : Config.GetSpeedValue(sb, CCharactersInfo.GetCharacterStateInfoSpeedLv(c));
        m_fGoSpeed = Config.GetDampingValue(db, CCharactersInfo.GetCharacterStateInfoDampingLv(c));

        m_nAgainCnt = arcade ? 0 : CCharactersInfo.GetCharacterStateInfoOption(c, CharacterOption.Revives);
        m_bWaitAgain = false;

        m_nBreakCnt = CCharactersInfo.GetCharacterStateInfoOption(c, CharacterOption.Brakes);
        if (m_nBreakCnt > 0)
        {
            m_goBtnBreak.SetActive(true);
            SetLabel(m_uiLabelBreakCnt, m_nBreakCnt);
        }
        else m_goBtnBreak.SetActive(false);

        m_lightMain.intensity = 0.9f;

        float power = 2;
        if (c == AbilityCharacter.FastBoost) power = arcade ? 2 : 3;
        if (CBlockBonusInfo.GetBlockBonusLevel(BlockBonus.BoostFill) > 0)
        {
            power += (float)(CBlockBonusInfo.GetBlockBonusNowValue(BlockBonus.BoostFill) * 0.01 * 2);
            WriteLog("BoostPower : " + power.ToString(CultureInfo.InvariantCulture));
        }
        CRunInfo.SetBoostGage(10);
        CRunInfo.SetBoostPower(power);
        CRunInfo.SetBoostDelPower(3);
        CRunInfo.SetIsBoost(false);
        if (MainCamera is { } cam) cam.motionBlur = false;

        m_fBootSpeed = CRunInfo.GetBoostSpeed();
        if (!(m_fBootSpeed > m_fMaxSpeed + 1)) m_fBootSpeed = m_fMaxSpeed + 1;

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
        CRunInfo.StartRun(m_nPlayCharacter);
        Scenes?.ChangeScene(CSystemConfig.STATE.PLAY, 0);
        m_goBtnAccelerator.SetActive(false);

        int cb = CUserInfo.GetCBIndex();
        if (cb >= 1) m_fGoSpeed += Config.GetLvDampingValue();
        if (cb >= 2) m_fMaxSpeed += Config.GetLvSpeedValue();
        if (cb >= 5) m_nAgainCnt += 1;

        if (CRunInfo.IsStartItem(0)) m_nAgainCnt += 1;
        if (CRunInfo.IsStartItem(1)) m_fMaxSpeed += 3 * Config.GetLvSpeedValue();
        if (CRunInfo.IsStartItem(2)) m_fGoSpeed += 3 * Config.GetLvDampingValue();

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
            SetLabel(m_uiLabelScore, m_nScore);
            m_goBtnBreak.SetActive(m_nBreakCnt > 0);
            SetLabel(m_uiLabelBreakCnt, m_nBreakCnt);
        }
        Tagged<CUIInGameManager>(GameTags.UIInGame)?.UpdateUILife(m_nAgainCnt);
    }

    // ---- controls --------------------------------------------------------------------------

    // Set while a replay feeds its presses in: the devices' presses are ignored during a replay.
    bool m_bFeeding;

    /// <summary>A replayed press, fed in at the point of the step where it was made.</summary>
    public void ApplyReplayed(ReplayAction a, ReplaySite site)
    {
        m_bFeeding = true;
        try
        {
            switch (a)
            {
                case ReplayAction.PressAccelerator: OnPressAccelerator(site); break;
                case ReplayAction.ReleaseAccelerator: OnUpAccelerator(site); break;
                case ReplayAction.PressBrake: OnPressBreak(site); break;
            }
        }
        finally { m_bFeeding = false; }
    }

    bool IgnoredInReplay => CReplayInfo.IsReplaying && !m_bFeeding;

    /// <param name="site">Where in the step the press came from, for the run's record.</param>
    public void OnPressAccelerator(ReplaySite site = ReplaySite.Input)
    {
        if (IgnoredInReplay) return;
        int level = CUserInfo.GetGameLevel();
        switch (CSystemConfig.stateGame)
        {
            case CSystemConfig.STATE.READY:
                CReplayInfo.BeginRecord();
                CReplayInfo.Note(ReplayAction.PressAccelerator, site);
                GameStart();
                if (!GameLevel.IsPlayMode(level)) return;
                break;
            case CSystemConfig.STATE.PLAY:
                CReplayInfo.Note(ReplayAction.PressAccelerator, site);
                if (!GameLevel.IsPlayMode(level) || m_bBreak) return;
                if (m_bWaitAgain) PlayAgain();
                break;
            default:
                return;
        }
        nState = 1;
        m_cPlayerManager?.PlayRunAni();
    }

    public void OnUpAccelerator(ReplaySite site = ReplaySite.Input)
    {
        if (IgnoredInReplay) return;
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        CReplayInfo.Note(ReplayAction.ReleaseAccelerator, site);
        if (m_bBreak) { m_bBreak = false; return; }
        nState = 3;
    }

    public void OnPressBreak(ReplaySite site = ReplaySite.Input)
    {
        if (IgnoredInReplay) return;
        if (m_nBreakCnt <= 0) return;
        CReplayInfo.Note(ReplayAction.PressBrake, site);
        if (!m_bBreak) m_nBreakCnt -= 1;
        nState = 0;
        m_fAcceleration = 0;
        m_bBreak = true;
        StopFootSteps();
        SetLabel(m_uiLabelBreakCnt, m_nBreakCnt);
    }

    public void PlayAgain()
    {
        m_bWaitAgain = false;
        m_bBreak = false;
        m_goBtnAccelerator.SetActive(false);
        m_cPlayerManager?.NoralScale();
    }

    // ---- every frame -----------------------------------------------------------------------

    public override void Update()
    {
        // Any lifted touch counts as letting go; so does a window that loses the focus.
        if (CReplayInfo.IsReplaying) CReplayInfo.Feed(ReplaySite.Controller, this);
        else if (Input.GetPointerUp() || Input.focusLost) OnUpAccelerator(ReplaySite.Controller);
        StepCutins();
        StepFootSteps();
        if (CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER) FollowWalkBack();
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        float dt = Time.deltaTime;
        int level = CUserInfo.GetGameLevel();
        bool easyOrNormal = level is GameLevel.Easy or GameLevel.Normal, arcade = level == GameLevel.Arcade;

        float g = nState is 1 or 2 ? dt * CRunInfo.GetBoostPower() : -dt * CRunInfo.GetBoostDelPower();
        if (!CRunInfo.IsBoost()) CRunInfo.AddBoostGage(g);

        if (nState == 0) { RecordStep(); return; }
        if (nState == 3)
        {
            if (m_bIsFootStepProcess) StopFootSteps();
            if (easyOrNormal)
            {
                // Floored at 0: one frame of negative speed stepped the runner back, and the
                // score with it.
                if (m_fAcceleration > 0) m_fAcceleration = MathF.Max(0, m_fAcceleration - dt * m_fGoSpeed);
                else { nState = 0; m_fAcceleration = 0; }
            }
            else if (arcade)
            {
                m_fAcceleration = 0;
                if (!CRunInfo.IsBoost()) nState = 0;
            }
            m_cPlayerManager?.PlayRunIdle();
        }
        if (nState == 1)
        {
            if (!m_bIsFootStepProcess) StartFootSteps();
            if (CRunInfo.IsBoostStop())
            {
                m_cPlayerManager?.StopBright();
                CRunInfo.SetIsBoostStop(false);
            }
            if (easyOrNormal)
            {
                if (m_fAcceleration < dt * m_fMaxSpeed) m_fAcceleration += dt * m_fGoSpeed;
                else { m_fAcceleration = m_fMaxSpeed; nState = 2; }
            }
            else if (arcade) { nState = 2; m_fAcceleration = m_fMaxSpeed; }
        }
        if (CRunInfo.IsBoost()) m_fAcceleration = m_fBootSpeed;

        float d = dt * m_fAcceleration;
        m_cPlayerManager?.TranslatePosition(0, 0, d);
        m_vecNowCameraPoz.Z += d;
        m_goMainCamera.transform.localPosition = m_vecNowCameraPoz;
        RecordStep();
    }

    /// <summary>After Mom's catch both turn and walk back towards the camera: left where the run
    /// ended, it would lose them under the bottom of the picture within a third of a second and
    /// show an empty road until the result comes. It keeps its place behind the runner instead,
    /// up to <see cref="WalkBackFollow"/> units back.</summary>
    void FollowWalkBack()
    {
        if (float.IsNaN(m_fCaughtCameraZ) || m_goPlayer is null) return;
        m_vecNowCameraPoz.Z = m_fCaughtCameraZ + Math.Clamp(PlayerPosition.Z - m_fCaughtRunnerZ, -WalkBackFollow, 0);
        m_goMainCamera.transform.localPosition = m_vecNowCameraPoz;
    }

    /// <summary>The run's record: the runner's distance for the ghost, and the world's state for the trace.</summary>
    internal void RecordStep()
    {
        if (!CReplayInfo.IsRecording || Time.deltaTime <= 0) return;
        float z = PlayerPosition.Z;
        CReplayInfo.Sample(z);
        CReplayInfo.Trace(z);
        CReplayInfo.Trace(m_fAcceleration);
        CReplayInfo.Trace(nState);
        CReplayInfo.Trace(CRunInfo.GetBoostGage());
        CReplayInfo.Trace(m_goMom.transform.localPosition.Z);
        foreach (var coin in m_goCoin) CReplayInfo.Trace(coin?.transform.localPosition.Z ?? 0);
        m_cStageManager.TraceTraffic();
    }

    /// <summary>Leaves a run without an end (a replay closed half-way): it stops where it is.</summary>
    public void StopRun()
    {
        StopRunRoutines();
        m_goBtnAccelerator.SetActive(false);
        nState = 0;
        m_fAcceleration = 0;
        m_bBreak = m_bWaitAgain = false;
    }

    /// <summary>A watched replay reached its end; its player takes it from here.</summary>
    public event Action? ReplayEnded;

    public void CharactersMove()
    {
        m_cPlayerManager?.TranslatePosition(0, 0, 0.5f);
        m_vecNowCameraPoz.Z += 0.5f;
        m_goMainCamera.transform.localPosition = m_vecNowCameraPoz;
    }

    // ---- the end of a run ------------------------------------------------------------------

    /// <summary>0 caught by Mom, 1 hit by a car.</summary>
    public void GameOver(int nType)
    {
        CRunInfo.SetGameOverType(nType);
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
                CShownMarks.Of(gameObject.scene)?.Mark("life lost");
                ShowWaitAgainTip();
                return;
            }
            m_cPlayerManager?.StopAnimator();
        }
        else if (nType == 0)
        {
            Sounds?.PlayGameOverByMom();
            if (CUserInfo.GetGameLevel() < GameLevel.Arcade && m_nPlayCharacter == AbilityCharacter.CaughtPoints) m_nScore = Saturating.Add(m_nScore, 500);
            m_cPlayerManager?.PlayRunAni();
        }
        m_bBreak = false;
        StopRunRoutines();
        m_goBtnAccelerator.SetActive(false);
        CReplayInfo.EndRun(nType, m_nDistance, m_nScore);
        if (CReplayInfo.IsReplaying)
        {
            Log.Info($"replay ended: {(nType == 0 ? "caught by Mom" : "hit by a car")}, distance {m_nDistance}, score {m_nScore}");
            nState = 0;
            m_fAcceleration = 0;
            ReplayEnded?.Invoke();
            return;
        }
        CRunInfo.SetScore(m_nScore);
        if (nType == 0) { m_fCaughtCameraZ = m_vecNowCameraPoz.Z; m_fCaughtRunnerZ = PlayerPosition.Z; }
        Log.Info($"run ended: {(nType == 0 ? "caught by Mom" : "hit by a car")}, distance {m_nDistance}, score {m_nScore}");
        Scenes?.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
    }

    /// <summary>Every routine of a run: boost, cut-ins, blinking and the immunity after a boost,
    /// coin counters, footsteps. A run that ends stops them, so none reaches into the next.</summary>
    void StopRunRoutines()
    {
        StopBoostAndCutins();
        StopFootSteps();
        StopCoinCounters();
        SetLabel(m_uiLabelCoin, CSystemConfig.GetCoin());
        CRunInfo.SetIsBoost(false);
        CRunInfo.SetIsBoostStop(false);
        m_cPlayerManager?.StopBright();
        if (MainCamera is { } cam) cam.motionBlur = false;
        SetNeedle(135);
        m_uiSpriteBoostOn.spriteName = BoostIconOff;
        BoostCutinSpeechAlpha(0);
        m_goMomCutin.SetActive(false);
    }

    void StopCoinCounters()
    {
        StopCoroutine("AddCoinEffect");
        StopCoroutine("UseCoinEffect");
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
