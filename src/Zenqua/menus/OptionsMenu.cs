using Zenqua.App;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The options: store, edition, support mail, background colour and the three display toggles.</summary>
public sealed class OptionsMenu : ButtonScreen, IBackHandler
{
    static Main Main => Main.Instance();

    public override void OnActivate()
    {
        ResetAppearance();
        UpdateColorMode();
    }

    public override void OnStart() => UpdateToggleLabels();

    /// <summary>The back key.</summary>
    public void OnBack() => Main.OnMainMenu();

    public override void OnStep()
    {
        SetTitle(Localization.TextID.OptionsTitle);
        UpdateToggleLabels();
        StepAppearance();
        UpdateColorMode();
    }

    public override void OnDeactivate() => Persistent.Save();
}
