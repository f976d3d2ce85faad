using Microsoft.Xna.Framework.Graphics;

namespace Zenqua.Desktop.Text;

/// <summary>What drawing shaped texts takes: the shaper, its layout builder and the glyph atlas, made together on first need.</summary>
sealed class ShapedText : IDisposable
{
    readonly TextShaper shaper = new();

    public ShapedText(GraphicsDevice device, FontLibrary fonts)
    {
        Layout = new ShapedLayoutBuilder(fonts, shaper);
        Atlas = new GlyphAtlas(device, fonts);
    }

    public ShapedLayoutBuilder Layout { get; }

    public GlyphAtlas Atlas { get; }

    public void Dispose()
    {
        Atlas.Dispose();
        shaper.Dispose();
    }
}
