using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>The options: store, edition, support mail, background colour and the three display toggles.</summary>
public sealed class OptionsMenu : ButtonScreen
{
    public override void OnActivate()
    {
        ResetAppearance();
        UpdateColorMode();
    }

    public override void OnStart() => UpdateToggleLabels();

    public override void OnStep()
    {
        SetTitle(Localization.TextID.OptionsTitle);
        UpdateToggleLabels();
        if (BackReleased) Main.OnMainMenu();
        StepAppearance();
        UpdateColorMode();
    }

    public override void OnDeactivate() => Persistent.Save();
}
