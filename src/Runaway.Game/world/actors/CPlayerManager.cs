using System.Collections;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The runner model of one character: reacts to Mom, cars, coins and the sea monster, blinks
/// while it is immune after a boost, and walks back with Mom once she has caught it.
/// </summary>
public class CPlayerManager : Component
{
    public int m_nIndex;
    /// <summary>0 idle; 1 walking back after being caught.</summary>
    public int m_nState;
    public GameObject? m_goMom;
    public float m_fMomSpeed;
    public StateAnimator? m_aniData;
    public MeshRenderer[] m_mrData = Array.Empty<MeshRenderer>();
    public bool m_bBright;

    public const string AniIdle = "HumanIdle", AniRunning = "HumanRunning";

    /// <summary>Set-up by the object pools, once per model at load.</summary>
    public void InitPlayer(int nIndex)
    {
        m_goMom = gameObject.scene.FindWithTag(GameTags.ObjMom);
        var mom = m_goMom?.GetComponent<CMomManager>();
        if (mom != null) m_fMomSpeed = mom.m_fComebackSpeed;
        m_nIndex = nIndex;
        var list = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(list, includeInactive: true);
        m_mrData = list.ToArray();
        // A long frame at a high speed must not carry the runner through a car.
        if (GetComponent<BoxCollider>() is { isTrigger: true } trigger) trigger.continuous = true;
        if (IsHaveAni()) m_aniData = gameObject.GetComponentInChildren<StateAnimator>(true);
    }

    public void Init()
    {
        m_nState = 0;
        transform.localPosition = Vector3.Zero;
        transform.localScale = Vector3.One;
        transform.localEulerAngles = Vector3.Zero;
        PlayRunIdle();
    }

    public bool IsHaveAni() => m_nIndex is 0 or 6 or 9 or 17 or 18 || m_nIndex > 20;

    public void TranslatePosition(float x, float y, float z) => transform.Translate(x, y, z);
    public void SetPosition(float x, float y, float z) => transform.localPosition = new Vector3(x, y, z);

    public void PlayRunIdle() => Play(AniIdle);
    public void PlayRunAni() => Play(AniRunning);

    void Play(string state)
    {
        if (!IsHaveAni() || m_aniData is null) return;
        m_aniData.speed = 1;
        m_aniData.SetState(state);
    }

    public void StopAnimator()
    {
        if (IsHaveAni() && m_aniData != null) m_aniData.speed = 0;
    }

    public void NoralScale() => transform.localScale = Vector3.One;

    // Blinks after every boost: a timer, not a routine started each time.
    double m_dBrightNext = -1;
    int m_nBrightStep;

    public void PlayBright()
    {
        m_bBright = true;
        m_nBrightStep = 0;
        m_dBrightNext = Time.time;
        StepBright();
    }

    public void StopBright()
    {
        m_bBright = false;
        m_dBrightNext = -1;
        foreach (var r in m_mrData) r.enabled = true;
    }

    /// <summary>Shown and hidden in turn every 0.15 s while blinking.</summary>
    void StepBright()
    {
        if (!m_bBright || m_dBrightNext < 0 || Time.time + 1e-7 < m_dBrightNext) return;
        foreach (var r in m_mrData) r.enabled = m_nBrightStep % 2 == 0;
        m_nBrightStep++;
        m_dBrightNext = Time.time + 0.15f;
    }

    public override void OnTriggerEnter(BoxCollider other)
    {
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        var gpm = gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>();
        string t = other.tag;
        if (t == "ColMom")
        {
            StopBright();
            gpm?.GameOver(0);
            (m_goMom ?? gameObject.scene.FindWithTag(GameTags.ObjMom))?.GetComponent<CMomManager>()?.ComeBack();
            StartCoroutine("ComeBack", ComeBack());
        }
        if (!CRunInfo.IsBoost() && !CRunInfo.IsBoostStop())
        {
            if (Config.IsNeverDie()) return;
            if (t is "ColSide" or "ColFront")
            {
                if (gpm != null && gpm.IsWaitAgain()) return;
                // Squashed flat along the road by a flank, flat to the ground when run over.
                transform.localScale = t == "ColSide" ? new Vector3(1.5f, 1.5f, 0.2f) : new Vector3(1.5f, 0.2f, 1.5f);
                gpm?.GameOver(1);
                return;
            }
        }
        switch (t)
        {
            case "ColCoinSmall": Coin(GameTags.ObjCoinSmall, 1); break;
            case "ColCoinLarge":
                if (!CReplayInfo.IsReplaying) CAchievementsInfo.AddAchievementValue(7, 1);
                Coin(GameTags.ObjCoinLarge, 5);
                break;
            case "ColKraken01": other.GetComponentInParent<CKrakenManager>()?.OnTriggerKraken(1); break;
            case "ColKraken02": other.GetComponentInParent<CKrakenManager>()?.OnTriggerKraken(2); break;
        }
    }

    void Coin(string objectTag, int n)
    {
        var sounds = gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>();
        sounds?.PlayCoin();
        gameObject.scene.FindWithTag(objectTag)?.GetComponent<CCoinManager>()?.NextMove();
        gameObject.scene.FindWithTag(GameTags.UICoin)?.GetComponent<CUICoinManager>()?.GetCoin(n);
    }

    IEnumerator ComeBack()
    {
        transform.localEulerAngles = new Vector3(0, 180, 0);
        yield return new WaitForSeconds(0.1f);
        m_nState = 1;
    }

    public override void Update()
    {
        StepBright();
        if (CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER || m_nState != 1) return;
        transform.Translate(0, 0, Time.deltaTime * m_fMomSpeed);
        if (transform.localPosition.Z < -10) m_nState = 0;
    }
}
