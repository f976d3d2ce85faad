using Zenqua.Platform;

namespace Zenqua;

/// <summary>The text catalogue and the choice of news edition.</summary>
public sealed partial class Localization : Behaviour
{
    public override int StepOrder => StepOrders.Controller;
    public static Localization Instance() => SceneSingleton<Localization>.Get();

    public static LangID GetRecommendedLanguage() => LangID.US;
}
