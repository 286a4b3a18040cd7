using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The run's timed work: progress (a routine for the whole run); boost, cut-ins and
/// footsteps, which come back many times a run, on timers of their own rather than a routine
/// started each time (each start cost a routine and its iterator); coin counters, hints.</summary>
public sealed partial class CGamePlayManager
{
    /// <summary>Boost length, seconds.</summary>
    const float BoostTime = 2f;

    Vector3 PlayerPosition => m_goPlayer?.transform.localPosition ?? Vector3.Zero;

    /// <summary>Distance, score, Mom, distance steps and road rows, at the end of every frame.</summary>
    IEnumerator GameProcess()
    {
        while (true)
        {
            var state = CSystemConfig.stateGame;
            if (state == CSystemConfig.STATE.PLAY)
            {
                if (!CRunInfo.IsBoost())
                {
                    float gage = CRunInfo.GetBoostGage();
                    SetNeedle(gage / -20f * 270f + 135f);
                    if (gage > 20)
                    {
                        m_uiSpriteBoostOn.spriteName = BoostIconOn;
                        BeginBoost();
                    }
                }
                float z = PlayerPosition.Z;
                if (m_bMomStart) UpdateMomDistance(z);
                else
                {
                    m_bMomStart = true;
                    Mom?.Run();
                }
                if (Run.Advance(z) || m_uiLabelScore.textSpan.Length == 0) SetLabel(m_uiLabelScore, Run.m_nScore);

                if (Run.NextDistanceStep() is var k and > 0)
                {
                    Mom?.AddSpeed(k * 0.7f);
                    AddDistanceBonusCoin(k);
                    ShowMomCutin();
                }
                if (Run.PassRow(z) && Run.m_nPlayerScoreIndex >= 3) m_cStageManager.LoadRoad(Run.m_nPlayerScoreIndex + 4);
            }
            else if (state == CSystemConfig.STATE.READY)
            {
                UpdateMomDistance(PlayerPosition.Z);
            }
            if (m_bBoosting && Time.frameCount > m_lBoostFrame) StepBoost();
            yield return Wait.EndOfFrame;
        }
    }

    void UpdateMomDistance(float z)
    {
        float momZ = m_goMom.transform.localPosition.Z;
        float d = z - momZ;
        float y = d > 20 ? -320 : -55 - m_fDistanceIntarval * (d / 20);
        m_goUIDistance.transform.localPosition = new Vector3(0, y, 0);
        // Written only when the shown figure changes, into the label's own buffer.
        int cents = (int)MathF.Round(d * 100);
        if ((cents != m_nShownDistanceCents || m_uiLabelDistance.textSpan.Length == 0))
        {
            m_nShownDistanceCents = cents;
            m_uiLabelDistance.SetNumber(d, "0.00", "m");
        }
    }

    int m_nShownDistanceCents = int.MinValue;

    bool m_bBoosting;
    public bool IsBoosting => m_bBoosting;
    /// <summary>The frame the boost began in; it is stepped from the next one on.</summary>
    long m_lBoostFrame;
    float m_fBoostT;
    int m_nBoostPhase, m_nBoostCutin;
    // Game times at which a cut-in's next change is due (-1: none).
    double m_dCutinSpeechAt = -1, m_dCutinFadeAt = -1, m_dMomCutinHideAt = -1;
    float m_fCutinFade;

    void BeginBoost()
    {
        CRunInfo.SetIsBoost(true);
        var p = PlayerPosition;
        m_cFXManager?.PlayBang(p.X, p.Y, p.Z);
        CShownMarks.Of(gameObject.scene)?.Mark("boost");
        m_fBoostT = 0;
        m_nBoostPhase = m_nBoostCutin = 0;
        Sounds?.PlayBoost();
        m_bBoosting = true;
        m_lBoostFrame = Time.frameCount;
    }

    /// <summary>A boost's frame, at the end of the frame.</summary>
    void StepBoost()
    {
        m_fBoostT += Time.deltaTime;
        float t = m_fBoostT;
        SetNeedle(t / BoostTime * 270f - 135f);
        if (m_nBoostPhase == 0)
        {
            if (m_nBoostCutin == 0) { m_nBoostCutin = 1; ShowCutin(); }
            if (t >= 0.25f)
            {
                m_nBoostPhase = 1;
                if (CSystemConfig.GetConsoleLv() > 0 && MainCamera is { } cam) cam.motionBlur = true;
            }
        }
        if (m_nBoostPhase == 1)
        {
            if (t >= BoostTime - 0.5f && m_nBoostCutin == 1) { m_nBoostCutin = 2; HideCutin(); }
            if (t >= BoostTime - 0.25f)
            {
                m_nBoostPhase = 2;
                if (CSystemConfig.GetConsoleLv() > 0 && MainCamera is { } cam) cam.motionBlur = false;
            }
        }
        if (m_nBoostPhase == 2 && t >= BoostTime) EndBoost();
    }

    void EndBoost()
    {
        m_bBoosting = false;
        SetNeedle(135);
        m_uiSpriteBoostOn.spriteName = BoostIconOff;
        Run.Stop();
        m_cPlayerManager?.PlayBright();
        CRunInfo.SetIsBoost(false);
        CRunInfo.SetIsBoostStop(true);
        if (Run.AddBoostPoints(CUserInfo.GetGameLevel())) Tagged<CUIInGameManager>(GameTags.UIInGame)?.GetPoint(100);
    }

    void ShowCutin()
    {
        CutinArt.Register();
        SetAlpha(m_goBGCutin.GetComponent<UISprite>(), 1);
        SetAlpha(m_goCutin.GetComponent<UISprite>(), 1);
        SetAlpha(m_goCutinSpeech.GetComponent<UISprite>(), 0);
        SetAlpha(CutinSpeechLabel(), 0);
        Slide(m_goBGCutin, new Vector3(650, 250, 0), new Vector3(0, 250, 0));
        Slide(m_goCutin, new Vector3(500, 250, 0), new Vector3(70, 250, 0)).enabled = true;
        m_dCutinSpeechAt = Time.time + 0.25f;
    }

    static TweenPosition Slide(GameObject go, Vector3 from, Vector3 to)
    {
        go.transform.localPosition = from;
        var tw = TweenPosition.Begin(go, 0.25f, to);
        // Game time, so a pause holds the cut-in where it is.
        tw.ignoreTimeScale = false;
        return tw;
    }

    /// <summary>The cut-in fades out over a quarter second, a quarter second from now.</summary>
    void HideCutin()
    {
        m_dCutinFadeAt = Time.time + 0.25f;
        m_fCutinFade = 0;
    }

    void ShowMomCutin()
    {
        m_goMomCutin.SetActive(true);
        m_dMomCutinHideAt = Time.time + 1.5f;
    }

    static bool Due(double at) => at >= 0 && Time.time + 1e-7 >= at;

    /// <summary>The cut-ins' timed changes, every frame in any state: a pause holds game time still.</summary>
    void StepCutins()
    {
        if (Due(m_dCutinSpeechAt))
        {
            m_dCutinSpeechAt = -1;
            SetAlpha(m_goCutinSpeech.GetComponent<UISprite>(), 1);
            SetAlpha(CutinSpeechLabel(), 1);
        }
        if (Due(m_dCutinFadeAt))
        {
            m_fCutinFade += Time.deltaTime;
            float a = 1 - 4 * m_fCutinFade;
            if (a < 0) { BoostCutinSpeechAlpha(0); m_dCutinFadeAt = -1; }
            else BoostCutinSpeechAlpha(a);
        }
        if (Due(m_dMomCutinHideAt))
        {
            m_dMomCutinHideAt = -1;
            m_goMomCutin.SetActive(false);
        }
    }

    /// <summary>Stops the boost and the cut-ins where they are (the run ended).</summary>
    void StopBoostAndCutins()
    {
        m_bBoosting = false;
        m_dCutinSpeechAt = m_dCutinFadeAt = m_dMomCutinHideAt = -1;
    }

    public void BoostCutinSpeechAlpha(float fAlpha)
    {
        SetAlpha(m_goBGCutin.GetComponent<UISprite>(), fAlpha);
        SetAlpha(m_goCutin.GetComponent<UISprite>(), fAlpha);
        SetAlpha(m_goCutinSpeech.GetComponent<UISprite>(), fAlpha);
        SetAlpha(CutinSpeechLabel(), fAlpha);
    }

    static void SetAlpha(UIWidget? w, float a)
    {
        if (w != null) w.alpha = a;
    }

    double m_dFootStepAt = -1;
    int m_nFootStep;

    /// <summary>Footsteps while the runner runs: the first at once, the next after a pause that
    /// shortens with the top speed.</summary>
    void StartFootSteps()
    {
        m_bIsFootStepProcess = true;
        m_nFootStep = 0;
        m_dFootStepAt = Time.time;
        StepFootSteps();
    }

    void StopFootSteps()
    {
        m_bIsFootStepProcess = false;
        m_dFootStepAt = -1;
    }

    void StepFootSteps()
    {
        if (!m_bIsFootStepProcess || !Due(m_dFootStepAt)) return;
        Sounds?.PlayFootStep(m_nFootStep);
        var p = PlayerPosition;
        m_cFXManager?.PlayFootPrint(p.X, p.Y, p.Z);
        m_nFootStep = m_nFootStep >= 7 ? 0 : m_nFootStep + 1;
        m_dFootStepAt = Time.time + MathF.Max(1 - Run.m_fMaxSpeed / 20f, 0.5f);
    }

    IEnumerator AddCoinEffect(int nCoin)
    {
        int old = CSystemConfig.GetCoin();
        int now = CSystemConfig.AddCoin(nCoin);
        Sounds?.PlayManyCoins();
        float e = 0;
        while (true)
        {
            e += Time.deltaTime;
            if (e > 2) { SetLabel(m_uiLabelCoin, now); yield break; }
            SetLabel(m_uiLabelCoin, old + (int)(e * 0.5f * nCoin));
            yield return Wait.EndOfFrame;
        }
    }

    IEnumerator UseCoinEffect(int nCoin)
    {
        int old = CSystemConfig.GetCoin();
        if (!CSystemConfig.UseCoin(nCoin)) yield break;
        Sounds?.PlayManyCoins();
        float e = 0;
        while (true)
        {
            e += Time.deltaTime;
            if (e > 2) { SetLabel(m_uiLabelCoin, old - nCoin); yield break; }
            SetLabel(m_uiLabelCoin, old - (int)(e * 0.5f * nCoin));
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Shows accelerator hint n (0 hold to run, 1 let go before the cars, 2 Mom is coming).</summary>
    void ShowAcceleratorTip(int n)
    {
        m_goBtnAccelerator.SetActive(true);
        (Vector3 arrow, float turn, Vector3 bubble) = n switch
        {
            0 => (new Vector3(20, -130, 0), -90f, new Vector3(120, -100, 0)),
            1 => (new Vector3(-180, 0, 0), 180f, new Vector3(90, 180, 0)),
            _ => (new Vector3(-180, 0, 0), 180f, new Vector3(120, -100, 0)),
        };
        m_goBtnAcceleratorArrow.transform.localPosition = arrow;
        if (m_goBtnAcceleratorArrow.GetComponent<UISprite>() is { } s) s.rotation = turn;
        // The hint group stands where each arrow points at what its text names: the
        // accelerator, the road just ahead of the runner, Mom.
        if (m_goBtnAccelerator.transform.parent is { } group) group.localPosition = m_vecTipPlace[n];
        m_goBtnAccelerator.transform.localPosition = bubble;
        m_goBtnAccelerator.GetComponent<CUITipManager>()?.Show(CLanguageManager.GetLanguage("Tip_accelerator_00" + n.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>After a spare life the runner waits for a new press: the hint that points at the
    /// accelerator says so, or the player takes the stop for a frozen game.</summary>
    void ShowWaitAgainTip()
    {
        ShowAcceleratorTip(0);
        CShownMarks.Of(gameObject.scene)?.Mark("waiting for a press");
    }

    /// <summary>The accelerator hints of a player's first three runs.</summary>
    public void TipDisplay()
    {
        int n = CSystemConfig.GetTotlaPlayCnt();
        var ready = gameObject.scene.Find("UIReady")?.GetComponent<CUIReadyManager>();
        if (n is >= 0 and <= 2)
        {
            ShowAcceleratorTip(n);
            ready?.HideTodayCharacter();
        }
        else
        {
            m_goBtnAccelerator.SetActive(false);
            ready?.ShowTodayCharacter();
        }
    }

    /// <summary>Coins some characters earn at whole 1000-distance steps.</summary>
    public void AddDistanceBonusCoin(int nDistance)
    {
        int level = CUserInfo.GetGameLevel();
        if (level == GameLevel.Arcade) return;
        int c;
        if (Run.m_nPlayCharacter == AbilityCharacter.CoinsAtStep3 && nDistance == 3) c = 10;
        else if (Run.m_nPlayCharacter == AbilityCharacter.CoinsEveryOtherStep && nDistance % 2 == 0) c = 1;
        else return;
        if (level == GameLevel.Normal) c *= 2;
        CRunInfo.AddRunCoins(c);
        Tagged<CUICoinManager>(GameTags.UICoin)?.GetCoin(c);
        // A replay's coins were paid when it was played.
        if (!CReplayInfo.IsReplaying) SetLabel(m_uiLabelCoin, CSystemConfig.AddCoin(c));
        Sounds?.PlayCoin();
    }
}
