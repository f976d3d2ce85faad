using BenchmarkDotNet.Attributes;
using Zenqua.Desktop.Text;

namespace Zenqua.Bench;

/// <summary>
/// Layout of a 120-character headline that needs shaping: the first time a headline is laid out
/// (bidirectional levels, font runs, shaping, line breaks, placing), the same with a shaper that has
/// opened no font yet (the game's first shaped text), and the cached layout every later frame uses.
/// </summary>
[MemoryDiagnoser]
public class ShapedTextBench
{
    const float Size = 32;
    const float Wrap = 900;

    static readonly Dictionary<string, string> Samples = new()
    {
        ["Arabic"] = "افتتاح مكتبة جديدة في وسط المدينة بحضور ٣٠٠ زائر من مختلف الأحياء، والبلدية تعد بتوسيع ساعات العمل في 2025",
        ["Hindi"] = "शहर में नई पुस्तकालय का उद्घाटन, हज़ारों लोग पहुँचे और नगर निगम ने अगले साल से रात तक खुले रहने की घोषणा की",
        ["Thai"] = "กรุงเทพฯ เปิดห้องสมุดใหม่ใจกลางเมือง ประชาชนนับพันร่วมงานวันแรก และเทศบาลประกาศขยายเวลาเปิดให้บริการถึงค่ำทุกวัน",
    };

    FontLibrary fonts = null!;
    TextShaper shaper = null!;
    ShapedLayoutBuilder builder = null!;
    readonly TextLayoutCache cache = new();
    string headline = "";

    [Params("Arabic", "Hindi", "Thai")]
    public string Script { get; set; } = "Arabic";

    [GlobalSetup]
    public void Setup()
    {
        var sample = Samples[Script];
        while (sample.Length < 120)
        {
            sample += " " + sample;
        }
        headline = sample[..120];
        fonts = new FontLibrary();
        shaper = new TextShaper();
        builder = new ShapedLayoutBuilder(fonts, shaper);
        var layout = builder.Build(headline, false, false, Wrap, 40, Size, 26);
        if (layout.MissingGlyphs > 0)
        {
            throw new InvalidOperationException($"{Script}: no font on this machine draws the sample (fonts-noto-core)");
        }
        cache.Add(headline, Size, 32, false, false, Wrap, layout);
    }

    [Benchmark]
    public TextLayout FirstLayout() => builder.Build(headline, false, false, Wrap, 40, Size, 26);

    [Benchmark]
    public TextLayout FirstLayoutWithNewShaper()
    {
        using var fresh = new TextShaper();
        return new ShapedLayoutBuilder(fonts, fresh).Build(headline, false, false, Wrap, 40, Size, 26);
    }

    [Benchmark]
    public TextLayout Cached() => cache.TryGet(headline, Size, 32, false, false, Wrap, out var layout) ? layout : throw new InvalidOperationException("not cached");

    [GlobalCleanup]
    public void Cleanup()
    {
        shaper.Dispose();
        fonts.Dispose();
    }
}
