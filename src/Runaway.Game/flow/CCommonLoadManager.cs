using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Loads the saved settings into <see cref="CSystemConfig"/> when the main scene is made. Each
/// value goes through its saving setter, so every key is written back once per start.
/// </summary>
public sealed class CCommonLoadManager : Component
{
    public override void Awake()
    {
        // The write-back reaches the disk as one write when the load ends.
        using var together = SecurityPlayerPrefs.WriteBackLater();
        CSystemConfig.SetCoin(SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0));
        CSystemConfig.SetSound(SecurityPlayerPrefs.GetInt(SaveKeys.Sound, 1) != 0);
        CSystemConfig.SetVoice(SecurityPlayerPrefs.GetInt(SaveKeys.Voice, 1) != 0);
        CSystemConfig.LoadNextAdsTime(SecurityPlayerPrefs.GetLong(SaveKeys.NextAdsTime, 0));
        CSystemConfig.SetFreeIndex(SecurityPlayerPrefs.GetInt(SaveKeys.FreeIndex, 0));
        CSystemConfig.SetWatchAds(SecurityPlayerPrefs.GetInt(SaveKeys.WatchAds, 0));
        CSystemConfig.SetNowRank(SecurityPlayerPrefs.GetInt(SaveKeys.Rank, 0));
        CSystemConfig.SetNowEasyRank(SecurityPlayerPrefs.GetInt(SaveKeys.RankEasy, 0));
        CSystemConfig.SetNowSponsorRank(SecurityPlayerPrefs.GetInt(SaveKeys.RankSponsor, 0));
        CSystemConfig.SetBestScore(SecurityPlayerPrefs.GetInt(SaveKeys.BestScore, 0));
        CSystemConfig.SetTotalPlayCnt(SecurityPlayerPrefs.GetInt(SaveKeys.TotalPlayCnt, 0));
        CSystemConfig.SetTodayPlayCnt(0);
        CSystemConfig.SetConsoleLv(SecurityPlayerPrefs.GetInt(SaveKeys.ConsoleLv, 1));
        CSystemConfig.SetGamePlayLogin(SecurityPlayerPrefs.GetInt(SaveKeys.GamePlayLogin, 0) != 0);
        CSystemConfig.SetDayOfYear(SecurityPlayerPrefs.GetInt(SaveKeys.DayOfYear, 0));
    }
}
