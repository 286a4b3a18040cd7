using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The result screen: the run's score and the best of its mode, a cartoon of how it ended, a
/// tip, the free gift and then the video button with its cooldown, the play count with what
/// hangs on it (interstitial, review request, achievements), and the newspaper page. The gift and
/// the video are in CUIGameOverManager.Gift.cs, the newspaper in CUIGameOverManager.Newspaper.cs.
/// </summary>
public sealed partial class CUIGameOverManager : Component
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
}
