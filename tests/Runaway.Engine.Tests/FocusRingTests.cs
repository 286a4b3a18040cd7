using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

/// <summary>Which buttons the focus ring may land on, on a row of three: the middle one is made
/// unreachable in one way or another, and Tab goes past it.</summary>
public class FocusRingTests
{
    sealed class ClickCounter : Component, IUIPointerHandler
    {
        public int Presses, Releases, Clicks;
        public void OnPress(bool pressed) { if (pressed) Presses++; else Releases++; }
        public void OnClick() => Clicks++;
    }

    static GameObject Button(Scene s, string name, float x, Transform? parent = null)
    {
        var go = s.CreateObject(name, parent);
        go.transform.localPosition = new Vector3(x, 0, 0);
        var r = go.AddComponent<UIRectangle>(); r.width = 160; r.height = 80;
        go.AddComponent<UIButton>();
        go.AddComponent<ClickCounter>();
        return go;
    }

    static void Press(TestWorld w, Key k) { w.Backend.KeyDown(k); w.Step(); w.Backend.KeyUp(k); w.Step(); }
    static string? Focused() => UIFocus.current?.gameObject.name;

    [Theory]
    [InlineData("reachable")]
    [InlineData("disabled")]
    [InlineData("button off")]
    [InlineData("transparent")]
    [InlineData("parked")]
    [InlineData("covered")]
    [InlineData("clipped away")]
    [InlineData("off the layer")]
    // A backend that draws nothing orders the buttons for the ring on the frames a key acts.
    [InlineData("reachable", true)]
    [InlineData("covered", true)]
    public void The_ring_skips_a_button_a_pointer_could_not_press(string how, bool drawsNothing = false)
    {
        GameObject? b = null;
        using var w = new TestWorld(s =>
        {
            Button(s, "A", -220);
            var holder = s.CreateObject("Holder");
            if (how == "clipped away") { var p = holder.AddComponent<UIPanel>(); p.clip = true; p.clipRect = new RectF(100, -300, 200, 600); }
            b = Button(s, "B", 0, holder.transform);
            Button(s, "C", 220);
            if (how == "covered")
            {
                var cover = s.CreateObject("Cover"); cover.AddComponent<UIPanel>().depth = 5;
                var r = cover.AddComponent<UIRectangle>(); r.width = 100; r.height = 100; r.raycastTarget = true;
            }
        });
        switch (how)
        {
            case "disabled": b!.GetComponent<UIButton>()!.isEnabled = false; break;
            case "button off": b!.GetComponent<UIButton>()!.enabled = false; break;
            case "transparent": b!.GetComponent<UIRectangle>()!.alpha = 0; break;
            case "parked": b!.transform.localPosition = new Vector3(9999, 9999, 0); break;
            case "off the layer": b!.transform.localPosition = new Vector3(0, 700, 0); break;
        }
        w.Backend.DrawsNothing = drawsNothing;
        w.Step();
        Press(w, Key.Tab);
        Assert.Equal("A", Focused()); // equal sizes: the first in reading order
        Press(w, Key.Right);
        Assert.Equal(how == "reachable" ? "B" : "C", Focused());
        Press(w, Key.Tab);
        Assert.Equal(how == "reachable" ? "C" : "A", Focused()); // Tab goes round
    }

    /// <summary>Buttons made in no particular order: the ring's list and Tab read them top row
    /// first, left to right, and Shift+Tab goes back the same way round.</summary>
    [Fact]
    public void Tab_goes_round_in_reading_order_whatever_order_the_buttons_were_made_in()
    {
        using var w = new TestWorld(s =>
        {
            foreach (var (name, x, y) in new[] { ("D", 220f, -200f), ("B", 220f, 200f), ("C", -220f, -198f), ("A", -220f, 195f) })
                Button(s, name, x).transform.localPosition = new Vector3(x, y, 0);
        });
        w.Step();
        Assert.Equal("A B C D", string.Join(' ', UIFocus.Candidates().Select(b => b.gameObject.name)));
        Press(w, Key.Tab);
        Assert.Equal("A", Focused()); // the first key only shows the ring
        var seen = new List<string?>();
        for (int i = 0; i < 4; i++) { Press(w, Key.Tab); seen.Add(Focused()); }
        Assert.Equal(new[] { "B", "C", "D", "A" }, seen);
        w.Backend.KeyDown(Key.Shift);
        Press(w, Key.Tab);
        Assert.Equal("D", Focused());
        w.Backend.KeyUp(Key.Shift);
    }

    /// <summary>A grid of three by three: arrows go to the neighbour that way and stop at the edge.
    /// The ring starts on the largest button.</summary>
    [Theory]
    [InlineData("Up", "N")]
    [InlineData("Down", "S")]
    [InlineData("Left", "W")]
    [InlineData("Right", "E")]
    [InlineData("Up Up", "N")]               // the edge: it stays
    [InlineData("Up Right", "NE")]
    [InlineData("Left Down Down", "SW")]
    [InlineData("Down Right Up Up Left", "N")]
    public void Arrows_move_the_ring_to_the_neighbour_that_way(string keys, string lands)
    {
        var moved = new List<string>();
        using var w = new TestWorld(s =>
        {
            string[] names = ["NW", "N", "NE", "W", "C", "E", "SW", "S", "SE"];
            for (int i = 0; i < 9; i++)
            {
                var b = Button(s, names[i], (i % 3 - 1) * 200);
                b.transform.localPosition = new Vector3((i % 3 - 1) * 200, (1 - i / 3) * 150, 0);
                if (names[i] == "C") { var r = b.GetComponent<UIRectangle>()!; r.width = 180; r.height = 100; }
            }
        });
        UIFocus.moved += b => moved.Add(b.gameObject.name);
        w.Step();
        Press(w, Key.Tab);
        Assert.Equal("C", Focused()); // the largest
        Assert.Equal(["C"], moved);
        foreach (var k in keys.Split(' ')) Press(w, Enum.Parse<Key>(k));
        Assert.Equal(lands, Focused());
        // The ring tells when it comes to rest on another button, not when a key leaves it where it was.
        Assert.Equal(moved.Where((m, i) => i == 0 || m != moved[i - 1]), moved);
    }

    /// <summary>In its own row (or column) but farther beats nearer across a gap, as the eye reads a menu.</summary>
    [Theory]
    [InlineData("Right", -250f, 0f, 250f, 20f, 50f, 160f)]
    [InlineData("Left", 250f, 0f, -250f, 20f, -50f, 160f)]
    [InlineData("Down", 0f, 250f, 20f, -250f, 240f, 50f)]
    [InlineData("Up", 0f, -250f, 20f, 250f, 240f, -50f)]
    public void An_arrow_prefers_the_button_in_line_over_a_nearer_one_off_to_the_side(string key, float fx, float fy, float lx, float ly, float nx, float ny)
    {
        using var w = new TestWorld(s =>
        {
            Button(s, "From", 0).transform.localPosition = new Vector3(fx, fy, 0);
            Button(s, "InLine", 0).transform.localPosition = new Vector3(lx, ly, 0);
            Button(s, "Nearer", 0).transform.localPosition = new Vector3(nx, ny, 0);
        });
        w.Step();
        Press(w, Key.Tab);
        while (Focused() != "From") Press(w, Key.Tab);
        Press(w, Enum.Parse<Key>(key));
        Assert.Equal("InLine", Focused());
    }

    sealed class KeyProbe : Component
    {
        public readonly List<string> Seen = new();
        public override void Update()
        {
            foreach (var k in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.Enter, Key.Space })
                if (Input.GetKeyDown(k)) Seen.Add(k.ToString());
            foreach (var b in new[] { PadButton.A, PadButton.DpadUp, PadButton.DpadLeft })
                if (Input.GetPadDown(b)) Seen.Add("pad " + b);
        }
    }

    sealed class PagedScreen : Component, IUIPagedScreen
    {
        public PageTurner Pages { get; } = new("test", _ => { });
    }

    /// <summary>A key the ring uses is taken from the frame: the screen under it does not also act
    /// on it. On a paged screen Left and Right stay the page's.</summary>
    [Theory]
    [InlineData(false, "Up Tab Down Left Right Enter", "")]
    [InlineData(true, "Up Tab Down Left Right Enter", "Left Right")]
    [InlineData(false, "pad:DpadUp pad:DpadLeft pad:A", "")]
    [InlineData(true, "pad:DpadUp pad:DpadLeft pad:A", "pad DpadLeft")]
    public void Keys_the_ring_uses_do_not_reach_the_screen(bool paged, string keys, string seen)
    {
        KeyProbe? probe = null;
        using var w = new TestWorld(s =>
        {
            probe = s.CreateObject("Probe").AddComponent<KeyProbe>();
            var holder = s.CreateObject("Screen");
            if (paged) holder.AddComponent<PagedScreen>();
            Button(s, "A", -220, holder.transform);
            Button(s, "B", 0, holder.transform);
            Button(s, "C", 220, holder.transform);
        });
        w.Step();
        foreach (var k in keys.Split(' '))
        {
            if (k.StartsWith("pad:")) { var b = Enum.Parse<PadButton>(k[4..]); w.Backend.PadDown(b); w.Step(); w.Backend.PadUp(b); w.Step(); }
            else Press(w, Enum.Parse<Key>(k));
        }
        Assert.Equal(seen, string.Join(' ', probe!.Seen));
    }

    /// <summary>While the keys belong to something else the ring hides and takes none; a key the
    /// screen keeps for itself neither moves nor presses. Shown again, the ring comes back on the
    /// button it was on and says so.</summary>
    [Fact]
    public void The_ring_leaves_keys_to_a_run_and_to_kept_keys_and_comes_back_where_it_was()
    {
        KeyProbe? probe = null;
        using var w = new TestWorld(s =>
        {
            probe = s.CreateObject("Probe").AddComponent<KeyProbe>();
            Button(s, "A", -220); Button(s, "B", 0); Button(s, "C", 220);
        });
        var moved = new List<string>();
        UIFocus.moved += b => moved.Add(b.gameObject.name);
        bool running = true;
        UIFocus.suspendedWhen = () => running;
        w.Step();
        Press(w, Key.Tab);
        Press(w, Key.Right);
        Assert.False(UIFocus.visible);
        Assert.Equal("Tab Right", string.Join(' ', probe!.Seen));
        Assert.Empty(moved);

        running = false;
        UIFocus.keepsKey = k => k == Key.Space;
        Press(w, Key.Right);                       // shows the ring on A
        Press(w, Key.Right);
        Assert.Equal("B", Focused());
        Press(w, Key.Space);                       // the screen's, not the ring's
        Assert.Equal(0, w.Scene.Find("B")!.GetComponent<ClickCounter>()!.Presses);
        Assert.Equal("Tab Right Space", string.Join(' ', probe.Seen));

        w.Backend.Tap(new Vector2(300, 500));      // the pointer hides it
        w.Step();
        Assert.False(UIFocus.visible);
        Press(w, Key.Tab);
        Assert.Equal("B", Focused());              // back where it was, not on the first
        Assert.Equal(["A", "B", "B"], moved);
    }

    /// <summary>A corner button's ring is kept on the layer, so it shows all round.</summary>
    [Fact]
    public void A_corner_buttons_ring_stays_on_the_layer()
    {
        using var w = new TestWorld(s => Button(s, "Corner", -240).transform.localPosition = new Vector3(-240, 528, 0));
        w.Step();
        Press(w, Key.Tab);
        var bars = w.Backend.LastUi.Skip(1).Select(i => i.Rect).ToList();
        Assert.Equal(4, bars.Count);
        Assert.Equal((-320f, 478f, -150f, 568f), (bars.Min(r => r.X), bars.Min(r => r.Y), bars.Max(r => r.X + r.W), bars.Max(r => r.Y + r.H)));
    }

    /// <summary>Each key that presses holds the button while it is down and clicks when it comes up.</summary>
    [Theory]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("pad A")]
    public void Enter_Space_and_the_pads_A_hold_the_focused_button_and_click_it_when_let_go(string key)
    {
        using var w = new TestWorld(s => { Button(s, "A", -220); Button(s, "B", 0); });
        w.Step();
        Press(w, Key.Right); // shows the ring on A
        var a = w.Scene.Find("A")!.GetComponent<ClickCounter>()!;
        if (key == "pad A") w.Backend.PadDown(PadButton.A); else w.Backend.KeyDown(Enum.Parse<Key>(key));
        w.Step(3);
        Assert.Equal((1, 0, 0), (a.Presses, a.Releases, a.Clicks));
        if (key == "pad A") w.Backend.PadUp(PadButton.A); else w.Backend.KeyUp(Enum.Parse<Key>(key));
        w.Step();
        Assert.Equal((1, 1, 1), (a.Presses, a.Releases, a.Clicks));
        w.Step(3);
        Assert.Equal((1, 1, 1), (a.Presses, a.Releases, a.Clicks));
    }

    /// <summary>A small notice over a row of buttons: it covers none of their centres, yet the
    /// ring keeps to its buttons, leaves the one under it for the notice's when it opens, and
    /// comes back down when it closes. A deeper notice takes it from a shallower one.</summary>
    [Fact]
    public void A_modal_panel_keeps_the_ring_on_its_buttons_while_it_is_up()
    {
        GameObject? notice = null, second = null;
        using var w = new TestWorld(s =>
        {
            Button(s, "A", -220); Button(s, "B", 0); Button(s, "C", 220);
            GameObject Notice(string name, int depth, float y)
            {
                var n = s.CreateObject(name);
                n.transform.localPosition = new Vector3(0, y, 0);
                var p = n.AddComponent<UIPanel>(); p.depth = depth; p.modal = true;
                Button(s, name + "Ok", -90, n.transform); Button(s, name + "Close", 90, n.transform);
                n.SetActive(false);
                return n;
            }
            notice = Notice("N", 30, 300);
            second = Notice("M", 40, -300);
        });
        w.Step();
        Press(w, Key.Tab);
        Press(w, Key.Right);
        Assert.Equal("B", Focused());

        notice!.SetActive(true);
        w.Step(2);
        Assert.Equal("NOk", Focused()); // off the covered screen, without a key
        var seen = new HashSet<string?>();
        for (int i = 0; i < 4; i++) { Press(w, Key.Tab); seen.Add(Focused()); }
        Assert.Equal(["NClose", "NOk"], seen.Order());
        Press(w, Key.Down); // the row below is not the notice's
        Assert.StartsWith("N", Focused());

        second!.SetActive(true);
        w.Step(2);
        Assert.StartsWith("M", Focused());
        second.SetActive(false);
        w.Step(2);
        Assert.StartsWith("N", Focused());

        notice.SetActive(false);
        w.Step(2);
        Press(w, Key.Tab);
        Assert.Contains(Focused(), new[] { "A", "B", "C" });
    }

    [Fact]
    public void Enter_holds_the_button_and_letting_go_clicks_it_as_a_finger_does_and_the_pointer_hides_the_ring()
    {
        using var w = new TestWorld(s => { Button(s, "A", -220); Button(s, "B", 0); });
        w.Step();
        var a = w.Scene.Find("A")!.GetComponent<ClickCounter>()!;
        Press(w, Key.Enter);                   // the ring hides: Enter is left to the screen
        Assert.Equal(0, a.Clicks);
        Assert.False(UIFocus.visible);
        Press(w, Key.Left);                    // shows it, on A, without a click
        Assert.True(UIFocus.visible);
        Assert.Equal((0, 0, 0), (a.Presses, a.Releases, a.Clicks));
        w.Backend.KeyDown(Key.Enter);
        w.Step(3);
        Assert.Equal((1, 0, 0), (a.Presses, a.Releases, a.Clicks)); // held down, as under a finger
        w.Backend.KeyUp(Key.Enter);
        w.Step();
        Assert.Equal((1, 1, 1), (a.Presses, a.Releases, a.Clicks));
        // With no ring sprite, four bars drawn last frame the button with the padding round it.
        var bars = w.Backend.LastUi.Skip(2).Select(i => i.Rect).ToList();
        Assert.Equal(4, bars.Count);
        Assert.Equal((-310f, -50f, -130f, 50f), (bars.Min(r => r.X), bars.Min(r => r.Y), bars.Max(r => r.X + r.W), bars.Max(r => r.Y + r.H)));
        // A button that goes away while held is let go without a click.
        w.Backend.KeyDown(Key.Space);
        w.Step();
        w.Scene.Find("A")!.SetActive(false);
        w.Step();
        w.Backend.KeyUp(Key.Space);
        w.Step();
        Assert.Equal((2, 1), (a.Presses, a.Clicks));
        // So is one held when the window loses the focus.
        var bCount = w.Scene.Find("B")!.GetComponent<ClickCounter>()!;
        Assert.Equal("B", Focused());
        w.Backend.KeyDown(Key.Enter);
        w.Step();
        w.Backend.Enqueue(st => { st.FocusLost = true; st.KeyReleased[(int)Key.Enter] = true; });
        w.Step();
        w.Backend.KeyUp(Key.Enter);
        w.Step();
        Assert.Equal((1, 1, 0), (bCount.Presses, bCount.Releases, bCount.Clicks));
        w.Scene.Find("A")!.SetActive(true);
        w.Step();
        w.Backend.Tap(new Vector2(0, 0));
        w.Step();
        Assert.False(UIFocus.visible);
        Assert.Equal(2, w.Backend.LastUi.Count);
        // The mouse moved hides it too; a key brings it back where it was.
        Press(w, Key.Up);
        Assert.True(UIFocus.visible);
        w.Backend.Enqueue(st => st.PointerPosition = new Vector2(100, 100));
        w.Step();
        Assert.False(UIFocus.visible);
    }
}
