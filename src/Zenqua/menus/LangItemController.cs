using Zenqua.Platform;

namespace Zenqua;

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
