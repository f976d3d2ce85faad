using System.Numerics;
using Zenqua.App;
using Zenqua.Core;
using Zenqua.Platform;
using Zenqua.Presentation.Art;

namespace Zenqua.Menus;

/// <summary>
/// The rule in pictures, built from the game's own tiles and glyphs: a corner and its three tiles, their sum
/// against the target, and the drag that swaps two tiles.
/// </summary>
public static class RulePictures
{
    const string Check = "\uF00C", Exchange = "\uF0EC", Pointer = "\uF25A";

    public static void Build(SceneObject root, Resources resources)
    {
        var group = root.Add(new SceneObject("Rules"));
        var matched = SceneBuilder.Matched;
        var unmatched = SceneBuilder.Unmatched;

        // A corner of the board: its corner tile and the two edge tiles, the rest of the board ghosted.
        Tile(group, resources, 2, new Vector2(250, 520), 190);
        Tile(group, resources, 3, new Vector2(460, 520), 190);
        Tile(group, resources, 4, new Vector2(250, 730), 190);
        Tile(group, resources, 1, new Vector2(460, 730), 190, ghost: true);
        Tile(group, resources, 0, new Vector2(670, 520), 190, ghost: true);
        Tile(group, resources, 5, new Vector2(250, 940), 190, ghost: true);
        Text(group, "9 {" + Check + "}", new Vector2(250, 360), 70, matched);

        // The corner's sum equals its target: 2 + 3 + 4 = 9.
        float y = 1120;
        Equation(group, resources, [2, 3, 4], "9", y, matched, Check);
        // One short of the target shows how far: 2 + 1 + 4 = 7, two below 9.
        Equation(group, resources, [2, 1, 4], "7", y + 190, unmatched, "-2");

        // Drag one tile onto another to swap them.
        float dy = 1530;
        Tile(group, resources, 1, new Vector2(330, dy), 150);
        Text(group, Exchange, new Vector2(540, dy), 90, Color4.White);
        Tile(group, resources, 3, new Vector2(750, dy), 150);
        Text(group, Pointer, new Vector2(385, dy + 55), 70, Color4.White);
    }

    static void Equation(SceneObject group, Resources resources, int[] values, string sum, float y, Color4 colour, string verdict)
    {
        float x = 150;
        for (int i = 0; i < values.Length; i++)
        {
            Tile(group, resources, values[i], new Vector2(x, y), 140);
            x += 115;
            Text(group, i < values.Length - 1 ? "+" : "=", new Vector2(x, y), 70, Color4.White);
            x += 115;
        }
        Text(group, sum, new Vector2(x - 10, y), 84, colour);
        Text(group, "{" + verdict + "}", new Vector2(x + 150, y), 70, colour);
    }

    static void Tile(SceneObject group, Resources resources, int value, Vector2 at, float size, bool ghost = false)
    {
        var image = group.Add(new Image("Tile" + value)
        {
            LocalPosition = new Vector3(at, 0), Size = new Vector2(size, size), Sprite = resources.Sprites[value],
            Color = ghost ? new Color4(1, 1, 1, 0.22f) : Color4.White,
        });
        if (ghost) return;
        var ink = TileArt.DigitInk(TileArt.BaseColor(value));
        image.Add(new Label("Shadow") { LocalPosition = new Vector3(4, 6, 0), Size = new Vector2(size, size), FontSize = size * 0.55f, Bold = true, Color = TileArt.DigitShadow(ink), Text = Digit(value) });
        image.Add(new Label("Value") { Size = new Vector2(size, size), FontSize = size * 0.55f, Bold = true, Color = ink, Text = Digit(value) });
    }

    static string Digit(int v) => ((char)('0' + v)).ToString();

    static void Text(SceneObject group, string text, Vector2 at, float size, Color4 colour) =>
        group.Add(new Label("Text") { LocalPosition = new Vector3(at, 0), Size = new Vector2(300, 120), FontSize = size, Bold = true, Color = colour, Text = text, RichText = false });
}
