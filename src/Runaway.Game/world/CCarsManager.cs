using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Moves a vehicle across its tile and wraps it from one edge of the road to the other. The
/// safe-zone ability caps the speed outside Arcade; the cap is settled on the first moving frame
/// of each run, with that run's character.
/// </summary>
public class CCarsManager : Component
{
    public const float WrapX = 12f;

    public float m_fSpeed;
    public int m_nDir;
    public float m_fRealSpeed;
    /// <summary>The run (<see cref="CRunInfo.GetRunCnt"/>) whose cap is in force; -1 so a car
    /// that moves before any run was started checks it too.</summary>
    public int nPlayCnt = -1;

    Vector3 m_vecStart;

    public void Action(float fSpeed, int nDir)
    {
        m_vecStart = transform.localPosition;
        m_fSpeed = m_fRealSpeed = fSpeed;
        m_nDir = nDir;
        if (nDir == 1) transform.localEulerAngles = new Vector3(0, 180, 0);
    }

    /// <summary>Back where the tile was built with it, so every run meets the same traffic
    /// whatever the runs before it left behind.</summary>
    public void ResetMove()
    {
        transform.localPosition = m_vecStart;
        m_fRealSpeed = m_fSpeed;
        nPlayCnt = -1;
    }

    public void CheckSafeZone()
    {
        // The play count moves on only when the result screen opens, while the traffic still
        // moves behind it: keyed to it, the check ran with the run just ended and not again
        // in the next one.
        int run = CRunInfo.GetRunCnt();
        if (nPlayCnt == run) return;
        nPlayCnt = run;
        if (GameLevel.IsArcade()) return;
        float cap = Config.GetMaxCopCarSpeed();
        bool safeZone = CRunInfo.IsRunSafeZone();
        m_fRealSpeed = safeZone && m_fSpeed > cap ? cap : m_fSpeed;
    }

    public override void Update()
    {
        var state = CSystemConfig.stateGame;
        if (state != CSystemConfig.STATE.PLAY && state != CSystemConfig.STATE.GAMEOVER) return;
        if (state == CSystemConfig.STATE.PLAY) CheckSafeZone();
        // Along the tile's x, which is the vehicle's own x for both of its turns; moving the
        // coordinate directly keeps y and z exact.
        var p = transform.localPosition;
        float d = Time.deltaTime * m_fRealSpeed;
        p.X += m_nDir == 1 ? -d : d;
        if (m_nDir == 1 && p.X < -WrapX) p.X = WrapX;
        else if (m_nDir != 1 && p.X > WrapX) p.X = -WrapX;
        transform.localPosition = p;
    }
}
