/*
 * Plays the comic as a single coroutine. Show does all the preparation (texts, food sprite,
 * invisible panels, page back in place) and then starts PlayCartoon, which runs through panels,
 * voice lines and the page slide, and finally turns the object off. m_bIntro, stored by Show,
 * decides at the end whether the loading goes on or the banner comes back. The manager links must
 * be set before Show, as they are used without a null check.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The intro comic: three panels fade in one after the other with their voice lines, the first
/// page slides away, two last lines play. On the first launch the start-up waits for it; from
/// the title or the options it plays and returns where it was. No input ends it early.
/// </summary>
public sealed class CUICartoonManager : Component
{
    public GameObject?[] m_goCut = new GameObject?[3];
    public GameObject? m_goPage01;
    public UILabel?[] m_uiLabelCartoonSpeech = new UILabel?[7];
    public UISprite? m_uiSpriteFood;
    public bool m_bIntro;
    public CGamePlayManager? m_cGamePlayManager;
    public CSoundsManager? m_cSoundsManager;
    public CAdsManager? m_cAdsManager;

    /// <summary>Seconds after each voice line, Korean and the other languages.</summary>
    public static readonly float[] WaitKorean = { 2, 3, 3, 2, 3, 2 };
    /// <summary>
    /// Entry k is the pause after voice line k, so both tables need six entries. These add up to
    /// 16.6 seconds against 15 for Korean; three fades and the page slide add about a second each.
    /// </summary>
    public static readonly float[] WaitOther = { 3, 3, 2.5f, 3, 2.7f, 2.4f };

    /// <summary>
    /// The x at which the page slide stops. At 700 units a second from 0, the slide takes about one
    /// second.
    /// </summary>
    const float PageGone = -700f;
    /// <summary>
    /// One list per panel, filled by Show, so the fade need not search the children on each frame.
    /// </summary>
    readonly List<UIWidget>[] m_listCutWidgets = { new(), new(), new() };

    /// <summary>The cartoon is playing.</summary>
    public bool IsPlaying { get; private set; }

    public static float[] WaitsOf(int nLanguage) => nLanguage == CLanguageManager.LANGUAGE_KOREAN ? WaitKorean : WaitOther;

    public void Show(bool bIntro)
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font != null) foreach (var l in m_uiLabelCartoonSpeech) l!.font = font;
        m_bIntro = bIntro;
        // Only a replay hides the banner, and the end of PlayCartoon shows it again under the same
        // condition, so the two calls stay paired.
        if (!bIntro) m_cAdsManager!.HideBannerView();
        for (int k = 0; k < m_uiLabelCartoonSpeech.Length; k++)
            m_uiLabelCartoonSpeech[k]!.text = CLanguageManager.GetLanguage("CartoonSpeech" + k.ToString("000", CultureInfo.InvariantCulture));
        m_uiSpriteFood!.spriteName = CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN ? "cartoon_food_kimchi" : "cartoon_food_broccoli";
        // PlayCartoon ends by turning the object off, so a replay has to turn it on again before
        // starting the coroutine.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        transform.localPosition = Vector3.Zero;
        // The previous run left the page at PageGone; without this the slide loop would end at
        // once.
        m_goPage01!.transform.localPosition = Vector3.Zero;
        for (int p = 0; p < m_goCut.Length; p++)
        {
            m_listCutWidgets[p].Clear();
            m_goCut[p]!.GetComponentsInChildren(m_listCutWidgets[p]);
            SetAlpha(p, 0);
        }
        IsPlaying = true;
        // A run still going is stopped first, otherwise two would play over each other and both
        // carry out the ending.
        StopCoroutine("PlayCartoon");
        StartCoroutine("PlayCartoon", PlayCartoon());
        CShownMarks.Of(gameObject.scene)?.Mark(bIntro ? "cartoon intro" : "cartoon replay");
    }

    void SetAlpha(int nCut, float a)
    {
        foreach (var w in m_listCutWidgets[nCut]) w.alpha = a;
    }

    IEnumerator PlayCartoon()
    {
        var w = WaitsOf(CLanguageManager.GetGameLanguage());
        var sounds = m_cSoundsManager!;
        sounds.PauseBGM();
        for (int p = 0; p < m_goCut.Length; p++)
        {
            float a = 0;
            while (a < 1f)
            {
                // The cap makes the last step land on exactly 1, which also ends the loop: steps
                // of 0.4 give 0.4, 0.8, 1.
                a = MathF.Min(1f, a + Time.deltaTime);
                SetAlpha(p, a);
                yield return null;
            }
            sounds.PlayVoice(p);
            CShownMarks.Of(gameObject.scene)?.Mark("cartoon panel " + p);
            yield return new WaitForSeconds(w[p]);
        }
        sounds.PlayVoice(3);
        yield return new WaitForSeconds(w[3]);
        sounds.PlayFX(sounds.m_asPaper);
        var page = m_goPage01!.transform;
        while (page.localPosition.X > PageGone)
        {
            var pos = page.localPosition;
            // Held at PageGone, so a long frame cannot carry the page past it.
            page.localPosition = new Vector3(MathF.Max(PageGone, pos.X - 700f * Time.deltaTime), pos.Y, pos.Z);
            yield return null;
        }
        CShownMarks.Of(gameObject.scene)?.Mark("cartoon page turned");
        sounds.PlayVoice(4);
        yield return new WaitForSeconds(w[4]);
        sounds.PlayVoice(5);
        yield return new WaitForSeconds(w[5]);
        // Cleared before the hand-over, so whatever NextLoading runs already sees the cartoon as
        // finished.
        IsPlaying = false;
        if (m_bIntro) m_cGamePlayManager!.NextLoading();
        else m_cAdsManager!.ShowBannerView();
        sounds.PlayBGM();
        CShownMarks.Of(gameObject.scene)?.Mark("cartoon ended");
        gameObject.SetActive(false);
    }
}
