/*
 * Drives runs through the accelerator, the brake and hits, and checks speed, lives, coins, labels
 * and the camera after exact numbers of frames. Most tests build a RunGame, which opens the ready
 * screen on a chosen character, level and seed, then press, step and read the result. Run state
 * sits in CSystemConfig, CRunInfo and CUserInfo as well as in the play manager, so values the
 * ready screen reads go into the setup callback, which runs before it opens. The two start-up
 * tests use GameFixture directly, because their subject comes before that screen.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class RunControllerTests
{
    [Fact]
    public void At_60_fps_the_speed_climbs_by_go_speed_until_a_frame_step_of_top_speed_then_jumps_to_it()
    {
        using var r = new RunGame(level: GameLevel.Easy);
        var gpm = r.Gpm;
        gpm.OnPressAccelerator();                 // the press that starts the run
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        // Set after the press and before the first frame, so the figures below rest on these two
        // speeds and not on what the character and level bring.
        gpm.Run.m_fMaxSpeed = 4.8f; gpm.Run.m_fGoSpeed = 4.4f;
        r.Step();
        // One frame adds 4.4 / 60 = 0.0733. The jump waits for a speed of 4.8 / 60 = 0.08: the
        // first frame ends below it, so the second adds again and reaches 0.1467, and the third
        // goes straight to 4.8 and state 2.
        Assert.Equal(0.0733f, gpm.Run.m_fAcceleration, 3);
        Assert.Equal(1, gpm.Run.nState);
        r.Step();
        Assert.Equal(0.1467f, gpm.Run.m_fAcceleration, 3);
        r.Step();
        Assert.Equal(4.8f, gpm.Run.m_fAcceleration);
        Assert.Equal(2, gpm.Run.nState);

        // Letting go coasts 4.8 / 4.4 = 1.09 s, then the runner stands.
        gpm.OnUpAccelerator();
        Assert.Equal(3, gpm.Run.nState);
        int frames = r.StepUntil(() => gpm.Run.nState == 0);
        // Losing 4.4 / 60 a frame, 4.8 lasts 65.45 frames. The range admits 65 to 67, which leaves
        // room for the frame that sees the speed reach zero.
        Assert.InRange(frames / 60f, 1.08f, 1.13f);
        Assert.Equal(0f, gpm.Run.m_fAcceleration);
        // Zero speed alone would not prove a standstill, so the position is compared exactly over
        // ten more frames.
        float z = r.RunnerT.localPosition.Z;
        r.Step(10);
        Assert.Equal(z, r.RunnerT.localPosition.Z);
    }

    [Fact]
    public void The_camera_follows_the_runner_along_the_road()
    {
        using var r = new RunGame();
        var cam = r.G.Object("MainCamera").transform;
        var start = cam.localPosition;
        r.Gpm.OnPressAccelerator();
        r.Step(60);
        float run = r.RunnerT.localPosition.Z;
        Assert.True(run > 2);
        // The runner starts at z = 0, so its position is also the distance the camera must have
        // moved. Height is compared exactly, as following must not touch it.
        Assert.Equal(start.Z + run, cam.localPosition.Z, 3);
        Assert.Equal(start.Y, cam.localPosition.Y);
    }

    [Fact]
    public void Arcade_runs_at_six_at_once_stops_dead_on_release_and_has_no_spare_life()
    {
        // Character 3 has a spare life and 19 a score bonus elsewhere; neither counts in Arcade.
        using var r = new RunGame(character: 3, level: GameLevel.Arcade);
        var gpm = r.Gpm;
        // Read before the press, so both values come from opening the ready screen. The same
        // character has one spare life in Normal, as the next test shows.
        Assert.Equal(6f, gpm.Run.m_fMaxSpeed);
        Assert.Equal(0, gpm.Run.m_nAgainCnt);
        gpm.OnPressAccelerator();
        r.Step();
        // One frame is enough for the full 6, where the Easy run above needs three. The release
        // likewise reaches state 0 within a frame, with no coasting.
        Assert.Equal(6f, gpm.Run.m_fAcceleration);
        gpm.OnUpAccelerator();
        r.Step();
        Assert.Equal(0, gpm.Run.nState);
        Assert.Equal(0f, gpm.Run.m_fAcceleration);
    }

    [Fact]
    public void A_spare_life_takes_one_hit_the_release_only_clears_the_brake_and_the_next_press_runs_on()
    {
        using var r = new RunGame(character: 3, level: GameLevel.Normal);
        var gpm = r.Gpm;
        var hint = r.G.Object("UIRoot/UICommonInGame/Tip/Bubble");
        var hintText = r.G.Object("UIRoot/UICommonInGame/Tip/Bubble/Label").GetComponent<UILabel>()!;
        Assert.Equal(1, gpm.Run.m_nAgainCnt);
        gpm.OnPressAccelerator();
        r.Step(30);
        Assert.False(hint.activeInHierarchy);
        // Called directly, so no car is needed. The spare life turns the hit into a stop: the game
        // stays in PLAY while m_bBreak and m_bWaitAgain are set.
        gpm.GameOver(1);
        // The runner waits for a new press, and the hint at the accelerator says so until it comes.
        Assert.True(hint.activeInHierarchy);
        Assert.Equal(CLanguageManager.GetLanguage("Tip_accelerator_000"), hintText.text);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        Assert.True(gpm.Run.m_bWaitAgain);
        Assert.True(gpm.Run.m_bBreak);
        Assert.Equal(0, gpm.Run.nState);
        var hearts = r.G.Scene.FindWithTag(GameTags.UIInGame)!.GetComponent<CUIInGameManager>()!.m_goLife;
        Assert.Equal(1, hearts.Count(h => h!.activeSelf));
        gpm.GameOver(1);                         // a second hit while the life is in use is ignored
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);

        // Two flags hold the runner. The release clears m_bBreak, while m_bWaitAgain lasts until
        // the next press, so a further second of frames must leave the hint in view.
        gpm.OnUpAccelerator();
        Assert.False(gpm.Run.m_bBreak);
        Assert.Equal(0, gpm.Run.nState);
        r.Step(60);
        Assert.True(hint.activeInHierarchy);
        // Flattened by hand to show that the press resets the scale; on an untouched model the
        // check for Vector3.One would prove nothing.
        r.RunnerT.localScale = new Vector3(1.5f, 0.2f, 1.5f);
        gpm.OnPressAccelerator();
        Assert.False(gpm.Run.m_bWaitAgain);
        Assert.False(hint.activeInHierarchy);
        Assert.Equal(Vector3.One, r.RunnerT.localScale);
        Assert.Equal(1, gpm.Run.nState);
        r.Step();
        // The life is spent and the wait is over, so the same call now ends the run and stores its
        // type, 1.
        gpm.GameOver(1);
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        Assert.Equal(1, CRunInfo.GetGameOverType());
    }

    [Fact]
    public void The_brake_stops_dead_costs_one_use_once_and_holds_the_accelerator_until_released()
    {
        using var r = new RunGame();
        var gpm = r.Gpm;
        // A single use lets one test cover both cases: the first press takes the count to 0, and
        // the last one meets an empty brake.
        gpm.Run.m_nBreakCnt = 1;
        gpm.OnPressAccelerator();
        r.Step(30);
        gpm.OnPressBreak();
        Assert.Equal(0, gpm.Run.m_nBreakCnt);
        Assert.Equal("0", gpm.m_uiLabelBreakCnt!.text);
        Assert.Equal(0f, gpm.Run.m_fAcceleration);
        Assert.False(gpm.m_bIsFootStepProcess);
        gpm.OnPressBreak();                      // again while stopped: free, and nothing changes
        Assert.Equal(0, gpm.Run.m_nBreakCnt);
        gpm.OnPressAccelerator();                // still held by the brake
        Assert.Equal(0, gpm.Run.nState);
        // The release lifts the hold, so the press after it starts the runner although the one
        // before it had no effect.
        gpm.OnUpAccelerator();
        gpm.OnPressAccelerator();
        Assert.Equal(1, gpm.Run.nState);
        r.Step(10);
        gpm.OnPressBreak();                      // no uses left
        // The check rules out standing and leaves open which running state ten frames have
        // reached. m_bBreak must stay false too, or a brake without uses would still hold the
        // accelerator.
        Assert.NotEqual(0, gpm.Run.nState);
        Assert.False(gpm.Run.m_bBreak);
    }

    [Theory]
    [InlineData(0, 0, "9999")]       // no best: far out of sight
    [InlineData(1000, 17, "70")]     // character 17 brings 300 bonus points in Normal: (1000 - 300) / 10
    public void The_best_marker_stands_where_the_best_score_will_be_reached(int best, int character, string where)
    {
        // The best score is stored in the setup callback because the marker is placed as the ready
        // screen opens.
        using var r = new RunGame(() => CSystemConfig.SetBestScore(best), character: character, level: GameLevel.Normal);
        var bar = r.G.Object("BestBar").transform.localPosition;
        if (where == "9999") Assert.Equal(new Vector3(9999, 9999, 9999), bar);
        else
        {
            // The bonus counts from the start, so the score label already shows 300 and 700 points
            // remain. At ten points a unit that puts the marker at z = 70.
            Assert.Equal(300, r.Gpm.Run.m_nBonusScore);
            Assert.Equal(new Vector3(-0.35f, 0, 70), bar);
            Assert.Equal("1000", r.Gpm.m_uiLabelBest!.text);
            Assert.Equal("300", r.Gpm.m_uiLabelScore!.text);
        }
    }

    [Fact]
    public void A_stored_character_outside_the_roster_plays_character_zero()
    {
        using var r = new RunGame(character: 40);
        Assert.Equal(0, r.Gpm.Run.m_nPlayCharacter);
        Assert.Equal("sprite_cutin_0000", r.Gpm.m_goCutin!.GetComponent<UISprite>()!.spriteName);
        CRunInfo.SetExperience(99);             // a trial from outside the roster too
        // Init chooses the character, so it is run again by hand. It must end the invalid trial as
        // well as fall back to 0.
        r.Gpm.Init();
        Assert.Equal(0, r.Gpm.Run.m_nPlayCharacter);
        Assert.False(CRunInfo.IsExperience());
    }

    [Fact]
    public void Start_items_and_collection_bonuses_are_applied_and_paid_when_the_run_starts()
    {
        using var r = new RunGame(() => { CSystemConfig.SetCoin(100); CUserInfo.SetCBIndex(5); });
        var gpm = r.Gpm;
        // Read before the press, at which the items and the bonus take effect. The checks then
        // measure the increase and need no figures of the character's own.
        float top = gpm.Run.m_fMaxSpeed, go = gpm.Run.m_fGoSpeed;
        int lives = gpm.Run.m_nAgainCnt;
        CRunInfo.SetStartItem(0, true);
        CRunInfo.SetStartItem(1, true);
        gpm.OnPressAccelerator();
        Assert.Equal(top + 0.3f + 0.9f, gpm.Run.m_fMaxSpeed, 4);
        Assert.Equal(go + 0.4f, gpm.Run.m_fGoSpeed, 4);
        Assert.Equal(lives + 2, gpm.Run.m_nAgainCnt);
        Assert.Equal(55, CSystemConfig.GetCoin());    // 30 + 15 paid at once, counted down on the label
        // The label counts for two seconds, or 120 frames; 130 leaves a margin before its final
        // text is compared.
        r.Step(130);
        Assert.Equal("55", gpm.m_uiLabelCoin!.text);
    }

    [Fact]
    public void The_run_screen_shows_the_balance_of_each_run_whatever_the_menus_spent_since()
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(150));
        Assert.Equal("150", r.Gpm.m_uiLabelCoin!.text);
        // Spending on CSystemConfig goes round the play manager and its label. Opening the ready
        // screen again is what brings the label to 150 - 100 = 50.
        CSystemConfig.UseCoin(100);                  // a draw between the runs
        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.Step();
        Assert.Equal("50", r.Gpm.m_uiLabelCoin!.text);
    }

    [Fact]
    public void The_start_up_never_waits_more_than_ten_seconds_for_a_sign_in_that_does_not_answer()
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        // Stored before the fixture is built, so the start-up finds a player who has signed in
        // before.
        SecurityPlayerPrefs.SetInt(SaveKeys.GamePlayLogin, 1);
        using var g = new GameFixture(store);
        // Stops in the frame where the main scene appears, so the silent service is in place
        // before CSocialManager starts.
        for (int i = 0; i < 120 && g.Scene.name != GameScenes.InGame; i++) g.Step();
        // The main scene is built; its components have not started yet.
        g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!.m_service = new SilentService();
        // Without a network the local service signs in at once, as the next test shows, and there
        // would be no wait to measure.
        g.Backend.HeadlessPlatform.IsNetworkReachable = true;
        var gpm = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        var startup = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CStartupManager>()!;
        // The world loads in slices of real time first; the sign-in's wait starts after it.
        for (int i = 0; i < 600 && !startup.IsRoutineRunning("LoginTimeOut"); i++) g.Step();
        Assert.True(startup.IsRoutineRunning("LoginTimeOut"));
        // 570 frames are 9.5 s at 60 fps, still inside the wait; 40 more make 610, or 10.17 s,
        // just past it. GameProcess must not run before IsLoaded turns true.
        g.Step(60 * 9 + 30);
        Assert.False(gpm.IsLoaded);
        Assert.False(gpm.IsRoutineRunning("GameProcess"));
        g.Step(40);                               // ten seconds after the sign-in began
        Assert.True(gpm.IsLoaded);
        Assert.True(gpm.IsRoutineRunning("GameProcess"));
        Assert.True(CSystemConfig.IsGamePlayLogin());   // a silent service is no sign-out
    }

    /// <summary>A service that never answers.</summary>
    sealed class SilentService : IGamesService
    {
        /// <summary>
        /// A TaskCompletionSource that is never completed gives a task that neither ends nor
        /// throws, so the caller needs its own time limit. A failed or cancelled task would count
        /// as an answer.
        /// </summary>
        public Task<SignInAnswer> SignIn(ServiceAccount? known) => new TaskCompletionSource<SignInAnswer>().Task;
        public Task<bool> ReportScore(ServiceAccount account, int board, long score) => new TaskCompletionSource<bool>().Task;
        public Task<bool> ReportAchievement(ServiceAccount account, int index) => new TaskCompletionSource<bool>().Task;
        public Task<long[]?> LoadRanks(ServiceAccount account) => new TaskCompletionSource<long[]?>().Task;
        public Task<Runaway.Contracts.BoardPage?> LoadBoard(ServiceAccount account, int board) => new TaskCompletionSource<Runaway.Contracts.BoardPage?>().Task;
        public Task<Runaway.Contracts.AchievementUnlock[]?> LoadAchievements(ServiceAccount account) => new TaskCompletionSource<Runaway.Contracts.AchievementUnlock[]?>().Task;
    }

    [Fact]
    public void Without_a_network_the_local_service_signs_in_at_once_and_the_title_is_ready_with_the_loading()
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GamePlayLogin, 1);
        using var g = new GameFixture(store);
        g.StartToTitle();
        var gpm = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        Assert.True(gpm.IsLoaded);
        Assert.Equal("local", g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!.ActiveService);
        // The fixture's store says the game ran once before.
        Assert.Equal(2, CUserInfo.GetPlayAppCnt());
        Assert.Equal(265f, gpm.m_fDistanceIntarval);
    }
}

public class ScriptedRunTests
{
    /// <summary>Presses and releases at fixed frames, on a fixed seed, until the run ends.</summary>
    static (int distance, int score, int endType, int frames) Play(ulong seed)
    {
        using var r = new RunGame(seed: seed, character: 0, level: GameLevel.Normal);
        // Maps a frame number to the accelerator's new state: held in frames 0 to 149, 200 to 419,
        // 440 to 699 and from 760 on.
        var script = new Dictionary<int, bool> { [0] = true, [150] = false, [200] = true, [420] = false, [440] = true, [700] = false, [760] = true };
        int frame = 0;
        // The limit of 7200 frames, two minutes at 60 fps, ends the loop even if nothing stops the
        // runner.
        while (CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER && frame < 60 * 120)
        {
            // Input comes before the step, so an entry for frame n already acts in that frame.
            if (script.TryGetValue(frame, out bool down))
            {
                if (down) r.Gpm.OnPressAccelerator(); else r.Gpm.OnUpAccelerator();
            }
            r.Step();
            frame++;
        }
        return (r.Gpm.Run.m_nDistance, CRunInfo.GetScore(), CRunInfo.GetGameOverType(), frame);
    }

    [Fact]
    public void A_scripted_run_on_a_fixed_seed_ends_the_same_way_every_time()
    {
        var first = Play(20261222);
        // All four figures must agree between two games in one process, so state left over from
        // the first would show here, as would an unseeded random draw.
        Assert.Equal(first, Play(20261222));
        // Hit by a car in the traffic after 68.3 units (these figures move with the road builder).
        Assert.Equal((683, 683, 1, 815), first);
    }
}

public class CameraFramingTests
{
    [Theory]
    [InlineData(0)]   // Easy: Mom 15 behind
    [InlineData(1)]   // Normal: 10 behind
    public void The_ready_shot_stands_behind_Mom_and_the_run_eases_back_to_the_rig(int level)
    {
        using var r = new RunGame(level: level);
        var lens = r.G.Object("MainCamera/Lens").transform;
        // World positions are compared, since the lens is a child of the camera rig and its local
        // position says nothing about Mom.
        float momZ = r.Mom.transform.position.Z;
        r.Step(2);
        Assert.True(lens.position.Z < momZ, $"lens at {lens.position.Z}, Mom at {momZ}");
        Assert.True(lens.position.Y > r.G.Object("MainCamera").transform.position.Y);

        r.Gpm.OnPressAccelerator();
        r.Step(60);
        // Zero in local space means the lens is back on its rig after one second. The comparison
        // is exact, so the easing has to end on its target and not merely come near it.
        Assert.Equal(Vector3.Zero, lens.localPosition);
        Assert.Equal(40f, lens.localEulerAngles.X, 3);
    }
}
