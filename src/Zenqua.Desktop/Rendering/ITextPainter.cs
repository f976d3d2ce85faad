using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>Draws a text block centred (or aligned) on an anchor; sizes are in pixels.</summary>
interface ITextPainter
{
    void Draw(SpriteBatch batch, string text, Vector2 anchor, float sizePx, Color color, TextAlign align, bool bold, bool rich, float wrapWidth);
}
