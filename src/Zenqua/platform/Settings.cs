using System.Text.Json;

namespace Zenqua.Platform;

/// <summary>
/// Addresses of the outside services, store pages and the storage account. Read from a JSON
/// object of string values; each key can be overridden by an environment variable ZENQUA_KEY
/// (upper-case key). Unset services stay silent.
/// </summary>
public sealed class Settings
{
    public string NewsFeedBase { get; private set; } = "https://news.google.com";
    public string Website { get; private set; } = "zenqua.example.org";
    public string StorePage { get; private set; } = "https://zenqua.example.org/store";
    public string AppleStorePage { get; private set; } = "https://zenqua.example.org/ios";
    public string DesktopStorePage { get; private set; } = "https://zenqua.example.org/desktop";
    public string ShareLink { get; private set; } = "https://zenqua.example.org/share.html";
    public string ScoreLink { get; private set; } = "";
    public string UserStatsLink { get; private set; } = "";
    public string SupportEmail { get; private set; } = "support@zenqua.example.org";
    public string MessageHost { get; private set; } = "";
    public string S3Bucket { get; private set; } = "";
    public string S3Region { get; private set; } = "us-east-1";
    public string S3ServiceUrl { get; private set; } = "";
    public string S3AccessKey { get; private set; } = "";
    public string S3SecretKey { get; private set; } = "";
    /// <summary>Seconds a news feed download may take, whatever it is doing.</summary>
    public string NewsTimeLimit { get; private set; } = "10";
    /// <summary>Seconds the leaderboard file's download may take.</summary>
    public string LeaderboardTimeLimit { get; private set; } = "20";
    /// <summary>Seconds a statistics report may take.</summary>
    public string StatsTimeLimit { get; private set; } = "20";
    /// <summary>Seconds a message's picture and page may take to upload.</summary>
    public string UploadTimeLimit { get; private set; } = "30";

    public TimeSpan NewsTimeout => Seconds(NewsTimeLimit, 10);
    public TimeSpan LeaderboardTimeout => Seconds(LeaderboardTimeLimit, 20);
    public TimeSpan StatsTimeout => Seconds(StatsTimeLimit, 20);
    public TimeSpan UploadTimeout => Seconds(UploadTimeLimit, 30);

    // A time limit in seconds (fractions allowed); anything else, or a limit outside 0.05 s to an hour, keeps the default.
    static TimeSpan Seconds(string value, double fallback) =>
        TimeSpan.FromSeconds(double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s) && s is >= 0.05 and <= 3600 ? s : fallback);

    /// <summary>Every key in the order the environment overrides are applied, with how it is set.</summary>
    static readonly (string Key, Action<Settings, string> Set)[] Members =
    [
        (nameof(NewsFeedBase), (s, v) => s.NewsFeedBase = v),
        (nameof(Website), (s, v) => s.Website = v),
        (nameof(StorePage), (s, v) => s.StorePage = v),
        (nameof(AppleStorePage), (s, v) => s.AppleStorePage = v),
        (nameof(DesktopStorePage), (s, v) => s.DesktopStorePage = v),
        (nameof(ShareLink), (s, v) => s.ShareLink = v),
        (nameof(ScoreLink), (s, v) => s.ScoreLink = v),
        (nameof(UserStatsLink), (s, v) => s.UserStatsLink = v),
        (nameof(SupportEmail), (s, v) => s.SupportEmail = v),
        (nameof(MessageHost), (s, v) => s.MessageHost = v),
        (nameof(S3Bucket), (s, v) => s.S3Bucket = v),
        (nameof(S3Region), (s, v) => s.S3Region = v),
        (nameof(S3ServiceUrl), (s, v) => s.S3ServiceUrl = v),
        (nameof(S3AccessKey), (s, v) => s.S3AccessKey = v),
        (nameof(S3SecretKey), (s, v) => s.S3SecretKey = v),
        (nameof(NewsTimeLimit), (s, v) => s.NewsTimeLimit = v),
        (nameof(LeaderboardTimeLimit), (s, v) => s.LeaderboardTimeLimit = v),
        (nameof(StatsTimeLimit), (s, v) => s.StatsTimeLimit = v),
        (nameof(UploadTimeLimit), (s, v) => s.UploadTimeLimit = v),
    ];

    public static Settings Defaults() => new();

    /// <summary>
    /// Builds the settings from an optional JSON text and the environment. A malformed text, an unknown key
    /// or a value that is not a string leaves the defaults and reports one diagnostic line.
    /// </summary>
    public static Settings Load(string? json, Func<string, string?> environment, Action<string> diagnostic)
    {
        var settings = new Settings();
        if (!string.IsNullOrWhiteSpace(json))
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            string? problem = null;
            try
            {
                using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    problem = "the settings file is not a JSON object";
                }
                else
                {
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (Array.FindIndex(Members, m => m.Key == property.Name) < 0) { problem = $"unknown settings key \"{property.Name}\""; break; }
                        if (property.Value.ValueKind != JsonValueKind.String) { problem = $"settings key \"{property.Name}\" is not a string"; break; }
                        values[property.Name] = property.Value.GetString()!;
                    }
                }
            }
            catch (JsonException e)
            {
                problem = $"the settings file is not valid JSON (line {e.LineNumber + 1})";
            }
            if (problem != null) diagnostic($"settings: {problem}; using the defaults");
            else foreach (var (key, value) in values) Array.Find(Members, m => m.Key == key).Set(settings, value);
        }
        foreach (var (key, set) in Members)
        {
            var value = environment("ZENQUA_" + key.ToUpperInvariant());
            if (value != null) set(settings, value);
        }
        return settings;
    }
}
