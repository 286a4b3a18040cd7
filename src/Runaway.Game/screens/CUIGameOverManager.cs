using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The result screen: the run's score and the best of its mode, a cartoon of how it ended, a
/// tip, the free gift and then the video button with its cooldown, the play count with what
/// hangs on it (interstitial, review request, achievements), and the newspaper page.
/// </summary>
public sealed class CUIGameOverManager : Component
{
    public UILabel m_uiScore = null!, m_uiBest = null!, m_uiCoin = null!;
    public GameObject m_goTipMain = null!;
    public UILabel m_uiTipMain = null!;
    public GameObject m_goTipBubble = null!;
    public GameObject m_goBtnAds = null!;
    public UILabel m_uiLabelAds = null!;
    public UILabel m_uiLabelGacha = null!;
    public GameObject m_goButtons = null!, m_goScores = null!, m_goMsg = null!;
    public GameObject m_goPain = null!;
    public UISprite m_uiSpritePain = null!;
    public GameObject m_goPunishment = null!;
    public UISprite m_uiSpritePunishment = null!;
    public GameObject?[] m_goTipReward = new GameObject?[2];
    public GameObject m_goNewspaper = null!;
    public UITexture m_uiTexCapture = null!;
    public UILabel?[] m_uiLabelNewspager = new UILabel?[5];
    public UISprite m_uiSpriteNewspaper = null!, m_uiSpriteNewspaperAds = null!;
    public UILabel m_uiLabelCoin = null!;
    public UISprite m_uiSpriteCoin = null!;
    /// <summary>The retry button, pressed by Enter on the desktop.</summary>
    public CCommonBtnManager m_cBtnRetry = null!;
    /// <summary>The notice that the shared page was saved as a picture, with the folder's path
    /// and a button that opens the folder.</summary>
    public GameObject m_goShareSaved = null!;
    public UILabel m_uiLabelShareSaved = null!;
    public GameObject m_goBtnOpenPictures = null!;
    /// <summary>The new best's ribbon over the score, and its two stars.</summary>
    public GameObject m_goNewBest = null!;
    public UISprite?[] m_uiSpriteNewBestStar = new UISprite?[2];

    public bool m_bInitNewspaper;
    public float m_fBoundingTime = 0.2f;
    public int m_nBoundingDirection;
    public Picture? m_texFinish;

    /// <summary>Interstitials asked for and the last play-count achievement reported; the advert
    /// and games services take these over when they come.</summary>
    public int m_nInterAdRequests;
    public int m_nLastPlayAchievement = -1;

    static readonly Vector3 Parked = new(9999, 9999, 9999);
    static readonly Vector3 BubbleAt = new(-140, -210, 0);
    const float TipScaleHigh = 1.05f, TipScaleLow = 0.95f;

    readonly WaitForSeconds m_waitSecond = new(1f), m_waitShare = new(2f);

    // The coin count-up after a payment.
    bool m_bCounting;
    float m_fCountTime;
    int m_nCountFrom, m_nCountAdd, m_nCountShown = -1;

    bool m_bSharing;
    Vector3 m_vecLabelCoin, m_vecSpriteCoin;

    static string Digits(int n, string format) => n.ToString(format, CultureInfo.InvariantCulture);
    static string Text(string key) => CLanguageManager.GetLanguage(key);

    CGamePlayManager? GamePlay => gameObject.scene.FindWithTag(GameTags.GamePlay)?.GetComponent<CGamePlayManager>();
    CPopupManager? Popups => gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>();

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.ResultWatchAds, this, _ => OnClickWatchAds());
        a.Register(ButtonAction.ResultShare, this, OnClickShare);
        a.Register(ButtonAction.ResultOpenPictures, this, _ => OpenPictures());
        a.Register(ButtonAction.ResultHideSaved, this, _ => HideShareSaved());
        m_goShareSaved.SetActive(false);
        m_goNewspaper.SetActive(false);
        transform.localPosition = Vector3.Zero;
    }

    // The language is known once the loaders have run, so the fonts are given here.
    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font != null)
        {
            foreach (var l in new[] { m_uiTipMain, m_uiLabelAds, m_uiLabelGacha })
                l.font = font;
            foreach (var l in m_uiLabelNewspager)
                if (l != null) l.font = font;
            m_uiLabelShareSaved.font = font;
        }
    }

    // ---- opening -----------------------------------------------------------------------------

    /// <summary>The scene switch opens the screen: the run's best is settled at once, the rest
    /// follows the snapshot of the finished run.</summary>
    public void ShowDisplay(bool bFlag)
    {
        // The run is settled here: a replay watched from this screen plays another run through
        // the same figures, and the screen it comes back to is still this run's.
        m_nRunScore = CRunInfo.GetScore();
        m_nRunEndType = CRunInfo.GetGameOverType();
        m_nRunCharacter = GamePlay?.GetPlayCharacterIdx() ?? 0;
        m_bSettled = false;
        // A new best of its mode goes to that mode's board, which then shows the new ranks.
        m_bNewBest = UpdateBestScore();
        if (m_bNewBest) Social?.ReportBestScore(CUserInfo.GetGameLevel(), m_nRunScore);
        HideNewBest();
        CountRun();
        StopCoroutine("ShowDisplay");
        EndShare();
        StartCoroutine("ShowDisplay", ShowDisplayProcess());
    }

    int m_nRunScore, m_nRunEndType, m_nRunCharacter;
    bool m_bNewBest, m_bSettled;

    /// <summary>The run shown set a new best of its mode.</summary>
    public bool IsNewBest => m_bNewBest;

    /// <summary>Back from a replay watched from here: the screen as it was left, with its gift
    /// and buttons; nothing is counted, paid or asked again.</summary>
    public void ShowAgain()
    {
        transform.localPosition = Vector3.Zero;
        if (!m_bSettled)
        {
            // Left before it had filled in: it fills in now, as it would have.
            StopCoroutine("ShowDisplay");
            StartCoroutine("ShowDisplay", ShowDisplayProcess());
            return;
        }
        m_goButtons.SetActive(true);
        m_goMsg.SetActive(true);
        m_goScores.SetActive(true);
        ShowGameOverCartoon();
        if (!m_bCounting) SetCoinLabel(CSystemConfig.GetCoin());
        // The cooldown's countdown stopped with the screen.
        UpdateWatchAds();
        if (m_bNewBest) ShowNewBest();
        CShownMarks.Of(gameObject.scene)?.Mark("result");
    }

    /// <summary>The score of the run just ended replaces its mode's best when it is higher;
    /// each mode keeps its own. Saved at once by the setters.</summary>
    /// <summary>True when the run set a new best of its mode.</summary>
    public static bool UpdateBestScore()
    {
        int level = CUserInfo.GetGameLevel(), score = CRunInfo.GetScore();
        bool best = GameLevel.IsPlayMode(level) && score > GameLevel.GetBestScore(level);
        GameLevel.UpdateBestScore(level, score);
        return best;
    }

    IEnumerator ShowDisplayProcess()
    {
        m_goButtons.SetActive(false);
        m_goMsg.SetActive(false);
        m_goScores.SetActive(false);
        HideGameOverCartoon();
        foreach (var go in m_goTipReward) go?.SetActive(false);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        m_texFinish = gameObject.scene.engine.CopyScreenLayer(SnapshotLayerRect) ?? m_texFinish;
        yield return m_waitSecond;
        SettingGameOver();
        m_bSettled = true;
        if (m_bNewBest) ShowNewBest();
        CShownMarks.Of(gameObject.scene)?.Mark("result");
    }

    /// <summary>The part of the layer that holds the runner at the end of a run (layer units).</summary>
    public static readonly RectF SnapshotLayerRect = new(-250, -385, 300, 400);

    int m_nRunTotal;

    /// <summary>
    /// Counts the finished run and feeds its achievement counters the moment it ends, not after
    /// the screen's wait: a game closed during the wait keeps everything the run earned.
    /// </summary>
    void CountRun()
    {
        m_nRunTotal = CSystemConfig.AddTotalPlayCnt();
        int score = CRunInfo.GetScore();
        switch (CUserInfo.GetGameLevel())
        {
            case GameLevel.Easy:
                CAchievementsInfo.AddAchievementValue(0, 1);
                CAchievementsInfo.AddAchievementValue(1, score);
                break;
            case GameLevel.Normal:
                CAchievementsInfo.AddAchievementValue(2, 1);
                CAchievementsInfo.AddAchievementValue(3, score);
                break;
        }
    }

    public void SettingGameOver()
    {
        if (Rand.Range(0, 5) == 0 || Config.IsIndia()) ShowInterAd();
        int total = m_nRunTotal;

        m_goButtons.SetActive(true);
        m_goMsg.SetActive(true);
        m_goScores.SetActive(true);
        ShowGameOverCartoon();

        m_uiScore.text = Digits(m_nRunScore, "0");
        int level = CUserInfo.GetGameLevel();
        if (GameLevel.IsPlayMode(level)) m_uiBest.text = Digits(GameLevel.GetBestScore(level), "0");
        if (!m_bCounting) SetCoinLabel(CSystemConfig.GetCoin());

        DisplayTip();
        UpdateWatchAds();

        m_uiLabelGacha.text = Text("Btn_Gacha");
        transform.localPosition = Vector3.Zero;

        if (IsReviewDue())
            gameObject.scene.FindWithTag(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>()?.Show(0);

        int achievement = PlayCountAchievement(total);
        if (achievement >= 0) ReportAchievement(achievement);
    }

    /// <summary>Every 14th run of a launch asks for a review until it has been answered.</summary>
    public static bool IsReviewDue() => CUserInfo.GetReviewStat() == 0 && CSystemConfig.GetTodayPlayCnt() % 14 == 0;

    /// <summary>The games-service achievement of a total play count: 6 from 1000 runs, 5 from 100, 4 from 10, else none (−1).</summary>
    public static int PlayCountAchievement(int nTotalPlayCnt) =>
        nTotalPlayCnt >= 1000 ? 6 : nTotalPlayCnt >= 100 ? 5 : nTotalPlayCnt >= 10 ? 4 : -1;

    void ShowInterAd()
    {
        m_nInterAdRequests++;
        Ads?.ShowInterAd();
    }

    CAdsManager? Ads => gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CAdsManager>();

    void ReportAchievement(int nIndex)
    {
        m_nLastPlayAchievement = nIndex;
        Social?.ReportAchievement(nIndex, 0);
    }

    CSocialManager? Social => gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CSocialManager>();

    // ---- new best ----------------------------------------------------------------------------

    float m_fNewBestTime = -1;

    void ShowNewBest()
    {
        m_goNewBest.SetActive(true);
        m_fNewBestTime = 0;
        StepNewBest(0);
    }

    void HideNewBest()
    {
        m_goNewBest.SetActive(false);
        m_fNewBestTime = -1;
    }

    /// <summary>Pops in past its size and settles, then breathes; the stars turn slowly.</summary>
    void StepNewBest(float dt)
    {
        if (m_fNewBestTime < 0) return;
        float t = m_fNewBestTime += dt;
        const float Pop = 0.35f;
        float s = t < Pop ? 1.25f * MathF.Sin(t / Pop * MathF.PI * 0.5f) : 1.25f - 0.25f * MathF.Min(1, (t - Pop) / 0.15f);
        if (t >= Pop + 0.15f) s = 1 + 0.04f * MathF.Sin((t - Pop - 0.15f) * 4f);
        m_goNewBest.transform.localScale = new Vector3(s, s, 1);
        for (int i = 0; i < m_uiSpriteNewBestStar.Length; i++)
            if (m_uiSpriteNewBestStar[i] is { } star) star.rotation = (i == 0 ? 1 : -1) * t * 40f;
    }

    // ---- cartoon and tip ---------------------------------------------------------------------

    public void ShowGameOverCartoon()
    {
        int c = m_nRunCharacter;
        bool car = m_nRunEndType == 1;
        m_goPain.SetActive(car);
        m_goPunishment.SetActive(!car);
        var sprite = car ? m_uiSpritePain : m_uiSpritePunishment;
        sprite.spriteName = "Character" + Digits(c, "00") + (car ? "_pain" : "_punishment");
    }

    public void HideGameOverCartoon()
    {
        m_goPain.SetActive(false);
        m_goPunishment.SetActive(false);
    }

    public void DisplayTip()
    {
        if (CUserInfo.GetGameOverTipStep() == 0)
        {
            m_goTipBubble.SetActive(true);
            m_goTipBubble.transform.localPosition = BubbleAt;
            m_goTipMain.SetActive(false);
            return;
        }
        m_goTipBubble.SetActive(false);
        m_goTipMain.SetActive(true);
        // The first tip sends Easy players on to Normal, so only Easy draws it.
        int n = CUserInfo.GetGameLevel() == GameLevel.Easy ? Rand.Range(0, 3) : Rand.Range(1, 3);
        m_uiTipMain.text = Text("Tip_main_" + Digits(n, "000"));
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        float s = m_goTipMain.transform.localScale.X + (m_nBoundingDirection == 0 ? dt : -dt) * m_fBoundingTime;
        var scale = new Vector3(s, s, s);
        m_goTipMain.transform.localScale = scale;
        if (m_goTipBubble.activeSelf) m_goTipBubble.transform.localScale = scale;
        StepNewBest(dt);
        if (s >= TipScaleHigh) m_nBoundingDirection = 1;
        else if (s <= TipScaleLow) m_nBoundingDirection = 0;

        if (m_bCounting)
        {
            m_fCountTime += dt;
            if (m_fCountTime > 2f)
            {
                m_bCounting = false;
                SetCoinLabel(m_nCountFrom + m_nCountAdd);
                CShownMarks.Of(gameObject.scene)?.Mark("coins counted");
            }
            else SetCoinLabel(m_nCountFrom + (int)(m_fCountTime * 0.5f * m_nCountAdd));
        }
        // Coins spent or won in a popup over the screen (the draw) show once it closes.
        else if (m_goScores is { activeSelf: true }) SetCoinLabel(CSystemConfig.GetCoin());

        if (Input.GetKeyDown(Key.Enter) && CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER) PressRetry();
    }

    void PressRetry()
    {
        if (OnScreenKeyboard.active || m_bSharing || m_goButtons is null || !m_goButtons.activeInHierarchy) return;
        if (CAdsManager.IsCovering(gameObject.scene)) return;
        if (Popups is { } p && p.GetActive() != 0) return;
        if (gameObject.scene.FindWithTag(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>()?.IsActive() == true) return;
        if (m_cBtnRetry.gameObject.activeInHierarchy) m_cBtnRetry.OnClick();
    }

    void SetCoinLabel(int n)
    {
        // Rewritten only when the figure changes: no new text while the screen idles.
        if (n == m_nCountShown) return;
        m_nCountShown = n;
        m_uiCoin.text = Digits(n, "0");
    }

    // ---- gift and video ----------------------------------------------------------------------

    public void UpdateWatchAds()
    {
        if (CUserInfo.GetNextAdsTime() >= Clock.UtcNowTicks)
        {
            // One countdown is enough: every one of them would write the same caption.
            StopCoroutine("RemainAdsTime");
            StartCoroutine("RemainAdsTime", RemainAdsTime());
            return;
        }
        string key;
        int amount;
        if (!CUserInfo.IsFreeGift())
        {
            key = "Btn_Ads_000";
            amount = Config.GetAdsPrice(true);
        }
        else
        {
            key = "Btn_Ads_001";
            amount = Config.GetAdsPrice(CUserInfo.GetResultAdsCnt() % 5 == 4);
        }
        if (m_goBtnAds.activeSelf)
            m_uiLabelAds.text = Text(key) + Digits(amount, "0") + "\n" + Text("AdsCoinUnit");
    }

    IEnumerator RemainAdsTime()
    {
        while (true)
        {
            long remain = CUserInfo.GetNextAdsTime() - Clock.UtcNowTicks;
            if (remain < 0)
            {
                UpdateWatchAds();
                yield break;
            }
            long seconds = remain / TimeSpan.TicksPerSecond;
            if (m_goBtnAds.activeSelf)
                m_uiLabelAds.text = Text("Btn_Ads_002") + Digits((int)(seconds / 60 % 60), "00") + " : " + Digits((int)(seconds % 60), "00");
            yield return m_waitSecond;
        }
    }

    public void OnClickWatchAds()
    {
        if (CUserInfo.IsFreeGift())
        {
            if (Clock.UtcNowTicks < CUserInfo.GetNextAdsTime()) return;
            Ads?.WatchVideoAds(CAdsManager.AdsTypeCoins);
            return;
        }
        CUserInfo.SetFreeGift(true);
        AddCoin(Config.GetAdsPrice(true));
        CUserInfo.AddGameOverTipStep();
        UpdateWatchAds();
    }

    public void AddCoin(int nCoin)
    {
        // A count-up still running finishes at once: its coins are already in the balance.
        m_nCountFrom = CSystemConfig.GetCoin();
        m_nCountAdd = nCoin;
        m_fCountTime = 0;
        m_bCounting = true;
        CSystemConfig.AddCoin(nCoin);
        var sounds = gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>();
        sounds?.PlayFX(sounds.m_asManyCoins);
        SetCoinLabel(m_nCountFrom);
        if (CUserInfo.GetResultAdsCnt() > 0) CUserInfo.AddNextAdsTime();
        UpdateWatchAds();
    }

    // ---- newspaper ---------------------------------------------------------------------------

    public void OnClickShare(int nShareType)
    {
        // A second press while the page is up would only start the page over.
        if (m_bSharing) return;
        HideShareSaved();
        m_goButtons.SetActive(false);
        m_goMsg.SetActive(false);
        m_goScores.SetActive(false);
        HideGameOverCartoon();
        m_goNewspaper.SetActive(true);
        if (!m_bInitNewspaper) SetNewspaper();
        m_bSharing = true;
        m_vecLabelCoin = m_uiLabelCoin.transform.localPosition; m_uiLabelCoin.transform.localPosition = Parked;
        m_vecSpriteCoin = m_uiSpriteCoin.transform.localPosition; m_uiSpriteCoin.transform.localPosition = Parked;
        StartCoroutine("ShareDisplay", ShareDisplay());
    }

    IEnumerator ShareDisplay()
    {
        // The layer draws widget boxes upright, so the page is shown straight, not turned.
        m_goNewspaper.transform.localPosition = new Vector3(20, 100, 0);
        m_goNewspaper.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        yield return Wait.EndOfFrame;
        // On the desktop the share is a picture of the page just drawn.
        string? saved = SaveSharedPicture();
        yield return m_waitShare;
        EndShare();
        m_goButtons.SetActive(true);
        m_goMsg.SetActive(true);
        m_goScores.SetActive(true);
        ShowGameOverCartoon();
        ShowShareSaved(saved);
    }

    /// <summary>The newspaper page as it stands while shared (layer units).</summary>
    public static readonly RectF NewspaperLayerRect = new(20 - 210, 100 - 280, 420, 560);

    string? SaveSharedPicture()
    {
        var pic = gameObject.scene.engine.CopyScreenLayer(NewspaperLayerRect);
        if (pic is null) return null;
        string name = "runaway-" + Clock.UtcNow.ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".png";
        return Platform.SavePicture(pic, name);
    }

    void ShowShareSaved(string? path)
    {
        if (m_goShareSaved is null) return;
        m_goShareSaved.SetActive(true);
        m_goBtnOpenPictures.SetActive(path != null);
        m_uiLabelShareSaved.text = path is null ? Text("ShareSaveFailed")
            : string.Format(CultureInfo.InvariantCulture, Text("SharePictureSaved"), BreakPath(Platform.PictureFolder));
        CShownMarks.Of(gameObject.scene)?.Mark("share saved");
    }

    public void HideShareSaved() => m_goShareSaved.SetActive(false);

    /// <summary>The pictures' folder in the file manager; where there is none to open it, its path to open by hand.</summary>
    void OpenPictures()
    {
        if (!Platform.OpenPictureFolder()) CUIToastManager.CouldNotOpen(gameObject.scene, Platform.PictureFolder);
    }

    /// <summary>A long folder path broken after its separators, so it fits the notice.</summary>
    public static string BreakPath(string path, int width = 34) => CUIToastManager.BreakAddress(path, width);

    /// <summary>Puts the coin display back and takes the page away, also when the screen is
    /// left or opened again while the page is up.</summary>
    void EndShare()
    {
        StopCoroutine("ShareDisplay");
        if (!m_bSharing) return;
        m_bSharing = false;
        m_uiLabelCoin.transform.localPosition = m_vecLabelCoin;
        m_uiSpriteCoin.transform.localPosition = m_vecSpriteCoin;
        m_goNewspaper.SetActive(false);
    }

    public override void OnDisable()
    {
        EndShare();
        HideShareSaved();
    }

    public void SetNewspaper()
    {
        int c = m_nRunCharacter;
        string nnnn = Digits(c, "0000");
        m_uiTexCapture.picture = m_texFinish;
        m_uiSpriteNewspaper.spriteName = "sprite_cutin_" + nnnn;
        string name = Text("charactername_" + nnnn);
        SetLine(0, CLanguageManager.Fill(Text("NewspaperHeadline"), name));
        SetLine(1, Digits(m_nRunScore, "0") + Text("Newspaper_000"));
        SetLine(2, Text("Newspaper_001"));
        SetLine(3, Text("Newspaper_002") + name);
        SetLine(4, Text("ModeTitle" + Digits(CUserInfo.GetGameLevel(), "00")));
        m_uiSpriteNewspaperAds.spriteName = CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN ? "sprite_newspager_ads_kr" : "sprite_newspager_ads";
        m_bInitNewspaper = true;
    }

    void SetLine(int i, string s)
    {
        if (m_uiLabelNewspager[i] is { } l) l.text = s;
    }

    /// <summary>The share reward, once per channel.</summary>
    public void FinishShare(int nShareType)
    {
        if (nShareType is not (0 or 1) || CUserInfo.IsRewardPost(nShareType)) return;
        CUserInfo.SetRewardPost(nShareType, true);
        AddCoin(100);
    }
}
