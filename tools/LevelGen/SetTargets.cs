namespace Zenqua.LevelGen;

/// <summary>Figures a finished set must show; the generator checks its own output against them.</summary>
public sealed record SetTargets(
    int MinDistinct,
    int MaxDistinct,
    double[] BlockMedians,
    int Unique,
    int UniqueLastBlock,
    double[]? BlockDistinctMeans = null,
    double? DistinctMean = null,
    int? WithSeven = null,
    int? FilledInFirstBlock = null);
