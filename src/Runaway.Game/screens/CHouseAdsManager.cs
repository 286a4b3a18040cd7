using System.Globalization;
using System.Numerics;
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
    public bool m_bVideo;

    public void OnPress(bool pressed) { }
    public void OnClick() => m_cHouseAds!.OnClickClose(m_bVideo);
}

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

    internal int Next(int n)
    {
        m_nSeed ^= m_nSeed << 13; m_nSeed ^= m_nSeed >> 17; m_nSeed ^= m_nSeed << 5;
        return (int)(m_nSeed % (uint)n);
    }

    public void Initialize(string appId) => Log.Info("house adverts ready for " + appId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => m_banner = new Banner(this);
    public IInterstitialAd CreateInterstitial(string adUnitId) => m_inter = new Interstitial(this);
    public IRewardedAd CreateRewarded(string adUnitId) => m_rewarded = new Rewarded(this);

    // Still true in the frame a full-screen advert closed, so its close key opens nothing below.
    public bool IsShowingFullScreen => m_inter is { Showing: true } || m_rewarded is { Showing: true } || m_lClosedFrame == Time.frameCount;

    public void Update(float dt)
    {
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
            Loaded = false;
            m_fLoadIn = Owner.m_view.m_fLoadDelay;
        }

        public virtual void Tick(float dt)
        {
            if (m_fLoadIn < 0) return;
            m_fLoadIn -= dt;
            if (m_fLoadIn > 0 || !HouseAdArt.IsReady) return;
            m_fLoadIn = -1;
            Loaded = true;
            OnLoaded();
        }

        protected virtual void OnLoaded() { }
    }

    sealed class Banner(HouseAdService owner) : Loadable(owner), IBannerView
    {
        public event Action? OnAdLoaded;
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
            if (!Loaded) return;
            m_fShownFor += dt;
            if (m_fShownFor >= Owner.m_view.m_fBannerTurn) Turn();
        }

        static readonly string[] s_bannerKeys = ["HouseAdBanner_000", "HouseAdBanner_001", "HouseAdBanner_002"];

        // Our modes, our runners, the draw: one after the other.
        void Turn()
        {
            m_fShownFor = 0;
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
            Loaded = false;
            Showing = true;
            m_fShownFor = 0;
            m_nCountShown = -1;
            var v = Owner.m_view;
            int c = Owner.Next(MenuAtlas.Characters);
            v.m_uiSpriteInterPicture!.spriteName = MenuAtlas.Portrait(c);
            m_nRunner = c;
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
            int left = Math.Max(0, (int)MathF.Ceiling(m_fLeft));
            if (left != m_nCountShown)
            {
                m_nCountShown = left;
                v.m_uiLabelVideoCount!.text = m_arrCount[Math.Min(left, m_arrCount.Length - 1)];
            }
            if (m_fLeft > 0) return;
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
            OnAdClosed?.Invoke();
        }
    }
}

/// <summary>Short numbers as text without making new strings.</summary>
static class Digits
{
    static readonly string[] s_small = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    public static string Of(int n) => (uint)n < 100 ? s_small[n] : n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The video's picture: the runner comes toward us down the road while the rows slide away to
/// the horizon, cars cross the lanes, the roadside passes, and Mom follows. Widgets are made
/// once; each frame only moves and sizes them.
/// </summary>
sealed class AttractRun
{
    const int Rows = 18, Props = 8, Cars = 3;
    const float Near = 1.4f, Horizon = 170f, Drop = 620f, HalfRoad = 430f, Speed = 2.2f;
    // Which rows are lanes: a few safe strips between runs of one to three lanes.
    static readonly bool[] s_lanes = [false, true, true, false, true, false, false, true, true, true, false, true, false];

    readonly CHouseAdsManager m_view;
    readonly UIRectangle[] m_rows = new UIRectangle[Rows];
    readonly UISprite[] m_props = new UISprite[Props];
    readonly UISprite[] m_cars = new UISprite[Cars];
    readonly float[] m_carX = new float[Cars], m_carDir = new float[Cars];
    readonly int[] m_carRow = new int[Cars];
    readonly string[] m_runnerSteps = new string[2], m_momSteps = [HouseAdArt.Mom(0), HouseAdArt.Mom(1)];
    static readonly Color Haze = Color.FromHex("#DDEBF5");
    static readonly Color[] s_carColors = [Color.FromHex("#E8473E"), Color.FromHex("#2F86E0"), Color.FromHex("#FFC14D"), Color.FromHex("#34A83A"), Color.FromHex("#8A4FD1")];

    int m_nTheme;
    float m_fRun, m_fTime;
    bool m_bMade;

    public AttractRun(CHouseAdsManager view) { m_view = view; }

    UISprite Sprite(string name, string sprite, int depth)
    {
        var go = m_view.gameObject.scene.CreateObject(name, m_view.m_trStage);
        var s = go.AddComponent<UISprite>();
        s.atlas = HouseAdArt.Name; s.spriteName = sprite; s.depth = depth;
        return s;
    }

    void Make()
    {
        if (m_bMade) return;
        m_bMade = true;
        var scene = m_view.gameObject.scene;
        for (int i = 0; i < Rows; i++)
        {
            var go = scene.CreateObject("Row" + i.ToString(CultureInfo.InvariantCulture), m_view.m_trStage);
            m_rows[i] = go.AddComponent<UIRectangle>();
            m_rows[i].depth = 2;
        }
        for (int i = 0; i < Props; i++) m_props[i] = Sprite("Prop" + i.ToString(CultureInfo.InvariantCulture), HouseAdArt.Prop(0), 10);
        for (int i = 0; i < Cars; i++) m_cars[i] = Sprite("Car" + i.ToString(CultureInfo.InvariantCulture), "ad_car", 10);
        m_uiSpriteMomShadow = Sprite("MomShadow", "ad_shadow", 9);
        m_uiSpriteMom = Sprite("Mom", HouseAdArt.Mom(0), 10);
        m_uiSpriteRunnerShadow = Sprite("RunnerShadow", "ad_shadow", 9);
        m_uiSpriteRunner = Sprite("Runner", HouseAdArt.Runner(0, 0), 10);
    }

    // Made with the rest on first use.
    UISprite? m_uiSpriteMomShadow, m_uiSpriteMom, m_uiSpriteRunnerShadow, m_uiSpriteRunner;

    public void Begin(int character, int theme)
    {
        Make();
        m_nTheme = theme;
        m_fRun = 0; m_fTime = 0;
        m_runnerSteps[0] = HouseAdArt.Runner(character, 0);
        m_runnerSteps[1] = HouseAdArt.Runner(character, 1);
        m_view.m_uiSpriteSky!.atlas = HouseAdArt.Name;
        m_view.m_uiSpriteSky.spriteName = HouseAdArt.Sky(theme);
        for (int i = 0; i < Props; i++) m_props[i].spriteName = HouseAdArt.Prop(theme);
        for (int i = 0; i < Cars; i++) PlaceCar(i, 3 + i * 4);
        Step(0);
    }

    static float DepthOf(float ahead) => Near + ahead;
    static float YOf(float depth) => Horizon - Drop * Near / depth;
    static float ScaleOf(float depth) => Near / depth;

    void PlaceCar(int i, int rowAhead)
    {
        // A lane row at or beyond rowAhead rows from the runner's start.
        int world = (int)m_fRun + rowAhead;
        while (!s_lanes[world % s_lanes.Length]) world++;
        m_carRow[i] = world;
        m_carDir[i] = (world & 1) == 0 ? 1 : -1;
        m_carX[i] = -m_carDir[i] * (300 + 80 * i);
        m_cars[i].color = s_carColors[world % s_carColors.Length];
        m_cars[i].flipX = m_carDir[i] < 0;
    }

    public void Step(float dt)
    {
        m_fTime += dt;
        m_fRun += dt * Speed;
        float frac = m_fRun - MathF.Floor(m_fRun);
        int first = (int)MathF.Floor(m_fRun);
        var safe = HouseAdArt.Safe[m_nTheme];
        var lane = HouseAdArt.Lane[m_nTheme];

        // Rows recede: row k of the world lies k - run rows ahead of the camera's near edge.
        for (int i = 0; i < Rows; i++)
        {
            float a = DepthOf(i - frac), b = a + 1;
            var r = m_rows[i];
            if (a < Near * 0.6f) a = Near * 0.6f;
            float y0 = YOf(a), y1 = YOf(b);
            // A row crosses the whole road, from edge to edge of the picture.
            r.width = UiViewport.LayerWidth + 40;
            r.height = y1 - y0 + 1;
            r.transform.localPosition = new Vector3(0, (y0 + y1) * 0.5f, 0);
            bool isLane = s_lanes[(first + i) % s_lanes.Length];
            var c = isLane ? lane : safe;
            // Far rows fade into the sky's haze.
            float haze = Math.Clamp((b - 6) / 14f, 0, 0.6f);
            r.color = Color.Lerp(c, Haze, haze);
        }

        for (int i = 0; i < Props; i++)
        {
            int k = i / 2;
            float ahead = k * 2.5f - (m_fRun * 1f % 2.5f) + 0.3f;
            float d = DepthOf(ahead);
            float s = ScaleOf(d);
            var p = m_props[i];
            p.width = 96 * s * 1.6f; p.height = 128 * s * 1.6f;
            float side = (i & 1) == 0 ? -1 : 1;
            p.transform.localPosition = new Vector3(side * (HalfRoad * s + 70 * s), YOf(d + 0.5f) + p.height * 0.5f, 0);
            p.depth = 40 - (int)(d * 2);
        }

        for (int i = 0; i < Cars; i++)
        {
            float ahead = m_carRow[i] - m_fRun;
            if (ahead > Rows - 1) ahead = Rows - 1;
            float d = DepthOf(ahead + 0.5f), s = ScaleOf(d);
            m_carX[i] += m_carDir[i] * 260 * dt;
            if (MathF.Abs(m_carX[i]) > 420) m_carX[i] = -m_carDir[i] * 420;
            var car = m_cars[i];
            car.width = 160 * s * 1.4f; car.height = 80 * s * 1.4f;
            car.transform.localPosition = new Vector3(m_carX[i] * s * 1.6f, YOf(d) + car.height * 0.4f, 0);
            car.depth = 40 - (int)(d * 2);
            if (ahead < -0.6f) PlaceCar(i, Rows - 4);
        }

        int step = (int)(m_fTime * 7) & 1;
        // The runner keeps just ahead of the camera, bobbing with each step.
        float rd = 2.2f, rs = ScaleOf(rd);
        float bob = MathF.Abs(MathF.Sin(m_fTime * 22)) * 10;
        var runner = m_uiSpriteRunner!;
        runner.spriteName = m_runnerSteps[step];
        runner.width = 96 * rs * 2.4f; runner.height = 128 * rs * 2.4f;
        runner.transform.localPosition = new Vector3(MathF.Sin(m_fTime * 0.9f) * 40, YOf(rd) + runner.height * 0.5f + bob, 0);
        runner.depth = 40 - (int)(rd * 2);
        var rsh = m_uiSpriteRunnerShadow!;
        rsh.width = 64 * rs * 2.4f; rsh.height = 24 * rs * 2.4f;
        rsh.transform.localPosition = new Vector3(runner.transform.localPosition.X, YOf(rd) + 4, 0);
        rsh.depth = runner.depth - 1;

        // Mom gains and loses ground behind.
        float md = 5.2f + MathF.Sin(m_fTime * 0.6f) * 1.6f, ms = ScaleOf(md);
        var mom = m_uiSpriteMom!;
        mom.spriteName = m_momSteps[step ^ 1];
        mom.width = 112 * ms * 2.4f; mom.height = 160 * ms * 2.4f;
        mom.transform.localPosition = new Vector3(MathF.Sin(m_fTime * 0.7f + 1) * 60 * ms, YOf(md) + mom.height * 0.5f + bob * ms, 0);
        mom.depth = 40 - (int)(md * 2);
        var msh = m_uiSpriteMomShadow!;
        msh.width = 64 * ms * 2.4f; msh.height = 24 * ms * 2.4f;
        msh.transform.localPosition = new Vector3(mom.transform.localPosition.X, YOf(md) + 3, 0);
        msh.depth = mom.depth - 1;
    }
}
