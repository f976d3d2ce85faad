using Zenqua.Persistence;
using Zenqua.Platform;

namespace Zenqua.Presentation;

/// <summary>
/// The text catalogue and the choice of news edition. The catalogue is the same for every player:
/// the language setting picks the news edition, it does not translate the screens.
/// </summary>
public sealed partial class Localization : Behaviour
{
    public override int StepOrder => StepOrders.Controller;
    public static Localization Instance() => SceneSingleton<Localization>.Get();

    /// <summary>
    /// The catalogue text of an entry. The string is shared: callers concatenate it into new texts and
    /// never need a copy.
    /// </summary>
    public static string GetText(TextID id) => SceneLocal<Catalogue>.Value.texts[(int)id];

    /// <summary>The catalogue text with the default settings, whatever the scene configured.</summary>
    public static string DefaultText(TextID id) => english[(int)id];

    /// <summary>
    /// Puts the configured addresses (website, store pages, share page, leaderboard file, statistics
    /// page) into the scene's own copy of the catalogue. The scene builder calls it once per scene, before any
    /// screen reads a text; until then the defaults of <see cref="Settings.Defaults"/> stand.
    /// </summary>
    internal static void ApplySettings(Settings settings)
    {
        var texts = (string[])english.Clone();
        FillSettings(texts, settings ?? Settings.Defaults());
        SceneLocal<Catalogue>.Value.texts = texts;
    }

    // The texts a scene reads: the shared defaults until its settings are applied.
    sealed class Catalogue
    {
        public string[] texts = english;
    }

    /// <summary>The default news edition for the device's system language.</summary>
    public static LangID GetRecommendedLanguage() => Editions.Recommended();
}
