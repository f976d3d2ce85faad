/*
 * Runs a published message page through its whole life: a picture and page are uploaded through
 * MessagePublisher, the returned link is split into page address and code, and the page is loaded
 * in Chromium at two widths. One script reads the page's DOM into a JSON object, and the
 * assertions compare that object with the link and the message that went in. The test skips when
 * either the browser or the server is absent, so a skipped run proves nothing about the page.
 */
using Amazon.Runtime;
using Amazon.S3;
using StbImageWriteSharp;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Storage;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Messages;

/// <summary>
/// The page a friend opens, as a person sees it: published into a bucket of the S3-compatible server CI starts
/// (ZENQUA_TEST_S3), served from it, and opened in a real headless Chromium at a phone's and a desktop's width.
/// </summary>
public sealed class MessagePageBrowserTests
{
    static readonly string? Server = Environment.GetEnvironmentVariable("ZENQUA_TEST_S3");
    /// <summary>A sender name with markup in it, and long enough to need wrapping on a phone.</summary>
    static readonly MessageCode Message = new(74031752, 9253969, "<b>Fox</b> & \"Co\" OpulentRaspberry3387", "Meet me at the old oak 🌳");

    /// <summary>
    /// Makes a gradient picture in the size MessagePicture prescribes, so the page gets a real JPEG
    /// whose natural size can be checked.
    /// </summary>
    static byte[] Jpeg()
    {
        var rgb = new byte[MessagePicture.Width * MessagePicture.Height * 3];
        // Dividing i by 3 gives the pixel index; its remainder by 512 is the column and its
        // quotient the row. Red is column / 2 (0 to 255) and blue is row / 3 (at most 199 for 600
        // rows), so both fit a byte. Pixel 1000 is column 488, row 1: red 244, blue 0.
        for (int i = 0; i < rgb.Length; i += 3) (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(i / 3 % 512 / 2), 120, (byte)(i / 3 / 512 / 3));
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, MessagePicture.Width, MessagePicture.Height, ColorComponents.RedGreenBlue, stream, 90);
        return stream.ToArray();
    }

    [SkippableFact]
    public async Task The_page_shows_its_picture_and_sender_and_opens_the_game_at_phone_and_desktop_widths()
    {
        // Both checks come before any network or browser work, so a machine lacking either reports
        // a skip with its reason rather than a failure.
        Skip.If(HeadlessChromium.Program == null, HeadlessChromium.MissingReason);
        Skip.If(Server == null, "ZENQUA_TEST_S3 is not set: no S3-compatible server to publish to (.ci/run starts one)");
        // A fresh random suffix gives each run its own bucket, so objects left by earlier runs
        // cannot answer for this one.
        string bucket = "zenqua-page-" + Guid.NewGuid().ToString("N")[..12];
        // Path style keeps the bucket name in the path instead of the host name, which the address
        // built below relies on. This client only creates the bucket; the upload itself goes
        // through the storage under test.
        using (var admin = new AmazonS3Client(new BasicAWSCredentials("testing", "testing"), new AmazonS3Config
        {
            ServiceURL = Server, ForcePathStyle = true, AuthenticationRegion = "us-east-1",
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        }))
        {
            await admin.PutBucketAsync(bucket);
        }
        // The bucket's objects are served from the store itself, path style, as a message host would serve them.
        string host = $"{Server}/{bucket}/";
        // The lookup answers four keys and returns null for the rest, so settings in the machine's
        // own environment do not leak into the test.
        var settings = Settings.Load(null, key => key switch
        {
            "ZENQUA_S3BUCKET" => bucket, "ZENQUA_S3SERVICEURL" => Server, "ZENQUA_S3ACCESSKEY" => "testing", "ZENQUA_S3SECRETKEY" => "testing", _ => null,
        }, _ => { });
        using var storage = S3ObjectStorage.Create(settings, _ => null);
        string link = await new MessagePublisher(storage, host).PublishAsync(Jpeg(), Message, 0xC0FFEE, new DateTime(2024, 5, 17, 9, 30, 0, DateTimeKind.Local), new TestRandom(3));
        Assert.StartsWith(host, link, StringComparison.Ordinal);
        string page = link[..link.IndexOf('?')];
        // The 3 skips the length of "?q=", leaving the bare code that the page's button must
        // carry.
        string code = link[(link.IndexOf("?q=", StringComparison.Ordinal) + 3)..];

        using var browser = new HeadlessChromium();
        // The same published page is opened twice, so a difference between the passes comes from
        // the width or the mobile flag and not from the upload.
        foreach (var (width, height, mobile) in new[] { (360, 740, true), (1280, 800, false) })
        {
            await browser.Open(page, width, height, mobile);
            // Values are gathered in one evaluation so they describe a single state of the page. A
            // missing picture, button, heading or meta element makes the script throw instead of
            // returning a partial result.
            var seen = (await browser.Evaluate("""
                (() => {
                  const img = document.querySelector('img'), open = document.querySelector('a.open'), h1 = document.querySelector('h1');
                  const meta = p => document.querySelector(`meta[property="${p}"]`).content;
                  return { w: img.naturalWidth, h: img.naturalHeight, heading: h1.textContent, marked: h1.querySelectorAll('b').length,
                           open: open.textContent, href: open.getAttribute('href'), ogImage: meta('og:image'), ogUrl: meta('og:url'),
                           scroll: document.documentElement.scrollWidth, client: document.documentElement.clientWidth };
                })()
                """))!.AsObject();
            string at = $"at {width} px";
            // naturalWidth and naturalHeight stay 0 when an image fails to load, so this covers
            // the relative picture address as well as the size.
            Assert.True((512, 600) == ((int)seen["w"]!, (int)seen["h"]!), $"the picture did not load {at}: {seen.ToJsonString()}");
            // The name shows as written, markup and all, and makes no element.
            Assert.Contains(Message.From, (string)seen["heading"]!, StringComparison.Ordinal);
            Assert.Equal(0, (int)seen["marked"]!);
            Assert.Equal("Open in the game", (string)seen["open"]!);
            Assert.Equal("zenqua:?q=" + code, (string)seen["href"]!);
            // Decoding the button's own href shows that escaping it into the HTML and reading it
            // back left the code intact.
            Assert.Equal(Message, MessageLink.Decode((string)seen["href"]!));
            // Page and picture share a name and differ in extension: an address ending in "n.html"
            // must give one ending in "n.jpg".
            Assert.Equal(page[..^".html".Length] + ".jpg", (string)seen["ogImage"]!);
            Assert.Equal(page, (string)seen["ogUrl"]!);
            Assert.True((int)seen["scroll"]! <= (int)seen["client"]!, $"the page scrolls sideways {at}: {seen["scroll"]} > {seen["client"]}");
            // With a non-empty folder in this variable, each pass also leaves a screenshot,
            // page-360.png and page-1280.png, for a person to look at.
            if (Environment.GetEnvironmentVariable("ZENQUA_TEST_SHOTS") is { Length: > 0 } shots)
                File.WriteAllBytes(Path.Combine(shots, $"page-{width}.png"), await browser.Screenshot());
        }
    }
}
