using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Maps the 640 x 1136 user-interface layer into a window: scaled uniformly to fit the height
/// (or the width when the window is narrower than the layer's shape) and centred, with bars
/// on the sides. A strip below the layer (the advert banner's) can be kept: the layer and the
/// strip together fit the window, and layer y below -568 falls in the strip.
/// </summary>
public readonly struct UiViewport
{
    public const float LayerWidth = 640f;
    public const float LayerHeight = 1136f;

    public readonly float Scale;      // window pixels per layer unit
    public readonly float OffsetX;    // window pixel of the layer's left edge
    public readonly float OffsetY;    // window pixel of the layer's top edge
    public readonly int WindowWidth, WindowHeight;
    /// <summary>Height of the strip kept below the layer, in layer units (0: none).</summary>
    public readonly float BottomStrip;

    public UiViewport(int windowWidth, int windowHeight, float bottomStrip = 0)
    {
        WindowWidth = Math.Max(1, windowWidth); WindowHeight = Math.Max(1, windowHeight);
        BottomStrip = MathF.Max(0, bottomStrip);
        Scale = MathF.Min(WindowHeight / (LayerHeight + BottomStrip), WindowWidth / LayerWidth);
        OffsetX = (WindowWidth - LayerWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - (LayerHeight + BottomStrip) * Scale) * 0.5f;
    }

    /// <summary>Window pixel (top-left origin, y down) to layer units (centre origin, y up).</summary>
    public Vector2 WindowToLayer(float px, float py) =>
        new((px - OffsetX) / Scale - LayerWidth * 0.5f, LayerHeight * 0.5f - (py - OffsetY) / Scale);

    /// <summary>Layer units to window pixels.</summary>
    public Vector2 LayerToWindow(float lx, float ly) =>
        new(OffsetX + (lx + LayerWidth * 0.5f) * Scale, OffsetY + (LayerHeight * 0.5f - ly) * Scale);

    /// <summary>
    /// The window pixels under a rectangle of the layer (layer units, centre origin, y up), in
    /// rows from the window's top, each edge rounded down to a whole pixel. Bars thinner than 1 %
    /// of the window are rounding, not bars: such a layer counts as filling the window.
    /// </summary>
    public RectI LayerToWindowRect(RectF layer)
    {
        int ax = 0, ay = 0, aw = WindowWidth, ah = WindowHeight;
        if (OffsetX > WindowWidth * 0.01f)
        {
            ax = (int)MathF.Round(OffsetX);
            aw = (int)MathF.Round(LayerWidth * Scale);
        }
        if (BottomStrip > 0)
        {
            // Below the layer lie the banner's strip and whatever bar is left.
            ah = (int)MathF.Round(LayerHeight * Scale);
            ay = WindowHeight - (int)MathF.Round(OffsetY) - ah;
        }
        else if (OffsetY > WindowHeight * 0.01f)
        {
            ay = (int)MathF.Round(OffsetY);
            ah = (int)MathF.Round(LayerHeight * Scale);
        }
        // From the layer's lower-left corner, then flipped to rows from the top.
        int x0 = Step(aw, layer.X + LayerWidth * 0.5f, LayerWidth), x1 = Step(aw, layer.X + layer.W + LayerWidth * 0.5f, LayerWidth);
        int y0 = Step(ah, layer.Y + LayerHeight * 0.5f, LayerHeight), y1 = Step(ah, layer.Y + layer.H + LayerHeight * 0.5f, LayerHeight);
        return new RectI(ax + x0, WindowHeight - ay - y1, x1 - x0, y1 - y0);
    }

    static int Step(int pixels, float units, float span) => (int)Math.Floor(pixels * (double)units / span);
}
