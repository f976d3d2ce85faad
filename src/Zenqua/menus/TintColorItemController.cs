using Zenqua.Platform;

namespace Zenqua;

/// <summary>A colour swatch of the background list.</summary>
public sealed class TintColorItemController : Behaviour
{
    public int Id;

    public void OnPress()
    {
        Audio.Instance().OnClickButton();
        Main.Instance().OnSelectBackgroundColor(Id);
    }
}
