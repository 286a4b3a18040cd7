using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The sea monster beside the sea landmark: it rises out of the water when the runner crosses
/// its first zone and sinks at the second. Local y 0 is up, -3 under the water.
/// </summary>
public class CKrakenManager : Component
{
    const float Hidden = -3f, RiseSpeed = 10f;

    public int m_nState;
    public bool m_bInit;

    public void OnTriggerKraken(int nIndex) => m_nState = nIndex == 1 ? 1 : 3;

    public override void Update()
    {
        var state = CSystemConfig.stateGame;
        if (state == CSystemConfig.STATE.READY && !m_bInit)
        {
            transform.localPosition = new Vector3(0, Hidden, 0);
            m_bInit = true;
        }
        if (state != CSystemConfig.STATE.PLAY) return;
        if (!m_bInit)
        {
            transform.localPosition = new Vector3(0, Hidden, 0);
            m_bInit = true;
        }
        var p = transform.localPosition;
        if (m_nState == 1)
        {
            p.Y += RiseSpeed * Time.deltaTime;
            if (p.Y > 0) { p = Vector3.Zero; m_nState = 2; }
            transform.localPosition = p;
        }
        else if (m_nState == 3)
        {
            p.Y -= RiseSpeed * Time.deltaTime;
            if (p.Y < Hidden) { p = new Vector3(0, Hidden, 0); m_nState = 0; m_bInit = false; }
            transform.localPosition = p;
        }
    }
}
