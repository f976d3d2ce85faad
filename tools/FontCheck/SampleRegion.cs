namespace Zenqua.FontCheck;

/// <summary>Where a sample text was drawn on the sheet, in pixels.</summary>
public sealed record SampleRegion(string Name, int X, int Y, int Width, int Height);
