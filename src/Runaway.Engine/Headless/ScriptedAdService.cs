namespace Runaway.Engine;

/// <summary>How a scripted advert answers a load.</summary>
public enum ScriptedLoad { Immediately, Never, Fail, Late }

/// <summary>
/// An advert service that does what a test tells it. Loads answer on the next update (or after
/// <see cref="LateSeconds"/>, or never, or with a failure); a shown video waits for the test to
/// finish it, close it early, pay twice, or pay without closing.
/// </summary>
public sealed class ScriptedAdService : IAdService
{
    public ScriptedLoad BannerLoad = ScriptedLoad.Immediately;
    public ScriptedLoad InterstitialLoad = ScriptedLoad.Immediately;
    public ScriptedLoad RewardedLoad = ScriptedLoad.Immediately;
    public float LateSeconds = 2f;
    public string FailMessage = "No fill";

    public string? AppId { get; private set; }
    /// <summary>Every call the game made, in order ("initialize app", "create banner unit", "load rewarded", "show rewarded" ...).</summary>
    public readonly List<string> Calls = new();
    public Banner? BannerView { get; private set; }
    public Interstitial? InterstitialAd { get; private set; }
    public Rewarded? RewardedAd { get; private set; }

    public void Initialize(string appId) { AppId = appId; Calls.Add("initialize " + appId); }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        Calls.Add($"create banner {adUnitId} {size} {position}");
        return BannerView = new Banner(this);
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        Calls.Add("create interstitial " + adUnitId);
        return InterstitialAd = new Interstitial(this);
    }

    public IRewardedAd CreateRewarded(string adUnitId)
    {
        Calls.Add("create rewarded " + adUnitId);
        return RewardedAd = new Rewarded(this);
    }

    public bool IsShowingFullScreen => RewardedAd is { Showing: true } || InterstitialAd is { Showing: true };

    readonly List<(double at, Action act)> _due = new();
    double _now;

    void Later(ScriptedLoad how, Action loaded, Action<string> failed)
    {
        switch (how)
        {
            case ScriptedLoad.Immediately: _due.Add((_now, loaded)); break;
            case ScriptedLoad.Late: _due.Add((_now + LateSeconds, loaded)); break;
            case ScriptedLoad.Fail: _due.Add((_now, () => failed(FailMessage))); break;
            case ScriptedLoad.Never: break;
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        _now += unscaledDeltaTime;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i].at > _now) continue;
            var act = _due[i].act;
            _due.RemoveAt(i--);
            act();
        }
    }

    public sealed class Banner(ScriptedAdService owner) : IBannerView
    {
        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;
        public bool Loaded { get; private set; }

        public void LoadAd(AdRequest request)
        {
            owner.Calls.Add("load banner");
            owner.Later(owner.BannerLoad, () => { Loaded = true; OnAdLoaded?.Invoke(); }, m => OnAdFailedToLoad?.Invoke(m));
        }

        /// <summary>The player clicks the banner and leaves for the advertised page.</summary>
        public void Click()
        {
            OnAdOpening?.Invoke();
            OnAdLeavingApplication?.Invoke();
            OnAdClosed?.Invoke();
        }
    }

    public sealed class Interstitial(ScriptedAdService owner) : IInterstitialAd
    {
        bool _loaded;
        public bool Showing { get; private set; }
        public int Shown { get; private set; }

        public void LoadAd(AdRequest request)
        {
            owner.Calls.Add("load interstitial");
            owner.Later(owner.InterstitialLoad, () => _loaded = true, _ => { });
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) return;
            owner.Calls.Add("show interstitial");
            _loaded = false;
            Showing = true;
            Shown++;
        }

        public void Close() => Showing = false;
    }

    public sealed class Rewarded(ScriptedAdService owner) : IRewardedAd
    {
        bool _loaded;
        public event Action<AdReward>? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public event Action<string>? OnAdFailedToLoad;
        public bool Showing { get; private set; }
        public int Loads { get; private set; }
        public int Shown { get; private set; }

        public void LoadAd(AdRequest request)
        {
            Loads++;
            owner.Calls.Add("load rewarded");
            owner.Later(owner.RewardedLoad, () => _loaded = true, m => OnAdFailedToLoad?.Invoke(m));
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) return;
            owner.Calls.Add("show rewarded");
            _loaded = false;
            Showing = true;
            Shown++;
        }

        /// <summary>Watched to the end: the reward, then the closing.</summary>
        public void Finish() { Pay(); Close(); }

        /// <summary>Closed before the end: no reward.</summary>
        public void Close()
        {
            Showing = false;
            OnAdClosed?.Invoke();
        }

        /// <summary>A reward event on its own (a service that pays twice, late, or with the video gone).</summary>
        public void Pay() => OnUserEarnedReward?.Invoke(new AdReward("coins", 10));

        /// <summary>The service reports the reward twice for one video.</summary>
        public void PayTwice() { Pay(); Pay(); Close(); }
    }
}
