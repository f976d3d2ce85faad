namespace Zenqua.Desktop.Text;

/// <summary>One installed font face: its file, the face within a collection file, and what fontconfig says of it.</summary>
/// <param name="Languages">Language tags the face covers; empty when unknown (found by scanning folders).</param>
public sealed record SystemFontEntry(string Path, int FaceIndex, string Family, string Style, IReadOnlyList<string> Languages);
