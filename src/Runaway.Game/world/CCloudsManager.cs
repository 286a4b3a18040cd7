/*
 * Slides its object along local x at the speed and direction last given to Action, moving only
 * while the game state is PLAY or GAMEOVER.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A cloud drifting across a sky tile; it comes back in at the other edge with a new size.</summary>
public class CCloudsManager : Component
{
    public float m_fSpeed;
    public int m_nDir;
    public float m_fRealSpeed;

    public void Action(float fSpeed, int nDir)
    {
        m_fSpeed = m_fRealSpeed = fSpeed;
        m_nDir = nDir;
        Resize();
    }

    public void Resize()
    {
        // One factor for all three axes keeps the cloud's proportions.
        float s = RunRandom.Cosmetic.Range(0.3f, 1.2f);
        transform.localScale = new Vector3(s, s, s);
    }

    public override void Update()
    {
        var state = CSystemConfig.stateGame;
        if (state != CSystemConfig.STATE.PLAY && state != CSystemConfig.STATE.GAMEOVER) return;
        var p = transform.localPosition;
        float d = Time.deltaTime * m_fRealSpeed;
        p.X += m_nDir == 1 ? -d : d;
        bool wrapped = false;
        // Only the edge ahead is tested, so a cloud starting beyond the other one drifts in
        // normally. The overshoot is dropped: -12.3 becomes 12, not 11.7.
        if (m_nDir == 1 && p.X < -CCarsManager.WrapX) { p.X = CCarsManager.WrapX; wrapped = true; }
        else if (m_nDir != 1 && p.X > CCarsManager.WrapX) { p.X = -CCarsManager.WrapX; wrapped = true; }
        transform.localPosition = p;
        if (wrapped) Resize();
    }
}
