/*
 * Writes the same sign, U+2206, into the front and shadow texts once on creation, and sets the
 * title again on each activation from the text Localization then gives.
 */
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Toolkit;

namespace Zenqua.Menus;

/// <summary>The logo page: the title and a big "∆" with its shadow.</summary>
public sealed class Logo : Behaviour
{
    public Label? Title;
    public WorldText? Icons, ShadowsIcons;

    public override int StepOrder => StepOrders.Screen;

    public override void OnCreate()
    {
        if (Icons != null) Icons.Text = "\u2206";
        if (ShadowsIcons != null) ShadowsIcons.Text = "\u2206";
    }

    public override void OnActivate()
    {
        ScreenTitle.Set(Title, Localization.GetText(Localization.TextID.GameTitle));
    }
}
