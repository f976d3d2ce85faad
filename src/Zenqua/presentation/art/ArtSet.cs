namespace Zenqua.Art;

/// <summary>
/// Every picture the game paints at start-up, at the sizes it uploads them. One call paints them all;
/// the backend turns each into a texture.
/// </summary>
public sealed class ArtSet
{
    public const int TileSize = 256;
    public const int HintSize = 96;
    public const int CircleSize = 64;
    public const int RingSize = 96;
    public const float RingThickness = 6f;
    public const int PanelWidth = 480;
    public const int PanelHeight = 128;
    public const float PanelRadius = 40f;
    public const int BackgroundWidth = 270;
    public const int BackgroundHeight = 480;

    private ArtSet(PixelImage[] tiles, PixelImage neutralTile, PixelImage[] hints, PixelImage[] hintsNoColor,
        PixelImage circle, PixelImage ring, PixelImage panel, PixelImage background, PixelImage vignette)
    {
        Tiles = tiles;
        NeutralTile = neutralTile;
        HintSprites = hints;
        HintSpritesNoColor = hintsNoColor;
        Circle = circle;
        Ring = ring;
        Panel = panel;
        Background = background;
        Vignette = vignette;
    }

    /// <summary>One tile per value 0–7.</summary>
    public IReadOnlyList<PixelImage> Tiles { get; }

    /// <summary>The colour-less tile.</summary>
    public PixelImage NeutralTile { get; }

    /// <summary>The coloured number sprites: 0 the unknown mark, v + 1 the value v.</summary>
    public IReadOnlyList<PixelImage> HintSprites { get; }

    /// <summary>The colour-less number sprites, same order.</summary>
    public IReadOnlyList<PixelImage> HintSpritesNoColor { get; }

    public PixelImage Circle { get; }
    public PixelImage Ring { get; }
    public PixelImage Panel { get; }
    public PixelImage Background { get; }
    public PixelImage Vignette { get; }

    /// <summary>Paint the whole set.</summary>
    public static ArtSet Paint()
    {
        var tiles = new PixelImage[TileArt.ValueCount];
        for (int v = 0; v < tiles.Length; v++)
        {
            tiles[v] = TileArt.Paint(v, TileSize);
        }

        var hints = new PixelImage[HintArt.Count];
        var hintsNoColor = new PixelImage[HintArt.Count];
        for (int i = 0; i < HintArt.Count; i++)
        {
            hints[i] = HintArt.Paint(i, HintSize, colour: true);
            hintsNoColor[i] = HintArt.Paint(i, HintSize, colour: false);
        }

        return new ArtSet(tiles, TileArt.PaintNeutral(TileSize), hints, hintsNoColor,
            ShapeArt.Circle(CircleSize), ShapeArt.Ring(RingSize, RingThickness),
            ShapeArt.RoundedPanel(PanelWidth, PanelHeight, PanelRadius),
            BackgroundArt.Paint(BackgroundWidth, BackgroundHeight), BackgroundArt.Vignette(BackgroundWidth, BackgroundHeight));
    }

    /// <summary>Every picture of the set, for checks over all of them.</summary>
    public IEnumerable<PixelImage> All()
    {
        foreach (PixelImage p in Tiles)
        {
            yield return p;
        }

        yield return NeutralTile;
        foreach (PixelImage p in HintSprites)
        {
            yield return p;
        }

        foreach (PixelImage p in HintSpritesNoColor)
        {
            yield return p;
        }

        yield return Circle;
        yield return Ring;
        yield return Panel;
        yield return Background;
        yield return Vignette;
    }
}
