using System.Collections;
using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The banner, the interstitial and the rewarded video, and what a finished video pays: a coin
/// notice with snack blocks (type 0) or a run with a locked character (type 1). The service
/// itself is behind <see cref="IAdService"/>; on the desktop it is the game's own house adverts.
/// </summary>
public sealed class CAdsManager : Component
{
    public const int AdsTypeCoins = 0;
    public const int AdsTypeCharacter = 1;

    /// <summary>The desktop's house adverts, used unless a test gives a service or adverts are off.</summary>
    public CHouseAdsManager? m_cHouseAds;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;
    public int m_nAdsType;

    IAdService? m_service;
    bool m_bInterShown;
    // A video pays once however many reward events its service sends.
    int m_nRewardsOwed;
    readonly WaitForSecondsRealtime m_waitReward = new(0.3f);

    /// <summary>Rewards paid since start-up, by type; for the log and the tests.</summary>
    public int RewardsPaid { get; private set; }

    public IAdService? Service => m_service;

    public static bool IsAdsEnabled() => Config.GetIsAds() && !AdServices.IsTurnedOff;

    public override void Awake() =>
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.WatchVideoAds, this, _ => WatchVideoAds(AdsTypeCoins));

    public override void Update() => m_service?.Update(Time.unscaledDeltaTime);

    /// <summary>An interstitial or video covers the screen: the screens below take no keys.</summary>
    public bool IsShowingFullScreen => m_service?.IsShowingFullScreen == true;

    /// <summary>Whether an advert or the intro cartoon covers the screen of this scene: keys go to them, not below.</summary>
    public static bool IsCovering(Scene scene) =>
        scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CAdsManager>()?.IsShowingFullScreen == true
        || scene.FindWithTag(GameTags.UICartoon) is { activeInHierarchy: true };

    /// <summary>Once, when the start-up loading begins.</summary>
    public void InitAds()
    {
        if (m_service != null) return;
        m_service = AdServices.Given ?? (AdServices.IsTurnedOff ? new NoAdService() : m_cHouseAds!.Service);
        m_service.Initialize(BuildSettings.AdAppId);
        RequestBanner();
        ReadyInterAd();
        CreateAndLoadRewardedAd();
    }

    public void RequestBanner()
    {
        bannerView = m_service!.CreateBanner(BuildSettings.AdBannerUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView.OnAdLoaded += () => Log.Info("HandleAdLoaded event received");
        bannerView.OnAdFailedToLoad += m => Log.Info("HandleFailedToReceiveAd event received with message: " + m);
        bannerView.OnAdOpening += () => Log.Info("HandleAdOpened event received");
        bannerView.OnAdClosed += () => Log.Info("HandleAdClosed event received");
        bannerView.OnAdLeavingApplication += () => Log.Info("HandleAdLeavingApplication event received");
        bannerView.LoadAd(AdRequest.Empty);
    }

    public void ReadyInterAd()
    {
        if (IsAdsEnabled()) RequestInterstitial();
    }

    /// <summary>Asked for once per launch; never again, also not after it has been shown.</summary>
    public void RequestInterstitial()
    {
        interstitial = m_service!.CreateInterstitial(BuildSettings.AdInterstitialUnitId);
        interstitial.LoadAd(AdRequest.Empty);
    }

    public void CreateAndLoadRewardedAd()
    {
        rewardedAd = m_service!.CreateRewarded(BuildSettings.AdRewardedUnitId);
        rewardedAd.OnUserEarnedReward += HandleRewardedAdRewarded;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.OnAdFailedToLoad += m => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + m);
        rewardedAd.LoadAd(AdRequest.Empty);
    }

    public void ShowBannerView() { }
    public void HideBannerView() { }

    /// <summary>At most one per launch: the interstitial is loaded once and never again.</summary>
    public void ShowInterAd()
    {
        if (!IsAdsEnabled() || interstitial is null || m_bInterShown || !interstitial.IsLoaded()) return;
        m_bInterShown = true;
        interstitial.Show();
    }

    /// <summary>Shows a video of the type when one is loaded; otherwise nothing at all happens.</summary>
    public void WatchVideoAds(int nAdsType)
    {
        if (!IsAdsEnabled()) return;
        m_nAdsType = nAdsType;
        if (rewardedAd is null || !rewardedAd.IsLoaded()) return;
        m_nRewardsOwed = 1;
        rewardedAd.Show();
    }

    public bool IsVideoLoaded() => rewardedAd?.IsLoaded() == true;

    void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        // Closed with its reward still owed: it was stopped before the end, and pays nothing.
        if (m_nRewardsOwed > 0 && IsAdsEnabled())
            CUIToastManager.Of(gameObject.scene)?.Show(CLanguageManager.GetLanguage("SystemMsg0003"));
        rewardedAd!.LoadAd(AdRequest.Empty);
    }

    void HandleRewardedAdRewarded(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        if (!IsAdsEnabled()) return;
        if (m_nRewardsOwed <= 0)
        {
            Log.Warn("a second reward for one video is not paid");
            return;
        }
        m_nRewardsOwed--;
        StartCoroutine("ProcessRewardResult", ProcessRewardResult());
    }

    IEnumerator ProcessRewardResult()
    {
        // The type asked for last is the one paid, even if another request came in meanwhile.
        yield return m_waitReward;
        CSystemConfig.AddWatchAds();
        RewardsPaid++;
        switch (m_nAdsType)
        {
            case AdsTypeCharacter:
                ReceiveExperience();
                break;
            case AdsTypeCoins:
                int before = CUserInfo.GetResultAdsCnt();
                int now = CUserInfo.AddResultAdsCnt();
                gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CSocialManager>()?.ReportVideosWatched(now);
                CAchievementsInfo.AddAchievementValue(5, 1);
                gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>()?
                    .ShowNotice("", before % 5 == 4 ? CUIPopupNoticeManager.TypeAdsBonusGood : CUIPopupNoticeManager.TypeAdsBonus);
                break;
        }
    }

    // The character on the upgrade screen's page runs the next run as a trial.
    void ReceiveExperience() =>
        gameObject.scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!.ReceiveExperience();
}
