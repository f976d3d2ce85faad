/*
 * Shows the credits text and lets its letters form gradually. OnActivate builds a blanked copy of
 * the localized text, and each OnStep hands that copy to Utilities.Condense, which moves it
 * towards the source. Every activation starts the effect again.
 */
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The credits: the names condense out of blanks, the layout visible at once.</summary>
public sealed class Credits : Behaviour, IBackHandler
{
    public Label? Title;
    public Label? Back, Home, Store, Email, Website;
    public Label? CreditText;
    char[] source = [];
    char[] text = [];
    string shown = "";

    public override int StepOrder => StepOrders.Screen;

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(Localization.TextID.CloseIcon);
        if (Home != null) Home.Text = Localization.GetText(Localization.TextID.HomeIcon);
        if (Store != null) Store.Text = Localization.GetText(Localization.TextID.StoreIcon);
        if (Email != null) Email.Text = Localization.GetText(Localization.TextID.EmailIcon);
        if (Website != null) Website.Text = Localization.GetText(Localization.TextID.Website);
    }

    public override void OnActivate()
    {
        var data = Persistent.Data;
        if (!data.creditViewed)
        {
            Main.Instance().RequestHint(1);
            data.creditViewed = true;
        }
        source = Localization.GetText(Localization.TextID.CreditsInfo).ToCharArray();
        text = new char[source.Length];
        // Blanked characters start as a space, whose code (32) is below all of theirs. Condense
        // rounds its halving up, so it reaches a target from below but would stop one short of it
        // from above. An 'A' (65) goes 32, 49, 57, 61, 63, 64, 65.
        for (int i = 0; i < source.Length; i++) text[i] = Blanked(source[i]) ? ' ' : source[i];
        shown = new string(text);
        if (CreditText != null) CreditText.Text = shown;
    }

    static bool Blanked(char c) => c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or ',' or '-' or '\u00E9';

    /// <summary>The back key.</summary>
    public void OnBack() => Main.Instance().OnBackMenu();

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.CreditsTitle));
        if (text.Length == 0) return;
        // The string is rebuilt only when a draw changed something. A step without change does not
        // mean the text is finished, as the draws are random.
        if (Utilities.Condense(text, source, Scene.Services.Random, 32)) shown = new string(text);
        if (CreditText != null) CreditText.Text = shown;
    }
}
