using System.Text.Json;

namespace Runaway.Game;

/// <summary>
/// Settings fixed at build time, read once from the embedded "buildsettings.json".
/// To add one: a property on <see cref="Values"/>, its name in <see cref="Parse"/>, a check in
/// <see cref="Values.Check"/>, and a static accessor below.
/// </summary>
public static class BuildSettings
{
    public const string ResourceName = "buildsettings.json";

    public sealed class Values
    {
        /// <summary>Feeds the salt of the stored key names: 32 lowercase hex characters.</summary>
        public string? PassPhraseA { get; internal set; }
        /// <summary>Feeds the cipher key and IV of the stored values: 32 lowercase hex characters.</summary>
        public string? PassPhraseB { get; internal set; }
        /// <summary>8 bytes written as 16 hex digits, shared by both derivations.</summary>
        public string? Salt { get; internal set; }

        public byte[] SaltBytes { get; private set; } = [];

        /// <summary>This game's store page, where reviews are written.</summary>
        public string? ReviewUrl { get; internal set; }
        /// <summary>The studio's developer page in the store.</summary>
        public string? MoreGamesUrl { get; internal set; }
        /// <summary>Store pages of the Twitter and Facebook apps, offered when sharing fails.</summary>
        public string? TwitterAppUrl { get; internal set; }
        public string? FacebookAppUrl { get; internal set; }
        /// <summary>The game's notice page on the Korean community site, for players in Korean.</summary>
        public string? CommunityNoticeUrl { get; internal set; }
        /// <summary>The game's post on its social-network page, for every other language.</summary>
        public string? SocialPostUrl { get; internal set; }
        /// <summary>The free-reward page visits, in the order they are offered: the game's page on
        /// the social network, the studio's page there (the publisher's in its edition), the
        /// studio's page on the micro-blogging network.</summary>
        public string? FreeGamePageUrl { get; internal set; }
        public string? FreeStudioPageUrl { get; internal set; }
        public string? FreePublisherPageUrl { get; internal set; }
        public string? FreeMicroblogPageUrl { get; internal set; }
        /// <summary>The advert service's application id and one unit id per kind of advert.</summary>
        public string? AdAppId { get; internal set; }
        public string? AdBannerUnitId { get; internal set; }
        public string? AdInterstitialUnitId { get; internal set; }
        public string? AdRewardedUnitId { get; internal set; }
        /// <summary>The studio's service server (games service and coupons); empty for none, and the
        /// game keeps its boards itself.</summary>
        public string? ServicesUrl { get; internal set; }

        internal void Check(List<string> errors)
        {
            RequireLowerHex(errors, "passPhraseA", PassPhraseA, 32);
            RequireLowerHex(errors, "passPhraseB", PassPhraseB, 32);
            if (Salt is not { Length: 16 } || !Salt.All(Uri.IsHexDigit))
                errors.Add(Salt == null ? "salt is missing" : $"salt must be 16 hex digits (8 bytes), got \"{Salt}\"");
            else
                SaltBytes = Convert.FromHexString(Salt);
            RequireHttps(errors, "reviewUrl", ReviewUrl);
            RequireHttps(errors, "moreGamesUrl", MoreGamesUrl);
            RequireHttps(errors, "twitterAppUrl", TwitterAppUrl);
            RequireHttps(errors, "facebookAppUrl", FacebookAppUrl);
            RequireHttps(errors, "communityNoticeUrl", CommunityNoticeUrl);
            RequireHttps(errors, "socialPostUrl", SocialPostUrl);
            RequireHttps(errors, "freeGamePageUrl", FreeGamePageUrl);
            RequireHttps(errors, "freeStudioPageUrl", FreeStudioPageUrl);
            RequireHttps(errors, "freePublisherPageUrl", FreePublisherPageUrl);
            RequireHttps(errors, "freeMicroblogPageUrl", FreeMicroblogPageUrl);
            RequireId(errors, "adAppId", AdAppId);
            RequireId(errors, "adBannerUnitId", AdBannerUnitId);
            RequireId(errors, "adInterstitialUnitId", AdInterstitialUnitId);
            RequireId(errors, "adRewardedUnitId", AdRewardedUnitId);
            if (!string.IsNullOrEmpty(ServicesUrl) && !IsServiceAddress(ServicesUrl))
                errors.Add($"servicesUrl must be an http or https address or empty, got \"{ServicesUrl}\"");
        }
    }

    static readonly Values s_values = Load();

    // Checked on load, so never null here.
    public static string PassPhraseA => s_values.PassPhraseA!;
    public static string PassPhraseB => s_values.PassPhraseB!;
    public static ReadOnlySpan<byte> Salt => s_values.SaltBytes;
    public static string ReviewUrl => Address(s_values.ReviewUrl, "reviewUrl");
    public static string MoreGamesUrl => Address(s_values.MoreGamesUrl, "moreGamesUrl");
    public static string TwitterAppUrl => Address(s_values.TwitterAppUrl, "twitterAppUrl");
    public static string FacebookAppUrl => Address(s_values.FacebookAppUrl, "facebookAppUrl");
    public static string CommunityNoticeUrl => Address(s_values.CommunityNoticeUrl, "communityNoticeUrl");
    public static string SocialPostUrl => Address(s_values.SocialPostUrl, "socialPostUrl");
    public static string FreeGamePageUrl => Address(s_values.FreeGamePageUrl, "freeGamePageUrl");
    public static string FreeStudioPageUrl => Address(s_values.FreeStudioPageUrl, "freeStudioPageUrl");
    public static string FreePublisherPageUrl => Address(s_values.FreePublisherPageUrl, "freePublisherPageUrl");
    public static string FreeMicroblogPageUrl => Address(s_values.FreeMicroblogPageUrl, "freeMicroblogPageUrl");
    public static string AdAppId => Address(s_values.AdAppId, "adAppId");
    public static string AdBannerUnitId => Address(s_values.AdBannerUnitId, "adBannerUnitId");
    public static string AdInterstitialUnitId => Address(s_values.AdInterstitialUnitId, "adInterstitialUnitId");
    public static string AdRewardedUnitId => Address(s_values.AdRewardedUnitId, "adRewardedUnitId");
    public static string ServicesUrl => s_values.ServicesUrl ?? "";

    /// <summary>A service server's address: http (a server on the same machine or network) or https.</summary>
    public static bool IsServiceAddress(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    /// <summary>Null when the embedded settings read and check; otherwise what is wrong, naming the fields.
    /// The host asks before it opens a window, so a broken build says so instead of aborting later.</summary>
    public static string? Problem()
    {
        try
        {
            var v = Load();
            // Each address is read when the string table is made, after the window has opened.
            var missing = new (string Name, string? Value)[]
            {
                ("reviewUrl", v.ReviewUrl), ("moreGamesUrl", v.MoreGamesUrl), ("twitterAppUrl", v.TwitterAppUrl),
                ("facebookAppUrl", v.FacebookAppUrl), ("communityNoticeUrl", v.CommunityNoticeUrl), ("socialPostUrl", v.SocialPostUrl),
            }.Where(f => f.Value == null).Select(f => f.Name).ToList();
            return missing.Count == 0 ? null : $"{ResourceName}: {string.Join(", ", missing)} missing";
        }
        catch (InvalidOperationException e) { return e.Message; }
    }

    static Values Load()
    {
        using var stream = typeof(BuildSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"{ResourceName} is not embedded in {typeof(BuildSettings).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Reads and checks the settings; throws <see cref="InvalidOperationException"/> listing every problem.</summary>
    public static Values Parse(string json)
    {
        // Read by hand from a JsonDocument: the serializer's first use costs tens of milliseconds
        // of the first frame, for three strings.
        var v = new Values();
        var errors = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidOperationException($"{ResourceName}: not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "passPhraseA": v.PassPhraseA = Text(p, errors); break;
                    case "passPhraseB": v.PassPhraseB = Text(p, errors); break;
                    case "salt": v.Salt = Text(p, errors); break;
                    case "reviewUrl": v.ReviewUrl = Text(p, errors); break;
                    case "moreGamesUrl": v.MoreGamesUrl = Text(p, errors); break;
                    case "twitterAppUrl": v.TwitterAppUrl = Text(p, errors); break;
                    case "facebookAppUrl": v.FacebookAppUrl = Text(p, errors); break;
                    case "communityNoticeUrl": v.CommunityNoticeUrl = Text(p, errors); break;
                    case "socialPostUrl": v.SocialPostUrl = Text(p, errors); break;
                    case "freeGamePageUrl": v.FreeGamePageUrl = Text(p, errors); break;
                    case "freeStudioPageUrl": v.FreeStudioPageUrl = Text(p, errors); break;
                    case "freePublisherPageUrl": v.FreePublisherPageUrl = Text(p, errors); break;
                    case "freeMicroblogPageUrl": v.FreeMicroblogPageUrl = Text(p, errors); break;
                    case "adAppId": v.AdAppId = Text(p, errors); break;
                    case "adBannerUnitId": v.AdBannerUnitId = Text(p, errors); break;
                    case "adInterstitialUnitId": v.AdInterstitialUnitId = Text(p, errors); break;
                    case "adRewardedUnitId": v.AdRewardedUnitId = Text(p, errors); break;
                    case "servicesUrl": v.ServicesUrl = Text(p, errors); break;
                    // A misspelt name should fail the first run, not leave a setting empty.
                    default: errors.Add($"unknown setting \"{p.Name}\""); break;
                }
            }
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException($"{ResourceName}: {e.Message}", e);
        }
        v.Check(errors);
        if (errors.Count > 0)
            throw new InvalidOperationException($"{ResourceName}: " + string.Join("; ", errors));
        return v;
    }

    static string? Text(JsonProperty p, List<string> errors)
    {
        if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString();
        errors.Add($"{p.Name} must be a text");
        return "";
    }

    static void RequireLowerHex(List<string> errors, string name, string? value, int length)
    {
        if (value == null)
            errors.Add($"{name} is missing");
        else if (value.Length != length || !value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            errors.Add($"{name} must be {length} lowercase hex characters, got \"{value}\" ({value.Length})");
    }

    // Advert ids go to the service as they stand: printable, no spaces.
    static void RequireId(List<string> errors, string name, string? value)
    {
        if (value != null && (value.Length == 0 || !value.All(c => c is > ' ' and < (char)127)))
            errors.Add($"{name} must be a non-empty id without spaces, got \"{value}\"");
    }

    // The game opens only these addresses, so a typo must fail the first run rather than a button.
    static void RequireHttps(List<string> errors, string name, string? value)
    {
        if (value != null && (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps))
            errors.Add($"{name} must be an https address, got \"{value}\"");
    }

    // The string table reads every address at start-up, so a missing one still fails the first run.
    static string Address(string? value, string name) =>
        value ?? throw new InvalidOperationException($"{ResourceName}: {name} is missing");
}
