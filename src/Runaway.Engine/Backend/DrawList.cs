using System.Numerics;

namespace Runaway.Engine;

/// <summary>Everything one frame draws, built by the engine and consumed by the backend. The
/// lists are reused from frame to frame.</summary>
public sealed class DrawList
{
    public bool HasCamera;
    public CameraData Camera;
    public LightData Light;
    public readonly List<WorldItem> World = new(1024);
    public readonly List<UiItem> Ui = new(256);

    public void Clear()
    {
        HasCamera = false;
        World.Clear();
        Ui.Clear();
    }
}

/// <summary>The world camera in engine axes (x right, y up, z forward).</summary>
public struct CameraData
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView;   // vertical, degrees
    public float Near, Far;
    public Color Background;
    public Color FogColor;
    public float FogStart, FogEnd;   // FogEnd <= FogStart means no fog
    public bool MotionBlur;
}

public struct LightData
{
    /// <summary>Direction the light travels, engine axes, normalised.</summary>
    public Vector3 Direction;
    public Color Color;
    public float Intensity;
    public Color Ambient;
}

/// <summary>One mesh drawn with a world matrix (engine axes, row-vector convention of System.Numerics).</summary>
public struct WorldItem
{
    public Mesh Mesh;
    public Matrix4x4 Transform;
    public Color Tint;
    public bool Unlit;
    public Picture? Texture;
}

public enum UiItemKind { Rect, Sprite, Label, Picture }

public enum TextAlign { Left, Center, Right }

/// <summary>One user-interface item. Rectangles are in layer units: centre origin, y up,
/// (X, Y) the bottom-left corner.</summary>
public struct UiItem
{
    public UiItemKind Kind;
    public RectF Rect;
    public Color Color;
    // Sprite
    public SpriteAtlas? Atlas;
    public RectI Source;
    public int BorderL, BorderT, BorderR, BorderB; // nine-slice borders in atlas pixels (0 = stretch)
    /// <summary>A nine-slice frame without its middle (the focus ring): nothing is drawn inside the borders.</summary>
    public bool Hollow;
    public bool FlipX;
    // Label
    public string? Text;
    /// <summary>The text of a label that writes into a reused buffer (<see cref="Text"/> is null then).</summary>
    public ReadOnlyMemory<char> Chars;
    public readonly ReadOnlySpan<char> TextSpan => Text is null ? Chars.Span : Text.AsSpan();
    public float FontSize;
    public TextAlign Align;
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;
    /// <summary>The label's font role; a backend whose one face covers the run's text may ignore it.</summary>
    public UIFont? Font;
    // Picture
    public Picture? Picture;
    // Clip rectangle (panels that clip); W == 0 means none
    public RectF Clip;
    /// <summary>Rotation in degrees around the rectangle's centre (counter-clockwise).</summary>
    public float Rotation;
}
