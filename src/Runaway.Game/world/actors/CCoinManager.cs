using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A road coin: spins, and each time the runner touches it, credits its value and jumps ahead.</summary>
public sealed class CCoinManager : Component
{
    /// <summary>0 the small coin, 1 the large one.</summary>
    public int m_nIndex;
    public UILabel? m_uiLabelCoin;
    public int m_nCoin;
    public float m_fMinPoz, m_fMaxPoz;
    public float m_fDelta;

    // Settled when the coin is made: a run set up before the coin's first frame (a replay
    // started at once) must place it the same as one set up later.
    public override void Awake() => SetKind();

    void SetKind()
    {
        switch (m_nIndex)
        {
            case 0: m_nCoin = 1; m_fMinPoz = 30; m_fMaxPoz = 50; break;
            case 1: m_nCoin = 5; m_fMinPoz = 50; m_fMaxPoz = 200; break;
        }
    }

    CSystemConfig.STATE m_eLastState;

    public override void Update()
    {
        var state = CSystemConfig.stateGame;
        // The spin turns the coin's box, so it decides the step a coin is touched: it starts
        // over with each run, however long the ready screen was up.
        if (state == CSystemConfig.STATE.PLAY && m_eLastState != CSystemConfig.STATE.PLAY) m_fDelta = 0;
        m_eLastState = state;
        if (state == CSystemConfig.STATE.TITLE) return;
        m_fDelta += Time.deltaTime;
        transform.localEulerAngles = new Vector3(0, m_fDelta * 50000f / 360f, 0);
    }

    public void Init()
    {
        transform.localPosition = Vector3.Zero;
        SetNextPosition();
    }

    public void SetNextPosition()
    {
        float z = transform.localPosition.Z;
        transform.localPosition = new Vector3(0, 0, z + RunRandom.Items.Range(m_fMinPoz, m_fMaxPoz));
    }

    public void NextMove()
    {
        SetNextPosition();
        int c = (int)(CRunInfo.GetEvnetCoin() * m_nCoin);
        CRunInfo.AddRunCoins(c);
        // A replay's coins were paid when it was played.
        if (CReplayInfo.IsReplaying) return;
        int n = CSystemConfig.AddCoin(c);
        m_uiLabelCoin?.SetNumber(n);
    }
}
