using System.Collections;
using System.Globalization;
using System.Numerics;
using Zenqua.Core;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;
using Zenqua.Toolkit;

namespace Zenqua.Messages;

/// <summary>
/// The write-a-message screen: the typed message beside its scrambled preview, on a puzzle of its own that is
/// dealt anew at every keystroke. Sharing pictures the screen off screen, publishes it and puts the link on the
/// clipboard; while a share is under way the text and the board stay as they were shared.
/// </summary>
public sealed class WriteMessageMenu : Behaviour, IKeyHandler
{
    public TextInput? message;
    public Label? encryptedMessage, Title, writeIcon, shareConfirm;
    public Image[] SpriteObjects = [];
    public Label[] TextObjects = [], TextShadowObjects = [], Indicators = [];
    public Button? backButton, shareButton, refreshButton;
    public Label? backLabel, shareLabel, refreshLabel;
    public bool requestScreenshot;
    public TaskHandle? screenshotRoutine;

    static readonly string[] Values = ["0", "1", "2", "3", "4", "5", "6", "7"];
    char[] plain = [], shown = [];
    float shareFade, buttonsFade;
    Color4 backColor, refreshColor, shareColor;

    public override int StepOrder => StepOrders.Screen;
    public static WriteMessageMenu Instance() => SceneSingleton<WriteMessageMenu>.Get();

    static Logic Logic => Logic.Instance();

    public override void OnCreate()
    {
        if (message != null)
        {
            message.CharacterLimit = MessageLink.MaxTextLength;
            message.Changed += _ => OnTextChanged();
        }
        backColor = backButton?.Color ?? Color4.White;
        refreshColor = refreshButton?.Color ?? Color4.White;
        shareColor = shareButton?.Color ?? Color4.White;
    }

    public override void OnActivate()
    {
        requestScreenshot = false;
        // On the desktop the field takes typing at once.
        if (message != null) Scene.FocusedInput = message;
        GenerateNewMatrix();
        UpdateButtons(0);
    }

    public override void OnDeactivate()
    {
        if (screenshotRoutine != null) { screenshotRoutine.Stop(); screenshotRoutine = null; }
        requestScreenshot = false;
        if (message != null) message.ReadOnly = false;
        if (message != null && Scene.FocusedInput == message) Scene.FocusedInput = null;
    }

    void OnTextChanged()
    {
        Audio.Instance().OnTyping();
        GenerateNewMatrix();
    }

    /// <summary>A new puzzle for the message, and the board, corner labels, preview and share button redrawn.</summary>
    public void GenerateNewMatrix()
    {
        var logic = Logic;
        logic.GenerateForWriteMessage();
        var resources = Resources.Instance();
        bool noColor = Persistent.Data.noColor;
        var table = logic.table;
        for (int i = 0; i < SpriteObjects.Length && i < table.Length; i++)
        {
            int v = table[i] & 7;
            SpriteObjects[i].Sprite = noColor ? resources.NoColor : resources.Sprites[v];
            if (i < TextObjects.Length) TextObjects[i].Text = Values[v];
            if (i < TextShadowObjects.Length) TextShadowObjects[i].Text = Values[v];
        }
        for (int k = 0; k < Indicators.Length; k++)
        {
            int t = logic.GetOriginalCorner(k), c = logic.GetCorner(k);
            Indicators[k].Text = c == t ? string.Format(CultureInfo.InvariantCulture, "{0} {{\uF00C}}", t)
                : c < t ? string.Format(CultureInfo.InvariantCulture, "{0} {{{1}}}", t, c - t)
                : string.Format(CultureInfo.InvariantCulture, "{0} {{+{1}}}", t, c - t);
            Indicators[k].Color = noColor ? Color4.White : resources.IndicatorColors[c == t ? 1 : 0];
        }
        RefreshPreview();
        if (shareButton != null) shareButton.Interactable = CanShare;
    }

    void RefreshPreview()
    {
        if (encryptedMessage == null) return;
        string text = message?.Text ?? "";
        if (text.Length == 0) { encryptedMessage.Text = " "; return; }
        if (plain.Length != text.Length) { plain = new char[text.Length]; shown = new char[text.Length]; }
        text.CopyTo(0, plain, 0, text.Length);
        MessageScrambler.ObfuscateMessage(shown, plain, Logic);
        encryptedMessage.Text = new string(shown);
    }

    /// <summary>A message of one character is no message: sharing needs two.</summary>
    public bool CanShare => (message?.Text.Length ?? 0) > 1;

    /// <summary>Whether a share is under way (its picture being drawn, or its uploads): the text and the board stay put.</summary>
    public bool Busy => requestScreenshot || Publishing || sharing is { IsRunning: true };

    /// <summary>The step that puts the published link on the clipboard, the share's last.</summary>
    TaskHandle? sharing;

    static IMessageHost Host => SceneSingleton<IMessageHost>.Get();

    /// <summary>Whether an upload is under way, when the controls are hidden.</summary>
    public bool Publishing
    {
        get
        {
            var publisher = Host.Publisher;
            return publisher.IsLaunched() && !publisher.IsFinished();
        }
    }

    public override void OnStep()
    {
        ScreenTitle.Set(Title, Localization.GetText(T.WriteMessageTitle));
        // The screen's one field keeps the typing, also after a button was pressed.
        if (message != null && Scene.FocusedInput == null && !Busy) Scene.FocusedInput = message;
        UpdateButtons(Scene.Services.Clock.DeltaTime);
        if (shareConfirm != null)
        {
            float t = Math.Clamp(Host.ShareConfirmTime, 0, 1);
            var c = shareConfirm.Color;
            if (c.A != t) shareConfirm.Color = c with { A = t };
        }
    }

    void UpdateButtons(float dt)
    {
        // The picture is drawn off screen, so the controls stay while it is taken; they give way to the uploads.
        bool shown = !Publishing, editable = !Busy;
        if (message != null)
        {
            message.LocalScale = shown ? Vector3.One : Vector3.Zero;
            // What is shared is what the screen shows: typing waits until the share is over.
            message.ReadOnly = !editable;
        }
        SetText(backLabel, shown ? T.CloseIcon : null);
        SetText(refreshLabel, shown ? T.RefreshIcon : null);
        SetText(shareLabel, shown ? T.ShareIcon : null);
        SetText(writeIcon, shown ? T.WriteTextIcon : null);
        float step = Math.Clamp(8 * dt, 0, 1);
        shareFade = shown ? shareFade + ((CanShare ? 1 : 0) - shareFade) * (dt == 0 ? 1 : step) : 0;
        buttonsFade = shown ? buttonsFade + (1 - buttonsFade) * (dt == 0 ? 1 : step) : 0;
        if (backButton != null) { backButton.Interactable = shown; backButton.Color = backColor with { A = backColor.A * buttonsFade }; }
        if (refreshButton != null) { refreshButton.Interactable = editable; refreshButton.Color = refreshColor with { A = refreshColor.A * buttonsFade }; }
        if (shareButton != null)
        {
            shareButton.Interactable = editable && CanShare;
            shareButton.Color = shareColor with { A = shareColor.A * shareFade };
            if (shareLabel != null) shareLabel.Color = new Color4(1, 1, 1, shareFade);
        }
    }

    static void SetText(Label? label, T? glyph)
    {
        if (label == null) return;
        string text = glyph is { } g ? Localization.GetText(g) : "";
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
    }

    public bool OnKeyReleased(Key key)
    {
        if (key != Key.Escape) return false;
        Host.OpenInbox();
        return true;
    }

    /// <summary>The share button: starts the capture and publishing of the typed message, unless a share is under way.</summary>
    public void ShareMessage()
    {
        if (Busy || !CanShare || message == null) return;
        // Set at once, so the text is frozen from the press on, before the task's first step.
        requestScreenshot = true;
        message.ReadOnly = true;
        screenshotRoutine = Scene.Tasks.Start(UploadPNG(message.Text));
    }

    /// <summary>How long the capture waits for the host's picture before it goes on without one.</summary>
    const int CaptureTimeoutFrames = 30;

    /// <summary>The screen's controls, which the picture leaves out.</summary>
    IReadOnlySet<SceneObject> Controls()
    {
        var set = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (SceneObject? o in new SceneObject?[] { message, backButton, refreshButton, shareButton, backLabel, refreshLabel, shareLabel, writeIcon, shareConfirm })
        {
            if (o != null) set.Add(o);
        }
        return set;
    }

    /// <summary>
    /// Has the host draw the title strip and the board off screen at the picture's fixed scale, with the controls
    /// left out and no image effect, then hands the picture and the message to the publisher, which shares the
    /// link once the uploads are over. The window shows the screen as it was all along.
    /// </summary>
    public IEnumerator UploadPNG(string text)
    {
        requestScreenshot = true;
        var services = Scene.Services;
        var logic = Logic;
        int level = Pack(logic.originalTable), xLevel = Pack(logic.table);
        // The screen's labels are set when the screen steps: the picture is drawn once they are.
        yield return EndOfFrame.Instance;

        byte[]? jpeg = null;
        var capture = services.Capture;
        if (capture != null)
        {
            capture.Request(MessagePicture.View(Owner, Controls()));
            byte[] rgb = [];
            int w = 0, h = 0;
            for (int i = 0; i < CaptureTimeoutFrames && !capture.TryTake(out rgb, out w, out h); i++) yield return EndOfFrame.Instance;
            if (w == MessagePicture.Width && h == MessagePicture.Height) jpeg = capture.EncodeJpeg(rgb, w, h);
        }

        requestScreenshot = false;
        screenshotRoutine = null;
        var main = Host;
        // Without a picture nothing is uploaded and the link opens the game directly. Publishing goes on, and
        // shares the link, when the screen is left in the meantime.
        Scene.Tasks.Start(main.Publisher.Send(jpeg ?? [], new MessageCode(level, xLevel, main.PlayerName(), text), main.PlayerId(),
            services.WallClock.Now, services.Random, link => sharing = main.ShareLink(link)));
    }

    static int Pack(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < cells.Length && i < Logic.NbrObjects; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }
}
