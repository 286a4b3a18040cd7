using System.Numerics;
using Runaway.Engine;

namespace Runaway.Engine.Tests;

public class UiTests
{
    [Theory]
    // window size, window pixel → layer point
    [InlineData(540, 960, 270, 480, 0, 0)]
    [InlineData(640, 1136, 0, 0, -320, 568)]
    [InlineData(1280, 1136, 320, 1136, -320, -568)]   // wide window: bars left and right
    [InlineData(1080, 1920, 1080, 960, 320, 0)]         // 9:16 is a hair narrower than the layer: thin bars above and below
    public void Window_pixels_map_to_the_letterboxed_layer(int ww, int wh, float px, float py, float lx, float ly)
    {
        var v = new UiViewport(ww, wh);
        var p = v.WindowToLayer(px, py);
        Assert.Equal(lx, p.X, 1);
        Assert.Equal(ly, p.Y, 1);
        var back = v.LayerToWindow(p.X, p.Y);
        Assert.Equal(px, back.X, 1);
        Assert.Equal(py, back.Y, 1);
    }

    [Theory]
    // window size, banner strip → where the layer's bottom edge and the strip's bottom fall
    [InlineData(540, 1045, 100)]   // the default window grown by the strip: the game keeps its 540 x 960
    [InlineData(540, 960, 100)]    // a window that did not grow: layer and strip shrink together, bars at the sides
    [InlineData(1280, 1000, 100)]
    public void A_banner_strip_lies_below_the_layer_and_both_fit_the_window(int ww, int wh, float strip)
    {
        var v = new UiViewport(ww, wh, strip);
        var layerBottom = v.LayerToWindow(0, -UiViewport.LayerHeight / 2);
        var stripBottom = v.LayerToWindow(0, -UiViewport.LayerHeight / 2 - strip);
        var top = v.LayerToWindow(-UiViewport.LayerWidth / 2, UiViewport.LayerHeight / 2);
        Assert.True(top.Y >= -0.5f && stripBottom.Y <= wh + 0.5f, "layer and strip inside the window");
        Assert.True(top.X >= -0.5f);
        Assert.Equal(strip * v.Scale, stripBottom.Y - layerBottom.Y, 2);
        // A click in the strip reaches layer points below the layer.
        Assert.True(v.WindowToLayer(ww / 2f, (layerBottom.Y + stripBottom.Y) / 2).Y < -UiViewport.LayerHeight / 2);
        if (wh == 1045) Assert.Equal(540f / 640f, v.Scale, 3);
    }

    [Theory]
    // window size → the pixels under layer x -250..50, y -385..15, in rows from the top
    [InlineData(640, 1136, 70, 553, 300, 400)]
    [InlineData(540, 960, 59, 468, 253, 338)]      // bars under a pixel are rounding: the layer fills the window
    [InlineData(1080, 1920, 118, 935, 506, 676)]
    [InlineData(1920, 1080, 722, 526, 285, 381)]   // wide: the copy stays on the layer between the side bars
    [InlineData(640, 2000, 70, 985, 300, 400)]     // tall: bars above and below
    public void A_layer_rectangle_is_copied_from_the_window_pixels_under_it(int ww, int wh, int x, int y, int w, int h)
    {
        using var world = new TestWorld(_ => { });
        world.Backend.ScreenWidth = ww;
        world.Backend.ScreenHeight = wh;
        var pic = world.Engine.CopyScreenLayer(new RectF(-250, -385, 300, 400));
        Assert.Equal(new RectI(x, y, w, h), Assert.Single(world.Backend.HeadlessPlatform.ScreenCopies));
        Assert.Equal((w, h), (pic!.Width, pic.Height));
    }

    [Fact]
    public void A_window_without_area_gives_no_copy()
    {
        using var world = new TestWorld(_ => { });
        world.Backend.ScreenHeight = 0;
        Assert.Null(world.Engine.CopyScreenLayer(new RectF(-250, -385, 300, 400)));
        Assert.Empty(world.Backend.HeadlessPlatform.ScreenCopies);
    }

    [Fact]
    public void With_the_banner_strip_a_layer_copy_is_taken_above_the_strip()
    {
        // The default window grown by the strip holds the same 540 x 960 game at its top.
        using var world = new TestWorld(_ => { });
        world.Backend.ScreenWidth = 540;
        world.Backend.ScreenHeight = 1045;
        world.Backend.BottomStrip = 100;
        world.Engine.CopyScreenLayer(new RectF(-250, -385, 300, 400));
        var r = Assert.Single(world.Backend.HeadlessPlatform.ScreenCopies);
        Assert.All(new[] { r.X - 59, r.Y - 468, r.W - 253, r.H - 338 }, d => Assert.InRange(d, -1, 1));
    }

    sealed class ClickCounter : Component, IUIPointerHandler
    {
        public int Presses, Releases, Clicks;
        public void OnPress(bool pressed) { if (pressed) Presses++; else Releases++; }
        public void OnClick() => Clicks++;
    }

    static GameObject Button(Scene s, string name, Vector3 pos, int depth, out ClickCounter counter)
    {
        var go = s.CreateObject(name);
        go.transform.localPosition = pos;
        var r = go.AddComponent<UIRectangle>(); r.width = 200; r.height = 100; r.depth = depth;
        go.AddComponent<UIButton>();
        counter = go.AddComponent<ClickCounter>();
        return go;
    }

    /// <summary>A backend that draws nothing builds no draw list, yet the pointer finds the same buttons.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_topmost_button_takes_the_press_and_a_click_is_a_release_over_it(bool drawsNothing)
    {
        ClickCounter? low = null, high = null;
        GameObject? highGo = null;
        using var w = new TestWorld(s =>
        {
            Button(s, "Low", Vector3.Zero, 1, out low);
            highGo = Button(s, "High", new Vector3(50, 0, 0), 2, out high);
        });
        w.Backend.DrawsNothing = drawsNothing;
        w.Step();
        Assert.Equal(drawsNothing ? 0 : 2, w.Backend.LastUi.Count);                               // drawn once, so hit testing knows the order
        w.Backend.Tap(new Vector2(60, 0));      // both cover this point: High is on top
        w.Step();
        Assert.Equal((1, 1, 1), (high!.Presses, high.Releases, high.Clicks));
        Assert.Equal(0, low!.Presses);

        w.Backend.PointerDown(new Vector2(-80, 0)); // only Low
        w.Step();
        w.Backend.PointerUp(new Vector2(300, 300)); // released elsewhere: no click
        w.Step();
        Assert.Equal((1, 1, 0), (low.Presses, low.Releases, low.Clicks));

        highGo!.transform.localPosition = new Vector3(9999, 9999, 0); // parked: gone from the layer
        w.Step();
        w.Backend.Tap(new Vector2(60, 0));
        w.Step();
        Assert.Equal(1, low.Clicks);
    }

    /// <summary>A disabled button takes no press, and one disabled while held lets go without a click.
    /// A covered button gets nothing from a tap on the disabled one above it.</summary>
    [Theory]
    [InlineData("at the press")]
    [InlineData("while held")]
    public void A_disabled_button_takes_no_press_and_gives_no_click(string when)
    {
        ClickCounter? low = null, top = null;
        UIButton? button = null;
        using var w = new TestWorld(s =>
        {
            Button(s, "Low", Vector3.Zero, 1, out low);
            button = Button(s, "Top", Vector3.Zero, 2, out top).GetComponent<UIButton>();
        });
        w.Step();
        if (when == "at the press") button!.isEnabled = false;
        w.Backend.PointerDown(Vector2.Zero);
        w.Step();
        if (when == "while held") button!.isEnabled = false;
        w.Backend.PointerUp(Vector2.Zero);
        w.Step();
        Assert.Equal(when == "at the press" ? (0, 0, 0) : (1, 1, 0), (top!.Presses, top.Releases, top.Clicks));
        Assert.Equal((0, 0), (low!.Presses, low.Clicks));
        Assert.False(button!.isPressed);
    }

    [Fact]
    public void A_held_button_is_let_go_without_a_click_when_the_window_loses_focus()
    {
        ClickCounter? c = null;
        UIButton? button = null;
        using var w = new TestWorld(s => button = Button(s, "B", Vector3.Zero, 1, out c).GetComponent<UIButton>());
        w.Step();
        w.Backend.PointerDown(Vector2.Zero);
        int lost = 0;
        w.Engine.FocusLost += () => lost++;
        w.Step();
        Assert.True(button!.isPressed);
        w.Backend.LoseFocus();
        w.Step();
        Assert.Equal(1, lost);
        Assert.Equal((1, 1), (c!.Presses, c.Releases));
        Assert.False(button.isPressed);
        w.Backend.PointerUp(Vector2.Zero); // the finger comes up over it later: still no click
        w.Step();
        Assert.Equal((1, 1, 0), (c.Presses, c.Releases, c.Clicks));
    }

    /// <summary>A held button is drawn darker and its events fire; one switched off while held
    /// comes back unpressed. A click from code presses, releases and clicks, unless disabled.</summary>
    [Fact]
    public void A_held_button_is_tinted_and_its_events_fire_and_a_click_from_code_is_a_whole_press()
    {
        ClickCounter? c = null;
        UIButton? b = null;
        var events = new List<string>();
        using var w = new TestWorld(s =>
        {
            b = Button(s, "B", Vector3.Zero, 1, out c).GetComponent<UIButton>();
            b!.onPress += (_, down) => events.Add(down ? "press" : "release");
            b.onClick += _ => events.Add("click");
        });
        float Red() => w.Backend.LastUi.Single().Color.R;
        w.Step();
        Assert.Equal(1f, Red());
        w.Backend.PointerDown(Vector2.Zero);
        w.Step();
        Assert.Equal(b!.pressedTint, Red(), 3);
        w.Backend.PointerUp(Vector2.Zero);
        w.Step();
        Assert.Equal(1f, Red());
        Assert.Equal(["press", "release", "click"], events);

        w.Backend.PointerDown(Vector2.Zero);
        w.Step();
        b.gameObject.SetActive(false);
        Assert.False(b.isPressed);
        b.gameObject.SetActive(true);
        w.Step();
        Assert.Equal(1f, Red());

        events.Clear();
        b.SimulateClick();
        Assert.Equal(["press", "release", "click"], events);
        b.isEnabled = false;
        b.SimulateClick();
        b.isEnabled = true;
        b.gameObject.SetActive(false);
        b.SimulateClick();
        Assert.Equal(3, events.Count);
    }

    /// <summary>The hit area is the widget's rectangle, edges included, grown by the button's padding.</summary>
    [Theory]
    [InlineData(0, 100, 0, true)]
    [InlineData(0, 101, 0, false)]
    [InlineData(0, -100, 50, true)]
    [InlineData(0, 0, -51, false)]
    [InlineData(0, 0, -50, true)]
    [InlineData(20, 119, 0, true)]
    [InlineData(20, 121, 0, false)]
    [InlineData(20, -119, 0, true)]
    [InlineData(20, -121, 0, false)]
    [InlineData(20, 0, 69, true)]
    [InlineData(20, 0, 71, false)]
    [InlineData(20, 0, -69, true)]
    [InlineData(20, 0, -71, false)]
    public void A_tap_hits_the_rectangle_and_its_padding(float padding, float x, float y, bool hits)
    {
        ClickCounter? c = null;
        using var w = new TestWorld(s => Button(s, "B", Vector3.Zero, 1, out c).GetComponent<UIButton>()!.padding = padding);
        w.Step();
        w.Backend.Tap(new Vector2(x, y));
        w.Step();
        Assert.Equal(hits ? 1 : 0, c!.Clicks);
    }

    /// <summary>A backend that draws nothing takes the order on a frame with any edge that could
    /// reach a button, and skips it on a quiet one.</summary>
    [Theory]
    [InlineData("nothing", false)]
    [InlineData("pointer down", true)]
    [InlineData("pointer up", true)]
    [InlineData("wheel", true)]
    [InlineData("key down", true)]
    [InlineData("key up", true)]
    [InlineData("pad A down", true)]
    [InlineData("pad A up", true)]
    [InlineData("pad X up", true)]
    public void Without_drawing_the_buttons_are_ordered_on_a_frame_whose_input_may_reach_them(string edge, bool ordered)
    {
        using var w = new TestWorld(_ => { });
        w.Backend.DrawsNothing = true;
        w.Step();
        Button(w.Scene, "Late", Vector3.Zero, 1, out _);
        w.Step();
        Assert.Equal(0, UiCollector.HitCount);
        w.Backend.Enqueue(s =>
        {
            switch (edge)
            {
                case "pointer down": s.PointerPressed = true; break;
                case "pointer up": s.PointerReleased = true; break;
                case "wheel": s.Wheel = -1; break;
                case "key down": s.KeyPressed[(int)Key.Space] = true; break;
                case "key up": s.KeyReleased[(int)Key.Space] = true; break;
                case "pad A down": s.Pad.Pressed[(int)PadButton.A] = true; break;
                case "pad A up": s.Pad.Released[(int)PadButton.A] = true; break;
                case "pad X up": s.Pad.Released[(int)PadButton.X] = true; break;
            }
        });
        w.Step();
        Assert.Equal(ordered ? 1 : 0, UiCollector.HitCount);
    }

    /// <summary>A widget that takes no taps (a label, a picture) lets them through to the button under it.</summary>
    [Fact]
    public void A_tap_goes_through_a_widget_that_takes_none_to_the_button_under_it()
    {
        ClickCounter? c = null;
        using var w = new TestWorld(s =>
        {
            Button(s, "B", Vector3.Zero, 1, out c);
            var label = s.CreateObject("Label");
            var r = label.AddComponent<UIRectangle>(); r.width = 300; r.height = 300; r.depth = 5;
        });
        w.Step();
        w.Backend.Tap(Vector2.Zero);
        w.Step();
        Assert.Equal(1, c!.Clicks);
    }

    /// <summary>Many widgets of one depth keep the order they were made in, drawn and hit.</summary>
    [Fact]
    public void Widgets_of_equal_depth_keep_their_making_order_however_many()
    {
        using var w = new TestWorld(s =>
        {
            for (int i = 0; i < 40; i++)
            {
                var r = s.CreateObject("W" + i).AddComponent<UIRectangle>();
                r.width = 100 + i; r.height = 50;
            }
        });
        w.Step();
        Assert.Equal(Enumerable.Range(0, 40).Select(i => 100f + i), w.Backend.LastUi.Select(u => u.Rect.W));
    }

    /// <summary>What the layer draws of one button, and whether a tap at its centre reaches it.</summary>
    [Theory]
    [InlineData("plain", 1, true)]
    [InlineData("transparent", 0, true)]    // an invisible button still takes taps
    [InlineData("widget off", 0, false)]
    [InlineData("parked right", 0, false)]
    [InlineData("parked up", 0, false)]
    public void The_layer_draws_what_shows_and_taps_reach_what_takes_them(string how, int drawn, bool hit)
    {
        ClickCounter? c = null;
        GameObject? go = null;
        using var w = new TestWorld(s => go = Button(s, "B", Vector3.Zero, 1, out c));
        var r = go!.GetComponent<UIRectangle>()!;
        switch (how)
        {
            case "transparent": r.alpha = 0; break;
            case "widget off": r.enabled = false; break;
            case "parked right": go.transform.localPosition = new Vector3(9999, 0, 0); break;
            case "parked up": go.transform.localPosition = new Vector3(0, 9999, 0); break;
        }
        w.Step();
        Assert.Equal(drawn, w.Backend.LastUi.Count);
        w.Backend.Tap(how.StartsWith("parked") ? new Vector2(go.transform.localPosition.X, go.transform.localPosition.Y) : Vector2.Zero);
        w.Step();
        Assert.Equal(hit ? 1 : 0, c!.Clicks);
    }

    [Fact]
    public void Alpha_multiplies_down_the_panels_and_the_nearest_panel_gives_the_depth()
    {
        UIRectangle? faded = null;
        ClickCounter? inner = null, middle = null;
        using var w = new TestWorld(s =>
        {
            var outer = s.CreateObject("Outer");
            var op = outer.AddComponent<UIPanel>(); op.depth = 10; op.alpha = 0.5f;
            var innerPanel = s.CreateObject("Inner", outer.transform);
            innerPanel.AddComponent<UIPanel>().depth = 1;
            var b = Button(s, "InInner", Vector3.Zero, 0, out inner);
            b.transform.SetParent(innerPanel.transform);
            faded = b.GetComponent<UIRectangle>();
            faded!.alpha = 0.5f;
            faded.color = new Color(1, 1, 1, 0.5f);
            var mid = s.CreateObject("Middle");
            mid.AddComponent<UIPanel>().depth = 5;
            Button(s, "InMiddle", Vector3.Zero, 0, out middle).transform.SetParent(mid.transform);
        });
        w.Step();
        // 0.5 (outer panel) x 0.5 (widget) x 0.5 (its colour)
        Assert.Equal(0.125f, w.Backend.LastUi[0].Color.A, 4);
        w.Backend.Tap(Vector2.Zero);
        w.Step();
        Assert.Equal((1, 0), (middle!.Clicks, inner!.Clicks)); // depth 1 of the inner panel, not 10 of the outer
    }

    /// <summary>Draw and hit order: the nearest panel's depth first, then the widget's own depth,
    /// then the order the widgets were made in. Each row is made in the order listed.</summary>
    [Theory]
    // name:panel depth:widget depth, ... ; the one drawn last takes the tap
    [InlineData("A:0:2 B:0:1", "B A")]          // widget depth beats creation order
    [InlineData("A:0:1 B:0:1", "A B")]          // equal depths: made later, drawn later
    [InlineData("A:3:0 B:1:50", "B A")]         // a deeper panel beats any widget depth below it
    [InlineData("A:0:-5 B:0:-20 C:0:7", "B A C")] // negative depths sort below zero
    public void Widgets_are_drawn_and_hit_in_depth_order(string widgets, string drawn)
    {
        var counters = new Dictionary<string, ClickCounter>();
        using var w = new TestWorld(s =>
        {
            foreach (var entry in widgets.Split(' '))
            {
                var f = entry.Split(':');
                var panel = s.CreateObject("P" + f[0]);
                panel.AddComponent<UIPanel>().depth = int.Parse(f[1]);
                var b = Button(s, f[0], Vector3.Zero, int.Parse(f[2]), out var c);
                b.transform.SetParent(panel.transform);
                b.GetComponent<UIRectangle>()!.width = 200 + 10 * counters.Count; // tells the draw items apart
                counters[f[0]] = c;
            }
        });
        w.Step();
        var names = counters.Keys.ToList();
        Assert.Equal(drawn, string.Join(' ', w.Backend.LastUi.Select(u => names[(int)MathF.Round((u.Rect.W - 200) / 10)])));
        w.Backend.Tap(Vector2.Zero);
        w.Step();
        string top = drawn.Split(' ')[^1];
        Assert.All(counters, kv => Assert.Equal(kv.Key == top ? 1 : 0, kv.Value.Clicks));
    }

    [Fact]
    public void Panels_order_and_fade_their_widgets()
    {
        using var w = new TestWorld(s =>
        {
            var top = s.CreateObject("Popup"); top.AddComponent<UIPanel>().depth = 10; top.GetComponent<UIPanel>()!.alpha = 0.5f;
            var a = s.CreateObject("A", top.transform); a.AddComponent<UIRectangle>().depth = 0;
            var under = s.CreateObject("Screen"); under.AddComponent<UIPanel>().depth = 1;
            var b = s.CreateObject("B", under.transform); b.AddComponent<UIRectangle>().depth = 50;
        });
        w.Step();
        var items = w.Backend.LastUi;
        Assert.Equal(2, items.Count);
        Assert.Equal(1f, items[0].Color.A);     // B first: its panel is lower
        Assert.Equal(0.5f, items[1].Color.A, 3);
    }

    [Fact]
    public void A_tween_moves_the_object_and_reports_its_end_once()
    {
        GameObject? go = null;
        using var w = new TestWorld(s => go = s.CreateObject("Panel"));
        int ends = 0;
        var tw = TweenPosition.Begin(go!, 0.5f, new Vector3(0, 100, 0));
        tw.method = TweenMethod.Linear;
        tw.onFinished = () => ends++;
        w.Backend.FrameTime = 0.125f;
        w.Engine.MaxFrameTime = 1;
        w.Step(3);   // the tween joins at the first frame, then moves 0.125 a frame
        Assert.InRange(go!.transform.localPosition.Y, 20, 80);
        w.Step(5);
        Assert.Equal(100f, go.transform.localPosition.Y, 3);
        Assert.Equal(1, ends);
    }
}
