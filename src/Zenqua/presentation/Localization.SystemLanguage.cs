using System.Globalization;
using Zenqua.Persistence;

namespace Zenqua.Presentation;

public sealed partial class Localization
{
    /// <summary>The system language name for each ISO 639 language code a culture can carry.</summary>
    static readonly Dictionary<string, string> systemLanguageByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = "English",
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["iw"] = "Hebrew",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["no"] = "Norwegian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["mo"] = "Romanian",
        ["ru"] = "Russian",
        ["sr"] = "SerboCroatian",
        ["hr"] = "SerboCroatian",
        ["bs"] = "SerboCroatian",
        ["sh"] = "SerboCroatian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = "Ukrainian",
        ["vi"] = "Vietnamese",
    };

    /// <summary>The default edition for a system language name; a name we do not know reads the U.S. edition.</summary>
    internal static LangID EditionForSystemLanguage(string? systemLanguage) => Editions.ForSystemLanguage(systemLanguage);

    /// <summary>
    /// The system language name for a culture, for hosts that know the user's culture rather than a
    /// language name. Chinese is told apart by script, or by region when the culture names no script.
    /// </summary>
    internal static string SystemLanguageFromCulture(CultureInfo? culture)
    {
        if (culture == null || culture.Name.Length == 0) return "Unknown";
        var subtags = culture.Name.Split('-', '_');
        var language = subtags[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return ChineseVariant(culture);
        return systemLanguageByIsoCode.TryGetValue(language, out var name) ? name : "Unknown";
    }

    /// <summary>
    /// The system language name for a POSIX locale name such as "pt_BR.UTF-8" or "sr_RS@latin" (language, then
    /// region, codeset and modifier): Chinese is told apart by region. "C", "POSIX" and no locale read "Unknown".
    /// </summary>
    internal static string SystemLanguageFromLocaleName(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "Unknown";
        int end = locale.IndexOfAny(['.', '@']);
        var subtags = (end >= 0 ? locale[..end] : locale).Split('_', '-');
        var language = subtags[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase)) return (subtags.Length > 1 ? ChineseBySubtag(subtags[^1]) : null) ?? "Chinese";
        return systemLanguageByIsoCode.TryGetValue(language, out var name) ? name : "Unknown";
    }

    /// <summary>The Chinese a script or region subtag names (Hans, CN, SG; Hant, TW, HK, MO), or null.</summary>
    static string? ChineseBySubtag(string subtag) => subtag.ToUpperInvariant() switch
    {
        "HANS" or "CN" or "SG" => "ChineseSimplified",
        "HANT" or "TW" or "HK" or "MO" => "ChineseTraditional",
        _ => null,
    };

    static string ChineseVariant(CultureInfo culture)
    {
        // A specific culture such as zh-TW names no script itself, but its parent (zh-Hant) does.
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            foreach (var subtag in c.Name.Split('-', '_'))
            {
                if (ChineseBySubtag(subtag) is { } variant) return variant;
            }
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return "Chinese";
    }
}
