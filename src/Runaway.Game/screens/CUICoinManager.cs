using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The pop-up that rises with the amount when coins are picked up.</summary>
public sealed class CUICoinManager : Component
{
    /// <summary>0 hidden, 1 rising, 2 holding.</summary>
    public int m_nState;
    public float m_fDeltaTime;
    public UILabel? m_uiLabelCoin;

    /// <summary>Rise speed: 0.5 scene units a second, a scene unit being half the layer's height
    /// (the layer is 2 scene units tall).</summary>
    public const float RiseSpeed = 0.5f * 568f;
    static readonly Vector3 Start0 = new(-60, -150, 0);

    public override void Start() => Hide();

    public void GetCoin(int nCoin)
    {
        transform.localPosition = Start0;
        if (m_uiLabelCoin != null)
        {
            // Every coin picked up: into the label's own buffer, no string each time.
            Span<char> t = stackalloc char[16];
            t[0] = '+'; t[1] = ' ';
            nCoin.TryFormat(t[2..], out int w, default, CultureInfo.InvariantCulture);
            m_uiLabelCoin.SetText(t[..(w + 2)]);
        }
        m_fDeltaTime = 0;
        m_nState = 1;
    }

    public void Hide()
    {
        m_nState = 0;
        transform.localPosition = new Vector3(9999, 9999, 0);
    }

    public override void Update()
    {
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY)
        {
            if (m_nState != 0) Hide();
            return;
        }
        float dt = Time.deltaTime;
        if (m_nState == 1)
        {
            m_fDeltaTime = dt;
            transform.Translate(0, RiseSpeed * dt, 0);
            if (transform.localPosition.Y >= -100) { m_fDeltaTime = 0; m_nState = 2; }
        }
        if (m_nState == 2)
        {
            m_fDeltaTime += dt;
            if (m_fDeltaTime >= 1.0f) Hide();
        }
    }
}
