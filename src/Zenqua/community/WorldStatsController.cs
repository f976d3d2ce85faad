using Zenqua.Platform;

namespace Zenqua.Community;

/// <summary>A row of the world achievements: the achievement, the share of players who have it, and the player's mark.</summary>
public sealed class WorldStatsController : Behaviour
{
    public int Id;
    public Label? Name, WorldCompleted, Completed;
}
