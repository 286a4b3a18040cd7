/*
 * Maps a picture's id to its GPU texture, so renderers can ask for a picture each time they draw
 * it and pay for an upload only when it is new or changed. Get stamps the entry with the frame
 * count, which EndFrame advances and compares with the stamps to find idle entries. The cache owns
 * the textures it returns: callers must not unload them, and should ask again each frame.
 */
using Raylib_cs;

namespace Runaway.Engine.Raylib;

/// <summary>GPU copies of pictures, uploaded once per picture and again when its version changes.
/// Textures not drawn for a while are let go, since screen copies come and go.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    struct Entry { public Texture2D Texture; public int Version; public bool Smooth; public long LastUsed; }

    readonly Dictionary<int, Entry> _entries = new();
    readonly List<int> _stale = new();
    long _frame;
    const long KeepFrames = 600;

    public Texture2D Get(Picture p)
    {
        if (_entries.TryGetValue(p.Id, out var e))
        {
            if (e.Version != p.Version)
            {
                // UpdateTexture overwrites pixels in place and cannot resize, so a new size needs
                // a new texture.
                if (e.Texture.Width == p.Width && e.Texture.Height == p.Height)
                    fixed (byte* px = p.Rgba) Raylib_cs.Raylib.UpdateTexture(e.Texture, px);
                else { Raylib_cs.Raylib.UnloadTexture(e.Texture); e.Texture = Upload(p); }
                e.Version = p.Version;
            }
            if (e.Smooth != p.Smooth) { Raylib_cs.Raylib.SetTextureFilter(e.Texture, p.Smooth ? TextureFilter.Bilinear : TextureFilter.Point); e.Smooth = p.Smooth; }
        }
        else e = new Entry { Texture = Upload(p), Version = p.Version, Smooth = p.Smooth };
        e.LastUsed = _frame;
        // Entry is a struct and e a copy, so the changes are lost unless stored back.
        _entries[p.Id] = e;
        return e.Texture;
    }

    static Texture2D Upload(Picture p)
    {
        Texture2D t;
        fixed (byte* px = p.Rgba)
        {
            // The image only borrows the pinned pixels, so it must not be passed to UnloadImage.
            var img = new Image { Data = px, Width = p.Width, Height = p.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(t, p.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Once a frame: drops textures nobody drew lately.</summary>
    public void EndFrame()
    {
        _frame++;
        // Sweeps every 120th frame: a texture last drawn at frame 0 survives the sweep at 600 and
        // goes at 720.
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (id, e) in _entries) if (_frame - e.LastUsed > KeepFrames) _stale.Add(id);
        foreach (var id in _stale) { Raylib_cs.Raylib.UnloadTexture(_entries[id].Texture); _entries.Remove(id); }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
