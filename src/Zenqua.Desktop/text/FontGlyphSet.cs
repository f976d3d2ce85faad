using Zenqua.Platform;

namespace Zenqua.Desktop.Text;

/// <summary>
/// The characters the letter font (both weights) or, for pictograms, the icon font draws with one glyph of its
/// own and no shaping; what each character is was looked up once and is remembered.
/// </summary>
public sealed class FontGlyphSet(FontLibrary fonts) : IGlyphSet
{
    const byte Unknown = 0, Yes = 1, No = 2;
    readonly byte[] known = new byte[char.MaxValue + 1];

    public bool DrawsPlainly(char c)
    {
        // Control characters draw nothing, and nothing is no box.
        if (c < 0x20) return true;
        if (!fonts.IsAvailable) return true;
        if (known[c] == Unknown) known[c] = Look(c) ? Yes : No;
        return known[c] == Yes;
    }

    bool Look(char c)
    {
        if (char.IsSurrogate(c)) return false;
        if (FontLibrary.IsPictogram(c)) return fonts.IconFace?.HasGlyph(c) ?? false;
        var regular = fonts.LetterFace(false);
        var bold = fonts.LetterFace(true);
        if (regular == null || !regular.HasGlyph(c) || (bold != null && !bold.HasGlyph(c))) return false;
        return !ShapedLayoutBuilder.NeedsShaping(c.ToString(), regular);
    }
}
