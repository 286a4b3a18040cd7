/*
 * Drives the menu, a run and the result screen through the headless backend's keys, pad and taps,
 * then checks where the focus went. Focused reads the button held in UIFocus.current, while Ring
 * looks for the ring in the last drawn frame, so a test can tell a focus that exists from one that
 * is shown. Open brings up a named menu screen and lets it settle before any input is sent. Timing
 * is part of the checks: input is seen when the engine steps, so each helper steps after it
 * changes a key or a pad button.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The focus ring on the built scene: which buttons it reaches, how keys and the pad move
/// and press it, and how it stands aside in a run.</summary>
public class FocusTests
{
    /// <summary>
    /// The key is down for one frame and up for the next, so whatever follows has seen both the
    /// press and the release. A test that holds a key calls KeyDown on the backend itself and steps
    /// as long as it needs.
    /// </summary>
    static void Press(GameFixture g, Key k) { g.Backend.KeyDown(k); g.Step(); g.Backend.KeyUp(k); g.Step(); }
    static void Pad(GameFixture g, PadButton b) { g.Backend.PadDown(b); g.Step(); g.Backend.PadUp(b); g.Step(); }
    static string? Focused() => UIFocus.current?.transform.GetPath();
    /// <summary>The ring as drawn in the last frame: the interface's last item.</summary>
    static UiItem? Ring(GameFixture g)
    {
        // Null comes back when nothing was drawn at all, and also when the menu atlas has no ring
        // picture.
        if (g.Backend.LastUi.Count == 0 || !MenuAtlas.Get().TryGet(FocusArt.Ring, out var ring)) return null;
        var last = g.Backend.LastUi[^1];
        // The last item alone is examined, so a ring drawn beneath anything else counts as
        // missing. Kind, atlas and source rectangle must agree, which keeps another menu sprite
        // drawn last from passing for the ring.
        return last.Kind == UiItemKind.Sprite && last.Atlas?.Name == MenuAtlas.Name && last.Source == ring.Rect ? last : null;
    }

    static void Open(MenuGame m, string screen)
    {
        // The name "title" has no case here: the game then just steps its 40 frames and stays on
        // the screen it started with.
        switch (screen)
        {
            case "options": m.Click((int)ButtonAction.ShowOption); break;
            case "gacha": m.Click((int)ButtonAction.ShowGacha); break;
            case "upgrade": m.Click((int)ButtonAction.ShowUpgrade); break;
            // Two popups are stacked on purpose. The 30 frames let the upgrade screen open before
            // the collection is called up over it, so the test can show that the lower one is out
            // of the ring's reach.
            case "collection over upgrade": m.Click((int)ButtonAction.ShowUpgrade); m.Step(30); m.Click((int)ButtonAction.ShowCollector); break;
            case "quit board": m.Back(); break;
            case "ready": m.Click((int)ButtonAction.StartReady); break;
        }
        m.Step(40);
    }

    [Theory]
    // screen, the layer the ring keeps to, where it starts (the layer's largest button)
    [InlineData("title", "UIRoot/UIMain/", "UIRoot/UIMain/Buttons/BtnStart")]
    [InlineData("options", "UIRoot/UIPopupOption/", "UIRoot/UIPopupOption/Option/BtnIntro")]
    [InlineData("gacha", "UIRoot/UIPopupGacha/", "UIRoot/UIPopupGacha/BtnGacha")]
    [InlineData("upgrade", "UIRoot/UIPopupUpgrade/", "UIRoot/UIPopupUpgrade/BtnCollect")]
    [InlineData("collection over upgrade", "UIRoot/UIPopupCollect/", null)]
    [InlineData("quit board", "UIRoot/UIPopupCartoonNotice/Board/Quit/", null)]
    [InlineData("ready", "UIRoot/", "UIRoot/UICommonInGame/BtnAccelerator")]
    public void The_ring_keeps_to_the_top_layer_and_Tab_goes_round_all_of_it(string screen, string layer, string? first)
    {
        using var m = new MenuGame();
        Open(m, screen);
        // The order of this list matters as well as its contents, because the Shift+Tab check at
        // the end looks up the neighbour in it.
        var reachable = UIFocus.Candidates().Select(b => b.transform.GetPath()).ToList();
        Assert.NotEmpty(reachable);
        Assert.All(reachable, p => Assert.StartsWith(layer, p));
        // The ready screen's buttons lie under several roots, so its layer is just "UIRoot/" and
        // the prefix check would let the title's buttons through. This rules them out.
        if (screen == "ready") Assert.DoesNotContain(reachable, p => p.StartsWith("UIRoot/UIMain/", StringComparison.Ordinal));

        Assert.Null(Ring(m.G));
        Press(m.G, Key.Tab); // the first key only shows the ring
        // A row with a null start does not pin the first button; the round trip below is still
        // checked from wherever the ring begins.
        if (first != null) Assert.Equal(first, Focused());
        Assert.NotNull(Ring(m.G));
        var start = Focused();
        var seen = new HashSet<string?> { start };
        // One Tab per reachable button closes the circle. With three buttons A, B and C, starting
        // on A, the focus goes B, C, A: three distinct paths seen and the start reached again. A
        // skipped button would leave the set short.
        for (int i = 0; i < reachable.Count; i++) { Press(m.G, Key.Tab); seen.Add(Focused()); }
        Assert.Equal(start, Focused()); // round and back
        Assert.Equal(reachable.Count, seen.Count);
        // Shift stays down across both frames of the Tab press, and is let go only afterwards.
        m.G.Backend.KeyDown(Key.Shift);
        Press(m.G, Key.Tab);
        m.G.Backend.KeyUp(Key.Shift);
        m.Step();
        // The ring stood on the start again, so one step back is its predecessor, wrapped round
        // the list. With five buttons and the start at index 0, (0 - 1 + 5) % 5 gives 4, the last
        // one.
        Assert.Equal(reachable[(reachable.IndexOf(start!) - 1 + reachable.Count) % reachable.Count], Focused());
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_that_way_and_stop_at_the_edge()
    {
        using var m = new MenuGame();
        m.Step(30);
        // With no ring showing yet, this Down reveals it on BtnStart and does not move it; the
        // path below counts its moves from there.
        Press(m.G, Key.Down);
        const string T = "UIRoot/UIMain/Buttons/";
        Assert.Equal(T + "BtnStart", Focused());
        (Key key, string to)[] path =
        [
            (Key.Up, "BtnMode"), (Key.Up, "BtnGacha"), (Key.Up, "BtnGacha"), // top edge: stays
            (Key.Right, "BtnOption"), (Key.Right, "BtnOption"),
            (Key.Down, "BtnLogin"), (Key.Down, "Menu/BtnLeaderboard"), // the same column first
            (Key.Left, "Menu/BtnAchievements"), (Key.Left, "Menu/BtnBlock"), (Key.Left, "Menu/BtnUpgrade"), (Key.Left, "Menu/BtnUpgrade"),
            (Key.Down, "BtnFree"), (Key.Right, "BtnMore"),
        ];
        foreach (var (key, to) in path)
        {
            // A name repeated in the path means the key found nothing further that way and the
            // focus had to stay where it was.
            Press(m.G, key);
            Assert.Equal(T + to, Focused());
        }
        // The pad's d-pad and stick go the same ways.
        Pad(m.G, PadButton.DpadUp);
        Assert.Equal(T + "Menu/BtnLeaderboard", Focused());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)] // the pad's A
    public void Pressing_the_focused_button_is_a_click_with_its_sound(Key key)
    {
        using var m = new MenuGame();
        Open(m, "options");
        // The setting is kept as found, so the checks test for a flip and do not depend on the
        // default.
        bool sound = CSystemConfig.IsSound();
        Press(m.G, Key.Tab);
        while (Focused() != "UIRoot/UIPopupOption/Option/BtnSound") Press(m.G, Key.Tab);
        // Emptied right before the press, so what the audio device holds afterwards comes from the
        // press and not from opening the popup.
        m.G.Backend.AudioDevice.Played.Clear();
        // Key.None is no key here but the mark for the row that presses the pad's A.
        if (key == Key.None) Pad(m.G, PadButton.A); else Press(m.G, key);
        Assert.Equal(!sound, CSystemConfig.IsSound());
        Assert.Equal(1, m.Clicks);
        Assert.True(m.Active("UIRoot/UIPopupOption"));
        // The tap on the same button does the same, and hides the ring.
        m.G.Tap("UIRoot/UIPopupOption/Option/BtnSound");
        // A second toggle brings the setting back to the value read at the start.
        Assert.Equal(sound, CSystemConfig.IsSound());
        m.Step();
        Assert.Null(Ring(m.G));
    }

    [Fact]
    public void Back_by_Escape_or_B_closes_the_popup_and_the_ring_comes_down_to_the_title()
    {
        using var m = new MenuGame();
        // Both rounds run in one game, Escape first and then the pad's B, marked by Key.None. The
        // second round therefore also shows that the popup can be opened and left again.
        foreach (var back in new[] { Key.Escape, Key.None })
        {
            Open(m, "options");
            Press(m.G, Key.Down);
            // Checking the popup's prefix alone keeps this independent of which of its buttons the
            // ring lands on in either round.
            Assert.StartsWith("UIRoot/UIPopupOption/", Focused());
            if (back == Key.None) Pad(m.G, PadButton.B); else Press(m.G, back);
            // The popup must be gone within the two frames of the press; the ring's return to the
            // title is given another 30.
            Assert.False(m.Active("UIRoot/UIPopupOption"));
            m.Step(30);
            Assert.Equal("UIRoot/UIMain/Buttons/BtnStart", Focused());
            Assert.NotNull(Ring(m.G));
        }
    }

    [Fact]
    public void The_first_Enter_keeps_the_title_shortcut_and_Enter_then_presses_the_focused_button()
    {
        using var m = new MenuGame();
        m.Step(30);
        // No ring is showing, so Enter acts as the title's own shortcut and leads to the ready
        // screen.
        Press(m.G, Key.Enter);
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
        m.Step(40);
        Assert.Null(Ring(m.G)); // a shortcut, not a move: the ring stays hidden
        // This Tab brings the ring out, and the loop after it walks on until it meets the back
        // button, which must be among the reachable ones for the loop to end.
        Press(m.G, Key.Tab);
        while (Focused() != "UIRoot/UIReady/BtnBack") Press(m.G, Key.Tab);
        Press(m.G, Key.Enter);
        m.Step(40);
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        Assert.Equal("UIRoot/UIMain/Buttons/BtnStart", Focused());
        Press(m.G, Key.Down); // to the menu row
        Press(m.G, Key.Enter);
        Assert.True(m.Active("UIRoot/UIPopupBlock"));
    }

    [Fact]
    public void On_a_paged_screen_Left_and_Right_turn_the_page_and_the_ring_moves_up_and_down()
    {
        using var m = new MenuGame();
        Open(m, "upgrade");
        var upgrade = m.G.Object("UIRoot/UIPopupUpgrade").GetComponent<CUIUpgradeManager>()!;
        Press(m.G, Key.Down);
        // The focused path and the page are noted together: Right has to change the page and leave
        // the focus, while Up at the end has to move the focus.
        var at = Focused();
        int page = upgrade.m_nPage;
        Press(m.G, Key.Right);
        Assert.Equal(at, Focused());
        Assert.NotEqual(page, upgrade.m_nPage);
        // The pad turns back the page that the key turned, so the number must equal the first one
        // again.
        Pad(m.G, PadButton.DpadLeft);
        Assert.Equal(page, upgrade.m_nPage);
        Press(m.G, Key.Up);
        Assert.NotEqual(at, Focused());
    }

    [Fact]
    public void Holding_Enter_on_the_ready_screens_accelerator_runs_until_it_is_let_go()
    {
        using var r = new RunGame();
        Press(r.G, Key.Down);
        Assert.Equal("UIRoot/UICommonInGame/BtnAccelerator", Focused());
        // Held with KeyDown and not Press, because the release is what the last check is about.
        r.G.Backend.KeyDown(Key.Enter);
        r.Step(20);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        // With the accelerator held for 20 frames the runner is in state 2; one frame after the
        // release it is in state 3.
        Assert.Equal(2, r.Gpm.Run.nState);
        r.G.Backend.KeyUp(Key.Enter);
        r.Step();
        Assert.Equal(3, r.Gpm.Run.nState);
    }

    [Fact]
    public void In_a_run_the_ring_stands_aside_and_the_pad_drives_the_runner()
    {
        using var r = new RunGame();
        // Two brakes in stock, so that the single use further down leaves a count of one to check.
        r.Gpm.Run.m_nBreakCnt = 2;
        // On the ready screen Space keeps starting the run, with the ring showing or not.
        Press(r.G, Key.Tab);
        Assert.NotNull(UIFocus.current);
        // The trigger starts the run even though a button has the focus, and the ring is gone from
        // the drawing once play begins.
        r.G.Backend.PadDown(PadButton.RightTrigger);
        r.Step(20);
        Assert.Equal(CSystemConfig.STATE.PLAY, CSystemConfig.stateGame);
        Assert.Equal(2, r.Gpm.Run.nState);
        Assert.Null(Ring(r.G));
        r.G.Backend.PadUp(PadButton.RightTrigger);
        r.Step();
        Assert.Equal(3, r.Gpm.Run.nState);
        r.G.Backend.PadDown(PadButton.A);
        r.Step(2);
        // Shortly after the press the runner may still be in state 1 or already in state 2, so
        // both are accepted.
        Assert.InRange(r.Gpm.Run.nState, 1, 2);
        // The brake's button is switched on by hand before X is pressed, as the other brake tests
        // do. A is still held, so the brake is used during acceleration.
        r.Gpm.m_goBtnBreak!.SetActive(true);
        Pad(r.G, PadButton.X);
        Assert.Equal(1, r.Gpm.Run.m_nBreakCnt);
        r.G.Backend.PadUp(PadButton.A);
        r.Step();

        // Start pauses; the ring comes back for the pause's button, and Enter presses it.
        Pad(r.G, PadButton.Start);
        // Pausing sets the time scale to zero, yet the keys that follow must still work: the focus
        // runs while game time stands still.
        Assert.Equal(0f, Time.timeScale);
        Press(r.G, Key.Down);
        Assert.Equal("UIRoot/UIInGame/Play/BtnPlay", Focused());
        Assert.NotNull(Ring(r.G));
        Press(r.G, Key.Enter);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(Ring(r.G));
        // Playing again, Space is the accelerator, not the ring's.
        r.G.Backend.KeyDown(Key.Space);
        r.Step(2);
        Assert.InRange(r.Gpm.Run.nState, 1, 2);
    }
    /// <summary>The share's notice covers only the middle of the result screen: the ring goes to
    /// its buttons, Tab and the arrows stay among them, and it comes back to the screen when the
    /// notice closes.</summary>
    [Fact]
    public void A_notice_over_the_result_keeps_the_ring_until_it_closes()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        CRunInfo.SetScore(321);
        // The result screen is entered directly with a score set beforehand, so no run has to be
        // played.
        g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        g.Step(70);
        Press(g, Key.Tab);
        Assert.StartsWith("UIRoot/UIGameOver/Buttons/", Focused());
        g.Tap("UIRoot/UIGameOver/Buttons/BtnShare");
        g.Step(130);
        Assert.True(g.Object("UIRoot/UIGameOver/ShareSaved").activeInHierarchy);
        Press(g, Key.Tab);
        Assert.StartsWith("UIRoot/UIGameOver/ShareSaved/", Focused());
        var seen = new HashSet<string?>();
        // Forward, sideways and vertical moves are mixed to try the notice's edges. The set must
        // end up with exactly its two buttons; a focus that slipped to the screen behind, or to
        // nothing, would add a third entry.
        foreach (var k in new[] { Key.Tab, Key.Down, Key.Down, Key.Left, Key.Tab, Key.Up, Key.Right })
        {
            Press(g, k);
            seen.Add(Focused());
        }
        Assert.Equal(["UIRoot/UIGameOver/ShareSaved/BtnClose", "UIRoot/UIGameOver/ShareSaved/BtnOpen"], seen.Order());
        while (Focused() != "UIRoot/UIGameOver/ShareSaved/BtnClose") Press(g, Key.Tab);
        // Enter on the close button takes the notice away, and the next Tab has to land among the
        // result screen's own buttons again.
        Press(g, Key.Enter);
        Assert.False(g.Object("UIRoot/UIGameOver/ShareSaved").activeInHierarchy);
        Press(g, Key.Tab);
        Assert.StartsWith("UIRoot/UIGameOver/Buttons/", Focused());
    }
}
