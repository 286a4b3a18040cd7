/*
 * Opens, fills and closes a five-row board whose rows are claimed in order. ShowDialog switches
 * the board on and has UpdateDialogCharacterBonus compare the number of unlocked characters with
 * each row's need. A click on a row's button reaches OnClickGetCBBonus, which checks the row
 * again, stores the claim and redraws. Progress is one saved index, read through CBIndex, and the
 * board's active flag is what the popup's other methods read as IsBoardOpen.
 */
using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The collection-bonus board over the character popup: a bonus for every three characters unlocked.</summary>
public sealed partial class CUIUpgradeManager
{
    // ---- the collection-bonus board --------------------------------------------------------

    /// <summary>Opens the board (the button's argument is not used).</summary>
    public void OnClickBoardExDialog(int nIndex)
    {
        if (!IsOpen) return;
        ShowDialog();
    }

    public void OnClickHideBoardExDialog() => HideDialog();

    public void ShowDialog()
    {
        // From here IsBoardOpen is true, which makes the unlock, upgrade and select clicks return
        // at once and stops page turning by wheel or key.
        m_goBoardExDialog.SetActive(true);
        m_uiSpriteBoardBG.alpha = 0.9f;
        m_uiLabelDialogTitle.text = CLanguageManager.GetLanguage("SystemMsg0030");
        UpdateDialogCharacterBonus();
        m_goBoardExDialog.transform.localPosition = BoardShown;
    }

    public void HideDialog()
    {
        m_goBoardExDialog.transform.localPosition = BoardHidden;
        m_goBoardExDialog.SetActive(false);
    }

    static int UnlockedCnt()
    {
        int n = 0;
        for (int i = 0; i < CharacterCnt; i++) if (!CCharactersInfo.GetCharacterStateInfoLock(i)) n++;
        return n;
    }

    /// <summary>
    /// Row 0 needs 3 characters, row 1 needs 6 and row 4 needs 15.
    /// </summary>
    static int NeededCnt(int nIndex) => 3 * (nIndex + 1);

    /// <summary>Each row: closed until enough characters are unlocked; then claimed, next to claim, or waiting.</summary>
    public void UpdateDialogCharacterBonus()
    {
        int have = UnlockedCnt();
        // The count of claimed rows is also the index of the next one: with 2 claimed, rows 0 and
        // 1 are done and row 2 is next. At 5 no row matches, so no button shows.
        int claimed = CBIndex();
        string title = CLanguageManager.GetLanguage("SystemMsg0031");
        for (int i = 0; i < CBRows; i++)
        {
            int need = NeededCnt(i);
            m_uiLabelCBName[i].text = string.Format(CultureInfo.InvariantCulture, title, need);
            m_uiLabelCBContent[i].text = "- " + CLanguageManager.GetLanguage("SystemMsg" + Digits4(i + 32));
            if (need > have)
            {
                m_uiSpriteCBLine[i].color = BoardRowClosed;
                HideButtonGetCB(i);
                SetMark(i, "sprite_cancel");
                continue;
            }
            m_uiSpriteCBLine[i].color = BoardRowOpen;
            if (i == claimed) ShowButtonGetCB(i);
            else HideButtonGetCB(i);
            SetMark(i, i <= claimed ? "sprite_checkmark_on" : "sprite_checkmark_off");
        }
    }

    public void ShowButtonGetCB(int nIndex)
    {
        // As uint a negative index turns into a huge number, so this one test rejects both ends of
        // the range.
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex].SetActive(true);
        m_uiLabelCBCoin[nIndex].text = Number(GetCharacterBonusCoins(nIndex));
    }

    public void HideButtonGetCB(int nIndex)
    {
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex].SetActive(false);
    }

    /// <summary>Claims row <paramref name="nIndex"/>: only the next row in order, and only once
    /// enough characters are unlocked, so a repeated click never pays twice.</summary>
    public void OnClickGetCBBonus(int nIndex)
    {
        if (!IsOpen || !IsBoardOpen) return;
        if ((uint)nIndex >= CBRows || nIndex != CBIndex() || NeededCnt(nIndex) > UnlockedCnt()) return;
        using (SecurityPlayerPrefs.Together())
        {
            // A refused Spend returns before the index moves, so the row stays the next to claim.
            if (!Spend(GetCharacterBonusCoins(nIndex))) return;
            CUserInfo.SetCBIndex(nIndex + 1);
        }
        UpdateDialogCharacterBonus();
        CUIToastManager.Of(gameObject.scene)?.Show(string.Format(CultureInfo.InvariantCulture,
            CLanguageManager.GetLanguage("ToastBonusClaimed"), CLanguageManager.GetLanguage("SystemMsg" + Digits4(nIndex + 32))));
    }

    void SetMark(int i, string sprite) => m_uiSpriteCBMark[i].spriteName = sprite;
}
