namespace Zenqua.Desktop.Rendering;

/// <summary>Paints every sprite key the scene uses.</summary>
static class Painter
{
    public static void PaintAll(TextureBank bank)
    {
        for (int v = 0; v < 8; v++) Add(bank, "tile" + v, Simple.Tile(128, Simple.TileColor(v)));
        Add(bank, "tileNeutral", Simple.Tile(128, (0.82f, 0.84f, 0.87f)));
        for (int i = 0; i < 9; i++)
        {
            Add(bank, "hint" + i, Simple.Disc(48, i == 0 ? (0.9f, 0.9f, 0.9f) : Simple.TileColor(i - 1)));
            Add(bank, "hintNC" + i, Simple.Disc(48, (0.9f, 0.9f, 0.9f)));
        }
        Add(bank, "circle", Simple.Disc(32, (1, 1, 1)));
        Add(bank, "cover", Simple.Tile(32, (1, 1, 1)));
        Add(bank, "panel", Simple.Tile(96, (1, 1, 1)));
        Add(bank, "ring", Simple.Ring(96));
        Add(bank, "background", Simple.Background(270, 480));
        Add(bank, "vignette", Simple.Vignette(270, 480));
    }

    static void Add(TextureBank bank, string key, (int W, int H, byte[] Rgba) image) => bank.Add(key, image.W, image.H, image.Rgba);
}
