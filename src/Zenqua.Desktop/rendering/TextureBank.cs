using Microsoft.Xna.Framework.Graphics;
using Zenqua.Platform;
using Zenqua.Presentation.Art;

namespace Zenqua.Desktop.Rendering;

/// <summary>
/// The textures behind the game's sprite keys, painted by our code: the pictures of every screen at start-up,
/// the board's tiles and number sprites on worker threads once the first frame is up (<see cref="PaintBoardArt"/>),
/// so the first frame neither waits for them nor holds them. A board drawn before they are ready waits for them.
/// </summary>
public sealed class TextureBank : IDisposable
{
    readonly GraphicsDevice device;
    readonly Dictionary<string, Texture2D> byKey = [];
    readonly Func<List<(string Key, PixelImage Image)>> paintBoardArt;
    Task<List<(string Key, PixelImage Image)>>? boardArt;
    bool boardArtAdded;

    /// <summary>A bank of the pictures in <paramref name="screens"/>, and of those <paramref name="paintBoard"/> paints when asked.</summary>
    public TextureBank(GraphicsDevice device, IEnumerable<(string Key, PixelImage Image)> screens, Func<List<(string Key, PixelImage Image)>> paintBoard)
    {
        this.device = device;
        paintBoardArt = paintBoard;
        // Three texels a side, not one: no texture of the game has a side that is a power of two (see ArtSet).
        White = Upload(WhiteSide, WhiteSide, [.. Enumerable.Repeat((byte)255, WhiteSide * WhiteSide * 4)]);
        AddAll(screens);
        Background = byKey["background"];
        Vignette = byKey["vignette"];
    }

    internal TextureBank(GraphicsDevice device)
        : this(device, Startup.Art.Take(), () => Painter.Paint(ArtGroup.Board))
    {
    }

    public const int WhiteSide = 3;

    public Texture2D White { get; }
    public Texture2D Background { get; }
    public Texture2D Vignette { get; }

    /// <summary>Starts painting the board's pictures on worker threads, once.</summary>
    public void PaintBoardArt() => boardArt ??= Task.Run(paintBoardArt);

    /// <summary>Called once a frame: the board's pictures become textures as soon as they are painted.</summary>
    public void AddPainted()
    {
        if (boardArt is { IsCompleted: true }) AddBoardArt();
    }

    public Texture2D? Get(SpriteAsset sprite)
    {
        if (sprite.Native is Texture2D t) return t;
        if (!byKey.TryGetValue(sprite.Key, out t!))
        {
            // A key not among the screens' pictures before the board's are in: paint them now, or wait for the
            // painting under way.
            if (boardArtAdded) return null;
            PaintBoardArt();
            AddBoardArt();
            if (!byKey.TryGetValue(sprite.Key, out t!)) return null;
        }
        sprite.Native = t;
        return t;
    }

    void AddBoardArt()
    {
        var painted = boardArt!.GetAwaiter().GetResult();
        boardArt = null;
        boardArtAdded = true;
        AddAll(painted);
    }

    void AddAll(IEnumerable<(string Key, PixelImage Image)> pictures)
    {
        foreach (var (key, image) in pictures) byKey[key] = Upload(image.Width, image.Height, image.Pixels);
    }

    /// <summary>A texture from premultiplied RGBA pixels, top row first.</summary>
    Texture2D Upload(int width, int height, byte[] rgba)
    {
        var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(rgba);
        return texture;
    }

    public void Dispose()
    {
        // Painting still under way is let finish on its own; its pictures are never uploaded.
        foreach (var t in byKey.Values) t.Dispose();
        White.Dispose();
    }
}
