using System.Globalization;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Core;
using Zenqua.Toolkit;

namespace Zenqua.Messages;

/// <summary>
/// The inbox: every unread message (scrambled, with a play button) before every read one (in plain), under a
/// count of both. Ctrl+V takes in a message link from the clipboard and opens its puzzle.
/// </summary>
public sealed class MessageMenu : Behaviour, IKeyHandler
{
    public Label? Title, Back, Write, Current;
    public Button? WriteButton;
    public ScrollView? ContentPanel;
    public MessageEntryTemplate UnreadTemplate = new();
    public MessageEntryTemplate ReadTemplate = new();
    readonly FlingScroll fling = new();
    readonly List<int> order = [];

    public override int StepOrder => StepOrders.Screen;
    public static MessageMenu Instance() => SceneSingleton<MessageMenu>.Get();

    public float deltaY => fling.deltaY;
    public float lastY => fling.lastY;

    public override void OnCreate()
    {
        if (ContentPanel != null) fling.Attach(ContentPanel);
    }

    public override void OnStart()
    {
        if (Back != null) Back.Text = Localization.GetText(T.CloseIcon);
        if (Write != null) Write.Text = Localization.GetText(T.WriteTextIcon);
    }

    public override void OnActivate()
    {
        Persistent.Data.messageViewRequested = false;
        Rebuild();
    }

    /// <summary>Empties the list and lists the inbox again, scrolled to the top.</summary>
    public void Rebuild()
    {
        ResetContent();
        var data = Persistent.Data;
        Inbox.ListOrder(data, order);
        int unread = 0, read = 0;
        foreach (int slot in order)
        {
            Add(slot);
            if (Inbox.IsUnread(data.messages[slot])) unread++; else read++;
        }
        if (Current != null)
        {
            Current.Text = Localization.GetText(T.EnvelopeClose) + " x " + unread.ToString(CultureInfo.InvariantCulture) + " | "
                + Localization.GetText(T.EnvelopeOpen) + " x " + read.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The entry of slot <paramref name="slot"/>: scrambled with its two codes while unread, in plain once read.</summary>
    public void Add(int slot)
    {
        if (ContentPanel == null) return;
        var m = Persistent.Data.messages[slot];
        bool unread = Inbox.IsUnread(m);
        string text = m.text ?? "";
        if (unread) text = Scrambled(text, m.level, m.xLevel);
        var entry = (unread ? UnreadTemplate : ReadTemplate).Instantiate(ContentPanel, "Message" + slot, text);
        entry.Id = slot;
        entry.Playable = unread;
        entry.From!.Text = " " + Localization.GetText(T.StatsIcon) + "  " + m.from;
        entry.Date!.Text = Scene.Services.Device.FormatDateTime(m.date);
        entry.Message!.Text = text;
        entry.ButtonText!.Text = Localization.GetText(unread ? T.PlayIcon : T.CheckIcon);
    }

    static string Scrambled(string text, int level, int xLevel)
    {
        var plain = text.ToCharArray();
        var shown = new char[plain.Length];
        MessageScrambler.ObfuscateMessage(shown, plain, level, xLevel);
        return new string(shown);
    }

    public void ResetContent()
    {
        ContentPanel?.Clear();
        fling.Reset();
    }

    internal IEnumerable<MessageController> Entries()
    {
        if (ContentPanel == null) yield break;
        foreach (var c in ContentPanel.Content.Children)
            if (c.GetBehaviour<MessageController>() is { } entry) yield return entry;
    }

    static IMessageHost Host => SceneSingleton<IMessageHost>.Get();

    /// <summary>Back to the community screen if the inbox came from there, else to the main menu.</summary>
    public void OnBack() => Host.LeaveInbox();

    public bool OnKeyReleased(Key key)
    {
        switch (key)
        {
            case Key.Escape:
                OnBack();
                return true;
            case Key.V when Scene.Input.ControlHeld:
                PasteLink();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Takes a message link out of the clipboard's text; one that holds a message opens its puzzle.</summary>
    public void PasteLink()
    {
        var host = Host;
        int slot = host.TakeLink(MessageLink.FindLink(Scene.Services.Clipboard.GetText()));
        if (slot < 0) return;
        Rebuild();
        host.OpenMessage(slot);
    }

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(T.WriteMessageTitle));
        fling.Step(Scene.Services.Clock.DeltaTime);
    }
}
