using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Hides a burst effect 1.5 seconds after it was shown; the effects manager shows the
/// same one again at the next boost.</summary>
public sealed class CBangManager : Component
{
    public const float ShownFor = 1.5f;
    double m_dHideAt;

    // A new burst plays from its start by itself (its effect and clip start on their own).
    public override void Awake() => m_dHideAt = Time.time + ShownFor;

    /// <summary>Plays the burst again from its start, for another 1.5 seconds.</summary>
    public void Restart()
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        m_dHideAt = Time.time + ShownFor;
        GetComponent<ParticleEffect>()?.Play();
        GetComponent<ClipAnimation>()?.Play("Bang");
    }

    public override void Update()
    {
        if (Time.time + 1e-7 >= m_dHideAt) gameObject.SetActive(false);
    }
}
