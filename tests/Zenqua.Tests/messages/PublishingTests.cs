/*
 * Follows a share from MessagePublisher through S3ObjectStorage to the stored objects and back to
 * a decodable link. Publish runs the code under test with its own settings and collects log lines,
 * while the separate admin client creates the bucket and inspects what arrived. Tests that need
 * the server call RequireServer before touching admin, which is null without one. The remaining
 * tests use an unreachable port or no network at all, so they run anywhere. Across all the
 * publishing cases one rule holds: the link decodes to the message whether or not anything was
 * stored.
 */
using System.Net;
using System.Net.Sockets;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using Zenqua.Messages;
using Zenqua.Platform;
using Zenqua.Storage;
using Zenqua.Tests.Persistence;

namespace Zenqua.Tests.Messages;

/// <summary>
/// Publishing against an S3-compatible server on loopback, whose address CI exports as ZENQUA_TEST_S3
/// (.ci/run starts one); without it the tests say so and skip.
/// </summary>
public sealed class PublishingTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because NameOf cuts by this length and the expected addresses append the
    /// object name directly.
    /// </summary>
    const string Host = "https://messages.example.org/m/";
    static readonly string? Server = Environment.GetEnvironmentVariable("ZENQUA_TEST_S3");
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own empty bucket and can count
    /// objects exactly.
    /// </summary>
    readonly string bucket = "zenqua-test-" + Guid.NewGuid().ToString("N")[..12];
    readonly AmazonS3Client? admin;
    readonly List<string> log = [];
    static readonly MessageCode Message = new(74031752, 9253969, "Fox <b>&</b>", "Meet me at the old oak 🌳");

    public PublishingTests()
    {
        // Returning here rather than failing lets the tests that need no server still run.
        if (Server == null) return;
        admin = new AmazonS3Client(new BasicAWSCredentials("testing", "testing"), new AmazonS3Config
        {
            ServiceURL = Server, ForcePathStyle = true, AuthenticationRegion = "us-east-1",
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
            ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        });
    }

    public void Dispose() => admin?.Dispose();

    static void RequireServer() =>
        Skip.If(Server == null, "ZENQUA_TEST_S3 is not set: no S3-compatible server to publish to (.ci/run starts one)");

    /// <summary>
    /// Builds settings from a fixed lookup. The keys contain recognisable words, which the logging
    /// test later searches for.
    /// </summary>
    Settings Configured(string? bucketName, string serviceUrl) => Settings.Load(null, key => key switch
    {
        "ZENQUA_S3BUCKET" => bucketName,
        "ZENQUA_S3SERVICEURL" => serviceUrl,
        "ZENQUA_S3ACCESSKEY" => "AKIDTESTTESTTESTTEST",
        "ZENQUA_S3SECRETKEY" => "test-secret-never-logged-0123456789abcdef",
        _ => null,
    }, _ => { });

    /// <summary>
    /// The seed sets both the seconds of the share time and the random source, so different seeds
    /// vary both inputs to the name. A null storage stands for a game with no bucket configured.
    /// </summary>
    async Task<string> Publish(IObjectStorage? storage, int seed)
    {
        var publisher = new MessagePublisher(storage, Host, log.Add);
        return await publisher.PublishAsync([0xFF, 0xD8, 0xFF, 0xD9], Message, 0xC0FFEE, new DateTime(2024, 5, 17, 9, 30, seed, DateTimeKind.Local), new TestRandom(seed));
    }

    /// <summary>
    /// Returns what lies between the host and ".html": Host + "abc.html?q=x" gives "abc". It holds
    /// only for links to a stored page, since a zenqua: link has no such part.
    /// </summary>
    static string NameOf(string link) => link[Host.Length..link.IndexOf(".html", StringComparison.Ordinal)];

    [SkippableFact]
    public async Task A_share_puts_a_public_picture_and_page_with_every_marker_filled()
    {
        RequireServer();
        await admin!.PutBucketAsync(bucket);
        using var storage = S3ObjectStorage.Create(Configured(bucket, Server!), _ => null);
        string link = await Publish(storage, 1);
        string name = NameOf(link);

        using var image = await admin.GetObjectAsync(bucket, name + ".jpg");
        Assert.Equal("image/jpeg", image.Headers.ContentType);
        using var page = await admin.GetObjectAsync(bucket, name + ".html");
        Assert.Equal(MessagePage.PageContentType, page.Headers.ContentType);
        // Each object needs its own read grant for everyone, because a friend's browser fetches
        // page and picture without credentials.
        foreach (var key in new[] { name + ".jpg", name + ".html" })
        {
            var acl = await admin.GetObjectAclAsync(new GetObjectAclRequest { BucketName = bucket, Key = key });
            Assert.Contains(acl.Grants, g => g.Grantee.URI == "http://acs.amazonaws.com/groups/global/AllUsers" && g.Permission == S3Permission.READ);
        }

        string html = await new StreamReader(page.ResponseStream).ReadToEndAsync();
        string code = link[(link.IndexOf("?q=", StringComparison.Ordinal) + 3)..];
        string template = MessagePage.Template;
        // Counts occurrences by how much shorter the text gets without them: "^CODE^ ^CODE^"
        // shrinks from 13 characters to 1, and 12 / 6 is 2. The part must not be empty.
        int Count(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
        Assert.DoesNotContain("^", html, StringComparison.Ordinal);
        Assert.Equal(Count(template, "^CODE^"), Count(html, code));
        // The opening quote matters: the absolute preview address has a slash before the name, so
        // it is not counted as an ^IMAGE^ replacement.
        Assert.Equal(Count(template, "^IMAGE^"), Count(html, "\"" + name + ".jpg\""));
        Assert.Equal(Count(template, "^FROM^"), Count(html, WebUtility.HtmlEncode(Message.From)));
        // Keeps the count comparisons from passing as zero equals zero if the template lost these
        // markers.
        Assert.True(Count(template, "^CODE^") >= 2 && Count(template, "^FROM^") >= 2);
        Assert.Contains("href=\"zenqua:?q=" + code + "\"", html, StringComparison.Ordinal);
        // Chat programs only preview absolute addresses.
        Assert.Contains("<meta property=\"og:image\" content=\"" + Host + name + ".jpg\">", html, StringComparison.Ordinal);
        Assert.Contains("<meta property=\"og:url\" content=\"" + Host + name + ".html\">", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", html, StringComparison.Ordinal);
        Assert.Equal(Message, MessageLink.Decode(link));
        // The exact list also fixes the order, picture before page, so a stored page does not
        // point at a picture still to be uploaded.
        Assert.Equal(["message media types: picture image/jpeg, page text/html; charset=utf-8", "message upload: picture 200", "message upload: page 200"], log);
    }

    [SkippableFact]
    public async Task Two_shares_of_one_text_have_different_names_and_codes_that_decode_alike()
    {
        RequireServer();
        await admin!.PutBucketAsync(bucket);
        using var storage = S3ObjectStorage.Create(Configured(bucket, Server!), _ => null);
        string a = await Publish(storage, 1), b = await Publish(storage, 2);
        Assert.NotEqual(NameOf(a), NameOf(b));
        // The query parts differ though the message is the same, as encoding uses the random
        // source; the two decodes below show that the difference carries no meaning.
        Assert.NotEqual(a[a.IndexOf('?')..], b[b.IndexOf('?')..]);
        Assert.Equal(Message, MessageLink.Decode(a));
        Assert.Equal(Message, MessageLink.Decode(b));
        var listing = await admin.ListObjectsV2Async(new ListObjectsV2Request { BucketName = bucket });
        // Two shares of a picture and a page each make four objects; a clash of names would leave
        // fewer.
        Assert.Equal(4, listing.S3Objects.Count);
    }

    [SkippableFact]
    public async Task Without_a_bucket_nothing_is_uploaded_and_the_link_is_still_made()
    {
        RequireServer();
        await admin!.PutBucketAsync(bucket);
        // An empty bucket name yields no storage at all, which is the null passed to Publish next.
        Assert.Null(S3ObjectStorage.Create(Configured("", Server!), _ => null));
        string link = await Publish(null, 1);
        Assert.Equal(Message, MessageLink.Decode(link));
        var listing = await admin.ListObjectsV2Async(new ListObjectsV2Request { BucketName = bucket });
        // The SDK may give null instead of an empty list for a bucket without objects.
        Assert.Empty(listing.S3Objects ?? []);
        Assert.Empty(log);
    }

    [Fact]
    public async Task With_the_store_unreachable_the_link_is_still_made_and_no_secret_is_logged()
    {
        // Port 0 asks the system for a free port. Once the listener stops, nothing should be
        // answering there, so the upload fails quickly on loopback.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var storage = S3ObjectStorage.Create(Configured("some-bucket", $"http://127.0.0.1:{port}"), _ => null);
        // Creating the storage succeeds even though nothing listens; the failure appears when
        // publishing uses it.
        Assert.NotNull(storage);
        string link = await Publish(storage, 3);
        // No page was stored: the link opens the game itself rather than a page that is not there.
        Assert.StartsWith("zenqua:?q=", link, StringComparison.Ordinal);
        Assert.Equal(Message, MessageLink.Decode(link));
        // The first line names the media types and the second reports the failure. There is no
        // third, so a failed share is reported once rather than per object.
        Assert.Equal(2, log.Count);
        Assert.StartsWith("message upload failed: ", log[1], StringComparison.Ordinal);
        // "secret" occurs in the configured secret key and "AKID" starts the access key, so a log
        // line quoting either would be caught.
        Assert.DoesNotContain(log, l => l.Contains("secret", StringComparison.OrdinalIgnoreCase) || l.Contains("AKID", StringComparison.Ordinal));
    }

    [Fact]
    public void Credentials_come_from_the_settings_or_the_standard_variables()
    {
        var bucketOnly = Settings.Load(null, k => k == "ZENQUA_S3BUCKET" ? "b" : null, _ => { });
        // A bucket without keys in the settings or the environment lookup gives no storage.
        Assert.Null(S3ObjectStorage.Create(bucketOnly, _ => null));
        // The same settings now succeed because the second lookup supplies the keys and the
        // endpoint.
        using var fromEnvironment = S3ObjectStorage.Create(bucketOnly, k => k switch
        {
            "AWS_ACCESS_KEY_ID" => "AKIDFROMTHEENVIRONMENT", "AWS_SECRET_ACCESS_KEY" => "secret", "AWS_ENDPOINT_URL_S3" => "http://127.0.0.1:9", _ => null,
        });
        Assert.NotNull(fromEnvironment);
        // Bucket and keys are complete here, so the refusal comes from the service address not
        // being a web address.
        Assert.Null(S3ObjectStorage.Create(Configured("b", "file:///etc/passwd"), _ => null));
    }
}
