using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The lens under the run camera's rig. On the ready screen it pulls back and up so that Mom,
/// standing behind the start, and the runner are both in the shot; when the run starts it eases
/// down to the rig, which the run controller moves with the runner.
/// </summary>
public sealed class CCameraFraming : Component
{
    public float m_fRunPitch = 40f;
    public float m_fReadyPitch = 48f;
    public float m_fEaseTime = 0.8f;
    /// <summary>The ready shot: height over the road, how much higher per unit of Mom's lead,
    /// and how far behind Mom per unit of height.</summary>
    public float m_fReadyHeight = 10f, m_fReadyRise = 0.45f, m_fReadyBack = 0.45f;

    GameObject? _mom;
    float _blend = 1f;   // 1 framed for the ready screen, 0 at the rig
    bool _atRig;

    public override void Start() => _mom = gameObject.scene.FindWithTag(GameTags.ObjMom);

    public override void Update()
    {
        bool ready = CSystemConfig.stateGame == CSystemConfig.STATE.READY;
        if (ready) _blend = 1f;
        else if (_blend > 0f) _blend = MathF.Max(0f, _blend - Time.deltaTime / m_fEaseTime);
        // Once at the rig the lens is left alone until the next ready screen.
        if (_blend <= 0f && _atRig) return;
        _atRig = _blend <= 0f;
        float k = _blend * _blend * (3 - 2 * _blend);

        var rig = transform.parent;
        Vector3 offset = Vector3.Zero;
        if (k > 0f && rig != null && _mom != null)
        {
            // Far enough back and high enough that both fit: Mom near the bottom, the runner above her.
            float momZ = _mom.transform.position.Z;
            float gap = MathF.Max(0f, rig.position.Z + 5.6f - momZ);
            float y = m_fReadyHeight + m_fReadyRise * gap;
            var wanted = new Vector3(rig.position.X, y, momZ - m_fReadyBack * y);
            offset = (wanted - rig.position) * k;
        }
        transform.localPosition = offset;
        transform.localEulerAngles = new Vector3(m_fRunPitch + (m_fReadyPitch - m_fRunPitch) * k, 0, 0);
    }
}
