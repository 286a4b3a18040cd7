using System.Numerics;

namespace Runaway.Engine;

/// <summary>Orders the visible widgets, emits their draw items and remembers the order so the
/// pointer finds the topmost target.</summary>
internal static class UiCollector
{
    static UIWidget[] s_items = new UIWidget[512];
    static long[] s_keys = new long[512];
    static int s_count;
    static readonly UIWidget[] s_hitOrder = new UIWidget[4096];
    static int s_hitCount;
    static UIButton? s_pressed;

    internal static void Reset() { s_count = 0; s_hitCount = 0; s_pressed = null; Array.Clear(s_items); Array.Clear(s_hitOrder); }

    internal static void Collect(List<UIWidget> widgets, DrawList list)
    {
        Order(widgets);
        for (int i = 0; i < s_count; i++)
        {
            var w = s_items[i];
            if (w._finalAlpha * w.color.A <= 0.001f) continue;
            w.Emit(list);
        }
        UIFocus.Emit(list);
    }

    /// <summary>Lays out and orders the visible widgets, and keeps the order for the pointer and
    /// the focus ring.</summary>
    internal static void Order(List<UIWidget> widgets)
    {
        s_count = 0;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (!w.isActiveAndEnabled) continue;
            // Nearest panel gives the depth; every panel up the chain multiplies the alpha.
            int panelDepth = 0; bool havePanel = false;
            float a = w.alpha * w.color.A;
            RectF clip = default;
            for (var t = w.transform; t != null; t = t.parent)
            {
                var p = t.gameObject.GetComponent<UIPanel>();
                if (p is null || !p.enabled) continue;
                if (!havePanel) { panelDepth = p.depth; havePanel = true; }
                a *= p.alpha;
                if (p.clip && clip.W == 0)
                {
                    var m = t.localToWorldMatrix;
                    clip = new RectF(m.M41 + p.clipRect.X, m.M42 + p.clipRect.Y, p.clipRect.W, p.clipRect.H);
                }
            }
            w._finalAlpha = w.color.A == 0 ? 0 : a / w.color.A;
            w._clip = clip;
            if (a <= 0.001f && !w.raycastTarget) continue;
            w._rect = w.ComputeRect();
            var r = w._rect;
            if (r.X > 5000 || r.Y > 5000) continue; // parked off the layer
            if (s_count == s_items.Length) { Array.Resize(ref s_items, s_count * 2); Array.Resize(ref s_keys, s_count * 2); }
            s_items[s_count] = w;
            s_keys[s_count] = ((long)(panelDepth + 32768) << 44) | ((long)(w.depth + 32768) << 28) | (uint)(w._order & 0xFFFFFFF);
            s_count++;
        }
        Array.Sort(s_keys, s_items, 0, s_count);
        s_hitCount = Math.Min(s_count, s_hitOrder.Length);
        Array.Copy(s_items, s_hitOrder, s_hitCount);
    }

    internal static int HitCount => s_hitCount;
    internal static UIWidget HitAt(int i) => s_hitOrder[i];

    /// <summary>The topmost pointer target under a layer point in the last drawn frame.</summary>
    internal static UIWidget? HitTest(Vector2 p)
    {
        for (int i = s_hitCount - 1; i >= 0; i--)
        {
            var w = s_hitOrder[i];
            if (!w.raycastTarget || !w.isActiveAndEnabled) continue;
            var r = w._rect;
            float pad = w.GetComponent<UIButton>()?.padding ?? 0;
            if (p.X >= r.X - pad && p.X <= r.X + r.W + pad && p.Y >= r.Y - pad && p.Y <= r.Y + r.H + pad) return w;
        }
        return null;
    }

    /// <summary>Step 1: pointer press and release become button events.</summary>
    internal static void Dispatch(InputState input, bool rethrow)
    {
        try
        {
            if (input.PointerPressed)
            {
                var hit = HitTest(input.PointerPosition);
                var b = hit?.GetComponent<UIButton>();
                if (b != null && b.isEnabled && b.isActiveAndEnabled)
                {
                    s_pressed = b;
                    b.RaisePress(true);
                }
            }
            if (input.PointerReleased && s_pressed != null)
            {
                var b = s_pressed;
                s_pressed = null;
                bool live = b.isActiveAndEnabled;
                if (b.isPressed) b.RaisePress(false);
                if (live && b.isEnabled && HitTest(input.PointerPosition)?.GetComponent<UIButton>() == b) b.RaiseClick();
            }
            else if (s_pressed != null && !s_pressed.isActiveAndEnabled)
            {
                // The button went away under the finger: it is released, not clicked.
                var b = s_pressed; s_pressed = null;
                if (b.isPressed) b.RaisePress(false);
            }
        }
        catch (Exception e) when (!rethrow)
        {
            Log.Error($"button handler failed: {e}");
        }
    }

    /// <summary>Releases a held button without a click (focus lost).</summary>
    internal static void ReleaseHeld()
    {
        var b = s_pressed; s_pressed = null;
        if (b != null && b.isPressed) b.RaisePress(false);
    }
}
