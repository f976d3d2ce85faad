using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>A drifting-colour swatch of the background list (5x … 1x).</summary>
public sealed class TintColorItemControllerRandom : Behaviour
{
    public int Id;
    public Label? Text;

    public void OnPress()
    {
        Audio.Instance().OnClickButton();
        Main.Instance().OnSelectBackgroundColor(Id);
        TintColorMenu.Instance().MarkChoice();
    }
}
