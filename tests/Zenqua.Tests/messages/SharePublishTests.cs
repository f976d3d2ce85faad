/*
 * Runs one share against a live S3-compatible server, then reads the bucket back through a second
 * client with its own credentials. The game is headless and moves on when the test steps it, while
 * the upload runs in the background, so the test alternates steps and short sleeps until the
 * clipboard has text. The object names are cut out of the shared link, and the bucket's listing,
 * access lists, picture and page are checked against them. Without a server address in the
 * environment the test is skipped.
 */
using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using StbImageSharp;
using StbImageWriteSharp;
using Zenqua.App;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Platform.Headless;
using Zenqua.Storage;

namespace Zenqua.Tests.Messages;

/// <summary>
/// The write screen's share, end to end: the headless capture's frame becomes the picture, the publisher puts the
/// picture and the page into a bucket of the S3-compatible server CI starts (ZENQUA_TEST_S3), and the link lands
/// on the clipboard.
/// </summary>
public sealed class SharePublishTests : IDisposable
{
    const string MessageHost = "https://messages.example.org/m/";
    static readonly string? Server = Environment.GetEnvironmentVariable("ZENQUA_TEST_S3");
    /// <summary>
    /// A fresh bucket for each run, because the listing below must hold exactly the two objects of
    /// this share.
    /// </summary>
    readonly string bucket = "zenqua-share-" + Guid.NewGuid().ToString("N")[..12];
    HeadlessHost? host;
    S3ObjectStorage? storage;

    public void Dispose()
    {
        // The host goes before the storage, since its services hold a reference to it.
        host?.Dispose();
        storage?.Dispose();
    }

    /// <summary>
    /// Really encodes the frame, at quality 90, so that the stored picture can be decoded and its
    /// colour measured below.
    /// </summary>
    static byte[] Jpeg(byte[] rgb, int width, int height)
    {
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    [SkippableFact]
    public async Task Sharing_from_the_write_screen_puts_a_public_picture_and_page_in_the_bucket_and_the_link_on_the_clipboard()
    {
        Skip.If(Server == null, "ZENQUA_TEST_S3 is not set: no S3-compatible server to publish to (.ci/run starts one)");
        // Path style keeps the bucket name in the URL path, so no host named after the bucket has
        // to resolve.
        using var admin = new AmazonS3Client(new BasicAWSCredentials("testing", "testing"), new AmazonS3Config
        {
            ServiceURL = Server, ForcePathStyle = true, AuthenticationRegion = "us-east-1",
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        });
        await admin.PutBucketAsync(bucket);
        // The environment lookup answers null throughout, so variables set on the machine can't
        // override these values.
        var settings = Settings.Load($$"""
            {"NewsFeedBase": "", "MessageHost": "{{MessageHost}}", "S3Bucket": "{{bucket}}", "S3ServiceUrl": "{{Server}}",
             "S3AccessKey": "AKIDSHARETEST", "S3SecretKey": "share-test-secret"}
            """, _ => null, _ => { });
        storage = S3ObjectStorage.Create(settings, _ => null);
        Assert.NotNull(storage);
        host = HeadlessGame.Start(seed: 5, settings: settings, beforeBuild: h =>
        {
            h.Services.ObjectStorage = storage;
            h.Capture.Encoder = Jpeg;
        });
        host.Step(2);
        var writer = WriteMessageMenu.Instance();
        Main.Instance().OnWriteMessageMenu();
        host.Step(2);
        host.Type("Meet <me> & the oak");
        host.PressButton(writer.shareButton!);
        // At most 3000 rounds of at least 2 ms, so some six seconds; if the clipboard is still
        // empty then, the throw below ends the test.
        for (int i = 0; i < 3000 && host.Clipboard.Text == null; i++)
        {
            host.Step();
            Thread.Sleep(2);
        }
        Assert.Equal(1, host.Capture.Taken);
        string shared = host.Clipboard.Text ?? throw new Xunit.Sdk.XunitException("nothing was shared");
        string link = MessageLink.FindLink(shared)!;
        Assert.StartsWith(MessageHost, link, StringComparison.Ordinal);
        Assert.Equal("Meet <me> & the oak", MessageLink.Decode(link)!.Text);
        // The link reads host, name, ".html", then "?q=" and the code; the name is what lies
        // between the host and ".html".
        string name = link[MessageHost.Length..link.IndexOf(".html", StringComparison.Ordinal)];

        var listing = await admin.ListObjectsV2Async(new ListObjectsV2Request { BucketName = bucket });
        Assert.Equal([name + ".html", name + ".jpg"], listing.S3Objects.Select(o => o.Key).Order());
        foreach (var key in new[] { name + ".jpg", name + ".html" })
        {
            var acl = await admin.GetObjectAclAsync(new GetObjectAclRequest { BucketName = bucket, Key = key });
            Assert.Contains(acl.Grants, g => g.Grantee.URI == "http://acs.amazonaws.com/groups/global/AllUsers" && g.Permission == S3Permission.READ);
        }

        using (var image = await admin.GetObjectAsync(bucket, name + ".jpg"))
        {
            Assert.Equal("image/jpeg", image.Headers.ContentType);
            using var bytes = new MemoryStream();
            await image.ResponseStream.CopyToAsync(bytes);
            var picture = ImageResult.FromMemory(bytes.ToArray(), StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((MessagePicture.Width, MessagePicture.Height), (picture.Width, picture.Height));
            // The plain frame comes back as its colour, within what JPEG loses.
            var (r, g, b) = host.Capture.Pixel;
            // Offset of the middle pixel at three bytes a pixel: in a 4 × 2 picture it would be (1
            // * 4 + 2) * 3 = 18.
            int at = (picture.Height / 2 * picture.Width + picture.Width / 2) * 3;
            Assert.InRange(picture.Data[at], r - 8, r + 8);
            Assert.InRange(picture.Data[at + 1], g - 8, g + 8);
            Assert.InRange(picture.Data[at + 2], b - 8, b + 8);
        }

        using var page = await admin.GetObjectAsync(bucket, name + ".html");
        Assert.Equal(MessagePage.PageContentType, page.Headers.ContentType);
        string html = await new StreamReader(page.ResponseStream).ReadToEndAsync();
        string code = link[(link.IndexOf("?q=", StringComparison.Ordinal) + 3)..];
        Assert.DoesNotContain("^", html, StringComparison.Ordinal);
        Assert.Contains("\"" + name + ".jpg\"", html, StringComparison.Ordinal);
        // The page hands the game the same code as the shared link, so both open the same message.
        Assert.Contains("href=\"zenqua:?q=" + code + "\"", html, StringComparison.Ordinal);
        Assert.Contains(WebUtility.HtmlEncode(Main.Instance().PlayerName()), html, StringComparison.Ordinal);
    }

}
