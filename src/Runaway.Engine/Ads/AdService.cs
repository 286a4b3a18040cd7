namespace Runaway.Engine;

/// <summary>An advert request; the services here take no targeting, so every request is empty.</summary>
public sealed class AdRequest
{
    public static AdRequest Empty => new();
}

/// <summary>What a rewarded advert says it paid. The game pays by its own rules and only logs this.</summary>
public readonly record struct AdReward(string Type, double Amount);

public enum AdSize { Banner }
public enum AdPosition { Bottom }

/// <summary>
/// An advert service: banner, interstitial and rewarded video. Loads run in the background; no
/// call waits for one. Every event is raised on the main thread, from <see cref="Update"/> or
/// from a call the game makes, never from a worker thread.
/// </summary>
public interface IAdService
{
    /// <summary>Must come before any advert is created.</summary>
    void Initialize(string appId);
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewarded(string adUnitId);
    /// <summary>Called once per frame with the unscaled frame time: background loads finish and
    /// events fire here, so a paused game (time scale 0) does not freeze an advert.</summary>
    void Update(float unscaledDeltaTime);
    /// <summary>An interstitial or a video covers the screen.</summary>
    bool IsShowingFullScreen { get; }
}

/// <summary>A banner: shown by the service as soon as it has loaded.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
    void LoadAd(AdRequest request);
}

public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    /// <summary>Shows it when loaded; otherwise nothing happens.</summary>
    void Show();
}

/// <summary>A rewarded video. The same object is loaded again after each showing.</summary>
public interface IRewardedAd
{
    /// <summary>The video was watched to its end.</summary>
    event Action<AdReward>? OnUserEarnedReward;
    /// <summary>The video went away, watched or not.</summary>
    event Action? OnAdClosed;
    event Action<string>? OnAdFailedToLoad;
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>
/// No adverts at all (the player turned them off): nothing ever loads, and a banner request is
/// answered with a failure the game logs.
/// </summary>
public sealed class NoAdService : IAdService
{
    public const string Message = "adverts are turned off on this machine";

    public void Initialize(string appId) { }
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new Banner(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => new Nothing();
    public IRewardedAd CreateRewarded(string adUnitId) => new Nothing();
    public bool IsShowingFullScreen => false;

    readonly List<Banner> _failing = new();
    public void Update(float unscaledDeltaTime)
    {
        if (_failing.Count == 0) return;
        var due = _failing.ToArray();
        _failing.Clear();
        foreach (var b in due) b.Fail();
    }

    sealed class Banner(NoAdService owner) : IBannerView
    {
        public event Action? OnAdLoaded { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }
        public void LoadAd(AdRequest request) => owner._failing.Add(this);
        internal void Fail() => OnAdFailedToLoad?.Invoke(Message);
    }

    sealed class Nothing : IInterstitialAd, IRewardedAd
    {
        public event Action<AdReward>? OnUserEarnedReward { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public void LoadAd(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
