namespace Runaway.Game;

/// <summary>
/// The three modes, held (and saved) as the profile's game level. The gap between Normal and
/// Arcade is the saved form: keep the numbers.
/// </summary>
public static class GameLevel
{
    public const int Easy = 0;
    public const int Normal = 1;
    public const int Arcade = 10;

    /// <summary>One of the three modes; any other level is not played.</summary>
    public static bool IsPlayMode(int nLevel) => nLevel is Easy or Normal or Arcade;

    public static bool IsArcade() => CUserInfo.GetGameLevel() == Arcade;

    /// <summary>The best score of a mode: Easy and Arcade in the profile, Normal in the settings;
    /// 0 for any other level.</summary>
    public static int GetBestScore(int nLevel) => nLevel switch
    {
        Easy => CUserInfo.GetBestScoreEasy(),
        Normal => CSystemConfig.GetBestScore(),
        Arcade => CUserInfo.GetBestScoreArcade(),
        _ => 0,
    };

    /// <summary>Saves <paramref name="nScore"/> as the mode's best when it is higher; nothing for
    /// a level that is not a mode.</summary>
    public static void UpdateBestScore(int nLevel, int nScore)
    {
        if (!IsPlayMode(nLevel) || nScore <= GetBestScore(nLevel)) return;
        switch (nLevel)
        {
            case Easy: CUserInfo.SetBestScoreEasy(nScore); break;
            case Normal: CSystemConfig.SetBestScore(nScore); break;
            case Arcade: CUserInfo.SetBestScoreArcade(nScore); break;
        }
    }
}
