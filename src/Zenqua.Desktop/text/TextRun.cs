namespace Zenqua.Desktop.Text;

/// <summary>A piece of one line drawn with one font: characters [Start, Start + Length) of the text, at X from the line's left edge.</summary>
public readonly record struct TextRun(int Start, int Length, bool Bold, int Line, float X, float Width);
