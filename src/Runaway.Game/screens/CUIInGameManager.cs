using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The run screen: pause and resume, the life hearts and the bonus-point pop-up.</summary>
public sealed class CUIInGameManager : Component
{
    public GameObject? m_goPause;
    public GameObject? m_goPlay;
    public GameObject? m_goBtnPause;
    public GameObject? m_goAddPoint;
    public UILabel? m_uiLabelAddPoint;
    public GameObject?[] m_goLife = new GameObject?[5];

    static readonly Vector3 Parked = new(9999, 9999, 0);

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.Pause, this, _ => OnClickPause());
        a.Register(ButtonAction.Resume, this, _ => OnClickPlay());
    }

    public void Show()
    {
        if (m_goPlay != null && m_goPlay.activeSelf) m_goPlay.SetActive(false);
        gameObject.scene.FindWithTag(GameTags.UICoin)?.GetComponent<CUICoinManager>()?.Hide();
        HideAddPoint();
        ShowBtnPause();
        transform.localPosition = Vector3.Zero;
    }

    public override void Update()
    {
        if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
        bool paused = IsPaused;
        // A window that loses the focus pauses the run; P, Escape or the pad's Start (or B, the
        // pad's back) pause and resume it, and Space or Enter resume it too. The back key's menu
        // rules do not apply in a run.
        bool toggle = Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Escape) || Input.backPressed || Input.GetPadDown(PadButton.Start);
        if (Input.focusLost && !paused) OnClickPause();
        else if (paused && (toggle || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter))) OnClickPlay();
        else if (!paused && toggle) OnClickPause();
    }

    long m_nResumedFrame = -1;

    /// <summary>The resume group is up: the run stands still.</summary>
    public bool IsPaused => m_goPlay != null && m_goPlay.activeSelf;

    /// <summary>Paused, or resumed in this very frame: a key that resumes the run is not also the accelerator.</summary>
    public bool IsPausedOrJustResumed => IsPaused || m_nResumedFrame == Time.frameCount;

    public void OnClickPause()
    {
        m_goPlay?.SetActive(true);
        m_goPause?.SetActive(false);
        Time.timeScale = 0;
        CShownMarks.Of(gameObject.scene)?.Mark("run paused");
    }

    public void OnClickPlay()
    {
        m_goPlay?.SetActive(false);
        m_goPause?.SetActive(true);
        Time.timeScale = 1;
        m_nResumedFrame = Time.frameCount;
        CShownMarks.Of(gameObject.scene)?.Mark("run resumed");
    }

    public void GetPoint(int nPoint)
    {
        if (m_uiLabelAddPoint != null) m_uiLabelAddPoint.text = "+ " + nPoint.ToString(CultureInfo.InvariantCulture);
        StartCoroutine("AddPoint", AddPoint());
    }

    IEnumerator AddPoint()
    {
        if (m_goAddPoint != null) m_goAddPoint.transform.localPosition = Vector3.Zero;
        yield return new WaitForSeconds(1.5f);
        HideAddPoint();
    }

    public void HideAddPoint()
    {
        if (m_goAddPoint != null) m_goAddPoint.transform.localPosition = Parked;
    }

    /// <summary>Shows one heart more than the spare lives, up to five.</summary>
    public void UpdateUILife(int nLife)
    {
        for (int i = 0; i < m_goLife.Length; i++) m_goLife[i]?.SetActive(i <= nLife);
    }

    public void ShowBtnPause() => m_goBtnPause?.SetActive(true);
    public void HideBtnPause() => m_goBtnPause?.SetActive(false);
}
