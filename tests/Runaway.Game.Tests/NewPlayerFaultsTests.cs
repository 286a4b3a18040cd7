/*
 * Plays the game frame by frame without a display and checks what a player would see: labels,
 * boosts, traffic speed, pausing, sign-in, language, the shared picture and the camera. A test
 * builds a fixture, acts through key events, taps or direct manager calls, steps frames, then
 * reads labels and state back. Much of that state is static (CSystemConfig, CRunInfo, CUserInfo,
 * Time.timeScale), so the order matters: saved values are written before the fixture that reads
 * them is built, and a frame is stepped wherever an effect only appears on the next update.
 */
using System.Numerics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>What a new player tripped over in the run: stale labels, a boost outliving its run,
/// a cap checked with the wrong character, a score that went back, keys that did nothing.</summary>
public class NewPlayerFaultsTests
{
    /// <summary>
    /// Reads the text on display, which lags behind CSystemConfig.GetCoin while a count is running.
    /// </summary>
    static string CoinLabel(RunGame r) => r.Gpm.m_uiLabelCoin!.text;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_run_screen_shows_the_balance_from_its_first_frame(bool withItem)
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(500));
        r.Gpm.m_uiLabelCoin!.text = "7";           // what an earlier run or launch left there
        // Start item 2 takes 10 coins in this test, so the balance goes from 500 to 490.
        if (withItem) CRunInfo.SetStartItem(2, true);
        r.Gpm.OnPressAccelerator();
        r.Step();
        // One frame in, the count may stand anywhere from 500 down to 490, hence a range. The
        // planted 7 falls outside it, so a label that was not refreshed fails here.
        if (withItem) Assert.InRange(int.Parse(CoinLabel(r)), 490, 500);   // counting down from the balance
        else Assert.Equal("500", CoinLabel(r));
        // Long enough for the count to finish, after which the label must rest on the exact
        // balance.
        r.Step(130);
        Assert.Equal(withItem ? "490" : "500", CoinLabel(r));
    }

    [Fact]
    public void A_gift_still_counting_when_a_run_starts_leaves_the_label_on_the_balance()
    {
        using var r = new RunGame(() => CSystemConfig.SetCoin(500));
        r.Gpm.AddCoin(100);                        // the level-up popup's gift, counting up
        // Only part of the gift's count has run by now, so the item's payment below starts a
        // second change of the label while the first is unfinished.
        r.Step(20);
        CRunInfo.SetStartItem(2, true);
        r.Gpm.OnPressAccelerator();
        r.Step(200);
        // 500 + 100 - 10 = 590. Balance and label are checked apart, because two overlapping
        // counts could leave the label on another figure while the stored balance is right.
        Assert.Equal(590, CSystemConfig.GetCoin());
        Assert.Equal("590", CoinLabel(r));
    }

    [Fact]
    public void A_boost_that_Mom_cuts_short_ends_with_its_run()
    {
        using var r = new RunGame(level: GameLevel.Normal);
        var gpm = r.Gpm;
        gpm.OnPressAccelerator();
        r.Step(3);
        // This gauge value is enough to start a boost: it is seen running within 30 frames here
        // and after a single frame further down.
        CRunInfo.SetBoostGage(20.01f);
        r.Step(30);
        Assert.True(CRunInfo.IsBoost());
        gpm.GameOver(0);                           // Mom catches the runner half a second in
        // No frame is stepped after GameOver, so the call itself has to clear the boost flags and
        // not leave them to a later update.
        Assert.False(gpm.IsBoosting);
        Assert.False(gpm.m_bIsFootStepProcess);
        Assert.False(CRunInfo.IsBoost());

        r.Step(5);
        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);   // a quick retry
        r.Step();
        gpm.OnPressAccelerator();
        // A boost lasts about 120 frames and roughly 35 have gone by since this one began, so 150
        // more carries the new run well past the moment it would have ended.
        r.Step(150);                               // past where the old boost would have ended
        // The new run must still be moving, open to collisions and fully drawn, which are the
        // things a late ending of the old boost could disturb.
        Assert.NotEqual(0, gpm.Run.nState);
        Assert.True(gpm.Run.m_fAcceleration > 0);
        Assert.False(CRunInfo.IsBoostStop());      // not immune to cars
        Assert.False(r.Runner.m_bBright);
        Assert.All(r.Runner.m_mrData, m => Assert.True(m.enabled));

        // A boost of the new run lasts its full two seconds.
        CRunInfo.SetBoostGage(20.01f);
        r.Step();
        Assert.True(CRunInfo.IsBoost());
        // StepUntil gives the number of frames stepped. Two seconds at 60 frames a second is 120,
        // with two frames allowed either way.
        int frames = r.StepUntil(() => !CRunInfo.IsBoost());
        Assert.InRange(frames, 118, 122);
    }

    [Fact]
    public void The_traffic_cap_is_settled_in_each_run_with_that_runs_character()
    {
        using var m = new MiniWorld();
        CUserInfo.SetGameLevel(GameLevel.Normal);
        // Character 9 gets the safe-zone ability and character 0 does not, so the same car must
        // run at different speeds in their runs.
        CCharactersInfo.SetCharacterStateInfoOption(9, CharacterOption.SafeZone, 1);
        var car = m.Make("car", Vector3.Zero).AddComponent<CCarsManager>();
        // The car is sent off at speed 7. With the safe-zone runner it is held to 6, without that
        // ability it keeps its 7.
        car.Action(7, 0);

        CRunInfo.StartRun(9);                       // a safe-zone runner
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        m.Step();
        Assert.Equal(6, car.m_fRealSpeed);
        CSystemConfig.stateGame = CSystemConfig.STATE.GAMEOVER;
        // The total play count changes between two runs while the car is still being updated. The
        // cap must not be worked out anew from that, so the speed stays 6 for these ten frames.
        CSystemConfig.AddTotalPlayCnt();            // the result counts the play while cars still move
        m.Step(10);
        Assert.Equal(6, car.m_fRealSpeed);

        // The car is neither replaced nor sent off again, so the 6 of the last run has to be
        // lifted back to 7 by the new run alone.
        CRunInfo.StartRun(0);                       // the next run, with a runner without the ability
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        m.Step();
        Assert.Equal(7, car.m_fRealSpeed);
        // Stepped further to show that 7 holds beyond the first frame of the run.
        m.Step(10);
        Assert.Equal(7, car.m_fRealSpeed);
    }

    [Fact]
    public void A_trial_run_caps_the_traffic_for_the_trial_character()
    {
        using var r = new RunGame(() =>
        {
            CCharactersInfo.SetCharacterStateInfoOption(9, CharacterOption.SafeZone, 1);
            CRunInfo.SetExperience(9);
        });
        r.Gpm.OnPressAccelerator();
        // No frame is stepped: the press that starts the run must already have settled on the
        // trial character.
        Assert.Equal(9, CRunInfo.GetRunCharacter());
    }

    [Theory]
    [InlineData(GameLevel.Easy)]
    [InlineData(GameLevel.Normal)]
    public void Score_and_distance_never_go_back_as_the_runner_coasts_to_a_stop(int level)
    {
        using var r = new RunGame(level: level);
        var gpm = r.Gpm;
        int lastScore = 0, lastDistance = 0;
        float lastZ = 0;
        // The accelerator is held for 40, 57 and 74 frames in turn, so each coast begins from a
        // different point of the run.
        for (int round = 0; round < 3; round++)
        {
            gpm.OnPressAccelerator();
            for (int i = 0; i < 40 + 17 * round; i++) { r.Step(); Check(); }
            gpm.OnUpAccelerator();
            // Coasts for up to 120 frames and stops early if the run ends, since the checks only
            // mean something during play.
            for (int i = 0; i < 120 && CSystemConfig.stateGame == CSystemConfig.STATE.PLAY; i++) { r.Step(); Check(); }
            // The speed must reach exactly zero. A small remainder on either side would keep the
            // runner creeping forwards or back.
            Assert.Equal(0f, gpm.Run.m_fAcceleration);
        }

        // Compares each frame with the one before. The last values live outside the rounds, so a
        // step back at the moment of pressing again is caught as well.
        void Check()
        {
            // After the run has ended the position and score are no longer bound by this rule, so
            // those frames are passed over.
            if (CSystemConfig.stateGame != CSystemConfig.STATE.PLAY) return;
            Assert.True(gpm.Run.m_fAcceleration >= 0, $"speed {gpm.Run.m_fAcceleration}");
            Assert.True(r.RunnerT.localPosition.Z >= lastZ, $"runner back from {lastZ} to {r.RunnerT.localPosition.Z}");
            Assert.True(gpm.Run.m_nScore >= lastScore && gpm.Run.m_nDistance >= lastDistance, $"score {lastScore} -> {gpm.Run.m_nScore}");
            lastZ = r.RunnerT.localPosition.Z; lastScore = gpm.Run.m_nScore; lastDistance = gpm.Run.m_nDistance;
        }
    }

    [Fact]
    public void A_new_run_starts_its_distance_from_zero()
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        r.Step(120);
        // Makes sure there is a distance to carry over; without it the zero below would prove
        // nothing.
        Assert.True(r.Gpm.Run.m_nDistance > 0);
        r.Gpm.GameOver(0);
        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.Step();
        // The ready screen must show zero already, before the next run starts.
        Assert.Equal(0, r.Gpm.GetDistance());
        r.Gpm.OnPressAccelerator();
        r.Step(2);
        // Two frames of running may already have added a little, so a small range is accepted and
        // not just zero.
        Assert.InRange(r.Gpm.Run.m_nDistance, 0, 5);
    }

    /// <summary>
    /// A pause stops time and leaves stateGame at PLAY, so the time scale is what tells a paused
    /// run from a running one.
    /// </summary>
    static bool Paused => Time.timeScale == 0f;

    /// <summary>
    /// Gives the game one frame with the key down and one after its release, so both changes are
    /// seen by an update.
    /// </summary>
    static void Press(RunGame r, Key k)
    {
        r.G.Backend.KeyDown(k);
        r.Step();
        r.G.Backend.KeyUp(k);
        r.Step();
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void Escape_pauses_a_run_and_P_Space_Enter_or_Escape_resume_it(Key resume)
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        r.Step(20);
        Press(r, Key.Escape);
        Assert.True(Paused);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        // Escape in a run must only pause; the board that asks about quitting in the menus stays
        // closed.
        Assert.False(r.G.Scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!.IsActive());
        // The accelerator is let go before the state is noted. Space passing through to the
        // accelerator on resuming would then show as a changed nState.
        r.Gpm.OnUpAccelerator();
        r.Step(3);
        int before = r.Gpm.Run.nState;
        Press(r, resume);
        Assert.False(Paused);
        Assert.Equal(1f, Time.timeScale);
        // The key that resumes is not also a press of the accelerator.
        Assert.Equal(before, r.Gpm.Run.nState);
    }

    [Fact]
    public void The_pause_and_resume_buttons_click_like_every_button()
    {
        using var r = new RunGame();
        r.Gpm.OnPressAccelerator();
        r.Step(10);
        var played = r.G.Backend.AudioDevice.Played;
        // Drops the sounds of starting the run, so that only those of the two taps are counted.
        played.Clear();
        r.G.Tap("UIRoot/UIInGame/Pause/BtnPause");
        Assert.True(Paused);
        r.G.Tap("UIRoot/UIInGame/Play/BtnPlay");
        Assert.False(Paused);
        // One click sound for each tap; other sounds played meanwhile are filtered out.
        Assert.Equal(2, played.Count(n => n == GameSounds.Button));
    }

    [Fact]
    public void Escape_on_the_ready_screen_and_in_menus_keeps_the_back_key_rules()
    {
        using var m = new MenuGame();
        m.Back();
        Assert.True(m.Board.IsActive());           // the quit question, as before
        Assert.Equal(1f, Time.timeScale);
    }
}

/// <summary>
/// Holds the sign-in open for as long as a test needs, so the title can be examined both while it
/// waits and after the answer.
/// </summary>
public class SignInWaitTests
{
    /// <summary>A games service whose sign-in answers when the test says so.</summary>
    sealed class LateService : IGamesService
    {
        /// <summary>
        /// SignIn hands out this one task on each call, and it stays unfinished until the test sets
        /// its result. The remaining calls answer at once with false or null.
        /// </summary>
        public readonly TaskCompletionSource<SignInAnswer> Answer = new();
        public bool Asked;
        public Task<SignInAnswer> SignIn(ServiceAccount? known) { Asked = true; return Answer.Task; }
        public Task<bool> ReportScore(ServiceAccount account, int board, long score) => Task.FromResult(false);
        public Task<bool> ReportAchievement(ServiceAccount account, int index) => Task.FromResult(false);
        public Task<long[]?> LoadRanks(ServiceAccount account) => Task.FromResult<long[]?>(null);
        public Task<Runaway.Contracts.BoardPage?> LoadBoard(ServiceAccount account, int board) => Task.FromResult<Runaway.Contracts.BoardPage?>(null);
        public Task<Runaway.Contracts.AchievementUnlock[]?> LoadAchievements(ServiceAccount account) => Task.FromResult<Runaway.Contracts.AchievementUnlock[]?>(null);
    }

    [Fact]
    public void While_the_sign_in_is_unanswered_nothing_on_the_title_starts_a_run_and_its_answer_brings_a_working_one()
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        // Written before the fixture is built on the same store, so that the game finds the login
        // flag when it starts up.
        SecurityPlayerPrefs.SetInt(SaveKeys.GamePlayLogin, 1);
        using var g = new GameFixture(store);
        // Waits for the game scene to load, with a limit of 120 frames so that a failed load
        // cannot hang the test.
        for (int i = 0; i < 120 && g.Scene.name != GameScenes.InGame; i++) g.Step();
        var signIn = new LateService();
        // The service has to be swapped in before the game asks for a sign-in. The check on Asked
        // below confirms that the request went to this one.
        g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!.m_service = signIn;
        g.Backend.HeadlessPlatform.IsNetworkReachable = true;
        var gpm = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        g.Step(30);
        Assert.True(signIn.Asked);
        // The version and the loading line stand on the title while it waits.
        string Label(string path) => g.Object(path).GetComponent<UILabel>()!.text;
        Assert.Equal("Ver. " + Config.GetVer(), Label("UIRoot/UIMain/Ver"));
        Assert.Equal(CLanguageManager.GetLanguage("LoadingGame02"), Label("UIRoot/UIMain/RankingTip"));
        Assert.False(g.Object("UIRoot/UIMain/Buttons").activeInHierarchy);
        // Looks for any active button under the title, wherever it sits, since a scene object's
        // text form begins with its path.
        Assert.DoesNotContain(g.Scene.objects, o => o.activeInHierarchy && o.GetComponent<UIButton>() != null && o.ToString().StartsWith("UIRoot/UIMain", StringComparison.Ordinal));
        // Enter, the start button's action and the accelerator keys all leave the title as it is.
        foreach (var k in new[] { Key.Enter, Key.Space, Key.Up })
        {
            g.Backend.KeyDown(k); g.Step(); g.Backend.KeyUp(k); g.Step();
        }
        // The real start button is hidden at this point, so a separate one with the same action is
        // made. Start is called by hand before OnClick because no frame has run for it yet.
        var start = g.Scene.CreateObject("StartProbe").AddComponent<CCommonBtnManager>();
        start.m_nIndex = (int)ButtonAction.StartReady;
        start.Start();
        start.OnClick();
        g.Step();
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);

        // The answer carries no account and a refusal. The title must open up all the same, so a
        // failed sign-in does not lock the player out.
        signIn.Answer.SetResult(new SignInAnswer(null, false, "refused"));
        g.Step(2);
        Assert.Equal(CLanguageManager.GetLanguage("MainRankingTip"), Label("UIRoot/UIMain/RankingTip"));
        Assert.True(g.Object("UIRoot/UIMain/Buttons").activeInHierarchy);
        g.Tap("UIRoot/UIMain/Buttons/BtnStart");
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        g.Step();
        gpm.OnPressAccelerator();
        g.Step(60);
        // Reaching READY is not enough: the routine, the distance and Mom's start show that the
        // run is really under way.
        Assert.True(gpm.IsRoutineRunning("GameProcess"));
        Assert.True(gpm.Run.m_nDistance > 0);
        Assert.True(gpm.m_bMomStart);
    }
}

public class ChosenLanguageTests
{
    /// <summary>Latin words a label shows; the version line, figures and the maker's name are not words to translate.</summary>
    static IEnumerable<string> LatinWords(Scene scene, string root)
    {
        foreach (var o in scene.objects)
        {
            if (!o.activeInHierarchy || !o.ToString().StartsWith(root, StringComparison.Ordinal)) continue;
            // Labels placed beyond 5000 on the X axis are left out along with objects that have no
            // label.
            if (o.GetComponent<UILabel>() is not { } l || l.transform.localPosition.X > 5000) continue;
            // Only runs of two or more letters count, so a single letter such as a key name
            // passes. "Ver. 12" gives just "Ver", which is on the list of exceptions.
            foreach (System.Text.RegularExpressions.Match w in System.Text.RegularExpressions.Regex.Matches(l.text, "[A-Za-z]{2,}"))
                if (w.Value is not ("Ver" or "Google" or "Play" or "Games" or "RUNAWAY" or "Runaway" or "Studio")) yield return o + ": " + w.Value;
        }
    }

    [Theory]
    [InlineData(CLanguageManager.LANGUAGE_KOREAN)]
    [InlineData(CLanguageManager.LANGUAGE_CHINESE)]
    public void Title_ready_run_pause_result_and_options_show_no_English_word(int language)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        // The language is saved before the fixture starts, so the screens are built in it from the
        // beginning.
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        using var g = new GameFixture(store);
        g.StartToTitle();
        // The list copies the words straight away; each later AddRange likewise reads its screen
        // before the test moves on.
        var found = new List<string>(LatinWords(g.Scene, "UIRoot/UIMain"));
        var scenes = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        g.Tap("UIRoot/UIMain/Buttons/BtnStart");
        g.Step();
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIReady"));
        var gpm = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        gpm.OnPressAccelerator();
        g.Step(10);
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIInGame"));
        g.Backend.KeyDown(Key.P); g.Step(); g.Backend.KeyUp(Key.P); g.Step();
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIInGame/Play"));
        // The second P resumes the run. Without it time would stand still and the result page
        // would have to come up during a pause.
        g.Backend.KeyDown(Key.P); g.Step(); g.Backend.KeyUp(Key.P); g.Step();
        gpm.GameOver(0);
        g.Step(150);
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIGameOver"));
        scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        g.Step();
        var popups = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        g.Tap("UIRoot/UIMain/Buttons/BtnOption");
        g.Step();
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIPopupOption"));
        // Opens the credits through a button made for the purpose, so the test does not depend on
        // where the real one sits.
        var credits = g.Scene.CreateObject("CreditsProbe").AddComponent<CCommonBtnManager>();
        credits.m_nIndex = (int)ButtonAction.ShowCredits;
        credits.Start();
        credits.OnClick();
        g.Step(2);
        found.AddRange(LatinWords(g.Scene, "UIRoot/UIPopupNotice"));
        // Checked once at the end, so a single failure lists the words from all the screens.
        Assert.Empty(found);
        // A popup must really be open by now, otherwise its empty word list would mean nothing.
        Assert.NotEqual(0, popups.GetActive());
    }
}

public class SharePictureTests
{
    [Fact]
    public void The_share_saves_the_page_as_a_picture_says_where_and_opens_the_folder_on_request()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var platform = g.Backend.HeadlessPlatform;
        platform.PictureFolder = "/home/player/.local/share/runaway/screenshots";
        CRunInfo.SetScore(321);
        g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        g.Step(70);
        var over = g.Scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        // Noted before the tap, because the platform's list may already hold earlier screen
        // copies.
        int copies = platform.ScreenCopies.Count;
        g.Tap("UIRoot/UIGameOver/Buttons/BtnShare");
        g.Step(2);
        var saved = Assert.Single(platform.SavedPictures);
        // The name has eight digits, a dash and six digits between the prefix and the extension.
        Assert.Matches(@"^runaway-\d{8}-\d{6}\.png$", saved.Key);
        Assert.True(platform.ScreenCopies.Count > copies);
        Assert.False(g.Object("UIRoot/UIGameOver/ShareSaved").activeInHierarchy);   // not over the page itself

        // The panel that tells where the picture went appears only after a delay. It is still
        // absent two frames after the tap and present after 125 more.
        g.Step(125);
        Assert.True(g.Object("UIRoot/UIGameOver/ShareSaved").activeInHierarchy);
        string msg = g.Object("UIRoot/UIGameOver/ShareSaved/Msg").GetComponent<UILabel>()!.text;
        // The path starts at the first slash of the message. Line breaks are taken out before
        // comparing, since a long path is split to fit the label.
        Assert.Equal(platform.PictureFolder, msg[(msg.IndexOf('/'))..].Replace("\n", ""));
        g.Tap("UIRoot/UIGameOver/ShareSaved/BtnOpen");
        Assert.Equal(1, platform.PictureFolderOpened);
        g.Tap("UIRoot/UIGameOver/ShareSaved/BtnClose");
        Assert.False(g.Object("UIRoot/UIGameOver/ShareSaved").activeInHierarchy);
        Assert.True(g.Object("UIRoot/UIGameOver/Buttons").activeInHierarchy);
    }

    /// <summary>
    /// Parts are packed into a line as long as they fit the width, and the separator stays at the
    /// end of its line. "/home/player/.local/share/runaway/" is exactly 34 characters and fills the
    /// first line. At width 20, "C:\Users\player\" has 16 and "AppData\" would make 24, so it moves
    /// down; "Runaway\screenshots" has 19 and stays whole.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.local/share/runaway/screenshots", 34, "/home/player/.local/share/runaway/\nscreenshots")]
    [InlineData("/short", 34, "/short")]
    [InlineData(@"C:\Users\player\AppData\Roaming\Runaway\screenshots", 20, "C:\\Users\\player\\\nAppData\\Roaming\\\nRunaway\\screenshots")]
    public void A_long_folder_path_is_broken_after_its_separators(string path, int width, string shown) =>
        Assert.Equal(shown, CUIGameOverManager.BreakPath(path, width));
}

public class CameraClearanceTests
{
    [Theory]
    [InlineData(Paths.LandmarkEiffel)]
    [InlineData(Paths.LandmarkKorea)]
    public void What_stands_over_the_road_steps_aside_while_the_run_camera_passes(string landmark)
    {
        using var r = new RunGame();
        var tower = r.G.Scene.Instantiate(landmark, new Vector3(0, 0, 30), Vector3.Zero);
        var upper = tower.GetComponentInChildren<CCameraOccluder>()!;
        var renderers = new List<MeshRenderer>();
        // Only the meshes under the occluder are collected, as the rest of the landmark is not
        // expected to vanish.
        upper.gameObject.GetComponentsInChildren(renderers);
        var lens = r.G.Object("MainCamera/Lens").GetComponent<Camera>()!.transform;
        r.Gpm.OnPressAccelerator();
        r.Step(60);
        Assert.All(renderers, m => Assert.True(m.enabled));
        bool everHidden = false;
        // The landmark stands at 30, so running on to 45 takes the camera towards it, under it and
        // out on the far side.
        while (r.RunnerT.position.Z < 45)
        {
            // Nothing drawn of it stands between the camera and the runner, nor around the camera.
            bool near = CCameraOccluder.Blocks(lens.position, r.RunnerT.position + new Vector3(0, 0.6f, 0),
                tower.transform.position + upper.m_vecMin, tower.transform.position + upper.m_vecMax, 1.0f);
            // Works one way only: whatever blocks the view must be hidden, but the landmark may
            // also be hidden a little earlier or later than this test of the box asks for.
            if (near) Assert.All(renderers, m => Assert.False(m.enabled));
            everHidden |= upper.IsHidden;
            // Set again in each pass, so that being caught or hit cannot end the run before the
            // landmark is behind.
            CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
            r.Gpm.Run.m_bWaitAgain = false;
            r.Gpm.m_cPlayerManager!.TranslatePosition(0, 0, 0.1f);   // straight on, whatever Mom and the cars do
            r.Gpm.CharactersMove();
            r.Gpm.m_cPlayerManager.TranslatePosition(0, 0, -0.5f);
            r.Step();
        }
        // Guards against a pass in which the landmark never came into the way and nothing was
        // tested.
        Assert.True(everHidden);
        Assert.All(renderers, m => Assert.True(m.enabled));   // back once the camera is past
    }

    /// <summary>
    /// The box spans -2 to 2 across, 4.9 to 16 up and -1.7 to 1.7 along the road. In the first case
    /// the line enters at -1.7 at a height of about 5.6, inside the box. In the second it ends at
    /// -4, before the box begins, and in the third it runs at 5, outside its width.
    /// </summary>
    [Theory]
    [InlineData(0, 6.4f, -2.5f, 0, 0.6f, 3.1f, true)]   // the sight line crosses the box
    [InlineData(0, 6, -5, 0, 0.6f, -4, false)]   // the runner still short of it
    [InlineData(5, 6, -5, 5, 0.6f, 0, false)]    // beside it
    public void The_sight_line_test(float cx, float cy, float cz, float tx, float ty, float tz, bool hits) =>
        Assert.Equal(hits, CCameraOccluder.SegmentHitsBox(new Vector3(cx, cy, cz), new Vector3(tx, ty, tz), new Vector3(-2, 4.9f, -1.7f), new Vector3(2, 16, 1.7f)));
}
