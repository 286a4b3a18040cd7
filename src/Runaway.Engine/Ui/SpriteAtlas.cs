/*
 * Maps sprite names to regions of one picture. UISprite and the focus ring look names up here to
 * get the source rectangle and borders they draw.
 */
namespace Runaway.Engine;

/// <summary>A sprite inside an atlas picture, with optional nine-slice borders (pixels).</summary>
public readonly record struct SpriteRegion(RectI Rect, int BorderL = 0, int BorderT = 0, int BorderR = 0, int BorderB = 0);

/// <summary>A picture holding many named sprites.</summary>
public sealed class SpriteAtlas
{
    public string Name { get; }
    public Picture Picture { get; }
    readonly Dictionary<string, SpriteRegion> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Picture picture) { Name = name; Picture = picture; }

    /// <summary>
    /// Adding a name again replaces its region, but a UISprite that has already resolved that name
    /// keeps its own copy.
    /// </summary>
    public void Add(string spriteName, SpriteRegion region) => _sprites[spriteName] = region;
    public bool TryGet(string spriteName, out SpriteRegion region) => _sprites.TryGetValue(spriteName, out region);
    public bool Contains(string spriteName) => _sprites.ContainsKey(spriteName);
    public IEnumerable<string> SpriteNames => _sprites.Keys;
}
