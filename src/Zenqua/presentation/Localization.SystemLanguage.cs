using System.Globalization;

namespace Zenqua.Presentation;

public sealed partial class Localization
{
    /// <summary>
    /// The default edition for each system language the platform can report. Languages whose edition
    /// would be a guess (several countries, or a language the feed serves poorly) fall back to the U.S.
    /// edition; the language screen still offers every edition.
    /// </summary>
    static readonly Dictionary<string, LangID> editionBySystemLanguage = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Afrikaans"] = LangID.SouthAfrica,
        ["Arabic"] = LangID.Arabic,
        ["Basque"] = LangID.US,
        ["Belarusian"] = LangID.US,
        ["Bulgarian"] = LangID.Bulgaria,
        ["Catalan"] = LangID.US,
        ["Chinese"] = LangID.China,
        ["ChineseSimplified"] = LangID.China,
        ["ChineseTraditional"] = LangID.China,
        ["Czech"] = LangID.CeskaRepublika,
        ["Danish"] = LangID.US,
        ["Dutch"] = LangID.Nederland,
        ["English"] = LangID.US,
        ["Estonian"] = LangID.US,
        ["Faroese"] = LangID.US,
        ["Finnish"] = LangID.US,
        ["French"] = LangID.France,
        ["German"] = LangID.Deutschland,
        ["Greek"] = LangID.Greece,
        ["Hebrew"] = LangID.US,
        ["Hungarian"] = LangID.Magyarorszag,
        ["Icelandic"] = LangID.US,
        ["Indonesian"] = LangID.US,
        ["Italian"] = LangID.Italia,
        ["Japanese"] = LangID.Japan,
        ["Korean"] = LangID.Korea,
        ["Latvian"] = LangID.US,
        ["Lithuanian"] = LangID.US,
        ["Norwegian"] = LangID.Norge,
        ["Polish"] = LangID.Polska,
        ["Portuguese"] = LangID.Brasil,
        ["Romanian"] = LangID.Romania,
        ["Russian"] = LangID.Russia,
        ["SerboCroatian"] = LangID.Serbia,
        ["Slovak"] = LangID.Slovensko,
        ["Slovenian"] = LangID.Slovenija,
        ["Spanish"] = LangID.Espana,
        ["Swedish"] = LangID.Sverige,
        ["Thai"] = LangID.Thailand,
        ["Turkish"] = LangID.Turkiye,
        // The Russian-language Ukrainian edition.
        ["Ukrainian"] = LangID.Ukraine0,
        ["Vietnamese"] = LangID.Vietnam,
        ["Unknown"] = LangID.US,
    };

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
    internal static LangID EditionForSystemLanguage(string? systemLanguage) =>
        systemLanguage != null && editionBySystemLanguage.TryGetValue(systemLanguage, out var lang) ? lang : LangID.US;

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

    static string ChineseVariant(CultureInfo culture)
    {
        // A specific culture such as zh-TW names no script itself, but its parent (zh-Hant) does.
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
        {
            foreach (var subtag in c.Name.Split('-', '_'))
            {
                switch (subtag.ToUpperInvariant())
                {
                    case "HANS" or "CN" or "SG": return "ChineseSimplified";
                    case "HANT" or "TW" or "HK" or "MO": return "ChineseTraditional";
                }
            }
            if (ReferenceEquals(c, c.Parent)) break;
        }
        return "Chinese";
    }
}
