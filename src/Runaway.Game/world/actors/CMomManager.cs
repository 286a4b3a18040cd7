using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Mom: stands behind the runner on the ready screen, chases it during the run at a
/// speed that grows with its distance, and walks back down the road once she has caught it.</summary>
public sealed class CMomManager : Component
{
    /// <summary>0 standing; 1 chasing; 2 walking back after the catch.</summary>
    public int m_nState;
    public float m_fSpeed = 4.5f;
    public float m_fExtSpeed;
    public float m_fComebackSpeed = 10f;

    public const float MaxExtSpeed = 7.8f;

    public void Init()
    {
        int g = CUserInfo.GetMomDistanceLv();
        if (CUserInfo.GetCBIndex() >= 3) g += 3;
        int e = CUserInfo.GetGameLevel() == GameLevel.Easy ? 5 : 0;
        transform.localPosition = new Vector3(0, 0, -10 - g - e);
        m_nState = 0;
        transform.localEulerAngles = Vector3.Zero;
    }

    public void Run() => m_nState = 1;

    /// <summary>Replaces the extra speed, capped.</summary>
    public void AddSpeed(float fSpeed) => m_fExtSpeed = MathF.Min(fSpeed, MaxExtSpeed);

    public float GetSpeed()
    {
        float s = m_fSpeed + m_fExtSpeed;
        return CUserInfo.GetCBIndex() >= 4 ? s * 0.95f : s;
    }

    public float GetComebackSpeed() => m_fComebackSpeed;

    public void ComeBack()
    {
        m_nState = 2;
        transform.localEulerAngles = new Vector3(0, 180, 0);
    }

    public void Hide()
    {
        m_nState = 0;
        transform.localPosition = new Vector3(0, 0, -20);
    }

    public override void Update()
    {
        var state = CSystemConfig.stateGame;
        if (state == CSystemConfig.STATE.PLAY && m_nState == 1)
            transform.Translate(0, 0, Time.deltaTime * GetSpeed());
        else if (state == CSystemConfig.STATE.GAMEOVER && m_nState == 2)
        {
            transform.Translate(0, 0, Time.deltaTime * m_fComebackSpeed);
            if (transform.localPosition.Z < -10) m_nState = 0;
        }
    }
}
