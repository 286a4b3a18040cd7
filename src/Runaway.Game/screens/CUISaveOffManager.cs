using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Tells the player when their progress is not reaching the disk (a read-only or full disk, a
/// data folder that cannot be used): a notice on the title, and a small mark on every screen for
/// as long as it lasts. The mark goes away by itself once saving works again.
/// </summary>
public sealed class CUISaveOffManager : Component
{
    public GameObject m_goMark = null!;
    public GameObject m_goNotice = null!;
    /// <summary>Seconds the title's notice stays up.</summary>
    public float m_fNoticeTime = 8f;

    bool m_bOff;
    bool m_bNoticeShown;
    float m_fNoticeLeft;
    CUICartoonManager? m_cCartoon;

    public bool IsSavingOff() => m_bOff;
    public bool IsNoticeShown() => m_goNotice.activeSelf;

    public override void Awake()
    {
        m_goMark.SetActive(false);
        m_goNotice.SetActive(false);
    }

    // The first launch's intro plays on the title: the notice waits for it, instead of covering its panels.
    public override void Start() =>
        m_cCartoon = gameObject.scene.FindWithTag(GameTags.UICartoon)?.GetComponent<CUICartoonManager>();

    bool CartoonPlaying => m_cCartoon is { IsPlaying: true };

    public override void Update()
    {
        bool off = SecurityPlayerPrefs.SavingOff != null;
        if (off != m_bOff)
        {
            m_bOff = off;
            m_goMark.SetActive(off);
            if (off) { Log.Info($"saving is off: {SecurityPlayerPrefs.SavingOff}"); m_bNoticeShown = false; }
            else m_goNotice.SetActive(false);
        }
        if (m_bOff && !m_bNoticeShown && CSystemConfig.stateGame == CSystemConfig.STATE.TITLE && !CartoonPlaying)
        {
            m_bNoticeShown = true;
            m_fNoticeLeft = m_fNoticeTime;
            m_goNotice.SetActive(true);
        }
        if (m_goNotice is { activeSelf: true })
        {
            m_fNoticeLeft -= Time.unscaledDeltaTime;
            if (m_fNoticeLeft <= 0 || CSystemConfig.stateGame != CSystemConfig.STATE.TITLE) m_goNotice.SetActive(false);
        }
    }
}
