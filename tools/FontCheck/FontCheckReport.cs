/*
 * Carries one run's results from FontCheckGame, which fills it while loading and drawing, to
 * Program, which serializes it, so the property names become the JSON keys.
 */
namespace Zenqua.FontCheck;

/// <summary>What the check measured, written beside the PNG as JSON.</summary>
public sealed class FontCheckReport
{
    public int Width { get; set; }

    public int Height { get; set; }

    public int BackgroundR { get; set; }

    public int BackgroundG { get; set; }

    public int BackgroundB { get; set; }

    public bool BundledLetters { get; set; }

    public bool IconFont { get; set; }

    public double FontLibraryMs { get; set; }

    public double WarmFontLibraryMs { get; set; }

    public double FirstLatinDrawMs { get; set; }

    public double FirstSheetDrawMs { get; set; }

    /// <summary>
    /// A sum over the counted frames; divide by SteadyStateFrames for a per-frame figure.
    /// </summary>
    public long SteadyStateAllocatedBytes { get; set; }

    public int SteadyStateFrames { get; set; }

    public List<string> ScriptsWithSystemFont { get; set; } = [];

    public List<SampleRegion> Regions { get; set; } = [];
}
