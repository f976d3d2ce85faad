/*
 * Turns a press on a fixed swatch into the new background choice.
 */
using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>A colour swatch of the background list.</summary>
public sealed class TintColorItemController : Behaviour
{
    public int Id;

    public void OnPress()
    {
        Audio.Instance().OnClickButton();
        Main.Instance().OnSelectBackgroundColor(Id);
        // Comes after the selection because MarkChoice places the ring from the stored colour
        // index.
        TintColorMenu.Instance().MarkChoice();
    }
}
