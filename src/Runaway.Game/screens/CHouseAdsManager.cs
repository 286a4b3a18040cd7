using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The desktop's advert service: the game's own promotions, drawn by the game. A banner in the
/// strip below the layer (never over a button), an interstitial card whose close button comes
/// after three seconds, and a rewarded video: an attract run of a random runner through a random
/// theme with a countdown and a close button; closing it before the end earns nothing. Each
/// advert loads after a short delay, in the background.
/// </summary>
public sealed class CHouseAdsManager : Component
{
    // ---- links set in the scene ----------------------------------------------------------
    public GameObject? m_goBanner;
    public UISprite? m_uiSpriteBannerIcon;
    public UILabel? m_uiLabelBanner;
    public UILabel? m_uiLabelBannerTag;

    public GameObject? m_goInter;
    public UISprite? m_uiSpriteInterPicture;
    public UILabel? m_uiLabelInterTitle;
    public UILabel? m_uiLabelInterText;
    public UILabel? m_uiLabelInterCount;
    public GameObject? m_goInterClose;
    /// <summary>The card's foot: the runner of the card running from Mom through one of the themes.</summary>
    public UISprite? m_uiSpriteInterSky, m_uiSpriteInterRunner, m_uiSpriteInterMom;

    public GameObject? m_goVideo;
    /// <summary>The attract run's picture: the road, the props, the cars, Mom and the runner are made under it.</summary>
    public Transform? m_trStage;
    public UISprite? m_uiSpriteSky;
    public UILabel? m_uiLabelVideoTitle;
    public UILabel? m_uiLabelVideoCount;
    public GameObject? m_goVideoClose;

    // ---- tuning ---------------------------------------------------------------------------
    /// <summary>Seconds from a load request to the advert being ready.</summary>
    public float m_fLoadDelay = 2f;
    public float m_fVideoLength = 16f;
    public float m_fInterCloseAfter = 3f;
    public float m_fBannerTurn = 8f;
    /// <summary>Set by the host for every game it builds: a window test watches a short video to its
    /// end rather than waiting out the real one.</summary>
    internal static float? VideoSeconds;

    HouseAdService? m_service;
    /// <summary>
    /// Made on first use, so a caller may ask for the service before this component's Awake has
    /// run. House relies on the field holding nothing but a HouseAdService.
    /// </summary>
    public IAdService Service => m_service ??= new HouseAdService(this);
    internal HouseAdService House => (HouseAdService)Service;

    public override void Awake()
    {
        if (VideoSeconds is float seconds) m_fVideoLength = seconds;
        HouseAdArt.Start();
        m_goBanner!.SetActive(false);
        m_goInter!.SetActive(false);
        m_goVideo!.SetActive(false);
    }

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font is null) return;
        foreach (var l in new[] { m_uiLabelBanner, m_uiLabelBannerTag, m_uiLabelInterTitle, m_uiLabelInterText, m_uiLabelVideoTitle, m_uiLabelVideoCount })
            l!.font = font;
    }

    /// <summary>A close button of a full-screen advert was clicked.</summary>
    public void OnClickClose(bool bVideo)
    {
        if (bVideo) House.CloseVideo();
        else House.CloseInterstitial();
    }

    internal void Mark(string text) => CShownMarks.Of(gameObject.scene)?.Mark(text);

    internal static string Text(string key) => CLanguageManager.GetLanguage(key);
}

/// <summary>The close button of the house interstitial or video.</summary>
public sealed class CHouseAdsCloseButton : Component, IUIPointerHandler
{
    public CHouseAdsManager? m_cHouseAds;
    /// <summary>
    /// Tells which advert the button closes. The close methods ignore a call for an advert that is
    /// not showing, so a click with the wrong value does nothing.
    /// </summary>
    public bool m_bVideo;

    public void OnPress(bool pressed) { }
    public void OnClick() => m_cHouseAds!.OnClickClose(m_bVideo);
}
