/*
 * Times painting the start-up pictures as a whole, the baseline, and then each group alone at the
 * sizes ArtSet declares, so a group's cost reads as a ratio of the total.
 */
using BenchmarkDotNet.Attributes;
using Zenqua.Presentation.Art;

namespace Zenqua.Bench;

/// <summary>What painting the start-up pictures costs, whole and by group.</summary>
[MemoryDiagnoser]
public class ArtBench
{
    [Benchmark(Baseline = true)]
    public ArtSet PaintAll() => ArtSet.Paint();

    [Benchmark]
    public PixelImage Tiles()
    {
        for (int v = 0; v < TileArt.ValueCount; v++)
        {
            TileArt.Paint(v, ArtSet.TileSize);
        }

        return TileArt.PaintNeutral(ArtSet.TileSize);
    }

    [Benchmark]
    public PixelImage NumberSprites()
    {
        // Only the last picture is returned. BenchmarkDotNet consumes a returned value, which
        // keeps the painting from being optimised away as unused work.
        PixelImage last = null!;
        for (int i = 0; i < HintArt.Count; i++)
        {
            HintArt.Paint(i, ArtSet.HintSize, colour: true);
            last = HintArt.Paint(i, ArtSet.HintSize, colour: false);
        }

        return last;
    }

    [Benchmark]
    public PixelImage Background() => BackgroundArt.Paint(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight);

    [Benchmark]
    public PixelImage Vignette() => BackgroundArt.Vignette(ArtSet.BackgroundWidth, ArtSet.BackgroundHeight);
}
