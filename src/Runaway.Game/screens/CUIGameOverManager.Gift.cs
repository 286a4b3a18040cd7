/*
 * Pays coins on the result screen and decides what the advert button offers: the free gift, a
 * video, or a countdown until the next one. UpdateWatchAds picks the caption from saved state, and
 * RemainAdsTime calls it back once the wait is over. AddCoin credits the balance and sets the
 * count fields that Update animates.
 */
using System.Collections;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The result screen's free gift, then the video button with its cooldown, and the coin count-up.</summary>
public sealed partial class CUIGameOverManager
{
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
        // The flag is true once the gift has been taken, so false means it is still on offer.
        if (!CUserInfo.IsFreeGift())
        {
            key = "Btn_Ads_000";
            amount = Config.GetAdsPrice(true);
        }
        else
        {
            key = "Btn_Ads_001";
            // Counts 4, 9, 14 and so on pass true, the same argument as the gift.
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
            // Exact complement of the test in UpdateWatchAds, so that call goes on to the offer
            // instead of restarting the countdown.
            if (remain < 0)
            {
                UpdateWatchAds();
                yield break;
            }
            long seconds = remain / TimeSpan.TicksPerSecond;
            // 125 seconds left reads "02 : 05".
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
        // Set before AddCoin, whose own UpdateWatchAds call reads this flag.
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
        // Must follow the balance read above, or the count-up would start with the payment already
        // included.
        CSystemConfig.AddCoin(nCoin);
        var sounds = gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>();
        sounds?.PlayFX(sounds.m_asManyCoins);
        SetCoinLabel(m_nCountFrom);
        // With a count of zero no cooldown starts; otherwise it must be set before the button is
        // refreshed.
        if (CUserInfo.GetResultAdsCnt() > 0) CUserInfo.AddNextAdsTime();
        UpdateWatchAds();
    }
}
