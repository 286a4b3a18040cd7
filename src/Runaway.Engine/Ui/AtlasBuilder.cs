namespace Runaway.Engine;

/// <summary>Packs painted sprites into one atlas picture (shelves, tallest first).</summary>
public sealed class AtlasBuilder
{
    readonly string _name;
    readonly int _size;
    readonly List<(string name, int w, int h, int bl, int bt, int br, int bb, Action<PicturePainter, RectI> paint)> _items = new();

    public AtlasBuilder(string name, int size = 2048) { _name = name; _size = size; }

    /// <summary>Adds a sprite painted into its own rectangle; borders make it nine-sliced.</summary>
    public AtlasBuilder Add(string spriteName, int w, int h, Action<PicturePainter, RectI> paint, int border = 0) =>
        Add(spriteName, w, h, paint, border, border, border, border);

    public AtlasBuilder Add(string spriteName, int w, int h, Action<PicturePainter, RectI> paint, int bl, int bt, int br, int bb)
    {
        _items.Add((spriteName, w, h, bl, bt, br, bb, paint));
        return this;
    }

    public SpriteAtlas Build()
    {
        var pic = new Picture(_size, _size);
        var atlas = new SpriteAtlas(_name, pic);
        int x = 1, y = 1, shelf = 0;
        var cells = new List<(RectI r, Action<PicturePainter, RectI> paint)>();
        foreach (var it in _items.OrderByDescending(i => i.h).ThenBy(i => i.name, StringComparer.Ordinal))
        {
            if (x + it.w + 1 > _size) { x = 1; y += shelf + 2; shelf = 0; }
            if (y + it.h + 1 > _size) throw new InvalidOperationException($"atlas '{_name}' is full at sprite '{it.name}'");
            var r = new RectI(x, y, it.w, it.h);
            cells.Add((r, it.paint));
            atlas.Add(it.name, new SpriteRegion(r, it.bl, it.bt, it.br, it.bb));
            x += it.w + 2;
            shelf = Math.Max(shelf, it.h);
        }
        // Cells do not overlap and each painter is clipped to its cell, so they paint in parallel.
        Parallel.ForEach(cells, c => c.paint(new PicturePainter(pic) { Clip = c.r }, c.r));
        pic.Touch();
        return atlas;
    }
}
