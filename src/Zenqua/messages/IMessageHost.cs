using Zenqua.Platform;

namespace Zenqua.Messages;

/// <summary>
/// What the inbox and the write screen ask of the application around them: the player's name and id, the
/// publisher and the clipboard share, and the changes of screen (the application owns the navigation).
/// </summary>
public interface IMessageHost
{
    MessagePublisher Publisher { get; }
    /// <summary>Seconds the share confirmation still shows.</summary>
    float ShareConfirmTime { get; }
    string PlayerName();
    uint PlayerId();
    /// <summary>Puts a link on the clipboard, with the confirmation.</summary>
    TaskHandle ShareLink(string address);
    /// <summary>Takes a message link into the inbox; its slot, or −1.</summary>
    int TakeLink(string? link);
    /// <summary>Opens the puzzle of an inbox slot.</summary>
    void OpenMessage(int slot);
    /// <summary>Shows the inbox.</summary>
    void OpenInbox();
    /// <summary>Shows the write screen.</summary>
    void OpenWrite();
    /// <summary>Deals the write screen a new puzzle.</summary>
    void NewPuzzle();
    /// <summary>Shares the message written.</summary>
    void ShareMessage();
    /// <summary>Back from the inbox: to the community screen when it was opened from there, else the main menu.</summary>
    void LeaveInbox();
}
