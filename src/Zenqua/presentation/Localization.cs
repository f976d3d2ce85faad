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
    public static string GetText(TextID id) => english[(int)id];

    /// <summary>
    /// Puts the configured addresses (website, store pages, share page, leaderboard file, statistics
    /// page) into the catalogue. The scene builder calls it once per scene, before any screen reads a text;
    /// until then the defaults of <see cref="Settings.Defaults"/> stand.
    /// </summary>
    internal static void ApplySettings(Settings settings) => FillSettings(english, settings ?? Settings.Defaults());

    /// <summary>The default news edition for the device's system language.</summary>
    public static LangID GetRecommendedLanguage() => Editions.Recommended();
}
