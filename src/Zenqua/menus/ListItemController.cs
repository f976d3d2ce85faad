using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>An entry of the level list: its level index and number.</summary>
public sealed class ListItemController : Behaviour
{
    public int Id;
    public Label? Name;

    public void OnPress()
    {
        Audio.Instance().OnClickButton();
        Main.Instance().OnClickCustomGames(Id);
    }
}
