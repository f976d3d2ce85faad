using System.Collections;
using Zenqua.Community;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Presentation;

namespace Zenqua.App;

public sealed partial class Main
{
    MessagePublisher? publisher;

    /// <summary>Publishes written messages to the configured store (none: the link alone is shared).</summary>
    public MessagePublisher Publisher => publisher ??= new MessagePublisher(S.ObjectStorage, S.Settings.MessageHost, S.Diagnostics.Log) { UploadTimeout = S.Settings.UploadTimeout };

    /// <summary>The sender put into a written message: the player's name.</summary>
    public string PlayerName() => PlayerIdentity.GetPlayerName();

    /// <summary>The player's id, the first part of a published message's object names.</summary>
    public uint PlayerId() => PlayerIdentity.GetPlayerId();

    /// <summary>The write screen's refresh button: a new puzzle for the same message.</summary>
    public void OnUpdateMatrixForMessage() => WriteMessageMenu.Instance().GenerateNewMatrix();

    /// <summary>The write screen's share button.</summary>
    public void OnShareMessage() => WriteMessageMenu.Instance().ShareMessage();

    /// <summary>Shares an address: at the end of the frame it goes to the clipboard, after the game's name, with a short confirmation.</summary>
    public void ShareAndroidUrl(string address) => ShareLink(address);

    /// <summary>The same, with the task that puts the address on the clipboard at the end of the frame.</summary>
    public TaskHandle ShareLink(string address) => Scene.Tasks.Start(ShareText(address));

    // Where back from the inbox leads: the community screen when the inbox was opened from there.
    Menu inboxFrom = Menu.Main;

    void IMessageHost.OpenMessage(int slot) => OnClickCustomGames(slot);
    void IMessageHost.OpenInbox() => OnMessageMenu();
    void IMessageHost.OpenWrite() => OnWriteMessageMenu();
    void IMessageHost.NewPuzzle() => OnUpdateMatrixForMessage();
    void IMessageHost.ShareMessage() => OnShareMessage();

    /// <summary>Back from the inbox: to the community screen when it was opened from there, else the main menu.</summary>
    public void LeaveInbox()
    {
        if (inboxFrom == Menu.Social) OnSocialMenu();
        else OnMainMenu();
    }

    public void OnShareMessage(string address) => ShareAndroidUrl(address);

    /// <summary>The share confirmation where the clipboard's text is lost when the game quits.</summary>
    public const string CopiedUntilQuit = "Copied: paste it before you quit";

    IEnumerator ShareText(string address)
    {
        yield return EndOfFrame.Instance;
        S.Clipboard.SetText(Localization.GetText(Localization.TextID.TitleLink) + " " + address);
        // Where the clipboard goes with the game, the player is told to paste first, and given time to read it.
        bool kept = S.Clipboard.KeepsTextAfterQuit;
        if (ShareConfirmationText != null)
        {
            ShareConfirmationText.Text = Localization.GetText(Localization.TextID.CheckIcon) + "  " + (kept ? HoverLabels.Copied : CopiedUntilQuit);
        }
        ShareConfirmTime = kept ? 1.5f : 3f;
    }
}
