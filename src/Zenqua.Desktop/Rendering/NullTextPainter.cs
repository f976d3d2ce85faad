using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>Draws nothing: used when no font could be loaded at all.</summary>
sealed class NullTextPainter : ITextPainter
{
    public void Draw(SpriteBatch batch, string text, Vector2 anchor, float sizePx, Color color, TextAlign align, bool bold, bool rich, float wrapWidth) { }
}
