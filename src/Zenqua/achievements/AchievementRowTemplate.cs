using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Achievements;

/// <summary>The look of a list row: a bar with the achievement's text on the left and its mark on the right.</summary>
public sealed class AchievementRowTemplate
{
    public Vector2 Size { get; init; } = new(940, 112);
    public SpriteAsset? Sprite { get; init; }
    public Color4 Color { get; init; } = Color4.White;
    public Color4 NameColor { get; init; } = Color4.White;
    public Color4 MarkColor { get; init; } = Color4.White;
    public float FontSize { get; init; } = 50;
    public float Spacing { get; init; } = 18;

    /// <summary>
    /// The next row of the list, below those already under the content. Rows are buttons that do nothing
    /// when pressed, so the keyboard focus walks down the list and keeps the row in view.
    /// </summary>
    public AchievementController Instantiate(ScrollView view, string name)
    {
        int position = view.Content.Children.Count;
        float cell = Size.Y + Spacing;
        var row = new Button(name)
        {
            Size = Size, Sprite = Sprite, Color = Color,
            LocalPosition = new Vector3(0, Spacing / 2 + Size.Y / 2 + position * cell, 0),
        };
        float pad = 34, markWidth = 360;
        var nameLabel = row.Add(new Label("Name")
        {
            Size = new Vector2(Size.X - markWidth - 2 * pad, Size.Y), LocalPosition = new Vector3(-Size.X / 2 + pad + (Size.X - markWidth - 2 * pad) / 2, 0, 0),
            FontSize = FontSize, Color = NameColor, Align = TextAlign.Left, RichText = false,
        });
        var mark = row.Add(new Label("Completed")
        {
            Size = new Vector2(markWidth, Size.Y), LocalPosition = new Vector3(Size.X / 2 - pad - markWidth / 2, 0, 0),
            FontSize = FontSize, Color = MarkColor, Align = TextAlign.Right, RichText = false,
        });
        var item = row.AddBehaviour(new AchievementController { Name = nameLabel, Completed = mark });
        view.Content.Add(row);
        view.ContentHeight = MathF.Max(view.ContentHeight, (position + 1) * cell + Spacing / 2);
        return item;
    }
}
