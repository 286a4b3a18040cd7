using System.Text.Json;
using System.Text.Json.Serialization;

namespace Runaway.Game;

/// <summary>
/// Settings fixed at build time, read once from the embedded "buildsettings.json".
/// To add one: a property on <see cref="Values"/> named as in the file, a check in
/// <see cref="Values.Check"/>, and a static accessor below.
/// </summary>
public static class BuildSettings
{
    public const string ResourceName = "buildsettings.json";

    public sealed class Values
    {
        /// <summary>Feeds the salt of the stored key names: 32 lowercase hex characters.</summary>
        [JsonPropertyName("passPhraseA")] public string PassPhraseA { get; init; } = "";
        /// <summary>Feeds the cipher key and IV of the stored values: 32 lowercase hex characters.</summary>
        [JsonPropertyName("passPhraseB")] public string PassPhraseB { get; init; } = "";
        /// <summary>8 bytes written as 16 hex digits, shared by both derivations.</summary>
        [JsonPropertyName("salt")] public string Salt { get; init; } = "";

        [JsonIgnore] public byte[] SaltBytes { get; private set; } = [];

        internal void Check(List<string> errors)
        {
            RequireLowerHex(errors, "passPhraseA", PassPhraseA, 32);
            RequireLowerHex(errors, "passPhraseB", PassPhraseB, 32);
            if (Salt.Length != 16 || !Salt.All(Uri.IsHexDigit))
                errors.Add($"salt must be 16 hex digits (8 bytes), got \"{Salt}\"");
            else
                SaltBytes = Convert.FromHexString(Salt);
        }
    }

    static readonly Values s_values = Load();

    public static string PassPhraseA => s_values.PassPhraseA;
    public static string PassPhraseB => s_values.PassPhraseB;
    public static ReadOnlySpan<byte> Salt => s_values.SaltBytes;

    static Values Load()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"{ResourceName} is not embedded in {typeof(BuildSettings).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    static readonly JsonSerializerOptions s_json = new()
    {
        // A misspelt name in the file should fail the build's first run, not leave a setting empty.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>Reads and checks the settings; throws <see cref="InvalidOperationException"/> listing every problem.</summary>
    public static Values Parse(string json)
    {
        Values? v;
        try
        {
            v = JsonSerializer.Deserialize<Values>(json, s_json);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{ResourceName}: {e.Message}", e);
        }
        if (v == null) throw new InvalidOperationException($"{ResourceName}: empty");
        var errors = new List<string>();
        v.Check(errors);
        if (errors.Count > 0)
            throw new InvalidOperationException($"{ResourceName}: " + string.Join("; ", errors));
        return v;
    }

    static void RequireLowerHex(List<string> errors, string name, string value, int length)
    {
        if (value.Length != length || !value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            errors.Add($"{name} must be {length} lowercase hex characters, got \"{value}\" ({value.Length})");
    }
}
