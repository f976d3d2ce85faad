using System.Collections;
using System.Globalization;
using System.Numerics;
using Zenqua.Achievements;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Menus;

/// <summary>
/// The write-a-message screen: the typed message beside its scrambled preview, on a puzzle of its own that is
/// dealt anew at every keystroke. Sharing pictures the screen, publishes it and puts the link on the clipboard.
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
        PostProcess.forceDisabled = false;
        // On the desktop the field takes typing at once.
        if (message != null) Scene.FocusedInput = message;
        GenerateNewMatrix();
        UpdateButtons(0);
    }

    public override void OnDeactivate()
    {
        if (screenshotRoutine != null) { screenshotRoutine.Stop(); screenshotRoutine = null; }
        if (requestScreenshot) { requestScreenshot = false; PostProcess.forceDisabled = false; }
        RestoreView();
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

    /// <summary>Whether a capture or an upload is under way, when the controls are hidden.</summary>
    public bool Busy
    {
        get
        {
            var publisher = Main.Instance().Publisher;
            return requestScreenshot || (publisher.IsLaunched() && !publisher.IsFinished());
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
            float t = Math.Clamp(Main.Instance().ShareConfirmTime, 0, 1);
            var c = shareConfirm.Color;
            if (c.A != t) shareConfirm.Color = c with { A = t };
        }
    }

    void UpdateButtons(float dt)
    {
        bool shown = !Busy;
        if (message != null) message.LocalScale = shown ? Vector3.One : Vector3.Zero;
        SetText(backLabel, shown ? T.CloseIcon : null);
        SetText(refreshLabel, shown ? T.RefreshIcon : null);
        SetText(shareLabel, shown ? T.ShareIcon : null);
        SetText(writeIcon, shown ? T.WriteTextIcon : null);
        float step = Math.Clamp(8 * dt, 0, 1);
        shareFade = shown ? shareFade + ((CanShare ? 1 : 0) - shareFade) * (dt == 0 ? 1 : step) : 0;
        buttonsFade = shown ? buttonsFade + (1 - buttonsFade) * (dt == 0 ? 1 : step) : 0;
        if (backButton != null) { backButton.Interactable = shown; backButton.Color = backColor with { A = backColor.A * buttonsFade }; }
        if (refreshButton != null) { refreshButton.Interactable = shown; refreshButton.Color = refreshColor with { A = refreshColor.A * buttonsFade }; }
        if (shareButton != null)
        {
            shareButton.Interactable = shown && CanShare;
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
        Main.Instance().OnMessageMenu();
        return true;
    }

    /// <summary>The share button: starts the capture and publishing of the typed message, unless one runs.</summary>
    public void ShareMessage()
    {
        if (requestScreenshot || !CanShare || message == null) return;
        screenshotRoutine = Scene.Tasks.Start(UploadPNG(message.Text));
    }

    /// <summary>The frames the capture waits, with the controls hidden, before and after it reads the picture.</summary>
    public const int SettleFrames = 3;
    /// <summary>How long the capture waits for the host's picture before it goes on without one.</summary>
    const int CaptureTimeoutFrames = 30;

    /// <summary>
    /// Hides the controls, lets the screen settle, reads the drawn picture, brings the controls back and hands
    /// the picture and the message to the publisher, which shares the link once the uploads are over.
    /// </summary>
    public IEnumerator UploadPNG(string text)
    {
        var services = Scene.Services;
        var logic = Logic;
        int level = Pack(logic.originalTable), xLevel = Pack(logic.table);
        // The board is drawn into a centred 2:3 part of the screen at the picture's scale while it is taken.
        var camera = Scene.Camera;
        int width = services.Device.ScreenWidth, height = services.Device.ScreenHeight;
        savedView = (camera.Viewport, camera.LocalScale);
        (camera.Viewport, camera.LocalScale) = MessagePicture.CaptureView(width, height);
        // The title and the board are on the canvas: it is drawn as in a 540 × 960 window, centred.
        Scene.Canvas.Centre(width, height, MessagePicture.CaptureCanvasScale);
        requestScreenshot = true;
        PostProcess.forceDisabled = true;
        for (int i = 0; i < SettleFrames; i++) yield return EndOfFrame.Instance;

        byte[]? jpeg = null;
        var capture = services.Capture;
        if (capture != null)
        {
            capture.Request();
            byte[] rgb = [];
            int w = 0, h = 0;
            for (int i = 0; i < CaptureTimeoutFrames && !capture.TryTake(out rgb, out w, out h); i++) yield return EndOfFrame.Instance;
            var picture = w > 0 ? MessagePicture.Assemble(rgb, w, h) : null;
            if (picture != null) jpeg = capture.EncodeJpeg(picture, MessagePicture.Width, MessagePicture.Height);
        }

        RestoreView();
        requestScreenshot = false;
        for (int i = 0; i < SettleFrames; i++) yield return EndOfFrame.Instance;
        PostProcess.forceDisabled = false;
        screenshotRoutine = null;
        var main = Main.Instance();
        // Without a picture nothing is uploaded, but the link carries the whole message and is shared all the same.
        // Publishing goes on, and shares the link, when the screen is left in the meantime.
        Scene.Tasks.Start(main.Publisher.Send(jpeg ?? [], new MessageCode(level, xLevel, main.PlayerName(), text), main.PlayerId(),
            services.WallClock.Now, services.Random, main.ShareAndroidUrl));
    }

    /// <summary>The camera's view from before a capture, while one runs (the canvas is fitted to the screen again after).</summary>
    ((float X, float Y, float Width, float Height) Viewport, System.Numerics.Vector3 Scale)? savedView;

    /// <summary>Gives the camera back the view it had before the capture, if one changed it.</summary>
    void RestoreView()
    {
        if (savedView is not { } view) return;
        (Scene.Camera.Viewport, Scene.Camera.LocalScale) = view;
        Scene.Canvas.Update(Scene.Services.Device.ScreenWidth, Scene.Services.Device.ScreenHeight);
        savedView = null;
    }

    static int Pack(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < cells.Length && i < Logic.NbrObjects; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }
}
