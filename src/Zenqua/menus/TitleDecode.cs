using Zenqua.Platform;

namespace Zenqua.Menus;

/// <summary>The main menu title's decoding, kept to characters the fonts draw.</summary>
public static class TitleDecode
{
    /// <summary>
    /// Moves every character that is not yet its target and that the fonts cannot draw plainly on toward its
    /// target, by the same halving steps the decoding takes, until it lands on one they can (or on the target).
    /// Character codes halfway between two letters are often in scripts the fonts lack; this steps past them.
    /// Returns whether a character changed.
    /// </summary>
    public static bool StepPastUndrawable(char[] text, char[] target, IGlyphSet? glyphs)
    {
        if (glyphs == null) return false;
        bool changed = false;
        for (int k = 0; k < text.Length; k++)
        {
            while (text[k] != target[k] && !glyphs.DrawsPlainly(text[k]))
            {
                text[k] = (char)((text[k] + target[k] + 1) / 2);
                changed = true;
            }
        }
        return changed;
    }
}
