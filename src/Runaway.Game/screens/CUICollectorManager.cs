using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The collection popup, opened over the upgrade popup: every character on pages of nine, the
/// locked ones as dark shapes, with the share unlocked as a bar and a count. Picking an unlocked
/// character selects it and closes the popup. Left/Right, Page Up/Down and the wheel turn pages.
/// </summary>
public sealed class CUICollectorManager : Component, IUIPagedScreen
{
    public const int Slots = 9;

    static readonly Color Unlocked = Color.White;
    static readonly Color LockedPortrait = Color.FromBytes(0, 0, 0);
    static readonly Color LockedBackground = Color.FromBytes(85, 85, 85);

    /// <summary>The popup's own dim background over the upgrade popup.</summary>
    public UISprite m_uiSpriteBG = null!;
    public UILabel m_uiLabelPage = null!;
    /// <summary>Scaled along x by the share unlocked; its pivot sits on the left end.</summary>
    public UISprite m_uiSpriteProgress = null!;
    public UILabel m_uiLabelProgress = null!;
    public GameObject[] m_goBtnCharacter = [];
    public UISprite[] m_uiSpriteCharacter = [];
    public UISprite[] m_uiSpriteCharacterBG = [];
    /// <summary>The tick on the selected character's card; parked off the layer when that card is on another page.</summary>
    public GameObject m_goSelectedMark = null!;

    public int m_nPage, m_nMaxPage;

    /// <summary>How long a closing keeps taps from the upgrade popup below, so that the second
    /// click of a double click does not land there.</summary>
    public const float CloseSeconds = 0.25f;
    const string CloseRoutine = "Close";
    bool _closing;

    public override void Awake()
    {
        CUIBlockManager.Need(m_goBtnCharacter, Slots, nameof(m_goBtnCharacter));
        CUIBlockManager.Need(m_uiSpriteCharacter, Slots, nameof(m_uiSpriteCharacter));
        CUIBlockManager.Need(m_uiSpriteCharacterBG, Slots, nameof(m_uiSpriteCharacterBG));
        m_uiSpriteBG.alpha = 0.7f;
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.CollectorPage, this, sub => Pages.Turn(sub != 0 ? 1 : -1));
        a.Register(ButtonAction.CollectorPick, this, OnClickCharacter);
        a.Register(ButtonAction.CollectorHide, this, _ => OnClickHide());
    }

    public override void Update()
    {
        if (_closing || CSystemConfig.stateGame == CSystemConfig.STATE.PLAY) return;
        Pages.TurnByInput();
    }

    public PageTurner Pages { get; }

    public CUICollectorManager() => Pages = new("collection popup", Turn);

    void Turn(int step)
    {
        if (step > 0) OnClickNext();
        else OnClickBack();
        CShownMarks.Of(gameObject.scene)?.Mark("page collection " + N(m_nPage));
    }

    public override void OnDisable()
    {
        // Closed from outside (the popup layer, the back key) in the middle of a close.
        _closing = false;
        PopupClips.SetButtonsEnabled(gameObject, true);
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    static int Count => Config.GetMaxCharacterCnt();

    public static int UnlockedCount()
    {
        int c = 0;
        for (int i = 0; i < Count; i++) if (!CCharactersInfo.GetCharacterStateInfoLock(i)) c++;
        return c;
    }

    public void ShowCollector(int nPage)
    {
        if (_closing)
        {
            StopCoroutine(CloseRoutine);
            _closing = false;
            PopupClips.SetButtonsEnabled(gameObject, true);
            GetComponent<PopupClips>()?.Pop();
        }
        int n = Count;
        m_nMaxPage = (n - 1) / Slots + 1;
        m_nPage = Math.Clamp(nPage, 0, m_nMaxPage - 1);
        m_uiLabelPage.text = N(m_nPage + 1) + " / " + N(m_nMaxPage);
        int unlocked = UnlockedCount();
        m_uiLabelProgress.text = N(unlocked) + " / " + N(n);
        m_uiSpriteProgress.transform.localScale = new Vector3(n > 0 ? (float)unlocked / n : 0f, 1, 1);
        for (int slot = 0; slot < Slots; slot++) UpdateCharacter(m_nPage, slot);
        UpdateSelectedMark();
    }

    static readonly Vector3 Parked = new(9999, 9999, 0);
    static readonly Vector3 MarkOffset = new(58, 58, 0);

    void UpdateSelectedMark()
    {
        int slot = CUserInfo.GetUsingCharacter() - m_nPage * Slots;
        m_goSelectedMark.transform.localPosition = (uint)slot < Slots ? m_goBtnCharacter[slot].transform.localPosition + MarkOffset : Parked;
    }

    public void UpdateCharacter(int nPage, int nBoardIndex)
    {
        int index = nBoardIndex + nPage * Slots;
        var slot = m_goBtnCharacter[nBoardIndex];
        bool used = index < Count;
        if (slot.activeSelf != used) slot.SetActive(used);
        if (!used) return;
        bool locked = CCharactersInfo.GetCharacterStateInfoLock(index);
        m_uiSpriteCharacter[nBoardIndex].spriteName = MenuAtlas.Portrait(index);
        m_uiSpriteCharacterBG[nBoardIndex].spriteName = MenuAtlas.PortraitBackground(index);
        m_uiSpriteCharacter[nBoardIndex].color = locked ? LockedPortrait : Unlocked;
        m_uiSpriteCharacterBG[nBoardIndex].color = locked ? LockedBackground : Unlocked;
    }

    public void OnClickBack()
    {
        if (m_nPage > 0) ShowCollector(m_nPage - 1);
    }

    public void OnClickNext()
    {
        if (m_nPage < m_nMaxPage - 1) ShowCollector(m_nPage + 1);
    }

    /// <summary>Selects an unlocked character and closes; a locked one does nothing.</summary>
    public void OnClickCharacter(int nBoardIndex)
    {
        if (_closing || (uint)nBoardIndex >= Slots) return;
        int index = nBoardIndex + m_nPage * Slots;
        if (index >= Count || CCharactersInfo.GetCharacterStateInfoLock(index)) return;
        CUserInfo.SetUsingCharacter(index);
        UpdateSelectedMark();
        var upgrade = gameObject.scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        upgrade.Show(false);
        // Gone in the same frame, the upgrade popup showing the pick; it lets the second click
        // of a double click pass before it takes taps.
        gameObject.SetActive(false);
        upgrade.HoldTaps(CloseSeconds);
    }

    /// <summary>Closes the collection, leaving the upgrade popup and the dim background open.</summary>
    public void OnClickHide()
    {
        if (_closing || !gameObject.activeInHierarchy) return;
        _closing = true;
        PopupClips.SetButtonsEnabled(gameObject, false);
        StartCoroutine(CloseRoutine, Close());
    }

    IEnumerator Close()
    {
        GetComponent<ClipAnimation>()?.Play(PopupClips.Close);
        yield return new WaitForSecondsRealtime(CloseSeconds);
        _closing = false;
        gameObject.SetActive(false);
    }

    /// <summary>Whether the popup is on its way out (it still blocks taps).</summary>
    public bool IsClosing => _closing;
}
