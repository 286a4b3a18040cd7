using System.Text.Json;

namespace Runaway.Game;

/// <summary>
/// The text files embedded under "content/text/": one flat object of key → text per language
/// ("en", "ko", "zh"), the entries shared by every language ("shared"), and the texts that the
/// Indian edition changes ("edition-india", one object per language).
/// </summary>
internal static class TextSet
{
    public const string Prefix = "content/text/";

    // The files never change in a process; start-up reads a set twice (fonts, then the table).
    static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_cache = new(StringComparer.Ordinal);

    /// <summary>The flat text set of a language tag ("en", "ko", "zh") or "shared".</summary>
    public static IReadOnlyDictionary<string, string> Load(string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var set)) return set;
            using var doc = Open(name);
            return s_cache[name] = Flat(doc.RootElement, name);
        }
    }

    /// <summary>The texts the Indian edition puts in place of a language's own.</summary>
    public static IReadOnlyDictionary<string, string> LoadIndiaEdition(string language)
    {
        const string name = "edition-india";
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name + "." + language, out var set)) return set;
            using var doc = Open(name);
            if (!doc.RootElement.TryGetProperty(language, out var texts))
                throw new InvalidOperationException($"{Prefix}{name}.json: no texts for '{language}'");
            return s_cache[name + "." + language] = Flat(texts, name + "." + language);
        }
    }

    static JsonDocument Open(string name)
    {
        string resource = Prefix + name + ".json";
        using var stream = typeof(TextSet).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"{resource} is not embedded in {typeof(TextSet).Assembly.GetName().Name}");
        try { return JsonDocument.Parse(stream); }
        catch (JsonException e) { throw new InvalidOperationException($"{resource}: {e.Message}", e); }
    }

    // A broken text file is a build fault: fail at start-up naming the file and the key.
    static Dictionary<string, string> Flat(JsonElement root, string name)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"{Prefix}{name}: not a JSON object");
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new InvalidOperationException($"{Prefix}{name}: \"{p.Name}\" must be a text");
            // JSON allows a repeated name and keeps the last; a set holds every key once.
            if (!set.TryAdd(p.Name, p.Value.GetString()!))
                throw new InvalidOperationException($"{Prefix}{name}: \"{p.Name}\" appears twice");
        }
        return set;
    }
}
