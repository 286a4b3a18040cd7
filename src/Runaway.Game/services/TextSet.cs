using System.Text.Json;

namespace Runaway.Game;

/// <summary>
/// The text files embedded under "content/text/": one flat object of key → text per language
/// ("en", "ko", "zh"), the entries shared by every language ("shared"), and the texts that the
/// Indian edition changes ("edition-india", one object per language).
/// </summary>
public static class TextSet
{
    public const string Prefix = "content/text/";
    const string IndiaEdition = "edition-india";

    // The files never change in a process; start-up reads a set twice (fonts, then the table).
    static readonly Dictionary<string, IReadOnlyDictionary<string, string>> s_cache = new(StringComparer.Ordinal);

    /// <summary>The flat text set of a language tag ("en", "ko", "zh") or "shared".</summary>
    public static IReadOnlyDictionary<string, string> Load(string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(name, out var set)) return set;
            string file = Prefix + name + ".json";
            using var doc = Open(file);
            return s_cache[name] = Flat(doc.RootElement, file);
        }
    }

    /// <summary>The texts the Indian edition puts in place of a language's own.</summary>
    public static IReadOnlyDictionary<string, string> LoadIndiaEdition(string language)
    {
        string cacheKey = IndiaEdition + "/" + language;
        lock (s_cache)
        {
            if (s_cache.TryGetValue(cacheKey, out var set)) return set;
            string file = Prefix + IndiaEdition + ".json";
            using var doc = Open(file);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty(language, out var texts))
                throw new InvalidOperationException($"{file}: no texts for '{language}'");
            return s_cache[cacheKey] = Flat(texts, $"{file} ({language})");
        }
    }

    /// <summary>Reads one flat set from JSON text; <paramref name="file"/> names it in errors.</summary>
    internal static Dictionary<string, string> Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Flat(doc.RootElement, file);
        }
        catch (JsonException e) { throw new InvalidOperationException($"{file}: {e.Message}", e); }
    }

    static JsonDocument Open(string file)
    {
        using var stream = typeof(TextSet).Assembly.GetManifestResourceStream(file)
            ?? throw new InvalidOperationException($"{file} is not embedded in {typeof(TextSet).Assembly.GetName().Name}");
        try { return JsonDocument.Parse(stream); }
        catch (JsonException e) { throw new InvalidOperationException($"{file}: {e.Message}", e); }
    }

    // A broken text file is a build fault: fail at start-up naming the file and the key.
    static Dictionary<string, string> Flat(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException($"{file}: not a JSON object");
        var set = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new InvalidOperationException($"{file}: \"{p.Name}\" must be a text");
            // JSON allows a repeated name and keeps the last; a set holds every key once.
            if (!set.TryAdd(p.Name, p.Value.GetString()!))
                throw new InvalidOperationException($"{file}: \"{p.Name}\" appears twice");
        }
        return set;
    }
}
