using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using StbImageSharp;
using Zenqua.Messages;

namespace Zenqua.Tests.Desktop.Rendering;

/// <summary>
/// The real app shares a message from windows of every size the players have, full screen too, into a bucket of
/// the S3-compatible server CI starts (ZENQUA_TEST_S3): each share stores its picture and its page, and the
/// pictures are the same whatever the window.
/// </summary>
public sealed class SharePictureWindowTests : IDisposable
{
    static readonly string? Server = Environment.GetEnvironmentVariable("ZENQUA_TEST_S3");
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-share-window-").FullName;
    readonly string bucket = "zenqua-window-" + Guid.NewGuid().ToString("N")[..12];

    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    static AmazonS3Client Admin() => new(new BasicAWSCredentials("testing", "testing"), new AmazonS3Config
    {
        ServiceURL = Server, ForcePathStyle = true, AuthenticationRegion = "us-east-1",
        RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED,
        ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
    });

    /// <summary>Shares "Under the old oak" from a window of the given size (0 × 0: full screen) and returns the stored picture's key.</summary>
    async Task<string> Share(AmazonS3Client admin, VirtualScreen screen, int width, int height)
    {
        bool full = width == 0;
        string name = full ? "full" : $"{width}x{height}";
        var script = Path.Combine(folder, name + ".txt");
        // The same frames in every run: the background's colour moves with time, and the picture shows it.
        File.WriteAllText(script, (full ? "wait 10\nkey f11\nwait 40\n" : "wait 50\n") + "type Under the old oak\nwait 10\nclick 640 1830\nwait 120\n");
        var shot = Path.Combine(folder, name + ".png");
        var before = (await admin.ListObjectsV2Async(new ListObjectsV2Request { BucketName = bucket })).S3Objects?.Select(o => o.Key).ToHashSet() ?? [];
        var run = AppProcess.Run(["--data-dir", Path.Combine(folder, "data-" + name), "--window", full ? "540x960" : $"{width}x{height}", "--seed", "7",
            "--play", "write", "--script", script, "--screenshot", shot], new Dictionary<string, string>
        {
            ["DISPLAY"] = screen.Display, ["ZENQUA_S3BUCKET"] = bucket, ["ZENQUA_S3SERVICEURL"] = Server!, ["ZENQUA_S3ACCESSKEY"] = "testing",
            ["ZENQUA_S3SECRETKEY"] = "testing", ["ZENQUA_MESSAGEHOST"] = $"{Server}/{bucket}/", ["ZENQUA_NEWSFEEDBASE"] = "",
        });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("message upload: page 200", run.Error, StringComparison.Ordinal);
        if (full) Assert.Equal((1920, 1080), PngSize(shot));
        var added = (await admin.ListObjectsV2Async(new ListObjectsV2Request { BucketName = bucket })).S3Objects.Select(o => o.Key).Where(k => !before.Contains(k)).Order().ToList();
        Assert.Equal(2, added.Count);
        string stem = added[0][..added[0].IndexOf('.')];
        Assert.Equal([stem + ".html", stem + ".jpg"], added);
        return stem + ".jpg";
    }

    static (int, int) PngSize(string path)
    {
        using var stream = File.OpenRead(path);
        var info = ImageInfo.FromStream(stream)!.Value;
        return (info.Width, info.Height);
    }

    static async Task<ImageResult> Picture(AmazonS3Client admin, string bucket, string key)
    {
        using var response = await admin.GetObjectAsync(bucket, key);
        using var bytes = new MemoryStream();
        await response.ResponseStream.CopyToAsync(bytes);
        return ImageResult.FromMemory(bytes.ToArray(), ColorComponents.RedGreenBlue);
    }

    [SkippableFact]
    public async Task The_picture_is_the_same_from_every_window_size_and_full_screen_and_each_share_stores_both_objects()
    {
        Skip.If(VirtualScreen.Program == null, TestDisplay.MissingReason);
        Skip.If(Server == null, "ZENQUA_TEST_S3 is not set: no S3-compatible server to publish to (.ci/run starts one)");
        using var admin = Admin();
        await admin.PutBucketAsync(bucket);
        using var screen = new VirtualScreen(1920, 1080);
        ImageResult? first = null;
        foreach (var (w, h) in new[] { (540, 960), (387, 688), (1280, 720), (0, 0) })
        {
            var picture = await Picture(admin, bucket, await Share(admin, screen, w, h));
            Assert.Equal((MessagePicture.Width, MessagePicture.Height), (picture.Width, picture.Height));
            if (first == null) { first = picture; continue; }
            long total = 0;
            int far = 0;
            for (int i = 0; i < picture.Data.Length; i++)
            {
                int d = Math.Abs(picture.Data[i] - first.Data[i]);
                total += d;
                if (d > 24) far++;
            }
            // The background's colour drifts by a level or two with the frame time (going full screen takes some);
            // anything drawn elsewhere, even a pixel away, would put many edges far off.
            double mean = total / (double)picture.Data.Length;
            Assert.True(mean < 3 && far < picture.Data.Length / 2000, $"{w}x{h}: mean difference {mean:0.00}, {far} values off by more than 24");
        }
    }
}
