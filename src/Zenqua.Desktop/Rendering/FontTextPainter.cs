/*
 * Draws text by handing each call to the font library's renderer, translating only the alignment
 * and keeping no state between calls.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.Desktop.Text;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>The scene's texts through the font library.</summary>
sealed class FontTextPainter(TextRenderer renderer) : ITextPainter
{
    public void Draw(SpriteBatch batch, string text, Vector2 anchor, float sizePx, Color color, TextAlign align, bool bold, bool rich, float wrapWidth)
    {
        // Anything but Left or Right is centred, as in DisplayList.TextBounds; if the two
        // differed, damage rectangles could miss drawn text.
        var h = align switch { TextAlign.Left => TextAlignH.Left, TextAlign.Right => TextAlignH.Right, _ => TextAlignH.Center };
        renderer.Draw(batch, text, anchor, sizePx, color, h, bold, rich, wrapWidth, Vector2.One);
    }
}
