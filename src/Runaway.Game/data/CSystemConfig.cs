namespace Runaway.Game;

/// <summary>
/// The game state and the program-wide settings and counters. Setters of saved values write the
/// store at once; economy numbers are held masked and unmasked on every read.
/// </summary>
public static class CSystemConfig
{
    public enum STATE
    {
        TITLE = 0,
        READY = 1,
        PLAY = 2,
        GAMEOVER = 3,
    }

    /// <summary>
    /// The current game state. Everything reads it; only <c>CScenesManager.ChangeScene</c> may
    /// write it, since the switch also shows and hides the screens that belong to each state.
    /// </summary>
    public static STATE stateGame { get; set; } = STATE.TITLE;

    const long AdsCooldownTicks = 3_000_000_000L; // 300 s
    const long TicksPerSecond = 10_000_000L;

    static bool m_bSound;
    static bool m_bVoice;
    static long m_lAdsNextTime;
    static int m_nFreeIndex;
    static int m_nCoin;          // masked
    static int m_nWatchAds;      // masked
    static int m_nNowRank;
    static int m_nNowEasyRank;
    static int m_nNowSponsorRank;
    static int m_nBestScore;     // masked
    static int m_nTotalPlayCnt;  // masked
    static int m_nConsoleLv;
    static bool m_bGamePlayLogin;
    static int m_nDayOfYear;

    static int m_nOldRank;
    static int m_nOldEasyRank;
    static int m_nOldSponsorRank;
    static int m_nTodayPlayCnt;

    static CSystemConfig() => Reset();

    /// <summary>Every value back to its start (the load defaults, state TITLE); nothing is saved.</summary>
    public static void Reset()
    {
        stateGame = STATE.TITLE;
        m_bSound = true;
        m_bVoice = true;
        m_lAdsNextTime = 0;
        m_nFreeIndex = 0;
        m_nCoin = CQXAntiMemoryHack.EncryptionInt(0);
        m_nWatchAds = CQXAntiMemoryHack.EncryptionInt(0);
        m_nNowRank = 0;
        m_nNowEasyRank = 0;
        m_nNowSponsorRank = 0;
        m_nBestScore = CQXAntiMemoryHack.EncryptionInt(0);
        m_nTotalPlayCnt = CQXAntiMemoryHack.EncryptionInt(0);
        m_nConsoleLv = 1;
        m_bGamePlayLogin = false;
        m_nDayOfYear = 0;
        m_nOldRank = 0;
        m_nOldEasyRank = 0;
        m_nOldSponsorRank = 0;
        m_nTodayPlayCnt = 0;
    }

    public static bool IsSound() => m_bSound;
    public static void SetSound(bool b)
    {
        m_bSound = b;
        SecurityPlayerPrefs.SetInt(SaveKeys.Sound, b ? 1 : 0);
    }

    public static bool IsVoice() => m_bVoice;
    public static void SetVoice(bool b)
    {
        m_bVoice = b;
        SecurityPlayerPrefs.SetInt(SaveKeys.Voice, b ? 1 : 0);
    }

    public static long GetNextAdsTime() => m_lAdsNextTime;
    public static void SetNextAdsTime(long lTicks)
    {
        m_lAdsNextTime = lTicks;
        SecurityPlayerPrefs.SetLong(SaveKeys.NextAdsTime, lTicks);
    }

    /// <summary>Starts the free-reward video's cooldown: now + 300 s.</summary>
    /// <summary>The stored time as the start-up reads it. One further ahead than a whole wait (a
    /// clock moved back, a damaged store) counts as a whole wait from now, so no player is kept
    /// from videos for longer than five minutes.</summary>
    public static void LoadNextAdsTime(long lTicks)
    {
        long latest = Runaway.Engine.Clock.UtcNowTicks + AdsCooldownTicks;
        if (lTicks > latest) { Runaway.Engine.Log.Warn("the stored next-video time lies beyond a whole wait; it counts as five minutes"); lTicks = latest; }
        SetNextAdsTime(lTicks);
    }

    public static void SetRemainAdsTime() => SetNextAdsTime(Runaway.Engine.Clock.UtcNowTicks + AdsCooldownTicks);

    /// <summary>Whole seconds left of the cooldown, never below 0.</summary>
    public static int GetRemainAdsTime()
    {
        long now = Runaway.Engine.Clock.UtcNowTicks;
        return now < m_lAdsNextTime ? (int)((m_lAdsNextTime - now) / TicksPerSecond) : 0;
    }

    public static int GetFreeIndex() => m_nFreeIndex;
    public static void SetFreeIndex(int n)
    {
        m_nFreeIndex = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.FreeIndex, n);
    }

    public static int GetCoin() => CQXAntiMemoryHack.DecryptionInt(m_nCoin);
    public static void SetCoin(int n)
    {
        m_nCoin = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, n);
    }

    /// <summary>Spends when the balance covers the amount; otherwise refuses and changes nothing.</summary>
    public static bool UseCoin(int nAmount)
    {
        int coin = GetCoin();
        if (coin < nAmount) return false;
        SetCoin(Saturating.Sub(coin, nAmount));
        return true;
    }

    /// <summary>Credits coins (up to the integer limit; a negative amount lowers the balance) and counts them for achievement 6.</summary>
    public static int AddCoin(int nAmount)
    {
        CAchievementsInfo.AddAchievementValue(6, nAmount);
        int coin = Saturating.Add(GetCoin(), nAmount);
        SetCoin(coin);
        return coin;
    }

    public static int GetWatchAds() => CQXAntiMemoryHack.DecryptionInt(m_nWatchAds);
    public static void SetWatchAds(int n)
    {
        m_nWatchAds = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.WatchAds, n);
    }

    public static int AddWatchAds()
    {
        int n = Saturating.Add(GetWatchAds(), 1);
        SetWatchAds(n);
        return n;
    }

    public static int GetNowRank() => m_nNowRank;
    public static void SetNowRank(int n)
    {
        m_nNowRank = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.Rank, n);
    }

    public static int GetNowEasyRank() => m_nNowEasyRank;
    public static void SetNowEasyRank(int n)
    {
        m_nNowEasyRank = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.RankEasy, n);
    }

    public static int GetNowSponsorRank() => m_nNowSponsorRank;
    public static void SetNowSponsorRank(int n)
    {
        m_nNowSponsorRank = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.RankSponsor, n);
    }

    // The ranks before the last sign-in, so the rank display can show a rise or a fall. Not saved.
    public static int GetOldRank() => m_nOldRank;
    public static void SetOldRank(int n) => m_nOldRank = n;
    public static int GetOldEasyRank() => m_nOldEasyRank;
    public static void SetOldEasyRank(int n) => m_nOldEasyRank = n;
    public static int GetOldSponsorRank() => m_nOldSponsorRank;
    public static void SetOldSponsorRank(int n) => m_nOldSponsorRank = n;

    public static int GetBestScore() => CQXAntiMemoryHack.DecryptionInt(m_nBestScore);
    public static void SetBestScore(int n)
    {
        m_nBestScore = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.BestScore, n);
    }

    /// <summary>Runs finished, ever. The name's spelling is what every caller uses.</summary>
    public static int GetTotlaPlayCnt() => CQXAntiMemoryHack.DecryptionInt(m_nTotalPlayCnt);
    public static void SetTotalPlayCnt(int n)
    {
        m_nTotalPlayCnt = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.TotalPlayCnt, n);
    }

    /// <summary>Counts a finished run in the launch count and the saved total.</summary>
    public static int AddTotalPlayCnt()
    {
        AddTodayPlayCnt();
        int n = Saturating.Add(GetTotlaPlayCnt(), 1);
        SetTotalPlayCnt(n);
        return n;
    }

    // Runs since this launch (not a calendar day, whatever the name says). Not saved.
    public static int AddTodayPlayCnt() => m_nTodayPlayCnt = Saturating.Add(m_nTodayPlayCnt, 1);
    public static int GetTodayPlayCnt() => m_nTodayPlayCnt;
    public static void SetTodayPlayCnt(int n) => m_nTodayPlayCnt = n;

    public static int GetConsoleLv() => m_nConsoleLv;
    public static void SetConsoleLv(int n)
    {
        m_nConsoleLv = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.ConsoleLv, n);
    }

    public static bool IsGamePlayLogin() => m_bGamePlayLogin;
    public static void SetGamePlayLogin(bool b)
    {
        m_bGamePlayLogin = b;
        SecurityPlayerPrefs.SetInt(SaveKeys.GamePlayLogin, b ? 1 : 0);
    }

    public static int GetDayOfYear() => m_nDayOfYear;
    public static void SetDayOfYear(int n)
    {
        m_nDayOfYear = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.DayOfYear, n);
    }
}
