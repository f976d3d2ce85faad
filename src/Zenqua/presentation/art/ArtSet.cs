namespace Zenqua.Presentation.Art;

/// <summary>
/// Every picture the game paints at start-up, under the sprite key the scene draws it with and at the size
/// it is uploaded. <see cref="Jobs()"/> is the list the backend paints (in parallel) and turns into textures;
/// <see cref="Paint"/> paints the same list into one set, for checks, benchmarks and previews.
/// <para>
/// No picture has a side that is a power of two. Software GL (llvmpipe) compiles its texture-sampling code
/// apart for power-of-two sides and for others, so a mix of the two kinds costs a compilation of every drawing
/// state per kind on a cold shader cache and more of the driver's memory; the font pages and the plain white
/// texture follow the same rule.
/// </para>
/// </summary>
public sealed class ArtSet
{
    public const int TileSize = 192;
    public const int HintSize = 96;
    public const int CircleSize = 66;
    public const int RingSize = 96;
    public const float RingThickness = 6f;
    public const int PanelWidth = 480;
    public const int PanelHeight = 126;
    public const float PanelRadius = 40f;
    public const int SquarePanelSize = 254;
    public const float SquarePanelRadius = 52f;
    public const int CoverWidth = 24;
    public const int CoverHeight = 96;
    public const float CoverRadius = 10f;
    public const int BackgroundWidth = 270;
    public const int BackgroundHeight = 480;

    /// <summary>Each sprite key with the painter of its picture: the screens' group, then the board's.</summary>
    public static List<(string Key, Func<PixelImage> Paint)> Jobs() => [.. Jobs(ArtGroup.Screens), .. Jobs(ArtGroup.Board)];

    /// <summary>Each sprite key of one group with the painter of its picture.</summary>
    public static List<(string Key, Func<PixelImage> Paint)> Jobs(ArtGroup group)
    {
        var jobs = new List<(string Key, Func<PixelImage> Paint)>();
        if (group == ArtGroup.Board)
        {
            for (int v = 0; v < TileArt.ValueCount; v++)
            {
                int value = v;
                jobs.Add(("tile" + v, () => TileArt.Paint(value, TileSize)));
            }

            jobs.Add(("tileNeutral", () => TileArt.PaintNeutral(TileSize)));
            for (int i = 0; i < HintArt.Count; i++)
            {
                int index = i;
                jobs.Add(("hint" + i, () => HintArt.Paint(index, HintSize, colour: true)));
                jobs.Add(("hintNC" + i, () => HintArt.Paint(index, HintSize, colour: false)));
            }

            return jobs;
        }

        jobs.Add(("circle", () => ShapeArt.Circle(CircleSize)));
        jobs.Add(("cover", () => ShapeArt.RoundedPanel(CoverWidth, CoverHeight, CoverRadius)));
        jobs.Add(("panel", () => ShapeArt.RoundedPanel(SquarePanelSize, SquarePanelSize, SquarePanelRadius)));
        jobs.Add(("wide", () => ShapeArt.RoundedPanel(PanelWidth, PanelHeight, PanelRadius)));
        jobs.Add(("ring", () => ShapeArt.Ring(RingSize, RingThickness)));
        jobs.Add(("background", () => BackgroundArt.Paint(BackgroundWidth, BackgroundHeight)));
        jobs.Add(("vignette", () => BackgroundArt.Vignette(BackgroundWidth, BackgroundHeight)));
        return jobs;
    }

    ArtSet(Dictionary<string, PixelImage> byKey)
    {
        Tiles = Enumerable.Range(0, TileArt.ValueCount).Select(v => byKey["tile" + v]).ToArray();
        NeutralTile = byKey["tileNeutral"];
        HintSprites = Enumerable.Range(0, HintArt.Count).Select(i => byKey["hint" + i]).ToArray();
        HintSpritesNoColor = Enumerable.Range(0, HintArt.Count).Select(i => byKey["hintNC" + i]).ToArray();
        Circle = byKey["circle"];
        Cover = byKey["cover"];
        SquarePanel = byKey["panel"];
        Panel = byKey["wide"];
        Ring = byKey["ring"];
        Background = byKey["background"];
        Vignette = byKey["vignette"];
        All = [.. byKey.Values];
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

    /// <summary>The wide button panel.</summary>
    public PixelImage Panel { get; }

    /// <summary>The square button panel.</summary>
    public PixelImage SquarePanel { get; }

    /// <summary>The narrow cover of the hint overlay.</summary>
    public PixelImage Cover { get; }

    public PixelImage Background { get; }
    public PixelImage Vignette { get; }

    /// <summary>Every picture of the set, for checks over all of them.</summary>
    public IReadOnlyList<PixelImage> All { get; }

    /// <summary>Paint the whole set, one picture after another.</summary>
    public static ArtSet Paint() => new(Jobs().ToDictionary(job => job.Key, job => job.Paint()));
}

/// <summary>
/// The pictures every screen may show (panels, shapes, the background and the vignette), and those only a board
/// shows (tiles and number sprites, two thirds of the painting): a game can paint the second group after its
/// first frame is up.
/// </summary>
public enum ArtGroup
{
    Screens,
    Board,
}
