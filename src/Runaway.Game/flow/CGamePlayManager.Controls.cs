using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The run controller's presses, its step and the end of a run.</summary>
public sealed partial class CGamePlayManager
{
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
                if (!GameLevel.IsPlayMode(level) || Run.m_bBreak) return;
                if (Run.m_bWaitAgain) PlayAgain();
                break;
            default:
                return;
        }
        Run.StartRunning();
        m_cPlayerManager?.PlayRunAni();
    }

    public void OnUpAccelerator(ReplaySite site = ReplaySite.Input)
    {
        if (IgnoredInReplay) return;
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        CReplayInfo.Note(ReplayAction.ReleaseAccelerator, site);
        Run.Release();
    }

    public void OnPressBreak(ReplaySite site = ReplaySite.Input)
    {
        if (IgnoredInReplay) return;
        if (!Run.CanBrake) return;
        CReplayInfo.Note(ReplayAction.PressBrake, site);
        Run.Brake();
        StopFootSteps();
        SetLabel(m_uiLabelBreakCnt, Run.m_nBreakCnt);
    }

    public void PlayAgain()
    {
        Run.Resume();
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

        float g = Run.nState is 1 or 2 ? dt * CRunInfo.GetBoostPower() : -dt * CRunInfo.GetBoostDelPower();
        if (!CRunInfo.IsBoost()) CRunInfo.AddBoostGage(g);

        if (Run.nState == 0) { RecordStep(); return; }
        // What the movement state sets going; the speed itself is the run's.
        int was = Run.nState;
        if (was == 3 && m_bIsFootStepProcess) StopFootSteps();
        if (was == 1)
        {
            if (!m_bIsFootStepProcess) StartFootSteps();
            if (CRunInfo.IsBoostStop())
            {
                m_cPlayerManager?.StopBright();
                CRunInfo.SetIsBoostStop(false);
            }
        }
        float d = Run.Step(dt, level, CRunInfo.IsBoost());
        if (was == 3) m_cPlayerManager?.PlayRunIdle();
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
        CReplayInfo.Trace(Run.m_fAcceleration);
        CReplayInfo.Trace(Run.nState);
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
        Run.Stop();
        Run.m_bBreak = Run.m_bWaitAgain = false;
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
            if (Run.m_bWaitAgain) return;
            Sounds?.PlayGameOverByCar();
            if (Run.UseLife())
            {
                Tagged<CUIInGameManager>(GameTags.UIInGame)?.UpdateUILife(Run.m_nAgainCnt);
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
            Run.AddCaughtPoints(CUserInfo.GetGameLevel());
            m_cPlayerManager?.PlayRunAni();
        }
        Run.m_bBreak = false;
        StopRunRoutines();
        m_goBtnAccelerator.SetActive(false);
        CReplayInfo.EndRun(nType, Run.m_nDistance, Run.m_nScore);
        if (CReplayInfo.IsReplaying)
        {
            Log.Info($"replay ended: {(nType == 0 ? "caught by Mom" : "hit by a car")}, distance {Run.m_nDistance}, score {Run.m_nScore}");
            Run.Stop();
            ReplayEnded?.Invoke();
            return;
        }
        CRunInfo.SetScore(Run.m_nScore);
        if (nType == 0) { m_fCaughtCameraZ = m_vecNowCameraPoz.Z; m_fCaughtRunnerZ = PlayerPosition.Z; }
        Log.Info($"run ended: {(nType == 0 ? "caught by Mom" : "hit by a car")}, distance {Run.m_nDistance}, score {Run.m_nScore}");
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
}
