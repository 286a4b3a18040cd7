using System.Numerics;

namespace Runaway.Engine;

/// <summary>A screen whose Left/Right keys turn its pages. While its buttons hold the focus,
/// the ring leaves Left/Right (and the d-pad's) to the page and moves with Up/Down and Tab.
/// Its keys, wheel and arrows all turn through <see cref="Pages"/>.</summary>
public interface IUIPagedScreen
{
    PageTurner Pages { get; }
}

/// <summary>
/// The keyboard and gamepad focus: a ring on one button of the top layer. A button can hold it
/// when it is enabled, drawn, and a pointer press at its centre would reach it, so nothing under
/// a popup's cover takes the focus; while a modal panel (<see cref="UIPanel.modal"/>) has such a
/// button, only its buttons do. Arrows, the d-pad and the left stick move it to the nearest
/// button that way (stopping at the edge); Tab and Shift+Tab go round in reading order. Enter,
/// Space or A hold the focused button down as a finger does, and letting go clicks it. The first move key or A shows the
/// ring without acting (Enter and Space keep their screen's shortcuts while it hides); the
/// pointer in use (a press, the wheel, the mouse moved) hides it. Runs in step 1 after the pointer (see
/// <see cref="EngineHost"/>); a key the ring used is taken out of the frame's input.
/// </summary>
public static class UIFocus
{
    /// <summary>The ring's nine-slice sprite; with none, the ring is drawn as four bars.</summary>
    public static string ringAtlas { get; set; } = "";
    public static string ringSprite { get; set; } = "";
    /// <summary>How far the ring stands out around the button (layer units).</summary>
    public static float ringPadding { get; set; } = 10;
    /// <summary>Asked every frame: true while the keys belong to something else (a run being
    /// played), when the ring hides and takes no key.</summary>
    public static Func<bool>? suspendedWhen { get; set; }
    public static bool suspended => suspendedWhen?.Invoke() == true;
    /// <summary>Keys the screen keeps for itself for now (the ready screen's accelerator): the
    /// ring neither takes nor acts on them.</summary>
    public static Func<Key, bool>? keepsKey { get; set; }
    /// <summary>Raised when the ring comes to rest on another button (or shows again).</summary>
    public static event Action<UIButton>? moved;

    static UIButton? s_current;
    static bool s_visible;
    static Vector2 s_pointer;
    static readonly List<UIButton> s_candidates = new(64);

    /// <summary>The button the ring is on (kept while the ring hides).</summary>
    public static UIButton? current => s_current;
    /// <summary>The ring is drawn.</summary>
    public static bool visible => s_visible && !suspended && s_current != null;

    internal static void Reset()
    {
        s_current = null; s_visible = false; s_pointer = default; s_held = null; suspendedWhen = null; keepsKey = null; moved = null;
        ringAtlas = ""; ringSprite = ""; ringPadding = 10;
        s_candidates.Clear();
    }

    static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    internal static void Step(InputState input, bool rethrow)
    {
        try { Hold(input); }
        catch (Exception e) when (!rethrow) { Log.Error($"button handler failed: {e}"); }
        // The pointer in use hides the ring: a press, the wheel, or the mouse moved.
        bool pointerMoved = Vector2.DistanceSquared(input.PointerPosition, s_pointer) > 16;
        s_pointer = input.PointerPosition;
        if (input.PointerPressed || input.Wheel != 0 || pointerMoved) s_visible = false;
        if (suspended) { s_visible = false; return; }

        var pad = input.Pad;
        bool K(Key k) => input.KeyPressed[(int)k] && keepsKey?.Invoke(k) != true;
        bool P(PadButton b) => pad.Pressed[(int)b];
        bool up = K(Engine.Key.Up) || P(PadButton.DpadUp), down = K(Engine.Key.Down) || P(PadButton.DpadDown);
        bool left = K(Engine.Key.Left) || P(PadButton.DpadLeft), right = K(Engine.Key.Right) || P(PadButton.DpadRight);
        bool tab = K(Engine.Key.Tab);
        // Enter and Space keep their screen's own shortcut (start, retry, resume) until the ring shows.
        bool keyPress = s_visible && (K(Engine.Key.Enter) || K(Engine.Key.Space));
        bool press = keyPress || P(PadButton.A);
        bool any = up || down || left || right || tab || press;
        if (!any && !s_visible) return;

        if (s_current != null && !CanFocus(s_current)) s_current = null;
        if (!any) { if (s_current == null) Land(DefaultButton()); return; }

        bool paged = s_current?.GetComponentInParent<IUIPagedScreen>() != null
            || s_current == null && DefaultButton()?.GetComponentInParent<IUIPagedScreen>() != null;
        if (!s_visible || s_current == null)
        {
            // The first key only shows where the ring is; a page key still turns the page.
            s_visible = true;
            var start = s_current ?? DefaultButton();
            if (start == null) { s_visible = false; return; }
            Land(start, always: true);
            Take(input, Engine.Key.Up, Engine.Key.Down, Engine.Key.Tab);
            Take(input, PadButton.DpadUp, PadButton.DpadDown, PadButton.A);
            if (!paged) { Take(input, Engine.Key.Left, Engine.Key.Right); Take(input, PadButton.DpadLeft, PadButton.DpadRight); }
            return;
        }

        var from = s_current;
        if (press)
        {
            if (s_held != null) return; // one key holds one button at a time
            s_heldKey = K(Engine.Key.Enter) ? Engine.Key.Enter : K(Engine.Key.Space) ? Engine.Key.Space : Engine.Key.None;
            s_heldPad = s_heldKey == Engine.Key.None ? PadButton.A : PadButton.Count;
            Take(input, Engine.Key.Enter, Engine.Key.Space);
            Take(input, PadButton.A);
            if (!from.isEnabled) return;
            s_held = from;
            try { from.RaisePress(true); Hold(input); }
            catch (Exception e) when (!rethrow) { Log.Error($"button handler failed: {e}"); }
            return;
        }
        if (tab)
        {
            Take(input, Engine.Key.Tab);
            Land(Step(from, input.KeyHeld[(int)Engine.Key.Shift] ? -1 : 1));
            return;
        }
        Vector2 dir = up ? Up : down ? Down : left ? Left : Right;
        if ((left || right) && !up && !down && paged) return; // the page's keys
        Take(input, Engine.Key.Up, Engine.Key.Down);
        Take(input, PadButton.DpadUp, PadButton.DpadDown);
        if (!paged) { Take(input, Engine.Key.Left, Engine.Key.Right); Take(input, PadButton.DpadLeft, PadButton.DpadRight); }
        Land(Nearest(from, dir));
    }

    static UIButton? s_held;
    static Key s_heldKey;
    static PadButton s_heldPad = PadButton.Count;

    /// <summary>A key holds its button down as a finger would: the button is pressed when the key
    /// goes down and clicked when it comes up (held, the accelerator runs). A button that goes
    /// away meanwhile, or a window that loses the focus, lets it go without a click.</summary>
    static void Hold(InputState input)
    {
        var b = s_held;
        if (b == null) return;
        bool up = s_heldPad != PadButton.Count
            ? input.Pad.Released[(int)s_heldPad] || !input.Pad.Held[(int)s_heldPad]
            : input.KeyReleased[(int)s_heldKey] || !input.KeyHeld[(int)s_heldKey];
        // Gone under the key, or the window lost the focus (the keys read as let go): no click.
        bool gone = !b.isActiveAndEnabled || input.FocusLost;
        if (!up && !gone) return;
        s_held = null;
        if (s_heldPad != PadButton.Count) input.Pad.Released[(int)s_heldPad] = false;
        else input.KeyReleased[(int)s_heldKey] = false;
        if (b.isPressed) b.RaisePress(false);
        if (!gone && b.isEnabled) b.RaiseClick();
    }

    static void Take(InputState input, params ReadOnlySpan<Key> keys) { foreach (var k in keys) if (keepsKey?.Invoke(k) != true) input.KeyPressed[(int)k] = false; }
    static void Take(InputState input, params ReadOnlySpan<PadButton> buttons) { foreach (var b in buttons) input.Pad.Pressed[(int)b] = false; }

    static void Land(UIButton? b, bool always = false)
    {
        if (b == null) return;
        bool changed = b != s_current;
        s_current = b;
        if (changed || always) moved?.Invoke(b);
    }

    /// <summary>Whether a button can hold the ring now (see the summary).</summary>
    public static bool CanFocus(UIButton b) => CanFocus(b, TopLayer());

    static bool CanFocus(UIButton b, UIPanel? layer) => Reachable(b) && (layer == null || Layer(b) == layer);

    /// <summary>The popup in front: the deepest modal panel that holds a button the ring could
    /// take. A notice that covers only part of its screen still keeps the ring from the buttons
    /// around it. None when no modal panel is up.</summary>
    static UIPanel? TopLayer()
    {
        UIPanel? top = null;
        // Hit order is drawing order, so among equal depths the later one lies in front.
        for (int i = 0; i < UiCollector.HitCount; i++)
        {
            var b = UiCollector.HitAt(i).GetComponent<UIButton>();
            if (b == null || Layer(b) is not { } p || (top != null && p.depth < top.depth) || !Reachable(b)) continue;
            top = p;
        }
        return top;
    }

    /// <summary>The nearest enabled modal panel above a button, if any.</summary>
    static UIPanel? Layer(UIButton b)
    {
        for (var t = b.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<UIPanel>() is { enabled: true, modal: true } p) return p;
        return null;
    }

    static bool Reachable(UIButton b)
    {
        if (!b.isEnabled || !b.isActiveAndEnabled) return false;
        var w = b.widget;
        if (w == null || !w.isActiveAndEnabled || !w.raycastTarget) return false;
        if (w._finalAlpha * w.color.A <= 0.01f) return false;
        var r = w._rect;
        if (r.W <= 0 || r.H <= 0 || r.X > 5000 || r.Y > 5000) return false;
        var c = Centre(b);
        if (MathF.Abs(c.X) > UiViewport.LayerWidth / 2 || MathF.Abs(c.Y) > UiViewport.LayerHeight / 2) return false;
        if (w._clip.W > 0 && !(c.X >= w._clip.X && c.X <= w._clip.X + w._clip.W && c.Y >= w._clip.Y && c.Y <= w._clip.Y + w._clip.H)) return false;
        var hit = UiCollector.HitTest(c);
        if (hit == null) return false;
        for (var t = hit.transform; t != null; t = t.parent) if (t == b.transform) return true;
        return false;
    }

    /// <summary>Every button that can hold the ring, in reading order (top row first, left to right).</summary>
    public static IReadOnlyList<UIButton> Candidates()
    {
        s_candidates.Clear();
        var layer = TopLayer();
        for (int i = 0; i < UiCollector.HitCount; i++)
        {
            var b = UiCollector.HitAt(i).GetComponent<UIButton>();
            if (b != null && !s_candidates.Contains(b) && CanFocus(b, layer)) s_candidates.Add(b);
        }
        s_candidates.Sort(static (a, b) =>
        {
            var ca = Centre(a); var cb = Centre(b);
            int row = MathF.Round(cb.Y / 16).CompareTo(MathF.Round(ca.Y / 16));
            return row != 0 ? row : ca.X.CompareTo(cb.X);
        });
        return s_candidates;
    }

    /// <summary>Where the ring starts on a new layer: its largest button (the screen's main one),
    /// the first in reading order among equals.</summary>
    static UIButton? DefaultButton()
    {
        UIButton? best = null; float bestArea = 0;
        foreach (var b in Candidates())
        {
            var r = b.widget!._rect;
            float area = r.W * r.H;
            if (area > bestArea + 1) { best = b; bestArea = area; }
        }
        return best;
    }

    static UIButton? Step(UIButton from, int by)
    {
        var list = Candidates();
        if (list.Count == 0) return null;
        int i = -1;
        for (int k = 0; k < list.Count; k++) if (list[k] == from) i = k;
        if (i < 0) return list[0];
        return list[((i + by) % list.Count + list.Count) % list.Count];
    }

    /// <summary>The nearest button that way: distance ahead, with buttons off to the side (past
    /// the edges of the one the ring is on) counted much farther.</summary>
    static UIButton? Nearest(UIButton from, Vector2 dir)
    {
        var c0 = Centre(from);
        var r0 = from.widget!._rect;
        float ahead0 = MathF.Abs(dir.X) * r0.W / 4 + MathF.Abs(dir.Y) * r0.H / 4;
        UIButton? best = null; float bestScore = float.MaxValue;
        foreach (var b in Candidates())
        {
            if (b == from) continue;
            var v = Centre(b) - c0;
            float ahead = Vector2.Dot(v, dir);
            if (ahead <= ahead0) continue;
            var r = b.widget!._rect;
            // The gap across the direction between the two rectangles: 0 when they share a row or column.
            float gap = dir.X != 0
                ? MathF.Max(0, MathF.Max(r.Y - (r0.Y + r0.H), r0.Y - (r.Y + r.H)))
                : MathF.Max(0, MathF.Max(r.X - (r0.X + r0.W), r0.X - (r.X + r.W)));
            float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
            float score = ahead + 3 * gap + 0.5f * across;
            if (score < bestScore) { best = b; bestScore = score; }
        }
        return best;
    }

    static Vector2 Centre(UIButton b)
    {
        var r = b.widget!._rect;
        return new Vector2(r.X + r.W / 2, r.Y + r.H / 2);
    }

    /// <summary>The ring, last in the interface so it lies over the button's own labels.</summary>
    internal static void Emit(DrawList list)
    {
        if (!visible) return;
        var b = s_current!;
        var w = b.widget;
        if (w == null || !w.isActiveAndEnabled) return;
        var r = w._rect;
        float p = ringPadding;
        // Kept on the layer, so a corner button's ring shows all round.
        float x0 = MathF.Max(r.X - p, -UiViewport.LayerWidth / 2), x1 = MathF.Min(r.X + r.W + p, UiViewport.LayerWidth / 2);
        float y0 = MathF.Max(r.Y - p, -UiViewport.LayerHeight / 2), y1 = MathF.Min(r.Y + r.H + p, UiViewport.LayerHeight / 2);
        var rect = new RectF(x0, y0, x1 - x0, y1 - y0);
        // A slow pulse: the eye finds a ring that breathes on any background.
        float a = 0.8f + 0.2f * MathF.Sin((float)Time.unscaledTime * 6f);
        var atlas = ringAtlas.Length > 0 ? Resources.GetAtlas(ringAtlas) : null;
        if (atlas != null && atlas.TryGet(ringSprite, out var region))
        {
            list.Ui.Add(new UiItem
            {
                Kind = UiItemKind.Sprite, Rect = rect, Color = Color.White.WithAlpha(a), Atlas = atlas, Source = region.Rect,
                BorderL = region.BorderL, BorderT = region.BorderT, BorderR = region.BorderR, BorderB = region.BorderB,
                Hollow = true, // the ring's middle is clear: not filling it spares a large button's area
            });
            return;
        }
        var c = new Color(1f, 0.85f, 0.1f, a);
        const float t = 6;
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(rect.X, rect.Y + rect.H - t, rect.W, t), Color = c });
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(rect.X, rect.Y, rect.W, t), Color = c });
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(rect.X, rect.Y + t, t, rect.H - 2 * t), Color = c });
        list.Ui.Add(new UiItem { Kind = UiItemKind.Rect, Rect = new RectF(rect.X + rect.W - t, rect.Y + t, t, rect.H - 2 * t), Color = c });
    }
}
