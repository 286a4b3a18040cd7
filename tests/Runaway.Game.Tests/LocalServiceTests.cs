/*
 * Runs the game with its local games service and checks which scores, ranks and achievements the
 * service and its screens show. A SocialGame fixture gives each test a signed-out game; the test
 * changes the profile or ends a run, signs in, and then reads the service or the screen. Boards
 * and achievements are addressed by index: board 0 is Normal, 1 Easy, 2 videos and 3 Arcade, and
 * the achievements run from 0 to 9. Some tests use the fixture's counting service instead, to see
 * exactly which reports are sent.
 */
using Runaway.Contracts;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The local games service keeps everything the player reaches, signed in or not, and
/// its screens open where the player is.</summary>
public class LocalServiceTests
{
    // The local service answers at once.
    static int[] Unlocked(SocialGame s)
    {
        // There is a session only after SignIn, so calling this earlier fails on the null. Reading
        // Result does not hold the test up, as the task is already complete.
        var session = s.Social.Session!.Value;
        return session.service.LoadAchievements(session.account).Result!.Select(a => a.Index).ToArray();
    }

    /// <summary>
    /// Both rows end in the same state, an Easy best of 1,200 and ten plays, and share every check
    /// after the sign-in. They differ in whether a run ended while signed out or the profile alone
    /// held the numbers.
    /// </summary>
    [Theory]
    [InlineData(true)]    // played this version before the first sign-in
    [InlineData(false)]   // a best already in the profile, from before the local service kept it
    public void A_best_and_the_play_count_reached_before_the_first_sign_in_show_once_signed_in(bool played)
    {
        using var s = new SocialGame();
        Assert.False(s.Social.IsAuthenticated());
        CUserInfo.SetGameLevel(GameLevel.Easy);
        if (played)
        {
            CSystemConfig.SetTotalPlayCnt(9);
            s.EndRun(1_200);   // the 10th run: a new Easy best and ten games played
        }
        else
        {
            // Only the profile is written and no run ends, so the service can learn of the best
            // from the profile alone.
            CUserInfo.SetBestScoreEasy(1_200);
            CSystemConfig.SetTotalPlayCnt(10);
        }
        s.SignIn();
        Assert.Equal("local", s.Social.ActiveService);
        Assert.Equal(1, CSystemConfig.GetNowEasyRank());   // the rank board: first, not "no record"
        s.Social.ShowLeaderboard();
        s.G.Step();
        Assert.Equal(1, s.Screen.Board);
        // The screen shows the score with a thousands separator, so the text is compared and not
        // the number.
        Assert.Equal(("1", "1,200"), (s.Screen.RowText(0)!.Value.rank, s.Screen.RowText(0)!.Value.score));
        // Easy1000 comes from the 1,200 points and index 4 from the ten plays. The list is
        // compared whole, so any further unlock would fail.
        Assert.Equal([ServiceAchievements.Easy1000, 4], Unlocked(s));
        // The footer tells what each local board holds: runs, or the videos counted.
        string Note() => s.G.Object(CUILeaderboardManager.ObjectPath + "/Note").GetComponent<UILabel>()!.text;
        Assert.Equal(CLanguageManager.GetLanguage("ServiceLocal"), Note());
        while (s.Screen.Board != 2) s.Screen.OnClickPage(1);
        // Board 2 counts videos watched and not runs, so its footer differs; turning one page on
        // must bring the runs footer back.
        Assert.Equal(CLanguageManager.GetLanguage("ServiceLocalVideos"), Note());
        s.Screen.OnClickPage(1);
        Assert.Equal(CLanguageManager.GetLanguage("ServiceLocal"), Note());
    }

    [Fact]
    public void A_1154_point_Normal_run_unlocks_1000_on_Normal_and_the_screen_names_and_describes_every_row()
    {
        using var s = new SocialGame();
        s.SignIn();
        CUserInfo.SetGameLevel(GameLevel.Normal);
        s.EndRun(1_154);
        // 1,154 points pass the step at 1000 but not the one at 3000, and a single run is far from
        // ten plays, so exactly one achievement is expected.
        Assert.Equal([ServiceAchievements.Normal1000], Unlocked(s));
        s.Social.ShowAchievements();
        s.G.Step();
        // The ten achievements are shown as two pages of five, so each page's rows are read before
        // the page is turned.
        var rows = new List<(string name, string info, bool unlocked)>();
        for (int page = 0; page < 2; page++, s.Screen.OnClickPage(1))
            for (int r = 0; r < 5; r++)
                rows.Add((s.Screen.AchievementText(r)!.Value.name, s.Screen.AchievementInfo(r)!, s.Screen.AchievementText(r)!.Value.unlocked));
        // The rows come in index order, and the third one, index 2, is the Normal 1000 step.
        Assert.Equal([false, false, true, false, false, false, false, false, false, false], rows.Select(r => r.unlocked));
        Assert.Equal(10, rows.Select(r => r.name).Distinct().Count());
        Assert.Equal(10, rows.Select(r => r.info).Distinct().Count());
        // A missing text would read "Error : NULL String - " and its key, so the word NULL gives
        // away a row without a description.
        Assert.All(rows, r => Assert.DoesNotContain("NULL", r.info));
        Assert.Equal(CLanguageManager.GetLanguage("ServiceLocalAchievements"), s.G.Object(CUILeaderboardManager.ObjectPath + "/Note").GetComponent<UILabel>()!.text);
    }

    /// <summary>
    /// Index 0 is the coupon, 1 Easy 1000, 2 and 3 Normal 1000 and 3000, 4 to 6 are 10, 100 and
    /// 1000 plays, and 7 to 9 the same counts of videos. The second row sits one below each first
    /// step and gives only the coupon; the fourth, with 99 videos, gets 7 but not yet 8.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 0, 0, 0, new int[0])]
    [InlineData(true, 999, 999, 9, 9, 0, new[] { 0 })]
    [InlineData(false, 1000, 2999, 10, 10, 0, new[] { 1, 2, 4, 7 })]
    [InlineData(false, 0, 3000, 100, 99, 5_000, new[] { 2, 3, 4, 5, 7 })]   // Arcade unlocks nothing
    [InlineData(false, 0, 0, 1000, 1000, 0, new[] { 4, 5, 6, 7, 8, 9 })]
    public void What_the_profile_reaches(bool coupon, int easy, int normal, int plays, int videos, int arcade, int[] reached)
    {
        using var s = new SocialGame();
        if (coupon) CUserInfo.SetGetGameItemCoupon(1);
        CUserInfo.SetBestScoreEasy(easy);
        CSystemConfig.SetBestScore(normal);
        CUserInfo.SetBestScoreArcade(arcade);
        CSystemConfig.SetTotalPlayCnt(plays);
        for (int i = 0; i < videos; i++) CUserInfo.AddResultAdsCnt();
        // Sorted first, so the test rests on which achievements are reached and not on the order
        // they are found in.
        Assert.Equal(reached, ServiceAchievements.Reached().Order());
    }

    [Fact]
    public void An_index_outside_the_tables_is_reported_with_the_empty_id()
    {
        using var s = new SocialGame(count: true);
        s.SignIn();
        // 10 is one past the last achievement and -1 one before the first; 4 is one past the last
        // board. The reports still go to the service, and their failure ends up in the log without
        // stopping the game.
        s.Social.ReportAchievement(10, 0);
        s.Social.ReportAchievement(-1, 0);
        s.Social.ReportScore(4, 50);
        // Reports are answered later, so the lists and the log are read only once none is pending.
        s.WaitFor(() => s.Social.PendingCount == 0);
        Assert.Equal([10, -1], s.Counting!.Achievements);
        Assert.Equal([(4, 50L)], s.Counting.Scores);
        Assert.Contains(s.LogLines, l => l.Contains("achievement '' report failed"));
        Assert.Contains(s.LogLines, l => l.Contains("score report to '' failed"));
    }

    [Fact]
    public void Bests_and_video_counts_report_the_achievements_they_reach()
    {
        using var s = new SocialGame(count: true);
        s.SignIn();
        s.Social.ReportBestScore(GameLevel.Normal, 3_100);   // both Normal steps in one run
        s.Social.ReportBestScore(GameLevel.Arcade, 9_000);   // Arcade has none
        foreach (int n in new[] { 9, 10, 99, 100 }) s.Social.ReportVideosWatched(n);
        s.WaitFor(() => s.Social.PendingCount == 0);
        // The 2 and 3 come from the 3,100 points. The 7 arrives twice before the 8, so a report
        // may repeat an achievement that was already sent.
        Assert.Equal([2, 3, 7, 7, 8], s.Counting!.Achievements);
        // Scores go out for every call, even for 9 and 99 videos and for Arcade, where no
        // achievement step is met.
        Assert.Equal([(0, 3_100L), (3, 9_000L), (2, 9L), (2, 10L), (2, 99L), (2, 100L)], s.Counting.Scores);
    }

    [Theory]
    [InlineData(GameLevel.Easy, 1)]
    [InlineData(GameLevel.Normal, 0)]
    [InlineData(GameLevel.Arcade, 3)]
    [InlineData(5, 0)]   // a mode without a board opens on Normal
    public void The_leaderboard_opens_on_the_board_of_the_mode_being_played(int mode, int board)
    {
        using var s = new SocialGame();
        s.SignIn();
        // The mode is set before the board is opened, since the opening reads it to pick the page.
        CUserInfo.SetGameLevel(mode);
        s.Social.ShowLeaderboard();
        s.G.Step();
        Assert.Equal(board, s.Screen.Board);
        Assert.Equal(CUILeaderboardManager.BoardName(board), s.G.Object(CUILeaderboardManager.ObjectPath + "/Caption").GetComponent<UILabel>()!.text);
    }
}
