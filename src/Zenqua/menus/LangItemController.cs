/*
 * Turns a press on a list entry into a click sound and a call to Main with that entry's edition
 * number.
 */
using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>An entry of the edition list.</summary>
public sealed class LangItemController : Behaviour
{
    public int Id;
    public Label? Name;

    public void OnPress()
    {
        Audio.Instance().OnClickButton();
        Main.Instance().OnSelectLanguage(Id);
    }
}
