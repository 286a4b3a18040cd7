namespace Runaway.Engine.Raylib;

/// <summary>
/// Counts the draw calls a frame sends to OpenGL. raylib's batch sends one draw per run of quads
/// on the same texture and cuts the run at a scissor, blend or target change; a mesh is a draw of
/// its own. Every drawing call of the backend reports here, so the count covers the world, the
/// interface and the blur passes.
/// </summary>
internal static class DrawCalls
{
    static uint s_texture;
    public static int Frame { get; private set; }
    public static int Last { get; private set; }

    /// <summary>A quad on <paramref name="textureId"/> goes into the batch.</summary>
    public static void Quad(uint textureId)
    {
        if (textureId == s_texture) return;
        s_texture = textureId;
        Frame++;
    }

    /// <summary>The batch was sent (scissor, blend mode, render target, 3D mode).</summary>
    public static void Cut() => s_texture = 0;

    /// <summary>A mesh drawn on its own.</summary>
    public static void Mesh() { Frame++; s_texture = 0; }

    public static void EndFrame() { Last = Frame; Frame = 0; s_texture = 0; }
}
