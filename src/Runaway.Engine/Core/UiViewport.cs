using System.Numerics;

namespace Runaway.Engine;

/// <summary>
/// Maps the 640 x 1136 user-interface layer into a window: scaled uniformly to fit the height
/// (or the width when the window is narrower than the layer's shape) and centred, with bars
/// on the sides.
/// </summary>
public readonly struct UiViewport
{
    public const float LayerWidth = 640f;
    public const float LayerHeight = 1136f;

    public readonly float Scale;      // window pixels per layer unit
    public readonly float OffsetX;    // window pixel of the layer's left edge
    public readonly float OffsetY;    // window pixel of the layer's top edge
    public readonly int WindowWidth, WindowHeight;

    public UiViewport(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth); WindowHeight = Math.Max(1, windowHeight);
        Scale = MathF.Min(WindowHeight / LayerHeight, WindowWidth / LayerWidth);
        OffsetX = (WindowWidth - LayerWidth * Scale) * 0.5f;
        OffsetY = (WindowHeight - LayerHeight * Scale) * 0.5f;
    }

    /// <summary>Window pixel (top-left origin, y down) to layer units (centre origin, y up).</summary>
    public Vector2 WindowToLayer(float px, float py) =>
        new((px - OffsetX) / Scale - LayerWidth * 0.5f, LayerHeight * 0.5f - (py - OffsetY) / Scale);

    /// <summary>Layer units to window pixels.</summary>
    public Vector2 LayerToWindow(float lx, float ly) =>
        new(OffsetX + (lx + LayerWidth * 0.5f) * Scale, OffsetY + (LayerHeight * 0.5f - ly) * Scale);
}
