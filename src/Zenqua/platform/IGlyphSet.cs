namespace Zenqua.Platform;

/// <summary>
/// Which characters the game's own letter and icon fonts draw as they are: a glyph of their own, with no shaping
/// and no fallback font. Text that passes through made-up characters (the main menu's decoding title) keeps to
/// these, so no missing-glyph box ever shows and no shaper is loaded for it.
/// </summary>
public interface IGlyphSet
{
    bool DrawsPlainly(char c);
}
