/*
 * Action rolls a star's size and whether it twinkles; Update then runs a two-state timer that
 * switches the mesh renderer on and off. Until Action picks the star, Update returns at once.
 */
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A star under the space road; one in three twinkles: lit for a while, dark for a second.</summary>
public class CStarManager : Component
{
    public bool m_bTwinkle;
    public float m_fLightTime;
    public float m_fTotalDeltaTime;
    /// <summary>
    /// 0 while lit, 1 while dark.
    /// </summary>
    public int m_nState;

    MeshRenderer? _renderer;

    public void Action()
    {
        float s = RunRandom.Scenery.Range(0.01f, 0.05f);
        transform.localScale = new Vector3(s, 1, s);
        if (RunRandom.Scenery.Range(0, 3) != 0) return;
        m_bTwinkle = true;
        m_fLightTime = RunRandom.Scenery.Range(1f, 3.5f);
        m_nState = 0;
    }

    public override void Update()
    {
        if (!m_bTwinkle) return;
        m_fTotalDeltaTime += Time.deltaTime;
        if (m_nState == 0)
        {
            if (m_fTotalDeltaTime < m_fLightTime) return;
            // Starts from zero, dropping the overshoot: 2.01 s against a light time of 2 loses
            // 0.01.
            m_fTotalDeltaTime = 0;
            m_nState = 1;
            SetLit(false);
        }
        else if (m_fTotalDeltaTime >= 1f)
        {
            m_fTotalDeltaTime = 0;
            m_nState = 0;
            SetLit(true);
        }
    }

    void SetLit(bool on)
    {
        // Looked up on first use, then kept.
        _renderer ??= gameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (_renderer != null) _renderer.enabled = on;
    }
}
