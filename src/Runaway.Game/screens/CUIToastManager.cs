using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// A short line over every screen that fades by itself: why a button could not act (too few
/// coins or snacks, a video closed early, a page that would not open) and what a claim paid.
/// It takes no taps, so it never stands in the way of play; a new line replaces the old one.
/// </summary>
public sealed class CUIToastManager : Component
{
    public UISprite m_uiSpriteBG = null!;
    public UILabel m_uiLabelMsg = null!;
    /// <summary>Up to three snacks with a count each, under the line (what is missing or what was paid).</summary>
    public UISprite[] m_uiSpriteItem = [];
    public UILabel[] m_uiLabelItem = [];

    /// <summary>Seconds at full strength, then seconds of fading.</summary>
    public float m_fHoldTime = 2.2f, m_fFadeTime = 0.5f;

    public const int Items = 3;
    const float PadX = 44, PadY = 30, MinWidth = 260, MaxWidth = 600, ItemRow = 64, ItemGap = 112;

    UIPanel m_panel = null!;
    float m_fLeft;
    bool m_bFont;

    public override void Awake()
    {
        CUIBlockManager.Need(m_uiSpriteItem, Items, nameof(m_uiSpriteItem));
        CUIBlockManager.Need(m_uiLabelItem, Items, nameof(m_uiLabelItem));
        m_panel = GetComponent<UIPanel>() ?? gameObject.AddComponent<UIPanel>();
        gameObject.SetActive(false);
    }

    /// <summary>The toast of a scene, when it has one.</summary>
    public static CUIToastManager? Of(Scene scene) => scene.FindWithTag(GameTags.UIToast)?.GetComponent<CUIToastManager>();

    /// <summary>The line on display, or empty when none is.</summary>
    public string Text => gameObject.activeSelf ? m_uiLabelMsg.text : "";
    public bool IsShowing => gameObject.activeSelf;

    public void Show(string strMsg) => Show(strMsg, ReadOnlySpan<(int kind, int count)>.Empty);

    /// <summary>The line, with snacks of the given kinds and counts in a row beneath it; held
    /// <paramref name="fHold"/> seconds when given, else the usual moment.</summary>
    public void Show(string strMsg, ReadOnlySpan<(int kind, int count)> items, float fHold = -1)
    {
        if (!m_bFont)
        {
            m_bFont = true;
            if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>() is { } fonts)
            {
                m_uiLabelMsg.font = fonts.GetLocalizingFont();
                foreach (var l in m_uiLabelItem) l.font = m_uiLabelMsg.font;
            }
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        m_uiLabelMsg.text = strMsg;
        int n = Math.Min(items.Length, Items);
        var text = m_uiLabelMsg.printedSize;
        float w = Math.Clamp(text.X + 2 * PadX, MinWidth, MaxWidth);
        w = Math.Max(w, n * ItemGap + PadX);
        float h = text.Y + 2 * PadY + (n > 0 ? ItemRow : 0);
        m_uiSpriteBG.width = w;
        m_uiSpriteBG.height = h;
        // The line sits at the top of the card, the snacks in a row below it.
        m_uiLabelMsg.transform.localPosition = new Vector3(0, n > 0 ? ItemRow / 2 : 0, 0);
        for (int i = 0; i < Items; i++)
        {
            var icon = m_uiSpriteItem[i];
            var count = m_uiLabelItem[i];
            if (i >= n)
            {
                icon.gameObject.SetActive(false);
                count.gameObject.SetActive(false);
                continue;
            }
            float x = (i - (n - 1) / 2f) * ItemGap;
            float y = n > 0 ? -text.Y / 2 - 10 : 0;
            icon.gameObject.SetActive(true);
            count.gameObject.SetActive(true);
            icon.spriteName = "icon_food" + items[i].kind.ToString("000", CultureInfo.InvariantCulture);
            icon.transform.localPosition = new Vector3(x - 20, y, 0);
            count.text = "x" + items[i].count.ToString(CultureInfo.InvariantCulture);
            count.transform.localPosition = new Vector3(x + 26, y, 0);
        }
        m_fLeft = (fHold >= 0 ? fHold : m_fHoldTime) + m_fFadeTime;
        m_panel.alpha = 1;
        Log.Info("toast: " + strMsg.Replace('\n', ' '));
        CShownMarks.Of(gameObject.scene)?.Mark("toast");
    }

    public void Hide()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    public override void Update()
    {
        // Real time: a paused run or a closed video does not hold it up.
        m_fLeft -= Time.unscaledDeltaTime;
        if (m_fLeft <= 0) { Hide(); return; }
        m_panel.alpha = m_fLeft < m_fFadeTime ? m_fLeft / m_fFadeTime : 1;
    }

    // ---- the lines the screens say ----------------------------------------------------------

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Too few coins for a price: how many more it takes.</summary>
    public static void NotEnoughCoins(Scene scene, int nPrice)
    {
        int shortBy = Math.Max(1, nPrice - CSystemConfig.GetCoin());
        Of(scene)?.Show(string.Format(CultureInfo.InvariantCulture, CLanguageManager.GetLanguage("ToastNeedCoins"), N(shortBy)));
    }

    /// <summary>Opens an outside page; when the machine cannot, says so with the address.</summary>
    public static bool OpenUrl(Scene scene, string url)
    {
        if (scene.engine.Backend.Platform.OpenUrl(url)) return true;
        CouldNotOpen(scene, url);
        return false;
    }

    /// <summary>Seconds an address stays up: long enough to type it somewhere else.</summary>
    public const float AddressHoldTime = 8f;

    /// <summary>An address the machine would not open: shown, so the player can open it by hand.</summary>
    public static void CouldNotOpen(Scene scene, string strWhere) =>
        Of(scene)?.Show(string.Format(CultureInfo.InvariantCulture, CLanguageManager.GetLanguage("ToastCouldNotOpen"), BreakAddress(strWhere)),
            ReadOnlySpan<(int kind, int count)>.Empty, AddressHoldTime);

    /// <summary>A long address or path broken after its single slashes (never inside "https://"),
    /// since a label breaks lines only at spaces.</summary>
    public static string BreakAddress(string strWhere, int nWidth = 34)
    {
        var sb = new System.Text.StringBuilder(strWhere.Length + 4);
        int line = 0;
        foreach (var part in System.Text.RegularExpressions.Regex.Split(strWhere, @"(?<=[^/\\][/\\])(?=[^/\\])"))
        {
            if (line > 0 && line + part.Length > nWidth) { sb.Append('\n'); line = 0; }
            sb.Append(part);
            line += part.Length;
        }
        return sb.ToString();
    }
}
