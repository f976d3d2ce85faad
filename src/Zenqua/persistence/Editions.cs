using Zenqua.Platform;

namespace Zenqua.Persistence;

/// <summary>The news edition a new record starts with.</summary>
public static class Editions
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

    /// <summary>The default edition for a system language name; a name we do not know reads the U.S. edition.</summary>
    public static LangID ForSystemLanguage(string? systemLanguage) =>
        systemLanguage != null && editionBySystemLanguage.TryGetValue(systemLanguage, out var lang) ? lang : LangID.US;

    /// <summary>The default edition for the device's system language.</summary>
    public static LangID Recommended()
    {
        // The record is made while the scene is being built, before it is current: the language comes with the
        // record's environment then. Without either (tools, tests) the language reads as unknown.
        var scene = Scene.Current;
        return ForSystemLanguage(scene?.Services.Device.SystemLanguage ?? Persistent.Environment.SystemLanguage);
    }
}
