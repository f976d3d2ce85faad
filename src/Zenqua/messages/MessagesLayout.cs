using System.Numerics;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Toolkit;
using T = Zenqua.Presentation.Localization.TextID;

namespace Zenqua.Messages;

/// <summary>The layout of the inbox and of the write-a-message screen, in the menus' style.</summary>
public static class MessagesLayout
{
    /// <summary>A read message's panel: dark glass, so its white words read over the lightest backgrounds too.</summary>
    static readonly Color4 ReadPanel = new(0.05f, 0.07f, 0.12f, 0.4f);

    /// <summary>The inbox: title, the count of unread and read messages, the list, and the ways back and to writing.</summary>
    public static MessageMenu BuildInbox(IMessageHost host, SceneObject root)
    {
        var screen = root.AddBehaviour(new MessageMenu());
        screen.Title = Controls.AddTitle(root);
        screen.Current = root.Add(new Label("Current") { LocalPosition = new Vector3(540, 330, 0), Size = new Vector2(1000, 90), FontSize = 56 });
        var list = root.Add(new ScrollView("ContentPanel") { LocalPosition = new Vector3(540, 1020, 0), Size = new Vector2(1000, 1200) });
        list.ApplyOffset();
        screen.ContentPanel = list;
        // The words of an entry are small text: the ink that reads best on its panel, at full strength.
        screen.UnreadTemplate = new MessageEntryTemplate
        {
            Sprite = Controls.Wide, Color = Controls.Tint(5), TextColor = Presentation.Contrast.InkOn(Controls.Tint(5), Presentation.Contrast.Small), MarkColor = Color4.White,
        };
        screen.ReadTemplate = new MessageEntryTemplate
        {
            Sprite = Controls.Wide, Color = ReadPanel, TextColor = Color4.White, MarkColor = new Color4(0.56f, 1f, 0.72f, 1f),
        };
        screen.Back = Controls.AddSquare(root, "Back", new Vector3(360, 1760, 0), 210, T.CloseIcon, Controls.Tint(0), screen.OnBack).Icon;
        var (write, writeIcon) = Controls.AddSquare(root, "WriteButton", new Vector3(720, 1760, 0), 210, T.WriteTextIcon, Controls.Tint(3), host.OpenWrite);
        screen.WriteButton = write;
        screen.Write = writeIcon;
        return screen;
    }

    /// <summary>Cell centres of the write screen's board, on the canvas.</summary>
    public static Vector3 CellPosition(int cell) => new(540 + (cell % 3 - 1) * 215, 930 + (cell / 3 - 1) * 215, 0);

    /// <summary>
    /// The write screen. The title and the board sit where the published picture is cut from the screen (the
    /// title strip, then the board with its corner targets and the scrambled preview); the field and the buttons
    /// below them stay out of it.
    /// </summary>
    public static WriteMessageMenu BuildWrite(IMessageHost host, SceneObject root, Resources resources)
    {
        var screen = root.AddBehaviour(new WriteMessageMenu());
        screen.Title = Controls.AddTitle(root, 268);
        var tiles = new Image[9];
        var values = new Label[9];
        var shadows = new Label[9];
        for (int i = 0; i < 9; i++)
        {
            var tile = root.Add(new Image("Tile" + i) { LocalPosition = CellPosition(i), Size = new Vector2(200, 200), Sprite = resources.Sprites[0] });
            shadows[i] = tile.Add(new Label("Shadow") { LocalPosition = new Vector3(7, 9, 0), Size = new Vector2(200, 200), FontSize = 118, Bold = true, Color = new Color4(0, 0, 0, 0.35f), RichText = false });
            values[i] = tile.Add(new Label("Value") { Size = new Vector2(200, 200), FontSize = 118, Bold = true, RichText = false });
            tiles[i] = tile;
        }
        var indicators = new Label[4];
        for (int k = 0; k < 4; k++)
        {
            float x = 540 + (k is 0 or 2 ? -1 : 1) * 300, top = k is 0 or 1 ? 570 : 1290;
            indicators[k] = root.Add(new Label("Indicator" + k) { LocalPosition = new Vector3(x, top, 0), Size = new Vector2(400, 90), FontSize = 64, Bold = true, RichText = false });
        }
        screen.SpriteObjects = tiles;
        screen.TextObjects = values;
        screen.TextShadowObjects = shadows;
        screen.Indicators = indicators;
        screen.encryptedMessage = root.Add(new Label("EncryptedMessage")
        {
            // The longest message (280 characters of the widest script) fits above the field at the least size.
            LocalPosition = new Vector3(540, 1455, 0), Size = new Vector2(1000, 230), FontSize = 42, MinFontSize = 22, Wrap = true, RichText = false,
            Color = new Color4(1, 1, 1, 0.9f),
        });
        // The pencil stands before the field it names, not in the row of buttons: it is no button.
        screen.message = root.Add(new TextInput("Message")
        {
            LocalPosition = new Vector3(600, 1665, 0), Size = new Vector2(900, 170), Sprite = Controls.Wide, Color = new Color4(0, 0, 0, 0.32f),
            FontSize = 36, MultiLine = true,
        });
        screen.writeIcon = root.Add(new Label("WriteIcon") { LocalPosition = new Vector3(90, 1665, 0), Size = new Vector2(110, 110), FontSize = 64, Color = new Color4(1, 1, 1, 0.6f) });
        float y = 1830;
        (screen.backButton, screen.backLabel) = Controls.AddSquare(root, "BackButton", new Vector3(160, y, 0), 150, T.CloseIcon, Controls.Tint(0), host.OpenInbox);
        (screen.refreshButton, screen.refreshLabel) = Controls.AddSquare(root, "RefreshButton", new Vector3(400, y, 0), 150, T.RefreshIcon, Controls.Tint(6), host.NewPuzzle);
        (screen.shareButton, screen.shareLabel) = Controls.AddSquare(root, "ShareButton", new Vector3(640, y, 0), 150, T.ShareIcon, Controls.Tint(3), host.ShareMessage);
        // The same pictogram shares the game elsewhere; here it shares the written message.
        screen.shareButton.HoverText = "Share the message";
        screen.shareConfirm = root.Add(new Label("ShareConfirm") { LocalPosition = new Vector3(640, y - 120, 0), Size = new Vector2(300, 80), FontSize = 56, Color = new Color4(0.56f, 1f, 0.72f, 0f), Text = Presentation.Localization.GetText(T.CheckIcon) });
        return screen;
    }
}
