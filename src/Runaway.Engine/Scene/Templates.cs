/*
 * Holds the game's templates, atlases and clips in static tables keyed by case-sensitive name,
 * shared by all scenes. Scene.Instantiate loads a template by path and calls its Build; atlases
 * may be registered ready-made or as a provider that GetAtlas runs on first request.
 */
namespace Runaway.Engine;

/// <summary>A recipe that builds an object tree under a resource path ("Prefabs/Car/Car01").</summary>
public sealed class Template
{
    public string Path { get; }
    internal readonly Func<Scene, GameObject> Build;
    public Template(string path, Func<Scene, GameObject> build) { Path = path; Build = build; }
}

/// <summary>Templates by resource path. The game registers its content here at start-up.</summary>
public static class Resources
{
    static readonly Dictionary<string, Template> s_templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SpriteAtlas> s_atlases = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AudioClip> s_clips = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a path again replaces its template.
    /// </summary>
    public static void Register(string path, Func<Scene, GameObject> build) => s_templates[path] = new Template(path, build);
    public static Template? Load(string path) => s_templates.TryGetValue(path, out var t) ? t : null;
    public static bool Has(string path) => s_templates.ContainsKey(path);
    /// <summary>
    /// A live view of the keys: registering a new path during enumeration makes the enumeration
    /// throw.
    /// </summary>
    public static IEnumerable<string> TemplatePaths => s_templates.Keys;

    /// <summary>
    /// A name is in this table or in s_atlases, not both: each RegisterAtlas removes it from the
    /// other one.
    /// </summary>
    static readonly Dictionary<string, Func<SpriteAtlas>> s_atlasProviders = new(StringComparer.Ordinal);

    public static void RegisterAtlas(SpriteAtlas atlas) { s_atlasProviders.Remove(atlas.Name); s_atlases[atlas.Name] = atlas; }

    /// <summary>An atlas still being painted: the first sprite that asks for it waits for it.</summary>
    public static void RegisterAtlas(string name, Func<SpriteAtlas> provider) { s_atlases.Remove(name); s_atlasProviders[name] = provider; }

    public static SpriteAtlas? GetAtlas(string name)
    {
        if (s_atlases.TryGetValue(name, out var a)) return a;
        // Taking the provider out as it is fetched means it runs at most once per registration;
        // later requests get the stored atlas.
        if (!s_atlasProviders.Remove(name, out var provider)) return null;
        return s_atlases[name] = provider();
    }

    public static void RegisterClip(AudioClip clip) => s_clips[clip.Name] = clip;
    public static AudioClip? GetClip(string name) => s_clips.TryGetValue(name, out var c) ? c : null;

    internal static void Reset() { s_templates.Clear(); s_atlases.Clear(); s_atlasProviders.Clear(); s_clips.Clear(); }
}
