using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A button that wobbles every two seconds to draw the eye.</summary>
public sealed class CAniButtonManager : Component
{
    public float m_fTotalDelta;
    public string m_strClip = PopupClips.Wobble;

    public override void Update()
    {
        m_fTotalDelta += Time.deltaTime;
        if (m_fTotalDelta <= 2.0f) return;
        m_fTotalDelta = 0;
        GetComponentInChildren<ClipAnimation>()?.Play(m_strClip);
    }
}
