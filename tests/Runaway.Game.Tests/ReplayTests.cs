/*
 * Tests recording a run, storing it as a file, playing it back and showing it as a ghost. Full
 * runs go through PlayScripted, which presses the accelerator by several routes until the game is
 * over; the best record is then watched through CReplayManager, and WatchToTheEnd steps until the
 * replay hands back its screen. Of reduces a record to comparable figures, so a played run and its
 * replay can be checked in one assertion. The file tests build a small record by hand with
 * Finished and damage its bytes. Tests that need storage point CReplayInfo.Files or a ReplayFiles
 * at a temporary folder.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Runs recorded and played back: the same figures, from the same record, anywhere.</summary>
public class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so a fresh Guid gives each its own folder
    /// and no case reads a best left by another.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runaway-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that keep nothing on disk may never create the folder, and Directory.Delete throws
        // when it is missing.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>How a run came out.</summary>
    sealed record Figures(int Distance, int Score, int Coins, int EndType, int EndStep, int Events, ulong Trace);

    /// <summary>
    /// Copies the figures out of the record. Figures is a C# record and compares by value, so one
    /// Assert.Equal covers the seven fields and prints them when they differ.
    /// </summary>
    static Figures Of(ReplayRecord r) => new(r.Distance, r.Score, r.Coins, r.EndType, r.EndStep, r.EventCount, r.Trace);

    const string Accelerator = "UIRoot/UICommonInGame/BtnAccelerator";

    /// <summary>
    /// Plays a run with every kind of press: the controller called between frames, Space held
    /// and let go, the on-screen accelerator held with the pointer and lifted; until it ends.
    /// </summary>
    static void PlayScripted(RunGame r)
    {
        var b = r.G.Backend;
        var w = r.G.Object(Accelerator).GetComponent<UIWidget>()!;
        // Worked out at each call from the rectangle last drawn, so the pointer still hits the
        // button if the layout moves it during the run.
        Vector2 Centre() => new(w.drawnRect.X + w.drawnRect.W / 2, w.drawnRect.Y + w.drawnRect.H / 2);
        r.Gpm.OnPressAccelerator();
        // Stops at the end of the run or just short of 7200 steps, whichever comes first, so a run
        // that never ends fails instead of hanging.
        for (int f = 1; f < 60 * 120 && CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER; f++)
        {
            // A cycle of 400 steps: the controller lets go at 150, Space is held from 190 to 260,
            // the pointer from 300 to 380, and the controller presses again at 399 and holds into
            // the next cycle until its step 150. The holds do not overlap, so each release belongs
            // to the press before it.
            switch (f % 400)
            {
                case 150: r.Gpm.OnUpAccelerator(); break;
                case 190: b.KeyDown(Key.Space); break;
                case 260: b.KeyUp(Key.Space); break;
                case 300: b.PointerDown(Centre()); break;
                case 380: b.PointerUp(Centre()); break;
                case 399: r.Gpm.OnPressAccelerator(); break;
            }
            r.Step();
        }
        // The loop can also stop at its step limit, so this confirms that the run really ended.
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
    }

    /// <summary>Steps until a watched replay is over and the screen it was watched from is back:
    /// the result screen, else the title.</summary>
    static void WatchToTheEnd(RunGame r, CSystemConfig.STATE back = CSystemConfig.STATE.TITLE)
    {
        // Without this, a replay that never started would satisfy the wait below at once and the
        // test would pass for nothing.
        Assert.True(CReplayInfo.IsReplaying);
        r.StepUntil(() => !CReplayInfo.IsReplaying, 60 * 150);
        Assert.Equal(back, CSystemConfig.stateGame);
    }

    /// <summary>What the result screen offers: its figures, cartoon, gift caption, and which buttons show.</summary>
    static string ResultShown(RunGame r)
    {
        string L(string p) => r.G.Object("UIRoot/UIGameOver/" + p).GetComponent<UILabel>()!.text;
        bool A(string p) => r.G.Object("UIRoot/UIGameOver/" + p).activeInHierarchy;
        // One of two cartoons is up after a run; if Pain is not showing, the picture is read from
        // Punishment.
        var cartoon = r.G.Object(A("Pain") ? "UIRoot/UIGameOver/Pain/Picture" : "UIRoot/UIGameOver/Punishment/Picture").GetComponent<UISprite>()!.spriteName;
        return string.Join(" | ", L("Score"), L("Score/Best"), L("Buttons/BtnAds/Label"), L("Msg/Tip/Label"), cartoon,
            A("Buttons/BtnAds"), A("Buttons/BtnRetry"), A("Buttons/BtnWatchBest"), A("Msg/TipBubble"), A("Score/NewBest"));
    }

    [Fact]
    public void Watch_best_replays_the_run_just_played_exactly_and_leaves_the_profile_as_it_was()
    {
        using var r = new RunGame(seed: 15, level: GameLevel.Normal);
        PlayScripted(r);
        var best = CReplayInfo.GetBest(GameLevel.Normal)!;
        // Taken before the replay runs, so the later comparison is against figures copied while
        // the record was fresh.
        var played = Of(best);
        Assert.Equal((r.Gpm.Run.m_nDistance, CRunInfo.GetScore(), CRunInfo.GetRunCoins()), (played.Distance, played.Score, played.Coins));
        // A run without coins or with few presses would replay correctly even if those were not
        // recorded, so the script has to produce both.
        Assert.True(played.Coins > 0 && played.Events > 10, $"the script should pick up coins and press often: {played}");
        // Every site a press can come from is in the record.
        var sites = Enumerable.Range(0, best.EventCount).Select(i => ReplayRecord.SiteOf(best.EventCode[i])).ToHashSet();
        // The set is sorted by enum value before comparing, so the expected list must stand in
        // that order too.
        Assert.Equal([ReplaySite.Input, ReplaySite.Keys, ReplaySite.Controller], sites.Order());

        var watch = r.G.Object("UIRoot/UIGameOver/Buttons/BtnWatchBest");
        // The button appears when the result screen has filled in, and the values noted below
        // should be those of the finished screen.
        r.StepUntil(() => watch.activeInHierarchy, 300);
        // Notes what a replay must not change: coins, best score, play count and achievements.
        // They are read again once the replay is over.
        int coins = CSystemConfig.GetCoin(), bestScore = GameLevel.GetBestScore(GameLevel.Normal), plays = CSystemConfig.GetTotlaPlayCnt();
        var achievements = Enumerable.Range(0, SaveKeys.AchievementCount).Select(CAchievementsInfo.GetAchievementValue).ToArray();
        var shown = ResultShown(r);
        // The gift must still be untaken here, since the end of the test takes it after the replay
        // and expects the free price.
        Assert.False(CUserInfo.IsFreeGift());
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnWatchBest");
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        Assert.True(r.G.Object("UIRoot/UIReplay").activeInHierarchy);
        WatchToTheEnd(r, CSystemConfig.STATE.GAMEOVER);

        var again = CReplayInfo.Live;
        Assert.Equal(played, Of(again));
        // The arrays are cut to their counts, so whatever lies past the last entry cannot affect
        // the comparison. Equal steps, codes and positions show that the replay followed the same
        // course and did not merely reach the same total.
        Assert.Equal(best.EventStep[..best.EventCount], again.EventStep[..again.EventCount]);
        Assert.Equal(best.EventCode[..best.EventCount], again.EventCode[..again.EventCount]);
        Assert.Equal(best.SampleZ[..best.SampleCount], again.SampleZ[..again.SampleCount]);
        Assert.Equal((coins, bestScore, plays), (CSystemConfig.GetCoin(), GameLevel.GetBestScore(GameLevel.Normal), CSystemConfig.GetTotlaPlayCnt()));
        Assert.Equal(achievements, Enumerable.Range(0, SaveKeys.AchievementCount).Select(CAchievementsInfo.GetAchievementValue));
        Assert.False(r.G.Object("UIRoot/UIReplay").activeInHierarchy);
        Assert.Equal(GameLevel.Normal, CUserInfo.GetGameLevel());

        // Back on the result it was watched from: the same screen, its free gift still to take.
        r.Step(5);
        Assert.Equal(shown, ResultShown(r));
        // The result screen has been opened a second time for the same run; the play must not be
        // counted again for that.
        Assert.Equal(plays, CSystemConfig.GetTotlaPlayCnt());
        // GetAdsPrice(true) is the free gift's price, so this shows the gift survived the replay
        // and still pays in full.
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnAds");
        Assert.Equal(coins + Config.GetAdsPrice(true), CSystemConfig.GetCoin());
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnRetry");
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
    }

    [Fact]
    public void Escape_or_the_home_button_leave_a_replay_half_way_for_where_it_was_watched_from_and_the_next_run_is_the_players_own()
    {
        using var r = new RunGame(seed: 15, character: 2);
        PlayScripted(r);
        // Gives the result screen time to fill in, so the text noted next is the finished screen
        // that each way of leaving must bring back.
        r.Step(70);
        var shown = ResultShown(r);
        var manager = r.G.Scene.Find("Replay")!.GetComponent<CReplayManager>()!;
        var board = r.G.Scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!;
        var inGame = r.G.Scene.FindWithTag(GameTags.UIInGame)!.GetComponent<CUIInGameManager>()!;
        // From the result, left by Escape, by the home button, and paused by the home button; then from the title.
        foreach (var (leave, paused, back) in new (Action, bool, CSystemConfig.STATE)[]
        {
            (r.G.Backend.Back, false, CSystemConfig.STATE.GAMEOVER),
            (() => r.G.Tap("UIRoot/UIReplay/BtnBack"), false, CSystemConfig.STATE.GAMEOVER),
            (() => r.G.Tap("UIRoot/UIReplay/BtnBack"), true, CSystemConfig.STATE.GAMEOVER),
            (r.G.Backend.Back, false, CSystemConfig.STATE.TITLE),
        })
        {
            // The first three passes start on the result screen that the pass before returned to;
            // the title pass has to go there first, and steps once so the change takes hold.
            if (back == CSystemConfig.STATE.TITLE) { r.Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); r.Step(); }
            manager.OnClickWatchBest();
            // Far enough that the replay is under way, which the next line confirms, and well
            // short of its end, so it is the leaving that stops it.
            r.Step(200);
            Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
            if (paused) { inGame.OnClickPause(); r.Step(3); }
            leave();
            r.Step(5);
            Assert.False(CReplayInfo.IsReplaying);
            Assert.Equal(back, CSystemConfig.stateGame);
            // Matters most for the paused pass: leaving must also undo the pause, or the screen it
            // returns to would stand still.
            Assert.Equal(1f, Time.timeScale);
            Assert.False(board.IsActive()); // the Escape that left is not the screen's back key
            if (back == CSystemConfig.STATE.GAMEOVER) Assert.Equal(shown, ResultShown(r));
        }
        // Character 4 differs from the replayed run's 2, so a character left over from the record
        // would show in the check on the new run.
        CUserInfo.SetUsingCharacter(4);
        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.Step();
        r.Gpm.OnPressAccelerator();
        r.Step();
        Assert.Equal(4, r.Gpm.GetPlayCharacterIdx());
        Assert.True(CReplayInfo.IsRecording);
    }

    /// <summary>
    /// The best run is kept as a file and played in another game: another menu seed, menu draws
    /// before it, half the frame rate, another day, other upgrades. Anything that decides a run
    /// and is not in its record (a draw from the menus' stream, the wall clock, the frame time,
    /// a profile figure read during the run) makes the figures differ here.
    /// </summary>
    [Theory]
    [InlineData(GameLevel.Normal, 0)]
    [InlineData(GameLevel.Easy, 7)]
    [InlineData(GameLevel.Arcade, 3)]
    public void A_best_kept_as_a_file_plays_back_the_same_in_another_game(int level, int character)
    {
        Figures played;
        {
            // The using sits in its own block, so this game is disposed before the second one is
            // built and the two never run side by side.
            using var a = new RunGame(() => CReplayInfo.Files = new ReplayFiles(_dir), character: character, level: level, seed: 11);
            PlayScripted(a);
            played = Of(CReplayInfo.GetBest(level)!);
        }
        // No save was asked for above, so the file shows that finishing the run stored its best.
        Assert.True(File.Exists(new ReplayFiles(_dir).PathOf(level)));

        using var b = new RunGame(() =>
        {
            CReplayInfo.Files = new ReplayFiles(_dir);
            CUserInfo.SetCBIndex(5);
            CUserInfo.SetMomDistanceLv(3);
            // Picks a character and a mode that differ from the record in each of the three cases:
            // character 0 is swapped for 1, others for 0, and Easy for Normal, others for Easy.
            CUserInfo.SetUsingCharacter(character == 0 ? 1 : 0);
            CUserInfo.SetGameLevel(level == GameLevel.Easy ? GameLevel.Normal : GameLevel.Easy);
            for (int i = 0; i < 37; i++) Rand.Range(0, 100);
        }, seed: 987654321, frameTime: 1f / 30f);
        Clock.SetUtcTicks(new DateTime(2027, 3, 1, 8, 0, 0, DateTimeKind.Utc).Ticks);
        b.Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        b.Step();
        // Setup left the profile on another mode; the recorded one is chosen here, because it is
        // the one with a best in this folder.
        CUserInfo.SetGameLevel(level);
        b.G.Scene.Find("Replay")!.GetComponent<CReplayManager>()!.OnClickWatchBest();
        WatchToTheEnd(b);
        Assert.Equal(played, Of(CReplayInfo.Live));
    }

    /// <summary>
    /// The compiler fills in here with the path of this source file, so the fixtures are found
    /// beside the source and not in the build output. The source tree must therefore be present
    /// where the test was built.
    /// </summary>
    static string Fixture(string name, [System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "replays", name);

    /// <summary>A run played in the desktop window (Easy, held and let go with Space until Mom
    /// caught the runner), its best file kept as it was written. Moving the road builder, the
    /// traffic or the run's figures changes how it plays back: record a new one then.</summary>
    [Fact]
    public void A_run_recorded_in_the_real_window_plays_back_headless_to_the_same_figures()
    {
        var recorded = ReplayRecord.FromBytes(File.ReadAllBytes(Fixture("window-easy.rpl")), out string? why);
        // FromBytes returns null for a record it refuses and gives the reason in why, which
        // becomes the failure message.
        Assert.True(recorded != null, why);
        // Pins the fixture's own figures, so a replaced recording is noticed here and not mistaken
        // for a change in playback. A new recording needs new numbers in this line.
        Assert.Equal((834, 834, 2, 0, GameLevel.Easy), (recorded!.Distance, recorded.Score, recorded.Coins, recorded.EndType, recorded.Mode));
        Directory.CreateDirectory(_dir);
        // Stored under the name the game looks up for Easy, so it is found as an ordinary best.
        // The folder has to exist before the copy.
        File.Copy(Fixture("window-easy.rpl"), new ReplayFiles(_dir).PathOf(GameLevel.Easy));

        using var r = new RunGame(() => CReplayInfo.Files = new ReplayFiles(_dir), level: GameLevel.Easy, seed: 5);
        r.Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        r.Step();
        r.G.Scene.Find("Replay")!.GetComponent<CReplayManager>()!.OnClickWatchBest();
        WatchToTheEnd(r);
        Assert.Equal(Of(recorded), Of(CReplayInfo.Live));
    }

    // ---- the files --------------------------------------------------------------------------

    static ReplayRecord Finished(int mode = GameLevel.Normal)
    {
        // The smallest useful finished record: two events at steps 0 and 40, and ten samples from
        // 0 to 4.5. The score of 1234 is looked for again after a save and a load.
        var r = new ReplayRecord { Mode = mode, Character = 3, WorldSeed = RunRandom.WorldSeed, Seeds = new(1, 2, 3), Ended = true, Score = 1234, Distance = 1000, EndStep = 900 };
        r.AddEvent(0, ReplayAction.PressAccelerator, ReplaySite.Keys);
        r.AddEvent(40, ReplayAction.ReleaseAccelerator, ReplaySite.Controller);
        for (int i = 0; i < 10; i++) r.AddSample(i * 0.5f);
        return r;
    }

    /// <summary>
    /// Pairs the name of a kind of damage with text its log line must contain. The name also
    /// selects the case in the test's switch, so the two lists must be kept in step.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "empty", "too short" },
        { "truncated", "wrong length" },
        { "one byte flipped", "checksum mismatch" },
        { "another program's file", "not a replay" },
        { "a later version", "version 2" },
        { "a run of another mode", "mode" },
        { "huge", "too large" },
        { "a folder", "ignored" },
        { "a pipe", "not a regular file" },
        { "a link to an endless device", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_ignored_with_a_log_line_and_the_next_best_replaces_it(string damage, string logged)
    {
        var files = new ReplayFiles(_dir);
        Directory.CreateDirectory(_dir);
        string path = files.PathOf(GameLevel.Normal);
        // A sound record as bytes; several cases below spoil one thing in it, so the refusal can
        // be traced to that one thing.
        var good = Finished().ToBytes();
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, good[..^9]); break;
            // Flips a single bit and keeps the length, so the checksum is what has to give it
            // away.
            case "one byte flipped": good[40] ^= 0x10; File.WriteAllBytes(path, good); break;
            case "another program's file": File.WriteAllText(path, "PNG\r\n this is a picture, not a run"); break;
            // Byte 4 carries the format version; with a 2 there the log must name the version,
            // which tells a player more than a general complaint about damage.
            case "a later version": good[4] = 2; File.WriteAllBytes(path, good); break;
            // An undamaged record for Easy under the file name for Normal: its bytes are in order,
            // so the mode is the reason to refuse it.
            case "a run of another mode": File.WriteAllBytes(path, Finished(GameLevel.Easy).ToBytes()); break;
            // One byte over the limit, set by length alone, so the test does not have to write the
            // content.
            case "huge": using (var f = File.Create(path)) f.SetLength(ReplayFiles.MaxFileBytes + 1); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a pipe":
                // Another in the way of the temporary file: opening either would wait for a writer forever.
                if (!OperatingSystem.IsLinux()) return;
                System.Diagnostics.Process.Start("mkfifo", [path, path + ".tmp"])!.WaitForExit();
                break;
            case "a link to an endless device":
                if (!OperatingSystem.IsLinux()) return;
                // Reading /dev/zero to its end would never finish, so the link must be turned down
                // for what it points at before its content is read.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        // The sink is removed even when the assertion throws, so later tests do not log into this
        // list. Two delegates made from lines.Add on the same list compare equal, which lets the
        // second name the first.
        try { Assert.Null(files.Load(GameLevel.Normal)); }
        finally { Log.RemoveSink(lines.Add); }
        Assert.Contains(lines, l => l.Contains(path) && l.Contains(logged));

        // The folder case ends here; the others go on to save a good record over the bad file.
        if (damage == "a folder") return;
        // For the pipe and the link this also shows that saving puts a regular file in their
        // place, since the load after it reads the record back.
        Assert.True(files.Save(Finished()));
        Assert.Equal(1234, files.Load(GameLevel.Normal)!.Score);
        // Saving goes through a temporary file, and none may be left, not even the pipe that was
        // placed under that name.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_record_reads_back_whole_and_every_cut_of_it_is_refused()
    {
        var r = Finished();
        var bytes = r.ToBytes();
        var back = ReplayRecord.FromBytes(bytes, out _)!;
        Assert.Equal((r.Seeds, r.Mode, r.Character, r.Score, r.EndStep), (back.Seeds, back.Mode, back.Character, back.Score, back.EndStep));
        // Finished adds two events and ten samples, hence the fixed lengths on the left; the right
        // side uses the counts that were read back, so a wrong count fails too.
        Assert.Equal(r.EventCode[..2], back.EventCode[..back.EventCount]);
        Assert.Equal(r.SampleZ[..10], back.SampleZ[..back.SampleCount]);
        // Tries each length from 0 to one byte short of the whole, so a file cut off anywhere is
        // refused, inside the header as well as among the samples.
        for (int n = 0; n < bytes.Length; n++) Assert.Null(ReplayRecord.FromBytes(bytes.AsSpan(0, n), out _));
    }

    [Fact]
    public void A_game_whose_best_file_is_damaged_starts_plays_and_keeps_its_new_best()
    {
        Directory.CreateDirectory(_dir);
        var files = new ReplayFiles(_dir);
        File.WriteAllText(files.PathOf(GameLevel.Normal), "garbage");
        using var r = new RunGame(() => CReplayInfo.Files = new ReplayFiles(_dir));
        // The stored best cannot be read, so there is no run for the ghost to follow and it must
        // stay hidden.
        Assert.False(r.G.Object("Replay/Ghost").GetComponent<MeshRenderer>()!.enabled);
        PlayScripted(r);
        // Read through a separate ReplayFiles on the same folder, so the score comes from the disk
        // and not from what the game holds in memory.
        Assert.Equal(CRunInfo.GetScore(), files.Load(GameLevel.Normal)!.Score);
    }

    // ---- the ghost --------------------------------------------------------------------------

    [Fact]
    public void The_ghost_runs_where_the_best_run_was_at_each_step_and_the_option_hides_it()
    {
        using var r = new RunGame();
        PlayScripted(r);
        var best = CReplayInfo.GetBest(GameLevel.Normal)!;
        var ghost = r.G.Object("Replay/Ghost");
        var renderer = ghost.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.enabled);

        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.Step();
        // A best exists by now, but the ghost waits for the run itself and does not show on the
        // ready screen.
        Assert.False(renderer.enabled);
        r.Gpm.OnPressAccelerator();
        r.Step(120);
        Assert.True(renderer.enabled);
        Assert.NotNull(renderer.mesh);
        Assert.True(renderer.material!.Tint.A < 1, "the ghost is see-through");
        // Compared exactly: the position is the record's value for the current step, so playback
        // that drifted or was smoothed would fail.
        Assert.Equal(best.ZAt(CReplayInfo.RunStep), ghost.transform.localPosition.Z);
        // Keeps the line above from passing with both values still at the start.
        Assert.True(ghost.transform.localPosition.Z > 1, "the ghost has run on");

        // Off in the options: gone at once, and saved like the other options.
        var label = r.G.Object("UIRoot/UIPopupOption/Option/BtnGhost/Label").GetComponent<UILabel>()!;
        Assert.Equal(CLanguageManager.GetLanguage("OptionOn"), label.text);
        r.G.Scene.Find("Replay")!.GetComponent<CReplayManager>()!.OnClickGhost();
        Assert.Equal(CLanguageManager.GetLanguage("OptionOff"), label.text);
        r.Step();
        Assert.False(renderer.enabled);
        // The fallback is 1, so a setting that was never saved would read as on; a 0 can only come
        // from the store.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(SaveKeys.Ghost, 1));
    }
}
