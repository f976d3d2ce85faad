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

    /// <summary>Keys whose values are secrets: never logged or shown.</summary>
    public static readonly string[] SecretKeys = ["S3AccessKey", "S3SecretKey"];

    static readonly string[] Keys =
    [
        nameof(NewsFeedBase), nameof(Website), nameof(StorePage), nameof(AppleStorePage), nameof(DesktopStorePage),
        nameof(ShareLink), nameof(ScoreLink), nameof(UserStatsLink), nameof(SupportEmail), nameof(MessageHost),
        nameof(S3Bucket), nameof(S3Region), nameof(S3ServiceUrl), nameof(S3AccessKey), nameof(S3SecretKey),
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
                    problem = "the settings file is not a JSON object";
                else
                    foreach (var property in document.RootElement.EnumerateObject())
                    {
                        if (Array.IndexOf(Keys, property.Name) < 0) { problem = $"unknown settings key \"{property.Name}\""; break; }
                        if (property.Value.ValueKind != JsonValueKind.String) { problem = $"settings key \"{property.Name}\" is not a string"; break; }
                        values[property.Name] = property.Value.GetString()!;
                    }
            }
            catch (JsonException e)
            {
                problem = $"the settings file is not valid JSON (line {e.LineNumber + 1})";
            }
            if (problem != null) diagnostic($"settings: {problem}; using the defaults");
            else foreach (var (key, value) in values) settings.Set(key, value);
        }
        foreach (var key in Keys)
        {
            var value = environment("ZENQUA_" + key.ToUpperInvariant());
            if (value != null) settings.Set(key, value);
        }
        return settings;
    }

    void Set(string key, string value)
    {
        switch (key)
        {
            case nameof(NewsFeedBase): NewsFeedBase = value; break;
            case nameof(Website): Website = value; break;
            case nameof(StorePage): StorePage = value; break;
            case nameof(AppleStorePage): AppleStorePage = value; break;
            case nameof(DesktopStorePage): DesktopStorePage = value; break;
            case nameof(ShareLink): ShareLink = value; break;
            case nameof(ScoreLink): ScoreLink = value; break;
            case nameof(UserStatsLink): UserStatsLink = value; break;
            case nameof(SupportEmail): SupportEmail = value; break;
            case nameof(MessageHost): MessageHost = value; break;
            case nameof(S3Bucket): S3Bucket = value; break;
            case nameof(S3Region): S3Region = value; break;
            case nameof(S3ServiceUrl): S3ServiceUrl = value; break;
            case nameof(S3AccessKey): S3AccessKey = value; break;
            case nameof(S3SecretKey): S3SecretKey = value; break;
        }
    }
}
