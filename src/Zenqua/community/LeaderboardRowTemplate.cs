using System.Numerics;
using Zenqua.Platform;

namespace Zenqua.Community;

/// <summary>
/// The look of a row of the world leaderboard's two lists. Rows are stacked under those already in the list;
/// they are buttons that do nothing when pressed, so the keyboard focus walks down the list and keeps the
/// row in view.
/// </summary>
public sealed class LeaderboardRowTemplate
{
    public Vector2 Size { get; init; } = new(960, 100);
    public SpriteAsset? Sprite { get; init; }
    public Color4 Color { get; init; } = Color4.White;
    public Color4 TextColor { get; init; } = Color4.White;
    public float FontSize { get; init; } = 44;
    public float Spacing { get; init; } = 14;
    const float Pad = 44;

    /// <summary>A table row: rank on the left, the name, the platform icon, the score on the right.</summary>
    public HighScoreController InstantiateHighScore(ScrollView view, string name)
    {
        var row = NewRow(view, name);
        float x = -Size.X / 2 + Pad;
        var position = Column(row, "Position", ref x, 120, TextAlign.Left, gap: 14);
        var user = Column(row, "User", ref x, Size.X - 2 * Pad - 120 - 90 - 140, TextAlign.Left);
        var platform = Column(row, "Platform", ref x, 90, TextAlign.Center);
        var score = Column(row, "Score", ref x, 140, TextAlign.Right);
        return row.AddBehaviour(new HighScoreController { Position = position, User = user, Platform = platform, Score = score });
    }

    /// <summary>An achievement row: its text on the left, the world's share, the player's mark on the right.</summary>
    public WorldStatsController InstantiateWorldStats(ScrollView view, string name)
    {
        var row = NewRow(view, name);
        float x = -Size.X / 2 + Pad;
        var text = Column(row, "Name", ref x, Size.X - 2 * Pad - 220 - 110, TextAlign.Left);
        var world = Column(row, "WorldCompleted", ref x, 220, TextAlign.Right);
        var mark = Column(row, "Completed", ref x, 110, TextAlign.Right);
        return row.AddBehaviour(new WorldStatsController { Name = text, WorldCompleted = world, Completed = mark });
    }

    Button NewRow(ScrollView view, string name)
    {
        int index = view.Content.Children.Count;
        float cell = Size.Y + Spacing;
        var row = new Button(name)
        {
            Size = Size, Sprite = Sprite, Color = Color,
            LocalPosition = new Vector3(0, Spacing / 2 + Size.Y / 2 + index * cell, 0),
        };
        view.Content.Add(row);
        view.ContentHeight = MathF.Max(view.ContentHeight, (index + 1) * cell + Spacing / 2);
        return row;
    }

    /// <summary>A column <paramref name="width"/> wide from <paramref name="x"/>; its text keeps <paramref name="gap"/> clear at its right.</summary>
    Label Column(Button row, string name, ref float x, float width, TextAlign align, float gap = 0)
    {
        var label = row.Add(new Label(name)
        {
            Size = new Vector2(width - gap, Size.Y), LocalPosition = new Vector3(x + (width - gap) / 2, 0, 0),
            FontSize = FontSize, Color = TextColor, Align = align,
            // A long rank or name is drawn smaller rather than into the next column.
            MinFontSize = FontSize * 0.6f,
        });
        x += width;
        return label;
    }
}
