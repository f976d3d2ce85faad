using System.Runtime.CompilerServices;

namespace Zenqua.Desktop.Text;

/// <summary>
/// Identifies a cached layout. The text is compared by reference: labels keep their string until
/// the text changes, so a lookup costs no character comparison, and a new string is a new layout.
/// </summary>
readonly struct LayoutKey(string text, float size, int atlasSize, bool bold, bool rich, float wrapWidth) : IEquatable<LayoutKey>
{
    readonly string text = text;
    readonly float size = size;
    readonly int atlasSize = atlasSize;
    readonly bool bold = bold;
    readonly bool rich = rich;
    readonly float wrapWidth = wrapWidth;

    public bool Equals(LayoutKey other) =>
        ReferenceEquals(text, other.text) && size.Equals(other.size) && atlasSize == other.atlasSize
        && bold == other.bold && rich == other.rich && wrapWidth.Equals(other.wrapWidth);

    public override bool Equals(object? obj) => obj is LayoutKey other && Equals(other);

    public override int GetHashCode() =>
        HashCode.Combine(RuntimeHelpers.GetHashCode(text), size, atlasSize, bold, rich, wrapWidth);
}
