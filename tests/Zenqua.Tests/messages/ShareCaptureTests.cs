using System.Collections.Concurrent;
using System.Numerics;
using Zenqua.App;
using Zenqua.Board;
using Zenqua.Core;
using Zenqua.Messages;
using Zenqua.News;
using Zenqua.Persistence;
using Zenqua.Platform;
using Zenqua.Presentation;
using Zenqua.Platform.Headless;
using Zenqua.Toolkit;

namespace Zenqua.Tests.Messages;

/// <summary>
/// Sharing from the write screen, headless: the picture is asked for off screen with one fixed layout whatever the
/// window, the window itself is left alone, and the text and board stay as shared until the share is over.
/// </summary>
public sealed class ShareCaptureTests : IDisposable
{
    const string MessageHost = "https://messages.example.org/m/";
    HeadlessHost? host;
    readonly Store store = new();

    HeadlessHost Host => host!;
    static WriteMessageMenu Writer => WriteMessageMenu.Instance();
    static Main Main => Main.Instance();

    /// <summary>A store that keeps what is put into it, or, while stalled, never answers.</summary>
    sealed class Store : IObjectStorage
    {
        public readonly ConcurrentDictionary<string, string> Objects = new();
        public volatile bool Stall;

        public async Task<int> PutPublicAsync(string key, byte[] body, string contentType, CancellationToken cancellationToken)
        {
            if (Stall) await Task.Delay(Timeout.Infinite, cancellationToken);
            Objects[key] = contentType;
            return 200;
        }
    }

    void Start(int width, int height)
    {
        var settings = Settings.Load($$"""{"NewsFeedBase": "", "MessageHost": "{{MessageHost}}"}""", _ => null, _ => { });
        host = HeadlessGame.Start(seed: 4, settings: settings, beforeBuild: h =>
        {
            h.Services.ObjectStorage = store;
            h.Capture.Encoder = (_, _, _) => [0xFF, 0xD8, 0xFF, 0xD9];
            h.Device.ScreenWidth = width;
            h.Device.ScreenHeight = height;
            h.Device.SafeAreaHeight = height;
        });
        host.Step(2);
        Main.OnWriteMessageMenu();
        host.Step(2);
    }

    /// <summary>Steps until the link is on the clipboard; the uploads run on the thread pool meanwhile.</summary>
    string SharedLink()
    {
        for (int i = 0; i < 3000 && Host.Clipboard.Text == null; i++) { Host.Step(); Thread.Sleep(2); }
        return MessageLink.FindLink(Host.Clipboard.Text) ?? throw new Xunit.Sdk.XunitException("nothing was shared");
    }

    static int Pack(int[] cells)
    {
        int code = 0;
        for (int i = 0; i < 9; i++) code |= (cells[i] & 7) << (3 * i);
        return code;
    }

    [Theory]
    [InlineData(387, 688)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(480, 800)]
    public void Every_window_publishes_the_same_picture_layout_and_its_view_of_the_screen_never_changes(int width, int height)
    {
        Start(width, height);
        var camera = Host.Scene.Camera;
        var canvas = Host.Scene.Canvas;
        (object View, Vector3 Field, bool Share) Window() =>
            ((camera.Viewport, camera.LocalScale, camera.OrthographicSize, canvas.Scale, canvas.Origin), Writer.message!.LocalScale, Writer.shareButton!.Color.A > 0.5f);
        Host.Type("under the old oak");
        Host.Step(30);
        var before = Window();
        (object, Vector3, bool)? during = null;
        Host.Capture.Encoder = (_, w, h) => { during = Window(); return w == MessagePicture.Width && h == MessagePicture.Height ? [0xFF, 0xD8, 0xFF, 0xD9] : null; };
        Host.PressButton(Writer.shareButton!);
        string link = SharedLink();

        // One layout for every window: a 512 × 768 screen drawn as the middle of a 540 × 960 window.
        var view = Host.Capture.LastView!;
        Assert.Equal((512, 768, 0.5f, 5.6f), (view.ScreenWidth, view.ScreenHeight, view.CanvasScale, view.CameraHalfHeight));
        Assert.Equal([(0, 76), (168, 524)], view.Bands);
        Assert.Equal((512, 600), (view.Width, view.Height));
        Assert.Same(Writer.Owner, view.Root);
        foreach (SceneObject control in new SceneObject[] { Writer.message!, Writer.shareButton!, Writer.backButton!, Writer.refreshButton!, Writer.writeIcon! })
            Assert.Contains(control, view.Hidden);
        // Nothing moved or went away on the visible screen while the picture was taken.
        Assert.Equal(before, during);

        // Both objects are stored, and the link is the page that holds them.
        Assert.StartsWith(MessageHost, link, StringComparison.Ordinal);
        string name = link[MessageHost.Length..link.IndexOf(".html", StringComparison.Ordinal)];
        Assert.Equal(new Dictionary<string, string> { [name + ".jpg"] = "image/jpeg", [name + ".html"] = MessagePage.PageContentType }, store.Objects);
        Assert.Equal("under the old oak", MessageLink.Decode(link)!.Text);
        Assert.Contains("message media types: picture image/jpeg, page text/html; charset=utf-8", Host.Diagnostics.Lines);
    }

    [Fact]
    public void Typing_during_a_share_to_a_store_that_never_answers_changes_nothing_and_the_link_opens_the_game()
    {
        Start(540, 960);
        Main.Publisher.UploadTimeout = TimeSpan.FromSeconds(1);
        store.Stall = true;
        Host.Clipboard.KeepsTextAfterQuit = false;
        Host.Type("Stall test");
        int level = Pack(Logic.Instance().originalTable), xLevel = Pack(Logic.Instance().table);
        Host.PressButton(Writer.shareButton!);
        Host.Type("XYZ");
        Host.ReleaseKey(Key.Backspace);
        Host.PressButton(Writer.refreshButton!);
        Host.Step(5);
        Host.Type("XYZ");
        Assert.True(Writer.Busy);
        Assert.Equal("Stall test", Writer.message!.Text);
        Assert.Equal((level, xLevel), (Pack(Logic.Instance().originalTable), Pack(Logic.Instance().table)));

        string link = SharedLink();
        // The page was never stored: the link opens the game and holds what the screen showed.
        Assert.StartsWith("zenqua:?q=", link, StringComparison.Ordinal);
        Assert.Equal(new MessageCode(level, xLevel, Main.PlayerName(), "Stall test"), MessageLink.Decode(link));
        Assert.Empty(store.Objects);
        // This clipboard loses the link when the game quits: the confirmation says to paste first.
        Assert.EndsWith(Main.CopiedUntilQuit, Main.ShareConfirmationText!.Text, StringComparison.Ordinal);

        Host.Step();
        Assert.False(Writer.Busy);
        Host.Type("!");
        Assert.Equal("Stall test!", Writer.message.Text);
    }

    [Fact]
    public void The_share_button_names_the_message_and_a_solved_headline_names_its_article()
    {
        Start(540, 960);
        Assert.Equal("Share the message", HoverLabel.LabelOf(Writer.shareButton!));

        Logic.Instance().State.Mode = Mode.News;
        Logic.Instance().State.News = NewsCategory.World;
        NewsFeed.downloadFinished = true;
        NewsFeed.AllNews.Add(new NewsFeed.Headline { title = "Oak wins prize", link = "https://example.org/oak", timestamp = "g0" });
        Main.OnClickCustomGames(0);
        // Past the rules shown before a first puzzle.
        Main.SelectMenu(Main.Menu.Play);
        Host.Step(3);
        var button = Game.Instance().TextButton!;
        Assert.Null(HoverLabel.LabelOf(button));
        Array.Copy(Logic.Instance().originalTable, Logic.Instance().table, 9);
        Logic.Instance().refresh++;
        Host.Step(2);
        Assert.True(Logic.Instance().IsCompleted());
        Assert.Equal(HoverLabels.OpenArticle, HoverLabel.LabelOf(button));
        Main.OnClickNews();
        Assert.Equal(["https://example.org/oak"], Host.Browser.Opened);
    }

    public void Dispose() => host?.Dispose();
}
