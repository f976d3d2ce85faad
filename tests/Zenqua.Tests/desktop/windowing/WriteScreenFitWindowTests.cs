using Zenqua.Messages;

namespace Zenqua.Tests.Desktop.Windowing;

/// <summary>
/// The write screen in the real window with the longest message it takes: the scrambled preview and the typed text
/// stay inside their boxes, clear of the corner labels and of each other.
/// </summary>
public sealed class WriteScreenFitWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("zenqua-write-fit-").FullName;
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    static readonly string Latin = string.Concat(Enumerable.Repeat("The quick brown fox jumps over the lazy dog WWW MMM ", 6))[..MessageLink.MaxTextLength];
    static readonly string Chinese = string.Concat(Enumerable.Range(0, MessageLink.MaxTextLength).Select(i => (char)(0x4E00 + i * 37 % 2000)));
    static readonly string Arabic = string.Join(' ', Enumerable.Repeat("رسالة سرية إلى صديقي العزيز نلتقي غدا عند الشجرة القديمة", 6))[..MessageLink.MaxTextLength];

    public static TheoryData<string, string, int, int> Texts => new()
    {
        { "latin", Latin, 540, 960 }, { "chinese", Chinese, 540, 960 }, { "arabic", Arabic, 540, 960 }, { "chinese", Chinese, 387, 688 },
    };

    PngImage Shot(string name, string text, int width, int height)
    {
        var script = Path.Combine(folder, name + ".txt");
        File.WriteAllText(script, "wait 20\ntype " + text + "\nwait 40\n");
        var shot = Path.Combine(folder, name + ".png");
        var run = AppProcess.Run(["--data-dir", Path.Combine(folder, "data-" + name), "--window", $"{width}x{height}", "--seed", "9",
            "--play", "write", "--script", script, "--screenshot", shot], new Dictionary<string, string> { ["ZENQUA_NEWSFEEDBASE"] = "" });
        Assert.True(run.ExitCode == 0, run.Error);
        return PngImage.Read(shot);
    }

    [SkippableTheory]
    [MemberData(nameof(Texts))]
    public void The_longest_message_stays_in_its_boxes_clear_of_the_labels(string script, string text, int width, int height)
    {
        Skip.IfNot(AppProcess.HasDisplay, TestDisplay.MissingReason);
        Assert.Equal(MessageLink.MaxTextLength, text.Length);
        // The same screen with a two-letter message: whatever differs outside the boxes is text that spilled.
        var shortOne = Shot(script + "-short-" + width, text[..2], width, height);
        var longOne = Shot(script + "-long-" + width, text, width, height);
        float s = MathF.Min(width / 1080f, height / 1920f), x0 = (width - 1080 * s) / 2, y0 = (height - 1920 * s) / 2;
        int Changed(float left, float top, float right, float bottom)
        {
            int n = 0;
            for (int y = (int)MathF.Ceiling(y0 + top * s); y < (int)(y0 + bottom * s); y++)
            {
                for (int x = (int)MathF.Ceiling(x0 + left * s); x < (int)(x0 + right * s); x++)
                {
                    var (a, b) = (shortOne[x, y], longOne[x, y]);
                    if (Math.Abs(a.R - b.R) > 40 || Math.Abs(a.G - b.G) > 40 || Math.Abs(a.B - b.B) > 40) n++;
                }
            }
            return n;
        }
        // On the reference canvas: the lower corner labels end near 1335 and the preview's box spans 1340 to 1570,
        // the field 1580 to 1750 with its lines inside 1602 to 1728, the buttons from 1755.
        Assert.Equal(0, Changed(450, 1250, 630, 1338));   // between the lower corner labels, above the preview
        Assert.Equal(0, Changed(20, 1572, 1060, 1600));   // between the preview and the field's lines
        Assert.Equal(0, Changed(20, 1730, 1060, 1754));   // below the field's lines
        // Both texts are there, inside their boxes.
        Assert.True(Changed(20, 1340, 1060, 1570) > 200, "no preview drawn");
        Assert.True(Changed(20, 1602, 1060, 1728) > 200, "no typed text drawn");
    }
}
