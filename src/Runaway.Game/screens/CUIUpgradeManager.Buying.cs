using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The character popup's prices and what they buy: unlocks, levels, the selected runner, a trial.</summary>
public sealed partial class CUIUpgradeManager
{
    // ---- levels and prices, inside their ranges whatever the store holds ------------------

    static int SpeedLv(int p) => Math.Clamp(CCharactersInfo.GetCharacterStateInfoSpeedLv(p), 0, Config.GetMaxSpeedLv());
    static int DampingLv(int p) => Math.Clamp(CCharactersInfo.GetCharacterStateInfoDampingLv(p), 0, Config.GetMaxDampingLv());
    static int MomDistanceLv() => Math.Clamp(CUserInfo.GetMomDistanceLv(), 0, Config.GetMaxMomDistanceLv());

    /// <summary>Claimed collection bonuses, 0 to 5.</summary>
    static int CBIndex() => Math.Clamp(CUserInfo.GetCBIndex(), 0, CBRows);

    // Every character but 0 counts at least one rebirth; a negative count counts as none.
    static int RebirthCnt(int p) => Math.Max(CCharactersInfo.GetCharacterStateInfoRebirthCnt(p), p == 0 ? 0 : 1);

    /// <summary>Price of the next speed or braking level, 25 × (level + rebirths + 1), worked out
    /// in 64 bits: a huge saved rebirth count makes the level unaffordable rather than wrapping
    /// round to a negative price.</summary>
    static int LvPrice(int nLv, int p)
    {
        long perStep = Config.GetLvPrice(0, 0);
        long price = perStep * ((long)nLv + RebirthCnt(p) + 1);
        return (int)Math.Min(price, int.MaxValue);
    }

    static int MomDistancePrice(int nLv) => Config.GetMomDistanceLvPrice(nLv);
    static int UnlockPrice(int p) => Math.Max(0, CCharactersInfo.GetCharacterUnlockPrice(p));
    public static int GetCharacterBonusCoins(int nIndex) => 80 * nIndex + 80;

    /// <summary>Pays through the common coin display. A refusal changes nothing but says how many
    /// coins are missing; a paid spend makes the clicks of the next moment wait, so a double
    /// click never pays twice.</summary>
    bool Spend(int nCoin)
    {
        if (nCoin < 0 || !m_guard.Ready()) return false;
        if (!CommonUI.UseCoin(nCoin))
        {
            CUIToastManager.NotEnoughCoins(gameObject.scene, nCoin);
            return false;
        }
        m_guard.Spent();
        UpdateCoin();
        return true;
    }

    // ---- buying ----------------------------------------------------------------------------

    /// <summary>Unlocks the character on display for coins. Only a locked character is sold, so a
    /// second click on the same button pays nothing.</summary>
    public void OnClickUnlock()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (!CCharactersInfo.GetCharacterStateInfoLock(p)) return;
        // The coins go only together with the unlock, even if the game is killed between them.
        using (SecurityPlayerPrefs.Together())
        {
            if (!Spend(UnlockPrice(p))) return;
            CCharactersInfo.SetCharacterStateInfoLock(p, false);
        }
        Show(true);
    }

    /// <summary>0 the Mom distance, 1 speed, 2 braking, for the character on display (locked or not).</summary>
    public void OnClickUpgrade(int nType)
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        using var together = SecurityPlayerPrefs.Together();
        switch (nType)
        {
            case UpgradeMomDistance:
            {
                int lv = MomDistanceLv();
                if (AtTop(lv, Config.GetMaxMomDistanceLv()) || !Spend(MomDistancePrice(lv))) return;
                CUserInfo.SetMomDistanceLv(lv + 1);
                break;
            }
            case UpgradeSpeed:
            {
                int lv = SpeedLv(p);
                if (AtTop(lv, Config.GetMaxSpeedLv()) || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoSpeedLv(p, lv + 1);
                break;
            }
            case UpgradeDamping:
            {
                int lv = DampingLv(p);
                if (AtTop(lv, Config.GetMaxDampingLv()) || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoDampingLv(p, lv + 1);
                break;
            }
            default:
                return;
        }
        Show(true);
    }

    /// <summary>A grey "MAX" button says why it does nothing.</summary>
    bool AtTop(int nLv, int nMax)
    {
        if (nLv < nMax) return false;
        CUIToastManager.Of(gameObject.scene)?.Show(CLanguageManager.GetLanguage("SystemMsg0009"));
        return true;
    }

    /// <summary>Selects an unlocked character and closes; a locked one is offered as a trial after a video.</summary>
    public void OnClickSelect()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (CCharactersInfo.GetCharacterStateInfoLock(p))
        {
            // A run with it after a video: the reward calls ReceiveExperience.
            gameObject.scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!.WatchVideoAds(CAdsManager.AdsTypeCharacter);
            return;
        }
        CUserInfo.SetUsingCharacter(p);
        Popups.HidePopup();
    }

    /// <summary>A trial video has paid: the next run is played once with the character on display.</summary>
    public void ReceiveExperience()
    {
        CRunInfo.SetExperience(m_nPage);
        Popups.HidePopup();
        Engine.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.READY, 0);
    }
}
