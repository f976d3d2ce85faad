using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.Messages;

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
        SceneSingleton<IMessageHost>.Get().OpenMessage(Id);
    }
}
