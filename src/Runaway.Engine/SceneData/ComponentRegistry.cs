/*
 * Maps a component's bare class name to a factory and to its type, so that scene data can name a
 * component as plain text. The static constructor fills both tables with the engine's types before
 * any member is first used; another type can be created only after its own Register call.
 */
namespace Runaway.Engine;

/// <summary>Component types by class name, for the scene files. Never assembly-qualified names.</summary>
public static class ComponentRegistry
{
    static readonly Dictionary<string, Func<Component>> s_factories = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);

    static ComponentRegistry() => RegisterEngineTypes();

    public static void Register<T>() where T : Component, new()
    {
        // The namespace is not part of the key: a second type with the same class name replaces
        // the first in both tables.
        s_factories[typeof(T).Name] = static () => new T();
        s_types[typeof(T).Name] = typeof(T);
    }

    public static bool TryCreate(string typeName, out Component? c)
    {
        if (s_factories.TryGetValue(typeName, out var f)) { c = f(); return true; }
        c = null; return false;
    }

    public static Type? GetType(string typeName) => s_types.TryGetValue(typeName, out var t) ? t : null;
    public static IEnumerable<string> Names => s_types.Keys;

    static void RegisterEngineTypes()
    {
        Register<BoxCollider>();
        Register<MeshRenderer>();
        Register<Camera>();
        Register<Light>();
        Register<ParticleEffect>();
        Register<ClipAnimation>();
        Register<StateAnimator>();
        Register<AudioSource>();
        Register<UIRectangle>();
        Register<UISprite>();
        Register<UITexture>();
        Register<UILabel>();
        Register<UIPanel>();
        Register<UIButton>();
        Register<TweenPosition>();
        Register<TweenScale>();
        Register<TweenAlpha>();
    }
}
