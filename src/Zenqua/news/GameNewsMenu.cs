/*
 * Shows the saved news edition between two icons, written once per activation, while the title and
 * appearance are handled again at every step.
 */
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.News;

/// <summary>The choice of news category, with the saved edition.</summary>
public sealed class GameNewsMenu : ButtonScreen, IBackHandler
{
    public Platform.Label? Lang;

    public override void OnActivate()
    {
        if (Lang != null)
        {
            string icon = Text(Localization.TextID.LanguageIcon);
            int lang = (int)Data.lang;
            // A saved value outside the table, such as -1, gives an empty name rather than an
            // index exception.
            string name = lang >= 0 && lang < Localization.newsLang.Length ? Localization.newsLang[lang] : "";
            Lang.Text = icon + "  " + name + "  " + icon;
        }
        ResetAppearance();
        UpdateColorMode();
        // Opening the screen is enough to set this; no category need be chosen.
        Data.newsLevelTried = true;
    }

    /// <summary>The back key.</summary>
    public void OnBack() => RequestBack();

    public override void OnStep()
    {
        SetTitle(Localization.TextID.GameNewsTitle);
        StepAppearance();
    }
}
