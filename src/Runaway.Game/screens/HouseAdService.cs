/*
 * Plays banner, interstitial and rewarded adverts drawn by the game itself on the widgets of
 * CHouseAdsManager. Each Create call makes the advert that Update then ticks; LoadAd starts a
 * delay, and Tick ends it and sets Loaded. The banner appears as soon as it is loaded, while the
 * other two wait for Show, which uses the load up. A shown interstitial or video counts its time
 * in Tick and ends through CloseInterstitial or CloseVideo, which also note the frame for
 * IsShowingFullScreen. Digits supplies the interstitial's countdown figures.
 */
using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The house adverts behind the advert-service interface; all on the main thread.</summary>
sealed class HouseAdService : IAdService
{
    readonly CHouseAdsManager m_view;
    readonly AttractRun m_attract;
    // The ads' own dice: a picked runner or theme must not move the game's random sequence.
    uint m_nSeed = (uint)Environment.TickCount | 1u;

    Banner? m_banner;
    Interstitial? m_inter;
    Rewarded? m_rewarded;
    long m_lClosedFrame = -10;

    public HouseAdService(CHouseAdsManager view)
    {
        m_view = view;
        m_attract = new AttractRun(view);
    }

    /// <summary>
    /// Xorshift: three shifts scramble the seed, and the remainder gives 0 to n - 1, so n must be
    /// above 0. A seed of zero would stay zero for ever, which is why the start value has its
    /// lowest bit set.
    /// </summary>
    internal int Next(int n)
    {
        m_nSeed ^= m_nSeed << 13; m_nSeed ^= m_nSeed >> 17; m_nSeed ^= m_nSeed << 5;
        return (int)(m_nSeed % (uint)n);
    }

    public void Initialize(string appId) => Log.Info("house adverts ready for " + appId);

    /// <summary>
    /// Only the last advert made of each kind is ticked; creating another leaves the earlier one
    /// without time, so its load or countdown stops.
    /// </summary>
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => m_banner = new Banner(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => m_inter = new Interstitial(this);
    public IRewardedAd CreateRewarded(string adUnitId) => m_rewarded = new Rewarded(this);

    // Still true in the frame a full-screen advert closed, so its close key opens nothing below.
    public bool IsShowingFullScreen => m_inter is { Showing: true } || m_rewarded is { Showing: true } || m_lClosedFrame == Time.frameCount;

    public void Update(float dt)
    {
        // The ticks come before the back key, so a video whose time runs out in this frame pays
        // its reward before the key closes it.
        m_banner?.Tick(dt);
        m_inter?.Tick(dt);
        m_rewarded?.Tick(dt);
        bool back = Input.backPressed || Input.GetKeyDown(Key.Escape);
        if (m_rewarded is { Showing: true })
        {
            m_attract.Step(dt);
            if (back) CloseVideo();
        }
        else if (m_inter is { Showing: true, CanClose: true } && back) CloseInterstitial();
    }

    public void CloseInterstitial()
    {
        if (m_inter is not { Showing: true, CanClose: true }) return;
        m_inter.Close();
        m_lClosedFrame = Time.frameCount;
    }

    public void CloseVideo()
    {
        if (m_rewarded is not { Showing: true }) return;
        // Noted before Close, because Close raises OnAdClosed with Showing already false; a
        // handler that asks IsShowingFullScreen must still get true in this frame.
        m_lClosedFrame = Time.frameCount;
        m_rewarded.Close();
    }

    /// <summary>A load becomes ready once its delay has passed and the sheet is painted.</summary>
    abstract class Loadable(HouseAdService owner)
    {
        protected readonly HouseAdService Owner = owner;
        float m_fLoadIn = -1;
        public bool Loaded { get; protected set; }

        public void LoadAd(AdRequest request)
        {
            // A new request gives up a load that was ready, so an interstitial or video cannot be
            // shown until the delay has run again.
            Loaded = false;
            m_fLoadIn = Owner.m_view.m_fLoadDelay;
        }

        public virtual void Tick(float dt)
        {
            if (m_fLoadIn < 0) return;
            m_fLoadIn -= dt;
            if (m_fLoadIn > 0 || !HouseAdArt.IsReady) return;
            // Cleared before OnLoaded, so a handler that calls LoadAd starts a delay that is not
            // wiped out here afterwards.
            m_fLoadIn = -1;
            Loaded = true;
            OnLoaded();
        }

        protected virtual void OnLoaded() { }
    }

    sealed class Banner(HouseAdService owner) : Loadable(owner), IBannerView
    {
        public event Action? OnAdLoaded;
        /// <summary>
        /// The interface asks for this event, but the banner never raises it, so handlers are
        /// dropped instead of stored. The three below do the same.
        /// </summary>
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public event Action? OnAdOpening { add { } remove { } }
        public event Action? OnAdClosed { add { } remove { } }
        public event Action? OnAdLeavingApplication { add { } remove { } }

        float m_fShownFor;
        int m_nPromo = -1;

        protected override void OnLoaded()
        {
            var v = Owner.m_view;
            v.m_goBanner!.SetActive(true);
            v.m_uiLabelBannerTag!.text = CHouseAdsManager.Text("HouseAdTag");
            Turn();
            OnAdLoaded?.Invoke();
            v.Mark("advert banner");
        }

        public override void Tick(float dt)
        {
            base.Tick(dt);
            // During a reload the banner stays on the picture with its last promotion, and the
            // turning stops until Loaded is set again.
            if (!Loaded) return;
            m_fShownFor += dt;
            if (m_fShownFor >= Owner.m_view.m_fBannerTurn) Turn();
        }

        static readonly string[] s_bannerKeys = ["HouseAdBanner_000", "HouseAdBanner_001", "HouseAdBanner_002"];

        // Our modes, our runners, the draw: one after the other.
        void Turn()
        {
            m_fShownFor = 0;
            // From -1 the first turn gives 0, then 1, 2 and 0 again. The place is kept over a
            // reload, so the next load goes on with the following promotion.
            m_nPromo = (m_nPromo + 1) % 3;
            var v = Owner.m_view;
            v.m_uiLabelBanner!.text = CHouseAdsManager.Text(s_bannerKeys[m_nPromo]);
            var icon = v.m_uiSpriteBannerIcon!;
            switch (m_nPromo)
            {
                case 0: icon.atlas = MenuAtlas.Name; icon.spriteName = "icon_mode_10"; break;
                case 1: icon.atlas = MenuAtlas.Name; icon.spriteName = MenuAtlas.Portrait(Owner.Next(MenuAtlas.Characters)); break;
                default: icon.atlas = MenuAtlas.Name; icon.spriteName = "gift_box"; break;
            }
        }
    }

    sealed class Interstitial(HouseAdService owner) : Loadable(owner), IInterstitialAd
    {
        public bool Showing { get; private set; }
        float m_fShownFor;
        int m_nCountShown = -1;
        public bool CanClose => m_fShownFor >= Owner.m_view.m_fInterCloseAfter;

        public bool IsLoaded() => Loaded;

        public void Show()
        {
            if (!Loaded || Showing) return;
            // One load pays for one showing: IsLoaded is false from here until a new LoadAd has
            // completed.
            Loaded = false;
            Showing = true;
            m_fShownFor = 0;
            m_nCountShown = -1;
            var v = Owner.m_view;
            int c = Owner.Next(MenuAtlas.Characters);
            v.m_uiSpriteInterPicture!.spriteName = MenuAtlas.Portrait(c);
            m_nRunner = c;
            // No step equals -1, so StepChase is sure to set both pictures; otherwise a new runner
            // could keep the last one's picture until the step changes.
            m_nStep = -1;
            // Town, desert or ice: the two run on ground there.
            v.m_uiSpriteInterSky!.spriteName = HouseAdArt.Sky(Owner.Next(3));
            StepChase();
            v.m_uiLabelInterTitle!.text = CHouseAdsManager.Text("HouseAdInterTitle");
            v.m_uiLabelInterText!.text = CLanguageManager.Fill(CHouseAdsManager.Text("HouseAdInterText"),
                CHouseAdsManager.Text("charactername_" + c.ToString("0000", CultureInfo.InvariantCulture)));
            v.m_goInterClose!.SetActive(false);
            v.m_goInter!.SetActive(true);
            Log.Info("house interstitial shown");
            v.Mark("advert interstitial");
        }

        public override void Tick(float dt)
        {
            base.Tick(dt);
            if (!Showing) return;
            m_fShownFor += dt;
            StepChase();
            var v = Owner.m_view;
            // Rounded up, so the count never shows 0 while the wait lasts: with a wait of 3
            // seconds, 0.4 seconds in, 2.6 are left and 3 shows. The label is rewritten only when
            // the figure changes.
            int left = (int)MathF.Ceiling(Owner.m_view.m_fInterCloseAfter - m_fShownFor);
            if (left > 0 && left != m_nCountShown)
            {
                m_nCountShown = left;
                v.m_uiLabelInterCount!.text = Digits.Of(left);
            }
            if (CanClose && !v.m_goInterClose!.activeSelf)
            {
                v.m_uiLabelInterCount!.text = "";
                v.m_goInterClose.SetActive(true);
                v.Mark("advert interstitial close");
            }
        }

        int m_nRunner, m_nStep = -1;

        /// <summary>Both figures change step five times a second: a run on the spot.</summary>
        void StepChase()
        {
            int step = (int)(m_fShownFor * 5) % 2;
            if (step == m_nStep) return;
            m_nStep = step;
            var v = Owner.m_view;
            v.m_uiSpriteInterRunner!.spriteName = HouseAdArt.Runner(m_nRunner, step);
            v.m_uiSpriteInterMom!.spriteName = HouseAdArt.Mom(step);
        }

        public void Close()
        {
            Showing = false;
            Owner.m_view.m_goInter!.SetActive(false);
            Log.Info("house interstitial closed");
            Owner.m_view.Mark("advert interstitial closed");
        }
    }

    sealed class Rewarded(HouseAdService owner) : Loadable(owner), IRewardedAd
    {
        public event Action<AdReward>? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public event Action<string>? OnAdFailedToLoad { add { } remove { } }
        public bool Showing { get; private set; }
        float m_fLeft;
        int m_nCountShown;
        bool m_bEarned;
        string[] m_arrCount = [];

        public bool IsLoaded() => Loaded;

        protected override void OnLoaded() => Owner.m_view.Mark("advert video loaded");

        public void Show()
        {
            if (!Loaded || Showing) return;
            Loaded = false;
            Showing = true;
            m_bEarned = false;
            var v = Owner.m_view;
            m_fLeft = v.m_fVideoLength;
            // Every caption of the countdown is made here, so the playing video makes no text.
            int n = (int)MathF.Ceiling(m_fLeft);
            string format = CHouseAdsManager.Text("HouseAdRewardIn");
            // One caption for each whole second from 0 to n: a length of 4.5 gives n = 5 and six
            // entries, indexed directly by the seconds left.
            m_arrCount = new string[n + 1];
            for (int i = 0; i <= n; i++) m_arrCount[i] = string.Format(CultureInfo.InvariantCulture, format, i);
            m_nCountShown = -1;
            int c = Owner.Next(MenuAtlas.Characters), theme = Owner.Next(HouseAdArt.Themes);
            v.m_uiLabelVideoTitle!.text = CLanguageManager.Fill(CHouseAdsManager.Text("HouseAdVideoTitle"),
                CHouseAdsManager.Text("charactername_" + c.ToString("0000", CultureInfo.InvariantCulture)));
            Owner.m_attract.Begin(c, theme);
            v.m_goVideo!.SetActive(true);
            Log.Info($"house video shown: runner {c}, theme {theme}");
            v.Mark("advert video");
        }

        public override void Tick(float dt)
        {
            base.Tick(dt);
            if (!Showing || m_bEarned) return;
            m_fLeft -= dt;
            var v = Owner.m_view;
            // A long frame can overshoot the end: 0.5 left less 2 gives -1.5, rounded up to -1,
            // and Max turns that into index 0.
            int left = Math.Max(0, (int)MathF.Ceiling(m_fLeft));
            if (left != m_nCountShown)
            {
                m_nCountShown = left;
                v.m_uiLabelVideoCount!.text = m_arrCount[Math.Min(left, m_arrCount.Length - 1)];
            }
            if (m_fLeft > 0) return;
            // Set before the event, so a handler that closes the video finds it counted as
            // watched, and the reward cannot be raised twice in one showing.
            m_bEarned = true;
            v.m_uiLabelVideoCount!.text = CHouseAdsManager.Text("HouseAdRewardDone");
            OnUserEarnedReward?.Invoke(new AdReward("coins", 1));
            v.Mark("advert video watched");
        }

        public void Close()
        {
            Showing = false;
            Owner.m_view.m_goVideo!.SetActive(false);
            Log.Info(m_bEarned ? "house video closed after its end" : "house video closed before its end: no reward");
            Owner.m_view.Mark(m_bEarned ? "advert video closed" : "advert video closed early");
            // Raised last, with the video hidden and Showing false, and for an early close as
            // well; only OnUserEarnedReward tells that it was watched to the end.
            OnAdClosed?.Invoke();
        }
    }
}

/// <summary>Short numbers as text without making new strings.</summary>
static class Digits
{
    static readonly string[] s_small = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// 0 to 99 come from the table made once; a negative number becomes huge as uint and is
    /// formatted like one from 100 up.
    /// </summary>
    public static string Of(int n) => (uint)n < 100 ? s_small[n] : n.ToString(CultureInfo.InvariantCulture);
}
