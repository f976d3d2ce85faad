using Zenqua.Platform;

namespace Zenqua.Community;

/// <summary>A row of the world table: rank, name, platform icon and completed levels.</summary>
public sealed class HighScoreController : Behaviour
{
    public int Id;
    public Label? User, Position, Platform, Score;
}
