namespace Zenqua.FontCheck;

/// <summary>One text of the sample sheet and how it is drawn.</summary>
public sealed record SampleLine(string Name, string Text, float Size, bool Bold = false, bool Rich = false, float WrapWidth = 0);
