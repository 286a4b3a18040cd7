using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The run's timed routines: progress, boost and cut-ins, footsteps, coin counters, hints.</summary>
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
                        if (m_uiSpriteBoostOn != null) m_uiSpriteBoostOn.spriteName = BoostIconOn;
                        StartCoroutine("BoostOn", BoostOn());
                    }
                }
                float z = PlayerPosition.Z;
                if (m_bMomStart) UpdateMomDistance(z);
                else
                {
                    m_bMomStart = true;
                    Mom?.Run();
                }
                // Never backwards within a run, whatever the runner's position does.
                m_nDistance = Math.Max(m_nDistance, (int)(z * 10));
                int score = Saturating.Add(m_nBonusScore, m_nDistance);
                if (score != m_nScore || m_uiLabelScore?.textSpan.Length == 0) SetLabel(m_uiLabelScore, score);
                m_nScore = score;

                int k = (int)(m_nDistance / 1000f);
                if (m_nDistanceIdx < k)
                {
                    m_nDistanceIdx = k;
                    Mom?.AddSpeed(k * 0.7f);
                    AddDistanceBonusCoin(k);
                    StartCoroutine("MomCutin", MomCutin());
                }
                if (z > (m_nPlayerScoreIndex + 1) * 6.4f)
                {
                    m_nPlayerScoreIndex += 1;
                    if (m_nPlayerScoreIndex >= 3) m_cStageManager?.LoadRoad(m_nPlayerScoreIndex + 4);
                }
            }
            else if (state == CSystemConfig.STATE.READY)
            {
                UpdateMomDistance(PlayerPosition.Z);
            }
            yield return Wait.EndOfFrame;
        }
    }

    void UpdateMomDistance(float z)
    {
        float momZ = m_goMom?.transform.localPosition.Z ?? 0;
        float d = z - momZ;
        float y = d > 20 ? -320 : -55 - m_fDistanceIntarval * (d / 20);
        if (m_goUIDistance != null) m_goUIDistance.transform.localPosition = new Vector3(0, y, 0);
        // Written only when the shown figure changes, into the label's own buffer.
        int cents = (int)MathF.Round(d * 100);
        if (m_uiLabelDistance != null && (cents != m_nShownDistanceCents || m_uiLabelDistance.textSpan.Length == 0))
        {
            m_nShownDistanceCents = cents;
            m_uiLabelDistance.SetNumber(d, "0.00", "m");
        }
    }

    int m_nShownDistanceCents = int.MinValue;

    IEnumerator BoostOn()
    {
        CRunInfo.SetIsBoost(true);
        var p = PlayerPosition;
        m_cFXManager?.PlayBang(p.X, p.Y, p.Z);
        CShownMarks.Of(gameObject.scene)?.Mark("boost");
        float t = 0;
        int phase = 0, cutin = 0;
        Sounds?.PlayBoost();
        yield return Wait.EndOfFrame;
        while (true)
        {
            t += Time.deltaTime;
            SetNeedle(t / BoostTime * 270f - 135f);
            if (phase == 0)
            {
                if (cutin == 0) { cutin = 1; StartCoroutine("ShowCutin", ShowCutin()); }
                if (t >= 0.25f)
                {
                    phase = 1;
                    if (CSystemConfig.GetConsoleLv() > 0 && MainCamera is { } cam) cam.motionBlur = true;
                }
            }
            if (phase == 1)
            {
                if (t >= BoostTime - 0.5f && cutin == 1) { cutin = 2; StartCoroutine("HideCutin", HideCutin()); }
                if (t >= BoostTime - 0.25f)
                {
                    phase = 2;
                    if (CSystemConfig.GetConsoleLv() > 0 && MainCamera is { } cam) cam.motionBlur = false;
                }
            }
            if (phase == 2 && t >= BoostTime) break;
            yield return Wait.EndOfFrame;
        }
        SetNeedle(135);
        if (m_uiSpriteBoostOn != null) m_uiSpriteBoostOn.spriteName = BoostIconOff;
        nState = 0;
        m_fAcceleration = 0;
        m_cPlayerManager?.PlayBright();
        CRunInfo.SetIsBoost(false);
        CRunInfo.SetIsBoostStop(true);
        if (CUserInfo.GetGameLevel() < GameLevel.Arcade && m_nPlayCharacter == AbilityCharacter.BoostPoints)
        {
            m_nBonusScore += 100;
            Tagged<CUIInGameManager>(GameTags.UIInGame)?.GetPoint(100);
        }
    }

    IEnumerator ShowCutin()
    {
        CutinArt.Register();
        SetAlpha(m_goBGCutin?.GetComponent<UISprite>(), 1);
        SetAlpha(m_goCutin?.GetComponent<UISprite>(), 1);
        SetAlpha(m_goCutinSpeech?.GetComponent<UISprite>(), 0);
        SetAlpha(CutinSpeechLabel(), 0);
        if (m_goBGCutin != null) Slide(m_goBGCutin, new Vector3(650, 250, 0), new Vector3(0, 250, 0));
        if (m_goCutin != null) Slide(m_goCutin, new Vector3(500, 250, 0), new Vector3(70, 250, 0)).enabled = true;
        yield return new WaitForSeconds(0.25f);
        SetAlpha(m_goCutinSpeech?.GetComponent<UISprite>(), 1);
        SetAlpha(CutinSpeechLabel(), 1);
    }

    static TweenPosition Slide(GameObject go, Vector3 from, Vector3 to)
    {
        go.transform.localPosition = from;
        var tw = TweenPosition.Begin(go, 0.25f, to);
        // Game time, so a pause holds the cut-in where it is.
        tw.ignoreTimeScale = false;
        return tw;
    }

    IEnumerator HideCutin()
    {
        yield return new WaitForSeconds(0.25f);
        float e = 0;
        while (true)
        {
            e += Time.deltaTime;
            float a = 1 - 4 * e;
            if (a < 0) { BoostCutinSpeechAlpha(0); yield break; }
            BoostCutinSpeechAlpha(a);
            yield return Wait.EndOfFrame;
        }
    }

    public void BoostCutinSpeechAlpha(float fAlpha)
    {
        SetAlpha(m_goBGCutin?.GetComponent<UISprite>(), fAlpha);
        SetAlpha(m_goCutin?.GetComponent<UISprite>(), fAlpha);
        SetAlpha(m_goCutinSpeech?.GetComponent<UISprite>(), fAlpha);
        SetAlpha(CutinSpeechLabel(), fAlpha);
    }

    static void SetAlpha(UIWidget? w, float a)
    {
        if (w != null) w.alpha = a;
    }

    IEnumerator MomCutin()
    {
        m_goMomCutin?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        m_goMomCutin?.SetActive(false);
    }

    // One wait for every step: the scheduler reads its length when the wait begins.
    readonly WaitForSeconds m_waitFootStep = new(0.5f);

    IEnumerator FootStepProcess()
    {
        int k = 0;
        while (true)
        {
            Sounds?.PlayFootStep(k);
            var p = PlayerPosition;
            m_cFXManager?.PlayFootPrint(p.X, p.Y, p.Z);
            k = k >= 7 ? 0 : k + 1;
            m_waitFootStep.seconds = MathF.Max(1 - m_fMaxSpeed / 20f, 0.5f);
            yield return m_waitFootStep;
        }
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

    /// <summary>The accelerator hints of a player's first three runs.</summary>
    public void TipDisplay()
    {
        int n = CSystemConfig.GetTotlaPlayCnt();
        var ready = gameObject.scene.Find("UIReady")?.GetComponent<CUIReadyManager>();
        if (n is >= 0 and <= 2)
        {
            m_goBtnAccelerator?.SetActive(true);
            (Vector3 arrow, float turn, Vector3 bubble) = n switch
            {
                0 => (new Vector3(20, -130, 0), -90f, new Vector3(120, -100, 0)),
                1 => (new Vector3(-180, 0, 0), 180f, new Vector3(90, 180, 0)),
                _ => (new Vector3(-180, 0, 0), 180f, new Vector3(120, -100, 0)),
            };
            if (m_goBtnAcceleratorArrow != null)
            {
                m_goBtnAcceleratorArrow.transform.localPosition = arrow;
                if (m_goBtnAcceleratorArrow.GetComponent<UISprite>() is { } s) s.rotation = turn;
            }
            if (m_goBtnAccelerator != null)
            {
                // The hint group stands where each arrow points at what its text names: the
                // accelerator, the road just ahead of the runner, Mom.
                if (m_goBtnAccelerator.transform.parent is { } group) group.localPosition = m_vecTipPlace[n];
                m_goBtnAccelerator.transform.localPosition = bubble;
                m_goBtnAccelerator.GetComponent<CUITipManager>()?.Show(CLanguageManager.GetLanguage("Tip_accelerator_00" + n.ToString(CultureInfo.InvariantCulture)));
            }
            ready?.HideTodayCharacter();
        }
        else
        {
            m_goBtnAccelerator?.SetActive(false);
            ready?.ShowTodayCharacter();
        }
    }

    /// <summary>Coins some characters earn at whole 1000-distance steps.</summary>
    public void AddDistanceBonusCoin(int nDistance)
    {
        int level = CUserInfo.GetGameLevel();
        if (level == GameLevel.Arcade) return;
        int c;
        if (m_nPlayCharacter == AbilityCharacter.CoinsAtStep3 && nDistance == 3) c = 10;
        else if (m_nPlayCharacter == AbilityCharacter.CoinsEveryOtherStep && nDistance % 2 == 0) c = 1;
        else return;
        if (level == GameLevel.Normal) c *= 2;
        CRunInfo.AddRunCoins(c);
        Tagged<CUICoinManager>(GameTags.UICoin)?.GetCoin(c);
        // A replay's coins were paid when it was played.
        if (!CReplayInfo.IsReplaying) SetLabel(m_uiLabelCoin, CSystemConfig.AddCoin(c));
        Sounds?.PlayCoin();
    }
}
