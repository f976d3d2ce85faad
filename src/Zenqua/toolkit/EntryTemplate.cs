using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Toolkit;

/// <summary>A list entry's look: a button with a name label, laid out in a grid of columns inside a scroll view.</summary>
public sealed class EntryTemplate
{
    public Vector2 Size { get; init; } = new(200, 200);
    public SpriteAsset? Sprite { get; init; }
    public Color4 Color { get; init; } = Color4.White;
    public Color4 TextColor { get; init; } = Color4.White;
    public float FontSize { get; init; } = 72;
    public int Columns { get; init; } = 4;
    public float Spacing { get; init; } = 20;
    public bool Bold { get; init; } = true;

    /// <summary>Creates the next entry of the list, placed after those already under the content.</summary>
    public (Button Button, Label Name) Instantiate(ScrollView view, string name)
    {
        int position = view.Content.Children.Count;
        int col = position % Columns, row = position / Columns;
        float cellW = Size.X + Spacing, cellH = Size.Y + Spacing;
        float left = -(Columns * cellW - Spacing) / 2 + Size.X / 2;
        var button = new Button(name)
        {
            Size = Size, Sprite = Sprite, Color = Color,
            LocalPosition = new Vector3(left + col * cellW, Spacing / 2 + Size.Y / 2 + row * cellH, 0),
            LocalScale = Vector3.One,
        };
        var label = button.Add(new Label("Name") { Size = Size, FontSize = FontSize, Color = TextColor, Bold = Bold, RichText = false, Wrap = Size.X > 400 });
        view.Content.Add(button);
        view.ContentHeight = MathF.Max(view.ContentHeight, (row + 1) * cellH + Spacing / 2);
        return (button, label);
    }
}
