/*
 * Opens every screen in a table and turns its page by key, wheel and arrow, comparing the page
 * reached with the one the table predicts. Each row carries its own way to open the screen, read
 * its page and work out the landing page, so one test body serves them all. A second test compares
 * the table with the paged screens found in the scene, so a new screen cannot be left out. The
 * last works on a bare page turner without a game.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Every screen with pages, turned by each way a player has: the keys, the wheel and the
/// on-screen arrows, with the answers of the local service arriving in the same frame.</summary>
public class PagedScreenTests
{
    /// <summary>A paged screen: how to open it, its arrows, its page, and where one step from a page lands.</summary>
    sealed record Paged(string Name, Action<MenuGame> Open, string Root, string Prev, string Next, Func<MenuGame, int> Page, Func<int, int, int> Land)
    {
        /// <summary>
        /// Failure messages print the screen, and a record's default text would list each member
        /// instead of the name.
        /// </summary>
        public override string ToString() => Name;
    }

    static CSocialManager Social(MenuGame m) => m.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!;
    static CUILeaderboardManager Service(MenuGame m) => m.G.Object(CUILeaderboardManager.ObjectPath).GetComponent<CUILeaderboardManager>()!;
    /// <summary>
    /// The remainder in C# keeps the sign of the left side, so n is added before the second one:
    /// page 0, step -1, n 5 gives -1, then 4.
    /// </summary>
    static int Wrap(int page, int step, int n) => ((page + step) % n + n) % n;

    static void SignedIn(MenuGame m, ButtonAction open)
    {
        Social(m).GPGLogin(false);
        m.Step();
        m.Click((int)open);
        m.Step(20);
    }

    /// <summary>
    /// Two rows share one root because the service popup shows boards or achievements. The block
    /// screen lands on 0 whatever the step, so its turns must leave it on page 0.
    /// </summary>
    static readonly Paged[] Screens =
    [
        new("upgrade", m => { m.Click((int)ButtonAction.ShowUpgrade); m.Step(20); }, "UIRoot/UIPopupUpgrade", "ArrowLeft", "ArrowRight",
            m => m.G.Object("UIRoot/UIPopupUpgrade").GetComponent<CUIUpgradeManager>()!.m_nPage, (p, s) => Wrap(p, s, Config.GetMaxCharacterCnt())),
        // The collection does not wrap: it is opened on its middle page so both ways turn.
        new("collection", m => { m.Popups.ShowUpgrade(); m.Click((int)ButtonAction.ShowCollector); m.Step(20); m.G.Object("UIRoot/UIPopupCollect").GetComponent<CUICollectorManager>()!.ShowCollector(1); },
            "UIRoot/UIPopupCollect", "BtnBack", "BtnNext",
            m => m.G.Object("UIRoot/UIPopupCollect").GetComponent<CUICollectorManager>()!.m_nPage, (p, s) => Math.Clamp(p + s, 0, 2)),
        new("block", m => { m.Click((int)ButtonAction.ShowBlock); m.Step(20); }, "UIRoot/UIPopupBlock", "BtnBack", "BtnNext",
            m => m.G.Object("UIRoot/UIPopupBlock").GetComponent<CUIBlockManager>()!.m_nPage, (p, s) => 0),
        new("service boards", m => SignedIn(m, ButtonAction.ShowLeaderboard), CUILeaderboardManager.ObjectPath, "BtnPrev", "BtnNext",
            m => Service(m).Page, (p, s) => Wrap(p, s, CUILeaderboardManager.BoardOrder.Length)),
        new("service achievements", m => SignedIn(m, ButtonAction.ShowServiceAchievements), CUILeaderboardManager.ObjectPath, "BtnPrev", "BtnNext",
            m => Service(m).Page, (p, s) => Wrap(p, s, 2)),
    ];

    public static TheoryData<string> All => new(Screens.Select(s => s.Name));

    /// <summary>The ways to turn a page, each with its direction.</summary>
    static readonly (string how, int step, Action<MenuGame, Paged> act)[] Turns =
    [
        ("Right", 1, (m, _) => Key(m, Engine.Key.Right)),
        ("Left", -1, (m, _) => Key(m, Engine.Key.Left)),
        ("Page Down", 1, (m, _) => Key(m, Engine.Key.PageDown)),
        ("Page Up", -1, (m, _) => Key(m, Engine.Key.PageUp)),
        ("wheel towards", 1, (m, _) => { m.G.Backend.Enqueue(s => s.Wheel = -1); m.Step(); }),
        ("wheel away", -1, (m, _) => { m.G.Backend.Enqueue(s => s.Wheel = 1); m.Step(); }),
        ("next arrow", 1, (m, p) => m.G.Tap(p.Root + "/" + p.Next)),
        ("back arrow", -1, (m, p) => m.G.Tap(p.Root + "/" + p.Prev)),
    ];

    /// <summary>
    /// Goes through the scene's objects without opening a popup, and pairs each screen with its
    /// object's path. One list is reused and emptied for each object.
    /// </summary>
    static List<(string path, IUIPagedScreen screen)> PagedScreens(MenuGame m)
    {
        var found = new List<(string, IUIPagedScreen)>();
        var on = new List<IUIPagedScreen>();
        foreach (var go in m.Scene.objects)
        {
            on.Clear();
            go.GetComponents(on);
            foreach (var p in on) found.Add((go.transform.GetPath(), p));
        }
        return found;
    }

    /// <summary>
    /// Press and release each get a frame, so the next press starts from a key that is up.
    /// </summary>
    static void Key(MenuGame m, Key key)
    {
        m.G.Backend.KeyDown(key);
        m.Step();
        m.G.Backend.KeyUp(key);
        m.Step();
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Each_input_turns_exactly_one_page_and_never_starts_a_turn_inside_another(string name)
    {
        var screen = Screens.Single(s => s.Name == name);
        using var m = new MenuGame();
        screen.Open(m);
        Assert.True(m.Active(screen.Root), $"{screen} did not open");
        // The turns run one after another on the same open screen, forward and back in pairs. The
        // collection therefore goes 1, 2, 1, 2 and never meets its clamped ends.
        foreach (var (how, step, act) in Turns)
        {
            int before = screen.Page(m);
            act(m, screen);
            Assert.True(screen.Page(m) == screen.Land(before, step), $"{screen}, {how}: page {before} went to {screen.Page(m)}");
        }
        Assert.All(PagedScreens(m), p => Assert.Equal(0, p.screen.Pages.Refused));
    }

    [Fact]
    public void Every_paged_screen_is_in_the_table()
    {
        using var m = new MenuGame();
        Assert.Equal(PagedScreens(m).Select(p => p.path).Order(), Screens.Select(s => s.Root).Distinct().Order());
    }

    [Fact]
    public void A_turn_inside_a_turn_is_refused_and_logged_instead_of_recursing()
    {
        var lines = new List<string>();
        Log.AddSink(lines.Add);
        try
        {
            // Declared before it is assigned so that the callback can capture it. The outer turn
            // runs the callback once, and the inner one is only counted as refused.
            PageTurner? pages = null;
            int turns = 0;
            pages = new PageTurner("test screen", step => { turns++; pages!.Turn(step); });
            pages.Turn(1);
            Assert.Equal(1, turns);
            Assert.Equal(1, pages.Refused);
            Assert.Contains(lines, l => l.Contains("test screen") && l.Contains("refused"));
        }
        finally { Log.ClearSinks(); }
    }
}
