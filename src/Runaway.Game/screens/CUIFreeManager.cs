using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The free-reward popup: a video button (hidden while the wait before the next video runs, with
/// the wait shown instead), and three page visits, one after the other, each paying once.
/// </summary>
public sealed class CUIFreeManager : Component
{
    public const int LastStep = 3;

    public UILabel? m_uiLabelFree01;
    public UILabel? m_uiLabelFBCoin;
    public GameObject? m_goBtnAds;
    public GameObject? m_goWaitAds;
    public UILabel? m_uiLabelMin;
    public UILabel? m_uiLabelSec;
    public UILabel? m_uiCoin;
    public GameObject? m_goGameSetting;
    public CSoundsManager? m_cSoundsManager;
    /// <summary>The page-visit button: gone with its reward once the last page has been visited.</summary>
    public GameObject? m_goBtnVisit;

    static readonly Vector3 Parked = new(9999, 9999, 0);
    readonly WaitForSecondsRealtime m_waitSecond = new(1f);
    // While a visit's coins count up the label runs on its own; otherwise it follows the
    // balance, which a video's notice can raise while the popup is open.
    bool m_bCounting;
    int m_nShownCoin = int.MinValue;
    System.Numerics.Vector3? m_vecFree01;

    public override void Awake() =>
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.ShareFB, this, _ => ShareFB());

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font is null) return;
        m_uiLabelFree01!.font = font;
        m_uiLabelMin!.font = font;
        m_uiLabelFBCoin!.font = font;
    }

    int FBCoin => m_goGameSetting!.GetComponent<CGameSetting>()!.GetFBCoin();

    /// <summary>
    /// The step is written with two digits: step 1 reads "FreeShop01_01". ShareFB also asks for
    /// step 3 after the last visit, so that text is needed too.
    /// </summary>
    static string Offer(int step) => CLanguageManager.GetLanguage("FreeShop01_" + step.ToString("00", CultureInfo.InvariantCulture));

    public void Show()
    {
        m_uiLabelFBCoin!.text = FBCoin.ToString(CultureInfo.InvariantCulture);
        ShowOffer(CSystemConfig.GetFreeIndex());
        m_bCounting = false;
        UpdateCoin();
        StopCoroutine("UpdateAdsTime");
        StartCoroutine("UpdateAdsTime", UpdateAdsTime());
        CShownMarks.Of(gameObject.scene)?.Mark("free popup step " + CSystemConfig.GetFreeIndex());
    }

    /// <summary>The offer of a step; after the last visit only its text, with no reward or button left to press.</summary>
    void ShowOffer(int step)
    {
        m_uiLabelFree01!.text = Offer(step);
        bool more = PageOf(step) is not null;
        // With nothing left to press the last offer's words stand level with the icon.
        if (m_vecFree01 is not { } at) m_vecFree01 = at = m_uiLabelFree01.transform.localPosition;
        m_uiLabelFree01.transform.localPosition = more ? at : at with { Y = 40 };
        if (m_goBtnVisit!.activeSelf != more) m_goBtnVisit.SetActive(more);
        if (m_uiLabelFBCoin!.gameObject.activeSelf != more) m_uiLabelFBCoin.gameObject.SetActive(more);
    }

    public override void Update()
    {
        if (!m_bCounting) UpdateCoin();
    }

    void UpdateCoin()
    {
        int coin = CSystemConfig.GetCoin();
        if (coin == m_nShownCoin) return;
        m_nShownCoin = coin;
        m_uiCoin!.text = coin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The page of a step, from the build settings: step 1 is the publisher's page in its edition.</summary>
    public static string? PageOf(int step) => step switch
    {
        0 => BuildSettings.FreeGamePageUrl,
        1 => Config.IsIndia() ? BuildSettings.FreePublisherPageUrl : BuildSettings.FreeStudioPageUrl,
        2 => BuildSettings.FreeMicroblogPageUrl,
        _ => null,
    };

    IEnumerator UpdateAdsTime()
    {
        while (true)
        {
            int r = CSystemConfig.GetRemainAdsTime();
            // With no wait due, the loop ends on its first pass and the lines below set the button
            // state at once.
            if (r < 1) break;
            if (m_goBtnAds!.activeSelf) m_goBtnAds.SetActive(false);
            m_goWaitAds!.transform.localPosition = Vector3.Zero;
            // Minutes are cut to a whole number and not wrapped at an hour: 125 seconds show as 2
            // and 05, 3700 as 61 and 40.
            m_uiLabelMin!.text = ((int)(r / 60f)).ToString(CultureInfo.InvariantCulture);
            m_uiLabelSec!.text = (r % 60).ToString("00", CultureInfo.InvariantCulture);
            yield return m_waitSecond;
        }
        m_goWaitAds!.transform.localPosition = Parked;
        if (!m_goBtnAds!.activeSelf) m_goBtnAds.SetActive(true);
    }

    /// <summary>The next page visit: opens its page and pays a second later; after the last one, nothing.</summary>
    public void ShareFB()
    {
        int step = CSystemConfig.GetFreeIndex();
        if (PageOf(step) is not { } url) return;
        // Paid for the offer even where no browser opens: the address stays on screen to open by hand.
        CUIToastManager.OpenUrl(gameObject.scene, url);
        CSystemConfig.SetFreeIndex(step + 1);
        ShowOffer(step + 1);
        StartCoroutine("DoShareFB", DoShareFB());
    }

    IEnumerator DoShareFB()
    {
        yield return m_waitSecond;
        int n = FBCoin;
        int b = CSystemConfig.GetCoin();
        int B = CSystemConfig.AddCoin(n);
        m_bCounting = true;
        m_cSoundsManager!.PlayManyCoins();
        float t = 0;
        while (true)
        {
            t += Time.unscaledDeltaTime;
            if (t > 2f) break;
            m_uiCoin!.text = (b + (int)(t * 0.5f * n)).ToString(CultureInfo.InvariantCulture);
            yield return null;
        }
        m_uiCoin!.text = B.ToString(CultureInfo.InvariantCulture);
        m_nShownCoin = B;
        m_bCounting = false;
        CShownMarks.Of(gameObject.scene)?.Mark("free coins " + B.ToString(CultureInfo.InvariantCulture));
    }
}
