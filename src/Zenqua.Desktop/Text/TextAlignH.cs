namespace Zenqua.Desktop.Text;

/// <summary>Where the anchor of a text block lies horizontally: its left edge, its centre or its right edge.</summary>
public enum TextAlignH
{
    Left,
    Center,
    Right,
}
