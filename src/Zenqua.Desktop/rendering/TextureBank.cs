using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;

namespace Zenqua.Desktop.Rendering;

/// <summary>The textures behind the game's sprite keys, painted by our code at start-up.</summary>
public sealed class TextureBank : IDisposable
{
    readonly GraphicsDevice device;
    readonly Dictionary<string, Texture2D> byKey = [];

    public TextureBank(GraphicsDevice device)
    {
        this.device = device;
        // Three texels a side, not one: no texture of the game has a side that is a power of two (see ArtSet).
        White = Upload(WhiteSide, WhiteSide, [.. Enumerable.Repeat((byte)255, WhiteSide * WhiteSide * 4)]);
        Painter.PaintAll(this);
        Background = byKey["background"];
        Vignette = byKey["vignette"];
    }

    public const int WhiteSide = 3;

    public Texture2D White { get; }
    public Texture2D Background { get; }
    public Texture2D Vignette { get; }

    public Texture2D? Get(SpriteAsset sprite)
    {
        if (sprite.Native is Texture2D t) return t;
        if (!byKey.TryGetValue(sprite.Key, out t!)) return null;
        sprite.Native = t;
        return t;
    }

    /// <summary>Adds a texture from premultiplied RGBA pixels, top row first.</summary>
    public void Add(string key, int width, int height, byte[] rgba) => byKey[key] = Upload(width, height, rgba);

    Texture2D Upload(int width, int height, byte[] rgba)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(rgba);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in byKey.Values) t.Dispose();
        White.Dispose();
    }
}
