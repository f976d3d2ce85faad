using Zenqua.App;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Menus;

/// <summary>An entry of the inbox list: the slot it shows, its labels and its button.</summary>
public sealed class MessageController : Behaviour
{
    public int Id;
    public Label? From, Date, Message, ButtonText;
    public Button? ButtonAction;
    /// <summary>Only unread messages can be played; a read entry has no action.</summary>
    public bool Playable;

    public void TaskOnClick()
    {
        if (!Playable) return;
        Audio.Instance().OnClickButton();
        Main.Instance().OnClickCustomGames(Id);
    }
}
