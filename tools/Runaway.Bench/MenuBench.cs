/*
 * Drives the game's menus on a headless engine and reports how long each switch takes and how much
 * an idle menu allocates. Run builds the game, waits for its main scene, looks up the managers and
 * defines small local actions that put the menus in a known state. A table of steps pairs a
 * preparation with the action to time; it is run through once untimed, then sampled. Idle and
 * Shaking follow on the same engine, so each starts from the screen the one before left open.
 */
using System.Diagnostics;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Bench;

/// <summary>
/// The menus on the headless host: the whole frame in which a screen is switched or a popup
/// opened (the switch call plus the frame's step), and the bytes allocated per frame while a
/// menu screen idles once warm.
/// </summary>
static class MenuBench
{
    public static void Run()
    {
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7 });
        // Stops as soon as the main scene is up, and after 120 frames at the latest. The lookups
        // below depend on that scene's objects.
        for (int i = 0; i < 120 && engine.Scene!.name != GameScenes.InGame; i++) engine.Step();
        var scene = engine.Scene!;
        var scenes = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        var popups = scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>();
        var main = scene.FindWithTag(GameTags.UIMain)!.GetComponent<CUIMainManager>()!;
        var over = scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        var mode = scene.Find("UIRoot/PopupMode")!;
        var upgrade = scene.FindWithTag(GameTags.UIUpgrade)!.GetComponent<CUIUpgradeManager>()!;
        var gacha = scene.FindWithTag(GameTags.UIPopupGacha)!.GetComponent<CUIPopupGacha>()!;
        var collector = scene.Find("UIRoot/" + GameNames.UIPopupCollect)!.GetComponent<CUICollectorManager>()!;
        CSystemConfig.SetCoin(500);
        CRunInfo.SetScore(1200);
        Step(engine, 30);

        void ToResult() { scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0); }
        void OpenMode()
        {
            // The popup may still be inactive after the manager's call; it is then switched on
            // directly, so the caller gets an open popup either way.
            popups?.ShowModeSelector();
            if (!mode.activeSelf) mode.SetActive(true);
        }
        void CloseMode()
        {
            // Mirrors OpenMode: a popup that was switched on directly is also switched off
            // directly, besides asking the manager to hide its own.
            popups?.HidePopup();
            mode.SetActive(false);
        }
        void OpenUpgrade()
        {
            // Can be called again while the popup is open: it is not shown twice, and a bonus
            // board left over from the previous sample is closed, so each sample opens the board
            // afresh.
            if (!upgrade.gameObject.activeSelf) popups!.ShowUpgrade();
            upgrade.HideDialog();
        }
        void ToTitle() { CloseMode(); scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); }
        void OpenCollection() { popups!.ShowUpgrade(); popups.ShowCollector(); }
        // Some progress, so the boards show both colours and the collection both looks.
        for (int k = 0; k < 8; k++) CBlockBonusInfo.SetBlockCnt(k, 3);
        CAchievementsInfo.SetAchievementValue(0, 12);
        foreach (int c in new[] { 2, 5, 11, 19 }) CCharactersInfo.SetCharacterStateInfoLock(c, false);
        // The coins are set back to 500 on each opening, so one draw's effect on the balance does
        // not carry into the next sample.
        void OpenGacha() { ToTitle(); CSystemConfig.SetCoin(500); popups!.ShowGacha(); }

        // Every switch once before timing: the first ready screen lays the road and warms the world.
        var steps = new (string name, Action before, Action act, int settle)[]
        {
            ("menu_switch_title_to_ready", () => scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0), () => scenes.ChangeScene(CSystemConfig.STATE.READY, 0), 5),
            ("menu_switch_ready_to_title", () => scenes.ChangeScene(CSystemConfig.STATE.READY, 0), () => scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0), 5),
            ("menu_switch_to_result", () => scenes.ChangeScene(CSystemConfig.STATE.READY, 0), ToResult, 5),
            ("menu_result_settles", ToResult, () => { }, 0),
            ("menu_switch_result_to_ready", () => { ToResult(); Step(engine, 70); }, () => scenes.ChangeScene(CSystemConfig.STATE.READY, 0), 5),
            ("menu_switch_result_to_title", () => { ToResult(); Step(engine, 70); }, () => scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0), 5),
            ("menu_open_mode_popup", () => scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0), OpenMode, 5),
            ("menu_close_mode_popup", OpenMode, CloseMode, 5),
            ("menu_fold_out_buttons", () => { scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); main.HideExtraButton(); }, main.ShowExtraButton, 5),
            ("menu_open_upgrade_popup", () => { popups!.HidePopup(); scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); }, () => popups!.ShowUpgrade(), 5),
            ("menu_upgrade_turn_page", OpenUpgrade, upgrade.OnClickNextPage, 5),
            ("menu_upgrade_open_bonus_board", OpenUpgrade, () => upgrade.OnClickBoardExDialog(0), 5),
            ("menu_open_gacha_popup", ToTitle, () => popups!.ShowGacha(), 5),
            ("menu_gacha_draw_click", () => { OpenGacha(); Step(engine, 2); }, gacha.OnClickGacha, 200),
            ("menu_open_levelup_popup", () => { OpenGacha(); Step(engine, 2); }, () => popups!.ShowLevelUp(3), 5),
            ("menu_open_block_popup", ToTitle, () => popups!.ShowBlock(), 5),
            ("menu_open_achievements_popup", ToTitle, () => popups!.ShowAchievements(), 5),
            ("menu_open_collection_popup", ToTitle, OpenCollection, 5),
            ("menu_turn_collection_page", () => { ToTitle(); OpenCollection(); }, collector.OnClickNext, 5),
            ("menu_open_newspaper", () => { over.m_bInitNewspaper = false; ToResult(); Step(engine, 70); }, () => over.OnClickShare(0), 130),
        };
        // The whole table runs before the first sample, not each step just before its own, since
        // one step can warm up what another uses. At least three frames follow each action, even
        // where settle is 0.
        foreach (var s in steps) { s.before(); Step(engine, 3); s.act(); Step(engine, Math.Max(3, s.settle)); }

        foreach (var (name, before, act, settle) in steps)
        {
            var samples = new List<double>();
            // With 31 samples the median is the 16th smallest and the 90th percentile the 28th.
            for (int i = 0; i < 31; i++)
            {
                before();
                // The frames caused by the preparation pass here, so the timing holds only the
                // action and the one step after it.
                Step(engine, 3);
                long t0 = Stopwatch.GetTimestamp();
                act();
                engine.Step();
                samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
                // The result screen's own work comes a second after it opens: time that frame too.
                if (name == "menu_result_settles")
                {
                    // This step's action is empty, so the sample just taken is an ordinary frame
                    // and is dropped. With the 3 frames after opening, that one and the 62 below,
                    // 66 frames have passed, and the 67th is the one timed.
                    samples.RemoveAt(samples.Count - 1);
                    Step(engine, 62);
                    t0 = Stopwatch.GetTimestamp();
                    Step(engine, 1);
                    Step(engine, 0);
                    samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
                    Step(engine, 10);
                    continue;
                }
                // Lets the action play out before the next preparation; the gacha draw gets 200
                // frames and the newspaper 130, against 5 for most others.
                Step(engine, settle);
            }
            Program.Report(name + "_median", Program.Median(samples), "ms");
            Program.Report(name + "_p90", Program.Percentile(samples, 90), "ms");
        }

        Idle(engine, "title", () => { CloseMode(); scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); });
        Idle(engine, "gacha_popup", OpenGacha);
        Idle(engine, "levelup_popup", () => { OpenGacha(); popups!.ShowLevelUp(3); });
        Shaking(engine, OpenGacha, gacha, popups!);
        Idle(engine, "title_with_mode_popup", () => { scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); OpenMode(); });
        // The mode popup is still open from the line above and has to be closed first.
        Idle(engine, "title_with_upgrade_popup", () => { CloseMode(); scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0); OpenUpgrade(); });
        // Relies on the title and the upgrade popup left by the line above; OpenUpgrade then only
        // has to clear the dialog.
        Idle(engine, "title_with_upgrade_bonus_board", () => { OpenUpgrade(); upgrade.OnClickBoardExDialog(0); });
        Idle(engine, "title_with_block_popup", () => { ToTitle(); popups!.ShowBlock(); });
        Idle(engine, "title_with_achievements_popup", () => { ToTitle(); popups!.ShowAchievements(); });
        Idle(engine, "title_with_collection_popup", () => { ToTitle(); OpenCollection(); });
        Idle(engine, "ready", () => { CloseMode(); scenes.ChangeScene(CSystemConfig.STATE.READY, 0); });
        Idle(engine, "result", () => { ToResult(); Step(engine, 70); });
        Idle(engine, "result_in_cooldown", () =>
        {
            // Both values are set before the switch, so they are already in place when the result
            // screen opens; the coins are added only after it has run for 70 frames.
            CUserInfo.SetFreeGift(true);
            CUserInfo.SetResultAdsCnt(1);
            ToResult();
            Step(engine, 70);
            over.AddCoin(30);
        });
    }

    static void Step(EngineHost engine, int n) { for (int i = 0; i < n; i++) engine.Step(); }

    /// <summary>
    /// Bytes allocated per frame on an idle screen, after 240 frames of warm-up: the whole
    /// frame, and the frame without the world's camera, ambience and runner animation, which
    /// run under every screen and are measured by the world's own groups.
    /// </summary>
    static void Idle(EngineHost engine, string name, Action open)
    {
        open();
        Step(engine, 240);
        Program.Report("menu_idle_" + name + "_alloc_median", Allocated(engine), "B/frame");
        var world = new List<Component>();
        var tmp = new List<Component>();
        foreach (var go in engine.Scene!.objects)
        {
            tmp.Clear();
            go.GetComponents(tmp);
            // The type patterns group together, so the test reads as enabled and one of the four
            // types. Components that were already off are left out; otherwise the loop that
            // restores the world would switch them on.
            foreach (var c in tmp)
                if (c.enabled && c is Camera or CStageAmbience or CStrideManager or StateAnimator) world.Add(c);
        }
        foreach (var c in world) c.enabled = false;
        // Ten frames pass before measuring again, so the effects of switching the components off
        // are not counted.
        Step(engine, 10);
        Program.Report("menu_idle_" + name + "_alloc_without_world_median", Allocated(engine), "B/frame");
        // The later screens share this scene, and their first figure needs the world running.
        foreach (var c in world) c.enabled = true;
    }

    /// <summary>
    /// Bytes allocated per frame while the draw's gift box shakes: the frames inside the
    /// shaking second of twenty draws, after one draw to warm up.
    /// </summary>
    static void Shaking(EngineHost engine, Action open, CUIPopupGacha gacha, CPopupManager popups)
    {
        var perFrame = new List<double>();
        for (int d = 0; d < 21; d++)
        {
            open();
            Step(engine, 3);
            gacha.OnClickGacha();
            Step(engine, 3);
            for (int i = 0; i < 50; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                engine.Step();
                // The counter is read before the list grows, so the list's own memory is not
                // counted. Draw 0 is left out, which leaves 20 draws of 50 frames, or 1,000
                // samples.
                if (d > 0) perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
            }
            // Closes the popup so that the next draw opens it from the same state.
            popups.HidePopup();
            Step(engine, 2);
        }
        Program.Report("menu_gacha_shaking_alloc_median", Program.Median(perFrame), "B/frame");
        Program.Report("menu_gacha_shaking_alloc_p90", Program.Percentile(perFrame, 90), "B/frame");
    }

    static double Allocated(EngineHost engine)
    {
        var perFrame = new List<double>();
        for (int i = 0; i < 600; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Step();
            perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        // The median shows the steady cost and hides rare bursts: if 299 of the 600 frames
        // allocate and the others do not, the result is still 0.
        return Program.Median(perFrame);
    }
}
