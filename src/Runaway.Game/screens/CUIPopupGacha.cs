using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The character draw: 100 coins open a gift box that shakes, flies up and fades away to show
/// one of the 24 characters besides the starting one. A locked one is unlocked and marked new;
/// one already owned raises its draw count and opens the level-up popup.
/// </summary>
public sealed class CUIPopupGacha : Component
{
    public const int GachaPrice = 100;
    public const string DrawRoutine = "GachaProcess";
    public static readonly Vector3 BoxHome = new(0, 60, 0);

    public GameObject m_goSpeechBubble = null!;
    public UILabel m_uiLabelSpeech = null!;
    public UISprite m_uiSpriteCharacter = null!;
    /// <summary>The portrait's own background, shown and hidden with it.</summary>
    public UISprite m_uiSpriteCharacterBG = null!;
    public UILabel m_uiLabelName = null!;
    public GameObject m_goBtnGacha = null!;
    public GameObject m_goBtnPlay = null!;
    public GameObject m_goTxtNew = null!;
    /// <summary>0 the box that shakes and flies up, 1 the light behind it that fades out.</summary>
    public UISprite[] m_uiSpriteGiftBox = new UISprite[2];
    public GameObject m_goBtnClose = null!;
    public UILabel m_uiLabelCoin = null!;
    public CCommonUIManager m_cCommonUIManager = null!;
    public CPopupManager m_cPopupManager = null!;
    public CScenesManager m_cScenesManager = null!;
    public CSoundsManager m_cSoundsManager = null!;
    public CFontsManager m_cFontsManager = null!;
    public GameObject m_goPopupLevelUp = null!;

    /// <summary>The last drawn character.</summary>
    public int m_nCharacterIdx;

    bool m_bDrawing;
    int m_nShownCoin = int.MinValue;
    bool m_bCounting;
    float m_fCountTime;
    int m_nCountFrom, m_nCountAdd;

    /// <summary>True from the paid click to the reveal: the popup takes no second draw and the back key waits.</summary>
    public bool IsDrawing => m_bDrawing;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.GachaDraw, this, _ => OnClickGacha());
        a.Register(ButtonAction.GachaPlay, this, _ => OnClickPlay());
    }

    public override void OnDisable()
    {
        // Closed part-way (its routine stops with it): what was drawn is saved already, so only
        // the music and the counting are left to put right.
        if (m_bDrawing)
        {
            m_bDrawing = false;
            m_cSoundsManager.PlayBGM();
        }
        m_bCounting = false;
    }

    public override void Update()
    {
        if (m_bCounting)
        {
            m_fCountTime += Time.deltaTime;
            if (m_fCountTime > 2f)
            {
                m_bCounting = false;
                SetCoinLabel(m_nCountFrom + m_nCountAdd);
                CShownMarks.Of(gameObject.scene)?.Mark("draw coins counted");
            }
            else SetCoinLabel(m_nCountFrom + (int)(m_fCountTime * 0.5f * m_nCountAdd));
        }
        else SetCoinLabel(CSystemConfig.GetCoin());
    }

    void SetCoinLabel(int n)
    {
        // Rewritten only when the figure changes, so an idle popup makes no new text.
        if (n == m_nShownCoin) return;
        m_nShownCoin = n;
        m_uiLabelCoin.text = n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts the popup's coin label from <paramref name="nFrom"/> up by <paramref name="nAdd"/> over two seconds.</summary>
    public void CountUpCoin(int nFrom, int nAdd)
    {
        m_nCountFrom = nFrom;
        m_nCountAdd = nAdd;
        m_fCountTime = 0;
        m_bCounting = true;
        SetCoinLabel(nFrom);
        m_cSoundsManager.PlayManyCoins();
    }

    bool LevelUpOpen => m_goPopupLevelUp.activeSelf;

    /// <summary>The draw and play buttons side by side, or the one shown in the middle.</summary>
    void LayoutButtons()
    {
        bool both = m_goBtnGacha.activeSelf && m_goBtnPlay.activeSelf;
        var g = m_goBtnGacha.transform.localPosition;
        var p = m_goBtnPlay.transform.localPosition;
        m_goBtnGacha.transform.localPosition = new Vector3(both ? -ButtonSpread : 0, g.Y, g.Z);
        m_goBtnPlay.transform.localPosition = new Vector3(both ? ButtonSpread : 0, p.Y, p.Z);
    }

    const float ButtonSpread = 130;

    /// <summary>Back to the closed box; the draw button too unless <paramref name="bOnlyUpdate"/>.</summary>
    public void Show(bool bOnlyUpdate)
    {
        var font = m_cFontsManager.GetLocalizingFont();
        m_uiLabelName.font = font;
        m_uiLabelSpeech.font = font;
        m_goBtnPlay.SetActive(false);
        m_goSpeechBubble.SetActive(false);
        m_goTxtNew.SetActive(false);
        if (!bOnlyUpdate)
        {
            m_goBtnGacha.SetActive(true);
            m_goBtnClose.SetActive(true);
        }
        m_uiSpriteCharacter.alpha = 0;
        m_uiSpriteCharacterBG.alpha = 0;
        LayoutButtons();
        m_uiSpriteGiftBox[0].transform.localPosition = BoxHome;
        m_uiSpriteGiftBox[1].alpha = 1;
        m_uiLabelName.text = "";
        SetCoinLabel(CSystemConfig.GetCoin());
    }

    /// <summary>
    /// Pays and draws. The coins, the unlock or the raised draw count are saved as one group
    /// before the box starts to shake, so a process killed at any point keeps both or neither.
    /// A second click while a draw runs, or while the level-up popup is up, does nothing.
    /// </summary>
    public void OnClickGacha()
    {
        if (m_bDrawing || !gameObject.activeInHierarchy || LevelUpOpen) return;
        Show(true);

        int n;
        bool bNew;
        using (SecurityPlayerPrefs.Together())
        {
            if (!m_cCommonUIManager.UseCoin(GachaPrice))
            {
                CUIToastManager.NotEnoughCoins(gameObject.scene, GachaPrice);
                return;
            }
            n = Rand.Range(1, Config.GetMaxCharacterCnt());
            bNew = CCharactersInfo.GetCharacterStateInfoLock(n);
            if (bNew)
            {
                CCharactersInfo.SetCharacterStateInfoLock(n, false);
                CCharactersInfo.SetGetCharacterCnt(n, 1);
            }
            // A damaged negative count starts again from 0.
            else CCharactersInfo.SetGetCharacterCnt(n, Math.Max(0, CCharactersInfo.GetGetCharacterCnt(n)) + 1);
        }

        m_bDrawing = true;
        m_goBtnGacha.SetActive(false);
        m_goBtnClose.SetActive(false);
        StartCoroutine(DrawRoutine, GachaProcess(n, bNew));
        CShownMarks.Of(gameObject.scene)?.Mark("draw started");
    }

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    IEnumerator GachaProcess(int n, bool bNew)
    {
        m_cSoundsManager.PauseBGM();
        m_cSoundsManager.PlayGachaReady();
        m_nCharacterIdx = n;
        m_uiLabelSpeech.text = CLanguageManager.GetLanguage("boost_speech_" + Digits4(n));
        m_uiSpriteCharacter.spriteName = MenuAtlas.Portrait(n);
        m_uiSpriteCharacterBG.spriteName = MenuAtlas.PortraitBackground(n);

        var box = m_uiSpriteGiftBox[0].transform;
        var glow = m_uiSpriteGiftBox[1];

        // The shake: 150 units a second to and fro between -5 and 5, starting to the left.
        float elapsed = 0;
        int direction = 0;
        while (elapsed < 1f)
        {
            yield return null;
            float dt = Time.deltaTime;
            elapsed += dt;
            var p = box.localPosition;
            if (direction == 1)
            {
                if (p.X >= 5) direction = 0;
                p.X += 150 * dt;
            }
            else
            {
                if (p.X <= -5) direction = 1;
                p.X -= 150 * dt;
            }
            box.localPosition = p;
        }
        box.localPosition = BoxHome;
        m_uiSpriteCharacter.alpha = 1;
        m_uiSpriteCharacterBG.alpha = 1;
        yield return new WaitForSeconds(0.5f);

        // The box flies up; half a second on, the light behind it fades.
        elapsed = 0;
        m_cSoundsManager.PlayGacha(bNew);
        while (elapsed < 1.5f)
        {
            yield return null;
            float dt = Time.deltaTime;
            elapsed += dt;
            box.localPosition += new Vector3(0, 1600 * dt, 0);
            if (elapsed >= 0.5f) glow.alpha = MathF.Max(0, glow.alpha - 2 * dt);
        }

        m_uiLabelName.text = CLanguageManager.GetLanguage("charactername_" + Digits4(n));
        m_goSpeechBubble.SetActive(true);
        m_goBtnGacha.SetActive(CSystemConfig.GetCoin() >= GachaPrice);
        m_goBtnPlay.SetActive(true);
        m_goBtnClose.SetActive(true);
        LayoutButtons();
        m_bDrawing = false;
        if (bNew) m_goTxtNew.SetActive(true);
        else m_cPopupManager.ShowLevelUp(n);
        m_cSoundsManager.PlayBGM();
        CShownMarks.Of(gameObject.scene)?.Mark("draw revealed");
    }

    /// <summary>After coins arrive from a level-up: a draw is offered again once it is affordable.</summary>
    public void RefreshDrawButton()
    {
        if (m_bDrawing || !m_goBtnPlay.activeSelf) return;
        m_goBtnGacha.SetActive(CSystemConfig.GetCoin() >= GachaPrice);
        LayoutButtons();
    }

    /// <summary>Plays the drawn character: selects it, goes to the ready screen and closes the popups.</summary>
    public void OnClickPlay()
    {
        if (m_bDrawing || !gameObject.activeInHierarchy || LevelUpOpen || !m_goBtnPlay.activeSelf) return;
        CUserInfo.SetUsingCharacter(m_nCharacterIdx);
        m_cScenesManager.ChangeScene(CSystemConfig.STATE.READY, 0);
        m_cPopupManager.HidePopup();
    }
}
